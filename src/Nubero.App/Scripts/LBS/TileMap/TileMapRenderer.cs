using Nubero.Engine.UI;
using Nubero.UI;
using System.Collections;

/// <summary>
/// Draws the tiled map: a (2r + 1)² square of 256-pixel tiles around the centre tile, which follows the device
/// position. Tiles download through two first-in first-out queues (retries first) with at most
/// <see cref="maxConcurrentDownloads"/> in flight; requests for one tile share one download; a failed tile is tried
/// three times on rotating servers. Every downloaded texture stays in <see cref="textureCache"/> (also the zoom
/// logic's and the preloader's source) until the component ends or the map source changes.
/// </summary>
public class TileMapRenderer : MonoBehaviour
{
    public const int MaxRetry = 2;
    public const int MaxZoom = 18;

    public int zoomLevel = 15;
    public int visibleTileRadius = 2;
    public RectTransform? tileContainer;
    public GameObject? tilePrefab;
    public string tileUrlTemplate = TileServerSettings.RoadTemplate();
    public bool enableServerRotation = true;
    public int serverCount = 4;
    public int currentServerIndex;
    public GPSLocationService? gpsService;
    public int maxConcurrentDownloads = 6;
    public float downloadDelay;
    public int downloadTimeoutSeconds = TileFetch.DefaultTimeoutSeconds;

    public readonly Dictionary<string, GameObject> tileCache = new();
    // Insertion-ordered, so the preloader's cap evicts the oldest first.
    public readonly OrderedDictionary<string, Texture2D> textureCache = new();
    readonly Queue<TileDownloadRequest> highPriorityQueue = new();
    readonly Queue<TileDownloadRequest> downloadQueue = new();
    readonly Dictionary<string, List<Action<Texture2D?>?>> pendingCallbacks = new();
    readonly HashSet<string> inflightKeys = new();
    Vector2Int currentCenterTile;
    bool isInitialized;
    int currentDownloadingCount;
    int generation;

    public Vector2Int centerTile => currentCenterTile;
    /// <summary>Grows at every source switch: a download begun under an older value belongs to the old source.</summary>
    public int sourceGeneration => generation;
    public int downloadingCount => currentDownloadingCount;

    public static string GetTileKey(int x, int y, int zoom) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}", zoom, x, y);

    protected override void Start()
    {
        // The container and template come first, so that a service already running draws at once.
        if (tileContainer == null)
        {
            var rt = UIStyle.Stretched("TileContainer", transform);
            tileContainer = rt;
        }
        EnsureTilePrefab();
        if (gpsService == null) gpsService = FindObjectOfType<GPSLocationService>();
        if (gpsService != null)
        {
            gpsService.OnLocationUpdated += OnLocationUpdated;
            if (gpsService.IsRunning) UpdateMapCenter(gpsService.Latitude, gpsService.Longitude);
        }
        else Debug.LogError("[TileMap] 未找到 GPSLocationService");
    }

    protected override void OnDestroy()
    {
        if (gpsService != null) gpsService.OnLocationUpdated -= OnLocationUpdated;
        ClearCache();
    }

    void OnLocationUpdated()
    {
        if (gpsService == null) return;
        Debug.Log($"[TileMap] GPS位置更新: {gpsService.Latitude}, {gpsService.Longitude}");
        UpdateMapCenter(gpsService.Latitude, gpsService.Longitude);
    }

    public void UpdateMapCenter(double latitude, double longitude)
    {
        EnsureTilePrefab();
        var tile = TileMapCoordinate.LatLonToTile(latitude, longitude, zoomLevel);
        if (isInitialized && tile == currentCenterTile) return;
        currentCenterTile = tile;
        RenderVisibleTiles();
        isInitialized = true;
    }

    public void SetZoomLevel(int newZoom)
    {
        newZoom = Math.Clamp(newZoom, 0, MaxZoom);
        if (newZoom == zoomLevel) return;
        zoomLevel = newZoom;
        if (gpsService != null && gpsService.IsRunning) UpdateMapCenter(gpsService.Latitude, gpsService.Longitude);
    }

    /// <summary>
    /// A new map source: the template changes, every tile object and texture goes, downloads begun before are
    /// ignored when they end, and the next centring draws the map again even on the same centre tile.
    /// </summary>
    public void SwitchSource(string urlTemplate)
    {
        tileUrlTemplate = urlTemplate;
        generation++;
        highPriorityQueue.Clear();
        downloadQueue.Clear();
        // Waiting callers are answered with no texture now; their old download's result would be stale.
        var waiting = pendingCallbacks.Values.ToList();
        pendingCallbacks.Clear();
        inflightKeys.Clear();
        ClearCache();
        foreach (var list in waiting)
            foreach (var cb in list) cb?.Invoke(null);
        isInitialized = false;
    }

    /// <summary>Drops tile objects that another component destroyed (the layered zoom switch) from the cache.</summary>
    public void ForgetTile(GameObject tile)
    {
        foreach (var key in tileCache.Where(kv => kv.Value == tile || kv.Value == null).Select(kv => kv.Key).ToList())
            tileCache.Remove(key);
    }

    void RenderVisibleTiles()
    {
        Debug.Log($"[TileMap] 渲染中心瓦片: {currentCenterTile}, 缩放级别: {zoomLevel}");
        if (tileContainer == null)
        {
            Debug.LogError("[TileMap] tileContainer 为空，取消渲染，避免误在场景根生成TilePrefab");
            return;
        }
        int rx = visibleTileRadius, ry = visibleTileRadius;
        if (visibleTileRadius >= 0)
        {
            var (wide, tall) = RadiusCoveringScreen();
            rx = Math.Max(rx, wide);
            ry = Math.Max(ry, tall);
        }
        long n = 1L << zoomLevel;
        var visible = new HashSet<string>();
        for (int offsetX = -rx; offsetX <= rx; offsetX++)
        {
            for (int offsetY = -ry; offsetY <= ry; offsetY++)
            {
                int x = currentCenterTile.x + offsetX, y = currentCenterTile.y + offsetY;
                if (x < 0 || y < 0 || x >= n || y >= n) continue;
                string key = GetTileKey(x, y, zoomLevel);
                visible.Add(key);
                if (tileCache.TryGetValue(key, out var go) && go != null)
                {
                    go.SetActive(true);
                    ((RectTransform)go.transform).anchoredPosition = new Vector2(offsetX * 256f, -offsetY * 256f);
                }
                else CreateTile(x, y, offsetX, offsetY);
            }
        }
        foreach (var (key, go) in tileCache.ToList())
        {
            if (go == null) tileCache.Remove(key);
            else if (!visible.Contains(key)) go.SetActive(false);
        }
    }

    /// <summary>
    /// Tiles each way from the centre (across, down) that reach every edge of the window's canvas, wide or tall, so
    /// that no part of the window is left without tiles.
    /// </summary>
    (int x, int y) RadiusCoveringScreen()
    {
        var canvas = tileContainer != null ? tileContainer.GetComponentInParent<Canvas>() : null;
        if (canvas == null || canvas.rootCanvas.transform is not RectTransform root) return (0, 0);
        var size = root.rect.size;
        float scale = Math.Abs(tileContainer!.lossyScale.X / Math.Max(1e-6f, root.lossyScale.X));
        if (!(scale > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return (0, 0);
        // Tiles -r..r around the centre tile reach r + 0.5 tiles from the container's middle.
        static int Cover(float half) => Math.Clamp((int)MathF.Ceiling(half / 256f - 0.5f), 0, 8);
        return (Cover(size.X / 2f / scale), Cover(size.Y / 2f / scale));
    }

    void CreateTile(int tileX, int tileY, int offsetX, int offsetY)
    {
        if (tileContainer == null)
        {
            Debug.LogError("[TileMap] tileContainer 为空，跳过CreateTile");
            return;
        }
        var go = Instantiate(EnsureTilePrefab(), tileContainer);
        go.SetActive(true);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(256f, 256f);
        rt.anchoredPosition = new Vector2(offsetX * 256f, -offsetY * 256f);
        tileCache[GetTileKey(tileX, tileY, zoomLevel)] = go;
        var image = go.GetComponent<RawImage>();
        RequestTileTexture(tileX, tileY, zoomLevel, tex =>
        {
            if (image != null) image.texture = tex;
        });
    }

    public void DownloadTile(int tileX, int tileY, int zoom, GameObject tileObject)
    {
        var image = tileObject != null ? tileObject.GetComponent<RawImage>() : null;
        if (textureCache.TryGetValue(GetTileKey(tileX, tileY, zoom), out var cached))
        {
            if (image != null) image.texture = cached;
            return;
        }
        RequestTileTexture(tileX, tileY, zoom, tex =>
        {
            if (image != null) image.texture = tex;
        });
    }

    public void RequestTileTexture(int x, int y, int zoom, Action<Texture2D?>? onSuccess, bool highPriority = false)
    {
        string key = GetTileKey(x, y, zoom);
        if (textureCache.TryGetValue(key, out var cached))
        {
            onSuccess?.Invoke(cached);
            return;
        }
        if (pendingCallbacks.TryGetValue(key, out var waiting))
        {
            waiting.Add(onSuccess);
            return;
        }
        pendingCallbacks[key] = new List<Action<Texture2D?>?> { onSuccess };
        if (!inflightKeys.Add(key)) return;
        EnqueueDownload(new TileDownloadRequest
        {
            x = x, y = y, zoom = zoom, onSuccess = onSuccess, tileKey = key, highPriority = highPriority, generation = generation,
        });
    }

    void EnqueueDownload(TileDownloadRequest request)
    {
        (request.highPriority ? highPriorityQueue : downloadQueue).Enqueue(request);
        if (currentDownloadingCount == 0) StartCoroutine(ProcessDownloadQueue());
    }

    IEnumerator ProcessDownloadQueue()
    {
        while (highPriorityQueue.Count > 0 || downloadQueue.Count > 0 || currentDownloadingCount > 0)
        {
            while (currentDownloadingCount < maxConcurrentDownloads && (highPriorityQueue.Count > 0 || downloadQueue.Count > 0))
            {
                var next = highPriorityQueue.Count > 0 ? highPriorityQueue.Dequeue() : downloadQueue.Dequeue();
                currentDownloadingCount++;
                StartCoroutine(DownloadTileCoroutine(next));
                if (downloadDelay > 0f) yield return new WaitForSeconds(downloadDelay);
            }
            yield return null;
        }
    }

    IEnumerator DownloadTileCoroutine(TileDownloadRequest request)
    {
        // With no servers counted the rotation would divide by zero and end this routine before it frees its slot.
        int server = enableServerRotation && serverCount != 0 ? currentServerIndex % serverCount + 1 : 1;
        currentServerIndex++;
        string url = TileFetch.Fill(tileUrlTemplate, request.x, request.y, request.zoom, server);
        var req = TileFetch.Request(url, downloadTimeoutSeconds,
            ("User-Agent", TileFetch.BrowserUserAgent),
            ("Accept", "image/avif,image/webp,image/apng,image/svg+xml,image/*,*/*;q=0.8"),
            ("Accept-Language", "zh-CN,zh;q=0.9,en;q=0.8"),
            ("Referer", TileServerSettings.referer));
        yield return req.SendWebRequest();
        try
        {
            string key = string.IsNullOrEmpty(request.tileKey) ? GetTileKey(request.x, request.y, request.zoom) : request.tileKey;
            var tex = TileFetch.Decode(req);
            if (request.generation != generation)
            {
                // Begun before a source switch: its picture belongs to the old source.
                if (tex != null) Destroy(tex);
            }
            else if (tex != null)
            {
                textureCache[key] = tex;
                if (pendingCallbacks.Remove(key, out var waiting))
                    foreach (var cb in waiting) cb?.Invoke(tex);
                else if (request.tileObject != null && request.tileObject.GetComponent<RawImage>() is { } raw) raw.texture = tex;
                inflightKeys.Remove(key);
                Debug.Log($"[TileMap] 瓦片下载成功: {request.x}, {request.y}");
            }
            else
            {
                Debug.LogWarning("[TileMap] 瓦片下载失败: " + url + ", 错误: " + req.error);
                if (request.retry < MaxRetry)
                {
                    request.retry++;
                    request.highPriority = true;
                    EnqueueDownload(request);
                }
                else
                {
                    if (pendingCallbacks.Remove(key, out var waiting))
                        foreach (var cb in waiting) cb?.Invoke(null);
                    inflightKeys.Remove(key);
                }
            }
        }
        finally
        {
            req.Dispose();
            currentDownloadingCount--;
        }
    }

    GameObject EnsureTilePrefab()
    {
        if (tilePrefab == null) tilePrefab = CreateDefaultTilePrefab();
        return tilePrefab;
    }

    GameObject CreateDefaultTilePrefab()
    {
        var rt = UIStyle.Rect("TilePrefab", transform, new Vector2(256f, 256f));
        var raw = rt.gameObject.AddComponent<RawImage>();
        raw.color = Color.white;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    void ClearCache()
    {
        foreach (var go in tileCache.Values) if (go != null) Destroy(go);
        tileCache.Clear();
        foreach (var tex in textureCache.Values) if (tex != null) Destroy(tex);
        textureCache.Clear();
    }
}
