/*
 * Turns drags of the comb into an input speed for the bar. OnDrag moves the comb under the
 * pointer, measures the upward speed, tests the pointer against the grooming layer and raises the
 * enter and exit events; Update holds the speed at zero between drags. The round logic switches
 * the comb with SetActive and can keep a released comb in place through _returnLocked until
 * UnlockAndReturn. Awake must run first, since it takes the rect and the rest position the other
 * methods use.
 */
using Nubero.Engine.UI;

/// <summary>
/// The comb: dragged over Tuvel, it sends the bar the speed of upward strokes made over the grooming area
/// (a point query on the grooming layer); released, it slides back to rest unless the round holds it.
/// </summary>
public class CombController : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public QATBarController? qatBar;
    public Camera? gameCamera;
    public int groomingLayerMask;
    public float returnDuration = 0.3f;
    public Ease returnEase = Ease.OutSine;
    public float speedScale = 1.5f;
    Vector2 _originPos;
    RectTransform? _rect;
    RectTransform? _parentRect;
    Canvas? _canvas;
    bool _isDragging;
    bool _isActive = true;
    bool _wasInGroomingZone;
    public bool _returnLocked;

    public event Action? OnGroomingEnter;
    public event Action? OnGroomingExit;
    public event Action? OnDragStart;
    public event Action? OnDragReturn;

    public bool IsDragging => _isDragging;

    protected override void Awake()
    {
        _rect = (RectTransform)transform;
        _parentRect = _rect.parent as RectTransform;
        _canvas = GetComponentInParent<Canvas>();
        _originPos = _rect.anchoredPosition;
    }

    /// <summary>
    /// Switching off ends the drag, stops a running slide and zeroes the bar's speed, but does not
    /// move the comb; ResetPosition or UnlockAndReturn brings it home.
    /// </summary>
    public void SetActive(bool active)
    {
        _isActive = active;
        if (active) return;
        _isDragging = false;
        Tween.Kill(_rect!);
        qatBar?.SetInputSpeed(0f);
    }

    public void ResetPosition()
    {
        _isDragging = false;
        Tween.Kill(_rect!);
        _rect!.anchoredPosition = _originPos;
    }

    public void LockReturn() => _returnLocked = true;

    public void UnlockAndReturn()
    {
        _returnLocked = false;
        _rect!.TweenAnchorPos(_originPos, returnDuration).SetEase(returnEase).OnComplete(() => OnDragReturn?.Invoke());
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_isActive) return;
        AudioManager.Instance?.PlaySFX("combPickup");
        // A return slide still running would pull the comb away from the pointer, so it stops
        // here.
        Tween.Kill(_rect!);
        _isDragging = true;
        OnDragStart?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isActive || !_isDragging) return;
        if (_parentRect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(_parentRect, eventData.position, eventData.pressEventCamera, out var local))
            _rect!.anchoredPosition = local;
        float scale = _canvas != null ? _canvas.scaleFactor : 1f;
        // The pointer's travel is turned into canvas units per second, and downward strokes clamp
        // to 0. For example 20 pixels up at scale 2 in 0.02 s is 500, times 1.5 gives 750.
        float speed = MathF.Max(0f, eventData.delta.Y / scale / Time.deltaTime * speedScale);
        bool inZone = IsInGroomingZone(eventData.position);
        if (inZone && !_wasInGroomingZone) OnGroomingEnter?.Invoke();
        else if (!inZone && _wasInGroomingZone) OnGroomingExit?.Invoke();
        // Remembering the last result makes enter and exit fire on a crossing, not on each drag
        // event.
        _wasInGroomingZone = inZone;
        qatBar?.SetInputSpeed(speed > 0.1f && inZone ? speed : 0f);
    }

    public void OnEndDrag(PointerEventData eventData) => StopDrag();

    protected override void Update()
    {
        if (!_isDragging) qatBar?.SetInputSpeed(0f);
    }

    /// <summary>
    /// Runs on release even when the comb is inactive, as OnEndDrag has no check. Leaving the zone
    /// is reported first so that listeners end their grooming, and a locked comb stays where it was
    /// dropped.
    /// </summary>
    public void StopDrag()
    {
        if (_wasInGroomingZone) OnGroomingExit?.Invoke();
        _wasInGroomingZone = false;
        _isDragging = false;
        AudioManager.Instance?.PlaySFX("combDrop");
        qatBar?.SetInputSpeed(0f);
        if (!_returnLocked)
            _rect!.TweenAnchorPos(_originPos, returnDuration).SetEase(returnEase).OnComplete(() => OnDragReturn?.Invoke());
    }

    public bool IsInGroomingZone(Vector2 screenPosition)
    {
        var cam = gameCamera != null ? gameCamera : Camera.main;
        // With no layer or camera the test cannot be made, so it answers false and strokes give no
        // speed.
        if (groomingLayerMask == 0 || cam == null)
        {
            Debug.LogWarning("[CombController] 梳毛区域检测缺少摄像机或图层");
            return false;
        }
        var world = cam.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, cam.nearClipPlane));
        return Physics2D.OverlapPoint(new Vector2(world.X, world.Y), groomingLayerMask) != null;
    }
}
