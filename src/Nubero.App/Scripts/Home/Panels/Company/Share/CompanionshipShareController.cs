/*
 * Leads from a click on the share button, or from a call of a Share overload, to an open poster.
 * Each overload first stores the calendar or history it was given, then has BuildArgs turn the day
 * into figures, and Open hands those to a panel. BindReferences fills the fields still null and
 * runs again before each opening, so objects that appear after Awake are found too. OpenForDate
 * and ShowPreviewPanel offer the same route without an instance and search the scenes for the
 * panel.
 */
using Nubero.Engine.UI;

/// <summary>
/// Opens the share poster for a day: reads the month's figures from the history at that moment, builds the
/// poster's arguments and shows the preview panel of the loaded scenes.
/// </summary>
public sealed class CompanionshipShareController : MonoBehaviour
{
    public const string PreviewUiName = CompanionshipSharePreviewPanelView.UiName;

    public Button? shareButton;
    public CompanionshipCalendarController? calendarController;
    public CompanionshipHistoryController? historyController;
    public CompanionshipSharePreviewPanelView? previewPanel;

    /// <summary>
    /// The button that now carries the Share listener. It is kept apart from shareButton because
    /// that public field can be reassigned, and the listener must come off the old button.
    /// </summary>
    Button? boundShareButton;

    protected override void Awake() => BindReferences();

    protected override void OnDestroy()
    {
        boundShareButton?.onClick.RemoveListener(Share);
        boundShareButton = null;
    }

    void BindReferences()
    {
        calendarController ??= GetComponent<CompanionshipCalendarController>() ?? GetComponentInParent<CompanionshipCalendarController>(true);
        historyController ??= calendarController?.HistoryController ?? GetComponent<CompanionshipHistoryController>()
            ?? GetComponentInParent<CompanionshipHistoryController>(true);
        previewPanel ??= GetComponentInChildren<CompanionshipSharePreviewPanelView>(true);
        // A ShareButton inside the preview panel is the poster's own, which the view binds to
        // SharePoster, so no search by name is made from there or from within a history page. An
        // assigned button skips the search.
        if (shareButton == null && GetComponentInParent<CompanionshipHistoryPage>(true) == null && GetComponentInParent<CompanionshipSharePreviewPanelView>(true) == null)
            shareButton = FindDeep(transform, "ShareButton")?.GetComponent<Button>();
        BindShareButton();
    }

    /// <summary>
    /// Moves the listener only when the button changed, so repeated binding leaves one listener and
    /// one click opens the poster once. A null shareButton just releases the old one.
    /// </summary>
    void BindShareButton()
    {
        if (shareButton != boundShareButton)
        {
            boundShareButton?.onClick.RemoveListener(Share);
            boundShareButton = shareButton;
            shareButton?.onClick.AddListener(Share);
        }
    }

    /// <summary>
    /// Depth-first search that tests the root itself and finishes one child's whole subtree before
    /// the next sibling; names match regardless of case.
    /// </summary>
    static Transform? FindDeep(Transform root, string name)
    {
        if (string.Equals(root.name, name, StringComparison.OrdinalIgnoreCase)) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindDeep(root.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// The click handler. A calendar takes precedence because it carries the day the user selected;
    /// with a history alone the poster is for today.
    /// </summary>
    public void Share()
    {
        BindReferences();
        if (calendarController != null) Share(calendarController);
        else Share(historyController, CompanionshipHistoryController.Today);
    }

    public void Share(CompanionshipCalendarController? calendar)
    {
        SetContext(calendar);
        Open(BuildArgs(calendar, (DateTime?)null));
    }

    public void Share(CompanionshipCalendarController? calendar, DateTime selectedDate)
    {
        SetContext(calendar);
        Open(BuildArgs(calendar, selectedDate.Date));
    }

    public void Share(CompanionshipHistoryController? history, DateTime selectedDate)
    {
        SetContext(history);
        Open(BuildArgs(history, selectedDate));
    }

    public void SetContext(CompanionshipHistoryController? history)
    {
        if (history != null) historyController = history;
    }

    /// <summary>
    /// A null calendar keeps the one already held. The history then follows that calendar even if
    /// its own is null; Open's BindReferences may fill the gap afterwards.
    /// </summary>
    public void SetContext(CompanionshipCalendarController? calendar)
    {
        if (calendar != null) calendarController = calendar;
        if (calendarController != null) historyController = calendarController.HistoryController;
    }

    /// <summary>
    /// Replaces the button even with null, which unbinds the former one, whereas a poster is taken
    /// only while no panel is held.
    /// </summary>
    public void ConfigurePlaceholderUI(GameObject? poster, Button? button)
    {
        shareButton = button;
        if (poster != null && previewPanel == null) previewPanel = poster.GetComponent<CompanionshipSharePreviewPanelView>();
        BindShareButton();
    }

    void Open(CompanionshipSharePreviewArgs args)
    {
        BindReferences();
        previewPanel ??= FindScenePreviewPanel();
        ShowPreviewPanel(args, previewPanel);
    }

    public static CompanionshipSharePreviewArgs BuildArgs(CompanionshipCalendarController? calendar, DateTime? selectedDateOverride)
    {
        // An explicit day wins over the calendar's selection. Without a calendar or its history,
        // the result is a poster with zero figures.
        var selected = selectedDateOverride ?? CompanionshipHistoryController.Today;
        CompanionshipHistoryController? history = null;
        if (calendar != null && calendar.HistoryController != null)
        {
            history = calendar.HistoryController;
            if (selectedDateOverride == null)
                selected = calendar.SelectedDate.Year <= 1 ? CompanionshipHistoryController.Today : calendar.SelectedDate.Date;
        }
        return BuildArgs(history, selected);
    }

    public static CompanionshipSharePreviewArgs BuildArgs(CompanionshipHistoryController? history, DateTime selectedDate)
    {
        // Year 1 is that of default(DateTime) and counts as no day chosen, so today is used.
        // Otherwise the time is cut off: the 17th at 14:30 gives the 17th at midnight, and the
        // month becomes its 1st.
        var selected = (selectedDate.Year <= 1 ? CompanionshipHistoryController.Today : selectedDate).Date;
        var month = new DateTime(selected.Year, selected.Month, 1);
        var summary = history != null ? history.GetMonthSummary(month) : new Dictionary<DateTime, CompanionshipDaySummary>();
        int active = summary.Values.Count(s => s.TotalSeconds > 0);
        // Negatives are dropped day by day before adding, so 600, -60 and 300 seconds give 900,
        // not 840.
        long work = summary.Values.Sum(s => Math.Max(0, s.WorkSeconds));
        long rest = summary.Values.Sum(s => Math.Max(0, s.RestSeconds));
        return new CompanionshipSharePreviewArgs(month, selected, active, work, rest, summary);
    }

    public static void OpenForDate(CompanionshipHistoryController? history, DateTime selectedDate) =>
        ShowPreviewPanel(BuildArgs(history, selectedDate), null);

    public static void ShowPreviewPanel(CompanionshipSharePreviewArgs args, CompanionshipSharePreviewPanelView? preferredPanel)
    {
        var panel = preferredPanel ?? FindScenePreviewPanel();
        if (panel == null)
        {
            Debug.LogError("[CompanionshipShare] 场景中没有找到 CompanionshipSharePreviewPanel，无法打开分享预览。");
            return;
        }
        panel.Show(args);
    }

    /// <summary>The preview of the loaded scenes: the one named like the view, else the first found.</summary>
    public static CompanionshipSharePreviewPanelView? FindScenePreviewPanel()
    {
        // Inactive panels are included because Show can switch them on. The scene check leaves out
        // objects that belong to no scene, such as prefab assets.
        var all = FindObjectsOfType<CompanionshipSharePreviewPanelView>(true).Where(v => v != null && v.gameObject.scene.IsValid()).ToList();
        return all.FirstOrDefault(v => string.Equals(v.name, PreviewUiName, StringComparison.OrdinalIgnoreCase)) ?? all.FirstOrDefault();
    }
}
