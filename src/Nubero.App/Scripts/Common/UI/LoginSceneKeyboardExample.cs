/*
 * At start, finds or creates the keyboard manager, refills its list of objects to shift, and gives
 * each assigned input field a listener bound to that manager. ReconfigureKeyboardAdaptive can be
 * called again after the references change, since it empties the list and reuses listeners already
 * present. References left unset are skipped.
 */
using Nubero.Engine.UI;

/// <summary>An example that sets up the keyboard adaptation of a login form.</summary>
public class LoginSceneKeyboardExample : MonoBehaviour
{
    const string Tag = "[LoginSceneKeyboardExample] ";

    public InputField? usernameInputField;
    public InputField? passwordInputField;
    public InputField? verificationCodeInputField;
    public RectTransform? loginPanel;
    public RectTransform? bottomButtonArea;
    public RectTransform? logoArea;
    public KeyboardAdaptiveManager? keyboardManager;

    protected override void Start() => ReconfigureKeyboardAdaptive();

    public void ReconfigureKeyboardAdaptive()
    {
        // An assigned manager wins, then one already in the scene; a new one is created only when
        // both are missing.
        if (keyboardManager == null) keyboardManager = FindObjectOfType<KeyboardAdaptiveManager>();
        if (keyboardManager == null)
        {
            keyboardManager = new GameObject("KeyboardAdaptiveManager").AddComponent<KeyboardAdaptiveManager>();
            Debug.Log(Tag + "✅ 自动创建键盘管理器");
        }
        // Drops everything listed before, including objects added by other code, so a second run
        // leaves no stale panels.
        keyboardManager.uiObjectsToShift.Clear();
        if (loginPanel != null) { keyboardManager.AddUIObject(loginPanel); Debug.Log(Tag + "➕ 添加登录面板到上移列表"); }
        if (bottomButtonArea != null) { keyboardManager.AddUIObject(bottomButtonArea); Debug.Log(Tag + "➕ 添加底部按钮区域到上移列表"); }
        if (logoArea != null) { keyboardManager.AddUIObject(logoArea); Debug.Log(Tag + "➕ 添加Logo区域到上移列表"); }
        Attach(usernameInputField, "用户名输入框");
        Attach(passwordInputField, "密码输入框");
        Attach(verificationCodeInputField, "验证码输入框");
        Debug.Log(Tag + "✅ 键盘自适应系统配置完成");
    }

    void Attach(InputField? field, string label)
    {
        if (field == null) return;
        var listener = field.GetComponent<KeyboardInputFieldListener>() ?? field.gameObject.AddComponent<KeyboardInputFieldListener>();
        // Overrides whatever manager the listener found for itself in Awake, so the fields and the
        // shift list share one.
        listener.SetKeyboardManager(keyboardManager);
        Debug.Log(Tag + "✅ 为" + label + "设置键盘监听器");
    }

    public void ResetUIPositions()
    {
        if (keyboardManager != null) keyboardManager.ResetAllUIPositions();
    }

    public void ManualKeyboardCheck()
    {
        if (keyboardManager != null) keyboardManager.CheckKeyboardAndAdjustUI();
    }
}
