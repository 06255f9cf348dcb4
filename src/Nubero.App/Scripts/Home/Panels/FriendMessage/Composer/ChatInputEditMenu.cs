/*
 * Builds and places the selection handles and the clipboard bar of the chat input. Ensure finds or
 * makes one menu under the root canvas, Bind ties it to an input, and the gesture then calls
 * ShowHandles with world positions and HideHandles when the selection ends. The handles live on a
 * layer inside the input, while the bar is a child of this object, so each part is shown and
 * hidden independently through handlesVisible and isShowing. ShowCutCopy and ShowPaste both lead
 * to Offer, which only hides the bar while EnableClipboardActions is false.
 */
using Nubero.Engine.UI;
using Nubero.UI;
using Nubero.Engine.Drawing;

/// <summary>
/// The edit chrome of the chat input: two selection handles (a stem and a round knob each) at the ends of the
/// pinned selection, on a layer inside the input with a canvas of its own, and a dark clipboard bar on a
/// full-screen overlay. The bar is built but switched off: the chat input offers no clipboard bar, so every
/// offer to show it hides it. Touches on a handle go to the selection gesture.
/// </summary>
public sealed class ChatInputEditMenu : MonoBehaviour
{
    public const string RootName = "ChatInputEditMenu";
    public const float MenuHeight = 52f;
    public const float MenuLift = 16f;
    public const float ButtonMinWidth = 80f;
    public const string HandleLayerName = "ChatInputSelectionHandles";
    /// <summary>
    /// The sizes ending in Screen are screen pixels and pass through ScreenToCanvas before use, so
    /// a handle keeps its size under the finger at any canvas scale.
    /// </summary>
    public const float HandleHitScreen = 148f;
    public const float HandleCircleScreen = 42f;
    public const float HandleStemScreen = 18f;
    public const float HandleRaycastPadScreen = 48f;
    /// <summary>
    /// Fraction of the hit square's height at which the text point sits. At 0.82 most of the square
    /// lies under the point, where the knob hangs; at 0.18 most of it lies above.
    /// </summary>
    public const float HandlePivotDown = 0.82f;
    public const float HandlePivotUp = 0.18f;
    public const bool EnableClipboardActions = false;
    public static Color HandleColor => new(0.25f, 0.52f, 1f, 1f);

    /// <summary>One handle's parts.</summary>
    public sealed class HandleBinding
    {
        public RectTransform? Rect;
        public Image? Hit;
        public RectTransform? Stem;
        public RectTransform? Circle;
        public bool PlaceAbove;
    }

    RectTransform? overlayRoot, barRect, handleLayer;
    GameObject? cutButton, copyButton, pasteButton;
    CanvasGroup? canvasGroup;
    InputField? boundInput;
    HandleBinding? startHandle, endHandle;
    /// <summary>
    /// A snapshot of the caret and selection taken by Offer. Cut, Copy and Paste work from it and
    /// not from the field's state at the time of the button press.
    /// </summary>
    int cachedCaret, cachedStart, cachedEnd;
    bool isShowing, handlesVisible;
    static Sprite? circleSprite;

    public ChatInputDragScroller? Gesture;

    public GameObject? MenuRoot => barRect != null ? barRect.gameObject : null;
    public GameObject? HandleLayerRoot => handleLayer != null ? handleLayer.gameObject : null;
    public bool IsShowing => isShowing;
    public bool IsOverlayActive => isShowing || handlesVisible;

    /// <summary>Finds or creates the overlay under the root canvas above <paramref name="host"/>.</summary>
    public static ChatInputEditMenu? Ensure(Transform? host)
    {
        if (host == null) return null;
        var canvas = host.GetComponentInParent<Canvas>();
        // Everything hangs under the root canvas, so inputs in different nested canvases of the
        // same root share one menu.
        if (canvas != null) host = canvas.rootCanvas.transform;
        var existing = host.Find(RootName);
        var menu = existing != null ? existing.GetComponent<ChatInputEditMenu>() : null;
        if (menu != null)
        {
            // A menu that is found again already has its bar. Only its canvas settings are brought
            // in line with the parent's.
            menu.EnsureOverlayCanvas();
            return menu;
        }
        var go = new GameObject(RootName, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(host, false);
        go.layer = host.gameObject.layer;
        // Keeps a layout group on the root canvas from giving the overlay a place among its own
        // children.
        go.AddComponent<LayoutElement>().ignoreLayout = true;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        rt.SetAsLastSibling();
        menu = go.AddComponent<ChatInputEditMenu>();
        // Set before the two calls below, because Build puts the bar under overlayRoot.
        menu.overlayRoot = rt;
        menu.EnsureOverlayCanvas();
        menu.Build();
        // Starts inactive, matching isShowing. The handles are not affected, as their layer is not
        // a child of this object.
        go.SetActive(false);
        return menu;
    }

    void EnsureOverlayCanvas()
    {
        overlayRoot ??= (RectTransform)transform;
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        // The search starts at the parent; from this object it would find the canvas that was just
        // added and copy it onto itself.
        var above = transform.parent != null ? transform.parent.GetComponentInParent<Canvas>() : null;
        CopyCanvas(canvas, above, 32767);
        if (GetComponent<GraphicRaycaster>() == null) gameObject.AddComponent<GraphicRaycaster>();
    }

    static void CopyCanvas(Canvas canvas, Canvas? from, int order)
    {
        if (from != null)
        {
            canvas.renderMode = from.renderMode;
            canvas.worldCamera = from.worldCamera;
            canvas.planeDistance = from.planeDistance;
        }
        // Without the override a nested canvas would sort with its parent and its own order would
        // have no effect. The bar gets 32767 and the handle layer 32766, so the bar lies over the
        // handles.
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
    }

    void Build()
    {
        barRect = UIStyle.Rect("Bar", overlayRoot!, new Vector2(200f, MenuHeight));
        // The pivot is at the bottom centre, so the position set in Offer is the bar's lower edge
        // and the bar grows upward from there.
        barRect.pivot = new Vector2(0.5f, 0f);
        var image = barRect.gameObject.AddComponent<Image>();
        image.color = new Color(0.16f, 0.16f, 0.18f, 0.94f);
        image.raycastTarget = true;
        canvasGroup = barRect.gameObject.AddComponent<CanvasGroup>();
        canvasGroup.blocksRaycasts = true;
        canvasGroup.interactable = true;
        canvasGroup.ignoreParentGroups = true;
        var h = barRect.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(8, 8, 6, 6);
        h.spacing = 4f;
        h.childAlignment = TextAnchor.MiddleCenter;
        h.childControlWidth = true;
        h.childControlHeight = true;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = true;
        // The bar's width follows the buttons that are active, so it shrinks when Offer shows only
        // some of them.
        barRect.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        cutButton = CreateActionButton(barRect, "CutButton", "剪切", Cut);
        copyButton = CreateActionButton(barRect, "CopyButton", "复制", Copy);
        pasteButton = CreateActionButton(barRect, "PasteButton", "粘贴", Paste);
        barRect.gameObject.SetActive(false);
    }

    GameObject CreateActionButton(RectTransform parent, string name, string label, Action action)
    {
        var rt = UIStyle.Rect(name, parent, new Vector2(ButtonMinWidth, 40f));
        var image = rt.gameObject.AddComponent<Image>();
        // Almost fully transparent but still a raycast target, so the whole button takes touches
        // and not just its letters.
        image.color = new Color(1f, 1f, 1f, 0.001f);
        image.raycastTarget = true;
        image.maskable = false;
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.minWidth = ButtonMinWidth;
        le.preferredWidth = ButtonMinWidth;
        le.preferredHeight = 40f;
        le.flexibleWidth = 0f;
        var text = UIStyle.Label("Label", rt, label, 22f, Color.white, new Vector2(ButtonMinWidth, 40f));
        UIStyle.Stretch(text.rectTransform);
        text.enableWordWrapping = false;
        text.enableAutoSizing = false;
        text.overflowMode = TextOverflowMode.Overflow;
        // The label lets touches through to the button's image behind it.
        text.raycastTarget = false;
        var act = rt.gameObject.AddComponent<ChatInputMenuAction>();
        act.Menu = this;
        act.Action = action;
        return rt.gameObject;
    }

    // ---- Binding ----

    public void Bind(InputField? input)
    {
        // The listener moves only when the input changes. Binding the same input twice therefore
        // does not add it twice, and the old input's deselect no longer hides the handles of the
        // new one.
        if (input != boundInput)
        {
            boundInput?.onDeselect.RemoveListener(HandleInputDeselect);
            boundInput = input;
            boundInput?.onDeselect.AddListener(HandleInputDeselect);
        }
        // Unbinding ends here with bar and handles hidden. The handle layer stays where it is
        // until another input is bound.
        if (input == null)
        {
            Hide();
            HideHandles();
            return;
        }
        EnsureHandleLayer();
        if (barRect != null && overlayRoot != null)
        {
            if (barRect.parent != overlayRoot) barRect.SetParent(overlayRoot, false);
            // WorldToLocal returns offsets from the centre of the parent, so the bar must be
            // anchored there.
            barRect.anchorMin = barRect.anchorMax = new Vector2(0.5f, 0.5f);
            barRect.SetAsLastSibling();
        }
        RefreshActionButtonFonts();
    }

    /// <summary>Every label under the bar, inactive ones included, takes the typeface of the input's text when it has one.</summary>
    void RefreshActionButtonFonts()
    {
        var font = boundInput != null && boundInput.textComponent != null ? boundInput.textComponent.font : null;
        if (font == null || barRect == null) return;
        foreach (var label in barRect.GetComponentsInChildren<TextGraphic>(true))
            label.font = font;
    }

    void HandleInputDeselect(string _)
    {
        Hide();
        HideHandles();
    }

    void EnsureHandleLayer()
    {
        if (boundInput == null) return;
        var inputRt = (RectTransform)boundInput.transform;
        // The layer is looked up by name before one is made, so a layer already inside the input
        // is used again and not doubled.
        handleLayer ??= inputRt.Find(HandleLayerName) as RectTransform;
        if (handleLayer == null)
        {
            var go = new GameObject(HandleLayerName, typeof(RectTransform));
            handleLayer = (RectTransform)go.transform;
            handleLayer.SetParent(inputRt, false);
            go.AddComponent<Canvas>();
            go.AddComponent<GraphicRaycaster>();
            go.AddComponent<LayoutElement>().ignoreLayout = true;
            go.layer = inputRt.gameObject.layer;
            ChatLayoutMath.Stretch(handleLayer);
        }
        else if (handleLayer.parent != inputRt)
        {
            // After a change of input the one layer moves over with its handles, and takes the new
            // input's object layer and size.
            handleLayer.SetParent(inputRt, false);
            handleLayer.gameObject.layer = inputRt.gameObject.layer;
            ChatLayoutMath.Stretch(handleLayer);
        }
        // As the last child the layer stays in front of its siblings in the input; the test saves
        // a needless reorder, since this runs on each ShowHandles.
        if (handleLayer.GetSiblingIndex() != inputRt.childCount - 1) handleLayer.SetAsLastSibling();
        var canvas = handleLayer.GetComponent<Canvas>() ?? handleLayer.gameObject.AddComponent<Canvas>();
        // The settings come from the canvas around the input, not from the layer's own canvas.
        CopyCanvas(canvas, inputRt.GetComponentInParent<Canvas>(), 32766);
        if (handleLayer.GetComponent<GraphicRaycaster>() == null) handleLayer.gameObject.AddComponent<GraphicRaycaster>();
    }

    void EnsureHandles()
    {
        EnsureHandleLayer();
        // Without a bound input there is no handle layer and the handles start under the overlay
        // root. The loop below moves them once a layer exists.
        var parent = handleLayer != null ? handleLayer : overlayRoot!;
        startHandle ??= CreateHandle("StartHandle", true, parent);
        endHandle ??= CreateHandle("EndHandle", false, parent);
        foreach (var h in new[] { startHandle, endHandle })
            if (h.Rect != null && h.Rect.parent != parent) h.Rect.SetParent(parent, false);
    }

    HandleBinding CreateHandle(string name, bool isStart, RectTransform parent)
    {
        var rt = UIStyle.Rect(name, parent, Vector2.One);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the point placed on the text edge. Stem and knob are anchored at the same
        // height, so both hang from that point.
        rt.pivot = new Vector2(0.5f, HandlePivotDown);
        var hit = rt.gameObject.AddComponent<Image>();
        // An almost invisible square that takes touches well outside the drawn knob, which is too
        // small to hit reliably.
        hit.color = new Color(1f, 1f, 1f, 0.001f);
        hit.raycastTarget = true;
        hit.maskable = false;
        var stem = UIStyle.Rect("Stem", rt, Vector2.One);
        stem.anchorMin = stem.anchorMax = new Vector2(0.5f, HandlePivotDown);
        stem.pivot = new Vector2(0.5f, 1f);
        stem.anchoredPosition = Vector2.Zero;
        var stemImage = stem.gameObject.AddComponent<Image>();
        stemImage.color = HandleColor;
        stemImage.raycastTarget = false;
        stemImage.maskable = false;
        var circle = UIStyle.Rect("Circle", rt, Vector2.One);
        circle.anchorMin = circle.anchorMax = new Vector2(0.5f, HandlePivotDown);
        circle.pivot = new Vector2(0.5f, 1f);
        var circleImage = circle.gameObject.AddComponent<Image>();
        circleImage.sprite = GetCircleSprite();
        circleImage.color = HandleColor;
        circleImage.raycastTarget = true;
        circleImage.maskable = false;
        circleImage.preserveAspect = true;
        var handle = rt.gameObject.AddComponent<ChatInputSelectionHandle>();
        handle.Menu = this;
        handle.IsStart = isStart;
        var binding = new HandleBinding { Rect = rt, Hit = hit, Stem = stem, Circle = circle };
        // The sizes are set before the first showing; the handle then stays inactive until
        // ShowHandles turns it on.
        ApplyHandleMetrics(binding);
        rt.gameObject.SetActive(false);
        return binding;
    }

    void ApplyHandleMetrics(HandleBinding h)
    {
        float hitSize = ScreenToCanvas(HandleHitScreen);
        h.Rect!.sizeDelta = new Vector2(hitSize, hitSize);
        float pad = ScreenToCanvas(HandleRaycastPadScreen);
        h.Hit!.raycastPadding = new Vector4(pad, pad, pad, pad);
        // At a scale of 2 the stem is 9 units long and its width is max(3, 6) = 6, so it never
        // gets thinner than 6 units. The hit square is 74 units and the knob 21.
        h.Stem!.sizeDelta = new Vector2(Math.Max(ScreenToCanvas(6f), 6f), ScreenToCanvas(HandleStemScreen));
        float knob = ScreenToCanvas(HandleCircleScreen);
        h.Circle!.sizeDelta = new Vector2(knob, knob);
        // The knob starts where the stem ends: 9 units under the text point at a scale of 2.
        h.Circle.anchoredPosition = new Vector2(0f, -ScreenToCanvas(HandleStemScreen));
    }

    float ScreenToCanvas(float screen)
    {
        // The canvas nearest to the handles is asked first, then the input's, then the overlay's.
        // Without any of them the pixel value is returned unchanged.
        var canvas = (handleLayer != null ? handleLayer.GetComponent<Canvas>() : null)
            ?? (boundInput != null ? boundInput.GetComponentInParent<Canvas>() : null)
            ?? (overlayRoot != null ? overlayRoot.GetComponentInParent<Canvas>() : null);
        if (canvas == null) return screen;
        float f = canvas.scaleFactor;
        // A scale under 0.05 counts as 1, which avoids a division by zero and huge handles.
        return screen / (f < 0.05f ? 1f : f);
    }

    /// <summary>A 32-pixel white disc, made once per process.</summary>
    static Sprite GetCircleSprite()
    {
        if (circleSprite != null && circleSprite) return circleSprite;
        circleSprite = SpriteFactory.GetOrCreate("chat_input_handle_knob", 32, 32, c =>
        {
            // Drawn in white, so the image's own colour decides how the knob looks.
            using var p = new Paint { Color = Rgba.White, Style = PaintStyle.Fill, IsAntialias = false };
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                {
                    float dx = x - 15.5f, dy = y - 15.5f;
                    // Each pixel is tested by its distance from the centre at 15.5. Row 0 stays
                    // empty, as 15.5² = 240.25 is over 15.15² ≈ 229.5; row 1 gets the 8 pixels
                    // from x = 12 to 19, and the middle rows get x = 1 to 30.
                    if (dx * dx + dy * dy <= 15.15f * 15.15f) c.DrawRect(x, y, 1, 1, p);
                }
        }, pixelsPerUnit: 32f);
        return circleSprite;
    }

    // ---- Handles ----

    public void ShowHandles(Vector3 startWorld, Vector3 endWorld)
    {
        EnsureHandles();
        handlesVisible = true;
        // The layer is turned on directly, without RefreshRootActive, so the handles can show
        // while the bar's root stays inactive.
        if (handleLayer != null && !handleLayer.gameObject.activeSelf) handleLayer.gameObject.SetActive(true);
        foreach (var h in new[] { startHandle!, endHandle! })
            if (!h.Rect!.gameObject.activeSelf) h.Rect.gameObject.SetActive(true);
        // While a handle is held its direction is frozen. Otherwise it could flip to the other
        // side of the text under the finger near the viewport's bottom.
        bool updateDirection = Gesture == null || !Gesture.IsDraggingHandle;
        PlaceHandle(startHandle!, startWorld, updateDirection);
        PlaceHandle(endHandle!, endWorld, updateDirection);
    }

    void PlaceHandle(HandleBinding h, Vector3 world, bool updateDirection)
    {
        // The direction comes before the position, because it changes the pivot that the position
        // refers to.
        if (updateDirection) ApplyHandleDirection(h, ShouldPlaceHandleAbove(world));
        var space = handleLayer != null ? handleLayer : overlayRoot!;
        var local = WorldToLocal(space, world);
        // Moves shorter than 0.1 unit (0.01 squared) are skipped, since this runs every frame
        // while a selection is pinned.
        if ((h.Rect!.anchoredPosition - local).LengthSquared() >= 0.01f) h.Rect.anchoredPosition = local;
    }

    bool ShouldPlaceHandleAbove(Vector3 world)
    {
        var viewport = boundInput != null ? boundInput.textViewport : null;
        if (viewport == null) return false;
        var p = viewport.InverseTransformPoint(world);
        // Less than 68 screen pixels above the viewport's bottom, which is 34 units at a scale of
        // 2, the handle points up. Without a viewport it points down.
        return p.Y - viewport.rect.yMin < ScreenToCanvas(68f);
    }

    Vector2 WorldToLocal(RectTransform space, Vector3 world)
    {
        var canvas = space.GetComponentInParent<Canvas>();
        var root = canvas != null ? canvas.rootCanvas : null;
        Camera? cam = root == null || root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
        // The point goes through screen space, with a null camera for overlay canvases, so it may
        // come from a rect other than the one it ends up in.
        var screen = RectTransformUtility.WorldToScreenPoint(cam, world);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(space, screen, cam, out var local);
        // Anchored at the layer's centre.
        return local - space.rect.center;
    }

    void ApplyHandleDirection(HandleBinding h, bool above)
    {
        h.PlaceAbove = above;
        float p = above ? HandlePivotUp : HandlePivotDown;
        h.Rect!.pivot = new Vector2(0.5f, p);
        var childPivot = new Vector2(0.5f, above ? 0f : 1f);
        // Anchor and child pivot change together. Pointing up, the stem stands on the text point
        // with its lower end and the knob sits one stem length above; pointing down, both are
        // mirrored.
        h.Stem!.anchorMin = h.Stem.anchorMax = new Vector2(0.5f, p);
        h.Stem.pivot = childPivot;
        h.Stem.anchoredPosition = Vector2.Zero;
        h.Circle!.anchorMin = h.Circle.anchorMax = new Vector2(0.5f, p);
        h.Circle.pivot = childPivot;
        float stem = ScreenToCanvas(HandleStemScreen);
        h.Circle.anchoredPosition = new Vector2(0f, above ? stem : -stem);
    }

    /// <summary>A handle's anchor (its world position) on screen.</summary>
    public Vector2 GetHandleAnchorScreenPosition(bool isStart)
    {
        var h = isStart ? startHandle : endHandle;
        if (h?.Rect == null) return Vector2.Zero;
        var canvas = (handleLayer != null ? handleLayer : h.Rect).GetComponentInParent<Canvas>();
        var root = canvas != null ? canvas.rootCanvas : null;
        Camera? cam = root == null || root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
        // Rect.position is the pivot, so this is the text point itself and not the middle of the
        // knob, whichever way the handle points.
        return RectTransformUtility.WorldToScreenPoint(cam, h.Rect.position);
    }

    // ---- The bar (switched off) ----

    public void ShowCutCopy(InputField? input, Vector3 anchorWorld) => Offer(input, anchorWorld, selection: true);

    public void ShowPaste(InputField? input, Vector3 anchorWorld) => Offer(input, anchorWorld, selection: false);

    void Offer(InputField? input, Vector3 anchorWorld, bool selection)
    {
        // While the constant is false each offer ends here. The same path serves a missing input
        // or a bar that was not built.
        if (!EnableClipboardActions || input == null || barRect == null || overlayRoot == null)
        {
            Hide();
            return;
        }
        cachedCaret = input.stringPosition;
        cachedStart = input.editState.selectionStart;
        cachedEnd = input.editState.selectionEnd;
        // Cut and copy need a selection and paste is offered without one, so the two sets are
        // never shown together.
        cutButton?.SetActive(selection);
        copyButton?.SetActive(selection);
        pasteButton?.SetActive(!selection);
        // Set before RefreshRootActive, which takes the root's active state from it; the bar
        // cannot be seen under an inactive root.
        isShowing = true;
        barRect.gameObject.SetActive(true);
        barRect.anchoredPosition = WorldToLocal(overlayRoot, anchorWorld) + new Vector2(0f, MenuLift);
        RefreshRootActive();
    }

    public void Hide()
    {
        isShowing = false;
        // Leaves the handles alone, so a new press can take the bar away while the pinned
        // selection keeps its handles.
        if (barRect != null && barRect.gameObject.activeSelf) barRect.gameObject.SetActive(false);
        RefreshRootActive();
    }

    public void HideHandles()
    {
        handlesVisible = false;
        foreach (var h in new[] { startHandle, endHandle })
            if (h?.Rect != null && h.Rect.gameObject.activeSelf) h.Rect.gameObject.SetActive(false);
        RefreshRootActive();
    }

    void RefreshRootActive()
    {
        // The two flags drive two separate objects: this one for the bar, and the layer inside the
        // input for the handles.
        if (gameObject.activeSelf != isShowing) gameObject.SetActive(isShowing);
        if (handleLayer != null && handleLayer.gameObject.activeSelf != handlesVisible) handleLayer.gameObject.SetActive(handlesVisible);
    }

    /// <summary>The next end of editing of the bound input keeps the keyboard.</summary>
    public void SuppressKeyboardDismiss() => boundInput?.GetComponent<KeyboardRtxInputFieldListener>()?.SuppressNextEndEditDismiss();

    // Reached only with the clipboard bar switched on.
    void Cut()
    {
        if (boundInput == null || cachedEnd <= cachedStart) return;
        string t = boundInput.text;
        // The end is cut to the present length, as the text may have become shorter since the
        // snapshot. With "hello world" and (6, 11), "world" goes to the clipboard.
        EditableText.defaultClipboard.SetText(t.Substring(cachedStart, Math.Min(cachedEnd, t.Length) - cachedStart));
        boundInput.text = t.Remove(cachedStart, Math.Min(cachedEnd, t.Length) - cachedStart);
        // Runs after the new text is set, since the caret is clamped to the field's length. It
        // also drops the pin, whose range no longer fits the text.
        Gesture?.RestoreCaretAfterEdit(cachedStart);
        Hide();
    }

    void Copy()
    {
        if (boundInput == null || cachedEnd <= cachedStart) return;
        string t = boundInput.text;
        EditableText.defaultClipboard.SetText(t.Substring(cachedStart, Math.Min(cachedEnd, t.Length) - cachedStart));
        Hide();
    }

    void Paste()
    {
        if (boundInput == null) return;
        string paste = EditableText.defaultClipboard.GetText() ?? "";
        string t = boundInput.text;
        // A cached selection is replaced; without one both ends are the caret and the text is
        // inserted there.
        int s = cachedEnd > cachedStart ? cachedStart : cachedCaret, e = cachedEnd > cachedStart ? cachedEnd : cachedCaret;
        s = Math.Clamp(s, 0, t.Length);
        // The end is clamped from s upward, so the two slices below cannot overlap. Putting "you"
        // over (6, 11) in "hello world" gives "hello you", with the caret at 6 + 3 = 9.
        e = Math.Clamp(e, s, t.Length);
        boundInput.text = t[..s] + paste + t[e..];
        Gesture?.RestoreCaretAfterEdit(s + paste.Length);
        Hide();
    }

    protected override void OnDestroy()
    {
        // The input can outlive this menu and would otherwise go on calling it on deselect.
        boundInput?.onDeselect.RemoveListener(HandleInputDeselect);
        // The handle layer is a child of the input, so it does not go with this object and has to
        // be destroyed separately.
        if (handleLayer != null) Destroy(handleLayer.gameObject);
    }
}
