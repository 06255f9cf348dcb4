/*
 * Ensure finds or builds one overlay per root canvas, and Show then moves the caller's field into
 * it, after recording the layout of the field, its viewport and its text. While the sheet is up,
 * RefreshHeight and RelayoutHostedInput refit it, and LateUpdate takes focus back whenever the
 * field loses it. Presses on the two buttons only raise events and mark a dismissal; the
 * subscriber decides whether to call Hide or HideImmediate. Every way out, including disabling and
 * destroying, goes through RestoreHostedInput, which puts the recorded layout back and clears the
 * hosting state. The snapshot, the hosted field and the two flags are the state these steps share.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// A sheet that rises over 88 % of the screen and hosts the live chat input (the field itself, not a copy),
/// with a dim backdrop, a collapse button and a send button that rides above the keyboard. The input keeps
/// its caret, selection and keyboard through the move and is given back exactly where and how it stood.
/// Knows nothing of the chat; animations run on unscaled time.
/// </summary>
public sealed class ChatInputExpandSheet : MonoBehaviour
{
    public const string RootName = "ChatInputExpandOverlay";
    public const float SheetHeightRatio = 0.88f;
    public const float SheetCornerPad = 28f;
    public const float SheetTopCornerRadius = 40f;
    /// <summary>
    /// Space kept free above the content for the collapse button: that button starts 16 below the
    /// sheet's top and is 44 high, so it ends at 60, well inside the 132.
    /// </summary>
    public const float SheetTopContentInset = 132f;
    public const float AnimDuration = 0.28f;
    const float DimAlpha = 0.25f;

    /// <summary>
    /// Null until Build has run; Show, Hide and RefreshHeight return early or skip parts on null
    /// instead of failing.
    /// </summary>
    RectTransform? overlayRoot, dimmerRect, sheetRect, contentRect;
    Image? dimmerImage, sheetImage;
    Button? collapseButton, sendButton;
    Tween? activeTween;
    /// <summary>
    /// isShowing stays true through the slide-out and drops only when the field has been handed
    /// back. isDismissing is set as soon as closing begins, or a button is pressed, and stops
    /// LateUpdate from taking focus back; the next Show or OnDisable clears it.
    /// </summary>
    bool isShowing, isDismissing;
    InputField? hostedInput;
    /// <summary>
    /// A non-null inputOriginal means the field's home layout is on record. It is taken once per
    /// hosting and cleared by RestoreHostedInput.
    /// </summary>
    RectLayoutSnapshot? inputOriginal, viewportOriginal, textOriginal;
    RectTransform? viewportRect, textRect;
    /// <summary>
    /// Held here while the sheet is up because Show detaches it from the field; without this
    /// reference it could not be put back.
    /// </summary>
    Graphic? hostedPlaceholder;

    // The hosted input's snapshots, value by value.
    internal Transform? inputOriginalParent => inputOriginal?.Parent ?? null;
    /// <summary>
    /// Without a snapshot the index is -1, which no real sibling has. The vectors fall back to
    /// zero, which is also a legitimate layout value, so check the matching Cached property before
    /// relying on them.
    /// </summary>
    internal int inputOriginalSibling => inputOriginal?.SiblingIndex ?? -1;
    internal Vector2 inputOriginalAnchorMin => inputOriginal?.AnchorMin ?? default;
    internal Vector2 inputOriginalAnchorMax => inputOriginal?.AnchorMax ?? default;
    internal Vector2 inputOriginalPivot => inputOriginal?.Pivot ?? default;
    internal Vector2 inputOriginalAnchoredPosition => inputOriginal?.AnchoredPosition ?? default;
    internal Vector2 inputOriginalSizeDelta => inputOriginal?.SizeDelta ?? default;
    internal Vector2 inputOriginalOffsetMin => inputOriginal?.OffsetMin ?? default;
    internal Vector2 inputOriginalOffsetMax => inputOriginal?.OffsetMax ?? default;
    internal bool inputOriginalCached => inputOriginal != null;
    internal Vector2 viewportOriginalAnchorMin => viewportOriginal?.AnchorMin ?? default;
    internal Vector2 viewportOriginalAnchorMax => viewportOriginal?.AnchorMax ?? default;
    internal Vector2 viewportOriginalPivot => viewportOriginal?.Pivot ?? default;
    internal Vector2 viewportOriginalAnchoredPosition => viewportOriginal?.AnchoredPosition ?? default;
    internal Vector2 viewportOriginalSizeDelta => viewportOriginal?.SizeDelta ?? default;
    internal Vector2 viewportOriginalOffsetMin => viewportOriginal?.OffsetMin ?? default;
    internal Vector2 viewportOriginalOffsetMax => viewportOriginal?.OffsetMax ?? default;
    internal bool viewportOriginalCached => viewportOriginal != null;
    internal Vector2 textOriginalAnchorMin => textOriginal?.AnchorMin ?? default;
    internal Vector2 textOriginalAnchorMax => textOriginal?.AnchorMax ?? default;
    internal Vector2 textOriginalPivot => textOriginal?.Pivot ?? default;
    internal Vector2 textOriginalAnchoredPosition => textOriginal?.AnchoredPosition ?? default;
    internal Vector2 textOriginalSizeDelta => textOriginal?.SizeDelta ?? default;
    internal Vector2 textOriginalOffsetMin => textOriginal?.OffsetMin ?? default;
    internal Vector2 textOriginalOffsetMax => textOriginal?.OffsetMax ?? default;
    internal bool textOriginalCached => textOriginal != null;

    public event Action? CollapseClicked;
    public event Action? SendClicked;

    public bool IsShowing => isShowing;
    public RectTransform? SheetRect => sheetRect;
    public RectTransform? ContentRect => contentRect;
    public Button? CollapseButton => collapseButton;
    public Button? SendButton => sendButton;
    public Image? Dimmer => dimmerImage;

    /// <summary>Finds or builds the overlay under the root canvas above <paramref name="host"/>.</summary>
    public static ChatInputExpandSheet? Ensure(Transform? host)
    {
        if (host == null) return null;
        var canvas = host.GetComponentInParent<Canvas>();
        var parent = canvas != null ? canvas.rootCanvas.transform : host;
        var existing = parent.Find(RootName);
        // An overlay sitting directly under the host is adopted too and moved up to the root
        // canvas below, so that it covers the whole screen and no second one is built.
        if (existing == null && parent != host) existing = host.Find(RootName);
        if (existing != null && existing.parent != parent) existing.SetParent(parent, false);
        var found = existing != null ? existing.GetComponent<ChatInputExpandSheet>() : null;
        if (found != null)
        {
            ChatLayoutMath.Stretch((RectTransform)found.transform);
            // A reused overlay that is not showing is switched off, as a newly built one is; one
            // in use stays active, because disabling it would hand the field back in the middle of
            // editing.
            if (!found.isShowing) found.gameObject.SetActive(false);
            return found;
        }
        var go = new GameObject(RootName, typeof(RectTransform));
        go.layer = parent.gameObject.layer;
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        // Keeps a layout group on the parent from resizing the overlay, which would undo the
        // stretch below.
        go.AddComponent<LayoutElement>().ignoreLayout = true;
        ChatLayoutMath.Stretch(rt);
        rt.SetAsLastSibling();
        var sheet = go.AddComponent<ChatInputExpandSheet>();
        sheet.Build();
        // Switched off only after Build, so the caller gets a complete but hidden sheet; Show
        // activates it.
        go.SetActive(false);
        return sheet;
    }

    /// <summary>
    /// Creates the hierarchy once, with placeholder sizes such as the height of 800. Show and
    /// RefreshHeight set the real height and keyboard insets. Later siblings draw on top, so the
    /// dimmer comes first and the buttons last.
    /// </summary>
    void Build()
    {
        overlayRoot = (RectTransform)transform;
        dimmerRect = UIStyle.Stretched("Dimmer", overlayRoot);
        dimmerImage = dimmerRect.gameObject.AddComponent<Image>();
        dimmerImage.color = new Color(0f, 0f, 0f, DimAlpha);
        // Catches touches outside the sheet so they do not reach the chat beneath. No handler is
        // attached, so tapping the dimmer does not close the sheet.
        dimmerImage.raycastTarget = true;

        sheetRect = UIStyle.Rect("Sheet", overlayRoot, new Vector2(0f, 800f));
        sheetRect.anchorMin = Vector2.Zero;
        sheetRect.anchorMax = new Vector2(1f, 0f);
        sheetRect.pivot = new Vector2(0.5f, 0f);
        sheetRect.sizeDelta = new Vector2(0f, 800f);
        sheetRect.anchoredPosition = Vector2.Zero;
        sheetImage = sheetRect.gameObject.AddComponent<Image>();
        // Fully transparent, but still a raycast target: it takes the touches over the whole
        // sheet, while the two backgrounds below supply the visible white and ignore touches.
        sheetImage.color = new Color(1f, 1f, 1f, 0f);
        sheetImage.raycastTarget = true;

        var body = UIStyle.Stretched("BodyBackground", sheetRect);
        // The square-cornered body starts 40 below the sheet's top, leaving that strip to the
        // rounded piece.
        body.offsetMax = new Vector2(0f, -SheetTopCornerRadius);
        var bodyImage = body.gameObject.AddComponent<Image>();
        bodyImage.color = Color.white;
        bodyImage.raycastTarget = false;

        // Twice the radius high, 80 in all: the upper 40 shows the round corners, and the lower 40
        // lies over the body, whose white fills in the rounded bottom corners.
        var top = UIStyle.Rect("TopRoundedBackground", sheetRect, new Vector2(0f, SheetTopCornerRadius * 2f));
        top.anchorMin = new Vector2(0f, 1f);
        top.anchorMax = Vector2.One;
        top.pivot = new Vector2(0.5f, 1f);
        top.sizeDelta = new Vector2(0f, SheetTopCornerRadius * 2f);
        top.anchoredPosition = Vector2.Zero;
        var rounded = top.gameObject.AddComponent<RoundedRectGraphic>();
        rounded.FillColor = Color.white;
        rounded.BorderWidth = 0f;
        rounded.CornerRadius = SheetTopCornerRadius;
        rounded.raycastTarget = false;

        contentRect = UIStyle.Stretched("Content", sheetRect);
        // Equals what ApplyKeyboardInsets sets for no keyboard: 72 at the bottom for the send
        // button, which takes up 16 to 60.
        contentRect.offsetMin = new Vector2(SheetCornerPad, 72f);
        contentRect.offsetMax = new Vector2(-SheetCornerPad, -SheetTopContentInset);

        collapseButton = CornerButton("CollapseButton", "收起", new Vector2(1f, 1f), new Vector2(-20f, -16f), new Color(0.92f, 0.92f, 0.94f, 1f), new Color(0.2f, 0.2f, 0.22f, 1f), 18f);
        sendButton = CornerButton("SendButton", "↑", new Vector2(1f, 0f), new Vector2(-20f, 16f), new Color(0.2f, 0.48f, 1f, 1f), Color.white, 26f);
        // The lambdas read the event at the moment of the press, so handlers subscribed after
        // Build are reached as well.
        BindPointerDown(collapseButton, () => CollapseClicked?.Invoke());
        BindPointerDown(sendButton, () => SendClicked?.Invoke());
    }

    Button CornerButton(string name, string label, Vector2 corner, Vector2 position, Color background, Color textColour, float size)
    {
        var rt = UIStyle.Rect(name, sheetRect!, new Vector2(44f, 44f));
        // Anchors and pivot share one corner, so position is the offset from that corner of the
        // sheet: (-20, -16) at the top right puts the button 20 in and 16 down.
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        rt.anchoredPosition = position;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = background;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Sizes above 20 are bold, so the arrow at 26 is and the collapse text at 18 is not.
        var text = UIStyle.Label("Label", rt, label, size, textColour, new Vector2(44f, 44f), bold: size > 20f);
        UIStyle.Stretch(text.rectTransform);
        text.raycastTarget = false;
        return button;
    }

    // Acting on press keeps the field's end-of-edit handling from closing the keyboard first.
    void BindPointerDown(Button button, Action raise)
    {
        var trigger = button.GetComponent<EventTrigger>() ?? button.gameObject.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        entry.callback.AddListener(_ =>
        {
            // Set before the event is raised: should the field lose focus through this press,
            // LateUpdate must not reactivate it while the subscriber is closing the sheet.
            isDismissing = true;
            SetHostedKeepFocus(false);
            raise();
        });
        trigger.triggers.Add(entry);
    }

    // ---- Size ----

    float GetTargetSheetHeight(float fallbackCanvasHeight)
    {
        // Prefers the overlay's own laid-out height, then the caller's canvas height, then 1624;
        // 0.5 or less counts as not laid out yet. With 1624 the sheet becomes 1624 × 0.88 =
        // 1429.12 high.
        float h = overlayRoot != null && overlayRoot.rect.height > 0.5f ? overlayRoot.rect.height : fallbackCanvasHeight;
        if (h <= 0.5f) h = 1624f;
        return Math.Clamp(h * SheetHeightRatio, 1f, h);
    }

    void ApplySheetSize(float height)
    {
        if (sheetRect == null) return;
        // Anchored and pivoted at the bottom edge, so a new height moves only the top. A width
        // delta of 0 means the full overlay width.
        sheetRect.anchorMin = Vector2.Zero;
        sheetRect.anchorMax = new Vector2(1f, 0f);
        sheetRect.pivot = new Vector2(0.5f, 0f);
        ChatLayoutMath.SetSizeDelta(sheetRect, new Vector2(0f, height));
    }

    void ApplyKeyboardInsets(float cover)
    {
        // A negative cover counts as no keyboard. With a cover of 300 the content's bottom inset
        // is 372 and the send button stands at 316, so both clear the keyboard while the sheet
        // itself keeps its height.
        cover = Math.Max(cover, 0f);
        if (contentRect != null)
        {
            ChatLayoutMath.SetOffsetMin(contentRect, new Vector2(SheetCornerPad, cover + 72f));
            ChatLayoutMath.SetOffsetMax(contentRect, new Vector2(-SheetCornerPad, -SheetTopContentInset));
        }
        if (sendButton != null) ChatLayoutMath.SetAnchoredPosition((RectTransform)sendButton.transform, new Vector2(-20f, cover + 16f));
    }

    // ---- Show and hide ----

    /// <summary>Hosts the input and slides the sheet in; typing goes on during the slide.</summary>
    public void Show(InputField? input, float cover, float canvasHeight, Sprite? collapseIcon, Sprite? sendIcon)
    {
        if (input == null || overlayRoot == null) return;
        hostedInput = input;
        isDismissing = false;
        var inputRt = (RectTransform)input.transform;
        // Captured only when nothing is on record: a second Show during hosting would otherwise
        // save the stretched layout inside the sheet as the one to return to.
        if (inputOriginal == null)
        {
            inputOriginal = RectLayoutSnapshot.Capture(inputRt);
            viewportRect = input.textViewport;
            viewportOriginal = viewportRect != null ? RectLayoutSnapshot.Capture(viewportRect) : null;
            textRect = input.textComponent != null ? input.textComponent.rectTransform : null;
            textOriginal = textRect != null ? RectLayoutSnapshot.Capture(textRect) : null;
        }
        ApplyButtonIcons(collapseIcon, sendIcon);
        SetHostedKeepFocus(true);
        // Detached so that the field cannot draw it while hosted. On a repeated Show the field has
        // none left, and the reference already held is kept.
        if (input.placeholder != null)
        {
            hostedPlaceholder = input.placeholder;
            input.placeholder = null;
            hostedPlaceholder.gameObject.SetActive(false);
        }
        gameObject.SetActive(true);
        overlayRoot.SetAsLastSibling();
        ChatLayoutMath.Stretch(overlayRoot);
        float height = GetTargetSheetHeight(canvasHeight);
        ApplySheetSize(height);
        // With the pivot at the bottom, this puts the sheet's top edge 40 below the screen: a
        // height of 1429.12 starts at -1469.12 and slides to 0.
        sheetRect!.anchoredPosition = new Vector2(0f, -(height + 40f));
        ApplyKeyboardInsets(cover);
        inputRt.SetParent(contentRect!, false);
        ChatLayoutMath.Stretch(inputRt);
        StretchHostedText(input, force: true);
        // Read before the field is activated below and written back right after, so that
        // activation does not cost the user the caret or selection.
        int caret = input.stringPosition, anchor = input.selectionStringAnchorPosition, focus = input.selectionStringFocusPosition;
        isShowing = true;
        // Stops a slide-out that may still be running, so it does not compete with the new slide
        // for the sheet's position.
        KillSlide();
        if (dimmerImage != null)
        {
            var c = dimmerImage.color;
            dimmerImage.color = new Color(c.r, c.g, c.b, 0f);
            dimmerImage.TweenFade(DimAlpha, AnimDuration).SetEase(Ease.OutCubic).SetUpdate(true);
        }
        // The completion reads the caret and selection afresh instead of using the values saved
        // above, since typing during the slide has moved them.
        activeTween = sheetRect.TweenAnchorPosY(0f, AnimDuration).SetEase(Ease.OutCubic).SetUpdate(true)
            .OnComplete(() => RestoreCaretAndKeyboard(input, input.stringPosition, input.selectionStringAnchorPosition, input.selectionStringFocusPosition));
        RestoreCaretAndKeyboard(input, caret, anchor, focus);
    }

    /// <summary>Each button with a given icon on an image shows the icon in white, its "Label" hidden.</summary>
    void ApplyButtonIcons(Sprite? collapseIcon, Sprite? sendIcon)
    {
        ApplyButtonIcon(collapseButton, collapseIcon);
        ApplyButtonIcon(sendButton, sendIcon);
    }

    static void ApplyButtonIcon(Button? button, Sprite? icon)
    {
        // A missing icon leaves the button as it is, with its text label or an icon from an
        // earlier Show.
        if (button == null || icon == null || button.targetGraphic is not Image image) return;
        image.sprite = icon;
        image.color = Color.white;
        button.transform.Find("Label")?.gameObject.SetActive(false);
    }

    void StretchHostedText(InputField input, bool force)
    {
        if (input.textViewport is { } viewport) ChatLayoutMath.Stretch(viewport);
        var text = input.textComponent != null ? input.textComponent.rectTransform : null;
        if (text != null)
        {
            // Small shifts are tolerated to avoid needless relayout: an anchored position of (1,
            // 1) has length 1.41 and stays, (0, 3) exceeds 2 and resets the text. Show forces the
            // reset, because the text still has the layout of its old place.
            bool drifted = text.anchoredPosition.Length() > 2f
                || MathF.Abs(text.offsetMin.X) > 4f || MathF.Abs(text.offsetMin.Y) > 4f
                || MathF.Abs(text.offsetMax.X) > 4f || MathF.Abs(text.offsetMax.Y) > 4f;
            if (force || drifted)
            {
                text.anchorMin = Vector2.Zero;
                text.anchorMax = Vector2.One;
                text.pivot = new Vector2(0.5f, 1f);
                ChatLayoutMath.SetOffsetMin(text, Vector2.Zero);
                ChatLayoutMath.SetOffsetMax(text, Vector2.Zero);
                ChatLayoutMath.SetAnchoredPosition(text, Vector2.Zero);
            }
        }
        // To the top, on the side it had: an alignment's low byte is its side, 0x100 the top row.
        if (input.textComponent is RichText rich) rich.alignment = (TextAlignmentOptions)(((int)rich.alignment & 0xFF) | 0x100);
        input.ForceLabelUpdate();
    }

    /// <summary>Resizes a showing sheet for the canvas and keyboard now.</summary>
    public void RefreshHeight(float cover, float canvasHeight)
    {
        if (!isShowing || sheetRect == null || overlayRoot == null) return;
        ChatLayoutMath.Stretch(overlayRoot);
        ApplySheetSize(GetTargetSheetHeight(canvasHeight));
        // A running slide owns the position, so the sheet is snapped to its resting place only
        // when none is active; otherwise a resize would make it jump.
        if (activeTween == null || !activeTween.IsActive()) ChatLayoutMath.SetAnchoredPosition(sheetRect, Vector2.Zero);
        ApplyKeyboardInsets(cover);
    }

    /// <summary>Re-stretches the hosted input over the content.</summary>
    public void RelayoutHostedInput()
    {
        if (!isShowing || hostedInput == null || contentRect == null) return;
        ChatLayoutMath.Stretch((RectTransform)hostedInput.transform);
        StretchHostedText(hostedInput, force: false);
    }

    /// <summary>Slides the sheet out, gives the input back, then calls <paramref name="onHidden"/>.</summary>
    public void Hide(Action? onHidden, bool restoreKeyboard)
    {
        // The callback runs even when nothing is showing, so callers can put their follow-up work
        // in it without checking first.
        if (!isShowing || overlayRoot == null)
        {
            onHidden?.Invoke();
            return;
        }
        isDismissing = true;
        SetHostedKeepFocus(false);
        // Kept in a local because RestoreHostedInput clears hostedInput before the completion
        // needs the field for its caret.
        var input = hostedInput;
        int caret = input?.stringPosition ?? 0, anchor = input?.selectionStringAnchorPosition ?? 0, focus = input?.selectionStringFocusPosition ?? 0;
        KillSlide();
        float y = sheetRect != null ? sheetRect.anchoredPosition.Y : 0f;
        // The sheet's height plus 80 takes it fully off screen from wherever it stands: at rest
        // with a height of 1429.12 it ends at -1509.12.
        float distance = sheetRect != null ? sheetRect.rect.height + 80f : 800f;
        var seq = Tween.Sequence(this).SetUpdate(true);
        // The dimmer takes 0.252 s against the sheet's 0.28 s, so it is clear just before the
        // sheet is gone.
        if (dimmerImage != null) seq.Join(dimmerImage.TweenFade(0f, AnimDuration * 0.9f).SetEase(Ease.InCubic));
        if (sheetRect != null) seq.Join(sheetRect.TweenAnchorPosY(y - distance, AnimDuration).SetEase(Ease.InCubic));
        seq.OnComplete(() =>
        {
            activeTween = null;
            // Must come before the overlay is deactivated, or the field would be switched off
            // along with its parent. OnDisable then finds nothing left to hand back.
            if (input != null) RestoreHostedInput(input);
            isShowing = false;
            gameObject.SetActive(false);
            // Runs after the field is back in its old place, since activating it inside the hidden
            // overlay would not bring the keyboard up. The saved positions are clamped in case the
            // text got shorter meanwhile.
            if (restoreKeyboard && input != null) RestoreCaretAndKeyboard(input, caret, anchor, focus);
            onHidden?.Invoke();
        });
        activeTween = seq;
    }

    /// <summary>Gives the input back and hides everything at once.</summary>
    public void HideImmediate()
    {
        // Unlike Hide, this has no callback and does not reactivate the field, and it does its
        // work whether or not the sheet is showing.
        isDismissing = true;
        SetHostedKeepFocus(false);
        KillSlide();
        if (hostedInput != null) RestoreHostedInput(hostedInput);
        isShowing = false;
        gameObject.SetActive(false);
        if (dimmerImage != null)
        {
            var c = dimmerImage.color;
            dimmerImage.color = new Color(c.r, c.g, c.b, DimAlpha);
        }
    }

    /// <summary>Marks the dismissal and drops the keep-focus request.</summary>
    public void BeginDismiss()
    {
        isDismissing = true;
        SetHostedKeepFocus(false);
    }

    void RestoreHostedInput(InputField input)
    {
        // Without a snapshot, or once the former parent is gone, there is no place to return to,
        // and the method changes nothing. The first successful call clears the snapshot, so
        // repeated calls from Hide, OnDisable and OnDestroy are harmless.
        if (inputOriginal is not { } snapshot || snapshot.Parent == null) return;
        var rt = (RectTransform)input.transform;
        snapshot.Restore(rt, true, true);
        if (viewportRect != null) viewportOriginal?.Restore(viewportRect, false, true);
        if (textRect != null) textOriginal?.Restore(textRect, false, true);
        viewportOriginal = textOriginal = null;
        var placeholder = hostedPlaceholder ?? input.placeholder;
        if (placeholder != null)
        {
            input.placeholder = placeholder;
            // Active for good: the field itself draws it exactly while its text is empty, also after a later send.
            placeholder.gameObject.SetActive(true);
            // Sets the right state at once: visible for empty text, hidden as soon as there is one
            // character.
            placeholder.enabled = input.text.Length == 0;
        }
        hostedPlaceholder = null;
        hostedInput = null;
        // Clearing this lets the next Show capture the layout afresh, which matters if the
        // composer has changed in between.
        inputOriginal = null;
    }

    void KillSlide()
    {
        if (activeTween != null && activeTween.IsActive()) activeTween.Kill(false);
        activeTween = null;
    }

    void SetHostedKeepFocus(bool keep)
    {
        // Works through hostedInput, so it has to be called before RestoreHostedInput clears that
        // field. An input without the listener is simply left alone.
        var listener = hostedInput != null ? hostedInput.GetComponent<KeyboardRtxInputFieldListener>() : null;
        listener?.SetKeepFocus(keep);
    }

    /// <summary>
    /// Activates first and sets the positions afterwards, so they override what activation did to
    /// them. Each is clamped to the text: a caret of 12 in a text of 5 characters becomes 5, and 0
    /// once the text is empty.
    /// </summary>
    static void RestoreCaretAndKeyboard(InputField input, int caret, int anchor, int focus)
    {
        input.ActivateInputField();
        int len = input.text.Length;
        input.stringPosition = Math.Clamp(caret, 0, len);
        input.selectionStringAnchorPosition = Math.Clamp(anchor, 0, len);
        input.selectionStringFocusPosition = Math.Clamp(focus, 0, len);
        input.ForceLabelUpdate();
        var es = EventSystem.current;
        // The event system does not accept a new selection while it is still changing one, as when
        // this runs from a select or deselect handler.
        if (es != null && !es.alreadySelecting) es.SetSelectedGameObject(input.gameObject);
    }

    // Keeps the keyboard: a tap elsewhere in the sheet never ends the editing.
    protected override void LateUpdate()
    {
        // A focused field is left untouched, so the caret is rewritten only in a frame where focus
        // has been lost and no dismissal has begun.
        if (!isShowing || isDismissing || hostedInput == null || hostedInput.isFocused) return;
        RestoreCaretAndKeyboard(hostedInput, hostedInput.stringPosition, hostedInput.selectionStringAnchorPosition, hostedInput.selectionStringFocusPosition);
    }

    protected override void OnDisable()
    {
        // Also runs when a parent is deactivated, so the field is handed back even if nobody
        // called Hide. Both flags are cleared, leaving the sheet ready for another Show.
        KillSlide();
        if (hostedInput != null) RestoreHostedInput(hostedInput);
        isShowing = false;
        isDismissing = false;
    }

    protected override void OnDestroy()
    {
        // While hosted, the field is a child of this object and would be destroyed with it, so any
        // field still held is moved out here.
        KillSlide();
        if (hostedInput != null) RestoreHostedInput(hostedInput);
    }
}
