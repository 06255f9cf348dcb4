using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>
/// The puzzle scene's start screen on the headless host: the opening hint in world space, the loose world pieces
/// that can each be dragged once, and a call for the next piece that comes when no round is laid out.
/// </summary>
public class PuzzleStartScreenTests : IDisposable
{
    readonly AppWorld world;
    readonly UiDriver ui;

    public PuzzleStartScreenTests()
    {
        world = AppWorld.WithDriver();
        ui = world.ui!;
        PuzzleSceneBuilder.Build();
        ui.Frame(2);
    }

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    static PuzzleGameManager Game => EngineObject.FindObjectOfType<PuzzleGameManager>()!;

    /// <summary>The pieces of the round on the stage, in their placing order.</summary>
    static DraggablePieceUI[] Pieces => Game.typeContainers[Game.typeIndex].GetComponentsInChildren<DraggablePieceUI>(true).OrderBy(p => p.pieceIndex).ToArray();

    /// <summary>How many of the round's pieces are out on the stage.</summary>
    static int Shown => Pieces.Count(p => p.gameObject.activeSelf);

    /// <summary>The last round's accuracy as the game logs it, or -1 when no round was scored.</summary>
    int LastRoundScore()
    {
        var line = world.logs.LastOrDefault(l => l.message.Contains("重合度", StringComparison.Ordinal)).message;
        return line == null ? -1 : int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"重合度：(\d+)%").Groups[1].Value);
    }
    static PuzzleGameUI Stage => EngineObject.FindObjectOfType<PuzzleGameUI>()!;
    static GuideEffect Hint => EngineObject.FindObjectsOfType<GuideEffect>(true).Single();
    static DraggablePiece[] WorldPieces => EngineObject.FindObjectsOfType<DraggablePiece>(true).OrderBy(p => p.name).ToArray();

    /// <summary>A world piece with its holder shown (the scene keeps them hidden).</summary>
    static DraggablePiece ShownPiece(int index)
    {
        var piece = WorldPieces[index];
        piece.transform.parent!.gameObject.SetActive(true);
        return piece;
    }

    Vector2 OnScreen(Vector3 worldPoint)
    {
        var p = Camera.main!.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void No_other_text_shows_under_the_start_block_and_start_opens_the_curtain_at_once()
    {
        var block = Stage.showTimeCanvasGroup!.transform;
        var own = block.GetComponentsInChildren<RichText>().Select(UiRects.WorldRect).ToArray();
        var others = EngineObject.FindObjectsOfType<RichText>()
            .Where(t => t.isActiveAndEnabled && t.text.Length > 0 && !t.transform.IsChildOf(block) && !t.transform.IsChildOf(Stage.startBtn!.transform));
        foreach (var label in others)
            Assert.False(own.Any(r => r.Overlaps(UiRects.WorldRect(label))), "'" + label.text + "' lies under the start block");

        // No tray or piece waits on the start screen: the tray comes with a round's pieces.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<RectTransform>(), t => t.name == "PieceTray");

        ui.Advance(1f);
        Stage.OnStartGameClick();
        ui.Advance(0.2f);
        // The curtain plays again from its start with the tap, while the start block is still fading.
        Assert.True(Stage.showTimeCanvasGroup!.gameObject.activeSelf);
        var curtain = Stage.curtainAnim!.AnimationState!.GetCurrent(0)!;
        Assert.Equal(PuzzleGameUI.CURTAIN_OPEN, curtain.Animation.Name);
        Assert.InRange(curtain.TrackTime, 0.1f, 0.3f);
        ui.Advance(0.4f);
        Assert.False(Stage.showTimeCanvasGroup.gameObject.activeSelf);

        Game.InitializeByType(2, true);
        Assert.True(Game.typeContainers[1]!.transform.Find("PieceTray")!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_opening_hint_flashes_tuvel_in_its_frame_then_asks_for_a_piece_that_no_round_has()
    {
        ui.Advance(0.3f);
        Assert.True(Hint.character!.gameObject.activeSelf);
        Assert.False(Hint.redFrame!.gameObject.activeSelf);
        ui.Advance(0.5f);
        Assert.True(Hint.redFrame.gameObject.activeSelf);
        // No loose piece shows around the hint before 开始.
        Assert.All(WorldPieces, p => Assert.False(p.gameObject.activeInHierarchy));
        Assert.Equal(PuzzleGameUI.CURTAIN_OPEN, Stage.curtainAnim!.AnimationState?.GetCurrentAnimationName());
        ui.Advance(1.6f); // mid-flash: Tuvel fades and comes back
        Assert.InRange(Hint.character.color.a, 0f, 0.9f);
        ui.Advance(4.4f);
        Assert.False(Game.isGuided);

        ui.Advance(1.2f); // 0.5 + 0.5 + 5 flashes of 1 s + two fades of 0.5 s
        Assert.False(Hint.character.gameObject.activeSelf);
        Assert.False(Hint.redFrame.gameObject.activeSelf);
        Assert.True(Game.isGuided);
        Assert.Equal(-1, LastRoundScore()); // no round was laid out, so none is scored or submitted
        Assert.False(world.Logged("拼图完成"));
        ui.Advance(1.2f);
        Assert.All(WorldPieces, p => Assert.False(p.gameObject.activeInHierarchy));

        Hint.OnReset(); // plays again from its start, with Tuvel whole and the flag cleared
        Assert.False(Game.isGuided);
        Assert.True(Hint.character.gameObject.activeSelf);
        Assert.Equal(1f, Hint.character.color.a, 2);
        Assert.False(Hint.redFrame.gameObject.activeSelf);
        ui.Advance(6.5f);
        Assert.False(Game.isGuided);
        ui.Advance(1f);
        Assert.True(Game.isGuided);
    }

    [Fact]
    public void A_style_without_its_outline_picture_still_blinks_the_outline_and_then_lays_out_the_pieces()
    {
        var outline = Stage.characterOutlineImage!;
        Stage.outlineSprites[Stage.currentStyleIndex - 1] = null;
        Stage.StartGlowEffect();
        Assert.True(outline.gameObject.activeSelf);
        Assert.True(world.Logged("[Puzzle] 轮廓 "));
        ui.Advance(1.1f);
        Assert.False(outline.gameObject.activeSelf);
    }

    [Fact]
    public void A_world_piece_follows_the_pointer_from_its_grab_point_once_and_fades_out_when_released()
    {
        var piece = ShownPiece(0);
        var sprite = piece.spriteRenderers.Single();
        var start = piece.transform.position;
        var grab = OnScreen(start) + new Vector2(10f, -12f);
        ui.Drag(OnScreen(start) + new Vector2(400f, 400f), OnScreen(start) + new Vector2(500f, 400f)); // off the piece
        Assert.Equal(start, piece.transform.position);

        ui.Drag(grab, grab + new Vector2(120f, -80f), 6);
        var moved = piece.transform.position - start;
        var expected = Camera.main!.ScreenToWorldPoint(new Vector3(grab.X + 120f, grab.Y - 80f, 0f)) - Camera.main.ScreenToWorldPoint(new Vector3(grab.X, grab.Y, 0f));
        Assert.Equal(expected.X, moved.X, 1);
        Assert.Equal(expected.Y, moved.Y, 1);
        Assert.Equal(start.Z, piece.transform.position.Z);
        Assert.False(piece.canDrag);
        Assert.False(piece.isDragging);
        ui.Advance(0.6f);
        Assert.False(piece.gameObject.activeSelf);
        Assert.Equal(0f, sprite.color.a, 2);

        // Shown again it stays put until it is reset.
        piece.gameObject.SetActive(true);
        piece.OnPizzleCompleted();
        ui.Advance(0.6f);
        Assert.Equal(1f, sprite.color.a, 2);
        var here = piece.transform.position;
        ui.Drag(OnScreen(here), OnScreen(here) + new Vector2(60f, 0f), 4);
        Assert.Equal(here, piece.transform.position);
        piece.OnReset();
        ui.Drag(OnScreen(here), OnScreen(here) + new Vector2(60f, 0f), 4);
        Assert.NotEqual(here, piece.transform.position);
    }

    [Fact]
    public void A_world_pieces_breathing_stops_at_a_grab_or_when_it_is_hidden_and_gives_its_scale_back()
    {
        var piece = ShownPiece(1);
        piece.StartIdleAnimation();
        ui.Advance(0.5f);
        Assert.Equal(1.1f, piece.transform.localScale.X, 2);
        var at = OnScreen(piece.transform.position);
        Input.InjectMouseButton(0, true, at);
        ui.Frame();
        Assert.True(piece.isDragging);
        Assert.Equal(1f, piece.transform.localScale.X, 3);
        Input.InjectMouseButton(0, false, at);
        ui.Frame();

        var other = ShownPiece(2);
        other.StartIdleAnimation();
        ui.Advance(0.3f);
        other.gameObject.SetActive(false);
        Assert.Equal(1f, other.transform.localScale.X, 3);
        Assert.Null(other.idleTween);
    }

    [Fact]
    public void Starting_during_the_hint_clears_the_stage_for_the_run_and_a_laid_out_round_is_scored_once()
    {
        ui.Advance(1f);
        ui.Tap("StartGameButton");
        Assert.False(Hint.gameObject.activeSelf);
        Assert.All(WorldPieces, p => Assert.False(p.gameObject.activeInHierarchy));

        Game.InitializeByType(3, true);
        Game.ShowNextPiece(); // the current piece again, nothing placed
        Assert.Equal(1, Shown); // only the first piece is out
        foreach (var piece in Pieces) Game.OnPiecePlaced(piece);
        Assert.Equal(0, LastRoundScore());
        Game.ShowNextPiece(); // after the round: no second completion
        Assert.Single(world.logs, l => l.message.Contains("拼图完成", StringComparison.Ordinal));
    }
}

/// <summary>The process-wide small-game score holder.</summary>
public class SmallGameManagerTests
{
    [Fact]
    public void One_score_is_kept_for_the_process_and_a_new_process_starts_at_zero()
    {
        using (new AppWorld())
        {
            SmallGameManager.Instance.Score = 42;
            Assert.Equal(42, SmallGameManager.Instance.Score);
        }
        using (new AppWorld())
            Assert.Equal(0, SmallGameManager.Instance.Score);
    }
}
