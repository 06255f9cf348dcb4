/// <summary>
/// Decides which open panels close on a tap outside: open panels are asked by click priority, an exclusive panel
/// decides alone, and side menus close only when no other panel used the tap.
/// </summary>
public class UnifiedPanelClickManager : MonoBehaviour
{
    public Camera? uiCamera;
    public UIPanelManager? panelManager;

    readonly List<IPanelClickHandler> clickHandlers = new();

    internal IReadOnlyList<IPanelClickHandler> ClickHandlers => clickHandlers;

    protected override void Start()
    {
        panelManager = FindObjectOfType<UIPanelManager>();
        if (panelManager == null) Debug.LogError("[UnifiedPanelClickManager] 未找到 UIPanelManager");
    }

    public void RegisterClickHandler(IPanelClickHandler? handler)
    {
        if (handler == null || clickHandlers.Contains(handler)) return;
        clickHandlers.Add(handler);
    }

    public void UnregisterClickHandler(IPanelClickHandler? handler)
    {
        if (handler != null) clickHandlers.Remove(handler);
    }

    Camera? ResolveCamera() => uiCamera != null ? uiCamera : Camera.main;

    /// <summary>Open panels by click priority, high first; equal priorities keep registration order.</summary>
    List<UIPanel> OpenPanels() =>
        clickHandlers.OfType<UIPanel>().Where(p => p != null && p.IsOpen)
            .Select((p, i) => (p, i)).OrderByDescending(x => x.p.ClickPriority).ThenBy(x => x.i).Select(x => x.p).ToList();

    public void HandleOutsideClick(Vector2 screenPoint)
    {
        var camera = ResolveCamera();
        var open = OpenPanels();
        if (open.Count == 0) return;

        var exclusive = open.FirstOrDefault(p => p.ExclusiveClickHandling);
        if (exclusive != null)
        {
            if (!exclusive.IsClickInsideInteractiveArea(screenPoint, camera)) exclusive.HandleOutsideClick();
            return;
        }

        bool handled = false;
        foreach (var p in open)
        {
            if (p.ClickPriority == PanelClickPriority.SideMenu) continue;
            if (p.IsClickInsideInteractiveArea(screenPoint, camera)) continue;
            handled |= p.HandleOutsideClick();
        }
        if (handled) return;

        var sideMenu = open.FirstOrDefault(p => p.ClickPriority == PanelClickPriority.SideMenu);
        if (sideMenu != null && !sideMenu.IsClickInsideInteractiveArea(screenPoint, camera)) sideMenu.HandleOutsideClick();
    }

    /// <summary>Whether a tap at the point counts as outside every open closable panel.</summary>
    public bool ShouldInterceptClick(Vector2 screenPoint)
    {
        var camera = ResolveCamera();
        var candidates = clickHandlers.OfType<UIPanel>().Where(p => p != null && p.IsOpen && p.closeOnOutsideClick).ToList();
        if (candidates.Count == 0) return false;
        var exclusive = candidates.FirstOrDefault(p => p.ExclusiveClickHandling);
        if (exclusive != null) return !exclusive.IsClickInsideInteractiveArea(screenPoint, camera);
        return !candidates.Any(p => p.IsClickInsideInteractiveArea(screenPoint, camera));
    }

    public string GetDebugInfo() =>
        "打开的面板: [" + string.Join(", ", OpenPanels().Select(p =>
            string.Format("{0}(优先级:{1}, 独占:{2})", p.GetType().Name, p.ClickPriority, p.ExclusiveClickHandling ? "True" : "False"))) + "]";
}
