/*
 * Loads the schedules page by page in a coroutine and turns them into row objects with edit and
 * delete actions. RefreshSchedulesFromBackend replaces a running load with a new one;
 * LoadSchedules gathers the pages and hands the full list to RenderLoadedSchedules, which sorts
 * and rebuilds the rows. The rows are tracked in scheduleItems, yet clearing and searching also
 * look under the list content, so rows missing from that list are found too. A change of the user
 * session during a load discards the reply and the rows on screen.
 */
using System.Globalization;
using System.Collections;
using Dto = ScheduleApiClient.ScheduleDto;

/// <summary>The schedule list: all pages loaded one load at a time, sorted and rendered as rows.</summary>
public partial class SchedulePanelController
{
    /// <summary>
    /// The load in progress, or null. LoadSchedules sets it to null on each of its ways out, so a
    /// finished load is not stopped later.
    /// </summary>
    Coroutine? listLoadRoutine;
    // The session whose last load failed (cleared by a load that brought the whole list).
    int listLoadFailedSession = -1;

    public void RefreshSchedulesFromBackend()
    {
        if (!isActiveAndEnabled) return;
        // Two loads side by side would both render. The stopped one loses nothing visible, since
        // its pages are shown only after the last has arrived.
        if (listLoadRoutine != null) StopCoroutine(listLoadRoutine);
        listLoadRoutine = StartCoroutine(LoadSchedules());
    }

    IEnumerator LoadSchedules()
    {
        // A reply that comes back under another session belongs to the previous user.
        int version = UserSessionStorage.GetSessionVersion();
        // Collected here and rendered after the last page, so a failure on page 3 does not leave a
        // list with just the first two.
        var result = new List<Dto>();
        // Starting at 1 makes sure the first page is requested; its reply then gives the real
        // number of pages.
        int page = 1, pageCount = 1;
        while (page <= pageCount)
        {
            // Declared inside the loop so that every page starts without a reply or failure left
            // from the one before. The callbacks below fill them while the coroutine waits.
            ScheduleApiClient.ScheduleListResponse? reply = null;
            bool failed = false;
            int code = 0;
            string message = "";
            yield return ScheduleApiClient.GetSchedules(page, SchedulePageSize, null, null,
                r => reply = r, (c, m) => { failed = true; code = c; message = m; });
            // Must come before the failure and reply branches: otherwise an old session's error
            // would be shown to, or its rows listed for, the new user.
            if (version != UserSessionStorage.GetSessionVersion())
            {
                // The rows on screen belong to the earlier session too: they go with the reply.
                listLoadRoutine = null;
                ClearScheduleItemViews();
                UpdateScheduleEmptyState();
                yield break;
            }
            if (failed)
            {
                listLoadRoutine = null;
                RestorePreparedScheduleItemsAfterLoadFailure();
                string failure = BuildScheduleErrorMessage("日程加载失败", code, message);
                listLoadFailedSession = version;
                UpdateScheduleEmptyState();
                TipsManager.Show(failure);
                yield break;
            }
            if (reply != null)
            {
                // A page holds what was asked for, and a load at most its pages.
                if (reply.items != null) result.AddRange(reply.items.Take(SchedulePageSize));
                // A total of 0 or 1 gives one page and 3 gives three, while anything above
                // MaxSchedulePages is cut to it, so the backend's number cannot keep the loop
                // going without end.
                pageCount = reply.total_pages < 2 ? 1 : Math.Min(reply.total_pages, MaxSchedulePages);
            }
            page++;
        }
        listLoadFailedSession = -1;
        RenderLoadedSchedules(result);
        listLoadRoutine = null;
    }

    /// <summary>Shows what a load brought, in the list's order.</summary>
    public void RenderLoadedSchedules(List<Dto> schedules)
    {
        // Sorts in place, so the caller's list is reordered as well.
        SortSchedulesByReminderStateThenDisplayTime(schedules);
        RenderScheduleList(schedules);
    }

    /// <summary>
    /// The order matters: old rows go first, each new row is prepared for its entrance as it is
    /// created, and the animation starts once they are all there.
    /// </summary>
    public void RenderScheduleList(IReadOnlyList<Dto> schedules)
    {
        ClearScheduleItemViews();
        foreach (var dto in schedules) CreateScheduleItemFromDto(dto);
        UpdateScheduleEmptyState();
        PlayScheduleListEnterAnimation();
    }

    /// <summary>Destroys every row: those listed and any other row under the list content.</summary>
    public void ClearScheduleItemViews()
    {
        // Rows are gathered before any is destroyed. The set keeps a row that is both listed and
        // under the content from being handled twice.
        var all = new List<GameObject>();
        var seen = new HashSet<GameObject>();
        foreach (var go in scheduleItems) if (go != null && seen.Add(go)) all.Add(go);
        var content = ResolveScheduleContentRoot();
        if (content != null)
            foreach (var item in content.GetComponentsInChildren<ScheduleItem>(true))
                if (seen.Add(item.gameObject)) all.Add(item.gameObject);
        foreach (var go in all)
        {
            // The callbacks are taken off first, so a row waiting for its destruction no longer
            // leads to an edit or a delete.
            go.GetComponent<ScheduleItem>()?.ClearActions();
            // Switched off now: a destroy lands at the frame's end, and the empty state is read before that.
            go.SetActive(false);
            Destroy(go);
        }
        scheduleItems.Clear();
        ClearScheduleEditState();
    }

    (string date, string time, string content, string remind, string repeat) RowTexts(Dto dto)
    {
        // A schedule whose display time cannot be worked out shows the current time, and a blank
        // title shows a general label, so no part of the row is left empty.
        if (!TryGetScheduleDisplayAt(dto, out var at)) at = ScheduleClock.Now;
        string content = string.IsNullOrWhiteSpace(dto.title) ? "日程" : dto.title.Trim();
        return (FormatDateIsoPadded(at), FormatTime(at.Hour, at.Minute), content, FormatRemindOptionText(dto.remind_offset_min),
            FormatRepeatOptionText(dto.repeat_rule));
    }

    /// <summary>
    /// Gives null for a null dto, and also when the content root or the template is missing. The
    /// backend values are added after the texts, once the row exists.
    /// </summary>
    public ScheduleItem? CreateScheduleItemFromDto(Dto? dto)
    {
        if (dto == null) return null;
        var t = RowTexts(dto);
        var row = CreateScheduleItemView(t.date, t.time, t.content, t.remind, t.repeat);
        if (row == null) return null;
        ApplyBackendValues(row, dto);
        return row;
    }

    public void ApplyScheduleDtoToItem(ScheduleItem? row, Dto? dto)
    {
        if (row == null || dto == null) return;
        var t = RowTexts(dto);
        row.SetData(t.date, t.time, t.content, t.remind, t.repeat);
        ApplyBackendValues(row, dto);
    }

    /// <summary>
    /// Gives the row the backend's raw values beside its display texts. FindScheduleItemById relies
    /// on the row's ScheduleId to match it with a schedule.
    /// </summary>
    void ApplyBackendValues(ScheduleItem row, Dto dto)
    {
        row.SetBackendData(dto.id, dto.event_at, dto.next_event_at, dto.next_remind_at, dto.remind_offset_min, dto.repeat_rule, dto.enabled);
        row.SetReminderEnded(IsReminderStatusReminded(dto));
    }

    /// <summary>The row of schedule <paramref name="id"/>, when one is listed, now reads as <paramref name="dto"/>.</summary>
    ScheduleItem? ApplyScheduleDto(long id, Dto dto)
    {
        // With no such row listed, the next call does nothing and the method returns null.
        var row = FindScheduleItemById(id.ToString(CultureInfo.InvariantCulture));
        ApplyScheduleDtoToItem(row, dto);
        return row;
    }

    /// <summary>
    /// Builds a row from display texts alone; CreateScheduleItemFromDto adds the backend values
    /// afterwards.
    /// </summary>
    public ScheduleItem? CreateScheduleItemView(string date, string time, string content, string remindText, string repeatText)
    {
        var go = InstantiateScheduleRow();
        if (go == null)
        {
            Debug.LogWarning("[SchedulePanel] Schedule content root or row template is missing.");
            return null;
        }
        go.SetActive(true);
        var parent = go.transform.parent;
        // Keeps the add button below the rows when both share a parent. With rows at 0 and 1, the
        // button at 2 and the new row at 3, the row moves to 2 and pushes the button to 3.
        if (addScheduleButton != null && addScheduleButton.transform.parent == parent)
        {
            go.transform.SetSiblingIndex(addScheduleButton.transform.GetSiblingIndex());
            addScheduleButton.transform.SetAsLastSibling();
        }
        var row = go.GetComponent<ScheduleItem>() ?? go.AddComponent<ScheduleItem>();
        row.SetData(date, time, content, remindText, repeatText);
        ConfigureScheduleItemActions(go, row);
        scheduleItems.Add(go);
        PrepareScheduleItemForEnterAnimation(go);
        UpdateScheduleEmptyState();
        return row;
    }

    public bool TryCreateScheduleItem(string date, string time, string content, string remindText, string repeatText) =>
        CreateScheduleItemView(date, time, content, remindText, repeatText) != null;

    /// <summary>
    /// A plainer way to add a row: it sets no reminder or repeat text, does not move the add button
    /// or prepare an animation, and returns silently when the row cannot be made.
    /// </summary>
    public void AddScheduleItem(string date, string time, string content)
    {
        var go = InstantiateScheduleRow();
        if (go == null) return;
        var row = go.GetComponent<ScheduleItem>() ?? go.AddComponent<ScheduleItem>();
        row.SetData(date, time, content);
        ConfigureScheduleItemActions(go, row);
        scheduleItems.Add(go);
        UpdateScheduleEmptyState();
    }

    /// <summary>A copy of the row template under the list content; none when either is missing.</summary>
    GameObject? InstantiateScheduleRow()
    {
        var parent = ResolveScheduleContentRoot();
        // An assigned prefab wins; the one in Resources is loaded only when there is none.
        var template = scheduleItemPrefab != null ? scheduleItemPrefab : Resources.Load<GameObject>(ScheduleItemPath);
        return parent == null || template == null ? null : Instantiate(template, parent, false);
    }

    /// <summary>
    /// May be called again for the same row: old actions are cleared and each swipe handler is
    /// removed before it is added, so one swipe never triggers an action twice. A row without a
    /// ScheduleSwipeItem gets just the two actions.
    /// </summary>
    public void ConfigureScheduleItemActions(GameObject go, ScheduleItem? row)
    {
        if (row == null) return;
        row.ClearActions();
        row.onEdit = () => HandleScheduleItemEditRequested(row);
        row.onDelete = () => HandleScheduleItemDeleteRequested(row);
        var swipe = go.GetComponent<ScheduleSwipeItem>();
        if (swipe == null) return;
        if (allScheduleScrollView == null || scheduleSwipeGroup == null) ResolveReferences();
        swipe.ParentScrollRect = allScheduleScrollView;
        swipe.SetGroup(scheduleSwipeGroup);
        swipe.EditRequested -= HandleScheduleSwipeEditRequested;
        swipe.DeleteRequested -= HandleScheduleSwipeDeleteRequested;
        swipe.EditRequested += HandleScheduleSwipeEditRequested;
        swipe.DeleteRequested += HandleScheduleSwipeDeleteRequested;
        swipe.ResetStateImmediate();
    }

    /// <summary>
    /// The swipe component and the row sit on the same object, which is how the handler gets from
    /// one to the other. The swipe closes even when there is no row component.
    /// </summary>
    void HandleScheduleSwipeEditRequested(ScheduleSwipeItem swipe)
    {
        swipe.GetComponent<ScheduleItem>()?.InvokeEdit();
        swipe.Close(true);
    }

    void HandleScheduleSwipeDeleteRequested(ScheduleSwipeItem swipe)
    {
        swipe.GetComponent<ScheduleItem>()?.InvokeDelete();
        swipe.Close(true);
    }

    void HandleScheduleItemEditRequested(ScheduleItem row) => BeginEditSchedule(row);

    /// <summary>
    /// Opens the confirmation popup; nothing is deleted at this point.
    /// </summary>
    void HandleScheduleItemDeleteRequested(ScheduleItem row) => ShowDeleteScheduleConfirmPop(row);

    /// <summary>
    /// Searches the tracked rows and then the content, inactive rows included. Blank or non-numeric
    /// text gives null, and " 12 " is read as 12.
    /// </summary>
    public ScheduleItem? FindScheduleItemById(string? idText)
    {
        if (string.IsNullOrWhiteSpace(idText) || !long.TryParse(idText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return null;
        // Runs backwards because destroyed entries are removed on the way, and RemoveAt would
        // otherwise shift an unvisited row past the index. If two tracked rows share an id, the
        // later one is returned.
        for (int i = scheduleItems.Count - 1; i >= 0; i--)
        {
            if (scheduleItems[i] == null) { scheduleItems.RemoveAt(i); continue; }
            var row = scheduleItems[i].GetComponent<ScheduleItem>();
            if (row != null && row.ScheduleId == id) return row;
        }
        var content = ResolveScheduleContentRoot();
        if (content != null)
            foreach (var row in content.GetComponentsInChildren<ScheduleItem>(true))
                if (row.ScheduleId == id) return row;
        return null;
    }
}
