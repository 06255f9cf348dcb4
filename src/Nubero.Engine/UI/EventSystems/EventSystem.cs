/*
 * Runs one input module per frame for the event system at the head of a static list, and owns the
 * selection that modules and event data change. TickCurrent picks that system; its tick refreshes
 * the module list, updates the modules, settles which one is active and lets it process input.
 * Modules can call RaycastAll to find what lies under a pointer, and SetSelectedGameObject to move
 * the selection, which sends deselect and then select. Systems join the list when enabled and
 * leave it when disabled.
 */
namespace Nubero.Engine.UI;

/// <summary>
/// Routes input to UI objects through the active input module each frame (before the updates), and keeps
/// the selected object. The first enabled event system is <see cref="current"/>.
/// </summary>
[DisallowMultipleComponent]
public class EventSystem : MonoBehaviour
{
    /// <summary>
    /// Order matters: index 0 is the current system, and newly enabled ones go to the end.
    /// </summary>
    static readonly List<EventSystem> systems = new();

    static EventSystem() => EngineRuntime.OnReset(systems.Clear);

    [SerializeField] GameObject? firstSelected;
    [SerializeField] int dragThreshold = 10;
    [SerializeField] bool navigation = true;

    GameObject? selected;
    BaseEventData? dummyData;
    readonly List<BaseInputModule> modules = new();

    public static EventSystem? current
    {
        get => systems.Count > 0 ? systems[0] : null;
        set
        {
            // Null is ignored; any other system is moved to the front, and is added if it was not
            // listed.
            if (value == null) return;
            systems.Remove(value);
            systems.Insert(0, value);
        }
    }

    public GameObject? firstSelectedGameObject { get => firstSelected; set => firstSelected = value; }
    /// <summary>
    /// A selected object that fails its bool test is reported as null, though the field still holds
    /// it.
    /// </summary>
    public GameObject? currentSelectedGameObject => selected ? selected : null;

    /// <summary>True while select/deselect handlers run; selecting again from one of them is refused.</summary>
    public bool alreadySelecting { get; private set; }

    /// <summary>Pixels a pointer must move before a press becomes a drag.</summary>
    public int pixelDragThreshold { get => dragThreshold; set => dragThreshold = Math.Max(0, value); }

    public bool sendNavigationEvents { get => navigation; set => navigation = value; }

    public bool isFocused => Application.isFocused;

    public BaseInputModule? currentInputModule { get; private set; }

    BaseEventData baseEventDataCache => dummyData ??= new BaseEventData(this);

    protected override void OnEnable()
    {
        UIRuntime.EnsureInstalled();
        if (!systems.Contains(this)) systems.Add(this);
    }

    protected override void OnDisable()
    {
        if (currentInputModule != null)
        {
            currentInputModule.DeactivateModule();
            currentInputModule = null;
        }
        // Clears the selection through the normal path, so the object still gets its deselect
        // event before this system leaves the list.
        if (selected != null) SetSelectedGameObject(null);
        systems.Remove(this);
    }

    protected override void Start()
    {
        // A selection made before Start wins over the configured first one.
        if (firstSelected != null && selected == null) SetSelectedGameObject(firstSelected);
    }

    public void SetSelectedGameObject(GameObject? selectedObject) => SetSelectedGameObject(selectedObject, baseEventDataCache);

    public void SetSelectedGameObject(GameObject? selectedObject, BaseEventData? pointer)
    {
        // Refuses a nested call from a select or deselect handler, which would otherwise change
        // the selection halfway through the outer call.
        if (alreadySelecting)
        {
            Debug.LogError($"[EventSystem] 选择过程中不能再选择 {selectedObject?.name ?? "null"}");
            return;
        }
        // Has an effect only where == treats a non-null reference as null; it then becomes a real
        // null, which the reference comparison below relies on.
        if (selectedObject == null) selectedObject = null;
        if (ReferenceEquals(selectedObject, selected)) return;
        alreadySelecting = true;
        try
        {
            var data = pointer ?? baseEventDataCache;
            // The old object is still the selected one while its deselect handlers run; the new
            // one is in place before its select handlers run.
            ExecuteEvents.Execute(selected, data, ExecuteEvents.deselectHandler);
            selected = selectedObject;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { alreadySelecting = false; }
    }

    /// <summary>Every object under the pointer, front first: canvases by order, then other raycasters.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        GraphicRaycast.RaycastAll(eventData.position, raycastResults);
        // Canvas hits fill the list up to this index and keep their order; only the hits after it
        // are sorted below.
        int first = raycastResults.Count;
        foreach (var r in BaseRaycaster.enabledRaycasters.ToArray())
        {
            // GraphicRaycasters are skipped because the canvases were asked above; asking them
            // again would list their hits twice.
            if (r is GraphicRaycaster || !r || !r.isActiveAndEnabled) continue;
            HitTestState.tracked = false; // what other raycasters hit is not tracked by the frame
            r.Raycast(eventData, raycastResults);
        }
        if (raycastResults.Count - first > 1)
            raycastResults.Sort(first, raycastResults.Count - first, Comparer<RaycastResult>.Create(static (a, b) =>
            {
                // Priority, sorting order and depth compare b to a, so higher comes first;
                // distance compares a to b, so nearer comes first. Sorting order 5 precedes 2
                // whatever the distances, and with all else equal 1.5 precedes 3.
                int c = (b.module?.sortOrderPriority ?? 0).CompareTo(a.module?.sortOrderPriority ?? 0);
                if (c != 0) return c;
                c = b.sortingOrder.CompareTo(a.sortingOrder);
                if (c != 0) return c;
                c = b.depth.CompareTo(a.depth);
                return c != 0 ? c : a.distance.CompareTo(b.distance);
            }));
    }

    /// <summary>Whether a pointer is over a UI object (the mouse, or the given pointer id).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerInputModule.kMouseLeftId);

    public bool IsPointerOverGameObject(int pointerId) => currentInputModule != null && currentInputModule.IsPointerOverGameObject(pointerId);

    public void UpdateModules()
    {
        gameObject.GetComponents(modules);
        modules.RemoveAll(m => !m.isActiveAndEnabled);
    }

    internal static void TickCurrent()
    {
        var es = current;
        if (es != null && es && es.isActiveAndEnabled) es.Tick();
    }

    void Tick()
    {
        UpdateModules();
        foreach (var m in modules) m.UpdateModule();
        BaseInputModule? chosen = null;
        // The active module stays as long as it still qualifies, so another one earlier in the
        // list does not take over from it.
        if (currentInputModule != null && modules.Contains(currentInputModule) && currentInputModule.IsModuleSupported() && currentInputModule.ShouldActivateModule())
            chosen = currentInputModule;
        else
            foreach (var m in modules)
                if (m.IsModuleSupported() && m.ShouldActivateModule()) { chosen = m; break; }
        // When none asks to be active, the first supported module is used, so input is still
        // processed.
        if (chosen == null)
            foreach (var m in modules)
                if (m.IsModuleSupported()) { chosen = m; break; }
        if (!ReferenceEquals(chosen, currentInputModule)) ChangeEventModule(chosen);
        // An exception from Process is logged and ends here, so it does not reach the caller of
        // the tick.
        try { currentInputModule?.Process(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void ChangeEventModule(BaseInputModule? module)
    {
        if (ReferenceEquals(currentInputModule, module)) return;
        // The old module is deactivated before the new one is activated, and currentInputModule
        // still names the old one during both calls. A null module leaves none active.
        if (currentInputModule != null && currentInputModule) currentInputModule.DeactivateModule();
        module?.ActivateModule();
        currentInputModule = module;
    }

    public override string ToString() => $"EventSystem selected {selected?.name ?? "none"} module {currentInputModule?.GetType().Name ?? "none"}";
}
