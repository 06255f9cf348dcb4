/*
 * Turns lists of strings into up to three scrollable wheels and tracks which text sits in the
 * middle of each. ShowPicker stores the lists and PlayShowAnimation fills the columns, since
 * base.PlayShowAnimation must find them ready. Each column is framed by two blank rows, so list
 * entry i is child i + 1 of the content. From then on two coroutines per column share the
 * isDragging and needsSnap flags: MonitorScroll follows the wheel at rest or under the finger, and
 * the snap routine owns it from release until it is centred. Both report through
 * UpdateSelectedValue.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The home panel wheel picker with one to three columns over a dimming mask. Each column settles on the row
/// nearest to its viewport's middle after a drag, computed from one uniform row height (an exact half goes to the
/// even index), and every settled change is reported per column so a caller can refill a dependent column.
/// Confirm and cancel report; closing by the back key, a swipe or an outside tap reports neither.
/// </summary>
public class ScrollPickerPanel_ScheduleStyle : UIPanel
{
    public GameObject? maskBackground;
    /// <summary>
    /// Three slots are needed even for a one-column picker, because ApplyColumnOptions switches the
    /// unused ones off.
    /// </summary>
    public ScrollRect?[] scrollViews = Array.Empty<ScrollRect?>();
    /// <summary>The row template; rows are plain copies of it, so a template left inactive gives inactive rows.</summary>
    public GameObject? optionItemPrefab;
    public Button? confirmButton;
    public Button? cancelButton;
    /// <summary>
    /// Speed below which a column counts as at rest. The snap waits for it after a release, and
    /// MonitorScroll needs it before it takes a selection.
    /// </summary>
    public float velocityThreshold = 30f;
    public float snapDelay = 0.03f;

    const float SnapDuration = 0.2f;
    static readonly Color SelectedColor = new(0.67f, 0.29f, 0.22f, 1.0f);
    static readonly Color NormalColor = new(0.83f, 0.61f, 0.55f, 0.5f);

    /// <summary>
    /// Last settled text per column, not the row passing the middle at the moment. It is kept for
    /// hidden columns too.
    /// </summary>
    readonly string[] selectedOptions = { "", "", "" };
    readonly List<string>[] columnData = { new(), new(), new() };
    readonly Coroutine?[] monitorRoutines = new Coroutine?[3];
    readonly Coroutine?[] snapRoutines = new Coroutine?[3];
    /// <summary>
    /// The flags split the work between the coroutines: while isDragging is set MonitorScroll just
    /// restyles, and while needsSnap is set it leaves the selection to the snap.
    /// </summary>
    readonly bool[] isDragging = new bool[3];
    readonly bool[] needsSnap = new bool[3];
    int activeColumns = 1;
    string[][]? pendingColumnOptions;
    string[]? pendingDefaultOptions;

    public event Action<string[]>? OnConfirmed;
    public event Action? OnCancelled;
    /// <summary>
    /// Raised from UpdateSelectedValue with the column index and the new text. Filling a column
    /// sets its selection without raising it.
    /// </summary>
    public event Action<int, string>? OnColumnChanged;

    internal int ActiveColumns => activeColumns;
    /// <summary>
    /// True from the release of a drag through the delay, the coasting and the glide, because the
    /// handle is cleared after all three.
    /// </summary>
    internal bool IsSnapping(int k) => snapRoutines[k] != null;

    public override void Initialize(UIPanelManager? panelManager)
    {
        panelName = "滚动选择器";
        if (confirmButton != null)
        {
            // Clearing first keeps a repeated Initialize from making one press confirm twice.
            confirmButton.onClick.RemoveAllListeners();
            confirmButton.onClick.AddListener(OnConfirmClicked);
        }
        if (cancelButton != null)
        {
            cancelButton.onClick.RemoveAllListeners();
            cancelButton.onClick.AddListener(OnCancelClicked);
        }
        for (int k = 0; k < 3; k++)
        {
            selectedOptions[k] = "";
            columnData[k].Clear();
            isDragging[k] = needsSnap[k] = false;
        }
        SetupScrollViewListeners();
        base.Initialize(panelManager);
    }

    void SetupScrollViewListeners()
    {
        // Only the three column positions listen: a drag on a further scroll view would index past the columns.
        for (int k = 0; k < scrollViews.Length && k < 3; k++)
        {
            var sv = scrollViews[k];
            if (sv == null) continue;
            // The lambdas need their own copy: they would share the loop variable k, which has
            // moved past the last column by the time a drag arrives.
            int column = k;
            var relay = sv.GetComponent<EventTrigger>() ?? sv.gameObject.AddComponent<EventTrigger>();
            relay.triggers.Clear();
            var begin = new EventTrigger.Entry { eventID = EventTriggerType.BeginDrag };
            begin.callback.AddListener(_ => OnBeginDrag(column));
            var end = new EventTrigger.Entry { eventID = EventTriggerType.EndDrag };
            end.callback.AddListener(_ => OnEndDrag(column));
            relay.triggers.Add(begin);
            relay.triggers.Add(end);
            sv.onValueChanged.AddListener(_ =>
            {
                // Limited to drags, so coasting after a release may run past the end rows; the
                // snap then brings the column back, as FindCenterItem answers with a data row.
                if (isDragging[column]) ClampContentYToValidRange(sv);
            });
        }
    }

    // ---- Showing ----

    public void ShowPicker(string[] options, string defaultOption) =>
        ShowPicker(new[] { options }, new[] { defaultOption });

    /// <summary>
    /// Shows up to three columns, filled when the show animation starts; defaults may be fewer or null. With no
    /// lists (null) nothing is pending: the columns show as they were left.
    /// </summary>
    public void ShowPicker(string[][]? columnOptions, string[]? defaultOptions)
    {
        if (scrollViews == null || scrollViews.Length < 3)
        {
            Debug.LogError("[ScrollPicker] scrollViews 未配置！");
            return;
        }
        pendingColumnOptions = columnOptions;
        pendingDefaultOptions = defaultOptions;
        Show();
    }

    protected override void PlayShowAnimation()
    {
        // The pending lists are used once and then dropped, so a later show without lists does not
        // refill the columns and lose their selections.
        if (pendingColumnOptions != null)
        {
            var cg = GetComponent<CanvasGroup>() ?? (panelRoot != null ? panelRoot.GetComponent<CanvasGroup>() : null);
            if (cg != null)
            {
                cg.alpha = 0f;
                cg.blocksRaycasts = false;
                cg.interactable = false;
            }
            ApplyColumnOptions(pendingColumnOptions, pendingDefaultOptions, true);
            pendingColumnOptions = null;
            pendingDefaultOptions = null;
        }
        SetMaskAlpha(0f, 0f);
        base.PlayShowAnimation();
    }

    protected override void OnShowAnimationComplete()
    {
        base.OnShowAnimationComplete();
        SetMaskAlpha(1f, 0.5f);
    }

    protected override void OnHideAnimationComplete()
    {
        // LayOutColumn is what starts a watcher, so after hiding, a column is watched again from
        // its next fill.
        StopAllColumnTasks();
        base.OnHideAnimationComplete();
        SetMaskAlpha(0f, 0f);
    }

    /// <summary>
    /// The two alphas multiply on screen: 1 and 0.5 give a half-strength dim, 0 and 0 give none.
    /// The image keeps its own colour.
    /// </summary>
    void SetMaskAlpha(float groupAlpha, float imageAlpha)
    {
        if (maskBackground == null) return;
        var cg = maskBackground.GetComponent<CanvasGroup>();
        if (cg != null) cg.alpha = groupAlpha;
        var image = maskBackground.GetComponent<Image>();
        if (image != null)
        {
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, imageAlpha);
        }
    }

    void StopAllColumnTasks()
    {
        for (int k = 0; k < 3; k++)
        {
            StopMonitor(k);
            StopSnap(k);
        }
    }

    void StopMonitor(int k)
    {
        if (monitorRoutines[k] != null) StopCoroutine(monitorRoutines[k]);
        monitorRoutines[k] = null;
    }

    void StopSnap(int k)
    {
        if (snapRoutines[k] != null) StopCoroutine(snapRoutines[k]);
        snapRoutines[k] = null;
    }

    void ApplyColumnOptions(string[][] columnOptions, string[]? defaultOptions, bool immediate)
    {
        // Lists past the third are ignored: four lists give three columns. An empty array gives
        // zero columns, and confirming then reports an empty array.
        activeColumns = Math.Min(columnOptions.Length, 3);
        // Must come before the lists are replaced, because a running watcher still holds the old
        // list and would select from it.
        StopAllColumnTasks();
        for (int k = 0; k < 3; k++)
        {
            var sv = scrollViews[k];
            if (k < activeColumns)
            {
                sv!.gameObject.SetActive(true);
                // A copy, so later changes to the caller's array do not reach the column.
                columnData[k] = new List<string>(columnOptions[k]);
                string def = defaultOptions != null && k < defaultOptions.Length ? defaultOptions[k] : "";
                PopulateScrollView(k, columnData[k], def, immediate);
            }
            else sv!.gameObject.SetActive(false);
        }
    }

    void PopulateScrollView(int k, List<string> data, string defaultValue, bool immediate)
    {
        var sv = scrollViews[k];
        var content = sv != null ? sv.content : null;
        // Removal is immediate because the new rows are found by child index and childCount; old
        // rows still present would shift both. Going from last to first keeps the remaining
        // indices valid.
        if (content != null)
            for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).gameObject);

        // The match is exact and the first of several equal texts wins. Without a match the first
        // entry is taken; with an empty list the index stays -1 and the requested default is kept
        // as the selection.
        int index = data.FindIndex(o => string.Equals(o, defaultValue, StringComparison.Ordinal));
        if (index < 0 && data.Count > 0)
        {
            defaultValue = data[0];
            index = 0;
        }
        // Rows live in the column's content; a column without one shows none but still takes its selection.
        if (content != null)
        {
            // The blank rows at both ends are what shift data by one: with five entries there are
            // seven children, and the data sits at 1 to 5.
            MakeRow(content, optionItemPrefab!, "Spacer_Top", "");
            for (int i = 0; i < data.Count; i++) MakeRow(content, optionItemPrefab!, string.Format("Item_{0}_{1}", i, data[i]), data[i]);
            MakeRow(content, optionItemPrefab!, "Spacer_Bottom", "");
        }
        selectedOptions[k] = defaultValue;

        if (immediate) InitializeScrollViewPositionImmediate(k, index);
        else
        {
            // The watcher of the rows just removed stops with them: it would select from the old list.
            StopMonitor(k);
            StartCoroutine(InitializeScrollViewPosition(k, index));
        }
    }

    // A row is a plain copy of the template, without the template's button.
    static void MakeRow(RectTransform content, GameObject template, string rowName, string text)
    {
        // Passing false keeps the template's local size and scale under the new parent instead of
        // preserving its world placement.
        var row = Instantiate(template, content, false);
        row.name = rowName;
        // The search includes inactive children, since a copy of an inactive template is inactive
        // itself.
        var rich = row.GetComponentInChildren<RichText>(true);
        if (rich != null) rich.text = text;
        else if (row.GetComponentInChildren<Text>(true) is { } plain) plain.text = text;
        var button = row.GetComponent<Button>();
        if (button != null) DestroyImmediate(button);
    }

    void InitializeScrollViewPositionImmediate(int k, int index)
    {
        // An empty list gives index -1 and so child 0, the top blank row. Entry 2 gives child 3.
        LayOutColumn(k, Math.Max(index + 1, 0), true);
        Debug.Log(string.Format("[ScrollPicker] 列{0} 初始化完成(即时): 选中={1}, 索引={2}", k, selectedOptions[k], index));
    }

    IEnumerator InitializeScrollViewPosition(int k, int index)
    {
        // The rows already exist by now; layout and centring wait two frames, and no watcher runs
        // for the column in the meantime.
        yield return null;
        yield return null;
        LayOutColumn(k, index + 1, false);
        Debug.Log(string.Format("[ScrollPicker] 列{0} 初始化完成: 选中={1}, 索引={2}", k, selectedOptions[k], index));
    }

    // Rebuilds the column's layout, centres row t, restyles around it and watches the column afresh; each step
    // does nothing where the column has no content.
    void LayOutColumn(int k, int t, bool updateCanvases)
    {
        var sv = scrollViews[k];
        var content = sv != null ? sv.content : null;
        // Has to run before centring, which reads the row's height from its rect; fresh rows have
        // no final height until the layout is rebuilt.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content!);
        if (updateCanvases) Canvas.ForceUpdateCanvases();
        SnapToItemImmediate(sv, content, t);
        UpdateScrollItemsVisual(content, t);
        StopMonitor(k);
        // The watcher is bound to this list object, so each refill has to come through here to
        // replace it. Stopping the old one first leaves one watcher per column.
        monitorRoutines[k] = StartCoroutine(MonitorScroll(k, sv, content, columnData[k]));
    }

    public void UpdateColumn(int columnIndex, string[] newOptions, string? defaultOption)
    {
        // Columns not in use are ignored, so a refill meant for a hidden column has no effect.
        if (columnIndex < 0 || columnIndex >= activeColumns) return;
        var list = new List<string>(newOptions);
        columnData[columnIndex] = list;
        string def = defaultOption ?? "";
        // Without a default the current choice survives if the new list has it, otherwise the
        // first entry is taken: with "31" selected, a list of "1" to "30" falls back to "1". A
        // given default that is not in the list also ends at the first entry, in
        // PopulateScrollView.
        if (def.Length == 0)
        {
            string current = selectedOptions[columnIndex];
            if (list.Contains(current)) def = current;
            else if (list.Count > 0) def = list[0];
            else def = current;
        }
        PopulateScrollView(columnIndex, list, def, false);
    }

    /// <summary>
    /// Checks against the three slots and not activeColumns, so a hidden column answers with its
    /// last text.
    /// </summary>
    public string GetSelectedValue(int columnIndex) =>
        columnIndex is < 0 or > 2 ? "" : selectedOptions[columnIndex] ?? "";

    // ---- Geometry ----

    readonly struct Metrics
    {
        /// <summary>
        /// Top padding, spacing between rows and viewport height: with the row height, all that is
        /// needed to convert between child index and scroll position.
        /// </summary>
        public readonly float p, s, V;
        public Metrics(float p, float s, float v) { this.p = p; this.s = s; V = v; }
    }

    /// <summary>
    /// Fails without a viewport, and callers then leave the position alone. A content without a
    /// layout group counts as having no padding or spacing.
    /// </summary>
    static bool TryMetrics(ScrollRect? sv, RectTransform content, out Metrics m)
    {
        m = default;
        var viewport = sv != null ? sv.viewport : null;
        if (viewport == null) return false;
        var layout = content.GetComponent<VerticalLayoutGroup>();
        m = new Metrics(layout != null ? layout.padding.top : 0f, layout != null ? layout.spacing : 0f, viewport.rect.height);
        return true;
    }

    /// <summary>The content position that centres child i: p + (h + s) × i − (V − h) / 2.</summary>
    internal static float PositionFor(int i, float rowHeight, float p, float s, float V) => p + (rowHeight + s) * i - (V - rowHeight) / 2f;

    /// <summary>The centred child at content position y; an exact half goes to the even index.</summary>
    internal static int CenterIndexAt(float y, float rowHeight, float p, float s, float V) =>
        (int)MathF.Round((y - p + (V - rowHeight) / 2f) / (rowHeight + s), MidpointRounding.ToEven);

    /// <summary>
    /// First and last child that may be centred. With more than two children the blank end rows are
    /// left out; with two or fewer the range covers whatever is there.
    /// </summary>
    static int FirstData(RectTransform content) => content.childCount > 2 ? 1 : 0;

    /// <summary>
    /// For an empty content this gives -1, below FirstData, and Math.Clamp throws on reversed
    /// bounds, so callers check childCount first.
    /// </summary>
    static int LastData(RectTransform content) => content.childCount > 2 ? content.childCount - 2 : content.childCount - 1;

    static void SnapToItemImmediate(ScrollRect? sv, RectTransform? content, int t)
    {
        if (t < 0 || content == null || content.childCount == 0 || t >= content.childCount) return;
        if (content.GetChild(t) is not RectTransform row || !TryMetrics(sv, content, out var m)) return;
        float h = Math.Abs(row.rect.height);
        int clamped = Math.Clamp(t, FirstData(content), LastData(content));
        var pos = content.anchoredPosition;
        // With rows of 78, no padding or spacing and a viewport of 390, child 3 goes to 78 × 3 -
        // 156 = 78 and child 1 to -78.
        content.anchoredPosition = new Vector2(pos.X, PositionFor(clamped, h, m.p, m.s, m.V));
    }

    /// <summary>
    /// Returns a child index, so callers subtract 1 to reach the list. It is -1 without children
    /// and 0 when nothing can be measured.
    /// </summary>
    static int FindCenterItem(ScrollRect sv, RectTransform content)
    {
        if (content.childCount == 0) return -1;
        if (content.GetChild(0) is not RectTransform first || !TryMetrics(sv, content, out var m)) return 0;
        float h = Math.Abs(first.rect.height);
        // With rows of 78 in a viewport of 390, y = 78 gives (78 + 156) / 78 = 3. Halfway
        // positions go to the even child: y = 39 gives 2.5 and so 2, y = 117 gives 3.5 and so 4.
        int c = CenterIndexAt(content.anchoredPosition.Y, h, m.p, m.s, m.V);
        return Math.Clamp(c, FirstData(content), LastData(content));
    }

    static void ClampContentYToValidRange(ScrollRect sv)
    {
        var content = sv.content;
        if (content == null || content.childCount == 0 || content.GetChild(0) is not RectTransform first || !TryMetrics(sv, content, out var m)) return;
        float h = Math.Abs(first.rect.height);
        int f = content.childCount >= 3 ? 1 : 0;
        // The limits are the positions that centre the first and last data rows, so a drag cannot
        // bring a blank row to the middle. Five rows of 78 in a viewport of 390 allow -78 to 234.
        float min = PositionFor(f, h, m.p, m.s, m.V);
        float max = PositionFor(LastData(content), h, m.p, m.s, m.V);
        var pos = content.anchoredPosition;
        float y = Math.Clamp(pos.Y, Math.Min(min, max), Math.Max(min, max));
        if (y != pos.Y) content.anchoredPosition = new Vector2(pos.X, y);
    }

    static void UpdateScrollItemsVisual(RectTransform? content, int c)
    {
        if (content == null || content.childCount == 0) return;
        c = Math.Clamp(c, FirstData(content), LastData(content));
        // Restyles all rows on each call, which is why MonitorScroll calls it just when the
        // centred row changes.
        for (int i = 0; i < content.childCount; i++) SetOptionVisual(content.GetChild(i).gameObject, i == c);
    }

    static void SetOptionVisual(GameObject row, bool selected)
    {
        var rich = row.GetComponentInChildren<RichText>(true);
        if (rich != null)
        {
            rich.color = selected ? SelectedColor : NormalColor;
            rich.fontStyle = selected ? FontStyles.Bold : FontStyles.Normal;
            return;
        }
        var plain = row.GetComponentInChildren<Text>(true);
        if (plain == null) return;
        plain.color = selected ? SelectedColor : NormalColor;
        plain.fontStyle = selected ? FontStyle.Bold : FontStyle.Normal;
    }

    void UpdateSelectedValue(int k, List<string> data, int i)
    {
        // An empty list ends here: callers clamp to index 0, which is not below a count of 0.
        if (i < 0 || i >= data.Count) return;
        // The snap and the watcher can both arrive with the same row; this check lets the first
        // one report it. Moving between two rows of equal text reports nothing.
        if (string.Equals(data[i], selectedOptions[k], StringComparison.Ordinal)) return;
        // Stored before the event, so a handler that calls GetSelectedValue already gets the new
        // text.
        selectedOptions[k] = data[i];
        OnColumnChanged?.Invoke(k, data[i]);
        Debug.Log(string.Format("[ScrollPicker] 列{0} 选中: {1}", k, data[i]));
    }

    // ---- Dragging and snapping ----

    internal void OnBeginDrag(int k)
    {
        isDragging[k] = true;
        needsSnap[k] = false;
        // A glide still running would pull the content away from the finger.
        StopSnap(k);
    }

    internal void OnEndDrag(int k)
    {
        isDragging[k] = false;
        // Set before the snap starts, so the watcher cannot select a row the column is merely
        // coasting past.
        needsSnap[k] = true;
        StopSnap(k);
        snapRoutines[k] = StartCoroutine(DelayedSnapToCenter(k));
    }

    IEnumerator DelayedSnapToCenter(int k)
    {
        yield return new WaitForSeconds(snapDelay);
        // Drags come from the column's scroll view, so it is there; its content may not be.
        var sv = scrollViews[k]!;
        var content = sv.content;
        while (sv.velocity.Length() > velocityThreshold) yield return null;
        yield return SmoothSnapToCenter(k, sv, content);
        snapRoutines[k] = null;
    }

    IEnumerator SmoothSnapToCenter(int k, ScrollRect sv, RectTransform? content)
    {
        if (content == null || content.childCount == 0) yield break;
        // The target row is chosen once, when the column has slowed down, and does not change
        // during the glide.
        int t = FindCenterItem(sv, content);
        if (t < 0 || t >= content.childCount || content.GetChild(t) is not RectTransform row || !TryMetrics(sv, content, out var m)) yield break;
        float h = Math.Abs(row.rect.height);
        t = Math.Clamp(t, FirstData(content), LastData(content));
        var start = content.anchoredPosition;
        var target = new Vector2(start.X, PositionFor(t, h, m.p, m.s, m.V));
        float elapsed = 0f;
        while (true)
        {
            if (elapsed >= SnapDuration)
            {
                // Writes the exact target, so no rounding from the easing is left over.
                content.anchoredPosition = target;
                var data = columnData[k];
                // Child t is entry t - 1: child 3 selects data[2]. The inner Max keeps the clamp's
                // upper bound at 0 for an empty list.
                UpdateSelectedValue(k, data, Math.Clamp(t - 1, 0, Math.Max(data.Count - 1, 0)));
                UpdateScrollItemsVisual(content, t);
                // Cleared after the selection is stored; from here the watcher may select again.
                needsSnap[k] = false;
                yield break;
            }
            elapsed += Time.deltaTime;
            // Cubic ease-out, fast at first and slow at the end: halfway through the time, 1 -
            // 0.5³ = 0.875 of the distance is done.
            float e = 1f - MathF.Pow(1f - Math.Clamp(elapsed / SnapDuration, 0f, 1f), 3f);
            content.anchoredPosition = start + (target - start) * Math.Clamp(e, 0f, 1f);
            // The highlight follows the rows passing the middle, while the selection waits for the
            // end of the glide.
            UpdateScrollItemsVisual(content, FindCenterItem(sv, content));
            yield return null;
        }
    }

    IEnumerator MonitorScroll(int k, ScrollRect? sv, RectTransform? content, List<string> data)
    {
        // Shared by both branches below. A row already seen during the drag is skipped once at
        // rest, which loses nothing because the snap reports it.
        int last = -1;
        var wait = new WaitForSeconds(0.03f);
        while (true)
        {
            yield return wait;
            if (sv == null || content == null) yield break;
            if (isDragging[k])
            {
                ClampContentYToValidRange(sv);
                int c = FindCenterItem(sv, content);
                if (c != last)
                {
                    last = c;
                    // Under the finger just the look changes; no selection is made and no event is
                    // raised.
                    UpdateScrollItemsVisual(content, c);
                }
            }
            else if (sv.velocity.Length() < velocityThreshold && !needsSnap[k])
            {
                // Reached when the column rests with no snap due, which also catches content that
                // moved without a drag.
                int c = FindCenterItem(sv, content);
                if (c != last)
                {
                    last = c;
                    UpdateSelectedValue(k, data, Math.Clamp(c - 1, 0, Math.Max(data.Count - 1, 0)));
                    UpdateScrollItemsVisual(content, c);
                }
            }
        }
    }

    // ---- Results ----

    void OnConfirmClicked()
    {
        // Each column's settled selection: a column still gliding reports where it was before the glide.
        var values = selectedOptions.Take(activeColumns).ToArray();
        Debug.Log("[ScrollPicker] 确定: " + string.Join(", ", values));
        // Handlers run before hiding begins. The array is new and has one entry per active column,
        // so a handler may keep it.
        OnConfirmed?.Invoke(values);
        Hide();
    }

    void OnCancelClicked()
    {
        Debug.Log("[ScrollPicker] 取消");
        // Cancelling does not restore earlier selections: the columns keep the rows they were
        // moved to.
        OnCancelled?.Invoke();
        Hide();
    }

    protected override void OnDestroy()
    {
        // Also ends a delayed InitializeScrollViewPosition, which has no stored handle and so is
        // out of reach of StopAllColumnTasks.
        StopAllCoroutines();
        base.OnDestroy();
        OnConfirmed = null;
        OnCancelled = null;
        OnColumnChanged = null;
    }
}
