/*
 * Polls touches, mouse and keyboard and turns them into UI events on each Process call. The
 * selected object gets its update event first, then either the touches or the mouse go through the
 * inherited press, move and drag steps, and navigation keys come last. A selected object that
 * marks its event data used holds back the keyboard steps that follow. Only the left mouse pointer
 * is hit-tested; the right and middle pointers reuse its result.
 */
namespace Nubero.Engine.UI;

/// <summary>
/// The default module: real touches when there are any, else the mouse (left, right and middle buttons,
/// hover and wheel); Return submits and Escape cancels on the selected object, arrows move.
/// </summary>
public class StandaloneInputModule : PointerInputModule
{
    [SerializeField] bool forceActive;
    [SerializeField] float repeatDelay = 0.5f;
    /// <summary>
    /// Scales wheel steps to pixels. The property clamps negatives to 0, and at 0 the scroll delta
    /// vanishes, so no scroll event is sent.
    /// </summary>
    [SerializeField] float wheelStep = 40f;

    Vector2 lastMousePosition, mousePosition;

    /// <summary>Stay active even when no input arrived.</summary>
    public bool forceModuleActive { get => forceActive; set => forceActive = value; }

    public float repeatDelaySeconds { get => repeatDelay; set => repeatDelay = value; }

    /// <summary>Pixels of scroll-event delta per wheel step (raw <see cref="Input.mouseScrollDelta"/> stays in steps).</summary>
    public float scrollDeltaPerStep { get => wheelStep; set => wheelStep = Math.Max(0f, value); }

    public override bool ShouldActivateModule() => isActiveAndEnabled;

    public override void ActivateModule()
    {
        mousePosition = lastMousePosition = Input.mousePosition2D;
        // An existing selection wins over the event system's first object, so swapping modules
        // does not move it.
        var toSelect = eventSystem.currentSelectedGameObject ?? eventSystem.firstSelectedGameObject;
        if (toSelect != null) eventSystem.SetSelectedGameObject(toSelect, GetBaseEventData());
    }

    public override void UpdateModule()
    {
        lastMousePosition = mousePosition;
        mousePosition = Input.mousePosition2D;
    }

    public override void Process()
    {
        // Runs before the pointers, so it reaches the object selected before this call's presses;
        // the navigation steps below read the selection again.
        bool used = SendUpdateEventToSelectedObject();
        // Any touch in the list, even one just ending, keeps the mouse from being processed in
        // this call.
        if (!ProcessTouchEvents()) ProcessMouseEvent();
        if (eventSystem.sendNavigationEvents)
        {
            if (!used) used |= SendMoveEventToSelectedObject();
            if (!used) SendSubmitEventToSelectedObject();
        }
    }

    bool ProcessTouchEvents()
    {
        var touches = Input.realTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var pointer = GetTouchPointerEventData(touch, out bool pressed, out bool released);
            ProcessPress(pointer, pressed, released, exitOnRelease: true);
            // A released touch has already left its objects through exitOnRelease; ProcessMove
            // would enter them again. Dropping its data makes the next touch with that finger id
            // start as a new press.
            if (!released)
            {
                ProcessMove(pointer);
                ProcessDrag(pointer);
            }
            else RemovePointerData(pointer);
        }
        return touches.Count > 0;
    }

    void ProcessMouseEvent()
    {
        GetPointerData(kMouseLeftId, out var left, true);
        left.Reset();
        var pos = Input.mousePosition2D;
        // Must come before position is overwritten: moving from (100, 50) to (104, 50) gives a
        // delta of (4, 0).
        left.delta = pos - left.position;
        left.position = pos;
        left.scrollDelta = Input.mouseScrollDelta * wheelStep;
        left.button = PointerEventData.InputButton.Left;
        // A button going down or up forces a fresh hit test, even when the pointer has not moved.
        RaycastUnlessUnchanged(left, mayKeep: !AnyButtonChanged());
        // Copied before any handler runs, so all three buttons and the wheel act on the same hit.
        var hit = left.pointerCurrentRaycast;

        ProcessButton(left, 0);
        ProcessMove(left);
        ProcessDrag(left);
        // There is no ProcessMove for these buttons, so plain hovering is reported through the
        // left pointer alone.
        for (int b = 1; b <= 2; b++)
        {
            int id = b == 1 ? kMouseRightId : kMouseMiddleId;
            GetPointerData(id, out var data, true);
            data.Reset();
            data.delta = left.delta;
            data.position = pos;
            data.scrollDelta = Vector2.Zero;
            data.button = (PointerEventData.InputButton)b;
            data.pointerCurrentRaycast = hit;
            ProcessButton(data, b);
            ProcessDrag(data);
        }
        if (left.scrollDelta.LengthSquared() > 0f)
        {
            // With nothing hit, or no scroll handler above the hit, this is null and
            // ExecuteHierarchy sends nothing.
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(hit.gameObject);
            ExecuteEvents.ExecuteHierarchy(handler, left, ExecuteEvents.scrollHandler);
        }
    }

    static bool AnyButtonChanged()
    {
        for (int b = 0; b <= 2; b++)
            if (Input.GetMouseButtonDown(b) || Input.GetMouseButtonUp(b)) return true;
        return false;
    }

    void ProcessButton(PointerEventData data, int button)
    {
        bool pressed = Input.GetMouseButtonDown(button);
        bool released = Input.GetMouseButtonUp(button);
        // Skips idle right and middle buttons. A press and release seen in the same call are both
        // passed on, and ProcessPress handles the press first.
        if (button != 0 && !pressed && !released && !Input.GetMouseButton(button) && data.pointerPress == null) return;
        ProcessPress(data, pressed, released, exitOnRelease: false);
    }

    bool SendUpdateEventToSelectedObject()
    {
        var sel = eventSystem.currentSelectedGameObject;
        if (sel == null) return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(sel, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    bool SendMoveEventToSelectedObject()
    {
        var sel = eventSystem.currentSelectedGameObject;
        if (sel == null) return false;
        // Opposite arrows cancel out: left and right together give x = 0, and with no vertical key
        // that counts as no move.
        float x = 0, y = 0;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) x -= 1;
        if (Input.GetKeyDown(KeyCode.RightArrow)) x += 1;
        if (Input.GetKeyDown(KeyCode.UpArrow)) y += 1;
        if (Input.GetKeyDown(KeyCode.DownArrow)) y -= 1;
        if (x == 0 && y == 0) return false;
        var axis = GetAxisEventData(x, y, 0.6f);
        if (axis.moveDir == MoveDirection.None) return false;
        ExecuteEvents.Execute(sel, axis, ExecuteEvents.moveHandler);
        return axis.used;
    }

    bool SendSubmitEventToSelectedObject()
    {
        var sel = eventSystem.currentSelectedGameObject;
        if (sel == null) return false;
        // Shared by both events: if submit and cancel keys go down together, both are sent, and
        // either handler can mark it used.
        var data = GetBaseEventData();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) ExecuteEvents.Execute(sel, data, ExecuteEvents.submitHandler);
        if (Input.GetKeyDown(KeyCode.Escape)) ExecuteEvents.Execute(sel, data, ExecuteEvents.cancelHandler);
        return data.used;
    }
}
