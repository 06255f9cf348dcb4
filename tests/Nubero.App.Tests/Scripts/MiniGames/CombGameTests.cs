/*
 * Tests the comb game from its rules up to whole runs. Scores and mood draws are checked as plain
 * static calls, while the bar, the icon, the heart panel and the manager are built by hand and
 * stepped with chosen durations. The comb scene is then loaded alone for its score popup and eyes,
 * and the result screen is run against scripted backend replies. The play tests start from home
 * and groom with an injected mouse: press on the comb, drag it over the grooming area, stroke and
 * release. They read the outcome from the manager's state, the shown texts, the heart sprites, the
 * requests sent and the analytics events.
 */
using Nubero.Platform.Analytics;
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.MiniGames;

public class CombRulesTests : IDisposable
{
    readonly AppWorld world = new(step: 0.1f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rows fit a base of 100 for Calm, 150 for Happy, 200 for Urgent and 300 for Anxious. A
    /// round without an exit earns 1.5 times that, one exit under 0.5 s earns the base, and a
    /// longer or second exit earns 0.8 of it: Happy 150 * 1.5 = 225, Urgent 200 * 0.8 = 160.
    /// Exactly 0.5 s already counts as long, hence 300 against 240.
    /// </summary>
    [Theory]
    [InlineData(MoodType.Calm, 0f, 0, 150)]
    [InlineData(MoodType.Anxious, 0.4f, 1, 300)]
    [InlineData(MoodType.Anxious, 0.5f, 1, 240)]
    [InlineData(MoodType.Urgent, 0.2f, 2, 160)]
    [InlineData(MoodType.Happy, 0f, 1, 150)]      // an exit while the comb was released adds no outside time
    [InlineData(MoodType.Happy, 0f, 0, 225)]
    public void A_round_scores_its_mood_by_how_cleanly_the_icon_stayed_inside(MoodType mood, float outside, int exits, int score) =>
        Assert.Equal(score, CombGameManager.CalcRoundScore(mood, outside, exits));

    /// <summary>
    /// The penalty is 5 % of the total for each failure, taken before the bonus is added: 460 *
    /// 0.05 = 23, and 460 + 60 - 23 = 497. The bonus grows with the rounds, 10 for one and 60 for
    /// three, which fits 10 + 20 + 30. Halves round to the even number, so 7.5 gives 8 while 22.5
    /// gives 22.
    /// </summary>
    [Theory]
    [InlineData(460, 3, 1, 497)]   // bonus 60, penalty 23
    [InlineData(150, 0, 1, 142)]   // 7.5 rounds to 8
    [InlineData(150, 0, 3, 128)]   // 22.5 rounds to 22
    [InlineData(250, 0, 1, 238)]   // 12.5 rounds to 12
    [InlineData(0, 0, 3, 0)]
    [InlineData(150, 1, 0, 160)]
    public void The_final_score_adds_the_round_bonus_and_takes_the_failure_share(int total, int rounds, int failures, int final) =>
        Assert.Equal(final, CombGameManager.FinalScore(total, rounds, failures));

    [Fact]
    public void Early_rounds_never_draw_the_harder_moods()
    {
        // A fixed seed makes the draws repeat from run to run. With 400 draws a mood that is
        // allowed is practically certain to turn up, so a missing one means it was excluded.
        Nubero.Engine.Random.InitState(7);
        var early = Enumerable.Range(0, 400).Select(_ => MoodIconController.GetNextMood(2)).ToHashSet();
        var middle = Enumerable.Range(0, 400).Select(_ => MoodIconController.GetNextMood(4)).ToHashSet();
        Assert.Equal(new HashSet<MoodType> { MoodType.Calm, MoodType.Happy }, early);
        Assert.DoesNotContain(MoodType.Anxious, middle);
        Assert.Contains(MoodType.Urgent, middle);
        Assert.Equal(4, Enumerable.Range(0, 400).Select(_ => MoodIconController.GetNextMood(6)).Distinct().Count());
    }

    [Fact]
    public void The_bar_clamps_its_input_sinks_without_strokes_and_the_icon_counts_inside_on_both_edges()
    {
        var canvas = UiDriver.CreateCanvas();
        // The bar is 160 high, so BarMinY + 80 in the checks below is its centre.
        var bar = UiDriver.CreateRect("Bar", canvas.transform, new Vector2(90, 160)).gameObject.AddComponent<QATBarController>();
        var icon = UiDriver.CreateRect("Icon", canvas.transform, new Vector2(70, 70)).gameObject.AddComponent<MoodIconController>();
        // Sets the length of the next frame by itself, which lets one test mix steps of 0 s, 0.1 s
        // and 0.25 s.
        void Frame(float dt) { world.host.step = dt; world.host.Frame(); }
        Frame(0f); // the new widgets start
        bar.SetActive(true);
        // Far above the limit: the bar rises 120 in 0.1 s, so the input is held at a rise of 1200
        // a second.
        bar.SetInputSpeed(5000f);
        Frame(0.1f);
        Assert.Equal(120f, bar.BarMinY + 80f, 3);
        // A negative stroke counts as none. The bar sinks by 40 in 0.1 s, which is 400 a second,
        // from 120 to 80.
        bar.SetInputSpeed(-3f);
        Frame(0.1f);
        Assert.Equal(80f, bar.BarMinY + 80f, 3);
        bar.ResetPosition();
        bar.SetInputSpeed(0.1f);
        Frame(0.25f); // a stroke at or under the dead zone counts as none: it sinks
        Frame(0.25f);
        Assert.Equal(-200f, bar.BarMinY + 80f, 3);
        // Sinking by another 100 would reach -300, but the centre stops at -270.
        Frame(0.25f);
        Assert.Equal(-270f, bar.BarMinY + 80f, 3);
        // Each pass could lift the bar by 1200 * 0.2 = 240, so it goes from -270 to -30, then 210,
        // and is then stopped at 270.
        for (int i = 0; i < 5; i++) { bar.SetInputSpeed(5000f); Frame(0.2f); }
        Assert.Equal(270f, bar.BarMinY + 80f, 3);
        icon.SetY(400f);
        // The icon has its own limit, 280, a little beyond the bar's 270. The bar then spans 190
        // to 350, so it can still cover the icon at the very top.
        Assert.Equal(280f, icon.GetCurrentY());
        Assert.True(icon.IsInsideBar(bar.BarMinY, bar.BarMaxY));
        icon.SetY(190f);
        Assert.True(icon.IsInsideBar(190f, 350f));
        Assert.False(icon.IsInsideBar(190.01f, 350f));
    }

    /// <summary>
    /// With two failures the first heart is already broken and holds "hurt still", the second plays
    /// the breaking animation and the third is whole. Five failures exceed the three hearts, so
    /// none is the newest and all of them hold "hurt still".
    /// </summary>
    [Theory]
    [InlineData(0, "heart_good,heart_good,heart_good")]
    [InlineData(2, "hurt still,heart_hurt01,heart_good")]
    [InlineData(5, "hurt still,hurt still,hurt still")]
    public void The_heart_panel_breaks_only_the_newest_heart_then_closes_after_three_seconds(int broken, string shown)
    {
        var canvas = UiDriver.CreateCanvas();
        var panelRt = UiDriver.CreateRect("HeartBreakPanel", canvas.transform, new Vector2(600, 300));
        var content = UiDriver.CreateRect("Content", panelRt, new Vector2(600, 300));
        var hearts = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = UiDriver.CreateRect("Heart" + i, content, new Vector2(100, 100));
            var g = rt.gameObject.AddComponent<Nubero.Engine.Skelo.SkeletonGraphic>();
            g.skeletonDataName = "heart";
            // Initialised here so that each heart has an animation state from which the test can
            // read the name on track 0.
            g.Initialize(false);
            return (Nubero.Engine.Skelo.SkeletonGraphic?)g;
        }).ToArray();
        var panel = panelRt.gameObject.AddComponent<HeartBreakPanel>();
        panel.bigHearts = hearts;
        panel.contentRect = content;
        // The panel starts on this frame and hides itself. The hearts and the content are assigned
        // before it.
        world.host.Frame();
        Assert.False(panelRt.gameObject.activeSelf);
        bool closed = false;
        panel.Show(broken, () => closed = true);
        Assert.Equal(shown, string.Join(",", hearts.Select(h => h!.AnimationState!.GetCurrentAnimationName(0))));
        // Still open at 3.2 s and closed by 3.6 s: the callback comes after the three seconds and
        // a short closing phase.
        world.host.Advance(3.2f);
        Assert.False(closed);
        world.host.Advance(0.4f);
        Assert.True(closed);
        Assert.False(panelRt.gameObject.activeSelf);
    }

    [Fact]
    public void A_heart_panel_never_shown_before_stays_shown_when_its_first_wake_comes_from_show()
    {
        var canvas = UiDriver.CreateCanvas();
        var panelRt = UiDriver.CreateRect("HeartBreakPanel", canvas.transform, new Vector2(600, 300));
        panelRt.gameObject.SetActive(false); // placed hidden: it wakes only when shown
        var panel = panelRt.gameObject.AddComponent<HeartBreakPanel>();
        bool done = false;
        // The object wakes inside this call. Hiding itself on waking, as the panel above does on
        // its first frame, must not undo the showing that caused it.
        panel.Show(0, () => done = true);
        world.host.Frame();
        Assert.True(done);
        Assert.True(panelRt.gameObject.activeSelf); // without content the panel stays shown
    }

    [Fact]
    public void The_failure_clock_runs_only_while_held_outside_and_restarts_on_re_entry()
    {
        // Initialised before the run, because the test ends by reading the completion event.
        GameAnalyticsTracker.Initialize();
        var broken = Sprite.Create(new Texture2D(2, 2));
        var screen = new GameObject("CombGameUI", typeof(RectTransform)).AddComponent<CombGameUI>();
        screen.scoreText = UIStyle.Label("Score", screen.transform, "", 30f, UIStyle.Ink, new Vector2(200f, 40f));
        screen.heartBroken = broken;
        screen.failureHearts = Enumerable.Range(0, 3).Select(i => (Image?)new GameObject("Heart" + i, typeof(RectTransform)).AddComponent<Image>()).ToArray();
        // A heart panel without content closes on the next frame.
        screen.heartBreakPanel = UiDriver.CreateRect("HeartBreakPanel", screen.transform, new Vector2(600, 300)).gameObject.AddComponent<HeartBreakPanel>();
        var manager = new GameObject("CombGameManager").AddComponent<CombGameManager>();
        manager.combGameUI = screen;
        world.host.Frame();
        manager.StartGame();
        // A heart counts as broken when it shows this very sprite, so the test needs its own
        // sprite object to compare with.
        int Broken() => screen.failureHearts.Count(h => h!.sprite == broken);

        // Round 1: one short exit with the comb held, then a long one with it released: scored as one exit under 0.5 s.
        manager.Tick(0.1f, true, true);
        manager.Tick(0.3f, false, true);
        manager.Tick(5f, false, false);
        manager.Tick(10f, true, false);
        Assert.Equal("100", screen.scoreText.text);

        // Round 2 (without screens and a character it starts at once): the clock restarts on re-entry and on release.
        manager.Tick(2.5f, false, true);
        manager.Tick(0.1f, true, true);
        manager.Tick(2.5f, false, true);
        manager.Tick(5f, false, false);
        // The two spells of 2.5 s would pass the limit together, but re-entry and release each set
        // the clock back to zero. This one starts from nothing and ends at 2.9 s, just under 3 s.
        manager.Tick(2.9f, false, true);
        Assert.Equal(0, Broken());
        // 2.9 + 0.2 = 3.1 s in one unbroken spell breaks the first heart.
        manager.Tick(0.2f, false, true);
        Assert.Equal(1, Broken());
        // The heart panel needs this frame to close and hand the game back to Playing before the
        // next failure can be clocked.
        world.host.Frame();
        Assert.Equal(CombGameManager.GameState.Playing, manager.CurrentState);
        // Exactly 3 s is enough for a failure, so the limit itself counts as reached.
        manager.Tick(3f, false, true);
        world.host.Frame();
        manager.Tick(3f, false, true);
        Assert.Equal(3, Broken());
        Assert.Equal(CombGameManager.GameState.GameOver, manager.CurrentState);
        // 100 + a bonus of 10, less 15 % for three failures.
        Assert.Equal(95, world.analytics.Events.Single(e => e.Status == ProgressionStatus.Complete).Score);
    }
}

/// <summary>The comb scene built alone: the score popup as laid out, and Tuvel's eyes.</summary>
public sealed class CombSceneTests : IDisposable
{
    readonly AppWorld world = AppWorld.WithDriver();

    /// <summary>
    /// The driver goes first, while the world it drives still exists.
    /// </summary>
    public void Dispose()
    {
        world.ui!.Dispose();
        world.Dispose();
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(1920, 1080)]
    public void A_won_rounds_popup_starts_on_the_mood_icon_and_ends_on_the_score(int width, int height)
    {
        var ui = world.ui!;
        Screen.SetSize(width, height);
        // The scenes are registered first, since the load below asks for one by its name.
        AppScenes.Register();
        SceneManager.LoadScene(CombSceneBuilder.SceneName);
        ui.Frame(2);
        var game = EngineObject.FindObjectOfType<CombGameUI>()!;
        // The icon is moved to a height of the test's choosing, so a popup that began at a fixed
        // place would miss it.
        game.moodIconRect!.GetComponent<MoodIconController>()!.SetY(-150f);
        game.PlayScorePopup(150);
        // Brings the layout up to date, as no frame has run since the popup was placed and its
        // position is read next.
        Canvas.ForceUpdateCanvases();
        var popup = game.scorePopup!.gameObject;
        Assert.True(popup.activeSelf);
        // Compared in screen pixels because icon and popup need not share a parent; less than one
        // pixel apart counts as the same place.
        Assert.True(Vector2.Distance(ui.ScreenPointOf(game.moodIconRect.gameObject), ui.ScreenPointOf(popup)) < 1f);
        // The flight ends on the target's anchored position, read in the popup's own space: the score's.
        Assert.Same(game.scoreTargetRect!.parent, popup.transform.parent);
        ui.Advance(0.6f);
        Assert.False(popup.activeSelf);
    }

    [Fact]
    public void Tuvels_eyes_turn_toward_the_pointer()
    {
        var ui = world.ui!;
        AppScenes.Register();
        SceneManager.LoadScene(CombSceneBuilder.SceneName);
        ui.Frame(2);
        var game = EngineObject.FindObjectOfType<CombGameManager>()!;
        var eyes = game.eyeSkeletonGraphic!.Skeleton!.FindBone(game.eyeBoneName)!;
        var centre = ui.ScreenPointOf(game.eyeSkeletonGraphic.gameObject);
        // Puts the pointer at an offset from the middle of the eyes' graphic, lets one frame pass
        // and returns where the bone then stands in its own space.
        Vector2 EyesWith(Vector2 pointer)
        {
            Input.InjectMousePosition(centre + pointer);
            ui.Frame();
            return eyes.GetLocalPosition();
        }
        var up = EyesWith(new Vector2(0f, 300f));
        var down = EyesWith(new Vector2(0f, -300f));
        var right = EyesWith(new Vector2(300f, 0f));
        var left = EyesWith(new Vector2(-300f, 0f));
        // Skeleton y grows downward: eyes looking up have the smaller y.
        Assert.True(up.Y < down.Y - 1f, $"up {up} down {down}");
        Assert.True(right.X > left.X + 1f, $"right {right} left {left}");
        // If no look moves the eyes more than maxOffset from rest, two opposite looks are at most
        // twice that apart. The 0.01 covers float rounding.
        Assert.True(Vector2.Distance(up, down) <= 2 * game.maxOffset + 0.01f);
    }
}

/// <summary>The comb result screen against the stand-in: each run's screen shows its own reply.</summary>
public class CombResultReplyTests : SignedInClientTest
{
    public CombResultReplyTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Builds a reply with an empty ranking and the given scores, so the two runs can be told apart
    /// by their numbers.
    /// </summary>
    static BackendReply Reply(int thisRun, int best) =>
        BackendReply.Envelope(new { left = Array.Empty<object>(), right = new { this_run_score = thisRun, best_score = best, is_best = true } });

    [Fact]
    public void A_score_reply_of_the_run_before_a_restart_leaves_the_next_runs_result_alone()
    {
        // Holds back the first run's reply until the test releases it, while the second run's
        // reply comes without waiting. That puts the replies in the wrong order on purpose.
        var firstAnswers = new TaskCompletionSource();
        backend.On("POST", "/api/user/groom/submit", Reply(497, 497).Until(firstAnswers.Task), Reply(80, 600));
        var card = new GameObject("CombGameOverUI", typeof(RectTransform));
        var screen = card.AddComponent<CombGameOverUI>();
        screen.currentScoreText = UIStyle.Label("Current", card.transform, "", 30f, UIStyle.Ink, new Vector2(200f, 40f));
        screen.highScoreText = UIStyle.Label("High", card.transform, "", 30f, UIStyle.Ink, new Vector2(200f, 40f));
        screen.Bind();

        screen.Show(497, 1, 2);
        // The first request must have arrived before the restart, or the second run could be given
        // the reply meant for the first.
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/user/groom/submit").Count == 1));
        screen.RestartGame();
        screen.Show(80, 3, 4);
        Assert.True(Until(() => screen.highScoreText.text == "600"));
        // Released after the second run's best of 600 is on screen, so the late 497 would have
        // something to overwrite.
        firstAnswers.SetResult();
        Assert.True(Settled());
        // The log line proves that the late reply did arrive and was dropped; the unchanged texts
        // alone could also mean that it never came.
        Assert.True(world.Logged("[MiniGame] 丢弃过期的成绩回复"));
        Assert.Equal(("80", "600"), (screen.currentScoreText.text, screen.highScoreText.text));
        // The stored best must stay at 600 as well, because the late reply carried 497.
        Assert.Equal(600, PlayerPrefs.GetInt(CombGameOverUI.HIGH_SCORE_KEY, 0));
    }
}

/// <summary>
/// Plays the comb game the way a player reaches it, from the signed-in home screen, with the mouse
/// injected frame by frame.
/// </summary>
public class CombPlayTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CombPlayTests(BackendFixture backend) : base(backend) { }

    static CombGameManager Game => EngineObject.FindObjectOfType<CombGameManager>()!;

    /// <summary>
    /// Leaves the first round running. The closing check makes a failed start show up here and not
    /// in the middle of a test.
    /// </summary>
    void OpenAndStart()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_5");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == CombSceneBuilder.SceneName));
        ui.Advance(0.3f);
        ui.Tap("CombStartButton");
        ui.Advance(0.4f);
        Assert.Equal(CombGameManager.GameState.Playing, Game.CurrentState);
    }

    /// <summary>Holds the comb over Tuvel and strokes up whenever the icon is above the bar, for the given frames.</summary>
    void Groom(Func<bool> until, int maxFrames, bool stroke = true)
    {
        // The corners are read right below, so the layout has to be current.
        Canvas.ForceUpdateCanvases();
        var zone = ui.ScreenCorners("GroomingArea");
        // Corner 0 is the lower left, 1 the upper left and 2 the upper right. The margin of 20
        // pixels keeps the pointer within the area at both ends of a stroke.
        float bottom = zone[0].Y + 20f, top = zone[1].Y - 20f, x = (zone[0].X + zone[2].X) / 2f;
        var comb = ui.ScreenPointOf(ui.Find("Comb"));
        var p = new Vector2(x, bottom);
        Input.InjectMouseButton(0, true, comb);
        ui.Frame();
        // The comb is carried over in six steps with a frame for each, so the game sees a drag and
        // not one jump.
        for (int i = 1; i <= 6; i++) { Input.InjectMousePosition(Vector2.Lerp(comb, p, i / 6f)); ui.Frame(); }
        var icon = ui.Find("MoodIcon").GetComponent<MoodIconController>()!;
        var bar = ui.Find("QATBar").GetComponent<QATBarController>()!;
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            // The pointer climbs 8 pixels a frame while the icon is above the bar's centre less
            // 10, and otherwise falls back, which lets the bar sink. At the top it drops one step
            // and climbs again, so short strokes go on. With stroke off it rests at the bottom.
            float barY = (bar.BarMinY + bar.BarMaxY) / 2f;
            if (stroke && icon.GetCurrentY() > barY - 10f && p.Y < top) p.Y += 8f;
            else if (p.Y > bottom) p.Y -= 8f;
            Input.InjectMousePosition(p);
            ui.Frame();
        }
        // Releases whichever way the loop ended, so the next call begins with a fresh press on the
        // comb.
        Input.InjectMouseButton(0, false, p);
        ui.Frame();
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_comb_follows_the_drag_and_upward_strokes_over_tuvel_lift_the_bar(int width, int height)
    {
        Screen.SetSize(width, height);
        OpenAndStart();
        Canvas.ForceUpdateCanvases();
        var zone = ui.ScreenCorners("GroomingArea");
        float bottom = zone[0].Y + 40f, top = zone[1].Y - 40f, x = (zone[0].X + zone[2].X) / 2f;
        var combRect = (RectTransform)ui.Find("Comb").transform;
        var start = ui.ScreenPointOf(combRect.gameObject);
        Input.InjectMouseButton(0, true, start);
        ui.Frame();
        var to = new Vector2(x, bottom);
        for (int i = 1; i <= 10; i++) { Input.InjectMousePosition(Vector2.Lerp(start, to, i / 10f)); ui.Frame(); }
        Canvas.ForceUpdateCanvases();
        // A few pixels of tolerance: the comb has to follow the pointer, not match it to the
        // fraction.
        Assert.True(Vector2.Distance(ui.ScreenPointOf(combRect.gameObject), to) < 3f, $"the comb is at {ui.ScreenPointOf(combRect.gameObject)}, the pointer at {to}");
        var bar = ui.Find("QATBar").GetComponent<QATBarController>()!;
        // Measured once the comb has arrived. Without strokes the bar sinks, so a higher value
        // afterwards must come from the upward stroke.
        float barBefore = bar.BarMinY;
        for (int i = 0; i <= 12; i++) { Input.InjectMousePosition(new Vector2(x, bottom + (top - bottom) * i / 12f)); ui.Frame(); }
        Assert.True(bar.BarMinY > barBefore, $"the bar stayed at {bar.BarMinY}");
        Input.InjectMouseButton(0, false, new Vector2(x, top));
        ui.Frame();
    }

    [Fact]
    public void A_comb_put_back_by_a_round_change_moves_again_only_with_a_new_press()
    {
        OpenAndStart();
        Canvas.ForceUpdateCanvases();
        var zone = ui.ScreenCorners("GroomingArea");
        float bottom = zone[0].Y + 40f, top = zone[1].Y - 40f, x = (zone[0].X + zone[2].X) / 2f;
        var combRect = (RectTransform)ui.Find("Comb").transform;
        // The resting place is noted before the first press, to be compared after the round
        // change.
        var rest = combRect.anchoredPosition;
        Input.InjectMouseButton(0, true, ui.ScreenPointOf(combRect.gameObject));
        ui.Frame();
        // One full stroke up and down again, 26 frames, with the button held throughout.
        void Stroke()
        {
            for (int i = 0; i <= 12; i++) { Input.InjectMousePosition(new Vector2(x, bottom + (top - bottom) * i / 12f)); ui.Frame(); }
            for (int i = 0; i <= 12; i++) { Input.InjectMousePosition(new Vector2(x, top - (top - bottom) * i / 12f)); ui.Frame(); }
        }
        // Strokes without letting go until the round ends (most often with an angry Tuvel) and the next one starts.
        for (int c = 0; c < 120 && Game.CurrentState == CombGameManager.GameState.Playing; c++) Stroke();
        // The loop also ends when its 120 strokes are used up; this check tells that apart from a
        // round that really ended.
        Assert.NotEqual(CombGameManager.GameState.Playing, Game.CurrentState);
        // The strokes go on through the break between the rounds, so the button is still down when
        // the comb is put back.
        for (int c = 0; c < 80 && Game.CurrentState != CombGameManager.GameState.Playing; c++) Stroke();
        Assert.Equal(CombGameManager.GameState.Playing, Game.CurrentState);
        // The next round put the comb back at rest: the finger still down moves it no more.
        Stroke();
        Assert.False(Game.combController!.IsDragging);
        Assert.Equal(rest, combRect.anchoredPosition);
        Input.InjectMouseButton(0, false, new Vector2(x, bottom));
        ui.Frame();

        // A new press on the comb picks it up again.
        var start = ui.ScreenPointOf(combRect.gameObject);
        Input.InjectMouseButton(0, true, start);
        ui.Frame();
        for (int i = 1; i <= 6; i++) { Input.InjectMousePosition(Vector2.Lerp(start, new Vector2(x, bottom), i / 6f)); ui.Frame(); }
        Assert.True(Game.combController.IsDragging);
        // The comb has left its resting place again, which shows that the release and the new
        // press cleared the earlier lock.
        Assert.NotEqual(rest, combRect.anchoredPosition);
        Input.InjectMouseButton(0, false, new Vector2(x, bottom));
        ui.Frame();
    }

    int ShownScore => int.Parse(ui.TextOf("ScoreText")!);

    int BrokenHearts()
    {
        var screen = Game.combGameUI!;
        // Compares with the screen's own broken sprite, so the count is of what the player sees.
        return screen.failureHearts.Count(h => h!.sprite == screen.heartBroken);
    }

    [Fact]
    public void Rounds_kept_in_the_bar_score_then_three_angers_end_the_run_on_the_ranked_result()
    {
        OpenAndStart();
        // Round 1 is Calm (150 at most): a shown score of 160 or more means two rounds won.
        int frames = 0;
        while (ShownScore < 160 && frames < 3000)
        {
            // A grooming spell is charged its full 900 frames even when it ends early, so the
            // limit of 3000 allows four spells at most.
            if (Game.CurrentState == CombGameManager.GameState.Playing) { Groom(() => Game.CurrentState != CombGameManager.GameState.Playing || ShownScore >= 160, 900); frames += 900; }
            else { ui.Frame(); frames++; }
        }
        Assert.True(ShownScore >= 160, "two rounds won, " + BrokenHearts() + " failures");
        // The second win may leave the game between rounds; the picture and the failures below
        // need a running one.
        Assert.True(ui.RunUntil(() => Game.CurrentState == CombGameManager.GameState.Playing, 400));
        Assert.True(ui.IsActive("CombTuvel"));
        Shot("comb_playing");

        // Held over Tuvel without strokes: the bar sinks, the icon stays out, Tuvel gets angry three times.
        frames = 0;
        while (Game.CurrentState != CombGameManager.GameState.GameOver && frames < 6000)
        {
            // Each spell is charged 600 frames, so three failures must come within ten spells.
            if (Game.CurrentState == CombGameManager.GameState.Playing) { Groom(() => Game.CurrentState != CombGameManager.GameState.Playing, 600, stroke: false); frames += 600; }
            else { ui.Frame(); frames++; }
        }
        Assert.Equal(CombGameManager.GameState.GameOver, Game.CurrentState);
        Assert.Equal(3, BrokenHearts());
        Assert.True(ui.RunUntil(() => ui.IsActive("CombGameOverUI"), 200));
        // Read before the ranking arrives and compared again afterwards, because the server's
        // reply must not change the score shown for this run.
        var final = ui.TextOf("CombCurrentScore")!;
        Assert.True(Until(() => ShownRankRows.Of(ui.Find("CombGameOverUI")).Length > 0));
        ui.Advance(0.5f);
        // Single also checks that the finished run was sent once and not repeated.
        var body = backend.RequestsTo("POST", "/api/user/groom/submit").Single().BodyText;
        Assert.Contains("\"score\":" + final, body);
        Assert.Equal(final, ui.TextOf("CombCurrentScore"));
        Assert.True(ui.IsActive("CombIsBest"));
        Assert.Equal(int.Parse(final), PlayerPrefs.GetInt(CombGameOverUI.HIGH_SCORE_KEY, 0));
        var rows = ShownRankRows.Of(ui.Find("CombGameOverUI"));
        Assert.True(rows[0].huangguanImg!.gameObject.activeSelf);
        var scores = ShownRankRows.Scores(ui.Find("CombGameOverUI"));
        Assert.Equal(scores.OrderByDescending(x => x), scores);
        Assert.Contains(int.Parse(final), scores);
        // The analytics event must carry the same number as the screen, the request and the stored
        // best.
        Assert.Contains(world.analytics.Events, e => e.EventId.Contains("game2") && e.Score == int.Parse(final));
        Shot("comb_result");

        ui.Tap("CombRestartButton");
        // The restart goes straight into play, with the score and the hearts cleared by then.
        Assert.Equal(CombGameManager.GameState.Playing, Game.CurrentState);
        Assert.Equal("0", ui.TextOf("ScoreText"));
        Assert.Equal(0, BrokenHearts());
    }

    /// <summary>The ways home: the back button and a confirmed exit during a run, the result screen's 主菜单 after one.</summary>
    [Theory]
    [InlineData("back", 0, false)]
    [InlineData("confirm", 0, true)]
    [InlineData("menu", 1, false)]
    public void Each_way_out_goes_home_and_only_a_finished_run_sends_its_score(string way, int submitted, bool exitReported)
    {
        OpenAndStart();
        // Counted as a difference from here, so the check covers just what this way out sends.
        int submits = backend.RequestsTo("POST", "/api/user/groom/submit").Count;
        switch (way)
        {
            case "back":
                ui.Tap("BackButton");
                Assert.NotEqual(CombSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
                break;
            case "confirm":
                Game.combGameUI!.OnConfirmExit();
                Assert.NotEqual(CombSceneBuilder.SceneName, SceneManager.GetActiveScene().name);
                break;
            default:
                // Ends the run directly instead of playing it to three failures, since the way out
                // of the result screen is the subject.
                Game.GameOver(false);
                Assert.True(ui.RunUntil(() => ui.IsActive("CombGameOverUI"), 400));
                ui.Advance(0.5f);
                ui.Tap("CombMainMenuButton");
                break;
        }
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
        // A score sent late, after home has opened, would still be caught within this second.
        ui.Advance(1f);
        Assert.Equal(submits + submitted, backend.RequestsTo("POST", "/api/user/groom/submit").Count);
        Assert.Equal(exitReported, world.analytics.Events.Any(e => e.EventId == "minigame:exit:game2"));
        // The time scale is global, so a run that left it changed would slow or freeze home too.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Every_animation_the_comb_game_plays_exists_in_its_skeleton()
    {
        OpenAndStart();
        var tuvel = ui.Find("CombTuvel").GetComponent<Nubero.Engine.Skelo.SkeletonGraphic>()!.skeletonData!;
        // Animations are asked for by name, and the compiler can't tell whether a skeleton has
        // them.
        foreach (var name in CombDeruzaAnimator.Anim.All) Assert.True(tuvel.HasAnimation(name), name);
        var heart = ui.Find("HeartEffect").GetComponent<Nubero.Engine.Skelo.SkeletonGraphic>()!.skeletonData!;
        foreach (var name in new[] { "heart_good", "heart_hurt01", "hurt still" }) Assert.True(heart.HasAnimation(name), name);
        // The eyes follow the pointer through this bone, so its name must exist in the skeleton as
        // well.
        Assert.NotNull(tuvel.Bones.FirstOrDefault(b => b.Name == Game.eyeBoneName));
    }
}
