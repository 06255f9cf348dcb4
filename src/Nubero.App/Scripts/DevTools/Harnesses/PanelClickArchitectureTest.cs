/*
 * Exercises two routes for a tap outside the panels: the panel manager's
 * CloseAllPanelsOnOutsideClick, which takes no position, and the click manager's
 * HandleOutsideClick, which takes a point. Panels are opened by name through the panel manager,
 * and the click manager's debug text is logged for comparison by eye. Each reference is looked up
 * on start if unset, and calls that need a missing manager are skipped.
 */
using Nubero.Engine.UI;

/// <summary>Checks of the unified outside-click handling of the home panels against the older one.</summary>
public class PanelClickArchitectureTest : MonoBehaviour
{
    public UIPanelManager? panelManager;
    public UnifiedPanelClickManager? clickManager;
    static readonly Vector2[] Probes = { new(100f, 100f), new(500f, 300f), new(900f, 600f) };

    protected override void Start()
    {
        if (panelManager == null) panelManager = FindObjectOfType<UIPanelManager>(true);
        if (clickManager == null) clickManager = FindObjectOfType<UnifiedPanelClickManager>(true);
    }

    void LogState(string prefix)
    {
        if (clickManager != null) Debug.Log(prefix + clickManager.GetDebugInfo());
    }

    public void TestShowDailyPlan()
    {
        Debug.Log("=== 测试新架构：显示任务面板 ===");
        if (panelManager == null) return;
        panelManager.ShowPanel("DailyPlan");
        LogState("点击管理器状态: ");
    }

    public void TestShowBothPanels()
    {
        Debug.Log("=== 测试新架构：同时显示侧边栏和任务面板 ===");
        if (panelManager == null) return;
        panelManager.ShowPanel("SideMenu");
        panelManager.ShowPanel("DailyPlan");
        LogState("点击管理器状态: ");
    }

    public void TestOutsideClick()
    {
        Debug.Log("=== 测试新架构：模拟空白点击 ===");
        if (clickManager == null) return;
        // The same point as the first entry of Probes, so TestClickInterception tells whether a
        // click there is intercepted.
        var point = new Vector2(100f, 100f);
        Debug.Log("模拟点击位置: " + point);
        LogState("点击前状态: ");
        clickManager.HandleOutsideClick(point);
        LogState("点击后状态: ");
    }

    public void TestClickInterception()
    {
        Debug.Log("=== 测试新架构：检查点击拦截 ===");
        if (clickManager == null) return;
        foreach (var p in Probes) Debug.Log($"点击位置 {p}: 是否拦截 = {clickManager.ShouldInterceptClick(p)}");
    }

    public void CompareArchitectures()
    {
        Debug.Log("=== 对比测试：旧架构 vs 新架构 ===");
        if (panelManager == null) return;
        panelManager.ShowPanel("DailyPlan");
        Debug.Log("--- 使用旧架构处理空白点击 ---");
        panelManager.CloseAllPanelsOnOutsideClick();
        // Shown again because the older handling may have closed it, so both routes begin right
        // after a request to open the panel.
        panelManager.ShowPanel("DailyPlan");
        Debug.Log("--- 使用新架构处理空白点击 ---");
        // Uses the pointer's position at the moment of the call, so the result can differ from run
        // to run, unlike the fixed point in TestOutsideClick.
        clickManager?.HandleOutsideClick(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
    }

    public void ShowArchitectureAdvantages()
    {
        Debug.Log("=== 新架构优势展示 ===");
        foreach (var line in new[]
                 {
                     "🔧 优势1：统一接口 - 所有面板实现 IPanelClickHandler", "🔧 优势2：优先级管理 - 使用 PanelClickPriority 常量",
                     "🔧 优势3：独占模式 - exclusiveClickHandling 配置", "🔧 优势4：可复用性 - 新面板只需配置优先级即可",
                     "🔧 优势5：易维护 - 集中的点击逻辑管理", "🔧 优势6：兼容性 - 保留兜底逻辑确保平滑迁移",
                 })
            Debug.Log(line);
        LogState("当前注册的面板: ");
    }
}
