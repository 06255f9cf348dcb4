/*
 * Holds the list of back handlers that screens join and leave through Register and Unregister, and
 * picks the top one for each back action. Update first answers Escape, then feeds touches or the
 * mouse into one gesture. TryBeginPointer claims a press near the left edge, ContinuePointer turns
 * it into a drag once it moves far enough to the right, and FinishDrag reports distance, speed and
 * the verdict to the handler. The gesture fields belong to one pointer at a time and are cleared
 * together by ResetPointerState.
 */
using Nubero.Engine.UI;

/// <summary>
/// The scene's one dispatcher of back navigation: the back key (Escape) takes the top handler back at once, and a
/// swipe from the left screen edge drags the top handler's page with the finger, closing it when the gesture
/// commits by distance or speed.
/// </summary>
public sealed class EdgeSwipeBackController : MonoBehaviour
{
    const int NoPointer = int.MinValue;
    const int MousePointer = -1;

    static EdgeSwipeBackController? _instance;

    public float edgeZoneWidth = 64f;
    public float edgeZoneWidthRatio = 0.08f;
    public float maxEdgeZoneWidth = 140f;
    public float dragStartThreshold = 12f;
    public float maxVerticalRatio = 1.5f;
    public float commitThresholdRatio = 0.33f;
    public float velocityThreshold = 900f;
    public bool handleAndroidBackKey = true;

    /// <summary>
    /// Kept in registration order, which settles ties between equal priorities.
    /// </summary>
    readonly List<INavigationBackHandler> _handlers = new();
    INavigationBackHandler? _activeHandler;
    int _pointerId = NoPointer;
    Vector2 _startPosition, _lastPosition;
    float _startTime;
    bool _tracking, _dragging;
    float _screenWidth = 1f, _edgeActivationMaxX;

    /// <summary>The recorded controller, else the first in the scene, else none; never creates one.</summary>
    public static EdgeSwipeBackController? Instance => _instance != null ? _instance : FindObjectOfType<EdgeSwipeBackController>();

    internal IReadOnlyList<INavigationBackHandler> Handlers => _handlers;
    internal bool IsTracking => _tracking;
    internal bool IsDragging => _dragging;
    internal float EdgeActivationMaxX => _edgeActivationMaxX;

    protected override void Awake()
    {
        if (_instance != null && !ReferenceEquals(_instance, this))
        {
            // Removes only this duplicate component; its object and the controller recorded first
            // stay.
            Destroy(this);
            return;
        }
        _instance = this;
        RefreshScreenMetrics();
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not wipe the record of the controller in charge.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void Register(INavigationBackHandler? handler)
    {
        // A second registration keeps the handler's old place; to move to the end it has to
        // unregister first, as a screen does when it is disabled and enabled again.
        if (handler == null || _handlers.Contains(handler)) return;
        _handlers.Add(handler);
    }

    public void Unregister(INavigationBackHandler? handler)
    {
        if (handler == null) return;
        _handlers.Remove(handler);
        // A page that goes away in mid-drag gets an uncommitted end, and the pointer is released
        // for the next gesture.
        if (ReferenceEquals(handler, _activeHandler)) CancelActiveDrag();
    }

    protected override void Update()
    {
        // Measured each frame, so a rotation or window resize takes effect at once.
        RefreshScreenMetrics();
        // An Escape that ended typing in a field is that field's (a phone's back key first puts the keyboard away).
        if (handleAndroidBackKey && Input.GetKeyDown(KeyCode.Escape) && !InputField.EscapeEndedEditingThisFrame) TryNavigateBackInstant();
        if (Input.touchSupported && Input.touchCount > 0) ProcessTouches();
        else ProcessMouse();
    }

    void RefreshScreenMetrics()
    {
        float w = Math.Max(Screen.width, 1);
        float min = Math.Max(edgeZoneWidth, 1f);
        // With the defaults, a width of 1080 gives 86.4, 600 gives 48 raised to 64, and 2400 gives
        // 192 cut to 140. Taking the larger of maximum and minimum keeps the clamp's bounds in
        // order.
        float zone = Mathf.Clamp(w * Mathf.Clamp(edgeZoneWidthRatio, 0.01f, 0.2f), min, Math.Max(maxEdgeZoneWidth, min));
        // A left inset pushes the zone inward, so the usable strip keeps its width beside a notch;
        // at most a quarter of the screen is added.
        float safeLeft = Mathf.Clamp(Screen.safeArea.x, 0f, 0.25f * w);
        _screenWidth = w;
        _edgeActivationMaxX = Math.Min(w, safeLeft + zone);
    }

    void TryNavigateBackInstant()
    {
        var top = ResolveTopHandler();
        if (top != null && top.CanNavigateBack) top.NavigateBack();
    }

    /// <summary>The active handler with the highest priority; on equal priorities the later-registered one.</summary>
    internal INavigationBackHandler? ResolveTopHandler()
    {
        INavigationBackHandler? best = null;
        int bestPriority = int.MinValue;
        // Walks a copy, so a handler that registers or unregisters while its properties are read
        // cannot break the loop.
        foreach (var h in _handlers.ToArray())
        {
            // A destroyed engine object is not null when seen through the interface; only the
            // EngineObject test finds it.
            if (h == null || (h is EngineObject o && !o)) continue;
            if (!h.IsBackHandlerActive || !h.CanNavigateBack) continue;
            // Strictly less, so an equal priority replaces the earlier pick: of 10, 20 and 20, the
            // third handler wins.
            if (h.BackPriority < bestPriority) continue;
            best = h;
            bestPriority = h.BackPriority;
        }
        return best;
    }

    void ProcessTouches()
    {
        // Once a finger is claimed, only that finger counts; others are ignored until it ends.
        if (_tracking || _dragging)
        {
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                if (t.fingerId != _pointerId) continue;
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) FinishDrag(t.position);
                else ContinuePointer(t.position);
                return;
            }
            // The claimed finger is no longer listed and no end phase was seen, so the gesture
            // closes at its last known position.
            FinishDrag(_lastPosition);
            return;
        }
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (!CanStartFromTouch(t)) continue;
            TryBeginPointer(t.fingerId, t.position);
            return;
        }
    }

    /// <summary>
    /// A finger already moving may start too if it heads mostly right: a delta of (5, 3) passes,
    /// (3, 5) does not.
    /// </summary>
    static bool CanStartFromTouch(Touch t) =>
        t.phase == TouchPhase.Began
        || (t.phase == TouchPhase.Moved && t.deltaPosition.X > 0f && Math.Abs(t.deltaPosition.X) >= Math.Abs(t.deltaPosition.Y));

    void ProcessMouse()
    {
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (_tracking || _dragging)
        {
            if (Input.GetMouseButton(0)) ContinuePointer(p);
            else FinishDrag(p);
        }
        else if (Input.GetMouseButtonDown(0)) TryBeginPointer(MousePointer, p);
    }

    bool TryBeginPointer(int pointerId, Vector2 p)
    {
        if (_tracking || _dragging) return false;
        if (SlideDragBackUtility.IsTextInputFocused()) return false;
        if (p.X > _edgeActivationMaxX) return false;
        var top = ResolveTopHandler();
        // Only the top handler is asked, with no fallback to one below it. An open popup that
        // refuses dragging therefore keeps the page beneath it from being swiped.
        if (top == null || !top.CanNavigateBack || !top.SupportsInteractiveDrag || top.GetDragTarget() == null) return false;
        _pointerId = pointerId;
        _startPosition = _lastPosition = p;
        // Unscaled time, so a paused or slowed game does not distort the swipe's speed.
        _startTime = Time.unscaledTime;
        _activeHandler = top;
        // Only tracked so far; the handler hears nothing until the drag threshold is passed, so a
        // plain tap at the edge leaves the page still.
        _tracking = true;
        _dragging = false;
        return true;
    }

    void ContinuePointer(Vector2 p)
    {
        if (!_tracking || _activeHandler == null) return;
        float dx = p.X - _startPosition.X;
        if (!_dragging)
        {
            if (Math.Abs(dx) < dragStartThreshold)
            {
                _lastPosition = p;
                return;
            }
            // Leftward or too steep movement gives the gesture up: at dx 20 and a ratio of 1.5,
            // more than 30 pixels up or down is too much.
            if (dx <= 0f || Math.Abs(p.Y - _startPosition.Y) > Math.Abs(dx) * maxVerticalRatio)
            {
                ResetPointerState();
                return;
            }
            _dragging = true;
            _activeHandler.OnBackDragBegin();
        }
        // Measured from the press, so the first update already includes the threshold distance;
        // moving back left of the start holds at 0.
        _activeHandler.OnBackDragUpdate(Math.Max(dx, 0f));
        _lastPosition = p;
    }

    void FinishDrag(Vector2 p)
    {
        if (_tracking && _dragging && _activeHandler != null)
        {
            float distance = Math.Max(p.X - _startPosition.X, 0f);
            // Average speed over the whole gesture, not at release: 300 pixels in 0.25 s is 1200
            // per second, and a pause before letting go lowers it. The 0.001 floor avoids dividing
            // by zero.
            float velocity = distance / Math.Max(Time.unscaledTime - _startTime, 0.001f);
            bool committed = SlideDragBackUtility.ShouldCommit(distance, velocity, _screenWidth, commitThresholdRatio, velocityThreshold);
            _activeHandler.OnBackDragEnd(distance, velocity, committed);
        }
        ResetPointerState();
    }

    void CancelActiveDrag()
    {
        if (_dragging && _activeHandler != null) _activeHandler.OnBackDragEnd(0f, 0f, false);
        ResetPointerState();
    }

    void ResetPointerState()
    {
        _activeHandler = null;
        _pointerId = NoPointer;
        _tracking = false;
        _dragging = false;
    }

    /// <summary>Desktop and Android have no system edge gesture to defer to.</summary>
    internal void ConfigureIOSSystemGestureDeferral() { }
}
