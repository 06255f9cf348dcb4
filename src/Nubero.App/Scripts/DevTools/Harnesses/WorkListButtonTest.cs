/*
 * Logs how the work-list button is set up and tries to open the "DailyPlan" panel. Start fills in
 * whichever of the two references is unset, then runs TestWorkListButton once. The other public
 * methods are separate entry points that nothing in this class calls: two rely on the references
 * being set, while CheckWorkListStatus looks the object up afresh.
 */
using Nubero.Engine.UI;

/// <summary>Checks the home work-list button and opens the task centre.</summary>
public class WorkListButtonTest : MonoBehaviour
{
    public Button? workListButton;
    public UIPanelManager? panelManager;

    protected override void Start()
    {
        if (workListButton == null) workListButton = GameObject.Find("workList")?.GetComponent<Button>();
        if (panelManager == null) panelManager = FindObjectOfType<UIPanelManager>(true);
        TestWorkListButton();
    }

    public void TestWorkListButton()
    {
        Debug.Log("=== WorkList 按钮测试开始 ===");
        if (workListButton == null) { Debug.LogError("❌ workList 按钮未找到！"); return; }
        Debug.Log("✓ workList 按钮找到: " + workListButton.gameObject.name);
        Debug.Log($"✓ 按钮激活状态: {workListButton.gameObject.activeInHierarchy}");
        Debug.Log($"✓ 按钮可交互: {workListButton.interactable}");
        Debug.Log($"✓ 按钮事件数量: {workListButton.onClick.listenerCount}");
        // Stops here without a panel manager, so the closing log line appears only when the panel
        // step was reached.
        if (panelManager == null) { Debug.LogError("❌ UIPanelManager 未找到！"); return; }
        Debug.Log("✓ UIPanelManager 找到: " + panelManager.gameObject.name);
        // A failure in ShowPanel becomes one error line and the closing line still follows;
        // DirectShowDailyPlan makes the same call without a catch, so there the exception reaches
        // its caller.
        try
        {
            panelManager.ShowPanel("DailyPlan");
            Debug.Log("✓ DailyPlan 面板显示成功");
        }
        catch (Exception e)
        {
            Debug.LogError("❌ DailyPlan 面板显示失败: " + e.Message);
        }
        Debug.Log("=== WorkList 按钮测试结束 ===");
    }

    public void ManualTestButtonClick()
    {
        if (workListButton == null) { Debug.LogError("❌ workListButton 为空，无法测试"); return; }
        Debug.Log("=== 手动触发 workList 按钮点击 ===");
        // Raises the click event itself, so the listeners run without a pointer press.
        workListButton.onClick.Invoke();
    }

    public void DirectShowDailyPlan()
    {
        if (panelManager == null) { Debug.LogError("❌ panelManager 为空，无法显示面板"); return; }
        Debug.Log("=== 直接显示 DailyPlan 面板 ===");
        panelManager.ShowPanel("DailyPlan");
    }

    /// <summary>Logs the work-list button's object, button and canvas group as the scene holds them.</summary>
    public void CheckWorkListStatus()
    {
        Debug.Log("=== 检查 workList 状态 ===");
        // Searches by name instead of using workListButton, so a button assigned by hand under
        // another name is not the one reported.
        var go = GameObject.Find("workList");
        if (go == null)
        {
            Debug.LogError("❌ workList 对象未找到");
            return;
        }
        Debug.Log("✓ workList 找到: " + go.name);
        Debug.Log($"✓ 激活状态: {go.activeInHierarchy}");
        var button = go.GetComponent<Button>();
        if (button != null)
        {
            Debug.Log($"✓ Button 组件存在，可交互: {button.interactable}");
            Debug.Log($"✓ 事件数量: {button.onClick.listenerCount}");
        }
        else Debug.LogError("❌ Button 组件不存在");
        var group = go.GetComponent<CanvasGroup>();
        // A canvas group is optional: its absence logs nothing, whereas a missing Button is an
        // error.
        if (group != null) Debug.Log($"✓ CanvasGroup 透明度: {group.alpha}, 阻挡点击: {group.blocksRaycasts}, 可交互: {group.interactable}");
    }
}
