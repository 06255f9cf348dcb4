/*
 * Animates schedule rows and the delete confirmation popup, and carries a confirmed delete through
 * to the row's disappearance. Opening the popup stores the chosen row as pending; confirming reads
 * that row, clears the pending state, then either starts the server delete or removes a row that
 * has no server id directly. A removed row leaves scheduleItems at once but stays in
 * removingScheduleItems while it collapses, so the other animations must skip it. Each animation
 * first kills the tweens on the same targets, so that two never drive one object.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>Row entrances, highlights and removals, and the delete confirmation with its animation.</summary>
public partial class SchedulePanelController
{
    /// <summary>
    /// Looks the popup up once more when it is not known yet and gives up with a warning if it is
    /// still missing. The row and its object are both stored, because the object may be destroyed
    /// before the user answers while the row still carries the server id.
    /// </summary>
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
        pendingDeleteScheduleItem = row;
        pendingDeleteScheduleObject = row.gameObject;
        ShowDeleteScheduleConfirmPopAnimated();
        ResolveReferences();
        BindButtons();
    }

    /// <summary>
    /// The popup takes no input until the sequence completes, so a tap that lands while it grows
    /// cannot confirm a delete. Completion sets the exact end scale and opacity.
    /// </summary>
    void ShowDeleteScheduleConfirmPopAnimated()
    {
        var pop = deleteScheduleConfirmPop;
        if (pop == null) return;
        var cg = GetOrAddCanvasGroup(pop);
        KillDeletePopupTweens(cg);
        pop.SetActive(true);
        pop.transform.SetAsLastSibling();
        // The clamp keeps the start scale above zero and no larger than full size: 0 becomes 0.01
        // and 1.3 becomes 1.
        float start = Math.Clamp(deletePopupStartScale, 0.01f, 1f);
        pop.transform.localScale = new Vector3(start);
        SetGroup(cg, 0f, false);
        float d = Math.Max(deletePopupShowDuration, 0.01f);
        var seq = Tween.Sequence(pop).SetUpdate(true);
        seq.Append(pop.transform.TweenScale(1f, d).SetEase(deletePopupShowEase));
        seq.Join(cg.TweenFade(1f, d).SetEase(Ease.OutCubic));
        seq.OnComplete(() => { pop.transform.localScale = Vector3.One; SetGroup(cg, 1f, true); });
    }

    /// <summary>
    /// The pending row is forgotten right away, not when the fade ends, so nothing remains to be
    /// deleted while the popup is still visible.
    /// </summary>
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
        // Input is cut before the fade starts, so the buttons cannot be pressed on a popup that is
        // closing.
        cg.interactable = false;
        cg.blocksRaycasts = false;
        // A popup under an inactive parent is not visible, so it skips the fade and goes straight
        // to the closed state.
        if (!pop.activeInHierarchy) { HideDeleteScheduleConfirmPopImmediate(); return; }
        float d = Math.Max(deletePopupHideDuration, 0.01f);
        var seq = Tween.Sequence(pop).SetUpdate(true);
        seq.Append(pop.transform.TweenScale(Math.Clamp(deletePopupStartScale, 0.01f, 1f), d).SetEase(deletePopupHideEase));
        seq.Join(cg.TweenFade(0f, d).SetEase(deletePopupHideEase));
        seq.OnComplete(HideDeleteScheduleConfirmPopImmediate);
    }

    /// <summary>
    /// Serves both as the instant close and as the end of the animated one. It restores full scale,
    /// opacity and input before deactivating, so the popup is left in a usable state whichever way
    /// it is shown next.
    /// </summary>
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

    /// <summary>
    /// The show and hide sequences belong to the popup object, their scale tweens to its transform
    /// and their fades to the canvas group, so all three targets are killed.
    /// </summary>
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
        // The comparisons with null treat a destroyed object as missing, so node may be null here
        // although the row reference below survives.
        var node = pendingDeleteScheduleObject != null ? pendingDeleteScheduleObject : pendingDeleteScheduleItem != null ? pendingDeleteScheduleItem.gameObject : null;
        // A reload meanwhile may have destroyed the row; it still names the schedule the user chose.
        var row = pendingDeleteScheduleItem ?? (node != null ? node.GetComponent<ScheduleItem>() : null);
        // The node and row were copied into locals above, because the next call clears the pending
        // fields they came from.
        HideDeleteScheduleConfirmPopImmediate();
        ClearPendingDeleteScheduleState();
        if (row is { HasBackendId: true }) StartDeleteCoroutine(DeleteScheduleOnBackendCoroutine(row));
        else if (node != null) RemoveScheduleItem(node);
        else UpdateScheduleEmptyState();
    }

    /// <summary>
    /// Safe to repeat: a null node only refreshes the empty state, and a row already collapsing is
    /// left alone. Row actions and any edit of this row are cleared before it goes, and a row that
    /// is not visible skips the animation.
    /// </summary>
    public void RemoveScheduleItem(GameObject? node)
    {
        if (node == null) { UpdateScheduleEmptyState(); return; }
        if (removingScheduleItems.Contains(node)) return;
        scheduleItems.Remove(node);
        node.GetComponent<ScheduleItem>()?.ClearActions();
        if (ReferenceEquals(editingScheduleObject, node)) ClearScheduleEditState();
        if (scheduleItemAnimationsEnabled && node.activeInHierarchy) PlayScheduleItemRemoveAnimation(node);
        else DestroyScheduleItemImmediate(node);
    }

    void PlayScheduleItemRemoveAnimation(GameObject node)
    {
        if (node.transform is not RectTransform rt) { DestroyScheduleItemImmediate(node); return; }
        removingScheduleItems.Add(node);
        var cg = GetOrAddCanvasGroup(node);
        var le = node.GetComponent<LayoutElement>() ?? node.AddComponent<LayoutElement>();
        // Takes the largest of the laid-out, preferred and minimum heights, with sizeDelta as the
        // last resort. A laid-out height of 120 with both others at -1 gives 120.
        float h = Math.Max(rt.rect.height, Math.Max(le.preferredHeight, le.minHeight));
        if (h <= 0.01f) h = rt.sizeDelta.Y;
        // Both layout heights are pinned to the current height so the collapse starts from what is
        // on screen, and both shrink together because a remaining minimum would hold the gap open.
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
        seq.OnComplete(() =>
        {
            removingScheduleItems.Remove(node);
            DestroyScheduleItemImmediate(node);
        });
    }

    public void DestroyScheduleItemImmediate(GameObject? node)
    {
        if (node != null)
        {
            KillScheduleItemTweens(node);
            // HasAnyScheduleItem counts active rows only, so deactivating first keeps this row out
            // of that count even if the object still exists for a moment.
            node.SetActive(false);
            Destroy(node);
        }
        UpdateScheduleEmptyState();
    }

    public void PlayScheduleItemEnterAnimation(GameObject node, float delay)
    {
        if (node.transform is not RectTransform rt) return;
        var cg = GetOrAddCanvasGroup(node);
        KillScheduleItemTweens(node);
        rt.localScale = new Vector3(Math.Clamp(scheduleItemEnterStartScale, 0.01f, 1f));
        cg.alpha = 0f;
        // The first 62 percent grows past full size and fades in, the rest settles back. For 0.5
        // seconds that is 0.31 and 0.19; at the 0.01 minimum the settling part is raised from
        // 0.0038 to 0.01.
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
        if (!scheduleItemAnimationsEnabled || node == null || node.transform is not RectTransform rt || !node.activeInHierarchy
            || removingScheduleItems.Contains(node)) return;
        // Cuts off an entrance that may still be running, so opacity, input and scale are set to
        // their final values before the pulse begins.
        KillScheduleItemTweens(node);
        SetGroup(GetOrAddCanvasGroup(node), 1f, true);
        rt.localScale = Vector3.One;
        float d = Math.Max(scheduleItemHighlightDuration, 0.01f);
        var seq = Tween.Sequence(node).SetUpdate(true);
        seq.Append(rt.TweenScale(Math.Max(scheduleItemHighlightScale, 1f), d).SetEase(scheduleItemHighlightEase));
        seq.Append(rt.TweenScale(1f, d).SetEase(Ease.OutCubic));
    }

    /// <summary>The row at position i enters after i staggers (positions of skipped rows count too).</summary>
    void PlayScheduleListEnterAnimation()
    {
        if (!scheduleItemAnimationsEnabled) return;
        // A negative stagger counts as zero, which starts the rows together; with 0.05 the row at
        // position 3 waits 0.15 seconds.
        float stagger = Math.Max(scheduleItemEnterStagger, 0f);
        for (int i = 0; i < scheduleItems.Count; i++)
        {
            var go = scheduleItems[i];
            if (go != null && go.activeInHierarchy && !removingScheduleItems.Contains(go)) PlayScheduleItemEnterAnimation(go, i * stagger);
        }
    }

    /// <summary>Readies a row for its entrance: shrunk to the start scale, transparent, taking no input.</summary>
    internal void PrepareScheduleItemForEnterAnimation(GameObject? go)
    {
        if (!scheduleItemAnimationsEnabled || go == null || go.transform is not RectTransform rt) return;
        var cg = GetOrAddCanvasGroup(go);
        KillScheduleItemTweens(go);
        rt.localScale = new Vector3(Math.Clamp(scheduleItemEnterStartScale, 0.01f, 1f));
        SetGroup(cg, 0f, false);
    }

    void PrepareExistingScheduleItemsForOpenAnimation()
    {
        // Syncing first also hides rows that exist under the content but are not listed yet. It
        // can list a collapsing row again, hence the check against removingScheduleItems in the
        // loop.
        SyncScheduleItemsFromContentRoot();
        foreach (var go in scheduleItems)
            if (go != null && !removingScheduleItems.Contains(go)) PrepareScheduleItemForEnterAnimation(go);
    }

    /// <summary>
    /// Undoes the preparation when no entrance will follow; without it the prepared rows would stay
    /// transparent and deaf to input.
    /// </summary>
    void RestorePreparedScheduleItemsAfterLoadFailure()
    {
        if (!scheduleItemAnimationsEnabled) return;
        SyncScheduleItemsFromContentRoot();
        foreach (var go in scheduleItems)
        {
            if (go == null || removingScheduleItems.Contains(go) || go.transform is not RectTransform rt) continue;
            KillScheduleItemTweens(go);
            rt.localScale = Vector3.One;
            SetGroup(GetOrAddCanvasGroup(go), 1f, true);
        }
    }

    /// <summary>Drops destroyed rows from the list and appends rows under the list content that it does not hold yet.</summary>
    void SyncScheduleItemsFromContentRoot()
    {
        // Walks backwards so that removing an entry does not shift the ones still to be checked.
        for (int i = scheduleItems.Count - 1; i >= 0; i--) if (scheduleItems[i] == null) scheduleItems.RemoveAt(i);
        var content = ResolveScheduleContentRoot();
        if (content == null) return;
        foreach (var row in content.GetComponentsInChildren<ScheduleItem>(true))
            if (!scheduleItems.Contains(row.gameObject)) scheduleItems.Add(row.gameObject);
    }

    /// <summary>
    /// Destroyed entries are dropped first because the check below reads each object. The direct
    /// children of the content are then searched for active rows the list does not hold, which
    /// includes a row still collapsing.
    /// </summary>
    public bool HasAnyScheduleItem()
    {
        for (int i = scheduleItems.Count - 1; i >= 0; i--) if (scheduleItems[i] == null) scheduleItems.RemoveAt(i);
        if (scheduleItems.Any(go => go.activeInHierarchy)) return true;
        var content = ResolveScheduleContentRoot();
        if (content == null) return false;
        for (int i = 0; i < content.childCount; i++)
        {
            var c = content.GetChild(i).gameObject;
            if (c.activeInHierarchy && c.GetComponent<ScheduleItem>() != null) return true;
        }
        return false;
    }

    /// <summary>
    /// Covers the sequence on the node, the scale tween on its transform and the fade on its canvas
    /// group, if it has one.
    /// </summary>
    public void KillScheduleItemTweens(GameObject node)
    {
        Tween.Kill(node);
        Tween.Kill(node.transform);
        var cg = node.GetComponent<CanvasGroup>();
        if (cg != null) Tween.Kill(cg);
    }
}
