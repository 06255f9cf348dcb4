/// <summary>Marks a pooled object with the name of the template it came from.</summary>
public class PoolObject : MonoBehaviour
{
    public string key = "";
}
