/// <summary>Once a second, removes tile objects that ended up at the scene root instead of in the tile container.</summary>
public class TileMatrixCleaner : MonoBehaviour
{
    /// <summary>
    /// These exact names are ruled out before the tile name patterns are tried.
    /// </summary>
    static readonly string[] Kept = { "Main Camera", "EventSystem", "LBSMapSystem" };

    public bool enableAutoClean = true;
    public float cleanInterval = 1f;
    public bool showCleanLog = true;
    public float cleanTimer;
    public bool cleanNow;

    protected override void Update()
    {
        // A one-shot request: it is served even with enableAutoClean off, is cleared before the
        // pass so that it runs once, and leaves the periodic timer alone.
        if (cleanNow)
        {
            cleanNow = false;
            CleanupMisplacedTiles(true);
        }
        if (!enableAutoClean) return;
        cleanTimer += Time.deltaTime;
        if (cleanTimer < cleanInterval) return;
        // Time beyond the interval is dropped, so passes are at least cleanInterval apart, counted
        // in frame time.
        cleanTimer = 0f;
        CleanupMisplacedTiles();
    }

    public void CleanupMisplacedTiles(bool forceLog = false)
    {
        bool log = forceLog || showCleanLog;
        int count = 0;
        foreach (var go in Misplaced())
        {
            if (log) Debug.LogWarning("[TileMatrixCleaner] 清理误放置对象: " + go.name + " (路径: 场景根节点)");
            Destroy(go);
            count++;
        }
        if (count > 0 && log) Debug.Log($"[TileMatrixCleaner] 本次清理完成，共清理 {count} 个误放置对象");
    }

    public void LogMisplacedTilesInfo()
    {
        string rule = new('━', 28);
        Debug.Log(rule);
        Debug.Log("[TileMatrixCleaner] 误放置对象统计：");
        // The query is lazy; one list keeps the printed names and the count from the same look at
        // the scene.
        var list = Misplaced().ToList();
        for (int i = 0; i < list.Count; i++) Debug.Log($"  {i + 1}. {list[i].name}");
        if (list.Count > 0) Debug.LogWarning($"  ⚠️ 发现 {list.Count} 个误放置对象！");
        else Debug.Log("  ✅ 未发现误放置对象！");
        Debug.Log(rule);
    }

    public void CleanupAllNow()
    {
        Debug.Log("[TileMatrixCleaner] 开始手动清理...");
        CleanupMisplacedTiles(true);
    }

    /// <summary>
    /// Looks at root objects only, so a tile under the container is not touched whatever its name.
    /// "TileUnit_" must begin the name, while "TilePrefab" may stand anywhere in it, which also
    /// catches names with something added around it.
    /// </summary>
    IEnumerable<GameObject> Misplaced() =>
        SceneManager.GetActiveScene().GetRootGameObjects().Where(go => go != null && go != gameObject && !Kept.Contains(go.name)
            && (go.name.StartsWith("TileUnit_", StringComparison.Ordinal) || go.name.Contains("TilePrefab", StringComparison.Ordinal)));
}
