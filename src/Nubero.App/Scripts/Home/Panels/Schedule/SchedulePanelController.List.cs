using System.Globalization;
using Nubero.Engine.UI;
using System.Collections;
using Dto = ScheduleApiClient.ScheduleDto;

/// <summary>The schedule list: all pages loaded one load at a time, sorted and rendered as rows.</summary>
public partial class SchedulePanelController
{
    Coroutine? listLoadRoutine;
    // The session whose last load failed (cleared by a load that brought the whole list).
    int listLoadFailedSession = -1;

    public void RefreshSchedulesFromBackend()
    {
        if (!isActiveAndEnabled) return;
        if (listLoadRoutine != null) StopCoroutine(listLoadRoutine);
        listLoadRoutine = StartCoroutine(LoadSchedules());
    }

    IEnumerator LoadSchedules()
    {
        // A reply that comes back under another session belongs to the previous user.
        int version = UserSessionStorage.GetSessionVersion();
        var result = new List<Dto>();
        int page = 1, pageCount = 1;
        while (page <= pageCount)
        {
            ScheduleApiClient.ScheduleListResponse? reply = null;
            bool failed = false;
            int code = 0;
            string message = "";
            yield return ScheduleApiClient.GetSchedules(page, SchedulePageSize, null, null,
                r => reply = r, (c, m) => { failed = true; code = c; message = m; });
            if (version != UserSessionStorage.GetSessionVersion())
            {
                // The rows on screen belong to the earlier session too: clear them and load the current user's.
                Debug.Log("[SchedulePanel] Dropped a schedule page of an earlier session. page=" + page);
                listLoadRoutine = null;
                ClearScheduleItemViews();
                UpdateScheduleEmptyState();
                if (isOpen) RefreshSchedulesFromBackend();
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
                if (reply.items != null) result.AddRange(reply.items.Where(i => i != null));
                pageCount = reply.total_pages < 2 ? 1 : reply.total_pages;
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
        SortSchedulesByReminderStateThenDisplayTime(schedules);
        RenderScheduleList(schedules);
    }

    public void RenderScheduleList(IReadOnlyList<Dto> schedules)
    {
        ClearScheduleEditState();
        var kept = new Dictionary<long, ScheduleListEntry>();
        foreach (var e in scheduleEntries)
        {
            if (e.removing) Tween.Kill(e);
            else if (e.id > 0) kept[e.id] = e;
        }
        scheduleEntries.Clear();
        foreach (var dto in schedules)
        {
            if (dto == null) continue;
            // An open swipe stays open on its schedule across a reload.
            // Its texts are made when a row first shows it: a long list costs what a screenful does.
            var entry = new ScheduleListEntry { key = dto.id > 0 ? dto.id : NextLocalKey(), id = dto.id, source = dto,
                swipeOpen = kept.TryGetValue(dto.id, out var old) && old.swipeOpen };
            scheduleEntries.Add(entry);
        }
        PlayScheduleListEnterAnimation();
        ShowScheduleEntries(true);
        UpdateScheduleEmptyState();
    }

    public void ClearScheduleItemViews()
    {
        foreach (var entry in scheduleEntries) if (entry.removing) Tween.Kill(entry);
        scheduleEntries.Clear();
        ShowScheduleEntries(false);
        ClearScheduleEditState();
    }

    (string date, string time, string content, string remind, string repeat, DateTime at) RowTexts(Dto dto)
    {
        if (!TryGetScheduleDisplayAt(dto, out var at)) at = ScheduleClock.Now;
        string content = string.IsNullOrWhiteSpace(dto.title) ? "日程" : dto.title.Trim();
        return (FormatDateIsoPadded(at), FormatTime(at.Hour, at.Minute), content, FormatRemindOptionText(dto.remind_offset_min),
            FormatRepeatOptionText(dto.repeat_rule), at);
    }

    void FillEntry(ScheduleListEntry entry, Dto dto)
    {
        entry.source = null;
        var t = RowTexts(dto);
        (entry.date, entry.time, entry.content, entry.remind, entry.repeat) = (t.date, t.time, t.content, t.remind, t.repeat);
        entry.id = dto.id;
        entry.eventAt = dto.event_at;
        entry.nextEventAt = dto.next_event_at;
        entry.nextRemindAt = dto.next_remind_at;
        entry.remindOffset = dto.remind_offset_min;
        entry.repeatRule = dto.repeat_rule;
        entry.enabled = dto.enabled;
        entry.reminderEnded = IsReminderStatusReminded(dto);
    }

    public ScheduleItem? CreateScheduleItemFromDto(Dto? dto)
    {
        if (dto == null) return null;
        var entry = AddScheduleEntry(dto.id > 0 ? dto.id : NextLocalKey(), e => FillEntry(e, dto), true);
        return entry != null ? RowOf(entry) : null;
    }

    public void ApplyScheduleDtoToItem(ScheduleItem? row, Dto? dto)
    {
        if (row == null || dto == null) return;
        var entry = EntryOf(row);
        if (entry == null)
        {
            var t = RowTexts(dto);
            row.SetData(t.date, t.time, t.content, t.remind, t.repeat);
            row.SetBackendData(dto.id, dto.event_at, dto.next_event_at, dto.next_remind_at, dto.remind_offset_min, dto.repeat_rule, dto.enabled);
            row.SetReminderEnded(IsReminderStatusReminded(dto));
            return;
        }
        FillEntry(entry, dto);
        RefreshEntry(entry);
    }

    /// <summary>The schedule <paramref name="id"/> now reads as <paramref name="dto"/>, whether or not a row shows it.</summary>
    void ApplyScheduleDto(long id, Dto dto)
    {
        var entry = scheduleEntries.FirstOrDefault(e => e.id == id && !e.removing);
        if (entry == null) return;
        FillEntry(entry, dto);
        RefreshEntry(entry);
    }

    public ScheduleItem? CreateScheduleItemView(string date, string time, string content, string remindText, string repeatText)
    {
        var entry = AddScheduleEntry(NextLocalKey(), e => (e.date, e.time, e.content, e.remind, e.repeat) = (date, time, content, remindText, repeatText), true);
        return entry != null ? RowOf(entry) : null;
    }

    public bool TryCreateScheduleItem(string date, string time, string content, string remindText, string repeatText) =>
        AddScheduleEntry(NextLocalKey(), e => (e.date, e.time, e.content, e.remind, e.repeat) = (date, time, content, remindText, repeatText), true) != null;

    public void AddScheduleItem(string date, string time, string content) =>
        AddScheduleEntry(NextLocalKey(), e => (e.date, e.time, e.content) = (date, time, content), false);

    /// <summary>Appends a schedule; <paramref name="hidden"/>: it waits hidden for an entrance or a highlight, as a new row does.</summary>
    ScheduleListEntry? AddScheduleEntry(object key, Action<ScheduleListEntry> fill, bool hidden)
    {
        if (EnsureScheduleRowList() == null)
        {
            Debug.LogWarning("[SchedulePanel] Schedule content root or row template is missing.");
            return null;
        }
        if (key is long id) scheduleEntries.RemoveAll(e => e.id == id && !e.removing);
        var entry = new ScheduleListEntry { key = key, hidden = hidden && scheduleItemAnimationsEnabled, restyle = true };
        fill(entry);
        scheduleEntries.Add(entry);
        ShowScheduleEntries(false);
        UpdateScheduleEmptyState();
        return entry;
    }

    object NextLocalKey() => "local:" + (++localScheduleKeys).ToString(CultureInfo.InvariantCulture);

    /// <summary>The rows now stand for <see cref="scheduleEntries"/>; <paramref name="rebindAll"/>: every shown row is filled again.</summary>
    void ShowScheduleEntries(bool rebindAll)
    {
        var list = EnsureScheduleRowList();
        if (list == null) return;
        list.SetItems(scheduleEntries.Count);
        if (rebindAll) list.RefreshAll();
        list.Rebuild();
    }

    void RefreshEntry(ScheduleListEntry entry)
    {
        int index = scheduleEntries.IndexOf(entry);
        if (index < 0 || scheduleRowList == null) return;
        scheduleRowList.Refresh(index);
        scheduleRowList.Rebuild();
    }

    /// <summary>The recycling list over the scroll view holding the rows (made on first use).</summary>
    RecyclingList? EnsureScheduleRowList()
    {
        if (scheduleRowList != null) return scheduleRowList;
        var content = ResolveScheduleContentRoot();
        var scroll = content != null ? content.GetComponentInParent<ScrollRect>(true) : null;
        var template = scheduleItemPrefab != null ? scheduleItemPrefab : Resources.Load<GameObject>(ScheduleItemPath);
        if (content == null || scroll == null || scroll.content != content || template == null) return null;
        // The list places its rows itself.
        var list = scroll.gameObject.AddComponent<RecyclingList>();
        if (content.GetComponent<VerticalLayoutGroup>() is { } column)
        {
            list.padding = new RectOffset(column.padding.left, column.padding.right, column.padding.top, column.padding.bottom);
            list.spacing = column.spacing;
            EngineObject.DestroyImmediate(column);
        }
        if (content.GetComponent<ContentSizeFitter>() is { } fitter) EngineObject.DestroyImmediate(fitter);
        list.scroll = scroll;
        float rowHeight = template.GetComponent<LayoutElement>()?.preferredHeight is > 0f and var h ? h : 156f;
        list.estimatedHeight = rowHeight;
        list.margin = rowHeight * 4f;
        list.Setup(_ => NewScheduleRow(template, content), BindScheduleRow, i => scheduleEntries[i].key,
            measureRow: (rect, _) => LayoutUtility.GetPreferredHeight(rect) is >= 0f and var p ? p : rowHeight,
            releaseRow: ReleaseScheduleRow);
        scheduleRowList = list;
        return list;
    }

    RectTransform NewScheduleRow(GameObject template, RectTransform content)
    {
        var go = Instantiate(template, content, false);
        go.SetActive(true);
        var row = go.GetComponent<ScheduleItem>() ?? go.AddComponent<ScheduleItem>();
        if (go.GetComponent<LayoutElement>() is { } le) rowLayoutHeights[go] = (le.preferredHeight, le.minHeight);
        ConfigureScheduleItemActions(go, row);
        if (go.GetComponent<ScheduleSwipeItem>() is { } swipe) swipe.OpenChanged += HandleScheduleSwipeOpenChanged;
        return (RectTransform)go.transform;
    }

    void BindScheduleRow(RectTransform rect, int index)
    {
        var entry = scheduleEntries[index];
        var go = rect.gameObject;
        var row = go.GetComponent<ScheduleItem>()!;
        boundEntries.TryGetValue(go, out var before);
        boundEntries.Remove(go); // filling it resets its swipe, which is not the item's doing
        if (entry.source != null) FillEntry(entry, entry.source);
        entry.ApplyTo(row);
        boundEntries[go] = entry;
        var swipe = go.GetComponent<ScheduleSwipeItem>();
        if (swipe != null && entry.swipeOpen && !entry.removing) swipe.Open(false);
        if (!ReferenceEquals(before, entry) || entry.restyle) RestyleScheduleRow(go, entry);
    }

    void ReleaseScheduleRow(RectTransform rect)
    {
        var go = rect.gameObject;
        boundEntries.Remove(go);
        KillScheduleItemTweens(go);
        go.GetComponent<ScheduleSwipeItem>()?.ResetStateImmediate();
    }

    void HandleScheduleSwipeOpenChanged(ScheduleSwipeItem swipe)
    {
        if (!boundEntries.TryGetValue(swipe.gameObject, out var entry)) return;
        entry.swipeOpen = swipe.IsOpen;
        // One schedule shows its actions at a time, also among those scrolled away.
        if (swipe.IsOpen)
            foreach (var other in scheduleEntries) if (!ReferenceEquals(other, entry)) other.swipeOpen = false;
    }

    ScheduleListEntry? EntryOf(ScheduleItem? row) => row != null && boundEntries.TryGetValue(row.gameObject, out var e) ? e : null;

    ScheduleItem? RowOf(ScheduleListEntry entry)
    {
        int index = scheduleEntries.IndexOf(entry);
        return index >= 0 && scheduleRowList?.RowAt(index) is { } rect ? rect.GetComponent<ScheduleItem>() : null;
    }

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

    void HandleScheduleItemDeleteRequested(ScheduleItem row) => ShowDeleteScheduleConfirmPop(row);

    public ScheduleItem? FindScheduleItemById(string? idText)
    {
        if (string.IsNullOrWhiteSpace(idText) || !long.TryParse(idText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return null;
        var entry = scheduleEntries.FirstOrDefault(e => e.id == id && !e.removing);
        return entry != null ? RowOf(entry) : null;
    }
}
