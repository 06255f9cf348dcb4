/*
 * Covers the bubble game at two levels. The rule tests build single components on a bare world
 * with 0.05 s steps and check press length, points, the result card, bubble growth, flight
 * milestones, charging sound and supply bar. The play tests open the game from home and inject
 * presses: a held press grows a bubble, releasing it sends it off, and a catch carries Tuvel,
 * whose flight earns points and fills the supply bar. Falling drains the bar, and an empty one
 * ends the run and submits the score.
 */
using Assets.Scripts.BubbleBlowGame;
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

public class BubbleBlowRulesTests : IDisposable
{
    readonly AppWorld world = new(step: 0.05f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Up to 3 s the press counts as it is, even below the 0.5 s minimum. Beyond that it runs back
    /// and forth over a span of 2.5 s: 4.0 gives 3 - 1 = 2.0, 5.5 reaches 0.5, 6.0 is rising again
    /// at 1.0, and 8.0 is back at 3.0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2.0f, 2.0f)]
    [InlineData(3.0f, 3.0f)]
    [InlineData(4.0f, 2.0f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(6.0f, 1.0f)]
    [InlineData(8.0f, 3.0f)]
    public void A_press_past_the_longest_bounces_between_the_longest_and_the_shortest(float raw, float effective) =>
        Assert.Equal(effective, BubbleBlowGameManager.EffectiveDuration(raw, 0.5f, 3f), 3);

    /// <summary>
    /// The rows fit 10 points, plus 5 for each earlier catch in a row, plus 2 when the press lasted
    /// from 1 to 2 s, both ends included. Two in a row with 1.5 s gives 10 + 10 + 2 = 22; with 2.5
    /// s it stays at 20.
    /// </summary>
    [Theory]
    [InlineData(2, 1.5f, 22f)]
    [InlineData(2, 2.5f, 20f)]
    [InlineData(0, 1.0f, 12f)]
    [InlineData(0, 2.0f, 12f)]
    [InlineData(1, 0.6f, 15f)]
    public void A_catch_scores_more_in_a_row_and_for_a_press_of_one_to_two_seconds(int inARow, float effective, float points) =>
        Assert.Equal(points, BubbleBlowGameManager.CatchPoints(inARow, effective));

    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 shows 59s. The minute form starts at exactly 60
    /// and keeps its zero seconds.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "59s")]
    [InlineData(60f, "1min0s")]
    [InlineData(125.5f, "2min5s")]
    [InlineData(0f, "0s")]
    public void Flight_time_shows_seconds_then_minutes(float seconds, string text) => Assert.Equal(text, BubbleBlowUI.FormatFlightTime(seconds));

    /// <summary>
    /// Equalling the best earns the badge, but a score of zero with nothing stored does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(40, 40, true, 40)]
    [InlineData(30, 40, false, 40)]
    [InlineData(55, 40, true, 55)]
    public void A_local_result_shows_the_badge_for_a_score_at_or_above_the_best(int score, int stored, bool badge, int kept)
    {
        // A stored value of 0 stands for a first-time player, so the key is left unset; the last
        // check needs this to see that a zero score writes no key.
        if (stored > 0) PlayerPrefs.SetInt(BubbleBlowOverUI.HIGH_SCORE_KEY, stored);
        var canvas = UiDriver.CreateCanvas();
        var card = UiDriver.CreateRect("Over", canvas.transform, new Vector2(600, 900)).gameObject;
        card.AddComponent<CanvasGroup>();
        var ui = card.AddComponent<BubbleBlowOverUI>();
        ui.thisScoreText = UiDriver.CreateRect("This", ui.transform, new Vector2(200, 60)).gameObject.AddComponent<RichText>();
        ui.bestScoreText = UiDriver.CreateRect("Best", ui.transform, new Vector2(200, 60)).gameObject.AddComponent<RichText>();
        ui.isBestBadge = new GameObject("Badge");
        world.host.Frame();
        ui.ShowLocalOnly(score);
        Assert.Equal(badge, ui.isBestBadge.activeSelf);
        Assert.Equal(Math.Max(score, stored).ToString(), ui.bestScoreText.text);
        Assert.Equal(kept, PlayerPrefs.GetInt(BubbleBlowOverUI.HIGH_SCORE_KEY, 0));
        Assert.Equal(stored > 0 || badge, PlayerPrefs.HasKey(BubbleBlowOverUI.HIGH_SCORE_KEY));
    }

    /// <summary>
    /// Holds a single animation of zero length. The name missing in the test below has no entry
    /// here, which gives the two cases their different fallbacks.
    /// </summary>
    const string GrowSkeleton = """
    {
      "name": "bubble", "width": 10, "height": 10,
      "bones": [ { "name": "root" } ],
      "slots": [],
      "skins": [ { "name": "default", "attachments": {} } ],
      "animations": {
        "flat": { "duration": 0, "bones": { "root": { "rotate": [ { "time": 0, "value": 0 } ] } } }
      }
    }
    """;

    /// <summary>
    /// The radius runs from 50 to 300. A missing animation lasts 1 s, stretched over the 2 s press,
    /// so after 1 s the radius is 50 + 250 / 2 = 175. A zero length must not be divided by, so the
    /// radius is full from the start.
    /// </summary>
    [Theory]
    [InlineData("missing", 50f, 175f)] // counts as 1 s: half of it after 1 s of a 2 s longest press
    [InlineData("flat", 300f, 300f)]   // no length: the full radius at once
    public void A_missing_grow_animation_lasts_a_second_and_one_of_no_length_gives_the_full_radius(string animation, float atStart, float afterOneSecond)
    {
        var canvas = UiDriver.CreateCanvas();
        var bubble = UiDriver.CreateRect("Bubble", canvas.transform, new Vector2(100, 100)).gameObject.AddComponent<BlowBubble>();
        var graphic = UiDriver.CreateRect("Skeleton", bubble.transform, new Vector2(100, 100)).gameObject.AddComponent<Nubero.Engine.Skelo.SkeletonGraphic>();
        graphic.skeletonData = Nubero.Engine.Skelo.SkeloLoader.LoadJson(GrowSkeleton);
        bubble.growAnimationName = animation;
        world.host.Frame();
        bubble.StartCharging(2f);
        Assert.Equal(atStart, bubble.UIRadius, 1);
        world.host.Advance(1f);
        Assert.Equal(afterOneSecond, bubble.UIRadius, 1);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_start_screen_fades_then_starts_the_run_on_its_own_clock(bool blowScreen, bool startsWithClockStopped)
    {
        var manager = new GameObject("BubbleBlowGameManager").AddComponent<BubbleBlowGameManager>();
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("Start", canvas.transform, new Vector2(750, 1624));
        BubbleStartScreen screen = blowScreen ? rt.gameObject.AddComponent<BubbleBlowStartUI>() : rt.gameObject.AddComponent<BubbleGameStartUI>();
        world.host.Frame();
        // With the game clock stopped, only a fade that runs on unscaled time can finish. The blow
        // screen starts the run now, while the other has to wait until the time scale is back at
        // 1.
        Time.timeScale = 0f;
        screen.OnStartClick();
        world.host.Advance(0.5f);
        Assert.Equal(startsWithClockStopped, manager.State == BubbleBlowGameManager.GameState.Preparing);
        Time.timeScale = 1f;
        world.host.Advance(0.5f);
        Assert.Equal(BubbleBlowGameManager.GameState.Preparing, manager.State);
        Assert.False(rt.gameObject.activeSelf);
    }

    /// <summary>
    /// Flight pays 5 points a second. At 9.9 s that is 49.5; at 10.1 s it is 50.5 plus the first
    /// milestone's 30, so 80.5. By about 70 s the milestones total 380, and another ten seconds
    /// must add none.
    /// </summary>
    [Fact]
    public void Flight_milestones_pay_once_each_on_top_of_five_points_a_second()
    {
        var canvas = UiDriver.CreateCanvas();
        var manager = new GameObject("BubbleBlowGameManager").AddComponent<BubbleBlowGameManager>();
        var mascot = UiDriver.CreateRect("Tuvel", canvas.transform, new Vector2(100, 100)).gameObject.AddComponent<BubbleCharacterController>();
        manager.character = mascot;
        world.host.Frame();
        manager.StartGame();
        mascot.gameObject.SetActive(true);
        mascot.maxAnchoredY = 0f;
        mascot.CatchByBubble(100f, 1000f);
        world.host.Advance(9.9f);
        Assert.InRange(manager.RawScore, 49f, 50f);
        world.host.Advance(0.2f);
        Assert.InRange(manager.RawScore, 80f, 81f);
        world.host.Advance(60f);
        // The expected score is built from the manager's own flight time, not the time advanced. A
        // 0.05 s frame is worth 0.25 points, so half a point of slack covers a frame's difference.
        float flown = manager.TotalFlightTime;
        Assert.InRange(manager.RawScore, 5f * flown + 380f - 0.5f, 5f * flown + 380f + 0.5f);
        world.host.Advance(10f);
        flown = manager.TotalFlightTime;
        Assert.InRange(manager.RawScore, 5f * flown + 380f - 0.5f, 5f * flown + 380f + 0.5f);
    }

    [Fact]
    public void Every_press_held_to_the_longest_loops_the_charging_sound_also_after_a_run_that_ended_mid_press()
    {
        AudioManager.AddToScene();
        var audio = AudioManager.Instance!;
        var canvas = UiDriver.CreateCanvas();
        var manager = new GameObject("BubbleBlowGameManager").AddComponent<BubbleBlowGameManager>();
        var template = UiDriver.CreateRect("Bubble", canvas.transform, new Vector2(100, 100)).gameObject;
        // Deactivated before the component is added, so the template itself does not take part in
        // the game and serves only as the source for bubbles.
        template.SetActive(false);
        manager.bubblePrefab = template.AddComponent<BlowBubble>();
        world.host.Frame();
        // Looks for a source that is both playing and looping with this clip, so a one-shot
        // playback of the same sound would not count.
        bool Charging() => audio.GetComponents<AudioSource>().Any(s => s.isPlaying && s.loop && s.clip?.name == "bubble_charging");
        // Leaves the button down when it returns, so a test can continue the same press or end the
        // run in the middle of it.
        void Hold(float seconds)
        {
            Input.InjectMouseButton(0, true, Vector2.Zero);
            world.host.Advance(seconds);
        }
        void Release()
        {
            Input.InjectMouseButton(0, false, Vector2.Zero);
            world.host.Frame();
        }

        manager.StartGame();
        Hold(2.9f);
        Assert.False(Charging());
        // Brings the press to 3.1 s, just past the longest of 3 s; the check before it was at 2.9
        // s. The loop belongs to the held-out stage and not to charging as a whole.
        world.host.Advance(0.2f);
        Assert.True(Charging());
        Release();
        Assert.False(Charging());

        // The run ends while a press is held past the longest: the next run's long press loops again.
        Hold(3.2f);
        // The run ends with the button still down, so the sound must be stopped by the game over
        // and not by the release, which comes afterwards. Any flag left set by this press would
        // keep the next run's loop silent.
        manager.TriggerGameOver();
        Assert.False(Charging());
        Release();
        manager.StartGame();
        Hold(3.2f);
        Assert.True(Charging());
        Release();
    }

    [Fact]
    public void The_supply_bar_fills_with_its_target_of_flight_and_drains_to_empty()
    {
        var bar = new GameObject("Bar").AddComponent<BubbleProgressBar>();
        // Equal limits force the first round's random target to exactly 10 s. They must be set
        // before the first frame, and the wider range set afterwards affects only the next draw.
        bar.minRoundTime = bar.maxRoundTime = 10f;
        world.host.Frame();
        int supplies = 0;
        bar.OnSupplyReady += () => supplies++;
        (bar.minRoundTime, bar.maxRoundTime) = (8f, 20f);
        // Nine seconds fill 0.9 of the bar and give no supply. The tenth completes it, raises the
        // event once, empties the bar and draws a new target from the 8 to 20 s range.
        for (int i = 0; i < 9; i++) bar.AddFlight(1f);
        Assert.Equal(0, supplies);
        bar.AddFlight(1f);
        Assert.Equal(1, supplies);
        Assert.Equal(0f, bar.Progress);
        Assert.InRange(bar._roundTargetTime, 8f, 20f);
        // Half of whatever target was drawn gives exactly half a bar. Draining 0.08 x 6.2 = 0.496
        // leaves a little, and the next 0.008 empties it, which the true result reports.
        bar.AddFlight(bar._roundTargetTime / 2f);
        // Half a bar lasts about 6.25 s of falling at 0.08 a second.
        Assert.False(bar.ReduceProgress(0.08f * 6.2f));
        Assert.True(bar.ReduceProgress(0.08f * 0.1f));
    }
}

/// <summary>The bubble game from home: a bubble carries Tuvel, a lost bubble costs points, the drained supply ends the run.</summary>
public class BubbleBlowPlayTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public BubbleBlowPlayTests(BackendFixture backend) : base(backend) { }

    static BubbleBlowGameManager Game => EngineObject.FindObjectOfType<BubbleBlowGameManager>()!;
    Vector2 PressPoint => new(Screen.width * 0.5f, Screen.height * 0.3f);

    void OpenTheGame()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_4");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == BubbleBlowSceneBuilder.SceneName));
    }

    /// <summary>
    /// A complete press: button down, the given game time, button up, then one frame so that the
    /// release is handled before the caller looks at the result.
    /// </summary>
    void Press(float seconds)
    {
        Input.InjectMouseButton(0, true, PressPoint);
        ui.Advance(seconds);
        Input.InjectMouseButton(0, false, PressPoint);
        ui.Frame();
    }

    [Fact]
    public void A_bubble_carries_Tuvel_a_lost_one_costs_points_and_the_drained_supply_ends_on_the_ranked_result()
    {
        OpenTheGame();
        // The waiting Tuvel stays where the first bubble goes, however long the start screen is up.
        ui.Advance(3f);
        Assert.Equal(new Vector2(0f, 200f), Game.prepareCharacter!.UICenter);
        ui.Tap("BubbleStartButton");
        ui.Advance(0.5f);
        Assert.Equal(BubbleBlowGameManager.GameState.Preparing, Game.State);

        // A quick tap blows nothing and costs no water.
        Input.InjectMouseButton(0, true, PressPoint);
        ui.Frame();
        Input.InjectMouseButton(0, false, PressPoint);
        ui.Frame();
        Assert.Equal(5, Game.BubbleWater);
        Assert.Null(Game.ActiveBubble);

        Press(1.5f);
        Assert.Equal(4, Game.BubbleWater);
        Assert.True(ui.RunUntil(() => Game.character!.State == BubbleCharacterController.CharState.Caught, 120));
        // The first catch is worth at least 12: 10 points plus 2 for a press of 1.5 s.
        Assert.True(Game.Score >= 12);
        Assert.Equal(1, Game.ConsecutiveCount);
        Shot("bubble_carry");
        // Carrying Tuvel still belongs to the preparation. Play time stays at zero until the state
        // changes to Playing.
        Assert.Equal(0f, Game.PlayTime);
        Assert.True(ui.RunUntil(() => Game.State == BubbleBlowGameManager.GameState.Playing, 200));
        float playedAtStart = Game.PlayTime;
        // The bar's round length is drawn at random (8 to 20 s of flight): a short one would bring the supply
        // (and a full tank) while the story still counts the water, so the round is made long.
        var bar = Game.gameUI!.progressBar!;
        bar.minRoundTime = bar.maxRoundTime = 1000f;
        // The new limits only apply to a fresh draw, so the round is drawn again. The bar is then
        // emptied and given 900 of 1000 s, which leaves it at 0.9 whatever it held before.
        bar.RandomizeRound();
        bar.ReduceProgress(1f);
        bar.AddFlight(900f);
        Assert.True(ui.RunUntil(() => Game.character!.State == BubbleCharacterController.CharState.Falling, 200));
        ui.Advance(2.5f);
        Assert.True(Game.PlayTime >= playedAtStart + 2.5f);

        // A bubble left behind by a newer press flies on untracked, past its lifetime, and costs no miss.
        float before = Game.RawScore;
        Press(0.6f);
        var left = Game.ActiveBubble!;
        // A second press while the first bubble is still in the air takes over as the active
        // bubble. Holding it for 3.5 s outlasts the first one's lifetime, so a penalty for that
        // bubble would show in the score below.
        Input.InjectMouseButton(0, true, PressPoint);
        ui.Advance(3.5f);
        Assert.True(left != null && left.IsFlying && left.IsExpired && !ReferenceEquals(left, Game.ActiveBubble));
        Assert.Equal(before, Game.RawScore, 2);
        Input.InjectMouseButton(0, false, PressPoint);
        ui.Frame();
        // The 1.5 s press left 4; the short press and this long one took one each, while the quick
        // tap at the beginning took none.
        Assert.Equal(2, Game.BubbleWater);
        // The newest bubble is the tracked one. When it is lost, the row of catches goes back to
        // zero and 3 points are taken off, though never below zero.
        Assert.True(ui.RunUntil(() => Game.ConsecutiveCount == 0, 200));
        Assert.Equal(MathF.Max(before - 3f, 0f), Game.RawScore, 2);

        Assert.True(ui.RunUntil(() => Game.State == BubbleBlowGameManager.GameState.GameOver, 800));
        Assert.True(Until(() => ui.IsActive("BubbleBlowOverUI")));
        ui.Advance(0.6f);
        var body = backend.RequestsTo("POST", "/api/user/bubble/submit").Single().BodyText;
        Assert.Contains("\"score\":" + Game.Score, body);
        Assert.Equal(Game.Score.ToString(), ui.TextOf("BubbleCurrentScore"));
        Assert.True(ui.IsActive("BubbleIsBest"));
        var rows = ui.Find("BubbleBlowOverUI").GetComponent<BubbleBlowOverUI>()!._rankPool.Where(r => r.gameObject.activeSelf).ToArray();
        Assert.True(rows.Length >= 4);
        Assert.Contains(world.analytics.Events, e => e.EventId.Contains("game3") && e.Score == Game.Score);
        Shot("bubble_result");

        ui.Tap("BubbleRestartButton");
        Assert.Equal(BubbleBlowGameManager.GameState.Preparing, Game.State);
        Assert.Equal(0, Game.Score);
        Assert.Equal(5, Game.BubbleWater);
        ui.Tap("ExitButton");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_score_reply_that_comes_after_the_player_left_throws_nothing_and_a_failed_one_keeps_the_local_best(bool accepted)
    {
        var release = new TaskCompletionSource();
        // The reply is held until released, so it is certain to arrive after the game scene has
        // gone. The accepted case passes on the backend's own answer; the other returns status
        // 500.
        backend.On("POST", "/api/user/bubble/submit", (accepted ? BackendReply.Seeded() : BackendReply.Status(500)).Until(release.Task));
        OpenTheGame();
        // Low enough for a second of flight to beat, so the final check can tell whether the local
        // best was rewritten.
        PlayerPrefs.SetInt(BubbleBlowOverUI.HIGH_SCORE_KEY, 2);
        var game = Game;
        game.StartGame();
        // A second of flight earns five points.
        game.character!.CatchByBubble(0f, 100f);
        ui.Advance(1.2f);
        int score = game.Score;
        Assert.True(score > 2, "score " + score);
        game.TriggerGameOver();
        game.OnExitClick();
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
        release.SetResult();
        // Each outcome has its own log line. Waiting for it makes sure the callback has run before
        // the checks for exceptions and errors.
        Assert.True(Until(() => world.Logged(accepted ? "[BubbleBlow] 解析结果" : "[BubbleBlow] 提交失败")));
        ui.Advance(0.5f);
        Assert.DoesNotContain(world.logs, l => l.type is LogType.Exception or LogType.Error);
        Assert.Equal(!accepted, world.Logged("[BubbleBlow] 提交失败 0: "));
        Assert.False(world.Logged("回调异常"));
        // The board holds an accepted run; a failed one lives only in the local best.
        Assert.Equal(accepted ? 2 : score, PlayerPrefs.GetInt(BubbleBlowOverUI.HIGH_SCORE_KEY, 0));
    }

    [Fact]
    public void Every_animation_the_bubble_game_plays_exists_in_its_skeleton()
    {
        OpenTheGame();
        var tuvel = Game.character!.skeletonAnim!.skeletonData!;
        foreach (var name in new[] { BubbleCharacterController.ANIM_FALL, BubbleCharacterController.ANIM_WRAP, BubbleCharacterController.ANIM_WRAP_IDLE, BubbleCharacterController.ANIM_AFRAID })
            Assert.True(tuvel.HasAnimation(name), name);
        // The true argument includes inactive children, which is needed because the bubble
        // template may not be active in the scene.
        var bubble = Game.bubblePrefab!.GetComponentInChildren<Nubero.Engine.Skelo.SkeletonGraphic>(true)!.skeletonData!;
        Assert.True(bubble.HasAnimation(Game.bubblePrefab.growAnimationName));
    }
}
