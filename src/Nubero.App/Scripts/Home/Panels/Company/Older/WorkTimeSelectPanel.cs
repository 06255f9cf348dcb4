/*
 * Lets the user choose hours and minutes and hands the result on once. Callers set the start value
 * and the callback before Show, which copies the defaults into selectedHour and selectedMinute and
 * then fills either the two wheel controllers or the built-in columns. Whichever is in use keeps
 * those two fields current while the user scrolls. Confirm hides the panel and passes them to the
 * callback or, without one, prepares the work page's timer directly. Hide stops the running
 * coroutines on either path.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The older length picker ("WorkTimeSelect"), used when the shared wheel dialog cannot be made: an hour
/// and a minute wheel, cancel and confirm. Confirm hands (hours, minutes) to the stored callback.
/// </summary>
public partial class WorkTimeSelectPanel : UIPanel
{
    public GameObject? mainPanel;
    public ScrollSnapColumnController? hourController;
    public ScrollSnapColumnController? minuteController;
    public Button? cancelButton;
    public Button? confirmButton;
    public WorkModePanel? workModePanel;
    /// <summary>
    /// Show starts from these, so a panel without SetInitialTime opens at 0 hours 25 minutes.
    /// </summary>
    public int defaultHour;
    public int defaultMinute = 25;
    /// <summary>
    /// Good for one confirmation: OnConfirmClicked clears it before calling it.
    /// </summary>
    public Action<int, int>? confirmCallback;

    /// <summary>The numbers of the two columns: 0 … 23 and 0 … 59, filled when the panel is made.</summary>
    public readonly List<int> hours = new(), minutes = new();
    int selectedHour, selectedMinute;
    /// <summary>
    /// Keeps a second Show from adding the handlers again, and tells OnDestroy whether there is
    /// anything to remove.
    /// </summary>
    bool controllersSubscribed;
    Coroutine? recenterRoutine;

    /// <summary>
    /// Both controllers are needed; with only one set, both columns use the built-in way.
    /// </summary>
    public bool UsingControllers => hourController != null && minuteController != null;

    protected override void Awake()
    {
        base.Awake();
        panelName = "陪伴工作时间选择";
        if (panelRoot == null) panelRoot = mainPanel;
        hours.Clear();
        hours.AddRange(Enumerable.Range(0, 24));
        minutes.Clear();
        minutes.AddRange(Enumerable.Range(0, 60));
        if (cancelButton == null) Debug.LogWarning("[WorkTimeSelect] cancelButton 未设置！");
        else
        {
            // Earlier listeners are removed first, so one tap runs the handler once.
            cancelButton.onClick.RemoveAllListeners();
            cancelButton.onClick.AddListener(OnCancelClicked);
        }
        if (confirmButton == null) Debug.LogWarning("[WorkTimeSelect] confirmButton 未设置！");
        else
        {
            confirmButton.onClick.RemoveAllListeners();
            confirmButton.onClick.AddListener(OnConfirmClicked);
        }
        mainPanel?.SetActive(false);
    }

    public override void Initialize(UIPanelManager? panelManager)
    {
        // Only FadeOnly is replaced; another animation type and its distance stay as set. This
        // comes before the base call so that it sees the final values.
        if (animationType == PanelAnimationType.FadeOnly)
        {
            animationType = PanelAnimationType.SlideFromBottom;
            offscreenDistance = 200f;
        }
        if (tweenDuration == 0f) tweenDuration = 0.3f;
        base.Initialize(panelManager);
    }

    protected override void OnDestroy()
    {
        if (controllersSubscribed)
        {
            if (hourController != null) hourController.OnValueChanged -= OnHourChanged;
            if (minuteController != null) minuteController.OnValueChanged -= OnMinuteChanged;
        }
        StopRecenter();
        base.OnDestroy();
    }

    /// <summary>
    /// Values are clamped, so 25 and 75 become 23 and 59. The defaults are set too, because Show
    /// copies them back over the choice; columns already showing are not moved.
    /// </summary>
    public void SetInitialTime(int hour, int minute)
    {
        defaultHour = selectedHour = Math.Clamp(hour, 0, 23);
        defaultMinute = selectedMinute = Math.Clamp(minute, 0, 59);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[WorkTimeSelect] 设置初始时间：{0}小时 {1}分钟", selectedHour, selectedMinute));
    }

    public void SetConfirmCallback(Action<int, int>? callback) => confirmCallback = callback;
    public int GetSelectedHour() => selectedHour;
    public int GetSelectedMinute() => selectedMinute;
    /// <summary>
    /// The range is 0 to 23 * 60 + 59 = 1439.
    /// </summary>
    public int GetTotalMinutes() => selectedHour * 60 + selectedMinute;

    public override void Show()
    {
        // Monitors of an earlier opening would write their centred item over the choice set below.
        StopColumnMonitors();
        base.Show();
        mainPanel?.SetActive(true);
        // Changes from an earlier opening are dropped here, whether or not they were confirmed.
        selectedHour = Math.Clamp(defaultHour, 0, 23);
        selectedMinute = Math.Clamp(defaultMinute, 0, 59);
        if (!UsingControllers)
        {
            BuildBuiltInColumns();
            return;
        }
        // A controller with its own item prefab keeps it; the panel's prefab only fills a gap, and
        // does so before Setup.
        if (hourController!.optionItemPrefab == null) hourController.optionItemPrefab = scrollItemPrefab;
        if (minuteController!.optionItemPrefab == null) minuteController.optionItemPrefab = scrollItemPrefab;
        if (!controllersSubscribed)
        {
            controllersSubscribed = true;
            hourController!.OnValueChanged += OnHourChanged;
            minuteController!.OnValueChanged += OnMinuteChanged;
        }
        // The numbers are passed as invariant text, which the change handlers parse back the same
        // way.
        hourController!.Setup(hours.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList(), selectedHour.ToString(CultureInfo.InvariantCulture));
        minuteController!.Setup(minutes.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList(), selectedMinute.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Once the panel is in place the wheels settle on their chosen rows (their layout is only right then).</summary>
    protected override void OnShowAnimationComplete()
    {
        base.OnShowAnimationComplete();
        if (!UsingControllers) return;
        // A recentring still waiting from an earlier animation is stopped, so two never scroll the
        // same wheels.
        StopRecenter();
        recenterRoutine = StartCoroutine(RecenterColumns());
    }

    System.Collections.IEnumerator RecenterColumns()
    {
        // Two frames pass before the layout is rebuilt and one more before the wheels move, so the
        // scroll works on updated positions.
        yield return null;
        yield return null;
        foreach (var column in new[] { hourController, minuteController })
            if (column?.scrollView?.content is { } content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Canvas.ForceUpdateCanvases();
        yield return null;
        // A negative index, meaning no selected row, is raised to the first row.
        hourController?.SmoothScrollToIndex(Math.Max(0, hourController.GetSelectedIndex()));
        minuteController?.SmoothScrollToIndex(Math.Max(0, minuteController.GetSelectedIndex()));
        recenterRoutine = null;
    }

    void StopRecenter()
    {
        if (recenterRoutine != null) StopCoroutine(recenterRoutine);
        recenterRoutine = null;
    }

    void OnHourChanged(int index, string value)
    {
        // The value comes from the text and not from the index; text that is not a number leaves
        // the last choice.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)) selectedHour = h;
    }

    void OnMinuteChanged(int index, string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) selectedMinute = m;
    }

    public override void Hide()
    {
        StopColumnMonitors();
        StopRecenter();
        base.Hide();
        mainPanel?.SetActive(false);
    }

    void OnCancelClicked()
    {
        Debug.Log("[WorkTimeSelect] 取消选择");
        Hide();
    }

    void OnConfirmClicked()
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[WorkTimeSelect] 确认选择：{0}小时 {1}分钟 (共 {2} 分钟)", selectedHour, selectedMinute, GetTotalMinutes()));
        // Hide leaves the selected values alone, so they can still be read below, and the panel is
        // already closed when the callback runs.
        Hide();
        var callback = confirmCallback;
        if (callback != null)
        {
            // Cleared before the call, so a new callback set from inside this one is kept.
            confirmCallback = null;
            callback(selectedHour, selectedMinute);
        }
        else if (workModePanel != null)
        {
            // The timer gets its length before the work page enters its preparation.
            workModePanel.Timer.Prepare(CompanionshipMode.WorkStudy, CompanionshipTimer.WorkSeconds(selectedHour, selectedMinute));
            workModePanel.EnterPreparation();
        }
        else Debug.LogError("[WorkTimeSelect] 没有回调，也没有 workModePanel");
    }
}
