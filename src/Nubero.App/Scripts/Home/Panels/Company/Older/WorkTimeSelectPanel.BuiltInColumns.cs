/*
 * Runs the hour and minute columns when the panel lacks one or both wheel controllers. Show calls
 * BuildBuiltInColumns, which fills both columns, scrolls them to the current choice and starts the
 * monitors after a delay. From then on taps and monitors both write selectedHour and
 * selectedMinute, which confirm reads. Item index and number are the same thing here, because the
 * lists start at 0 and have no gaps; a list with another start or step would break scrolling,
 * painting and storing.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The picker's own two columns, for a page without wheel-column components: one item per number, a tap picks
/// it, and a monitor per column follows the centred item and snaps it once the column is quiet.
/// </summary>
public partial class WorkTimeSelectPanel
{
    /// <summary>
    /// The monitor counts its waits instead of measuring time: a report is due after 5 steps and a
    /// snap after 8 quiet ones, since 7 steps make only 0.14 s. Long frames stretch both.
    /// </summary>
    const float MonitorStep = 0.02f;
    const float ReportEvery = 0.1f;
    const float StableSpeed = 200f;
    const float StableTime = 0.15f;

    public ScrollRect? hourScrollView, minuteScrollView;
    public RectTransform? hourContent, minuteContent;
    public GameObject? scrollItemPrefab;
    public Color selectedColor = new(0.67f, 0.29f, 0.22f, 1f);
    public Color unselectedColor = new(0.83f, 0.61f, 0.55f, 1f);

    readonly List<GameObject> hourItems = new();
    readonly List<GameObject> minuteItems = new();
    /// <summary>
    /// The delayed start has its own handle, so closing the panel during the wait also keeps the
    /// monitors from starting.
    /// </summary>
    Coroutine? hourMonitor, minuteMonitor, monitorStart;

    public IReadOnlyList<GameObject> HourItems => hourItems;
    public IReadOnlyList<GameObject> MinuteItems => minuteItems;

    void BuildBuiltInColumns()
    {
        // Without these parts no items or monitors are made, and the choice stays at the defaults
        // Show has set.
        if (scrollItemPrefab == null || hourContent == null || minuteContent == null)
        {
            Debug.LogError("[WorkTimeSelect] 缺少 scrollItemPrefab 或内容节点，无法生成时间选项");
            return;
        }
        SetScrolling(false);
        Fill(hourContent, hourItems, hours, OnHourItemClicked);
        Fill(minuteContent, minuteItems, minutes, OnMinuteItemClicked);
        foreach (var c in new[] { hourContent, minuteContent })
        {
            c.anchoredPosition = new Vector2(c.anchoredPosition.X, 0f);
            // The layout must be current before ScrollToIndex, which reads the items' positions
            // and heights.
            LayoutRebuilder.ForceRebuildLayoutImmediate(c);
        }
        hourScrollView?.StopMovement();
        minuteScrollView?.StopMovement();
        ScrollToIndex(hourScrollView, hourItems, selectedHour);
        ScrollToIndex(minuteScrollView, minuteItems, selectedMinute);
        Paint(hourItems, selectedHour);
        Paint(minuteItems, selectedMinute);
        SetScrolling(true);
        monitorStart = StartCoroutine(StartMonitorsLater());
    }

    void SetScrolling(bool on)
    {
        if (hourScrollView != null) hourScrollView.enabled = on;
        if (minuteScrollView != null) minuteScrollView.enabled = on;
    }

    void Fill(RectTransform content, List<GameObject> items, List<int> numbers, Action<string> onTap)
    {
        // Old items are destroyed at once, because a deferred destroy would leave them in the
        // content during the layout rebuild that follows.
        foreach (var old in items) if (old != null) DestroyImmediate(old);
        items.Clear();
        foreach (int n in numbers)
        {
            var go = Instantiate(scrollItemPrefab!, content);
            string text = n.ToString(CultureInfo.InvariantCulture);
            var label = go.GetComponentInChildren<TextGraphic>(true);
            if (label != null)
            {
                label.text = text;
                label.color = unselectedColor;
            }
            var button = go.GetComponent<Button>() ?? go.AddComponent<Button>();
            // The text is declared inside the loop, so each button keeps its own number.
            button.onClick.AddListener(() => onTap(text));
            items.Add(go);
        }
    }

    IEnumerator StartMonitorsLater()
    {
        // Until this wait ends only a tap can change the choice.
        yield return new WaitForSeconds(0.3f);
        hourMonitor = StartCoroutine(MonitorScrollView(hourScrollView, hourItems, v => selectedHour = v));
        minuteMonitor = StartCoroutine(MonitorScrollView(minuteScrollView, minuteItems, v => selectedMinute = v));
    }

    void StopColumnMonitors()
    {
        foreach (var c in new[] { monitorStart, hourMonitor, minuteMonitor }) if (c != null) StopCoroutine(c);
        monitorStart = hourMonitor = minuteMonitor = null;
    }

    void OnHourItemClicked(string text) => PickItem(text, hourScrollView, hourItems, v => selectedHour = v, "[WorkTimeSelect] 点击小时：{0}");

    void OnMinuteItemClicked(string text) => PickItem(text, minuteScrollView, minuteItems, v => selectedMinute = v, "[WorkTimeSelect] 点击分钟：{0}");

    void PickItem(string text, ScrollRect? view, List<GameObject> items, Action<int> store, string log)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return;
        store(v);
        // The number serves as the index, which holds because item 0 shows 0.
        ScrollToIndex(view, items, v);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, log, v));
    }

    /// <summary>Puts the item at <paramref name="index"/> in the middle of the viewport.</summary>
    void ScrollToIndex(ScrollRect? view, List<GameObject> items, int index)
    {
        if (view == null || (view != hourScrollView && view != minuteScrollView)) return;
        // A single item or an index outside the list leaves the column where it is.
        if (items.Count < 2 || index < 0 || index >= items.Count || view.content == null || view.viewport == null) return;
        var item = (RectTransform)items[index].transform;
        float viewport = view.viewport.rect.height;
        // Measured from the item's top edge, so items with any pivot end up centred.
        float h = Math.Abs(item.rect.height);
        // With items 100 high, a middle pivot and a viewport of 300, item 2 at Y -250 has its top
        // at 250 - 50 = 200, so the content moves to 200 - 100 = 100. The window then covers 100
        // to 400 and the item's middle, 250, is its centre.
        float top = Math.Abs(item.anchoredPosition.Y) - h * (1f - item.pivot.Y);
        float y = top - (viewport - h) * 0.5f;
        float max = Math.Max(0f, view.content.rect.height - viewport);
        // The offset stays within the scroll range: in the same column item 0 would need -100 and
        // gets 0.
        view.content.anchoredPosition = new Vector2(view.content.anchoredPosition.X, Math.Clamp(y, 0f, max));
    }

    void Paint(List<GameObject> items, int selected)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var label = items[i] != null ? items[i].GetComponentInChildren<TextGraphic>(true) : null;
            if (label != null) label.color = i == selected ? selectedColor : unselectedColor;
        }
    }

    /// <summary>The item whose pivot is vertically nearest the viewport's pivot in world space; the first wins a tie.</summary>
    static int CentredIndex(ScrollRect view, List<GameObject> items)
    {
        if (view.viewport == null) return 0;
        float middle = view.viewport.position.Y;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            float d = Math.Abs(items[i].transform.position.Y - middle);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    IEnumerator MonitorScrollView(ScrollRect? view, List<GameObject> items, Action<int> store)
    {
        // Three steps, at least 0.06 s, pass before the first reading of the positions.
        for (int i = 0; i < 3; i++) yield return new WaitForSeconds(MonitorStep);
        float report = 0f, stable = 0f;
        // The loop ends as soon as the view, its content or an item is gone; CentredIndex reads
        // the items without a null check and relies on this.
        while (view != null && view.content != null && items.Count > 0 && items.All(g => g != null))
        {
            int centred = CentredIndex(view, items);
            Paint(items, centred);
            report += MonitorStep;
            // The small tolerance absorbs float rounding in the summed steps, so the fifth step
            // counts as 0.1 s.
            if (report >= ReportEvery - 0.0001f)
            {
                store(centred);
                report = 0f;
            }
            // One step at or above this speed starts the quiet time again from zero.
            if (view.velocity.Length() < StableSpeed)
            {
                stable += MonitorStep;
                if (stable >= StableTime - 0.0001f)
                {
                    ScrollToIndex(view, items, centred);
                    // Leftover speed is cleared, or inertia would carry the column off the item it
                    // has just snapped to.
                    view.StopMovement();
                    // The last item, and the first with the content at the top, are not stored
                    // here; for them the regular report above has set the value, as it comes at
                    // least once in any 8 steps.
                    bool atTop = centred == 0 && Math.Abs(view.content.anchoredPosition.Y) < 0.01f;
                    if (!atTop && centred != items.Count - 1) store(centred);
                    report = stable = 0f;
                }
            }
            else stable = 0f;
            yield return new WaitForSeconds(MonitorStep);
        }
    }
}
