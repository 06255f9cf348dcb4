/*
 * Drives the task panel and the side bar through manual checks whose outcome is read from the log,
 * since nothing here asserts a result. Showing goes through the panel manager by panel name, while
 * hiding and the background tap call the panel itself. Start fills both references, and the
 * methods that need one stop when it is still null. The coexistence check spreads its steps over
 * frames with a coroutine; the quick test opens both panels within one call. The status check
 * ignores the fields and looks the objects up by name.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>Checks of the task centre on the home scene: show, hide, its background tap, and its coexistence with the side bar.</summary>
public class DailyPlanPanelTest : MonoBehaviour
{
    public DailyPlanPanel? dailyPlanPanel;
    public UIPanelManager? panelManager;

    protected override void Start()
    {
        // A reference assigned beforehand is kept; the argument true makes the search cover
        // inactive objects, so a hidden panel is found too.
        if (dailyPlanPanel == null) dailyPlanPanel = FindObjectOfType<DailyPlanPanel>(true);
        if (panelManager == null) panelManager = FindObjectOfType<UIPanelManager>(true);
    }

    public void ShowDailyPlanPanel()
    {
        if (panelManager == null) { Debug.LogError("❌ panelManager 为空"); return; }
        Debug.Log("=== 显示 DailyPlanPanel ===");
        panelManager.ShowPanel("DailyPlan");
    }

    public void HideDailyPlanPanel()
    {
        if (dailyPlanPanel == null) { Debug.LogError("❌ dailyPlanPanel 为空"); return; }
        Debug.Log("=== 隐藏 DailyPlanPanel ===");
        dailyPlanPanel.Hide();
    }

    public void TestBKClick()
    {
        if (dailyPlanPanel == null) { Debug.LogError("❌ dailyPlanPanel 为空"); return; }
        Debug.Log("=== 测试 BK 点击 ===");
        dailyPlanPanel.OnBackgroundClicked();
    }

    public void TestCoexistenceLogic()
    {
        Debug.Log("=== 测试任务面板与侧边栏共存逻辑 ===");
        if (panelManager == null) return;
        Debug.Log("1. 打开侧边栏");
        panelManager.ShowPanel("SideMenu");
        // The null check above does not carry into the coroutine, so the checked manager is handed
        // over as an argument.
        StartCoroutine(Coexistence(panelManager));
    }

    IEnumerator Coexistence(UIPanelManager manager)
    {
        // Lets a frame pass, so the side bar has been shown one frame before the task panel.
        yield return null;
        Debug.Log("2. 打开任务面板（应该保持侧边栏打开状态）");
        manager.ShowPanel("DailyPlan");
        yield return null;
        Debug.Log("4. 模拟空白点击（应该只关闭任务面板，保持侧边栏打开）");
        // Takes no position; the line above states the expected outcome, which is left for the
        // tester to confirm on screen.
        manager.CloseAllPanelsOnOutsideClick();
        yield return null;
    }

    public void QuickTestBothPanels()
    {
        Debug.Log("=== 快速测试：同时打开两个面板 ===");
        if (panelManager == null) return;
        panelManager.ShowPanel("SideMenu");
        panelManager.ShowPanel("DailyPlan");
        var panel = FindObjectOfType<DailyPlanPanel>(true);
        Debug.Log("任务面板状态: " + (panel != null ? panel.IsOpen.ToString() : "null"));
    }

    /// <summary>Logs what the scene holds of the task centre: its object, panel, background and task card.</summary>
    public void CheckDailyPlanPanelStatus()
    {
        Debug.Log("=== 检查 DailyPlanPanel 状态 ===");
        // The string is an object name, spelled differently from the component type
        // DailyPlanPanel; changing it to match the type would change which object is looked up.
        var root = GameObject.Find("DaylyPlanPanel");
        if (root == null)
        {
            Debug.LogError("❌ DaylyPlanPanel 对象未找到");
            return;
        }
        Debug.Log("✓ DaylyPlanPanel 找到: " + root.name);
        Debug.Log($"✓ 激活状态: {root.activeInHierarchy}");
        var panel = root.GetComponent<DailyPlanPanel>();
        if (panel != null) Debug.Log($"✓ DailyPlanPanel 组件存在，是否打开: {panel.IsOpen}");

        var bk = root.transform.Find("BK");
        if (bk == null) Debug.LogError("❌ BK 子对象未找到");
        else
        {
            Debug.Log($"✓ BK 找到，激活状态: {bk.gameObject.activeInHierarchy}");
            var button = bk.GetComponent<Button>();
            if (button != null)
            {
                Debug.Log($"✓ BK Button 存在，可交互: {button.interactable}");
                Debug.Log($"✓ BK Button 事件数量: {button.onClick.listenerCount}");
            }
            else Debug.LogWarning("⚠️ BK Button 组件不存在");
            var image = bk.GetComponent<Image>();
            if (image != null) Debug.Log($"✓ BK Image 接收点击: {image.raycastTarget}");
        }

        var task = root.transform.Find("Task");
        if (task == null) Debug.LogError("❌ Task 子对象未找到");
        else
        {
            Debug.Log($"✓ Task 找到，激活状态: {task.gameObject.activeInHierarchy}");
            var image = task.GetComponent<Image>();
            if (image != null) Debug.Log($"✓ Task Image 接收点击: {image.raycastTarget}");
        }
    }
}
