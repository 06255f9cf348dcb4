using Nubero.Engine.UI;

/// <summary>
/// The chat's part of following the on-screen keyboard: how much of the canvas it covers (short zero
/// readings bridged for 0.2 s), the chat's extra offset registered with the keyboard manager, the input
/// row's offset, the background refit around the visible row, and the message list's bottom edge pulled up to
/// the row's top. With the keyboard down every value is back at its cached resting value exactly.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const float KeyboardCoverGraceSeconds = 0.2f;

    /// <summary>Vertical offset of the input row (and of the list's fallback inset) while the keyboard covers the screen.</summary>
    public float androidInputRowKeyboardYOffset;

    KeyboardAdaptiveManager? registeredChatKeyboardOffsetManager;
    RectTransform? registeredChatKeyboardOffsetTarget;
    float lastKeyboardCoverHeight = -1f;
    float lastPositiveKeyboardCoverTime = float.NegativeInfinity;
    RectTransform? inputRowRect;
    Vector2 inputRowBaseAnchoredPosition;
    bool inputRowLayoutCached;
    RectTransform? messageAreaRect;
    Vector2 messageAreaOffsetMinBase;
    bool messageAreaLayoutCached;
    bool isApplyingKeyboardLayout;
    bool isChatInputSelected;

    public float LastKeyboardCoverHeight => lastKeyboardCoverHeight;
    public RectTransform? InputRowRect => inputRowRect;
    public RectTransform? MessageAreaRect => messageAreaRect;
    public Vector2 MessageAreaRestingOffsetMin => messageAreaOffsetMinBase;
    public Vector2 InputRowRestingPosition => inputRowBaseAnchoredPosition;

    /// <summary>
    /// The keyboard manager: the first active one in the scene, looked up when needed until one is found and then
    /// remembered.
    /// </summary>
    KeyboardAdaptiveManager? ResolveKeyboardAdaptiveManager()
    {
        if (keyboardAdaptiveManager == null) keyboardAdaptiveManager = FindObjectOfType<KeyboardAdaptiveManager>();
        return keyboardAdaptiveManager;
    }

    /// <summary>The canvas height the keyboard covers, holding the last height through zero readings shorter than the grace time.</summary>
    public float GetKeyboardCoverHeight()
    {
        var from = inputBackgroundRect != null ? inputBackgroundRect : messageInput?.transform;
        var canvas = from != null ? from.GetComponentInParent<Canvas>() : null;
        if (canvas == null) return 0f;
        float raw = KeyboardHeightDetector.GetKeyboardHeightForCanvas((RectTransform)canvas.transform);
        if (raw > 0.5f)
        {
            lastPositiveKeyboardCoverTime = Time.unscaledTime;
            return raw;
        }
        bool held = (messageInput != null && messageInput.isFocused) || IsExpandSheetShowing() || IsInputEditChromeActive();
        if (held && lastKeyboardCoverHeight > 0.5f && Time.unscaledTime - lastPositiveKeyboardCoverTime < KeyboardCoverGraceSeconds)
            return lastKeyboardCoverHeight;
        return 0f;
    }

    /// <summary>Each frame while something may have moved the keyboard: re-run the layout when the cover changed.</summary>
    protected override void Update()
    {
        if (!IsVisible || messageInput == null) return;
        bool sheet = IsExpandSheetShowing();
        if (!(lastKeyboardCoverHeight > 0.5f || messageInput.isFocused || sheet || IsInputEditChromeActive())) return;
        float cover = GetKeyboardCoverHeight();
        if (sheet) ShowFullHeightExpandSheet();
        if (ChatLayoutMath.Same(cover, lastKeyboardCoverHeight)) return;
        lastKeyboardCoverHeight = cover;
        ConfigureInputAreaLayout();
    }

    public void RegisterChatKeyboardOffsetProvider()
    {
        var manager = ResolveKeyboardAdaptiveManager();
        if (manager == null) return;
        var target = ResolveChatKeyboardShiftTarget();
        if (target == null)
        {
            Debug.LogWarning("[KBD_CHAT_OFFSET] No managed keyboard shift target found | panel=" + (panelRoot != null ? panelRoot.name : name));
            return;
        }
        if (registeredChatKeyboardOffsetManager == manager && registeredChatKeyboardOffsetTarget == target) return;
        UnregisterChatKeyboardOffsetProvider();
        manager.SetUIObjectAdditionalOffsetProvider(target, GetChatKeyboardPlatformAdditionalOffset);
        registeredChatKeyboardOffsetManager = manager;
        registeredChatKeyboardOffsetTarget = target;
        Debug.Log("[KBD_CHAT_OFFSET] Chat provider ready | panel=" + (panelRoot != null ? panelRoot.name : name) + " | target=" + target.name);
    }

    public void UnregisterChatKeyboardOffsetProvider()
    {
        if (registeredChatKeyboardOffsetManager != null && registeredChatKeyboardOffsetTarget != null)
            registeredChatKeyboardOffsetManager.RemoveUIObjectAdditionalOffsetProvider(registeredChatKeyboardOffsetTarget);
        registeredChatKeyboardOffsetManager = null;
        registeredChatKeyboardOffsetTarget = null;
    }

    /// <summary>The first rect above the input that the keyboard manager lifts.</summary>
    RectTransform? ResolveChatKeyboardShiftTarget()
    {
        var manager = ResolveKeyboardAdaptiveManager();
        if (manager == null) return null;
        Transform? start = messageInput != null ? messageInput.transform : inputWrapperRect;
        for (var t = start; t != null; t = t.parent)
            if (t is RectTransform rt && manager.uiObjectsToShift.Contains(rt)) return rt;
        return null;
    }

    /// <summary>The chat's extra lift beyond the keyboard height: none on this platform.</summary>
    public float GetChatKeyboardPlatformAdditionalOffset() => 0f;

    void RefreshChatKeyboardOffsetLayout()
    {
        if (!Application.isPlaying || !IsVisible || messageInput == null || isAttachmentPanelOpen) return;
        if (!isChatInputSelected && !messageInput.isFocused) return;
        RegisterChatKeyboardOffsetProvider();
        registeredChatKeyboardOffsetManager?.CheckKeyboardAndAdjustUI();
        lastKeyboardCoverHeight = -1f;
        ConfigureInputAreaLayout();
    }

    void CacheInputRowLayout()
    {
        if (inputRowLayoutCached || messageInput == null) return;
        inputRowRect = FindAncestorNamedExactly(messageInput.transform, "InputRow");
        if (inputRowRect == null) return;
        inputRowBaseAnchoredPosition = inputRowRect.anchoredPosition;
        inputRowLayoutCached = true;
    }

    void ApplyInputRowKeyboardOffset()
    {
        if (!inputRowLayoutCached || inputRowRect == null) return;
        var target = inputRowBaseAnchoredPosition;
        if (GetKeyboardCoverHeight() > 0.5f) target.Y += androidInputRowKeyboardYOffset;
        ChatLayoutMath.SetAnchoredPosition(inputRowRect, target);
    }

    void CacheMessageAreaLayout()
    {
        if (messageAreaLayoutCached) return;
        if (messageAreaRect == null && messageScroll != null) messageAreaRect = messageScroll.transform.parent as RectTransform;
        if (messageAreaRect == null) return;
        messageAreaOffsetMinBase = messageAreaRect.offsetMin;
        messageAreaLayoutCached = true;
    }

    /// <summary>Raises the message area's bottom to the input row's top while the keyboard is up; puts it back at rest otherwise.</summary>
    public void ApplyMessageAreaKeyboardInset()
    {
        CacheMessageAreaLayout();
        if (messageAreaRect == null || !messageAreaLayoutCached) return;
        float cover = GetKeyboardCoverHeight();
        float target = messageAreaOffsetMinBase.Y + GetMessageAreaBottomInset(cover);
        if (cover > 0.5f && messageAreaRect.parent is RectTransform parent
            && TryGetMessageAreaBottomAlignedToInputRow(parent, out float aligned))
            target = aligned;
        if (ChatLayoutMath.Same(messageAreaRect.offsetMin.Y, target)) return;
        isApplyingKeyboardLayout = true;
        try
        {
            messageAreaRect.offsetMin = new Vector2(messageAreaRect.offsetMin.X, target);
            LayoutRebuilder.ForceRebuildLayoutImmediate(messageAreaRect);
            RequestScrollToBottomAfterLayout();
        }
        finally
        {
            isApplyingKeyboardLayout = false;
        }
    }

    float GetMessageAreaBottomInset(float cover)
    {
        if (cover <= 0.5f) return 0f;
        var manager = ResolveKeyboardAdaptiveManager();
        float inset = cover + (manager != null ? manager.extraOffset : 0f) + GetChatKeyboardPlatformAdditionalOffset();
        if (inputRowLayoutCached) inset += androidInputRowKeyboardYOffset;
        return Math.Max(inset, 0f);
    }

    bool TryGetMessageAreaBottomAlignedToInputRow(RectTransform parent, out float offsetY)
    {
        offsetY = 0f;
        if (inputRowRect == null || messageAreaRect == null) return false;
        inputRowRect.GetWorldCorners(corners);
        var topLeft = parent.InverseTransformPoint(corners[1]);
        var pr = parent.rect;
        float anchorLine = pr.yMin + pr.height * Math.Clamp(messageAreaRect.anchorMin.Y, 0f, 1f);
        offsetY = topLeft.Y - anchorLine;
        return true;
    }

    public void RestoreMessageAreaLayout()
    {
        if (!messageAreaLayoutCached || messageAreaRect == null) return;
        if (ChatLayoutMath.Same(messageAreaRect.offsetMin.Y, messageAreaOffsetMinBase.Y)) return;
        messageAreaRect.offsetMin = new Vector2(messageAreaRect.offsetMin.X, messageAreaOffsetMinBase.Y);
        LayoutRebuilder.MarkLayoutForRebuild(messageAreaRect);
    }

    /// <summary>Fits the background around the visible row and bubble with 8 units to spare; returns the top growth.</summary>
    float FitInputBackgroundToVisibleRow(RectTransform parent)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        AccumulateVerticalBounds(inputRowRect, parent, ref low, ref high);
        AccumulateVerticalBounds(inputBubbleRect, parent, ref low, ref high);
        var bg = inputBackgroundRect!;
        if (!float.IsFinite(low) || !float.IsFinite(high)) return bg.offsetMax.Y - inputBackgroundOffsetMaxBase.Y;
        var pr = parent.rect;
        ChatLayoutMath.SetOffsetMin(bg, new Vector2(inputBackgroundOffsetMinBase.X, low - pr.yMin - 8f));
        ChatLayoutMath.SetOffsetMax(bg, new Vector2(inputBackgroundOffsetMaxBase.X, high - pr.yMax + 8f));
        return bg.offsetMax.Y - inputBackgroundOffsetMaxBase.Y;
    }

    readonly Vector3[] corners = new Vector3[4];

    void AccumulateVerticalBounds(RectTransform? rt, RectTransform space, ref float low, ref float high)
    {
        if (rt == null) return;
        rt.GetWorldCorners(corners);
        foreach (var c in corners)
        {
            float y = space.InverseTransformPoint(c).Y;
            low = Math.Min(low, y);
            high = Math.Max(high, y);
        }
    }
}
