/*
 * Turns the add and edit sheet into a checked request, sends it from a coroutine and brings the
 * list in line with the reply. ConfirmAddSchedulePanel settles the date, time and options, has
 * TryBuildScheduleRequest validate them, and starts a create or an update in the submit slot,
 * while deletes run in a slot of their own. Starting a task stops the one already in its slot, and
 * the task runs on the panel when that is active, otherwise on a separate runner object. Each
 * request notes the session version before it is sent and drops the reply if the version has
 * changed since.
 */
using System.Globalization;
using System.Collections;
using Nubero.Engine.UI;
using Dto = ScheduleApiClient.ScheduleDto;
using Request = ScheduleApiClient.ScheduleRequest;

/// <summary>Creating, updating and deleting schedules: the sheet's checks, one request at a time, the list after.</summary>
public partial class SchedulePanelController
{
    /// <summary>A created (or prepared) schedule as the chat shows it.</summary>
    public sealed class ScheduleCreatedInfo
    {
        /// <summary>
        /// Stays 0 when the info is built from the sheet's texts, since only a server reply
        /// supplies an id.
        /// </summary>
        public long ScheduleId;
        public string Title = "";
        public string Date = "";
        public string Time = "";
        public string RemindOption = "";
        public string RepeatOption = "";
        /// <summary>
        /// The moment the request's event_at is formatted from; Date and Time are only the texts
        /// shown beside it.
        /// </summary>
        public DateTime EventAt;
    }

    /// <summary>Runs the panel's requests while the panel's own object is inactive (a draft from the chat).</summary>
    public sealed class ScheduleBackendCoroutineRunner : MonoBehaviour
    {
        static ScheduleBackendCoroutineRunner? instance;

        /// <summary>
        /// Created on first use and kept across scene loads, so a request does not end with the
        /// scene that started it. The null check also makes a new one after the old object was
        /// destroyed.
        /// </summary>
        public static ScheduleBackendCoroutineRunner Instance
        {
            get
            {
                if (instance == null)
                {
                    var go = new GameObject("ScheduleBackendCoroutineRunner");
                    DontDestroyOnLoad(go);
                    instance = go.AddComponent<ScheduleBackendCoroutineRunner>();
                }
                return instance;
            }
        }

        public Coroutine? Run(IEnumerator task) => StartCoroutine(task);

        public void Stop(Coroutine? handle)
        {
            if (handle != null) StopCoroutine(handle);
        }

        /// <summary>
        /// Only forgets the reference: the object and its running tasks are left alone, and the
        /// next use of Instance creates another runner.
        /// </summary>
        internal static void ResetInstance() => instance = null;
    }

    /// <summary>
    /// The create or update under way. The coroutines set it to null themselves when the request
    /// ends, so a later stop has nothing to act on.
    /// </summary>
    Coroutine? submitRoutine;
    /// <summary>
    /// Remembers which object started the task, because the stop has to go to that same object even
    /// if the panel has been shown or hidden since.
    /// </summary>
    bool submitOnFallback;
    // Deletes have their own slot: a delete must not cut a create or update short.
    Coroutine? deleteRoutine;
    bool deleteOnFallback;

    /// <summary>
    /// Decides between the panel and the runner; it is evaluated at each start, not cached.
    /// </summary>
    bool CanRunHere => isActiveAndEnabled && gameObject.activeInHierarchy;

    /// <summary>
    /// Manual entry, so a draft left over from the chat is dropped first and cannot be credited
    /// with this schedule. The input is reset last because it writes into the texts that
    /// ResolveReferences looks up.
    /// </summary>
    public void ShowAddSchedulePanel()
    {
        GameAnalyticsTracker.Design("schedule:create_start", 0f, new Dictionary<string, object?> { ["entry"] = "manual" });
        ClearPendingAiDraft();
        if (!PrepareAddSheet()) return;
        ShowAddSchedulePanelAnimated();
        ResolveReferences();
        BindButtons();
        ResetSheetInput();
    }

    /// <summary>Leaves any edit or pending delete and finds the add sheet; false (logged) when the scene has none.</summary>
    bool PrepareAddSheet()
    {
        // Leaving edit mode here is what makes a later confirm create a schedule instead of
        // updating the one edited before.
        ClearScheduleEditState();
        editingScheduleId = 0;
        ClearPendingDeleteScheduleState();
        HideDeleteScheduleConfirmPopImmediate();
        if (addSchedulePanel == null) ResolveReferences();
        if (addSchedulePanel != null) return true;
        Debug.LogWarning("[SchedulePanel] AddSchedulePanel is missing.");
        return false;
    }

    void ResetSheetInput()
    {
        selectedRemindText = DefaultRemindOptionText;
        hasSelectedRemind = true;
        SetRemindTimeText(DefaultRemindOptionText);
        selectedRepeatText = DefaultRepeatOptionText;
        hasSelectedRepeat = true;
        SetRepeatTimeText(DefaultRepeatOptionText);
        SetNameText("");
        // The clock is read once so that date, hour and minute belong to one moment; separate
        // reads around midnight could pair the old date with 00:00.
        var now = ScheduleClock.Now;
        // The old selection flags are cleared before the commit, so nothing from the previous use
        // of the sheet outlives the new date and time.
        hasSelectedDate = hasSelectedTime = hasCommittedScheduleDateTime = false;
        CommitScheduleDateTimeSelection(now.Date, now.Hour, now.Minute);
        FillReminderAndRepeatDefaults();
        FillDayAndTimeDefaults();
    }

    /// <summary>
    /// Besides the row itself, its id and enabled state are copied, because a reload can destroy
    /// the row while the sheet is open; ConfirmAddSchedulePanel falls back to these copies. The
    /// sheet is filled last, once its references are resolved.
    /// </summary>
    public void BeginEditSchedule(ScheduleItem? row)
    {
        if (row == null)
        {
            Debug.LogWarning("[SchedulePanel] Cannot edit schedule, item is missing.");
            return;
        }
        if (addSchedulePanel == null) ResolveReferences();
        if (addSchedulePanel == null)
        {
            Debug.LogWarning("[SchedulePanel] AddSchedulePanel is missing.");
            return;
        }
        HideDeleteScheduleConfirmPopImmediate();
        ClearPendingDeleteScheduleState();
        editingScheduleItem = row;
        editingScheduleObject = row.gameObject;
        isEditingSchedule = true;
        editingScheduleId = row.ScheduleId;
        editingScheduleEnabled = row.Enabled;
        ShowAddSchedulePanelAnimated();
        ResolveReferences();
        BindButtons();
        PopulateAddSchedulePanelForEdit(row);
    }

    internal void FillDayAndTimeDefaults()
    {
        var now = ScheduleClock.Now;
        // A committed date and time wins over the current selection and replaces it. The merged
        // text is rewritten each time, while the separate day and time texts are only filled when
        // empty.
        if (hasCommittedScheduleDateTime)
        {
            selectedDate = committedScheduleDate;
            hasSelectedDate = true;
            if (string.IsNullOrEmpty(GetDayText())) SetDayText(FormatChineseDate(selectedDate));
            selectedHourValue = committedScheduleHour;
            selectedMinuteValue = committedScheduleMinute;
            hasSelectedTime = true;
            if (string.IsNullOrEmpty(GetTimeText())) SetTimeText(FormatTime(selectedHourValue, selectedMinuteValue));
            SetDayAndTimeText(FormatChineseDateTime(selectedDate, selectedHourValue, selectedMinuteValue));
            return;
        }
        // Without a committed date-time: the merged text first, then a day or time text of its own, then the clock.
        // A text filled here is written alone, so the merged text keeps what the time step reads next.
        var merged = GetDayAndTimeText();
        if (TryParseDateParts(merged, out var d))
        {
            selectedDate = d;
            hasSelectedDate = true;
            if (string.IsNullOrEmpty(GetDayText())) Write(dayText, legacyDayText, FormatChineseDate(d));
        }
        else if (!string.IsNullOrEmpty(GetDayText()))
        {
            // A date already selected outranks the day text, which is parsed only when there is no
            // selection. The time step below follows the same order, and the two are settled
            // independently, so the date can come from a text and the time from the clock.
            if (!hasSelectedDate && TryParseChineseDate(GetDayText(), out d)) { selectedDate = d; hasSelectedDate = true; }
        }
        else
        {
            selectedDate = now.Date;
            hasSelectedDate = true;
            Write(dayText, legacyDayText, FormatChineseDate(now.Date));
        }
        if (TryParseClockTimeParts(merged, out var h, out var m))
        {
            SelectTime(h, m);
            if (string.IsNullOrEmpty(GetTimeText())) Write(timeText, legacyTimeText, FormatTime(h, m));
        }
        else if (!string.IsNullOrEmpty(GetTimeText()))
        {
            if (!hasSelectedTime && TryParseTimeParts(GetTimeText(), out h, out m)) SelectTime(h, m);
        }
        else
        {
            SelectTime(now.Hour, now.Minute);
            Write(timeText, legacyTimeText, FormatTime(now.Hour, now.Minute));
        }
    }

    /// <summary>
    /// Changes the selection only, neither the texts nor the committed value. There is no range
    /// check; callers pass parsed or clock values.
    /// </summary>
    void SelectTime(int hour, int minute)
    {
        selectedHourValue = hour;
        selectedMinuteValue = minute;
        hasSelectedTime = true;
    }

    void FillReminderAndRepeatDefaults()
    {
        // A made selection outranks the text on the sheet, but a blank selection still falls
        // through to the first option of the page.
        var remind = hasSelectedRemind ? selectedRemindText : GetRemindTimeText();
        // A reminder page without a usable option leaves the reminder empty: the schedule gets none.
        if (string.IsNullOrWhiteSpace(remind))
        {
            var first = GetFirstToggleOptionText(remindChoosePage);
            if (first.Length > 0)
            {
                selectedRemindText = first;
                hasSelectedRemind = true;
                SetRemindTimeText(first);
                SetupToggleChoosePage(remindChoosePage, first, true);
            }
        }
        else if (!hasSelectedRemind) { selectedRemindText = remind; hasSelectedRemind = true; }

        var repeat = hasSelectedRepeat ? selectedRepeatText : GetRepeatTimeText();
        // Unlike the reminder, the repeat also gets a value when its page offers no option, namely
        // the default text. An old-style empty text counts as blank here.
        if (string.IsNullOrWhiteSpace(repeat) || IsLegacyEmptyRepeatText(repeat))
        {
            var first = GetFirstToggleOptionText(repeatChoosePage);
            selectedRepeatText = first.Length > 0 ? first : DefaultRepeatOptionText;
            hasSelectedRepeat = true;
            SetRepeatTimeText(selectedRepeatText);
            if (first.Length > 0) SetupToggleChoosePage(repeatChoosePage, first, true);
        }
        else if (!hasSelectedRepeat) { selectedRepeatText = repeat; hasSelectedRepeat = true; }
    }

    /// <summary>
    /// Typed input comes first, then the label. If nameText exists its text is the answer even when
    /// empty; the legacy label is read only when nameText is missing. The result is never null.
    /// </summary>
    public string GetNameText()
    {
        var field = nameTextInputField ?? legacyNameTextInputField;
        if (field != null && !string.IsNullOrEmpty(field.text)) return field.text;
        return nameText != null ? nameText.text ?? "" : legacyNameText?.text ?? "";
    }

    public string GetRemindTimeText() => hasSelectedRemind ? selectedRemindText : Read(remindTimeText, legacyRemindTimeText);
    public string GetRepeatTimeText() => hasSelectedRepeat ? selectedRepeatText : Read(repeatTimeText, legacyRepeatTimeText);

    /// <summary>
    /// Sources in order: merged text, committed date, selected date, day text, today. Unlike the
    /// time counterpart, it leaves the selection unchanged.
    /// </summary>
    public string BuildScheduleDateText()
    {
        DateTime date;
        if (TryParseDateParts(GetDayAndTimeText(), out date)) { }
        else if (hasCommittedScheduleDateTime) date = committedScheduleDate;
        else if (hasSelectedDate) date = selectedDate;
        else if (!TryParseChineseDate(GetDayText(), out date)) date = ScheduleClock.Today;
        // The invariant culture fixes the calendar and digits, so a device set to another calendar
        // still yields the same year.
        return date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    /// <summary>The sheet's time as "HH:mm"; a time read from a text or taken from the clock also becomes the selection.</summary>
    public string BuildScheduleTimeText()
    {
        // Same order as for the date, with the clock last. A committed or already selected time is
        // only read, not stored again.
        if (TryParseClockTimeParts(GetDayAndTimeText(), out var h, out var m)) SelectTime(h, m);
        else if (hasCommittedScheduleDateTime) { h = committedScheduleHour; m = committedScheduleMinute; }
        else if (hasSelectedTime) { h = selectedHourValue; m = selectedMinuteValue; }
        else
        {
            if (!TryParseTimeParts(GetTimeText(), out h, out m))
            {
                var now = ScheduleClock.Now;
                h = now.Hour;
                m = now.Minute;
            }
            SelectTime(h, m);
        }
        return FormatTime(h, m);
    }

    /// <summary>
    /// Does nothing while a request is running. Defaults are filled before anything is read, the
    /// date and time are committed before the request texts are built, and only input that passes
    /// every check starts a task.
    /// </summary>
    public void ConfirmAddSchedulePanel()
    {
        if (isScheduleRequestInProgress) return;
        EnsureAddScheduleDataReferences();
        FillReminderAndRepeatDefaults();
        FillDayAndTimeDefaults();
        var merged = GetDayAndTimeText();
        bool mergedDate = TryParseDateParts(merged, out var md);
        bool mergedTime = TryParseClockTimeParts(merged, out var mh, out var mm);
        // One readable half of the merged text is enough; the other half comes from the selection,
        // then the clock. A merged text with only 08:30 and a selected date gives that date at
        // 08:30.
        if (mergedDate || mergedTime)
        {
            var now = ScheduleClock.Now;
            var date = mergedDate ? md : hasSelectedDate ? selectedDate : now.Date;
            int h = mergedTime ? mh : hasSelectedTime ? selectedHourValue : now.Hour;
            int m = mergedTime ? mm : hasSelectedTime ? selectedMinuteValue : now.Minute;
            CommitScheduleDateTimeSelection(date, h, m);
        }
        var title = (GetNameText() ?? "").Trim();
        if (title.Length == 0)
        {
            PlayAddScheduleTips(false, null);
            return;
        }
        string dateText = BuildScheduleDateText(), timeText = BuildScheduleTimeText();
        bool editing = IsEditingSchedule;
        // The row's present state is preferred, since it may have been switched after the sheet
        // opened. A destroyed row compares equal to null, and the copy taken at opening is used.
        bool enabled = editingScheduleItem != null ? editingScheduleItem.Enabled : editingScheduleEnabled;
        if (!TryBuildScheduleRequest(dateText, timeText, title, GetRemindTimeText(), GetRepeatTimeText(), editing, enabled,
                out var request, out var info, out var error))
        {
            TipsManager.Show(error);
            PlayAddScheduleTips(false, null);
            return;
        }
        if (editing)
        {
            long id = editingScheduleItem != null && editingScheduleItem.HasBackendId ? editingScheduleItem.ScheduleId : editingScheduleId;
            // Without a positive id there is no server schedule to update, so nothing is sent.
            if (id <= 0)
            {
                PlayAddScheduleTips(false, null);
                TipsManager.Show("日程数据异常，请刷新后重试");
                return;
            }
            StartScheduleSubmitCoroutine(UpdateScheduleOnBackendCoroutine(id, request!));
            return;
        }
        // The callback is handed over now and called when the create succeeds, even though the
        // pending field is cleared before that.
        StartScheduleSubmitCoroutine(CreateScheduleOnBackendCoroutine(request!, info!, pendingAiScheduleCreatedCallback));
    }

    /// <summary>
    /// On failure, request and info are null and error holds the text to show; on success error is
    /// empty. The title is trimmed before it is measured, so 50 characters pass and 51 are refused.
    /// </summary>
    public static bool TryBuildScheduleRequest(string dateText, string timeText, string? title, string remindText, string repeatText,
        bool includeEnabled, bool enabled, out Request? request, out ScheduleCreatedInfo? info, out string error)
    {
        request = null;
        info = null;
        error = "";
        var t = (title ?? "").Trim();
        if (t.Length == 0) { error = "请输入日程名称"; return false; }
        if (t.Length > 50) { error = "日程名称不能超过50个字"; return false; }
        // Null means no reminder and passes the limit below, because comparing null with a number
        // is false. 10080 minutes are 7 times 24 times 60, so exactly seven days are still
        // accepted.
        var minutes = ParseRemindOffsetMinutesNullable(remindText);
        if (minutes is > 10080) { error = "提醒时间最多提前7天"; return false; }
        // Built before the request because event_at is formatted from its EventAt, which keeps
        // both on the same moment. A create sends enabled as null; only an edit passes the value
        // on.
        info = BuildScheduleCreatedInfo(dateText, timeText, t, remindText, repeatText);
        request = new Request
        {
            title = t,
            event_at = info.EventAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            remind_offset_min = minutes,
            repeat_rule = ToRepeatRule(repeatText),
            enabled = includeEnabled ? enabled : null,
        };
        return true;
    }

    public static ScheduleCreatedInfo BuildScheduleCreatedInfo(string? dateText, string? timeText, string? title, string? remindText, string? repeatText)
    {
        // Both texts must parse, otherwise the whole moment is the current time, not a mix of the
        // two. For 09:05 the result is midnight of the date plus 9 hours and 5 minutes. The Date
        // and Time texts are kept as given either way.
        DateTime at = TryParseScheduleDateText(dateText, out var d) && TryParseTimeParts(timeText, out var h, out var m)
            ? d.Date.AddHours(h).AddMinutes(m)
            : ScheduleClock.Now;
        return new ScheduleCreatedInfo
        {
            Title = title ?? "", Date = dateText ?? "", Time = timeText ?? "", RemindOption = remindText ?? "", RepeatOption = repeatText ?? "", EventAt = at,
        };
    }

    public static ScheduleCreatedInfo? BuildScheduleCreatedInfo(Dto? dto)
    {
        if (dto == null) return null;
        // Tries the event time, then the time the list would display, then the clock. Date and
        // Time are formatted from the result, so here they agree with EventAt.
        if (!TryParseDraftEventAt(dto.event_at, out var at) && !TryGetScheduleDisplayAt(dto, out at)) at = ScheduleClock.Now;
        return new ScheduleCreatedInfo
        {
            ScheduleId = dto.id,
            Title = string.IsNullOrWhiteSpace(dto.title) ? "日程" : dto.title.Trim(),
            Date = FormatDateIsoPadded(at),
            Time = FormatTime(at.Hour, at.Minute),
            RemindOption = FormatRemindOptionText(dto.remind_offset_min),
            RepeatOption = FormatRepeatOptionText(dto.repeat_rule),
            EventAt = at,
        };
    }

    // ---- Submit slot ----

    public void StartScheduleSubmitCoroutine(IEnumerator? task)
    {
        // A null task returns before the stop, so it does not disturb a submit already running.
        if (task == null) return;
        StopScheduleSubmitCoroutine();
        // Stored before the start because the stop method relies on it to find the right host.
        submitOnFallback = !CanRunHere;
        if (submitOnFallback)
        {
            Debug.Log("[SchedulePanel] Panel is inactive; the submit runs on the fallback runner.");
            submitRoutine = ScheduleBackendCoroutineRunner.Instance.Run(task);
        }
        else submitRoutine = StartCoroutine(task);
    }

    void StopScheduleDeleteCoroutine()
    {
        if (deleteRoutine != null)
        {
            if (deleteOnFallback) ScheduleBackendCoroutineRunner.Instance.Stop(deleteRoutine);
            else StopCoroutine(deleteRoutine);
        }
        // Both fields are reset even if nothing was running, so the method can be called at any
        // time and a second call does nothing.
        deleteRoutine = null;
        deleteOnFallback = false;
    }

    public void StopScheduleSubmitCoroutine()
    {
        if (submitRoutine != null)
        {
            if (submitOnFallback) ScheduleBackendCoroutineRunner.Instance.Stop(submitRoutine);
            else StopCoroutine(submitRoutine);
        }
        submitRoutine = null;
        submitOnFallback = false;
    }

    void StartDeleteCoroutine(IEnumerator task)
    {
        StopScheduleDeleteCoroutine();
        // The host is chosen afresh for each delete, independently of the submit slot, as the
        // panel may have been hidden in between.
        deleteOnFallback = !CanRunHere;
        if (deleteOnFallback)
        {
            Debug.Log("[SchedulePanel] Panel is inactive; the submit runs on the fallback runner.");
            deleteRoutine = ScheduleBackendCoroutineRunner.Instance.Run(task);
        }
        else deleteRoutine = StartCoroutine(task);
    }

    /// <summary>
    /// The flag is what ConfirmAddSchedulePanel checks; the button only mirrors it, and the flag
    /// still blocks a second confirm when the button is not found.
    /// </summary>
    public void SetScheduleRequestInProgress(bool value)
    {
        isScheduleRequestInProgress = value;
        if (addPanelConfirmButton != null) addPanelConfirmButton.interactable = !value;
    }

    IEnumerator CreateScheduleOnBackendCoroutine(Request request, ScheduleCreatedInfo fallbackInfo, Action<ScheduleCreatedInfo>? createdCallback)
    {
        // Taken before the request goes out; the comparison after the wait would be meaningless if
        // it were read later.
        int version = UserSessionStorage.GetSessionVersion();
        SetScheduleRequestInProgress(true);
        Dto? created = null;
        bool failed = false;
        int code = 0;
        string message = "";
        try
        {
            // The two callbacks only fill the locals, and the work on them starts after the wait
            // is over.
            yield return ScheduleApiClient.CreateSchedule(request, d => created = d, (c, m) => { failed = true; code = c; message = m; });
        }
        finally
        {
            // Runs before the session check, so a reply that is dropped still frees the button and
            // the slot.
            SetScheduleRequestInProgress(false);
            submitRoutine = null;
        }
        // A reply that comes back under another session is the previous account's: it adds, reports and keeps nothing.
        if (version != UserSessionStorage.GetSessionVersion()) yield break;
        // Whether the schedule comes from an AI draft is what is pending when the reply arrives.
        bool chat = pendingAiScheduleCreatedCallback != null;
        // The failure path neither hides the sheet nor clears a pending draft, so the input is
        // still there for another try.
        if (failed)
        {
            GameAnalyticsTracker.Design("schedule:create:fail", 0f, new Dictionary<string, object?> { ["reason"] = "server", ["entry"] = chat ? "chat" : "manual" });
            PlayAddScheduleTips(false, null);
            TipsManager.Show(BuildScheduleErrorMessage("添加失败", code, message));
            yield break;
        }
        // A success without a schedule in the reply gives null here, and the info built from the
        // sheet stands in for it.
        var info = BuildScheduleCreatedInfo(created) ?? fallbackInfo;
        ScheduleItem? row;
        if (created != null)
        {
            // The row is added from the reply before the reload is requested, so the new schedule
            // does not have to wait for it. Without a reply body, the row comes from the sheet's
            // texts and no reload is requested here.
            row = CreateScheduleItemFromDto(created);
            RefreshSchedulesFromBackend();
        }
        else row = CreateScheduleItemView(fallbackInfo.Date, fallbackInfo.Time, fallbackInfo.Title, fallbackInfo.RemindOption, fallbackInfo.RepeatOption);
        if (row != null) PlayScheduleItemHighlight(row.gameObject);
        GameAnalyticsTracker.Design("schedule:create:success", 0f, new Dictionary<string, object?> { ["source"] = chat ? "chat_tool" : "api" });
        // Both pending values are copied before the sheet is hidden and the draft cleared, so the
        // card below does not depend on what those steps do to the fields.
        var callback = pendingAiScheduleCreatedCallback;
        long characterId = pendingAiScheduleCharacterId;
        HideAddSchedulePanel();
        PlayAddScheduleTips(true, null);
        TryShowNotificationPermissionPromptOnce();
        TaskEventReporter.Report("ADD_SCHEDULE");
        // The card is saved only for a schedule that came from a chat draft and has a character id
        // of at least 1; a manual one skips it.
        if (callback != null && characterId >= 1) SaveConfirmedAiScheduleCard(characterId, info, "");
        ClearPendingAiDraft();
        // Called last, after the draft state is cleared, so a new draft started from the callback
        // is not wiped by this method.
        createdCallback?.Invoke(info);
    }

    /// <summary>The update of the schedule a row shows; a row without a server id is refused with a tip.</summary>
    internal IEnumerator UpdateScheduleOnBackendCoroutine(ScheduleItem? row, Request request)
    {
        if (row == null || !row.HasBackendId)
        {
            PlayAddScheduleTips(false, null);
            TipsManager.Show("日程数据异常，请刷新后重试");
            // No request was made, so the cleanup in the other overload never runs and the slot
            // has to be released here.
            submitRoutine = null;
            yield break;
        }
        yield return UpdateScheduleOnBackendCoroutine(row.ScheduleId, request);
    }

    /// <summary>
    /// The delete of the schedule a row shows; no row, or one without a server id, ends silently. A row that a reload
    /// destroyed after the confirmation opened still names the schedule the user chose, and that one is deleted.
    /// </summary>
    internal IEnumerator DeleteScheduleOnBackendCoroutine(ScheduleItem? row)
    {
        // This tests the reference alone, so a destroyed row passes and its id is still used. A
        // comparison with == would take it for missing and lose the delete.
        if (row is null || !row.HasBackendId)
        {
            deleteRoutine = null;
            yield break;
        }
        yield return DeleteScheduleOnBackendCoroutine(row.ScheduleId, row);
    }

    // Requests go by the schedule's server id, read when the task starts: a reload may rebuild the row meanwhile.
    IEnumerator UpdateScheduleOnBackendCoroutine(long id, Request request)
    {
        int version = UserSessionStorage.GetSessionVersion();
        SetScheduleRequestInProgress(true);
        Dto? updated = null;
        bool failed = false;
        int code = 0;
        string message = "";
        try
        {
            yield return ScheduleApiClient.UpdateSchedule(id, request, d => updated = d, (c, m) => { failed = true; code = c; message = m; });
        }
        finally
        {
            // Released before the session and failure checks, so confirming is possible again
            // whatever the outcome.
            SetScheduleRequestInProgress(false);
            submitRoutine = null;
        }
        if (version != UserSessionStorage.GetSessionVersion()) yield break;
        // The sheet stays open on failure, with the edited values left for another attempt.
        if (failed)
        {
            PlayAddScheduleTips(false, null);
            TipsManager.Show(BuildScheduleErrorMessage("修改失败", code, message));
            yield break;
        }
        // The highlight needs both a schedule in the reply and a row showing it. The reload below
        // is requested in either case.
        if (updated != null && ApplyScheduleDto(id, updated) is { } row) PlayScheduleItemHighlight(row.gameObject);
        RefreshSchedulesFromBackend();
        HideAddSchedulePanel();
        TipsManager.Show("修改成功");
        TryShowNotificationPermissionPromptOnce();
    }

    IEnumerator DeleteScheduleOnBackendCoroutine(long id, ScheduleItem row)
    {
        int version = UserSessionStorage.GetSessionVersion();
        bool failed = false;
        int code = 0;
        string message = "";
        // No success callback is needed: the delete counts as done when the failure callback was
        // not called. The in-progress flag is not touched, so the sheet can still be confirmed
        // during a delete.
        yield return ScheduleApiClient.DeleteSchedule(id, null, (c, m) => { failed = true; code = c; message = m; });
        // Cleared before the session check, so a dropped reply does not leave a finished task in
        // the slot.
        deleteRoutine = null;
        if (version != UserSessionStorage.GetSessionVersion()) yield break;
        if (failed)
        {
            TipsManager.Show(BuildScheduleErrorMessage("删除失败", code, message));
            yield break;
        }
        // The row the delete was asked from goes; when a reload destroyed it meanwhile, the row that now shows its schedule.
        var shown = row != null ? row : FindScheduleItemById(id.ToString(CultureInfo.InvariantCulture));
        // If no row shows the schedule any more, null is passed and only the empty state is
        // refreshed.
        RemoveScheduleItem(shown?.gameObject);
        GameAnalyticsTracker.Design("schedule:delete", 0f, null);
        TipsManager.Show("删除成功");
    }

    /// <summary>
    /// Without an image for the outcome, a text tip is shown and onComplete runs at once, so
    /// callers get their callback on that path too. Otherwise the routine receives it.
    /// </summary>
    public void PlayAddScheduleTips(bool success, Action? onComplete)
    {
        var tips = success ? addScheduleSuccessTipsImage : addScheduleFailTipsImage;
        if (tips == null)
        {
            TipsManager.Show(success ? "添加成功" : "添加失败");
            onComplete?.Invoke();
            return;
        }
        // The running tip is stopped and both images are hidden before the next starts, so a
        // success right after a failure does not show over it.
        if (tipsRoutine != null) StopCoroutine(tipsRoutine);
        tipsRoutine = null;
        HideAddScheduleTipsImmediate();
        tipsRoutine = StartCoroutine(PlayAddScheduleTipsRoutine(tips, onComplete));
    }
}
