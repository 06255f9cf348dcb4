/*
 * Lets the user pick a date, a time and a text, and hands them to the schedule panel as one new
 * row. EnsureCreated prepares the lists and buttons once, and Show opens the page and starts a
 * short wait that ends in date mode. SwitchMode is the centre: it shows either the wheels or the
 * text field and fills the wheels through the column controllers, or through the built-in columns
 * if a controller is missing. Wheel changes go straight into the selected fields, from which the
 * labels and the confirmed row are made. Confirm and cancel both close through Hide, which also
 * stops the page's coroutines.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The older page for entering one schedule: a date and a time of day on three wheel columns and a text in a
/// field. Confirming adds an in-memory row to the older schedule panel; nothing is stored or sent.
/// </summary>
public partial class ScheduleEditPage : UIPanel
{
    public enum EditMode { Date = 0, Time = 1, Content = 2 }

    internal const string PanelTitle = "日程编辑";
    const int ReadyFrames = 12;

    public GameObject? editPagePanel;
    public ScrollSnapColumnController? controller1, controller2, controller3;
    public GameObject? wheelItemTemplate;
    public Button? dateButton, timeButton, contentButton, cancelButton, confirmButton;
    public RichText? dateButtonText, timeButtonText, contentButtonText;
    public GameObject? inputFieldWrapper;
    public InputField? contentInputField;
    public RichText? highlightText1, highlightText2, highlightText3;
    public ScheduleReminderPanel? schedulePanel;

    EditMode currentMode;
    /// <summary>
    /// Kept as a real date: the month is 1 to 12, and RebuildDayList lowers the day when the month
    /// gets shorter.
    /// </summary>
    int selectedYear, selectedMonth, selectedDay;
    bool isAM;
    /// <summary>
    /// The hour is on the 12-hour wheel, 1 to 12, and means nothing without isAM; TimeText joins
    /// them into a 24-hour time.
    /// </summary>
    int selectedHour, selectedMinute;
    string eventContent = "";
    readonly List<int> years = new();
    readonly List<int> months = Enumerable.Range(1, 12).ToList();
    /// <summary>
    /// The days of the selected month, refilled by RebuildDayList; its count also tells the
    /// built-in columns whether a new month needs a rebuild.
    /// </summary>
    readonly List<int> days = new();
    static readonly string[] periods = { "上午", "下午" };
    readonly List<int> hours = Enumerable.Range(1, 12).ToList();
    readonly List<int> minutes = Enumerable.Range(0, 60).ToList();
    bool controllersSubscribed;
    bool created;

    internal EditMode CurrentMode => currentMode;
    internal (int year, int month, int day) SelectedDate => (selectedYear, selectedMonth, selectedDay);
    internal (bool am, int hour, int minute) SelectedTime => (isAM, selectedHour, selectedMinute);
    internal IReadOnlyList<int> Years => years;

    /// <summary>
    /// All three are needed; with one missing, SwitchMode uses the built-in columns for the whole
    /// page.
    /// </summary>
    public bool UsingControllers => controller1 != null && controller2 != null && controller3 != null;

    protected override void Awake()
    {
        base.Awake();
        EnsureCreated();
    }

    /// <summary>Runs once: the page's name and root, the value lists from now, the buttons; the page starts closed.</summary>
    void EnsureCreated()
    {
        if (created) return;
        // Awake, Initialize and Show all call this, as any of them may come first. The flag is set
        // before the work, so a nested call returns at once.
        created = true;
        panelName = PanelTitle;
        if (editPagePanel != null && panelRoot == null)
        {
            panelRoot = editPagePanel;
            Debug.Log("[ScheduleEditPage] 自动设置 panelRoot = editPagePanel");
        }
        var now = ScheduleClock.Now;
        years.Clear();
        // From ten years back to fifty ahead, 61 in all: in 2025 the wheel runs from 2015 to 2075.
        years.AddRange(Enumerable.Range(now.Year - 10, 61));
        selectedYear = now.Year;
        selectedMonth = now.Month;
        selectedDay = now.Day;
        isAM = now.Hour < 12;
        // Hour 0 becomes 12, 12 stays 12 and 13 becomes 1; isAM, set above, keeps the two halves
        // of the day apart.
        selectedHour = now.Hour % 12 == 0 ? 12 : now.Hour % 12;
        selectedMinute = now.Minute;
        RebuildDayList();
        Bind(dateButton, () => SwitchMode(EditMode.Date));
        Bind(timeButton, () => SwitchMode(EditMode.Time));
        Bind(contentButton, () => SwitchMode(EditMode.Content));
        Bind(cancelButton, OnCancelClicked);
        Bind(confirmButton, OnConfirmClicked);
        if (editPagePanel != null) editPagePanel.SetActive(false);
    }

    /// <summary>
    /// Clears the button's earlier listeners first, so one click runs one action. A missing button
    /// is skipped.
    /// </summary>
    static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }

    public override void Initialize(UIPanelManager? panelManager)
    {
        EnsureCreated();
        if (string.IsNullOrEmpty(panelName)) panelName = PanelTitle;
        // A fade-only setting is replaced by a short slide of 200 from below, and a zero duration
        // by 0.4. Other settings are kept.
        if (animationType == PanelAnimationType.FadeOnly)
        {
            animationType = PanelAnimationType.SlideFromBottom;
            offscreenDistance = 200f;
        }
        if (tweenDuration == 0f) tweenDuration = 0.4f;
        // The schedule panel stays open under this page, since confirming adds a row to it.
        closeOthersOnShow = false;
        base.Initialize(panelManager);
    }

    public void ShowEditPage()
    {
        Debug.Log("[ScheduleEdit] ShowEditPage 被调用（兼容方法）");
        Show();
    }

    public void HideEditPage() => Hide();

    /// <summary>
    /// The order matters. Creation comes first because it ends by switching the page off; old tasks
    /// and animations are ended next; the objects are activated before the coroutine starts, as an
    /// inactive object cannot run one.
    /// </summary>
    public override void Show()
    {
        EnsureCreated();
        if (schedulePanel != null)
        {
            schedulePanel.HideSearchUI();
            Debug.Log("[ScheduleEdit] 已隐藏日程面板的搜索UI");
        }
        StopAllPageTasks();
        // Completing a running animation puts its target at the end state, so a half-finished
        // slide does not become the starting point of the new one.
        StopPageAnimations(complete: true);
        // A cached position of zero is taken as not recorded yet, and the page is then left where
        // it is.
        if (panelRect != null && cachedShownPos != Vector2.Zero) panelRect.anchoredPosition = cachedShownPos;
        if (panelCg != null) panelCg.alpha = 1f;
        // The framework's show must run in full, even after another path left the flag set.
        isOpen = false;
        enabled = true;
        gameObject.SetActive(true);
        if (panelRoot != null) panelRoot.SetActive(true);
        base.Show();
        StartCoroutine(InitialiseWhenReady());
    }

    public override void Hide()
    {
        if (schedulePanel != null) schedulePanel.ShowSearchUI();
        StopAllPageTasks();
        // Stopped where they are, not completed, so that closing during the opening slide causes
        // no jump.
        StopPageAnimations(complete: false);
        base.Hide();
    }

    /// <summary>Stops the animations on the page, its object, its root, its rectangle and its fade group.</summary>
    void StopPageAnimations(bool complete)
    {
        Tween.Kill(this, complete);
        Tween.Kill(gameObject, complete);
        if (panelRoot != null) Tween.Kill(panelRoot, complete);
        if (panelRect != null) Tween.Kill(panelRect, complete);
        if (panelCg != null) Tween.Kill(panelCg, complete);
    }

    /// <summary>
    /// True once the page and its root, if it has one, are active in the hierarchy.
    /// </summary>
    bool Ready => isActiveAndEnabled && (panelRoot == null || panelRoot.activeInHierarchy);

    /// <summary>Up to 12 frames for the page to be on screen, then one more so the columns have their size: date mode.</summary>
    IEnumerator InitialiseWhenReady()
    {
        for (int frame = 0; frame < ReadyFrames && !Ready; frame++) yield return null;
        // If the page never becomes visible in time, no mode is set and the wheels stay unfilled
        // until the next Show.
        if (!Ready) yield break;
        yield return null;
        if (isActiveAndEnabled) SwitchMode(EditMode.Date);
    }

    protected override void OnDestroy()
    {
        // The flag is set only when all three controllers exist, so the handlers can be removed
        // without testing each one.
        if (controllersSubscribed)
        {
            controller1!.OnValueChanged -= OnColumn1;
            controller2!.OnValueChanged -= OnColumn2;
            controller3!.OnValueChanged -= OnColumn3;
        }
        base.OnDestroy();
    }

    // ---- Modes ----

    public void SwitchMode(EditMode mode)
    {
        // Set first, because the column handlers and the unit labels read the mode to know what a
        // value means.
        currentMode = mode;
        StopDayRefresh();
        bool content = mode == EditMode.Content;
        if (inputFieldWrapper != null) inputFieldWrapper.SetActive(content);
        foreach (var c in new[] { controller1, controller2, controller3 })
            if (c != null) c.gameObject.SetActive(!content);
        SetBuiltInColumnsVisible(!content);
        if (content)
        {
            if (contentInputField != null)
            {
                contentInputField.text = eventContent;
                contentInputField.Select();
                contentInputField.ActivateInputField();
            }
        }
        else if (UsingControllers)
        {
            // Comes before Setup, so that columns without an entry prefab have the page's template
            // when they are filled.
            Subscribe();
            if (mode == EditMode.Time) SetupTime();
            else SetupDate();
        }
        else if (mode == EditMode.Time) SetupBuiltInTime();
        else SetupBuiltInDate();
        RefreshLabels();
    }

    /// <summary>
    /// Runs once in the page's life. A second subscription would make each wheel change call its
    /// handler twice.
    /// </summary>
    void Subscribe()
    {
        if (controllersSubscribed) return;
        controllersSubscribed = true;
        foreach (var c in new[] { controller1!, controller2!, controller3! })
            if (c.optionItemPrefab == null) c.optionItemPrefab = wheelItemTemplate;
        controller1!.OnValueChanged += OnColumn1;
        controller2!.OnValueChanged += OnColumn2;
        controller3!.OnValueChanged += OnColumn3;
    }

    /// <summary>
    /// The invariant culture keeps these texts equal to those from Text, by which the selected
    /// entry is found, and readable by TryInt.
    /// </summary>
    static List<string> Texts(IEnumerable<int> values) => values.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToList();

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The day column comes last, because its length follows from the year and month.
    /// </summary>
    void SetupDate()
    {
        controller1!.Setup(Texts(years), Text(selectedYear));
        controller2!.Setup(Texts(months), Text(selectedMonth));
        RebuildDayColumn();
    }

    void SetupTime()
    {
        controller1!.Setup(periods, isAM ? periods[0] : periods[1]);
        controller2!.Setup(Texts(hours), Text(selectedHour));
        controller3!.Setup(Texts(minutes), Text(selectedMinute));
    }

    static bool TryInt(string value, out int n) => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    /// <summary>
    /// In time mode any text but the first period means afternoon. In date mode a new year refills
    /// the days, since February may change length.
    /// </summary>
    void OnColumn1(int index, string value)
    {
        if (currentMode == EditMode.Time) isAM = value == periods[0];
        else if (currentMode == EditMode.Date && TryInt(value, out var y))
        {
            selectedYear = y;
            RebuildDayColumn();
        }
        RefreshModeLabels();
    }

    /// <summary>
    /// A new month refills the day column and may lower the selected day; a new hour affects no
    /// other column.
    /// </summary>
    void OnColumn2(int index, string value)
    {
        if (TryInt(value, out var n))
        {
            if (currentMode == EditMode.Time) selectedHour = n;
            else if (currentMode == EditMode.Date)
            {
                selectedMonth = Math.Clamp(n, 1, 12);
                RebuildDayColumn();
            }
        }
        RefreshModeLabels();
    }

    void OnColumn3(int index, string value)
    {
        if (TryInt(value, out var n))
        {
            if (currentMode == EditMode.Time) selectedMinute = n;
            else if (currentMode == EditMode.Date) selectedDay = n;
        }
        RefreshModeLabels();
    }

    /// <summary>
    /// Used by both kinds of column. Going from 31 January to February 2023 gives 28 days and sets
    /// the day to 28; going back to January keeps 28.
    /// </summary>
    void RebuildDayList()
    {
        selectedMonth = Math.Clamp(selectedMonth, 1, 12);
        int count = Math.Max(1, DateTime.DaysInMonth(Math.Clamp(selectedYear, 1, 9999), selectedMonth));
        days.Clear();
        days.AddRange(Enumerable.Range(1, count));
        if (selectedDay > count) selectedDay = count;
    }

    void RebuildDayColumn()
    {
        RebuildDayList();
        if (controller3 != null) controller3.Setup(Texts(days), Text(selectedDay));
    }

    // ---- Labels ----

    string DateButtonLabel => string.Format(CultureInfo.InvariantCulture, "{0}.{1:D2}.{2:D2}", selectedYear, selectedMonth, selectedDay);

    /// <summary>
    /// Shows the 12-hour form as on the wheels, for example 下午 01:05, whereas TimeText gives 13:05
    /// for the same choice.
    /// </summary>
    internal string TimeButtonLabel => string.Format(CultureInfo.InvariantCulture, "{0} {1:D2}:{2:D2}", isAM ? "上午" : "下午", selectedHour, selectedMinute);

    /// <summary>
    /// Up to 8 characters are shown whole; with 9 or more, the first 8 and three dots. Empty text
    /// shows the button's default caption.
    /// </summary>
    string ContentButtonLabel => eventContent.Length == 0 ? "事项内容" : eventContent.Length > 8 ? eventContent[..8] + "..." : eventContent;

    /// <summary>The 24-hour clock of the chosen half-day and 12-hour wheel: 12 before noon is 00, 12 after noon is 12.</summary>
    static int To24Hour(bool am, int hour12) => (hour12 % 12) + (am ? 0 : 12);

    internal string TimeText => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", To24Hour(isAM, selectedHour), selectedMinute);

    void RefreshLabels()
    {
        RefreshModeLabels();
        RefreshUnitLabels();
    }

    /// <summary>
    /// The column handlers call only this one, since turning a wheel changes the captions but not
    /// the units.
    /// </summary>
    void RefreshModeLabels()
    {
        if (dateButtonText != null) dateButtonText.text = DateButtonLabel;
        if (timeButtonText != null) timeButtonText.text = TimeButtonLabel;
        if (contentButtonText != null) contentButtonText.text = ContentButtonLabel;
    }

    /// <summary>
    /// The first unit is empty in time mode, where that column already shows 上午 or 下午. Content mode
    /// clears all three.
    /// </summary>
    void RefreshUnitLabels()
    {
        string[] units = currentMode switch
        {
            EditMode.Date => new[] { "年", "月", "日" },
            EditMode.Time => new[] { "", "时", "分" },
            _ => new[] { "", "", "" },
        };
        if (highlightText1 != null) highlightText1.text = units[0];
        if (highlightText2 != null) highlightText2.text = units[1];
        if (highlightText3 != null) highlightText3.text = units[2];
    }

    // ---- Actions ----

    public void OnConfirmClicked()
    {
        if (contentInputField != null) eventContent = contentInputField.text ?? "";
        // Empty text ends here with nothing changed, so the page stays open with the chosen date
        // and time.
        if (string.IsNullOrEmpty(eventContent))
        {
            Debug.LogWarning("[ScheduleEdit] 事件内容不能为空");
            return;
        }
        // Year first and padded with zeros, so 7 March 2025 becomes 2025-03-07.
        var date = string.Format(CultureInfo.InvariantCulture, "{0}-{1:D2}-{2:D2}", selectedYear, selectedMonth, selectedDay);
        if (schedulePanel != null)
        {
            schedulePanel.AddScheduleItem(date, TimeText, eventContent);
            Debug.Log("[ScheduleEdit] 添加日程: " + date + " " + (isAM ? "上午" : "下午") + " " + TimeText + " - " + eventContent);
        }
        Hide();
        // Only the text is cleared for the next entry; the chosen date and time stay as they were.
        eventContent = "";
        if (contentInputField != null) contentInputField.text = "";
    }

    /// <summary>
    /// Adds no row. The page closes first, then the schedule panel is shown through the manager if
    /// there is one, or else directly.
    /// </summary>
    public void OnCancelClicked()
    {
        Debug.Log("[ScheduleEdit] 取消按钮被点击");
        Hide();
        if (manager != null)
        {
            Debug.Log("[ScheduleEdit] 返回日程面板");
            manager.ShowPanelKeepOthers("Schedule");
        }
        else if (schedulePanel != null)
        {
            Debug.Log("[ScheduleEdit] 通过旧方法显示日程面板");
            schedulePanel.ShowSchedulePanel();
        }
    }
}
