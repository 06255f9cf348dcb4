/*
 * Keeps a number within a range and converts it both ways between that range and a 0 to 1 position
 * along a track. Pointer input becomes a normalised position in UpdateDrag, then passes through
 * normalizedValue and value into Set, which clamps, stores, redraws and notifies. UpdateVisuals
 * goes the other way, from the value to the anchors of fill and handle. OnPointerDown sets the
 * grab offset that later OnDrag calls use.
 */
namespace Nubero.Engine.UI;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging; shows it with a fill and a handle.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>The value-changed callbacks of a slider.</summary>
    public class SliderEvent : UIEvent<float> { }

    [SerializeField] RectTransform? fill;
    [SerializeField] RectTransform? handle;
    [SerializeField] Direction dir = Direction.LeftToRight;
    [SerializeField] float min;
    [SerializeField] float max = 1f;
    [SerializeField] bool whole;
    [SerializeField] float current;

    SliderEvent changed = new();
    Vector2 offset;

    public SliderEvent onValueChanged { get => changed; set => changed = value ?? new(); }

    public RectTransform? fillRect { get => fill; set { fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }
    public Direction direction { get => dir; set { dir = value; UpdateVisuals(); } }
    /// <summary>
    /// Redraws even if Set finds the value unchanged, because the position depends on the range. A
    /// value of 5 in 0 to 10 sits at 0.5; raising the maximum to 20 keeps the 5 but moves it to
    /// 0.25.
    /// </summary>
    public float minValue { get => min; set { min = value; Set(current, true); UpdateVisuals(); } }
    public float maxValue { get => max; set { max = value; Set(current, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(current, true); UpdateVisuals(); } }

    public virtual float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, true);
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    public float normalizedValue
    {
        // An empty range has no meaningful position, so it reads as 0.
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, value);
        // The result can differ from what was assigned: with whole numbers in 0 to 10, 0.34
        // becomes 3.4, is stored as 3 and reads back as 0.3.
        set => this.value = Mathf.Lerp(min, max, value);
    }

    int axis => dir is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => dir is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the serialised value into range without notifying listeners. Set returns early if
        // nothing changed, hence the separate redraw.
        Set(current, false);
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();

    float ClampValue(float input)
    {
        // Sorting the bounds lets minValue be larger than maxValue.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        float v = Mathf.Clamp(input, lo, hi);
        // MathF.Round sends halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        return whole ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        if (float.IsNaN(input)) { Debug.LogError($"[Slider] {name} 的值无效"); return; }
        float v = ClampValue(input);
        // Compares after clamping, so dragging on past an end raises no further events.
        if (current == v) return;
        current = v;
        UpdateVisuals();
        if (sendCallback) changed.Invoke(v);
    }

    void UpdateVisuals()
    {
        // At 0.3 the fill spans 0 to 0.3 and both handle anchors sit at 0.3; reversed, the fill
        // spans 0.7 to 1 and the handle sits at 0.7.
        float n = normalizedValue;
        if (fill != null)
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            if (reverse) { if (axis == 0) amin.X = 1f - n; else amin.Y = 1f - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            fill.anchorMin = amin;
            fill.anchorMax = amax;
        }
        if (handle != null)
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            float p = reverse ? 1f - n : n;
            if (axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handle.anchorMin = amin;
            handle.anchorMax = amax;
        }
    }

    /// <summary>
    /// The handle's parent is the track for pointer input; the fill's parent serves when there is
    /// no such handle.
    /// </summary>
    RectTransform? ClickRect => handle?.parent as RectTransform ?? fill?.parent as RectTransform;

    void UpdateDrag(PointerEventData eventData, Camera? cam)
    {
        var clickRect = ClickRect;
        if (clickRect == null) return;
        var size = clickRect.rect.size;
        float length = axis == 0 ? size.X : size.Y;
        if (length <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.position, cam, out var local)) return;
        // Makes the point relative to the track's lower corner. If a 200 wide track starts at
        // -100, a local X of 20 with offset 10 gives 110, so 0.55, or 0.45 when reversed.
        local -= clickRect.rect.position + offset;
        float v = Mathf.Clamp01((axis == 0 ? local.X : local.Y) / length);
        normalizedValue = reverse ? 1f - v : v;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Reset on each accepted press so that an earlier grab does not shift this one. A press
        // beside the handle moves the value at once, while a press on it changes nothing until the
        // drag.
        offset = Vector2.Zero;
        var cam = eventData.pressEventCamera;
        if (handle != null && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.position, cam))
        {
            // Grabbing the handle keeps it under the finger instead of jumping its centre there.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.position, cam, out var local)) offset = local - handle.rect.center;
        }
        else UpdateDrag(eventData, cam);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
