/*
 * Shifts registered elements above the on-screen keyboard and returns them to their recorded rest
 * positions. Input fields report focus and unfocus; Update then runs the polls and the delayed
 * unfocus checks. These lead to CheckKeyboardAndAdjustUI, which compares the measured height with
 * the height in use and calls ShowKeyboard or HideKeyboard. Focus and unfocus reports must come in
 * pairs, because polls measure only while the count of active fields is above zero.
 */
using Nubero.Engine.UI;

/// <summary>
/// Moves the registered UI elements up by the keyboard's height plus a margin while a text field has focus and
/// back when the keyboard goes. The height is unknown at focus and changes while the keyboard animates, so the
/// manager polls it, assumes a minimum just after focus, raises at once, lowers only after a delay, ignores
/// small changes and snaps short moves. All times are unscaled.
/// </summary>
public class KeyboardAdaptiveManager : MonoBehaviour
{
    public Canvas? targetCanvas;
    public float extraOffset = 20f;
    public float animationDuration = 0.3f;
    public Ease animationEase = Ease.OutQuart;
    /// <summary>
    /// Seconds after a focus during which a guessed height may be used and, with
    /// onlyIncreaseDuringForce, a smaller measured height is ignored.
    /// </summary>
    public float focusForceWindow = 0.6f;
    public float postFocusPollInterval = 0.05f;
    public float minHeightChangeToReapply = 12f;
    public float downAdjustDelay = 0.25f;
    public bool onlyIncreaseDuringForce = true;
    /// <summary>
    /// Seconds after a focus in which an undetected keyboard is simply waited for. With the
    /// defaults the guess can therefore start a lift only between 0.15 and 0.6 seconds after the
    /// focus.
    /// </summary>
    public float initialDetectGrace = 0.15f;
    public float minimumForcedHeightRatio = 0.33f;
    public float snapThreshold = 6f;
    public List<RectTransform> uiObjectsToShift = new();
    /// <summary>
    /// Lift by the guessed height after a focus only where the device has a soft keyboard at all; a desktop
    /// without one would otherwise see its screen jump up and back on every focus.
    /// </summary>
    public bool forceOnlyWithSoftKeyboard;
    public bool enableDebugLog = true;
    public bool logPollDetails;

    RectTransform? _canvasRect;
    /// <summary>
    /// Rest positions from which each shift is computed. Using these and not the current position
    /// keeps repeated lifts from adding up; an element without an entry is not moved.
    /// </summary>
    readonly Dictionary<RectTransform, Vector2> _originalPositions = new();
    readonly Dictionary<RectTransform, Func<float>> _additionalOffsetProviders = new();
    readonly Dictionary<RectTransform, float> _lastLoggedAdditionalOffsets = new();
    bool _isKeyboardVisible;
    float _currentKeyboardHeight;
    readonly List<Tween> _activeTweens = new();
    bool _forceKeyboardState;
    int _activeInputFieldCount;
    float _lastFocusTime = -1f;
    bool _isPolling;
    float _nextPollTime;
    // Each unfocus report schedules its own check; a focus report cancels them all.
    readonly List<float> _unfocusCheckTimes = new();
    /// <summary>
    /// A negative value means no lowering is pending. Zero is a real target, meaning the keyboard
    /// has vanished, so tests must compare the sign.
    /// </summary>
    float _pendingDownAdjustToHeight = -1f;
    float _pendingDownAdjustSetTime = -1f;
    bool _waitingForInitialHeight;

    internal bool IsShifted => _isKeyboardVisible;
    internal float CurrentKeyboardHeight => _currentKeyboardHeight;
    internal int ActiveInputFieldCount => _activeInputFieldCount;
    internal bool ForceKeyboardState => _forceKeyboardState;
    internal bool IsPolling => _isPolling;

    static float Now => Time.unscaledTime;

    protected override void Awake()
    {
        InitializeComponents();
        StoreOriginalPositions();
    }

    protected override void Start() => ValidateConfiguration();

    protected override void Update()
    {
        // The scheduled checks run here, on the unscaled clock.
        float now = Now;
        for (int i = 0; i < _unfocusCheckTimes.Count; i++)
        {
            if (now < _unfocusCheckTimes[i]) continue;
            // Stepping the index back after the removal keeps the entry that slides into this slot
            // from being skipped.
            _unfocusCheckTimes.RemoveAt(i--);
            DelayedUnfocusCheck();
        }
        if (_isPolling && now >= _nextPollTime)
        {
            // A fixed rate, as a repeating call keeps it, not drifting with the frame length.
            _nextPollTime += postFocusPollInterval;
            // After a long frame the missed polls are dropped, not run in a burst. With an
            // interval of 0.05, a poll due at 10.00 but run at 10.30 would next be due at 10.05,
            // already past, so it becomes 10.35.
            if (_nextPollTime <= now) _nextPollTime = now + postFocusPollInterval;
            DelayedKeyboardCheck();
        }
    }

    /// <summary>
    /// Running tweens write to the elements' positions, so they must not outlive the manager.
    /// </summary>
    protected override void OnDestroy() => StopAllAnimations();

    void InitializeComponents()
    {
        if (targetCanvas == null) targetCanvas = GetComponentInParent<Canvas>();
        if (targetCanvas == null) targetCanvas = FindObjectOfType<Canvas>();
        if (targetCanvas == null)
        {
            Debug.LogError("[KeyboardAdaptiveManager] ❌ 未找到Canvas组件！");
            _canvasRect = null;
            return;
        }
        _canvasRect = targetCanvas.GetComponent<RectTransform>();
    }

    void StoreOriginalPositions()
    {
        _originalPositions.Clear();
        foreach (var rt in uiObjectsToShift)
            if (rt != null) _originalPositions[rt] = rt.anchoredPosition;
    }

    void ValidateConfiguration()
    {
        if (_canvasRect == null) Debug.LogError("[KeyboardAdaptiveManager] ❌ Canvas未配置！");
        if (uiObjectsToShift.Count == 0) Debug.LogWarning("[KeyboardAdaptiveManager] ⚠️ 未配置需要上移的UI对象");
    }

    // ---- Registration ----

    public void AddUIObject(RectTransform? uiObject)
    {
        if (uiObject == null || uiObjectsToShift.Contains(uiObject)) return;
        uiObjectsToShift.Add(uiObject);
        // The present position becomes the rest position, so add an element while it is unshifted.
        // If the keyboard is already up, it first moves at the next ShowKeyboard.
        _originalPositions[uiObject] = uiObject.anchoredPosition;
    }

    /// <summary>
    /// Leaves the element where it stands. To have it back at rest, restore the positions before
    /// removing it.
    /// </summary>
    public void RemoveUIObject(RectTransform? uiObject)
    {
        if (uiObject == null || !uiObjectsToShift.Remove(uiObject)) return;
        _originalPositions.Remove(uiObject);
        _additionalOffsetProviders.Remove(uiObject);
    }

    /// <summary>
    /// The provider is read at each ShowKeyboard, not watched, so a changed offset takes effect
    /// with the next lift. It is added on top of the keyboard height and extraOffset; null removes
    /// it.
    /// </summary>
    public void SetUIObjectAdditionalOffsetProvider(RectTransform? uiObject, Func<float>? provider)
    {
        if (uiObject == null) return;
        _lastLoggedAdditionalOffsets.Remove(uiObject);
        if (provider == null)
        {
            _additionalOffsetProviders.Remove(uiObject);
            return;
        }
        _additionalOffsetProviders[uiObject] = provider;
        Debug.Log(string.Format("[KBD_CHAT_OFFSET] Provider registered | target={0} | managed={1}", uiObject.name, uiObjectsToShift.Contains(uiObject)));
    }

    public void RemoveUIObjectAdditionalOffsetProvider(RectTransform? uiObject)
    {
        if (uiObject == null) return;
        _additionalOffsetProviders.Remove(uiObject);
        _lastLoggedAdditionalOffsets.Remove(uiObject);
    }

    // ---- Focus reports ----

    public void OnInputFieldFocused()
    {
        _forceKeyboardState = true;
        _activeInputFieldCount++;
        _lastFocusTime = Now;
        _waitingForInitialHeight = true;
        StopAllAnimations();
        // StartPostFocusPolling does nothing while polling is on, so it is stopped first to time
        // the next poll from this focus.
        StopPostFocusPolling();
        _unfocusCheckTimes.Clear();
        StartPostFocusPolling();
        // A lift already under way was stopped above; the check below only re-lifts on a new height.
        if (_isKeyboardVisible) ShowKeyboard(_currentKeyboardHeight);
        CheckKeyboardAndAdjustUI();
        GameManager.Instance?.OnKeyForceEnter();
    }

    /// <summary>
    /// The delay covers a move between fields. If the next focus comes within 0.2 seconds it
    /// cancels the check; if it came before this report, the count goes 1, 2, 1 and the check only
    /// measures again. Either way the layout does not drop in between.
    /// </summary>
    public void OnInputFieldUnfocused()
    {
        _activeInputFieldCount = Math.Max(0, _activeInputFieldCount - 1);
        _unfocusCheckTimes.Add(Now + 0.2f);
    }

    void DelayedKeyboardCheck()
    {
        if (_activeInputFieldCount > 0) CheckKeyboardAndAdjustUI();
    }

    void DelayedUnfocusCheck()
    {
        if (_activeInputFieldCount >= 1)
        {
            CheckKeyboardAndAdjustUI();
            return;
        }
        // A selected InputField still counts as focus even when the reports have brought the count
        // to zero, so the shift is left as it is.
        if (IsAnyInputFieldFocused()) return;
        _forceKeyboardState = false;
        StopPostFocusPolling();
        _waitingForInitialHeight = false;
        _isKeyboardVisible = false;
        _currentKeyboardHeight = 0f;
        HideKeyboard();
    }

    static bool IsAnyInputFieldFocused()
    {
        var es = EventSystem.current;
        var selected = es != null ? es.currentSelectedGameObject : null;
        return selected != null && selected.GetComponent<InputField>() != null;
    }

    void StartPostFocusPolling()
    {
        if (_isPolling) return;
        _isPolling = true;
        _nextPollTime = Now + 0.05f;
    }

    void StopPostFocusPolling() => _isPolling = false;

    // ---- Measuring ----

    public void CheckKeyboardAndAdjustUI()
    {
        // Settles one measurement. The tests run in order: wait out a vanished keyboard, wait for
        // a first height, hide, adjust an existing lift, and last start a new one. Each early
        // return leaves the decision to a later check.
        if (_canvasRect == null) return;
        float detected = KeyboardHeightDetector.GetKeyboardHeightForCanvas(_canvasRect);
        float now = Now;
        bool hasActive = _activeInputFieldCount > 0;
        bool seen = detected > 0f;
        bool forceAllowed = !forceOnlyWithSoftKeyboard || TouchScreenKeyboard.isSupported;
        // The guess may only start a lift. Once the elements are up this is false, so an
        // undetected keyboard leads to hiding and not to another guess.
        bool forceShow = forceAllowed && !_isKeyboardVisible && hasActive && now - _lastFocusTime < focusForceWindow;

        // A vanished keyboard must stay gone a moment before anything moves down.
        if (hasActive && _isKeyboardVisible && !seen)
        {
            if (_pendingDownAdjustToHeight < 0f)
            {
                // Starts the wait at the first check that misses the keyboard. Later checks return
                // until downAdjustDelay has passed, then fall through to the hiding branch below.
                _pendingDownAdjustToHeight = 0f;
                _pendingDownAdjustSetTime = Now;
            }
            if (now - _pendingDownAdjustSetTime < downAdjustDelay) return;
        }

        if (!seen && !_isKeyboardVisible && hasActive && _waitingForInitialHeight && now - _lastFocusTime < initialDetectGrace) return;

        if (!seen && !forceShow)
        {
            if (_isKeyboardVisible)
            {
                _isKeyboardVisible = false;
                _currentKeyboardHeight = 0f;
                ClearPendingLowering();
                HideKeyboard();
            }
            return;
        }

        float target = detected;
        if (!seen)
        {
            // The rectangle's height can be zero, in which case sizeDelta stands in. A canvas 1920
            // high gives a guess of 1920 × 0.33 = 633.6, before extraOffset is added.
            float canvasHeight = _canvasRect.rect.height > 0f ? _canvasRect.rect.height : _canvasRect.sizeDelta.Y;
            target = Math.Max(detected, canvasHeight * minimumForcedHeightRatio);
        }

        if (_isKeyboardVisible)
        {
            float diff = target - _currentKeyboardHeight;
            // Example with the defaults and 633.6 in use: a measured 700 is 66.4 higher and lifts
            // at once. A measured 600 is 33.6 lower, ignored during the first 0.6 seconds, then
            // noted as pending. A measured 640 differs by less than 12 and changes nothing.
            if (Math.Abs(diff) > minHeightChangeToReapply)
            {
                if (diff > 0f)
                {
                    _currentKeyboardHeight = target;
                    ClearPendingLowering();
                    ShowKeyboard(target);
                }
                else if (!(onlyIncreaseDuringForce && now - _lastFocusTime < focusForceWindow) && _pendingDownAdjustToHeight < 0f)
                {
                    _pendingDownAdjustToHeight = target;
                    _pendingDownAdjustSetTime = Now;
                }
            }
            if (_pendingDownAdjustToHeight >= 0f && now - _pendingDownAdjustSetTime >= downAdjustDelay)
            {
                // The lowering happens only if the height has stayed near the noted one, within 6
                // by default. Otherwise the note is dropped and a later check starts a new wait
                // from the new height.
                if (Math.Abs(detected - _pendingDownAdjustToHeight) <= minHeightChangeToReapply * 0.5f)
                {
                    _currentKeyboardHeight = _pendingDownAdjustToHeight;
                    ShowKeyboard(_currentKeyboardHeight);
                }
                ClearPendingLowering();
            }
            return;
        }

        _currentKeyboardHeight = target;
        _isKeyboardVisible = true;
        ClearPendingLowering();
        // Ends the grace period for this focus, since a height, measured or guessed, is now in
        // use.
        _waitingForInitialHeight = false;
        ShowKeyboard(target);
    }

    void ClearPendingLowering()
    {
        _pendingDownAdjustToHeight = -1f;
        _pendingDownAdjustSetTime = -1f;
    }

    // ---- Restoring and custom areas ----

    public void ForceRestoreImmediately()
    {
        // Resets the state at once, but the elements still travel back through MoveTo. The count
        // is cleared before HideKeyboard because that method touches the selection only when no
        // field is active.
        StopPostFocusPolling();
        _forceKeyboardState = false;
        _activeInputFieldCount = 0;
        _isKeyboardVisible = false;
        _currentKeyboardHeight = 0f;
        HideKeyboard();
    }

    /// <summary>Treats an area of the app's own (an attachment panel) as the keyboard; the shift stays until restored.</summary>
    public void ShowCustomKeyboardArea(float height)
    {
        // Polling must stop here: with the real keyboard absent, the checks would take it as
        // vanished and lower the elements under the panel.
        StopPostFocusPolling();
        _forceKeyboardState = true;
        // At least one active field is counted, so an unfocus check still waiting does not go
        // straight to restoring.
        _activeInputFieldCount = Math.Max(_activeInputFieldCount, 1);
        _lastFocusTime = Now;
        _waitingForInitialHeight = false;
        _isKeyboardVisible = true;
        ClearPendingLowering();
        _currentKeyboardHeight = Math.Max(0f, height);
        ShowKeyboard(_currentKeyboardHeight);
    }

    /// <summary>
    /// Puts the elements at rest without animation, unlike ForceRestoreImmediately. Polling is not
    /// stopped, but with the count at zero its checks do nothing until the next focus.
    /// </summary>
    public void ResetAllUIPositions()
    {
        StopAllAnimations();
        foreach (var rt in uiObjectsToShift)
            if (rt != null && _originalPositions.TryGetValue(rt, out var home)) rt.anchoredPosition = home;
        _isKeyboardVisible = false;
        _currentKeyboardHeight = 0f;
        _forceKeyboardState = false;
        _activeInputFieldCount = 0;
    }

    // ---- Moving ----

    void ShowKeyboard(float keyboardHeight)
    {
        StopAllAnimations();
        float total = keyboardHeight + extraOffset;
        // Iterates over a copy, because the providers called in the loop may add or remove
        // elements. For a rest height of 100, a keyboard of 600, an extraOffset of 20 and a
        // provider value of 30, the element goes to 750.
        foreach (var rt in uiObjectsToShift.ToArray())
        {
            if (rt == null || !_originalPositions.TryGetValue(rt, out var home)) continue;
            float extra = ResolveAdditionalOffset(rt);
            MoveTo(rt, new Vector2(home.X, home.Y + total + extra));
        }
    }

    void HideKeyboard()
    {
        var es = EventSystem.current;
        // Leaves the selection alone while the event system is changing it, so that no second
        // change is nested inside the first, and while an input field is counted or selected.
        if (es != null && !es.alreadySelecting && _activeInputFieldCount < 1 && !IsAnyInputFieldFocused())
            es.SetSelectedGameObject(null);
        StopAllAnimations();
        foreach (var rt in uiObjectsToShift.ToArray())
            if (rt != null && _originalPositions.TryGetValue(rt, out var home)) MoveTo(rt, home);
    }

    void MoveTo(RectTransform rt, Vector2 destination)
    {
        // Only the vertical distance decides. With the default of 6, a move from 750 to 745 jumps
        // at once and creates no tween.
        if (Math.Abs(rt.anchoredPosition.Y - destination.Y) <= snapThreshold)
        {
            rt.anchoredPosition = destination;
            return;
        }
        var tween = Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, destination, animationDuration, rt)
            .SetEase(animationEase).SetUpdate(true);
        _activeTweens.Add(tween);
    }

    void StopAllAnimations()
    {
        foreach (var t in _activeTweens)
            if (t.IsActive()) t.Kill(false);
        _activeTweens.Clear();
    }

    float ResolveAdditionalOffset(RectTransform? uiObject)
    {
        if (uiObject == null || !_additionalOffsetProviders.TryGetValue(uiObject, out var provider)) return 0f;
        float value = provider();
        // The stored value only limits logging to changes; the provider is still called each time,
        // so it should be cheap. An exception from it would end the lift before the remaining
        // elements move.
        if (_lastLoggedAdditionalOffsets.TryGetValue(uiObject, out var last) && Mathf.Approximately(last, value)) return value;
        _lastLoggedAdditionalOffsets[uiObject] = value;
        Debug.Log(string.Format("[KBD_CHAT_OFFSET] Offset resolved | target={0} | value={1} | globalExtraOffset={2}", uiObject.name, value, extraOffset));
        return value;
    }
}
