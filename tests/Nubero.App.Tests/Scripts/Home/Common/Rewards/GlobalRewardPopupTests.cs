/*
 * Exercises the reward pop-up as a player meets it, in a simulated UI world that each test creates
 * and disposes. A test usually builds the home stage, hands requests to GlobalRewardPopupService,
 * then advances time and taps, because the reveal and the closing both take time. The closed
 * callbacks write to a log list, so its contents show which requests ended, in what order and how
 * often. Other cases cover requests that are empty, dropped or queued twice, and the choice
 * between the scene's pop-up and the framework's common view.
 */
using Nubero.App.Tests.UIFramework;
using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Common.Rewards;

public class GlobalRewardPopupTests
{
    /// <summary>
    /// Taps and touches land at or near this one point rather than on a named control, so the tests
    /// rely on the pop-up taking a tap here.
    /// </summary>
    static readonly Vector2 Anywhere = new(375, 300);

    /// <summary>
    /// The callback logs "closed:" plus the tag, so a missing entry means the request never ended
    /// and a repeated one means it ended twice.
    /// </summary>
    static RewardPopupRequest Request(List<string> log, string tag, params RewardDisplayData[] rewards) =>
        new(rewards, () => log.Add("closed:" + tag));

    static RewardDisplayData Coin(long amount = 10) => new("HAPPY_COIN", "开心币", amount);

    /// <summary>
    /// Reads what a player would see: inactive slots are left out, and the rest give their first
    /// RichText in child order. The result is empty while the gift box is still opening, which the
    /// tests use to tell the intro from the reveal.
    /// </summary>
    static string[] SlotTexts(GameObject popup) =>
        popup.transform.FindDeep("RewardObjArea")!.GetChildren().Where(s => s.gameObject.activeSelf)
            .Select(s => s.GetComponentInChildren<RichText>(true)!.text).ToArray();

    /// <summary>
    /// Two requests are handed over back to back, so the second has to wait in the queue until the
    /// first has closed. Checking at 0.3 s and again after 0.6 s brackets the reveal.
    /// </summary>
    [Fact]
    public void Requests_show_one_after_another_and_a_tap_dismisses_only_after_the_reveal()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        // Reported is a static event, so the reporter is reset before the handler is added and
        // once more at the end of the test.
        TaskEventReporter.ResetForTests();
        var reported = new List<string>();
        TaskEventReporter.Reported += reported.Add;
        var log = new List<string>();
        GlobalRewardPopupService.Show(Request(log, "first", Coin(5)));
        GlobalRewardPopupService.Show(Request(log, "second", new RewardDisplayData("DIAMOND", "钻石", 2)));
        var popup = w.ui.Find("GlobalRewardPopup");
        var view = popup.GetComponent<GlobalRewardPopupView>()!;
        Assert.True(popup.activeSelf);

        w.ui.Advance(0.3f);
        Assert.Empty(SlotTexts(popup)); // the gift box is still opening
        w.ui.Tap(Anywhere);
        Assert.NotNull(view.CurrentRequest); // too early: the tap did nothing
        w.ui.Advance(0.3f);
        Assert.Equal(new[] { "开心币 5" }, SlotTexts(popup));
        // There is one report at this point although two requests were handed over: the queued one
        // has not reported yet.
        Assert.Equal(new[] { "VIEW_NEW_REWARD" }, reported);

        w.ui.Tap(Anywhere);
        // The tap only begins the closing. The callback runs during the next 0.25 s, so an entry
        // here would mean it ran too early.
        Assert.Empty(log);
        w.ui.Advance(0.25f);
        Assert.Equal(new[] { "closed:first" }, log);
        Assert.Empty(SlotTexts(popup)); // the second one starts over with its own intro
        w.ui.Advance(0.6f);
        Assert.Equal(new[] { "钻石 2" }, SlotTexts(popup));

        w.ui.Tap(Anywhere);
        w.ui.Advance(0.25f);
        Assert.Equal(new[] { "closed:first", "closed:second" }, log);
        Assert.False(popup.activeSelf);
        TaskEventReporter.ResetForTests();
    }

    /// <summary>
    /// Four rewards go in and three come out, in the order given; the fourth is left out without an
    /// error.
    /// </summary>
    [Fact]
    public void Slots_show_what_fits_with_built_in_icons_matched_without_case()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var log = new List<string>();
        GlobalRewardPopupService.Show(Request(log, "four",
            new RewardDisplayData("happy_coin", "", 3), new RewardDisplayData("DIAMOND", "钻石", 1),
            new RewardDisplayData("STAR", "星星", 7), new RewardDisplayData("EXTRA", "多余", 1)));
        // 0.7 s is past the reveal, which the slots need before they hold any text.
        w.ui.Advance(0.7f);
        var popup = w.ui.Find("GlobalRewardPopup");
        Assert.Equal(new[] { "happy_coin 3", "钻石 1", "星星 7" }, SlotTexts(popup));
        // Slot 1 carries the code happy_coin in lower case and still gets a sprite, so the
        // built-in icon lookup ignores case.
        var icon = popup.transform.FindDeep("RewardSlot1")!.Find("rewardIcon (1)")!.GetComponent<Image>()!;
        Assert.NotNull(icon.sprite);
        Assert.True(icon.enabled);
        var noIcon = popup.transform.FindDeep("RewardSlot3")!.Find("rewardIcon (1)")!.GetComponent<Image>()!;
        Assert.False(noIcon.enabled); // no built-in icon and no address: nothing drawn
    }

    [Fact]
    public void Empty_requests_end_at_once_and_requests_dropped_with_the_popup_do_not()
    {
        using var w = new UIWorld();
        var log = new List<string>();
        // Nothing to show: ends at once.
        HomeStage.Build();
        GlobalRewardPopupService.Show(new RewardPopupRequest(null, () => log.Add("empty")));
        // A null reward list and a list with no entries are treated alike: nothing is shown, and
        // the callback still runs so that a waiting caller can go on.
        CommonUIService.ShowTaskRewards(new List<Reward?>(), null, () => log.Add("empty task"));
        w.ui.Frame(2);
        Assert.Equal(new[] { "empty", "empty task" }, log);

        // The popup goes away with requests on screen and queued: the queue is cleared and neither ends.
        GlobalRewardPopupService.Show(Request(log, "a", Coin()));
        GlobalRewardPopupService.Show(Request(log, "b", Coin()));
        // Switching the object off takes the pop-up away without a tap. Request "a" is on screen
        // and "b" is queued at this moment.
        w.ui.Find("GlobalRewardPopup").SetActive(false);
        w.ui.Frame(3);
        Assert.Equal(new[] { "empty", "empty task" }, log);
        // If "a" or "b" were still held, "c" would have to wait behind them. It shows and closes
        // on a single tap, so the queue really was emptied.
        GlobalRewardPopupService.Show(Request(log, "c", Coin()));
        Assert.True(w.ui.IsActive("GlobalRewardPopup"));
        w.ui.Advance(1f);
        w.ui.Tap(Anywhere);
        w.ui.Advance(0.3f);
        Assert.Equal(new[] { "empty", "empty task", "closed:c" }, log);
    }

    [Fact]
    public void A_throwing_closed_callback_is_logged_and_the_next_request_still_shows()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var log = new List<string>();
        // The callback throws while the first request is ending. If the exception escaped, the
        // queue would stop there and "next" would never be shown.
        GlobalRewardPopupService.Show(new RewardPopupRequest(new[] { Coin() }, () => throw new InvalidOperationException("caller failed")));
        GlobalRewardPopupService.Show(Request(log, "next", Coin()));
        w.ui.Advance(0.7f);
        w.ui.Tap(Anywhere);
        w.ui.Advance(0.3f);
        // Either log type is accepted, so the test depends on the message being logged and not on
        // which log call is used.
        Assert.True(w.Logged("caller failed", LogType.Exception) || w.Logged("caller failed", LogType.Error));
        w.ui.Advance(0.7f);
        w.ui.Tap(Anywhere);
        w.ui.Advance(0.3f);
        Assert.Equal(new[] { "closed:next" }, log);
        Assert.False(w.ui.IsActive("GlobalRewardPopup"));
    }

    [Fact]
    public void A_request_enqueued_twice_ends_twice()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var log = new List<string>();
        // The same object goes into the queue twice. Requests are not merged by identity, so each
        // entry gets its own reveal, tap and callback.
        var request = Request(log, "twice", Coin());
        GlobalRewardPopupService.Show(request);
        GlobalRewardPopupService.Show(request);
        // Each round needs the full cycle: 0.7 s to get past the reveal, a tap, then 0.3 s for the
        // closing to finish and the next entry to start.
        for (int i = 0; i < 2; i++)
        {
            w.ui.Advance(0.7f);
            w.ui.Tap(Anywhere);
            w.ui.Advance(0.3f);
        }
        Assert.Equal(new[] { "closed:twice", "closed:twice" }, log);
    }

    [Fact]
    public void Only_the_first_finger_going_down_dismisses()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var log = new List<string>();
        GlobalRewardPopupService.Show(Request(log, "touch", Coin()));
        // Finger 1 goes down while taps are still ignored and stays down through the reveal.
        // Holding it must not dismiss once tapping is allowed; only a new press counts.
        Input.InjectTouch(1, TouchPhase.Began, Anywhere); // held from before the reveal
        w.ui.Advance(0.7f);
        var view = w.ui.Find("GlobalRewardPopup").GetComponent<GlobalRewardPopupView>()!;
        Assert.True(view.CanDismissByTap);
        Input.InjectTouch(2, TouchPhase.Began, Anywhere + new Vector2(40, 0));
        w.ui.Frame(2);
        Assert.NotNull(view.CurrentRequest); // a second finger is not the primary pointer
        Input.InjectTouch(2, TouchPhase.Ended, Anywhere + new Vector2(40, 0));
        // With both fingers lifted, the next press of finger 1 is a fresh primary press, which is
        // what dismisses.
        Input.InjectTouch(1, TouchPhase.Ended, Anywhere);
        w.ui.Frame(2);
        Input.InjectTouch(1, TouchPhase.Began, Anywhere);
        w.ui.Frame();
        // The request is cleared within a frame of the press, while the callback is checked only
        // after the closing time has passed.
        Assert.Null(view.CurrentRequest);
        Input.InjectTouch(1, TouchPhase.Ended, Anywhere);
        w.ui.Advance(0.3f);
        Assert.Equal(new[] { "closed:touch" }, log);
    }

    [Fact]
    public void Without_a_template_or_canvas_the_request_is_logged_and_dropped()
    {
        using var w = new UIWorld();
        // HomeStage.Build is left out on purpose, so Show finds no place to put the pop-up.
        CommonUITemplates.Register();
        bool closed = false;
        GlobalRewardPopupService.Show(new RewardPopupRequest(new[] { Coin() }, () => closed = true));
        Assert.True(w.Logged("[GlobalRewardPopup]", LogType.Error));
        // A dropped request does not run its callback, unlike an empty one, which ends at once.
        // Callers cannot count on the callback after this error.
        Assert.False(closed);
    }

    [Fact]
    public void With_a_framework_view_open_rewards_use_the_common_view_which_stays_open_without_counting_as_in_front()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        ProbeView.Register("AnyPopup", UILayer.Popup);
        var svc = w.Service;
        // The test never closes the watermark view, yet HasActiveUI is false further down, so an
        // open watermark does not count as a view in front. AnyPopup is the one that sends the
        // first request to the common view.
        w.Wait(svc.OpenAsync(TestServerWatermarkView.UIName));
        w.Wait(svc.OpenAsync("AnyPopup"));
        var log = new List<string>();
        GlobalRewardPopupService.Show(Request(log, "one", Coin()));
        // The common view does not have to be open as soon as Show returns, so the test runs the
        // UI until it is.
        Assert.True(w.ui.RunUntil(() => svc.IsOpen("CommonRewardPopupUI"), 10));
        svc.Close("AnyPopup");
        w.ui.Advance(0.7f);
        w.ui.Tap(Anywhere);
        w.ui.Advance(0.3f);
        Assert.Equal(new[] { "closed:one" }, log);
        // Nothing closes the view: its content hid itself, and it does not count as a view in front.
        Assert.True(svc.IsOpen("CommonRewardPopupUI"));
        Assert.False(UIRuntime.HasActiveUI);
        Assert.False(svc.Root.IsInputBlocked);
        // With no framework view in front the next request takes the first reward popup of a loaded scene.
        GlobalRewardPopupService.Show(Request(log, "two", Coin(4)));
        // The search includes inactive objects and may find several reward views. Single picks the
        // one holding a request and fails if none or more than one does.
        var shown = EngineObject.FindObjectsOfType<GlobalRewardPopupView>(true).Single(v => v.CurrentRequest != null);
        w.ui.Advance(0.7f);
        Assert.Equal(new[] { "开心币 4" }, SlotTexts(shown.gameObject));
        w.ui.Tap(Anywhere);
        w.ui.Advance(0.3f);
        Assert.Equal(new[] { "closed:one", "closed:two" }, log);
        // Confirm windows follow the same routing: with only the reward view left open, this one
        // uses the scene's window and not the framework's.
        PopupWindowService.ShowSingle("提示", "回到场景弹窗");
        Assert.True(PopupWindowView.IsAnyVisible);
        Assert.False(svc.IsOpen(CommonConfirmPopupUI.UIName));
    }

    [Fact]
    public void Task_rewards_take_names_from_the_wallet_only_on_the_scene_path()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        // The wallet holds the code in lower case and the reward in upper case, so the lookups
        // below also prove that matching ignores case.
        var wallet = new WalletBalancesResponse
        {
            Items = new() { new WalletBalanceItem { CurrencyCode = "happy_coin", DisplayName = "开心币", IconUrl = "https://cdn.example/coin.png" } },
        };
        var rewards = new List<Reward?> { new() { Code = "HAPPY_COIN", Amount = 8 }, null };
        Assert.Equal("开心币", GlobalRewardPopupService.ResolveDisplayName(rewards[0], wallet));
        Assert.Equal("https://cdn.example/coin.png", GlobalRewardPopupService.ResolveIconUrl("HAPPY_COIN", wallet));
        Assert.Equal("", GlobalRewardPopupService.ResolveIconUrl("DIAMOND", wallet));

        // The null entry is skipped, leaving one reward. Although the wallet is passed in, the
        // name shown here is the bare code HAPPY_COIN; the scene path at the end of the test shows
        // 开心币 for the same reward.
        var task = RewardArgs.CreateTaskRequest(rewards, wallet, null);
        Assert.Equal("HAPPY_COIN", Assert.Single(task.Rewards).ShownName);
        Assert.Equal("获得奖励", task.Title);

        wallet.Items[0].IconUrl = ""; // no download in this test
        GlobalRewardPopupService.ShowTaskRewards(rewards, wallet);
        w.ui.Advance(0.7f);
        Assert.Equal(new[] { "开心币 8" }, SlotTexts(w.ui.Find("GlobalRewardPopup")));
    }
}
