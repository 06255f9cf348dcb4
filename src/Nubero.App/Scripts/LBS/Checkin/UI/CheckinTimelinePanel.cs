/*
 * Lists past check-ins and stories in rows built by code, loading them page by page. Build creates
 * the panel hidden; Open empties it and starts LoadPage for the first page, and the more button
 * continues through LoadMore. The cursor, the days already headed and the item count carry over
 * from page to page, so Open has to reset all three together with the rows.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The footprint timeline: past check-ins and stories by day (UTC+8 dates as the backend gives them), newest
/// first, a page at a time; a day continued on the next page keeps its one header.
/// </summary>
public class CheckinTimelinePanel : MonoBehaviour
{
    public const int PageSize = 20;
    public RectTransform? content;
    public RichText? emptyText;
    public Button? closeButton, moreButton;
    /// <summary>
    /// Raw dates of the headers added since Open, with a missing date held as "". The raw date is
    /// the key, not the label, because the label depends on the current time.
    /// </summary>
    readonly List<string> shownDays = new();
    string? nextCursor;
    bool loading;

    public IReadOnlyList<string> DayHeaders => shownDays;
    public int ItemCount { get; private set; }

    /// <summary>
    /// Runs on each activation, so old listeners are removed first; otherwise one tap after a
    /// reopening would start several actions.
    /// </summary>
    protected override void OnEnable()
    {
        if (closeButton != null) { closeButton.onClick.RemoveAllListeners(); closeButton.onClick.AddListener(() => gameObject.SetActive(false)); }
        if (moreButton != null) { moreButton.onClick.RemoveAllListeners(); moreButton.onClick.AddListener(LoadMore); }
    }

    public void Open()
    {
        // Activation comes first so that OnEnable has wired the buttons of a hidden panel before
        // loading starts.
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        // Counts down so that the indices still to visit stay valid even if a child leaves the
        // list at once.
        if (content != null) for (int i = content.childCount - 1; i >= 0; i--) Destroy(content.GetChild(i).gameObject);
        shownDays.Clear();
        ItemCount = 0;
        // A null cursor requests the first page.
        nextCursor = null;
        StartCoroutine(LoadPage(first: true));
    }

    void LoadMore()
    {
        // Ignores taps while a page is on its way, which would request the same cursor twice, and
        // taps when no further page is known.
        if (!loading && !string.IsNullOrEmpty(nextCursor)) StartCoroutine(LoadPage(first: false));
    }

    IEnumerator LoadPage(bool first)
    {
        loading = true;
        TimelineData? data = null;
        CheckinError? error = null;
        // The callbacks store the outcome in the locals, which are read once the request has
        // finished.
        yield return CheckinApiClient.GetTimeline(PageSize, nextCursor, d => data = d, e => error = e);
        // Cleared before the error check, so a failed page can be asked for again.
        loading = false;
        if (error != null)
        {
            // A first page that fails says so in the list; a later one only tips, keeping what is shown.
            if (first && emptyText != null) { emptyText.gameObject.SetActive(true); emptyText.text = error.UserMessage; }
            else TipsManager.Show(error.UserMessage);
            // Leaves nextCursor as it was, so after a failed later page the more button retries
            // that same page.
            yield break;
        }
        foreach (var day in data?.days ?? new List<TimelineDay>())
        {
            string label = DayLabel(day.date, DateTime.UtcNow);
            // If one page ends within a day and the next begins with it, the date is already
            // listed and its items simply follow under the first header.
            if (!shownDays.Contains(day.date ?? ""))
            {
                shownDays.Add(day.date ?? "");
                AddRow("Day_" + day.date, label, null, true);
            }
            foreach (var item in day.items ?? new List<TimelineItem>())
            {
                AddRow("Item_" + item.Key, (item.IsStory ? "📖 " : "📷 ") + item.spot_name, (item.time ?? "") + "  " + (item.IsStory ? "读完了一段故事" : "打卡") + "  " + (item.address ?? ""), false);
                // Counts entries without headers, over all pages since Open; zero brings up the
                // empty text below.
                ItemCount++;
            }
        }
        // Needs both has_more and a cursor; without either, the more button is hidden and LoadMore
        // does nothing.
        nextCursor = data is { has_more: true } ? data.next_cursor : null;
        if (moreButton != null) moreButton.gameObject.SetActive(!string.IsNullOrEmpty(nextCursor));
        if (emptyText != null)
        {
            // Also hides an error message left by an earlier failed first page once there are
            // entries.
            emptyText.gameObject.SetActive(ItemCount == 0);
            if (ItemCount == 0) emptyText.text = "还没有足迹，去地图上打个卡吧";
        }
    }

    /// <summary>"今天" / "昨天" / "M月d日" for a "yyyy-MM-dd" day in UTC+8; any other text as it is.</summary>
    public static string DayLabel(string? date, DateTime utcNow)
    {
        if (!DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return date ?? "";
        // The day turns at midnight UTC+8: at 17:30 UTC on 3 May it is already 01:30 on 4 May
        // there, so "05-04" of that year is today and "05-03" is yesterday.
        var today = utcNow.AddHours(8).Date;
        if (day == today) return "今天";
        if (day == today.AddDays(-1)) return "昨天";
        // A day of another year gets its year in front: 2023-12-30 seen in 2024 gives
        // "2023年12月30日".
        return day.Year == today.Year ? $"{day.Month}月{day.Day}日" : $"{day.Year}年{day.Month}月{day.Day}日";
    }

    /// <summary>
    /// Adds one row at the end of the list. A header is lower, has no shadow and passes a null
    /// line, which ends the method after the title.
    /// </summary>
    void AddRow(string name, string title, string? line, bool header)
    {
        if (content == null) return;
        var row = UIStyle.Panel(name, content, new Vector2(640f, header ? 64f : 120f), header ? UIStyle.Cream : Color.white, header ? 0f : 24f, shadow: !header);
        var le = row.gameObject.AddComponent<LayoutElement>();
        // The list's layout group controls row heights and takes them from here, so this has to
        // match the panel height above.
        le.preferredHeight = header ? 64f : 120f;
        var t = UIStyle.Label("Title", row.rectTransform, title, header ? 30f : 30f, header ? UIStyle.Primary : UIStyle.Ink, new Vector2(600f, 48f), TextAlignmentOptions.Left, true);
        // Place names come from the server; with rich text off, any tags in them appear as plain
        // characters.
        t.richText = false;
        HomeWidgets.At(t.rectTransform, 0f, 1f, new Vector2(20f, header ? -8f : -14f));
        if (line == null) return;
        var l = UIStyle.Label("Line", row.rectTransform, line, 24f, UIStyle.Secondary, new Vector2(600f, 40f), TextAlignmentOptions.Left);
        l.richText = false;
        HomeWidgets.At(l.rectTransform, 0f, 1f, new Vector2(20f, -66f));
    }

    /// <summary>
    /// The buttons get their listeners from OnEnable when Open activates the finished panel, so the
    /// fields must be assigned here before then.
    /// </summary>
    public static CheckinTimelinePanel Build(RectTransform parent)
    {
        var root = UIStyle.Stretched("CheckinTimelineUI", parent);
        root.gameObject.AddComponent<Image>().color = UIStyle.Cream;
        var panel = root.gameObject.AddComponent<CheckinTimelinePanel>();
        var title = UIStyle.Label("Title", root, "我的足迹", 36f, UIStyle.Ink, new Vector2(400f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -110f));
        panel.closeButton = UIStyle.PillButton("TimelineCloseButton", root, new Vector2(120f, 64f), "返回", false);
        HomeWidgets.At((RectTransform)panel.closeButton.transform, 0f, 1f, new Vector2(30f, -100f));
        var list = UIStyle.Rect("List", root, new Vector2(660f, 1300f));
        HomeWidgets.At(list, 0.5f, 1f, new Vector2(0f, -180f));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16f;
        // Height comes from each row's LayoutElement, while width is left alone so that rows keep
        // their own 640.
        layout.childControlHeight = true;
        layout.childControlWidth = false;
        layout.childForceExpandHeight = false;
        panel.content = list;
        panel.emptyText = UIStyle.Label("EmptyText", root, "", 28f, UIStyle.Secondary, new Vector2(600f, 60f));
        panel.emptyText.gameObject.SetActive(false);
        panel.moreButton = UIStyle.PillButton("MoreButton", root, new Vector2(260f, 76f), "加载更多", false);
        HomeWidgets.At((RectTransform)panel.moreButton.transform, 0.5f, 0f, new Vector2(0f, 60f));
        panel.moreButton.gameObject.SetActive(false);
        root.gameObject.SetActive(false);
        return panel;
    }
}
