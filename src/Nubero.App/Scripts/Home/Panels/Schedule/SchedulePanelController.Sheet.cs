/*
 * Drives the input side of the add-schedule sheet: the name, the date, the time, the reminder and
 * repeat options, and the tip that reports a result. Opening a page hides the other option pages,
 * animates it in and loads it from the selected values; confirming copies the choice back into
 * those values and into the labels, then animates the page out. The date-then-time flow links two
 * pages through isChoosingScheduleDateTime: confirming the date opens the time page, and
 * confirming the time commits both together. Editing an existing row skips the pages and fills the
 * same state directly. Month switches and tips run as coroutines whose handles are kept so they
 * can be stopped.
 */
using System.Globalization;
using System.Collections;
using Nubero.Engine.UI;

/// <summary>The add sheet's inputs: the name, the month grid, the hour and minute wheels, the option pages, the tips.</summary>
public partial class SchedulePanelController
{
    /// <summary>
    /// selectedDate is the working choice and moves as the user browses months, while
    /// committedScheduleDate changes only in CommitScheduleDateTimeSelection. visibleMonth is held
    /// on the 1st at midnight once a page or a commit has set it, and the grid relies on that for
    /// its leading blanks.
    /// </summary>
    DateTime selectedDate, visibleMonth, committedScheduleDate;
    /// <summary>
    /// The hasSelected flags separate a choice from a default: selectedDate and the hour and minute
    /// can already hold today or the current time while their flags are still false.
    /// </summary>
    bool hasSelectedDate, hasSelectedTime, isChoosingScheduleDateTime, hasCommittedScheduleDateTime;
    int selectedHourValue, selectedMinuteValue, committedScheduleHour, committedScheduleMinute;
    string selectedRemindText = "", selectedRepeatText = "";
    bool hasSelectedRemind, hasSelectedRepeat;
    /// <summary>
    /// Found or added on the first opening of the time page, then reused; null means the wheels
    /// were not set up, and reading the time then keeps the stored numbers.
    /// </summary>
    ScrollSnapColumnController? hourSnapController, minuteSnapController;
    TouchScreenKeyboard? nameKeyboard;
    bool watchingNameKeyboard;
    /// <summary>
    /// Filled and cleared together with generatedDayItemViews, so the same index in both lists
    /// refers to the same cell, placeholders included.
    /// </summary>
    readonly List<GameObject> generatedDayItems = new();
    readonly List<SchedulePanelDayItem> generatedDayItemViews = new();
    Coroutine? monthSwitchRoutine, tipsRoutine;

    internal DateTime SelectedDate => selectedDate;
    /// <summary>
    /// Stays null until a time is confirmed or committed, even when the wheels have already been
    /// opened on the current time.
    /// </summary>
    internal (int hour, int minute)? SelectedTime => hasSelectedTime ? (selectedHourValue, selectedMinuteValue) : null;
    internal DateTime VisibleMonth => visibleMonth;
    internal IReadOnlyList<SchedulePanelDayItem> DayItemViews => generatedDayItemViews;

    /// <summary>
    /// The rich label wins when both exist, whereas Write fills both, so the two stay equal only if
    /// text is changed through Write.
    /// </summary>
    static string Read(RichText? rich, Text? plain) => rich != null ? rich.text ?? "" : plain != null ? plain.text ?? "" : "";

    static void Write(RichText? rich, Text? plain, string text)
    {
        if (rich != null) rich.text = text;
        if (plain != null) plain.text = text;
    }

    public string GetDayText() => Read(dayText, legacyDayText);
    public string GetTimeText() => Read(timeText, legacyTimeText);
    public string GetDayAndTimeText() => Read(dayAndTimeText, legacyDayAndTimeText);

    /// <summary>
    /// Changes the label, not selectedDate. The combined label is then rebuilt from the selected
    /// values, so the text passed in here does not reach it.
    /// </summary>
    public void SetDayText(string text) { Write(dayText, legacyDayText, text); UpdateDayAndTimeText(); }
    public void SetTimeText(string text) { Write(timeText, legacyTimeText, text); UpdateDayAndTimeText(); }
    public void SetDayAndTimeText(string text) => Write(dayAndTimeText, legacyDayAndTimeText, text);
    public void SetRemindTimeText(string text) => Write(remindTimeText, legacyRemindTimeText, text);
    public void SetRepeatTimeText(string text) => Write(repeatTimeText, legacyRepeatTimeText, text);

    void UpdateDayAndTimeText()
    {
        if (dayAndTimeText == null && legacyDayAndTimeText == null) return;
        var now = ScheduleClock.Now;
        // A DateTime that was never set has year 1, so a year below 2 means no date yet and today
        // stands in. The time falls back to the clock on its own, so a chosen date can appear
        // beside the current hour and minute.
        var date = selectedDate.Year < 2 ? now.Date : selectedDate;
        SetDayAndTimeText(FormatChineseDateTime(date, hasSelectedTime ? selectedHourValue : now.Hour, hasSelectedTime ? selectedMinuteValue : now.Minute));
    }

    /// <summary>
    /// Sets the working and committed values in one step and marks both as chosen, so selected and
    /// committed agree afterwards. Hour and minute are clamped, not rejected: 24:75 becomes 23:59.
    /// Any time of day in the date argument is dropped.
    /// </summary>
    public void CommitScheduleDateTimeSelection(DateTime date, int hour, int minute)
    {
        committedScheduleDate = selectedDate = date.Date;
        hasCommittedScheduleDateTime = true;
        committedScheduleHour = selectedHourValue = Math.Clamp(hour, 0, 23);
        committedScheduleMinute = selectedMinuteValue = Math.Clamp(minute, 0, 59);
        visibleMonth = new DateTime(date.Year, date.Month, 1);
        hasSelectedDate = hasSelectedTime = true;
        Write(dayText, legacyDayText, FormatChineseDate(selectedDate));
        Write(timeText, legacyTimeText, FormatTime(selectedHourValue, selectedMinuteValue));
        SetDayAndTimeText(FormatChineseDateTime(selectedDate, selectedHourValue, selectedMinuteValue));
    }

    // ---- Name ----

    void ConfigureNameInputDisplayOnly()
    {
        // One field is used, the newer one if present. It is kept inactive outside editing, when
        // the name shows through the plain labels instead.
        var field = nameTextInputField ?? legacyNameTextInputField;
        if (field == null) return;
        if (field.placeholder != null) field.placeholder.gameObject.SetActive(false);
        field.interactable = false;
        field.readOnly = true;
        field.gameObject.SetActive(false);
    }

    public void OpenNameKeyboard()
    {
        // An input field in the scene takes over the editing; the system keyboard is opened
        // directly only when there is none, and its result is then collected by PollNameKeyboard.
        if (ActivateNameInputField()) return;
        nameKeyboard = TouchScreenKeyboard.Open(GetNameText(), TouchScreenKeyboardType.Default, false, false, false, false);
        watchingNameKeyboard = nameKeyboard != null;
    }

    public bool ActivateNameInputField()
    {
        ResolveReferences();
        var field = nameTextInputField ?? legacyNameTextInputField;
        if (field == null) return false;
        if (field.placeholder != null) field.placeholder.gameObject.SetActive(false);
        // Removing before adding keeps a single subscription however often the field is opened;
        // otherwise one end of edit would run the handler several times.
        field.onEndEdit.RemoveListener(HandleNameInputEndEdit);
        field.onEndEdit.AddListener(HandleNameInputEndEdit);
        field.gameObject.SetActive(true);
        field.interactable = true;
        field.readOnly = false;
        // Loads the current name without raising a change event, and before activation, so editing
        // starts from what the label shows.
        field.SetTextWithoutNotify(GetNameText());
        field.Select();
        field.ActivateInputField();
        return true;
    }

    void HandleNameInputEndEdit(string value)
    {
        // The field may hear the key before the back dispatcher does: the same press must not close the sheet too.
        nameEditEndedFrame = Time.frameCount;
        SetNameText(value);
        ConfigureNameInputDisplayOnly();
    }

    /// <summary>
    /// Starts at -1, which no frame count equals, so no frame counts as the end of an edit before
    /// the first one happens.
    /// </summary>
    int nameEditEndedFrame = -1;

    /// <summary>
    /// Acts once per keyboard session: Done stores the text, while a cancel or lost focus leaves
    /// the earlier name alone. These outcomes drop the keyboard, so later calls return at the
    /// guard.
    /// </summary>
    void PollNameKeyboard()
    {
        if (!watchingNameKeyboard || nameKeyboard == null) return;
        switch (nameKeyboard.status)
        {
            case TouchScreenKeyboard.Status.Done:
                SetNameText(nameKeyboard.text);
                ConfigureNameInputDisplayOnly();
                watchingNameKeyboard = false;
                nameKeyboard = null;
                break;
            case TouchScreenKeyboard.Status.Canceled:
            case TouchScreenKeyboard.Status.LostFocus:
                watchingNameKeyboard = false;
                nameKeyboard = null;
                break;
        }
    }

    public void SetNameText(string? value)
    {
        // Null, empty and blank input all become an empty name, and other text loses its outer
        // spaces. Both input fields and both labels get the same result, so it does not matter
        // which one is read later.
        var text = string.IsNullOrWhiteSpace(value) ? "" : value.Trim();
        nameTextInputField?.SetTextWithoutNotify(text);
        legacyNameTextInputField?.SetTextWithoutNotify(text);
        Write(nameText, legacyNameText, text);
        foreach (var field in new[] { nameTextInputField, legacyNameTextInputField })
            if (field?.placeholder != null) field.placeholder.gameObject.SetActive(false);
    }

    // ---- Pages ----

    IEnumerable<GameObject?> AllPages => new[] { dayForMonthChoosePage, timeForDayChoosePage, remindChoosePage, repeatChoosePage };

    /// <summary>
    /// Starts the page at 96% scale, transparent and blocked, and enables input only when the tween
    /// completes, so a tap during the entrance cannot hit an option. Moving the container and then
    /// the page to last sibling puts them above their siblings.
    /// </summary>
    void ShowPopPageAnimated(GameObject? page)
    {
        if (page == null) return;
        if (popPageContent != null)
        {
            popPageContent.SetActive(true);
            popPageContent.transform.SetAsLastSibling();
        }
        page.SetActive(true);
        page.transform.SetAsLastSibling();
        var cg = GetOrAddCanvasGroup(page);
        // A page can be reopened while its exit is still running; that tween would otherwise keep
        // fighting over scale and alpha and could deactivate the page at its end.
        Tween.Kill(page.transform);
        Tween.Kill(cg);
        page.transform.localScale = new Vector3(0.96f);
        SetGroup(cg, 0f, false);
        float d = Math.Max(popPageEnterDuration, 0.01f);
        var seq = Tween.Sequence(page.transform).SetUpdate(true);
        seq.Append(page.transform.TweenScale(1f, d).SetEase(popPageEnterEase));
        seq.Join(cg.TweenFade(1f, d).SetEase(popPageEnterEase));
        seq.OnComplete(() => { if (page != null) SetGroup(cg, 1f, true); });
    }

    /// <summary>
    /// Input is blocked at once, before the exit plays. A null page still invokes onComplete, and
    /// an inactive page finishes immediately, so callers can chain on the callback without checking
    /// first.
    /// </summary>
    public void HidePopPage(GameObject? page, bool animated, Action? onComplete)
    {
        if (page == null) { onComplete?.Invoke(); return; }
        var cg = GetOrAddCanvasGroup(page);
        Tween.Kill(page.transform);
        Tween.Kill(cg);
        cg.interactable = false;
        cg.blocksRaycasts = false;
        void Finish()
        {
            // Scale and alpha go back to normal for the next use, but the group stays
            // non-interactive; ShowPopPageAnimated is what turns input on again.
            page.SetActive(false);
            cg.alpha = 1f;
            page.transform.localScale = Vector3.One;
            onComplete?.Invoke();
        }
        if (!animated || !page.activeInHierarchy) { Finish(); return; }
        float d = Math.Max(popPageExitDuration, 0.01f);
        var seq = Tween.Sequence(page.transform).SetUpdate(true);
        seq.Append(page.transform.TweenScale(0.96f, d).SetEase(popPageExitEase));
        seq.Join(cg.TweenFade(0f, d).SetEase(popPageExitEase));
        seq.OnComplete(Finish);
    }

    void HideOtherPopPages(GameObject? visiblePage, bool animated)
    {
        foreach (var p in AllPages)
            if (p != null && !ReferenceEquals(p, visiblePage)) HidePopPage(p, animated && p.activeInHierarchy, null);
    }

    void ShowSinglePopPage(GameObject? page)
    {
        // Leaves whatever is open untouched when the requested page is not assigned, since hiding
        // the others would leave an empty container.
        if (page == null)
        {
            Debug.LogWarning("[SchedulePanel] Choose page is missing.");
            return;
        }
        if (popPageContent != null) { popPageContent.SetActive(true); popPageContent.transform.SetAsLastSibling(); }
        HideOtherPopPages(page, true);
        ShowPopPageAnimated(page);
    }

    /// <summary>
    /// Meant as the completion callback of HidePopPage, which deactivates its page first; run
    /// earlier, it would still count the closing page as open and keep the container.
    /// </summary>
    void HidePopPageContentIfNoPageOpen()
    {
        if (popPageContent != null && !AllPages.Any(p => p != null && p.activeInHierarchy)) popPageContent.SetActive(false);
    }

    void HideAllPopPagesImmediate()
    {
        // Has to be stopped as well, or the coroutine would go on to rebuild the grid of a page
        // that has been closed.
        StopMonthSwitchAnimation();
        foreach (var p in AllPages) HidePopPage(p, false, null);
        if (popPageContent != null) popPageContent.SetActive(false);
    }

    public void CloseDayForMonthChoosePage()
    {
        // Clears the flow, unlike HideDayPageImmediate, which plays the same exit but leaves the
        // flag alone so that the time page can follow.
        isChoosingScheduleDateTime = false;
        HidePopPage(dayForMonthChoosePage, true, HidePopPageContentIfNoPageOpen);
    }

    public void CloseTimeForDayChoosePage()
    {
        isChoosingScheduleDateTime = false;
        HidePopPage(timeForDayChoosePage, true, HidePopPageContentIfNoPageOpen);
    }

    public void CloseRemindChoosePage() => HidePopPage(remindChoosePage, true, HidePopPageContentIfNoPageOpen);

    public void CloseRepeatChoosePage() => HidePopPage(repeatChoosePage, true, HidePopPageContentIfNoPageOpen);

    // Back navigation and outside taps hide one page by these names; the date-then-time flow goes on.
    public void HideDayPageImmediate() => HidePopPage(dayForMonthChoosePage, true, HidePopPageContentIfNoPageOpen);

    public void HideTimePageOnlyImmediate() => HidePopPage(timeForDayChoosePage, true, HidePopPageContentIfNoPageOpen);

    public void HideRemindPageImmediate() => CloseRemindChoosePage();

    public void HideRepeatPageImmediate() => CloseRepeatChoosePage();

    // ---- Date page and grid ----

    public void ShowScheduleDateTimeChooseFlow()
    {
        ShowDayForMonthChoosePageInternal();
        // With the flag set, confirming the date opens the time page instead of writing the day
        // label, and cancelling the time page returns to the date page.
        isChoosingScheduleDateTime = true;
    }

    public void ShowDayForMonthChoosePage()
    {
        isChoosingScheduleDateTime = false;
        ShowDayForMonthChoosePageInternal();
    }

    void ShowDayForMonthChoosePageInternal()
    {
        // Without a chosen date the page opens on today, but hasSelectedDate stays false until a
        // day is tapped or the page is confirmed, so opening and closing alone does not count as a
        // choice.
        var date = hasSelectedDate ? selectedDate : ScheduleClock.Today;
        selectedDate = date.Date;
        visibleMonth = new DateTime(date.Year, date.Month, 1);
        ResolveReferences();
        BindButtons();
        if (popPageContent != null) { popPageContent.SetActive(true); popPageContent.transform.SetAsLastSibling(); }
        HideOtherPopPages(dayForMonthChoosePage, true);
        ShowPopPageAnimated(dayForMonthChoosePage);
        RebuildDateGrid();
    }

    /// <summary>
    /// Sunday is 0 and Saturday 6, which equals the number of empty cells before the 1st in a grid
    /// whose first column is Sunday.
    /// </summary>
    public static int GetSundayFirstWeekdayIndex(DateTime date) => (int)date.DayOfWeek;

    static bool IsWeekend(DateTime d) => d.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    /// <summary>The grid's toggle group: the one set for it, else the grid's own.</summary>
    ToggleGroup? GridToggleGroup() => dateToggleGroup ?? dateGrid?.GetComponent<ToggleGroup>();

    void RebuildDateGrid()
    {
        if (dateGrid == null || perDayForMonthItemPrefab == null) return;
        // Goes from last to first, so the remaining indexes stay valid whether a destroyed child
        // leaves the parent at once or later.
        for (int i = dateGrid.childCount - 1; i >= 0; i--) Destroy(dateGrid.GetChild(i).gameObject);
        generatedDayItems.Clear();
        generatedDayItemViews.Clear();
        Write(titleText, legacyTitleText, string.Format(CultureInfo.InvariantCulture, "{0}年{1}月", visibleMonth.Year, visibleMonth.Month));
        // The group must exist before the cells are made, because CreateDayItem looks it up again
        // through GridToggleGroup and hands it to the cell.
        var group = GridToggleGroup() ?? dateGrid.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = false;
        // If the 1st is a Wednesday, three placeholders take indexes 0 to 2, day 1 gets index 3,
        // and day 30 gets index 32.
        int blanks = GetSundayFirstWeekdayIndex(visibleMonth);
        for (int i = 0; i < blanks; i++) CreateDayItem(0, i, false);
        int days = DateTime.DaysInMonth(visibleMonth.Year, visibleMonth.Month);
        for (int d = 1; d <= days; d++) CreateDayItem(d, blanks + d - 1, true);
        SelectDayItemForDate(selectedDate);
    }

    /// <summary>One cell of the grid: a day of the visible month, or a placeholder dated the 1st; the grid index only names its place.</summary>
    void CreateDayItem(int day, int gridIndex, bool selectable)
    {
        // A placeholder carries the same date as the real 1st, so a lookup by date must also test
        // Selectable or it may find a blank cell.
        var date = selectable ? new DateTime(visibleMonth.Year, visibleMonth.Month, day) : visibleMonth;
        var go = Instantiate(perDayForMonthItemPrefab!, dateGrid!, false);
        go.name = selectable ? "PerDayForMonthItem_" + day.ToString(CultureInfo.InvariantCulture) : "PerDayForMonthItem_Placeholder";
        var view = go.GetComponent<SchedulePanelDayItem>() ?? go.AddComponent<SchedulePanelDayItem>();
        generatedDayItems.Add(go);
        generatedDayItemViews.Add(view);
        view.Configure(day, date, selectable, GridToggleGroup(), IsWeekend(date) ? weekendTextColor : weekdayTextColor, selectedTextColor, OnDateSelected);
    }

    void SelectDayItemForDate(DateTime date)
    {
        // Cell dates are at midnight, so the time part is removed before comparing. With no
        // matching cell, the selection is left as it was.
        var cell = generatedDayItemViews.FirstOrDefault(v => v.Selectable && v.Date == date.Date);
        if (cell == null) return;
        cell.SetSelected(true);
        selectedDate = cell.Date;
    }

    /// <summary>
    /// Handed to the cells as their selection callback. selectedDate is stored without a time,
    /// which the pulse needs in order to find the cell by equality.
    /// </summary>
    public void OnDateSelected(DateTime date)
    {
        selectedDate = date.Date;
        hasSelectedDate = true;
        PlaySelectedDayPulse();
    }

    public void ConfirmDayForMonthChoosePage()
    {
        // The checked cell has the last word. If none is checked, selectedDate keeps its preset,
        // so confirming without a tap accepts the day the page opened on.
        var on = generatedDayItemViews.FirstOrDefault(v => v.Selectable && v.IsSelected);
        if (on != null) selectedDate = on.Date;
        hasSelectedDate = true;
        // Within the flow no label is written yet; that waits for the time to be confirmed, so
        // cancelling on the time page leaves the day text unchanged.
        if (isChoosingScheduleDateTime)
        {
            HideDayPageImmediate();
            ShowTimeForDayChoosePageInternal();
            return;
        }
        Write(dayText, legacyDayText, FormatChineseDate(selectedDate));
        UpdateDayAndTimeText();
        CloseDayForMonthChoosePage();
    }

    public void ShowPreviousMonth() => SwitchVisibleMonth(-1);

    public void ShowNextMonth() => SwitchVisibleMonth(1);

    void SwitchVisibleMonth(int delta)
    {
        if (delta == 0) return;
        // A coroutine needs an active component, so without one, or without a grid, the month
        // changes at once and unanimated.
        if (!isActiveAndEnabled || dateGrid == null)
        {
            ApplyVisibleMonthDelta(delta);
            RebuildDateGrid();
            return;
        }
        // Only one switch may run at a time, since two would animate the same grid and both
        // rebuild it.
        StopMonthSwitchAnimation();
        monthSwitchRoutine = StartCoroutine(MonthSwitch(delta));
    }

    void ApplyVisibleMonthDelta(int delta)
    {
        visibleMonth = visibleMonth.AddMonths(delta);
        ClampSelectedDateToVisibleMonth();
    }

    /// <summary>The selected day number moved into the visible month, clamped to its days (31 January forward: 28 or 29 February).</summary>
    void ClampSelectedDateToVisibleMonth()
    {
        // The clamped day is not remembered as the original: 31 January moves to 28 February in a
        // common year, and the next step gives 28 March, not 31.
        int day = Math.Clamp(selectedDate.Day, 1, DateTime.DaysInMonth(visibleMonth.Year, visibleMonth.Month));
        selectedDate = new DateTime(visibleMonth.Year, visibleMonth.Month, day);
    }

    /// <summary>The first selectable cell of the selected date pulses.</summary>
    void PlaySelectedDayPulse() =>
        generatedDayItemViews.FirstOrDefault(v => v.Selectable && v.Date == selectedDate)?.PlaySelectPulse(daySelectPulseScale, daySelectPulseDuration, daySelectPulseEase);

    /// <summary>
    /// Fades and shrinks the grid, swaps the month while it is invisible, then brings it back. Taps
    /// are blocked throughout, so no cell can be chosen just before it is destroyed.
    /// </summary>
    IEnumerator MonthSwitch(int delta)
    {
        var grid = dateGrid!;
        var cg = GetOrAddCanvasGroup(grid.gameObject);
        cg.interactable = false;
        cg.blocksRaycasts = false;
        float start = Math.Clamp(monthSwitchStartScale, 0.01f, 1f);
        grid.TweenScale(start, Math.Max(monthSwitchFadeOutDuration, 0.01f)).SetEase(Ease.InCubic).SetUpdate(true);
        var fadeOut = cg.TweenFade(0f, Math.Max(monthSwitchFadeOutDuration, 0.01f)).SetEase(Ease.InCubic).SetUpdate(true);
        yield return fadeOut.WaitForCompletion();
        ApplyVisibleMonthDelta(delta);
        RebuildDateGrid();
        grid.localScale = new Vector3(start);
        cg.alpha = 0f;
        grid.TweenScale(1f, Math.Max(monthSwitchFadeInDuration, 0.01f)).SetEase(monthSwitchFadeEase).SetUpdate(true);
        var fadeIn = cg.TweenFade(1f, Math.Max(monthSwitchFadeInDuration, 0.01f)).SetEase(monthSwitchFadeEase).SetUpdate(true);
        yield return fadeIn.WaitForCompletion();
        grid.localScale = Vector3.One;
        SetGroup(cg, 1f, true);
        // Marks the routine as finished, so a later stop does not act on a coroutine that has
        // already ended.
        monthSwitchRoutine = null;
    }

    /// <summary>
    /// Also restores full scale, alpha and input, because a routine cut off midway never reaches
    /// its own last lines and would leave the grid faded and dead to taps.
    /// </summary>
    public void StopMonthSwitchAnimation()
    {
        if (monthSwitchRoutine != null) StopCoroutine(monthSwitchRoutine);
        monthSwitchRoutine = null;
        if (dateGrid == null) return;
        Tween.Kill(dateGrid);
        dateGrid.localScale = Vector3.One;
        var cg = dateGrid.GetComponent<CanvasGroup>();
        if (cg != null) { Tween.Kill(cg); SetGroup(cg, 1f, true); }
    }

    // ---- Time page and wheels ----

    public void ShowTimeForDayChoosePage()
    {
        isChoosingScheduleDateTime = false;
        ShowTimeForDayChoosePageInternal();
    }

    void ShowTimeForDayChoosePageInternal()
    {
        // Presets the wheels to the current time but leaves hasSelectedTime false, so leaving
        // without confirming means the next opening reads the clock afresh.
        if (!hasSelectedTime)
        {
            var now = ScheduleClock.Now;
            selectedHourValue = now.Hour;
            selectedMinuteValue = now.Minute;
        }
        ResolveReferences();
        BindButtons();
        if (popPageContent != null) { popPageContent.SetActive(true); popPageContent.transform.SetAsLastSibling(); }
        HideOtherPopPages(timeForDayChoosePage, true);
        ShowPopPageAnimated(timeForDayChoosePage);
        SetupTimePickers();
    }

    /// <summary>
    /// Two-digit labels from zero, 00 to 23 or 00 to 59. The start value given to the wheel uses
    /// the same format, so 7 is passed as 07 and matches an option.
    /// </summary>
    static List<string> BuildNumberOptions(int count) =>
        Enumerable.Range(0, count).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToList();

    void SetupTimePickers()
    {
        if (hourScrollView == null || minuteScrollView == null || timeOptionItemPrefab == null)
        {
            Debug.LogWarning("[SchedulePanel] Time picker scroll views or item template are missing.");
            return;
        }
        hourSnapController = ConfigureTimeColumn(hourSnapController, hourScrollView, selectedHour, BuildNumberOptions(24), selectedHourValue);
        minuteSnapController = ConfigureTimeColumn(minuteSnapController, minuteScrollView, selectedMinute, BuildNumberOptions(60), selectedMinuteValue);
    }

    ScrollSnapColumnController ConfigureTimeColumn(ScrollSnapColumnController? column, ScrollRect view, RectTransform? highlight, List<string> options, int value)
    {
        view.horizontal = false;
        view.vertical = true;
        view.movementType = ScrollRect.MovementType.Clamped;
        view.inertia = false;
        PrepareWheelLayout(view);
        // Reuses the known controller, then one already on the view, and adds one only as a last
        // resort, so reopening the page does not stack components. The settings below are applied
        // again on each opening, before Setup receives the options.
        column ??= view.GetComponent<ScrollSnapColumnController>() ?? view.gameObject.AddComponent<ScrollSnapColumnController>();
        column.scrollView = view;
        column.optionItemPrefab = timeOptionItemPrefab;
        column.selectedArea = highlight;
        column.selectedColor = timeSelectedTextColor;
        column.unselectedColor = timeNormalTextColor;
        column.useBoldForSelected = true;
        column.selectedFontSize = timeSelectedFontSize;
        column.normalFontSize = timeNormalFontSize;
        column.minAlpha = timeMinAlpha;
        column.fadeDistance = timeFadeDistance;
        column.snapDuration = timeSnapDuration;
        column.Setup(options, value.ToString("00", CultureInfo.InvariantCulture));
        return column;
    }

    /// <summary>What a wheel needs and the scene may lack: a clipping viewport and a content laid out top down to its rows' height.</summary>
    static void PrepareWheelLayout(ScrollRect view)
    {
        // Each part is added only if absent, which makes repeated calls harmless and leaves a
        // layout configured in the scene as it is.
        if (view.viewport != null && view.viewport.GetComponent<RectMask2D>() == null) view.viewport.gameObject.AddComponent<RectMask2D>();
        var content = view.content;
        if (content == null) return;
        if (content.GetComponent<VerticalLayoutGroup>() == null)
        {
            var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
            layout.childAlignment = TextAnchor.UpperCenter;
            layout.childControlWidth = true;
            layout.childForceExpandWidth = true;
            layout.childControlHeight = false;
            layout.childForceExpandHeight = false;
        }
        if (content.GetComponent<ContentSizeFitter>() == null)
        {
            var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
            fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
    }

    /// <summary>
    /// A wheel that is missing or whose text is not a number keeps its stored value. The time
    /// counts as chosen either way, so confirming the preset is enough.
    /// </summary>
    void CaptureSelectedTimeFromPickers()
    {
        if (hourSnapController != null && int.TryParse(hourSnapController.CaptureCenteredValue(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var h))
            selectedHourValue = Math.Clamp(h, 0, 23);
        if (minuteSnapController != null && int.TryParse(minuteSnapController.CaptureCenteredValue(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m))
            selectedMinuteValue = Math.Clamp(m, 0, 59);
        hasSelectedTime = true;
    }

    public void ConfirmTimeForDayChoosePage()
    {
        CaptureSelectedTimeFromPickers();
        // In the flow, the date from the first page and this time are committed together and all
        // three labels are written. Alone, only the time and combined labels change, and the
        // committed values stay as they were.
        if (isChoosingScheduleDateTime)
        {
            CommitScheduleDateTimeSelection(selectedDate, selectedHourValue, selectedMinuteValue);
            isChoosingScheduleDateTime = false;
        }
        else SetTimeText(FormatTime(selectedHourValue, selectedMinuteValue));
        HidePopPage(timeForDayChoosePage, true, HidePopPageContentIfNoPageOpen);
    }

    public void CancelTimeForDayChoosePage()
    {
        if (isChoosingScheduleDateTime)
        {
            // No callback is passed, because the date page opens right after in the same
            // container. The flow flag stays set, so confirming the date again leads back here;
            // the wheel positions are not captured.
            HidePopPage(timeForDayChoosePage, true, null);
            ShowDayForMonthChoosePageInternal();
            return;
        }
        CloseTimeForDayChoosePage();
    }

    // ---- Reminder and repeat pages ----

    public void ShowRemindChoosePage()
    {
        ResolveReferences();
        BindButtons();
        ShowSinglePopPage(remindChoosePage);
        // Must come after the page is shown, since the default option is picked among toggles that
        // are active in the hierarchy.
        SetupToggleChoosePage(remindChoosePage, selectedRemindText, hasSelectedRemind);
    }

    public void ShowRepeatChoosePage()
    {
        ResolveReferences();
        BindButtons();
        ShowSinglePopPage(repeatChoosePage);
        SetupToggleChoosePage(repeatChoosePage, selectedRepeatText, hasSelectedRepeat);
    }

    static Toggle[] PageToggles(GameObject? page) => page == null ? Array.Empty<Toggle>() : page.GetComponentsInChildren<Toggle>(true);

    /// <summary>
    /// Climbs from the toggle towards the page root and returns the first non-blank text, rich
    /// before plain at each level. A toggle without text of its own thus finds a label beside it in
    /// its row, which requires that label to be nearer than another option's.
    /// </summary>
    static string GetToggleLabel(Toggle toggle, Transform pageRoot)
    {
        for (var t = toggle.transform; t != null && t != pageRoot; t = t.parent)
        {
            foreach (var r in t.GetComponentsInChildren<RichText>(true))
                if (!string.IsNullOrWhiteSpace(r.text)) return r.text.Trim();
            foreach (var p in t.GetComponentsInChildren<Text>(true))
                if (!string.IsNullOrWhiteSpace(p.text)) return p.text.Trim();
        }
        return "";
    }

    public void SetupToggleChoosePage(GameObject? page, string previousText, bool hasPrevious)
    {
        var toggles = PageToggles(page);
        if (page == null || toggles.Length == 0) return;
        var group = page.GetComponent<ToggleGroup>() ?? page.GetComponentInChildren<ToggleGroup>(true) ?? page.AddComponent<ToggleGroup>();
        group.allowSwitchOff = false;
        // Switches everything off silently first, so that just the one chosen below ends up on and
        // no change handler runs during setup.
        foreach (var t in toggles)
        {
            t.group = group;
            t.SetIsOnWithoutNotify(false);
        }
        Toggle? chosen = null;
        // Matches the label exactly, and with duplicate labels the last one wins. If the saved
        // text matches nothing, the first usable toggle is taken, or failing that simply the
        // first.
        if (hasPrevious && !string.IsNullOrEmpty(previousText))
            foreach (var t in toggles)
                if (string.Equals(GetToggleLabel(t, page.transform), previousText, StringComparison.Ordinal)) chosen = t;
        chosen ??= toggles.FirstOrDefault(t => t.gameObject.activeInHierarchy && t.interactable) ?? toggles[0];
        chosen.SetIsOnWithoutNotify(true);
    }

    string GetSelectedToggleText(GameObject? page)
    {
        var toggles = PageToggles(page);
        if (page == null) return "";
        foreach (var t in toggles)
        {
            var label = GetToggleLabel(t, page.transform);
            if (t.isOn && label.Length > 0) return label;
        }
        // Reached when no checked toggle has a label. The result may still be empty, and the
        // confirm methods then keep the earlier option.
        var usable = toggles.FirstOrDefault(t => t.gameObject.activeInHierarchy && t.interactable);
        return usable != null ? GetToggleLabel(usable, page.transform) : "";
    }

    public string GetFirstToggleOptionText(GameObject? page)
    {
        if (page == null) return "";
        foreach (var t in PageToggles(page))
        {
            // Tests activeSelf, not activeInHierarchy, so the default option can be read while the
            // page itself is hidden.
            if (!t.gameObject.activeSelf || !t.interactable) continue;
            var label = GetToggleLabel(t, page.transform);
            if (label.Length > 0) return label;
        }
        return "";
    }

    public static bool IsLegacyEmptyRepeatText(string? value) => NormalizeOptionText(value) is "无" or "不展示";

    public void ConfirmRemindChoosePage()
    {
        ResolveReferences();
        var text = GetSelectedToggleText(remindChoosePage);
        // An empty label changes nothing, but the page closes all the same.
        if (text.Length > 0)
        {
            selectedRemindText = text;
            hasSelectedRemind = true;
            SetRemindTimeText(text);
        }
        CloseRemindChoosePage();
    }

    public void ConfirmRepeatChoosePage()
    {
        ResolveReferences();
        var text = GetSelectedToggleText(repeatChoosePage);
        if (text.Length > 0)
        {
            selectedRepeatText = text;
            hasSelectedRepeat = true;
            SetRepeatTimeText(text);
        }
        CloseRepeatChoosePage();
    }

    // ---- Edit prefill ----

    public void PopulateAddSchedulePanelForEdit(ScheduleItem row)
    {
        EnsureAddScheduleDataReferences();
        SetNameText(row.ScheduleContent);
        // A raw event time that parses supplies both date and time, and the separate fields are
        // ignored. Otherwise the date comes from the row's date, then the day label on screen,
        // then today, and the time from the row's time or else the clock.
        bool parsed = TryParseDraftEventAt(row.EventAtRaw, out var at);
        DateTime date;
        if (parsed) date = at.Date;
        else if (!TryParseScheduleDateText(row.ScheduleDate, out date) && !TryParseChineseDate(GetDayText(), out date)) date = ScheduleClock.Today;
        int h, m;
        if (parsed) { h = at.Hour; m = at.Minute; }
        else if (!TryParseTimeParts(row.ScheduleTime, out h, out m)) { var now = ScheduleClock.Now; h = now.Hour; m = now.Minute; }
        CommitScheduleDateTimeSelection(date, h, m);
        selectedRemindText = row.RemindOptionText ?? "";
        // A row without an option counts as not chosen, so its label is cleared and its page later
        // opens on the first usable toggle.
        hasSelectedRemind = selectedRemindText.Length > 0;
        SetRemindTimeText(selectedRemindText);
        selectedRepeatText = row.RepeatOptionText ?? "";
        hasSelectedRepeat = selectedRepeatText.Length > 0;
        SetRepeatTimeText(selectedRepeatText);
    }

    // ---- The add result tips ----

    void HideAddScheduleTipsImmediate()
    {
        // Stopped before hiding, or the routine would keep writing alpha and position to the tip.
        // Its completion callback does not run in that case.
        if (tipsRoutine != null) StopCoroutine(tipsRoutine);
        tipsRoutine = null;
        HideTipObjectImmediate(addScheduleSuccessTipsImage);
        HideTipObjectImmediate(addScheduleFailTipsImage);
    }

    void HideTipObjectImmediate(GameObject? tips)
    {
        if (tips == null) return;
        var cg = tips.GetComponent<CanvasGroup>();
        if (cg != null) cg.alpha = 0f;
        tips.SetActive(false);
        RestoreAddScheduleTipsPlacement(tips);
    }

    IEnumerator PlayAddScheduleTipsRoutine(GameObject tips, Action? onComplete)
    {
        PrepareAddScheduleTipsForDisplay(tips);
        var cg = GetOrAddCanvasGroup(tips);
        var rt = tips.transform as RectTransform;
        var rest = rt != null ? rt.anchoredPosition : Vector2.Zero;
        // The tip rises through its resting place: with rest at y 100 and a distance of 40, it
        // fades in from 60 to 100, holds, and fades out at 140.
        var start = rest - new Vector2(0f, addScheduleTipsMoveDistance);
        var end = rest + new Vector2(0f, addScheduleTipsMoveDistance);
        tips.SetActive(true);
        cg.alpha = 0f;
        cg.blocksRaycasts = false;
        cg.interactable = false;
        if (rt != null) rt.anchoredPosition = start;
        yield return AnimateTipsStep(cg, rt, start, rest, 0f, 1f, addScheduleTipsFadeInDuration);
        yield return new WaitForSeconds(addScheduleTipsHoldDuration);
        yield return AnimateTipsStep(cg, rt, rest, end, 1f, 0f, addScheduleTipsFadeOutDuration);
        if (rt != null) rt.anchoredPosition = rest;
        cg.alpha = 0f;
        tips.SetActive(false);
        RestoreAddScheduleTipsPlacement(tips);
        // Cleared before the callback, so a callback that starts another tip does not have its new
        // handle wiped afterwards.
        tipsRoutine = null;
        onComplete?.Invoke();
    }

    static IEnumerator AnimateTipsStep(CanvasGroup cg, RectTransform? rt, Vector2 from, Vector2 to, float fromAlpha, float toAlpha, float duration)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            // The floor on the divisor avoids dividing by zero. With a duration of 0 the loop ends
            // on its first pass, without waiting a frame.
            float t = Math.Clamp(elapsed / Math.Max(duration, 0.0001f), 0f, 1f);
            // Cubic ease-out, quick at first and slow at the end: halfway through the time, t is
            // 0.5 and e is 0.875.
            float e = 1f - (1f - t) * (1f - t) * (1f - t);
            if (rt != null) rt.anchoredPosition = from + (to - from) * e;
            cg.alpha = fromAlpha + (toAlpha - fromAlpha) * e;
            if (elapsed >= duration) break;
            yield return null;
        }
        // Writes the exact end values, so the next step starts from them without rounding drift.
        if (rt != null) rt.anchoredPosition = to;
        cg.alpha = toAlpha;
    }
}
