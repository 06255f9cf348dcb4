/*
 * Moves the chat input between the bar and a full-height sheet and keeps the bar's look in step
 * with it. The state is isInputExpanded plus the sheet's own IsShowing; the two can differ, so
 * code that collapses checks both. SetInputExpanded changes the flag and leaves placement to
 * ConfigureInputAreaLayout, while ShowFullHeightExpandSheet creates the sheet on first use and
 * hands it the input. Collapsing clears the flag first and restores the bar once the sheet reports
 * that it is hidden. The toggle is found or created separately, and its visibility follows
 * inputReachedExpandThreshold.
 */
using Nubero.Engine.UI;

/// <summary>
/// The expand toggle at the bubble's top right (from the fourth line), the expanded state, the bar's chrome
/// while the input lives in the full-height sheet, and the sheet's collapse and send buttons.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public Button? expandToggleButton;
    public Image? expandToggleIcon;
    public Sprite? expandButtonExpandedSprite;
    public Sprite? expandButtonCollapsedSprite;
    public Sprite? sendButtonEnabledSprite;
    Sprite? expandButtonDefaultSprite;
    /// <summary>
    /// Separate from the sprite because the icon may have had none: a cached null must not be read
    /// again after the icon was overwritten.
    /// </summary>
    bool expandButtonDefaultSpriteCached;
    ChatInputExpandSheet? inputExpandSheet;

    /// <summary>
    /// Candidates for NameMatches when no toggle is assigned; the first entry is also the name
    /// CreateExpandToggleButton gives its object.
    /// </summary>
    static readonly string[] ExpandToggleNames = ["ExpandToggleButton", "ExpandButton", "ExpandToggle", "展开", "收起"];

    public ChatInputExpandSheet? InputExpandSheet => inputExpandSheet;

    public bool IsExpandSheetShowing() => inputExpandSheet != null && inputExpandSheet.IsShowing;

    public void ToggleInputExpansion()
    {
        // Below the threshold the click does nothing in either direction, so code that must
        // collapse regardless calls SetInputExpanded directly.
        if (!inputReachedExpandThreshold) return;
        SetInputExpanded(!isInputExpanded, true, true);
    }

    /// <summary>
    /// Expanding ignores restoreKeyboard; collapsing passes it to the sheet's Hide and does not use
    /// it when no sheet is showing.
    /// </summary>
    public void SetInputExpanded(bool expanded, bool refreshLayout, bool restoreKeyboard)
    {
        if (expanded)
        {
            if (isInputExpanded) return;
            isInputExpanded = true;
            // No sheet is opened in this branch: without refreshLayout only the flag changes.
            if (refreshLayout) ConfigureInputAreaLayout();
            return;
        }
        // A sheet still showing after the flag was cleared must be hidden too, so only the case
        // where both are off returns early.
        if (!isInputExpanded && !IsExpandSheetShowing()) return;
        // Cleared before Hide because the callback's ApplyInputExpandedChrome reads the flag to
        // decide whether the bar is visible.
        isInputExpanded = false;
        if (IsExpandSheetShowing())
        {
            inputExpandSheet!.Hide(() =>
            {
                ApplyInputExpandedChrome();
                if (refreshLayout) ConfigureInputAreaLayout();
                else UpdateExpandToggleState();
            }, restoreKeyboard);
            return;
        }
        ApplyInputExpandedChrome();
        if (refreshLayout) ConfigureInputAreaLayout();
    }

    /// <summary>A showing sheet slides away with the keyboard back; the bar is laid out again unless the input stays expanded.</summary>
    public void HideFullHeightExpandSheetIfNeeded()
    {
        if (!IsExpandSheetShowing()) return;
        inputExpandSheet!.Hide(() =>
        {
            // The flag is read when the hide completes, not when it starts, so an expansion made
            // in between skips this layout.
            if (!isInputExpanded) ConfigureInputAreaLayout();
        }, true);
    }

    public void ShowFullHeightExpandSheet()
    {
        EnsureInputExpandSheet();
        if (inputExpandSheet == null || messageInput == null) return;
        var canvas = (panelRoot != null ? panelRoot.transform : transform).GetComponentInParent<Canvas>();
        float canvasHeight = canvas != null ? ((RectTransform)canvas.transform).rect.height : 1624f;
        float cover = GetKeyboardCoverHeight();
        if (inputExpandSheet.IsShowing)
        {
            // Show has already received the input, so a repeated call only adapts the height to
            // the current keyboard cover.
            inputExpandSheet.RefreshHeight(cover, canvasHeight);
            return;
        }
        var sendIcon = sendButtonEnabledSprite ?? (sendButtonIcon != null ? sendButtonIcon.sprite : null);
        inputExpandSheet.Show(messageInput, cover, canvasHeight, ResolvePreferredCollapseActionSprite(), sendIcon);
    }

    void EnsureInputExpandSheet()
    {
        if (inputExpandSheet != null) return;
        inputExpandSheet = ChatInputExpandSheet.Ensure(panelRoot != null ? panelRoot.transform : transform);
        if (inputExpandSheet == null) return;
        // Removing a handler that is not attached has no effect, so removing before adding leaves
        // one subscription even if Ensure returns a sheet that already had it.
        inputExpandSheet.CollapseClicked -= HandleExpandSheetCollapseClicked;
        inputExpandSheet.SendClicked -= HandleExpandSheetSendClicked;
        inputExpandSheet.CollapseClicked += HandleExpandSheetCollapseClicked;
        inputExpandSheet.SendClicked += HandleExpandSheetSendClicked;
    }

    void HandleExpandSheetCollapseClicked()
    {
        // The keyboard is not restored here, since the next call dismisses it.
        SetInputExpanded(false, true, false);
        DismissInputKeyboard();
    }

    void HandleExpandSheetSendClicked()
    {
        DismissInputKeyboard();
        SendCurrentInput();
        // SendCurrentInput's result is not consulted: the sheet collapses whether or not the text
        // was accepted.
        SetInputExpanded(false, true, false);
    }

    void DismissInputKeyboard()
    {
        var listener = messageInput != null ? messageInput.GetComponent<KeyboardRtxInputFieldListener>() : null;
        listener?.ForceDismissKeyboard();
        var es = EventSystem.current;
        // Clearing the event system's selection takes focus off the field as well, even when it
        // has no keyboard listener.
        if (es != null) es.SetSelectedGameObject(null);
    }

    /// <summary>The voice and attach buttons, the background image and the bubble: hidden while expanded.</summary>
    void ApplyInputExpandedChrome()
    {
        bool e = isInputExpanded;
        SetSideInputControlsVisible(!e);
        if (e && attachFocusButton != null && attachFocusButton.gameObject.activeSelf) attachFocusButton.gameObject.SetActive(false);
        if (inputBackgroundImage != null && inputBackgroundImage.enabled == e) inputBackgroundImage.enabled = !e;
        if (inputBubbleRect != null)
        {
            // The bubble is made transparent and untouchable through a CanvasGroup, added on first
            // use, so its object stays active while expanded.
            var group = inputBubbleRect.GetComponent<CanvasGroup>() ?? inputBubbleRect.gameObject.AddComponent<CanvasGroup>();
            float alpha = e ? 0f : 1f;
            if (group.alpha != alpha) group.alpha = alpha;
            group.blocksRaycasts = !e;
            group.interactable = !e;
        }
        // Only hiding happens here; UpdateExpandToggleState shows the toggle again, since that
        // also depends on the threshold.
        if (e && expandToggleButton != null && expandToggleButton.gameObject.activeSelf) expandToggleButton.gameObject.SetActive(false);
    }

    void SetSideInputControlsVisible(bool visible)
    {
        if (voiceButton != null && voiceButton.gameObject.activeSelf != visible) voiceButton.gameObject.SetActive(visible);
        if (attachButton != null && attachButton.gameObject.activeSelf != visible) attachButton.gameObject.SetActive(visible);
    }

    /// <summary>The panel becomes inactive: the input goes back to the bar at once.</summary>
    void HideExpandedInputImmediately()
    {
        // All three states are read before HideImmediate and the flag reset can change them; the
        // chrome is then restored only if something had been open.
        bool wasExpanded = isInputExpanded;
        bool objectActive = inputExpandSheet != null && inputExpandSheet.gameObject.activeSelf;
        bool showing = IsExpandSheetShowing();
        inputExpandSheet?.HideImmediate();
        isInputExpanded = false;
        if (wasExpanded || objectActive || showing) ApplyInputExpandedChrome();
    }

    void DisposeInputExpandSheet()
    {
        if (inputExpandSheet == null) return;
        // Handlers come off before hiding and destroying, and the field is nulled at the end so
        // that EnsureInputExpandSheet can obtain a new sheet later.
        inputExpandSheet.CollapseClicked -= HandleExpandSheetCollapseClicked;
        inputExpandSheet.SendClicked -= HandleExpandSheetSendClicked;
        if (inputExpandSheet.IsShowing) inputExpandSheet.HideImmediate();
        Destroy(inputExpandSheet.gameObject);
        inputExpandSheet = null;
    }

    // ---- The toggle ----

    void EnsureExpandToggleButton()
    {
        if (messageInput == null) return;
        if (expandToggleButton == null)
        {
            var searchRoot = inputBubbleRect != null ? inputBubbleRect : messageInput.transform;
            // Inactive buttons are searched too, because the toggle is deactivated below the
            // threshold. With no match, one is created only if there is a bubble to hold it.
            expandToggleButton = searchRoot.GetComponentsInChildren<Button>(true)
                .FirstOrDefault(b => ExpandToggleNames.Any(n => NameMatches(b.gameObject.name, n)));
            if (expandToggleButton == null && inputBubbleRect != null) expandToggleButton = CreateExpandToggleButton(inputBubbleRect);
            if (expandToggleButton == null) return;
        }
        var rt = (RectTransform)expandToggleButton.transform;
        // Anchors and pivot at (1, 1) tie the toggle's top right corner to its parent's: at (-12,
        // -10) with side 30 it spans 42 to 12 units left of that corner and 10 to 40 below it.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
        ChatLayoutMath.SetSizeDelta(rt, new Vector2(30f, 30f));
        ChatLayoutMath.SetAnchoredPosition(rt, new Vector2(-12f, -10f));
        // The last sibling is drawn over the others and receives touches first. A toggle found
        // deeper in the hierarchy keeps its order.
        if (rt.parent == inputBubbleRect && rt.GetSiblingIndex() != rt.parent!.childCount - 1) rt.SetAsLastSibling();
        ResolveExpandToggleIconImage();
    }

    /// <summary><see cref="expandToggleIcon"/> when set, else the toggle's own image, else its first child image; stored.</summary>
    Image? ResolveExpandToggleIconImage()
    {
        if (expandToggleIcon == null && expandToggleButton != null)
            expandToggleIcon = expandToggleButton.GetComponent<Image>() ?? expandToggleButton.GetComponentInChildren<Image>(true);
        return expandToggleIcon;
    }

    /// <summary>
    /// The button starts without listeners; BindComposerClicks and BindExpandTogglePointerDown
    /// attach them, so they must run after it exists.
    /// </summary>
    static Button CreateExpandToggleButton(RectTransform bubble)
    {
        var go = new GameObject("ExpandToggleButton", typeof(RectTransform));
        go.transform.SetParent(bubble, false);
        var image = go.AddComponent<Image>();
        image.color = Color.white;
        image.raycastTarget = true;
        image.preserveAspect = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    // The keyboard stays up while the input moves into or out of the sheet.
    void OnExpandTogglePointerDown() => messageInput?.GetComponent<KeyboardRtxInputFieldListener>()?.SuppressNextEndEditDismiss();

    void UpdateExpandToggleState()
    {
        if (expandToggleButton == null) return;
        var go = expandToggleButton.gameObject;
        if (isInputExpanded)
        {
            if (go.activeSelf) go.SetActive(false);
            return;
        }
        if (go.activeSelf != inputReachedExpandThreshold) go.SetActive(inputReachedExpandThreshold);
        if (!inputReachedExpandThreshold || expandToggleIcon == null) return;
        // The icon's sprite is remembered once, before the first overwrite below, as the last
        // fallback of both Resolve methods.
        if (!expandButtonDefaultSpriteCached)
        {
            expandButtonDefaultSprite = expandToggleIcon.sprite;
            expandButtonDefaultSpriteCached = true;
        }
        var sprite = ResolvePreferredExpandActionSprite();
        // With no sprite found the icon keeps what it has.
        if (sprite != null && expandToggleIcon.sprite != sprite) expandToggleIcon.sprite = sprite;
    }

    /// <summary>Whether a sprite's name says expand ("展开", "expand", "unfold") or collapse ("收起", "collapse", "fold").</summary>
    public static bool MatchesSpriteSemantic(Sprite? sprite, bool forExpand)
    {
        if (sprite == null || string.IsNullOrWhiteSpace(sprite.name)) return false;
        string n = sprite.name.ToLowerInvariant();
        return forExpand
            ? n.Contains("展开") || n.Contains("expand") || n.Contains("unfold")
            : n.Contains("收起") || n.Contains("collapse") || n.Contains("fold");
    }

    /// <summary>
    /// Names outrank slots, so swapped assignments still resolve: with first "btn_collapse" and
    /// second "btn_expand", asking for expand returns second. If both match, first wins; if neither
    /// does, the result is null and callers fall back by slot.
    /// </summary>
    static Sprite? ResolveSpriteBySemantic(Sprite? first, Sprite? second, bool forExpand) =>
        MatchesSpriteSemantic(first, forExpand) ? first : MatchesSpriteSemantic(second, forExpand) ? second : null;

    public Sprite? ResolvePreferredExpandActionSprite() =>
        ResolveSpriteBySemantic(expandButtonExpandedSprite, expandButtonCollapsedSprite, true)
        ?? expandButtonExpandedSprite ?? expandButtonCollapsedSprite ?? expandButtonDefaultSprite;

    /// <summary>
    /// Falls back in the opposite slot order to the expand variant; ShowFullHeightExpandSheet
    /// passes the result to the sheet.
    /// </summary>
    public Sprite? ResolvePreferredCollapseActionSprite() =>
        ResolveSpriteBySemantic(expandButtonExpandedSprite, expandButtonCollapsedSprite, false)
        ?? expandButtonCollapsedSprite ?? expandButtonExpandedSprite ?? expandButtonDefaultSprite;
}
