using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// Loads the tiles around the device position into the renderer's texture cache before they are drawn: every
/// <see cref="preloadDelay"/> seconds it looks whether the centre tile changed, then loads the rings around it,
/// three tiles a frame, one at a time. Its own insertions keep the cache at <see cref="maxTextureCache"/>, evicting
/// the oldest texture first, even one a tile still shows. It also keeps a pool of spare tile objects.
/// </summary>
public class TilePreloadManager : MonoBehaviour
{
    static readonly Vector2Int NoCentre = new(-9999, -9999);

    public int preloadRadius = 1;
    public bool enablePreload = true;
    public float preloadDelay = 0.3f;
    public int maxTextureCache = 200;
    public int tilePoolSize = 100;
    public bool enableDiskCache;
    public TileMapRenderer? mapRenderer;

    float preloadTimer;
    bool isPreloading;
    readonly Queue<TileRequest> preloadQueue = new();
    readonly Queue<GameObject> tilePool = new();
    Vector2Int lastPreloadCenter = NoCentre;

    public IReadOnlyCollection<TileRequest> queued => preloadQueue;
    public int pooledCount => tilePool.Count;
    public bool preloading => isPreloading;

    protected override void Start()
    {
        if (mapRenderer == null) mapRenderer = GetComponent<TileMapRenderer>();
        InitializeTilePool();
    }

    protected override void Update()
    {
        if (!enablePreload || mapRenderer == null || isPreloading) return;
        preloadTimer += Time.deltaTime;
        if (preloadTimer < preloadDelay) return;
        CheckAndPreloadTiles();
        preloadTimer = 0f;
    }

    protected override void OnDestroy()
    {
        ClearPreloadQueue();
        ClearTilePool();
    }

    public void ClearPreloadQueue()
    {
        preloadQueue.Clear();
        isPreloading = false;
        preloadTimer = 0f;
        lastPreloadCenter = NoCentre;
    }

    public GameObject? GetTileFromPool()
    {
        if (tilePool.Count > 0)
        {
            var go = tilePool.Dequeue();
            go.SetActive(true);
            return go;
        }
        return mapRenderer != null && mapRenderer.tilePrefab != null ? Instantiate(mapRenderer.tilePrefab) : null;
    }

    public void ReturnTileToPool(GameObject? tile)
    {
        if (tile == null) return;
        tile.SetActive(false);
        if (tilePool.Count < tilePoolSize) tilePool.Enqueue(tile);
        else Destroy(tile);
    }

    public void ClearTilePool()
    {
        while (tilePool.Count > 0)
        {
            var go = tilePool.Dequeue();
            if (go != null) Destroy(go);
        }
    }

    void InitializeTilePool()
    {
        if (mapRenderer == null || mapRenderer.tilePrefab == null) return;
        for (int i = 0; i < tilePoolSize; i++)
        {
            var go = Instantiate(mapRenderer.tilePrefab);
            go.SetActive(false);
            tilePool.Enqueue(go);
        }
        Debug.Log("[TilePreload] 对象池初始化完成，大小: " + tilePoolSize);
    }

    void CheckAndPreloadTiles()
    {
        if (mapRenderer == null || mapRenderer.gpsService == null) return;
        var gps = mapRenderer.gpsService;
        var centre = TileMapCoordinate.LatLonToTile(gps.Latitude, gps.Longitude, mapRenderer.zoomLevel);
        if (centre == lastPreloadCenter) return;
        lastPreloadCenter = centre;
        BuildPreloadQueue(centre.x, centre.y, mapRenderer.zoomLevel);
        if (preloadQueue.Count > 0 && !isPreloading) StartCoroutine(PreloadTilesCoroutine());
    }

    void BuildPreloadQueue(int centerX, int centerY, int zoom)
    {
        preloadQueue.Clear();
        for (int r = 0; r <= preloadRadius; r++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                for (int dy = -r; dy <= r; dy++)
                {
                    if (r == 0) continue;
                    // No range test: the renderer, which draws, is the one that keeps to the map's 2^zoom tiles.
                    int x = centerX + dx, y = centerY + dy;
                    if (mapRenderer != null && mapRenderer.textureCache.ContainsKey(TileMapRenderer.GetTileKey(x, y, zoom))) continue;
                    preloadQueue.Enqueue(new TileRequest(x, y, zoom));
                }
            }
        }
        Debug.Log("[TilePreload] 构建预加载队列，数量: " + preloadQueue.Count);
    }

    IEnumerator PreloadTilesCoroutine()
    {
        isPreloading = true;
        int loaded = 0;
        while (preloadQueue.Count > 0)
        {
            for (int i = 0; i < 3 && preloadQueue.Count > 0; i++)
            {
                var t = preloadQueue.Dequeue();
                yield return DownloadAndCacheTile(GetTileUrl(t.x, t.y, t.zoom), t.x, t.y, t.zoom);
                loaded++;
            }
            yield return null;
        }
        Debug.Log("[TilePreload] 预加载完成，加载数量: " + loaded);
        isPreloading = false;
    }

    string GetTileUrl(int x, int y, int zoom)
    {
        if (mapRenderer == null) return "";
        // With rotation off the address keeps its "{s}", as the renderer's own layer fill does.
        return TileFetch.FillRotating(mapRenderer.tileUrlTemplate, x, y, zoom, mapRenderer.enableServerRotation, mapRenderer.serverCount);
    }

    IEnumerator DownloadAndCacheTile(string url, int x, int y, int zoom)
    {
        using var req = TileFetch.Request(url, TileFetch.DefaultTimeoutSeconds);
        int generation = mapRenderer?.sourceGeneration ?? 0;
        yield return req.SendWebRequest();
        var tex = TileFetch.Decode(req);
        // A tile of the map source that was switched away from meanwhile would show the old map.
        if (tex == null || mapRenderer == null || mapRenderer.sourceGeneration != generation)
        {
            if (tex != null) Destroy(tex);
            yield break;
        }
        var cache = mapRenderer.textureCache;
        string key = TileMapRenderer.GetTileKey(x, y, zoom);
        if (cache.Count >= maxTextureCache)
        {
            // The oldest entry goes, shown or not: a tile still showing it then shows nothing.
            var (firstKey, first) = cache.First();
            cache.Remove(firstKey);
            if (first != null) Destroy(first);
        }
        // An entry that appeared meanwhile is replaced; its texture may still be on a tile.
        cache[key] = tex;
    }
}
