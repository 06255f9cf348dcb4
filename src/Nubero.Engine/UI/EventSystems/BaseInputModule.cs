/*
 * Gives concrete input modules their shared parts: a scratch raycast list, reused event-data
 * objects, a dead-zone direction test, and the hover bookkeeping that turns a change of target
 * into exit and enter events. Enabling or disabling a module makes its EventSystem collect its
 * modules again; that system's tick then calls UpdateModule on the enabled modules and Process on
 * the one it chose. Hover state lives in the PointerEventData passed in (pointerEnter and
 * hovered), so separate pointers do not disturb each other.
 */
namespace Nubero.Engine.UI;

/// <summary>
/// Turns raw input into UI events. Put modules on the event system's object; the first that wants to be
/// active is processed each frame, and modules can be swapped at run time by enabling and disabling them.
/// </summary>
[RequireComponent(typeof(EventSystem))]
public abstract class BaseInputModule : MonoBehaviour
{
    protected readonly List<RaycastResult> m_RaycastResultCache = new();
    EventSystem? systemCache;
    AxisEventData? axisData;
    BaseEventData? baseData;

    /// <summary>
    /// Cached after the first lookup; if the cached component is null or fails its own bool test,
    /// GetComponent runs again and refills the cache.
    /// </summary>
    protected EventSystem eventSystem => systemCache != null && systemCache ? systemCache : systemCache = GetComponent<EventSystem>()!;

    public abstract void Process();

    public virtual bool IsModuleSupported() => true;
    public virtual bool ShouldActivateModule() => isActiveAndEnabled;
    public virtual void ActivateModule() { }
    public virtual void DeactivateModule() { }
    public virtual void UpdateModule() { }
    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    protected override void OnEnable() => eventSystem.UpdateModules();
    protected override void OnDisable() => eventSystem?.UpdateModules();

    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        // Takes the first hit in list order, so the candidates must already be sorted front first.
        foreach (var r in candidates) if (r.gameObject != null) return r;
        return default;
    }

    protected virtual BaseEventData GetBaseEventData()
    {
        // One instance serves all calls, so a handler must not keep it for later; Reset clears the
        // used mark left by the previous event.
        baseData ??= new BaseEventData(eventSystem);
        baseData.Reset();
        return baseData;
    }

    protected virtual AxisEventData GetAxisEventData(float x, float y, float moveDeadZone)
    {
        axisData ??= new AxisEventData(eventSystem);
        axisData.Reset();
        axisData.moveVector = new Vector2(x, y);
        axisData.moveDir = DetermineMoveDirection(x, y, moveDeadZone);
        return axisData;
    }

    protected static MoveDirection DetermineMoveDirection(float x, float y, float deadZone)
    {
        // Compares squared lengths to avoid a root: (0.3, 0.4) has 0.25, which is under 0.36 for a
        // dead zone of 0.6, so the result is None.
        if (new Vector2(x, y).LengthSquared() < deadZone * deadZone) return MoveDirection.None;
        // The larger axis wins and a tie goes to the vertical one: (0.5, 0.5) gives Up.
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>The deepest common ancestor of two objects (null when in different trees).</summary>
    protected static GameObject? FindCommonRoot(GameObject? g1, GameObject? g2)
    {
        if (g1 == null || g2 == null) return null;
        for (var t1 = g1.transform; t1 != null; t1 = t1.parent)
            for (var t2 = g2.transform; t2 != null; t2 = t2.parent)
                if (ReferenceEquals(t1, t2)) return t1.gameObject;
        return null;
    }

    /// <summary>Sends exit to what the pointer left and enter to what it is now over, up to their common parent.</summary>
    protected void HandlePointerExitAndEnter(PointerEventData currentPointerData, GameObject? newEnterTarget)
    {
        if (newEnterTarget == null || currentPointerData.pointerEnter == null)
        {
            // With no old or no new target there is no shared parent to spare, so everything
            // hovered gets exit. The copy lets a handler change the list during the loop.
            foreach (var h in currentPointerData.hovered.ToArray()) ExecuteEvents.Execute(h, currentPointerData, ExecuteEvents.pointerExitHandler);
            currentPointerData.hovered.Clear();
            if (newEnterTarget == null)
            {
                currentPointerData.pointerEnter = null;
                return;
            }
        }
        if (currentPointerData.pointerEnter == newEnterTarget) return;
        // Objects from the common root upward stay hovered and get neither event: moving from
        // Panel/A to its sibling Panel/B sends exit to A and enter to B, nothing to Panel. With no
        // common root, both walks run to the top of their trees.
        var commonRoot = FindCommonRoot(currentPointerData.pointerEnter, newEnterTarget);
        if (currentPointerData.pointerEnter != null)
        {
            for (var t = currentPointerData.pointerEnter.transform; t != null; t = t.parent)
            {
                if (commonRoot != null && ReferenceEquals(commonRoot.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, currentPointerData, ExecuteEvents.pointerExitHandler);
                currentPointerData.hovered.Remove(t.gameObject);
            }
        }
        // Set between the two walks, so exit handlers still read the old target here and enter
        // handlers read the new one.
        currentPointerData.pointerEnter = newEnterTarget;
        for (var t = newEnterTarget.transform; t != null; t = t.parent)
        {
            if (commonRoot != null && ReferenceEquals(commonRoot.transform, t)) break;
            ExecuteEvents.Execute(t.gameObject, currentPointerData, ExecuteEvents.pointerEnterHandler);
            currentPointerData.hovered.Add(t.gameObject);
        }
    }
}
