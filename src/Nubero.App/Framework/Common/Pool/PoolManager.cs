using System.Collections;

/// <summary>The four scene-object pools under the pool root "System/PoolRoot".</summary>
public class PoolManager : Manager<PoolManager>
{
    public const string InitPoolAB_NAME = "System/PoolRoot";

    /// <summary>Every pool by its index; a pool registers itself when built.</summary>
    public readonly Dictionary<int, SceneObjectPool> objpool = new();

    public SceneObjectPool? UiUnitPool;
    public SceneObjectPool? UiWithItemPool;
    public SceneObjectPool? UnitPool;
    public SceneObjectPool? SystemUnitPool;
    public InitPool? pooldata;

    public override IEnumerator Init(MonoBehaviour owner)
    {
        yield return base.Init(owner);
        var root = ResourceManager.AllocObjectSync(InitPoolAB_NAME)!;
        root.transform.SetParent(owner.transform, false);
        pooldata = root.GetComponent<InitPool>();
        UiUnitPool = new SceneObjectPool(1, "UiUnitPool", root.transform, 5);
        UiWithItemPool = new SceneObjectPool(2, "UiWithItemPool", root.transform, 5);
        UnitPool = new SceneObjectPool(3, "UnitPool", root.transform, 8);
        SystemUnitPool = new SceneObjectPool(4, "SystemUnitPool", root.transform, 5);
    }

    /// <summary>Pre-spawns what the root lists: from its path when it has one, else from its template.</summary>
    public void InitByPoolObj()
    {
        foreach (var item in pooldata!.PoolItems)
        {
            if (item.Obj == null && string.IsNullOrEmpty(item.path)) continue;
            var pool = objpool[item.PoolIndex];
            if (!string.IsNullOrEmpty(item.path)) pool.Spawn(item.path, item.num);
            else for (int i = 0; i < item.num; i++) pool.Spawn(item.Obj!);
        }
    }

    public void InitData() { }

    public void InitByScript() { }
}
