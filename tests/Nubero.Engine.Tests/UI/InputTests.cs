/*
 * Checks how injected raw events turn into the per-frame state that Input reports for keys, text,
 * mouse, wheel and touches. Events are queued by the Inject calls, and a ui.Frame() makes them
 * visible, so each test alternates between injecting, stepping and reading. The last test carries
 * touches on to a button click.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class InputTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void Keys_are_down_for_one_frame_and_a_tap_between_frames_spans_two()
    {
        Input.InjectText("你好");
        Input.InjectKey(KeyCode.Escape, true);
        // Press and release both arrive before one frame. The release is held back a frame, so the
        // tap is seen as down in the first frame and up in the second instead of being lost.
        Input.InjectKey(KeyCode.Escape, false);
        ui.Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.Equal("你好", Input.inputString);
        ui.Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.Equal("", Input.inputString);
        ui.Frame();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void Mouse_is_touch_zero_while_the_button_is_held()
    {
        Input.InjectMouseButton(0, true, new Vector2(100, 200));
        ui.Frame();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(0, Input.GetTouch(0).fingerId);
        Input.InjectMousePosition(new Vector2(130, 240));
        ui.Frame();
        var t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.phase);
        // The move since the last frame: (130, 240) minus (100, 200).
        Assert.Equal(new Vector2(30, 40), t.deltaPosition);
        ui.Frame();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        Input.InjectMouseButton(0, false);
        ui.Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        // Ended lasts one frame; after that the touch is gone from the count.
        ui.Frame();
        Assert.Equal(0, Input.touchCount);
        using var log = new LogCapture();
        // An index past the last touch returns the default value and logs one error instead of
        // throwing.
        Assert.Equal(default, Input.GetTouch(3));
        Assert.Single(log.Errors("[Input]"));
    }

    [Fact]
    public void Ctrl_wheel_pinches_with_two_fingers_and_ends_when_idle()
    {
        Input.InjectMousePosition(new Vector2(375, 800));
        // With ctrl held the wheel is turned into two fingers, and mouseScrollDelta stays zero so
        // one movement does not both zoom and scroll.
        Input.InjectWheel(new Vector2(0, 1), ctrl: true);
        ui.Frame();
        Assert.Equal(2, Input.touchCount);
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Began, t.phase));
        float before = Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);

        Input.InjectWheel(new Vector2(0, 2), ctrl: true);
        ui.Frame();
        float after = Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);
        Assert.True(after > before, "wheel away from the user spreads the fingers");
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Moved, t.phase));

        // No event lifts the two fingers; half a second without wheel input does.
        ui.Advance(0.5f);
        Assert.Equal(0, Input.touchCount);

        Input.InjectWheel(new Vector2(0, -1));
        ui.Frame();
        Assert.Equal(new Vector2(0, -1), Input.mouseScrollDelta);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Touch_screen_fingers_tap_buttons()
    {
        var canvas = UiDriver.CreateCanvas();
        var img = UiDriver.CreateRect("b", canvas.transform, new Vector2(200, 200)).gameObject.AddComponent<Image>();
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The value is thrown away, so the read is there for what the getter does.
        _ = ui.eventSystem;
        var p = new Vector2(375, 812);
        // Began and Ended queued together are spread over two frames, so the click comes in the
        // second. The finger id is 3, but the touch is still found at index 0.
        Input.InjectTouch(3, TouchPhase.Began, p);
        Input.InjectTouch(3, TouchPhase.Ended, p);
        ui.Frame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        ui.Frame();
        Assert.Equal(1, clicks);
        ui.Frame();
        Assert.Equal(0, Input.touchCount);
    }
}
