using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>A puzzle piece's fades on the headless host: counted, shown with the round's result, reset.</summary>
public class PuzzlePieceTests : IDisposable
{
    readonly AppWorld world = AppWorld.WithDriver();
    UiDriver ui => world.ui!;

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    DraggablePieceUI Piece()
    {
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("Piece", canvas.transform, new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<CanvasGroup>();
        var piece = rt.gameObject.AddComponent<DraggablePieceUI>();
        piece.targetTransform = UiDriver.CreateRect("Target", canvas.transform, new Vector2(100, 100));
        return piece;
    }

    static float Alpha(DraggablePieceUI piece) => piece.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void The_last_piece_counted_right_before_the_result_shows_for_seven_seconds_and_a_reset_keeps_the_fade_away()
    {
        var piece = Piece();
        piece.StartIdleAnimation();
        ui.Advance(0.5f);
        piece.OnPuzzleCompleted();
        piece.ShowFinalResult();
        ui.Advance(2.5f);
        Assert.Equal(1f, Alpha(piece), 3);
        ui.Advance(5f);
        Assert.Equal(0f, Alpha(piece), 3);

        // Reset during a result's wait, then shown in the next round: no late fade-out reaches it.
        piece.ShowFinalResult();
        ui.Advance(1f);
        piece.OnReset();
        piece.gameObject.SetActive(true);
        piece.StartIdleAnimation();
        ui.Advance(8f);
        Assert.Equal(1f, Alpha(piece), 3);
    }

    [Fact]
    public void A_grab_during_the_pop_in_stops_only_the_pulse_so_the_growth_goes_on()
    {
        var piece = Piece();
        piece.StartIdleAnimation();
        ui.Advance(0.1f);
        _ = ui.eventSystem;
        Canvas.ForceUpdateCanvases();
        var at = ui.ScreenPointOf(piece.gameObject);
        Input.InjectMouseButton(0, true, at);
        ui.Frame();
        ui.Advance(0.5f);
        // The pop-in ran to its end and started the pulse, which grows the piece past its home scale.
        ui.Advance(0.3f);
        Assert.True(piece.transform.localScale.X > 1.001f, piece.transform.localScale.ToString());
        Input.InjectMouseButton(0, false, at);
        ui.Frame();
    }
}
