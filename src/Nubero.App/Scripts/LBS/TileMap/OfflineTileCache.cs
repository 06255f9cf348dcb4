using System.Collections;
using System.Globalization;

/// <summary>
/// Tiles kept on disk as PNG files under the persistent data folder ("TileCache/{z}/{x}_{y}.png"), with a size
/// cap (oldest files go first until the new tile fits) and an age limit for lookups. A standalone facility: no
/// component of the tile map calls it unless a scene wires it in.
/// </summary>
public class OfflineTileCache : MonoBehaviour
{
    const float Mb = 1048576f;

    public bool enableCache = true;
    public string cacheRootPath = "";
    public int maxCacheSizeMB = 500;
    public int cacheExpireDays = 30;
    public int cacheHitCount;
    public int cacheMissCount;
    public float currentCacheSizeMB;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(cacheRootPath)) cacheRootPath = Path.Combine(Application.persistentDataPath, "TileCache");
        if (!enableCache) return;
        if (!Directory.Exists(cacheRootPath))
        {
            UserFiles.CreateFolder(cacheRootPath);
            Debug.Log("[OfflineCache] 创建缓存目录: " + cacheRootPath);
        }
        CalculateCacheSize();
    }

    public string GetTileCachePath(int x, int y, int zoom) =>
        Path.Combine(cacheRootPath, zoom.ToString(CultureInfo.InvariantCulture), string.Format(CultureInfo.InvariantCulture, "{0}_{1}.png", x, y));

    public bool IsTileCached(int x, int y, int zoom)
    {
        if (!enableCache) return false;
        string path = GetTileCachePath(x, y, zoom);
        if (!File.Exists(path)) return false;
        // On the device's wall clock: the local time now less the local time the file was last written.
        double age = (DeviceClock.Now - LocalWriteTime(new FileInfo(path))).TotalDays;
        if (age <= cacheExpireDays) return true;
        try { File.Delete(path); }
        catch (Exception e)
        {
            Debug.LogError("[OfflineCache] 删除文件失败: " + Path.GetFullPath(path) + ", 错误: " + e.Message);
            return false;
        }
        Debug.Log($"[OfflineCache] 删除过期瓦片: {x}_{y}_z{zoom}");
        return false;
    }

    /// <summary>
    /// The cached tile. A file that does not decode is a failed read like one that throws: a miss, so a download
    /// through the cache replaces it instead of serving an empty tile for good.
    /// </summary>
    public Texture2D? LoadFromCache(int x, int y, int zoom)
    {
        if (!enableCache) return null;
        string path = GetTileCachePath(x, y, zoom);
        if (File.Exists(path))
        {
            string why;
            try
            {
                var bytes = File.ReadAllBytes(path);
                var tex = new Texture2D(256, 256, TextureFormat.RGB24, false);
                if (tex.LoadImage(bytes))
                {
                    cacheHitCount++;
                    Debug.Log($"[OfflineCache] 缓存命中: {x}_{y}_z{zoom}");
                    return tex;
                }
                Destroy(tex);
                why = "不是图片";
            }
            catch (Exception e) { why = e.Message; }
            Debug.LogError("[OfflineCache] 读取缓存失败: " + path + ", 错误: " + why);
        }
        cacheMissCount++;
        return null;
    }

    public void SaveToCache(int x, int y, int zoom, Texture2D? texture)
    {
        if (!enableCache || texture == null) return;
        string path = GetTileCachePath(x, y, zoom);
        try
        {
            UserFiles.CreateFolder(Path.GetDirectoryName(path)!);
            var bytes = texture.EncodeToPNG();
            float required = bytes.Length / Mb;
            if (currentCacheSizeMB + required > maxCacheSizeMB) CleanOldestCache(required);
            UserFiles.WriteAllBytes(path, bytes);
            currentCacheSizeMB += required;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OfflineCache] 保存到缓存: {0}_{1}_z{2}, 大小: {3:F2}MB", x, y, zoom, required));
        }
        catch (Exception e)
        {
            Debug.LogError("[OfflineCache] 保存缓存失败: " + path + ", 错误: " + e.Message);
        }
    }

    public IEnumerator DownloadAndCache(int x, int y, int zoom, string url, Action<Texture2D?>? onSuccess)
    {
        var cached = LoadFromCache(x, y, zoom);
        if (cached != null)
        {
            onSuccess?.Invoke(cached);
            yield break;
        }
        using var req = TileFetch.Request(url, TileFetch.DefaultTimeoutSeconds, ("User-Agent", "Mozilla/5.0"), ("Referer", TileServerSettings.referer));
        yield return req.SendWebRequest();
        // A body that is no picture fails like a failed request: no texture reaches the caller.
        var tex = TileFetch.Decode(req);
        if (tex != null)
        {
            SaveToCache(x, y, zoom, tex);
            onSuccess?.Invoke(tex);
        }
        else
        {
            Debug.LogWarning("[OfflineCache] 下载失败: " + url + ", 错误: " + (req.result == WebRequestResult.Success ? "不是图片" : req.error));
            onSuccess?.Invoke(null);
        }
    }

    public void ClearAllCache()
    {
        try
        {
            if (!Directory.Exists(cacheRootPath)) return;
            Directory.Delete(cacheRootPath, true);
            UserFiles.CreateFolder(cacheRootPath);
            currentCacheSizeMB = 0f;
            cacheHitCount = cacheMissCount = 0;
            Debug.Log("[OfflineCache] 已清空所有缓存");
        }
        catch (Exception e)
        {
            Debug.LogError("[OfflineCache] 清空缓存失败: " + e.Message);
        }
    }

    public void ShowCacheStats()
    {
        CalculateCacheSize();
        var c = CultureInfo.InvariantCulture;
        int lookups = cacheHitCount + cacheMissCount;
        float rate = lookups > 0 ? cacheHitCount * 100f / lookups : 0f;
        Debug.Log("━━━━━━━━━━━━━━━━━━━━━━━━━━━━");
        Debug.Log("[OfflineCache] 缓存统计：");
        Debug.Log("  缓存路径: " + cacheRootPath);
        Debug.Log(string.Format(c, "  缓存大小: {0:F2}MB / {1}MB", currentCacheSizeMB, maxCacheSizeMB));
        Debug.Log(string.Format(c, "  缓存命中: {0} 次", cacheHitCount));
        Debug.Log(string.Format(c, "  缓存未命中: {0} 次", cacheMissCount));
        Debug.Log(string.Format(c, "  命中率: {0:F1}%", rate));
        Debug.Log("━━━━━━━━━━━━━━━━━━━━━━━━━━━━");
    }

    /// <summary>The local time on the device's wall clock at which the file was last written.</summary>
    static DateTime LocalWriteTime(FileInfo file) => DeviceClock.ToWallClock(new DateTimeOffset(file.LastWriteTimeUtc, TimeSpan.Zero));

    void CalculateCacheSize()
    {
        if (!Directory.Exists(cacheRootPath)) return;
        var files = Directory.GetFiles(cacheRootPath, "*.png", SearchOption.AllDirectories);
        long total = files.Sum(f => new FileInfo(f).Length);
        currentCacheSizeMB = total / Mb;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OfflineCache] 当前缓存大小: {0:F2}MB, 文件数: {1}", currentCacheSizeMB, files.Length));
    }

    void CleanOldestCache(float requiredSizeMB)
    {
        if (!Directory.Exists(cacheRootPath)) return;
        // Oldest first by the device's local write time, the clock a tile's age is counted on.
        var files = Directory.GetFiles(cacheRootPath, "*.png", SearchOption.AllDirectories)
            .Select(f => new FileInfo(f)).OrderBy(LocalWriteTime).ToList();
        float freed = 0f;
        int count = 0;
        foreach (var f in files)
        {
            if (freed >= requiredSizeMB) break;
            try
            {
                long size = f.Length;
                f.Delete();
                count++;
                freed += size / Mb;
            }
            catch (Exception e)
            {
                Debug.LogError("[OfflineCache] 删除文件失败: " + f.FullName + ", 错误: " + e.Message);
            }
        }
        currentCacheSizeMB -= freed;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[OfflineCache] 清理缓存: 删除 {0} 个文件, 释放 {1:F2}MB", count, freed));
    }
}
