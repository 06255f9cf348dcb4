/*
 * Lays a matrix of tile units over the container, bigger than the visible area, and keeps it
 * filled while the user zooms and drags. Start resolves the references and builds the grid, whose
 * first fill downloads tiles directly; later fills go through the renderer's queue, and both put
 * textures in the renderer's cache. Scale and Translate act on the layer at once and restart a
 * quiet timer, and when it runs out Update starts Refill. The matrix index must follow the order
 * on screen, because Recycle finds the outer units by index.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// A fixed grid of reusable tile units over the tile container, filled with the tiles around the device position.
/// Zoom steps never scale the layer: they multiply <see cref="totalScale"/>, and past
/// <see cref="zoomLevelThreshold"/> the grid's own level switches by one with the layer offset doubled or halved.
/// Drag steps move the container and carry units that left the grid's square over to the other side. After
/// <see cref="refreshDelay"/> of quiet the units are refilled for the level with a short fade.
/// </summary>
public partial class TileMatrixZoom : MonoBehaviour
{
    public RectTransform? tileContainer;
    public TileMapRenderer? mapRenderer;
    public GPSLocationService? gpsService;
    /// <summary>
    /// Columns and rows with the buffer included; BuildGrid works both out from the container,
    /// replacing values set before.
    /// </summary>
    public int matrixSizeX;
    public int matrixSizeY;
    public float unitSize = 256f;
    public int bufferTiles = 2;
    public float totalScale = 1f;
    /// <summary>
    /// Works both ways: at 1.4 the level rises from a scale of 1.4 and falls from 1 / 1.4, about
    /// 0.714.
    /// </summary>
    public float zoomLevelThreshold = 1.4f;
    public float refreshDelay = 0.5f;
    public bool enableTileRecycle = true;
    public bool showDebugBorder;
    public int currentZoomLevel = 15;

    /// <summary>
    /// Applies to the direct first fill only; requests through the renderer use its own timeout.
    /// </summary>
    const int DownloadTimeoutSeconds = 10;

    TileUnit[,]? tileMatrix;
    bool needRefresh;
    float refreshTimer;
    bool isRefreshing;

    public TileUnit[,]? units => tileMatrix;
    public bool refreshPending => needRefresh;
    public bool refreshing => isRefreshing;

    protected override void Start()
    {
        // The renderer makes a child of this name in its own Start when it has none, so on a
        // shared object that Start has to run first for the search to succeed.
        if (tileContainer == null)
        {
            var found = transform.Find("TileContainer") as RectTransform;
            if (found == null)
            {
                Debug.LogError("[TileMatrix] 未找到TileContainer！请在Inspector中手动设置。");
                return;
            }
            tileContainer = found;
            Debug.Log("[TileMatrix] 自动找到TileContainer: " + found.name);
        }
        if (mapRenderer == null) mapRenderer = GetComponent<TileMapRenderer>();
        if (gpsService == null) gpsService = FindObjectOfType<GPSLocationService>();
        // With a reference missing Start ends without a grid; tileMatrix stays null, which All and
        // Recycle take as nothing to do.
        if (tileContainer == null) { Debug.LogError("[TileMatrix] tileContainer未设置！无法初始化瓦片矩阵。"); return; }
        if (mapRenderer == null) { Debug.LogError("[TileMatrix] mapRenderer未设置！无法初始化瓦片矩阵。"); return; }
        if (gpsService == null) { Debug.LogError("[TileMatrix] gpsService未设置！无法初始化瓦片矩阵。"); return; }
        Debug.Log("[TileMatrix] 开始初始化，TileContainer路径: " + PathOf(tileContainer));
        BuildGrid();
    }

    protected override void Update()
    {
        // A step made during a refill stays marked and its quiet time starts counting once the
        // refill has ended.
        if (!needRefresh || isRefreshing) return;
        refreshTimer += Time.deltaTime;
        if (refreshTimer < refreshDelay) return;
        // Cleared before the refill begins, so that a zoom or drag during it can ask for another
        // one.
        needRefresh = false;
        refreshTimer = 0f;
        StartCoroutine(Refill());
    }

    protected override void OnDestroy() => CleanUp();

    static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;

    (int x, int y) GridSizeFor(RectTransform container)
    {
        var size = container.rect.size;
        // Two spare tiles cover the partly visible edges, then the buffer is added on both sides.
        // A width of 750 gives 3 + 2 = 5 visible columns, and 5 + 2 · 2 = 9 with a buffer of 2.
        int vx = (int)MathF.Ceiling(size.X / 256f) + 2, vy = (int)MathF.Ceiling(size.Y / 256f) + 2;
        return (vx + 2 * bufferTiles, vy + 2 * bufferTiles);
    }

    void BuildGrid()
    {
        if (tileContainer == null) return;
        // Has to come before the new units are made: it destroys children by name prefix and would
        // take them too.
        CleanUp();
        var size = tileContainer.rect.size;
        (matrixSizeX, matrixSizeY) = GridSizeFor(tileContainer);
        unitSize = 256f;
        Debug.Log($"[TileMatrix] 容器尺寸: {size.X}x{size.Y}");
        Debug.Log($"[TileMatrix] 可见瓦片: {matrixSizeX - 2 * bufferTiles}x{matrixSizeY - 2 * bufferTiles}");
        Debug.Log($"[TileMatrix] 矩阵大小: {matrixSizeX}x{matrixSizeY} (含{bufferTiles}格缓冲)");
        tileMatrix = new TileUnit[matrixSizeX, matrixSizeY];
        for (int r = 0; r < matrixSizeY; r++)
        {
            for (int c = 0; c < matrixSizeX; c++)
            {
                var unit = new TileUnit(tileContainer, c, r, unitSize);
                // Centres the grid on the container's middle. With 9 columns, column 4 lies at 0
                // and column 0 at 256 · (0.5 − 4.5) = −1024. Y is negated because rows count
                // southward while anchored y grows upward.
                unit.UpdatePosition(new Vector2(unitSize * (c + 0.5f - matrixSizeX / 2f), -unitSize * (r + 0.5f - matrixSizeY / 2f)));
                if (showDebugBorder) unit.SetDebugBorder(true, new Color(Random.value, Random.value, Random.value, 0.5f));
                tileMatrix[c, r] = unit;
            }
        }
        GISZoomCalculator.LogZoomInfo(currentZoomLevel, 39.9);
        Debug.Log($"[TileMatrix] 瓦片矩阵初始化完成: {matrixSizeX}x{matrixSizeY}, 单元大小: {unitSize}");
        FirstFill();
    }

    void FirstFill()
    {
        // Without a running location service the units stay empty here; a later Refill, started by
        // a zoom or drag step, gives them their tiles.
        if (gpsService == null || !gpsService.IsRunning || tileMatrix == null) return;
        currentZoomLevel = mapRenderer != null ? mapRenderer.zoomLevel : 15;
        var centre = TileMapCoordinate.LatLonToTile(gpsService.Latitude, gpsService.Longitude, currentZoomLevel);
        int hx = matrixSizeX / 2, hy = matrixSizeY / 2;
        Debug.Log($"[TileMatrix] 中心瓦片: ({centre.x}, {centre.y}), " + $"偏移: ({-hx}, {-hy})");
        for (int c = 0; c < matrixSizeX; c++)
        {
            for (int r = 0; r < matrixSizeY; r++)
            {
                var unit = tileMatrix[c, r];
                // Puts the device's tile at index (hx, hy): with 9 columns hx is 4, so column 0
                // gets the tile four to the west.
                unit.tilePos = new Vector2Int(centre.x + c - hx, centre.y + r - hy);
                unit.zoomLevel = currentZoomLevel;
                StartCoroutine(DirectLoad(unit));
            }
        }
    }

    /// <summary>
    /// Loads outside the renderer's queue, so neither its download limit nor its retries apply, and
    /// a failed download leaves the unit as it was. tileKey is not set, so the next Refill asks the
    /// renderer for the tile again and is answered from the cache if it arrived.
    /// </summary>
    IEnumerator DirectLoad(TileUnit unit)
    {
        string key = TileMapRenderer.GetTileKey(unit.tilePos.x, unit.tilePos.y, unit.zoomLevel);
        if (mapRenderer != null && mapRenderer.textureCache.TryGetValue(key, out var cached))
        {
            unit.SetTexture(cached);
            yield break;
        }
        string url = mapRenderer == null ? "" : TileFetch.FillRotating(mapRenderer.tileUrlTemplate, unit.tilePos.x, unit.tilePos.y, unit.zoomLevel,
            mapRenderer.enableServerRotation, mapRenderer.serverCount);
        using var req = TileFetch.Request(url, DownloadTimeoutSeconds, ("User-Agent", "Mozilla/5.0"), ("Referer", TileServerSettings.referer));
        // Read before the wait, so that a source switch during the download shows as a difference
        // afterwards.
        int generation = mapRenderer?.sourceGeneration ?? 0;
        yield return req.SendWebRequest();
        var tex = TileFetch.Decode(req);
        if (tex == null) yield break;
        // A tile of the source the renderer has since left would stand in the new source's cache under its key.
        if (mapRenderer != null && mapRenderer.sourceGeneration != generation)
        {
            Destroy(tex);
            yield break;
        }
        unit.SetTexture(tex);
        // From here the texture belongs to the renderer's cache, which destroys it when it is
        // cleared; units must not destroy their textures.
        if (mapRenderer != null) mapRenderer.textureCache[key] = tex;
    }

    /// <summary>One zoom step: the accumulated scale grows or shrinks; the layer itself stays unscaled.</summary>
    public void Scale(float scaleFactor, Vector2 pivot = default)
    {
        // Factors multiply up over the steps: two steps of 1.2 give 1.44, which passes the default
        // threshold.
        totalScale *= scaleFactor;
        if (tileContainer != null) tileContainer.localScale = Vector3.One;
        CheckLevel();
        needRefresh = true;
        refreshTimer = 0f;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[TileMatrix] 累积缩放: {0:F2}x, 缩放级别: {1}, UI尺寸保持不变", totalScale, currentZoomLevel));
    }

    /// <summary>
    /// One level doubles the pixels per ground distance, so the scale is halved going in and
    /// doubled going out: 1.5 at level 15 becomes 0.75 at level 16. A call changes at most one
    /// level, however large the scale is.
    /// </summary>
    void CheckLevel()
    {
        int next;
        float f;
        if (totalScale >= zoomLevelThreshold)
        {
            next = currentZoomLevel + 1;
            f = 2f;
            totalScale *= 0.5f;
            Debug.Log($"[GIS] 放大: Zoom {currentZoomLevel}→{next}, " + $"比例尺↓, 分辨率↑, 瓦片数: {Math.Pow(2, next)}²");
        }
        else if (totalScale <= 1f / zoomLevelThreshold)
        {
            next = currentZoomLevel - 1;
            f = 0.5f;
            totalScale *= 2f;
            Debug.Log($"[GIS] 缩小: Zoom {currentZoomLevel}→{next}, " + $"比例尺↑, 分辨率↓, 瓦片数: {Math.Pow(2, next)}²");
        }
        else return;
        if (isRefreshing) return;
        // The upper bound equals the renderer's MaxZoom.
        currentZoomLevel = Math.Clamp(next, 3, 18);
        GISZoomCalculator.LogZoomInfo(currentZoomLevel, 39.9);
        if (tileContainer == null) return;
        if (MathF.Abs(f - 1f) > 0.0001f)
        {
            // The same ground distance takes twice the pixels one level further in, so an offset
            // of 100 becomes 200, or 50 going out.
            var before = tileContainer.anchoredPosition;
            tileContainer.anchoredPosition = before * f;
            Debug.Log($"[TileMatrix] 缩放级别切换，调整容器偏移: {before} → {tileContainer.anchoredPosition} (×{f})");
        }
        // With an unchanged size the units are kept and show their old tiles until Refill runs.
        var (sx, sy) = GridSizeFor(tileContainer);
        if (sx != matrixSizeX || sy != matrixSizeY)
        {
            Debug.Log($"[GIS] 矩阵大小改变: {matrixSizeX}x{matrixSizeY} → {sx}x{sy}");
            BuildGrid();
        }
    }

    /// <summary>
    /// Gives every unit its tile for the current level, counted from the device's tile by matrix
    /// index, then fades the grid in. The fade runs on time alone and does not wait for the
    /// downloads.
    /// </summary>
    IEnumerator Refill()
    {
        isRefreshing = true;
        Debug.Log("[TileMatrix] 开始刷新瓦片，缩放级别: " + currentZoomLevel);
        if (tileContainer != null) tileContainer.localScale = Vector3.One;
        if (gpsService == null || !gpsService.IsRunning)
        {
            // Must be cleared on this way out too, or Update would never start another refill.
            isRefreshing = false;
            yield break;
        }
        var centre = TileMapCoordinate.LatLonToTile(gpsService.Latitude, gpsService.Longitude, currentZoomLevel);
        int hx = matrixSizeX / 2, hy = matrixSizeY / 2;
        foreach (var (unit, c, r) in All())
        {
            unit.tilePos = new Vector2Int(centre.x + c - hx, centre.y + r - hy);
            unit.zoomLevel = currentZoomLevel;
            unit.group.alpha = 0.5f;
            RequestThroughRenderer(unit, true);
        }
        yield return null;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            // Rises from half to full alpha over 0.3 seconds: 0.15 seconds gives 0.75. The end is
            // tested after the alpha is written, so the last pass leaves exactly 1.
            float a = 0.5f + 0.5f * MathF.Min(1f, elapsed / 0.3f);
            foreach (var (unit, _, _) in All()) unit.group.alpha = a;
            if (elapsed >= 0.3f) break;
            yield return null;
        }
        Debug.Log("[TileMatrix] 瓦片刷新完成");
        isRefreshing = false;
    }

    /// <summary>
    /// Walks column by column and yields nothing while no grid exists.
    /// </summary>
    IEnumerable<(TileUnit unit, int c, int r)> All()
    {
        if (tileMatrix == null) yield break;
        for (int c = 0; c < matrixSizeX; c++)
            for (int r = 0; r < matrixSizeY; r++)
                yield return (tileMatrix[c, r], c, r);
    }

    void RequestThroughRenderer(TileUnit unit, bool highPriority)
    {
        string key = TileMapRenderer.GetTileKey(unit.tilePos.x, unit.tilePos.y, unit.zoomLevel);
        // A unit that already asked for this tile and has a picture is left alone; one still
        // without a picture asks again, which gives a failed download another chance.
        if (unit.tileKey == key && unit.image.texture != null) return;
        // Set before the request, because a cached texture is delivered inside the call and the
        // callback compares this key.
        unit.tileKey = key;
        if (mapRenderer == null) return;
        // The renderer answers null after its last failed try or a source switch; the unit then
        // keeps the picture it had.
        mapRenderer.RequestTileTexture(unit.tilePos.x, unit.tilePos.y, unit.zoomLevel, tex =>
        {
            // A later request may have moved the unit on to another tile meanwhile.
            if (tex != null && unit.image != null && unit.tileKey == key) unit.SetTexture(tex);
        }, highPriority);
    }

    /// <summary>One drag step: the container moves; units that left the grid's square come back at the other side.</summary>
    public void Translate(Vector2 delta)
    {
        if (tileContainer != null)
        {
            var before = tileContainer.anchoredPosition;
            tileContainer.anchoredPosition = before + delta;
            Debug.Log($"[TileMatrix] 平移容器: {before} → {tileContainer.anchoredPosition}, delta={delta}");
        }
        // Runs after the move, since it tests the units against the container's new offset.
        if (enableTileRecycle && tileMatrix != null) Recycle();
        needRefresh = true;
        refreshTimer = 0f;
    }

    /// <summary>
    /// Carries a unit whose centre has left the grid's square to the opposite end. With 9 columns
    /// of 256 the half width is 1152 and the first centre lies at −1024, so an offset of −130 puts
    /// it at −1154: it moves to 1024 + 256 = 1280, seen at 1150, and takes the tile east of the
    /// former last one. A call moves at most one unit per row and one per column.
    /// </summary>
    void Recycle()
    {
        if (tileMatrix == null || tileContainer == null) return;
        var offset = tileContainer.anchoredPosition;
        float u = unitSize, halfW = matrixSizeX * u / 2f, halfH = matrixSizeY * u / 2f;
        int X = matrixSizeX, Y = matrixSizeY;
        for (int r = 0; r < Y; r++)
        {
            for (int c = 0; c < X; c++)
            {
                var unit = tileMatrix[c, r];
                float x = unit.position.X + offset.X;
                if (c == 0 && x < -halfW)
                {
                    var last = tileMatrix[X - 1, r];
                    unit.UpdatePosition(new Vector2(last.position.X + u, unit.position.Y));
                    unit.tilePos = new Vector2Int(last.tilePos.x + 1, unit.tilePos.y);
                    // Closes the gap so that index 0 stays leftmost and X − 1 rightmost, as the
                    // edge tests and the neighbour lookups expect. The neighbour is read before
                    // this shift, which overwrites its slot.
                    for (int i = 0; i < X - 1; i++) tileMatrix[i, r] = tileMatrix[i + 1, r];
                    tileMatrix[X - 1, r] = unit;
                    RequestThroughRenderer(unit, true);
                }
                else if (c == X - 1 && x > halfW)
                {
                    // The mirror case for a drag to the right: the last unit goes before the first
                    // and takes the tile to its west.
                    var first = tileMatrix[0, r];
                    unit.UpdatePosition(new Vector2(first.position.X - u, unit.position.Y));
                    unit.tilePos = new Vector2Int(first.tilePos.x - 1, unit.tilePos.y);
                    for (int i = X - 1; i > 0; i--) tileMatrix[i, r] = tileMatrix[i - 1, r];
                    tileMatrix[0, r] = unit;
                    RequestThroughRenderer(unit, true);
                }
            }
        }
        // The vertical pass works on the matrix the horizontal one has rearranged, so a diagonal
        // drag can carry a corner unit both ways.
        for (int c = 0; c < X; c++)
        {
            for (int r = 0; r < Y; r++)
            {
                var unit = tileMatrix[c, r];
                float y = unit.position.Y + offset.Y;
                // Y grows upward, so the top row leaves above halfH; it returns below the last row
                // with a tile y one greater, which is further south.
                if (r == 0 && y > halfH)
                {
                    var last = tileMatrix[c, Y - 1];
                    unit.UpdatePosition(new Vector2(unit.position.X, last.position.Y - u));
                    unit.tilePos = new Vector2Int(unit.tilePos.x, last.tilePos.y + 1);
                    for (int i = 0; i < Y - 1; i++) tileMatrix[c, i] = tileMatrix[c, i + 1];
                    tileMatrix[c, Y - 1] = unit;
                    RequestThroughRenderer(unit, true);
                }
                else if (r == Y - 1 && y < -halfH)
                {
                    var first = tileMatrix[c, 0];
                    unit.UpdatePosition(new Vector2(unit.position.X, first.position.Y + u));
                    unit.tilePos = new Vector2Int(unit.tilePos.x, first.tilePos.y - 1);
                    for (int i = Y - 1; i > 0; i--) tileMatrix[c, i] = tileMatrix[c, i - 1];
                    tileMatrix[c, 0] = unit;
                    RequestThroughRenderer(unit, true);
                }
            }
        }
    }

    /// <summary>
    /// Removes the units and any stray tile objects at the scene root, for a rebuild as well as at
    /// the end. Textures are left alone because the renderer's cache holds them.
    /// </summary>
    void CleanUp()
    {
        if (tileContainer != null && tileContainer.childCount > 0)
        {
            Debug.Log($"[TileMatrix] 清理TileContainer下的 {tileContainer.childCount} 个旧子对象");
            // Counts down because DestroyImmediate takes the child out at once and moves the later
            // ones up. Only units go: the renderer's own tiles can share this container.
            for (int i = tileContainer.childCount - 1; i >= 0; i--)
            {
                var child = tileContainer.GetChild(i);
                if (child.name.StartsWith("TileUnit_", StringComparison.Ordinal)) DestroyImmediate(child.gameObject);
            }
        }
        int removed = 0;
        foreach (var root in gameObject.scene.GetRootGameObjects())
        {
            // The same name patterns as in TileMatrixCleaner; keep the two in step.
            if (!root.name.StartsWith("TileUnit_", StringComparison.Ordinal) && !root.name.Contains("TilePrefab", StringComparison.Ordinal)) continue;
            Debug.LogWarning("[TileMatrix] 发现并清理场景根节点下的误创建对象: " + root.name);
            Destroy(root);
            removed++;
        }
        if (removed > 0) Debug.LogWarning($"[TileMatrix] 已清理 {removed} 个误创建在场景根节点的对象");
        tileMatrix = null;
    }
}
