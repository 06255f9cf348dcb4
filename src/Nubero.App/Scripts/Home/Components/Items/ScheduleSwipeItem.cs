/*
 * Sends each drag either to the row's own offset or to the parent ScrollRect. OnBeginDrag records
 * the starting point, OnDrag waits until Decide locks a direction, and OnEndDrag picks the resting
 * place and hands it to SnapTo. ApplyOpenState then settles isOpen and tells the group, which
 * shuts any other open row. Disabling the row or calling ResetStateImmediate abandons all of this
 * and puts the front part back at 0. Offsets run from -OpenDistance (open) to 0 (closed).
 */
using Nubero.Engine.UI;

/// <summary>
/// A schedule row's swipe: the front part follows a horizontal drag to the left to uncover edit and delete;
/// a drag that turns out vertical goes to the list's scroll view. Released rows snap open or closed.
/// </summary>
public class ScheduleSwipeItem : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? swipeContent;
    public RectTransform? actionArea;
    public Button? editButton;
    public Button? deleteButton;
    public ScheduleSwipeGroup? group;
    public Action? onEditClicked;
    public Action? onDeleteClicked;

    /// <summary>
    /// Zero or a negative value means that the width of actionArea is used instead.
    /// </summary>
    public float openDistance = -1f;
    public float directionThreshold = 8f;
    public float horizontalLockRatio = 1.2f;
    public float openedHorizontalLockRatio = 0.65f;
    public float verticalLockRatio = 1.1f;
    public float flickVelocity = 650f;
    public float openDistanceRatio = 0.45f;
    public float snapDuration = 0.18f;
    public Ease snapEase = Ease.OutCubic;

    public event Action<ScheduleSwipeItem>? EditRequested;
    public event Action<ScheduleSwipeItem>? DeleteRequested;

    ScrollRect? parentScrollRect;
    /// <summary>
    /// At most one of horizontal and vertical is set, and directionDecided is set along with it;
    /// all three are cleared together.
    /// </summary>
    bool isOpen, dragging, directionDecided, horizontal, vertical;
    float startOffset, lastX, lastTime, speed;
    Tween? snap;

    public bool IsOpen => isOpen;
    public ScrollRect? ParentScrollRect { get => parentScrollRect; set => parentScrollRect = value; }

    /// <summary>The open distance: the set one, else the action area's width (at least 1).</summary>
    public float OpenDistance => openDistance > 0f ? openDistance : actionArea != null ? Math.Max(1f, actionArea.rect.width) : 1f;

    float Offset => swipeContent != null ? swipeContent.anchoredPosition.X : 0f;

    protected override void Awake()
    {
        if (parentScrollRect == null) parentScrollRect = GetComponentInParent<ScrollRect>(true);
        if (group == null) group = GetComponentInParent<ScheduleSwipeGroup>(true);
        AttachButtons();
        ResetStateImmediate();
    }

    protected override void OnEnable()
    {
        if (parentScrollRect == null) parentScrollRect = GetComponentInParent<ScrollRect>(true);
        if (group == null) group = GetComponentInParent<ScheduleSwipeGroup>(true);
        AttachButtons();
        group?.Register(this);
        ResetStateImmediate();
    }

    protected override void OnDisable()
    {
        DetachButtons();
        group?.Unregister(this);
        ResetStateImmediate();
    }

    protected override void OnDestroy()
    {
        DetachButtons();
        KillSnap();
        group?.Unregister(this);
    }

    void AttachButtons()
    {
        // Awake and OnEnable both attach, so the old listeners go first to keep one click from
        // being reported twice.
        DetachButtons();
        editButton?.onClick.AddListener(OnEditButton);
        deleteButton?.onClick.AddListener(OnDeleteButton);
    }

    void DetachButtons()
    {
        editButton?.onClick.RemoveListener(OnEditButton);
        deleteButton?.onClick.RemoveListener(OnDeleteButton);
    }

    void OnEditButton()
    {
        EditRequested?.Invoke(this);
        onEditClicked?.Invoke();
    }

    void OnDeleteButton()
    {
        DeleteRequested?.Invoke(this);
        onDeleteClicked?.Invoke();
    }

    public void SetGroup(ScheduleSwipeGroup? swipeGroup)
    {
        if (ReferenceEquals(group, swipeGroup)) return;
        // The old group has to forget this row first, or it could later close a row that is no
        // longer its own.
        group?.Unregister(this);
        group = swipeGroup;
        group?.Register(this);
    }

    /// <summary>
    /// Shuts the row without animation and keeps its vertical position. Clearing dragging also
    /// makes OnDrag and OnEndDrag ignore what is left of a drag in progress.
    /// </summary>
    public void ResetStateImmediate()
    {
        KillSnap();
        speed = 0f;
        dragging = directionDecided = horizontal = vertical = false;
        isOpen = false;
        if (swipeContent != null) swipeContent.anchoredPosition = new Vector2(0f, swipeContent.anchoredPosition.Y);
        group?.NotifyClosed(this);
    }

    public void Open(bool animated)
    {
        // Claimed before the snap, so that another open row closes while this one opens and not
        // after it.
        group?.RequestOpen(this);
        SnapTo(-OpenDistance, animated, true);
    }

    public void Close(bool animated) => SnapTo(0f, animated, false);

    /// <summary>
    /// An animated snap changes isOpen only when it completes, so the offset is checked too: a row
    /// still sliding open already counts, with half a unit of tolerance.
    /// </summary>
    bool CountsAsOpen => isOpen || Offset < -0.5f;

    public void OnInitializePotentialDrag(PointerEventData eventData) => parentScrollRect?.OnInitializePotentialDrag(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        if (swipeContent == null)
        {
            // With no front part to move, the whole drag is handed to the list.
            BecomeVertical(eventData);
            return;
        }
        // Stops a running snap so that it doesn't pull against the finger; the drag goes on from
        // wherever the row is now.
        KillSnap();
        directionDecided = horizontal = vertical = false;
        startOffset = Offset;
        lastX = eventData.position.X;
        lastTime = Time.realtimeSinceStartup;
        speed = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        var d = eventData.position - eventData.pressPosition;
        // While undecided, nothing moves and the next event tries again. Travel is measured from
        // the press position, so slow movement still adds up to the threshold.
        if (!directionDecided && !Decide(d, eventData)) return;
        if (vertical)
        {
            parentScrollRect?.OnDrag(eventData);
            return;
        }
        if (!horizontal || swipeContent == null) return;
        // Starting open at -160, a drag of 60 to the right gives -100; the clamp stops the row at
        // 0 and at the open distance.
        float x = Math.Clamp(startOffset + d.X, -OpenDistance, 0f);
        swipeContent.anchoredPosition = new Vector2(x, swipeContent.anchoredPosition.Y);
        float now = Time.realtimeSinceStartup;
        // Screen pixels per second over the last move only, negative to the left: 10 pixels left
        // in 0.016 s gives -625. The floor on the time avoids dividing by zero when two events
        // share a timestamp.
        speed = (eventData.position.X - lastX) / Math.Max(now - lastTime, 0.0001f);
        lastX = eventData.position.X;
        lastTime = now;
    }

    /// <summary>Decides the drag's direction from its travel; false while it stays undecided.</summary>
    bool Decide(Vector2 d, PointerEventData eventData)
    {
        switch (DecideDirection(d.X, d.Y, CountsAsOpen, directionThreshold, horizontalLockRatio, openedHorizontalLockRatio, verticalLockRatio))
        {
            case SwipeDirection.Horizontal:
                // The list is halted so that it doesn't glide on under the swipe. The group is
                // asked at once, before it is known whether this row will stay open; if it snaps
                // shut, ApplyOpenState gives the claim back.
                directionDecided = horizontal = true;
                if (parentScrollRect != null)
                {
                    parentScrollRect.StopMovement();
                    parentScrollRect.velocity = Vector2.Zero;
                }
                group?.RequestOpen(this);
                return true;
            case SwipeDirection.Vertical:
                BecomeVertical(eventData);
                return true;
            default:
                return false;
        }
    }

    public enum SwipeDirection { Undecided, Horizontal, Vertical }

    /// <summary>The direction rule of a drag's travel (screen pixels).</summary>
    public static SwipeDirection DecideDirection(float dx, float dy, bool open, float threshold, float lockRatio, float openedLockRatio, float verticalRatio)
    {
        float ax = Math.Abs(dx), ay = Math.Abs(dy);
        // With the default ratios, a travel of (-10, 9) on a closed row stays undecided, as 10 is
        // not above 9 * 1.2 and 9 is not above 10 * 1.1. On an open row 10 exceeds 9 * 0.65, so it
        // is horizontal.
        if (ax < threshold && ay < threshold) return SwipeDirection.Undecided;
        float ratio = open ? openedLockRatio : lockRatio;
        // On an open row, a move to the right that reaches the threshold counts as closing it,
        // however steep the drag is.
        if ((open && dx > 0f && ax >= threshold) || ax > ay * ratio) return SwipeDirection.Horizontal;
        if (ay > ax * verticalRatio) return SwipeDirection.Vertical;
        return SwipeDirection.Undecided;
    }

    /// <summary>Whether a released row opens, from its offset, open distance and speed.</summary>
    public static bool ShouldOpenOnRelease(float offset, float distance, float speed, float flick, float ratio) =>
        speed <= -flick || (offset <= ratio * -distance && speed < flick);

    void BecomeVertical(PointerEventData eventData)
    {
        directionDecided = vertical = true;
        horizontal = false;
        // Scrolling shuts whichever row is open, this one included. The scroll view has not yet
        // seen the drag begin, so OnBeginDrag is passed on before any OnDrag.
        group?.CloseOpened(true);
        parentScrollRect?.OnBeginDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        if (vertical) parentScrollRect?.OnEndDrag(eventData);
        else if (horizontal && swipeContent != null)
        {
            // With an open distance of 160 and the defaults, a slow release opens from -72 or
            // further left. A flick of 650 or more decides by itself: leftwards it opens even from
            // -10, rightwards it closes even from -150.
            bool open = ShouldOpenOnRelease(Offset, OpenDistance, speed, flickVelocity, openDistanceRatio);
            SnapTo(open ? -OpenDistance : 0f, true, open);
        }
        directionDecided = horizontal = vertical = false;
    }

    void KillSnap()
    {
        snap?.Kill();
        snap = null;
        if (swipeContent != null) Tween.Kill(swipeContent);
    }

    /// <summary>
    /// Moves the front part to target, clamped to the open range. With animation, isOpen and the
    /// group's record change only on completion; without it, or with a snapDuration of 0, they
    /// change before the method returns.
    /// </summary>
    internal void SnapTo(float target, bool animated, bool opening)
    {
        KillSnap();
        if (swipeContent == null)
        {
            isOpen = false;
            group?.NotifyClosed(this);
            return;
        }
        target = Math.Clamp(target, -OpenDistance, 0f);
        if (animated && snapDuration > 0f)
        {
            snap = swipeContent.TweenAnchorPosX(target, snapDuration).SetEase(snapEase).SetUpdate(true)
                .OnComplete(() => { snap = null; ApplyOpenState(target, opening); });
            return;
        }
        swipeContent.anchoredPosition = new Vector2(target, swipeContent.anchoredPosition.Y);
        ApplyOpenState(target, opening);
    }

    void ApplyOpenState(float target, bool opening)
    {
        // A target of 0 fails the comparison, so the row counts as closed even when opening is
        // true; a target of -160 passes easily.
        isOpen = opening && Math.Abs(target) >= Math.Max(0.000001f * Math.Abs(target), 8f * float.Epsilon);
        if (isOpen) group?.RequestOpen(this);
        else group?.NotifyClosed(this);
    }
}
