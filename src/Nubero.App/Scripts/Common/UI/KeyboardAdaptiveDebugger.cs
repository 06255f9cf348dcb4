/*
 * Exercises a KeyboardAdaptiveManager by hand, without a real input field. The hotkeys in Update
 * and the buttons in OnGUI lead to the same methods, which call the manager's own focus, unfocus
 * and reset entry points or log its settings and element positions. CompleteFlow chains them into
 * a timed run. Without a manager nothing is drawn and the calls return at once.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// A developer aid: hotkeys and an on-screen panel that drive a keyboard adaptation manager; they act wherever a
/// developer places it with a manager.
/// </summary>
public class KeyboardAdaptiveDebugger : MonoBehaviour
{
    const string Tag = "[KeyboardAdaptiveDebugger] ";

    public KeyboardAdaptiveManager? keyboardManager;
    public KeyCode simulateFocusKey = KeyCode.F1;
    public KeyCode simulateUnfocusKey = KeyCode.F2;
    public KeyCode resetPositionKey = KeyCode.F3;
    public KeyCode showStatusKey = KeyCode.F4;

    protected override void Update()
    {
        if (keyboardManager == null) return;
        if (Input.GetKeyDown(simulateFocusKey)) SimulateFocus();
        if (Input.GetKeyDown(simulateUnfocusKey)) SimulateUnfocus();
        if (Input.GetKeyDown(resetPositionKey)) ResetPositions();
        if (Input.GetKeyDown(showStatusKey)) ShowCurrentStatus();
    }

    /// <summary>
    /// Adds one to the manager's count of active fields at each call, so two simulated focuses need
    /// two unfocuses, or a reset, before the manager treats the fields as left.
    /// </summary>
    public void SimulateFocus()
    {
        if (keyboardManager == null) return;
        Debug.Log(Tag + "🧪 模拟输入框获得焦点");
        keyboardManager.OnInputFieldFocused();
    }

    public void SimulateUnfocus()
    {
        if (keyboardManager == null) return;
        Debug.Log(Tag + "🧪 模拟输入框失去焦点");
        keyboardManager.OnInputFieldUnfocused();
    }

    public void ResetPositions()
    {
        if (keyboardManager == null) return;
        Debug.Log(Tag + "🧪 重置UI位置");
        keyboardManager.ResetAllUIPositions();
    }

    public void ShowCurrentStatus()
    {
        if (keyboardManager == null) return;
        Debug.Log(Tag + "📊 当前键盘自适应状态:");
        Debug.Log(string.Format("  - UI对象数量: {0}", keyboardManager.uiObjectsToShift.Count));
        Debug.Log(string.Format("  - 额外偏移: {0}", keyboardManager.extraOffset));
        Debug.Log(string.Format("  - 动画时长: {0}", keyboardManager.animationDuration));
        Debug.Log(string.Format("  - 调试日志: {0}", keyboardManager.enableDebugLog));
        foreach (var rt in keyboardManager.uiObjectsToShift)
            if (rt != null) Debug.Log(string.Format("  - {0}: 位置 {1}", rt.name, rt.anchoredPosition));
    }

    public void TestCompleteFlow() => StartCoroutine(CompleteFlow());

    IEnumerator CompleteFlow()
    {
        Debug.Log(Tag + "🧪 开始完整流程测试");
        Debug.Log(Tag + "步骤1: 重置UI位置");
        // Resetting first brings the field count to zero, so the single focus and unfocus below
        // balance.
        ResetPositions();
        yield return new WaitForSeconds(1f);
        Debug.Log(Tag + "步骤2: 模拟获得焦点");
        SimulateFocus();
        yield return new WaitForSeconds(2f);
        Debug.Log(Tag + "步骤3: 显示当前状态");
        ShowCurrentStatus();
        yield return new WaitForSeconds(1f);
        Debug.Log(Tag + "步骤4: 模拟失去焦点");
        SimulateUnfocus();
        // The manager acts on an unfocus 0.2 seconds later and by default animates for 0.3
        // seconds; the longer wait lets the final status show settled positions.
        yield return new WaitForSeconds(2f);
        Debug.Log(Tag + "步骤5: 显示最终状态");
        ShowCurrentStatus();
        Debug.Log(Tag + "✅ 完整流程测试完成");
    }

    void OnGUI()
    {
        if (keyboardManager == null) return;
        GUILayout.BeginArea(new Rect(10, 10, 300, 200), "键盘自适应调试器", GUI.skin.box);
        // The captions spell out the default keys, so changing a KeyCode field means editing them
        // as well.
        if (GUILayout.Button("模拟获得焦点 (F1)")) SimulateFocus();
        if (GUILayout.Button("模拟失去焦点 (F2)")) SimulateUnfocus();
        if (GUILayout.Button("重置UI位置 (F3)")) ResetPositions();
        if (GUILayout.Button("显示当前状态 (F4)")) ShowCurrentStatus();
        if (GUILayout.Button("测试完整流程")) TestCompleteFlow();
        GUILayout.EndArea();
    }
}
