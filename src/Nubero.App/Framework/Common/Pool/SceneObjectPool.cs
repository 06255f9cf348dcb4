/// <summary>
/// Idle scene objects per resources path, up to a limit per path, parked inactive under the pool's node;
/// what exceeds the limit is destroyed.
/// </summary>
public class SceneObjectPool
{
    public class ObjPoolData
    {
        public readonly Stack<GameObject> Objs = new();
        public int max;
    }

    public readonly Dictionary<string, ObjPoolData> pool = new(StringComparer.Ordinal);
    public GameObject node;
    public int limit;
    public int index;

    public SceneObjectPool(int index, string name, Transform? root, int limit)
    {
        this.limit = limit;
        this.index = index;
        node = new GameObject(name);
        node.transform.SetParent(root, false);
        PoolManager.Instance.objpool[index] = this;
    }

    /// <summary>An active instance: the newest idle one of the path, or a new one from the resources.</summary>
    public GameObject? Spawn(string path, bool resetParent)
    {
        var entry = Entry(path);
        GameObject? obj = null;
        // One idle instance is taken; when other code destroyed it meanwhile, a fresh one is made instead.
        if (entry.Objs.Count > 0) obj = entry.Objs.Pop();
        if (obj == null) obj = Create(path);
        if (obj == null) return null;
        obj.GetComponent<IPoolable>()?.OnSpawn();
        if (resetParent) obj.transform.SetParent(null);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Pre-spawns instances under the node (they are not parked on the idle stack).</summary>
    public void Spawn(string path, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = Spawn(path, false);
            obj?.transform.SetParent(node.transform, false);
        }
    }

    public void InitPerfab(string path, int count) => Spawn(path, count);

    /// <summary>A template has no resources path in the running app, so nothing can be pooled from it.</summary>
    public GameObject? Spawn(GameObject template)
    {
        string? path = ToolEx.GetPrefabAssetPath(template);
        if (string.IsNullOrEmpty(path))
        {
            DebugEX.LogWarrning("[SceneObjectPool] 模板没有资源路径，无法入池", template?.name);
            return null;
        }
        return Spawn(path, false);
    }

    public bool Recycle(GameObject? obj, bool resetParent)
    {
        if (obj == null) return false;
        var data = obj.GetComponent<PoolData>();
        if (data == null) return false;
        if (!pool.TryGetValue(data.key, out var entry))
        {
            EngineObject.Destroy(obj);
            return false;
        }
        if (entry.Objs.Count < entry.max)
        {
            if (resetParent) obj.transform.SetParent(node.transform, false);
            obj.SetActive(false);
            obj.GetComponent<IPoolable>()?.OnRecycle();
            entry.Objs.Push(obj);
            return true;
        }
        DebugEX.Log("超出限制，直接删除");
        EngineObject.Destroy(obj);
        return false;
    }

    public void SetPoolLimit(string path, int count) => Entry(path).max = count;

    public void Release()
    {
        foreach (var entry in pool.Values)
            while (entry.Objs.Count > 0) EngineObject.Destroy(entry.Objs.Pop());
        pool.Clear();
    }

    ObjPoolData Entry(string path)
    {
        if (!pool.TryGetValue(path, out var entry)) pool[path] = entry = new ObjPoolData { max = limit };
        return entry;
    }

    static GameObject? Create(string path)
    {
        var obj = ResourceManager.AllocObjectSync(path);
        if (obj == null) return null;
        obj.AddComponent<PoolData>().key = path;
        return obj;
    }
}
