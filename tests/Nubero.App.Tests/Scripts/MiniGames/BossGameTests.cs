using Assets.Scripts.Game2;
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.MiniGames;

public class BossRulesTests
{
    /// <summary>
    /// Tiers are chosen on whole points: 5.9 floors to 5 and stays Novice, while 6.0 enters InZone.
    /// Scores below zero fall back to the first tier and very high ones stay in the last.
    /// </summary>
    [Theory]
    [InlineData(0f, "Novice")]
    [InlineData(5.9f, "Novice")]
    [InlineData(6.0f, "InZone")]
    [InlineData(15.99f, "InZone")]
    [InlineData(30.5f, "Tense")]
    [InlineData(50.9f, "HighPressure")]
    [InlineData(51.0f, "Extreme")]
    [InlineData(900f, "Extreme")]
    [InlineData(-3f, "Novice")]
    public void The_tier_follows_the_floor_of_the_score(float score, string stage) =>
        Assert.Equal(stage, BossGameUI.GetBossTierByScore((int)MathF.Floor(score)).stageName);

    /// <summary>
    /// Each row starts from a total of 0, so the expected value is the bar's own point plus both
    /// bonuses. A bar filled in 1.5 s as the second in a row gives 1 + 0.8 = 1.8, whereas a slow
    /// first bar gives just 1.
    /// </summary>
    [Theory]
    // seconds to fill, bars in a row, points the bar adds
    [InlineData(5f, 1, 1.0f)]
    [InlineData(1.5f, 2, 1.8f)]
    [InlineData(3f, 3, 1.6f)]
    [InlineData(1.99f, 7, 1.9f)]
    [InlineData(4f, 2, 1.3f)]
    public void A_full_bar_scores_one_plus_its_speed_and_combo_bonus(float seconds, int inARow, float points) =>
        Assert.Equal(points, BossGameUI.AddBar(0f, BossGameUI.SpeedBonus(seconds), BossGameUI.ComboBonus(inARow)), 4);

    /// <summary>
    /// The limits belong to the higher bonus: exactly 0.35 s left already gives 0.5, and exactly
    /// 0.15 s gives 1.0. Once the time is negative there is no bonus at all, which null marks as
    /// distinct from a bonus of zero.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.3f)]
    [InlineData(0.35f, 0.5f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.15f, 1.0f)]
    [InlineData(0.1f, 1.0f)]
    [InlineData(0f, 1.0f)]
    [InlineData(-0.01f, null)]
    public void The_release_bonus_grows_as_the_boss_comes_closer(float secondsLeft, float? bonus) =>
        Assert.Equal(bonus, BossGameUI.DodgeBonus(secondsLeft));

    /// <summary>
    /// Ties go to the even neighbour: 0.25 is 2.5 tenths and becomes 2, while 0.75 is 7.5 tenths
    /// and becomes 8.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.75f, 8)]
    [InlineData(12.34f, 123)]
    [InlineData(0f, 0)]
    public void The_board_gets_tenths_rounded_half_to_even(float total, int tenths) => Assert.Equal(tenths, BossGameUI.ScoreInTenths(total));

    [Fact]
    public void The_danger_time_left_after_the_inspection_splits_in_halves()
    {
        // 1.5 - 1.2 leaves 0.3 s, so each half is 0.15 s; the rounding removes float noise from
        // the subtraction. When the inspection outlasts the danger time, as 1.2 does 1.1, both
        // halves are zero instead of negative.
        Assert.Equal((0.15f, 0.15f), Round(BossGameUI.SplitDangerDuration(1.5f, 1.2f)));
        Assert.Equal((0f, 0f), BossGameUI.SplitDangerDuration(1.1f, 1.2f));
        static (float, float) Round((float a, float b) v) => (MathF.Round(v.a, 4), MathF.Round(v.b, 4));
    }

    [Fact]
    public void After_two_shortest_draws_the_interval_is_the_middle_of_the_range_and_the_count_restarts()
    {
        using var world = new AppWorld();
        var game = new GameObject("Boss").AddComponent<BossGameUI>();
        // A range 0.005 s wide: every draw is within 0.01 s of its shortest.
        var narrow = new BossDifficultyConfig("narrow", 6f, 6.005f, 1f, 1f);
        Assert.InRange(game.DrawBossInterval(narrow), 6f, 6.005f);
        Assert.InRange(game.DrawBossInterval(narrow), 6f, 6.005f);
        Assert.Equal(2, game.ConsecutiveShortSpawns);
        // Two short draws have been counted, so this third one is not random: it returns (6 +
        // 6.005) / 2 = 6.0025 and clears the count.
        Assert.Equal(6.0025f, game.DrawBossInterval(narrow), 5);
        Assert.Equal(0, game.ConsecutiveShortSpawns);

        // A longer draw breaks the count.
        game.DrawBossInterval(narrow);
        Assert.Equal(1, game.ConsecutiveShortSpawns);
        // A fixed seed makes the 200 draws repeatable. The closing check for a count of zero
        // depends on how the last of them falls, so another seed or number of draws could change
        // it.
        Random.InitState(11);
        var novice = BossGameUI.TierToConfig(BossGameUI.ScoreTiers[0]);
        var draws = Enumerable.Range(0, 200).Select(_ => game.DrawBossInterval(novice)).ToList();
        Assert.All(draws, d => Assert.InRange(d, 6f, 8f));
        Assert.Equal(0, game.ConsecutiveShortSpawns);
    }

    /// <summary>
    /// With a reply, its is_best flag alone decides the image: 11.0 beats the local 10.0 yet shows
    /// none. The shown best is never below the run, so 9.6 wins over a reply of 95 tenths. Without
    /// a reply the run must lead by 0.01: 10.005 is not enough, 10.02 is.
    /// </summary>
    [Theory]
    // run, local best, reply best (tenths, null: no reply), is_best; shown best, new-best image
    [InlineData(11.0f, 10.0f, 120, false, 12.0f, false)]
    [InlineData(10.005f, 10.0f, null, false, 10.0f, false)]
    [InlineData(10.02f, 10.0f, null, false, 10.02f, true)]
    [InlineData(9.6f, 9.0f, 95, true, 9.6f, true)]
    public void The_best_comes_from_the_reply_or_beats_the_local_one_by_a_hundredth(float run, float local, int? replyBest, bool isBest, float shown, bool newBest)
    {
        var right = replyBest is int b ? new Game2RightData { best_score = b, is_best = isBest } : null;
        var (best, isNew) = BossOverUI.ResolveBest(run, local, right);
        Assert.Equal(shown, best, 3);
        Assert.Equal(newBest, isNew);
    }

    /// <summary>
    /// The switch comes first, so a tier set while it is off gives nothing. A custom score takes
    /// precedence over the tier and is raised to zero when negative, which is why -4 with Extreme
    /// yields 0.
    /// </summary>
    [Theory]
    [InlineData(false, TestScoreTier.Tense, false, 10f, null)]
    [InlineData(true, TestScoreTier.None, false, 10f, null)]
    [InlineData(true, TestScoreTier.Tense, false, 10f, 23f)]
    [InlineData(true, TestScoreTier.Extreme, true, -4f, 0f)]
    public void The_developer_bootstrap_gives_a_preset_score_only_when_switched_on(bool on, TestScoreTier tier, bool custom, float customScore, float? expected)
    {
        using var world = new AppWorld();
        var bootstrap = new GameObject("Boss").AddComponent<BossGameTestBootstrap>();
        bootstrap.enableTestBootstrap = on;
        bootstrap.testTier = tier;
        bootstrap.useCustomScore = custom;
        bootstrap.customInitialScore = customScore;
        Assert.Equal(expected, bootstrap.TryGetInitialScore(out var score) ? score : null);
    }
}

/// <summary>The boss game from home: holds and releases on the game clock against the stand-in's board.</summary>
public class BossPlayTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public BossPlayTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Looked up anew on each use, so it follows the scene currently loaded instead of holding on
    /// to a destroyed component.
    /// </summary>
    static BossGameUI Game => EngineObject.FindObjectOfType<BossGameUI>()!;

    /// <summary>The reason the newest game over logged.</summary>
    string LastReasonLogged() => world.logs.Select(l => l.message.Trim()).Last(m => m is BossGameUI.CaughtReason or BossGameUI.IdleReason);

    Vector2 HoldPoint => new(Screen.width * 0.5f, Screen.height * 0.42f);

    void Open()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_2");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == BossSceneBuilder.SceneName));
        ui.Advance(0.5f);
    }

    void Hold(bool down) => Input.InjectMouseButton(0, down, HoldPoint);

    /// <summary>Runs frames until the condition holds, at most the given game seconds.</summary>
    bool FramesUntil(Func<bool> condition, float seconds)
    {
        // Seconds are turned into frames at 30 a second, plus one for the fraction lost in the
        // cast; 3 s gives 91 frames. The condition is tested before each frame and once after the
        // last.
        int frames = (int)(seconds * 30f) + 1;
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            ui.Frame();
        }
        return condition();
    }

    [Fact]
    public void A_run_survives_one_visit_is_caught_on_the_next_and_shows_the_new_best_with_pooled_rows()
    {
        Open();
        ui.Tap("StartGameButton");
        Assert.True(Game.IsPlaying);
        Assert.False(ui.IsActive("GameTitle"));
        Hold(true);
        Assert.True(FramesUntil(() => Game.Phase == BossPhase.Warning, 12f));
        // No warning in the run's first five seconds; two bars filled meanwhile.
        Assert.True(Time.time - 5f >= 0f);
        Assert.True(Game.TotalScore >= 2f);
        Assert.True(ui.IsActive("WarningSign"));
        float beforeRelease = Game.TotalScore;
        // Letting go during the warning, before the boss is there, is what earns the release
        // bonus. The score is read one frame later because input is processed in a frame.
        Hold(false);
        ui.Frame();
        Assert.True(Game.TotalScore > beforeRelease, "an early release scores a bonus");
        Assert.True(FramesUntil(() => Game.IsBossActive, 3f));
        Assert.True(ui.IsActive("Boss"));
        Assert.True(FramesUntil(() => Game.DodgeCount == 1, 5f));
        Assert.True(Game.IsPlaying);

        // This time the button stays down through the warning and the arrival, so the visit must
        // end the run.
        Hold(true);
        Assert.True(FramesUntil(() => !Game.IsPlaying, 20f));
        Hold(false);
        Assert.Equal(BossGameUI.CaughtReason, LastReasonLogged());
        // Read after the run has ended, when the score no longer grows; the screen, the saved best
        // and the submitted body are all compared with this one value.
        float total = Game.TotalScore;
        Assert.True(Until(() => ui.IsActive("BossOverUI")));
        ui.Advance(0.7f);
        Assert.Equal(total.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), ui.TextOf("BossCurrentScore"));
        Assert.Equal(ui.TextOf("BossCurrentScore"), ui.TextOf("BossMaxScore"));
        Assert.True(ui.IsActive("BossIsBest"));
        Assert.Equal(total, PlayerPrefs.GetFloat(BossOverUI.HIGH_SCORE_KEY, 0f), 3);
        var body = backend.RequestsTo("POST", "/api/user/game2/submit").Single().BodyText;
        // The backend receives whole tenths, not the decimal points shown on the screen.
        Assert.Contains("\"score\":" + BossGameUI.ScoreInTenths(total), body);
        var over = ui.Find("BossOverUI").GetComponent<BossOverUI>()!;
        var rows = over.rankItemPool.Where(r => r.gameObject.activeSelf).ToArray();
        Assert.Equal(5, rows.Length);
        Assert.Contains(rows, r => r.scoreText!.text == "1.8");
        Assert.All(rows, r => Assert.False(r.huangguanImg!.gameObject.activeSelf));
        Shot("boss_result");

        // A second run idles to its end: no new best, the same pooled rows reused.
        var pooled = over.rankItemPool.ToArray();
        ui.Tap("BossRestartButton");
        ui.Advance(0.3f);
        Assert.True(Game.IsPlaying);
        Assert.False(ui.IsActive("BossOverUI"));
        Assert.Equal("0.0", ui.TextOf("ScoreText"));
        // With nothing held the run must end by itself within 10.5 s, and the logged reason tells
        // this ending from being caught.
        Assert.True(FramesUntil(() => !Game.IsPlaying, 10.5f));
        Assert.Equal(BossGameUI.IdleReason, LastReasonLogged());
        Assert.True(Until(() => ui.IsActive("BossOverUI")));
        ui.Advance(0.7f);
        Assert.Equal("0.0", ui.TextOf("BossCurrentScore"));
        Assert.False(ui.IsActive("BossIsBest"));
        // The same elements in the same order, with no growth, prove that the second result screen
        // created no new rows.
        Assert.Equal(pooled, over.rankItemPool.ToArray());

        ui.Tap("BossMainMenuButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
    }

    [Fact]
    public void The_boss_leaves_until_his_drawn_right_edge_meets_the_back_button_unless_a_trailing_marker_says_otherwise()
    {
        Open();
        var boss = Game.bossAnimator!;
        boss.gameObject.SetActive(true);   // as on his first visit
        ui.Frame();
        // With no reference assigned by hand, the exit is measured against the button's parent
        // rectangle, not the button itself.
        Assert.Same(Game.backGameBtn!.transform.parent, boss.exitReference);
        var rt = (RectTransform)boss.transform;
        var parent = (RectTransform)rt.parent!;
        Assert.True(boss.GetComponent<SkeletonGraphic>()!.TryGetDrawnRect(out var drawn));
        // The pose stays inside its 420-wide box, so its right edge is within half of that from the pivot.
        float self = parent.InverseTransformPoint(rt.position).X;
        float mesh = boss.MeshExtent(parent, self);
        Assert.InRange(mesh, 40f, 210.5f);
        // The drawn rectangle is in the boss's own units. Multiplying by his world scale and
        // dividing by the parent's turns its right edge into the parent units that the exit
        // position uses.
        Assert.Equal(drawn.xMax * rt.lossyScale.X / parent.lossyScale.X, mesh, 2);

        // Recomputes the exit independently. Corner 0 is the lower left, so the first term places
        // the boss's right edge at the reference's left edge plus the offset. The second term
        // limits how far left he may go past the reference's pivot, and the larger value wins.
        float Expected(float extent)
        {
            var corners = new Vector3[4];
            boss.exitReference!.GetWorldCorners(corners);
            float left = parent.InverseTransformPoint(corners[0]).X;
            float pivot = parent.InverseTransformPoint(boss.exitReference.position).X;
            return MathF.Max(left - extent + boss.exitOffsetX, pivot - boss.maxExtraTravelBeyondBtn);
        }
        // Such a large allowance moves the travel limit far to the left, so the edge term decides
        // in all the checks that follow.
        boss.maxExtraTravelBeyondBtn = 5000f;
        Assert.Equal(Expected(mesh), boss.ResolveExitX(), 2);

        // Placed well to the right of the drawn pose, so the marker's distance from the pivot
        // gives a clearly different exit position from the mesh.
        var marker = UIStyle.Rect("Trailing", rt, Vector2.One, new Vector2(300f, 0f));
        boss.bodyTrailingPoint = marker;
        Assert.Equal(Expected(parent.InverseTransformPoint(marker.position).X - self), boss.ResolveExitX(), 2);
        // A marker not past the pivot falls back to the drawn pose.
        marker.anchoredPosition = new Vector2(0.5f, 0f);
        Assert.Equal(Expected(mesh), boss.ResolveExitX(), 2);
    }

    // A fade started from the end of another is the running fade: a later fade cancels it, so an invisible panel
    // never catches touches.
    [Fact]
    public void A_fade_started_when_another_ends_is_cancelled_by_the_next_fade()
    {
        Open();
        ui.Tap("HelpButton");
        ui.Advance(0.4f);
        var panel = ui.Find("BossHelp").GetComponent<BossHelp>()!;
        var group = ui.Find("BossHelp").GetComponent<CanvasGroup>()!;
        // The fade-out's completion callback starts a fade-in. After 0.35 s the first has ended
        // and the second is running, which is the moment the next call must cancel it.
        panel.PlayFade(false, () => panel.PlayFade(true, null));
        ui.Advance(0.35f);
        panel.PlayFade(false, null);
        // Longer than a whole fade, so a fade-in that had survived would have brought the panel
        // back and made it catch touches by now.
        ui.Advance(0.8f);
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
    }

    [Fact]
    public void Holding_in_the_first_tenth_of_a_second_after_the_arrival_is_safe_and_the_help_fades_in_and_out()
    {
        Open();
        ui.Tap("HelpButton");
        var help = ui.Find("BossHelp").GetComponent<CanvasGroup>()!;
        Assert.True(help.alpha < 0.5f);
        ui.Advance(0.4f);
        Assert.Equal(1f, help.alpha);
        ui.Tap("CloseButton");
        ui.Advance(0.4f);
        Assert.False(ui.IsActive("BossHelp"));

        ui.Tap("StartGameButton");
        Assert.True(FramesUntil(() => Game.IsBossActive, 12f));
        // Pressed just after the arrival. One frame, about 0.03 s, lies within the 0.1 s grace;
        // three more bring it to about 0.13 s, past the grace, and the hold is seen.
        Hold(true);
        ui.Frame();
        Assert.True(Game.IsPlaying, "within the grace the boss has not seen the nap");
        ui.Frame(3);
        Assert.False(Game.IsPlaying);
        Hold(false);
        Assert.Equal(BossGameUI.CaughtReason, LastReasonLogged());
    }

    [Fact]
    public void A_failed_submit_shows_the_run_and_the_local_best_without_rows()
    {
        backend.On("POST", "/api/user/game2/submit", BackendReply.Envelope(code: 500, message: "fail", status: 500));
        Open();
        // Set far above what this short run can earn, so the shown 40.0 can only be the stored
        // best.
        PlayerPrefs.SetFloat(BossOverUI.HIGH_SCORE_KEY, 40f);
        ui.Tap("StartGameButton");
        Hold(true);
        Assert.True(FramesUntil(() => Game.TotalScore >= 1f, 3f));
        Assert.True(FramesUntil(() => !Game.IsPlaying, 15f));
        Hold(false);
        Assert.True(Until(() => ui.IsActive("BossOverUI")));
        ui.Advance(0.7f);
        Assert.Equal("40.0", ui.TextOf("BossMaxScore"));
        Assert.False(ui.IsActive("BossIsBest"));
        Assert.DoesNotContain(ui.Find("BossOverUI").GetComponent<BossOverUI>()!.rankItemPool, r => r.gameObject.activeSelf);
    }

    [Fact]
    public void A_reply_to_the_previous_run_that_comes_during_the_next_one_never_reaches_its_result_screen()
    {
        // Holds back the first run's answer until the test releases it. The two stubbed replies
        // are used in order, one for each submit.
        var firstAnswer = new TaskCompletionSource();
        static BackendReply Board(string name, int best) => BackendReply.Envelope(new
        {
            left = new[] { new { user_id = 9, nickname = name, score = best } },
            right = new { best_score = best, is_best = false },
        });
        backend.On("POST", "/api/user/game2/submit", Board("第一局", 999).Until(firstAnswer.Task), Board("第二局", 5));
        Open();
        ui.Tap("StartGameButton");
        Assert.True(FramesUntil(() => !Game.IsPlaying, 10.5f));
        // Unanswered, the result screen opens on its own.
        Assert.True(Until(() => ui.IsActive("BossOverUI")));
        ui.Advance(0.7f);
        ui.Tap("BossRestartButton");
        ui.Advance(0.3f);
        Assert.True(Game.IsPlaying);

        firstAnswer.SetResult();
        // Waiting for the log line proves that the late reply was received and handled. Without
        // it, the checks below could pass merely because the reply had not arrived yet.
        Assert.True(Until(() => world.LogCount("返回信息 ") == 1));
        Assert.True(Game.IsPlaying);
        Assert.True(FramesUntil(() => !Game.IsPlaying, 10.5f));
        Assert.True(Until(() => world.LogCount("返回信息 ") == 2 && ui.IsActive("BossOverUI")));
        ui.Advance(0.7f);
        var rows = ui.Find("BossOverUI").GetComponent<BossOverUI>()!.rankItemPool.Where(r => r.gameObject.activeSelf).ToArray();
        // Only the second board's player may appear. Its best of 5 tenths shows as 0.5, whereas
        // the stale reply's 999 would have shown as 99.9.
        Assert.Equal(new[] { "第二局" }, rows.Select(r => r.playerNameText!.text));
        Assert.Equal("0.5", ui.TextOf("BossMaxScore"));
    }

    [Fact]
    public void Every_animation_the_boss_game_plays_exists_in_its_skeleton()
    {
        Open();
        var tuvel = Game.playerSkeletonGraphic!.skeletonData!;
        // The animations are looked up by name at run time, so renaming one in the skeleton data
        // or in the constants has to be caught here.
        foreach (var name in new[] { BossGameUI.PLYAER_SLEEP, BossGameUI.PLAYER_WORK_START, BossGameUI.PLAYER_ANIM_FAIL_SHOW, "Game_Work_Working_tuvel" })
            Assert.True(tuvel.HasAnimation(name), name);
        var boss = Game.bossSkeletonGraphic!.skeletonData!;
        foreach (var name in new[] { BossGameUI.BOSS_ANIM_111, BossGameUI.BOSS_ANIM_APPEAR, BossGameUI.BOSS_ANIM_APPEAR2, BossGameUI.BOSS_ANIM_DETECT })
            Assert.True(boss.HasAnimation(name), name);
        Assert.Equal(1.2f, Game.GetBossAnimDuration(BossGameUI.BOSS_ANIM_DETECT), 3);
        // An unknown animation gives a fallback length of 0.467 s instead of zero or an exception,
        // so timing built on it still moves forward.
        Assert.Equal(0.467f, Game.GetBossAnimDuration("missing"), 3);
    }
}
