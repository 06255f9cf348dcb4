/*
 * Selecting the field sets _hasFocus and tells the manager, and while that flag holds Update polls
 * KeyboardHeightDetector each frame. The edit ends through the field's own end-of-edit event or
 * when the polled height drops from visible to zero. Both ways clear the flag, deactivate the
 * field and meet in EndKeyboard, which clears the selection, restores the layout and tells the
 * game manager.
 */
using Nubero.Engine.UI;

/// <summary>
/// Turns an input field's focus into reports to the keyboard adaptation manager and ends the edit when the
/// keyboard goes away while the field still thinks it is edited. The simpler, older listener.
/// </summary>
public class KeyboardInputFieldListener : MonoBehaviour, ISelectHandler, IDeselectHandler, IPointerDownHandler
{
    const string Prefix = "[KeyboardInputFieldListener] ";

    public KeyboardAdaptiveManager? keyboardManager;
    public bool enableDebugLog;
    public bool autoSwitchToNumericKeyboard;

    InputField? _inputField;
    bool _isInitialized;
    bool _hasFocus;
    /// <summary>
    /// The result of the previous poll, which lets Update see the change from shown to hidden.
    /// </summary>
    bool _wasKeyboardVisible;

    internal bool HasFocus => _hasFocus;

    void Log(string line)
    {
        if (enableDebugLog) Debug.Log(Prefix + line);
    }

    protected override void Awake() => InitializeComponents();

    void InitializeComponents()
    {
        _inputField = GetComponent<InputField>();
        if (_inputField == null)
        {
            Debug.LogError($"{Prefix}❌ {name} 上没有找到InputField组件");
            return;
        }
        if (keyboardManager == null)
        {
            keyboardManager = FindObjectOfType<KeyboardAdaptiveManager>();
            if (keyboardManager != null) Log("✅ 自动找到KeyboardAdaptiveManager");
        }
        // Set even when no manager was found, so that false means only a missing InputField, which
        // has already been logged as an error.
        _isInitialized = true;
        // Removing first keeps a single registration if the set-up runs again.
        _inputField.onEndEdit.RemoveListener(HandleEndEdit);
        _inputField.onEndEdit.AddListener(HandleEndEdit);
        ApplyNumericKeyboardIfNeeded();
        Log("✅ 已设置输入框 " + name);
    }

    protected override void Start() => ValidateConfiguration();

    /// <summary>The first frame's check: an initialised listener without a manager warns once.</summary>
    void ValidateConfiguration()
    {
        if (!_isInitialized) return;
        // Checked in Start rather than Awake, which leaves time for another script to call
        // SetKeyboardManager before the warning.
        if (keyboardManager == null)
        {
            Debug.LogWarning(Prefix + "⚠️ " + name + " 未找到KeyboardAdaptiveManager，键盘自适应功能将不可用");
            return;
        }
        Log("✅ 配置验证通过");
    }

    void ApplyNumericKeyboardIfNeeded()
    {
        // Runs at set-up and again on each select, so a flag turned on later takes effect at the
        // next focus.
        if (!autoSwitchToNumericKeyboard || _inputField == null) return;
        _inputField.contentType = InputField.ContentType.IntegerNumber;
        _inputField.keyboardType = TouchScreenKeyboardType.NumberPad;
    }

    public void SetKeyboardManager(KeyboardAdaptiveManager? manager)
    {
        keyboardManager = manager;
        Log("✅ 设置键盘管理器: " + (manager != null ? manager.name : "null"));
    }

    public void OnSelect(BaseEventData? eventData)
    {
        _hasFocus = true;
        Log("🎯 输入框 " + name + " 获得焦点");
        if (keyboardManager != null) keyboardManager.OnInputFieldFocused();
        else Debug.LogWarning(Prefix + "⚠️ " + name + " 的keyboardManager为空！");
        ApplyNumericKeyboardIfNeeded();
    }

    public void OnDeselect(BaseEventData? eventData)
    {
        // Only stops the polling in Update; restoring the layout is left to HandleEndEdit.
        _hasFocus = false;
        Log("🎯 输入框 " + name + " 失去焦点");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var es = EventSystem.current;
        // Reports a press only when this field is already the selected object; a press that newly
        // selects it is reported by OnSelect.
        if (keyboardManager != null && es != null && es.currentSelectedGameObject == gameObject) keyboardManager.OnInputFieldFocused();
    }

    public void ManualFocus() => OnSelect(null);

    public void ManualUnfocus() => OnDeselect(null);

    void HandleEndEdit(string text)
    {
        _hasFocus = false;
        _inputField?.DeactivateInputField();
        EndKeyboard();
    }

    protected override void Update()
    {
        if (!_hasFocus) return;
        int height = KeyboardHeightDetector.GetKeyboardHeight();
        // Zero alone is not enough, since the keyboard takes time to open. Polled heights of 0, 0,
        // 800, 0 end the edit at the fourth poll, not at the first.
        if (height < 1 && _wasKeyboardVisible)
        {
            Log("检测到键盘收起，强制重置 " + name);
            _hasFocus = false;
            _inputField?.DeactivateInputField();
            EndKeyboard();
        }
        // Must follow the test above, which needs the value from the poll before.
        _wasKeyboardVisible = height > 0;
    }

    void EndKeyboard()
    {
        ClearSelectionIfIdle();
        keyboardManager?.ForceRestoreImmediately();
        if (GameManager.Exists) GameManager.Instance?.OnKeyPopExit();
    }

    void ClearSelectionIfIdle()
    {
        var es = EventSystem.current;
        if (es == null || es.alreadySelecting) return;
        var selected = es.currentSelectedGameObject;
        // A different selected object is left alone, so moving straight to another field does not
        // lose that field's selection.
        if (selected == null || selected == gameObject) es.SetSelectedGameObject(null);
    }
}
