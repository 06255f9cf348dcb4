/*
 * Moves the suggestion buttons for RefreshSuggestionButtons, which starts an entrance or an
 * update, and for SendSuggestion, which starts the press. Each of the three animations stops what
 * is running, forces a layout pass, records every button's place and scale in two shared
 * dictionaries while preparing it, and then inserts its tweens into one sequence.
 * suggestionRowSequence holds an entrance or update, suggestionSelectionSequence a press. When a
 * sequence completes, its field is cleared, the buttons are put back from the dictionaries, the
 * dictionaries are emptied and the buttons take taps again.
 */
using Nubero.Engine.UI;

/// <summary>
/// The suggestion row's motion on unscaled time: buttons slide and grow in one after another, a changed button
/// rises again while its neighbours make way, and a tapped one is pressed before its text is sent. Every
/// animation starts from, and ends on, each button's recorded resting position and scale.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    /// <summary>
    /// A true result also means suggestionRow is not null, which the callers rely on when they use
    /// the row without checking it again.
    /// </summary>
    bool ShouldPlaySuggestionAnimations() =>
        playSuggestionAnimations && isActiveAndEnabled && IsVisible && suggestionRow != null && suggestionRow.activeInHierarchy;

    static CanvasGroup EnsureCanvasGroup(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    /// <summary>
    /// Gets one button ready to be moved. An index out of range, a missing button or an inactive
    /// one gives false with both outs null, so a caller has to skip that button.
    /// </summary>
    bool TryPrepareSuggestionButtonForAnimation(int index, out RectTransform rt, out CanvasGroup group)
    {
        rt = null!;
        group = null!;
        if (index < 0 || index >= suggestionButtons.Length) return false;
        var b = suggestionButtons[index];
        if (b == null || !b.gameObject.activeSelf) return false;
        rt = (RectTransform)b.transform;
        group = EnsureCanvasGroup(b.gameObject);
        Tween.Kill(rt);
        Tween.Kill(group);
        // TryAdd keeps the first record. An update can prepare a button twice, as a changed one
        // and again as the neighbour of another changed one, when it may already stand below its
        // place; overwriting would turn that offset into its resting position.
        suggestionButtonShownPositions.TryAdd(rt, rt.anchoredPosition);
        suggestionButtonShownScales.TryAdd(rt, rt.localScale);
        return true;
    }

    void PlaySuggestionEntranceAnimation(List<int> visible)
    {
        if (!ShouldPlaySuggestionAnimations() || visible.Count == 0) return;
        // The order matters: stopping puts the buttons back and empties the records, the layout
        // pass gives them their places for the current texts, and only then may the loop record
        // and displace them.
        StopSuggestionAnimations(true);
        ForceRefreshSuggestionLayout();
        // The floor keeps the duration above zero whatever the field holds, and a negative stagger
        // counts as 0, so the buttons then start together.
        float d = Math.Max(suggestionEntranceDuration, 0.01f), s = Math.Max(suggestionButtonStagger, 0f);
        var seq = Tween.Sequence(suggestionRow).SetUpdate(true);
        var rowGroup = EnsureCanvasGroup(suggestionRow!);
        rowGroup.alpha = 0f;
        rowGroup.interactable = true;
        rowGroup.blocksRaycasts = true;
        seq.Insert(0f, rowGroup.TweenFade(1f, Math.Min(d, 0.18f)).SetEase(Ease.OutCubic));
        int n = visible.Count;
        for (int k = 0; k < n; k++)
        {
            if (!TryPrepareSuggestionButtonForAnimation(visible[k], out var rt, out var group)) continue;
            var home = suggestionButtonShownPositions[rt];
            var scale = suggestionButtonShownScales[rt];
            // Buttons fan out from the middle: with three shown they start at -8, 0 and 8 units
            // sideways, and a lone one at 0. Abs makes them start below home whichever sign the
            // distance has.
            rt.anchoredPosition = home + new Vector2((k - (n - 1) * 0.5f) * 8f, -Math.Abs(suggestionButtonSlideDistance));
            rt.localScale = scale * Math.Clamp(suggestionButtonHiddenScale, 0.01f, 1f);
            group.alpha = 0f;
            group.interactable = false;
            group.blocksRaycasts = false;
            // With the default fields three buttons start at 0, 0.055 and 0.11 s, and the last
            // arrives at 0.11 + 0.26 = 0.37 s. A skipped button still uses up its step.
            float at = s * k;
            seq.Insert(at, rt.TweenAnchorPos(home, d).SetEase(suggestionEntranceEase));
            seq.Insert(at, rt.TweenScale(scale, d).SetEase(suggestionEntranceEase));
            seq.Insert(at, group.TweenFade(1f, 0.78f * d).SetEase(Ease.OutCubic));
        }
        seq.OnComplete(FinishSuggestionRowAnimation);
        suggestionRowSequence = seq;
    }

    /// <summary>
    /// The changed list also names buttons whose text has just been emptied. Those are already
    /// inactive, so preparing them fails and they neither move nor nudge the others.
    /// </summary>
    void PlaySuggestionUpdateAnimation(List<int> changed)
    {
        if (!ShouldPlaySuggestionAnimations() || changed.Count == 0) return;
        StopSuggestionAnimations(true);
        ForceRefreshSuggestionLayout();
        float d = Math.Max(suggestionUpdateDuration, 0.01f), s = Math.Max(0.55f * suggestionButtonStagger, 0f);
        var seq = Tween.Sequence(suggestionRow).SetUpdate(true);
        // Set before the loop, because AddLinkedSuggestionNudge inserts into this field and does
        // nothing while it is null.
        suggestionRowSequence = seq;
        for (int k = 0; k < changed.Count; k++)
        {
            int i = changed[k];
            if (!TryPrepareSuggestionButtonForAnimation(i, out var rt, out var group)) continue;
            var home = suggestionButtonShownPositions[rt];
            var scale = suggestionButtonShownScales[rt];
            rt.anchoredPosition = home + new Vector2(0f, -0.44f * Math.Abs(suggestionButtonSlideDistance));
            rt.localScale = scale * 0.94f;
            group.alpha = 0.35f;
            group.interactable = false;
            group.blocksRaycasts = false;
            float at = s * k;
            seq.Insert(at, rt.TweenAnchorPos(home, d).SetEase(suggestionEntranceEase));
            seq.Insert(at, rt.TweenScale(scale, d).SetEase(suggestionEntranceEase));
            seq.Insert(at, group.TweenFade(1f, 0.72f * d).SetEase(Ease.OutCubic));
            AddLinkedSuggestionNudge(i, at, d);
        }
        seq.OnComplete(FinishSuggestionRowAnimation);
    }

    // The other shown buttons make way for a changed one and come back.
    void AddLinkedSuggestionNudge(int changedIndex, float delay, float d)
    {
        if (suggestionRowSequence == null) return;
        for (int j = 0; j < suggestionButtons.Length; j++)
        {
            if (j == changedIndex || !TryPrepareSuggestionButtonForAnimation(j, out var rt, out _)) continue;
            var home = suggestionButtonShownPositions[rt];
            var scale = suggestionButtonShownScales[rt];
            // The push weakens with distance: with the default 14, a direct neighbour moves 14 /
            // 1.6 = 8.75 units and the one after it 14 / 2.6, about 5.4.
            float f = Math.Abs(suggestionButtonLinkedNudge) / (Math.Max(Math.Abs(j - changedIndex), 1) + 0.6f);
            // Out and back take 0.86 of the duration together, so at the default 0.2 s a neighbour
            // is home after 0.172 s, before the changed button has settled.
            float t = Math.Max(0.43f * d, 0.01f);
            var away = home + new Vector2(j < changedIndex ? -f : f, -0.25f * f);
            suggestionRowSequence.Insert(delay, rt.TweenAnchorPos(away, t).SetEase(suggestionUpdateEase));
            suggestionRowSequence.Insert(delay + t, rt.TweenAnchorPos(home, t).SetEase(suggestionUpdateEase));
            suggestionRowSequence.Insert(delay, rt.TweenScale(scale * 0.985f, t).SetEase(suggestionUpdateEase));
            suggestionRowSequence.Insert(delay + t, rt.TweenScale(scale, t).SetEase(suggestionUpdateEase));
        }
    }

    /// <summary>
    /// Restoring comes before enabling, since the restore only copies each button's own flag to its
    /// canvas group and does not turn taps on.
    /// </summary>
    void FinishSuggestionRowAnimation()
    {
        suggestionRowSequence = null;
        RestoreSuggestionAnimationState();
        SetSuggestionButtonsInteractable(true);
    }

    /// <summary>The press on the chosen button (the others recoil), then <paramref name="completed"/>; at once without animations.</summary>
    public void PlaySuggestionSelectionAnimation(int index, Action completed)
    {
        // An index past the buttons gives null, and completed then runs at once, so a suggestion
        // without a button can still be sent.
        var chosen = index >= 0 && index < suggestionButtons.Length ? suggestionButtons[index] : null;
        if (!ShouldPlaySuggestionAnimations() || chosen == null || !chosen.gameObject.activeSelf)
        {
            completed();
            return;
        }
        StopSuggestionAnimations(true);
        ForceRefreshSuggestionLayout();
        // Has to follow the stop above, which ends by enabling the buttons. Disabled, they cannot
        // start a second send during the press.
        SetSuggestionButtonsInteractable(false);
        var seq = Tween.Sequence(suggestionRow).SetUpdate(true);
        if (TryPrepareSuggestionButtonForAnimation(index, out var rt, out var tapped))
        {
            var scale = suggestionButtonShownScales[rt];
            // The three scale steps follow one another without a gap, ending at 0.075, 0.175 and
            // 0.25 s.
            seq.Insert(0f, rt.TweenScale(scale * Math.Clamp(suggestionButtonPressedScale, 0.01f, 1f), 0.075f).SetEase(Ease.OutCubic));
            seq.Insert(0.075f, rt.TweenScale(scale * 1.045f, 0.1f).SetEase(Ease.OutBack));
            seq.Insert(0.175f, rt.TweenScale(scale, 0.075f).SetEase(Ease.OutCubic));
            seq.Insert(0f, tapped.TweenFade(1f, 0.08f));
        }
        for (int j = 0; j < suggestionButtons.Length; j++)
        {
            if (j == index || !TryPrepareSuggestionButtonForAnimation(j, out var other, out var group)) continue;
            var home = suggestionButtonShownPositions[other];
            var scale = suggestionButtonShownScales[other];
            float f = Math.Abs(suggestionButtonLinkedNudge);
            // Recoil spreads outward from the tapped button. A neighbour two places away starts at
            // 0.052 s and is home at 0.052 + 0.11 + 0.12 = 0.282 s, so it, not the press, then
            // decides when completed runs.
            float at = 0.026f * Math.Abs(j - index);
            seq.Insert(at, other.TweenAnchorPos(home + new Vector2(j < index ? -f : f, -0.3f * f), 0.11f).SetEase(suggestionUpdateEase));
            seq.Insert(at, other.TweenScale(scale * 0.965f, 0.11f).SetEase(suggestionUpdateEase));
            seq.Insert(at, group.TweenFade(0.48f, 0.11f).SetEase(Ease.OutCubic));
            seq.Insert(at + 0.11f, other.TweenAnchorPos(home, 0.12f).SetEase(Ease.OutCubic));
            seq.Insert(at + 0.11f, other.TweenScale(scale, 0.12f).SetEase(Ease.OutCubic));
            seq.Insert(at + 0.11f, group.TweenFade(1f, 0.1f).SetEase(Ease.OutCubic));
        }
        seq.OnComplete(() =>
        {
            // Cleared first and completed called last, so that whatever the callback refreshes
            // finds the buttons at rest and no press in progress.
            suggestionSelectionSequence = null;
            RestoreSuggestionAnimationState();
            SetSuggestionButtonsInteractable(true);
            completed();
        });
        suggestionSelectionSequence = seq;
    }

    void StopSuggestionAnimations(bool restoreButtons)
    {
        suggestionRowSequence?.Kill(false);
        suggestionSelectionSequence?.Kill(false);
        suggestionRowSequence = suggestionSelectionSequence = null;
        if (suggestionRow != null)
        {
            var group = suggestionRow.GetComponent<CanvasGroup>();
            if (group != null)
            {
                Tween.Kill(group);
                // A stop in the middle of an entrance would otherwise leave the whole row half
                // faded.
                group.alpha = 1f;
                group.interactable = group.blocksRaycasts = suggestionRow.activeSelf;
            }
        }
        StopSuggestionButtonTweens(restoreButtons);
        SetSuggestionButtonsInteractable(true);
    }

    void StopSuggestionButtonTweens(bool restoreButtons)
    {
        foreach (var b in suggestionButtons)
        {
            if (b == null) continue;
            Tween.Kill(b.transform);
            var group = b.GetComponent<CanvasGroup>();
            if (group == null) continue;
            Tween.Kill(group);
            group.alpha = b.gameObject.activeSelf ? 1f : 0f;
        }
        // Without restoring, the buttons stay where the tweens left them and the records are
        // dropped.
        if (restoreButtons) RestoreSuggestionAnimationState();
        else
        {
            suggestionButtonShownPositions.Clear();
            suggestionButtonShownScales.Clear();
        }
    }

    void RestoreSuggestionAnimationState()
    {
        foreach (var (rt, home) in suggestionButtonShownPositions)
            if (rt != null) rt.anchoredPosition = home;
        foreach (var (rt, scale) in suggestionButtonShownScales)
            if (rt != null) rt.localScale = scale;
        // An old entry would block TryAdd from recording a new layout, and the next animation
        // would bring buttons back to outdated places.
        suggestionButtonShownPositions.Clear();
        suggestionButtonShownScales.Clear();
        foreach (var b in suggestionButtons)
        {
            if (b == null) continue;
            var group = b.GetComponent<CanvasGroup>();
            if (group == null) continue;
            bool on = b.gameObject.activeSelf;
            group.alpha = on ? 1f : 0f;
            group.interactable = group.blocksRaycasts = on && b.interactable;
        }
    }

    // A button's canvas group takes taps, and catches the pointer, exactly when the button does.
    void SetSuggestionButtonsInteractable(bool on)
    {
        foreach (var b in suggestionButtons)
        {
            if (b == null) continue;
            // An inactive button stays off even when on is true, so this has to be called again
            // after a button is activated, as RefreshSuggestionButtons does.
            b.interactable = on && b.gameObject.activeSelf;
            var group = b.GetComponent<CanvasGroup>();
            if (group != null) group.interactable = group.blocksRaycasts = b.interactable;
        }
    }
}
