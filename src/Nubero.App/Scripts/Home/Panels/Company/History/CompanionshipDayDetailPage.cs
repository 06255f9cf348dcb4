/*
 * Shows the companionship sessions of one day as a list of rows and lets the user step to other
 * days, share the day or go back. Show takes the date, the history page and the controller, binds
 * the buttons, activates the page and calls Refresh. Refresh empties the list, asks the controller
 * for the day and passes the reply to BindRecords, which builds and animates the rows. Stepping a
 * day changes _selectedDate and goes through Refresh again, and _refreshVersion lets the latest
 * request alone fill the page.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// One day as a timeline of its sessions (the server's, the local records where it has none), stepping back
/// without limit and forward up to today, with share and back. Only the reply of the latest refresh is shown.
/// </summary>
public class CompanionshipDayDetailPage : MonoBehaviour
{
    public static readonly Vector2 PageEnterOffset = new(48f, 0f);
    public static readonly Vector2 PageExitOffset = new(48f, 0f);
    public static readonly Vector2 RecordEnterOffset = new(0f, -14f);

    public CompanionshipHistoryController? historyController;
    public RichText? dateText;
    public Button? backButton;
    public Button? previousDayButton;
    public Button? nextDayButton;
    public Button? shareButton;
    public ScrollRect? scrollRect;
    public Transform? content;
    public GameObject? recordItemPrefab;
    public GameObject? emptyState;
    public RichText? emptyStateText;
    public Button? emptyStateHideButton;
    public CompanionshipShareController? shareController;

    CompanionshipHistoryPage? _historyPage;
    DateTime _selectedDate;
    int _refreshVersion;
    /// <summary>
    /// The button that holds the share listener now; it can differ from shareButton until
    /// BindShareButton runs.
    /// </summary>
    Button? boundShareButton;

    public DateTime SelectedDate => _selectedDate;

    protected override void Awake()
    {
        ResolveEmptyState();
        ResolveDateNavigation();
        shareButton ??= CompanionshipHistoryPage.FindButton(transform, "ShareButton");
        Rebind(previousDayButton, ShowPreviousDay);
        Rebind(nextDayButton, ShowNextDay);
        Rebind(backButton, ReturnToHistory);
        BindShareButton();
    }

    protected override void OnDestroy()
    {
        previousDayButton?.onClick.RemoveListener(ShowPreviousDay);
        nextDayButton?.onClick.RemoveListener(ShowNextDay);
        backButton?.onClick.RemoveListener(ReturnToHistory);
        boundShareButton?.onClick.RemoveListener(ShareSelectedDate);
    }

    static void Rebind(Button? button, Action action)
    {
        if (button == null) return;
        // Removing first keeps a single registration, though both Awake and each Show bind the
        // same buttons. A second one would step two days for one press.
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    void BindShareButton()
    {
        // Moves the listener when shareButton has been replaced, so the old button no longer
        // shares.
        if (boundShareButton == shareButton) return;
        boundShareButton?.onClick.RemoveListener(ShareSelectedDate);
        boundShareButton = shareButton;
        Rebind(shareButton, ShareSelectedDate);
    }

    void ResolveDateNavigation()
    {
        var items = transform.Find("DateItems");
        if (items == null) return;
        // Fills only references that are still empty; ones already assigned are kept.
        previousDayButton ??= CompanionshipHistoryPage.FindButton(items, "PreviousDayButton", "PreviousButton", "LeftButton");
        nextDayButton ??= CompanionshipHistoryPage.FindButton(items, "NextDayButton", "NextButton", "RightButton");
        dateText ??= items.GetComponentInChildren<RichText>(true);
    }

    void ResolveEmptyState()
    {
        if (emptyState == null && transform.Find("Scroll View/Viewport/EmptyState_Rtx") is { } found) emptyState = found.gameObject;
        if (emptyStateText == null && emptyState != null) emptyStateText = emptyState.GetComponentInChildren<RichText>(true);
        emptyStateHideButton ??= GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == "Button (2)");
    }

    public void Show(DateTime date, CompanionshipHistoryPage? page, CompanionshipHistoryController? history)
    {
        _selectedDate = date.Date;
        _historyPage = page;
        historyController = history;
        // Repeated from Awake because Show can be called while the page is still inactive, with
        // references not yet resolved.
        ResolveDateNavigation();
        Rebind(previousDayButton, ShowPreviousDay);
        Rebind(nextDayButton, ShowNextDay);
        ResolveShareController()?.SetContext(history);
        BindShareButton();
        // Comes before Refresh, because the controller runs the request on this page only if it is
        // active and enabled, and on itself otherwise.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        CompanionshipUIAnimator.PlayEnter(gameObject, PageEnterOffset, 0.22f);
        Refresh();
    }

    public void Refresh()
    {
        int version = ++_refreshVersion;
        // Rows of the former day go at once, so they don't stand under the new date while the
        // reply is awaited.
        ClearRecords();
        if (dateText != null) dateText.text = _selectedDate.ToString("yyyy年M月d日", CultureInfo.InvariantCulture);
        if (nextDayButton != null) nextDayButton.interactable = _selectedDate < CompanionshipHistoryController.Today;
        if (historyController == null)
        {
            BindRecords(new List<CompanionshipDayRecord>());
            return;
        }
        historyController.LoadDayRecordsFromServer(this, _selectedDate, list =>
        {
            // Two quick steps leave two requests open: with versions 4 and 5, the reply to 4 is
            // dropped even if it comes last.
            if (this == null || version != _refreshVersion) return;
            BindRecords(list);
        });
    }

    public void ShowPreviousDay()
    {
        _selectedDate = _selectedDate.AddDays(-1);
        Refresh();
    }

    public void ShowNextDay()
    {
        // Checked here as well as on the button, whose state dates from the last Refresh.
        if (_selectedDate >= CompanionshipHistoryController.Today) return;
        _selectedDate = _selectedDate.AddDays(1);
        Refresh();
    }

    public void ReturnToHistory()
    {
        // Passes the day now on show, so the history opens on the day the user stepped to, not the
        // one they came from.
        _historyPage?.ShowForDate(_selectedDate, true);
        CompanionshipUIAnimator.PlayExit(gameObject, PageExitOffset, 0.18f);
    }

    public void ShareSelectedDate()
    {
        // Sharing goes through the history page if there is one, then through a share controller
        // found nearby, and finally straight to the preview panel.
        if (_historyPage != null)
        {
            _historyPage.ShareDate(_selectedDate);
            return;
        }
        var share = ResolveShareController();
        if (share != null) share.Share(historyController, _selectedDate);
        else CompanionshipShareController.ShowPreviewPanel(CompanionshipShareController.BuildArgs(historyController, _selectedDate), null);
    }

    /// <summary>The history page's share controller, else one on this page, else the nearest on a parent.</summary>
    CompanionshipShareController? ResolveShareController() =>
        shareController = _historyPage?.ShareController ?? GetComponent<CompanionshipShareController>() ?? GetComponentInParent<CompanionshipShareController>(true);

    public void ClearRecords()
    {
        if (content == null) return;
        // Runs from the end because each removal shortens the child list. The removal is immediate
        // since BindRecords counts the children right after; rows still waiting to be destroyed
        // would be animated with the new ones.
        for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).gameObject);
    }

    public void BindRecords(IReadOnlyList<CompanionshipDayRecord>? records)
    {
        // Without a list or a row prefab nothing changes, the empty state included.
        if (content == null || recordItemPrefab == null) return;
        var list = (records ?? Array.Empty<CompanionshipDayRecord>()).OrderBy(r => r.startedAt).ToList();
        ApplyEmptyState(list.Count > 0);
        // Needed although Refresh has already cleared: this method is public and may be called on
        // a filled list.
        ClearRecords();
        for (int i = 0; i < list.Count; i++)
        {
            var row = Instantiate(recordItemPrefab, content, false);
            // The template waits inactive beside the list, so its copies are switched on.
            row.SetActive(true);
            // The last row gets false, so no dashed line hangs below it; a single row has none.
            row.GetComponent<CompanionshipDayDetailItem>()?.Bind(list[i], i < list.Count - 1);
        }
        if (list.Count == 0) CompanionshipUIAnimator.PlayPopIn(emptyState);
        else CompanionshipUIAnimator.SetCanvasVisible(emptyState, false, false);
        // The layout has to take in the new rows before the scroll position is set; 1 is the top.
        Canvas.ForceUpdateCanvases();
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 1f;
        for (int i = 0; i < content.childCount; i++)
            CompanionshipUIAnimator.PlayEnter(content.GetChild(i).gameObject, RecordEnterOffset, 0.22f, Ease.OutCubic, true, 0.98f, i * 0.035f);
    }

    public void ApplyEmptyState(bool hasRecords)
    {
        ResolveEmptyState();
        // Sets only the button and the text. Whether the empty panel itself is visible is settled
        // in BindRecords.
        emptyStateHideButton?.gameObject.SetActive(hasRecords);
        if (emptyStateText != null) emptyStateText.text = hasRecords ? "" : "还没有陪伴记录，去和 " + ResolveCompanionName() + " 一起开始吧～";
    }

    /// <summary>The companion on screen: an active companion object named like Marra or Tuvel, else the selected one, else "社员".</summary>
    public static string ResolveCompanionName()
    {
        foreach (var selector in FindObjectsOfType<CompanionshipContorl>(true))
        {
            // Skips objects that belong to no scene, and empty lists, for which the clamp below
            // would have an upper limit of -1.
            if (selector == null || !selector.gameObject.scene.IsValid() || selector.companions.Count == 0) continue;
            foreach (var c in selector.companions)
                if (c != null && c.activeInHierarchy && NameOf(c) is { } name) return name;
            // Reached when no active companion here has a known name. The index is clamped, so 5
            // in a list of two picks the second. The next selector is tried only if this one gives
            // no name either.
            var current = selector.companions[Math.Clamp(selector.currentIndex, 0, selector.companions.Count - 1)];
            if (current != null && NameOf(current) is { } picked) return picked;
        }
        return "社员";
    }

    static string? NameOf(GameObject go)
    {
        // Matches part of the name in any case, so "Marra_01" gives "Marra"; other names give null
        // and the search goes on.
        string n = go.name.ToLowerInvariant();
        return n.Contains("marra") ? "Marra" : n.Contains("tuvel") ? "Tuvel" : null;
    }
}
