/// <summary>The pool root's list of what to pre-spawn.</summary>
public class InitPool : MonoBehaviour
{
    public PoolItem[] PoolItems = Array.Empty<PoolItem>();
}
