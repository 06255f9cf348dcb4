/// <summary>One pre-spawn entry of the pool root.</summary>
[Serializable]
public class PoolItem
{
    public GameObject? Obj;
    public string path = "";
    public int num;
    public int PoolIndex;
}
