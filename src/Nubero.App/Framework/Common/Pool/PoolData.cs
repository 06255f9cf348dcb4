/// <summary>Marks an instance made by a pool with the resources path it came from.</summary>
public class PoolData : MonoBehaviour
{
    public string key = "";
    public bool isPooled;
}
