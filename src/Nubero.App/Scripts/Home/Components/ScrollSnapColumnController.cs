/*
 * Fills a scroll view with one row per option between two spacer rows, and keeps the row in the
 * band and the stored string in step. Setup comes first: it stores the options, rebuilds the rows,
 * places the default one and starts the monitor task. A drag's release or a wheel turn leads
 * through SnapAfterRelease to a delayed glide, whose last step stores the value and raises
 * OnValueChanged. The top spacer makes a row's child index one higher than its data index, so
 * methods convert between the two. isDragging and needsSnap tell the monitor when to leave
 * selecting to the glide.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// One snapping wheel column of option strings. When the user lets go, the column glides so that the row nearest
/// to the selection band sits in it, and that row's option becomes the selected value (raised once, at the end
/// of the glide). Rows fade with their distance from the band; the centred row is set apart by colour, size and
/// weight. Options are shown and reported unchanged.
/// </summary>
public class ScrollSnapColumnController : MonoBehaviour
{
    public ScrollRect? scrollView;
    public GameObject? optionItemPrefab;
    public RectTransform? selectedArea;
    public Color selectedColor = new(0.67f, 0.29f, 0.22f, 1.0f);
    public Color unselectedColor = new(0.83f, 0.61f, 0.55f, 0.5f);
    public bool useBoldForSelected = true;
    /// <summary>
    /// Zero or less means unset for the three sizes. normalFontSize goes before fontSizeOverride,
    /// which goes before the template's own size; selectedFontSize applies to the centred row
    /// alone.
    /// </summary>
    public float fontSizeOverride = -1f;
    public float selectedFontSize = -1f;
    public float normalFontSize = -1f;
    public float minAlpha = 0.28f;
    public float fadeDistance = 160f;
    /// <summary>
    /// Scroll speed below which the content counts as at rest: a delayed snap waits for it, and the
    /// monitor selects nothing above it.
    /// </summary>
    public float velocityThreshold = 30f;
    public float snapDelay = 0.03f;
    public float snapDuration = 0.2f;

    const float MonitorInterval = 0.03f;

    readonly List<string> data = new();
    string selectedValue = "";
    /// <summary>
    /// The handles let a new task stop the one before it. Null means that no such task is running,
    /// and IsSnapping relies on this for snapRoutine.
    /// </summary>
    Coroutine? monitorRoutine;
    Coroutine? snapRoutine;
    Coroutine? refreshRoutine;
    bool isDragging;
    /// <summary>
    /// Set by a release or wheel turn, and cleared when the glide lands, a new drag begins or
    /// CaptureCenteredValue settles the column. While it is set the monitor does not select.
    /// </summary>
    bool needsSnap;

    // The template's text style.
    float richSize = 36f, richMin = 18f, richMax = 72f;
    bool richAuto;
    int plainSize = 36, plainMin = 10, plainMax = 72;
    bool plainBest;

    public event Action<int, string>? OnValueChanged;

    internal IReadOnlyList<string> Options => data;
    internal bool IsSnapping => snapRoutine != null;
    internal bool NeedsSnap => needsSnap;

    RectTransform? Content => scrollView != null ? scrollView.content : null;
    RectTransform? Viewport => scrollView != null ? scrollView.viewport : null;

    protected override void Awake()
    {
        if (scrollView == null) scrollView = GetComponentInChildren<ScrollRect>(true);
        SetupDragListeners();
    }

    protected override void OnEnable()
    {
        // Without options there is no row to bring back to the band, so enabling the column before
        // Setup starts nothing.
        if (data.Count > 0 && scrollView != null && Content != null)
        {
            if (refreshRoutine != null) StopCoroutine(refreshRoutine);
            refreshRoutine = StartCoroutine(RefreshSelectedVisualNextFrame());
        }
    }

    /// <summary>Every task stops; the scroll is watched again only from the next <see cref="Setup"/>.</summary>
    protected override void OnDisable()
    {
        // Stopped tasks do not reach the lines that clear their own handles, so the handles are
        // cleared here; otherwise IsSnapping would stay true after a glide was cut off.
        StopAllCoroutines();
        monitorRoutine = snapRoutine = refreshRoutine = null;
    }

    // ---- Public surface ----

    public void Setup(IReadOnlyList<string>? options, string? defaultValue)
    {
        // This check comes before any change, so a refused call leaves the former options and rows
        // in place. Null options are taken as an empty list.
        if (scrollView == null || optionItemPrefab == null)
        {
            Debug.LogError("[ScrollSnapColumn] Missing scrollView or optionItemPrefab.");
            return;
        }
        data.Clear();
        if (options != null) data.AddRange(options);
        // The order of these calls matters: rows are given the cached template style as they are
        // made, and the spacers take their height from the viewport, whose layout must be rebuilt
        // before Populate measures it.
        CacheTemplateTextStyle();
        ConfigureScrollRect();
        SetupDragListeners();
        PrepareLayoutForPopulation();
        Populate(defaultValue);
    }

    public string GetSelectedValue() => selectedValue ?? "";

    public int GetSelectedIndex()
    {
        // Compares exactly, by ordinal value. If the same string occurs twice, the first position
        // is returned, and 0 also stands for "not found" and for an empty list.
        int i = data.FindIndex(o => string.Equals(o, selectedValue, StringComparison.Ordinal));
        return i < 0 ? 0 : i;
    }

    /// <summary>Stops any motion, settles at once on the row nearest to the band and returns its option.</summary>
    public string CaptureCenteredValue()
    {
        var content = Content;
        if (scrollView != null && content != null && data.Count > 0)
        {
            // The glide is stopped first, as it would otherwise go on moving the content after the
            // row has been settled. UpdateSelectedValue may raise OnValueChanged before this
            // method returns.
            StopSnap();
            scrollView.StopMovement();
            scrollView.velocity = Vector2.Zero;
            ClampContentYToValidRange();
            // FindCenterItem gives −1 when it finds no row; the clamp turns that into the first
            // data row.
            int t = ClampToDataChildIndex(FindCenterItem());
            SnapToItemImmediate(t);
            UpdateSelectedValue(ToDataIndex(t));
            UpdateItemsVisual(t);
            isDragging = false;
            needsSnap = false;
        }
        return selectedValue ?? "";
    }

    public void RefreshSelectedVisual() => RefreshSelectedVisualInternal(true);

    public void SmoothScrollToIndex(int dataIndex)
    {
        var content = Content;
        if (scrollView == null || content == null) return;
        // Adds one for the top spacer. With 5 options there are 7 children: data index 2 becomes
        // child 3, while 9 becomes 10, is cut to 6 (the bottom spacer) and is then moved to 5, the
        // last option, by SmoothSnapToCenter.
        int target = Math.Clamp(dataIndex + 1, 0, Math.Max(content.childCount - 1, 0));
        StopSnap();
        StartSnap(SmoothSnapToCenter(target));
    }

    // ---- Set-up ----

    void SetupDragListeners()
    {
        if (scrollView == null) return;
        var relay = scrollView.GetComponent<EventTrigger>() ?? scrollView.gameObject.AddComponent<EventTrigger>();
        // Runs from Awake and again from each Setup, so old entries are cleared and the scroll
        // listener is removed before it is added; otherwise one gesture would be handled several
        // times. Entries that other code put on this trigger are dropped too.
        relay.triggers.Clear();
        var begin = new EventTrigger.Entry { eventID = EventTriggerType.BeginDrag };
        begin.callback.AddListener(_ => OnBeginDrag());
        var end = new EventTrigger.Entry { eventID = EventTriggerType.EndDrag };
        end.callback.AddListener(_ => OnEndDrag());
        var wheel = new EventTrigger.Entry { eventID = EventTriggerType.Scroll };
        wheel.callback.AddListener(_ => OnWheel());
        relay.triggers.Add(begin);
        relay.triggers.Add(end);
        relay.triggers.Add(wheel);
        scrollView.onValueChanged.RemoveListener(HandleScrollValueChanged);
        scrollView.onValueChanged.AddListener(HandleScrollValueChanged);
    }

    void CacheTemplateTextStyle()
    {
        // The style is read from the template because rows change size and colour as they pass the
        // band. If a kind of text component is missing, its fields keep their former values.
        if (optionItemPrefab == null) return;
        var rich = optionItemPrefab.GetComponentInChildren<RichText>(true);
        if (rich != null)
        {
            richSize = rich.fontSize;
            richMin = rich.fontSizeMin;
            richMax = rich.fontSizeMax;
            richAuto = rich.enableAutoSizing;
        }
        var plain = optionItemPrefab.GetComponentInChildren<Text>(true);
        if (plain != null)
        {
            plainSize = plain.fontSize;
            plainMin = plain.resizeTextMinSize;
            plainMax = plain.resizeTextMaxSize;
            plainBest = plain.resizeTextForBestFit;
        }
    }

    void ConfigureScrollRect()
    {
        if (scrollView == null) return;
        scrollView.horizontal = false;
        scrollView.vertical = true;
        scrollView.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia the content stops where the finger leaves it.
        scrollView.inertia = false;
    }

    void PrepareLayoutForPopulation()
    {
        Canvas.ForceUpdateCanvases();
        if (scrollView != null && scrollView.transform is RectTransform own) LayoutRebuilder.ForceRebuildLayoutImmediate(own);
        if (Viewport != null) LayoutRebuilder.ForceRebuildLayoutImmediate(Viewport);
    }

    void Populate(string? defaultValue)
    {
        var content = Content;
        if (content == null || optionItemPrefab == null) return;
        // Rows are destroyed at once, not at the end of the frame, because the child indices used
        // below must count the new rows only. Going backwards keeps the remaining indices valid.
        for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).gameObject);

        // A default that is not among the options falls back to the first one. The value is
        // assigned directly and not through UpdateSelectedValue, so filling the column raises no
        // event here.
        int a = data.FindIndex(o => string.Equals(o, defaultValue, StringComparison.Ordinal));
        if (a < 0) a = 0;
        selectedValue = data.Count > 0 ? data[Math.Min(a, data.Count - 1)] : "";

        // The spacers give the first and last options room to reach the band. They are made from
        // the same template, with empty text.
        MakeRow(content, "Spacer_Top", "", spacer: true);
        for (int i = 0; i < data.Count; i++) MakeRow(content, "Item_" + i + "_" + data[i], data[i], spacer: false);
        MakeRow(content, "Spacer_Bottom", "", spacer: true);
        ForceLayout();

        // For options a, b, c and the default b, a is 1 and the row is child 2 of 5. With no
        // options only the two spacers exist and the clamp keeps the index at 1.
        int t = Math.Clamp(a + 1, 0, content.childCount - 1);
        SnapToItemImmediate(t);
        if (scrollView != null) scrollView.velocity = Vector2.Zero;
        UpdateItemsVisual(t);

        // Stops the monitor of an earlier Setup, so that only one watches the scroll.
        if (monitorRoutine != null) StopCoroutine(monitorRoutine);
        monitorRoutine = StartCoroutine(MonitorScroll());
    }

    void MakeRow(RectTransform content, string rowName, string text, bool spacer)
    {
        var row = Instantiate(optionItemPrefab!, content, false);
        row.SetActive(true);
        row.name = rowName;
        if (spacer) ConfigureSpacer(row);
        ApplyTemplateTextStyle(row);
        SetItemText(row, text);
        RemoveButton(row);
    }

    void ConfigureSpacer(GameObject spacer)
    {
        if (spacer == null || scrollView == null || Viewport == null) return;
        // At least 1, so a spacer keeps some height even when nothing could be measured.
        float h = Math.Max(GetViewportHeightForSpacer(), 1f);
        var element = spacer.GetComponent<LayoutElement>() ?? spacer.AddComponent<LayoutElement>();
        // Equal minimum and preferred heights with no flexible share make a layout group give the
        // spacer exactly this height. The rect is also sized directly below, for a group that does
        // not control its children's heights.
        element.minHeight = h;
        element.preferredHeight = h;
        element.flexibleHeight = 0f;
        if (spacer.transform is RectTransform rt) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }

    float GetViewportHeightForSpacer()
    {
        // Takes the first source that gives more than 1, since a rect that has not been laid out
        // can report zero. For example, if the viewport and scroll view give 0 and the band is 60
        // high, the result is 2 × 60 = 120.
        float v = GetResolvedRectHeight(Viewport);
        if (v > 1f) return v;
        v = GetResolvedRectHeight(scrollView != null ? scrollView.transform as RectTransform : null);
        if (v > 1f) return v;
        v = 2f * GetResolvedRectHeight(selectedArea);
        if (v > 1f) return v;
        v = 3f * GetResolvedRectHeight(optionItemPrefab != null ? optionItemPrefab.transform as RectTransform : null);
        return v > 1f ? v : 1f;
    }

    static float GetResolvedRectHeight(RectTransform? rect)
    {
        if (rect == null) return 0f;
        // The laid-out height goes first, then the size set on the rect, then the LayoutElement.
        // sizeDelta can be negative under stretched anchors, so its magnitude is used.
        if (rect.rect.height > 1f) return rect.rect.height;
        if (Math.Abs(rect.sizeDelta.Y) > 1f) return Math.Abs(rect.sizeDelta.Y);
        var element = rect.GetComponent<LayoutElement>();
        if (element == null) return 0f;
        if (element.preferredHeight > 1f) return element.preferredHeight;
        if (element.minHeight > 1f) return element.minHeight;
        return 0f;
    }

    float NormalSize(bool rich)
    {
        if (normalFontSize > 0f) return normalFontSize;
        if (fontSizeOverride > 0f) return fontSizeOverride;
        return rich ? richSize : plainSize;
    }

    /// <summary>
    /// Plain text takes whole sizes only. Halves go to the even neighbour: 18.5 gives 18 and 19.5
    /// gives 20.
    /// </summary>
    static int RoundSize(float size) => (int)MathF.Round(size, MidpointRounding.ToEven);

    void ApplyTemplateTextStyle(GameObject row)
    {
        // A rich text component takes precedence, here as in SetItemText and ApplyItemVisual;
        // plain text is handled only in a row without one.
        var rich = row.GetComponentInChildren<RichText>(true);
        if (rich != null)
        {
            rich.fontSize = NormalSize(true);
            rich.fontSizeMin = richMin;
            rich.fontSizeMax = richMax;
            rich.enableAutoSizing = richAuto;
            return;
        }
        var plain = row.GetComponentInChildren<Text>(true);
        if (plain == null) return;
        plain.fontSize = RoundSize(NormalSize(false));
        plain.resizeTextMinSize = plainMin;
        plain.resizeTextMaxSize = plainMax;
        plain.resizeTextForBestFit = plainBest;
    }

    static void SetItemText(GameObject row, string text)
    {
        var rich = row.GetComponentInChildren<RichText>(true);
        if (rich != null)
        {
            rich.text = text;
            return;
        }
        var plain = row.GetComponentInChildren<Text>(true);
        if (plain != null) plain.text = text;
    }

    static void RemoveButton(GameObject row)
    {
        // Looks at the row's own object only; a Button deeper in the template stays.
        var button = row.GetComponent<Button>();
        if (button != null) DestroyImmediate(button);
    }

    void ForceLayout()
    {
        // Row positions are out of date until the layout has run, so this must come before any row
        // centre is measured after rows were made or the column was shown.
        if (Content != null) LayoutRebuilder.ForceRebuildLayoutImmediate(Content);
        Canvas.ForceUpdateCanvases();
    }

    // ---- Geometry ----

    int FirstDataChild(RectTransform content) => content.childCount > 2 ? 1 : 0;

    /// <summary>
    /// With 5 options the 7 children are spacer, rows 1 to 5, spacer, so this gives 5. An empty
    /// list leaves two spacers and the range 0 to 1, which keeps it valid for Clamp. Callers rule
    /// out zero children first, as the result would be −1.
    /// </summary>
    int LastDataChild(RectTransform content) => content.childCount > 2 ? content.childCount - 2 : content.childCount - 1;

    int ClampToDataChildIndex(int index)
    {
        var content = Content;
        if (content == null || content.childCount == 0) return 0;
        return Math.Clamp(index, FirstDataChild(content), LastDataChild(content));
    }

    /// <summary>
    /// Child 3 is option 2, and a spacer maps to the nearest option. With no options the result is
    /// 0, which UpdateSelectedValue rejects as out of range.
    /// </summary>
    int ToDataIndex(int childIndex) => Math.Clamp(childIndex - 1, 0, Math.Max(data.Count - 1, 0));

    internal float GetSelectionLocalCenterY()
    {
        // The band's centre in the viewport's local space, the same space as GetLocalCenterY, so
        // the two can be subtracted. Without a band the middle of the viewport takes its place.
        var viewport = Viewport;
        if (viewport == null) return 0f;
        if (selectedArea == null) return viewport.rect.center.Y;
        return GetLocalCenterY(selectedArea);
    }

    internal float GetLocalCenterY(RectTransform rt)
    {
        var viewport = Viewport;
        // Goes through world space because the band and the rows can have different parents and
        // could not be compared by their own local positions.
        var world = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        return viewport != null ? viewport.InverseTransformPoint(world).Y : world.Y;
    }

    bool TryGetValidContentYRange(out float min, out float max)
    {
        min = max = 0f;
        var content = Content;
        if (scrollView == null || content == null || content.childCount == 0) return false;
        float y = content.anchoredPosition.Y;
        float s = GetSelectionLocalCenterY();
        // Gives the content position that would put the first row on the band; the next line does
        // so for the last row. With the content at 100, the band at 0 and these rows at 100 and
        // −300, the limits are 0 and 400.
        float y1 = y + s - GetLocalCenterY((RectTransform)content.GetChild(FirstDataChild(content)));
        float y2 = y + s - GetLocalCenterY((RectTransform)content.GetChild(LastDataChild(content)));
        min = Math.Min(y1, y2);
        max = Math.Max(y1, y2);
        return true;
    }

    float ClampContentY(float y) => TryGetValidContentYRange(out var min, out var max) ? Math.Clamp(y, min, max) : y;

    void ClampContentYToValidRange()
    {
        var content = Content;
        if (content == null) return;
        var p = content.anchoredPosition;
        float clamped = ClampContentY(p.Y);
        // Written only when the value differs, because HandleScrollValueChanged calls this in
        // answer to a movement and should not cause another without need.
        if (clamped != p.Y) content.anchoredPosition = new Vector2(p.X, clamped);
    }

    /// <summary>The data child nearest to the band; on an exact tie the upper row wins. −1 without rows.</summary>
    internal int FindCenterItem()
    {
        var content = Content;
        if (scrollView == null || content == null || content.childCount == 0) return -1;
        float s = GetSelectionLocalCenterY();
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = FirstDataChild(content); i <= LastDataChild(content); i++)
        {
            if (content.GetChild(i) is not RectTransform row) continue;
            float d = Math.Abs(GetLocalCenterY(row) - s);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    void SnapToItemImmediate(int targetChildIndex)
    {
        var content = Content;
        if (scrollView == null || content == null || content.childCount == 0) return;
        // Only moves the content, so callers store the value and style the rows themselves. With
        // the content at 0, the band at 0 and the row's centre at −200, the new position is 200,
        // which lifts the row onto the band.
        ForceLayout();
        if (content.GetChild(ClampToDataChildIndex(targetChildIndex)) is not RectTransform row) return;
        var p = content.anchoredPosition;
        content.anchoredPosition = new Vector2(p.X, ClampContentY(p.Y + GetSelectionLocalCenterY() - GetLocalCenterY(row)));
    }

    void UpdateSelectedValue(int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= data.Count) return;
        var option = data[dataIndex];
        // Compares strings and not positions, so moving between two equal options raises nothing.
        // The value is stored before the event, so a handler that calls GetSelectedValue gets the
        // new one.
        if (string.Equals(option, selectedValue, StringComparison.Ordinal)) return;
        selectedValue = option;
        OnValueChanged?.Invoke(dataIndex, option);
    }

    // ---- Styling ----

    void UpdateItemsVisual(int centerChildIndex)
    {
        var content = Content;
        if (content == null) return;
        // An index of −1 or a spacer is moved to the nearest data row, so a spacer is not styled
        // as the centre while options exist.
        int c = ClampToDataChildIndex(centerChildIndex);
        for (int i = 0; i < content.childCount; i++) ApplyItemVisual(content.GetChild(i).gameObject, i == c);
    }

    void ApplyItemVisual(GameObject row, bool isCenter)
    {
        var color = GetItemColor(row, isCenter);
        var rich = row.GetComponentInChildren<RichText>(true);
        if (rich != null)
        {
            rich.color = color;
            rich.fontSize = isCenter && selectedFontSize > 0f ? selectedFontSize : NormalSize(true);
            rich.fontStyle = isCenter && useBoldForSelected ? FontStyles.Bold : FontStyles.Normal;
            return;
        }
        var plain = row.GetComponentInChildren<Text>(true);
        if (plain == null) return;
        plain.color = color;
        plain.fontSize = RoundSize(isCenter && selectedFontSize > 0f ? selectedFontSize : NormalSize(false));
        plain.fontStyle = isCenter && useBoldForSelected ? FontStyle.Bold : FontStyle.Normal;
    }

    Color GetItemColor(GameObject row, bool isCenter)
    {
        if (isCenter) return selectedColor;
        float f = 1f;
        if (row.transform is RectTransform rt)
            f = Math.Clamp(Math.Abs(GetLocalCenterY(rt) - GetSelectionLocalCenterY()) / Math.Max(fadeDistance, 1f), 0f, 1f);
        // Alpha falls in a straight line from 1 at the band to minAlpha at fadeDistance, but does
        // not exceed the unselected colour's own alpha. With the defaults, a row 80 away has 1 −
        // 0.72 × 0.5 = 0.64, cut to 0.5; from 160 on it is 0.28.
        float alpha = Math.Min(unselectedColor.a, 1f + (minAlpha - 1f) * f);
        return new Color(unselectedColor.r, unselectedColor.g, unselectedColor.b, alpha);
    }

    void RefreshSelectedVisualInternal(bool snapToSelected)
    {
        var content = Content;
        if (scrollView == null || content == null || content.childCount == 0) return;
        ForceLayout();
        if (snapToSelected)
        {
            // Goes by the stored value and not by the present scroll position, so a column shown
            // again returns to its selected row without raising an event.
            int i = data.FindIndex(o => string.Equals(o, selectedValue, StringComparison.Ordinal));
            if (i < 0) i = 0;
            SnapToItemImmediate(Math.Clamp(i + 1, 0, content.childCount - 1));
            scrollView.velocity = Vector2.Zero;
        }
        UpdateItemsVisual(FindCenterItem());
    }

    // ---- Dragging and snapping ----

    void HandleScrollValueChanged(Vector2 _)
    {
        // Clamps first, so that the nearest row is looked up at the final position. Only the look
        // changes here; rows that pass during a drag are not selected.
        ClampContentYToValidRange();
        UpdateItemsVisual(FindCenterItem());
    }

    internal void OnBeginDrag()
    {
        isDragging = true;
        needsSnap = false;
        // A waiting or running glide would pull the content against the finger.
        StopSnap();
    }

    internal void OnEndDrag()
    {
        isDragging = false;
        SnapAfterRelease();
    }

    /// <summary>
    /// A turn of the mouse wheel moves the list without a drag; it ends as a drag's release does, so the list
    /// settles on the row in the band and selects it. A column filled while hidden has no monitor to do that.
    /// </summary>
    internal void OnWheel()
    {
        // During a drag the wheel is ignored, as the release will start the snap anyway.
        if (!isDragging) SnapAfterRelease();
    }

    void SnapAfterRelease()
    {
        // Set before the task starts, so the monitor does not select a row during the delay. Each
        // call drops the waiting snap and starts the delay again, so a quick run of wheel turns
        // ends in a single glide.
        needsSnap = true;
        StopSnap();
        StartSnap(DelayedSnap());
    }

    void StopSnap()
    {
        if (snapRoutine != null) StopCoroutine(snapRoutine);
        snapRoutine = null;
    }

    /// <summary>Runs a snap as the snap task; its handle is cleared when it ends, also when it ends in its first step.</summary>
    void StartSnap(IEnumerator body)
    {
        bool ended = false;
        var task = StartCoroutine(Run());
        // Run can finish inside StartCoroutine, before this line. Storing the task then would
        // leave IsSnapping true with nothing running.
        if (!ended) snapRoutine = task;

        IEnumerator Run()
        {
            yield return body;
            ended = true;
            snapRoutine = null;
        }
    }

    IEnumerator DelayedSnap()
    {
        yield return new WaitForSeconds(snapDelay);
        // The scroll view may have been destroyed during the wait.
        if (scrollView == null) yield break;
        while (scrollView.velocity.Length() > velocityThreshold) yield return null;
        int t = FindCenterItem();
        if (t < 0) yield break;
        yield return SmoothSnapToCenter(t);
    }

    IEnumerator SmoothSnapToCenter(int targetChildIndex)
    {
        var content = Content;
        if (scrollView == null || content == null || content.childCount == 0) yield break;
        int target = ClampToDataChildIndex(targetChildIndex);
        if (content.GetChild(target) is not RectTransform row) yield break;
        scrollView.StopMovement();
        scrollView.velocity = Vector2.Zero;
        ForceLayout();
        // Start and end are measured once, after the layout has been rebuilt, and the glide runs
        // between these fixed points.
        var p0 = content.anchoredPosition;
        var p1 = new Vector2(p0.X, ClampContentY(p0.Y + GetSelectionLocalCenterY() - GetLocalCenterY(row)));
        float p = 0f;
        while (true)
        {
            // Checked before the next step, so the glide ends exactly on p1, free of rounding from
            // the curve, and one frame after the progress reached 1.
            if (p >= 1f)
            {
                content.anchoredPosition = p1;
                scrollView.velocity = Vector2.Zero;
                // The value is stored before needsSnap is cleared, so when the monitor may select
                // again it finds this row already selected and raises no second event.
                UpdateSelectedValue(ToDataIndex(target));
                UpdateItemsVisual(target);
                needsSnap = false;
                yield break;
            }
            // The lower bound avoids a division by zero; a snapDuration of 0 then fills the
            // progress in about one frame.
            p += Time.deltaTime / Math.Max(snapDuration, 0.0001f);
            // Starts fast and slows down: at half the time, e is 1 − 0.5³ = 0.875, so seven
            // eighths of the way are done.
            float e = 1f - MathF.Pow(1f - Math.Clamp(p, 0f, 1f), 3f);
            content.anchoredPosition = p0 + (p1 - p0) * Math.Clamp(e, 0f, 1f);
            scrollView.velocity = Vector2.Zero;
            UpdateItemsVisual(FindCenterItem());
            yield return null;
        }
    }

    IEnumerator MonitorScroll()
    {
        // No row has the index −1, so the first row found counts as a change.
        int last = -1;
        var wait = new WaitForSeconds(MonitorInterval);
        while (true)
        {
            yield return wait;
            if (scrollView == null || Content == null) yield break;
            if (isDragging)
            {
                // During a drag only the look follows the finger. last is updated too, so after
                // the release the monitor does not take up this row again; the glide selects it.
                ClampContentYToValidRange();
                int c = FindCenterItem();
                if (c != last)
                {
                    last = c;
                    UpdateItemsVisual(c);
                }
            }
            else if (scrollView.velocity.Length() < velocityThreshold && !needsSnap)
            {
                // Reached at rest with no drag or snap pending, for instance after other code has
                // moved the content; the row now nearest to the band becomes the selected one.
                int c = FindCenterItem();
                if (c != last)
                {
                    last = c;
                    UpdateSelectedValue(ToDataIndex(c));
                    UpdateItemsVisual(c);
                }
            }
        }
    }

    IEnumerator RefreshSelectedVisualNextFrame()
    {
        // Waits a frame because the layout of an object that has just been enabled may not be
        // ready to measure.
        yield return null;
        RefreshSelectedVisualInternal(true);
        refreshRoutine = null;
    }
}
