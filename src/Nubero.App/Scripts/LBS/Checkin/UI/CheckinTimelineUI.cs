using System.Collections;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The footprint timeline page: day headers and entries in a scrolling list beside a dashed rail, a state line for
/// loading, empty and errors, and a close button. It raises its events; the presenter decides.
/// </summary>
public sealed class CheckinTimelineUI : UIView
{
    public const string UIName = "CheckinTimelineUI";
    public const float LoadMoreThreshold = 0.05f;
    public const bool ShowEmptyStateDebugToggle = false;

    public ScrollRect? scrollRect;
    public RectTransform? content;
    public GameObject? railRoot;
    public GameObject? dateHeaderTemplate;
    public CheckinTimelineItemView? itemTemplate;
    public RichText? stateText;
    public Button? closeButton;
    public GameObject? emptyStateDebugRoot;
    public Button? emptyStateDebugButton;
    public RichText? emptyStateDebugLabel;

    readonly List<GameObject> spawned = new();
    bool loadMoreRequested;
    bool waitForUserScroll, heldWhenFailed;

    public event Action? CloseClicked, LoadMoreRequested, EmptyStateDebugToggled;

    public IReadOnlyList<GameObject> Spawned => spawned;
    public bool IsLoadMoreGuarded => loadMoreRequested;
    public CheckinTimelineUIPresenter? TimelinePresenter => Presenter as CheckinTimelineUIPresenter;

    protected override UIPresenter CreatePresenter() => new CheckinTimelineUIPresenter();

    protected override void OnCreate()
    {
        if (dateHeaderTemplate != null) dateHeaderTemplate.SetActive(false);
        if (itemTemplate != null) itemTemplate.gameObject.SetActive(false);
        closeButton?.onClick.AddListener(() => CloseClicked?.Invoke());
        if (emptyStateDebugRoot != null) emptyStateDebugRoot.SetActive(ShowEmptyStateDebugToggle);
        emptyStateDebugButton?.onClick.AddListener(() => EmptyStateDebugToggled?.Invoke());
        scrollRect?.onValueChanged.AddListener(HandleScroll);
    }

    protected override void OnClose() => loadMoreRequested = false;

    void HandleScroll(Vector2 _)
    {
        // After a failed page only the user's own scrolling asks again: the scroller also reports bounds that merely
        // settle, and a finger held at the end since before the failure keeps moving them, either of which would
        // retry without end. A touch that began after the failure, or a turn of the wheel, asks again.
        if (waitForUserScroll)
        {
            if (heldWhenFailed || !(Pressed || Input.mouseScrollDelta.Y != 0f)) return;
            waitForUserScroll = false;
        }
        if (loadMoreRequested || scrollRect == null || scrollRect.verticalNormalizedPosition > LoadMoreThreshold) return;
        loadMoreRequested = true;
        LoadMoreRequested?.Invoke();
    }

    /// <summary>A page failed: the next one waits until the user scrolls again.</summary>
    public void WaitForUserScroll()
    {
        waitForUserScroll = true;
        heldWhenFailed = Pressed;
    }

    static bool Pressed => Input.touchCount > 0 || Input.GetMouseButton(0);

    protected override void Update()
    {
        // The gesture under way when a page failed has ended: the next one counts.
        if (heldWhenFailed && !Pressed) heldWhenFailed = false;
    }

    public Coroutine? Run(IEnumerator routine) => StartCoroutine(routine);

    public void StopRun(Coroutine? handle)
    {
        if (handle != null) StopCoroutine(handle);
    }

    public void ClearList()
    {
        for (int i = spawned.Count - 1; i >= 0; i--)
            if (spawned[i] != null) Destroy(spawned[i]);
        spawned.Clear();
        loadMoreRequested = false;
        waitForUserScroll = false;
        SetRailVisible(false);
    }

    public void AppendDateHeader(string label)
    {
        if (dateHeaderTemplate == null || content == null) return;
        var header = Instantiate(dateHeaderTemplate, content, false);
        header.SetActive(true);
        var text = header.GetComponentInChildren<RichText>(true);
        if (text != null) text.text = label;
        spawned.Add(header);
    }

    public void AppendItem(TimelineItem? item)
    {
        if (itemTemplate == null || content == null || item == null) return;
        var entry = Instantiate(itemTemplate.gameObject, content, false);
        entry.SetActive(true);
        entry.name = "Item_" + item.Key;
        entry.GetComponent<CheckinTimelineItemView>()?.Bind(item);
        spawned.Add(entry);
        SetRailVisible(true);
    }

    public void SetState(string? message)
    {
        if (stateText == null) return;
        stateText.text = message ?? "";
        stateText.gameObject.SetActive(!string.IsNullOrEmpty(message));
    }

    public void SetRailVisible(bool visible)
    {
        if (railRoot != null) railRoot.SetActive(visible);
    }

    public void SetEmptyStateDebugEnabled(bool on)
    {
        if (emptyStateDebugLabel != null) emptyStateDebugLabel.text = on ? "空态 开" : "空态 关";
    }

    public void ResetLoadMoreGuard() => loadMoreRequested = false;
}
