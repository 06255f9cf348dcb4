/*
 * Runs AMapWebApiClient, and the developer map and panel built on the same web API, against a
 * loopback backend that records the requests it receives. Config points a client at that backend,
 * and Run starts a call as a coroutine and waits for its callback. Tests then compare both the
 * parsed answer and the recorded request. Parsing and address building are also checked without
 * any traffic. The last test boots a whole scene and has to change the shared configuration, which
 * it restores at the end.
 */
using System.Collections;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.LocalBackend.Routes;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The mapping web API client over loopback against the stand-in's "/v3" routes, and its developer views.</summary>
public class MapWebApiTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public MapWebApiTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Creates a new settings object on each call, so changes stay within one test. Null selects
    /// the backend's address, but a blank text is passed on as it is, which the endpoint test
    /// needs.
    /// </summary>
    AMapWebApiConfig Config(string? baseUrl = null, int timeout = 10)
    {
        var c = ScriptableObject.CreateInstance<AMapWebApiConfig>();
        c.apiKey = MapWebApiRoutes.DefaultKey;
        c.baseUrl = baseUrl ?? backend.BaseUrl;
        c.timeoutSeconds = timeout;
        return c;
    }

    /// <summary>
    /// The client reports through a callback, not a return value. The lambda stores that answer in
    /// result, and Until waits for it, so a call that drops its callback fails here instead of
    /// giving a null result to the test.
    /// </summary>
    AMapApiResult<T> Run<T>(Func<Action<AMapApiResult<T>>, IEnumerator> call) where T : class
    {
        AMapApiResult<T>? result = null;
        var runner = new GameObject("runner").AddComponent<CoroutineRunner>();
        runner.StartCoroutine(call(r => result = r));
        Assert.True(Until(() => result != null));
        return result!;
    }

    [Fact]
    public void The_four_calls_reach_the_stand_in_with_their_queries_in_order_and_parse_its_answers()
    {
        // The two extra slashes must vanish: the recorded paths below begin with a single one.
        var client = new AMapWebApiClient(Config(backend.BaseUrl + "//"));
        var regeo = Run<AMapRegeoResult>(cb => client.ReverseGeocode(MapWebApiRoutes.DefaultKey, "116.397230,39.907500", cb));
        Assert.True(regeo.Success, regeo.Error);
        // The city is an empty text for this address, because the province already names Beijing.
        // The panel test further down shows the same gap in its region line.
        Assert.Equal(("北京市东城区东华门街道", "北京市", "", "东城区"), (regeo.Data!.FormattedAddress, regeo.Data.Province, regeo.Data.City, regeo.Data.District));
        // A radius of 0 is passed on purpose; the recorded request carries radius=1, so the client
        // raises it to the minimum.
        var around = Run<AMapPoiSearchResult>(cb => client.SearchPoiAround(MapWebApiRoutes.DefaultKey, "116.403700,39.910100", "咖啡", 0, cb));
        Assert.True(around.Success, around.Error);
        Assert.Equal(around.Data!.Pois.Count, around.Data.Count);
        Assert.All(around.Data.Pois, p => Assert.Matches(@"^\d+$", p.Distance));
        var text = Run<AMapPoiSearchResult>(cb => client.SearchPoiByKeyword(MapWebApiRoutes.DefaultKey, "老槐树", "北京", cb));
        // A keyword search has no centre to measure from, and its missing distance reads as an
        // empty text.
        Assert.Equal("", Assert.Single(text.Data!.Pois).Distance);
        var walk = Run<AMapWalkingRouteResult>(cb => client.GetWalkingRoute(MapWebApiRoutes.DefaultKey, "116.4037,39.9101", "116.4057,39.9121", cb));
        Assert.True(walk.Data!.DistanceMeters > 0 && walk.Data.DurationSeconds > 0);

        // Filtering by path keeps other recorded traffic from shifting the indexes. The order of
        // the calls above decides which entry each assertion reads.
        var paths = backend.Requests.Where(r => r.Path.StartsWith("/v3/", StringComparison.Ordinal)).Select(r => r.Path + r.QueryString).ToArray();
        // The comparison is on the raw query, so parameter order and encoding count too: the comma
        // in a location must be sent as %2C.
        Assert.Equal("/v3/geocode/regeo?key=local-demo-key&output=json&location=116.397230%2C39.907500&extensions=base", paths[0]);
        Assert.Equal("/v3/place/around?key=local-demo-key&output=json&location=116.403700%2C39.910100&keywords=%E5%92%96%E5%95%A1&radius=1&offset=10&page=1&extensions=base", paths[1]);
        Assert.StartsWith("/v3/place/text?key=local-demo-key&output=json&keywords=", paths[2]);
        Assert.EndsWith("&city=%E5%8C%97%E4%BA%AC&offset=10&page=1&extensions=base", paths[2]);
        Assert.Equal("/v3/direction/walking?key=local-demo-key&output=json&origin=116.4037%2C39.9101&destination=116.4057%2C39.9121", paths[3]);
    }

    [Fact]
    public void Failures_arrive_through_the_callback_with_the_reason_and_the_body()
    {
        var client = new AMapWebApiClient(Config());
        var wrongKey = Run<AMapRegeoResult>(cb => client.ReverseGeocode("not-the-key", "116.4,39.9", cb));
        // A refusal inside a valid answer is reported as the info text followed by its code in
        // brackets.
        Assert.Equal((false, "INVALID_USER_KEY (10001)"), (wrongKey.Success, wrongKey.Error));
        Assert.Contains("INVALID_USER_KEY", wrongKey.RawJson);

        // Two replies are queued for one route: the next call gets the 500 with a JSON body, the
        // one after it a page that is not JSON.
        backend.On("GET", "/v3/geocode/regeo", BackendReply.Json("{\"status\":\"0\",\"info\":\"ENGINE_ERROR\"}", 500), BackendReply.Text("<html>bad gateway</html>"));
        var http = Run<AMapRegeoResult>(cb => client.ReverseGeocode(MapWebApiRoutes.DefaultKey, "116.4,39.9", cb));
        Assert.False(http.Success);
        // For an HTTP failure the error does not repeat the body's info text; whoever needs it
        // must look in RawJson.
        Assert.DoesNotContain("ENGINE_ERROR", http.Error);
        Assert.Contains("ENGINE_ERROR", http.RawJson);
        var html = Run<AMapRegeoResult>(cb => client.ReverseGeocode(MapWebApiRoutes.DefaultKey, "116.4,39.9", cb));
        // Only the prefix is fixed, since the rest is the parser's own message.
        Assert.StartsWith("解析高德响应失败: ", html.Error);
        Assert.Equal("<html>bad gateway</html>", html.RawJson);

        // Nothing is sent without a key or a configuration; the answer comes at once.
        int sent = backend.Requests.Count;
        AMapApiResult<AMapWalkingRouteResult>? blank = null, unbound = null;
        var runner = new GameObject("same-frame").AddComponent<CoroutineRunner>();
        runner.StartCoroutine(client.GetWalkingRoute("  ", "1,2", "3,4", r => blank = r));
        runner.StartCoroutine(new AMapWebApiClient(null).GetWalkingRoute("k", "1,2", "3,4", r => unbound = r));
        // There is no Until here: both callbacks must have run by the time StartCoroutine returns,
        // or these reads would meet null.
        Assert.Equal(("请先填写高德 Web 服务 Key", ""), (blank!.Error, blank.RawJson));
        Assert.Equal("AMapWebApiConfig 未绑定", unbound!.Error);
        Assert.Equal(sent, backend.Requests.Count);
    }

    /// <summary>
    /// A missing status counts as success, and a count that is no number or a pois value that is no
    /// list gives zero places. An empty infocode leaves the error without brackets.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"1\"}", true, "", 0)]
    [InlineData("{\"status\":\"1\",\"count\":\"x\",\"pois\":{}}", true, "", 0)]
    [InlineData("{\"count\":\"2\",\"pois\":[{\"id\":1,\"name\":\"A\",\"address\":[],\"location\":\"1,2\"},{\"name\":\"B\"}]}", true, "", 2)]
    [InlineData("{\"status\":\"0\",\"info\":\"DAILY_QUERY_OVER_LIMIT\",\"infocode\":\"\"}", false, "DAILY_QUERY_OVER_LIMIT", 0)]
    public void Place_answers_parse_with_empty_texts_for_what_is_missing(string body, bool ok, string error, int places)
    {
        var r = AMapWebApiClient.ParsePoiSearch(body);
        Assert.Equal((ok, error, places), (r.Success, r.Error, r.Data?.Pois.Count ?? 0));
        // The numeric id 1 becomes the text "1", the empty array given as an address becomes an
        // empty text, and so does the second place's absent distance.
        if (places > 0) Assert.Equal(("1", "A", "", "1,2", ""), (r.Data!.Pois[0].Id, r.Data.Pois[0].Name, r.Data.Pois[0].Address, r.Data.Pois[0].Location, r.Data.Pois[1].Distance));
        var regeo = AMapWebApiClient.ParseRegeo("{\"status\":\"1\"}");
        Assert.True(regeo.Success);
        Assert.Equal("", regeo.Data!.FormattedAddress + regeo.Data.City + regeo.Data.Township);
    }

    [Fact]
    public void The_endpoint_loses_its_trailing_slashes_and_a_blank_one_is_the_public_origin()
    {
        var q = new (string, string?)[] { ("key", "a b"), ("city", "北京"), ("x", null), ("k", "~*-._!'()") };
        // This is form encoding, not plain URI escaping: a space becomes a plus, and the tilde,
        // exclamation mark, apostrophe and brackets are escaped while the star stays. A null value
        // keeps its name with nothing after the equals sign.
        Assert.Equal("http://h/v3/p?key=a+b&city=%E5%8C%97%E4%BA%AC&x=&k=%7E*-._%21%27%28%29", AMapWebApiClient.BuildUrl(Config("http://h///"), "/v3/p", q));
        Assert.StartsWith(AMapWebApiConfig.DefaultBaseUrl + "/v3/p?", AMapWebApiClient.BuildUrl(Config(" "), "/v3/p", q));
        // Having no configuration object at all falls back to the same origin as a blank address.
        Assert.StartsWith(AMapWebApiConfig.DefaultBaseUrl + "/v3/p?", AMapWebApiClient.BuildUrl(null, "/v3/p", q));
    }

    /// <summary>
    /// The object is inactive while the component is added, so configure can set its fields before
    /// activation starts the component.
    /// </summary>
    static AMapTileMapTestBootstrap StaticMapView(Action<AMapTileMapTestBootstrap>? configure = null)
    {
        var go = new GameObject("StaticMap");
        go.SetActive(false);
        var view = go.AddComponent<AMapTileMapTestBootstrap>();
        configure?.Invoke(view);
        go.SetActive(true);
        return view;
    }

    [Fact]
    public void The_static_map_address_clamps_its_values_and_carries_at_most_ten_valid_markers()
    {
        // All three markers are dropped: longitude 200 and latitude 100 are out of range, and
        // "1,2,3" has one part too many. With none left, the markers parameter is missing
        // altogether.
        var view = StaticMapView();
        Assert.Equal(AMapWebApiConfig.DefaultBaseUrl + "/v3/staticmap?key=k&location=116.4%2C39.9&zoom=16&size=1024*720&scale=2&traffic=0",
            view.BuildStaticMapUrl("k", "116.4,39.9", "200,10\n1,2,3\n116.4,100"));
        // Each setting is out of range: width 2000 falls to 1024, height 0 rises to 1, zoom 20
        // falls to 17 and scale 0 rises to 1. The blank colour gives way to the default red.
        view.imageSize = new Vector2Int(2000, 0);
        view.zoomLevel = 20;
        view.scale = 0;
        view.showTraffic = true;
        view.markerColor = " ";
        // Eleven valid places joined by bars, then a bad one after a semicolon. The first ten go
        // out in their given order, joined by semicolons, and the eleventh is cut.
        string eleven = string.Join("|", Enumerable.Range(1, 11).Select(i => "116." + i + ",39.9")) + ";bad";
        Assert.EndsWith("&zoom=17&size=1024*1&scale=1&traffic=1&markers=mid%2C0xFF0000%2CA%3A" + Uri.EscapeDataString(string.Join(";", Enumerable.Range(1, 10).Select(i => "116." + i + ",39.9"))),
            view.BuildStaticMapUrl("k", "116.4,39.9", eleven));

        // A line is title, location and description, trimmed around each bar. A blank title and a
        // missing description get defaults, but a line with an unreadable location is dropped.
        var points = AMapTileMapTestBootstrap.ParseCheckInPoints("|116.1,39.9\nA|bad|x\n B | 116.2,39.8 | 近 ");
        Assert.Equal(new[] { ("打卡点", "点击进入打卡玩法"), ("B", "近") }, points.Select(p => (p.title, p.description)));
        // Numbering counts the places that are kept, so skipping "x" leaves no gap between 1 and
        // 2.
        Assert.Equal("打卡点1|116.1,39.9|点击进入打卡玩法\n打卡点2|1,2|点击进入打卡玩法", AMapTileMapTestBootstrap.ConvertLocationsToPointText(new[] { "116.1,39.9", "x", " 1,2 " }));

        // A blank key or location is reported in the status text at once, without waiting for a
        // frame.
        view.LoadMapWithCheckInPoints("   ", "116.4,39.9", "");
        Assert.Equal("AMap Web Service Key is empty.", view.StatusText);
        view.LoadMapWithCheckInPoints("k", " ", "");
        Assert.Equal("Location is empty. Expected: longitude,latitude.", view.StatusText);
    }

    [Fact]
    public void The_developer_scene_shows_the_stand_ins_picture_with_markers_a_drag_pans_it_and_the_panel_logs_the_answers()
    {
        // The build's settings are shared by every scene: point them at the stand-in for this story only.
        var config = AMapWebApiConfig.Load();
        // Keeps the shared key and address so that the finally block can put them back even when
        // an assertion fails; otherwise later scenes would still point at this backend.
        var (key, url) = (config.apiKey, config.baseUrl);
        config.apiKey = MapWebApiRoutes.DefaultKey;
        config.baseUrl = backend.BaseUrl;
        try
        {
            // Must come after the settings are changed, because the scene loads its map by itself
            // and no load is requested here.
            ui.host.Boot(AMapWebApiTestSceneBuilder.SceneName, typeof(GameManager).Assembly);
            var view = GameObject.FindObjectOfType<AMapTileMapTestBootstrap>()!;
            Assert.True(Until(() => view.mapImage!.texture != null && !view.IsLoading));
            Assert.False(view.statusText!.gameObject.activeSelf);
            var marker = view.markerContainer!.Find("CheckInMarker_天安门打卡点")!;
            // The first point is the map's centre, so its marker sits at zero. The second lies
            // further south, which is a negative Y because Y grows upwards.
            Assert.Equal(Vector2.Zero, ((RectTransform)marker).anchoredPosition);
            Assert.True(((RectTransform)view.markerContainer.Find("CheckInMarker_前门打卡点")!).anchoredPosition.Y < 0);
            var staticMap = backend.RequestsTo("GET", "/v3/staticmap");
            // Assert.Single also shows that starting the scene fetched the picture once, the base
            // for counting requests after the drags.
            Assert.Equal("mid,0xFF0000,A:116.397230,39.907500;116.397827,39.900767", Assert.Single(staticMap).Query["markers"]);

            view.ShowCheckInPopup(view.CurrentPoints[1]);
            Assert.Equal(("前门打卡点", "前门步行街附近\n116.397827,39.900767"), (view.popupTitle!.text, view.popupDescription!.text));
            view.HideCheckInPopup();

            // A drag shorter than the threshold does nothing; a longer one to the right moves the centre west.
            view.PanByScreenDelta(new Vector2(11f, 0f));
            Assert.Single(backend.RequestsTo("GET", "/v3/staticmap"));
            view.PanByScreenDelta(new Vector2(40f, 0f));
            // Waits for the second request and for loading to finish, since the centre is read
            // right afterwards.
            Assert.True(Until(() => backend.RequestsTo("GET", "/v3/staticmap").Count == 2 && !view.IsLoading));
            Assert.True(AMapTileMapTestBootstrap.TryParseLocation(view.CurrentCenterLocation, out double lng, out double lat));
            // Dragging the picture right brings land from the west into view, so longitude falls.
            // A purely sideways drag must leave the latitude alone, apart from the rounding to six
            // decimals.
            Assert.True(lng < 116.397230 && Math.Abs(lat - 39.9075) < 0.00001, view.CurrentCenterLocation);
            Assert.Matches(@"^\d+\.\d{6},\d+\.\d{6}$", view.CurrentCenterLocation);

            var panel = GameObject.FindObjectOfType<AMapWebApiTestPanel>()!;
            // The side panel keeps its own place on the right edge; an input's texts sit right under it.
            var side = (RectTransform)GameObject.Find("AMapWebApiPanel")!.transform;
            // Both anchors lie on the right edge, so the offsets give a width of 440 - 24 = 416
            // and a margin of 24, while the height follows the screen.
            Assert.Equal((new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-440f, 24f), new Vector2(-24f, -24f)),
                (side.anchorMin, side.anchorMax, side.offsetMin, side.offsetMax));
            var keyText = (RectTransform)side.Find("KeyInput/Text")!;
            Assert.Equal(side.Find("KeyInput"), keyText.parent);
            Assert.Equal((new Vector2(12f, 12f), new Vector2(-12f, -12f)), (keyText.offsetMin, keyText.offsetMax));
            Assert.Equal(side.Find("KeyInput"), side.Find("KeyInput/Placeholder")!.parent);
            // A radius that is not a number falls back to 1000, as the recorded query shows below.
            panel.radiusInput!.text = "far";
            ui.Tap("Regeo");
            ui.Tap("Around POI");
            // Both requests are started without waiting in between, so the condition asks for both
            // answers and does not depend on which arrives first.
            Assert.True(Until(() => panel.LogText.Contains("Around POI success.") && panel.LogText.Contains("Address: 北京市东城区东华门街道")));
            // The two spaces after the province are the empty city between its separators.
            Assert.Contains("Region: 北京市  东城区 东华门街道", panel.LogText);
            Assert.Equal("1000", backend.RequestsTo("GET", "/v3/place/around").Single().Query["radius"]);
            Assert.Matches(@"1\. .+ \| .+ \| \d+\.\d+,\d+\.\d+, distance \d+m", panel.LogText);
            // The log can be seen on screen, so the key must not appear in it, even though each
            // request carries it.
            Assert.DoesNotContain(MapWebApiRoutes.DefaultKey, panel.LogText);
        }
        finally { (config.apiKey, config.baseUrl) = (key, url); }
    }
}
