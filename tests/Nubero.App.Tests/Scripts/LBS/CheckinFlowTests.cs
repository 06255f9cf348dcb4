/*
 * Plays photo check-ins, stories and walking routes on the city map the way a user would, with
 * taps on the home scene and on the map's web page. OpenMap waits for the page, its places and a
 * settled position; OpenMapAt then moves the user onto a place and opens its sheet, from which the
 * check-in, story or navigation panel follows. Outcomes are read from the panels, the page's
 * recorded calls, the log and the backend's request list. The fixture's backend is shared by the
 * tests of this class, so check-ins and story progress stay stored between them. Further tests
 * call the guards, parsers and picture helpers directly.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Platform.Analytics;
using Nubero.Platform.Permissions;
using Nubero.Platform.WebView;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>Photo check-ins and stories at the map's places, against the stand-in.</summary>
public class CheckinFlowTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CheckinFlowTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Both are looked up at each use, so a test follows a view that was replaced. Web throws while
    /// no web view is live, which is why OpenMap checks the count first.
    /// </summary>
    static AMapWebViewMapTest View => GameObject.FindObjectOfType<AMapWebViewMapTest>()!;
    static DesktopWebView Web => DesktopWebView.Live.Last();

    /// <summary>The page's 首页, which leaves the map.</summary>
    void TapPageHome()
    {
        var home = Web.page.ScreenPointOfButton(Web.pageView, "home")!.Value;
        // The page measures y from its top and the screen from its bottom, so y is turned over:
        // 100 on a screen 800 high is tapped at 700.
        ui.Tap(new Vector2(home.x, Screen.height - home.y));
    }

    void OpenMap()
    {
        ui.Tap("CityMapButton");
        // Waits for the last location request as well as for the places. An answer still on its
        // way could replace the position a test posts afterwards.
        Assert.True(Until(() => DesktopWebView.Live.Count > 0 && Web.page.spots.Count == 8 && View.lastLocation != null && !View.IsLocationRequestRunning));
        ui.Frame(3);
    }

    /// <summary>
    /// Posts the place's own centre as the user's position, with an accuracy of 8 m. That passes
    /// both the range guard and the 100 m accuracy guard, so the sheet offers its action.
    /// </summary>
    void OpenMapAt(int spotId)
    {
        OpenMap();
        var spot = View.FindSpotById(spotId)!;
        // Stand on the place: the page reports its position.
        Web.PostFromPage("location:" + Uri.EscapeDataString($"{{\"longitude\":{spot.center_lng},\"latitude\":{spot.center_lat},\"accuracy\":8,\"heading\":0,\"spot_id\":0}}"));
        ui.Frame(2);
        TapSpot(spotId);
    }

    void TapSpot(int spotId)
    {
        var at = Web.page.ScreenPointOfSpot(Web.pageView, spotId)!.Value;
        ui.Tap(new Vector2(at.x, Screen.height - at.y));
        // Gives the sheet time to open before the caller taps one of its buttons.
        ui.Advance(0.4f);
        Assert.True(View.spotDetailPanel!.IsShown);
    }

    [Fact]
    public void A_shutter_tap_while_the_camera_starts_leaves_the_start_alone()
    {
        // No camera shows up: the start looks for one for 10 frames, then gives up.
        var cameras = new Nubero.Testing.Devices.FakeCameraProvider { devices = Array.Empty<WebCamDevice>() };
        WebCamTexture.provider = cameras;
        BootSignedIn();
        OpenMapAt(1);
        ui.Tap("InteractButton");
        var panel = View.checkInPanel!;
        // The live view is up while the camera starts, and goes when the start fails.
        var live = panel.previewRawImage!.gameObject;
        Assert.True(live.activeSelf);
        // Five frames bring the two taps into the middle of the ten-frame search for a camera.
        ui.Frame(5);
        ui.Tap("CaptureButton");
        ui.Tap("CaptureButton");
        // A restarted start would look for 10 frames more; the first one ends on time.
        ui.Frame(7);
        // By now 5 + 7 frames have passed, enough for the first search to give up after ten. A
        // search restarted by a tap would have had about seven frames and still show the live
        // view.
        Assert.False(live.activeSelf);
        Assert.True(world.Logged("[AMapCheckInPanel] 取景失败: 当前设备没有可用相机"));
        Assert.Empty(cameras.opened);
    }

    [Fact]
    public void A_camera_that_turns_its_picture_while_running_is_shown_upright_again_and_a_stop_lets_the_viewfinder_go()
    {
        // Unequal sides are needed here: with a square frame the swap of width and height could
        // not be seen.
        var cameras = new Nubero.Testing.Devices.FakeCameraProvider { width = 64, height = 48 };
        WebCamTexture.provider = cameras;
        BootSignedIn();
        OpenMapAt(1);
        ui.Tap("InteractButton");
        var panel = View.checkInPanel!;
        Assert.True(Until(() => panel.IsViewfinderActive));
        var live = panel.previewRawImage!.rectTransform;
        var upright = live.sizeDelta;
        Assert.Equal(0f, live.localEulerAngles.Z, 3);
        cameras.rotationAngle = -90;
        ui.Frame(2);
        // −90 is 270: the view turns by −270 (that is, 90) and takes the frame's sides swapped.
        Assert.Equal(90f, ((live.localEulerAngles.Z % 360f) + 360f) % 360f, 2);
        // The quarter turn swaps the rectangle's own sides, so that after the rotation it still
        // covers the same upright frame.
        Assert.Equal(new Vector2(upright.Y, upright.X), live.sizeDelta);
        ui.Tap(panel.cancelButton!.gameObject);
        ui.Advance(0.3f);
        Assert.False(panel.IsViewfinderActive);

        // The stop let the viewfinder go: the next start fits the live view to the photo frame as it is then.
        cameras.rotationAngle = 0;
        var frame = panel.FindPhotoFrame()!;
        // Widens the frame between stop and start. A viewfinder kept from before would still fit
        // the old size, while a new one comes out 100 wider.
        frame.sizeDelta += new Vector2(100f, 0f);
        TapSpot(1);
        ui.Tap("InteractButton");
        Assert.True(Until(() => panel.IsViewfinderActive));
        ui.Frame(2);
        Assert.Equal(upright + new Vector2(100f, 0f), live.sizeDelta);
        Assert.Throws<ArgumentNullException>(() => new CheckinViewfinder(null!, Vector2.One));
    }

    [Fact]
    public void A_photo_check_in_in_range_uploads_the_photo_posts_the_check_in_and_marks_the_place_done()
    {
        // Not checked in there yet (another story of the class may have been).
        backend.State.Store.Write(db => db.Exec("DELETE FROM checkins WHERE uid = $1 AND spot_id = 1", backend.State.DemoUser.Uid));
        BootSignedIn();
        OpenMapAt(1);
        Assert.Equal("打卡", View.spotDetailPanel!.interactButtonText!.text);
        ui.Tap("InteractButton");
        var panel = View.checkInPanel!;
        Assert.True(Until(() => panel.IsViewfinderActive));
        Assert.Equal("打卡地点", panel.titleRtxText!.text);
        // Without a photo the confirm button stands with its disabled face and takes no tap.
        Assert.True(panel.completeButton!.gameObject.activeInHierarchy && !panel.completeButton.interactable);
        Assert.Same(panel.completeButtonDisabledSprite, ((Image)panel.completeButton.targetGraphic!).sprite);
        // Equal centres, to one decimal, mean that shutter and cancel stand in one row.
        Assert.Equal(UiRects.WorldRect(panel.captureButton!).center.Y, UiRects.WorldRect(panel.cancelButton!).center.Y, 1);
        ui.Tap("CaptureButton");
        Assert.True(panel.HasPhoto);
        Assert.Equal("确认打卡", panel.titleRtxText!.text);
        Assert.True(panel.completeButton.interactable);
        // The preview card carries the summary line, drawn.
        Assert.Equal("打卡第 1 个地点，城市广场", panel.completedSummaryText!.text);
        Assert.True(panel.completedSummaryText.gameObject.activeInHierarchy);
        Assert.Same(panel.completeButtonNormalSprite, ((Image)panel.completeButton.targetGraphic!).sprite);
        ui.Tap("CompleteButton");
        ui.Tap("CompleteButton"); // a second quick tap starts nothing more
        // The ready look disappears when the check-in has succeeded, so this waits for upload and
        // check-in together.
        Assert.True(Until(() => !panel.readyStateRoot!.activeSelf));
        Assert.Equal("打卡成功", panel.titleRtxText!.text);
        Assert.StartsWith("打卡第 1 个地点，城市广场", panel.completedSummaryText!.text);
        var summary = UiRects.WorldRect(panel.completedSummaryText.transform.parent!);
        var frame = UiRects.WorldRect(panel.FindPhotoFrame()!);
        var confirm = UiRects.WorldRect(panel.completeButton!);
        // World y grows upwards, so the gap between two stacked boxes is the upper one's yMin
        // minus the lower one's yMax. Frame, summary and confirm button are checked from top to
        // bottom.
        Assert.True(frame.yMin - summary.yMax >= 24f && summary.yMin - confirm.yMax >= 24f, $"frame {frame} summary {summary} confirm {confirm}");
        Assert.Equal(confirm.center.Y, UiRects.WorldRect(panel.cancelButton!).center.Y, 1);
        // Done: the confirm button goes with the ready look; 取消 and the reward card's buttons close the panel.
        Assert.False(panel.completeButton!.gameObject.activeInHierarchy);
        Assert.True(panel.cancelButton!.gameObject.activeInHierarchy && panel.cancelButton.interactable);
        // One presign and one check-in although the confirm button was tapped twice.
        Assert.Single(backend.RequestsTo("POST", CheckinApiClient.PhotoPresignPath));
        Assert.Single(backend.RequestsTo("POST", CheckinApiClient.CheckInPath));
        var put = backend.Requests.Single(r => r.Method == "PUT");
        // The photo goes to the presigned address, and the user's bearer token must not go along
        // with it.
        Assert.False(put.Headers.ContainsKey("Authorization"));
        Assert.Contains(Web.page.callsRun, f => f == "onKestrelSpotCompleted");
        // The page marks the place after the app's call has reached it, hence the polling.
        Assert.True(Until(() => Web.page.spots.Single(s => s.id == 1).checkedIn));
        Assert.Equal("前往地图", panel.rewardToolTip!.continueButtonText!.text);
        // The reward card's title, its reward and its buttons keep room between them.
        var tip = panel.rewardToolTip;
        var (title, reward, button) = (UiRects.WorldRect(tip.titleText!), UiRects.WorldRect(tip.GetRewardSlot(1)!.root!.transform), UiRects.WorldRect(tip.continueButton!));
        Assert.True(title.yMin - reward.yMax >= 24f && reward.yMin - button.yMax >= 24f, $"title {title} reward {reward} buttons {button}");
        // The reward card stands below the success card, never over its photo, summary or 取消.
        var success = UiRects.WorldRect(panel.FindPhotoFrame()!.parent!);
        var card = UiRects.WorldRect(tip.transform);
        Assert.False(card.Overlaps(success), $"the reward card {card} lies over the success card {success}");
        // Half a unit absorbs rounding. The reward card must end above the bottom edge and the
        // success card below the top edge, so the pair fits on the screen.
        Assert.True(card.yMin >= -0.5f && success.yMax <= Screen.height + 0.5f, $"reward {card}, success {success} in {Screen.width}x{Screen.height}");
        ui.Tap(panel.rewardToolTip!.continueButton!.gameObject);
        Assert.False(panel.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("refused", true)]
    [InlineData("error", true)]
    [InlineData("upload", false)]
    public void A_failed_photo_check_in_keeps_the_place_open_and_tells_the_page_only_once_the_photo_was_sent(string failure, bool pageTold)
    {
        // Check-ins stay in the shared store, so one made by another test is removed; otherwise
        // the place would count as done before this test begins.
        backend.State.Store.Write(db => db.Exec("DELETE FROM checkins WHERE uid = $1 AND spot_id = 1", backend.State.DemoUser.Uid));
        // Three failures at two stages. "refused" is a well-formed answer with success false and a
        // blank reason, "error" a 500 on the check-in itself, and "upload" a 500 on the presign,
        // before a check-in is posted.
        if (failure == "refused") backend.On("POST", CheckinApiClient.CheckInPath, BackendReply.Envelope(new { success = false, reason = "" }));
        if (failure == "error") backend.On("POST", CheckinApiClient.CheckInPath, BackendReply.Status(500));
        if (failure == "upload") backend.On("POST", CheckinApiClient.PhotoPresignPath, BackendReply.Status(500));
        BootSignedIn();
        OpenMapAt(1);
        ui.Tap("InteractButton");
        var panel = View.checkInPanel!;
        Assert.True(Until(() => panel.IsViewfinderActive));
        ui.Tap("CaptureButton");
        // Remembers how many page calls came before the confirm tap, so that the search below
        // covers the later ones.
        int calls = Web.page.callsRun.Count;
        ui.Tap("CompleteButton");
        Assert.True(Settled());
        ui.Advance(0.5f);
        // The shutter works again after a failure, so the user can have another try from the same
        // panel.
        Assert.True(panel.captureButton!.interactable);
        Assert.Equal(pageTold, Web.page.callsRun.Skip(calls).Contains("onKestrelCheckInResult"));
        // A failed upload stops the flow before the check-in is posted; in the other two cases one
        // was sent and turned down.
        Assert.Equal(failure == "upload" ? 0 : 1, backend.RequestsTo("POST", CheckinApiClient.CheckInPath).Count);
        if (failure == "refused")
        {
            // The server's reason was blank, so the default text is shown, and the log line
            // carries the same text.
            Assert.True(TipShown("打卡失败，请稍后重试"));
            Assert.True(world.Logged("[AMapWebView] Check-in rejected: spot=城市广场, reason=打卡失败，请稍后重试"));
        }
        if (failure == "error") Assert.Contains(world.logs, l => l.message.StartsWith("[AMapWebView] Check-in failed: ", StringComparison.Ordinal));
        Assert.False(Web.page.spots.Single(s => s.id == 1).checkedIn);
    }

    [Fact]
    public void A_check_in_panel_that_went_away_is_looked_up_again_and_the_new_one_opens()
    {
        BootSignedIn();
        OpenMapAt(1);
        ui.Tap("InteractButton");
        var first = View.checkInPanel!;
        ui.Tap(first.cancelButton!.gameObject);
        ui.Advance(0.3f);
        // The parent is fetched while the old panel still exists, since the replacement has to be
        // built in the same place.
        var parent = (RectTransform)first.panelRoot!.transform.parent!;
        GameObject.Destroy(first.panelRoot);
        // Destroy takes effect at the end of a frame. Without this one the old panel could still
        // be found.
        ui.Frame();
        var second = CheckinTemplates.BuildCheckInPanel(parent);
        TapSpot(1);
        ui.Tap("InteractButton");
        Assert.Same(second, View.checkInPanel);
        Assert.True(second.gameObject.activeInHierarchy);
        Assert.False(world.Logged("[AMapWebView] AMapCheckInPanel is missing in loaded scene."));
    }

    [Fact]
    public void A_check_in_that_pays_coins_reads_no_wallet()
    {
        BootSignedIn();
        var home = GameObject.FindObjectsOfType<HomeContorl>(true).Single();
        // Reads the balance straight from the store and not over HTTP, so the check itself adds
        // nothing to the wallet requests counted below.
        long Coins() => backend.State.Store.Read(db => db.Scalar<long>("SELECT balance FROM wallets WHERE uid = $1 AND currency = 'HAPPY_COIN'", backend.State.DemoUser.Uid));
        long before = Coins();
        // Home has read the wallet once (on a loaded machine that read may even have timed out): what it shows is
        // what it keeps.
        Assert.True(Until(() => backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count > 0 && backend.Requests.All(r => r.Answered)) && Settled());
        string shown = home.coinBalanceText!.text;
        // The baseline for the end of the test: the number of reads and the text shown, taken
        // after home's own loading has settled.
        int walletReads = backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count;
        OpenMapAt(1);
        ui.Tap("InteractButton");
        var panel = View.checkInPanel!;
        Assert.True(Until(() => panel.IsViewfinderActive));
        ui.Tap("CaptureButton");
        ui.Tap("CompleteButton");
        Assert.True(Until(() => !panel.readyStateRoot!.activeSelf));
        // The stand-in paid the coins with the check-in; the check-in asks for nothing more, and home keeps the balance it read.
        Assert.True(Coins() > before);
        ui.Tap(panel.rewardToolTip!.continueButton!.gameObject);
        TapPageHome();
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        // Waits for home to be active again and for open requests to be answered, so a late wallet
        // read would still be counted.
        Assert.True(Until(() => home.isActiveAndEnabled && backend.Requests.All(r => r.Answered)) && Settled());
        Assert.Equal(walletReads, backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count);
        Assert.Equal(shown, home.coinBalanceText!.text);
    }

    [Fact]
    public void The_back_key_leaves_the_photo_check_in_open_and_its_cancel_closes_it_before_home_leaves_the_map()
    {
        BootSignedIn();
        OpenMapAt(1);
        ui.Tap("InteractButton");
        var panel = View.checkInPanel!;
        Assert.True(Until(() => panel.IsViewfinderActive));
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.3f);
        Assert.True(panel.gameObject.activeInHierarchy && panel.IsViewfinderActive);
        ui.Tap(panel.cancelButton!.gameObject);
        ui.Advance(0.3f);
        Assert.False(panel.gameObject.activeInHierarchy);
        // The cancel button must let the camera go along with the panel; a hidden panel with a
        // running viewfinder would fail here.
        Assert.False(panel.IsViewfinderActive);
        Assert.True(View.IsMapOpen);
        TapPageHome();
        ui.Frame(2);
        Assert.False(View.IsMapOpen);
        // The map's loads may still be on their way: none may reach the next story.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Fact]
    public void A_place_out_of_range_offers_a_simulated_arrival_that_puts_the_user_on_it()
    {
        BootSignedIn();
        // Opens the map by hand because OpenMapAt would put the user on the place, and this test
        // needs a distance.
        ui.Tap("CityMapButton");
        Assert.True(Until(() => DesktopWebView.Live.Count > 0 && Web.page.spots.Count == 8 && View.lastLocation != null && !View.IsLocationRequestRunning));
        ui.Frame(3);
        var spot = View.FindSpotById(1)!;
        // The user stands two kilometres north of the place.
        Web.PostFromPage("location:" + Uri.EscapeDataString($"{{\"longitude\":{spot.center_lng},\"latitude\":{spot.center_lat + 0.02},\"accuracy\":8,\"heading\":0,\"spot_id\":0}}"));
        ui.Frame(2);
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 1)!.Value;
        ui.Tap(new Vector2(at.x, Screen.height - at.y));
        ui.Advance(0.4f);
        var sheet = View.spotDetailPanel!;
        Assert.True(sheet.IsShown);
        Assert.Equal("距离太远，走近打卡", sheet.interactButtonText!.text);
        Assert.True(sheet.simulateArrivalButton!.gameObject.activeInHierarchy);
        ui.Tap("SimulateArrivalButton");
        Assert.True(world.Logged("[AMapWebView] Simulate arrival at spot id=1"));
        // The simulated position takes the place's centre and an accuracy of 10, inside the 100 m
        // that the accuracy guard accepts.
        Assert.Equal((spot.center_lng, 10.0), (View.lastLocation!.longitude, View.lastLocation.accuracy));
        // The out-of-range label ends in the same word, so this check alone would pass unchanged;
        // the next one tells the two labels apart.
        Assert.EndsWith("打卡", sheet.interactButtonText.text);
        Assert.DoesNotContain("距离太远", sheet.interactButtonText.text);
        Assert.False(sheet.simulateArrivalButton.gameObject.activeSelf);
    }

    [Fact]
    public void A_place_without_a_range_limit_is_still_out_of_range_without_a_position()
    {
        // A bare component is enough: the range test works from the position field and the place
        // handed in, without a scene or a page.
        var view = new GameObject("Map").AddComponent<AMapWebViewMapTest>();
        var spot = new CheckinPoint { id = 1, radius_m = 0, center_lng = 116.4, center_lat = 39.9 };
        view.lastLocation = null;
        // A radius of 0 means no range limit, but a position is still required. A null place is
        // out of range too.
        Assert.False(view.IsSpotInRange(spot));
        Assert.False(view.IsSpotInRange(null));
        // This position is many degrees from the place at 116.4, 39.9, so the true result below
        // can come only from the missing limit.
        view.lastLocation = new AMapWebViewMapTest.LocationPayload { longitude = 100, latitude = 10, accuracy = 5 };
        Assert.True(view.IsSpotInRange(spot));
        GameObject.Destroy(view.gameObject);
    }

    [Theory]
    // once-only and done, closed window with and without text, accuracy at and just over 100 m, out of range
    [InlineData(2, true, true, null, 100.0, true, null)]
    [InlineData(2, true, true, null, 100.0, false, "不在打卡范围内")]
    [InlineData(2, true, false, null, 10.0, true, null)]
    [InlineData(2, false, true, null, 10.0, true, null)]
    [InlineData(2, false, false, null, 100.01, true, "定位精度不可信，请到开阔处重试")]
    public void Guards_of_a_photo_check_in_in_their_order(int repeat, bool available, bool checkedIn, string? text, double accuracy, bool inRange, string? refusal)
    {
        var spot = new CheckinPoint { id = 1, repeat_mode = repeat, action_available = available, checked_in = checkedIn, action_text = text };
        // A null refusal in a row has two meanings: the once-only text if the place is checked in
        // and repeat_mode is 2, otherwise no refusal. Row two is both done and out of range and
        // expects the range text, so the range guard comes before the once-only guard. Accuracy
        // 100.0 passes and 100.01 is refused.
        string? expected = refusal ?? (checkedIn && repeat == 2 ? "该点位仅可打卡一次，你已打过卡" : null);
        var got = AMapWebViewMapTest.CheckInRefusal(spot, new AMapWebViewMapTest.LocationPayload { longitude = 1, latitude = 1, accuracy = accuracy }, inRange);
        Assert.Equal(expected, got?.Tip);
        // Only the range and once-only guards refresh the spot detail.
        Assert.Equal(expected is "不在打卡范围内" or "该点位仅可打卡一次，你已打过卡", got?.RefreshDetail ?? false);
    }

    [Fact]
    public void A_closed_window_refuses_with_the_servers_text_or_the_window()
    {
        var window = new CheckinTimeWindow { enabled = true, start = "18:00", end = "23:00" };
        var spot = new CheckinPoint { id = 4, action_available = false, checkin_time_window = window, action_text = "18:00 后开放" };
        // The position is null, yet the refusal names the window: the time guard answers before a
        // missing position matters. The server's own text is preferred.
        Assert.Equal(("18:00 后开放", false), AMapWebViewMapTest.CheckInRefusal(spot, null, true));
        spot.action_text = " ";
        // A blank server text counts as none, so the tip is built from the window's start and end.
        Assert.Equal(("当前不在打卡时间内，18:00-23:00 可打卡", false), AMapWebViewMapTest.CheckInRefusal(spot, null, true));
        // An unavailable action without a time window is not refused by this method.
        Assert.Null(AMapWebViewMapTest.CheckInRefusal(new CheckinPoint { action_available = false }, null, true));
    }

    [Fact]
    public void A_time_refusal_worded_like_the_range_tip_leaves_the_spot_detail_as_it_was()
    {
        BootSignedIn();
        OpenMapAt(1);
        var label = View.spotDetailPanel!.interactButtonText!;
        string before = label.text;
        // The window closes while the detail stands; the server words its refusal like the range tip.
        var spot = View.FindSpotById(1)!;
        // Changes the very object the view holds and redraws nothing, so the button keeps the
        // label it got when the sheet opened.
        spot.action_available = false;
        spot.checkin_time_window = new CheckinTimeWindow { enabled = true, start = "18:00", end = "23:00" };
        spot.action_text = "不在打卡范围内";
        // Calls the handler directly. RefreshDetail has to come from the guard that refused:
        // deciding by the tip's wording would mistake this time refusal for the range one.
        View.HandleSpotInteract();
        Assert.True(TipShown("不在打卡范围内"));
        // A refresh would have put the server's text on the button.
        Assert.Equal(before, label.text);
        // The panel reference may still be null if it was never opened, which counts as closed.
        Assert.False(View.checkInPanel?.gameObject.activeInHierarchy ?? false);
    }

    [Fact]
    public void The_spot_sheet_is_the_home_scenes_held_by_the_panel_manager_and_draws_over_the_floating_buttons_and_under_the_prompt()
    {
        BootSignedIn();
        // Fetched before the map opens, to show later that the map uses this very sheet and does
        // not make one of its own.
        var held = UIPanelManager.Instance.amapSpotDetailPanel;
        Assert.NotNull(held);
        OpenMap();
        Assert.False(held!.transform.IsChildOf(View.transform));
        TapSpot(1);
        Assert.Same(held, View.spotDetailPanel);
        Shot("map-spot-sheet");
        // The sheet covers the locate button; the navigation prompt's dim covers the sheet.
        var locate = ui.Find("AMapWebViewHomeOverlay/AMapKestrelFloatingActions/LocateButton");
        Assert.True(locate.activeInHierarchy);
        // One fixed screen point serves both checks. What is hit there first belongs to the sheet,
        // and after the prompt opens it belongs to the prompt, which gives the drawing order
        // without comparing pixels.
        var atLocate = ui.ScreenPointOf(locate);
        Assert.True(ui.HitAt(atLocate)!.transform.IsChildOf(held.transform));
        ui.Tap("NavigateButton");
        // Lets the prompt finish appearing before the hit test.
        ui.Advance(0.3f);
        Assert.True(held.IsShown);
        Shot("map-spot-sheet-prompt");
        Assert.True(ui.HitAt(atLocate)!.transform.IsChildOf(View.amapTip!.transform));
    }

    [Fact]
    public void A_story_opens_on_the_story_panel_found_in_the_scene_once_the_known_one_is_gone()
    {
        // The story's start is refused, so the place's story stays unstarted for the other tests.
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Status(503));
        BootSignedIn();
        OpenMapAt(5);
        var gone = View.mapInteractionPanel!;
        var parent = (RectTransform)gone.transform.parent!;
        // DestroyImmediate removes the panel at once, so no frame is needed and the replacement is
        // the story panel left to find.
        GameObject.DestroyImmediate(gone.gameObject);
        var found = CheckinTemplates.BuildStoryPanel(parent);
        ui.Tap("InteractButton");
        Assert.Same(found, View.mapInteractionPanel);
        // Checked right after the tap, without waiting for the start request's answer: opening the
        // panel does not depend on it.
        Assert.True(found.InStory);
        Assert.False(world.Logged("[AMapWebView] MapInteractionPanel is missing in loaded scene."));
    }

    [Fact]
    public void A_story_is_read_chapter_by_chapter_with_a_choice_to_its_end()
    {
        BootSignedIn();
        OpenMapAt(5);
        Assert.Equal("开启故事", View.spotDetailPanel!.interactButtonText!.text);
        ui.Tap("InteractButton");
        var panel = View.mapInteractionPanel!;
        Assert.True(panel.InStory);
        // Until a chapter has arrived, the page shows the writing message.
        Assert.Equal(CheckinStoryController.WritingMessage, panel.CurrentPage);
        // The first chapter is written after a few polls, 3 s apart.
        ui.Advance(10f);
        // The ten simulated seconds let several polls fall due; Until then waits in real time for
        // their answers over loopback.
        Assert.True(Until(() => panel.ContinueUsable));
        Assert.Contains("纸条", string.Join("", panel.Pages));
        var (page, next) = (UiRects.WorldRect(panel.contentText!.transform.parent!), UiRects.WorldRect(panel.continueButton!));
        Assert.True(page.yMin - next.yMax >= 24f, $"page {page} 继续 {next}");
        while (panel.PageIndex < panel.Pages.Count - 1) ui.Tap("StoryContinueButton");
        // The loop stops on the last page. One further tap leaves the text and brings up the
        // options.
        ui.Tap("StoryContinueButton");
        Assert.True(ui.IsActive("Option1") && ui.IsActive("Option3"));
        Assert.Equal("去老槐树下看看", View.mapInteractionPanel!.interactionPanel!.GetText(0)!.text);
        ui.Tap("Option1");
        Assert.True(Until(() => backend.RequestsTo("POST", CheckinApiClient.StoryChoosePath).Count == 1));
        // Chapters two and three are read the same way, but the third ends the story and has no
        // choice to post.
        for (int chapter = 2; chapter <= 3; chapter++)
        {
            ui.Advance(10f);
            Assert.True(Until(() => panel.ContinueUsable));
            while (panel.PageIndex < panel.Pages.Count - 1) ui.Tap("StoryContinueButton");
            ui.Tap("StoryContinueButton");
            if (chapter < 3)
            {
                ui.Tap("Option1");
                // The first chapter's choice was the first post, so after chapter two the count
                // equals the chapter number, 2.
                Assert.True(Until(() => backend.RequestsTo("POST", CheckinApiClient.StoryChoosePath).Count == chapter));
            }
        }
        Assert.Equal(CheckinStoryStatus.Finished, View.FindSpotById(5)!.story_status);
        ui.Tap("Option1"); // 完成
        Assert.False(panel.InStory);
        Assert.True(Until(() => GameObject.FindObjectsOfType<GlobalRewardPopupView>().Any(p => p.isActiveAndEnabled)));
        // The story's rewards (幸福币 and 老城徽章) each show an icon.
        var popup = GameObject.FindObjectsOfType<GlobalRewardPopupView>().First(p => p.isActiveAndEnabled);
        List<Image> Icons() => popup.GetComponentsInChildren<Image>(false).Where(i => i.gameObject.name == "rewardIcon (1)").ToList();
        // Advances the clock inside the condition, because the icons appear over simulated time,
        // which waiting alone might not move far enough.
        Assert.True(Until(() => { ui.Advance(0.1f); return Icons().Count == 2; }));
        var icons = Icons();
        Assert.All(icons, i => Assert.True(i.enabled && i.sprite != null));
        // A fresh start is counted from its start to its completion, with the chapters read.
        var counted = world.analytics.Events.Where(e => e.Category == "progression" && e.EventId == "map_story:spot").ToList();
        Assert.Equal(new ProgressionStatus?[] { ProgressionStatus.Start, ProgressionStatus.Complete }, counted.Select(e => e.Status));
        // The completion event carries the three chapters read as a field, and its score holds the
        // reading time in seconds.
        Assert.Equal(3, counted[1].Fields["chapters"]);
        // Three advances of 10 s give some thirty simulated seconds of reading; the bound of 20
        // leaves room for when the start and end are counted.
        Assert.True(counted[1].Score >= 20, "seconds read: " + counted[1].Score);

        // Replaying the finished story opens it again, from any distance, and counts nothing.
        Assert.False(CheckinStoryLauncher.Replay(999, ""));
        // Neither the unknown id 999 nor place 1, whose action is a photo check-in, has a story to
        // replay, so both return false.
        Assert.False(CheckinStoryLauncher.Replay(1, "城市广场"));
        int starts = backend.RequestsTo("POST", CheckinApiClient.StoryStartPath).Count;
        // Moves the user far away from the place. A replay must open all the same, because it does
        // not pass the range guard.
        View.lastLocation = new AMapWebViewMapTest.LocationPayload { longitude = 116.0, latitude = 39.0, accuracy = 10 };
        Assert.True(CheckinStoryLauncher.Replay(5, "钟声的秘密"));
        Assert.True(Until(() => panel.InStory && panel.ContinueUsable));
        // The count is unchanged: the finished story was loaded again without being started again.
        Assert.Equal(starts, backend.RequestsTo("POST", CheckinApiClient.StoryStartPath).Count);
        Assert.Equal(2, world.analytics.Events.Count(e => e.Category == "progression" && e.EventId == "map_story:spot"));
    }

    [Fact]
    public void A_picture_file_becomes_the_photo_as_if_taken_and_a_missing_or_empty_one_says_so_in_the_log()
    {
        BootSignedIn();
        OpenMapAt(1);
        ui.Tap("InteractButton");
        var panel = View.checkInPanel!;
        // The developer's picture source is only there with the developer switch.
        Assert.False(panel.albumButton!.gameObject.activeSelf);
        string dir = Directory.CreateTempSubdirectory("checkin-photo").FullName;
        var logs = new List<string>();
        // Kept in a variable so that the finally block removes the same delegate; the log event is
        // static and would otherwise go on calling it.
        Action<string, string, LogType> record = (message, _, _) => logs.Add(message);
        Debug.logMessageReceived += record;
        try
        {
            panel.LoadPreviewFromPath(Path.Combine(dir, "none.jpg"));
            File.WriteAllBytes(Path.Combine(dir, "empty.jpg"), Array.Empty<byte>());
            panel.LoadPreviewFromPath(Path.Combine(dir, "empty.jpg"));
            // Checked after both bad files: neither a missing nor an empty one may count as a
            // photo.
            Assert.False(panel.HasPhoto);
            Assert.Contains(logs, l => l.StartsWith("[AMapCheckInPanel] 找不到图片文件: ", StringComparison.Ordinal));
            Assert.Contains(logs, l => l.StartsWith("[AMapCheckInPanel] 图片文件为空: ", StringComparison.Ordinal));
            var texture = new Texture2D(64, 48);
            File.WriteAllBytes(Path.Combine(dir, "photo.png"), texture.EncodeToPNG());
            // A readable picture puts the panel into the same state as the shutter does: photo
            // held, confirm title shown, viewfinder stopped.
            panel.LoadPreviewFromPath(Path.Combine(dir, "photo.png"));
            Assert.True(panel.HasPhoto);
            Assert.Equal("确认打卡", panel.titleRtxText!.text);
            Assert.False(panel.IsViewfinderActive);
        }
        finally
        {
            Debug.logMessageReceived -= record;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_refused_camera_leads_to_the_settings_and_coming_back_with_it_granted_starts_the_viewfinder()
    {
        // The permission service is shared by the process, so the finally block grants the camera
        // again for the tests that follow.
        var permissions = Nubero.Platform.Permissions.PermissionService.Desktop!;
        using var tips = new TipRecorder();
        try
        {
            permissions.SetAnswer(Permission.Camera, PermissionAnswer.Denied);
            BootSignedIn();
            OpenMapAt(1);
            // The counter may already hold openings from other tests, so the checks below compare
            // with this start value.
            int opened = permissions.SettingsOpened;
            ui.Tap("InteractButton");
            var panel = View.checkInPanel!;
            Assert.True(Until(() => PopupWindowView.IsAnyVisible));
            Assert.False(panel.IsViewfinderActive);
            ui.Tap("ConfiromBTN");
            Assert.True(Until(() => permissions.SettingsOpened == opened + 1));
            Assert.True(world.Logged("[AMapCheckInPanel] 打开系统设置页申请相机权限"));

            // Back from the settings without the permission: the panel says so after settling.
            ui.SetFocus(false);
            ui.SetFocus(true);
            // Tapped right after the focus returns, while the panel is still settling: the shutter
            // then answers with a request to wait. A second later the permission is found missing
            // and the panel says so.
            ui.Tap("CaptureButton");
            Assert.Contains("请稍候再试", tips);
            ui.Advance(1f);
            Assert.True(Until(() => tips.Contains("未检测到相机权限，请在设置中开启后重试")));
            Assert.False(panel.IsViewfinderActive);

            // The shutter asks again; this time the user grants it in the settings.
            ui.Tap("CaptureButton");
            Assert.True(Until(() => PopupWindowView.IsAnyVisible));
            ui.Tap("ConfiromBTN");
            Assert.True(Until(() => permissions.SettingsOpened == opened + 2));
            ui.SetFocus(false);
            // Granted between losing and regaining the focus, as when the user turns the switch on
            // in the settings. The panel has to notice it on return, without another tap.
            permissions.SetAnswer(Permission.Camera, PermissionAnswer.Granted);
            ui.SetFocus(true);
            ui.Advance(1f);
            Assert.True(Until(() => panel.IsViewfinderActive));

            // A failed submit keeps the photo to try again, or clears it for a new one.
            ui.Tap("CaptureButton");
            Assert.True(panel.HasPhoto);
            // With clearPhoto false the photo and the confirm title stay, so the same picture can
            // be sent again. With true the panel goes back to its first title and restarts the
            // viewfinder.
            panel.NotifyCheckInFailed("网络异常，请检查网络后重试", clearPhoto: false);
            Assert.Equal((true, "确认打卡"), (panel.HasPhoto, panel.titleRtxText!.text));
            panel.NotifyCheckInFailed("照片上传异常，请重新拍照", clearPhoto: true);
            Assert.Equal((false, "打卡地点"), (panel.HasPhoto, panel.titleRtxText!.text));
            Assert.True(Until(() => panel.IsViewfinderActive));
            Assert.Contains("照片上传异常，请重新拍照", tips);
        }
        finally
        {
            permissions.SetAnswer(Permission.Camera, PermissionAnswer.Granted);
        }
    }

    [Fact]
    public void A_tip_shown_while_the_check_in_card_is_open_is_drawn_over_it()
    {
        BootSignedIn();
        OpenMapAt(1);
        ui.Tap("InteractButton");
        ui.Advance(0.5f);
        TipsManager.Show("画面还没准备好，请稍候再按快门");
        ui.Advance(0.3f);
        // Found by its opening characters, because other tips may be active at the same moment.
        var tip = GameObject.FindObjectsOfType<CommonTipItem>().First(t => t.isActiveAndEnabled && t.tipText!.text.StartsWith("画面", StringComparison.Ordinal));
        // GetWorldCorners puts the bottom-left corner at index 0 and the top-right at 2. The
        // sample point lies 6% of the width in from the left and halfway up: a pill from 100 to
        // 600 is sampled at x = 130.
        var corners = new Vector3[4];
        ((RectTransform)tip.transform).GetWorldCorners(corners);
        // Inside the pill's dark fill, left of its text, where the card would show cream if it were on top.
        int x = (int)(corners[0].X + (corners[2].X - corners[0].X) * 0.06f), y = (int)((corners[0].Y + corners[2].Y) / 2f);
        string path = Path.Combine(Path.GetTempPath(), "tip-over-card-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            // The starting size does not matter, since LoadImage resizes the texture to the
            // picture.
            var shot = new Texture2D(2, 2);
            Assert.True(shot.LoadImage(File.ReadAllBytes(ui.CapturePng(path))));
            var pixel = shot.GetPixel(x, y);
            // The bounds separate a dark fill from a cream card with room for blending, so no
            // exact colour is pinned.
            Assert.True(pixel.r < 0.45f && pixel.g < 0.4f, $"pixel at {x},{y} is {pixel}");
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The result is the number of characters that stay on the page, separator included. In the
    /// second row the full stop is at index 5, so the cut is 6; in the third the comma at index 8
    /// gives 9. A negative limit gives 0, and text that fits is kept whole.
    /// </summary>
    [Theory]
    [InlineData("第一行\n第二行很长很长", 8, 4)]            // a line break past the floor
    [InlineData("这是一句话。然后还有很多字", 10, 6)]        // a sentence end
    [InlineData("一二三四五六七八，九十", 10, 9)]            // a comma inside the last third
    [InlineData("一二三四五六七八九十一二", 10, 10)]         // nothing: cut at the limit
    [InlineData("ab", -1, 0)]
    [InlineData("a", 1, 1)]
    public void Pages_are_cut_at_a_comfortable_place(string text, int overflow, int cut) =>
        Assert.Equal(cut, MapInteractionPanel.FindComfortableSplit(text, overflow));

    [Fact]
    public void Photo_bytes_are_sniffed_and_checked_before_anything_is_sent()
    {
        // Twelve bytes is the shortest input that can be recognised, because the WebP mark is a
        // second word that starts at byte 8. Unknown bytes are taken as JPEG, as the three-byte
        // array shows.
        Assert.Equal("image/png", CheckinPhotoUploader.ResolveMimeType(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 0, 0, 0, 0 }));
        Assert.Equal("image/webp", CheckinPhotoUploader.ResolveMimeType("RIFF\0\0\0\0WEBP"u8.ToArray()));
        Assert.Equal("image/jpeg", CheckinPhotoUploader.ResolveMimeType(new byte[] { 1, 2, 3 }));
        // A PNG signature in fewer than twelve bytes says nothing.
        Assert.Equal("image/jpeg", CheckinPhotoUploader.ResolveMimeType(PngBytes(11)));
        Assert.Equal("jpg", CheckinPhotoUploader.ResolveExtension(null));
        // Types are matched without regard to letter case, and a null type gives the extension
        // jpg.
        Assert.Equal("png", CheckinPhotoUploader.ResolveExtension("IMAGE/PNG"));
        Assert.True(CheckinPhotoUploader.IsSupported("IMAGE/PNG"));
    }

    [Fact]
    public void The_uploaders_own_refusals_are_local_failures_with_their_reason_and_send_nothing()
    {
        BootSignedIn();
        // The two inputs the uploader refuses by itself: no data, and one byte more than the
        // limit.
        foreach (var (bytes, reason) in new (byte[]?, string)[]
                 {
                     (null, "照片数据为空，请重新拍照"),
                     (new byte[CheckinPhotoUploader.DefaultMaxBytes + 1], "照片超过 5MB，请重新拍照"),
                 })
        {
            CheckinError? error = null;
            bool done = false;
            StaticTaskHost.Run(Then(CheckinPhotoUploader.Upload(bytes, "image/jpeg", _ => { }, e => error = e), () => done = true));
            Assert.True(Until(() => done));
            // Message keeps the precise reason, while UserMessage shows the network text that goes
            // with the local failure code.
            Assert.Equal((CheckinCode.LocalFailure, reason, "网络异常，请检查网络后重试"), (error!.Code, error.Message, error.UserMessage));
        }
        Assert.Empty(backend.RequestsTo("POST", CheckinApiClient.PhotoPresignPath));
        // An upload without an upload address fails on the device as well, and nothing is sent.
        CheckinError? noAddress = null;
        bool ended = false;
        // A blank address counts as no address. The routine is called directly, without a presign
        // before it.
        StaticTaskHost.Run(Then(CheckinApiClient.UploadPhoto(new PhotoPresignData { upload_url = " " }, [1, 2, 3], "image/jpeg", () => { }, e => noAddress = e), () => ended = true));
        Assert.True(Until(() => ended));
        Assert.Equal((CheckinCode.LocalFailure, "上传地址为空", "网络异常，请检查网络后重试"), (noAddress!.Code, noAddress.Message, noAddress.UserMessage));
        // Exactly 5 MiB passes the local check and is presigned.
        bool finished = false;
        StaticTaskHost.Run(Then(CheckinPhotoUploader.Upload(new byte[CheckinPhotoUploader.DefaultMaxBytes], "image/jpeg", _ => { }, _ => { }), () => finished = true));
        Assert.True(Until(() => finished));
        // The limit is inclusive. This single presign belongs to the last upload, as the refused
        // ones above sent none.
        Assert.Single(backend.RequestsTo("POST", CheckinApiClient.PhotoPresignPath));
    }

    /// <summary>
    /// Four signature bytes followed by zeros. The length must be at least 4, or CopyTo throws;
    /// below 12 the uploader does not recognise the result as PNG.
    /// </summary>
    static byte[] PngBytes(int length)
    {
        var bytes = new byte[length];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>Runs one upload to its end: the public address, or the error.</summary>
    (string? url, CheckinError? error) Upload(byte[] photo, string mimeType)
    {
        (string? url, CheckinError? error, bool done) got = default;
        // The end is signalled apart from the two callbacks, so a routine that called neither
        // would return two nulls instead of hanging until the timeout.
        StaticTaskHost.Run(Then(CheckinPhotoUploader.Upload(photo, mimeType, u => got.url = u, e => got.error = e), () => got.done = true));
        Assert.True(Until(() => got.done));
        return (got.url, got.error);
    }

    [Fact]
    public void After_the_presign_its_own_limit_and_addresses_are_checked_before_any_put_and_the_type_goes_as_given_or_as_sniffed()
    {
        BootSignedIn();
        const string PutPath = "/photo-bucket/p1";
        string publicUrl = backend.Url("/photo-bucket/p1.png");
        // The replies are used in order, one per request, and the last one repeats. The first
        // carries a limit of 3 x 1024 x 1024 bytes, the second lacks its public address, and the
        // third is complete and serves both uploads in the loop below. A max_bytes of 0 sets no
        // limit.
        backend.On("POST", CheckinApiClient.PhotoPresignPath,
            BackendReply.Envelope(new { upload_url = backend.Url(PutPath), public_url = publicUrl, max_bytes = 3_145_728L }),
            BackendReply.Envelope(new { upload_url = backend.Url(PutPath), public_url = "", max_bytes = 0L }),
            BackendReply.Envelope(new { upload_url = backend.Url(PutPath), public_url = publicUrl, max_bytes = 0L }));
        backend.On("PUT", PutPath, BackendReply.Status(200));
        // 4,000,000 bytes pass the local 5 MiB check and exceed the presign's 3,145,728, so the
        // refusal can come only from the answer's own limit.
        var failures = new[] { Upload(new byte[4_000_000], "image/jpeg").error, Upload(PngBytes(64), "image/png").error };
        Assert.Equal(new[] { "照片超过 3MB，请重新拍照", "上传地址获取失败，请重试" }, failures.Select(e => e?.Message));
        Assert.All(failures, e => Assert.Equal(CheckinCode.LocalFailure, e!.Code));
        Assert.Equal(2, backend.RequestsTo("POST", CheckinApiClient.PhotoPresignPath).Count);
        // Both failures were found before a photo byte was sent.
        Assert.Empty(backend.RequestsTo("PUT", PutPath));

        // A supported type goes in the caller's letters; one outside the three gives way to the bytes' own.
        foreach (var (given, sent) in new[] { ("IMAGE/PNG", "IMAGE/PNG"), ("image/gif", "image/png") })
        {
            Assert.Equal((publicUrl, (CheckinError?)null), Upload(PngBytes(64), given));
            var presign = System.Text.Json.JsonDocument.Parse(backend.RequestsTo("POST", CheckinApiClient.PhotoPresignPath)[^1].BodyText).RootElement;
            // "IMAGE/PNG" is supported and keeps its capitals, while "image/gif" is replaced by
            // the type read from the bytes. The extension is png in both cases.
            Assert.Equal((sent, "png"), (presign.GetProperty("mime_type").GetString(), presign.GetProperty("ext").GetString()));
            // The PUT must declare the same type as the presign, letter for letter.
            Assert.Equal(sent, backend.RequestsTo("PUT", PutPath)[^1].Header("Content-Type"));
        }
        Assert.True(world.Logged("[Checkin] 照片上传完成: " + publicUrl));
    }

    [Theory]
    // uid first, then the profile id, then the guest; the server's total wins, also when lower; else one more than stored
    [InlineData(0L, 12, 7, 0, "12", 8)]
    [InlineData(9L, 12, 7, 5, "9", 5)]
    [InlineData(0L, 0, null, 0, "guest", 1)]
    public void A_check_in_counts_under_the_users_key_with_the_servers_total_or_one_more_than_stored(long uid, int id, int? stored, int serverTotal, string keyEnd, int counted)
    {
        // Both ids at zero stand for having no profile, which gives the guest key. With uid 9 and
        // id 12, the uid wins.
        UserProfileManager.Instance.CurrentData = uid == 0 && id == 0 ? null : new UserProfileData { uid = uid, id = id };
        string key = CheckinProgress.BuildKey();
        Assert.Equal("checkin_total_count_" + keyEnd, key);
        // A null leaves the key unset, so the count starts from 0.
        if (stored is { } n) PlayerPrefs.SetInt(key, n);
        Assert.Equal(stored ?? 0, CheckinProgress.Current);
        // Traced through the rows: 7 stored with no server total gives 8, a server total of 5
        // replaces the stored 7, and nothing stored gives 1.
        Assert.Equal(counted, CheckinProgress.Advance(serverTotal));
        // The new count is written to PlayerPrefs under the same key, so it survives a restart.
        Assert.Equal((counted, counted), (CheckinProgress.Current, PlayerPrefs.GetInt(key, 0)));
    }

    /// <summary>
    /// Runs the inner routine to its end and then calls back, which gives a test one flag to poll
    /// whether the routine succeeded or failed.
    /// </summary>
    static System.Collections.IEnumerator Then(System.Collections.IEnumerator inner, Action after)
    {
        yield return inner;
        after();
    }

    [Fact]
    public void The_viewfinder_turns_crops_and_mirrors_the_feed_as_the_view_shows_it()
    {
        // A 4x2 feed (rows from the bottom) read through a -90 rotation (270): the output is 2 wide and 4 high.
        var src = Enumerable.Range(0, 8).Select(i => new Color32((byte)i, 0, 0, 255)).ToArray();
        var out270 = CheckinViewfinder.CropRotate(src, 4, 2, new Rect(0, 0, 1, 1), 270, false, false, out int w, out int h);
        Assert.Equal((2, 4), (w, h));
        // The feed is 0 1 2 3 with 4 5 6 7 above it. Each output row holds one feed column, the
        // upper value first: column 0 gives 4, 0 and column 3 gives 7, 3.
        Assert.Equal(new byte[] { 4, 0, 5, 1, 6, 2, 7, 3 }, out270.Select(c => c.r));
        // Starting at a quarter of the width and taking half of it selects columns 1 and 2. The
        // rows 1 2 and 5 6 are then mirrored to 2 1 and 6 5.
        var mirrored = CheckinViewfinder.CropRotate(src, 4, 2, new Rect(0.25f, 0, 0.5f, 1), 0, true, false, out w, out h);
        Assert.Equal((2, 2), (w, h));
        Assert.Equal(new byte[] { 2, 1, 6, 5 }, mirrored.Select(c => c.r));
        // The 528 x 688 target is narrower in shape than the 1280 x 720 feed, so the full height
        // stays and the width is cut equally on both sides, to about 0.43 of the feed.
        var crop = CheckinViewfinder.Crop(1280, 720, 528, 688);
        Assert.Equal(0.5f - crop.width / 2, crop.x, 4);
        Assert.Equal(1f, crop.height);
    }

    /// <summary>Signed in, the city map open with its places, and the mapping web API set up for walking routes.</summary>
    void OpenMapWithWalkingRoutes()
    {
        BootSignedIn();
        ui.Tap("CityMapButton");
        Assert.True(Until(() => DesktopWebView.Live.Count > 0 && Web.page.spots.Count == 8 && View.lastLocation != null && !ui.IsActive("AMapLoadingOverlay")));
        // Set once the map is open, since the view and its config are reached through the scene.
        // With the base address on loopback, the route requests land in the backend's list and can
        // be counted.
        View.config!.apiKey = Nubero.LocalBackend.Routes.MapWebApiRoutes.DefaultKey;
        View.config.baseUrl = backend.BaseUrl;
    }

    [Fact]
    public void Only_the_navigate_button_asks_for_the_walk_and_the_prompt_shows_it_with_a_missing_app_getting_the_failure_popup()
    {
        OpenMapWithWalkingRoutes();
        ui.Frame(3);
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 2)!.Value;
        ui.Tap(new Vector2(at.x, Screen.height - at.y));
        ui.Advance(0.4f);
        var sheet = View.spotDetailPanel!;
        Assert.True(sheet.IsShown);
        // The sheet has no walking line: showing it, or the user moving, asks for no route.
        var spot = View.FindSpotById(2)!;
        // 0.002 degrees of latitude is a move of roughly 220 m, enough to refresh the sheet if it
        // showed a distance.
        Web.PostFromPage("location:" + Uri.EscapeDataString($"{{\"longitude\":{spot.center_lng},\"latitude\":{spot.center_lat + 0.002},\"accuracy\":8,\"heading\":0,\"spot_id\":0}}"));
        ui.Frame(5);
        Assert.Empty(backend.RequestsTo("GET", "/v3/direction/walking"));
        Assert.Null(sheet.transform.Find("WalkingText"));
        ui.Tap("NavigateButton");
        var tip = View.amapTip!;
        Assert.True(tip.gameObject.activeSelf);
        Assert.Equal("将离开当前页面，使用第三方地图前往「老槐树」。", tip.contentRtxText!.text);
        Assert.True(Until(() => tip.distanceRtxText!.text.StartsWith("步行约", StringComparison.Ordinal)));
        // Minutes and metres depend on the computed route, so the form of the line is checked and
        // not its numbers.
        Assert.Matches(@"^步行约\d+分钟 · \d+m$", tip.distanceRtxText!.text);
        Assert.Single(backend.RequestsTo("GET", "/v3/direction/walking"));
        // The prompt takes taps once its fade-in is done.
        ui.Advance(0.3f);
        ui.Tap("OpenAmapButton");
        ui.Frame(2);
        // No map app can be opened here, so tapping the button ends in the popup.
        Assert.True(PopupWindowView.IsAnyVisible);
    }

    [Fact]
    public void A_move_while_the_prompts_walk_is_on_its_way_leaves_that_request_running()
    {
        OpenMapWithWalkingRoutes();
        // The first answer comes 800 ms late and the second at once. A request restarted by the
        // move would take the second answer and raise the count to two.
        backend.On("GET", "/v3/direction/walking", BackendReply.Seeded().After(800), BackendReply.Seeded());
        ui.Frame(3);
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 1)!.Value;
        ui.Tap(new Vector2(at.x, Screen.height - at.y));
        ui.Advance(0.4f);
        ui.Tap("NavigateButton");
        var tip = View.amapTip!;
        Assert.Equal("步行路线计算中...", tip.distanceRtxText!.text);
        // The user moves (the sheet is filled again) before the answer is in: the prompt's request goes on.
        var spot = View.FindSpotById(1)!;
        Web.PostFromPage("location:" + Uri.EscapeDataString($"{{\"longitude\":{spot.center_lng},\"latitude\":{spot.center_lat + 0.005},\"accuracy\":8,\"heading\":0,\"spot_id\":0}}"));
        Assert.True(Until(() => tip.distanceRtxText!.text.StartsWith("步行约", StringComparison.Ordinal)));
        // One request in total shows that the text came from the delayed answer.
        Assert.Single(backend.RequestsTo("GET", "/v3/direction/walking"));
    }

    /// <summary>
    /// Seconds are rounded up to minutes, so 61 gives 2, with at least one minute shown. Negative
    /// metres are shown as 0.
    /// </summary>
    [Theory]
    [InlineData(61, 83, "步行约2分钟 · 83m")]
    [InlineData(0, -5, "步行约1分钟 · 0m")]
    public void Walking_route_lines(int seconds, int meters, string line) =>
        Assert.Equal(line, AMapWebViewMapTest.BuildWalkingRouteText(new AMapWalkingRouteResult { DurationSeconds = seconds, DistanceMeters = meters }));

    /// <summary>
    /// The service sends its numbers as strings, and a missing value may arrive as an empty array,
    /// as the duration does in the third row; that must read as missing and not break the parsing.
    /// A status of "0" is reported as the info text with its code in brackets.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"0\",\"info\":\"INVALID_USER_KEY\",\"infocode\":\"10001\"}", false, "INVALID_USER_KEY (10001)")]
    [InlineData("{\"status\":\"1\",\"route\":{\"paths\":[]}}", false, "高德步行路线为空")]
    [InlineData("{\"status\":\"1\",\"route\":{\"paths\":[{\"distance\":\"0\",\"duration\":[]}]}}", false, "高德步行路线缺少距离和时间")]
    [InlineData("{\"status\":\"1\",\"route\":{\"paths\":[{\"distance\":\"120\",\"duration\":\"100\"}]}}", true, "")]
    public void The_web_apis_answers_parse_to_a_route_or_the_services_reason(string body, bool ok, string error)
    {
        var r = AMapWebApiClient.ParseWalkingRoute(body);
        Assert.Equal((ok, error), (r.Success, r.Error));
    }

    [Fact]
    public void A_route_that_answers_after_another_place_was_chosen_leaves_the_prompt_as_it_was()
    {
        OpenMapWithWalkingRoutes();
        // The prompt's route to 老槐树 answers late.
        backend.On("GET", "/v3/direction/walking", BackendReply.Seeded().After(1500), BackendReply.Seeded());
        ui.Frame(3);
        var at = Web.page.ScreenPointOfSpot(Web.pageView, 2)!.Value;
        ui.Tap(new Vector2(at.x, Screen.height - at.y));
        ui.Advance(0.4f);
        ui.Tap("NavigateButton");
        var tip = View.amapTip!;
        Assert.Equal("步行路线计算中...", tip.distanceRtxText!.text);
        // Another place is chosen on the page while the route is still on its way.
        var other = View.FindSpotById(3)!;
        Web.PostFromPage("trace-point:" + Uri.EscapeDataString(
            $"{{\"id\":\"3\",\"title\":\"{other.name}\",\"description\":\"\",\"position\":[{other.center_lng},{other.center_lat}],\"radius\":{other.radius_m},\"spot_type\":{other.spot_type},\"checked_in\":false,\"repeat_mode\":1}}"));
        // The message is handled over later frames, so this waits until place 3 is really the
        // selected one before the late answer can matter.
        Assert.True(Until(() => View.selectedTracePoint?.SpotId == 3));
        Assert.True(Until(() => backend.RequestsTo("GET", "/v3/direction/walking").All(r => r.Answered)));
        // A few frames let the late reply land, if it were to.
        ui.Frame(10);
        // The answer belongs to place 2, which is no longer selected, so it is dropped and the
        // waiting text stays.
        Assert.Equal("步行路线计算中...", tip.distanceRtxText!.text);
        // Choosing place 3 asked for no route of its own: that takes the navigate button.
        Assert.Single(backend.RequestsTo("GET", "/v3/direction/walking"));
    }
}
