/*
 * Hooks up to three buttons at start to public handlers, each of which logs a line and then calls
 * one method of the assigned manager, so the focus, unfocus and reset paths can be run by hand.
 * Buttons left unset are skipped, and a handler without a manager returns before it logs, so a
 * silent press means the manager reference is empty.
 */
using Nubero.Engine.UI;

/// <summary>A developer aid: three buttons that drive a keyboard adaptation manager.</summary>
public class KeyboardAdaptiveTest : MonoBehaviour
{
    public KeyboardAdaptiveManager? keyboardManager;
    public Button? testFocusButton;
    public Button? testUnfocusButton;
    public Button? testResetButton;

    protected override void Start()
    {
        if (testFocusButton != null) testFocusButton.onClick.AddListener(TestFocus);
        if (testUnfocusButton != null) testUnfocusButton.onClick.AddListener(TestUnfocus);
        if (testResetButton != null) testResetButton.onClick.AddListener(TestReset);
    }

    public void TestFocus()
    {
        if (keyboardManager == null) return;
        Debug.Log("[KeyboardAdaptiveTest] 🧪 测试输入框获得焦点");
        keyboardManager.OnInputFieldFocused();
    }

    public void TestUnfocus()
    {
        if (keyboardManager == null) return;
        Debug.Log("[KeyboardAdaptiveTest] 🧪 测试输入框失去焦点");
        keyboardManager.OnInputFieldUnfocused();
    }

    public void TestReset()
    {
        if (keyboardManager == null) return;
        Debug.Log("[KeyboardAdaptiveTest] 🧪 测试重置UI位置");
        keyboardManager.ResetAllUIPositions();
    }

    /// <summary>
    /// Start attaches no button to this handler, so it runs only when something else calls it.
    /// </summary>
    public void TestManualCheck()
    {
        if (keyboardManager == null) return;
        Debug.Log("[KeyboardAdaptiveTest] 🧪 手动检查键盘状态");
        keyboardManager.CheckKeyboardAndAdjustUI();
    }
}
