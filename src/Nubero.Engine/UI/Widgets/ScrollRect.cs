/*
 * Keeps a content rectangle positioned within a view rectangle in response to drags, wheel input,
 * scrollbars and direct position writes. Input handlers move the content at once, and LateUpdate
 * then adds glide or spring-back, updates the scrollbars and raises the change event when
 * something differs from the last recorded state. Decisions about edges, scrollbar lengths and
 * normalized positions rest on contentBounds and viewBounds, both in the view's local space, so
 * UpdateBounds must run after a move or layout change before they are read. Enabled instances also
 * sit in a static list, through which AfterLayoutAll brings bounds and scrollbars in line with a
 * finished layout.
 */
namespace Nubero.Engine.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging and the wheel, with inertia and
/// elastic or clamped edges. Normalized positions run 0..1 (vertical 1 = top, horizontal 0 = left).
/// The drag callbacks can also be called from outside (a parent forwarding a drag).
/// </summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted turns edge correction off in CalculateOffset, Elastic lets content pass an edge
    /// with resistance and springs it back in LateUpdate, and Clamped cuts each drag, wheel or
    /// glide step back to the edge.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public enum ScrollbarVisibility { Permanent, AutoHide, AutoHideAndExpandViewport }

    /// <summary>The value-changed callbacks of a scroll view (normalized position).</summary>
    public class ScrollRectEvent : UIEvent<Vector2> { }

    /// <summary>
    /// OnEnable adds and OnDisable removes an instance; AfterLayoutAll walks the list.
    /// </summary>
    static readonly List<ScrollRect> enabledRects = new();

    /// <summary>
    /// The list is static and would outlive an engine reset, so it is emptied through the reset
    /// hook.
    /// </summary>
    static ScrollRect() => EngineRuntime.OnReset(enabledRects.Clear);

    [SerializeField] RectTransform? contentValue;
    [SerializeField] bool horizontalValue = true;
    [SerializeField] bool verticalValue = true;
    [SerializeField] MovementType movement = MovementType.Elastic;
    [SerializeField] float elasticityValue = 0.1f;
    [SerializeField] bool inertiaValue = true;
    [SerializeField] float deceleration = 0.135f;
    [SerializeField] float sensitivity = 1f;
    [SerializeField] RectTransform? viewportValue;
    [SerializeField] Scrollbar? hBar;
    [SerializeField] Scrollbar? vBar;
    [SerializeField] ScrollbarVisibility hVisibility = ScrollbarVisibility.Permanent;
    [SerializeField] ScrollbarVisibility vVisibility = ScrollbarVisibility.Permanent;

    ScrollRectEvent changed = new();
    /// <summary>
    /// The first two are captured together when a drag begins, and each drag event computes its
    /// position from that pair rather than from the previous event, so rounding does not build up.
    /// </summary>
    Vector2 pointerStartLocalCursor, contentStartPosition, velocityValue, prevPosition;
    /// <summary>
    /// Content bounds are widened to at least the view's size by UpdateBounds. The prev copies are
    /// what LateUpdate compares against to detect a change.
    /// </summary>
    Bounds contentBounds, viewBounds, prevContentBounds, prevViewBounds;
    /// <summary>
    /// scrolling is set by a wheel event and lasts until the end of the next LateUpdate, where it
    /// softens the elastic spring.
    /// </summary>
    bool dragging, scrolling;
    /// <summary>
    /// Scratch buffer for GetBounds, reused so that measuring allocates no array.
    /// </summary>
    readonly Vector3[] corners = new Vector3[4];
    /// <summary>
    /// The exact delegates added to the scrollbars, needed to remove them again. Non-null means
    /// hooked, which stops Hook from subscribing twice.
    /// </summary>
    Action<float>? hBarListener, vBarListener;

    /// <summary>
    /// A null assignment becomes an empty event, so LateUpdate can invoke it without a check.
    /// </summary>
    public ScrollRectEvent onValueChanged { get => changed; set => changed = value ?? new(); }

    public RectTransform? content { get => contentValue; set => contentValue = value; }
    public bool horizontal { get => horizontalValue; set => horizontalValue = value; }
    public bool vertical { get => verticalValue; set => verticalValue = value; }
    public MovementType movementType { get => movement; set => movement = value; }

    /// <summary>Seconds-scale of the spring back from an elastic edge.</summary>
    public float elasticity { get => elasticityValue; set => elasticityValue = value; }
    public bool inertia { get => inertiaValue; set => inertiaValue = value; }

    /// <summary>Fraction of the velocity kept after one second (0: stops at once, 1: never slows).</summary>
    public float decelerationRate { get => deceleration; set => deceleration = Mathf.Clamp01(value); }

    /// <summary>Pixels moved per wheel unit.</summary>
    public float scrollSensitivity { get => sensitivity; set => sensitivity = value; }

    public RectTransform? viewport { get => viewportValue; set => viewportValue = value; }

    /// <summary>
    /// The old bar must be unhooked before the field changes, or its listener would go on moving
    /// this content. While this component is disabled Hook does nothing, and OnEnable subscribes
    /// the bar later.
    /// </summary>
    public Scrollbar? horizontalScrollbar { get => hBar; set { Unhook(hBar, ref hBarListener); hBar = value; Hook(hBar, 0, ref hBarListener); } }
    public Scrollbar? verticalScrollbar { get => vBar; set { Unhook(vBar, ref vBarListener); vBar = value; Hook(vBar, 1, ref vBarListener); } }
    public ScrollbarVisibility horizontalScrollbarVisibility { get => hVisibility; set => hVisibility = value; }
    public ScrollbarVisibility verticalScrollbarVisibility { get => vVisibility; set => vVisibility = value; }

    /// <summary>Content movement in units per second.</summary>
    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    public bool isDragging => dragging;

    /// <summary>
    /// Without a separate viewport, the component's own rectangle is the view.
    /// </summary>
    protected RectTransform viewRect => viewportValue != null ? viewportValue : (RectTransform)transform;

    protected override void OnEnable()
    {
        UIRuntime.EnsureInstalled();
        if (!enabledRects.Contains(this)) enabledRects.Add(this);
        Hook(hBar, 0, ref hBarListener);
        Hook(vBar, 1, ref vBarListener);
    }

    protected override void OnDisable()
    {
        enabledRects.Remove(this);
        Unhook(hBar, ref hBarListener);
        Unhook(vBar, ref vBarListener);
        // A drag cut short by disabling does not resume: OnDrag ignores events until another
        // OnBeginDrag.
        dragging = scrolling = false;
        velocityValue = Vector2.Zero;
    }

    void Hook(Scrollbar? bar, int axis, ref Action<float>? listener)
    {
        if (bar == null || listener != null || !isActiveAndEnabled) return;
        // Bar input goes through SetNormalizedPosition, while UpdateScrollbars writes back without
        // notifying, so the two do not trigger each other in a loop.
        listener = v => SetNormalizedPosition(v, axis);
        bar.onValueChanged.AddListener(listener);
    }

    static void Unhook(Scrollbar? bar, ref Action<float>? listener)
    {
        if (bar != null && listener != null) bar.onValueChanged.RemoveListener(listener);
        // Cleared even when there was no bar, so a later Hook can subscribe.
        listener = null;
    }

    public void StopMovement() => velocityValue = Vector2.Zero;

    // ---- Dragging ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Pressing on gliding content stops it, even if no drag follows.
        velocityValue = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || contentValue == null) return;
        // The bounds may be out of date since the last frame, so they are measured before the drag
        // starts.
        UpdateBounds();
        pointerStartLocalCursor = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartLocalCursor);
        contentStartPosition = contentValue.anchoredPosition;
        dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity gathered during the drag is kept, and LateUpdate carries the content on
        // from it.
        dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || contentValue == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var localCursor)) return;
        UpdateBounds();
        var pointerDelta = localCursor - pointerStartLocalCursor;
        var position = contentStartPosition + pointerDelta;
        // contentBounds describes the content where it stands now, so the offset is asked for the
        // step from there to the wanted position, not for the whole drag.
        var offset = CalculateOffset(position - contentValue.anchoredPosition);
        // This puts the content exactly on the edge if it would pass it. Elastic mode then gives
        // back a damped part of the overshoot: with a view of 100 and a pull 100 too far, offset
        // is -100 and RubberDelta about -35.5, so the content rests about 35.5 past the edge.
        position += offset;
        if (movement == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.size.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || contentValue == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        delta.Y *= -1f; // wheel away from the user shows what is above
        if (verticalValue && !horizontalValue)
        {
            // With one axis enabled, the stronger wheel direction drives it: a delta of (5, -2) on
            // a vertical-only view scrolls by 5 vertically.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontalValue && !verticalValue)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (data.IsScrolling()) scrolling = true;
        var position = contentValue.anchoredPosition + delta * sensitivity;
        // Only Clamped is cut back here. An Elastic view may overshoot by the wheel step, and
        // LateUpdate springs it back.
        if (movement == MovementType.Clamped) position += CalculateOffset(position - contentValue.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (contentValue == null) return;
        var current = contentValue.anchoredPosition;
        // A disabled axis keeps its current coordinate, whatever the caller computed for it.
        if (!horizontalValue) position.X = current.X;
        if (!verticalValue) position.Y = current.Y;
        if (position != current)
        {
            contentValue.anchoredPosition = position;
            // Callers read the bounds after moving, so they must match the new position.
            UpdateBounds();
        }
    }

    /// <summary>
    /// Maps an overshoot to a smaller one that grows ever more slowly and stays below viewSize,
    /// keeping its sign. An overshoot of 100 in a view of 100 gives (1 - 1/1.55) * 100, about 35.5.
    /// An empty view gives 0, which avoids a division by zero.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- Motion ----

    protected override void LateUpdate()
    {
        if (contentValue == null) return;
        // Pending layout is done first; otherwise the offset below would be computed from old
        // content sizes.
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Velocity is a distance divided by dt, so a frame with no elapsed time skips all motion.
        if (dt > 0f)
        {
            // While dragging, the pointer alone decides the position, so neither spring nor glide
            // runs.
            if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
            {
                var position = contentValue.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = axis == 0 ? offset.X : offset.Y;
                    float speed = axis == 0 ? velocityValue.X : velocityValue.Y;
                    float pos = axis == 0 ? position.X : position.Y;
                    if (movement == MovementType.Elastic && off != 0f)
                    {
                        float smooth = elasticityValue;
                        if (scrolling) smooth *= 3f;
                        // The target pos + off is the edge itself. speed is carried between frames
                        // through velocityValue, so a glide that crosses the edge flows into the
                        // spring without a jump.
                        pos = Mathf.SmoothDamp(pos, pos + off, ref speed, smooth, float.PositiveInfinity, dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                    }
                    else if (inertiaValue)
                    {
                        // Raising to the power dt makes the slowdown independent of frame rate: at
                        // 0.135, a speed of 1000 is 135 after one second however many frames that
                        // took.
                        speed *= MathF.Pow(deceleration, dt);
                        // Exponential decay does not reach zero by itself, so below one unit per
                        // second the glide ends.
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                        pos += speed * dt;
                    }
                    else speed = 0f;
                    if (axis == 0) { position.X = pos; velocityValue.X = speed; } else { position.Y = pos; velocityValue.Y = speed; }
                }
                if (movement == MovementType.Clamped)
                {
                    // The glide step may have crossed an edge. The offset is taken again for the
                    // new position and added, which lands the content on the edge.
                    offset = CalculateOffset(position - contentValue.anchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (dragging && inertiaValue)
            {
                var newVelocity = (contentValue.anchoredPosition - prevPosition) / dt;
                // Blends toward the latest drag speed so one uneven frame does not decide the
                // throw: at dt 0.016 the new value weighs 16%, and from 0.1 seconds up it replaces
                // the old one entirely.
                velocityValue = Vector2.Lerp(velocityValue, newVelocity, Math.Min(1f, dt * 10f));
            }
        }
        // Comparing with the recorded state catches moves from any source, including outside
        // writes to the content's position, and keeps the event silent while nothing changes.
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || contentValue.anchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            changed.Invoke(normalizedPosition);
            // Recorded after the callbacks, so a move made inside one counts as already seen by
            // the next comparison.
            UpdatePrevData();
        }
        UpdateScrollbarVisibility();
        scrolling = false;
    }

    /// <summary>After layout: bounds and scrollbars match the laid-out content.</summary>
    internal static void AfterLayoutAll()
    {
        if (enabledRects.Count == 0) return;
        // Iterates a copy, because showing or hiding a scrollbar can enable or disable other
        // scroll views and so change the list.
        foreach (var s in enabledRects.ToArray())
        {
            if (!s || s.contentValue == null) continue;
            s.UpdateBounds();
            // A zero offset gives the bar its full length, without the shortening that LateUpdate
            // applies for an overshoot.
            s.UpdateScrollbars(Vector2.Zero);
            s.UpdateScrollbarVisibility();
            s.UpdatePrevData();
        }
    }

    void UpdatePrevData()
    {
        prevPosition = contentValue != null ? contentValue.anchoredPosition : Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
    }

    static void EnsureLayoutHasRebuilt()
    {
        // The isRebuilding test prevents a nested rebuild when a position is set from within a
        // layout pass.
        if (LayoutRebuilder.pendingCount > 0 && !LayoutRebuilder.isRebuilding) LayoutRebuilder.RebuildPending();
    }

    // ---- Positions ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    /// <summary>0 shows the left edge of the content, 1 the right edge.</summary>
    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? contentBounds.size.X : contentBounds.size.Y;
        float viewSize = axis == 0 ? viewBounds.size.X : viewBounds.size.Y;
        float contentMin = axis == 0 ? contentBounds.min.X : contentBounds.min.Y;
        float viewMin = axis == 0 ? viewBounds.min.X : viewBounds.min.Y;
        // Content that fits has no range to divide by, so the result is just 0 or 1, depending on
        // whether its lower edge lies below the view's.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1f : 0f;
        // The share of the hidden length lying before the view. With content 300 high, a view of
        // 100, viewMin 0 and contentMin -200, it is 200 / 200 = 1, the top.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        // NaN is refused because it would pass into the content's position and from there into all
        // later bounds.
        if (contentValue == null || float.IsNaN(value)) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.size.X - viewBounds.size.X : contentBounds.size.Y - viewBounds.size.Y;
        float viewMin = axis == 0 ? viewBounds.min.X : viewBounds.min.Y;
        float contentMin = axis == 0 ? contentBounds.min.X : contentBounds.min.Y;
        // The inverse of GetNormalizedPosition: where the content's lower edge must lie. With 200
        // hidden, viewMin 0 and value 0.5 that is -100; content now at -200 moves up by 100. The
        // value is not clamped, so one outside 0..1 moves past the edge.
        float contentBoundsMinPosition = viewMin - value * hidden;
        var lp = contentValue.localPosition;
        float cur = axis == 0 ? lp.X : lp.Y;
        float target = cur + contentBoundsMinPosition - contentMin;
        // Tiny differences are ignored, so setting the present position again does not stop a
        // running glide.
        if (MathF.Abs(cur - target) > 0.01f)
        {
            if (axis == 0) lp.X = target; else lp.Y = target;
            contentValue.localPosition = lp;
            // Without this, leftover speed would carry the content away from the position just
            // set.
            if (axis == 0) velocityValue.X = 0f; else velocityValue.Y = 0f;
            UpdateBounds();
        }
    }

    // ---- Bounds ----

    protected void UpdateBounds()
    {
        var vr = viewRect.rect;
        viewBounds = new Bounds(new Vector3(vr.center, 0f), new Vector3(vr.size, 0f));
        contentBounds = GetBounds();
        if (contentValue == null) return;
        var contentSize = contentBounds.size;
        var contentPos = contentBounds.center;
        var pivot = contentValue.pivot;
        // Padding small content to the view's size lets CalculateOffset treat it like large
        // content, and its pivot decides where it settles.
        AdjustBounds(viewBounds, pivot, ref contentSize, ref contentPos);
        contentBounds.size = contentSize;
        contentBounds.center = contentPos;
    }

    /// <summary>Content smaller than the view counts as the view's size, placed by the content's pivot.</summary>
    static void AdjustBounds(Bounds view, Vector2 contentPivot, ref Vector3 contentSize, ref Vector3 contentPos)
    {
        // Growing the box about its centre would move both edges, so the centre shifts to hold the
        // pivot's side. Content 60 high in a view of 100 with pivot Y 1 has excess 40; the centre
        // drops by 20 and the top edge stays put.
        var excess = view.size - contentSize;
        if (excess.X > 0f) { contentPos.X -= excess.X * (contentPivot.X - 0.5f); contentSize.X = view.size.X; }
        if (excess.Y > 0f) { contentPos.Y -= excess.Y * (contentPivot.Y - 0.5f); contentSize.Y = view.size.Y; }
    }

    Bounds GetBounds()
    {
        if (contentValue == null) return default;
        contentValue.GetWorldCorners(corners);
        var toView = viewRect.worldToLocalMatrix;
        // Starting from the opposite extremes makes the first corner replace both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // The corners go from world into view space, and the minimum and maximum form an
            // upright box, so scaled or rotated content is measured by the area it spans in the
            // view.
            var p = Vector3.Transform(corners[i], toView);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var b = new Bounds((min + max) / 2f, Vector3.Zero);
        b.Encapsulate(min);
        b.Encapsulate(max);
        return b;
    }

    /// <summary>How far the content must move to sit inside the edges after moving by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movement == MovementType.Unrestricted) return offset;
        var min = new Vector2(contentBounds.min.X, contentBounds.min.Y);
        var max = new Vector2(contentBounds.max.X, contentBounds.max.Y);
        if (horizontalValue)
        {
            min.X += delta.X; max.X += delta.X;
            float maxOffset = viewBounds.max.X - max.X, minOffset = viewBounds.min.X - min.X;
            // A negative minOffset means a gap at the left: content starting at 20 in a view
            // starting at 0 gives -20. The 0.001 tolerance keeps rounding noise from waking the
            // motion code.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (verticalValue)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = viewBounds.max.Y - max.Y, minOffset = viewBounds.min.Y - min.Y;
            // The top edge is tested before this one, so a gap at the top wins. Content ending at
            // 80 in a view ending at 100 gives +20.
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    void UpdateScrollbars(Vector2 offset)
    {
        if (hBar != null)
        {
            // The handle shows the visible share and shrinks during an overshoot: a view of 100
            // over content of 400 gives 0.25, or 0.2 when pulled 20 past the edge.
            hBar.size = contentBounds.size.X > 0f ? Mathf.Clamp01((viewBounds.size.X - MathF.Abs(offset.X)) / contentBounds.size.X) : 1f;
            hBar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (vBar != null)
        {
            vBar.size = contentBounds.size.Y > 0f ? Mathf.Clamp01((viewBounds.size.Y - MathF.Abs(offset.Y)) / contentBounds.size.Y) : 1f;
            vBar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    void UpdateScrollbarVisibility()
    {
        if (hBar != null && hVisibility != ScrollbarVisibility.Permanent)
        {
            // Content that fits was padded to exactly the view's size, so the small margin stops
            // rounding from making the bar flicker.
            bool needed = contentBounds.size.X > viewBounds.size.X + 0.01f;
            if (hBar.gameObject.activeSelf != needed) hBar.gameObject.SetActive(needed);
        }
        if (vBar != null && vVisibility != ScrollbarVisibility.Permanent)
        {
            bool needed = contentBounds.size.Y > viewBounds.size.Y + 0.01f;
            if (vBar.gameObject.activeSelf != needed) vBar.gameObject.SetActive(needed);
        }
    }
}
