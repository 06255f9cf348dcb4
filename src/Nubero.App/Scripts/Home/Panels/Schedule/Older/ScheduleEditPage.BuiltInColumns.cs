/*
 * Runs the date and time wheels on plain scroll views when the page lacks any of its three column
 * controllers. SwitchMode calls one of the two setup methods, which fill each column and start a
 * watcher coroutine for it. A watcher waits until its column is nearly still, stores the centred
 * value in the page's selection, snaps the entry to the middle and repaints. A changed year or
 * month may alter the day count; the day column is then refilled by a separate delayed task. The
 * mode decides what a column means, so watchers and the delayed task must be stopped before
 * columns are refilled for another mode.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The page's own three wheel columns, for a scene without wheel-column components: the values between two
/// empty spacers, a watcher per column that takes the centred entry once the column is quiet, and a day column
/// rebuilt once the wheels stop after the month's day count changed.
/// </summary>
public partial class ScheduleEditPage
{
    const float WatchStep = 0.02f;
    /// <summary>
    /// A column moving at this speed or faster counts as still scrolling, and its quiet time starts
    /// again from zero.
    /// </summary>
    const float QuietSpeed = 50f;
    /// <summary>
    /// With steps of 0.02 s this takes three quiet checks in a row: 0.02 and 0.04 are too short,
    /// 0.06 is enough.
    /// </summary>
    const float QuietTime = 0.05f;
    static readonly Color SelectedEntryColor = new(0.67f, 0.29f, 0.22f, 1f);
    static readonly Color EntryColor = new(0.83f, 0.61f, 0.55f, 1f);

    public ScrollRect? scrollView1, scrollView2, scrollView3;
    public RectTransform? content1, content2, content3;

    readonly Coroutine?[] columnWatchers = new Coroutine?[3];
    /// <summary>
    /// The values shown in each column, without the spacers: value i is child i + 1 of the content.
    /// </summary>
    readonly List<string>[] columnValues = [new(), new(), new()];
    Coroutine? dayRefreshTask;
    /// <summary>
    /// Set while the day list is already new but the column still shows the old days.
    /// </summary>
    bool needsRefreshDayView;

    /// <summary>Whether the day column waits to be rebuilt for a new day count.</summary>
    internal bool NeedsRefreshDayView => needsRefreshDayView;

    RectTransform? Content(int column) => column switch { 0 => content1, 1 => content2, _ => content3 };

    void SetBuiltInColumnsVisible(bool visible)
    {
        foreach (var view in new[] { scrollView1, scrollView2, scrollView3 })
            if (view != null) view.gameObject.SetActive(visible);
    }

    /// <summary>
    /// Must run before a refill, or an old watcher would go on reading and snapping the new entries
    /// alongside the new one.
    /// </summary>
    void StopColumnWatchers()
    {
        for (int i = 0; i < columnWatchers.Length; i++)
        {
            if (columnWatchers[i] != null) StopCoroutine(columnWatchers[i]!);
            columnWatchers[i] = null;
        }
    }

    /// <summary>Every task of the page stops; the watchers and the day-column refresh are forgotten.</summary>
    void StopAllPageTasks()
    {
        StopAllCoroutines();
        Array.Clear(columnWatchers);
        dayRefreshTask = null;
        needsRefreshDayView = false;
    }

    /// <summary>
    /// Called on each mode change, so that a waiting refresh cannot write days into a column that
    /// now shows minutes.
    /// </summary>
    void StopDayRefresh()
    {
        if (dayRefreshTask != null) StopCoroutine(dayRefreshTask);
        dayRefreshTask = null;
        needsRefreshDayView = false;
    }

    void SetupBuiltInDate()
    {
        StopColumnWatchers();
        FillColumn(0, Texts(years), Text(selectedYear));
        FillColumn(1, Texts(months), Text(selectedMonth));
        FillColumn(2, Texts(days), Text(selectedDay));
    }

    void SetupBuiltInTime()
    {
        StopColumnWatchers();
        FillColumn(0, periods.ToList(), isAM ? periods[0] : periods[1]);
        FillColumn(1, Texts(hours), Text(selectedHour));
        FillColumn(2, Texts(minutes), Text(selectedMinute));
    }

    /// <summary>Replaces a column's entries with the values between two spacers and starts its watcher.</summary>
    void FillColumn(int column, List<string> values, string selected)
    {
        var content = Content(column);
        // Without content or an entry template the column is left as it is, and no watcher starts.
        if (content == null || wheelItemTemplate == null) return;
        var view = content.GetComponentInParent<ScrollRect>(true);
        // Removed at once rather than at the end of the frame, so that old entries do not shift
        // the child indexes used below. Going backwards keeps the remaining indexes valid.
        for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).gameObject);
        AddEntry(content, "Spacer_Top", "", spacer: true);
        int selectedIndex = -1;
        for (int i = 0; i < values.Count; i++)
        {
            AddEntry(content, string.Format(CultureInfo.InvariantCulture, "Item_{0}_{1}", i, values[i]), values[i], spacer: false);
            // The first match wins. Without a match the index stays -1 and the column is not
            // scrolled to any entry at the start.
            if (selectedIndex < 0 && values[i] == selected) selectedIndex = i;
        }
        AddEntry(content, "Spacer_Bottom", "", spacer: true);
        columnValues[column] = values;
        columnWatchers[column] = StartCoroutine(StartColumn(column, view, content, selectedIndex));
    }

    /// <summary>
    /// A spacer is a copy of the same template, so it has the height of a row and lets the first
    /// and last values reach the middle. PaintColumn later recolours spacers too; their empty text
    /// keeps them blank.
    /// </summary>
    void AddEntry(RectTransform content, string name, string text, bool spacer)
    {
        var go = Instantiate(wheelItemTemplate!, content);
        go.name = name;
        if (go.GetComponentInChildren<Text>(true) is { } label)
        {
            label.text = text;
            if (spacer) label.color = new Color(label.color.r, label.color.g, label.color.b, 0f);
        }
        if (spacer && go.GetComponent<Button>() is { } button) button.interactable = false;
    }

    /// <summary>
    /// The life of one column: place the selected entry, then check every 0.02 s until the task is
    /// stopped or its objects are gone.
    /// </summary>
    IEnumerator StartColumn(int column, ScrollRect? view, RectTransform content, int selectedIndex)
    {
        // One frame lets the layout give the new entries their sizes, which centring needs.
        yield return null;
        if (view == null || content == null) yield break;
        if (selectedIndex >= 0) CentreChild(view, content, selectedIndex + 1);
        PaintColumn(content, selectedIndex + 1);
        RefreshUnitLabels();
        float quiet = 0f;
        while (view != null && content != null)
        {
            yield return new WaitForSeconds(WatchStep);
            if (view == null || content == null) yield break;
            if (view.velocity.Length() >= QuietSpeed)
            {
                quiet = 0f;
                continue;
            }
            quiet += WatchStep;
            if (quiet < QuietTime - 0.0001f) continue;
            quiet = 0f;
            // Takes off the top spacer and keeps the result within the values. With 12 months,
            // child 0 gives -1 and becomes 0, and child 13 gives 12 and becomes 11.
            int index = Math.Min(Math.Max(CentredChild(view, content) - 1, 0), columnValues[column].Count - 1);
            StoreColumnValue(column, index);
            CentreChild(view, content, index + 1);
            PaintColumn(content, index + 1);
            RefreshLabels();
        }
    }

    /// <summary>The child in the middle of the viewport: ((V − h) / 2 + y) / h, rounded half to even and clamped.</summary>
    internal static int CentredChild(ScrollRect view, RectTransform content)
    {
        // -1 means an empty column; without a viewport the first child is assumed.
        if (content.childCount == 0) return -1;
        if (view.viewport == null) return 0;
        float h = Math.Abs(((RectTransform)content.GetChild(0)).rect.height);
        float v = view.viewport.rect.height;
        // With rows of 100, a viewport of 300 and the content moved up by 200, this is (100 + 200)
        // / 100 = 3, so child 3, the third value, is in the middle.
        int index = (int)Math.Round(((v - h) * 0.5f + content.anchoredPosition.Y) / h, MidpointRounding.ToEven);
        return Math.Clamp(index, 0, content.childCount - 1);
    }

    static void CentreChild(ScrollRect view, RectTransform content, int index)
    {
        if (index < 0 || index >= content.childCount || view.viewport == null) return;
        float h = Math.Abs(((RectTransform)content.GetChild(index)).rect.height);
        float v = view.viewport.rect.height;
        // The reverse of CentredChild: child 3 with rows of 100 in a viewport of 300 gives 300 -
        // 100 = 200. The clamp keeps the content from being moved past either end.
        float y = Math.Clamp(h * index - (v - h) * 0.5f, 0f, Math.Max(0f, content.rect.height - v));
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
        // Remaining inertia would carry the column off the entry just centred.
        view.velocity = Vector2.Zero;
    }

    static void PaintColumn(RectTransform content, int selectedChild)
    {
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i).GetComponentInChildren<Text>(true) is { } label)
                label.color = i == selectedChild ? SelectedEntryColor : EntryColor;
    }

    /// <summary>
    /// Turns a column and value index into a field of the selection according to the current mode.
    /// An index outside the values changes nothing.
    /// </summary>
    void StoreColumnValue(int column, int index)
    {
        var values = columnValues[column];
        if (index < 0 || index >= values.Count) return;
        string value = values[index];
        bool number = TryInt(value, out int n);
        if (currentMode == EditMode.Time)
        {
            if (column == 0) isAM = value == periods[0];
            else if (number && column == 1) selectedHour = n;
            else if (number) selectedMinute = n;
            return;
        }
        if (!number) return;
        if (column == 0) { selectedYear = n; CheckDayCount(); }
        else if (column == 1) { selectedMonth = Math.Clamp(n, 1, 12); CheckDayCount(); }
        // The old day column may still show 31 until it is rebuilt for a shorter month.
        else selectedDay = Math.Clamp(n, 1, Math.Max(1, days.Count));
    }

    /// <summary>A month with another day count rebuilds the day column once the wheels are quiet.</summary>
    void CheckDayCount()
    {
        // The clamps keep DaysInMonth within the arguments it accepts. A change of year matters
        // too: February has 29 days in 2024 and 28 in 2023.
        int count = Math.Max(1, DateTime.DaysInMonth(Math.Clamp(selectedYear, 1, 9999), Math.Clamp(selectedMonth, 1, 12)));
        if (count == days.Count)
        {
            if (selectedDay <= count) return;
            selectedDay = count;
            RefreshLabels();
            return;
        }
        RebuildDayList();
        needsRefreshDayView = true;
        // Each further change restarts the wait, so a spin through several months ends in one
        // rebuild.
        if (dayRefreshTask != null) StopCoroutine(dayRefreshTask);
        dayRefreshTask = StartCoroutine(RefreshDayColumnWhenQuiet());
    }

    IEnumerator RefreshDayColumnWhenQuiet()
    {
        yield return new WaitForSeconds(0.5f);
        if (currentMode != EditMode.Date || content3 == null || !needsRefreshDayView) yield break;
        // Refilling destroys the day entries, so it waits until no wheel moves faster than 5, a
        // stricter limit than the watchers use.
        while (new[] { content1, content2, content3 }.Any(c => c != null && c.GetComponentInParent<ScrollRect>(true) is { } v && v.velocity.Length() > 5f))
            yield return new WaitForSeconds(0.1f);
        yield return new WaitForSeconds(0.15f);
        dayRefreshTask = null;
        // Checked again after the waits, since the mode may have changed in the meantime.
        if (currentMode != EditMode.Date || !needsRefreshDayView) yield break;
        needsRefreshDayView = false;
        if (content3 == null || wheelItemTemplate == null || content3.GetComponentInParent<ScrollRect>(true) == null) yield break;
        // FillColumn overwrites the stored watcher without stopping it, so the old one has to be
        // ended here.
        if (columnWatchers[2] != null) StopCoroutine(columnWatchers[2]!);
        columnWatchers[2] = null;
        FillColumn(2, Texts(days), Text(selectedDay));
    }
}
