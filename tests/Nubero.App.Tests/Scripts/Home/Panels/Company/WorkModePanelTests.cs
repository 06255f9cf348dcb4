/*
 * Drives the work page alone under a clock the tests control. The constructor points
 * CompanionshipClock.UtcNow at the now field, so a test passes time by moving now and then running
 * a host frame, which lets the page react. Each test builds its page through Page, whose callback
 * attaches just the widgets that test reads, then calls the page's methods and compares those
 * widgets.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The work page on its own: what its refresh shows at each step, and what a preparation for display leaves alone.</summary>
public class WorkModePanelTests : IDisposable
{
    readonly AppWorld world = new();
    DateTime now = new(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    public WorkModePanelTests() => CompanionshipClock.UtcNow = () => now;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The child is parented and switched on or off before the component goes on, so with active
    /// false the component is added to an object that is already inactive.
    /// </summary>
    static T Child<T>(GameObject root, string name, bool active = true) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(root.transform, false);
        go.SetActive(active);
        return go.AddComponent<T>()!;
    }

    static WorkModePanel Page(Action<WorkModePanel, GameObject> configure) => CompanionshipTimerTextsTests.Page(configure);

    [Fact]
    public void The_page_s_own_buttons_and_label_follow_its_start_stop_and_finish()
    {
        var page = Page((p, root) =>
        {
            p.startButton = Child<Button>(root, "Start");
            p.runningButton = Child<Button>(root, "Running");
            p.startPauseButton = Child<Button>(root, "Combined");
            p.startPauseText = Child<RichText>(root, "Label");
        });
        (bool, bool, bool, string) Controls() => (page.startButton!.gameObject.activeSelf, page.runningButton!.gameObject.activeSelf,
            page.startPauseButton!.gameObject.activeSelf, page.startPauseText!.text);

        // Zero hours and one minute, a length short enough for the two-minute jump further down to
        // run past its end.
        page.StartWorkMode(0, 1);
        Assert.Equal((true, false, false, "开始"), Controls());
        page.StartTimer();
        Assert.Equal((false, true, false, "结束"), Controls());
        page.StopTimer();
        Assert.Equal((true, false, false, "开始"), Controls());

        // A second run from the stopped state, this time left to finish by itself instead of
        // through StopTimer.
        page.StartTimer();
        now = now.AddMinutes(2);
        world.host.Frame();
        Assert.Equal((true, false, false, "开始"), Controls());
        Assert.True(page.IsCompletionPopupOpen);
        // Only the completion popup's button clears its mark; preparing the page again does not.
        page.PrepareWorkModeForDisplay(0, 25);
        Assert.True(page.IsCompletionPopupOpen);
    }

    [Fact]
    public void Preparing_for_display_switches_on_the_work_view_and_leaves_the_rest_view_and_the_ambience_texts()
    {
        GameObject work = null!, rest = null!;
        RichText rain = null!;
        var page = Page((p, root) =>
        {
            work = p.workModelUI = Child<RectTransform>(root, "WorkModel", active: false).gameObject;
            rest = p.restModelUI = Child<RectTransform>(root, "RestModel").gameObject;
            rain = p.rainSoundText = Child<RichText>(root, "Rain");
            rain.text = "--";
        });

        page.PrepareWorkModeForDisplay(0, 25);
        // The rest view was created active and stays so, the rain text keeps its placeholder, and
        // the page is not yet open.
        Assert.Equal((true, true, "--", false), (work.activeSelf, rest.activeSelf, rain.text, page.IsOpen));

        // Entering preparation shows the page and refreshes it: each mode's view on only in its mode, marks written.
        page.StartRestMode();
        Assert.Equal((false, true, "●  雨声", true), (work.activeSelf, rest.activeSelf, rain.text, page.IsOpen));
    }

    [Fact]
    public void A_stopped_countdown_keeps_the_time_it_stopped_at_and_a_restart_keeps_its_end()
    {
        RichText shown = null!;
        var page = Page((p, root) => shown = p.workTimerRtxText = Child<RichText>(root, "Timer"));
        page.StartWorkMode(0, 25);
        page.StartTimer();
        // 25 minutes are 1500 seconds, and 90.5 gone leaves 1409.5. The text rounds up to 1410
        // seconds, which reads 23:30.
        now = now.AddSeconds(90.5);
        world.host.Frame();
        Assert.Equal("00 : 23 : 30", shown.text);

        // The text is written again only when its whole second changes.
        shown.text = "--";
        // 1409.1 seconds are left now, which still rounds up to 1410, so the placeholder must
        // survive the frame.
        now = now.AddSeconds(0.4);
        world.host.Frame();
        Assert.Equal("--", shown.text);

        page.StopTimer();
        // Ten minutes pass while stopped, and the readings below must still be those of the moment
        // of stopping.
        now = now.AddMinutes(10);
        world.host.Frame();
        Assert.Equal(1409.1, page.GetRemainingTime(), 2);
        Assert.Equal(90.9, page.GetElapsedTime(), 2);
        // The two duration texts round down to whole minutes: 1409.1 seconds give 23, and 90.9
        // seconds give 1.
        Assert.Equal(("00 : 23 : 30", "23分钟", "1分钟"), (shown.text, page.GetFormattedRemainingDurationText(), page.GetFormattedElapsedDurationText()));

        // Started again, the time spent stopped counts: the end stays where it was.
        page.StartTimer();
        // Since the first start 90.9 + 600 = 690.9 seconds have passed, so 809.1 of the 1500
        // remain, rounded up to 810, or 13:30.
        world.host.Frame();
        Assert.Equal("00 : 13 : 30", shown.text);
    }
}
