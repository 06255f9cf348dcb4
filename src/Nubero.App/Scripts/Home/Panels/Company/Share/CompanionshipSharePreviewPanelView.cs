/*
 * Fills the poster's texts and calendar from one set of arguments and handles its opening and
 * closing. Show serves direct callers and the nested presenter's OnOpen serves the framework; both
 * end in SetData, which binds what is missing, writes the texts and calls RefreshCalendar.
 * Elements the scene leaves unset are looked up by path, then by name or content. The close button
 * raises CloseClicked if the presenter listens, else it hides the view directly. Hiding also
 * cancels a running capture.
 */
using System.Globalization;
using System.Text;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The share poster: the user's name, the day and its minutes, the month's figures and a marked calendar,
/// with save and share (the capture is in the other part of this class). A framework view that also lives in
/// the home scene, so the history pages open it directly.
/// </summary>
public sealed partial class CompanionshipSharePreviewPanelView : UIView
{
    public const string UiName = "CompanionshipSharePreviewPanel";

    public Button? closeButton;
    public Button? saveButton;
    public Button? shareButton;
    public RectTransform? posterRoot;
    public Image? backgroundImage;
    public RichText? userNameText;
    public RichText? monthText;
    public RichText? dailyMinutesText;
    public RichText? activeDaysText;
    public RichText? workMinutesText;
    public RichText? restMinutesText;
    public RichText? summaryText;
    public RichText? calendarText;
    public CalendarMonthView? calendarView;
    /// <summary>
    /// Optional day cells, where index 0 is the Sunday on or before the 1st. Entries may be null,
    /// and dayMarkers, matched by index, may be shorter.
    /// </summary>
    public RichText?[] dayTexts = Array.Empty<RichText?>();
    public Image?[] dayMarkers = Array.Empty<Image?>();

    /// <summary>
    /// The arguments last passed to SetData, or an empty set for today if those were null. It is
    /// null before the first SetData, and RefreshCalendar then does nothing.
    /// </summary>
    CompanionshipSharePreviewArgs? currentArgs;

    /// <summary>
    /// Having a subscriber changes what the close button does: HandleClose then leaves the closing
    /// to it and does not call Hide.
    /// </summary>
    public event Action? CloseClicked;

    protected override UIPresenter CreatePresenter() => new CompanionshipSharePreviewPresenter(this);

    protected override void OnCreate()
    {
        BindReferences();
        BindButtons();
    }

    protected override void OnDestroy()
    {
        closeButton?.onClick.RemoveListener(HandleClose);
        saveButton?.onClick.RemoveListener(SavePoster);
        shareButton?.onClick.RemoveListener(SharePoster);
    }

    public void Show(CompanionshipSharePreviewArgs? args)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        // Last among its siblings, the panel is drawn over them.
        transform.SetAsLastSibling();
        // Undoes what Hide did to the group; without this a reopened poster would not react to
        // clicks.
        if (GetComponent<CanvasGroup>() is { } g)
        {
            g.alpha = 1f;
            g.interactable = true;
            g.blocksRaycasts = true;
        }
        // The data goes in before the animation starts, so the panel does not pop in with old
        // figures.
        SetData(args);
        CompanionshipUIAnimator.PlayPopIn(gameObject);
    }

    public void Hide()
    {
        // Comes before the early return, so a pending capture is cancelled and its buttons
        // restored even when the panel is already inactive.
        StopCapture();
        if (!gameObject.activeSelf) return;
        if (GetComponent<CanvasGroup>() is { } g)
        {
            // Input is cut off at once, so no button can be pressed during the closing animation.
            g.interactable = false;
            g.blocksRaycasts = false;
        }
        CompanionshipUIAnimator.PlayPopOut(gameObject);
    }

    void HandleClose()
    {
        if (CloseClicked != null) CloseClicked();
        else Hide();
    }

    /// <summary>
    /// Each listener is removed before it is added because SetData calls this on every fill;
    /// otherwise one click on save would start several captures.
    /// </summary>
    void BindButtons()
    {
        closeButton?.onClick.RemoveListener(HandleClose);
        closeButton?.onClick.AddListener(HandleClose);
        saveButton?.onClick.RemoveListener(SavePoster);
        saveButton?.onClick.AddListener(SavePoster);
        shareButton?.onClick.RemoveListener(SharePoster);
        shareButton?.onClick.AddListener(SharePoster);
    }

    // ---- References found by name where the scene leaves them unset ----

    static Transform? Deep(Transform root, params string[] names)
    {
        if (names.Any(n => string.Equals(root.name, n, StringComparison.OrdinalIgnoreCase))) return root;
        for (int i = 0; i < root.childCount; i++)
            if (Deep(root.GetChild(i), names) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// Follows the path through direct children, ignoring case, and gives null as soon as a step is
    /// missing. If the first part is this object's own name it is skipped, so
    /// "PreviewPanel/PosterRoot" works from PreviewPanel as well as from its parent.
    /// </summary>
    Transform? AtPath(string path)
    {
        var parts = path.Split('/');
        int start = string.Equals(transform.name, parts[0], StringComparison.OrdinalIgnoreCase) ? 1 : 0;
        Transform? t = transform;
        for (int i = start; i < parts.Length && t != null; i++) t = DirectChild(t, parts[i]);
        return t;
    }

    static Transform? DirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
            if (string.Equals(parent.GetChild(i).name, name, StringComparison.OrdinalIgnoreCase)) return parent.GetChild(i);
        return null;
    }

    /// <summary>
    /// Finds a figure by its present content: the first text below the owner that is a whole
    /// number. "120" qualifies, "120 分钟" does not, so the scene's text must hold a bare number when
    /// this runs.
    /// </summary>
    RichText? NumericBelow(params string[] names)
    {
        var owner = Deep(transform, names);
        return owner?.GetComponentsInChildren<RichText>(true).FirstOrDefault(t => long.TryParse((t.text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _));
    }

    RichText? Containing(string fragment) =>
        ((Transform?)posterRoot ?? transform).GetComponentsInChildren<RichText>(true).FirstOrDefault(t => (t.text ?? "").Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Fills only what is null, so references set in the scene win and repeated calls keep earlier
    /// finds. The path is tried first because it is exact; the search by content is the fallback.
    /// </summary>
    void BindReferences()
    {
        closeButton ??= Deep(transform, "deletctButton", "CloseButton", "Close", "BackButton")?.GetComponent<Button>();
        saveButton ??= Deep(transform, "SaveButton")?.GetComponent<Button>();
        shareButton ??= Deep(transform, "ShareButton")?.GetComponent<Button>();
        // Must be resolved before the texts, since Containing searches below it and falls back to
        // the whole view when it is null.
        posterRoot ??= Deep(transform, "PosterRoot") as RectTransform;
        backgroundImage ??= Deep(transform, "PreviewPanel")?.GetComponent<Image>();
        calendarView ??= GetComponentInChildren<CalendarMonthView>(true);
        const string share = "PreviewPanel/PosterRoot/SharePanel/";
        userNameText ??= AtPath(share + "Text (Rtx)")?.GetComponent<RichText>() ?? Containing("@");
        monthText ??= AtPath(share + "Text (Rtx) (1)")?.GetComponent<RichText>() ?? Containing("年");
        dailyMinutesText ??= AtPath(share + "DailySummaryText/MonthTotalText (2)")?.GetComponent<RichText>() ?? NumericBelow("DailySummaryText");
        activeDaysText ??= AtPath(share + "MonthToal/MonthTotalText (2)")?.GetComponent<RichText>() ?? NumericBelow("MonthToal", "MonthTotal");
        workMinutesText ??= AtPath(share + "WorkSummaryText/MonthTotalText (2)")?.GetComponent<RichText>() ?? NumericBelow("WorkSummaryText");
        restMinutesText ??= AtPath(share + "WorkSummaryText (1)/MonthTotalText (2)")?.GetComponent<RichText>() ?? NumericBelow("WorkSummaryText (1)");
    }

    // ---- Filling the poster ----

    static string UserName()
    {
        // A missing or blank nickname ends up as the generic "用户".
        string name = (PlayerPrefs.GetString("nickname", "") ?? "").Trim();
        return name.Length > 0 ? name : "用户";
    }

    /// <summary>
    /// Whole minutes, rounded down: 59 seconds give 0 and 119 give 1. Monthly totals arrive as
    /// summed seconds, so two days of 90 seconds give 3 minutes, not 2.
    /// </summary>
    static string Minutes(long seconds) => Math.Max(0, seconds / 60).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the text sits below (or is) an element with one of the names: then it shows just the number.</summary>
    static bool Below(Component text, params string[] names)
    {
        for (var t = text.transform; t != null; t = t.parent)
            if (names.Any(n => string.Equals(t.name, n, StringComparison.OrdinalIgnoreCase))) return true;
        return false;
    }

    public void SetData(CompanionshipSharePreviewArgs? args)
    {
        BindReferences();
        BindButtons();
        // Null arguments still give a complete poster: today, zero figures and no recorded days.
        currentArgs = args ?? new CompanionshipSharePreviewArgs(CompanionshipHistoryController.Today, 0, 0, 0, null);
        var a = currentArgs;
        string day = Minutes(a.selectedDaySeconds), work = Minutes(a.workSeconds), rest = Minutes(a.restSeconds);
        string active = a.activeDays.ToString(CultureInfo.InvariantCulture);
        if (userNameText != null) userNameText.text = "@" + UserName();
        if (monthText != null) monthText.text = a.selectedDate.ToString("yyyy年M月d日", CultureInfo.InvariantCulture);
        // Under DailySummaryText 25 minutes read "25"; elsewhere the text must carry the whole
        // sentence with its unit. The three figures after it follow the same rule.
        if (dailyMinutesText != null)
            dailyMinutesText.text = Below(dailyMinutesText, "DailySummaryText") ? day : "当天，陪你度过 <color=#F08A18><size=30><b>" + day + "</b></size></color> 分钟";
        if (activeDaysText != null) activeDaysText.text = Below(activeDaysText, "MonthToal", "MonthTotal") ? active : active + " 天";
        if (workMinutesText != null) workMinutesText.text = Below(workMinutesText, "WorkSummaryText", "WorkSummaryText (1)") ? work : work + " 分钟";
        if (restMinutesText != null) restMinutesText.text = Below(restMinutesText, "WorkSummaryText", "WorkSummaryText (1)") ? rest : rest + " 分钟";
        if (summaryText != null) summaryText.text = SummaryText(a, UserName());
        RefreshCalendar();
    }

    /// <summary>
    /// An entry with zero seconds counts as no record, the same test that BuildArgs uses for active
    /// days.
    /// </summary>
    static bool HasRecord(CompanionshipSharePreviewArgs a, DateTime d) => a.monthSummary.TryGetValue(d.Date, out var s) && s.TotalSeconds > 0;

    /// <summary>
    /// Puts the whole poster into a single rich text for layouts that have summaryText; the
    /// calendar is embedded as text too.
    /// </summary>
    static string SummaryText(CompanionshipSharePreviewArgs a, string user)
    {
        string day = Minutes(a.selectedDaySeconds), work = Minutes(a.workSeconds), rest = Minutes(a.restSeconds);
        var sb = new StringBuilder();
        sb.Append("<align=left><size=24><color=#FF7A13><b>@").Append(user).Append("</b></color></size> ")
            .Append("<size=18><color=#9B765A>").Append(a.selectedDate.ToString("yyyy年M月d日", CultureInfo.InvariantCulture)).Append("</color></size></align>\n\n");
        sb.Append("<align=center><size=21><color=#6A4E3A>工作/学习  </color><color=#F08A18><b>").Append(work).Append(" 分钟</b></color>")
            .Append("<color=#D8B182>    |    </color><color=#6A4E3A>休息睡觉  </color><color=#F08A18><b>").Append(rest).Append(" 分钟</b></color></size></align>\n\n");
        sb.Append("<align=center><size=22><color=#6A4E3A>当天，陪你度过 </color><size=34><color=#F08A18><b>").Append(day)
            .Append("</b></color></size><color=#6A4E3A> 分钟</color></size></align>\n\n");
        sb.Append("<align=center><size=22><color=#6A4E3A>本月，陪你度过了 </color><size=34><color=#F08A18><b>").Append(a.activeDays.ToString(CultureInfo.InvariantCulture))
            .Append("</b></color></size><color=#6A4E3A> 天</color></size></align>\n\n");
        sb.Append("<align=center><size=20><color=#6D7180><b>Tuvel 陪伴中</b></color></size></align>\n\n");
        sb.Append("<align=center><size=19>").Append(CalendarText(a)).Append("</size></align>\n\n");
        sb.Append("<align=right><size=17><color=#DDA955>Nubero</color></size></align>");
        return sb.ToString();
    }

    /// <summary>Six Sunday-first weeks of the month as monospaced rich text, the shared day and the days with time marked.</summary>
    static string CalendarText(CompanionshipSharePreviewArgs a)
    {
        var sb = new StringBuilder("<mspace=18>日  一  二  三  四  五  六</mspace>\n");
        // Steps back to the Sunday on or before the 1st: a 1st on Wednesday (3) starts three days
        // earlier, one on Sunday (0) starts the grid itself. At most 6 leading days plus 31 make
        // 37, so 42 cells hold any month.
        var start = a.month.AddDays(-(int)a.month.DayOfWeek);
        for (int row = 0; row < 6; row++)
        {
            sb.Append("<mspace=18>");
            for (int col = 0; col < 7; col++)
            {
                var d = start.AddDays(row * 7 + col);
                // Padded to two characters so that the monospaced columns line up: 7 becomes " 7".
                string n = d.Day.ToString(CultureInfo.InvariantCulture).PadLeft(2);
                if (col > 0) sb.Append(' ');
                // The order of the tests sets the priority: the shared day, then a day with time,
                // then a plain day of the month, then a faded day of a neighbouring month.
                if (d == a.selectedDate) sb.Append("<mark=#EBAE47E0><color=#FFFFFF><b>").Append(n).Append("</b></color></mark>");
                else if (HasRecord(a, d)) sb.Append("<color=#F08A18><b>").Append(n).Append("</b></color>");
                else if (d.Month == a.month.Month && d.Year == a.month.Year) sb.Append("<color=#795B43>").Append(n).Append("</color>");
                else sb.Append("<color=#795B4355>").Append(n).Append("</color>");
            }
            sb.Append("</mspace>");
            if (row < 5) sb.Append('\n');
        }
        return sb.ToString();
    }

    void RefreshCalendar()
    {
        var a = currentArgs;
        if (a == null) return;
        if (calendarView != null)
        {
            calendarView.SetDateBounds(null, null);
            calendarView.SetDateSelectablePredicate(null);
            // Captures the local a, so the marks stay tied to these arguments until the next fill
            // sets a new predicate.
            calendarView.SetDateMarkerPredicate(d => HasRecord(a, d));
            calendarView.SetDateMarkerCompletionVisible(true);
            calendarView.SetDate(a.selectedDate);
            calendarView.Rebuild();
            // The calendar is for display here: its group, added if absent, lets clicks pass
            // through.
            var group = calendarView.GetComponent<CanvasGroup>() ?? calendarView.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
        }
        if (calendarText != null) calendarText.text = CalendarText(a);
        // With no day texts the loop below is skipped, and dayMarkers are then left untouched as
        // well.
        if (dayTexts.Length == 0) return;
        var start = a.month.AddDays(-(int)a.month.DayOfWeek);
        for (int i = 0; i < dayTexts.Length; i++)
        {
            var d = start.AddDays(i);
            bool inMonth = d.Month == a.month.Month && d.Year == a.month.Year, selected = d == a.selectedDate, record = HasRecord(a, d);
            if (dayTexts[i] is { } text)
            {
                text.text = d.Day.ToString(CultureInfo.InvariantCulture);
                // White for the shared day, orange for a day with time, brown for the rest. Only
                // the brown is dimmed outside the month, so a recorded neighbouring day keeps full
                // strength.
                text.color = selected ? new Color(1f, 1f, 1f, 1f) : record ? new Color(0.98f, 0.62f, 0.12f, 1f) : new Color(0.64f, 0.5f, 0.42f, inMonth ? 1f : 0.35f);
            }
            if (i < dayMarkers.Length && dayMarkers[i] is { } marker)
            {
                // The marker is shown for the shared day even if it has no time; that day gets the
                // stronger colour, which also wins when it has a record.
                marker.gameObject.SetActive(selected || record);
                marker.color = selected ? new Color(0.92f, 0.68f, 0.28f, 0.88f) : new Color(1f, 0.72f, 0.25f, 0.28f);
            }
        }
    }

    /// <summary>The presenter used when the framework opens the view by name.</summary>
    public sealed class CompanionshipSharePreviewPresenter : UIPresenter
    {
        readonly CompanionshipSharePreviewPanelView view;

        public CompanionshipSharePreviewPresenter(CompanionshipSharePreviewPanelView view) => this.view = view;

        /// <summary>
        /// This subscription routes the close button through UIService; Dispose must take it off,
        /// after which the button falls back to Hide.
        /// </summary>
        public override void OnInitialize() => view.CloseClicked += Close;

        /// <summary>
        /// Arguments of another type become null, which SetData turns into the empty poster for
        /// today.
        /// </summary>
        public override void OnOpen(IUIArgs args) => view.SetData(args as CompanionshipSharePreviewArgs);

        public override void Dispose() => view.CloseClicked -= Close;

        void Close() => UIService.Close(UiName);
    }
}
