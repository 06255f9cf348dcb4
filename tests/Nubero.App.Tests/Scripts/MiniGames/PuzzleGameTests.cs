/*
 * Tests the puzzle mini-game at two levels. The rule tests build a few objects in a bare world and
 * check the score arithmetic, the overlap sampling, which tweens are stopped and how the local
 * best is kept. The play tests boot the app, reach the puzzle scene through the home screen and
 * drag pieces with simulated input, with a backend fixture receiving the result. Their helpers
 * read the accuracy from the game's log and wait for each piece in turn, because a round brings
 * its pieces out one at a time.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

public class PuzzleRulesTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each piece has 16 samples, so the score is hits / (16 × pieces): 2/16 is 12.5 % and gives
    /// 12, 6/16 is 37.5 % and gives 38, 13/32 is 40.6 % and gives 41. No pieces gives 0 instead of
    /// a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 12)]
    [InlineData(6, 1, 38)]
    [InlineData(7, 1, 44)]
    [InlineData(13, 2, 41)]
    [InlineData(32, 5, 40)]
    [InlineData(0, 0, 0)]
    public void A_round_scores_its_hits_in_percent_rounded_half_to_even(int hits, int pieces, int score) =>
        Assert.Equal(score, PuzzleGameManager.RoundScore(hits, pieces));

    /// <summary>
    /// The samples form a 4 × 4 grid that reaches the piece's edges. At equal size the column and
    /// row on the excluded edges drop out, leaving 3 × 3 = 9; at half size all 16 fall inside, and
    /// at double size just the middle 2 × 2.
    /// </summary>
    [Theory]
    // piece centre, piece scale, rotation in degrees; hits against a 100 × 100 target at the origin
    [InlineData(0f, 0f, 1f, 0f, 9)]       // an exact fit: the right column and top row lie on the excluded edges
    [InlineData(500f, 0f, 1f, 0f, 0)]     // outside
    [InlineData(0f, 0f, 0.5f, 0f, 16)]    // scaled down inside
    [InlineData(0f, 0f, 2f, 0f, 4)]       // scaled up: only the inner samples stay inside
    [InlineData(0f, 0f, 1f, 90f, 9)]      // a quarter turn keeps the grid on the same edges
    public void A_pieces_samples_count_where_they_fall_in_its_target(float x, float y, float scale, float degrees, int hits)
    {
        var canvas = UiDriver.CreateCanvas();
        var target = UiDriver.CreateRect("Target", canvas.transform, new Vector2(100, 100));
        var pieceRt = UiDriver.CreateRect("Piece", canvas.transform, new Vector2(100, 100), new Vector2(x, y));
        pieceRt.gameObject.AddComponent<CanvasGroup>();
        var piece = pieceRt.gameObject.AddComponent<DraggablePieceUI>();
        piece.targetTransform = target;
        pieceRt.localScale = new Vector3(scale, scale, 1f);
        pieceRt.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Assert.Equal(hits, piece.GetOverlapHitCount());
        // Resizing after creation does not move the grid.
        pieceRt.sizeDelta = new Vector2(300, 300);
        Assert.Equal(hits, piece.GetOverlapHitCount());
    }

    [Fact]
    public void Laying_out_a_round_or_leaving_the_boss_result_stops_the_scenes_tweens_but_leaves_a_tip_kept_across_scenes_running()
    {
        var tip = new GameObject("Tip").AddComponent<CanvasGroup>();
        EngineObject.DontDestroyOnLoad(tip.gameObject);
        var fade = tip.TweenFade(0f, 1f);
        var stage = new GameObject("Stage").AddComponent<CanvasGroup>();
        var blink = stage.TweenFade(0f, 1f);
        var manager = new GameObject("Manager").AddComponent<PuzzleGameManager>();
        // Types count from 1 while the array counts from 0, so type 1 is this entry.
        manager.typeContainers = [new GameObject("Type1")];
        manager.InitializeByType(1, true);
        Assert.Equal((true, false), (fade.IsActive(), blink.IsActive()));

        // The boss result screen's way home stops its scene's tweens the same way.
        // It leaves the game clock as it is: the boss game never stops it.
        var slide = stage.TweenFade(1f, 1f);
        // Half speed is neither stopped nor normal, so a change to 0 or 1 by ReturnToMainMenu
        // would show in the assertion.
        Time.timeScale = 0.5f;
        try
        {
            new GameObject("BossOverUI").AddComponent<BossOverUI>().ReturnToMainMenu();
            Assert.Equal((true, false, 0.5f), (fade.IsActive(), slide.IsActive(), Time.timeScale));
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// With 150 stored, 120 leaves the record alone and shows it without the badge; 160 replaces
    /// it, shows the badge and is written to the prefs.
    /// </summary>
    [Theory]
    [InlineData(120, 150, "150", false, 150)]
    [InlineData(160, 150, "160", true, 160)]
    public void A_local_only_result_keeps_the_higher_best(int score, int stored, string shownBest, bool isBest, int kept)
    {
        PlayerPrefs.SetInt(PuzzleGameOverUI.PUZZLE_HIGH_SCORE_KEY, stored);
        var canvas = UiDriver.CreateCanvas();
        var ui = UiDriver.CreateRect("Over", canvas.transform, new Vector2(600, 900)).gameObject.AddComponent<PuzzleGameOverUI>();
        ui.currentScoreText = UiDriver.CreateRect("Current", ui.transform, new Vector2(200, 60)).gameObject.AddComponent<RichText>();
        ui.highScoreText = UiDriver.CreateRect("High", ui.transform, new Vector2(200, 60)).gameObject.AddComponent<RichText>();
        ui.is_bestImage = new GameObject("Best");
        ui.ShowLocalOnly(score);
        Assert.Equal(score.ToString(), ui.currentScoreText.text);
        Assert.Equal(shownBest, ui.highScoreText.text);
        Assert.Equal(isBest, ui.is_bestImage.activeSelf);
        Assert.Equal(kept, PlayerPrefs.GetInt(PuzzleGameOverUI.PUZZLE_HIGH_SCORE_KEY, 0));
    }
}

/// <summary>The puzzle from home: a round placed on its targets goes on, one dropped far off ends the run.</summary>
public class PuzzlePlayTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public PuzzlePlayTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Looked up at each use because the object belongs to the loaded scene; a cached one would be
    /// stale after a scene change.
    /// </summary>
    static PuzzleGameManager Game => EngineObject.FindObjectOfType<PuzzleGameManager>()!;
    static PuzzleGameUI Stage => EngineObject.FindObjectOfType<PuzzleGameUI>()!;

    /// <summary>The pieces of the round on the stage, in their placing order.</summary>
    static DraggablePieceUI[] Pieces => Game.typeContainers[Game.typeIndex].GetComponentsInChildren<DraggablePieceUI>(true).OrderBy(p => p.pieceIndex).ToArray();

    /// <summary>How many of the round's pieces are out on the stage.</summary>
    static int Shown => Pieces.Count(p => p.gameObject.activeSelf);

    /// <summary>The last round's accuracy as the game logs it, or -1 when no round was scored.</summary>
    int LastRoundScore()
    {
        // With no matching line LastOrDefault yields a default entry whose message is null. The
        // last match wins, so until a new round is scored this still returns the previous round's
        // value.
        var line = world.logs.LastOrDefault(l => l.message.Contains("重合度", StringComparison.Ordinal)).message;
        return line == null ? -1 : int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"重合度：(\d+)%").Groups[1].Value);
    }

    void Open()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_6");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == PuzzleSceneBuilder.SceneName));
        ui.Advance(0.3f);
    }

    /// <summary>Waits for the round's pieces, then drops each where <paramref name="dropAt"/> says.</summary>
    void PlaceRound(Func<DraggablePieceUI, Vector2> dropAt)
    {
        // The round is ready once exactly its first piece is out and accepts a drag.
        Assert.True(ui.RunUntil(() => Pieces.Length > 0 && Shown == 1 && Pieces[0].CanDrag, 900));
        int pieces = Pieces.Length;
        for (int i = 0; i < pieces; i++)
        {
            var piece = Pieces[i];
            // Each drop brings out the next piece, so CanDrag has to be awaited anew in every
            // pass.
            Assert.True(ui.RunUntil(() => piece.CanDrag, 60));
            ui.Advance(0.5f);
            // The layout must be current before the piece's screen point is read, or the drag
            // could start beside it.
            Canvas.ForceUpdateCanvases();
            var from = ui.ScreenPointOf(piece.gameObject);
            ui.Drag(from, dropAt(piece), 8);
        }
        Assert.Equal(pieces, Shown);
    }

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/> (later in the hierarchy under their common parent).</summary>
    static bool IsDrawnAfter(Transform a, Transform b)
    {
        // Holds b at index 0, then its parent and so on up to the root. The second loop climbs
        // from a until t's parent is in this list; the entry just before that parent is b's branch
        // under it, so the sibling indices of the two branches give the drawing order. With a
        // under root/X and b under root/Y, X is compared with Y.
        var ancestorsOfB = new List<Transform>();
        for (var t = b; t != null; t = t.parent) ancestorsOfB.Add(t);
        for (var t = a; t.parent != null; t = t.parent)
        {
            int at = ancestorsOfB.IndexOf(t.parent);
            if (at > 0) return t.GetSiblingIndex() > ancestorsOfB[at - 1].GetSiblingIndex();
        }
        return false;
    }

    /// <summary>
    /// For a piece of its target's size, an exact drop would lay the outer samples right on the
    /// target's edges, where float error could decide whether they count; one pixel of offset moves
    /// them off.
    /// </summary>
    Vector2 OnTarget(DraggablePieceUI piece) => ui.ScreenPointOf(piece.targetTransform!.gameObject) + new Vector2(-1f, -1f);

    [Fact]
    public void A_round_on_its_targets_goes_on_and_a_round_far_off_ends_the_run_on_the_ranked_result()
    {
        Open();
        ui.Tap("StartGameButton");
        Assert.True(ui.RunUntil(() => ui.IsActive("TimeText") && ui.TextOf("TimeText") == "5", 300));
        Assert.Equal("0", ui.TextOf("ScoreText"));
        Shot("puzzle_pose");
        PlaceRound(OnTarget);
        Assert.True(LastRoundScore() >= 40, "round 1: " + LastRoundScore());
        // Kept because the second round adds 0, which makes this the run's total in the request,
        // the result screen, the prefs and the analytics.
        int first = LastRoundScore();
        // The finished pose shows whole, drawn over the pieces where they were dropped.
        ui.Advance(0.5f);
        var reference = ui.Find("ReferenceImage");
        Assert.True(reference.activeInHierarchy);
        Assert.All(Pieces, p => Assert.True(p.gameObject.activeInHierarchy && IsDrawnAfter(reference.transform, p.transform), p.name));
        Shot("puzzle_placed");
        Assert.True(ui.RunUntil(() => Stage.currentTotalScore == first, 200));

        // Taken after the run has begun, so the submitted start may lie earlier; the check allows
        // 60,000 ms for the first round.
        long before = DeviceClock.UnixMilliseconds;
        PlaceRound(_ => new Vector2(Screen.width * 0.9f, Screen.height * 0.05f));
        Assert.Equal(0, LastRoundScore());
        Assert.True(Until(() => ui.IsActive("PuzzleGameOverUI")));
        ui.Advance(0.6f);
        // Single requires that the run was submitted exactly once.
        var request = backend.RequestsTo("POST", "/api/user/puzzle/submit").Single();
        Assert.Contains("\"score\":" + first, request.BodyText);
        var start = System.Text.Json.JsonDocument.Parse(request.BodyText).RootElement.GetProperty("start_timestamp").GetInt64();
        Assert.InRange(start, before - 60_000, DeviceClock.UnixMilliseconds);
        Assert.Equal(first.ToString(), ui.TextOf("PuzzleCurrentScore"));
        Assert.True(ui.IsActive("PuzzleIsBest"));
        Assert.Equal(first, PlayerPrefs.GetInt(PuzzleGameOverUI.PUZZLE_HIGH_SCORE_KEY, 0));
        var rows = ShownRankRows.Of(ui.Find("PuzzleGameOverUI"));
        Assert.True(rows.Length >= 4);
        Assert.True(rows[0].huangguanImg!.gameObject.activeSelf);
        var scores = ShownRankRows.Scores(ui.Find("PuzzleGameOverUI"));
        Assert.Equal(scores.OrderByDescending(x => x), scores);
        Assert.Contains(first, scores);
        Assert.Contains(world.analytics.Events, e => e.EventId.Contains("puzzle") && e.Score == first);
        Shot("puzzle_result");

        ui.Tap("PuzzleRestartButton");
        Assert.Equal(0, Stage.currentTotalScore);
        Assert.Equal("0", ui.TextOf("ScoreText"));
        Assert.False(ui.IsActive("GameOverPanel"));
        ui.Tap("BackButton");
        Assert.Contains(world.analytics.Events, e => e.EventId == "minigame:exit:puzzle");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
    }

    [Fact]
    public void An_out_of_turn_drop_is_ignored_and_every_pose_the_game_plays_exists()
    {
        Open();
        var tuvel = Stage.characterAnim!.skeletonData!;
        // Animations are found by name, so a name missing from the skeleton data would otherwise
        // surface just when that pose is played.
        foreach (var name in Enumerable.Range(1, 8).Select(PuzzleGameUI.PoseName).Append(PuzzleGameUI.CHAR_OPEN).Append(PuzzleGameUI.CHAR_BLANK))
            Assert.True(tuvel.HasAnimation(name), name);
        var curtain = Stage.curtainAnim!.skeletonData!;
        Assert.True(curtain.HasAnimation(PuzzleGameUI.CURTAIN_OPEN));
        Assert.True(curtain.HasAnimation(PuzzleGameUI.CURTAIN_CLOSE));

        ui.Tap("StartGameButton");
        Assert.True(ui.RunUntil(() => Pieces.Length > 0 && Pieces[0].CanDrag, 900));
        // Handed straight to the game because the third piece is still hidden and cannot be
        // dragged. The turn belongs to the first piece, so the round does not advance and the
        // second stays hidden.
        Game.OnPiecePlaced(Pieces[2]);
        Assert.Equal(1, Shown); // only the first piece is out
        Assert.False(Pieces[1].gameObject.activeSelf);
    }
}
