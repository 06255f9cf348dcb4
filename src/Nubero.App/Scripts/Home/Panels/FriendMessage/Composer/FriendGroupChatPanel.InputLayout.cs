/*
 * Sizes the chat input from its text in one repeatable pass, ConfigureInputAreaLayout. The first
 * pass measures the resting heights and offsets; later passes add a growth delta to those stored
 * values instead of to the current ones, so repeating a pass does not add up.
 * RefreshInputDynamicHeights measures the text, caps the wanted height and gives the same delta to
 * text area, bubble and background. It also leaves the natural text height and the overflow flag
 * that the scroll steps read, so it has to run before them. While the full-height sheet shows, the
 * pass lays out the sheet's input and leaves the bar alone.
 */
using Nubero.Engine.UI;

/// <summary>
/// The input bar's geometry: one layout pass that grows the bubble line by line from its resting height,
/// keeping its bottom edge, up to a cap that shrinks with the on-screen keyboard; the bar's background grows
/// with it. Lookups are cached on the first pass; every write is skipped when nothing would change.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    /// <summary>
    /// Cap on the bubble while not expanded. GetMaxInputTextAreaHeight raises a value below the
    /// resting height to that height, so too small a setting stops growth but does not shrink the
    /// bar.
    /// </summary>
    public float maxInputBubbleHeight = 372f;
    /// <summary>
    /// Takes the place of maxInputBubbleHeight in the cap while isInputExpanded is set.
    /// </summary>
    public float expandedInputBubbleHeight = 869f;
    /// <summary>
    /// The line count has to exceed this: with 3, the threshold flag turns on at the fourth line.
    /// Values below 1 count as 1.
    /// </summary>
    public int expandToggleMinLineCount = 3;

    public const float RestingInputBubbleHeight = 72f;
    public const float RestingInputBubbleAnchoredY = 0f;
    public const float InputBubbleTopSafeMargin = 114f;
    public static readonly Color InputBackgroundSolidColor = new(237f / 255f, 215f / 255f, 253f / 255f, 1f);

    internal RectTransform? inputTextAreaRect, inputBubbleRect, inputBackgroundRect;
    RectTransform? inputWrapperRect, inputBarRootRect;
    Image? inputBackgroundImage;
    VerticalThreeSliceImage? inputBubbleThreeSlice;

    /// <summary>
    /// -1 means not measured yet. The resize steps test for a value above zero and skip their work
    /// otherwise.
    /// </summary>
    internal float baseTextAreaHeight = -1f, baseBubbleHeight = -1f;
    float baseInputBackgroundHeight = -1f;
    /// <summary>
    /// Offsets of the background at rest. Growth is written as these plus a delta.
    /// </summary>
    Vector2 inputBackgroundOffsetMinBase, inputBackgroundOffsetMaxBase;
    bool inputBackgroundOffsetsCached;
    RectLayoutSnapshot? inputBubbleOriginalLayout, sendButtonOriginalLayout, inputTextAreaOriginalLayout;
    /// <summary>
    /// Three parallel lists: the same index in each belongs to one child.
    /// KeepInputBackgroundChildrenFixed does nothing when their counts differ, so fill and clear
    /// them together.
    /// </summary>
    readonly List<RectTransform> inputBackgroundFixedChildren = new();
    readonly List<Vector2> inputBackgroundFixedChildBasePositions = new();
    readonly List<float> inputBackgroundFixedChildAnchorFactors = new();
    bool inputBackgroundFixedChildrenCached;
    bool inputLayoutCached;

    internal bool isInputExpanded;
    /// <summary>
    /// Set when the laid-out line count passes expandToggleMinLineCount; cleared on the return to
    /// rest.
    /// </summary>
    internal bool inputReachedExpandThreshold;
    internal bool inputTextOverflowsViewport;
    /// <summary>
    /// Full height the text wants, before any cap. The scroll range and the scrollbar size are
    /// computed from it, and it is 0 for empty text.
    /// </summary>
    internal float lastInputTextNaturalHeight;

    /// <summary>The layout pass: run on text and focus changes, on creation, on size changes and when the keyboard cover changes.</summary>
    public void ConfigureInputAreaLayout()
    {
        if (messageInput == null) return;
        ConfigureInputTextBehavior();
        // This branch returns before the caching step, so resting sizes are not measured while the
        // sheet is showing.
        if (IsExpandSheetShowing())
        {
            ShowFullHeightExpandSheet();
            inputExpandSheet!.RelayoutHostedInput();
            UpdateSendButtonState();
            return;
        }
        // Has to come before the steps that resize, because it stores the resting geometry they
        // add to.
        CacheInputDynamicLayout();
        ApplyInputRowKeyboardOffset();
        RefreshInputDynamicHeights();
        UpdatePhotoOpaqueBackgroundLayout();
        ApplyMessageAreaKeyboardInset();
        // The scroll range depends on the area height just written, so the old scroll is brought
        // into range first; the caret step may then move it to the end, and the scrollbar reads
        // the final position.
        ClampInputTextScroll();
        ScrollInputTextToCaret();
        UpdateInputScrollbar();
        UpdateInputDragScroller();
        UpdateSendButtonState();
        UpdateExpandToggleState();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        // The pass changes sizes itself. A size change raised while isApplyingKeyboardLayout is
        // set does not start another pass.
        if (isActiveAndEnabled && !isApplyingKeyboardLayout) ConfigureInputAreaLayout();
    }

    void ConfigureInputTextBehavior()
    {
        var input = messageInput!;
        if (input.lineType != InputField.LineType.MultiLineSubmit) input.lineType = InputField.LineType.MultiLineSubmit;
        if (input.characterLimit != 0) input.characterLimit = 0;
        input.onFocusSelectAll = false;
        // In the bar the bubble scrolls the text rect itself; in the sheet the field keeps its caret in view.
        input.scrollTextToCaret = IsExpandSheetShowing();
        input.shouldHideMobileInput = true;
        if (input.targetGraphic != null) input.targetGraphic.raycastTarget = true;
        if (input.textComponent is RichText text)
        {
            if (text.fontSize < 20f) text.fontSize = 20f;
            // Wrapping turns long text into more lines, which is what makes the bubble grow.
            // Overflow keeps the lines beyond the rect laid out, so they can be measured and
            // scrolled into view.
            text.enableWordWrapping = true;
            text.overflowMode = TextOverflowMode.Overflow;
            text.alignment = TextAlignmentOptions.TopLeft;
            text.margin = new Vector4(0f, 6f, 0f, 4f);
            text.raycastTarget = false;
        }
        if (input.placeholder is RichText hint)
        {
            // The hint stays on one line and ends in an ellipsis. Heights are taken from the text
            // component, so a long hint does not grow the bubble.
            hint.enableWordWrapping = false;
            hint.overflowMode = TextOverflowMode.Ellipsis;
            hint.alignment = TextAlignmentOptions.Left;
            hint.raycastTarget = false;
        }
    }

    void CacheInputDynamicLayout()
    {
        var input = messageInput!;
        var inputRt = (RectTransform)input.transform;
        // Measuring is limited to the first pass: later the rects may already be grown, and
        // measuring them again would turn a grown size into the resting one.
        if (!inputLayoutCached)
        {
            inputTextAreaRect ??= input.textViewport;
            inputBubbleRect ??= FindAncestorByNames(inputRt, "txtInputWrapper");
            // Prefers the bubble's grandparent, and searches the ancestors by name when there is
            // no bubble or its grandparent is not a rect.
            inputWrapperRect ??= inputBubbleRect != null && inputBubbleRect.parent?.parent is RectTransform grand
                ? grand : FindAncestorByNames(inputRt, "InputWrapper", "inputWrapper");
            inputBackgroundRect = ResolveInputBackgroundRect();
            // Called for its side effect: it stores the text rect's resting offsets before a
            // scroll moves them.
            ResolveInputTextRect();
            if (inputTextAreaRect != null) baseTextAreaHeight = inputTextAreaRect.rect.height;
            if (inputBubbleRect != null)
            {
                // Measured before EnsureSplitInputBubbleVisual, which passes this height to the
                // three-slice image.
                baseBubbleHeight = inputBubbleRect.rect.height;
                EnsureSplitInputBubbleVisual();
            }
            if (inputBackgroundRect != null) CacheInputBackground();
            CacheInputRowLayout();
            // Snapshots are taken before RefreshInputDynamicHeights first grows the bubble, so
            // restoring them brings back the resting layout.
            if (inputBubbleRect != null) inputBubbleOriginalLayout = RectLayoutSnapshot.Capture(inputBubbleRect);
            if (sendButton != null && sendButton.transform is RectTransform sendRt) sendButtonOriginalLayout = RectLayoutSnapshot.Capture(sendRt);
            if (inputTextAreaRect != null) inputTextAreaOriginalLayout = RectLayoutSnapshot.Capture(inputTextAreaRect);
        }
        else
        {
            if (inputBackgroundRect == null)
            {
                inputBackgroundRect = ResolveInputBackgroundRect();
                // A background found only on a later pass is measured then. If one was measured
                // before, its stored base stays in use.
                if (inputBackgroundRect != null && baseInputBackgroundHeight <= 0f) CacheInputBackground();
            }
            CacheInputBackgroundFixedChildren();
            CacheInputRowLayout();
        }
        // These calls run on later passes too, so a scrollbar that could not be made before the
        // text area was known gets another try.
        EnsureExpandToggleButton();
        EnsureInputScrollbar();
        EnsureInputDragScroller();
        EnsureInputEditMenu();
        EnsureMentionPickerComponents();
        inputLayoutCached = true;
    }

    void CacheInputBackground()
    {
        var bg = inputBackgroundRect!;
        baseInputBackgroundHeight = bg.rect.height;
        inputBackgroundOffsetMinBase = bg.offsetMin;
        inputBackgroundOffsetMaxBase = bg.offsetMax;
        inputBackgroundOffsetsCached = true;
        CacheInputBackgroundFixedChildren();
    }

    /// <summary>The bar's background: the bar root's direct child "InputBackground".</summary>
    public RectTransform? ResolveInputBackgroundRect()
    {
        if (inputBarRootRect == null && messageInput != null)
        {
            // The exact name matters: the bubble's name "txtInputWrapper" contains "InputWrapper",
            // so a contains match starting at the input would stop at the bubble.
            inputBarRootRect = FindAncestorNamedExactly(messageInput.transform, "InputWrapper");
            var root = panelRoot != null ? panelRoot.transform : transform;
            inputBarRootRect ??= root.Find("InputWrapper") as RectTransform;
        }
        // Without a bar root, a background that is already assigned is kept rather than replaced
        // by null.
        if (inputBarRootRect == null) return inputBackgroundRect;
        var bg = inputBarRootRect.Find("InputBackground") as RectTransform;
        if (bg != null) inputBackgroundImage = bg.GetComponent<Image>();
        return bg;
    }

    /// <summary>
    /// Compares whole names, ignoring case, and starts with the given object itself. The first
    /// match ends the walk, giving null if it is not a rect.
    /// </summary>
    static RectTransform? FindAncestorNamedExactly(Transform? start, string name)
    {
        for (var t = start; t != null; t = t.parent)
            if (string.Equals(t.name, name, StringComparison.OrdinalIgnoreCase)) return t as RectTransform;
        return null;
    }

    /// <summary>From <paramref name="start"/> up (start included): the first object whose name equals or contains a name; a match that is not a rect ends the walk.</summary>
    public static RectTransform? FindAncestorByNames(Transform? start, params string[] names)
    {
        // Ancestors are the outer loop, so the nearest match wins whatever the order of the names.
        for (var t = start; t != null; t = t.parent)
            foreach (var n in names)
                if (NameMatches(t.name, n)) return t as RectTransform;
        return null;
    }

    /// <summary>Sets the rect's height with its current anchors, its bottom edge staying where it was.</summary>
    static void ResizeRectKeepingBottom(RectTransform? rect, float height) => ChatLayoutMath.ResizeKeepingBottom(rect, height);

    void EnsureSplitInputBubbleVisual()
    {
        if (inputBubbleRect == null) return;
        // Falls back to the current height when the resting one has not been measured.
        float height = baseBubbleHeight > 0f ? baseBubbleHeight : inputBubbleRect.rect.height;
        inputBubbleThreeSlice ??= inputBubbleRect.GetComponent<VerticalThreeSliceImage>() ?? inputBubbleRect.gameObject.AddComponent<VerticalThreeSliceImage>();
        if (!inputBubbleThreeSlice.Initialize(height)) return;
        var keyboard = inputBubbleRect.Find("keyboard");
        // Later siblings draw over earlier ones, so the "keyboard" child ends up on top within the
        // bubble.
        keyboard?.SetAsLastSibling();
    }

    void CacheInputBackgroundFixedChildren()
    {
        // The flag stays false while there is no background, so a later pass tries again. Once it
        // is set, the home positions are final, as the children are moved afterwards.
        if (inputBackgroundFixedChildrenCached || inputBackgroundRect == null) return;
        inputBackgroundFixedChildrenCached = true;
        inputBackgroundFixedChildren.Clear();
        inputBackgroundFixedChildBasePositions.Clear();
        inputBackgroundFixedChildAnchorFactors.Clear();
        var found = new List<RectTransform>();
        if (FindChildByNames(inputBackgroundRect, "leftIcon") is RectTransform left) found.Add(left);
        if (FindChildByNames(inputBackgroundRect, "Tips_Bottom", "TipsBottom") is RectTransform tips && !found.Contains(tips)) found.Add(tips);
        // With neither named child present, all direct rect children are held in place instead.
        if (found.Count == 0)
            for (int i = 0; i < inputBackgroundRect.childCount; i++)
                if (inputBackgroundRect.GetChild(i) is RectTransform child) found.Add(child);
        foreach (var child in found)
        {
            inputBackgroundFixedChildren.Add(child);
            inputBackgroundFixedChildBasePositions.Add(child.anchoredPosition);
            // Mean anchor height, from 0 at the parent's bottom to 1 at its top: the share of the
            // parent's growth by which the child's anchor point rises.
            inputBackgroundFixedChildAnchorFactors.Add((child.anchorMin.Y + child.anchorMax.Y) / 2f);
        }
    }

    /// <summary>
    /// Turns the text into heights. With a resting text area of 40 and a bubble of 72, text 90 high
    /// wants 100; the delta is 60, the bubble becomes 132 and the background gets the same 60.
    /// </summary>
    void RefreshInputDynamicHeights()
    {
        var input = messageInput!;
        var label = input.textComponent;
        if (label == null || inputTextAreaRect == null || baseTextAreaHeight <= 0f) return;
        string text = input.text;
        if (string.IsNullOrEmpty(text))
        {
            // Empty text returns the bar to rest, but does not close an expanded input: there the
            // measurements are zeroed and the sheet stays up.
            if (!isInputExpanded && !IsExpandSheetShowing())
            {
                RestoreRestingInputBubbleLayout();
                return;
            }
            lastInputTextNaturalHeight = 0f;
            inputTextOverflowsViewport = false;
            ApplyInputExpandedChrome();
            ShowFullHeightExpandSheet();
            inputExpandSheet?.RelayoutHostedInput();
            return;
        }
        // The label shows the text only after the field's next late update; push it now.
        input.ForceLabelUpdate();
        var textRect = ResolveInputTextRect();
        // The floor of 10 keeps a rect that has no width yet from being measured at zero width.
        float width = Math.Max(textRect != null ? textRect.rect.width : inputTextAreaRect.rect.width, 10f);
        var laidOut = label.ForceMeshUpdate();
        // Takes the larger of the laid-out height and the height computed for this width, so the
        // lower of the two cannot cut off text.
        float natural = Math.Max(label.preferredHeight, label.GetPreferredValues(text, width).Y);
        lastInputTextNaturalHeight = natural;
        inputReachedExpandThreshold = laidOut.lineCount > Math.Max(expandToggleMinLineCount, 1);
        float wanted = Math.Max(baseTextAreaHeight, natural + 10f);
        ApplyInputExpandedChrome();
        if (isInputExpanded)
        {
            ShowFullHeightExpandSheet();
            // Read after the sheet call, so a resize made there is counted.
            float visible = inputTextAreaRect != null ? inputTextAreaRect.rect.height : expandedInputBubbleHeight;
            inputTextOverflowsViewport = natural > Math.Max(visible - 8f, 1f) + 0.5f;
            return;
        }
        // The cap is not below the base, so the delta further down is zero or more.
        wanted = Math.Min(wanted, GetMaxInputTextAreaHeight());
        // The 8 equals InputTextBottomScrollPadding and has to stay equal, or this flag and the
        // scroll range would disagree. Uncapped text has 10 spare units and does not overflow; at
        // a cap of 340, a height of 332 still fits and 333 overflows.
        inputTextOverflowsViewport = natural > Math.Max(wanted - 8f, 1f) + 0.5f;
        ResizeRectKeepingBottom(inputTextAreaRect, wanted);
        float delta = wanted - baseTextAreaHeight;
        if (inputBubbleRect != null && baseBubbleHeight > 0f) ResizeRectKeepingBottom(inputBubbleRect, baseBubbleHeight + delta);
        if (inputBackgroundRect != null && baseInputBackgroundHeight > 0f) ApplyInputBackgroundHeight(delta);
    }

    /// <summary>The growth cap of the text area: the bubble up to its limit, never above the canvas minus the keyboard cover minus a top margin, never below its base.</summary>
    public float GetMaxInputTextAreaHeight()
    {
        float b = baseBubbleHeight > 0f ? baseBubbleHeight : RestingInputBubbleHeight;
        float limit = isInputExpanded ? expandedInputBubbleHeight : maxInputBubbleHeight;
        float available = GetAvailableInputBubbleHeight(b);
        // The text area may grow by as much as the bubble may. With a bubble of 72, a limit of 372
        // and 266 units available, the growth is 266 - 72 = 194; with 566 available the limit
        // decides and it is 300.
        return baseTextAreaHeight + (Math.Min(Math.Max(b, limit), available) - b);
    }

    float GetAvailableInputBubbleHeight(float floor)
    {
        var from = inputBubbleRect != null ? inputBubbleRect : messageInput?.transform;
        var canvas = from != null ? from.GetComponentInParent<Canvas>() : null;
        // Without a canvas there is no screen height to respect, so only the configured limit
        // applies.
        if (canvas == null) return float.MaxValue;
        float h = ((RectTransform)canvas.transform).rect.height - GetKeyboardCoverHeight() - InputBubbleTopSafeMargin;
        return Math.Max(h, floor);
    }

    void RestoreRestingInputBubbleLayout()
    {
        inputReachedExpandThreshold = false;
        inputTextOverflowsViewport = false;
        isInputExpanded = false;
        // Has to precede SetInputTextScroll, which does nothing while the sheet is showing.
        if (IsExpandSheetShowing()) inputExpandSheet!.HideImmediate();
        ApplyInputExpandedChrome();
        // Zeroed before the scroll call, which makes the scroll range zero as well.
        lastInputTextNaturalHeight = 0f;
        SetInputTextScroll(0f);
        if (inputTextAreaRect != null && baseTextAreaHeight > 0f)
        {
            inputTextAreaOriginalLayout?.Restore(inputTextAreaRect, false, true);
            ResizeRectKeepingBottom(inputTextAreaRect, baseTextAreaHeight);
        }
        ForceRestingInputBubbleSize();
        if (inputBackgroundRect != null && baseInputBackgroundHeight > 0f) ApplyInputBackgroundHeight(0f);
    }

    void ForceRestingInputBubbleSize()
    {
        if (inputBubbleRect == null) return;
        inputBubbleOriginalLayout?.Restore(inputBubbleRect, true, false);
        if (sendButton != null && sendButton.transform is RectTransform sendRt) sendButtonOriginalLayout?.Restore(sendRt, true, false);
        // The height comes from the constant, not from the measured baseBubbleHeight. Width and
        // vertical position come from the snapshot when there is one.
        inputBubbleRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, RestingInputBubbleHeight);
        float widthDelta = inputBubbleOriginalLayout?.SizeDelta.X ?? inputBubbleRect.sizeDelta.X;
        ChatLayoutMath.SetSizeDelta(inputBubbleRect, new Vector2(widthDelta, RestingInputBubbleHeight));
        float y = inputBubbleOriginalLayout?.AnchoredPosition.Y ?? RestingInputBubbleAnchoredY;
        ChatLayoutMath.SetAnchoredPosition(inputBubbleRect, new Vector2(inputBubbleRect.anchoredPosition.X, y));
    }

    void ApplyInputBackgroundHeight(float delta)
    {
        var bg = inputBackgroundRect;
        if (bg == null || baseInputBackgroundHeight <= 0f || !inputBackgroundOffsetsCached) return;
        EnsureInputBackgroundFlatFill();
        // With the keyboard up, the background is fitted to the visible row, and the delta
        // returned replaces the requested one so that the children are corrected by the growth
        // really applied.
        if (GetKeyboardCoverHeight() > 0.5f && inputRowRect != null && bg.parent is RectTransform parent)
            delta = FitInputBackgroundToVisibleRow(parent);
        else
        {
            // The bottom offset returns to its base and the top offset takes the whole delta, so
            // the background grows upwards.
            ChatLayoutMath.SetOffsetMin(bg, inputBackgroundOffsetMinBase);
            ChatLayoutMath.SetOffsetMax(bg, inputBackgroundOffsetMaxBase + new Vector2(0f, delta));
        }
        KeepInputBackgroundChildrenFixed(delta, 0f);
    }

    void EnsureInputBackgroundFlatFill()
    {
        if (inputBackgroundImage == null) return;
        if (inputBackgroundImage.sprite != null) inputBackgroundImage.sprite = null;
        if (inputBackgroundImage.type != Image.Type.Simple) inputBackgroundImage.type = Image.Type.Simple;
        var c = InputBackgroundSolidColor;
        // Takes the colour channels of the constant but sets its own alpha of 0.92.
        var wanted = new Color(c.r, c.g, c.b, 0.92f);
        if (inputBackgroundImage.color != wanted) inputBackgroundImage.color = wanted;
    }

    void KeepInputBackgroundChildrenFixed(float topGrowth, float bottomGrowth)
    {
        int n = inputBackgroundFixedChildren.Count;
        if (n == 0 || inputBackgroundFixedChildBasePositions.Count != n || inputBackgroundFixedChildAnchorFactors.Count != n) return;
        for (int i = 0; i < n; i++)
        {
            var child = inputBackgroundFixedChildren[i];
            if (child == null) continue;
            var home = inputBackgroundFixedChildBasePositions[i];
            // Cancels the movement of the child's anchor point. With a top growth of 60 and no
            // bottom growth, a factor of 0.5 lowers the child by 30, a factor of 1 by 60, and a
            // factor of 0 leaves it at home.
            float y = home.Y - ((topGrowth + bottomGrowth) * inputBackgroundFixedChildAnchorFactors[i] - bottomGrowth);
            ChatLayoutMath.SetAnchoredPosition(child, new Vector2(home.X, y));
        }
    }
}
