/*
 * OnSelect opens a focus session and reports it; after that the edit can end through the field's
 * end-of-edit event, through Update once the keyboard has stayed hidden, or through
 * ForceDismissKeyboard. HandleEndEdit may refuse to end it, testing keep-focus, the one-time
 * suppression and the pointer position in that order. Refocusing is put off to the next frame by
 * coroutines. _hasFocus gates Update, and the three keyboard fields beside it record what the
 * keyboard has done during the session.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The chat input's keyboard listener: reports focus to the adaptation manager, keeps the field focused across
/// sends when asked, skips one end of edit on request, ignores taps on chosen objects, and ends the edit only when
/// the keyboard has stayed gone for 0.35 s (a layout switch hides it for a moment).
/// </summary>
public class KeyboardRtxInputFieldListener : MonoBehaviour, ISelectHandler, IDeselectHandler
{
    const string Prefix = "[KeyboardListener] ";
    internal const float HiddenDismissDelay = 0.35f;

    public KeyboardAdaptiveManager? keyboardManager;
    public bool autoSwitchToNumericKeyboard;
    public bool enableDebugLog;

    InputField? _inputField;
    bool _hasFocus;
    bool _wasKeyboardVisible;
    /// <summary>
    /// Until this is true a height of zero means the keyboard has not come up yet, so Update must
    /// not take it as closed.
    /// </summary>
    bool _keyboardHasBeenShown;
    /// <summary>
    /// The unscaled time of the first poll that found the keyboard hidden; negative while no
    /// countdown runs.
    /// </summary>
    float _keyboardHiddenAt = -1f;
    bool _suppressNextEndEditDismiss;
    bool _keepFocus;
    readonly List<GameObject> _dismissExcludeTargets = new();
    /// <summary>
    /// A shared buffer that each raycast test clears before filling, so its content is valid only
    /// within one test.
    /// </summary>
    readonly List<RaycastResult> _raycastResults = new();

    public bool KeepFocus => _keepFocus;
    internal bool HasFocus => _hasFocus;

    void Log(string line)
    {
        if (enableDebugLog) Debug.Log(Prefix + line);
    }

    protected override void Awake()
    {
        _inputField = GetComponent<InputField>()
            ?? throw new InvalidOperationException($"[KeyboardListener] {name} 需要 InputField 组件");
        if (keyboardManager == null) keyboardManager = FindObjectOfType<KeyboardAdaptiveManager>();
        _inputField.onEndEdit.AddListener(HandleEndEdit);
        if (autoSwitchToNumericKeyboard)
        {
            _inputField.contentType = InputField.ContentType.IntegerNumber;
            _inputField.keyboardType = TouchScreenKeyboardType.NumberPad;
        }
    }

    // ---- Focus ----

    public void OnSelect(BaseEventData? eventData)
    {
        var selected = EventSystem.current != null ? EventSystem.current.currentSelectedGameObject : null;
        Debug.Log($"[KBD] OnSelect {name} hasFocus={_hasFocus} selected={(selected != null ? selected.name : "")}");
        // RestoreInputFocus sets the flag before it selects the field, so that select stops here
        // and neither resets the keyboard state nor reports a second time.
        if (_hasFocus) return;
        _keyboardHasBeenShown = false;
        _hasFocus = true;
        _wasKeyboardVisible = false;
        _keyboardHiddenAt = -1f;
        Log("🎯 " + name + " 获得焦点");
        keyboardManager?.OnInputFieldFocused();
    }

    public void OnDeselect(BaseEventData? eventData)
    {
        // Kept for keep-focus only while that still holds next frame: a press that drops it (a sheet's
        // collapse button) deselects first and must not bring the keyboard back.
        if (IsPointerOverInputOrExcludeTarget())
        {
            StartCoroutine(RestoreInputFocusNextFrame());
            return;
        }
        if (_keepFocus)
        {
            StartCoroutine(RestoreFocusNextFrame());
            return;
        }
        _hasFocus = false;
        Log("🏳️ " + name + " 失去焦点");
    }

    public void ManualFocus() => OnSelect(null);

    /// <summary>
    /// Takes the same path as a real end of edit, so keep-focus, a pending suppression or a pointer
    /// over the field can still hold the keyboard open.
    /// </summary>
    public void ManualUnfocus() => HandleEndEdit(_inputField!.text);

    public void SuppressNextEndEditDismiss() => _suppressNextEndEditDismiss = true;

    public void SetKeepFocus(bool keep)
    {
        _keepFocus = keep;
        // Turning keep-focus off leaves _hasFocus as it is, so Update goes on watching the
        // keyboard.
        if (keep) _hasFocus = true;
    }

    public void ClearDismissExcludeTargets() => _dismissExcludeTargets.Clear();

    public void AddDismissExcludeTarget(GameObject? target)
    {
        if (target == null || _dismissExcludeTargets.Contains(target)) return;
        _dismissExcludeTargets.Add(target);
    }

    public void RemoveDismissExcludeTarget(GameObject? target)
    {
        if (target == null) return;
        _dismissExcludeTargets.Remove(target);
    }

    void HandleEndEdit(string text)
    {
        // Returns only when both are missing; with a manager present, an end of edit without focus
        // still restores the layout.
        if (!_hasFocus && keyboardManager == null) return;
        // Tested before the suppression, so an end of edit held back by keep-focus does not use up
        // a pending SuppressNextEndEditDismiss.
        if (_keepFocus)
        {
            StartCoroutine(RestoreFocusNextFrame());
            return;
        }
        if (_suppressNextEndEditDismiss)
        {
            _suppressNextEndEditDismiss = false;
            Log("跳过 EndEdit 收键盘：发送按钮已按下");
            return;
        }
        if (IsPointerOverInputOrExcludeTarget())
        {
            Log("跳过 EndEdit 收键盘：点击仍在输入框或排除区域");
            StartCoroutine(RestoreInputFocusNextFrame());
            return;
        }
        _hasFocus = false;
        DismissKeyboardNow();
    }

    void DismissKeyboardNow()
    {
        ClearSelectionIfIdleOrNextFrame();
        keyboardManager?.ForceRestoreImmediately();
        if (GameManager.Exists) GameManager.Instance?.OnKeyPopExit();
    }

    public void ForceDismissKeyboard()
    {
        // The state is cleared before the field is deactivated, so an end-of-edit event raised by
        // that cannot take the keep-focus branch and ask for focus again.
        _hasFocus = false;
        _wasKeyboardVisible = false;
        _suppressNextEndEditDismiss = false;
        _keepFocus = false;
        _keyboardHasBeenShown = false;
        _keyboardHiddenAt = -1f;
        EndFieldEdit();
        DismissKeyboardNow();
    }

    void EndFieldEdit()
    {
        if (_inputField == null) return;
        _inputField.DeactivateInputField();
        _inputField.ReleaseSelection();
    }

    IEnumerator RestoreFocusNextFrame()
    {
        yield return null;
        if (_keepFocus && _inputField != null) RestoreInputFocus();
    }

    IEnumerator RestoreInputFocusNextFrame()
    {
        // Unlike RestoreFocusNextFrame this does not look at _keepFocus, because the press landed
        // on the field or an excluded object and focus returns either way.
        yield return null;
        RestoreInputFocus();
    }

    void RestoreInputFocus()
    {
        if (_inputField == null) return;
        // Set before activating and selecting, so that OnSelect treats the session as still
        // running.
        _hasFocus = true;
        if (!_inputField.isFocused) _inputField.ActivateInputField();
        var es = EventSystem.current;
        if (es != null && !es.alreadySelecting && es.currentSelectedGameObject != _inputField.gameObject)
            es.SetSelectedGameObject(_inputField.gameObject);
    }

    void ClearSelectionIfIdleOrNextFrame()
    {
        var es = EventSystem.current;
        if (es == null) return;
        // The selection cannot be replaced while the event system is changing it, so the clearing
        // waits a frame and then checks again what is selected.
        if (es.alreadySelecting) StartCoroutine(ClearSelectionNextFrame());
        else ClearSelectionIfIdle();
    }

    IEnumerator ClearSelectionNextFrame()
    {
        yield return null;
        ClearSelectionIfIdle();
    }

    void ClearSelectionIfIdle()
    {
        var es = EventSystem.current;
        if (es == null || es.alreadySelecting) return;
        var selected = es.currentSelectedGameObject;
        if (selected == null || selected == gameObject) es.SetSelectedGameObject(null);
    }

    // ---- Pointer tests ----

    bool IsPointerOverInputOrExcludeTarget()
    {
        // Must finish before the raycast below, as both use _raycastResults.
        if (IsPointerOverDismissExcludeTarget()) return true;
        var es = EventSystem.current;
        if (_inputField == null || es == null) return false;
        var pointer = GetCurrentPointerPosition();
        _raycastResults.Clear();
        es.RaycastAll(new PointerEventData(es) { position = pointer }, _raycastResults);
        // IsChildOf is also true for the field itself, so hits on the field or on its text count
        // alike.
        foreach (var hit in _raycastResults)
            if (hit.gameObject != null && hit.gameObject.transform.IsChildOf(_inputField.transform)) return true;
        if (_inputField.transform is RectTransform rt)
        {
            var canvas = _inputField.GetComponentInParent<Canvas>();
            // An overlay canvas is measured in screen pixels and takes no camera; the other modes
            // need the canvas's own.
            Camera? cam = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
            // The fallback when no hit belongs to the field: it looks at the rectangle alone,
            // whatever is drawn on top.
            return RectTransformUtility.RectangleContainsScreenPoint(rt, pointer, cam);
        }
        return false;
    }

    bool IsPointerOverDismissExcludeTarget()
    {
        var es = EventSystem.current;
        if (_dismissExcludeTargets.Count == 0 || es == null) return false;
        _raycastResults.Clear();
        es.RaycastAll(new PointerEventData(es) { position = GetCurrentPointerPosition() }, _raycastResults);
        foreach (var hit in _raycastResults)
        {
            // Walks up the parents, so a hit on an icon inside an excluded button counts as the
            // button.
            for (var t = hit.gameObject != null ? hit.gameObject.transform : null; t != null; t = t.parent)
                if (_dismissExcludeTargets.Contains(t.gameObject)) return true;
        }
        return false;
    }

    static Vector2 GetCurrentPointerPosition() =>
        Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

    // ---- Each frame ----

    protected override void Update()
    {
        if (!_hasFocus) return;
        int height = KeyboardHeightDetector.GetKeyboardHeight();
        // The keyboard state is still recorded here, but no hidden time is started, so the timed
        // dismissal cannot run while keep-focus holds.
        if (_keepFocus)
        {
            _wasKeyboardVisible = height > 0;
            if (height > 0)
            {
                _keyboardHasBeenShown = true;
                _keyboardHiddenAt = -1f;
            }
            return;
        }
        if (height >= 1)
        {
            // A keyboard that returns within the delay cancels the countdown.
            _keyboardHiddenAt = -1f;
            _wasKeyboardVisible = true;
            _keyboardHasBeenShown = true;
            return;
        }
        if (!_keyboardHasBeenShown)
        {
            _wasKeyboardVisible = false;
            return;
        }
        // Unscaled, so a paused or slowed game does not stretch the delay.
        float now = Time.unscaledTime;
        if (_wasKeyboardVisible)
        {
            _keyboardHiddenAt = now;
            _wasKeyboardVisible = false;
        }
        // Hidden first at 10.00 s, the edit goes on at 10.20 (0.20 elapsed) and ends at 10.36
        // (0.36).
        if (_keyboardHiddenAt < 0f || now - _keyboardHiddenAt < HiddenDismissDelay) return;
        Log("⌨️ 检测到键盘收起，强制重置 " + name);
        _keyboardHasBeenShown = false;
        _keyboardHiddenAt = -1f;
        EndFieldEdit();
        _hasFocus = false;
        ClearSelectionIfIdleOrNextFrame();
        keyboardManager?.ForceRestoreImmediately();
        if (GameManager.Exists) GameManager.Instance?.OnKeyPopExit();
    }
}
