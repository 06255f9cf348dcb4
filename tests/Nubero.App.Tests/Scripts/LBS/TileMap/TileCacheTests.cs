/*
 * Covers two stores of map tiles: OfflineTileCache, which keeps PNG files on disk, and the
 * renderer's textureCache in memory, which TilePreloadManager fills with the ring of tiles around
 * the device. The disk tests build a cache with DiskCache and then age, damage or place files to
 * check hits, expiry, eviction and downloads. The preload tests build a map with Preloader and
 * step frames until the queue has drained. Both helpers set up their components on an inactive
 * object and take a callback for what must be in place before it wakes.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.Platform.Location;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>The disk tile cache and the preloader's memory cache.</summary>
public class TileCacheTests : TileMapTestWorld, IClassFixture<BackendFixture>
{
    public TileCacheTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Random pixels hardly compress, so a saved tile comes to roughly 256 * 256 * 3 = 196,608
    /// bytes, and the eviction tests count on that size. The seed makes the picture repeatable.
    /// </summary>
    static Texture2D Noise(int seed)
    {
        var rng = new System.Random(seed);
        var tex = new Texture2D(256, 256);
        var px = new Color32[256 * 256];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    static OfflineTileCache DiskCache(Action<OfflineTileCache>? before = null)
    {
        var go = new GameObject("OfflineTileCache");
        go.SetActive(false);
        var cache = go.AddComponent<OfflineTileCache>();
        // The callback runs while the object is inactive, so settings such as the size cap are in
        // force when the cache wakes.
        before?.Invoke(cache);
        go.SetActive(true);
        return cache;
    }

    [Fact]
    public void Tiles_are_kept_as_png_files_and_read_back_with_hits_and_misses_counted()
    {
        var cache = DiskCache();
        string path = cache.GetTileCachePath(26978, 12416, 15);
        Assert.Equal(Path.Combine(Application.persistentDataPath, "TileCache", "15", "26978_12416.png"), path);
        cache.SaveToCache(26978, 12416, 15, Noise(1));
        Assert.True(File.Exists(path));
        // Three hits here and the one miss below give 3 / 4, the 75.0% expected in the statistics.
        for (int i = 0; i < 3; i++) Assert.Equal(256, cache.LoadFromCache(26978, 12416, 15)!.width);
        Assert.Null(cache.LoadFromCache(1, 1, 15));
        cache.ShowCacheStats();
        Assert.True(world.Logged("  命中率: 75.0%"));
        cache.ClearAllCache();
        // Clearing empties the root folder but must leave the folder itself, since listing a
        // missing one would throw.
        Assert.Empty(Directory.GetFileSystemEntries(cache.cacheRootPath));
        Assert.Equal((0, 0), (cache.cacheHitCount, cache.cacheMissCount));
    }

    [Theory]
    [InlineData(29.99, true)]
    [InlineData(31, false)]
    public void A_file_older_than_thirty_days_is_deleted_at_lookup_but_loads_until_then(double days, bool kept)
    {
        var cache = DiskCache();
        cache.SaveToCache(3, 4, 10, Noise(2));
        string path = cache.GetTileCachePath(3, 4, 10);
        File.SetLastWriteTimeUtc(path, DeviceClock.UtcNow().AddDays(-days));
        // The load has to come before the lookup. It returns the tile even at 31 days, because the
        // age limit is applied by IsTileCached, which also deletes the file.
        Assert.NotNull(cache.LoadFromCache(3, 4, 10));
        Assert.Equal(kept, cache.IsTileCached(3, 4, 10));
        Assert.Equal(kept, File.Exists(path));
    }

    // A tile's age is the device's local time now less the local time it was written: across the spring change
    // the local clock gains an hour on real time, across the autumn change it loses one.
    [Theory]
    [InlineData("2026-04-10T12:00:00Z", -30, false)]
    [InlineData("2026-11-05T12:00:00Z", 30, true)]
    public void A_tile_s_age_is_counted_on_the_device_s_local_clock(string now, int minutesPastThirtyDays, bool kept)
    {
        DeviceClock.Time = backend.StartClockAt(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture));
        DeviceClock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        var cache = DiskCache();
        cache.SaveToCache(5, 6, 10, Noise(3));
        string path = cache.GetTileCachePath(5, 6, 10);
        // In the spring case the file is written on 11 March at 12:30 UTC, 13:30 in Berlin, and
        // looked up on 10 April at 14:00 Berlin time: 30 days and 30 minutes by the local clock,
        // so it goes, though only 29 days and 23.5 hours have passed. In the autumn case 13:30 on
        // 6 October to 13:00 on 5 November is 30 minutes short of 30 days, so it stays.
        File.SetLastWriteTimeUtc(path, DeviceClock.UtcNow().AddDays(-30).AddMinutes(-minutesPastThirtyDays));
        Assert.Equal(kept, cache.IsTileCached(5, 6, 10));
        Assert.Equal(kept, File.Exists(path));
    }

    [Fact]
    public void A_save_past_the_cap_deletes_the_oldest_files_until_the_tile_fits()
    {
        string root = Path.Combine(Application.persistentDataPath, "TileCache", "9");
        Directory.CreateDirectory(root);
        // The three files add up to 1,000,000 bytes, under the cap of 1,048,576. A tile of about
        // 197,000 bytes would pass it, and dropping a.png alone brings the total to about 897,000,
        // so exactly one file goes.
        var files = new[] { ("a.png", 300_000, -3), ("b.png", 600_000, -2), ("c.png", 100_000, -1) };
        foreach (var (name, size, hours) in files)
        {
            File.WriteAllBytes(Path.Combine(root, name), new byte[size]);
            File.SetLastWriteTimeUtc(Path.Combine(root, name), DeviceClock.UtcNow().AddHours(hours));
        }
        // The files are written before the cache is built, because its size must already read
        // about 0.954 MB from what lies on disk.
        var cache = DiskCache(c => c.maxCacheSizeMB = 1);
        Assert.Equal(1_000_000 / 1048576f, cache.currentCacheSizeMB, 3);
        cache.SaveToCache(7, 7, 9, Noise(3));
        Assert.False(File.Exists(Path.Combine(root, "a.png")));
        Assert.True(File.Exists(Path.Combine(root, "b.png")));
        Assert.True(File.Exists(Path.Combine(root, "c.png")));
        Assert.True(File.Exists(cache.GetTileCachePath(7, 7, 9)));
        Assert.True(world.Logged("[OfflineCache] 清理缓存: 删除 1 个文件"));
    }

    // Across the autumn change the local clock runs 02:00-03:00 twice: a tile written at 02:45 summer time is
    // older in real time but later on the device's clock than one written at 02:15 winter time.
    [Theory]
    [InlineData("Europe/Berlin", "winter.png")]
    [InlineData("UTC", "summer.png")]
    public void Eviction_takes_the_tile_written_earliest_on_the_device_s_local_clock(string zone, string evicted)
    {
        DeviceClock.Zone = TimeZoneInfo.FindSystemTimeZoneById(zone);
        string root = Path.Combine(Application.persistentDataPath, "TileCache", "9");
        Directory.CreateDirectory(root);
        foreach (var (name, utc) in new[] { ("summer.png", "2026-10-25T00:45:00Z"), ("winter.png", "2026-10-25T01:15:00Z") })
        {
            // Two files of 500,000 bytes leave 48,576 bytes under the cap, too little for the new
            // tile. Removing either one makes enough room, so the test shows which is picked
            // first.
            File.WriteAllBytes(Path.Combine(root, name), new byte[500_000]);
            File.SetLastWriteTimeUtc(Path.Combine(root, name), DateTimeOffset.Parse(utc, CultureInfo.InvariantCulture).UtcDateTime);
        }
        var cache = DiskCache(c => c.maxCacheSizeMB = 1);
        cache.SaveToCache(7, 7, 9, Noise(5));
        Assert.Equal(new[] { evicted }, new[] { "summer.png", "winter.png" }.Where(n => !File.Exists(Path.Combine(root, n))));
        Assert.True(File.Exists(cache.GetTileCachePath(7, 7, 9)));
    }

    [Fact]
    public void A_disabled_cache_finds_nothing_counts_nothing_and_writes_nothing()
    {
        var cache = DiskCache(c => c.enableCache = false);
        cache.SaveToCache(1, 2, 3, Noise(4));
        Assert.False(File.Exists(cache.GetTileCachePath(1, 2, 3)));
        Assert.Null(cache.LoadFromCache(1, 2, 3));
        Assert.False(cache.IsTileCached(1, 2, 3));
        // The load above returned null, yet a lookup refused because the cache is off does not
        // count as a miss.
        Assert.Equal(0, cache.cacheMissCount);
    }

    [Fact]
    public void A_disk_download_goes_through_the_cache_once()
    {
        var cache = DiskCache();
        var got = new List<Texture2D?>();
        string url = TileFetch.Fill(TileServerSettings.RoadTemplate(), 11, 12, 5, 1);
        cache.StartCoroutine(cache.DownloadAndCache(11, 12, 5, url, got.Add));
        Assert.True(Until(() => got.Count == 1));
        cache.StartCoroutine(cache.DownloadAndCache(11, 12, 5, url, got.Add));
        // No frame is stepped between the start and this check, so a tile on disk is delivered
        // before the coroutine first yields.
        Assert.Equal(2, got.Count);
        Assert.All(got, Assert.NotNull);
        Assert.Single(TileRequests());
        Assert.Equal("Mozilla/5.0", TileRequests()[0].Header("User-Agent"));
    }

    [Fact]
    public void A_disk_download_from_a_stalled_host_ends_with_no_texture_at_its_time_out()
    {
        var cache = DiskCache();
        string url = TileFetch.Fill(TileServerSettings.RoadTemplate(), 21, 22, 5, 1);
        // The last argument of Fill chose server 1, hence the host road01. Its reply is held for
        // 60 s, longer than the 45 allowed below, so an answer in time can only be the download
        // giving up.
        backend.On("GET", "/tiles/road01." + TileServerSettings.tileDomain + "/appmaptile?x=21&y=22", BackendReply.Seeded().After(60_000));
        var got = new List<Texture2D?>();
        cache.StartCoroutine(cache.DownloadAndCache(21, 22, 5, url, got.Add));
        // Without a time-out the caller would wait as long as the host holds the reply; the download gives up at 10 s.
        Assert.True(Until(() => got.Count == 1, 45));
        Assert.Null(got[0]);
        Assert.False(File.Exists(cache.GetTileCachePath(21, 22, 5)));
    }

    [Theory]
    [InlineData(200, "不是图片")]
    [InlineData(404, "")]
    public void A_disk_download_that_brings_no_picture_fails_with_no_texture_and_stores_nothing(int status, string error)
    {
        var cache = DiskCache();
        string url = TileFetch.Fill(TileServerSettings.RoadTemplate(), 23, 24, 5, 1);
        // With status 200 the request itself succeeds and only the body is wrong, so the cache
        // supplies its own error text. For 404 the expected text is empty, which checks the log
        // line only up to its error part.
        backend.On("GET", "/tiles/road01." + TileServerSettings.tileDomain + "/appmaptile?x=23&y=24", BackendReply.Text("<html>busy</html>", status, "text/html"));
        var got = new List<Texture2D?>();
        cache.StartCoroutine(cache.DownloadAndCache(23, 24, 5, url, got.Add));
        Assert.True(Until(() => got.Count == 1));
        Assert.Null(got[0]);
        Assert.False(File.Exists(cache.GetTileCachePath(23, 24, 5)));
        // A body that is no picture is a failed download like a failed request.
        Assert.True(world.Logged("[OfflineCache] 下载失败: " + url + ", 错误: " + error));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    public void A_bad_cached_tile_reads_as_a_miss_and_the_download_through_the_cache_replaces_it(string kind)
    {
        var cache = DiskCache();
        string url = TileFetch.Fill(TileServerSettings.RoadTemplate(), 13, 14, 5, 1);
        cache.SaveToCache(13, 14, 5, Noise(4));
        string path = cache.GetTileCachePath(13, 14, 5);
        var good = File.ReadAllBytes(path);
        // Three kinds of damage: bytes that are no PNG at all, a real PNG cut to its first third,
        // so that its header is still good, and a file of zero length.
        File.WriteAllBytes(path, kind switch
        {
            "garbage" => "not a picture"u8.ToArray(),
            "truncated" => good[..(good.Length / 3)],
            _ => [],
        });

        Assert.Null(cache.LoadFromCache(13, 14, 5));
        Assert.Equal(1, cache.cacheMissCount);
        // The file stays where it is until a save replaces it: by its age it still counts as cached.
        Assert.True(cache.IsTileCached(13, 14, 5));

        var got = new List<Texture2D?>();
        cache.StartCoroutine(cache.DownloadAndCache(13, 14, 5, url, got.Add));
        Assert.True(Until(() => got.Count == 1));
        Assert.NotNull(got[0]);
        Assert.Single(TileRequests());
        // The second miss is the download's own lookup, which met the bad file before it asked the
        // server. The load that follows reads the replacement and is the first hit.
        Assert.Equal(2, cache.cacheMissCount);
        Assert.NotNull(cache.LoadFromCache(13, 14, 5));
        Assert.Equal(1, cache.cacheHitCount);
    }

    // ---- Preloading into the renderer's memory cache ----

    (TileMapRenderer renderer, TilePreloadManager preload) Preloader(double lat, double lon, Action<TileMapRenderer>? fill = null)
    {
        // The fix is set before the service starts, so the first position it reports is already
        // the one the test asked for.
        device.fix = new LocationInfo((float)lat, (float)lon, 0f, 10f, 10f, 1_700_000_000);
        var gps = StartedService();
        var canvas = UiDriver.CreateCanvas();
        var go = UiDriver.CreateRect("Map", canvas.transform, new Vector2(750f, 1624f)).gameObject;
        go.SetActive(false);
        var renderer = go.AddComponent<TileMapRenderer>();
        renderer.gpsService = gps;
        // The renderer draws only when a fix arrives; these tests leave it to the preloader.
        renderer.tileContainer = UiDriver.CreateRect("TileContainer", go.transform, Vector2.Zero);
        // With a radius of -1 the renderer asks for no tiles of its own, so the requests and
        // textures counted below come from the preloader.
        renderer.visibleTileRadius = -1;
        var preload = go.AddComponent<TilePreloadManager>();
        preload.tilePoolSize = 4;
        // Textures put in here are in the cache before the preloader wakes and builds its first
        // queue.
        fill?.Invoke(renderer);
        go.SetActive(true);
        return (renderer, preload);
    }

    [Fact]
    public void The_preloader_loads_the_ring_around_the_device_in_order_one_at_a_time()
    {
        var (renderer, preload) = Preloader(Lat, Lon);
        ui.Frame();
        Assert.Equal(4, preload.pooledCount);
        Assert.True(Until(() => renderer.textureCache.Count == 9 && !preload.preloading));
        var order = TileRequests().Select(q => (int.Parse(q.Query["x"]) - 26978, int.Parse(q.Query["y"]) - 12416)).ToArray();
        // The column is the outer loop and the row the inner one. The fifth entry, (0, 0), is the
        // centre tile: 26978 + 12416 = 39394 leaves 2 when divided by 4, so it goes to server 3.
        Assert.Equal(new[] { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 0), (0, 1), (1, -1), (1, 0), (1, 1) }, order);
        // Each tile always goes to the same server: (x + y) mod 4 + 1.
        Assert.Equal("road03", HostOf(TileRequests()[4]).Split('.')[0]);
        Assert.Null(TileRequests()[0].Header("Referer"));
        // The same centre again queues nothing.
        ui.Advance(1f);
        Assert.Equal(9, TileRequests().Count);
    }

    [Fact]
    public void A_ring_already_cached_starts_nothing_and_the_ring_is_not_kept_to_the_map()
    {
        var (_, preload) = Preloader(Lat, Lon, r =>
        {
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    r.textureCache[TileMapRenderer.GetTileKey(26978 + dx, 12416 + dy, 15)] = new Texture2D(2, 2);
        });
        ui.Advance(1f);
        Assert.True(world.Logged("[TilePreload] 构建预加载队列，数量: 0"));
        Assert.False(preload.preloading);
        Assert.Empty(TileRequests());
        // At the western edge the column west of column 0 is queued too: only the renderer keeps to the map.
        var (_, edge) = Preloader(Lat, -179.9999, r =>
        {
            // Longitude -179.9999 lies in column 0, so the ring spans columns -1 to 1. Filling
            // columns 0 and 1 leaves just the three rows of column -1 to queue.
            for (int dx = 0; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    r.textureCache[TileMapRenderer.GetTileKey(dx, 12416 + dy, 15)] = new Texture2D(2, 2);
        });
        ui.Advance(0.4f);
        Assert.True(world.Logged("[TilePreload] 构建预加载队列，数量: 3"));
        Assert.True(Until(() => !edge.preloading));
        Assert.All(TileRequests(), q => Assert.Equal("-1", q.Query["x"]));
    }

    [Fact]
    public void A_preload_that_ends_after_the_map_source_changed_is_not_cached()
    {
        // The first tile of the ring, (-1, -1), is held by its host while the source changes.
        backend.On("GET", "/tiles/road01." + TileServerSettings.tileDomain + "/appmaptile?x=26977&y=12415", BackendReply.Seeded().After(1_500));
        // The delayed reply sits on road01 because 26977 + 12415 = 39392 divides evenly by 4,
        // which gives server 1.
        var (renderer, preload) = Preloader(Lat, Lon);
        Assert.True(Until(() => TileRequests().Count == 1));
        // The switch has to fall while the first tile is in flight: its request has arrived, and
        // its reply is held for 1.5 s.
        renderer.SwitchSource(TileServerSettings.DefaultSources()[2].urlTemplate);
        Assert.True(Until(() => TileRequests().Count == 9 && !preload.preloading));
        // Nine tiles were requested but eight are kept: the held one was asked for under the old
        // source, so its late answer is dropped.
        Assert.Equal(8, renderer.textureCache.Count);
        Assert.False(renderer.textureCache.ContainsKey(TileMapRenderer.GetTileKey(26977, 12415, 15)));
    }

    [Fact]
    public void At_the_cap_a_preload_evicts_the_oldest_texture_even_one_a_tile_shows()
    {
        Texture2D shown = new(2, 2), spare = new(2, 2);
        var (renderer, _) = Preloader(Lat, Lon, r =>
        {
            r.textureCache["shown"] = shown;
            r.textureCache["spare"] = spare;
        });
        // The cap is lowered to the two textures already present before any frame is stepped here,
        // so the first preloaded tile already has to push one out.
        renderer.GetComponent<TilePreloadManager>()!.maxTextureCache = 2;
        var image = UiDriver.CreateRect("ShownTile", renderer.transform, new Vector2(256, 256)).gameObject.AddComponent<RawImage>();
        image.texture = shown;
        Assert.True(Until(() => TileRequests().Count == 9 && !renderer.GetComponent<TilePreloadManager>()!.preloading));
        // Each preload removes the first entry before adding its own: the count stays at the cap, and the shown
        // texture, the oldest, went first.
        Assert.Equal(2, renderer.textureCache.Count);
        Assert.False(renderer.textureCache.ContainsKey("shown"));
        // An engine object converts to false once it is destroyed, so these checks show that the
        // evicted textures were released and not merely dropped from the dictionary.
        Assert.False(shown);
        Assert.False(spare);
    }
}
