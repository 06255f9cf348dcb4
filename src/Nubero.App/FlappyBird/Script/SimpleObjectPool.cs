/// <summary>
/// A scene-wide pool of idle copies keyed by template name: obstacle pairs are reused instead of being made
/// for every spawn. Idle copies wait, inactive, under "PoolRoot".
/// </summary>
public class SimpleObjectPool : MonoBehaviour
{
    static SimpleObjectPool? _instance;

    /// <summary>
    /// Idle copies by template name, so templates that share a name also share copies.
    /// </summary>
    readonly Dictionary<string, Queue<GameObject>> _objectPools = new();
    readonly Dictionary<string, HashSet<GameObject>> _activeObjects = new();
    Transform? _poolRoot;

    public static SimpleObjectPool Instance
    {
        get
        {
            // Created on first use, so callers need no pool placed in the scene.
            if (_instance == null) _instance = new GameObject("SimpleObjectPool").AddComponent<SimpleObjectPool>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            // A second pool removes itself, and the reference check in OnDestroy keeps that from
            // clearing the registered one.
            Destroy(gameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    Transform PoolRoot
    {
        get
        {
            if (_poolRoot == null)
            {
                _poolRoot = new GameObject("PoolRoot").transform;
                _poolRoot.SetParent(transform, false);
            }
            return _poolRoot;
        }
    }

    /// <summary>
    /// Hands out an idle copy if there is one, otherwise makes and marks a new one, then records it
    /// as active either way.
    /// </summary>
    public GameObject? Spawn(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null)
        {
            Debug.LogError("SimpleObjectPool: 尝试从空预制体生成对象");
            return null;
        }
        string key = template.name;
        GameObject obj;
        if (_objectPools.TryGetValue(key, out var queue) && queue.Count > 0)
        {
            obj = queue.Dequeue();
            obj.transform.SetParent(null, true);
            // Placed before activation, so OnEnable code on the copy already sees its new
            // position.
            obj.transform.position = position;
            obj.transform.rotation = rotation;
            obj.SetActive(true);
        }
        else
        {
            obj = Instantiate(template, position, rotation);
            // The mark is how Recycle finds the right queue later, without relying on the copy's
            // own name.
            obj.AddComponent<PoolObject>().key = key;
        }
        if (!_activeObjects.TryGetValue(key, out var set)) _activeObjects[key] = set = new HashSet<GameObject>();
        set.Add(obj);
        return obj;
    }

    /// <summary>
    /// Call it once per Spawn: a second call would queue the same copy twice, and two later spawns
    /// would share it.
    /// </summary>
    public void Recycle(GameObject? obj)
    {
        if (obj == null)
        {
            Debug.LogWarning("SimpleObjectPool: 尝试回收空对象");
            return;
        }
        var mark = obj.GetComponent<PoolObject>();
        if (mark == null)
        {
            Debug.LogWarning("SimpleObjectPool: 尝试回收非池化对象，直接销毁");
            Destroy(obj);
            return;
        }
        if (_activeObjects.TryGetValue(mark.key, out var set)) set.Remove(obj);
        // Deactivating runs OnDisable, where ObstacleMove cancels its timed return, so an early
        // recycle is not followed by a second one.
        obj.SetActive(false);
        var holder = PoolRoot.Find(mark.key + "_Pool");
        if (holder == null)
        {
            holder = new GameObject(mark.key + "_Pool").transform;
            holder.SetParent(PoolRoot, false);
        }
        // Idle copies are grouped under a holder per key, so a template named Pipe gets Pipe_Pool.
        obj.transform.SetParent(holder, true);
        if (!_objectPools.TryGetValue(mark.key, out var queue)) _objectPools[mark.key] = queue = new Queue<GameObject>();
        queue.Enqueue(obj);
    }

    /// <summary>Makes sure at least count idle copies exist.</summary>
    public void Preload(GameObject? template, int count)
    {
        if (template == null || count < 1) return;
        var taken = new List<GameObject>();
        for (int i = 0; i < count; i++)
            if (Spawn(template, Vector3.Zero, Quaternion.Identity) is { } o) taken.Add(o);
        // Recycling waits until all copies are taken. Inside the loop, each Spawn would get back
        // the copy just returned, and a count of 4 would make only one. With 3 already idle, a
        // count of 4 makes one more.
        foreach (var o in taken) Recycle(o);
    }

    /// <summary>
    /// Destroys the copies still in play as well as the idle ones, and forgets the key.
    /// </summary>
    public void ClearPool(GameObject? template)
    {
        if (template == null) return;
        string key = template.name;
        if (_objectPools.Remove(key, out var queue)) foreach (var o in queue) if (o != null) Destroy(o);
        if (_activeObjects.Remove(key, out var set)) foreach (var o in set) if (o != null) Destroy(o);
    }

    public void ClearAllPools()
    {
        foreach (var queue in _objectPools.Values) foreach (var o in queue) if (o != null) DestroyImmediate(o);
        foreach (var set in _activeObjects.Values) foreach (var o in set) if (o != null) DestroyImmediate(o);
        _objectPools.Clear();
        _activeObjects.Clear();
        if (_poolRoot != null) DestroyImmediate(_poolRoot.gameObject);
        // Cleared so that the PoolRoot getter on the next line builds a fresh root at once.
        _poolRoot = null;
        _ = PoolRoot;
        Debug.Log("所有对象池已完全清空并重置");
    }
}
