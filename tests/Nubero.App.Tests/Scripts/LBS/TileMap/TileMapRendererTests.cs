using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>The renderer's drawing and download queue against the stand-in's tiles.</summary>
public class TileMapRendererTests : TileMapTestWorld, IClassFixture<BackendFixture>
{
    public TileMapRendererTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void A_first_centre_draws_twenty_five_tiles_with_never_more_than_six_downloads_in_flight()
    {
        var r = BareRenderer();
        r.UpdateMapCenter(Lat, Lon);
        Assert.Equal(25, r.tileCache.Count);
        var offsets = r.tileCache.Values.Select(t => ((RectTransform)t.transform).anchoredPosition).ToHashSet();
        foreach (int dx in new[] { -512, -256, 0, 256, 512 })
            foreach (int dy in new[] { -512, -256, 0, 256, 512 })
                Assert.Contains(new Vector2(dx, dy), offsets);
        int most = 0;
        Assert.True(Until(() =>
        {
            most = Math.Max(most, r.downloadingCount);
            return r.textureCache.Count == 25;
        }));
        Assert.Equal(6, most);
        var requests = TileRequests();
        Assert.Equal(25, requests.Count);
        // Consecutive downloads rotate through the four hosts: 25 downloads give host 1 seven and the others six.
        var perHost = requests.GroupBy(q => HostOf(q).Split('.')[0]).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int> { ["road01"] = 7, ["road02"] = 6, ["road03"] = 6, ["road04"] = 6 }, perHost);
        Assert.All(requests, q => Assert.Equal(TileFetch.BrowserUserAgent, q.Header("User-Agent")));
        Assert.Equal(TileServerSettings.referer, requests[0].Header("Referer"));
        Assert.Equal("zh-CN,zh;q=0.9,en;q=0.8", requests[0].Header("Accept-Language"));
        Assert.All(r.tileCache.Values, t => Assert.NotNull(t.GetComponent<RawImage>()!.texture));
    }

    [Theory]
    // The map scene's canvas: 750 x 1624 scaled half by width, half by height (1396 x 872 in 1280 x 800).
    [InlineData(1280, 800, 7, 5)]
    [InlineData(1600, 900, 7, 5)]
    // A tall window (about 750 x 1624): five rows of the set radius would leave a band at the bottom blank.
    [InlineData(450, 975, 5, 7)]
    public void The_window_is_covered_to_every_edge_by_the_fewest_rows_and_columns(int width, int height, int columns, int rows)
    {
        Screen.SetSize(width, height);
        var rt = UiDriver.CreateRect("Map", UiDriver.CreateCanvas(match: 0.5f).transform, new Vector2(750f, 1624f));
        var r = rt.gameObject.AddComponent<TileMapRenderer>();
        r.tileContainer = UiDriver.CreateRect("TileContainer", rt, Vector2.Zero);
        ui.Frame();
        r.UpdateMapCenter(Lat, Lon);
        var canvas = ((RectTransform)r.tileContainer!.GetComponentInParent<Canvas>()!.transform).rect.size;
        var offsets = r.tileCache.Values.Select(t => ((RectTransform)t.transform).anchoredPosition).ToList();
        Assert.True(offsets.Max(o => o.X) + 128f >= canvas.X / 2f, "right edge");
        Assert.True(-offsets.Min(o => o.X) + 128f >= canvas.X / 2f, "left edge");
        Assert.True(offsets.Max(o => o.Y) + 128f >= canvas.Y / 2f, "top edge");
        Assert.True(-offsets.Min(o => o.Y) + 128f >= canvas.Y / 2f, "bottom edge");
        Assert.Equal(columns, offsets.Select(o => o.X).Distinct().Count());
        Assert.Equal(rows, offsets.Select(o => o.Y).Distinct().Count());
        // Every tile arrives (and no download of this window is left to reach the stand-in later).
        Assert.True(Until(() => r.textureCache.Count == columns * rows && r.downloadingCount == 0));
    }

    [Fact]
    public void Requests_for_one_tile_share_one_download_and_a_later_one_is_answered_at_once()
    {
        var r = BareRenderer();
        var got = new List<Texture2D?>();
        for (int i = 0; i < 3; i++) r.RequestTileTexture(100, 200, 12, t => got.Add(t));
        Assert.True(Until(() => got.Count == 3));
        Assert.Single(TileRequests(), q => q.Query["x"] == "100" && q.Query["y"] == "200");
        Assert.NotNull(got[0]);
        Assert.All(got, t => Assert.Same(got[0], t));
        r.RequestTileTexture(100, 200, 12, t => got.Add(t));
        Assert.Equal(4, got.Count);
        Assert.Same(got[0], got[3]);
    }

    /// <summary>Asks for one tile of the road hosts named <paramref name="hostWord"/> (the stand-in fails them) and waits for its empty answer.</summary>
    (TileMapRenderer r, List<Texture2D?> got) RequestFailingTile(string hostWord)
    {
        TileServerSettings.roadHostWord = hostWord;
        var r = BareRenderer();
        r.tileUrlTemplate = TileServerSettings.RoadTemplate();
        var got = new List<Texture2D?>();
        r.RequestTileTexture(5, 6, 10, t => got.Add(t));
        Assert.True(Until(() => got.Count == 1));
        Assert.Null(got[0]);
        return (r, got);
    }

    [Fact]
    public void A_failing_tile_is_tried_three_times_on_rotating_hosts_then_answered_with_no_texture()
    {
        var (r, got) = RequestFailingTile("fail0");
        Assert.Equal(new[] { "fail01", "fail02", "fail03" }, TileRequests().Select(q => HostOf(q).Split('.')[0]));
        Assert.Empty(r.textureCache);
        Assert.True(world.Logged("[TileMap] 瓦片下载失败: "));
        // Nothing is remembered: a later request starts afresh.
        r.RequestTileTexture(5, 6, 10, t => got.Add(t));
        Assert.True(Until(() => got.Count == 2));
        Assert.Equal(6, TileRequests().Count);
    }

    [Fact]
    public void A_body_that_is_no_picture_counts_as_a_failure_logged_with_the_request_s_own_error_text()
    {
        RequestFailingTile("junk0");
        Assert.Equal(3, TileRequests().Count);
        // The transfer itself succeeded, so the request has no error text to add.
        var warnings = world.logs.Where(l => l.message.StartsWith("[TileMap] 瓦片下载失败: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.EndsWith("/appmaptile?x=5&y=6&z=10&lang=zh_cn&size=1&style=7, 错误: ", w.message));
    }

    [Theory]
    [InlineData(true, 4, new[] { "road01", "road02", "road03" })]
    [InlineData(false, 4, new[] { "road01", "road01", "road01" })]
    // No servers counted: every download goes to server 1 and is answered (the rotation would divide by zero).
    [InlineData(true, 0, new[] { "road01", "road01", "road01" })]
    public void Downloads_go_to_the_next_server_of_the_rotation_or_to_server_1(bool rotate, int servers, string[] hosts)
    {
        var r = BareRenderer();
        r.enableServerRotation = rotate;
        r.serverCount = servers;
        var got = new List<Texture2D?>();
        for (int x = 0; x < 3; x++) r.RequestTileTexture(x, 1, 3, t => got.Add(t));
        Assert.True(Until(() => got.Count == 3));
        Assert.All(got, Assert.NotNull);
        // Downloads start in the order asked (x = 0, 1, 2); the stand-in may take them in another.
        Assert.Equal(hosts, TileRequests().OrderBy(q => q.Query["x"]).Select(q => HostOf(q).Split('.')[0]));
        Assert.Equal(0, r.downloadingCount);
    }

    [Fact]
    public void The_western_edge_skips_columns_instead_of_wrapping()
    {
        var r = BareRenderer();
        r.UpdateMapCenter(Lat, -179.9999);
        Assert.Equal(0, r.centerTile.x);
        Assert.Equal(15, r.tileCache.Count);
        Assert.All(r.tileCache.Keys, k => Assert.True(int.Parse(k.Split('_')[1]) >= 0));
    }

    [Fact]
    public void A_stalled_host_times_out_and_the_queue_goes_on()
    {
        var r = BareRenderer();
        r.maxConcurrentDownloads = 1;
        r.downloadTimeoutSeconds = 1;
        // Host 1 holds the first tile for a minute; the retry goes to host 2.
        backend.On("GET", "/tiles/road01." + TileServerSettings.tileDomain + "/appmaptile?x=7&y=8", BackendReply.Seeded().After(60_000));
        var got = new Dictionary<int, Texture2D?>();
        r.RequestTileTexture(7, 8, 10, t => got[7] = t);
        r.RequestTileTexture(9, 8, 10, t => got[9] = t);
        Assert.True(Until(() => got.Count == 2, 15));
        Assert.NotNull(got[7]);
        Assert.NotNull(got[9]);
        Assert.Equal(new[] { "road01", "road02", "road03" }, TileRequests().Select(q => HostOf(q).Split('.')[0]));
        // The retry jumps the queue.
        Assert.Equal(new[] { "7", "7", "9" }, TileRequests().Select(q => q.Query["x"]));
    }

    [Theory]
    [InlineData(25, 18)]
    [InlineData(-3, 0)]
    public void Zoom_levels_stay_within_the_map(int asked, int kept)
    {
        var r = BareRenderer();
        r.SetZoomLevel(asked);
        Assert.Equal(kept, r.zoomLevel);
    }

    [Fact]
    public void A_new_source_empties_the_caches_ignores_older_downloads_and_redraws()
    {
        var r = BareRenderer();
        r.UpdateMapCenter(Lat, Lon);
        Assert.True(Until(() => r.textureCache.Count == 25));
        var old = r.tileCache.Values.ToList();
        r.SwitchSource(TileServerSettings.DefaultSources()[2].urlTemplate);
        // No location service runs here: the next centring redraws from the new source.
        Assert.Empty(r.textureCache);
        ui.Frame();
        Assert.All(old, t => Assert.True(t == null));
        r.UpdateMapCenter(Lat, Lon);
        Assert.True(Until(() => r.textureCache.Count == 25));
        Assert.Equal(25, TileRequests().Count(q => q.Query.TryGetValue("style", out var s) && s == "6"));
    }
}
