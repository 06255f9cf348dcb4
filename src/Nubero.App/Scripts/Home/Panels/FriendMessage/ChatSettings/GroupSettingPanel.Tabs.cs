/*
 * Switches the member page between companion and friend rows, which share one list,
 * managementChoiceViews, and are told apart by IsCompanion. SelectCompanionTab and
 * SelectFriendsTab flip showingCompanionCandidates and call RefreshTabs, which either applies the
 * end state at once or hands over to PlayTabSwitch. The animated path changes rows temporarily and
 * records their layout flags, positions and opacities in three collections. FinishTabSwitch on
 * completion, or StopTabSwitch on interruption, puts the rows back from those records. Code that
 * rebuilds or destroys the rows has to stop the switch first, while the recorded rows still exist.
 */
using Nubero.Engine.UI;

/// <summary>
/// The member page's companion and friend tabs: which rows show, the tab looks, and the switch in which the
/// outgoing rows slide away and fade while the incoming ones slide in from the other side.
/// </summary>
public sealed partial class GroupSettingPanel
{
    /// <summary>A row taken out of the list layout while it slides away.</summary>
    sealed record TabSwitchLayoutOverride(LayoutElement Layout, bool OriginalIgnoreLayout, bool AddedForAnimation);

    public Image? companionTabImage;
    public Image? friendsTabImage;
    public bool playManagementTabSwitchAnimation = true;
    public float managementTabSwitchAnimationDuration = 0.22f;
    public float managementTabSwitchAnimationDistance = 70f;
    public Ease managementTabSwitchInEase = Ease.OutCubic;
    public Ease managementTabSwitchOutEase = Ease.InCubic;
    public Color activeTabImageColor = new(1f, 1f, 1f, 1f);
    public Color inactiveTabImageColor = new(1f, 1f, 1f, 0f);

    Sequence? managementTabSwitchSequence;
    /// <summary>
    /// Goes up before the sequence exists, so StopTabSwitch can also undo a switch that is still
    /// being prepared.
    /// </summary>
    bool managementTabSwitching;
    /// <summary>
    /// The place each sliding row belongs at, put back by RestoreTabSwitchLayout so an interrupted
    /// slide leaves no row off to the side.
    /// </summary>
    readonly Dictionary<FriendCreateGroupMemberItemView, Vector2> managementTabShownPositions = new();
    /// <summary>
    /// The opacity each incoming row fades up to, taken before the row is made transparent for the
    /// slide.
    /// </summary>
    readonly Dictionary<FriendCreateGroupMemberItemView, float> managementChoiceShownAlphas = new();
    readonly List<TabSwitchLayoutOverride> managementTabLayoutOverrides = new();

    public bool IsTabSwitching => managementTabSwitching;

    public void SelectCompanionTab()
    {
        if (showingCompanionCandidates) return;
        showingCompanionCandidates = true;
        RefreshTabs(true);
    }

    public void SelectFriendsTab()
    {
        if (!showingCompanionCandidates) return;
        showingCompanionCandidates = false;
        RefreshTabs(true);
    }

    void RefreshTabs(bool animate)
    {
        // Sliding needs a page on screen and at least one row; in every other case the new tab is
        // applied in one step.
        bool canAnimate = animate && playManagementTabSwitchAnimation && isActiveAndEnabled && IsVisible
            && memberManagementPanel is { activeInHierarchy: true } && managementChoiceViews.Count > 0;
        if (canAnimate)
        {
            PlayTabSwitch();
            return;
        }
        // StopTabSwitch returns early when no switch is running, so the steps below repeat the
        // final layout themselves.
        StopTabSwitch(true);
        ApplyRowVisibility();
        LayOutCandidates();
        ApplyTabLooks(false);
    }

    static CanvasGroup RowGroup(FriendCreateGroupMemberItemView row) =>
        row.canvasGroup ??= row.GetComponent<CanvasGroup>() ?? row.gameObject.AddComponent<CanvasGroup>();

    /// <summary>A locked row rests at its locked look; any other at the opacity it had before a switch, else fully shown.</summary>
    float RestingAlpha(FriendCreateGroupMemberItemView row)
    {
        if (row.IsLocked)
        {
            // SetLocked runs first so the opacity is read from the reapplied locked look, not from
            // a value a fade left behind.
            row.SetLocked(true, row.IsSelected);
            return Mathf.Clamp01(RowGroup(row).alpha);
        }
        return Mathf.Clamp01(managementChoiceShownAlphas.TryGetValue(row, out float a) ? a : 1f);
    }

    void ApplyRowVisibility()
    {
        foreach (var row in managementChoiceViews)
        {
            if (row == null) continue;
            // With the companion tab selected, a companion row gives true == true and shows, while
            // a friend row gives false == true and hides.
            bool shown = row.IsCompanion == showingCompanionCandidates;
            if (shown) row.gameObject.SetActive(true);
            var group = RowGroup(row);
            group.alpha = shown ? RestingAlpha(row) : 0f;
            group.interactable = shown && !row.IsLocked;
            group.blocksRaycasts = shown;
            if (!shown) row.gameObject.SetActive(false);
        }
    }

    void LayOutCandidates()
    {
        // A normal rebuild waits for the end of the frame; PlayTabSwitch reads row positions
        // straight afterwards, so it has to happen now.
        if (candidateMembersContainer != null) LayoutRebuilder.ForceRebuildLayoutImmediate(candidateMembersContainer);
    }

    void ApplyTabLooks(bool animate)
    {
        if (companionTabText != null)
        {
            companionTabText.color = showingCompanionCandidates ? activeTabColor : inactiveTabColor;
            companionTabText.fontStyle = FontStyles.Normal;
        }
        if (friendsTabText != null)
        {
            friendsTabText.color = showingCompanionCandidates ? inactiveTabColor : activeTabColor;
            friendsTabText.fontStyle = FontStyles.Normal;
        }
        SetTabImage(companionTabImage, showingCompanionCandidates ? activeTabImageColor : inactiveTabImageColor, animate);
        SetTabImage(friendsTabImage, showingCompanionCandidates ? inactiveTabImageColor : activeTabImageColor, animate);
    }

    void SetTabImage(Image? image, Color color, bool animate)
    {
        if (image == null) return;
        image.enabled = true;
        // A colour tween still running would overwrite the colour set below.
        Tween.Kill(image);
        // The tab colour settles a little before the rows: 0.75 of the default 0.22 s is 0.165 s,
        // and never less than 0.01 s.
        if (animate && image.gameObject.activeInHierarchy)
            image.TweenColor(color, Math.Max(0.01f, 0.75f * managementTabSwitchAnimationDuration)).SetEase(managementTabSwitchInEase).SetUpdate(true);
        else image.color = color;
    }

    void SetTabsInteractable(bool interactable)
    {
        if (companionTabButton != null) companionTabButton.interactable = interactable;
        if (friendsTabButton != null) friendsTabButton.interactable = interactable;
    }

    void PlayTabSwitch()
    {
        // Rows still held by an earlier switch get their places and layout flags back before new
        // ones are recorded.
        StopTabSwitch(false);
        managementTabSwitching = true;
        SetTabsInteractable(false);
        float d = managementTabSwitchAnimationDistance;
        float t = Math.Max(0.01f, managementTabSwitchAnimationDuration);
        // The caller has already flipped the flag, so it names the tab being switched to.
        bool toCompanions = showingCompanionCandidates;
        var outgoing = managementChoiceViews.Where(r => r != null && r.IsCompanion != toCompanions).ToList();
        var incoming = managementChoiceViews.Where(r => r != null && r.IsCompanion == toCompanions).ToList();

        // The outgoing rows where they stood; then out of the layout, so the incoming ones take their final places.
        showingCompanionCandidates = !toCompanions;
        ApplyRowVisibility();
        // The flag was turned back only so ApplyRowVisibility would show the old tab; from here on
        // it names the new one again.
        showingCompanionCandidates = toCompanions;
        LayOutCandidates();
        foreach (var row in outgoing)
        {
            var layout = row.GetComponent<LayoutElement>();
            bool added = layout == null;
            layout ??= row.gameObject.AddComponent<LayoutElement>();
            // The old flag is saved before it is overwritten, with a note of whether the element
            // has to be removed again afterwards.
            managementTabLayoutOverrides.Add(new(layout, layout.ignoreLayout, added));
            layout.ignoreLayout = true;
        }
        foreach (var row in incoming)
        {
            // Has to be read before the opacity is set to 0 below, since a locked row's value
            // comes from its canvas group.
            managementChoiceShownAlphas[row] = RestingAlpha(row);
            row.gameObject.SetActive(true);
            var group = RowGroup(row);
            group.alpha = 0f;
            group.interactable = false;
            group.blocksRaycasts = false;
        }
        // With the outgoing rows ignored, this second pass puts the incoming rows where they will
        // finally rest.
        LayOutCandidates();
        ApplyTabLooks(true);

        // With the default distance of 70, going to companions moves friends from x to x - 70 and
        // brings companions from x + 70 to x; going to friends uses -70 and mirrors both.
        float offset = toCompanions ? d : -d;
        var seq = Tween.Sequence(this).SetUpdate(true);
        bool any = false;
        foreach (var row in outgoing)
        {
            if (!row.gameObject.activeSelf) continue;
            var rt = (RectTransform)row.transform;
            var group = RowGroup(row);
            Tween.Kill(rt);
            Tween.Kill(group);
            managementTabShownPositions[row] = rt.anchoredPosition;
            group.interactable = false;
            group.blocksRaycasts = false;
            seq.Join(rt.TweenAnchorPos(rt.anchoredPosition - new Vector2(offset, 0f), t).SetEase(managementTabSwitchOutEase).SetUpdate(true));
            seq.Join(group.TweenFade(0f, t).SetEase(managementTabSwitchOutEase).SetUpdate(true));
            any = true;
        }
        foreach (var row in incoming)
        {
            var rt = (RectTransform)row.transform;
            var group = RowGroup(row);
            Tween.Kill(rt);
            Tween.Kill(group);
            var final = rt.anchoredPosition;
            managementTabShownPositions[row] = final;
            // Incoming rows take input while they are still sliding; the tab buttons wait for the
            // end.
            group.interactable = !row.IsLocked;
            group.blocksRaycasts = true;
            rt.anchoredPosition = final + new Vector2(offset, 0f);
            seq.Join(rt.TweenAnchorPos(final, t).SetEase(managementTabSwitchInEase).SetUpdate(true));
            seq.Join(group.TweenFade(managementChoiceShownAlphas[row], t).SetEase(managementTabSwitchInEase).SetUpdate(true));
            any = true;
        }
        // Without a row to move, the empty sequence is dropped and the clean-up runs directly.
        if (!any)
        {
            seq.Kill();
            FinishTabSwitch();
            return;
        }
        seq.OnComplete(() =>
        {
            // Only the sequence still held in the field may finish the switch; one that was
            // stopped or replaced must not touch the newer state.
            if (!ReferenceEquals(managementTabSwitchSequence, seq)) return;
            managementTabSwitchSequence = null;
            FinishTabSwitch();
        });
        managementTabSwitchSequence = seq;
    }

    void FinishTabSwitch()
    {
        // Places and layout flags come back first, then the outgoing rows are deactivated, and
        // only then is the list laid out; the saved opacities are cleared after ApplyRowVisibility
        // has read them.
        RestoreTabSwitchLayout();
        ApplyRowVisibility();
        LayOutCandidates();
        managementChoiceShownAlphas.Clear();
        managementTabSwitching = false;
        SetTabsInteractable(!isBusy);
    }

    void RestoreTabSwitchLayout()
    {
        foreach (var o in managementTabLayoutOverrides)
        {
            if (o.Layout == null) continue;
            // A plain Destroy would leave the element, still ignoring layout, in place during the
            // rebuild that follows in the same frame.
            if (o.AddedForAnimation) EngineObject.DestroyImmediate(o.Layout);
            else o.Layout.ignoreLayout = o.OriginalIgnoreLayout;
        }
        managementTabLayoutOverrides.Clear();
        foreach (var (row, place) in managementTabShownPositions)
        {
            if (row == null) continue;
            var rt = (RectTransform)row.transform;
            // The tweens are killed before the position is written, or they would move the row
            // again.
            Tween.Kill(rt);
            Tween.Kill(RowGroup(row));
            rt.anchoredPosition = place;
        }
        managementTabShownPositions.Clear();
    }

    /// <summary>Ends a running switch at once (a rebuild, leaving the page, hiding); with <paramref name="applyFinal"/> the rows show as after it.</summary>
    void StopTabSwitch(bool applyFinal)
    {
        if (!managementTabSwitching && managementTabSwitchSequence == null) return;
        var seq = managementTabSwitchSequence;
        // Cleared before Kill, so the completion callback no longer matches the field and cannot
        // run FinishTabSwitch.
        managementTabSwitchSequence = null;
        seq?.Kill();
        if (companionTabImage != null) Tween.Kill(companionTabImage);
        if (friendsTabImage != null) Tween.Kill(friendsTabImage);
        RestoreTabSwitchLayout();
        managementChoiceShownAlphas.Clear();
        managementTabSwitching = false;
        SetTabsInteractable(true);
        if (applyFinal)
        {
            ApplyRowVisibility();
            LayOutCandidates();
            ApplyTabLooks(false);
        }
    }
}
