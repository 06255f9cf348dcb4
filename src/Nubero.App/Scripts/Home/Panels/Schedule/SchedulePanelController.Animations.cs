using System.Globalization;
using Nubero.Engine.UI;

/// <summary>Row entrances, highlights and removals, and the delete confirmation with its animation.</summary>
public partial class SchedulePanelController
{
    // The rows under their own names, read from the schedules they show (rows are recycled over the schedules).
    /// <summary>The row nodes showing schedules now, in list order.</summary>
    internal IReadOnlyList<GameObject> scheduleItems => ScheduleItemObjects;

    /// <summary>The row nodes whose schedule is leaving the list.</summary>
    internal IReadOnlyCollection<GameObject> removingScheduleItems =>
        boundEntries.Where(p => p.Value.removing && p.Key != null).Select(p => p.Key).ToList();

    /// <summary>The row showing the schedule the delete popup asks about, while one shows it.</summary>
    internal ScheduleItem? pendingDeleteScheduleItem => pendingDeleteScheduleEntry != null ? RowOf(pendingDeleteScheduleEntry) : null;

    internal GameObject? pendingDeleteScheduleObject => pendingDeleteScheduleItem?.gameObject;

    public void ShowDeleteScheduleConfirmPop(ScheduleItem? row)
    {
        if (row == null)
        {
            Debug.LogWarning("[SchedulePanel] Cannot delete schedule, item is missing.");
            return;
        }
        if (deleteScheduleConfirmPop == null) ResolveReferences();
        if (deleteScheduleConfirmPop == null)
        {
            Debug.LogWarning("[SchedulePanel] DeleteScheduleConfirmPop is missing.");
            return;
        }
        HideAddSchedulePanelImmediate();
        // Kept by the schedule, not by its row: the row may show another schedule by the time this is confirmed.
        pendingDeleteScheduleId = row.ScheduleId;
        pendingDeleteScheduleEntry = EntryOf(row);
        ShowDeleteScheduleConfirmPopAnimated();
        ResolveReferences();
        BindButtons();
    }

    void ShowDeleteScheduleConfirmPopAnimated()
    {
        var pop = deleteScheduleConfirmPop;
        if (pop == null) return;
        var cg = GetOrAddCanvasGroup(pop);
        KillDeletePopupTweens(cg);
        pop.SetActive(true);
        pop.transform.SetAsLastSibling();
        float start = Math.Clamp(deletePopupStartScale, 0.01f, 1f);
        pop.transform.localScale = new Vector3(start);
        SetGroup(cg, 0f, false);
        float d = Math.Max(deletePopupShowDuration, 0.01f);
        var seq = Tween.Sequence(pop).SetUpdate(true);
        seq.Append(pop.transform.TweenScale(1f, d).SetEase(deletePopupShowEase));
        seq.Join(cg.TweenFade(1f, d).SetEase(Ease.OutCubic));
        seq.OnComplete(() => { pop.transform.localScale = Vector3.One; SetGroup(cg, 1f, true); });
    }

    public void CancelDeleteSchedule()
    {
        HideDeleteScheduleConfirmPopAnimated();
        ClearPendingDeleteScheduleState();
    }

    void HideDeleteScheduleConfirmPopAnimated()
    {
        var pop = deleteScheduleConfirmPop;
        if (pop == null) return;
        var cg = GetOrAddCanvasGroup(pop);
        KillDeletePopupTweens(cg);
        cg.interactable = false;
        cg.blocksRaycasts = false;
        if (!pop.activeInHierarchy) { HideDeleteScheduleConfirmPopImmediate(); return; }
        float d = Math.Max(deletePopupHideDuration, 0.01f);
        var seq = Tween.Sequence(pop).SetUpdate(true);
        seq.Append(pop.transform.TweenScale(Math.Clamp(deletePopupStartScale, 0.01f, 1f), d).SetEase(deletePopupHideEase));
        seq.Join(cg.TweenFade(0f, d).SetEase(deletePopupHideEase));
        seq.OnComplete(HideDeleteScheduleConfirmPopImmediate);
    }

    void HideDeleteScheduleConfirmPopImmediate()
    {
        var pop = deleteScheduleConfirmPop;
        if (pop == null) return;
        var cg = GetOrAddCanvasGroup(pop);
        KillDeletePopupTweens(cg);
        pop.transform.localScale = Vector3.One;
        SetGroup(cg, 1f, true);
        pop.SetActive(false);
    }

    void KillDeletePopupTweens(CanvasGroup cg)
    {
        if (deleteScheduleConfirmPop != null)
        {
            Tween.Kill(deleteScheduleConfirmPop);
            Tween.Kill(deleteScheduleConfirmPop.transform);
        }
        Tween.Kill(cg);
    }

    public void ConfirmDeleteSchedule()
    {
        long id = pendingDeleteScheduleId;
        var entry = pendingDeleteScheduleEntry;
        HideDeleteScheduleConfirmPopImmediate();
        ClearPendingDeleteScheduleState();
        if (id > 0) StartDeleteCoroutine(DeleteScheduleOnBackendCoroutine(id));
        else if (entry != null && scheduleEntries.Contains(entry)) RemoveScheduleEntry(entry);
        else UpdateScheduleEmptyState();
    }

    public void RemoveScheduleItem(GameObject? node)
    {
        var entry = node != null && boundEntries.TryGetValue(node, out var e) ? e : null;
        if (entry == null) { UpdateScheduleEmptyState(); return; }
        RemoveScheduleEntry(entry);
    }

    /// <summary>Takes a schedule out of the list: its row (when one shows it) fades and folds first.</summary>
    void RemoveScheduleEntry(ScheduleListEntry entry)
    {
        if (entry.removing) return;
        entry.removing = true;
        entry.swipeOpen = false;
        if (editingScheduleObject != null && boundEntries.TryGetValue(editingScheduleObject, out var edited) && ReferenceEquals(edited, entry))
            ClearScheduleEditState();
        var row = RowOf(entry);
        if (scheduleItemAnimationsEnabled && row != null && row.gameObject.activeInHierarchy)
        {
            row.ClearActions();
            PlayScheduleItemRemoveAnimation(row.gameObject, entry);
        }
        else DropScheduleEntry(entry);
    }

    void PlayScheduleItemRemoveAnimation(GameObject node, ScheduleListEntry entry)
    {
        if (node.transform is not RectTransform rt) { DropScheduleEntry(entry); return; }
        var cg = GetOrAddCanvasGroup(node);
        var le = node.GetComponent<LayoutElement>() ?? node.AddComponent<LayoutElement>();
        float h = Math.Max(rt.rect.height, Math.Max(le.preferredHeight, le.minHeight));
        if (h <= 0.01f) h = rt.sizeDelta.Y;
        le.preferredHeight = h;
        le.minHeight = h;
        cg.interactable = false;
        cg.blocksRaycasts = false;
        KillScheduleItemTweens(node);
        float d = Math.Max(scheduleItemRemoveDuration, 0.01f);
        var seq = Tween.Sequence(node).SetUpdate(true);
        seq.Append(cg.TweenFade(0f, d).SetEase(scheduleItemRemoveEase));
        seq.Join(rt.TweenScale(0.98f, d).SetEase(scheduleItemRemoveEase));
        seq.Join(le.TweenPreferredHeight(0f, d).SetEase(scheduleItemRemoveEase));
        seq.Join(le.TweenMinHeight(0f, d).SetEase(scheduleItemRemoveEase));
        // The schedule leaves on its own timer, whichever row shows it meanwhile; each step the list measures the
        // folding row again, so the rows below close up with it.
        Tween.Sequence(entry).SetUpdate(true).AppendInterval(d).OnUpdate(() => RefreshEntry(entry)).OnComplete(() => DropScheduleEntry(entry));
    }

    void DropScheduleEntry(ScheduleListEntry entry)
    {
        Tween.Kill(entry);
        if (scheduleEntries.Remove(entry)) ShowScheduleEntries(false);
        UpdateScheduleEmptyState();
    }

    public void DestroyScheduleItemImmediate(GameObject? node)
    {
        if (node != null && boundEntries.TryGetValue(node, out var entry)) DropScheduleEntry(entry);
        else UpdateScheduleEmptyState();
    }

    public void PlayScheduleItemEnterAnimation(GameObject node, float delay)
    {
        if (node.transform is not RectTransform rt) return;
        var cg = GetOrAddCanvasGroup(node);
        KillScheduleItemTweens(node);
        rt.localScale = new Vector3(Math.Clamp(scheduleItemEnterStartScale, 0.01f, 1f));
        cg.alpha = 0f;
        float d = Math.Max(scheduleItemEnterDuration, 0.01f), a = d * 0.62f;
        var seq = Tween.Sequence(node).SetUpdate(true);
        seq.AppendInterval(Math.Max(delay, 0f));
        seq.Append(rt.TweenScale(Math.Max(scheduleItemEnterOvershootScale, 1f), a).SetEase(scheduleItemEnterEase));
        seq.Join(cg.TweenFade(1f, a).SetEase(scheduleItemEnterEase));
        seq.Append(rt.TweenScale(1f, Math.Max(d - a, 0.01f)).SetEase(Ease.OutCubic));
        seq.OnComplete(() => { rt.localScale = Vector3.One; SetGroup(cg, 1f, true); });
    }

    public void PlayScheduleItemHighlight(GameObject? node)
    {
        if (!scheduleItemAnimationsEnabled || node == null || !boundEntries.TryGetValue(node, out var entry) || entry.removing) return;
        entry.hidden = false;
        entry.enterAt = float.NaN;
        if (node.activeInHierarchy) PlayScheduleRowHighlight(node);
    }

    void PlayScheduleRowHighlight(GameObject node)
    {
        if (node.transform is not RectTransform rt) return;
        KillScheduleItemTweens(node);
        SetGroup(GetOrAddCanvasGroup(node), 1f, true);
        rt.localScale = Vector3.One;
        float d = Math.Max(scheduleItemHighlightDuration, 0.01f);
        var seq = Tween.Sequence(node).SetUpdate(true);
        seq.Append(rt.TweenScale(Math.Max(scheduleItemHighlightScale, 1f), d).SetEase(scheduleItemHighlightEase));
        seq.Append(rt.TweenScale(1f, d).SetEase(Ease.OutCubic));
    }

    /// <summary>Gives each schedule its entrance time; the rows bound to them play it (also a row bound later, for what is left of it).</summary>
    void PlayScheduleListEnterAnimation()
    {
        float now = Time.unscaledTime, stagger = Math.Max(scheduleItemEnterStagger, 0f);
        for (int i = 0; i < scheduleEntries.Count; i++)
        {
            var entry = scheduleEntries[i];
            entry.hidden = false;
            entry.enterAt = scheduleItemAnimationsEnabled ? now + i * stagger : float.NaN;
            entry.restyle = true;
        }
    }

    /// <summary>Shows a row as its schedule stands now: hidden for an entrance, entering, removing or at rest.</summary>
    void RestyleScheduleRow(GameObject go, ScheduleListEntry entry)
    {
        entry.restyle = false;
        KillScheduleItemTweens(go);
        if (rowLayoutHeights.TryGetValue(go, out var size) && go.GetComponent<LayoutElement>() is { } le)
            (le.preferredHeight, le.minHeight) = size;
        if (go.transform is not RectTransform rt) return;
        var cg = GetOrAddCanvasGroup(go);
        if (entry.removing)
        {
            // Another row takes over a folding schedule until its timer ends: folded away already.
            if (go.GetComponent<LayoutElement>() is { } folded) folded.preferredHeight = folded.minHeight = 0f;
            SetGroup(cg, 0f, false);
            return;
        }
        if (scheduleItemAnimationsEnabled && entry.hidden)
        {
            ApplyEnterStartLook(rt, cg);
            return;
        }
        float left = entry.enterAt - Time.unscaledTime;
        if (scheduleItemAnimationsEnabled && !float.IsNaN(left) && left + Math.Max(scheduleItemEnterDuration, 0.01f) > 0f)
        {
            PlayScheduleItemEnterAnimation(go, left);
            return;
        }
        entry.enterAt = float.NaN;
        rt.localScale = Vector3.One;
        SetGroup(cg, 1f, true);
    }

    /// <summary>Forgets rows that were destroyed under the list; the schedules themselves stay.</summary>
    void SyncScheduleItemsFromContentRoot()
    {
        foreach (var gone in boundEntries.Keys.Where(go => go == null).ToList()) boundEntries.Remove(gone);
    }

    /// <summary>A row waiting for its entrance: shrunk to the start scale, transparent, taking no input.</summary>
    void ApplyEnterStartLook(RectTransform rt, CanvasGroup cg)
    {
        rt.localScale = new Vector3(Math.Clamp(scheduleItemEnterStartScale, 0.01f, 1f));
        SetGroup(cg, 0f, false);
    }

    /// <summary>Readies one row for its entrance: its schedule waits hidden, and the row shows the start look.</summary>
    internal void PrepareScheduleItemForEnterAnimation(GameObject? node)
    {
        if (!scheduleItemAnimationsEnabled || node == null || node.transform is not RectTransform rt) return;
        if (boundEntries.TryGetValue(node, out var entry))
        {
            if (entry.removing) return;
            entry.hidden = true;
        }
        var cg = GetOrAddCanvasGroup(node);
        KillScheduleItemTweens(node);
        ApplyEnterStartLook(rt, cg);
    }

    void PrepareExistingScheduleItemsForOpenAnimation()
    {
        if (!scheduleItemAnimationsEnabled) return;
        SyncScheduleItemsFromContentRoot();
        foreach (var entry in scheduleEntries)
            if (!entry.removing) { entry.hidden = true; entry.restyle = true; }
        scheduleRowList?.RefreshAll();
        scheduleRowList?.Rebuild();
    }

    void RestorePreparedScheduleItemsAfterLoadFailure()
    {
        if (!scheduleItemAnimationsEnabled) return;
        SyncScheduleItemsFromContentRoot();
        foreach (var entry in scheduleEntries)
            if (!entry.removing) { entry.hidden = false; entry.enterAt = float.NaN; entry.restyle = true; }
        scheduleRowList?.RefreshAll();
        scheduleRowList?.Rebuild();
    }

    public bool HasAnyScheduleItem() => scheduleEntries.Any(e => !e.removing);

    public void KillScheduleItemTweens(GameObject node)
    {
        Tween.Kill(node);
        Tween.Kill(node.transform);
        var cg = node.GetComponent<CanvasGroup>();
        if (cg != null) Tween.Kill(cg);
    }
}
