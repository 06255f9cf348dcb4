/*
 * Lets the user choose from wheels or from a list of toggles and reports the result through
 * events. ShowColumns, ShowSingle and ShowMultiSelect make sure the view exists, replace the old
 * content and then call Open, which slides the sheet up. Confirm and Cancel raise their event
 * first and then call Hide. The mode flag set by the last show call decides whether Confirm reads
 * the wheels or the set of tapped options. Opening and hiding share one tween field, and each
 * stops the running slide before starting its own.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// A bottom-sheet picker that builds its whole interface at run time: a dark overlay, a sheet titled "请选择"
/// that slides up, and either one to three wheel columns or a list of rows that toggle on tap.
/// </summary>
public class ScrollPickerPanel : MonoBehaviour
{
    public float showDuration = 0.38f;
    public float hideDuration = 0.24f;
    /// <summary>
    /// Extra distance the sheet travels beyond its own height when hidden. A negative value counts
    /// as zero.
    /// </summary>
    public float bottomHiddenPadding = 24f;

    static readonly Color LabelColor = new(0.4f, 0.25f, 0.22f, 1.0f);
    static readonly Color ButtonColor = new(1.0f, 0.71f, 0.77f, 1.0f);

    GameObject? overlay;
    RectTransform? sheet;
    RectTransform? contentRoot;
    /// <summary>
    /// Held from left to right, which is also the order of the values Confirm reports.
    /// </summary>
    readonly List<ScrollSnapColumnController> columns = new();
    /// <summary>
    /// The options now chosen in the toggle list. Row colours and the confirmed result both come
    /// from this set, and equal texts share one entry.
    /// </summary>
    readonly HashSet<string> multiSelected = new(StringComparer.Ordinal);
    bool isMultiSelect;
    /// <summary>
    /// The slide now running, or null when the sheet is at rest.
    /// </summary>
    Tween? sheetTween;
    int debugCaseIndex;

    /// <summary>
    /// In wheel mode this carries one value per column, from left to right. In toggle mode it
    /// carries the chosen options, possibly none, and their order is not guaranteed because they
    /// come from a hash set.
    /// </summary>
    public event Action<IReadOnlyList<string>>? OnConfirmed;
    public event Action? OnCancelled;

    internal GameObject? Overlay => overlay;
    internal RectTransform? Sheet => sheet;
    internal RectTransform? ContentRoot => contentRoot;
    internal IReadOnlyList<ScrollSnapColumnController> Columns => columns;

    /// <summary>
    /// Ends a slide that is still running, since its callbacks would go on using the sheet and
    /// overlay after the panel is destroyed.
    /// </summary>
    protected override void OnDestroy() => StopSlide();

    // ---- Building ----

    static RectTransform CreateUiObject(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // Passing false keeps the local values instead of the world position, so the new object
        // takes on the parent's scale and place.
        rt.SetParent(parent, false);
        return rt;
    }

    static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
    }

    static Text CreateLabel(string name, Transform parent, string text, int size, TextAnchor alignment)
    {
        var rt = CreateUiObject(name, parent);
        Stretch(rt);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = LabelColor;
        return label;
    }

    /// <summary>
    /// Builds the view on first use. If part of it is gone, the remaining overlay is removed at
    /// once and the whole view is built anew, so two overlays do not exist side by side.
    /// </summary>
    void EnsureView()
    {
        if (overlay != null && sheet != null && contentRoot != null) return;
        if (overlay != null) DestroyImmediate(overlay);
        BuildView();
    }

    void BuildView()
    {
        var over = CreateUiObject("Overlay", transform);
        Stretch(over);
        var overImage = over.gameObject.AddComponent<Image>();
        overImage.color = new Color(0f, 0f, 0f, 0.55f);
        // A tap on the dark area counts as a cancel and raises OnCancelled, just as the button
        // does.
        over.gameObject.AddComponent<Button>().onClick.AddListener(Cancel);
        overlay = over.gameObject;

        sheet = CreateUiObject("BottomSheet", over);
        // With anchor and pivot at the bottom centre, a vertical position of 0 rests the sheet on
        // the lower edge and minus its height puts it just out of sight. The slides in Open and
        // Hide depend on this.
        sheet.anchorMin = sheet.anchorMax = sheet.pivot = new Vector2(0.5f, 0f);
        sheet.anchoredPosition = Vector2.Zero;
        sheet.sizeDelta = new Vector2(760, 680);
        sheet.gameObject.AddComponent<Image>().color = new Color(1.0f, 0.94f, 0.91f, 1.0f);

        var title = CreateLabel("Title", sheet, "请选择", 32, TextAnchor.MiddleCenter).rectTransform;
        // Replaces the full stretch from CreateLabel with a strip 68 units high along the top of
        // the sheet.
        title.anchorMin = new Vector2(0f, 1f);
        title.anchorMax = new Vector2(1f, 1f);
        title.offsetMin = new Vector2(0f, -68f);
        title.offsetMax = Vector2.Zero;

        contentRoot = CreateUiObject("Content", sheet);
        contentRoot.anchorMin = Vector2.Zero;
        contentRoot.anchorMax = Vector2.One;
        // Leaves 98 units below for the buttons, which reach up to 74, and 82 above for the
        // 68-unit title. On the 760 by 680 sheet the content area is thus 716 by 500.
        contentRoot.offsetMin = new Vector2(22f, 98f);
        contentRoot.offsetMax = new Vector2(-22f, -82f);

        CreateButton("Cancel", "取消", new Vector2(-150, 42), Cancel);
        CreateButton("Confirm", "确定", new Vector2(150, 42), Confirm);
        overlay.SetActive(false);
    }

    /// <summary>
    /// Needs the sheet to exist already. The position is the button's centre measured from the
    /// bottom middle of the sheet: at 42 with height 64 it spans 10 to 74, and at -150 and 150 the
    /// two buttons stand 100 apart.
    /// </summary>
    void CreateButton(string name, string text, Vector2 position, Action onClick)
    {
        var rt = CreateUiObject(name, sheet!);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = new Vector2(200, 64);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = ButtonColor;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        CreateLabel("Label", rt, text, 28, TextAnchor.MiddleCenter);
    }

    ScrollSnapColumnController CreateWheelColumn(int index, float width)
    {
        var col = CreateUiObject(string.Format("Column_{0}", index), contentRoot!);
        // Width is a fraction of the content area. With three columns it is 1/3, so column 1 runs
        // from 1/3 to 2/3. The 8-unit inset on each side leaves 16 units between neighbours.
        col.anchorMin = new Vector2(index * width, 0f);
        col.anchorMax = new Vector2((index + 1) * width, 1f);
        col.offsetMin = new Vector2(8f, 0f);
        col.offsetMax = new Vector2(-8f, 0f);
        AddClipMask(col.gameObject);
        var scroll = col.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var viewport = CreateUiObject("Viewport", col);
        Stretch(viewport);
        AddClipMask(viewport.gameObject);

        // Child height is not controlled by the layout, so rows keep the height they bring with
        // them, 58 in the case of the template below.
        var content = UIStyle.VerticalContent(viewport, "Content", new RectOffset(), controlChildHeight: false);
        content.GetComponent<VerticalLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        scroll.viewport = viewport;
        scroll.content = content;

        // The row template hangs under the column and not under the scrolling content, and it is
        // inactive, so it neither shows nor takes up a place among the options.
        var item = CreateUiObject("ItemTemplate", col);
        item.sizeDelta = new Vector2(0f, 58f);
        CreateLabel("Label", item, "", 30, TextAnchor.MiddleCenter);
        item.gameObject.SetActive(false);

        return AddColumn(col.gameObject, scroll, item.gameObject);
    }

    /// <summary>The wheel's column controller on <paramref name="host"/>: 30-point options, pink when chosen, faded brown otherwise.</summary>
    internal static ScrollSnapColumnController AddColumn(GameObject host, ScrollRect scroll, GameObject optionTemplate)
    {
        var column = host.AddComponent<ScrollSnapColumnController>();
        column.scrollView = scroll;
        column.optionItemPrefab = optionTemplate;
        column.fontSizeOverride = 30f;
        column.selectedColor = new Color(1.0f, 0.42f, 0.72f, 1.0f);
        column.unselectedColor = new Color(0.67f, 0.29f, 0.22f, 0.45f);
        return column;
    }

    static void AddClipMask(GameObject go)
    {
        // The mask needs a graphic on the same object to clip against. It is transparent and also
        // not drawn, so it clips the rows without tinting the sheet.
        var image = go.AddComponent<Image>();
        image.color = new Color(1f, 1f, 1f, 0f);
        go.AddComponent<Mask>().showMaskGraphic = false;
    }

    /// <summary>
    /// Empties the sheet for the next show call. Objects go at once and not at the end of the
    /// frame, so old rows cannot mix with the new ones, and the loop runs backwards because each
    /// removal shortens the child list. The layout group from toggle mode must go too, or it would
    /// stack the wheel columns vertically.
    /// </summary>
    void ClearContent()
    {
        columns.Clear();
        if (contentRoot == null) return;
        for (int i = contentRoot.childCount - 1; i >= 0; i--) DestroyImmediate(contentRoot.GetChild(i).gameObject);
        foreach (var layout in contentRoot.GetComponents<VerticalLayoutGroup>()) DestroyImmediate(layout);
    }

    // ---- Showing ----

    public void ShowColumns(IReadOnlyList<string>?[]? optionsByColumn, string?[]? defaultValues)
    {
        // Rejected before the view is touched, so a wrong number of columns leaves the content on
        // display as it was.
        if (optionsByColumn == null || optionsByColumn.Length is 0 or > 3)
        {
            Debug.LogError("[ScrollPickerPanel] 滚轮模式仅支持 1 到 3 列。");
            return;
        }
        EnsureView();
        isMultiSelect = false;
        ClearContent();
        float width = 1f / optionsByColumn.Length;
        for (int i = 0; i < optionsByColumn.Length; i++)
        {
            var list = optionsByColumn[i];
            // Returns before Open is reached, so a hidden panel stays hidden when a column has no
            // options. The message counts columns from 1.
            if (list == null || list.Count == 0)
            {
                Debug.LogError(string.Format("[ScrollPickerPanel] 第 {0} 列没有选项。", i + 1));
                return;
            }
            var column = CreateWheelColumn(i, width);
            // A missing default, whether the array is null, too short or holds null at this place,
            // is passed on as an empty string.
            column.Setup(list, defaultValues != null && i < defaultValues.Length ? defaultValues[i] ?? "" : "");
            columns.Add(column);
        }
        Open();
    }

    /// <summary>
    /// One-column form of ShowColumns. Null options are wrapped as well and so are reported there
    /// as a column without options.
    /// </summary>
    public void ShowSingle(IReadOnlyList<string>? options, string? defaultValue) => ShowColumns(new[] { options }, new[] { defaultValue });

    public void ShowMultiSelect(IReadOnlyList<string>? options, IEnumerable<string>? defaultValues)
    {
        if (options == null || options.Count == 0)
        {
            Debug.LogError("[ScrollPickerPanel] 多选模式没有选项。");
            return;
        }
        EnsureView();
        isMultiSelect = true;
        // Starts again from the defaults, so choices from an earlier showing do not carry over.
        multiSelected.Clear();
        if (defaultValues != null)
            foreach (var v in defaultValues) multiSelected.Add(v);
        ClearContent();
        var layout = contentRoot!.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10f;
        layout.padding = new RectOffset(36, 36, 16, 16);
        layout.childControlWidth = true;
        layout.childControlHeight = false;
        // Null and empty options get no row.
        foreach (var option in options)
            if (!string.IsNullOrEmpty(option)) CreateMultiSelectItem(option);
        Open();
    }

    void CreateMultiSelectItem(string option)
    {
        var row = CreateUiObject("Option_" + option, contentRoot!);
        row.sizeDelta = new Vector2(0f, 60f);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 60f;
        var image = row.gameObject.AddComponent<Image>();
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = CreateLabel("Label", row, option, 28, TextAnchor.MiddleCenter);
        // Reads the shared set instead of keeping a flag per row, so the colours match what
        // Confirm will report.
        void Refresh()
        {
            bool chosen = multiSelected.Contains(option);
            image.color = chosen ? new Color(1.0f, 0.71f, 0.77f, 1.0f) : new Color(1.0f, 1.0f, 1.0f, 0.75f);
            label.color = chosen ? new Color(0.55f, 0.13f, 0.25f, 1.0f) : LabelColor;
        }
        button.onClick.AddListener(() =>
        {
            // Remove returns false when the option was not in the set, and only then is it added.
            // A chosen row is therefore cleared by one tap and chosen again by the next.
            if (!multiSelected.Remove(option)) multiSelected.Add(option);
            Refresh();
        });
        // Paints the row once at creation, so the defaults show before the first tap.
        Refresh();
    }

    // ---- Motion ----

    void StopSlide()
    {
        // Stops the slide where it is, without jumping to its end. A hide that is interrupted by
        // Open must not go on to switch the overlay off.
        if (sheetTween != null && sheetTween.IsActive()) sheetTween.Kill(false);
        sheetTween = null;
    }

    /// <summary>
    /// Vertical position at which the sheet is out of sight. The layout is brought up to date first
    /// so the height can be trusted, and 680 stands in when there is none yet. With the default
    /// padding the result is -(680 + 24) = -704.
    /// </summary>
    internal float GetHiddenSheetY()
    {
        Canvas.ForceUpdateCanvases();
        float h = sheet != null && sheet.rect.height > 0f ? sheet.rect.height : 680f;
        return -(h + Math.Max(bottomHiddenPadding, 0f));
    }

    void Open()
    {
        // Turned on before the sheet is measured and moved. The sheet then starts from the hidden
        // position even if it was partly or fully up, so each opening plays the whole slide.
        overlay!.SetActive(true);
        StopSlide();
        var s = sheet!;
        s.anchoredPosition = new Vector2(s.anchoredPosition.X, GetHiddenSheetY());
        var tween = Tween.To(() => s.anchoredPosition.Y, y => s.anchoredPosition = new Vector2(s.anchoredPosition.X, y), 0f, showDuration, s)
            .SetEase(Ease.OutQuad);
        tween.OnComplete(() => sheetTween = null);
        sheetTween = tween;
    }

    public void Hide()
    {
        if (overlay == null) return;
        // With no sheet to move, or the overlay already off, there is nothing to animate and the
        // overlay is simply switched off.
        if (sheet == null || !overlay.activeSelf)
        {
            overlay.SetActive(false);
            return;
        }
        StopSlide();
        var s = sheet;
        // Starts from the sheet's present position, so hiding in the middle of an opening turns
        // back smoothly from there.
        var tween = Tween.To(() => s.anchoredPosition.Y, y => s.anchoredPosition = new Vector2(s.anchoredPosition.X, y), GetHiddenSheetY(), hideDuration, s)
            .SetEase(Ease.InQuad);
        // The overlay stays on until the sheet is down, or the sheet, being its child, would
        // vanish before the slide could be seen.
        tween.OnComplete(() =>
        {
            overlay!.SetActive(false);
            sheetTween = null;
        });
        sheetTween = tween;
    }

    // ---- Results ----

    public void Confirm()
    {
        // Each wheel's settled selection: a column still gliding reports its value from before the glide.
        IReadOnlyList<string> values = isMultiSelect
            ? multiSelected.ToList()
            : columns.Select(c => c.GetSelectedValue()).ToList();
        // Handlers run while the sheet is still up, and Hide follows when they return. The list is
        // a fresh copy, so a handler may keep it after the panel is filled again.
        OnConfirmed?.Invoke(values);
        Hide();
    }

    /// <summary>
    /// Reports no values. Wheel positions and toggles are left as they are and are replaced by the
    /// next show call.
    /// </summary>
    public void Cancel()
    {
        OnCancelled?.Invoke();
        Hide();
    }

    /// <summary>A developer aid: four sample configurations in turn; nothing in the app calls it.</summary>
    public void ShowDebugCase()
    {
        // Takes the current index before advancing it, so repeated calls run through 0, 1, 2, 3
        // and then 0 again.
        int index = debugCaseIndex;
        debugCaseIndex = (debugCaseIndex + 1) % 4;
        switch (index)
        {
            case 0: ShowSingle(new[] { "选项一", "选项二", "选项三" }, "选项二"); break;
            case 1: ShowColumns(new IReadOnlyList<string>?[] { new[] { "上午", "下午" }, Enumerable.Range(1, 12).Select(h => h + "点").ToArray() }, null); break;
            case 2:
                // The ranges take a start and a count: 2020 with 10 gives 2020年 to 2029年. The
                // defaults carry the same suffixes because they have to match the option texts.
                ShowColumns(new IReadOnlyList<string>?[]
                {
                    Enumerable.Range(2020, 10).Select(y => y + "年").ToArray(),
                    Enumerable.Range(1, 12).Select(m => m + "月").ToArray(),
                    Enumerable.Range(1, 31).Select(d => d + "日").ToArray(),
                }, new[] { "2026年", "8月", "1日" });
                break;
            default: ShowMultiSelect(new[] { "阅读", "运动", "音乐", "旅行" }, new[] { "音乐" }); break;
        }
    }

    /// <summary>Whether the developer key T went down this frame.</summary>
    public static bool IsDebugKeyPressed() => Input.GetKeyDown(KeyCode.T);
}
