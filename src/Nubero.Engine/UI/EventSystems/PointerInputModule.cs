namespace Nubero.Engine.UI;

/// <summary>
/// Press, release, click, enter/exit and drag handling for pointers, shared by input modules. Custom
/// modules build <see cref="PointerEventData"/> and call <see cref="ProcessPress"/>, <see cref="ProcessMove"/>
/// and <see cref="ProcessDrag"/>.
/// </summary>
public abstract class PointerInputModule : BaseInputModule
{
    public const int kMouseLeftId = -1;
    public const int kMouseRightId = -2;
    public const int kMouseMiddleId = -3;
    public const int kFakeTouchesId = -4;

    /// <summary>Two presses on the same object within this many seconds count as a double click.</summary>
    public const float doubleClickTime = 0.3f;

    protected readonly Dictionary<int, PointerEventData> m_PointerData = new();

    protected bool GetPointerData(int id, out PointerEventData data, bool create)
    {
        if (!m_PointerData.TryGetValue(id, out data!) && create)
        {
            data = new PointerEventData(eventSystem) { pointerId = id };
            m_PointerData[id] = data;
            return true;
        }
        return false;
    }

    protected void RemovePointerData(PointerEventData data) => m_PointerData.Remove(data.pointerId);

    protected PointerEventData? GetLastPointerEventData(int id) => m_PointerData.TryGetValue(id, out var d) ? d : null;

    public override bool IsPointerOverGameObject(int pointerId)
    {
        var d = GetLastPointerEventData(pointerId);
        if (d == null && pointerId == kMouseLeftId)
            foreach (var p in m_PointerData.Values) if (p.pointerEnter != null) return true;
        return d?.pointerEnter != null;
    }

    /// <summary>Fills the pointer data of a touch and hit-tests it.</summary>
    protected PointerEventData GetTouchPointerEventData(Touch input, out bool pressed, out bool released)
    {
        bool created = GetPointerData(input.fingerId, out var data, true);
        data.Reset();
        pressed = created || input.phase == TouchPhase.Began;
        released = input.phase is TouchPhase.Canceled or TouchPhase.Ended;
        if (created) data.position = input.position;
        data.delta = pressed ? Vector2.Zero : input.position - data.position;
        data.position = input.position;
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = Vector2.Zero;
        Raycast(data);
        return data;
    }

    PointerEventData? keptFor;
    Vector2 keptAt;
    long keptVersion;
    RaycastResult kept;

    /// <summary>
    /// Hit-tests the pointer, or gives it its last hit again when it has not moved, that test read only
    /// tracked state and nothing tracked changed since (a still pointer at rest costs no test).
    /// </summary>
    protected void RaycastUnlessUnchanged(PointerEventData data, bool mayKeep)
    {
        if (mayKeep && ReferenceEquals(data, keptFor) && data.position == keptAt && keptVersion == HitTestState.version)
        {
            data.pointerCurrentRaycast = kept;
            return;
        }
        long version = HitTestState.version;
        HitTestState.tracked = true;
        Raycast(data);
        keptFor = HitTestState.tracked ? data : null;
        keptAt = data.position;
        keptVersion = version;
        kept = data.pointerCurrentRaycast;
    }

    protected void Raycast(PointerEventData data)
    {
        eventSystem.RaycastAll(data, m_RaycastResultCache);
        data.pointerCurrentRaycast = FindFirstRaycast(m_RaycastResultCache);
        m_RaycastResultCache.Clear();
    }

    static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    /// <summary>Down on the object under the pointer, and for a release: up, click or drop, end of drag.</summary>
    protected void ProcessPress(PointerEventData pointerEvent, bool pressed, bool released, bool exitOnRelease)
    {
        var currentOverGo = pointerEvent.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            pointerEvent.eligibleForClick = true;
            pointerEvent.delta = Vector2.Zero;
            pointerEvent.dragging = false;
            pointerEvent.useDragThreshold = true;
            pointerEvent.pressPosition = pointerEvent.position;
            pointerEvent.pointerPressRaycast = pointerEvent.pointerCurrentRaycast;
            DeselectIfSelectionChanged(currentOverGo, pointerEvent);
            if (pointerEvent.pointerEnter != currentOverGo)
            {
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
                pointerEvent.pointerEnter = currentOverGo;
            }
            var newPressed = ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.pointerDownHandler)
                             ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            float time = Time.unscaledTime;
            if (newPressed != null && newPressed == pointerEvent.lastPress && time - pointerEvent.clickTime < doubleClickTime)
                pointerEvent.clickCount++;
            else
                pointerEvent.clickCount = 1;
            pointerEvent.clickTime = time;
            pointerEvent.pointerPress = newPressed;
            pointerEvent.rawPointerPress = currentOverGo;
            pointerEvent.pointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            pointerEvent.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOverGo);
            if (pointerEvent.pointerDrag != null)
                ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(pointerEvent.pointerPress, pointerEvent, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            if (pointerEvent.pointerClick != null && pointerEvent.pointerClick == clickHandler && pointerEvent.eligibleForClick)
                ExecuteEvents.Execute(pointerEvent.pointerClick, pointerEvent, ExecuteEvents.pointerClickHandler);
            else if (pointerEvent.pointerDrag != null && pointerEvent.dragging)
                ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.dropHandler);
            pointerEvent.eligibleForClick = false;
            if (pointerEvent.pointerPress != null) pointerEvent.lastPress = pointerEvent.pointerPress;
            pointerEvent.pointerPress = null;
            pointerEvent.rawPointerPress = null;
            pointerEvent.pointerClick = null;
            if (pointerEvent.pointerDrag != null && pointerEvent.dragging)
                ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.endDragHandler);
            pointerEvent.dragging = false;
            pointerEvent.pointerDrag = null;
            if (exitOnRelease) HandlePointerExitAndEnter(pointerEvent, null);
            else if (currentOverGo != pointerEvent.pointerEnter)
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
            }
        }
    }

    protected virtual void ProcessMove(PointerEventData pointerEvent) =>
        HandlePointerExitAndEnter(pointerEvent, pointerEvent.pointerCurrentRaycast.gameObject);

    protected virtual void ProcessDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.IsPointerMoving() || pointerEvent.pointerDrag == null) return;
        if (!pointerEvent.dragging && ShouldStartDrag(pointerEvent.pressPosition, pointerEvent.position, eventSystem.pixelDragThreshold, pointerEvent.useDragThreshold))
        {
            ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.beginDragHandler);
            pointerEvent.dragging = true;
        }
        if (!pointerEvent.dragging) return;
        // A drag cancels the press and the click of the object pressed.
        if (pointerEvent.pointerPress != pointerEvent.pointerDrag && pointerEvent.pointerPress != null)
        {
            ExecuteEvents.Execute(pointerEvent.pointerPress, pointerEvent, ExecuteEvents.pointerUpHandler);
            pointerEvent.pointerPress = null;
            pointerEvent.rawPointerPress = null;
        }
        pointerEvent.eligibleForClick = false;
        ExecuteEvents.Execute(pointerEvent.pointerDrag, pointerEvent, ExecuteEvents.dragHandler);
    }

    protected void DeselectIfSelectionChanged(GameObject? currentOverGo, BaseEventData pointerEvent)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (selectHandler != eventSystem.currentSelectedGameObject) eventSystem.SetSelectedGameObject(null, pointerEvent);
    }

    /// <summary>Every pointer leaves what it was over, and what it pressed or dragged is forgotten.</summary>
    protected void ReleasePointers()
    {
        foreach (var p in m_PointerData.Values) HandlePointerExitAndEnter(p, null);
        m_PointerData.Clear();
    }

    /// <summary>
    /// Ends what the pointers were doing. The selection belongs to the event system: a swap for another of its
    /// modules keeps it (the field being typed in keeps its caret); the event system going away clears it.
    /// </summary>
    public override void DeactivateModule() => ReleasePointers();
}
