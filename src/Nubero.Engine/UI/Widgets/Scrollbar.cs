/*
 * Turns pointer input on a track into a position from 0 to 1 and places the handle through its
 * anchors. Drags, track presses and the value property all end in Set, which clamps and stores the
 * position, calls UpdateVisuals and then raises the event if the readable value changed.
 * OnBeginDrag records where the handle was grabbed, and OnDrag relies on that offset. Pressed and
 * selected looks come from the Selectable base.
 */
namespace Nubero.Engine.UI;

/// <summary>A handle of relative <see cref="size"/> along a track; <see cref="value"/> 0..1 is its position.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>The value-changed callbacks of a scrollbar.</summary>
    public class ScrollEvent : UIEvent<float> { }

    [SerializeField] RectTransform? handle;
    [SerializeField] Direction dir = Direction.LeftToRight;
    [SerializeField] float current;
    [SerializeField] float sizeValue = 0.2f;
    [SerializeField] int steps;

    ScrollEvent changed = new();
    Vector2 offset;

    public ScrollEvent onValueChanged { get => changed; set => changed = value ?? new(); }
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }
    public Direction direction { get => dir; set { dir = value; UpdateVisuals(); } }

    public float value
    {
        get
        {
            float v = current;
            // Snaps on reading only, so current keeps the exact dragged position. With 5 steps a
            // current of 0.3 gives round(1.2) / 4 = 0.25; 0 or 1 steps leave it unsnapped.
            if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    public float size { get => sizeValue; set { sizeValue = Mathf.Clamp01(value); UpdateVisuals(); } }

    /// <summary>0: continuous, else the number of positions.</summary>
    public int numberOfSteps { get => steps; set { steps = Math.Clamp(value, 0, 11); Set(current, true); UpdateVisuals(); } }

    int axis => dir is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => dir is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();

    void Set(float input, bool sendCallback)
    {
        if (float.IsNaN(input)) return;
        // Both sides of the later comparison are snapped readings, so a drag within one step moves
        // current but raises no event.
        float before = value;
        current = Mathf.Clamp01(input);
        UpdateVisuals();
        if (sendCallback && before != value) changed.Invoke(value);
    }

    void UpdateVisuals()
    {
        if (handle == null) return;
        var amin = Vector2.Zero;
        var amax = Vector2.One;
        // The handle travels over the part of the track it does not cover. With size 0.2 and value
        // 0.25, movement is 0.2, giving anchors 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float movement = Mathf.Clamp01(value) * (1f - sizeValue);
        if (reverse)
        {
            if (axis == 0) { amin.X = 1f - movement - sizeValue; amax.X = 1f - movement; }
            else { amin.Y = 1f - movement - sizeValue; amax.Y = 1f - movement; }
        }
        else
        {
            if (axis == 0) { amin.X = movement; amax.X = movement + sizeValue; }
            else { amin.Y = movement; amax.Y = movement + sizeValue; }
        }
        handle.anchorMin = amin;
        handle.anchorMax = amax;
    }

    RectTransform? Track => handle?.parent as RectTransform;

    void UpdateDrag(PointerEventData eventData)
    {
        var track = Track;
        if (track == null || handle == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        var tr = track.rect;
        // Removing half of the anchor-driven handle size turns the pointer position into the
        // handle's lower corner. On a 200 wide track with size 0.2, no offset and zero sizeDelta,
        // a pointer 60 from the left gives 60 - 20 = 40, and 40 / 160 = 0.25.
        var handleCorner = local - offset - tr.position - (handle.rect.size - handle.sizeDelta) * 0.5f;
        float parentSize = axis == 0 ? tr.width : tr.height;
        float remaining = parentSize * (1f - sizeValue);
        // A handle that fills the track has no travel to divide by.
        if (remaining <= 0f) return;
        float v = (axis == 0 ? handleCorner.X : handleCorner.Y) / remaining;
        value = reverse ? 1f - v : v;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || handle == null) return;
        offset = Vector2.Zero;
        // Uses the press position, since the pointer may have moved by now. A press outside the
        // handle leaves offset zero, which centres the handle on the pointer.
        if (RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.pressPosition, eventData.pressEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.pressPosition, eventData.pressEventCamera, out var local))
            offset = local - handle.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    /// <summary>A press on the track beside the handle pages one handle size towards it.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        if (handle == null) return;
        var cam = eventData.pressEventCamera;
        if (RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.position, cam)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.position, cam, out var local)) return;
        float along = axis == 0 ? local.X : local.Y;
        // A zero size would page by nothing, so 0.1 is used then. A press to the right at value
        // 0.5 and size 0.2 gives 0.7, or 0.3 when reversed.
        float step = sizeValue > 0f ? sizeValue : 0.1f;
        float sign = along < 0 ? -1f : 1f;
        value += (reverse ? -sign : sign) * step;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
