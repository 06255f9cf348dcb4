/*
 * Drives the history page: it wires three buttons, tells the calendar controller which day to
 * show, and moves between the Company sheet, this page and the day page. Enabling the page selects
 * today, and ShowForDate then replaces that with the day it was given. The buttons act on the
 * calendar's SelectedDate, so that controller holds the chosen day and this class keeps no copy.
 * Configure has to run before Awake, while the object is inactive, because Awake hooks its
 * listeners to the buttons held at that moment.
 */
using Nubero.Engine.UI;

/// <summary>
/// The history page: the month calendar with the chosen day's minutes, the way into that day's timeline, the
/// share button and the way back to the Company sheet. Pages slide 48 units: forward from the right, back from the left.
/// </summary>
public class CompanionshipHistoryPage : MonoBehaviour
{
    /// <summary>
    /// Positive x is right. Going forward, the new page starts at +48 while the old one leaves
    /// towards -48, so both move left; going back mirrors both signs.
    /// </summary>
    public static readonly Vector2 PageEnterOffset = new(48f, 0f);
    public static readonly Vector2 PageBackEnterOffset = new(-48f, 0f);
    public static readonly Vector2 PageForwardExitOffset = new(-48f, 0f);
    public static readonly Vector2 PageBackExitOffset = new(48f, 0f);

    public CompanionshipCalendarController? calendarController;
    public Button? dayDetailsButton;
    public Button? shareButton;
    public Button? backButton;
    public CompanionshipDayDetailPage? dayDetailPage;
    public CompanionshipShareController? shareController;

    GameObject? _companyPanelRoot;

    public CompanionshipShareController? ShareController => ResolveShareController();

    protected override void Awake()
    {
        // Configured references win; the lookups fill in just what is still null. A button found
        // by neither route gets no listener.
        calendarController ??= GetComponent<CompanionshipCalendarController>();
        dayDetailsButton ??= FindButton(transform, "deletctButton", "DayDetailsButton", "DayDetailButton");
        shareButton ??= FindButton(transform, "ShareButton");
        backButton ??= FindButton(transform, "BackButton");
        ResolveShareController();
        dayDetailsButton?.onClick.AddListener(OpenDayDetails);
        shareButton?.onClick.AddListener(Share);
        backButton?.onClick.AddListener(ReturnToCompany);
    }

    protected override void OnDestroy()
    {
        dayDetailsButton?.onClick.RemoveListener(OpenDayDetails);
        shareButton?.onClick.RemoveListener(Share);
        backButton?.onClick.RemoveListener(ReturnToCompany);
    }

    /// <summary>
    /// Runs on each activation, so a page that was inactive reopens on today rather than on the day
    /// last chosen.
    /// </summary>
    protected override void OnEnable() => calendarController?.Show(CompanionshipHistoryController.Today);

    /// <summary>The first button below <paramref name="root"/> (inactive included) named like one of the candidates.</summary>
    public static Button? FindButton(Transform root, params string[] names) =>
        root.GetComponentsInChildren<Button>(true).FirstOrDefault(b => names.Any(n => string.Equals(b.name, n, StringComparison.OrdinalIgnoreCase)));

    public void Configure(CompanionshipCalendarController? calendar) => calendarController = calendar;

    /// <summary>
    /// Swaps the fields without moving listeners: a button passed in after Awake would not react to
    /// clicks.
    /// </summary>
    public void Configure(CompanionshipCalendarController? calendar, Button? details, CompanionshipDayDetailPage? detailPage, Button? share,
        CompanionshipShareController? shareCtl, Button? back)
    {
        calendarController = calendar;
        dayDetailsButton = details;
        dayDetailPage = detailPage;
        shareButton = share;
        shareController = shareCtl;
        backButton = back;
    }

    public void SetCompanyPanelRoot(GameObject? companyPanelRoot) => _companyPanelRoot = companyPanelRoot;

    public void Show() => ShowWithAnimation(PageEnterOffset);

    public void ShowForDate(DateTime date) => ShowForDate(date, false);

    public void ShowForDate(DateTime date, bool fromDetail)
    {
        ShowWithAnimation(fromDetail ? PageBackEnterOffset : PageEnterOffset);
        // After the page's own enabling showed today, so the given day wins.
        calendarController?.Show(date);
    }

    public void ShowWithAnimation(Vector2 enterOffset)
    {
        // A page that is already active is not enabled again, so Show then keeps the day chosen
        // before.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        CompanionshipUIAnimator.PlayEnter(gameObject, enterOffset, 0.22f);
    }

    public void ReturnToCompany()
    {
        // Without a Company root the page still closes, with nothing brought back in its place.
        if (_companyPanelRoot != null)
        {
            _companyPanelRoot.SetActive(true);
            CompanionshipUIAnimator.PlayEnter(_companyPanelRoot, PageBackEnterOffset, 0.2f);
        }
        Hide();
    }

    public void Hide() => CompanionshipUIAnimator.PlayExit(gameObject, PageBackExitOffset, 0.18f);

    public void OpenDayDetails()
    {
        // Needs both the day page and the calendar; otherwise the history page stays as it is. The
        // day page receives this page and the same history controller the calendar uses.
        if (dayDetailPage == null || calendarController == null) return;
        dayDetailPage.Show(calendarController.SelectedDate, this, calendarController.HistoryController);
        CompanionshipUIAnimator.PlayExit(gameObject, PageForwardExitOffset, 0.18f);
    }

    public void Share() => ShareDate(calendarController != null ? calendarController.SelectedDate : CompanionshipHistoryController.Today);

    public void ShareDate(DateTime date)
    {
        var share = ResolveShareController();
        // With a calendar the share controller works from it. Without one it gets a null history,
        // where the cast picks the overload. Without a share controller the preview panel is
        // opened directly from freshly built arguments.
        if (share != null && calendarController != null) share.Share(calendarController, date);
        else if (share != null) share.Share((CompanionshipHistoryController?)null, date);
        else CompanionshipShareController.ShowPreviewPanel(CompanionshipShareController.BuildArgs(calendarController?.HistoryController, date), null);
    }

    CompanionshipShareController? ResolveShareController()
    {
        // Looks on this object first, then in its children, inactive ones included, and keeps the
        // result. The context is set again on every call, so a calendar assigned after the first
        // lookup still reaches the share controller.
        shareController ??= GetComponent<CompanionshipShareController>() ?? GetComponentInChildren<CompanionshipShareController>(true);
        if (shareController != null && calendarController != null) shareController.SetContext(calendarController);
        return shareController;
    }
}
