namespace Nubero.Engine.UI;

/// <summary>
/// Raw input as of this frame. Hosts (and tests) inject events between frames with the Inject methods; at
/// the start of each frame the queued events are applied, so "down" and "up" hold for exactly one frame.
/// A press and release of the same button within one frame are spread over two frames. The mouse is touch
/// 0 while a button is held; Ctrl+wheel is a two-finger pinch. Positions are screen pixels, origin bottom-left.
/// </summary>
public static partial class Input
{
    const int buttons = 3;
    static readonly bool[] held = new bool[buttons], downNow = new bool[buttons], upNow = new bool[buttons];
    static readonly HashSet<KeyCode> keysHeld = new(), keysDown = new(), keysUp = new();
    static Vector2 mousePos, mouseDelta, scroll;
    static string typed = "";
    static string composition = "";
    static readonly List<Touch> touchList = new();
    static readonly List<Touch> realTouchList = new();
    static readonly Dictionary<int, TouchTrack> tracks = new();
    static Touch mouseTouch;
    static bool mouseTouchActive;
    static readonly Pinch pinch = new();

    sealed class TouchTrack
    {
        public Vector2 pos, framePos;
        public TouchPhase phase;
        public bool begunThisFrame, endedThisFrame;
        public int tapCount = 1;
    }

    sealed class Pinch
    {
        public bool active, began, moved, ending;
        public Vector2 centre;
        public float distance, frameDistance;
        public double lastWheel;
    }

    static Input() => EngineRuntime.OnReset(ResetState);

    // ---- Mouse ----

    public static Vector3 mousePosition => new(mousePos, 0f);
    internal static Vector2 mousePosition2D => mousePos;
    public static bool mousePresent => true;

    /// <summary>Wheel movement this frame (y up is away from the user).</summary>
    public static Vector2 mouseScrollDelta => scroll;

    public static bool GetMouseButton(int button) => (uint)button < buttons && held[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < buttons && downNow[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < buttons && upNow[button];

    // ---- Touches ----

    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get; set; } = true;
    public static bool simulateMouseWithTouches { get; set; } = true;

    public static int touchCount => touchList.Count;

    public static Touch[] touches => touchList.ToArray();

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchList.Count)
        {
            Debug.LogError($"[Input] 触摸序号 {index} 超出范围 (共 {touchList.Count})");
            return default;
        }
        return touchList[index];
    }

    /// <summary>Touches from a touch screen only (not the mouse or the pinch stand-in).</summary>
    internal static IReadOnlyList<Touch> realTouches => realTouchList;

    // ---- Keys and text ----

    public static bool GetKey(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? GetMouseButton(key - KeyCode.Mouse0) : keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? GetMouseButtonDown(key - KeyCode.Mouse0) : keysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? GetMouseButtonUp(key - KeyCode.Mouse0) : keysUp.Contains(key);

    public static bool anyKey => keysHeld.Count > 0 || held[0] || held[1] || held[2];
    public static bool anyKeyDown => keysDown.Count > 0 || downNow[0] || downNow[1] || downNow[2];

    /// <summary>Text typed this frame (committed IME text included).</summary>
    public static string inputString => typed;

    /// <summary>The IME's uncommitted text, while composing.</summary>
    public static string compositionString => composition;

    /// <summary>Caret inside <see cref="compositionString"/> (-1 when unknown).</summary>
    public static int compositionCursor { get; private set; } = -1;

    public static IMECompositionMode imeCompositionMode { get; set; } = IMECompositionMode.Auto;

    /// <summary>Where the text field's caret is on screen, for the IME's candidate window (hosts read it).</summary>
    public static Vector2 compositionCursorPos { get; set; }

    public static bool imeIsSelected => composition.Length > 0;

    /// <summary>True while a text field is being edited: hosts start text input (and the IME) then.</summary>
    public static bool textInputRequested { get; internal set; }

    /// <summary>The edited field's caret area in screen pixels (origin bottom-left), for the IME window.</summary>
    public static Rect textInputArea { get; internal set; }

    public static bool backButtonLeavesApp { get; set; }

    public static bool GetButton(string name) => ButtonKeys(name).Any(GetKey);
    public static bool GetButtonDown(string name) => ButtonKeys(name).Any(GetKeyDown);
    public static bool GetButtonUp(string name) => ButtonKeys(name).Any(GetKeyUp);

    static KeyCode[] ButtonKeys(string name) => name switch
    {
        "Submit" => new[] { KeyCode.Return, KeyCode.KeypadEnter },
        "Cancel" => new[] { KeyCode.Escape },
        "Fire1" => new[] { KeyCode.Mouse0, KeyCode.LeftControl },
        "Fire2" => new[] { KeyCode.Mouse1, KeyCode.LeftAlt },
        "Jump" => new[] { KeyCode.Space },
        _ => Array.Empty<KeyCode>(),
    };

    /// <summary>"Horizontal"/"Vertical" from arrows and WASD, "Mouse X"/"Mouse Y" from mouse motion, "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) ? 1f : 0f) - (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) ? 1f : 0f) - (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) ? 1f : 0f),
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => scroll.Y * 0.1f,
        _ => 0f,
    };

    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    public static void ResetInputAxes()
    {
        Array.Clear(downNow);
        Array.Clear(upNow);
        keysDown.Clear();
        keysUp.Clear();
        scroll = Vector2.Zero;
    }
}
