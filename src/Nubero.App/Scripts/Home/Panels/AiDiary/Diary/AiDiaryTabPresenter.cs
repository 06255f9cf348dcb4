/*
 * Runs the diary tab on top of a cached repository: view events change the selected day, the edit
 * or the stored entries, and Render then draws the week from the cache again. Activate draws what
 * is cached first, then loads the timeline or, if that is there, the missing details of the
 * visible week. Each kind of task has its own field, filled by Start and cleared by the task once
 * its request ends. The edit lives in three fields here and is laid over the entries at each draw,
 * so a redraw during typing keeps the draft.
 */
using System.Collections;
using Nubero.CommonUI;
using Nubero.UI;

/// <summary>
/// The logic of the AI diary tab: the selected day, what the list shows, when data loads, the inline edit and
/// its save, mood changes and sharing. A plain object made by its view; its tasks run on the view. Stale
/// replies are dropped by the active flag and by stopping a running task before starting one of its kind.
/// </summary>
public sealed class AiDiaryTabPresenter
{
    const string Tag = "[AiDiaryTab]";
    public const string EmptyText = "暂无日记，多和伙伴聊聊天吧～";
    public const string LoadingText = "日记加载中...";

    readonly AiDiaryTabView view;
    readonly AiDiaryRepository repository = new();
    DateTime selectedDate;
    bool hasSelectedDate;
    bool isActive;
    /// <summary>
    /// With one field per kind, a new task replaces only a running one of the same kind; opening a
    /// share preview, for instance, does not stop a save.
    /// </summary>
    Coroutine? timelineRoutine, weekDetailRoutine, shareRoutine, moodRoutine, editLoadRoutine, editSaveRoutine;
    /// <summary>
    /// Null means that no entry is being edited. The draft and the saving flag below belong to this
    /// id and are reset together with it in ClearEditState.
    /// </summary>
    string? editingEntryId;
    string? editingDraftContent;
    bool editingSaveInProgress;

    public AiDiaryTabPresenter(AiDiaryTabView view)
    {
        this.view = view;
        view.DatePickerClicked += HandleDatePicker;
        view.HistoryClicked += HandleHistory;
        view.ShareClicked += HandleShare;
        view.WeekDateClicked += HandleWeekDateClicked;
        view.DiaryItemClicked += HandleDiaryItemClicked;
        // A tap on a card and an explicit edit request share one handler. If both arrive for one
        // tap, the second only restarts the pending load.
        view.EditRequested += HandleDiaryItemClicked;
        view.MoodClicked += HandleMoodClicked;
        view.DiaryShareClicked += HandleDiaryShareClicked;
        view.ToggleClicked += HandleToggleClicked;
        view.DiaryEditConfirmed += HandleDiaryEditConfirmed;
        view.DiaryEditCanceled += HandleDiaryEditCanceled;
        view.DiaryEditContentChanged += HandleDiaryEditContentChanged;
    }

    public DateTime SelectedDate => selectedDate;
    public bool IsActive => isActive;
    public string? EditingEntryId => editingEntryId;
    public bool EditingSaveInProgress => editingSaveInProgress;

    public void Activate(DateTime? initialDate, bool resetDate)
    {
        isActive = true;
        GameAnalyticsTracker.Design("diary:enter", 0f, null);
        var today = AiDiaryDateUtility.ChinaToday;
        // Coming back without resetDate keeps the day the user was on and ignores initialDate.
        if (resetDate || !hasSelectedDate)
        {
            selectedDate = initialDate?.Date ?? today;
            hasSelectedDate = true;
        }
        if (selectedDate > today) selectedDate = today;
        // Draws before any request is made, so the user sees cached cards or the loading text at
        // once.
        Render();
        if (repository.TimelineLoaded) StartVisibleWeekDetailLoad();
        else StartTimelineRefresh();
    }

    public void Deactivate()
    {
        // Cleared before the tasks are stopped, so a late callback is dropped by its own isActive
        // test. The selected day and the repository stay for the next Activate.
        isActive = false;
        StopRoutine(ref timelineRoutine);
        StopRoutine(ref weekDetailRoutine);
        StopRoutine(ref shareRoutine);
        StopRoutine(ref moodRoutine);
        StopRoutine(ref editLoadRoutine);
        StopRoutine(ref editSaveRoutine);
        ClearEditState();
    }

    /// <summary>
    /// Called when the view is released. The list must mirror the constructor's: a handler left
    /// subscribed would keep this object reachable from the view and still be called.
    /// </summary>
    public void Dispose()
    {
        Deactivate();
        view.DatePickerClicked -= HandleDatePicker;
        view.HistoryClicked -= HandleHistory;
        view.ShareClicked -= HandleShare;
        view.WeekDateClicked -= HandleWeekDateClicked;
        view.DiaryItemClicked -= HandleDiaryItemClicked;
        view.EditRequested -= HandleDiaryItemClicked;
        view.MoodClicked -= HandleMoodClicked;
        view.DiaryShareClicked -= HandleDiaryShareClicked;
        view.ToggleClicked -= HandleToggleClicked;
        view.DiaryEditConfirmed -= HandleDiaryEditConfirmed;
        view.DiaryEditCanceled -= HandleDiaryEditCanceled;
        view.DiaryEditContentChanged -= HandleDiaryEditContentChanged;
    }

    void StopRoutine(ref Coroutine? routine)
    {
        if (routine != null && view != null) view.StopCoroutine(routine);
        // Cleared even if there was nothing to stop, so the field never points at an old task.
        routine = null;
    }

    /// <summary>
    /// Taking the field by reference lets one method stop the old task and store the new one.
    /// Without a view nothing starts and the field stays null.
    /// </summary>
    void Start(ref Coroutine? field, IEnumerator routine)
    {
        StopRoutine(ref field);
        if (view == null) return;
        var started = view.StartCoroutine(routine);
        // A task that ended inside the start has already cleared its field.
        if (started != null && !started.isDone) field = started;
    }

    void ClearEditState()
    {
        editingEntryId = null;
        editingDraftContent = null;
        editingSaveInProgress = false;
    }

    void RenderDiaryFromCache()
    {
        if (!isActive) return;
        // Until the timeline has loaded, an empty week reads as loading and not as a week without
        // diaries.
        view.SetEmptyStateMessage(repository.TimelineLoaded ? EmptyText : LoadingText);
        view.SetHeader(selectedDate);
        view.SetWeek(selectedDate, repository.HasDiary);
        var entries = repository.GetWeekEntries(selectedDate);
        // Must come before SetEntries, because the cards are bound there from the entries' editing
        // fields.
        ApplyEditingState(entries);
        view.SetEntries(entries);
    }

    void Render() => RenderDiaryFromCache();

    void ApplyEditingState(List<AiDiaryEntry> entries)
    {
        if (string.IsNullOrWhiteSpace(editingEntryId)) return;
        var entry = entries.FirstOrDefault(e => string.Equals(e.id, editingEntryId, StringComparison.Ordinal));
        // The edited entry may lie outside the week on show; then no card is marked and the edit
        // state itself is left alone.
        if (entry == null) return;
        entry.isEditing = true;
        entry.isEditSaving = editingSaveInProgress;
        // Only a null draft falls back to the stored text. An empty draft is kept, so a user who
        // deleted everything does not see the old text return on a redraw.
        entry.editDraftContent = editingDraftContent ?? ResolveEditableContent(entry);
    }

    /// <summary>
    /// Picks the first that applies: a draft in progress, even an empty one, then contentFinal,
    /// then content, then an empty string. A contentFinal of only spaces with a content of "abc"
    /// gives "abc".
    /// </summary>
    internal static string ResolveEditableContent(AiDiaryEntry? entry)
    {
        if (entry == null) return "";
        if (entry.isEditing && entry.editDraftContent != null) return entry.editDraftContent;
        if (!string.IsNullOrWhiteSpace(entry.contentFinal)) return entry.contentFinal;
        if (!string.IsNullOrWhiteSpace(entry.content)) return entry.content;
        return "";
    }

    void StartTimelineRefresh()
    {
        if (!isActive) return;
        Start(ref timelineRoutine, LoadTimelineRoutine());
    }

    IEnumerator LoadTimelineRoutine()
    {
        AiDiaryApiError? error = null;
        bool ok = false;
        yield return repository.LoadTimeline(() => ok = true, e => error = e);
        // Cleared before anything else, so that a later stop does not act on a task that is
        // already past its request.
        timelineRoutine = null;
        if (!isActive) yield break;
        Render();
        if (error != null) TipsManager.Show(error.UserMessage);
        else if (ok) StartVisibleWeekDetailLoad();
    }

    void StartVisibleWeekDetailLoad()
    {
        if (!isActive) return;
        Start(ref weekDetailRoutine, LoadVisibleWeekDetailsRoutine(selectedDate));
    }

    /// <summary>
    /// Loads the missing details of one week one after another and draws once at the end. Entries
    /// already loaded are skipped, so running it again for the same week only asks for what is
    /// still missing.
    /// </summary>
    IEnumerator LoadVisibleWeekDetailsRoutine(DateTime day)
    {
        var weekStart = AiDiaryRepository.GetWeekStart(day);
        foreach (var entry in repository.GetWeekEntries(day))
        {
            if (!isActive)
            {
                weekDetailRoutine = null;
                yield break;
            }
            if (entry.isDetailLoaded) continue;
            AiDiaryApiError? error = null;
            yield return repository.LoadDetail(entry.date, null, e => error = e);
            // The tab may have been left during the wait, so the flag is tested again before the
            // next day is requested.
            if (!isActive)
            {
                weekDetailRoutine = null;
                yield break;
            }
            // A failed day does not stop the others and shows no tip. A day that was not found is
            // not even logged.
            if (error != null && !error.IsNotFound) Debug.LogWarning(Tag + " Load detail failed: " + error);
        }
        weekDetailRoutine = null;
        // Draws only if the selected day is still in the week that was loaded; another day of the
        // same week is fine.
        if (AiDiaryRepository.GetWeekStart(selectedDate) == weekStart) Render();
    }

    void HandleWeekDateClicked(DateTime date)
    {
        if (!isActive || date.Date > AiDiaryDateUtility.ChinaToday) return;
        SelectDay(date);
    }

    void SelectDay(DateTime date)
    {
        selectedDate = date.Date;
        // Choosing a day, even the same one, drops an open draft before the redraw, so no card
        // comes up in edit mode.
        ClearEditState();
        Render();
        StartVisibleWeekDetailLoad();
    }

    void HandleDatePicker()
    {
        if (!isActive) return;
        var today = AiDiaryDateUtility.ChinaToday;
        try
        {
            // Opens on the selected day but never later than today, and the test passed along
            // accepts only days up to today. A failure to open is logged and leaves the tab as it
            // was.
            CommonUIService.ShowDatePicker(selectedDate < today ? selectedDate : today, HandleDateConfirmed, null, null, today,
                d => d.Date <= today, repository.HasDiary, null);
        }
        catch (Exception e) { Debug.LogError(Tag + " Open date picker failed: " + e); }
    }

    void HandleDateConfirmed(DateTime date)
    {
        // The picker can answer after the tab was left, so the flag is tested again here.
        if (!isActive) return;
        SelectDay(date);
    }

    void HandleHistory()
    {
        if (!isActive) return;
        TipsManager.Show("历史日记已在当前时间线展示");
    }

    void HandleShare()
    {
        if (!isActive) return;
        if (repository.GetEntryForDate(selectedDate) == null)
        {
            TipsManager.Show("当天暂无日记可分享");
            return;
        }
        Start(ref shareRoutine, LoadDetailAndOpenShareRoutine(selectedDate));
    }

    /// <summary>
    /// Shares the day of the tapped card, which need not be the selected day. It uses the same task
    /// field as the header's share button, so the later tap wins.
    /// </summary>
    void HandleDiaryShareClicked(string id)
    {
        if (!isActive || string.IsNullOrWhiteSpace(id)) return;
        var entry = repository.Find(id);
        if (entry == null)
        {
            TipsManager.Show("当天暂无日记可分享");
            return;
        }
        Start(ref shareRoutine, LoadDetailAndOpenShareRoutine(entry.date));
    }

    IEnumerator LoadDetailAndOpenShareRoutine(DateTime day)
    {
        AiDiaryEntry? loaded = null;
        AiDiaryApiError? error = null;
        // The detail is loaded first so the poster gets the entry as the repository returns it. An
        // error shows a tip and opens nothing; a reply without an entry still opens the poster,
        // with its default text.
        yield return repository.LoadDetail(day, e => loaded = e, e => error = e);
        shareRoutine = null;
        if (!isActive) yield break;
        if (error != null)
        {
            TipsManager.Show(error.UserMessage);
            Render();
            yield break;
        }
        OpenSharePreview(day, loaded);
    }

    void OpenSharePreview(DateTime day, AiDiaryEntry? entry)
    {
        if (!isActive) return;
        var args = new AiDiarySharePreviewArgs(day, entry, repository.GetMonthEntries(day));
        _ = OpenLogged(AiDiarySharePreviewPopupView.UIName, args, "Open share preview failed: ");
    }

    /// <summary>
    /// Callers discard the returned task, so exceptions are caught and logged here; otherwise they
    /// would go unnoticed.
    /// </summary>
    static async Task OpenLogged(string name, IUIArgs args, string failure)
    {
        try { await UIRuntime.Service.OpenAsync(name, args); }
        catch (Exception e) { Debug.LogError(Tag + " " + failure + e); }
    }

    void HandleMoodClicked(string id)
    {
        if (!isActive) return;
        var entry = repository.Find(id);
        if (entry == null) return;
        // Remembered as the popup opens, so confirming the same mood again sends no request.
        var before = entry.moodLevel;
        var args = new AiDiaryMoodArgs(before, mood => HandleMoodConfirmed(entry.date, before, mood));
        _ = OpenLogged(AiDiaryMoodPopupView.UIName, args, "Open mood popup failed: ");
    }

    void HandleMoodConfirmed(DateTime day, AiDiaryMoodLevel before, AiDiaryMoodLevel mood)
    {
        if (mood == AiDiaryMoodLevel.None || !isActive || mood == before) return;
        Start(ref moodRoutine, UpdateMoodRoutine(day, mood));
    }

    IEnumerator UpdateMoodRoutine(DateTime day, AiDiaryMoodLevel mood)
    {
        AiDiaryApiError? error = null;
        yield return repository.UpdateMood(day, mood, null, e => error = e);
        moodRoutine = null;
        if (!isActive) yield break;
        // Drawn after a failure too, so the cards show what the repository holds after the
        // attempt. The analytics event and the success tip follow only when there was no error.
        Render();
        if (error != null)
        {
            TipsManager.Show(error.UserMessage);
            yield break;
        }
        GameAnalyticsTracker.Design("diary:save", 0f, new Dictionary<string, object?> { ["edit_type"] = "mood" });
        TipsManager.Show("心情已保存");
    }

    void HandleToggleClicked(string id)
    {
        if (!isActive) return;
        repository.ToggleExpanded(id);
        // Rebinds just this card, where Render would destroy and recreate the whole list.
        view.RefreshEntry(repository.Find(id));
    }

    void HandleDiaryItemClicked(string id)
    {
        if (!isActive || editingSaveInProgress) return;
        var entry = repository.Find(id);
        // A tap on the card being edited must not reload it, as that would replace the draft. For
        // another card, the current edit stays until the new detail arrives, and survives if that
        // load fails.
        if (entry == null || IsEditingEntry(entry.id)) return;
        Start(ref editLoadRoutine, LoadDetailAndBeginEditRoutine(entry.date));
    }

    IEnumerator LoadDetailAndBeginEditRoutine(DateTime day)
    {
        AiDiaryEntry? loaded = null;
        AiDiaryApiError? error = null;
        yield return repository.LoadDetail(day, e => loaded = e, e => error = e);
        editLoadRoutine = null;
        if (!isActive) yield break;
        if (error != null)
        {
            TipsManager.Show(error.UserMessage);
            Render();
            yield break;
        }
        BeginEdit(loaded);
    }

    void BeginEdit(AiDiaryEntry? entry)
    {
        if (entry == null || !isActive) return;
        editingEntryId = entry.id;
        editingDraftContent = ResolveEditableContent(entry);
        editingSaveInProgress = false;
        Render();
    }

    bool IsEditingEntry(string? id) =>
        !string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(editingEntryId) && string.Equals(id, editingEntryId, StringComparison.Ordinal);

    void HandleDiaryEditContentChanged(string id, string text)
    {
        if (!isActive || !IsEditingEntry(id)) return;
        // Stored without a redraw, because drawing would destroy the card being typed in. The next
        // draw for another reason puts this text back.
        editingDraftContent = text ?? "";
    }

    void HandleDiaryEditCanceled(string id)
    {
        if (!isActive || !IsEditingEntry(id) || editingSaveInProgress) return;
        ClearEditState();
        Render();
    }

    void HandleDiaryEditConfirmed(string id, string text)
    {
        if (!isActive || editingSaveInProgress || !IsEditingEntry(id)) return;
        // Trimmed first, so the empty test, the length test and the request all use the same text.
        // A text of exactly the maximum length is accepted.
        string trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0)
        {
            TipsManager.Show("日记内容不能为空");
            return;
        }
        if (trimmed.Length > AiDiaryContentRules.MaxContentLength)
        {
            TipsManager.Show("日记内容过长");
            return;
        }
        var entry = repository.Find(id);
        if (entry == null)
        {
            TipsManager.Show("这一天还没有日记哦");
            ClearEditState();
            Render();
            return;
        }
        editingDraftContent = trimmed;
        // Set before the draw so the card shows the saving state, and while it is set, further
        // confirms, cancels and new edits are ignored. The draw comes before the start because the
        // task may end within it, and its own final draw must come last.
        editingSaveInProgress = true;
        Render();
        Start(ref editSaveRoutine, UpdateContentRoutine(entry.date, trimmed));
    }

    IEnumerator UpdateContentRoutine(DateTime day, string text)
    {
        AiDiaryApiError? error = null;
        yield return repository.UpdateContent(day, text, null, e => error = e);
        editSaveRoutine = null;
        if (!isActive) yield break;
        editingSaveInProgress = false;
        if (error != null)
        {
            // Only the saving flag was reset, so the card returns to edit mode with the trimmed
            // draft and the user can try again.
            Render();
            TipsManager.Show(error.UserMessage);
            yield break;
        }
        GameAnalyticsTracker.Design("diary:save", 0f, new Dictionary<string, object?> { ["edit_type"] = "content" });
        // The edit ends before the draw, so the card comes back in its normal form with the stored
        // text.
        ClearEditState();
        Render();
        TipsManager.Show("日记已保存");
    }
}
