/*
 * Runs a schedule list, an add sheet and a day calendar by finding scene objects by name, wiring
 * their buttons and writing their labels. Awake, Initialize and Show resolve references before
 * using them, because binding, the add button and the touch settings all work from the resolved
 * fields. Clicks then lead to the sheet, to the on-screen keyboard, whose result Update polls for,
 * or to the calendar, which is rebuilt from visibleMonth and selectedDate. Those two dates are
 * shared by the month buttons, the day cells and the closing step that writes the day label. With
 * a SchedulePanelController present, the lifecycle methods skip hiding the sheet, binding buttons
 * and creating the add button.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The older schedule panel: rows kept only in memory, an add button kept last, an add sheet with a name and a
/// day, and a month calendar for the day. While a <see cref="SchedulePanelController"/> is in the loaded scene
/// (active or not) it owns the sheet and its pages, and a show request goes to the panel registered under
/// "Schedule".
/// </summary>
public class ScheduleReminderPanel : UIPanel
{
    /// <summary>
    /// Resources path of the day cell, loaded only when no dayItemTemplate has been assigned.
    /// </summary>
    public const string DayCellPath = "Item/PerDayForMonthItem";

    public GameObject? schedulePanel;
    public RectTransform? scheduleContentContainer;
    public GameObject? scheduleItemTemplate;
    public GameObject? addButtonTemplate;
    public ScheduleEditPage? scheduleEditPage;
    public GameObject? sortIcon, findInput, findBtn, scrollView;
    public ScrollRect? allScheduleScrollView;
    public ScheduleSwipeGroup? scheduleSwipeGroup;
    public Button? sceneAddScheduleButton;
    public GameObject? addSchedulePanel;
    public Button? addPanelCloseButton, changeNameButton, changeDayButton;
    public RichText? nameText, dayText, titleText;
    public Text? legacyNameText, legacyDayText, legacyTitleText;
    public GameObject? timeForDayChoosePage;
    public Button? timePageCloseButton, monthSubtractButton, monthAddButton;
    public RectTransform? dateGrid;
    public ToggleGroup? dateToggleGroup;
    public GameObject? dayItemTemplate;

    public Color weekdayTextColor = new(0f, 0f, 0f, 1f);
    public Color weekendTextColor = new(1f, 0.62f, 0.72f, 1f);
    public Color selectedTextColor = new(1f, 1f, 1f, 1f);

    readonly List<GameObject> scheduleItems = new();
    readonly List<GameObject> generatedDayItems = new();
    GameObject? addButtonInstance;
    CanvasGroup? contentGroup;
    /// <summary>
    /// Holds the first day of the month on show; the count of leading blanks is read from its
    /// weekday, so it must stay on day 1.
    /// </summary>
    DateTime visibleMonth;
    /// <summary>
    /// Each writer stores a date without a time of day, because the grid finds the cell to mark
    /// with a plain equality test.
    /// </summary>
    DateTime selectedDate;
    TouchScreenKeyboard? nameKeyboard;
    bool watchingNameKeyboard;
    /// <summary>
    /// Frame in which the last keyboard session ended; it starts at -1, which no real frame count
    /// equals, so the first request is let through.
    /// </summary>
    int keyboardEndedFrame = -1;

    /// <summary>
    /// The live list in grid order, placeholders included: in a month with 3 leading blanks, day 1
    /// is at index 3.
    /// </summary>
    public IReadOnlyList<GameObject> GeneratedDayItems => generatedDayItems;
    public DateTime VisibleMonth => visibleMonth;
    public DateTime SelectedDate => selectedDate;

    /// <summary>Asked anew each time, so a schedule panel added or removed later changes the answer.</summary>
    public static bool ShouldDeferToSchedulePanelController =>
        FindObjectsOfType<SchedulePanelController>(true).Any(p => p.gameObject.scene.IsValid());

    /// <summary>
    /// Falls back to this object, so name lookups have a starting point even when no panelRoot is
    /// set.
    /// </summary>
    GameObject Root => panelRoot != null ? panelRoot : gameObject;

    protected override void Awake()
    {
        // Set before base.Awake(), so the base class already finds schedulePanel as the root; a
        // panelRoot that is already assigned wins.
        if (panelRoot == null && schedulePanel != null) panelRoot = schedulePanel;
        base.Awake();
        ResolveModernReferences();
        // From here on the sheet and its pages would be changed, which belongs to the controller
        // when there is one; the resolved references are kept either way.
        if (ShouldDeferToSchedulePanelController) return;
        if (addSchedulePanel != null) addSchedulePanel.SetActive(false);
        if (timeForDayChoosePage != null) timeForDayChoosePage.SetActive(false);
        BindModernButtons();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // OnDisable removes the listeners, so they have to be put back each time the panel is
        // enabled again.
        if (!ShouldDeferToSchedulePanelController) BindModernButtons();
    }

    protected override void OnDisable()
    {
        // Needs no check for the controller: removing a listener that was not added does nothing.
        UnbindButtons();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        UnbindButtons();
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        // The keyboard's end is noticed only here or on the next name request, so a typed name
        // reaches the label through polling, not through an event.
        PollNameKeyboard();
    }

    // ---- Panel operations ----

    public override void Initialize(UIPanelManager? panelManager)
    {
        base.Initialize(panelManager);
        ResolveModernReferences();
        // Set up even when the controller is in charge; the steps after the check are the ones
        // that touch buttons.
        ConfigureRaycastScope();
        if (ShouldDeferToSchedulePanelController) return;
        BindModernButtons();
        CreateAddButton();
    }

    public override void Show()
    {
        ResolveModernReferences();
        // Tried again on each show, because the content root or the template may not have been
        // there when Initialize ran.
        if (!ShouldDeferToSchedulePanelController) CreateAddButton();
        if (addButtonInstance != null) addButtonInstance.transform.SetAsLastSibling();
        base.Show();
        // Comes after base.Show() so that these group settings are the last ones written, and it
        // switches on the content group that Hide had switched off.
        ConfigureRaycastScope();
    }

    public override void Hide()
    {
        if (!ShouldDeferToSchedulePanelController)
        {
            if (addSchedulePanel != null) addSchedulePanel.SetActive(false);
            if (timeForDayChoosePage != null) timeForDayChoosePage.SetActive(false);
        }
        base.Hide();
        // The content group ignores its parent groups, so blocking the root alone would leave the
        // rows touchable; it has to be switched off itself.
        if (contentGroup != null)
        {
            contentGroup.blocksRaycasts = false;
            contentGroup.interactable = false;
        }
        var rootGroup = Root.GetComponent<CanvasGroup>();
        if (rootGroup != null)
        {
            rootGroup.blocksRaycasts = false;
            rootGroup.interactable = false;
        }
    }

    /// <summary>
    /// Without a manager there is no registry to ask, so the panel opens itself.
    /// </summary>
    public void ShowSchedulePanel()
    {
        if (manager != null) manager.ShowPanelKeepOthers("Schedule");
        else Show();
    }

    public void ToggleSchedulePanel()
    {
        if (isOpen) Hide();
        else ShowSchedulePanel();
    }

    public void HideSchedulePanel() => Hide();

    public void HideSearchUI() => SetSearchUI(false);

    public void ShowSearchUI() => SetSearchUI(true);

    /// <summary>
    /// The list's scrollView object is switched together with the search controls, so hiding the
    /// search UI hides that object too; unassigned entries are skipped.
    /// </summary>
    void SetSearchUI(bool on)
    {
        foreach (var go in new[] { sortIcon, findInput, findBtn, scrollView })
            if (go != null) go.SetActive(on);
    }

    // ---- References ----

    static Transform? Find(Transform? root, string name) => ScheduleItem.FindDeep(root, name);

    /// <summary>
    /// Gives null both when the node is missing and when it lacks the component; callers keep the
    /// field empty and the next resolve tries again.
    /// </summary>
    static T? FindComponent<T>(Transform? root, string name) where T : Component
    {
        var node = Find(root, name);
        return node != null ? node.GetComponent<T>() : null;
    }

    /// <summary>
    /// Fills both label kinds from one node. If either is already set the lookup is skipped, so an
    /// assigned label is not paired with a different node found by name.
    /// </summary>
    static void FindLabel(Transform? root, string name, ref RichText? rich, ref Text? plain)
    {
        if (rich != null || plain != null) return;
        var node = Find(root, name);
        if (node == null) return;
        rich = node.GetComponent<RichText>();
        plain = node.GetComponent<Text>();
    }

    /// <summary>
    /// Can be run repeatedly: fields that are set stay as they are and only empty ones are looked
    /// up. The order matters, as the sheet is found first, then the page inside it, and each
    /// narrows the search for its own children.
    /// </summary>
    public void ResolveModernReferences()
    {
        var root = Root.transform;
        if (allScheduleScrollView == null) allScheduleScrollView = FindComponent<ScrollRect>(root, "AllScheduleScrollView");
        ResolveScheduleContentRoot();
        if (scheduleSwipeGroup == null) scheduleSwipeGroup = root.GetComponentInChildren<ScheduleSwipeGroup>(true);
        if (sceneAddScheduleButton == null) sceneAddScheduleButton = FindComponent<Button>(root, "AddScheduleButton");
        if (addSchedulePanel == null)
        {
            // Starts from the parent, because the sheet may be a sibling of the panel rather than
            // a child.
            var node = Find(root.parent != null ? root.parent : root, "AddSchedulePanel");
            if (node != null) addSchedulePanel = node.gameObject;
        }
        var sheet = addSchedulePanel != null ? addSchedulePanel.transform : root;
        if (addPanelCloseButton == null) addPanelCloseButton = FindComponent<Button>(sheet, "CloseButton");
        if (changeNameButton == null) changeNameButton = FindComponent<Button>(sheet, "ChangeNameButton");
        if (changeDayButton == null) changeDayButton = FindComponent<Button>(sheet, "ChangeDayButton");
        FindLabel(sheet, "NameText", ref nameText, ref legacyNameText);
        FindLabel(sheet, "DayText", ref dayText, ref legacyDayText);
        if (timeForDayChoosePage == null)
        {
            var node = Find(sheet, "TimeForDayChoosePage");
            if (node != null) timeForDayChoosePage = node.gameObject;
        }
        // The page has its own "CloseButton", the same name as the one looked up for the sheet, so
        // this search starts at the page when it is known.
        var page = timeForDayChoosePage != null ? timeForDayChoosePage.transform : sheet;
        if (timePageCloseButton == null) timePageCloseButton = FindComponent<Button>(page, "CloseButton");
        if (monthSubtractButton == null) monthSubtractButton = FindComponent<Button>(page, "LeftSubtractButton");
        if (monthAddButton == null) monthAddButton = FindComponent<Button>(page, "RightAddButton");
        FindLabel(page, "TitleText", ref titleText, ref legacyTitleText);
        if (dateGrid == null) dateGrid = Find(page, "DateGrid") as RectTransform;
        if (dateGrid != null && dateToggleGroup == null)
        {
            dateToggleGroup = dateGrid.GetComponent<ToggleGroup>() ?? dateGrid.gameObject.AddComponent<ToggleGroup>();
            // With switching off disallowed, tapping the marked day again does not clear it, so
            // the calendar keeps a chosen day.
            dateToggleGroup.allowSwitchOff = false;
        }
        if (dayItemTemplate == null) dayItemTemplate = Resources.Load<GameObject>(DayCellPath);
    }

    /// <summary>
    /// Prefers the scroll view's content, then the assigned container, and only then searches by
    /// name, remembering the scroll view it finds. Null means there is nowhere to put rows, and
    /// callers must check for it.
    /// </summary>
    public RectTransform? ResolveScheduleContentRoot()
    {
        if (allScheduleScrollView != null && allScheduleScrollView.content != null) return allScheduleScrollView.content;
        if (scheduleContentContainer != null) return scheduleContentContainer;
        var sr = FindComponent<ScrollRect>(Root.transform, "AllScheduleScrollView");
        if (sr == null || sr.content == null) return null;
        allScheduleScrollView = sr;
        return sr.content;
    }

    /// <summary>The background lets touches through while the list and the add button stay usable.</summary>
    void ConfigureRaycastScope()
    {
        if (panelRoot == null) return;
        var rootGroup = panelRoot.GetComponent<CanvasGroup>() ?? panelRoot.AddComponent<CanvasGroup>();
        // The root's group would also shut off its children; the list and the add button escape
        // this only through the groups OwnGroup gives them.
        rootGroup.blocksRaycasts = false;
        rootGroup.interactable = false;
        var content = ResolveScheduleContentRoot();
        if (content != null) contentGroup = OwnGroup(content.gameObject);
        if (addButtonInstance != null) OwnGroup(addButtonInstance);
    }

    /// <summary>
    /// Reuses or adds a group that takes touches whatever its parents say; without
    /// ignoreParentGroups the root's settings would win.
    /// </summary>
    static CanvasGroup OwnGroup(GameObject go)
    {
        var g = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
        g.blocksRaycasts = true;
        g.interactable = true;
        g.ignoreParentGroups = true;
        return g;
    }

    // ---- Add button and buttons ----

    void CreateAddButton()
    {
        // A button already in the scene, or one made by an earlier call, is adopted, so no second
        // copy is created.
        if (sceneAddScheduleButton != null)
        {
            addButtonInstance = sceneAddScheduleButton.gameObject;
            return;
        }
        var content = ResolveScheduleContentRoot();
        if (addButtonTemplate == null || content == null) return;
        var go = Instantiate(addButtonTemplate, content);
        go.transform.SetAsLastSibling();
        addButtonInstance = go;
        sceneAddScheduleButton = go.GetComponent<Button>();
        // Bound here as well, because the copy can be made after BindModernButtons has run, as in
        // Initialize.
        sceneAddScheduleButton?.onClick.RemoveListener(OnAddScheduleClicked);
        sceneAddScheduleButton?.onClick.AddListener(OnAddScheduleClicked);
    }

    (Button? button, Action action)[] ButtonTable() =>
    [
        (sceneAddScheduleButton, OnAddScheduleClicked),
        (addPanelCloseButton, HideAddSheet),
        (changeNameButton, OpenNameKeyboard),
        (changeDayButton, OpenCalendar),
        (timePageCloseButton, CloseCalendar),
        (monthSubtractButton, PreviousMonth),
        (monthAddButton, NextMonth),
    ];

    /// <summary>
    /// Safe to repeat from Awake, OnEnable and Initialize: each action is removed before it is
    /// added, so one click runs it once. The table is rebuilt per call and picks up buttons
    /// resolved since; this works because delegates for the same method and instance compare equal.
    /// </summary>
    void BindModernButtons()
    {
        foreach (var (button, action) in ButtonTable())
        {
            if (button == null) continue;
            button.onClick.RemoveListener(action);
            button.onClick.AddListener(action);
        }
    }

    void UnbindButtons()
    {
        foreach (var (button, action) in ButtonTable())
            if (button != null) button.onClick.RemoveListener(action);
    }

    // ---- Rows ----

    public void AddScheduleItem(string date, string time, string content)
    {
        var parent = ResolveScheduleContentRoot();
        if (parent == null)
        {
            Debug.LogWarning("[ScheduleReminder] Schedule content root is missing.");
            return;
        }
        var template = scheduleItemTemplate ?? Resources.Load<GameObject>(SchedulePanelController.ScheduleItemPath);
        if (template == null)
        {
            Debug.LogWarning("[ScheduleReminder] Schedule item template is missing.");
            return;
        }
        var go = Instantiate(template, parent);
        // Takes over the button's index so that the row lands before it. With rows at 0 to 2 and
        // the button at 3, the new row is created at 4, moves to 3 and pushes the button to 4. A
        // button under another parent is left alone.
        if (addButtonInstance != null && addButtonInstance.transform.parent == parent)
        {
            go.transform.SetSiblingIndex(addButtonInstance.transform.GetSiblingIndex());
            addButtonInstance.transform.SetAsLastSibling();
        }
        var item = go.GetComponent<ScheduleItem>() ?? go.AddComponent<ScheduleItem>();
        item.SetData(date, time, content);
        // Cleared before the new actions are set, so nothing already attached to the template's
        // item stays in effect.
        item.ClearActions();
        item.onEdit = () => Debug.Log("[ScheduleReminder] Edit requested: " + Describe(item));
        item.onDelete = () => Debug.Log("[ScheduleReminder] Delete requested: " + Describe(item));
        var swipe = go.GetComponent<ScheduleSwipeItem>();
        if (swipe != null)
        {
            // Gives the swipe the list it scrolls in and the group it shares with the other rows.
            swipe.ParentScrollRect = allScheduleScrollView;
            swipe.SetGroup(scheduleSwipeGroup);
            // Unsubscribing first keeps each handler attached once, so one swipe request gives one
            // call.
            swipe.EditRequested -= OnSwipeEditRequested;
            swipe.DeleteRequested -= OnSwipeDeleteRequested;
            swipe.EditRequested += OnSwipeEditRequested;
            swipe.DeleteRequested += OnSwipeDeleteRequested;
            swipe.ResetStateImmediate();
        }
        scheduleItems.Add(go);
    }

    /// <summary>
    /// Passes the request on to the action stored on the row's ScheduleItem and then closes the
    /// swipe; being static, it relies on the row alone and not on this panel.
    /// </summary>
    static void OnSwipeEditRequested(ScheduleSwipeItem swipe)
    {
        swipe.GetComponent<ScheduleItem>()?.InvokeEdit();
        swipe.Close(true);
    }

    static void OnSwipeDeleteRequested(ScheduleSwipeItem swipe)
    {
        swipe.GetComponent<ScheduleItem>()?.InvokeDelete();
        swipe.Close(true);
    }

    static string Describe(ScheduleItem? item) =>
        item == null ? "<null>" : string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", item.ScheduleDate, item.ScheduleTime, item.ScheduleContent);

    // ---- Add flow ----

    public void OnAddScheduleClicked()
    {
        // The sheet comes first, then the manager's "ScheduleEdit" panel, then the edit page
        // directly; with none of them the click does nothing.
        if (addSchedulePanel != null)
        {
            addSchedulePanel.SetActive(true);
            addSchedulePanel.transform.SetAsLastSibling();
            // Today is filled in only when the label is empty, so a day picked earlier survives
            // closing and reopening the sheet.
            if (string.IsNullOrEmpty(ReadLabel(dayText, legacyDayText)))
            {
                selectedDate = ScheduleClock.Now.Date;
                WriteLabel(dayText, legacyDayText, FormatDay(selectedDate));
            }
        }
        else if (manager != null) manager.ShowPanel("ScheduleEdit");
        else if (scheduleEditPage != null) scheduleEditPage.ShowEditPage();
    }

    public void HideAddSheet()
    {
        if (addSchedulePanel != null) addSchedulePanel.SetActive(false);
    }

    /// <summary>
    /// Month and day are not padded: the fifth of March 2024 gives 2024年3月5日. The invariant culture
    /// keeps the digits the same on every device.
    /// </summary>
    public static string FormatDay(DateTime d) => string.Format(CultureInfo.InvariantCulture, "{0}年{1}月{2}日", d.Year, d.Month, d.Day);

    /// <summary>
    /// The rich label wins when both exist, and a missing label or null text reads as "", so
    /// callers need no null check.
    /// </summary>
    static string ReadLabel(RichText? rich, Text? plain) => rich != null ? rich.text ?? "" : plain != null ? plain.text ?? "" : "";

    /// <summary>
    /// Writes to both kinds where present, so they cannot show different texts.
    /// </summary>
    static void WriteLabel(RichText? rich, Text? plain, string text)
    {
        if (rich != null) rich.text = text;
        if (plain != null) plain.text = text;
    }

    public string NameText => ReadLabel(nameText, legacyNameText);
    public string DayText => ReadLabel(dayText, legacyDayText);

    // ---- Name on the on-screen keyboard ----

    public void OpenNameKeyboard()
    {
        // The desktop's Enter that ends the keyboard also submits the selected name button: that is no new request.
        PollNameKeyboard();
        // The end may have been recorded by this frame's Update or by the poll just above; either
        // way a request in the same frame is dropped and the next frame's is accepted.
        if (keyboardEndedFrame == Time.frameCount) return;
        // Opens with the current name as its text, so the user edits it instead of starting over.
        nameKeyboard = TouchScreenKeyboard.Open(NameText, TouchScreenKeyboardType.Default, false, false, false);
        watchingNameKeyboard = true;
    }

    /// <summary>
    /// Does nothing unless a session is being watched. While the keyboard is still visible no case
    /// matches and the watch goes on; each way of ending clears both fields, so a result is handled
    /// once.
    /// </summary>
    void PollNameKeyboard()
    {
        if (!watchingNameKeyboard || nameKeyboard == null) return;
        switch (nameKeyboard.status)
        {
            case TouchScreenKeyboard.Status.Done:
                // Outer spaces are dropped, so " Lunch " becomes "Lunch"; a blank entry empties
                // the label.
                var text = string.IsNullOrWhiteSpace(nameKeyboard.text) ? "" : nameKeyboard.text.Trim();
                WriteLabel(nameText, legacyNameText, text);
                watchingNameKeyboard = false;
                nameKeyboard = null;
                keyboardEndedFrame = Time.frameCount;
                break;
            // The label is left untouched, so the earlier name stays.
            case TouchScreenKeyboard.Status.Canceled:
            case TouchScreenKeyboard.Status.LostFocus:
                watchingNameKeyboard = false;
                nameKeyboard = null;
                keyboardEndedFrame = Time.frameCount;
                break;
        }
    }

    // ---- Calendar ----

    public void OpenCalendar()
    {
        // Each opening starts at today and does not read the day label back, so selectedDate and
        // the marked cell go back to today.
        var today = ScheduleClock.Now.Date;
        visibleMonth = new DateTime(today.Year, today.Month, 1);
        selectedDate = today;
        if (timeForDayChoosePage != null)
        {
            timeForDayChoosePage.SetActive(true);
            timeForDayChoosePage.transform.SetAsLastSibling();
        }
        RebuildDateGrid();
    }

    public void PreviousMonth() => MoveMonth(-1);

    public void NextMonth() => MoveMonth(1);

    /// <summary>
    /// Changes the month and carries the day over where it fits, then rebuilds the grid, since
    /// cells hold fixed dates.
    /// </summary>
    void MoveMonth(int delta)
    {
        visibleMonth = visibleMonth.AddMonths(delta);
        int last = DateTime.DaysInMonth(visibleMonth.Year, visibleMonth.Month);
        // Clamped because the constructor throws for a day the month lacks. From 31 January, next
        // gives 28 or 29 February, and another next gives the same day in March, not the 31st.
        selectedDate = new DateTime(visibleMonth.Year, visibleMonth.Month, Math.Clamp(selectedDate.Day, 1, last));
        RebuildDateGrid();
    }

    /// <summary>
    /// Closing is what commits the choice: a tap on a cell only changes selectedDate, and the label
    /// follows here.
    /// </summary>
    public void CloseCalendar()
    {
        WriteLabel(dayText, legacyDayText, FormatDay(selectedDate));
        if (timeForDayChoosePage != null) timeForDayChoosePage.SetActive(false);
    }

    /// <summary>
    /// Makes the whole month anew from visibleMonth; without a grid or a cell template it leaves
    /// everything as it was, the title included.
    /// </summary>
    public void RebuildDateGrid()
    {
        if (dateGrid == null || dayItemTemplate == null) return;
        // Removed at once, so the old cells are gone before new ones are added, and from the end,
        // so the remaining indexes stay valid.
        for (int i = dateGrid.childCount - 1; i >= 0; i--) DestroyImmediate(dateGrid.GetChild(i).gameObject);
        generatedDayItems.Clear();
        WriteLabel(titleText, legacyTitleText, string.Format(CultureInfo.InvariantCulture, "{0}年{1}月", visibleMonth.Year, visibleMonth.Month));
        dateToggleGroup = dateGrid.GetComponent<ToggleGroup>() ?? dateGrid.gameObject.AddComponent<ToggleGroup>();
        dateToggleGroup.allowSwitchOff = false;
        // DayOfWeek counts from Sunday as 0, so weeks start on Sunday. A 31-day month that begins
        // on a Wednesday gets 3 blanks and 34 cells in all.
        int blanks = (int)visibleMonth.DayOfWeek;
        for (int i = 0; i < blanks; i++) CreateDayItem(0, false);
        int last = DateTime.DaysInMonth(visibleMonth.Year, visibleMonth.Month);
        for (int d = 1; d <= last; d++) CreateDayItem(d, true);
    }

    /// <summary>
    /// Callers must have checked the grid and the template. A placeholder comes in as day 0 and not
    /// selectable.
    /// </summary>
    void CreateDayItem(int day, bool selectable)
    {
        var go = Instantiate(dayItemTemplate!, dateGrid!);
        go.name = selectable ? "PerDayForMonthItem_" + day.ToString(CultureInfo.InvariantCulture) : "PerDayForMonthItem_Placeholder";
        generatedDayItems.Add(go);
        var cell = go.GetComponent<ScheduleDayItem>() ?? go.AddComponent<ScheduleDayItem>();
        // Day 0 would make the constructor throw, so a placeholder borrows the first of the month;
        // the selectable test below keeps it from weekend colouring.
        var date = selectable ? new DateTime(visibleMonth.Year, visibleMonth.Month, day) : visibleMonth;
        var weekend = date.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
        var normal = selectable && weekend ? weekendTextColor : weekdayTextColor;
        // The callback only stores the date; the label is not written until the calendar closes.
        cell.Configure(day, date, selectable, dateToggleGroup, normal, selectedTextColor, d => selectedDate = d.Date);
        // Marked after Configure, so the cell already has its group, colours and callback.
        if (selectable && date == selectedDate) cell.SetSelected(true);
    }
}
