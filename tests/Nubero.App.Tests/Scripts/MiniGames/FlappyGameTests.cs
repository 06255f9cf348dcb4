/*
 * Checks the flappy mini game at two levels. The rules tests add components to empty objects in a
 * fresh world and call their methods directly, so numbers, stored bests and pool counts can be
 * read without a scene. The play tests drive the widgets from the home scene, advance frames by
 * hand and read back the screen, PlayerPrefs and the requests the backend received. Both rely on
 * PlayerPrefs and the static Instance properties, so set-up order matters: a stored value must be
 * written before the step that reads it, and Game is usable only once the flappy scene is open.
 */
using Assets.Scripts.Flappy;
using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>The flappy rules on a bare manager: the difficulty ramp, the heights of pairs, the pool.</summary>
public class FlappyRulesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists before any
    /// GameObject is created in it. xUnit builds a new instance of the class for each test case,
    /// which gives each case its own world, disposed afterwards.
    /// </summary>
    readonly AppWorld world = new();
    readonly FlappyBirdGameManager gm;
    readonly ObstacleCreat spawner;

    public FlappyRulesTests()
    {
        gm = new GameObject("FlappyBirdGameManager").AddComponent<FlappyBirdGameManager>();
        spawner = new GameObject("ObstacleCreat").AddComponent<ObstacleCreat>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The expected values lie on straight lines from score 0 to 60. Score 30 is halfway: speed 2.5
    /// + 1.7 / 2 = 3.35, interval 3.5 - 2.7 / 2 = 2.15, widest gap 4.4 - 1.5 / 2 = 3.65. The
    /// narrowest gap stays 2.9 throughout, and 200 must give the same as 60.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f, 3.5f, 2.9f, 4.4f)]
    [InlineData(30, 3.35f, 2.15f, 2.9f, 3.65f)]
    [InlineData(60, 4.2f, 0.8f, 2.9f, 2.9f)]
    [InlineData(200, 4.2f, 0.8f, 2.9f, 2.9f)]
    public void Difficulty_rises_with_the_score_up_to_the_cap(int score, float speed, float interval, float gapLow, float gapHigh)
    {
        gm.Score = score;
        Assert.Equal(speed, gm.GetObstacleMoveSpeed(), 3);
        Assert.Equal(interval, gm.GetObstacleSpawnInterval(), 3);
        // A fixed seed makes the 400 draws repeatable, so the sampled extremes cannot vary between
        // runs.
        Random.InitState(7);
        var gaps = Enumerable.Range(0, 400).Select(_ => gm.GetRandomPassageGapHalf() * 2f).ToArray();
        // Drawn gaps may not leave the range, bar 0.001 of rounding, and must come within 0.2 of
        // each end, which shows the whole range is used. At the cap both ends are 2.9, so these
        // two checks pin each draw to 2.9.
        Assert.InRange(gaps.Min(), gapLow - 0.001f, gapLow + 0.2f);
        Assert.InRange(gaps.Max(), gapHigh - 0.2f, gapHigh + 0.001f);
    }

    /// <summary>
    /// Only 3 against 8 writes anything. With 9 against 8, or a tie at 8, the stored value stays
    /// and the text keeps the "-" placed beforehand, which shows that the label was not touched
    /// either.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 8, "8")]
    [InlineData(9, 8, 9, "-")]
    [InlineData(8, 8, 8, "-")]
    public void The_local_best_only_rises_to_a_higher_server_best(int local, int serverBest, int stored, string shown)
    {
        PlayerPrefs.SetInt(GameOverUI.HIGH_SCORE_KEY, local);
        var panel = new GameObject("GameOverUI").AddComponent<GameOverUI>();
        panel.highScoreText = new GameObject("HighScore").AddComponent<Text>();
        panel.highScoreText.text = "-";
        panel.UpdateLocalHighScore(serverBest);
        Assert.Equal((stored, shown), (GameOverUI.GetHighScore(), panel.highScoreText.text));
    }

    /// <summary>
    /// With 2 stored and 5 scored, both labels read 5 while the stored best remains 2. The badge
    /// object starts active, so finding it inactive proves the panel switched it off.
    /// </summary>
    [Fact]
    public void A_run_the_board_never_took_shows_its_score_but_stores_no_new_best()
    {
        PlayerPrefs.SetInt(GameOverUI.HIGH_SCORE_KEY, 2);
        var panel = new GameObject("GameOverUI").AddComponent<GameOverUI>();
        panel.currentScoreText = new GameObject("CurrentScore").AddComponent<Text>();
        panel.highScoreText = new GameObject("HighScore").AddComponent<Text>();
        panel.is_bestImage = new GameObject("IsBest");
        panel.ShowUnsubmitted(5);
        Assert.Equal(("5", "5", false, 2), (panel.currentScoreText.text, panel.highScoreText.text, panel.is_bestImage.activeSelf, GameOverUI.GetHighScore()));
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Error);
    }

    /// <summary>
    /// Clearing must happen before the missing parts are reported, since the container has to end
    /// up empty in all three cases. The first case also fixes that a result with a standing but no
    /// rows is valid and logs no error.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_old_rows_go_and_only_a_missing_row_part_or_result_logs_an_error(bool withTemplate, bool withResult, bool logged)
    {
        var canvas = MiniGameWidgets.Canvas("Canvas");
        var panel = new GameObject("GameOverUI").AddComponent<GameOverUI>();
        panel.rankContainer = MiniGameWidgets.RankContainer(canvas, new Vector2(560f, 400f), new Vector2(0f, 0f));
        var template = MiniGameWidgets.RankRowTemplate(canvas);
        panel.rankItemTemplate = withTemplate ? template : null;
        // Stands in for a row left by an earlier showing; without it the empty container below
        // would prove nothing.
        EngineObject.Instantiate(template, panel.rankContainer);
        // A result with its own standing and no list of rows.
        panel.ShowRankings(withResult ? new FlappySubmitResponse { right = new FlappyRightData { this_run_score = 3, best_score = 3 } } : null);
        Assert.Equal(0, panel.rankContainer.childCount);
        Assert.Equal(logged, world.logs.Any(l => l.type == LogType.Error && l.message == "排行榜组件未设置完整或无排行榜数据！"));
    }

    /// <summary>
    /// Checks 200 heights for each of 20 seeds. A height counts as extreme when GetExtremeDirection
    /// gives a non-zero direction, and two in a row are refused even when one is high and the other
    /// low.
    /// </summary>
    [Fact]
    public void Pair_heights_never_go_extreme_twice_in_a_row_nor_jump_more_than_the_step()
    {
        // For limits of -1.8 and 1.8 the threshold is 1.35, three quarters of the way from the
        // middle to either limit.
        Assert.Equal(1.35f, spawner.GetExtremeThreshold(-1.8f, 1.8f), 4);
        for (int seed = 1; seed <= 20; seed++)
        {
            Random.InitState(seed);
            // The spawner remembers earlier heights, so it is reset together with last and
            // lastDirection; otherwise the first height of a seed would be bound by the last one
            // of the seed before.
            spawner.ResetState();
            float? last = null;
            int lastDirection = 0;
            for (int i = 0; i < 200; i++)
            {
                // The spawner returns a world height, while the limits are relative to it, so its
                // own height is taken off first.
                float y = spawner.GetRandomSpawnY() - spawner.transform.position.Y;
                int direction = spawner.GetExtremeDirection(y, -1.8f, 1.8f);
                Assert.False(direction != 0 && lastDirection != 0, $"seed {seed}: two extremes in a row at {i}");
                // The first height of a seed has no predecessor and skips this check. The extra
                // 0.0001 absorbs float rounding on a full step of 1.2.
                if (last is { } l) Assert.True(Math.Abs(y - l) <= 1.2f + 1e-4f, $"seed {seed}: step {y - l}");
                last = y;
                lastDirection = direction;
            }
        }
    }

    /// <summary>Idle pairs: the copies waiting under the pool's holder of the template "Pair".</summary>
    static int IdleCount(SimpleObjectPool pool) => pool.transform.Find("PoolRoot")?.Find("Pair_Pool")?.childCount ?? 0;

    /// <summary>Pairs in use: active copies marked as the template's.</summary>
    static int InUseCount() => GameObject.FindObjectsOfType<PoolObject>().Count(o => o.key == "Pair");

    /// <summary>
    /// Follows the counts through a whole cycle: Init leaves 4 idle, four spawns leave 0, recycling
    /// returns them, and four more spawns must hand out the same objects. Clearing and a second
    /// Init must end at 4 idle and 0 in use, although four copies were still out when the pools
    /// were cleared.
    /// </summary>
    [Fact]
    public void The_pool_reuses_idle_pairs_by_template_and_a_reset_leaves_four_idle()
    {
        // As in the scene: an active template under an inactive holder, so its copies come out active.
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var template = new GameObject("Pair");
        template.transform.SetParent(holder.transform, false);
        spawner.obstacle = template;
        var pool = SimpleObjectPool.Instance;
        spawner.Init();
        Assert.Equal(4, IdleCount(pool));
        var first = Enumerable.Range(0, 4).Select(_ => pool.Spawn(template, Vector3.Zero, Quaternion.Identity)!).ToList();
        Assert.Equal(0, IdleCount(pool));
        foreach (var o in first) pool.Recycle(o);
        var again = Enumerable.Range(0, 4).Select(_ => pool.Spawn(template, Vector3.Zero, Quaternion.Identity)!).ToList();
        // Compared as sets because the order in which idle copies come back is not part of the
        // rule.
        Assert.Equal(first.ToHashSet(), again.ToHashSet());
        // The four idle copies are all out again, so a fifth spawn has to create a new object,
        // marked exactly once and placed at the requested position.
        var fresh = pool.Spawn(template, new Vector3(2f, 1f, 0f), Quaternion.Identity)!;
        Assert.DoesNotContain(fresh, first);
        Assert.All(again.Append(fresh), o => Assert.True(o.activeInHierarchy && o.GetComponent<PoolObject>()!.key == "Pair"));
        Assert.Single(fresh.GetComponents<PoolObject>());
        Assert.Equal(new Vector3(2f, 1f, 0f), fresh.transform.position);
        pool.Recycle(fresh);
        Assert.Equal(4, InUseCount());
        pool.ClearAllPools();
        spawner.Init();
        Assert.Equal(4, IdleCount(pool));
        Assert.Equal(0, InUseCount());
        // An object the pool never handed out carries no PoolObject mark, and recycling it must
        // destroy it. The frame is needed before the check because destruction is not immediate;
        // the variable still holds a reference, and it is the engine's own comparison that reports
        // a destroyed object as null.
        var stranger = new GameObject("Stranger");
        pool.Recycle(stranger);
        world.host.Frame();
        Assert.True(stranger == null);
    }
}

/// <summary>Flappy played from home: a run that sets a new best, one that crashes at once, and back home.</summary>
public class FlappyPlayTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public FlappyPlayTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Looked up on each use, so it follows whichever manager the current scene holds; it must not
    /// be read before OpenFromHome has finished.
    /// </summary>
    FlappyBirdGameManager Game => FlappyBirdGameManager.Instance!;

    /// <summary>
    /// Leaves the game at the guide, one tap short of a run. The short advances give each screen
    /// time to settle before the next tap, and a failed scene change reports the active scene with
    /// the last eight log messages.
    /// </summary>
    void OpenFromHome()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_1");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == FlappySceneBuilder.SceneName && ui.IsActive("GameStartUI")), SceneManager.GetActiveScene().name + " " + string.Join("|", world.logs.TakeLast(8).Select(l => l.message)));
        ui.Advance(0.3f);
        ui.Tap("TitleStartButton");
        Assert.True(ui.IsActive("GameGuideUI"));
    }

    /// <summary>Flaps whenever the flyer sinks below the opening ahead, until the score is reached.</summary>
    void FlyThrough(int wanted)
    {
        var player = Game.player!;
        // The limit is 1800 frames. Running out ends the loop without failing, so callers check
        // the score themselves.
        for (int frame = 0; frame < 30 * 60 && Game.Score < wanted; frame++)
        {
            // Aims at the leftmost pair that is not yet more than 0.6 behind the flyer, so a pair
            // stays the target until the flyer has cleared it. With no pair in reach the flyer
            // holds around height 0.4.
            float target = GameObject.FindObjectsOfType<ObstacleMove>()
                .Where(p => p.transform.position.X > player.transform.position.X - 0.6f)
                .OrderBy(p => p.transform.position.X).Select(p => p.transform.position.Y).DefaultIfEmpty(0.4f).First();
            // Flaps only when more than 0.5 below the target and not already rising at 0.5 or
            // faster, so that flaps do not pile up and carry the flyer into the top piece. For an
            // opening at 1.0 it flaps once below 0.5.
            if (player.transform.position.Y < target - 0.5f && player.rb!.velocity.Y < 0.5f) player.InputFly();
            ui.Frame();
            Assert.False(Game.PlayerDead, "crashed at score " + Game.Score);
        }
    }

    bool ResultShown() => Until(() => ui.IsActive("GameOverUI"));

    /// <summary>
    /// Plays two runs in one scene. The first must set the best, and the second, ended at 0 by the
    /// floor, must show that same best without the badge, which proves the restart clears the run
    /// but keeps the record.
    /// </summary>
    [Fact]
    public void A_run_that_scores_sets_a_new_best_with_its_ranked_rows_and_a_crash_shows_the_board_then_home()
    {
        PlayerPrefs.SetString("nickname", "小云");
        OpenFromHome();
        ui.Tap("GuideStartButton");
        Assert.True(Game.GameStart);
        FlyThrough(3);
        // Every pair shows one top and one bottom piece of its own.
        var pairs = GameObject.FindObjectsOfType<ObstacleVariantRandomizer>();
        Assert.NotEmpty(pairs);
        Assert.All(pairs, p =>
        {
            Assert.All(p.topVariants.Concat(p.bottomVariants), v => Assert.True(v.transform.IsChildOf(p.transform)));
            Assert.Single(p.topVariants, v => v.activeSelf);
            Assert.Single(p.bottomVariants, v => v.activeSelf);
        });
        // Ends the run directly instead of steering into an obstacle, so the moment of death does
        // not depend on the layout.
        Game.player!.GameEnd();
        ui.Advance(1.6f);
        // The clock is stopped by now, so the result panel has to appear while the time scale is
        // 0.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ResultShown());
        // The falling flyer may still pass an opening before the clock stops; that pass counts.
        int score = Game.Score;
        Assert.True(score >= 3, "score " + score);
        Assert.Equal(score.ToString(), ui.TextOf("CurrentScore"));
        Assert.True(ui.IsActive("IsBest"));
        Assert.Equal(score, PlayerPrefs.GetInt(GameOverUI.HIGH_SCORE_KEY, 0));
        var rows = ui.Find("RankContainer").GetComponentsInChildren<RankItem>();
        Assert.Equal(5, rows.Length);
        Assert.Contains(rows, r => r.playerNameText!.text == "小云");
        Assert.Contains(rows, r => r.playerNameText!.text == "用户9003");
        Assert.Contains(rows, r => r.playerNameText!.text == "游客");
        Assert.True(rows[0].huangguanImg!.gameObject.activeSelf);
        // Single also proves that the run was submitted exactly once. The count sent must equal
        // the final score, including a pass made during the fall.
        var body = backend.RequestsTo("POST", "/api/user/flappy/submit").Single().BodyText;
        Assert.Contains("\"pass_count\":" + score, body);
        Shot("flappy_result");

        // Restart: back to the guide with an empty field, then an early crash on the floor.
        ui.Tap("RestartButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ui.IsActive("GameGuideUI"));
        Assert.Equal(0, Game.Score);
        ui.Tap("GuideStartButton");
        // Without a flap, three seconds are enough for the flyer to reach the floor and die.
        ui.Advance(3f);
        Assert.True(Game.PlayerDead);
        Assert.True(ResultShown());
        Assert.Equal("0", ui.TextOf("CurrentScore"));
        Assert.False(ui.IsActive("IsBest"));
        Assert.Equal(score.ToString(), ui.TextOf("HighScore"));

        ui.Tap("MainMenuButton");
        // The time scale is global, so leaving for home has to restore it or the home scene would
        // stand still.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
    }

    /// <summary>
    /// The reply reports success but has no data, so the panel must fall back on the local score.
    /// With the stored best at 0, any score from 1 up is a new best: both labels show it, the badge
    /// is on and it is saved.
    /// </summary>
    [Fact]
    public void The_submit_carries_the_stored_token_and_a_reply_without_its_own_result_shows_the_local_form()
    {
        backend.On("POST", "/api/user/flappy/submit", BackendReply.Json("{\"code\":0}"));
        OpenFromHome();
        PlayerPrefs.SetInt(GameOverUI.HIGH_SCORE_KEY, 0);
        // Written after sign-in, so the header can match only if the token is read from
        // PlayerPrefs when the result is sent, not kept from the sign-in.
        PlayerPrefs.SetString("token", "flappy-stored-token");
        ui.Tap("GuideStartButton");
        FlyThrough(1);
        Game.player!.GameEnd();
        ui.Advance(1.6f);
        Assert.True(Until(() => ui.IsActive("GameOverUI")));
        var request = backend.RequestsTo("POST", "/api/user/flappy/submit").Single();
        Assert.Equal("Bearer flappy-stored-token", request.Header("Authorization"));
        int score = Game.Score;
        Assert.True(score >= 1, "score " + score);
        Assert.Equal((score.ToString(), score.ToString(), true, score), (ui.TextOf("CurrentScore"), ui.TextOf("HighScore"), ui.IsActive("IsBest"), GameOverUI.GetHighScore()));
    }

    /// <summary>
    /// The answer is held back 6500 ms, past the five-second wait. Its score of 99 cannot come from
    /// a run without flaps, so a 99 on screen or in the store would mean the late reply had been
    /// applied.
    /// </summary>
    [Fact]
    public void A_reply_later_than_five_seconds_leaves_the_local_result_and_changes_nothing_when_it_comes()
    {
        backend.On("POST", "/api/user/flappy/submit", BackendReply.Json("{\"code\":0,\"data\":{\"left\":[],\"right\":{\"this_run_score\":99,\"best_score\":99,\"is_best\":true}}}").After(6500));
        OpenFromHome();
        ui.Tap("GuideStartButton");
        ui.Advance(2f);
        Assert.True(Game.PlayerDead);
        Assert.True(Until(() => ui.IsActive("GameOverUI")));
        Assert.Equal("0", ui.TextOf("CurrentScore"));
        // Waits until the late reply has really gone out and been handled; checking sooner would
        // pass without testing anything.
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/user/flappy/submit").Single().Answered) && Settled());
        ui.Advance(0.5f);
        Assert.Equal("0", ui.TextOf("CurrentScore"));
        Assert.NotEqual(99, PlayerPrefs.GetInt(GameOverUI.HIGH_SCORE_KEY, 0));
    }

    /// <summary>
    /// Reads state right after each tap and again after the effect has had time to end, since both
    /// fades and the flap animation take several frames.
    /// </summary>
    [Fact]
    public void The_help_fades_in_and_out_and_the_flyer_animates_flaps_and_the_fall_until_a_restart()
    {
        OpenFromHome();
        ui.Tap("HelpButton");
        var help = ui.Find("HelpUI").GetComponent<CanvasGroup>()!;
        Assert.True(help.alpha < 0.5f);
        ui.Advance(0.4f);
        Assert.Equal(1f, help.alpha);
        ui.Tap("CloseButton");
        // Closing only starts the fade, so the panel must still be active here and is switched off
        // once the fade is over.
        Assert.True(ui.IsActive("HelpUI"));
        ui.Advance(0.4f);
        Assert.False(ui.IsActive("HelpUI"));

        var player = Game.player!;
        var animator = player.GetComponent<Animator>()!;
        bool Playing(string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);
        Assert.False(player.sound!.isPlaying);
        // Starting the run also makes the first flap, which is why the Fly state, the sound and
        // the changed scale are expected one frame later without any input.
        ui.Tap("GuideStartButton");
        ui.Frame();
        Assert.True(Playing("Fly"));
        Assert.True(player.sound.isPlaying);
        Assert.NotEqual(Vector3.One, player.transform.localScale);
        ui.Advance(0.3f);
        Assert.True(Playing("Idle"));
        Assert.False(player.sound.isPlaying);
        // The flyer climbs and falls without turning.
        Assert.NotEqual(0f, player.rb!.velocity.Y);
        Assert.Equal(Quaternion.Identity, player.transform.rotation);

        player.GameEnd();
        ui.Frame();
        Assert.True(Playing("Die"));
        Assert.True(player.sound.isPlaying);
        Assert.NotEqual(Color.white, player.GetComponent<SpriteRenderer>()!.color);
        // Clearing the speed makes a wrongly accepted flap visible as upward movement. Gravity may
        // already pull the flyer down within the frame, so the check allows negative values.
        player.rb!.velocity = Vector2.Zero;
        player.InputFly();
        ui.Frame();
        Assert.True(Playing("Die"));
        Assert.True(player.rb.velocity.Y <= 0f);

        Assert.True(Until(() => ui.IsActive("GameOverUI")));
        ui.Tap("RestartButton");
        Assert.True(Playing("Idle"));
        Assert.Equal(Color.white, player.GetComponent<SpriteRenderer>()!.color);
    }

    /// <summary>
    /// Watches 720 frames on the guide screen before a run starts, then compares positions across
    /// half a second after a death.
    /// </summary>
    [Fact]
    public void Floor_pieces_keep_the_view_covered_without_piling_up_and_stop_when_the_flyer_dies()
    {
        OpenFromHome();
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            ui.Frame();
            var spans = GameObject.FindObjectsOfType<Floor>().Select(f => f.transform.position.X).OrderBy(x => x).ToList();
            // The higher limit of 13 covers the first 360 frames; after that at most 8 may remain,
            // so pieces have to be removed as new ones come in.
            Assert.InRange(spans.Count, 3, frame < 6 * 60 ? 13 : 8);
            // Pieces three wide, none doubled, edge to edge over the view: no gap in front of the camera.
            string all = string.Join(", ", spans) + " ids " + string.Join(",", GameObject.FindObjectsOfType<Floor>().Select(f => f.gameObject.GetInstanceID()));
            // Centres of pieces three wide may be at most 3 apart, or a gap opens; the 0.001 is
            // for rounding. More than 2 apart rules out two pieces on the same spot.
            Assert.All(spans.Zip(spans.Skip(1)), p => Assert.True(p.Second - p.First is > 2f and <= 3.001f, all));
            // A piece reaches 1.5 to either side of its centre. Centres at -3, 0 and 3 cover -4.5
            // to 4.5, which is more than the required -3 to 3.
            Assert.True(spans.First() - 1.5f < -3f && spans.Last() + 1.5f > 3f, all);
        }

        ui.Tap("GuideStartButton");
        Game.player!.GameEnd();
        // Positions are keyed by piece, so a piece created after the death has no entry and fails
        // the lookup below, just as a moved one fails the comparison.
        var before = GameObject.FindObjectsOfType<Floor>().ToDictionary(f => f, f => f.transform.position);
        ui.Advance(0.5f);
        var after = GameObject.FindObjectsOfType<Floor>();
        Assert.NotEmpty(after);
        Assert.All(after, f => Assert.Equal(before[f], f.transform.position));
    }
}
