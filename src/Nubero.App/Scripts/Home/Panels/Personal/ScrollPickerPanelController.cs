/*
 * Every show method resolves missing references from the hierarchy by name and checks its input.
 * It then switches on one of three wheel layouts, rebuilds the layout, fills the wheels and starts
 * the slide-in. ActiveColumnCount records which layout is up, and GetValues uses it to pick the
 * wheels to read. One shown position, cached once, anchors both slides, and activeAnimation holds
 * the tween in progress. Confirm, Cancel and a committed edge drag raise their event first and
 * then run the hide slide, whose completion restores the pose and deactivates the object. The
 * canvas group's raycast flag doubles as the test for whether back navigation is accepted.
 */
using Nubero.Engine.UI;

/// <summary>
/// The wheel-picker dialog from a designed template: a dark backdrop, a dialog that slides up from below, a title,
/// confirm, cancel and close buttons, and one, two (with an optional separator) or three wheel columns. Confirm
/// reports the option each shown column has centred at that moment; cancel reports nothing chosen. While shown it
/// is a modal back handler: the back key cancels it and an edge swipe drags it away.
/// </summary>
public class ScrollPickerPanelController : MonoBehaviour, INavigationBackHandler
{
    public const string PrefabPath = "Prefabs/ScrollPickerPanel";

    /// <summary>
    /// The wheels of the three-column layout, in slot order. Left empty, it is filled from the
    /// direct children of the scroll root; fewer than three entries makes EnsureColumns throw.
    /// </summary>
    public ScrollSnapColumnController[] columns = Array.Empty<ScrollSnapColumnController>();
    public ScrollSnapColumnController? singleColumn;
    public GameObject? singleHighlight;
    public GameObject?[] tripleHighlights = Array.Empty<GameObject?>();
    public GameObject? doubleLayout;
    public ScrollSnapColumnController[] doubleColumns = Array.Empty<ScrollSnapColumnController>();
    public RichText? doubleColumnSeparatorText;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? closeButton;
    public RectTransform? dialogMotionRoot;
    public RichText? titleText;
    public string defaultTitle = "";
    /// <summary>
    /// The sign is ignored: GetBottomHiddenPosition takes the absolute value and uses it as an
    /// extra gap below the parent's bottom edge, so -24 and 24 give the same start position.
    /// </summary>
    public float showOffsetY = -24f;
    public float showDuration = 0.38f;
    public float hideOffsetY = -24f;
    public float hideDuration = 0.24f;

    /// <summary>
    /// 0 until the first successful show, then 1, 2 or 3. It is set after the arguments and layout
    /// have been checked, so a rejected call leaves the earlier value in place.
    /// </summary>
    public int ActiveColumnCount { get; private set; }

    /// <summary>
    /// Maps a slot in columns to the caller's column index, with -1 for a slot not in use. The
    /// three-column Show fills it with 0, 1, 2; change events read it forwards and GetSlotIndex
    /// reads it backwards.
    /// </summary>
    readonly int[] logicalIndexBySlot = { -1, -1, -1 };
    /// <summary>
    /// Keeps the delegate instances handed to the wheels, so that OnDestroy can remove the same
    /// ones. Non-null also means the wheels are already subscribed.
    /// </summary>
    Action<int, string>[]? columnHandlers;
    CanvasGroup? dialogCanvasGroup;
    Button? backdropButton;
    Vector2 shownDialogPosition;
    bool hasShownDialogPosition;
    Tween? activeAnimation;
    readonly SlideDragBackSession backDragSession = new();
    /// <summary>
    /// The "Title" layout row around the title text, or null when the text stands alone.
    /// EnsureTitleText looks it up afresh on each call, and ApplyTitle toggles it together with the
    /// text.
    /// </summary>
    GameObject? titleBar;

    /// <summary>
    /// Raised through the handlers that EnsureColumns attaches to the wheels in columns, with the
    /// logical column index and the new text. A slot mapped to -1 raises nothing.
    /// </summary>
    public event Action<int, string>? OnColumnValueChanged;
    public event Action<string[]>? OnConfirmed;
    public event Action? OnCancelled;

    internal CanvasGroup? DialogCanvasGroup => dialogCanvasGroup;
    internal Vector2 ShownDialogPosition => shownDialogPosition;
    internal bool IsAnimating => activeAnimation != null;
    internal IReadOnlyList<int> SlotMap => logicalIndexBySlot;

    /// <summary>
    /// The order matters: the chrome step may move the content under a new motion root, and the
    /// column lookup then searches below that root. The show methods repeat these steps, so they do
    /// not depend on Awake having run.
    /// </summary>
    protected override void Awake()
    {
        EnsureChrome();
        EnsureColumns();
        BindButtons();
    }

    /// <summary>
    /// Registration follows the enabled state. The end of the hide slide deactivates the object,
    /// which leads to OnDisable and takes the dialog out of back handling.
    /// </summary>
    protected override void OnEnable()
    {
        EdgeSwipeBackController.Instance?.Register(this);
    }

    protected override void OnDisable()
    {
        EdgeSwipeBackController.Instance?.Unregister(this);
        backDragSession.Clear();
    }

    protected override void OnDestroy()
    {
        StopAnimation();
        confirmButton?.onClick.RemoveListener(Confirm);
        cancelButton?.onClick.RemoveListener(Cancel);
        closeButton?.onClick.RemoveListener(Cancel);
        backdropButton?.onClick.RemoveListener(Cancel);
        // Stays within both arrays and skips missing wheels, because columns is a public field
        // that can differ from what it held when the handlers were attached.
        if (columnHandlers != null)
            for (int j = 0; j < columns.Length && j < columnHandlers.Length; j++)
                if (columns[j] != null) columns[j].OnValueChanged -= columnHandlers[j];
    }

    // ---- Lookups ----

    static Transform? FindChildByName(Transform? root, string name)
    {
        if (root == null) return null;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == name) return child;
            var found = FindChildByName(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Looks one level down only, so a part of the same name nested deeper inside another layout is
    /// not picked up.
    /// </summary>
    static Transform? DirectChild(Transform? root, string name)
    {
        if (root == null) return null;
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).name == name) return root.GetChild(i);
        return null;
    }

    /// <summary>
    /// Several objects may be called "ScrollBK", so the first one that directly holds a known
    /// layout part wins. If none does, the first by name is returned, or null when the name is
    /// absent.
    /// </summary>
    Transform? FindScrollRoot()
    {
        var from = dialogMotionRoot != null ? (Transform)dialogMotionRoot : transform;
        Transform? byName = null;
        foreach (var t in Descendants(from))
        {
            if (t.name != "ScrollBK") continue;
            byName ??= t;
            if (DirectChild(t, "DoubleColumnLayout") != null || DirectChild(t, "SingleColumnLayout") != null || DirectChild(t, "ChooseHighlight") != null)
                return t;
        }
        return byName;
    }

    /// <summary>
    /// Yields a parent before its children, which makes "first match" in FindScrollRoot mean the
    /// first in hierarchy order.
    /// </summary>
    static IEnumerable<Transform> Descendants(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    /// <summary>
    /// With a scroll root the part must be its direct child. Without one the whole panel is
    /// searched, so a template that has no scroll root can still supply its layouts.
    /// </summary>
    Transform? FindLayoutPart(Transform? scrollRoot, string name) =>
        scrollRoot != null ? DirectChild(scrollRoot, name) : FindChildByName(transform, name);

    // ---- Chrome ----

    void EnsureChrome()
    {
        EnsureDialogMotionRoot();
        EnsureTitleText();
        CacheShownDialogPosition();
    }

    /// <summary>
    /// Recognises the backdrop by look, not by name: a direct child with an Image that is nearly
    /// black (each channel below 0.08) and has alpha above 0.2. Black at alpha 0.5 qualifies; black
    /// at alpha 0.1 does not. The motion root is skipped so that a dark dialog is not taken for the
    /// backdrop.
    /// </summary>
    GameObject? FindBackdrop()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (dialogMotionRoot != null && child == dialogMotionRoot.transform) continue;
            var image = child.GetComponent<Image>();
            if (image == null) continue;
            var c = image.color;
            if (c.r < 0.08f && c.g < 0.08f && c.b < 0.08f && c.a > 0.2f) return child.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Ensures one parent that carries the dialog content and can slide while the backdrop stays
    /// still. An assigned or existing "DialogMotionRoot" is used as it is; otherwise a stretched
    /// one is built and the panel's children, except the backdrop, move into it.
    /// </summary>
    void EnsureDialogMotionRoot()
    {
        if (dialogMotionRoot == null) dialogMotionRoot = DirectChild(transform, "DialogMotionRoot") as RectTransform;
        if (dialogMotionRoot == null)
        {
            var go = new GameObject("DialogMotionRoot", typeof(RectTransform));
            go.AddComponent<CanvasGroup>();
            var rt = (RectTransform)go.transform;
            rt.SetParent(transform, false);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.offsetMin = rt.offsetMax = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            rt.localScale = Vector3.One;
            dialogMotionRoot = rt;
            var backdrop = FindBackdrop();
            // The children are gathered before any is moved, because reparenting shrinks
            // transform's child list and would make an index loop skip entries.
            var moved = new List<Transform>();
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i);
                if (child != rt.transform && (backdrop == null || child != backdrop.transform)) moved.Add(child);
            }
            // Places the root just after the backdrop, so the dialog draws above it. With the
            // backdrop at index 0, two content children and the new root at 3, the root moves to
            // 1. Without a backdrop it stays last.
            int index = backdrop != null ? backdrop.transform.GetSiblingIndex() + 1 : transform.childCount - 1;
            rt.SetSiblingIndex(Math.Clamp(index, 0, transform.childCount - 1));
            // Passing true keeps each child's world placement, so the template looks the same
            // after the move.
            foreach (var child in moved) child.SetParent(rt, true);
        }
        dialogCanvasGroup = dialogMotionRoot.GetComponent<CanvasGroup>() ?? dialogMotionRoot.gameObject.AddComponent<CanvasGroup>();
        BindBackdropButton();
    }

    void BindBackdropButton()
    {
        var backdrop = FindBackdrop();
        if (backdrop == null) return;
        backdropButton = backdrop.GetComponent<Button>() ?? backdrop.AddComponent<Button>();
        backdropButton.transition = Selectable.Transition.None;
        backdropButton.targetGraphic = backdrop.GetComponent<Image>();
        // Removing before adding keeps a single subscription, since this runs again on each show
        // and each animation start.
        backdropButton.onClick.RemoveListener(Cancel);
        backdropButton.onClick.AddListener(Cancel);
    }

    /// <summary>
    /// Finds or creates the title text and leaves the title hidden; ApplyTitle decides afterwards
    /// whether it appears. With a title bar the bar is switched off and the text left on inside it.
    /// Without one the text itself is placed, styled and switched off.
    /// </summary>
    void EnsureTitleText()
    {
        if (dialogMotionRoot == null) return;
        if (titleText == null) titleText = FindChildByName(dialogMotionRoot, "TitleText")?.GetComponent<RichText>();
        if (titleText == null)
        {
            var go = new GameObject("TitleText", typeof(RectTransform));
            go.transform.SetParent(dialogMotionRoot, false);
            titleText = go.AddComponent<RichText>();
            titleText.raycastTarget = false;
        }
        titleBar = null;
        // Climbs from the text towards the motion root and stops before it. The horizontal layout
        // group is required as well as the name, so a plain object called "Title" does not count
        // as the bar.
        for (var t = titleText.transform.parent; t != null && t != transform && t != dialogMotionRoot.transform; t = t.parent)
        {
            if (t.name == "Title" && t.GetComponent<HorizontalLayoutGroup>() != null)
            {
                titleBar = t.gameObject;
                break;
            }
        }
        if (titleBar == null)
        {
            var rt = titleText.rectTransform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            var bg = FindChildByName(dialogMotionRoot, "Image (1)") as RectTransform;
            if (bg != null)
            {
                // The rect can still be empty before a layout pass, in which case sizeDelta stands
                // in for it.
                var size = bg.rect.width > 0f && bg.rect.height > 0f ? bg.rect.size : bg.sizeDelta;
                // The Y term is the background's top edge less 110. With the background at Y 0,
                // height 900 and pivot 0.5, that is 0 + 900 * 0.5 - 110 = 340. The width is 72% of
                // the background's, held between 360 and 620: 600 gives 432, and 400 gives 360,
                // not 288.
                rt.anchoredPosition = new Vector2(bg.anchoredPosition.X, bg.anchoredPosition.Y + size.Y * (1f - bg.pivot.Y) - 110f);
                rt.sizeDelta = new Vector2(Math.Clamp(size.X * 0.72f, 360f, 620f), 64f);
            }
            else
            {
                rt.anchoredPosition = new Vector2(-10f, -360f);
                rt.sizeDelta = new Vector2(460f, 64f);
            }
            titleText.alignment = TextAlignmentOptions.Center;
            titleText.color = new Color(0.67f, 0.29f, 0.22f, 1.0f);
            titleText.fontSize = 32f;
            titleText.fontStyle = FontStyles.Bold;
            titleText.enableAutoSizing = false;
            titleText.gameObject.SetActive(false);
        }
        else
        {
            titleText.gameObject.SetActive(true);
            titleBar.SetActive(false);
        }
    }

    /// <summary>
    /// Captures the resting position once. Later calls can arrive while the dialog is part-way
    /// through a slide, and reading it again then would make an off-screen point the new resting
    /// place.
    /// </summary>
    void CacheShownDialogPosition()
    {
        if (hasShownDialogPosition || dialogMotionRoot == null) return;
        shownDialogPosition = dialogMotionRoot.anchoredPosition;
        hasShownDialogPosition = true;
    }

    // ---- Columns and buttons ----

    void EnsureColumns()
    {
        var scrollRoot = FindScrollRoot();
        if (singleColumn == null) singleColumn = FindLayoutPart(scrollRoot, "SingleColumnLayout")?.GetComponent<ScrollSnapColumnController>();
        if (doubleLayout == null) doubleLayout = FindLayoutPart(scrollRoot, "DoubleColumnLayout")?.gameObject;
        // The true argument includes inactive wheels, which is needed because the double layout
        // may be switched off while it is searched.
        if (doubleColumns.Length == 0 && doubleLayout != null) doubleColumns = doubleLayout.GetComponentsInChildren<ScrollSnapColumnController>(true);
        if (doubleColumnSeparatorText == null)
            doubleColumnSeparatorText = FindChildByName(doubleLayout != null ? doubleLayout.transform : transform, "DoubleColumnSeparator")?.GetComponent<RichText>();
        if (singleHighlight == null) singleHighlight = FindLayoutPart(scrollRoot, "SingleChooseHighlight")?.gameObject;
        if (tripleHighlights.Length == 0 && scrollRoot != null)
            tripleHighlights = new[] { "ChooseHighlight", "ChooseHighlight (1)", "ChooseHighlight (2)" }
                .Select(n => DirectChild(scrollRoot, n)?.gameObject).ToArray();
        if (columns.Length == 0 && scrollRoot != null)
        {
            var list = new List<ScrollSnapColumnController>();
            for (int i = 0; i < scrollRoot.childCount; i++)
            {
                var c = scrollRoot.GetChild(i).GetComponent<ScrollSnapColumnController>();
                // singleColumn has to be resolved before this point; otherwise its wheel, also a
                // child of the scroll root, would be counted as one of the three slots.
                if (c != null && c != singleColumn) list.Add(c);
            }
            columns = list.ToArray();
        }
        if (columns.Length < 3) throw new InvalidOperationException("ScrollPickerPanel 预制体必须包含三个 ScrollSnapColumnController。");
        // Guards against subscribing again on later shows, which would raise each change more than
        // once.
        if (columnHandlers == null)
        {
            columnHandlers = new Action<int, string>[columns.Length];
            for (int j = 0; j < columns.Length; j++)
            {
                // A copy per iteration: the closure would otherwise share j and see its final
                // value, columns.Length, by the time a wheel changes.
                int slot = j;
                columnHandlers[j] = (_, v) =>
                {
                    int logical = logicalIndexBySlot[slot];
                    if (logical >= 0) OnColumnValueChanged?.Invoke(logical, v);
                };
                columns[j].OnValueChanged += columnHandlers[j];
            }
        }
    }

    void BindButtons()
    {
        if (confirmButton == null) confirmButton = FindChildByName(transform, "ConfirmBTN")?.GetComponent<Button>();
        if (cancelButton == null) cancelButton = FindChildByName(transform, "CancelBTN")?.GetComponent<Button>();
        if (closeButton == null) closeButton = FindChildByName(transform, "CloseBTN")?.GetComponent<Button>();
        if (confirmButton != null) { confirmButton.onClick.RemoveListener(Confirm); confirmButton.onClick.AddListener(Confirm); }
        if (cancelButton != null) { cancelButton.onClick.RemoveListener(Cancel); cancelButton.onClick.AddListener(Cancel); }
        if (closeButton != null) { closeButton.onClick.RemoveListener(Cancel); closeButton.onClick.AddListener(Cancel); }
    }

    /// <summary>
    /// Accepts one to three lists and rejects a null or empty one. The message counts columns from
    /// 1, so a failure at index 0 is reported as column 1.
    /// </summary>
    static void ValidateInput(IReadOnlyList<string>?[]? optionsByColumn)
    {
        if (optionsByColumn == null || optionsByColumn.Length is < 1 or > 3)
            throw new ArgumentException("ScrollPickerPanel 仅支持 1～3 列。", "optionsByColumn");
        for (int i = 0; i < optionsByColumn.Length; i++)
            if (optionsByColumn[i] == null || optionsByColumn[i]!.Count == 0)
                throw new ArgumentException(string.Format("第 {0} 列没有可用选项。", i + 1), "optionsByColumn");
    }

    // ---- Showing ----

    public void Show(IReadOnlyList<string>?[]? optionsByColumn, string?[]? defaultValues, string? title)
    {
        EnsureChrome();
        EnsureColumns();
        ValidateInput(optionsByColumn);
        var lists = optionsByColumn!;
        string Default(int i) => defaultValues != null && i < defaultValues.Length ? defaultValues[i] ?? "" : "";
        if (lists.Length == 2)
        {
            ShowDouble(lists[0], lists[1], Default(0), Default(1), title, "");
            return;
        }
        if (lists.Length == 1)
        {
            ShowSingle(lists[0], Default(0), title);
            return;
        }
        ActiveColumnCount = 3;
        gameObject.SetActive(true);
        BindButtons();
        SetActive(singleHighlight, false);
        foreach (var h in tripleHighlights) SetActive(h, true);
        SetActive(doubleLayout, false);
        ClearSeparator();
        if (singleColumn != null) singleColumn.gameObject.SetActive(false);
        // Logical column and slot coincide here: column 0 is slot 0, and so on. This must be done
        // before Setup, so that a change raised while filling a wheel already carries the right
        // index.
        for (int i = 0; i < logicalIndexBySlot.Length; i++) logicalIndexBySlot[i] = i;
        for (int j = 0; j < logicalIndexBySlot.Length; j++) columns[j].gameObject.SetActive(true);
        // The wheels are activated and laid out before Setup, so that they are filled at their
        // current size and not at that of an earlier or inactive layout.
        ForcePickerLayout();
        for (int i = 0; i < 3; i++) columns[i].Setup(lists[i], Default(i));
        ApplyTitle(title);
        PlayShowAnimation();
    }

    /// <summary>
    /// Shows one wheel using the dedicated singleColumn, with the wheels in columns switched off.
    /// Options must be non-empty and the prefab must supply the single layout; both are checked
    /// before any visible state changes.
    /// </summary>
    public void ShowSingle(IReadOnlyList<string>? options, string? defaultValue, string? title)
    {
        if (options == null || options.Count == 0) throw new ArgumentException("单列没有可用选项。", "options");
        EnsureChrome();
        EnsureColumns();
        if (singleColumn == null) throw new InvalidOperationException("请先在预制体中配置 SingleColumnLayout。");
        ActiveColumnCount = 1;
        gameObject.SetActive(true);
        BindButtons();
        SetActive(singleHighlight, true);
        foreach (var h in tripleHighlights) SetActive(h, false);
        SetActive(doubleLayout, false);
        ClearSeparator();
        foreach (var c in columns) c.gameObject.SetActive(false);
        singleColumn.gameObject.SetActive(true);
        ForcePickerLayout();
        singleColumn.Setup(options, defaultValue ?? "");
        ApplyTitle(title);
        PlayShowAnimation();
    }

    /// <summary>
    /// Shows the two wheels inside doubleLayout, which must hold exactly two. A null or empty
    /// separator hides the separator text, and null defaults become empty strings.
    /// </summary>
    public void ShowDouble(IReadOnlyList<string>? firstOptions, IReadOnlyList<string>? secondOptions, string? firstDefaultValue,
        string? secondDefaultValue, string? title, string? separator)
    {
        EnsureChrome();
        EnsureColumns();
        if (firstOptions == null || firstOptions.Count == 0 || secondOptions == null || secondOptions.Count == 0)
            throw new ArgumentException("双列没有可用选项。");
        if (doubleLayout == null || doubleColumns.Length != 2) throw new InvalidOperationException("请先在预制体中配置 DoubleColumnLayout。");
        ActiveColumnCount = 2;
        gameObject.SetActive(true);
        BindButtons();
        SetActive(singleHighlight, false);
        foreach (var h in tripleHighlights) SetActive(h, false);
        if (singleColumn != null) singleColumn.gameObject.SetActive(false);
        foreach (var c in columns) c.gameObject.SetActive(false);
        doubleLayout.SetActive(true);
        ForcePickerLayout();
        doubleColumns[0].Setup(firstOptions, firstDefaultValue ?? "");
        doubleColumns[1].Setup(secondOptions, secondDefaultValue ?? "");
        ApplyDoubleColumnSeparator(separator);
        ApplyTitle(title);
        PlayShowAnimation();
    }

    public void ShowTriple(IReadOnlyList<string>? firstOptions, IReadOnlyList<string>? secondOptions, IReadOnlyList<string>? thirdOptions,
        string? firstDefaultValue, string? secondDefaultValue, string? thirdDefaultValue, string? title) =>
        Show(new[] { firstOptions, secondOptions, thirdOptions }, new[] { firstDefaultValue, secondDefaultValue, thirdDefaultValue }, title);

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    void ClearSeparator()
    {
        if (doubleColumnSeparatorText == null) return;
        doubleColumnSeparatorText.text = "";
        doubleColumnSeparatorText.gameObject.SetActive(false);
    }

    void ApplyDoubleColumnSeparator(string? separator)
    {
        if (doubleColumnSeparatorText == null)
            doubleColumnSeparatorText = FindChildByName(doubleLayout != null ? doubleLayout.transform : transform, "DoubleColumnSeparator")?.GetComponent<RichText>();
        if (doubleColumnSeparatorText == null) return;
        doubleColumnSeparatorText.text = separator ?? "";
        bool show = !string.IsNullOrEmpty(separator);
        doubleColumnSeparatorText.gameObject.SetActive(show);
        // Moved to the end of its siblings so that it draws over the wheels beside it.
        if (show) doubleColumnSeparatorText.transform.SetAsLastSibling();
    }

    /// <summary>
    /// A blank title falls back to defaultTitle, and if that is blank too the title is hidden. For
    /// example, "  " with the default "Pick" shows "Pick". EnsureTitleText runs first and hides the
    /// title, so visibility has to be set after it.
    /// </summary>
    void ApplyTitle(string? title)
    {
        EnsureTitleText();
        if (titleText == null) return;
        string text = !string.IsNullOrWhiteSpace(title) ? title! : defaultTitle ?? "";
        bool visible = !string.IsNullOrWhiteSpace(text);
        titleText.text = text;
        titleText.gameObject.SetActive(visible);
        if (titleBar != null)
        {
            titleBar.SetActive(visible);
            if (visible)
            {
                // The bar was inactive until the line above, so its layout is rebuilt at once to
                // fit the new text.
                LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)titleBar.transform);
                titleBar.transform.SetAsLastSibling();
            }
        }
        else if (visible) titleText.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Brings the layout up to date within the current call, from the dialog down to the scroll
    /// area, so that Setup need not wait for the next frame.
    /// </summary>
    void ForcePickerLayout()
    {
        Canvas.ForceUpdateCanvases();
        if (dialogMotionRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(dialogMotionRoot);
        if (FindScrollRoot() is RectTransform scrollRoot) LayoutRebuilder.ForceRebuildLayoutImmediate(scrollRoot);
        Canvas.ForceUpdateCanvases();
    }

    // ---- Motion ----

    void StopAnimation()
    {
        if (activeAnimation != null && activeAnimation.IsActive()) activeAnimation.Kill(false);
        activeAnimation = null;
        if (dialogMotionRoot != null) Tween.Kill(dialogMotionRoot);
        if (dialogCanvasGroup != null) Tween.Kill(dialogCanvasGroup);
    }

    /// <summary>
    /// Besides input on the dialog's content, this controls CanNavigateBack, which reads
    /// blocksRaycasts. Back is therefore refused while a show or hide slide is running.
    /// </summary>
    void SetInput(bool on)
    {
        if (dialogCanvasGroup == null) return;
        dialogCanvasGroup.blocksRaycasts = on;
        dialogCanvasGroup.interactable = on;
    }

    void PlayShowAnimation()
    {
        EnsureDialogMotionRoot();
        CacheShownDialogPosition();
        StopAnimation();
        var root = dialogMotionRoot!;
        // The start position is computed after the old tween is stopped and after the layout and
        // title are in place, because it depends on the height of the visible content.
        root.anchoredPosition = GetBottomHiddenPosition(showOffsetY);
        root.localScale = Vector3.One;
        dialogCanvasGroup!.alpha = 1f;
        SetInput(false);
        var tween = Tween.To(() => root.anchoredPosition, p => root.anchoredPosition = p, shownDialogPosition, showDuration, root)
            .SetEase(Ease.OutQuad).SetUpdate(true);
        // Attached in a separate step because the callback refers to the tween itself, which must
        // be assigned first.
        tween.OnComplete(() => SettleShown(root, tween));
        activeAnimation = tween;
    }

    /// <summary>The end of a show or hide: the dialog back at its shown pose and taking input, the tween done.</summary>
    void SettleShown(RectTransform root, Tween tween)
    {
        root.anchoredPosition = shownDialogPosition;
        root.localScale = Vector3.One;
        if (dialogCanvasGroup != null) dialogCanvasGroup.alpha = 1f;
        SetInput(true);
        // Clears the field only if it still holds this tween, so a late completion cannot discard
        // a newer animation.
        if (ReferenceEquals(activeAnimation, tween)) activeAnimation = null;
    }

    /// <summary>
    /// Slides down from wherever the dialog is now, so a hide during the show slide continues from
    /// that point. An inactive panel is left alone.
    /// </summary>
    void PlayHideAnimation()
    {
        if (!gameObject.activeSelf) return;
        EnsureDialogMotionRoot();
        CacheShownDialogPosition();
        StopAnimation();
        SetInput(false);
        var root = dialogMotionRoot!;
        var tween = Tween.To(() => root.anchoredPosition, p => root.anchoredPosition = p, GetBottomHiddenPosition(hideOffsetY), hideDuration, root)
            .SetEase(Ease.InQuad).SetUpdate(true);
        tween.OnComplete(() =>
        {
            // The dialog returns to its shown pose before it is deactivated, so the next use does
            // not inherit the off-screen position or the blocked input.
            SettleShown(root, tween);
            gameObject.SetActive(false);
        });
        activeAnimation = tween;
    }

    /// <summary>
    /// Gives the position at which the content's top edge lies the extra gap below the parent's
    /// bottom edge. With yMin -360, gap 24, content top 300 and shown Y 0, the result is -360 - 24
    /// - 300 + 0 = -684, which puts the top at -384. X stays at its shown value.
    /// </summary>
    internal Vector2 GetBottomHiddenPosition(float extraOffsetY)
    {
        float g = Math.Abs(extraOffsetY);
        float x = shownDialogPosition.X;
        var root = dialogMotionRoot;
        float screen = Screen.height >= 1 ? Screen.height : 720f;
        if (root == null || root.parent is not RectTransform parent) return new Vector2(x, shownDialogPosition.Y - (g + screen));
        var current = root.anchoredPosition;
        // The content is measured with the dialog at its shown position, since the formula expects
        // contentTop in that pose. The current position is put back afterwards, so a slide
        // starting midway does not jump.
        root.anchoredPosition = shownDialogPosition;
        Canvas.ForceUpdateCanvases();
        bool known = TryGetDialogContentBounds(parent, out float contentTop);
        root.anchoredPosition = current;
        if (known) return new Vector2(x, parent.rect.yMin - g - contentTop + shownDialogPosition.Y);
        // With no measurable content the dialog moves down by a full parent height plus the gap:
        // shown Y 0, height 720 and gap 24 give -744. The screen height stands in for a parent
        // without height.
        float h = parent.rect.height > 0f ? parent.rect.height : screen;
        return new Vector2(x, shownDialogPosition.Y - (g + h));
    }

    /// <summary>
    /// Finds the content's top edge in the parent's space. An active, non-empty "Image (1)"
    /// background decides alone; otherwise the highest top among the root's active direct children
    /// is used. Sizes of 0.1 or less are ignored, and false means nothing could be measured.
    /// </summary>
    bool TryGetDialogContentBounds(RectTransform parent, out float top)
    {
        top = 0f;
        var root = dialogMotionRoot!;
        var bg = FindChildByName(root, "Image (1)");
        if (bg != null && bg.gameObject.activeInHierarchy && Bounds(parent, bg, out _, out float bgTop, out float w, out float h) && w > 0.1f && h > 0.1f)
        {
            top = bgTop;
            return true;
        }
        bool any = false;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeInHierarchy || !Bounds(parent, child, out _, out float t, out float cw, out float ch) || cw <= 0.1f || ch <= 0.1f) continue;
            top = any ? Math.Max(top, t) : t;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Converts the world corners into the parent's space and takes their extremes, so scale and
    /// rotation between the two are accounted for. Returns false for a child that is not a
    /// RectTransform.
    /// </summary>
    static bool Bounds(RectTransform parent, Transform child, out float bottom, out float top, out float width, out float height)
    {
        bottom = top = width = height = 0f;
        if (child is not RectTransform rt) return false;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var p = parent.InverseTransformPoint(c);
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        bottom = minY; top = maxY; width = maxX - minX; height = maxY - minY;
        return true;
    }

    // ---- Values ----

    int GetSlotIndex(int logical)
    {
        for (int i = 0; i < logicalIndexBySlot.Length; i++)
            if (logicalIndexBySlot[i] == logical) return i;
        throw new InvalidOperationException("当前列未配置到预制体槽位。");
    }

    /// <summary>
    /// Selects the wheels by ActiveColumnCount: the single wheel, the first two of the double
    /// layout, or the slots in logical order. A count of 0 gives an empty sequence, so GetValues
    /// returns an empty array before the first show.
    /// </summary>
    IEnumerable<ScrollSnapColumnController> ShownColumns()
    {
        if (ActiveColumnCount == 1 && singleColumn != null) return new[] { singleColumn };
        if (ActiveColumnCount == 2 && doubleColumns.Length >= 2) return doubleColumns.Take(2);
        return Enumerable.Range(0, ActiveColumnCount).Select(i => columns[GetSlotIndex(i)]);
    }

    /// <summary>The settled selection of every shown column, in column order.</summary>
    public string[] GetValues() => ShownColumns().Select(c => c.GetSelectedValue()).ToArray();

    /// <summary>
    /// Valid indexes run from 0 to ActiveColumnCount - 1, so index 2 throws for a two-column picker
    /// and any index throws before the first show.
    /// </summary>
    public string GetValue(int columnIndex)
    {
        if (columnIndex < 0 || columnIndex >= ActiveColumnCount) throw new ArgumentOutOfRangeException(nameof(columnIndex));
        return ShownColumns().ElementAt(columnIndex).GetSelectedValue();
    }

    public void Confirm()
    {
        // The settled selections: a column still gliding reports its value from before the glide.
        OnConfirmed?.Invoke(GetValues());
        PlayHideAnimation();
    }

    /// <summary>
    /// Shared by the cancel and close buttons, the backdrop and NavigateBack. Listeners run before
    /// the slide starts; if one deactivates the panel, the hide call returns at once.
    /// </summary>
    public void Cancel()
    {
        OnCancelled?.Invoke();
        PlayHideAnimation();
    }

    /// <summary>
    /// Closes without raising OnConfirmed or OnCancelled, for callers that dismiss the picker
    /// themselves.
    /// </summary>
    public void Hide() => PlayHideAnimation();

    // ---- Back navigation ----

    public int BackPriority => NavigationBackPriority.Modal;

    public bool IsBackHandlerActive => isActiveAndEnabled && gameObject.activeInHierarchy;

    public bool CanNavigateBack => IsBackHandlerActive && dialogCanvasGroup != null && dialogCanvasGroup.blocksRaycasts;

    public bool SupportsInteractiveDrag => CanNavigateBack && GetDragTarget() != null;

    public RectTransform? GetDragTarget() => dialogMotionRoot != null ? dialogMotionRoot : transform as RectTransform;

    /// <summary>
    /// Passes the root canvas's width to the session, falling back to the screen width when there
    /// is no canvas or its rect has no width.
    /// </summary>
    public void OnBackDragBegin()
    {
        var canvas = GetComponentInParent<Canvas>();
        float width = canvas != null && canvas.rootCanvas.transform is RectTransform crt ? crt.rect.width : 0f;
        backDragSession.Begin(GetDragTarget(), width > 0f ? width : Screen.width);
    }

    public void OnBackDragUpdate(float horizontalPixels) => backDragSession.Update(horizontalPixels);

    /// <summary>
    /// Ignored unless a drag is active. An uncommitted drag goes to the session's Cancel and raises
    /// no event, so the picker stays open. A committed one clears the session before the hide slide
    /// starts moving the same dialog, and counts as a cancel for listeners.
    /// </summary>
    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (!backDragSession.IsActive) return;
        if (!committed)
        {
            backDragSession.Cancel(0.2f);
            return;
        }
        backDragSession.Clear();
        OnCancelled?.Invoke();
        PlayHideAnimation();
    }

    public void NavigateBack() => Cancel();
}
