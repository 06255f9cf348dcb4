/*
 * Feeds synthetic SDL events through SdlInputMapper and checks what the engine's input state,
 * event system and input field make of them. Send hands a batch of events to the mapper and then
 * runs one UI frame, so how events are grouped into Send calls decides which frame sees them.
 * Pointer tests use Target, whose Recorder logs the callbacks in order; the others read the static
 * Input state directly. The window is 450 x 975 logical units on 900 x 1950 pixels, so expected
 * positions are doubled and measured from the bottom.
 */
using Nubero.Engine.Desktop;
using Nubero.Engine.UI;
using Nubero.Testing;
using SDL;
using static Nubero.Desktop.Tests.Input.SdlEvents;

namespace Nubero.Desktop.Tests.Input;

public class SdlInputMapperTests : IDisposable
{
    // A 450 x 975 window drawn at twice the pixels, as on a high-density display.
    readonly UiDriver ui = new(width: 900, height: 1950);
    readonly SdlInputMapper mapper = new();

    /// <summary>
    /// Gives the logical size first, then the pixel size. The ratio of 2 and the height of 1950 are
    /// behind the expected positions: logical y 200 becomes 1950 - 400 = 1550.
    /// </summary>
    public SdlInputMapperTests() => mapper.SetWindowSize(450, 975, 900, 1950);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Implements each pointer interface the tests look at, so the log shows both which callbacks
    /// came and in what order.
    /// </summary>
    sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> log = new();
        public Vector2 downAt, scrolled;
        public void OnPointerDown(PointerEventData e) { log.Add("down"); downAt = e.position; }
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        /// <summary>
        /// Runs of drag callbacks are logged as one entry, so the expected log does not depend on
        /// how many frames the drag took.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (log.LastOrDefault() != "drag") log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnScroll(PointerEventData e) { log.Add("scroll"); scrolled += e.scrollDelta; }
    }

    /// <summary>
    /// Puts one large image with a Recorder on a canvas, big enough for the points the tests press.
    /// The event system is read first for its effect alone, and the closing frame lets the new
    /// objects take part before any event is sent.
    /// </summary>
    Recorder Target()
    {
        _ = ui.eventSystem;
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("Target", canvas.transform, new Vector2(750, 1624));
        rt.gameObject.AddComponent<Image>();
        var r = rt.gameObject.AddComponent<Recorder>();
        ui.Frame();
        return r;
    }

    /// <summary>
    /// Events in one call share a frame; events in separate calls land in successive frames.
    /// Splitting or joining calls changes the touch phases and the one-frame key states that the
    /// tests assert.
    /// </summary>
    void Send(params SDL_Event[] events)
    {
        foreach (var e in events) mapper.Handle(e);
        ui.Frame();
    }

    [Fact]
    public void Press_drag_and_release_of_the_mouse_reach_the_event_system_as_one_finger()
    {
        var r = Target();
        Send(Motion(100, 200), Button(100, 200, down: true));
        // Logical (100, 200) from the top-left is pixel (200, 1550) from the bottom-left.
        Assert.Equal(new Vector2(200, 1550), r.downAt);
        Assert.Equal(1, Nubero.Engine.UI.Input.touchCount);
        Assert.Equal(0, Nubero.Engine.UI.Input.GetTouch(0).fingerId);
        // Five moves of 20 logical units add up to 200 pixels, enough to count as a drag. That is
        // why the log has begin and end but no click.
        for (int i = 1; i <= 5; i++) Send(Motion(100, 200 + 20 * i));
        Send(Button(100, 300, down: false));
        // One more frame lets the lifted touch leave the input state before the next press.
        ui.Frame();
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, r.log);

        // A tap without movement clicks; a right click is no touch.
        r.log.Clear();
        Send(Button(50, 50, down: true));
        Send(Button(50, 50, down: false));
        Assert.Equal(new[] { "down", "up", "click" }, r.log);
        // SDL's button 3 is the engine's mouse button 1, since the engine counts from 0 with the
        // right button second. It sets mouse state only and makes no touch.
        Send(Button(50, 50, down: true, button: 3));
        Assert.Equal(0, Nubero.Engine.UI.Input.touchCount);
        Assert.True(Nubero.Engine.UI.Input.GetMouseButtonDown(1));
        Send(Button(50, 50, down: false, button: 3));

        // Mouse copies of touches are dropped: the finger events carry them.
        r.log.Clear();
        // SDL gives this mouse id to the mouse events it makes up from touches. Passing them on
        // would press the target twice for one finger.
        Send(Button(50, 50, down: true, which: SDL3.SDL_TOUCH_MOUSEID));
        Assert.Empty(r.log);
    }

    [Fact]
    public void Touch_fingers_get_small_ids_that_are_reused_after_lifting()
    {
        var r = Target();
        // Half of 900 is 450, and a quarter down from the top is 0.75 * 1950 = 1462.5 from the
        // bottom.
        Send(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 900001, 0.5f, 0.25f));
        Assert.Equal(new Vector2(450, 1462.5f), r.downAt);
        Send(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 900002, 0.1f, 0.9f));
        var touches = Nubero.Engine.UI.Input.touches;
        Assert.Equal(new[] { 0, 1 }, touches.Select(t => t.fingerId));
        Assert.Equal(new Vector2(90, 195), touches[1].position, new Vec2Comparer());

        Send(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 900001, 0.5f, 0.25f));
        // The ended touch must be gone before the next finger comes down, so that id 0 is free
        // again. Finger 900003 then takes 0 while 900002 keeps 1.
        ui.Frame();
        Send(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 900003, 0.3f, 0.3f));
        // Sorted because only the set of ids matters here, not the order in which touches are
        // listed.
        Assert.Equal(new[] { 0, 1 }, Nubero.Engine.UI.Input.touches.Select(t => t.fingerId).OrderBy(x => x));

        // Losing the window ends every finger.
        Send(Window(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST));
        Assert.All(Nubero.Engine.UI.Input.touches, t => Assert.Equal(TouchPhase.Canceled, t.phase));
        // Cancelled touches stay listed for the frame that reports them and are gone in the next.
        ui.Frame();
        Assert.Equal(0, Nubero.Engine.UI.Input.touchCount);
    }

    [Fact]
    public void The_wheel_scrolls_and_ctrl_wheel_pinches_with_two_fingers()
    {
        var r = Target();
        Send(Wheel(1f, 200, 400));
        Assert.Equal(new[] { "scroll" }, r.log);
        Assert.True(r.scrolled.Y > 0f);

        r.log.Clear();
        // The mapper has to see Ctrl go down before the wheel turns; the same wheel event scrolled
        // a moment ago.
        Send(Key(SDL_Keycode.SDLK_LCTRL, SDL_Scancode.SDL_SCANCODE_LCTRL, true, SDL_Keymod.SDL_KMOD_LCTRL));
        Send(Wheel(1f, 200, 400));
        var began = Nubero.Engine.UI.Input.touches;
        Assert.Equal(2, began.Length);
        Assert.All(began, t => Assert.Equal(TouchPhase.Began, t.phase));
        float Spread(Touch[] t) => Vector2.Distance(t[0].position, t[1].position);
        // The starting distance, taken in the frame the two fingers appear, is the base for the
        // comparison after the next notch.
        float d0 = Spread(began);
        // Centred where the pointer is.
        Assert.Equal(new Vector2(400, 1150), (began[0].position + began[1].position) / 2f, new Vec2Comparer());
        Send(Wheel(1f, 200, 400));
        var moved = Nubero.Engine.UI.Input.touches;
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.phase));
        Assert.True(Spread(moved) > d0, "wheel up spreads the fingers");
        // Two notches back outweigh the last one forward, so the fingers end up closer than in the
        // frame before.
        Send(Wheel(-2f, 200, 400));
        Assert.True(Spread(Nubero.Engine.UI.Input.touches) < Spread(moved), "wheel down brings them together");
        Assert.DoesNotContain("scroll", r.log);

        // Letting go of Ctrl lifts both fingers. Without it the pinch would stay open, as no wheel
        // event marks its end.
        Send(Key(SDL_Keycode.SDLK_LCTRL, SDL_Scancode.SDL_SCANCODE_LCTRL, false));
        Assert.All(Nubero.Engine.UI.Input.touches, t => Assert.Equal(TouchPhase.Ended, t.phase));
    }

    [Fact]
    public void Keys_map_by_character_or_position_and_escape_is_the_back_key()
    {
        (SDL_Keycode key, SDL_Scancode scan, KeyCode expected)[] table =
        {
            (SDL_Keycode.SDLK_A, SDL_Scancode.SDL_SCANCODE_Q, KeyCode.A), // the layout decides letters
            (SDL_Keycode.SDLK_7, SDL_Scancode.SDL_SCANCODE_7, KeyCode.Alpha7),
            (SDL_Keycode.SDLK_RETURN, SDL_Scancode.SDL_SCANCODE_RETURN, KeyCode.Return),
            (SDL_Keycode.SDLK_BACKSPACE, SDL_Scancode.SDL_SCANCODE_BACKSPACE, KeyCode.Backspace),
            (SDL_Keycode.SDLK_ESCAPE, SDL_Scancode.SDL_SCANCODE_ESCAPE, KeyCode.Escape),
            (SDL_Keycode.SDLK_AC_BACK, SDL_Scancode.SDL_SCANCODE_AC_BACK, KeyCode.Escape),
            (SDL_Keycode.SDLK_F8, SDL_Scancode.SDL_SCANCODE_F8, KeyCode.F8),
            (SDL_Keycode.SDLK_LEFT, SDL_Scancode.SDL_SCANCODE_LEFT, KeyCode.LeftArrow),
            (SDL_Keycode.SDLK_KP_ENTER, SDL_Scancode.SDL_SCANCODE_KP_ENTER, KeyCode.KeypadEnter),
            (SDL_Keycode.SDLK_KP_3, SDL_Scancode.SDL_SCANCODE_KP_3, KeyCode.Keypad3),
            (SDL_Keycode.SDLK_RCTRL, SDL_Scancode.SDL_SCANCODE_RCTRL, KeyCode.RightControl),
            (SDL_Keycode.SDLK_MUTE, SDL_Scancode.SDL_SCANCODE_MUTE, KeyCode.None),
        };
        // MapKey is static and needs no window or earlier events. A key without a counterpart,
        // such as mute, gives KeyCode.None.
        foreach (var (key, scan, expected) in table) Assert.Equal(expected, SdlInputMapper.MapKey(key, scan));

        Send(Key(SDL_Keycode.SDLK_ESCAPE, SDL_Scancode.SDL_SCANCODE_ESCAPE, true));
        Assert.True(Nubero.Engine.UI.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Nubero.Engine.UI.Input.GetButtonDown("Cancel"));
        // A held back key goes back once; a held backspace deletes again with each repeat.
        Send(Key(SDL_Keycode.SDLK_ESCAPE, SDL_Scancode.SDL_SCANCODE_ESCAPE, true, repeat: true));
        Assert.False(Nubero.Engine.UI.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Nubero.Engine.UI.Input.GetKey(KeyCode.Escape));
        Send(Key(SDL_Keycode.SDLK_BACKSPACE, SDL_Scancode.SDL_SCANCODE_BACKSPACE, true));
        // An idle frame clears the first press, so the key-down seen below can only come from the
        // repeat.
        ui.Frame();
        Send(Key(SDL_Keycode.SDLK_BACKSPACE, SDL_Scancode.SDL_SCANCODE_BACKSPACE, true, repeat: true));
        Assert.True(Nubero.Engine.UI.Input.GetKeyDown(KeyCode.Backspace));
    }

    [Fact]
    public void IME_composition_is_replaced_by_its_commit()
    {
        Target();
        Send(Editing("n", 1));
        Assert.Equal("n", Nubero.Engine.UI.Input.compositionString);
        // Each editing event carries the whole composition, so the new text replaces the old one
        // and is not appended.
        Send(Editing("你", 1));
        Assert.Equal(("你", 1), (Nubero.Engine.UI.Input.compositionString, Nubero.Engine.UI.Input.compositionCursor));
        // The commit comes before (or without) the IME's empty editing event.
        Send(Text("你"), Editing("", 0));
        Assert.Equal(("", "你"), (Nubero.Engine.UI.Input.compositionString, Nubero.Engine.UI.Input.inputString));
        // Committed text is readable for one frame only; a reader that skips the frame misses it.
        ui.Frame();
        Assert.Equal("", Nubero.Engine.UI.Input.inputString);
    }

    [Fact]
    public void IME_composition_then_commit_lands_once_in_the_focused_field()
    {
        _ = ui.eventSystem;
        var canvas = UiDriver.CreateCanvas();
        var box = UiDriver.CreateRect("Input", canvas.transform, new Vector2(500, 80));
        box.gameObject.AddComponent<Image>();
        var label = UiDriver.CreateRect("Text", box, Vector2.Zero);
        // Anchors in opposite corners tie the label to the edges of the box, whatever its size.
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        var text = label.gameObject.AddComponent<RichText>();
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        ui.Frame();
        var changes = new List<string>();
        // Records each change the field reports, so the test can show that compositions raise none
        // and each commit raises exactly one.
        field.onValueChanged.AddListener(changes.Add);

        // Tap the field through the window's mouse events: centre of a 900 x 1950 screen is logical (225, 487.5).
        Send(Motion(225, 487.5f), Button(225, 487.5f, down: true));
        Send(Button(225, 487.5f, down: false));
        Assert.True(field.isFocused);
        // Focus has to reach the platform side too: the field asks for text input, and the desktop
        // flag follows.
        Assert.True(Nubero.Engine.UI.Input.textInputRequested);
        Assert.True(DesktopTextInput.wanted);

        Send(Text("我"));
        Send(Editing("ni", 2));
        Send(Editing("你好", 2));
        Assert.Equal("我", field.text); // composition is shown, not committed
        Assert.Equal("你好", field.compositionString);
        // The commit and the empty editing event share a frame, which would expose text inserted
        // twice or a composition left behind.
        Send(Text("你好"), Editing("", 0));
        ui.Frame();
        Assert.Equal("我你好", field.text);
        Assert.Equal("", field.compositionString);
        Assert.Equal(new[] { "我", "我你好" }, changes);

        // While the field edits, a simulated soft keyboard shows; Escape (back) ends the edit.
        TouchScreenKeyboard.SetSimulatedHeight(700);
        Assert.True(TouchScreenKeyboard.visible);
        Assert.Equal(new Rect(0, 1250, 900, 700), TouchScreenKeyboard.area);
        // Press and release go in separate frames, as a real key would. Ending the edit also hides
        // the simulated keyboard, whose area began at 1950 - 700 = 1250.
        Send(Key(SDL_Keycode.SDLK_ESCAPE, SDL_Scancode.SDL_SCANCODE_ESCAPE, true));
        Send(Key(SDL_Keycode.SDLK_ESCAPE, SDL_Scancode.SDL_SCANCODE_ESCAPE, false));
        Assert.False(field.isFocused);
        Assert.False(TouchScreenKeyboard.visible);
    }

    /// <summary>
    /// Accepts a distance under 0.01, since fractions such as 0.1f do not multiply to exact pixels.
    /// The constant hash keeps the contract that equal values hash alike, which a hash of the
    /// coordinates would break.
    /// </summary>
    sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
