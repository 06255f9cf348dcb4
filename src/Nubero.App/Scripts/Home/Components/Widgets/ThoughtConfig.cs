/// <summary>Kept for scenes that carry it; it holds nothing.</summary>
public class ThoughtConfig : MonoBehaviour
{
}
