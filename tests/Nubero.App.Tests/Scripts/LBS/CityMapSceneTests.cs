/*
 * Drives the city map from the home screen with a page in the desktop web view, and checks the
 * traffic both ways: taps on the page become messages to the screen, and the screen calls page
 * functions such as `onKestrelLocation`. `BootSignedIn` comes first, then `OpenMap`, which waits
 * until places, people and the user's position have reached the page. `TapPage` takes page
 * coordinates. `Calls`, `NativeCalls` and `JournalMarkers` show what has run, so many tests
 * compare a count before and after a step. Permission answers outlive a test and must be put back.
 */
using Nubero.App.Tests.Support;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Platform.WebView;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The city map from the home screen: our page in the desktop web view, against the stand-in's places and people.</summary>
public class CityMapSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CityMapSceneTests(BackendFixture backend) : base(backend) { }

    const string NearbyPath = "/api/nearby/around";
    /// <summary>
    /// Looked up again on each use and found while its object is active; a test that hides the
    /// screen keeps its own reference.
    /// </summary>
    static AMapWebViewMapTest View => GameObject.FindObjectOfType<AMapWebViewMapTest>()!;
    /// <summary>
    /// The newest live web view, which may be another one after a release; tests that follow an old
    /// one hold it in a variable.
    /// </summary>
    static DesktopWebView Web => DesktopWebView.Live.Last();
    /// <summary>
    /// Counts the runs of one function in the current page; a new web view brings a page with its
    /// own record.
    /// </summary>
    static int Calls(string function) => Web.page.callsRun.Count(f => f == function);
    /// <summary>
    /// Counts calls to the native web view plugin, such as a page load, which the page itself
    /// cannot report.
    /// </summary>
    static int NativeCalls(string method) => NativeBridge.Calls.Count(c => c.ClassName == WebViewObject.PluginClass && c.Member == method);

    void OpenMap()
    {
        ui.Tap("CityMapButton");
        Assert.True(Until(() => DesktopWebView.Live.Count > 0 && Web.page.spots.Count == 8 && Web.page.friends.Count == 3 && Web.page.self != null));
        ui.Frame(3);
    }

    /// <summary>
    /// Page coordinates run down from the top and engine coordinates up from the bottom: in a
    /// window 1000 high, page y 300 is engine y 700.
    /// </summary>
    void TapPage(float x, float y) => ui.Tap(new Vector2(x, Screen.height - y));

    [Fact]
    public void The_map_shows_our_page_with_places_people_and_the_user_and_a_place_opens_its_sheet()
    {
        BootSignedIn();
        OpenMap();
        Assert.True(View.IsMapOpen && View.IsMapReady && View.IsMapVisible && Web.pageView.visible);
        // The home's backdrop and controls step aside so the page behind every canvas shows.
        Assert.False(ui.IsActive("Home"));
        Assert.False(ui.IsActive("AMapLoadingOverlay"));
        // The places are handed over once, although several loads end during the opening; the
        // reopening below makes it two.
        Assert.Equal(1, Calls("onKestrelCheckInPoints"));
        Assert.Equal(1, GameObject.FindObjectsOfType<CommonTipItem>(true).Count(t => t.tipText?.text == AMapWebViewMapTest.LoadingText));
        var me = Web.page.self!.Value;
        Assert.Equal(116.4037, me.lng, 3);
        Assert.Equal(39.9101, me.lat, 3);
        Assert.Contains(Web.page.spots, s => s.name == "钟声的秘密" && s.spotType == 2 && s.storyStatus == 1);

        // A tap on a place goes through the page ("trace-point:") to the sheet.
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 5)!.Value;
        // The tap takes the page's way, not the panel's: the page finds the place under the point
        // and reports it to the screen.
        TapPage(at.x, at.y);
        ui.Advance(0.4f);
        var sheet = View.spotDetailPanel!;
        Assert.True(sheet.IsShown);
        Assert.Equal("钟声的秘密", sheet.titleText!.text);
        Assert.Equal("景山前街 2 号", sheet.addressText!.text);
        Assert.Equal("互动点位", sheet.statusText!.text);
        // The number of metres and whether the place is near enough depend on the position, so the
        // pattern accepts both endings.
        Assert.Matches(@"^距你 \d+m · (可互动|走近后互动)$", sheet.distanceText!.text);
        Assert.False(string.IsNullOrEmpty(sheet.interactButtonText!.text));
        // The sheet's rectangle now belongs to the engine.
        Assert.Contains(";", Web.touchBlockingRects ?? "");

        // The bare map closes it ("map-tap:empty"); the page's 首页 leads home.
        TapPage(Web.pageView.width / 2, 300);
        // The sheet needs time to slide away before `IsShown` and the next tap on the page can be
        // relied on.
        ui.Advance(0.4f);
        Assert.False(sheet.IsShown);
        var home = Web.page.ScreenPointOfButton(Web.pageView, "home")!.Value;
        TapPage(home.x, home.y);
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        Assert.False(Web.pageView.visible);
        Assert.True(ui.IsActive("Home"));

        // Reopening a ready map loads nothing again and hands the data over once more.
        ui.Tap("CityMapButton");
        // The second handover is awaited before loads are counted, so a reload by the reopening
        // would be noticed.
        Assert.True(Until(() => Calls("onKestrelCheckInPoints") == 2));
        Assert.Equal(1, NativeCalls("LoadHTML"));
        Assert.True(Web.pageView.visible);
    }

    [Fact]
    public void The_back_key_is_not_the_maps_the_sheet_and_the_map_stay_until_the_maps_own_buttons_close_them()
    {
        BootSignedIn();
        OpenMap();
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 5)!.Value;
        TapPage(at.x, at.y);
        ui.Advance(0.4f);
        Assert.True(View.spotDetailPanel!.IsShown);
        ui.PressKey(KeyCode.Escape);
        // As long as closing by a tap takes; a sheet that had begun to close would be gone by now.
        ui.Advance(0.4f);
        Assert.True(View.spotDetailPanel.IsShown);
        Assert.True(View.IsMapOpen);
        Assert.True(Web.pageView.visible);

        var home = Web.page.ScreenPointOfButton(Web.pageView, "home")!.Value;
        TapPage(home.x, home.y);
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        // The map's loads may still be on their way: none may reach the next story.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Fact]
    public void Closing_while_the_page_loads_keeps_it_hidden_when_ready_and_reopening_shows_it_without_a_reload()
    {
        BootSignedIn();
        ui.Tap("CityMapButton");
        // Called on an open map, this closes it, as the next check shows; here it comes while the
        // page still loads.
        UIPanelManager.Instance.OpenAmapWebTestScene();
        Assert.False(View.IsMapOpen);
        ui.Advance(1f);
        // The page may have become ready in that second; being ready must not show a map that the
        // user has left.
        Assert.False(View.IsMapVisible);
        ui.Tap("CityMapButton");
        Assert.True(Until(() => View.IsMapReady && Web.page.self != null));
        ui.Frame(2);
        Assert.True(View.IsMapVisible);
        // The bound leaves room for one load from the first opening and one from the second; a
        // single web view has to serve both.
        Assert.True(NativeCalls("LoadHTML") <= 2);
        Assert.Single(DesktopWebView.Live);
        // Closing puts the page in front again; every opening sets the web view up once more, behind the engine.
        Assert.True(Web.renderBehind);
        // Closing and opening are called directly here, so `renderBehind` can be read right after
        // each without a frame in between.
        View.ReturnToHomeView();
        Assert.False(Web.renderBehind);
        View.Open();
        Assert.True(Web.renderBehind);
    }

    [Fact]
    public void Low_memory_keeps_an_open_map_and_releases_a_closed_one_even_with_its_overlay_hidden()
    {
        BootSignedIn();
        OpenMap();
        // Held in a variable because the screen is deactivated below, where a lookup would no
        // longer find it.
        var view = View;
        var first = Web;
        Nubero.Testing.Devices.AppNotices.LowMemory();
        Assert.False(first.isDestroyed);
        Assert.True(view.IsMapReady);

        view.ReturnToHomeView();
        // The hidden screen still has to hear the notice, so its listening must not depend on the
        // object being active.
        view.gameObject.SetActive(false);
        Nubero.Testing.Devices.AppNotices.LowMemory();
        // Releasing destroys the web view, drops the screen's reference and clears readiness; if
        // one were left, the next opening would take the map for loaded.
        Assert.True(first.isDestroyed);
        Assert.Null(view.WebView);
        Assert.False(view.IsMapReady);
    }

    /// <summary>
    /// The session file holds one JSON object to a line in the order of events. It is read afresh
    /// on each call, so the last marker is the newest.
    /// </summary>
    static List<string> JournalMarkers()
    {
        string path = Path.Combine(AndroidRuntimeDiagnostics.Instance!.directory, AndroidRuntimeDiagnostics.SessionFile);
        return File.ReadAllLines(path).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("marker").GetString()!).ToList();
    }

    /// <summary>
    /// Counts the recorded `map:enter` events; each visit should add one.
    /// </summary>
    int MapEnters => world.analytics.Events.Count(e => e.EventId == "map:enter");

    [Fact]
    public void The_renderers_end_closes_the_map_with_its_tip_warning_and_marker_and_the_next_opening_makes_a_new_web_view()
    {
        BootSignedIn();
        OpenMap();
        var first = Web;
        // Counted beforehand, because such calls may already be recorded; the close is then
        // checked as one more.
        int behindOff = NativeBridge.Calls.Count(c => c.Member == "SetRenderBehindKestrel" && Equals(c.Args[0], false));
        first.EndRenderer();
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        Assert.True(first.isDestroyed);
        Assert.True(ui.IsActive("Home"));
        Assert.True(TipShown(AMapWebViewMapTest.RendererGoneTip));
        Assert.True(world.Logged("[AMapWebView] Renderer exited; the next map entry will create a new WebView."));
        // The close routine ran: the page no longer draws behind the engine, and the journal has both markers in order.
        Assert.Equal(behindOff + 1, NativeBridge.Calls.Count(c => c.Member == "SetRenderBehindKestrel" && Equals(c.Args[0], false)));
        var markers = JournalMarkers();
        // Earlier markers such as the opening's are skipped, and the two from `map_close` on are
        // compared. The close is written before the renderer's end, so the journal reads in the
        // order of the steps.
        Assert.Equal(new[] { "map_close", "map_renderer_gone" }, markers.SkipWhile(m => m != "map_close").Take(2));
        OpenMap();
        // The ended web view cannot be used again, so the same object here would mean a map
        // without a page.
        Assert.NotSame(first, Web);
        Assert.True(View.IsMapVisible);

        // Ended while closed: released, no second tip.
        UIPanelManager.Instance.OpenAmapWebTestScene();
        // Taken after the map was closed: this second web view is still alive but hidden when its
        // renderer ends.
        var second = Web;
        // Inactive tips count too, so the tip from the first ending is included and a further one
        // would raise the number.
        int tips = GameObject.FindObjectsOfType<CommonTipItem>(true).Count(t => t.tipText?.text == AMapWebViewMapTest.RendererGoneTip);
        second.EndRenderer();
        ui.Frame(2);
        Assert.True(second.isDestroyed);
        Assert.Equal(tips, GameObject.FindObjectsOfType<CommonTipItem>(true).Count(t => t.tipText?.text == AMapWebViewMapTest.RendererGoneTip));
        // The journal records the end even for a closed map, while the user is told nothing.
        Assert.Equal("map_renderer_gone", JournalMarkers()[^1]);
    }

    [Fact]
    public void Each_visit_sends_one_map_enter_and_the_journal_marks_every_opening_and_closing()
    {
        BootSignedIn();
        OpenMap();
        // The map is already open, so neither the analytics event nor the page load may be
        // repeated, though the journal does mark the call.
        View.Open(); // a second Open of the same visit
        ui.Frame(2);
        Assert.Equal(1, MapEnters);
        Assert.Equal(1, NativeCalls("LoadHTML"));
        // The web view is the only map: no native map bridge comes into being.
        Assert.Null(GameObject.Find(NativeIosMapBridge.ObjectName));
        UIPanelManager.Instance.OpenAmapWebTestScene();
        ui.Tap("CityMapButton");
        ui.Frame(2);
        Assert.Equal(2, MapEnters);
        var markers = JournalMarkers().Where(m => m.StartsWith("map_", StringComparison.Ordinal)).ToList();
        // Traced: the first opening, the second `Open` of the same visit, the closing, and the new
        // visit.
        Assert.Equal(new[] { "map_open", "map_open", "map_close", "map_open" }, markers);
        // Without the phone's web map the opening says so and changes nothing else.
        UIPanelManager.Instance.OpenAmapWebTestScene();
        // Switched off after the closing, so the refusal is met by a fresh opening and not by a
        // map already on screen.
        View.useNativeAndroidMap = false;
        View.Open();
        Assert.True(TipShown(AMapWebViewMapTest.NoDeviceMapTip));
        Assert.False(View.IsMapOpen);
        Assert.Equal(2, MapEnters);
        // The closing before it wrote `map_close`, so this `map_open` belongs to the refused
        // opening: the marker is written although the visit is not counted.
        Assert.Equal("map_open", JournalMarkers()[^1]);
    }

    [Fact]
    public void Nearby_people_are_taken_from_a_reply_whose_code_says_failure_and_an_unreadable_reply_empties_the_list()
    {
        var person = new { uid = 30001L, nickname = "阿远", lat = 39.911, lng = 116.404, distance_m = 12.5, avatar_url = "", last_active_at = "" };
        var nobody = new { uid = 0L, nickname = "无名", lat = 39.911, lng = 116.404, distance_m = 1.0, avatar_url = "", last_active_at = "" };
        // The HTTP request succeeds and just the envelope's code says 500. The two items also
        // differ in their uid: the one with 0 must be left out, although the total says 2.
        backend.On("POST", NearbyPath, BackendReply.Envelope(new { items = new object[] { person, nobody }, total = 2 }, 500, "busy"));
        BootSignedIn();
        ui.Tap("CityMapButton");
        // Waits for the opening's requests to be answered, so that none of them refills the list
        // after the changes below.
        Assert.True(Until(() => DesktopWebView.Live.Count > 0 && Web.page.friends.Count == 1 && backend.Requests.All(r => r.Answered)) && Settled());
        Assert.Equal("阿远", Assert.Single(View.nearbyUsers).nickname);
        var sent = backend.RequestsTo("POST", NearbyPath).Last();
        Assert.Equal(("Bearer " + PlayerPrefs.GetString("token", ""), "application/json"), (sent.Headers["Authorization"], sent.Headers["Content-Type"]));
        // The position is kept so that the refreshes can be started directly, without another
        // location request.
        var here = View.lastLocation!;
        // Unlike a failing code, a body that is no JSON gives no list at all, and the page is told
        // to empty its people.
        backend.On("POST", NearbyPath, BackendReply.Json("not json"));
        View.RefreshNearbyUsers(here);
        Assert.True(Until(() => Web.page.friends.Count == 0 && world.Logged("[AMapWebView] Parse nearby users failed: ")));
        Assert.Empty(View.nearbyUsers);
        // An HTTP failure keeps the list and tells the page nothing.
        backend.On("POST", NearbyPath, BackendReply.Envelope(new { items = new object[] { person } }, 200, "ok", status: 503));
        // The body would be usable, but HTTP status 503 comes first: the person in it must not
        // appear.
        int told = Calls("onKestrelFriends");
        View.RefreshNearbyUsers(here);
        Assert.True(Until(() => world.Logged("[AMapWebView] Load nearby users failed: ")));
        // The page got no call, so what it shows stays; the list was empty before and still is.
        Assert.Equal(told, Calls("onKestrelFriends"));
        Assert.Empty(View.nearbyUsers);
    }

    [Fact]
    public void A_new_avatar_address_reaches_the_open_map_on_the_next_frame()
    {
        BootSignedIn();
        OpenMap();
        int told = Calls("onKestrelSelfAvatar");
        // Nothing but the field changes; the screen notices by itself while frames run, and
        // completes the relative address.
        View.selfAvatarUrl = "/avatars/new-7.png";
        ui.Frame(2);
        Assert.True(Until(() => Calls("onKestrelSelfAvatar") == told + 1));
        Assert.EndsWith("/avatars/new-7.png", View.GetSelfAvatarSource());
        // The same address again starts nothing more.
        ui.Advance(16f);
        // Sixteen seconds leave time for timed refreshes, which must compare the address and not
        // send it again.
        Assert.Equal(told + 1, Calls("onKestrelSelfAvatar"));
    }

    /// <summary>
    /// The address is read from `data` when the code is 200 or 0, and from the top level when there
    /// is no envelope. Relative ones get the base with a single slash, absolute ones stay as they
    /// are. A failing code, a missing field, broken JSON or an array gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"data\":{\"avatar_url\":\"/avatars/7.png\"}}", "BASE/avatars/7.png")]
    [InlineData("{\"avatar_url\":\"avatars/8.png\"}", "BASE/avatars/8.png")]
    [InlineData("{\"code\":0,\"data\":{\"avatar_url\":\"https://cdn.example/a.png\"}}", "https://cdn.example/a.png")]
    [InlineData("{\"code\":500,\"data\":{\"avatar_url\":\"/avatars/7.png\"}}", "")]
    [InlineData("{\"code\":200,\"data\":{}}", "")]
    [InlineData("not json", "")]
    [InlineData("[1,2]", "")]
    public void Profile_replies_give_their_avatar_address(string body, string expected)
    {
        // The base loses its closing slash, so "BASE/avatars/7.png" has one slash whichever way
        // the address is configured.
        string baseUrl = HttpConfig.BaseUrl.TrimEnd('/');
        Assert.Equal(expected.Replace("BASE", baseUrl), AMapWebViewMapTest.ReadProfileAvatarUrl(body));
    }

    [Fact]
    public void The_pages_chat_button_leaves_the_map_for_the_conversation_list()
    {
        BootSignedIn();
        OpenMap();
        var chat = Web.page.ScreenPointOfButton(Web.pageView, "chat")!.Value;
        TapPage(chat.x, chat.y);
        ui.Advance(0.5f);
        Assert.False(View.IsMapOpen);
        // The panel is accepted by its name or through the manager's reference.
        Assert.True(ui.IsActive("FriendMessagePanel") || UIPanelManager.Instance.friendMessagePanel!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_map_stays_shown_under_the_footprint_page_and_at_rest_its_picture_stays_the_same()
    {
        BootSignedIn();
        OpenMap();
        // Taken once the map is complete; an equal signature two seconds later shows that the page
        // draws the same picture at rest.
        int signature = Web.page.PictureSignature();
        ui.Advance(2f);
        Assert.Equal(signature, Web.page.PictureSignature());

        // The page's own "trace" message is only noted; the app's 足迹 button opens the footprint page.
        Web.PostFromPage("trace");
        ui.Frame(2);
        // The log line proves that the message arrived, so the closed footprint page below is no
        // sign of a lost message.
        Assert.True(world.Logged("[AMapWebView] Trace clicked"));
        Assert.False(ui.IsActive(CheckinTimelineUI.UIName));
        ui.Tap("TraceButton");
        Assert.True(Until(() => ui.IsActive(CheckinTimelineUI.UIName)));
        // Only the screen's own visibility calls hide the web view: a full-screen page over it leaves it shown.
        ui.Advance(1f);
        // The footprint page covers the map but does not close it; hiding the web view here would
        // leave a blank map on the way back.
        Assert.True(View.IsMapOpen && View.IsMapVisible);
        Assert.True(Web.pageView.visible);
        ui.Tap("TimelineCloseButton");
        ui.Advance(1f);
        Assert.True(Web.pageView.visible);
        Assert.True(View.IsMapOpen);
    }

    [Fact]
    public void Once_the_map_shows_every_layer_named_for_loading_goes_but_the_web_views_container_stays_and_a_new_opening_brings_the_layer_back()
    {
        BootSignedIn();
        ui.Tap("CityMapButton");
        var decor = new GameObject("Decor", typeof(RectTransform));
        // Added while the map still loads, so that the layers exist before the search for loading
        // layers runs.
        decor.transform.SetParent(View.transform, false);
        var spinner = new GameObject("Spinner_loading", typeof(RectTransform));
        // The match sits one level down under a parent whose name says nothing of loading: the
        // search must go deeper than the first level and spare the parent.
        spinner.transform.SetParent(decor.transform, false);
        var spinnerImage = spinner.AddComponent<Image>();
        Assert.True(Until(() => View.IsMapVisible && Web.page.self != null && !ui.IsActive("AMapLoadingOverlay")));
        ui.Frame(2);
        Assert.False(spinner.activeSelf);
        // The picture is switched off as well as its object, so activating the object again would
        // not bring it back on its own.
        Assert.False(spinnerImage.enabled);
        Assert.True(decor.activeSelf);
        // The container holds the web view itself; hiding it with the loading layers would take
        // the page away.
        Assert.True(View.transform.Find(AMapWebViewMapTest.WebViewContainerName)!.gameObject.activeInHierarchy);
        Assert.True(Web.pageView.visible);

        View.ReturnToHomeView();
        View.Open();
        // A new loading phase: the layer is back with its text and its tip, until a position is known again.
        var overlay = View.loadingOverlay!;
        // Checked right after `Open`, before a frame runs: the layer has to cover the map from the
        // start.
        Assert.True(overlay.activeSelf);
        var label = (RichText)overlay.GetComponentInChildren<TextGraphic>(true)!;
        Assert.True(label.gameObject.activeInHierarchy && label.enabled);
        Assert.Equal(AMapWebViewMapTest.LoadingText, label.text);
        // The overlay brings no loading layer of its own: the screen's is a dimmed layer with its text in the middle.
        Assert.Equal(("Text", new Vector2(420f, 80f), 34f), (label.name, label.rectTransform.sizeDelta, label.fontSize));
        Assert.Contains(GameObject.FindObjectsOfType<CommonTipItem>(true), t => t.gameObject.activeInHierarchy && t.tipText?.text == AMapWebViewMapTest.LoadingText);
        Assert.True(Until(() => !overlay.activeSelf));
        // The text is disabled along with its layer, which is why the new opening above had to
        // enable it again.
        Assert.False(label.enabled);
    }

    [Fact]
    public void The_camera_made_transparent_for_the_page_gets_its_colour_back_when_the_map_goes()
    {
        BootSignedIn();
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // The camera gets its colour before the opening, as that is when the old colour is
        // remembered and the alpha goes to 0.
        camera.backgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        OpenMap();
        Assert.Equal(0f, camera.backgroundColor.a);
        // The screen is destroyed without having been closed, so the colour must come back from
        // its destruction; `Destroy` takes effect with the frame that follows.
        GameObject.Destroy(View.gameObject);
        ui.Frame();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), camera.backgroundColor);
    }

    [Fact]
    public void Requests_that_wait_for_a_running_one_merge_into_one_follow_up_and_a_refused_permission_is_reported_after_the_wait()
    {
        BootSignedIn();
        OpenMap();
        // The opening's own location request has to end first, or the calls below would queue
        // behind it and the count would be off.
        Assert.True(Until(() => !View.IsLocationRequestRunning));
        int before = Calls("onKestrelLocation");
        // A stopped service takes a while to start again, so the later requests find the first one running.
        Nubero.Platform.Location.LocationService.Desktop!.Stop();
        // Of these four the first starts at once and the other three find it running. They merge
        // into one follow-up, so the page gets two positions and not four.
        View.RequestLocation(false, false);
        View.RequestLocation(false, false);
        View.RequestLocation(false, true);
        View.RequestLocation(true, false);
        Assert.True(View.IsLocationRequestRunning);
        Assert.True(Until(() => !View.IsLocationRequestRunning && Calls("onKestrelLocation") == before + 2));
        // Two more seconds show that no third position arrives late.
        ui.Advance(2f);
        Assert.Equal(before + 2, Calls("onKestrelLocation"));

        var permissions = PermissionService.Desktop!;
        try
        {
            // Both permissions are refused, since a granted coarse position might be enough to go
            // on.
            permissions.SetAnswer(Permission.FineLocation, PermissionAnswer.Denied);
            permissions.SetAnswer(Permission.CoarseLocation, PermissionAnswer.Denied);
            View.RequestLocation(true, false);
            // Traced: after 9 seconds the request still runs, after 10.5 it has ended. The refusal
            // reaches the page when the wait is over, not when the answer is given.
            ui.Advance(9f);
            Assert.True(View.IsLocationRequestRunning);
            ui.Advance(1.5f);
            Assert.False(View.IsLocationRequestRunning);
            Assert.Equal("permission-denied", Web.page.notice);

            // A question the user leaves open is a refusal once the wait is over, prompt or not.
            PermissionService.Current = DesktopPermissions.Asking();
            // The page already shows "permission-denied" from the first refusal, so the notice
            // proves nothing by itself and the calls are counted.
            int errors = Calls("onKestrelLocationError");
            View.RequestLocation(true, false);
            ui.Advance(10.5f);
            // The question is still open while the request has already ended, so an unanswered
            // prompt cannot keep later requests waiting.
            Assert.True(PermissionService.IsAsking);
            Assert.False(View.IsLocationRequestRunning);
            Assert.Equal(errors + 1, Calls("onKestrelLocationError"));
            Assert.Equal("permission-denied", Web.page.notice);
        }
        finally
        {
            // The replaced service is static and would reach later tests, so it goes back even
            // when a check above fails.
            PermissionService.Current = permissions;
            // The desktop's answers outlive the world; later tests expect the location granted.
            permissions.SetAnswer(Permission.FineLocation, PermissionAnswer.Granted);
            permissions.SetAnswer(Permission.CoarseLocation, PermissionAnswer.Granted);
        }
    }

    [Fact]
    public void Each_home_page_or_menu_in_use_over_the_map_takes_the_whole_screen_and_its_closing_gives_the_map_back()
    {
        BootSignedIn();
        OpenMap();
        // A single rectangle over the whole window: the web view then gets no touch at all.
        string full = "0,0," + Screen.width + "," + Screen.height;
        Assert.NotEqual(full, Web.touchBlockingRects);
        var manager = UIPanelManager.Instance;
        var gm = GameManager.Instance!;
        // Pairs of opening and closing actions, each switching one page by the object or method
        // that really shows it, since the screen has to notice different kinds.
        var probes = new (string what, Action on, Action off)[]
        {
            ("company root", () => manager.GetPanel("Company")!.panelRoot!.SetActive(true), () => manager.GetPanel("Company")!.panelRoot!.SetActive(false)),
            ("schedule root", () => manager.schedulePanel!.panelRoot!.SetActive(true), () => manager.schedulePanel!.panelRoot!.SetActive(false)),
            ("side menu", () => manager.sideMenuPanelController!.ShowSideMenu(), () => manager.sideMenuPanelController!.HideSideMenu()),
            ("side menu shown", () => manager.amapVisibilityConfig!.hideWhenMapOpen[1]!.SetActive(true), () => manager.amapVisibilityConfig!.hideWhenMapOpen[1]!.SetActive(false)),
            ("favourites", () => gm.favoritesUI!.gameObject.SetActive(true), () => gm.favoritesUI!.gameObject.SetActive(false)),
            ("book", () => gm.bookui!.gameObject.SetActive(true), () => gm.bookui!.gameObject.SetActive(false)),
        };
        foreach (var (what, on, off) in probes)
        {
            // The blocked area is worked out while frames run, so two of them pass after each
            // change.
            on();
            ui.Frame(2);
            Assert.True(full == Web.touchBlockingRects, what + " should capture every touch: " + Web.touchBlockingRects);
            off();
            ui.Frame(2);
            // This also guards the next probe: an area left at full screen would let it pass
            // without its own page being noticed.
            Assert.True(full != Web.touchBlockingRects, what + " closed should give the map back");
        }
    }

    [Fact]
    public void The_locate_button_shows_the_focused_picture_only_while_focused_and_set_else_the_default_when_there_is_one()
    {
        BootSignedIn();
        OpenMap();
        var image = View.locateButton!.image!;
        // Two separate sprites, so that `Assert.Same` can tell which one the button has.
        Sprite Picture() => Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f);
        var (focused, plain) = (Picture(), Picture());
        (View.locateDefaultSprite, View.locateFocusedSprite) = (plain, focused);
        View.SetUserLocationFocused(true);
        Assert.Same(focused, image.sprite);
        View.SetUserLocationFocused(false);
        Assert.Same(plain, image.sprite);
        // Being focused is not enough: without a focused picture the default one stays.
        View.locateFocusedSprite = null;
        View.SetUserLocationFocused(true);
        Assert.Same(plain, image.sprite);
        // Without a default picture the button keeps the focused one.
        (View.locateDefaultSprite, View.locateFocusedSprite) = (null, focused);
        // The focused picture is put on first, so the next step can show that losing focus does
        // not clear it when there is nothing to replace it.
        View.SetUserLocationFocused(true);
        Assert.Same(focused, image.sprite);
        View.SetUserLocationFocused(false);
        Assert.Same(focused, image.sprite);
    }

    [Fact]
    public void The_sheets_interaction_card_takes_its_defaults_runs_its_enter_action_once_and_goes_with_the_sheet()
    {
        BootSignedIn();
        OpenMap();
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 5)!.Value;
        TapPage(at.x, at.y);
        ui.Advance(0.4f);
        var sheet = View.spotDetailPanel!;
        var dialog = sheet.interactionDialog!;
        int entered = 0;
        // A blank title, an empty name and no text: the first two get the defaults 交互 and 角色,
        // while the text becomes empty and not null.
        Assert.True(sheet.ShowInteractionDialog(" ", "", null, () => entered++));
        ui.Advance(0.2f);
        Assert.Equal(("交互", "角色", ""), (dialog.titleText!.text, dialog.actorNameText!.text, dialog.bodyText!.text));
        // The card stands above the sheet, and still counts as the sheet's own for outside taps.
        var card = RectTransformUtility.WorldToScreenPoint(null, dialog.transform.Find("Panel")!.position);
        // The point lies on the card, outside the sheet's own area; if it were not counted as the
        // sheet's, pressing the card would close the sheet.
        Assert.True(sheet.ContainsScreenPoint(card, null));
        ui.Tap(dialog.enterButton!.gameObject);
        // Entering runs the action and closes the card, because `closeOnEnterClick` has not been
        // changed yet.
        Assert.Equal((1, false), (entered, dialog.gameObject.activeSelf));
        sheet.ShowInteractionDialog("打招呼", "小满", "要和小满聊聊吗？", () => entered++);
        ui.Advance(0.2f); // the map's timed refresh hands the card's rectangle to the engine
        ui.Tap(dialog.cancelButton!.gameObject);
        // The count is still 1: cancelling closes the card without running the action.
        Assert.Equal((1, false), (entered, dialog.gameObject.activeSelf));
        dialog.closeOnEnterClick = false;
        sheet.ShowInteractionDialog("打招呼", "小满", "要和小满聊聊吗？", () => entered++);
        ui.Advance(0.2f); // the map's timed refresh hands the card's rectangle to the engine
        ui.Tap(dialog.enterButton.gameObject);
        // With closing switched off the action runs a second time and the card stays open, which
        // the last step needs.
        Assert.Equal((2, true), (entered, dialog.gameObject.activeSelf));
        // The open card has to go with its sheet, or it would stand alone over the map.
        sheet.SetVisible(false);
        Assert.False(dialog.gameObject.activeSelf);
    }

    [Fact]
    public void At_a_phone_and_a_laptop_window_the_buttons_names_and_markers_stay_whole_inside_and_apart()
    {
        // The window has its phone size before the boot and is resized below with the same map
        // open, so the page must lay itself out again.
        Screen.SetSize(450, 975);
        BootSignedIn();
        OpenMap();
        foreach (var (w, h) in new[] { (450, 975), (1280, 800) })
        {
            Screen.SetSize(w, h);
            ui.Frame(3);
            Shot($"map_{w}x{h}");
            var page = Web.page;
            var view = Web.pageView;
            // The button's radius and a margin of 4 are page units; the view's scale turns them
            // into window pixels.
            float r = (MapPage.ButtonRadius + 4) * view.scale;
            // Each round button becomes the square around its circle, which is stricter than the
            // circle: two squares may touch at the corners where the circles do not.
            var buttons = page.Buttons(view).Select(b => (b.label, rect: new SkiaSharp.SKRect(b.x - r, b.y - r, b.x + r, b.y + r))).ToList();
            foreach (var (label, rect) in buttons)
            {
                Assert.True(rect.Left >= 0 && rect.Top >= 0 && rect.Right <= view.width && rect.Bottom <= view.height, $"{label} {rect} leaves the {w}x{h} window");
                // A button is told from the others by its label, so two buttons with the same
                // label would not be compared.
                foreach (var other in buttons.Where(o => o.label != label))
                    Assert.False(rect.IntersectsWith(other.rect), $"{label} {rect} overlaps {other.label} at {w}x{h}");
            }
            var markers = page.MarkerRects(view).ToList();
            // Without markers the loops below would check nothing and pass.
            Assert.NotEmpty(markers);
            foreach (var (what, marker) in markers)
                foreach (var (label, rect) in buttons)
                    Assert.False(rect.IntersectsWith(marker), $"{label} {rect} covers the marker of {what} {marker} at {w}x{h}");
            var names = page.PlaceLabels(view);
            Assert.NotEmpty(names);
            foreach (var name in names)
            {
                // A name that leaves the view is cut off; the message gives its text and
                // rectangle, so a failure can be found in the picture.
                Assert.True(name.rect.Left >= 0 && name.rect.Top >= 0 && name.rect.Right <= view.width && name.rect.Bottom <= view.height, $"{name.text} {name.rect} is cut at {w}x{h}");
                foreach (var (label, rect) in buttons)
                    Assert.False(rect.IntersectsWith(name.rect), $"{name.text} {name.rect} lies under {label} at {w}x{h}");
            }
        }
    }
    [Theory]
    [MemberData(nameof(WindowSizes.PhoneAndLaptop), MemberType = typeof(WindowSizes))]
    public void The_spot_sheet_keeps_its_phone_size_inside_a_laptop_window(int width, int height)
    {
        // Set before the boot, so the scene is laid out for this window from the start.
        Screen.SetSize(width, height);
        BootSignedIn();
        OpenMap();
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 5)!.Value;
        TapPage(at.x, at.y);
        ui.Advance(0.4f);
        var sheet = View.spotDetailPanel!;
        Assert.True(sheet.IsShown);
        // Layout is otherwise settled later in the frame; forcing it makes the rectangles measured
        // below current.
        Canvas.ForceUpdateCanvases();
        Shot($"map_sheet_{width}x{height}");
        // The rectangle is in window pixels, so it can be compared with the window's width and
        // height.
        var r = UiRects.WorldRect(sheet.transform);
        Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"the sheet {r} leaves the {width}x{height} window");
        // As on a phone, a quarter of the window's height; scaled by the width it covered most of a laptop window.
        Assert.InRange(r.height / height, 0.2f, 0.3f);
        // The check-in panel's buttons stay in the window, 取消 among them: else the panel could not be left.
        View.checkInPanel!.BeginCheckIn("城市广场");
        ui.Advance(0.4f);
        Canvas.ForceUpdateCanvases();
        var cancel = UiRects.WorldRect(View.checkInPanel.cancelButton!.transform);
        // Both edges are checked, since a panel scaled by a laptop's width could push its lowest
        // button below the window.
        Assert.True(cancel.yMin >= 0 && cancel.yMax <= height, $"取消 {cancel} leaves the {width}x{height} window");
    }
}
