namespace Nubero.Engine.UI;

/// <summary>
/// The soft keyboard. A desktop has none: its height is 0 and it is never visible, unless a height is
/// simulated (the "--keyboard-height" switch, or tests through <see cref="SetSimulatedHeight"/>); then an
/// open keyboard covers that many pixels at the bottom of the screen. <see cref="Open"/> returns the
/// keyboard object whose <see cref="status"/> and <see cref="text"/> callers poll; on the desktop typed
/// text, Enter and Escape reach the active one unless an input field edits the text itself.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status { Visible, Done, Canceled, LostFocus }

    static float simulatedHeight;
    static TouchScreenKeyboard? current;

    static TouchScreenKeyboard()
    {
        EngineRuntime.OnReset(Reset);
        // After the input of the frame is applied, before the updates that poll the keyboard.
        EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, ReadDesktopTyping, -50);
    }

    string _text;

    TouchScreenKeyboard(string text, TouchScreenKeyboardType type, bool multiline, bool secure, int characterLimit)
    {
        this.type = type;
        this.multiline = multiline;
        this.secure = secure;
        this.characterLimit = Math.Max(0, characterLimit);
        _text = Limit(text ?? "");
    }

    // ---- The keyboard of the device ----

    /// <summary>Whether the device has a soft keyboard: only while one is simulated on the desktop.</summary>
    public static bool isSupported => simulatedHeight > 0f;

    /// <summary>Editing happens in the app's own field, not in a text box above the keyboard.</summary>
    public static bool isInPlaceEditingAllowed => false;

    /// <summary>Asks the keyboard not to show its own text box (kept; the desktop shows none).</summary>
    public static bool hideInput { get; set; }

    /// <summary>The simulated keyboard's height in pixels (0 on a plain desktop).</summary>
    public static float simulatedKeyboardHeight => simulatedHeight;

    /// <summary>Simulates a soft keyboard of this height in screen pixels (0 removes it); for the command line and tests.</summary>
    public static void SetSimulatedHeight(float pixels)
    {
        if (float.IsNaN(pixels) || pixels < 0f)
        {
            Debug.LogWarning($"[TouchScreenKeyboard] 无效的键盘高度: {pixels}");
            pixels = 0f;
        }
        simulatedHeight = pixels;
    }

    /// <summary>True while a keyboard is open (opened here, or for an input field being edited) and covers part of the screen.</summary>
    public static bool visible => (current != null || Input.textInputRequested) && simulatedHeight > 0f && screenHeight > 0;

    /// <summary>Height of the shown keyboard in pixels, 0 when hidden; never more than the screen.</summary>
    public static float height => visible ? Math.Min(simulatedHeight, screenHeight) : 0f;

    /// <summary>The covered area in pixels; y is the keyboard's top edge measured from the top of the screen.</summary>
    public static Rect area
    {
        get
        {
            float h = height;
            return h > 0f ? new Rect(0f, screenHeight - h, screenWidth, h) : Rect.zero;
        }
    }

    /// <summary>
    /// The part of the screen the keyboard leaves visible, as a phone's window reports it: the whole screen
    /// minus the shown keyboard's height, origin top-left. The platform layer reads it for its visible frame.
    /// </summary>
    public static Rect visibleDisplayFrame => new(0f, 0f, screenWidth, screenHeight - height);

    /// <summary>The keyboard that is open now (null when none).</summary>
    public static TouchScreenKeyboard? activeKeyboard => current;

    static int screenWidth => Screen.width;
    static int screenHeight => Screen.height;

    /// <summary>
    /// Opens the keyboard with <paramref name="text"/>. An already open keyboard loses focus. The result is
    /// polled: <see cref="status"/> turns Done on Enter, Canceled on the back key, LostFocus when closed
    /// otherwise.
    /// </summary>
    public static TouchScreenKeyboard Open(string? text, TouchScreenKeyboardType keyboardType = TouchScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false,
        string textPlaceholder = "", int characterLimit = 0)
    {
        var k = new TouchScreenKeyboard(text ?? "", keyboardType, multiline, secure, characterLimit)
        {
            autocorrection = autocorrection,
            alert = alert,
            placeholder = textPlaceholder ?? "",
        };
        current?.Close(Status.LostFocus);
        current = k;
        return k;
    }

    // ---- One opened keyboard ----

    public TouchScreenKeyboardType type { get; }
    public bool multiline { get; }
    public bool secure { get; }
    public bool autocorrection { get; private init; }
    public bool alert { get; private init; }
    public string placeholder { get; private init; } = "";

    /// <summary>Most characters the text may hold (0 = no limit).</summary>
    public int characterLimit { get; set; }

    public Status status { get; private set; } = Status.Visible;

    /// <summary>Whether this keyboard is the open one. Clearing it closes the keyboard (LostFocus); setting it reopens it.</summary>
    public bool active
    {
        get => current == this;
        set
        {
            if (value == active) return;
            if (value)
            {
                current?.Close(Status.LostFocus);
                status = Status.Visible;
                current = this;
            }
            else Close(Status.LostFocus);
        }
    }

    /// <summary>
    /// False when an input field edits the text itself and only uses this object for the keyboard's
    /// presence; true (the default) makes the desktop's typed text, Enter and Escape go to <see cref="text"/>.
    /// </summary>
    public bool receivesTypedText { get; set; } = true;

    public string text
    {
        get => _text;
        set => _text = Limit(value ?? "");
    }

    /// <summary>Caret and selection inside <see cref="text"/> (start, length).</summary>
    public RangeInt selection { get; set; }

    public bool canGetSelection => true;
    public bool canSetSelection => true;

    /// <summary>Ends this keyboard with <paramref name="result"/> (Done, Canceled or LostFocus); no-op when not open.</summary>
    public void Close(Status result)
    {
        if (current != this) return;
        current = null;
        status = result == Status.Visible ? Status.LostFocus : result;
    }

    static void ReadDesktopTyping()
    {
        if (current is not { receivesTypedText: true }) return;
        string typed = Input.inputString;
        if (Input.GetKeyDown(KeyCode.Backspace)) typed += "\b";
        ApplyTyping(typed, Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter), Input.GetKeyDown(KeyCode.Escape));
    }

    /// <summary>Applies desktop typing to the open keyboard: characters are inserted, '\b' deletes, Enter ends it, Escape cancels it.</summary>
    internal static void ApplyTyping(string typed, bool enterPressed, bool backPressed)
    {
        var k = current;
        if (k == null || !k.receivesTypedText) return;
        if (backPressed)
        {
            k.Close(Status.Canceled);
            return;
        }
        if (!string.IsNullOrEmpty(typed))
        {
            var e = System.Globalization.StringInfo.GetTextElementEnumerator(typed);
            while (e.MoveNext())
            {
                string element = e.GetTextElement();
                if (element == "\b")
                {
                    if (k._text.Length > 0)
                        k._text = k._text[..TextElements.FloorBoundary(TextElements.Boundaries(k._text), k._text.Length - 1)];
                }
                else if (element is "\n" or "\r" or "\r\n")
                {
                    if (k.multiline) k.Append("\n");
                    else enterPressed = true;
                }
                else if (!char.IsControl(element[0])) k.Append(element);
            }
        }
        if (enterPressed && !k.multiline) k.Close(Status.Done);
    }

    // A whole text element or nothing, so an emoji is never split by the limit.
    void Append(string element)
    {
        if (characterLimit > 0 && _text.Length + element.Length > characterLimit) return;
        _text += element;
    }

    string Limit(string s)
    {
        if (characterLimit <= 0 || s.Length <= characterLimit) return s;
        // Cut on a text-element boundary so an emoji is never split.
        return s[..TextElements.FloorBoundary(TextElements.Boundaries(s), characterLimit)];
    }

    static void Reset()
    {
        current = null;
        simulatedHeight = 0f;
        hideInput = false;
    }
}
