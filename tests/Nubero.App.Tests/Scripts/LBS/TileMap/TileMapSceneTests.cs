using Nubero.Engine.UI;
using Nubero.Platform.Permissions;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>The assembled tile map scene, driven by taps and drags against the stand-in's tiles.</summary>
public class TileMapSceneTests : TileMapTestWorld, IClassFixture<BackendFixture>
{
    public TileMapSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>Tiles that cover the scene's canvas (750 x 1624) edge to edge: 5 columns and 7 rows.</summary>
    const int WindowTiles = 5 * 7;

    /// <summary>
    /// Looked up afresh on each use, so after a second Boot it gives the new scene's renderer and
    /// not a destroyed one.
    /// </summary>
    TileMapRenderer Renderer => ui.Get<TileMapRenderer>("MapContainer");
    RectTransform Tiles => (RectTransform)ui.Find("TileContainer").transform;

    /// <summary>The key under which the renderer lists this tile object ("" when it lists it under none).</summary>
    string KeyOf(Transform tile) => Renderer.tileCache.FirstOrDefault(kv => kv.Value == tile.gameObject).Key ?? "";

    /// <summary>
    /// Needs a granted permission and a device fix, as the base constructor sets them up; without
    /// tiles the wait runs out and the assertion reports how many textures came.
    /// </summary>
    void Open()
    {
        ui.host.Boot(TileMapSceneBuilder.SceneName, typeof(GameManager).Assembly);
        // Both conditions count: the texture total alone could be reached while further downloads
        // are still running, and these would disturb later counts.
        Assert.True(Until(() => Renderer.textureCache.Count >= WindowTiles && Renderer.downloadingCount == 0), "tiles: " + Renderer.textureCache.Count);
    }

    /// <summary>
    /// Direct children only, in sibling order, which is also the order in which the UI draws them.
    /// </summary>
    static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    /// <summary>
    /// An engine object compares equal to null once destroyed, so the null test drops dead entries
    /// before activeInHierarchy is read on them.
    /// </summary>
    int ShownTiles() => Renderer.tileCache.Values.Count(t => t != null && t.activeInHierarchy);

    [Fact]
    public void The_scene_shows_the_tiles_around_the_device_the_status_and_the_marker()
    {
        Open();
        Assert.Equal("GPS定位成功", ui.TextOf("StatusText"));
        Assert.Equal("纬度: 39.907501\n经度: 116.397232", ui.TextOf("CoordinateText"));
        Assert.Equal("缩放级别: 15", ui.TextOf("ZoomLevelText"));
        // Tile x is (116.39723 + 180) / 360 * 2^15 = 26978.73; the whole part names the tile, and
        // the fraction puts the device about 188 pixels from its left edge, 60 right of the middle
        // at 128.
        Assert.Equal(new Vector2Int(26978, 12416), Renderer.centerTile);
        Assert.Equal(WindowTiles, ShownTiles());
        // The marker sits at the device's pixel in the centre tile, measured from that tile's middle.
        var marker = (RectTransform)ui.Find("UserMarker").transform;
        // (The device reports single-precision degrees, a few hundredths of a pixel off the exact position.)
        Assert.InRange(marker.anchoredPosition.X, 59.9f, 60.2f);
        // Y points up while tile pixels count down: the device lies about 68 pixels below the
        // tile's top, so 128 - 68 gives 60.
        Assert.InRange(marker.anchoredPosition.Y, 59.9f, 60.2f);
        // The last sibling is drawn over the others, so the marker must hold the highest index
        // under its parent; on failure the message lists the siblings in order.
        Assert.True(marker.parent!.childCount - 1 == marker.GetSiblingIndex(), string.Join(",", Children(marker.parent).Select(c => c.name)));
        // Circle first, avatar last, so the avatar is drawn on top.
        Assert.Equal(new[] { "AccuracyCircle", "LocationIndicator", "Avatar" }, Children(marker).Select(c => c.name));
        // The circle's width is twice the fix's 10 m accuracy divided by the metres per pixel at
        // this latitude; at roughly 3.66 m that is about 5.5 pixels.
        Assert.Equal(2 * 10 / GISZoomCalculator.GetGroundResolution(15, Lat), ((RectTransform)marker.Find("AccuracyCircle")!).sizeDelta.X, 2);
    }

    [Fact]
    public void The_support_components_commands_run_from_their_buttons()
    {
        Open();
        Assert.Equal(new[] { "Setup LBS Map", "修复LBS场景", "统计误放置对象", "立即清理所有误放置对象" },
            Enumerable.Range(1, 4).Select(i => ui.Find("DeveloperCommand" + i).GetComponentInChildren<TextGraphic>()!.text));
        ui.Tap("DeveloperCommand3");
        Assert.True(world.Logged("[TileMatrixCleaner] 误放置对象统计："));
        ui.Tap("DeveloperCommand4");
        Assert.True(world.Logged("[TileMatrixCleaner] 开始手动清理..."));
        // Setup may have logged this line before the tap, so the test compares counts rather than
        // presence. Exactly one more also shows that the button runs its command once per tap.
        int setups = world.LogCount("[LBSSetup] 开始配置 LBS 地图系统...");
        ui.Tap("DeveloperCommand1");
        Assert.Equal(setups + 1, world.LogCount("[LBSSetup] 开始配置 LBS 地图系统..."));
        int fixes = world.LogCount("开始检查与修复 LBS 场景...");
        ui.Tap("DeveloperCommand2");
        Assert.Equal(fixes + 1, world.LogCount("开始检查与修复 LBS 场景..."));
    }

    [Fact]
    public void The_sample_people_and_places_lie_on_the_map_layer_above_its_tiles()
    {
        Open();
        // Open waits for tiles, not for the sample markers, so the last place in the list gets a
        // wait of its own.
        Assert.True(Until(() => ui.TryFind("POI_poi004") != null));
        var names = new[] { "User_user001", "User_user002", "User_user003", "User_user004", "POI_poi001", "POI_poi002", "POI_poi003", "POI_poi004" };
        int lastTile = Renderer.tileCache.Values.Max(t => t.transform.GetSiblingIndex());
        Assert.All(names, n =>
        {
            var marker = ui.Find(n).transform;
            // Sibling indices can be compared only under one parent, so this must hold for the
            // index check below to mean anything.
            Assert.Same(Tiles, marker.parent);
            Assert.True(marker.gameObject.activeInHierarchy, n);
            Assert.True(marker.GetSiblingIndex() > lastTile, n + " is drawn under a tile");
        });
        Assert.Equal("张三", ui.Find("User_user001").transform.Find("NameLabel")!.GetComponent<TextGraphic>()!.text);
        Assert.Equal("天安门广场", ui.Find("POI_poi004").transform.Find("Label/Text")!.GetComponent<TextGraphic>()!.text);
        // Measured from the device's tile, not left at the layer's origin.
        Assert.NotEqual(Vector2.Zero, ((RectTransform)ui.Find("POI_poi004").transform).anchoredPosition);
        ui.Tap("POI_poi003");
        Assert.True(world.Logged("[POI] 点击了POI: 北京饭店 (ID: poi003)"));
    }

    [Fact]
    public void One_tap_on_plus_is_one_animated_level_and_minus_goes_back()
    {
        Open();
        ui.Tap("ZoomInButton");
        // The target changes with the tap itself, while the renderer's own level follows later in
        // the animation.
        Assert.Equal(16, ui.Get<EaserSmoothZoom>("MapContainer").targetZoomLevel);
        // At this moment the old level 15 tiles are still in use, merely stretched: one level up
        // doubles the scale, 2^(16 - 15) = 2.
        ui.Advance(0.45f);
        Assert.Equal(2f, Tiles.localScale.X, 2);
        Assert.Equal(15, Renderer.zoomLevel);
        // By 0.75 s in total the renderer has taken over the new level, though the switch between
        // layers may still be running.
        ui.Advance(0.3f);
        Assert.Equal(16, Renderer.zoomLevel);
        Assert.True(Until(() => !ui.Get<EaserSmoothZoom>("MapContainer").isSwitching && Renderer.downloadingCount == 0));
        Assert.Equal(1f, Tiles.localScale.X, 3);
        Assert.Equal("缩放级别: 16", ui.TextOf("ZoomLevelText"));
        // The layered switch leaves only the new level's tiles, and the renderer lists none that are gone.
        Assert.Null(ui.TryFind("NewTileLayer"));
        Assert.Same(Tiles, Renderer.tileContainer);
        Assert.Equal(WindowTiles, Tiles.childCount);
        // KeyOf gives an empty text for a child the renderer does not list, so an orphaned tile
        // fails here just as a level 15 tile does.
        Assert.All(Enumerable.Range(0, Tiles.childCount), i => Assert.StartsWith("16_", KeyOf(Tiles.GetChild(i))));
        Assert.All(Renderer.tileCache.Values, t => Assert.True(t != null));
        // Tile objects exist before their pictures arrive, so the textures are waited for
        // separately.
        Assert.True(Until(() => Renderer.tileCache.Values.All(t => t.GetComponent<RawImage>()!.texture != null)));

        ui.Tap("ZoomOutButton");
        ui.Advance(1.8f);
        Assert.True(Until(() => !ui.Get<EaserSmoothZoom>("MapContainer").isSwitching));
        Assert.Equal(15, Renderer.zoomLevel);
        Assert.All(Enumerable.Range(0, Tiles.childCount), i => Assert.StartsWith("15_", KeyOf(Tiles.GetChild(i))));
    }

    [Fact]
    public void A_zoom_asked_for_during_a_switch_gets_its_own_switch()
    {
        Open();
        ui.Tap("ZoomInButton");
        // 0.8 s lands inside the switch: the renderer is already at 16 but the easer is still
        // busy, which the next two assertions confirm before the second tap.
        ui.Advance(0.8f);
        var easer = ui.Get<EaserSmoothZoom>("MapContainer");
        Assert.True(easer.isSwitching);
        Assert.Equal(16, Renderer.zoomLevel);
        ui.Tap("ZoomInButton");
        // This is the gap between the two switches: the first has ended and 17 is held as the next
        // target.
        Assert.True(Until(() => !easer.isSwitching && easer.targetZoomLevel == 17));
        ui.Advance(0.7f);
        // The target falls back to -1 when no zoom is pending. Testing isSwitching alone could
        // also pass in the gap before the second switch begins.
        Assert.True(Until(() => !easer.isSwitching && easer.targetZoomLevel == -1));
        Assert.Equal(17, Renderer.zoomLevel);
        Assert.Equal(1f, Tiles.localScale.X, 3);
    }

    [Fact]
    public void Switching_smooth_zoom_off_inside_a_layered_switch_shows_the_new_level_in_the_base_layer()
    {
        Open();
        ui.Tap("ZoomInButton");
        ui.Advance(0.8f);
        var easer = ui.Get<EaserSmoothZoom>("MapContainer");
        // The extra layer must exist at this point, otherwise turning smooth zoom off would not
        // interrupt a layered switch.
        Assert.NotNull(ui.TryFind("NewTileLayer"));
        easer.ToggleSmoothZoom(false);
        ui.Frame();
        Assert.Null(ui.TryFind("NewTileLayer"));
        Assert.Same(Tiles, Renderer.tileContainer);
        Assert.Equal(16, Renderer.zoomLevel);
        Assert.Equal(1f, Tiles.GetComponent<CanvasGroup>()!.alpha);
        // A tile counts only if it is alive, active, in the base layer and keyed to level 16, so
        // neither an old tile nor one left in the other layer can make up the number.
        Assert.Equal(WindowTiles, Renderer.tileCache.Values.Count(t => t != null && t.activeInHierarchy && t.transform.parent == Tiles && KeyOf(t.transform).StartsWith("16_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_drag_moves_the_layer_and_the_marker_and_recentring_brings_both_back()
    {
        Open();
        var marker = (RectTransform)ui.Find("UserMarker").transform;
        var before = marker.anchoredPosition;
        ui.Drag("MapContainer", new Vector2(100f, -50f));
        var moved = Tiles.anchoredPosition;
        // Only the direction and a minimum distance are checked here; the exact shift is read from
        // the layer and used for the marker below.
        Assert.True(moved.X > 10f && moved.Y < -5f, moved.ToString());
        ui.Frame();
        // The marker adds the layer's shift to its own place, and does so on a frame: with a shift
        // of (100, -50) it would go from (60, 60) to (160, 10).
        Assert.Equal(before + moved, marker.anchoredPosition);
        // A drag moves only the layer: no new centre, no new tiles.
        Assert.Equal(new Vector2Int(26978, 12416), Renderer.centerTile);
        ui.Tap("RecenterButton");
        // The layer is back as soon as the tap returns; the marker needs the frame that follows.
        Assert.Equal(Vector2.Zero, Tiles.anchoredPosition);
        ui.Frame();
        Assert.Equal(before, marker.anchoredPosition);
        Assert.True(world.Logged("[MapInteraction] 已回到当前位置"));
    }

    [Fact]
    public void Five_source_switches_step_through_every_source_back_to_the_first()
    {
        Open();
        var names = new List<string>();
        foreach (var _ in Enumerable.Range(0, 5))
        {
            ui.Tap("SwitchMapButton");
            names.Add(ui.TextOf("StatusText")!);
            // An exact count, unlike the lower bound in Open, also shows that textures of earlier
            // sources do not pile up in the cache.
            Assert.True(Until(() => Renderer.textureCache.Count == WindowTiles && Renderer.downloadingCount == 0));
        }
        Assert.Equal(new[] { "高德路网（英文）", "高德卫星图", "高德卫星图+路网", "OpenStreetMap", "高德路网（推荐）" }.Select(n => "切换地图源: " + n), names);
        var manager = ui.Get<LBSMapManager>("LBSMapSystem");
        // The index wraps: 0, 1, 2, 3, 4 and back to 0 after the fifth tap.
        Assert.Equal(0, manager.currentMapSourceIndex);
        Assert.Equal(manager.mapSources[0].urlTemplate, Renderer.tileUrlTemplate);
        // Every switch drew its own source's tiles (the renderer's downloads carry the browser's User-Agent).
        var drawn = TileRequests().Where(q => q.Header("User-Agent") == TileFetch.BrowserUserAgent).ToList();
        // Each filter picks out one source by a trait of its requests, here the .png path and
        // below the lang=en query. A total above one window would mean tiles fetched twice.
        Assert.Equal(WindowTiles, drawn.Count(q => q.Path.EndsWith(".png", StringComparison.Ordinal)));
        Assert.Equal(WindowTiles, drawn.Count(q => q.Query.TryGetValue("lang", out var l) && l == "en"));
    }

    [Fact]
    public void Building_again_reuses_every_part()
    {
        Open();
        var setup = ui.Get<LBSQuickSetup>("LBSMapSystem");
        var canvas = ui.Get<LBSMapManager>("LBSMapSystem").mapCanvas;
        setup.SetupLBSMap();
        ui.Frame();
        Assert.Same(canvas, ui.Get<LBSMapManager>("LBSMapSystem").mapCanvas);
        // Single fails on none as well as on two, so these checks catch a part that was lost and
        // one that was doubled.
        Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name == "Canvas");
        Assert.Single(EngineObject.FindObjectsOfType<LBSMapManager>());
        Assert.Single(EngineObject.FindObjectsOfType<GPSLocationService>());
        Assert.Single(EngineObject.FindObjectsOfType<TileMapRenderer>());
        Assert.Single(EngineObject.FindObjectsOfType<TilePreloadManager>());
        Assert.Single(EngineObject.FindObjectsOfType<EaserSmoothZoom>());
        Assert.Single(EngineObject.FindObjectsOfType<MapInteractionController>());
        // One device marker; the sample people wear markers of their own.
        Assert.Single(EngineObject.FindObjectsOfType<UserLocationMarker>(), m => !m.name.StartsWith("User_", StringComparison.Ordinal));
        // The panel's controls are not reused: the second setup adds another set, so the level
        // label is there twice and the last Buttons group is the new one.
        Assert.Equal(2, Children(ui.Find("UIPanel").transform).Count(t => t.name == "ZoomLevelText"));
        // The new buttons work once per tap, as the first ones do.
        ui.Tap(Children(ui.Find("UIPanel").transform).Last(t => t.name == "Buttons").Find("ZoomInButton")!.gameObject);
        // From level 15 one tap must ask for 16; a handler attached twice would go further.
        Assert.Equal(16, ui.Get<EaserSmoothZoom>("MapContainer").targetZoomLevel);
    }

    [Fact]
    public void Escape_and_the_back_button_lead_home_through_the_loading_scene()
    {
        Open();
        ui.PressKey(KeyCode.Escape);
        ui.Frame(3);
        // The loading scene is the active one at this point, and home is only its target.
        Assert.Equal(LoadSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(HomeSceneBuilder.SceneName, LoadManager.Instance.GetTargetSceneName());
    }

    [Theory]
    [InlineData(true, "GPS定位成功")]
    [InlineData(false, "GPS错误: 定位权限被拒绝")]
    public void A_visit_that_asks_for_the_permission_waits_for_the_answer_and_shows_the_map_when_allowed(bool allow, string status)
    {
        // Replaces the permissions from the base constructor with ones that leave the question
        // open until a button is tapped.
        PermissionService.Current = DesktopPermissions.Asking();
        ui.host.Boot(TileMapSceneBuilder.SceneName, typeof(GameManager).Assembly);
        ui.Advance(5f);
        // However long the dialog stays open, the start counts nothing as refused yet.
        Assert.True(PermissionService.IsAsking);
        Assert.Equal("正在初始化GPS...", ui.TextOf("StatusText"));
        Assert.False(world.Logged("[GPS] 定位权限未授予，请在设置中允许定位"));

        ui.Tap(allow ? DesktopPermissionPrompt.AllowButtonName : DesktopPermissionPrompt.DenyButtonName);
        // When allowed, the tiles themselves are the sign to wait for. When refused there is
        // nothing to wait for, so time simply runs on to give a wrong tile or status the chance to
        // appear.
        if (allow) Assert.True(Until(() => Renderer.textureCache.Count >= WindowTiles), "tiles: " + Renderer.textureCache.Count);
        else ui.Advance(3f);
        Assert.Equal(status, ui.TextOf("StatusText"));
        Assert.Equal(allow, Renderer.tileCache.Count > 0);
    }

    [Fact]
    public void A_failed_permission_shows_its_error_in_the_status_line_until_the_scene_starts_again()
    {
        permissions.answers[Permission.FineLocation] = PermissionAnswer.Denied;
        permissions.answers[Permission.CoarseLocation] = PermissionAnswer.Denied;
        ui.host.Boot(TileMapSceneBuilder.SceneName, typeof(GameManager).Assembly);
        ui.Frame(3);
        Assert.Equal("GPS错误: 定位权限未授予，请在设置中允许定位", ui.TextOf("StatusText"));
        Assert.Empty(Renderer.tileCache);
        // Granted afterwards, the service stays down until the scene starts it again.
        permissions.answers.Clear();
        // With the table emptied the permissions count as granted again, and three seconds pass to
        // show that the service does not retry by itself.
        ui.Advance(3f);
        Assert.Equal("GPS错误: 定位权限未授予，请在设置中允许定位", ui.TextOf("StatusText"));
        Assert.Empty(Renderer.tileCache);
        ui.host.Boot(TileMapSceneBuilder.SceneName, typeof(GameManager).Assembly);
        Assert.True(Until(() => Renderer.textureCache.Count >= WindowTiles));
        Assert.Equal("GPS定位成功", ui.TextOf("StatusText"));
    }
}
