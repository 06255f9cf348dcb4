/*
 * Translates each SDL event given to Handle into calls on the engine's static Input class. Mouse
 * positions go through ToScreen, touches through Finger and keys through MapKey; both position
 * paths depend on the sizes last given to SetWindowSize, so those must be current before events
 * are handled. Between events the mapper remembers whether Ctrl is held, whether an IME
 * composition is showing and which id each finger on the glass has. Losing window focus resets all
 * three and releases everything in the engine.
 */
using Nubero.Engine.UI;
using SDL;
using static SDL.SDL3;

namespace Nubero.Engine.Desktop;

/// <summary>
/// Turns SDL window events into the engine's input, as a phone would deliver it: the mouse's left button
/// is touch 0, touch-screen fingers are touches with small stable ids, the wheel scrolls and Ctrl+wheel
/// pinches, keys map to key codes (Escape is the back key), text input commits and IME editing composes.
/// Positions become screen pixels with the origin at the bottom-left.
/// </summary>
public sealed unsafe class SdlInputMapper
{
    /// <summary>
    /// Starting at 1 keeps the divisions in ToScreen defined even before the first SetWindowSize.
    /// </summary>
    int logicalWidth = 1, logicalHeight = 1, pixelWidth = 1, pixelHeight = 1;
    /// <summary>
    /// Refreshed by key events and read by the wheel case, since the mapper takes the Ctrl state
    /// from here when a wheel event arrives.
    /// </summary>
    bool ctrlHeld;
    /// <summary>
    /// True while the last composition sent to the engine was not empty, so that it is cleared only
    /// when there is one to clear.
    /// </summary>
    bool composing;
    /// <summary>
    /// Maps SDL's device and finger pair to the small id the engine sees. An entry lives from
    /// finger down until up, cancel or focus loss.
    /// </summary>
    readonly Dictionary<(ulong touch, ulong finger), int> fingers = new();

    /// <summary>The window's size in its own (logical) units and in drawable pixels.</summary>
    public void SetWindowSize(int logicalW, int logicalH, int pixelW, int pixelH)
    {
        // A size of 0 or less becomes 1, because ToScreen divides by the logical size.
        logicalWidth = Math.Max(1, logicalW);
        logicalHeight = Math.Max(1, logicalH);
        pixelWidth = Math.Max(1, pixelW);
        pixelHeight = Math.Max(1, pixelH);
    }

    /// <summary>Mouse coordinates (logical, origin top-left) to screen pixels (origin bottom-left).</summary>
    public Vector2 ToScreen(float x, float y) =>
        new(x * pixelWidth / logicalWidth, pixelHeight - y * pixelHeight / logicalHeight);

    /// <summary>Maps one event; events that carry no input are ignored.</summary>
    public void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // Touches arrive as finger events too; their mouse copies would double them.
                if (e.motion.which == SDL_TOUCH_MOUSEID) return;
                Input.InjectMousePosition(ToScreen(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                {
                    if (e.button.which == SDL_TOUCH_MOUSEID) return;
                    // SDL counts left 1, middle 2, right 3, while the engine takes left 0, right
                    // 1, middle 2, hence the swap. Further buttons give -1 and are dropped.
                    int b = e.button.button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (b < 0) return;
                    Input.InjectMouseButton(b, e.button.down, ToScreen(e.button.x, e.button.y));
                    break;
                }
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                {
                    if (e.wheel.which == SDL_TOUCH_MOUSEID) return;
                    float dx = e.wheel.x, dy = e.wheel.y;
                    // A flipped wheel reports both axes negated; negating them again gives the
                    // engine one sign convention.
                    if (e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) { dx = -dx; dy = -dy; }
                    if (dx == 0f && dy == 0f) return;
                    // The pointer is moved first, so the scroll that follows applies at the place
                    // where the wheel turned.
                    Input.InjectMousePosition(ToScreen(e.wheel.mouse_x, e.wheel.mouse_y));
                    Input.InjectWheel(new Vector2(dx, dy), ctrlHeld);
                    break;
                }
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger(e.tfinger, (SDL_EventType)e.type);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                {
                    // Each key event carries the modifier state, so this also corrects ctrlHeld
                    // when an earlier Ctrl event never reached the window. It runs before the None
                    // check so that unmapped keys refresh it too.
                    ctrlHeld = (e.key.mod & SDL_Keymod.SDL_KMOD_CTRL) != 0;
                    var k = MapKey(e.key.key, e.key.scancode);
                    // For a Ctrl key itself, its own press or release decides over the modifier
                    // bits.
                    if (k is KeyCode.LeftControl or KeyCode.RightControl) ctrlHeld = e.key.down;
                    if (k == KeyCode.None) return;
                    if (e.key.down && e.key.repeat)
                    {
                        // Held editing keys repeat (deleting, moving the caret); a held back key must not go back twice.
                        if (k is KeyCode.Backspace or KeyCode.Delete or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow
                            or KeyCode.DownArrow or KeyCode.Home or KeyCode.End or KeyCode.PageUp or KeyCode.PageDown)
                            Input.InjectKeyRepeat(k);
                        // Repeats of other keys end here without effect, so InjectKey receives
                        // only first presses and releases.
                        return;
                    }
                    Input.InjectKey(k, e.key.down);
                    break;
                }
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                {
                    string text = TextOf(e.edit.text);
                    composing = text.Length > 0;
                    // The caret is kept within -1 to the text's length: with "ab", a start of 5
                    // becomes 2. Empty text ends the composition and passes -1.
                    Input.InjectComposition(text, text.Length > 0 ? Math.Clamp(e.edit.start, -1, text.Length) : -1);
                    break;
                }
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                {
                    // The IME's result replaces its composition; it must not land next to it.
                    if (composing)
                    {
                        composing = false;
                        Input.InjectComposition("", -1);
                    }
                    Input.InjectText(TextOf(e.text.text));
                    break;
                }
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // Releases that happen while another window has focus may not arrive here, so held
                // state is dropped now. With the finger table empty, a later move or lift of an
                // old finger finds no id and is ignored.
                ctrlHeld = false;
                fingers.Clear();
                if (composing)
                {
                    composing = false;
                    Input.InjectComposition("", -1);
                }
                Input.InjectReleaseAll();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                // Nothing is resized here; the sizes change only through SetWindowSize.
                break;
        }
    }

    /// <summary>
    /// Follows one finger from down to up or cancel, giving the engine the same id throughout.
    /// </summary>
    void Finger(in SDL_TouchFingerEvent f, SDL_EventType type)
    {
        // The device is part of the key, so equal finger ids on two touch devices stay apart.
        var key = ((ulong)f.touchID, (ulong)f.fingerID);
        // Finger coordinates are 0..1 across the window, y down.
        var pos = new Vector2(f.x * pixelWidth, pixelHeight - f.y * pixelHeight);
        switch (type)
        {
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                if (!fingers.TryGetValue(key, out int id))
                {
                    // Takes the lowest id not in use: with 0 and 1 down, lifting 0 lets the next
                    // finger have 0 while the other stays 1.
                    id = 0;
                    while (fingers.ContainsValue(id)) id++;
                    fingers[key] = id;
                }
                Input.InjectTouch(id, TouchPhase.Began, pos);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                // A move without a known down is dropped, for instance after focus loss cleared
                // the table.
                if (fingers.TryGetValue(key, out int mid)) Input.InjectTouch(mid, TouchPhase.Moved, pos);
                break;
            default:
                // Removing the entry looks up the id and frees it for the next finger in one step.
                // Only up and cancel reach this branch, given what Handle passes on.
                if (fingers.Remove(key, out int uid))
                    Input.InjectTouch(uid, type == SDL_EventType.SDL_EVENT_FINGER_CANCELED ? TouchPhase.Canceled : TouchPhase.Ended, pos);
                break;
        }
    }

    /// <summary>
    /// Copies SDL's null-terminated UTF-8 into a managed string, so nothing holds on to the native
    /// pointer afterwards; a null pointer reads as empty text.
    /// </summary>
    static unsafe string TextOf(byte* utf8) => utf8 == null ? "" : System.Text.Encoding.UTF8.GetString(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(utf8));

    /// <summary>The engine key for an SDL key: characters by the layout's key code, the rest by position.</summary>
    public static KeyCode MapKey(SDL_Keycode key, SDL_Scancode scancode)
    {
        uint k = (uint)key;
        // Offset arithmetic needs the engine's letters to be consecutive: 'c' becomes A + 2. The
        // digits below rely on the same.
        if (k is >= 'a' and <= 'z') return KeyCode.A + (int)(k - 'a');
        if (k is >= '0' and <= '9') return KeyCode.Alpha0 + (int)(k - '0');
        // These are ASCII codes, such as 39 for the apostrophe and 127 for Delete.
        switch (k)
        {
            case 8: return KeyCode.Backspace;
            case 9: return KeyCode.Tab;
            case 13: return KeyCode.Return;
            case 27: return KeyCode.Escape;
            case 32: return KeyCode.Space;
            case 39: return KeyCode.Quote;
            case 44: return KeyCode.Comma;
            case 45: return KeyCode.Minus;
            case 46: return KeyCode.Period;
            case 47: return KeyCode.Slash;
            case 59: return KeyCode.Semicolon;
            case 61: return KeyCode.Equals;
            case 91: return KeyCode.LeftBracket;
            case 92: return KeyCode.Backslash;
            case 93: return KeyCode.RightBracket;
            case 96: return KeyCode.BackQuote;
            case 127: return KeyCode.Delete;
        }
        // Reached only when the key code matched nothing above. F5 lies 4 after F1 in both enums.
        if (scancode is >= SDL_Scancode.SDL_SCANCODE_F1 and <= SDL_Scancode.SDL_SCANCODE_F12)
            return KeyCode.F1 + (scancode - SDL_Scancode.SDL_SCANCODE_F1);
        // Keypad 0 is left to the switch below, because its scancode comes after that of keypad 9
        // rather than before keypad 1.
        if (scancode is >= SDL_Scancode.SDL_SCANCODE_KP_1 and <= SDL_Scancode.SDL_SCANCODE_KP_9)
            return KeyCode.Keypad1 + (scancode - SDL_Scancode.SDL_SCANCODE_KP_1);
        // Anything not listed becomes None, which Handle discards.
        return scancode switch
        {
            SDL_Scancode.SDL_SCANCODE_KP_0 => KeyCode.Keypad0,
            SDL_Scancode.SDL_SCANCODE_KP_PERIOD => KeyCode.KeypadPeriod,
            SDL_Scancode.SDL_SCANCODE_KP_DIVIDE => KeyCode.KeypadDivide,
            SDL_Scancode.SDL_SCANCODE_KP_MULTIPLY => KeyCode.KeypadMultiply,
            SDL_Scancode.SDL_SCANCODE_KP_MINUS => KeyCode.KeypadMinus,
            SDL_Scancode.SDL_SCANCODE_KP_PLUS => KeyCode.KeypadPlus,
            SDL_Scancode.SDL_SCANCODE_KP_ENTER => KeyCode.KeypadEnter,
            SDL_Scancode.SDL_SCANCODE_KP_EQUALS => KeyCode.KeypadEquals,
            SDL_Scancode.SDL_SCANCODE_UP => KeyCode.UpArrow,
            SDL_Scancode.SDL_SCANCODE_DOWN => KeyCode.DownArrow,
            SDL_Scancode.SDL_SCANCODE_LEFT => KeyCode.LeftArrow,
            SDL_Scancode.SDL_SCANCODE_RIGHT => KeyCode.RightArrow,
            SDL_Scancode.SDL_SCANCODE_INSERT => KeyCode.Insert,
            SDL_Scancode.SDL_SCANCODE_HOME => KeyCode.Home,
            SDL_Scancode.SDL_SCANCODE_END => KeyCode.End,
            SDL_Scancode.SDL_SCANCODE_PAGEUP => KeyCode.PageUp,
            SDL_Scancode.SDL_SCANCODE_PAGEDOWN => KeyCode.PageDown,
            SDL_Scancode.SDL_SCANCODE_CAPSLOCK => KeyCode.CapsLock,
            SDL_Scancode.SDL_SCANCODE_NUMLOCKCLEAR => KeyCode.Numlock,
            SDL_Scancode.SDL_SCANCODE_SCROLLLOCK => KeyCode.ScrollLock,
            SDL_Scancode.SDL_SCANCODE_PAUSE => KeyCode.Pause,
            SDL_Scancode.SDL_SCANCODE_LSHIFT => KeyCode.LeftShift,
            SDL_Scancode.SDL_SCANCODE_RSHIFT => KeyCode.RightShift,
            SDL_Scancode.SDL_SCANCODE_LCTRL => KeyCode.LeftControl,
            SDL_Scancode.SDL_SCANCODE_RCTRL => KeyCode.RightControl,
            SDL_Scancode.SDL_SCANCODE_LALT => KeyCode.LeftAlt,
            SDL_Scancode.SDL_SCANCODE_RALT => KeyCode.RightAlt,
            SDL_Scancode.SDL_SCANCODE_LGUI => KeyCode.LeftCommand,
            SDL_Scancode.SDL_SCANCODE_RGUI => KeyCode.RightCommand,
            SDL_Scancode.SDL_SCANCODE_MENU or SDL_Scancode.SDL_SCANCODE_APPLICATION => KeyCode.Menu,
            // A phone's back key, where a keyboard or remote has one.
            SDL_Scancode.SDL_SCANCODE_AC_BACK => KeyCode.Escape,
            _ => KeyCode.None,
        };
    }
}
