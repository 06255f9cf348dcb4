/*
 * Scrolls the input text by shifting its rect away from the resting offsets. The scroll is not
 * stored: GetInputTextScroll reads it back from the rect, and SetInputTextScroll clamps and writes
 * it. The range comes from lastInputTextNaturalHeight and the text area's height, so both have to
 * be current before a call. The scrollbar works in both directions: UpdateInputScrollbar shows the
 * position, and a drag comes back through HandleInputScrollbarValueChanged, with a flag that stops
 * the first from triggering the second. While the expand sheet shows, scroll writes are skipped
 * and the bar is hidden.
 */
using Nubero.Engine.UI;

/// <summary>
/// The input's text scroll: once the text is taller than the bubble may grow, the text rect moves up inside
/// the text area, stays in range, follows the caret when typing at the end, and a thin draggable scrollbar at
/// the area's right edge shows where it is.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public Color inputScrollbarHandleColor = new(1f, 0.565f, 0.71f, 0.5f);

    /// <summary>
    /// Taken off the area height to get the visible height, so at full scroll the last line ends 8
    /// units higher than it would without it.
    /// </summary>
    public const float InputTextBottomScrollPadding = 8f;
    public const float InputScrollbarWidth = 6f;
    public const float InputScrollbarTouchWidth = 22f;
    public const float InputScrollbarRightPadding = 8f;
    public const float InputScrollbarVerticalPadding = 12f;
    public const string InputScrollbarObjectName = "InputTextScrollbar";

    Vector2 inputTextOffsetMinBase, inputTextOffsetMaxBase;
    bool inputTextOffsetsCached;
    Scrollbar? inputScrollbar;
    /// <summary>
    /// True while UpdateInputScrollbar writes to the bar, so a change event raised by that write is
    /// not taken for a drag.
    /// </summary>
    bool isApplyingInputScrollbarValue;

    public Scrollbar? InputScrollbar => inputScrollbar;

    /// <summary>
    /// At least 1, so a missing or collapsed area still gives a usable divisor. An area of 340
    /// shows 332.
    /// </summary>
    float VisibleInputTextHeight => inputTextAreaRect != null
        ? Math.Max(inputTextAreaRect.rect.height - InputTextBottomScrollPadding, 1f) : 1f;

    /// <summary>
    /// Text 500 high with 332 visible can scroll by 168; text that fits gives 0.
    /// </summary>
    public float GetMaxInputTextScroll() => Math.Max(lastInputTextNaturalHeight - VisibleInputTextHeight, 0f);

    public float GetInputTextScroll()
    {
        var rt = ResolveInputTextRect();
        // Distance of the top offset above its resting value; positive means the text has moved
        // up.
        return rt != null ? rt.offsetMax.Y - inputTextOffsetMaxBase.Y : 0f;
    }

    public void SetInputTextScroll(float scroll)
    {
        var rt = ResolveInputTextRect();
        // In the sheet the field scrolls its own text.
        if (rt == null || IsExpandSheetShowing()) return;
        float s = Math.Clamp(scroll, 0f, GetMaxInputTextScroll());
        // Both offsets get the same shift, which moves the rect without changing its height, so
        // the text does not need a new measurement.
        ChatLayoutMath.SetOffsetMin(rt, inputTextOffsetMinBase + new Vector2(0f, s));
        ChatLayoutMath.SetOffsetMax(rt, inputTextOffsetMaxBase + new Vector2(0f, s));
    }

    void ClampInputTextScroll()
    {
        // Writes the current scroll back through the clamp. This matters after text is deleted or
        // the area grows, when the old scroll may lie beyond the new range.
        if (ResolveInputTextRect() != null) SetInputTextScroll(GetInputTextScroll());
    }

    /// <summary>Typing at the end always shows the last line; with the caret inside the text the scroll stays.</summary>
    void ScrollInputTextToCaret()
    {
        if (messageInput == null || !inputTextOverflowsViewport) return;
        if (messageInput.stringPosition >= messageInput.text.Length) SetInputTextScroll(GetMaxInputTextScroll());
    }

    public void UpdateInputScrollbar()
    {
        if (inputScrollbar == null) return;
        bool show = inputTextOverflowsViewport && lastInputTextNaturalHeight > 0f && !IsExpandSheetShowing();
        if (inputScrollbar.gameObject.activeSelf != show) inputScrollbar.gameObject.SetActive(show);
        if (!show) return;
        isApplyingInputScrollbarValue = true;
        try
        {
            float visible = VisibleInputTextHeight;
            // The handle's share is visible height over text height: 332 of 500 gives 0.664. The
            // minimum of 0.08 keeps the handle large enough to grab with very long text.
            inputScrollbar.size = Math.Clamp(visible / Math.Max(lastInputTextNaturalHeight, visible), 0.08f, 1f);
            float max = GetMaxInputTextScroll();
            // Scroll as a share of the range; a range of zero gives 0 instead of a division by
            // zero.
            inputScrollbar.SetValueWithoutNotify(max > 0f ? Math.Clamp(GetInputTextScroll() / max, 0f, 1f) : 0f);
        }
        finally
        {
            // Reset in finally, because a flag left on after an exception would make later drags
            // have no effect.
            isApplyingInputScrollbarValue = false;
        }
    }

    void HandleInputScrollbarValueChanged(float value)
    {
        if (isApplyingInputScrollbarValue) return;
        // A value of 0 is the top of the text and 1 the end, so 0.5 in a range of 168 scrolls to
        // 84.
        SetInputTextScroll(GetMaxInputTextScroll() * value);
    }

    void EnsureInputScrollbar()
    {
        if (inputScrollbar != null || inputTextAreaRect == null) return;
        // A bar already present under this name is reused, so a second one is not stacked on top
        // of it.
        var existing = inputTextAreaRect.Find(InputScrollbarObjectName);
        inputScrollbar = existing != null ? existing.GetComponent<Scrollbar>() : null;
        inputScrollbar ??= CreateInputScrollbar(inputTextAreaRect, inputScrollbarHandleColor);
        if (inputScrollbar == null) return;
        // Removing before adding keeps a single registration, so one drag step is not handled
        // twice.
        inputScrollbar.onValueChanged.RemoveListener(HandleInputScrollbarValueChanged);
        inputScrollbar.onValueChanged.AddListener(HandleInputScrollbarValueChanged);
        // Starts hidden; UpdateInputScrollbar shows it once the text overflows.
        inputScrollbar.gameObject.SetActive(false);
    }

    /// <summary>A 22-unit transparent touch strip at the right edge with a 6-unit handle, running top to bottom.</summary>
    public static Scrollbar? CreateInputScrollbar(RectTransform? parent, Color handleColor)
    {
        if (parent == null) return null;
        var go = new GameObject(InputScrollbarObjectName, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = new Vector2(1f, 0f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(1f, 0.5f);
        // The anchors stretch the bar over the parent's height, so the negative value makes it 24
        // units shorter, 12 at each end.
        rt.sizeDelta = new Vector2(InputScrollbarTouchWidth, -2f * InputScrollbarVerticalPadding);
        rt.anchoredPosition = Vector2.Zero;
        var strip = go.AddComponent<Image>();
        strip.color = new Color(1f, 1f, 1f, 0f);
        // Of the images made here, the handle takes pointer hits and the strip does not, so a
        // touch beside the handle is left to whatever lies behind it.
        strip.raycastTarget = false;

        var area = new GameObject("SlidingArea", typeof(RectTransform));
        var areaRt = (RectTransform)area.transform;
        areaRt.SetParent(rt, false);
        areaRt.anchorMin = new Vector2(1f, 0f);
        areaRt.anchorMax = Vector2.One;
        areaRt.pivot = new Vector2(1f, 0.5f);
        areaRt.sizeDelta = new Vector2(InputScrollbarWidth, 0f);
        areaRt.anchoredPosition = new Vector2(-InputScrollbarRightPadding, 0f);

        var handle = new GameObject("Handle", typeof(RectTransform));
        var handleRt = (RectTransform)handle.transform;
        handleRt.SetParent(areaRt, false);
        handleRt.pivot = new Vector2(0.5f, 0.5f);
        // The scrollbar places the handle through its anchors, so zero extra size makes it fill
        // exactly the span for the current value and size.
        handleRt.sizeDelta = Vector2.Zero;
        handleRt.anchoredPosition = Vector2.Zero;
        var handleImage = handle.AddComponent<Image>();
        handleImage.color = handleColor;
        handleImage.raycastTarget = true;

        var bar = go.AddComponent<Scrollbar>();
        bar.transition = Selectable.Transition.None;
        bar.targetGraphic = handleImage;
        bar.handleRect = handleRt;
        bar.direction = Scrollbar.Direction.TopToBottom;
        bar.numberOfSteps = 0;
        bar.SetValueWithoutNotify(0f);
        bar.size = 1f;
        return bar;
    }

    /// <summary>The rect of the input's text component; its rest offsets are cached on the first call that finds it.</summary>
    RectTransform? ResolveInputTextRect()
    {
        var rt = messageInput != null && messageInput.textComponent != null ? messageInput.textComponent.rectTransform : null;
        if (rt != null && !inputTextOffsetsCached)
        {
            // SetInputTextScroll calls this method before it writes, so the stored offsets do not
            // include a scroll of its own. They are kept even if the text component is replaced
            // later.
            inputTextOffsetMinBase = rt.offsetMin;
            inputTextOffsetMaxBase = rt.offsetMax;
            inputTextOffsetsCached = true;
        }
        return rt;
    }
}
