/*
 * Finds the panel's objects by name, keeps them in fields and connects the buttons to their
 * handlers. ResolveReferences goes from the list to the popups, the sheet and then the choice
 * pages, and later lookups search inside what earlier ones found. It can be run again: most fields
 * are filled only while empty, so a reference already assigned stays. BindButtons reads those
 * fields, so it has to run after ResolveReferences, and again when a button has been found since.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>The schedule panel's references found by name, and its button bindings.</summary>
public partial class SchedulePanelController
{
    public static Transform? FindDeepChild(Transform? root, params string[] names) => ScheduleItem.FindDeep(root, names);

    /// <summary>
    /// Looks at immediate children only, ignoring case. The order of the children decides, not that
    /// of the names: the first child that matches any name is returned.
    /// </summary>
    public static Transform? FindDirectChild(Transform? root, params string[] names)
    {
        if (root == null) return null;
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            foreach (var n in names)
                if (string.Equals(c.name, n, StringComparison.OrdinalIgnoreCase)) return c;
        }
        return null;
    }

    /// <summary>
    /// Null both when no node has the name and when the node found has no Button.
    /// </summary>
    public static Button? FindButton(Transform? root, params string[] names) => FindDeepChild(root, names)?.GetComponent<Button>();

    public static Button? FindDirectButton(Transform? root, params string[] names) => FindDirectChild(root, names)?.GetComponent<Button>();

    /// <summary>
    /// A label may carry a RichText or a Text, so both are looked up on the one node found. Both
    /// come back null if the node is missing.
    /// </summary>
    public static void FindText(Transform? root, out RichText? rich, out Text? plain, params string[] names)
    {
        var node = FindDeepChild(root, names);
        rich = node?.GetComponent<RichText>();
        plain = node?.GetComponent<Text>();
    }

    /// <summary>The node itself or its nearest ancestor with one of the names, ignoring case.</summary>
    public static Transform? FindAncestorNamed(Transform? child, params string[] names)
    {
        for (var t = child; t != null; t = t.parent)
            foreach (var n in names)
                if (string.Equals(t.name, n, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    /// <summary>
    /// For labels that should keep their first reference: one component of the pair is enough to
    /// skip the search.
    /// </summary>
    static void Fill(ref RichText? rich, ref Text? plain, Transform? root, params string[] names)
    {
        if (rich != null || plain != null) return;
        FindText(root, out rich, out plain, names);
    }

    /// <summary>
    /// Searches on every call and lets a new hit win over the held pair. Both fields change
    /// together, so a new component is never paired with one from another node; without a hit the
    /// old pair stays.
    /// </summary>
    static void Replace(ref RichText? rich, ref Text? plain, Transform? root, params string[] names)
    {
        FindText(root, out var r, out var p, names);
        if (r != null || p != null) { rich = r; plain = p; }
    }

    public void ResolveReferences()
    {
        var root = PanelRootObject.transform;
        // Has to come before the content, which is taken from this scroll view.
        if (allScheduleScrollView == null) allScheduleScrollView = FindDeepChild(root, "AllScheduleScrollView")?.GetComponent<ScrollRect>();
        if (scheduleContent == null) scheduleContent = allScheduleScrollView != null ? allScheduleScrollView.content : null;
        if (scheduleSwipeGroup == null) scheduleSwipeGroup = root.GetComponentInChildren<ScheduleSwipeGroup>(true);
        if (scheduleItemPrefab == null) scheduleItemPrefab = Resources.Load<GameObject>(ScheduleItemPath);
        addScheduleButton ??= FindButton(root, "AddScheduleButton");
        centerImage ??= FindDeepChild(root, "CenterImage")?.gameObject;
        centerTipsImage ??= FindDeepChild(root, "CenterTipsImage")?.gameObject;

        // The popups are searched for under Container, not under the panel's root as the list is.
        var container = Container;
        addSchedulePanel ??= FindDeepChild(container, "AddSchedulePanel")?.gameObject;
        deleteScheduleConfirmPop ??= FindDeepChild(container, "DeleteScheduleConfirmPop")?.gameObject;
        // Several popups name their buttons "confirmbutton" and "cancelbutton". Searching inside
        // the popup itself keeps one popup's button from being bound to another's action.
        if (deleteScheduleConfirmPop != null)
        {
            deleteScheduleConfirmButton ??= FindButton(deleteScheduleConfirmPop.transform, "confirmbutton", "ConfirmButton");
            deleteScheduleCancelButton ??= FindButton(deleteScheduleConfirmPop.transform, "cancelbutton", "CancelButton");
        }
        tuvelRemindPop ??= FindDeepChild(container, "TuvelRemindPop")?.gameObject;
        if (tuvelRemindPop != null)
        {
            tuvelRemindConfirmButton ??= FindButton(tuvelRemindPop.transform, "confirmbutton", "ConfirmButton");
            tuvelRemindLaterButton ??= FindButton(tuvelRemindPop.transform, "remindlaterbutton", "RemindLaterButton");
            ResolveTuvelReminderTextReferences(false);
        }
        remindPermissionRequestPop ??= FindDeepChild(container, "RemindPermissionRequestPop")?.gameObject;
        if (remindPermissionRequestPop != null)
        {
            remindPermissionConfirmButton ??= FindButton(remindPermissionRequestPop.transform, "confirmbutton", "ConfirmButton");
            remindPermissionCancelButton ??= FindButton(remindPermissionRequestPop.transform, "cancelbutton", "CancelButton");
        }

        var sheet = SheetRoot;
        // The choice pages use these names too, so the sheet's own buttons are sought among its
        // direct children; a deep search could return the button of a page nested in the sheet.
        addPanelCloseButton ??= FindDirectButton(sheet, "closebutton", "CloseButton");
        addPanelConfirmButton ??= FindDirectButton(sheet, "confirmbutton", "ConfirmButton");
        addPanelCancelButton ??= FindDirectButton(sheet, "cancelbutton", "CancelButton");
        changeNameButton ??= FindButton(sheet, "changenamebutton", "ChangeNameButton");
        changeDayButton ??= FindButton(sheet, "changedaybutton", "ChangeDayButton");
        // Without a section of its own, the time row is searched for in the whole sheet.
        var timeSection = FindDeepChild(sheet, "SettingItem_ScheduleTime") ?? sheet;
        changeDayAndTimeButton ??= FindButton(timeSection, "changedayandtimebutton", "ChangeDayAndTimeButton");
        Fill(ref dayAndTimeText, ref legacyDayAndTimeText, timeSection, "dayandtimetext", "DayAndTimeText");
        changeTimeButton ??= FindButton(timeSection, "changetimebutton", "ChangeTimeButton");
        // A label inside the button takes the place of the one held. The Fill that follows
        // searches the wider section only if there is still no label.
        if (changeTimeButton != null) Replace(ref timeText, ref legacyTimeText, changeTimeButton.transform, "timetext", "TimeText", "daytext", "DayText");
        Fill(ref timeText, ref legacyTimeText, timeSection, "timetext", "TimeText", "scheduletimetext", "ScheduleTimeText");
        var remindSection = FindDeepChild(sheet, "SettingItem_ScheduleRemind");
        // The button here has the same name as the one in the time row. That is why a missing
        // section is skipped and not replaced by the sheet, where the search could find the time
        // row's button; the repeat section below follows the same rule.
        if (remindSection != null)
        {
            changeRemindButton ??= FindButton(remindSection, "changetimebutton", "ChangeTimeButton");
            Replace(ref remindTimeText, ref legacyRemindTimeText, remindSection, "remindtimetext", "RemindTimeText");
        }
        var repeatSection = FindDeepChild(sheet, "SettingItem_ScheduleRepeat");
        if (repeatSection != null)
        {
            changeRepeatButton ??= FindButton(repeatSection, "changetimebutton", "ChangeTimeButton");
            Replace(ref repeatTimeText, ref legacyRepeatTimeText, repeatSection, "repeattimetext", "RepeatTimeText");
        }
        // Tries the field's name first, then any InputField inside the name section, inactive ones
        // included. The display-only setup runs just in this branch, so it is not repeated once a
        // field is held.
        if (nameTextInputField == null && legacyNameTextInputField == null)
        {
            nameTextInputField = FindDeepChild(sheet, "nametextinputfield", "NameTextInputField")?.GetComponent<InputField>();
            if (nameTextInputField == null) nameTextInputField = FindDeepChild(sheet, "SettingItem_ScheduleName")?.GetComponentInChildren<InputField>(true);
            ConfigureNameInputDisplayOnly();
        }
        Fill(ref nameText, ref legacyNameText, sheet, "nametext", "NameText");
        Fill(ref dayText, ref legacyDayText, sheet, "daytext", "DayText");
        addScheduleSuccessTipsImage ??= FindDeepChild(sheet, "AddScheduleSuccessTipsImage")?.gameObject;
        addScheduleFailTipsImage ??= FindDeepChild(sheet, "AddScheduleFailTipsImage")?.gameObject;
        popPageContent ??= FindDeepChild(sheet, "poppagecontent", "PopPageContent")?.gameObject;

        var pageRoot = PageRoot;
        // Comes before the buttons, month title and date grid below, since they are searched for
        // inside the day page it finds.
        ResolveDayPage(pageRoot);
        timeForDayChoosePage ??= FindDeepChild(pageRoot, "TimeForDayChoosePage")?.gameObject;
        remindChoosePage ??= FindDeepChild(pageRoot, "RemindChoosePage")?.gameObject;
        repeatChoosePage ??= FindDeepChild(pageRoot, "RepeatChoosePage")?.gameObject;

        var day = dayForMonthChoosePage != null ? dayForMonthChoosePage.transform : null;
        // Without a day page the whole sheet is searched for its three buttons. The time, reminder
        // and repeat pages fall back in the same way.
        PageButtons(day != null ? day : sheet, ref dayPageCloseButton, ref dayPageConfirmButton, ref dayPageCancelButton);
        monthSubtractButton ??= FindButton(day, "leftsubtractbutton", "LeftSubtractButton");
        monthAddButton ??= FindButton(day, "rightaddbutton", "RightAddButton");
        Fill(ref titleText, ref legacyTitleText, day, "currentyearmonthtext", "CurrentYearMonthText");
        dateGrid ??= FindDeepChild(day, "dategrid", "DateGrid") as RectTransform;

        var time = timeForDayChoosePage != null ? timeForDayChoosePage.transform : null;
        PageButtons(time != null ? time : sheet, ref timePageCloseButton, ref timePageConfirmButton, ref timePageCancelButton);
        hourScrollView ??= FindDeepChild(time, "HourScrollView")?.GetComponent<ScrollRect>();
        minuteScrollView ??= FindDeepChild(time, "MinuteScrollView")?.GetComponent<ScrollRect>();
        // Either name is accepted because the search covers only the direct children of this
        // wheel's own viewport, so the hour wheel cannot pick up the minute wheel's marker.
        selectedHour ??= FindDirectChild(hourScrollView?.viewport, "SelectedHour", "SelectedMinute") as RectTransform;
        selectedMinute ??= FindDirectChild(minuteScrollView?.viewport, "SelectedMinute", "SelectedHour") as RectTransform;
        // Needs both wheels from the lines above, as the template is copied from their entries.
        // Once a template is held, later calls make no further copy.
        timeOptionItemPrefab ??= CopyTimeOptionTemplate(time != null ? time : sheet);

        PageButtons(remindChoosePage != null ? remindChoosePage.transform : sheet, ref remindPageCloseButton, ref remindPageConfirmButton, ref remindPageCancelButton);
        PageButtons(repeatChoosePage != null ? repeatChoosePage.transform : sheet, ref repeatPageCloseButton, ref repeatPageConfirmButton, ref repeatPageCancelButton);

        // The day toggles need a common group to exclude one another, so the grid gets one if it
        // has none.
        if (dateToggleGroup == null && dateGrid != null)
            dateToggleGroup = dateGrid.GetComponent<ToggleGroup>() ?? dateGrid.gameObject.AddComponent<ToggleGroup>();
        // With this off, tapping the chosen day again cannot leave the group without a selection.
        if (dateToggleGroup != null) dateToggleGroup.allowSwitchOff = false;
        if (perDayForMonthItemPrefab == null) perDayForMonthItemPrefab = Resources.Load<GameObject>(DayItemPath);
    }

    /// <summary>
    /// Keeps the held day page only if it contains a date grid. Otherwise it tries the page's name,
    /// then the nearest page around any date grid, and last the time page. If nothing is found, the
    /// held reference stays.
    /// </summary>
    void ResolveDayPage(Transform pageRoot)
    {
        if (dayForMonthChoosePage != null && FindDeepChild(dayForMonthChoosePage.transform, "dategrid", "DateGrid") != null) return;
        var page = FindDeepChild(pageRoot, "DayForMonthChoosePage");
        if (page == null)
        {
            var grid = FindDeepChild(pageRoot, "dategrid", "DateGrid");
            page = FindAncestorNamed(grid, "DayForMonthChoosePage", "TimeForDayChoosePage");
        }
        // Here the day and time choices share one page, so both page fields may point to the same
        // object.
        page ??= FindDeepChild(pageRoot, "TimeForDayChoosePage");
        if (page != null) dayForMonthChoosePage = page.gameObject;
    }

    /// <summary>
    /// Fills the buttons of one choice page, leaving those already held. The root should be the
    /// page itself, because the names are the same on each page.
    /// </summary>
    static void PageButtons(Transform root, ref Button? close, ref Button? confirm, ref Button? cancel)
    {
        close ??= FindButton(root, "closebutton", "CloseButton");
        confirm ??= FindButton(root, "confirmbutton", "ConfirmButton");
        cancel ??= FindButton(root, "cancelbutton", "CancelButton", "cancel", "Cancel");
    }

    /// <summary>Names the sheet's data needs, found again whenever one is still missing.</summary>
    public void EnsureAddScheduleDataReferences()
    {
        // For each label one of its two components is enough. The test spares the full search
        // through the hierarchy when everything is present, which matters as each draft passes
        // through here.
        if ((nameTextInputField == null && legacyNameTextInputField == null) || (nameText == null && legacyNameText == null)
            || (dayText == null && legacyDayText == null) || (dayAndTimeText == null && legacyDayAndTimeText == null)
            || (remindTimeText == null && legacyRemindTimeText == null)
            || (repeatTimeText == null && legacyRepeatTimeText == null) || scheduleContent == null || scheduleItemPrefab == null)
            ResolveReferences();
    }

    /// <summary>
    /// A wheel entry template taken from the scene's own wheels: a kept, inactive copy of the first entry with a text
    /// in the hour list (else the minute list), placed in the time page.
    /// </summary>
    GameObject? CopyTimeOptionTemplate(Transform page)
    {
        // The hour wheel comes first; the minute wheel is used when that one is missing or has no
        // entry with a text.
        foreach (var list in new[] { hourScrollView, minuteScrollView })
        {
            var content = list?.content;
            if (content == null) continue;
            for (int i = 0; i < content.childCount; i++)
            {
                var entry = content.GetChild(i);
                // Entries without any text component cannot show a number and are passed over.
                if (entry.GetComponentInChildren<RichText>(true) == null && entry.GetComponentInChildren<Text>(true) == null) continue;
                var copy = Instantiate(entry.gameObject, page, false);
                copy.name = "TimeOptionItemTemplate_Runtime";
                copy.SetActive(false);
                return copy;
            }
        }
        return null;
    }

    /// <summary>
    /// The scroll view's current content wins over the separately held one. Only when neither
    /// exists is the hierarchy searched, and a scroll view found there is kept for the next call.
    /// Null means that no list is there to hold rows.
    /// </summary>
    public RectTransform? ResolveScheduleContentRoot()
    {
        if (allScheduleScrollView != null && allScheduleScrollView.content != null) return allScheduleScrollView.content;
        if (scheduleContent != null) return scheduleContent;
        var sv = FindDeepChild(PanelRootObject.transform, "AllScheduleScrollView")?.GetComponent<ScrollRect>();
        if (sv != null) allScheduleScrollView = sv;
        return sv?.content;
    }

    (Button? button, Action action)[] ButtonTable() =>
    [
        (addScheduleButton, ShowAddSchedulePanel),
        (addPanelCloseButton, HideAddSchedulePanel),
        (addPanelCancelButton, HideAddSchedulePanel),
        (addPanelConfirmButton, ConfirmAddSchedulePanel),
        (deleteScheduleConfirmButton, ConfirmDeleteSchedule),
        (deleteScheduleCancelButton, CancelDeleteSchedule),
        (tuvelRemindConfirmButton, ConfirmTuvelReminder),
        (tuvelRemindLaterButton, RemindTuvelLater),
        (remindPermissionConfirmButton, ConfirmRemindPermissionRequest),
        (remindPermissionCancelButton, CancelRemindPermissionRequest),
        (changeNameButton, OpenNameKeyboard),
        (changeDayAndTimeButton, ShowScheduleDateTimeChooseFlow),
        (changeRemindButton, ShowRemindChoosePage),
        (changeRepeatButton, ShowRepeatChoosePage),
        (dayPageCloseButton, CloseDayForMonthChoosePage),
        (dayPageCancelButton, CloseDayForMonthChoosePage),
        (dayPageConfirmButton, ConfirmDayForMonthChoosePage),
        (timePageCloseButton, CloseTimeForDayChoosePage),
        (timePageConfirmButton, ConfirmTimeForDayChoosePage),
        (timePageCancelButton, CancelTimeForDayChoosePage),
        (remindPageCloseButton, CloseRemindChoosePage),
        (remindPageCancelButton, CloseRemindChoosePage),
        (remindPageConfirmButton, ConfirmRemindChoosePage),
        (repeatPageCloseButton, CloseRepeatChoosePage),
        (repeatPageCancelButton, CloseRepeatChoosePage),
        (repeatPageConfirmButton, ConfirmRepeatChoosePage),
        (monthSubtractButton, ShowPreviousMonth),
        (monthAddButton, ShowNextMonth),
    ];

    /// <summary>
    /// The pairs that really got a listener. ButtonTable reads the fields afresh, and these may
    /// point to other buttons by now, so unbinding must go by this record and not by the table.
    /// </summary>
    readonly List<(Button button, Action action)> boundButtons = new();

    /// <summary>
    /// Starts by taking off the earlier listeners, so it can be called at each opening without one
    /// tap running an action twice. Buttons not found yet are skipped and get their listener at a
    /// later call.
    /// </summary>
    public void BindButtons()
    {
        UnbindButtons();
        foreach (var (button, action) in ButtonTable())
        {
            if (button == null) continue;
            button.onClick.AddListener(action);
            boundButtons.Add((button, action));
        }
    }

    /// <summary>
    /// Removal works although the table builds new delegates each time, because two delegates with
    /// the same target and method are equal. Buttons destroyed since the binding are passed over.
    /// </summary>
    public void UnbindButtons()
    {
        foreach (var (button, action) in boundButtons)
            if (button != null) button.onClick.RemoveListener(action);
        boundButtons.Clear();
        // The day and time rows get no listener from the panel; openers of the pages a scene put there go.
        changeDayButton?.onClick.RemoveListener(ShowDayForMonthChoosePage);
        changeTimeButton?.onClick.RemoveListener(ShowTimeForDayChoosePage);
    }
}
