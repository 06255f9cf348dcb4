/*
 * Builds SDL events by hand so that tests can feed an input mapper without a real window. Each
 * factory starts from a zeroed struct and sets the type and the fields its kind of event carries,
 * so whatever it leaves alone reads as zero. Text events hold a raw pointer, which Utf8 supplies.
 */
using System.Runtime.InteropServices;
using SDL;

namespace Nubero.Desktop.Tests.Input;

/// <summary>Synthetic SDL events, as the window would deliver them (mouse in logical window units).</summary>
static unsafe class SdlEvents
{
    static readonly List<IntPtr> texts = new();

    public static SDL_Event Motion(float x, float y, SDL_MouseID which = default)
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_MOUSE_MOTION };
        e.motion.x = x; e.motion.y = y; e.motion.which = which;
        return e;
    }

    /// <summary>
    /// The type and the down flag both come from one argument, so they agree. SDL numbers the left
    /// button 1 and the right button 3.
    /// </summary>
    public static SDL_Event Button(float x, float y, bool down, byte button = 1, SDL_MouseID which = default)
    {
        var e = new SDL_Event { type = (uint)(down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP) };
        e.button.x = x; e.button.y = y; e.button.button = button; e.button.down = down; e.button.which = which;
        return e;
    }

    public static SDL_Event Wheel(float dy, float x, float y)
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_MOUSE_WHEEL };
        e.wheel.y = dy; e.wheel.mouse_x = x; e.wheel.mouse_y = y;
        return e;
    }

    /// <summary>
    /// Positions are fractions of the window from 0 to 1, not logical units. The touch device id is
    /// fixed, so the finger argument alone tells fingers apart.
    /// </summary>
    public static SDL_Event Finger(SDL_EventType type, ulong finger, float nx, float ny)
    {
        var e = new SDL_Event { type = (uint)type };
        e.tfinger.touchID = (SDL_TouchID)7; e.tfinger.fingerID = (SDL_FingerID)finger; e.tfinger.x = nx; e.tfinger.y = ny;
        return e;
    }

    public static SDL_Event Key(SDL_Keycode key, SDL_Scancode scancode, bool down, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE, bool repeat = false)
    {
        var e = new SDL_Event { type = (uint)(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP) };
        e.key.key = key; e.key.scancode = scancode; e.key.down = down; e.key.mod = mod; e.key.repeat = repeat;
        return e;
    }

    public static SDL_Event Editing(string text, int start)
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_TEXT_EDITING };
        e.edit.text = Utf8(text); e.edit.start = start; e.edit.length = 0;
        return e;
    }

    public static SDL_Event Text(string text)
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_TEXT_INPUT };
        e.text.text = Utf8(text);
        return e;
    }

    public static SDL_Event Window(SDL_EventType type) => new() { type = (uint)type };

    /// <summary>
    /// The event keeps only an address, so the bytes live in unmanaged memory, which the garbage
    /// collector does not move. The lock guards the static list against tests running in parallel.
    /// </summary>
    static byte* Utf8(string s)
    {
        var p = Marshal.StringToCoTaskMemUTF8(s);
        lock (texts) texts.Add(p);
        return (byte*)p;
    }
}
