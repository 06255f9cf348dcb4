/// <summary>
/// An empty component that adds no behaviour to its object.
/// </summary>
public class MonsterAI : MonoBehaviour
{
}
