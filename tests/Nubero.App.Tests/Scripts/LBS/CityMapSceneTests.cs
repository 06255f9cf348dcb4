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

    static AMapWebViewMapTest View => GameObject.FindObjectOfType<AMapWebViewMapTest>()!;
    static DesktopWebView Web => DesktopWebView.Live.Last();
    static int Calls(string function) => Web.page.callsRun.Count(f => f == function);
    static int NativeCalls(string method) => NativeBridge.Calls.Count(c => c.ClassName == WebViewObject.PluginClass && c.Member == method);

    void OpenMap()
    {
        ui.Tap("CityMapButton");
        Assert.True(Until(() => DesktopWebView.Live.Count > 0 && Web.page.spots.Count == 8 && Web.page.friends.Count == 3 && Web.page.self != null));
        ui.Frame(3);
    }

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
        Assert.Equal(1, Calls("onKestrelCheckInPoints"));
        Assert.Equal(1, GameObject.FindObjectsOfType<CommonTipItem>(true).Count(t => t.tipText?.text == AMapWebViewMapTest.LoadingText));
        var me = Web.page.self!.Value;
        Assert.Equal(116.4037, me.lng, 3);
        Assert.Equal(39.9101, me.lat, 3);
        Assert.Contains(Web.page.spots, s => s.name == "钟声的秘密" && s.spotType == 2 && s.storyStatus == 1);

        // A tap on a place goes through the page ("trace-point:") to the sheet.
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 5)!.Value;
        TapPage(at.x, at.y);
        ui.Advance(0.4f);
        var sheet = View.spotDetailPanel!;
        Assert.True(sheet.IsShown);
        Assert.Equal("钟声的秘密", sheet.titleText!.text);
        Assert.Equal("景山前街 2 号", sheet.addressText!.text);
        Assert.Equal("互动点位", sheet.statusText!.text);
        Assert.Matches(@"^距你 \d+m · (可互动|走近后互动)$", sheet.distanceText!.text);
        Assert.False(string.IsNullOrEmpty(sheet.interactButtonText!.text));
        // The sheet's rectangle now belongs to the engine.
        Assert.Contains(";", View.LastTouchBlockingRects ?? "");

        // The bare map closes it ("map-tap:empty"); the page's 首页 leads home.
        TapPage(Web.pageView.width / 2, 300);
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
        Assert.True(Until(() => Calls("onKestrelCheckInPoints") == 2));
        Assert.Equal(1, NativeCalls("LoadHTML"));
        Assert.True(Web.pageView.visible);
    }

    [Fact]
    public void The_back_key_closes_the_spot_sheet_first_then_leaves_the_map_as_home_does()
    {
        BootSignedIn();
        OpenMap();
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 5)!.Value;
        TapPage(at.x, at.y);
        ui.Advance(0.4f);
        Assert.True(View.spotDetailPanel!.IsShown);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.4f);
        Assert.False(View.spotDetailPanel.IsShown);
        Assert.True(View.IsMapOpen);

        ui.PressKey(KeyCode.Escape);
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        Assert.False(Web.pageView.visible);
        Assert.True(ui.IsActive("Home"));
        // Home again: the key is the home screen's, not the closed map's.
        ui.PressKey(KeyCode.Escape);
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        // The map's loads may still be on their way: none may reach the next story.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)));
    }

    [Fact]
    public void Closing_while_the_page_loads_keeps_it_hidden_when_ready_and_reopening_shows_it_without_a_reload()
    {
        BootSignedIn();
        ui.Tap("CityMapButton");
        UIPanelManager.Instance.OpenAmapWebTestScene();
        Assert.False(View.IsMapOpen);
        ui.Advance(1f);
        Assert.False(View.IsMapVisible);
        ui.Tap("CityMapButton");
        Assert.True(Until(() => View.IsMapReady && Web.page.self != null));
        ui.Frame(2);
        Assert.True(View.IsMapVisible);
        Assert.True(NativeCalls("LoadHTML") <= 2);
        Assert.Single(DesktopWebView.Live);
    }

    [Fact]
    public void The_renderers_end_closes_the_map_and_the_next_opening_makes_a_new_web_view()
    {
        BootSignedIn();
        OpenMap();
        var first = Web;
        first.EndRenderer();
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        Assert.True(first.isDestroyed);
        Assert.True(ui.IsActive("Home"));
        OpenMap();
        Assert.NotSame(first, Web);
        Assert.True(View.IsMapVisible);
    }

    [Fact]
    public void The_camera_made_transparent_for_the_page_gets_its_colour_back_when_the_map_goes()
    {
        BootSignedIn();
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        OpenMap();
        Assert.Equal(0f, camera.backgroundColor.a);
        GameObject.Destroy(View.gameObject);
        ui.Frame();
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), camera.backgroundColor);
    }

    [Fact]
    public void Requests_that_wait_for_a_running_one_merge_into_one_follow_up_and_a_refused_permission_is_reported_after_the_wait()
    {
        BootSignedIn();
        OpenMap();
        Assert.True(Until(() => !View.IsLocationRequestRunning));
        int before = Calls("onKestrelLocation");
        // A stopped service takes a while to start again, so the later requests find the first one running.
        Nubero.Platform.Location.LocationService.Desktop!.Stop();
        View.RequestLocation(false, false);
        View.RequestLocation(false, false);
        View.RequestLocation(false, true);
        View.RequestLocation(true, false);
        Assert.True(View.IsLocationRequestRunning);
        Assert.True(Until(() => !View.IsLocationRequestRunning && Calls("onKestrelLocation") == before + 2));
        ui.Advance(2f);
        Assert.Equal(before + 2, Calls("onKestrelLocation"));

        var permissions = PermissionService.Desktop!;
        try
        {
            permissions.SetAnswer(Permission.FineLocation, PermissionAnswer.Denied);
            permissions.SetAnswer(Permission.CoarseLocation, PermissionAnswer.Denied);
            View.RequestLocation(true, false);
            ui.Advance(9f);
            Assert.True(View.IsLocationRequestRunning);
            ui.Advance(1.5f);
            Assert.False(View.IsLocationRequestRunning);
            Assert.Equal("permission-denied", Web.page.notice);
        }
        finally
        {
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
        string full = "0,0," + Screen.width + "," + Screen.height;
        Assert.NotEqual(full, View.LastTouchBlockingRects);
        var manager = UIPanelManager.Instance;
        var gm = GameManager.Instance!;
        var probes = new (string what, Action on, Action off)[]
        {
            ("company root", () => manager.companyPanel!.panelRoot!.SetActive(true), () => manager.companyPanel!.panelRoot!.SetActive(false)),
            ("schedule root", () => manager.schedulePanel!.panelRoot!.SetActive(true), () => manager.schedulePanel!.panelRoot!.SetActive(false)),
            ("side menu", () => manager.sideMenuPanelController!.ShowSideMenu(), () => manager.sideMenuPanelController!.HideSideMenu()),
            ("side menu shown", () => manager.amapVisibilityConfig!.hideWhenMapOpen[1]!.SetActive(true), () => manager.amapVisibilityConfig!.hideWhenMapOpen[1]!.SetActive(false)),
            ("favourites", () => gm.favoritesUI!.SetActive(true), () => gm.favoritesUI!.SetActive(false)),
            ("book", () => gm.bookui!.SetActive(true), () => gm.bookui!.SetActive(false)),
        };
        foreach (var (what, on, off) in probes)
        {
            on();
            ui.Frame(2);
            Assert.True(full == View.LastTouchBlockingRects, what + " should capture every touch: " + View.LastTouchBlockingRects);
            off();
            ui.Frame(2);
            Assert.True(full != View.LastTouchBlockingRects, what + " closed should give the map back");
        }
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
        Assert.True(sheet.ShowInteractionDialog(" ", "", null, () => entered++));
        ui.Advance(0.2f);
        Assert.Equal(("交互", "角色", ""), (dialog.titleText!.text, dialog.actorNameText!.text, dialog.bodyText!.text));
        // The card stands above the sheet, and still counts as the sheet's own for outside taps.
        var card = RectTransformUtility.WorldToScreenPoint(null, dialog.transform.Find("Panel")!.position);
        Assert.True(sheet.ContainsScreenPoint(card, null));
        ui.Tap(dialog.enterButton!.gameObject);
        Assert.Equal((1, false), (entered, dialog.IsOpen));
        sheet.ShowInteractionDialog("打招呼", "小满", "要和小满聊聊吗？", () => entered++);
        ui.Advance(0.2f); // the map's timed refresh hands the card's rectangle to the engine
        ui.Tap(dialog.cancelButton!.gameObject);
        Assert.Equal((1, false), (entered, dialog.IsOpen));
        dialog.closeOnEnterClick = false;
        sheet.ShowInteractionDialog("打招呼", "小满", "要和小满聊聊吗？", () => entered++);
        ui.Advance(0.2f); // the map's timed refresh hands the card's rectangle to the engine
        ui.Tap(dialog.enterButton.gameObject);
        Assert.Equal((2, true), (entered, dialog.IsOpen));
        sheet.SetVisible(false);
        Assert.False(dialog.IsOpen);
    }
}
