/*
 * Compares the running count GraphicRaycast.testsRun before and after a stretch of frames to show
 * when a resting pointer is hit-tested again. Both tests build a small scene, inject the mouse
 * position once and let the shared UiDriver run frames. The first then alters what lies under the
 * pointer and undoes it, reading the order of events from a Recorder. The second redraws a box
 * elsewhere, then presses and releases on the button. Each change or injected input is followed by
 * ui.Frame before its result is asserted.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// A pointer that stays still over a drawn screen keeps its last hit while nothing it read changed, and gets
/// exit, enter and clicks exactly as when it is hit-tested every frame.
/// </summary>
public class PointerAtRestTests : IDisposable
{
    readonly UiDriver ui = new(render: true, width: 450, height: 975);
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Keeps enter and exit in one list, so the tests check their order and catch repeats as well
    /// as missing events.
    /// </summary>
    sealed class Recorder : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    static Image Box(string name, Transform parent, Vector2 size, Vector2 pos = default) =>
        UiDriver.CreateRect(name, parent, size, pos).gameObject.AddComponent<Image>();

    /// <summary>Lets hits through only while open, read from its own field (state no frame change tracks).</summary>
    sealed class Gate : MonoBehaviour, ICanvasRaycastFilter
    {
        public bool open = true;
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => open;
    }

    [Theory]
    [InlineData("moved away")]
    [InlineData("its graphic turned off")]
    [InlineData("no longer a target")]
    [InlineData("its group stops hits")]
    [InlineData("covered by a new sibling")]
    [InlineData("its canvas sorted behind another")]
    [InlineData("a filter's own state")]
    [InlineData("a hit padding that leaves the pointer out")]
    public void A_still_pointer_gets_exit_and_enter_when_what_lies_under_it_changes(string change)
    {
        var under = UiDriver.CreateCanvas("Under", sortingOrder: -10);
        var canvas = UiDriver.CreateCanvas("Canvas", sortingOrder: 0);
        // Larger than the target and on a canvas sorted at -10, so it lies behind the target at 0
        // but in front once that canvas drops to -20.
        Box("under", under.transform, new Vector2(400, 400));
        var target = Box("target", canvas.transform, new Vector2(200, 200));
        var rec = target.gameObject.AddComponent<Recorder>();
        // Added for its own case only, because its presence makes the pointer be tested on each
        // resting frame: two frames, two more tests.
        var gate = change == "a filter's own state" ? target.gameObject.AddComponent<Gate>() : null;
        _ = ui.eventSystem;
        ui.Frame();
        Input.InjectMousePosition(ui.ScreenPointOf(target.gameObject));
        ui.Frame(3);
        Assert.Equal(new[] { "enter" }, rec.log);
        long tests = GraphicRaycast.testsRun;
        ui.Frame(2);
        // At rest the last hit stands, unless it read state no change is tracked for (the gate's field).
        Assert.Equal(gate == null ? tests : tests + 2, GraphicRaycast.testsRun);

        // Shared by the two lambdas of the cover case: the first assigns it, the second destroys
        // it, so they must run in that order.
        GameObject? cover = null;
        (Action leave, Action back) = change switch
        {
            "moved away" => Steps(() => target.rectTransform.anchoredPosition = new Vector2(0, -400), () => target.rectTransform.anchoredPosition = Vector2.Zero),
            "its graphic turned off" => Steps(() => target.enabled = false, () => target.enabled = true),
            "no longer a target" => Steps(() => target.raycastTarget = false, () => target.raycastTarget = true),
            "its group stops hits" => Steps(() => target.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false,
                () => target.GetComponent<CanvasGroup>()!.blocksRaycasts = true),
            "covered by a new sibling" => Steps(() => cover = Box("cover", canvas.transform, new Vector2(300, 300)).gameObject, () => EngineObject.Destroy(cover!)),
            "its canvas sorted behind another" => Steps(() => canvas.sortingOrder = -20, () => canvas.sortingOrder = 0),
            "a filter's own state" => Steps(() => gate!.open = false, () => gate!.open = true),
            "a hit padding that leaves the pointer out" => Steps(() => target.raycastPadding = new Vector4(0, 0, 0, 150), () => target.raycastPadding = Vector4.Zero),
            _ => throw new ArgumentException(change),
        };
        // No mouse position is injected from here on, so the exit and the second enter can only
        // come from the scene change. For the padding case, the pointer is 100 from each edge of
        // the 200-unit box, and a padding of 150 on one side leaves it out.
        leave();
        ui.Frame(2);
        Assert.Equal(new[] { "enter", "exit" }, rec.log);
        back();
        ui.Frame(2);
        Assert.Equal(new[] { "enter", "exit", "enter" }, rec.log);
    }

    /// <summary>
    /// Gives both lambdas the type Action, so that the arms of the switch share one tuple type.
    /// </summary>
    static (Action, Action) Steps(Action leave, Action back) => (leave, back);

    [Fact]
    public void A_still_pointer_over_a_screen_that_only_draws_in_place_is_not_hit_tested_again_yet_still_clicks()
    {
        var canvas = UiDriver.CreateCanvas();
        var button = Box("ok", canvas.transform, new Vector2(200, 80)).gameObject.AddComponent<Button>();
        // Spans 250 to 350 above the centre while the button reaches only 40, so the pointer is
        // not over it.
        var breathing = Box("breathing", canvas.transform, new Vector2(100, 100), new Vector2(0, 300));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _ = ui.eventSystem;
        ui.Frame();
        var p = ui.ScreenPointOf(button.gameObject);
        Input.InjectMousePosition(p);
        ui.Frame(30); // past the hover colour fade

        long before = GraphicRaycast.testsRun;
        for (int i = 0; i < 5; i++)
        {
            breathing.color = i % 2 == 0 ? Color.red : Color.blue; // drawn again in place: nothing under the pointer changed
            ui.Frame();
        }
        Assert.Equal(before, GraphicRaycast.testsRun);

        // Pressed and released at the same point in separate frames, so the click comes from a
        // pointer that never moved.
        Input.InjectMouseButton(0, true, p);
        ui.Frame();
        Input.InjectMouseButton(0, false, p);
        ui.Frame();
        Assert.Equal(1, clicks);
        Assert.True(GraphicRaycast.testsRun > before);
    }
}
