/// <summary>A bounded free-list of plain objects; the newest recycled object is handed out first.</summary>
public class ClassPool<T> where T : IPoolable, new()
{
    readonly Stack<T> pool = new();
    readonly int maxCount;

    public ClassPool(int max)
    {
        maxCount = max;
    }

    public T Spawn()
    {
        var obj = pool.Count > 0 ? pool.Pop() : new T();
        obj.OnSpawn();
        return obj;
    }

    /// <returns>False when the object is null or the pool is full; the object is then dropped.</returns>
    public bool Recycle(T? obj)
    {
        if (obj == null || pool.Count >= maxCount) return false;
        obj.OnRecycle();
        pool.Push(obj);
        return true;
    }

    public void Release() => pool.Clear();
}
