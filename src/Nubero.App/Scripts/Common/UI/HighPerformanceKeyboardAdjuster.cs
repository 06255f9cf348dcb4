/*
 * Keeps a tagged input field above the keyboard by shifting one content rectangle vertically. Each
 * frame Update reads the keyboard height and the current selection, updates the lock on the
 * remembered field, then calls either AdjustUI to lift or ResetUI to return. Both move through
 * ApplySmoothMove and share its velocity, so a change of direction continues from the current
 * speed. Awake must record the rest position before anything moves the content, because every
 * target is computed from it.
 */
using Nubero.Engine.UI;

/// <summary>
/// Lifts its content until the selected "NeedMove" field clears the keyboard, smoothing with a critically damped
/// spring; remembers the field while the keyboard is up and releases it on a tap elsewhere.
/// </summary>
public class HighPerformanceKeyboardAdjuster : MonoBehaviour
{
    public CanvasScaler? canvasScaler;
    public RectTransform? movingContent;
    public float visualMargin = 40f;
    public float smoothTime = 0.1f;
    public string inputTag = "NeedMove";
    public string ignoreTag = "IgnoreReset";
    public bool showDebugInfo = true;

    RectTransform _moved = null!;
    Vector2 _initialPosition;
    float _velocity;
    RectTransform? _lastInputRect;
    bool _isLocked;
    RectTransform? _canvasRect;
    Camera? _uiCamera;
    float _currentRawKeyboardHeight;

    internal bool IsLocked => _isLocked;
    internal Vector2 InitialPosition => _initialPosition;

    protected override void Awake()
    {
        _moved = (movingContent != null ? movingContent : transform as RectTransform)!;
        _initialPosition = _moved.anchoredPosition;
        if (canvasScaler == null) canvasScaler = GetComponentInParent<CanvasScaler>();
        _canvasRect = canvasScaler!.transform as RectTransform;
        var canvas = canvasScaler.GetComponent<Canvas>()!;
        // A null camera tells AdjustUI that world corners can be taken as screen pixels, which
        // holds for an overlay canvas.
        _uiCamera = canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
    }

    static bool Tagged(GameObject? go, string tag) => go != null && go.CompareTag(tag);

    protected override void Update()
    {
        float raw;
        try { raw = KeyboardHeightDetector.GetKeyboardHeight(); }
        catch (Exception) { raw = 0f; }
        _currentRawKeyboardHeight = raw;
        var es = EventSystem.current!;
        var selected = es.currentSelectedGameObject;

        // With the keyboard gone, a selected tagged field skips this branch and keeps its lock, so
        // the lift starts as soon as a height is reported.
        if (raw <= 0f && (_isLocked || Vector2.Distance(_moved.anchoredPosition, _initialPosition) > 1f) && !Tagged(selected, inputTag))
        {
            _isLocked = false;
            _lastInputRect = null;
            ResetUI();
            return;
        }
        bool pressed = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        // The press is judged by what was selected when this Update began, not by what lies under
        // the finger. A selected object with ignoreTag keeps the lock, so using it does not drop
        // the content.
        if (pressed && !Tagged(selected, inputTag) && !Tagged(selected, ignoreTag))
        {
            _isLocked = false;
            es.SetSelectedGameObject(null);
        }
        if (Tagged(selected, inputTag))
        {
            _isLocked = true;
            _lastInputRect = selected!.transform as RectTransform;
        }
        if (raw > 0f && _isLocked && _lastInputRect != null)
        {
            AdjustUI(_lastInputRect, raw);
            return;
        }
        ResetUI();
    }

    void AdjustUI(RectTransform inputRect, float keyboardHeight)
    {
        if (_canvasRect == null) return;
        float canvasHeight = _canvasRect.rect.height;
        float screen = Screen.height;
        var corners = new Vector3[4];
        inputRect.GetWorldCorners(corners);
        var bottomWorld = corners[0];
        float bottom = _uiCamera != null ? RectTransformUtility.WorldToScreenPoint(_uiCamera, bottomWorld).Y : bottomWorld.Y;
        float fieldBottom = canvasHeight * (bottom / screen);
        // A field inside the moved content rises with it; measure it where it rests, so the shift settles at
        // the full gap instead of half of it.
        if (inputRect.IsChildOf(_moved)) fieldBottom -= _moved.anchoredPosition.Y - _initialPosition.Y;
        // Both edges are in canvas units. With a canvas of 1920 on a screen of 2400 pixels, a 900
        // pixel keyboard gives 720 + 40 = 760; a field bottom at 500 pixels gives 400, so the
        // content rises by 360.
        float keyboardTop = canvasHeight * (keyboardHeight / screen) + visualMargin;
        ApplySmoothMove(fieldBottom < keyboardTop ? keyboardTop - fieldBottom : 0f);
    }

    void ApplySmoothMove(float offset)
    {
        float y = Mathf.SmoothDamp(_moved.anchoredPosition.Y, _initialPosition.Y + offset, ref _velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
        _moved.anchoredPosition = new Vector2(_initialPosition.X, y);
    }

    void ResetUI()
    {
        // The spring only creeps towards its target, so the last half unit is snapped. Clearing
        // the velocity keeps leftover speed out of the next lift.
        if (Math.Abs(_moved.anchoredPosition.Y - _initialPosition.Y) <= 0.5f)
        {
            _moved.anchoredPosition = _initialPosition;
            _velocity = 0f;
            return;
        }
        ApplySmoothMove(0f);
    }

    void OnGUI()
    {
        if (!showDebugInfo) return;
        GUI.Box(new Rect(40, 40, 500, 200), "");
        GUILayout.BeginArea(new Rect(50, 50, 800, 400));
        var style = new GUIStyle(GUI.skin.label) { fontSize = 35 };
        style.normal.textColor = Color.red;
        GUILayout.Label(string.Format("KB Raw: {0}", _currentRawKeyboardHeight), style);
        GUILayout.Label(string.Format("Ratio: {0:F2}", _currentRawKeyboardHeight / Screen.height), style);
        if (_lastInputRect != null) GUILayout.Label("Input Target: " + _lastInputRect.name, style);
        GUILayout.EndArea();
    }
}
