/*
 * Checks the map's markers and the scene's upkeep helpers, mostly on small hand-built hierarchies
 * instead of the full scene. People builds a map with a location service, a renderer and both
 * marker examples, and the marker tests compare positions in its tile container with offsets
 * worked out from the tile formulas. The builder and cleaner tests set up just the objects they
 * need, while the fixer test boots the real scene and then spoils one setting at a time.
 * Components do their work on being added or on the frames after, so objects and fields must be in
 * place first.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>The position marker, the example markers of people and places, and the scene's fixer and cleaner.</summary>
public class TileMarkerTests : TileMapTestWorld, IClassFixture<BackendFixture>
{
    public TileMarkerTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void The_circle_sprite_is_opaque_inside_and_fades_over_two_pixels_at_its_edge()
    {
        var tex = (Texture2D)UserLocationMarker.CreateCircleSprite(64).texture!;
        Assert.Equal(1f, tex.GetPixel(32, 32).a, 2);
        Assert.Equal(1f, tex.GetPixel(63, 32).a, 2);
        // Distances run from (32, 32) with a radius of 32: x = 63 is 31 away and still opaque, x =
        // 0 is 32 away and half faded, and the corner at about 45 is clear.
        Assert.Equal(0.5f, tex.GetPixel(0, 32).a, 1);
        Assert.Equal(0f, tex.GetPixel(0, 0).a, 2);
    }

    [Fact]
    public void A_marker_with_its_parts_binds_them_and_one_without_makes_them_circle_first()
    {
        var canvas = UiDriver.CreateCanvas();
        var bound = UiDriver.CreateRect("Bound", canvas.transform, new Vector2(100, 100));
        // The parts are made in the reverse of the marker's own order, so binding has to go by
        // name and not by position.
        foreach (var name in new[] { "Avatar", "LocationIndicator", "AccuracyCircle" })
            UiDriver.CreateRect(name, bound, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        var m1 = bound.gameObject.AddComponent<UserLocationMarker>();
        // Still three children: the marker took the parts it found and made no second set.
        Assert.Equal(3, bound.childCount);
        Assert.Same(bound.Find("Avatar")!.GetComponent<Image>(), m1.avatarImage);
        Assert.True(m1.avatarImage!.preserveAspect);
        var bare = UiDriver.CreateRect("Bare", canvas.transform, new Vector2(100, 100));
        var m2 = bare.gameObject.AddComponent<UserLocationMarker>();
        // The circle is the first child and so is drawn beneath the other two.
        Assert.Equal(new[] { "AccuracyCircle", "LocationIndicator", "Avatar" }, Enumerable.Range(0, 3).Select(i => bare.GetChild(i).name));
        Assert.NotNull(m2.avatarImage!.GetComponent<Mask>());
    }

    /// <summary>
    /// With running true the service already has a fix when the examples start; with false it is
    /// only created, and whatever it does happens in the frames at the end. The renderer's
    /// container and service are assigned before those frames, because the examples place their
    /// markers with them.
    /// </summary>
    MultiUserExample People(bool running = true)
    {
        var gps = running ? StartedService() : new GameObject("GPSService").AddComponent<GPSLocationService>();
        var canvas = UiDriver.CreateCanvas();
        var map = UiDriver.CreateRect("MapContainer", canvas.transform, new Vector2(750, 1624));
        var tiles = UiDriver.CreateRect("TileContainer", map, Vector2.Zero);
        var renderer = map.gameObject.AddComponent<TileMapRenderer>();
        renderer.tileContainer = tiles;
        renderer.gpsService = gps;
        renderer.visibleTileRadius = -1;
        var people = new GameObject("People").AddComponent<MultiUserExample>();
        map.gameObject.AddComponent<POIMarkerExample>();
        ui.Frame(2);
        return people;
    }

    [Fact]
    public void Sample_people_keep_their_own_positions_and_a_repeated_id_moves_its_marker()
    {
        var people = People();
        Assert.Equal(4, people.userMarkers.Count);
        var zhang = (RectTransform)people.userMarkers["user001"].transform;
        Assert.Equal("TileContainer", zhang.parent!.name);
        // The expected place is worked out from the coordinates by Offset, not read from the
        // marker, so a marker left at the origin would fail.
        var expected = Offset(39.908, 116.3973);
        Assert.Equal(expected.X, zhang.anchoredPosition.X, 1);
        Assert.Equal(expected.Y, zhang.anchoredPosition.Y, 1);
        // A drag of the layer carries the markers inside it once: their place in it stays.
        ((RectTransform)zhang.parent).anchoredPosition = new Vector2(100f, -50f);
        ui.Frame();
        Assert.Equal(expected.X, zhang.anchoredPosition.X, 1);
        Assert.Equal(expected.Y, zhang.anchoredPosition.Y, 1);
        // A new fix of the device does not carry the others with it.
        var gps = EngineObject.FindObjectOfType<GPSLocationService>()!;
        // The record is copied with a new latitude and a later timestamp, so the service sees a
        // fresh reading and not the old one again.
        device.fix = device.fix with { latitude = 39.95f, timestamp = 1_700_000_010 };
        ui.Advance(1.2f);
        // Confirms that the service took the new fix; without this the next check could pass
        // merely because nothing had moved yet.
        Assert.Equal(39.95, gps.Latitude, 2);
        var zhangMarker = zhang.GetComponent<UserLocationMarker>()!;
        Assert.Equal((39.908, 116.3973), (Math.Round(zhangMarker.userLatitude, 6), Math.Round(zhangMarker.userLongitude, 6)));
        Assert.Equal("张三", zhang.Find("NameLabel")!.GetComponent<RichText>()!.text);
        // A known id keeps its marker object and its first name, and takes over only the new
        // coordinates.
        people.AddUser("user001", "别名", 39.9090, 116.3990);
        Assert.Same(zhang, people.userMarkers["user001"].transform);
        Assert.Equal("张三", zhang.Find("NameLabel")!.GetComponent<RichText>()!.text);
        Assert.Equal(39.909, zhang.GetComponent<UserLocationMarker>()!.userLatitude, 6);
        // An unknown id gives -1, which cannot be mistaken for a distance.
        Assert.Equal(-1, people.CalculateDistance("user001", "nobody"));
        Assert.Equal(TileMapCoordinate.CalculateDistance(39.909, 116.399, 39.907, 116.398), people.CalculateDistance("user001", "user002"));
        // The search uses the moved position of user001. Even user002, 0.001 degrees of latitude
        // north of the search point and about 119 m away, falls outside the radius.
        Assert.Equal(new[] { "user004" }, people.GetNearbyUsers(39.906, 116.3975, 0.05));
    }

    /// <summary>Where a position sits from the centre of the device's tile at zoom 15, y up.</summary>
    static Vector2 Offset(double lat, double lon)
    {
        // The centre goes through float like the device's own report, so both sides start from the
        // same tile.
        var c = TileMapCoordinate.LatLonToTile((float)Lat, (float)Lon, 15);
        var t = TileMapCoordinate.LatLonToTile(lat, lon, 15);
        var p = TileMapCoordinate.LatLonToPixelInTile(lat, lon, 15);
        // Whole tiles count 256 pixels each, 128 shifts the origin to the tile's middle, and the
        // minus turns downward tile pixels into upward UI units. For 39.908, 116.3973 the tile is
        // the device's own and the pixel about (189.7, 52.7), which gives roughly (61.7, 75.3).
        return new Vector2((t.x - c.x) * 256f + p.X - 128f, -((t.y - c.y) * 256f + p.Y - 128f));
    }

    [Fact]
    public void Places_sit_at_their_offset_from_the_device_tile_and_report_a_tap()
    {
        People();
        var poi = EngineObject.FindObjectOfType<POIMarkerExample>()!;
        // A place in the device's tile at pixel (200, 30): (72, 98) from the tile's middle.
        double n = Math.Pow(2, 15);
        // The tile formula run backwards, from tile plus pixel fraction to degrees: 26978.78125 /
        // 32768 * 360 - 180 is about 116.3977. The divisor has to be 256.0, as 200 / 256 in whole
        // numbers is 0.
        double lon = (26978 + 200 / 256.0) / n * 360 - 180;
        // The inverse Mercator projection: tile y counts from the north edge, so 1 - 2y/n runs
        // from 1 at the top to -1 at the bottom before sinh and atan turn it into a latitude.
        double lat = Math.Atan(Math.Sinh(Math.PI * (1 - 2 * (12416 + 30 / 256.0) / n))) * 180 / Math.PI;
        poi.AddPOI("here", "这里", POIType.Shop, lat, lon);
        var here = (RectTransform)poi.poiMarkers["here"].transform;
        Assert.Equal(72f, here.anchoredPosition.X, 0);
        Assert.Equal(98f, here.anchoredPosition.Y, 0);
        Assert.Equal(POIMarkerExample.TintOf(POIType.Shop), here.Find("Icon")!.GetComponent<Image>()!.color);
        // Unlike AddUser, a repeated id is refused here: the call is logged and its name, type and
        // position are dropped.
        poi.AddPOI("here", "又一个", POIType.Park, 0, 0);
        Assert.True(world.Logged("[POI] POI here 已存在"));
        // The name plate below the pin takes the tap and the button on the marker reports it.
        ui.Tap(here.Find("Label")!.gameObject);
        // The log still carries the first name, which also shows that the refused duplicate
        // changed nothing.
        Assert.True(world.Logged("[POI] 点击了POI: 这里 (ID: here)"));
    }

    [Fact]
    public void Places_added_before_a_fix_stay_at_the_origin()
    {
        permissions.answers[Nubero.Platform.Permissions.Permission.FineLocation] = Nubero.Platform.Permissions.PermissionAnswer.Denied;
        permissions.answers[Nubero.Platform.Permissions.Permission.CoarseLocation] = Nubero.Platform.Permissions.PermissionAnswer.Denied;
        // StartedService asserts that the service runs, which it cannot do with both permissions
        // denied, so the plain service is used.
        People(running: false);
        var poi = EngineObject.FindObjectOfType<POIMarkerExample>()!;
        // Without a fix there is no device tile to measure from, so the markers keep the zero
        // offset.
        Assert.All(poi.poiMarkers.Values, m => Assert.Equal(Vector2.Zero, ((RectTransform)m.transform).anchoredPosition));
    }

    /// <summary>
    /// The asked index is clamped to 0..3: 7 becomes 3, -1 becomes 0, and 1 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_builder_starts_on_its_default_source_within_the_first_four_under_an_existing_canvas(int asked, int used)
    {
        var canvas = UiDriver.CreateCanvas("SceneCanvas");
        var go = UiDriver.CreateRect("LBSMapSystem", canvas.transform, new Vector2(750, 1624)).gameObject;
        // A panel already there is kept, and gets the dark band it lacks.
        var panel = UiDriver.CreateRect("UIPanel", go.transform, Vector2.Zero);
        // On an active object the component would wake inside AddComponent, before
        // defaultMapSource is assigned; keeping the object inactive delays that until the value is
        // set.
        go.SetActive(false);
        go.AddComponent<LBSQuickSetup>().defaultMapSource = asked;
        go.SetActive(true);
        ui.Frame();
        Assert.Equal(new Color(0f, 0f, 0f, 0.7f), panel.GetComponent<Image>()!.color);
        var manager = go.GetComponent<LBSMapManager>()!;
        Assert.Null(manager.mapCanvas); // the builder leaves the manager's canvas to the scene
        Assert.Same(canvas.transform, go.transform.parent);
        Assert.Equal(used, manager.currentMapSourceIndex);
        // The index and the address are checked together, since the renderer must draw from the
        // very source the manager names.
        Assert.Equal(manager.mapSources[used].urlTemplate, manager.mapRenderer!.tileUrlTemplate);
    }

    // ---- Fixer and cleaner ----

    [Fact]
    public void The_scene_s_fixer_repairs_the_built_layout_and_moves_plain_http_tiles_to_https_except_on_this_machine()
    {
        ui.host.Boot(TileMapSceneBuilder.SceneName, typeof(GameManager).Assembly);
        ui.Frame();
        // The builder leaves the tile container 0 x 0: the scene's own fixer counts it and makes it 1024 x 1024.
        var fixer = ui.Get<LBSSceneFixer>("LBSMapSystem");
        Assert.Equal(1024f, ((RectTransform)ui.Find("TileContainer").transform).sizeDelta.X);
        Assert.True(world.Logged("<color=#00FF00>  ✓ 尺寸 → 1024x1024</color>"));
        // Each tag is the colour's channels rounded: yellow's 235/255 is EB, grey's 0.5 rounds up to 80.
        Assert.True(world.Logged("<color=#FFEB04>开始检查与修复 LBS 场景...</color>"));
        Assert.True(world.Logged("<color=#808080>[查找] 找到 TileMapRenderer</color>"));
        Assert.True(world.Logged("<color=#00FFFF>\n[UserMarker] 检查 UserMarker 配置...</color>"));

        var renderer = EngineObject.FindObjectOfType<TileMapRenderer>()!;
        // A tile stand-in on this machine answers plain http only: its address stays.
        Assert.StartsWith("http://127.0.0.1:", renderer.tileUrlTemplate);
        renderer.tileUrlTemplate = "http://localhost:5080/tiles/{z}";
        fixer.FixScene();
        // The count starts anew with each run: the repairs made at boot no longer show, and a
        // localhost address is no issue.
        Assert.Equal(("http://localhost:5080/tiles/{z}", 0), (renderer.tileUrlTemplate, fixer.issueCount));
        Assert.True(world.Logged("✅ 检查完成！未发现问题。"));

        renderer.tileUrlTemplate = "http://a.example/http://b/{z}";
        fixer.FixScene();
        Assert.Equal("https://a.example/https://b/{z}", renderer.tileUrlTemplate);
        Assert.Equal((1, 1), (fixer.issueCount, fixer.fixedCount));
        Assert.True(world.Logged("<color=#00FF00>✅ 修复完成！共发现 1 个问题，已修复 1 个。</color>"));

        // Any difference from the panel's height and the scaler's match is a difference.
        var panel = (RectTransform)ui.Find("UIPanel").transform;
        // 200.00002f is the next float above 200, so a comparison with any tolerance would miss
        // it. The scaler's 0.500001 below serves the same end, and together they make the two
        // issues.
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, 200.00002f);
        EngineObject.FindObjectOfType<CanvasScaler>()!.matchWidthOrHeight = 0.500001f;
        fixer.FixScene();
        Assert.Equal((2, 200f), (fixer.issueCount, panel.sizeDelta.Y));

        fixer.verboseLogging = false;
        int lines = world.logs.Count;
        renderer.tileUrlTemplate = "http://a.example/{z}";
        fixer.FixScene();
        Assert.Equal((1, 1), (fixer.issueCount, fixer.fixedCount));
        // No line was added although an issue was found and repaired: verboseLogging silences the
        // report, not the work.
        Assert.Equal(lines, world.logs.Count);
    }

    [Fact]
    public void The_cleaner_removes_stray_tiles_at_the_scene_root_only()
    {
        var canvas = UiDriver.CreateCanvas();
        var inside = UiDriver.CreateRect("TileContainer", canvas.transform, Vector2.Zero);
        var kept = new GameObject("MyTilePrefab");
        // This one has a tile's name but sits under the canvas, so the name alone must not get it
        // removed.
        kept.transform.SetParent(inside, false);
        var stray = new GameObject("TilePrefab(Clone)");
        var unit = new GameObject("TileUnit_1_2");
        var cleaner = new GameObject("Cleaner").AddComponent<TileMatrixCleaner>();
        // Nothing calls the cleaner directly; the time lets its own run take place.
        ui.Advance(1.1f);
        // An engine object converts to false once destroyed, even though the variable still holds
        // a reference.
        Assert.False(stray);
        Assert.False(unit);
        Assert.True(kept);
        // The cleaner is itself a root object, so lying at the root is not enough for removal
        // either; the name has to match too.
        Assert.True(cleaner);
        Assert.True(world.Logged("[TileMatrixCleaner] 本次清理完成，共清理 2 个误放置对象"));
    }
}
