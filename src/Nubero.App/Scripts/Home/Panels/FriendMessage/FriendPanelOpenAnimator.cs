/*
 * Runs the tweens that bring a panel in and take it out, keeping what must last between calls in
 * the state object passed in. A show starts with PrepareForShow, which ends a running tween, puts
 * the panel back and records its resting position and scale; Play or PlayScaleFade then animates
 * towards those values. PlayHide, and PlayScaleFade with visible false, run the other way and call
 * back at the end, where the caller can deactivate the panel. Stop is the shared way to cut an
 * animation short, and the sequence held in the state is cleared when it completes or is stopped.
 */
using Nubero.Engine.UI;

/// <summary>
/// The show and hide of the screens stacked on the conversation list: a slide from the right with a fade for
/// full screens, a scale with a fade for small ones. Stateless; each screen owns its
/// <see cref="FriendPanelOpenAnimationState"/>. Animations run in real time and complete at once without
/// animation or with a duration of 0 or less.
/// </summary>
public static class FriendPanelOpenAnimator
{
    /// <summary>
    /// Lower bound for animated durations: 0.004 is played as 0.01, while 0 or less skips the tween
    /// altogether.
    /// </summary>
    const float MinDuration = 0.01f;

    public static void PrepareForShow(GameObject? panelRoot, FriendPanelOpenAnimationState? state)
    {
        if (panelRoot == null) return;
        // Restoring comes before capturing: a panel stopped halfway through a slide goes back to
        // its recorded position first, so the halfway point is not recorded as the resting one.
        Stop(panelRoot, state, true);
        CaptureShownPosition(panelRoot, state);
    }

    /// <summary>
    /// With restoreState false the panel keeps the position and alpha it has at this moment, so a
    /// following hide can continue from there. A null state still works: the canvas group is then
    /// looked up on the panel and its tweens are killed.
    /// </summary>
    public static void Stop(GameObject? panelRoot, FriendPanelOpenAnimationState? state, bool restoreState)
    {
        if (panelRoot == null) return;
        if (state != null)
        {
            state.Sequence?.Kill();
            state.Sequence = null;
            state.IsClosing = false;
        }
        var rt = panelRoot.transform as RectTransform;
        var cg = state?.CanvasGroup ?? panelRoot.GetComponent<CanvasGroup>();
        if (rt != null) Tween.Kill(rt);
        if (cg != null) Tween.Kill(cg);
        // Without a captured position the current one is passed, so Reset leaves the panel where
        // it is and just restores alpha and input.
        if (restoreState) Reset(rt, cg, state is { HasShownPosition: true } ? state.ShownPosition : rt?.anchoredPosition ?? Vector2.Zero);
    }

    /// <summary>
    /// Both flags turn false for a transform that is not a RectTransform, which makes Resting and
    /// PlayScaleFade use their fallbacks instead of the recorded values.
    /// </summary>
    public static void CaptureShownPosition(GameObject? panelRoot, FriendPanelOpenAnimationState? state)
    {
        if (panelRoot == null || state == null) return;
        var rt = panelRoot.transform as RectTransform;
        state.ShownPosition = rt?.anchoredPosition ?? Vector2.Zero;
        state.ShownScale = rt?.localScale ?? Vector3.One;
        state.HasShownPosition = rt != null;
        state.HasShownScale = rt != null;
    }

    public static CanvasGroup? EnsureCanvasGroup(GameObject? panelRoot, FriendPanelOpenAnimationState? state)
    {
        if (panelRoot == null || state == null) return null;
        if (state.CanvasGroup != null) return state.CanvasGroup;
        state.CanvasGroup = panelRoot.GetComponent<CanvasGroup>() ?? panelRoot.AddComponent<CanvasGroup>();
        return state.CanvasGroup;
    }

    public static void Reset(RectTransform? rect, CanvasGroup? canvasGroup, Vector2 shownPosition)
    {
        if (rect != null) rect.anchoredPosition = shownPosition;
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
        }
    }

    static Vector2 Resting(GameObject panelRoot, FriendPanelOpenAnimationState state)
    {
        if (state.HasShownPosition) return state.ShownPosition;
        return panelRoot.transform is RectTransform rt ? rt.anchoredPosition : Vector2.Zero;
    }

    static bool Animated(bool playAnimation, float duration) => playAnimation && duration > 0f;

    /// <summary>Slides in from the right while fading in. Callers run <see cref="PrepareForShow"/> first.</summary>
    public static void Play(GameObject? panelRoot, FriendPanelOpenAnimationState? state, bool playAnimation, float duration, float offscreenDistance, Ease ease)
    {
        if (panelRoot == null || state == null) return;
        var cg = EnsureCanvasGroup(panelRoot, state)!;
        var rt = panelRoot.transform as RectTransform;
        var resting = Resting(panelRoot, state);
        state.IsClosing = false;
        if (!Animated(playAnimation, duration))
        {
            Reset(rt, cg, resting);
            return;
        }
        duration = Math.Max(MinDuration, duration);
        cg.alpha = 0f;
        cg.interactable = true;
        cg.blocksRaycasts = true;
        var seq = Tween.Sequence(rt).SetUpdate(true);
        seq.Join(cg.TweenFade(1f, duration).SetEase(ease).SetUpdate(true));
        if (rt != null)
        {
            // Math.Abs keeps the start on the right whatever the sign: a resting x of 20 with a
            // distance of -800 starts at 820.
            rt.anchoredPosition = new Vector2(resting.X + Math.Abs(offscreenDistance), resting.Y);
            seq.Join(rt.TweenAnchorPos(resting, duration).SetEase(ease).SetUpdate(true));
        }
        seq.OnComplete(() =>
        {
            Reset(rt, cg, resting);
            // A newer sequence stored in the state in the meantime is left in place.
            if (ReferenceEquals(state.Sequence, seq)) state.Sequence = null;
            state.IsClosing = false;
        });
        state.Sequence = seq;
    }

    /// <summary>Slides out to the right while fading out, then resets and calls back; ignored while a close runs.</summary>
    public static void PlayHide(GameObject? panelRoot, FriendPanelOpenAnimationState? state, bool playAnimation, float duration, float offscreenDistance,
        Ease ease, Action? completed)
    {
        if (panelRoot == null || state == null || state.IsClosing) return;
        Stop(panelRoot, state, false);
        var cg = EnsureCanvasGroup(panelRoot, state)!;
        var rt = panelRoot.transform as RectTransform;
        var resting = Resting(panelRoot, state);
        // Set after Stop, which clears the flag; the early return above relies on it to drop a
        // second hide.
        state.IsClosing = true;
        if (!Animated(playAnimation, duration))
        {
            Reset(rt, cg, resting);
            // Cleared before the callback, so the callback can show or hide the panel again.
            state.IsClosing = false;
            completed?.Invoke();
            return;
        }
        duration = Math.Max(MinDuration, duration);
        cg.interactable = false;
        cg.blocksRaycasts = false;
        var seq = Tween.Sequence(rt).SetUpdate(true);
        seq.Join(cg.TweenFade(0f, duration).SetEase(ease).SetUpdate(true));
        if (rt != null) seq.Join(rt.TweenAnchorPos(new Vector2(resting.X + Math.Abs(offscreenDistance), resting.Y), duration).SetEase(ease).SetUpdate(true));
        seq.OnComplete(() =>
        {
            // Position, alpha and input go back to their shown values before the callback, so the
            // panel is ready for its next show once the callback has deactivated it.
            Reset(rt, cg, resting);
            if (ReferenceEquals(state.Sequence, seq)) state.Sequence = null;
            state.IsClosing = false;
            completed?.Invoke();
        });
        state.Sequence = seq;
    }

    /// <summary>Scales from (or to) the hidden scale while fading; a new scale-fade replaces a running one silently.</summary>
    public static void PlayScaleFade(GameObject? panelRoot, FriendPanelOpenAnimationState? state, bool visible, bool playAnimation, float duration,
        float hiddenScale, Ease ease, Action? completed)
    {
        if (panelRoot == null || state == null) return;
        Stop(panelRoot, state, true);
        var cg = EnsureCanvasGroup(panelRoot, state)!;
        var rt = panelRoot.transform as RectTransform;
        var shown = state.HasShownScale ? state.ShownScale : Vector3.One;
        // A shown scale of 1 and a hidden scale of 0.92 give 0.92 on each axis; a hidden scale of
        // 0 or less is taken as 0.01.
        var hidden = shown * Math.Max(0.01f, hiddenScale);
        void End()
        {
            if (visible) Reset(rt, cg, state.ShownPosition);
            else
            {
                // Full size is put back on the hidden panel so that the next capture does not
                // record the shrunk scale; input is left off.
                if (rt != null) rt.localScale = shown;
                cg.alpha = 1f;
                cg.interactable = false;
                cg.blocksRaycasts = false;
            }
        }
        if (!Animated(playAnimation, duration))
        {
            End();
            completed?.Invoke();
            return;
        }
        duration = Math.Max(MinDuration, duration);
        var seq = Tween.Sequence(rt).SetUpdate(true);
        if (visible)
        {
            if (rt != null) rt.localScale = hidden;
            cg.alpha = 0f;
            cg.interactable = true;
            cg.blocksRaycasts = true;
            if (rt != null) seq.Join(Tween.To(() => rt.localScale, s => rt.localScale = s, shown, duration, rt).SetEase(ease).SetUpdate(true));
            seq.Join(cg.TweenFade(1f, duration).SetEase(ease).SetUpdate(true));
        }
        else
        {
            cg.interactable = false;
            cg.blocksRaycasts = false;
            if (rt != null) seq.Join(Tween.To(() => rt.localScale, s => rt.localScale = s, hidden, duration, rt).SetEase(ease).SetUpdate(true));
            seq.Join(cg.TweenFade(0f, duration).SetEase(ease).SetUpdate(true));
        }
        seq.OnComplete(() =>
        {
            End();
            if (ReferenceEquals(state.Sequence, seq)) state.Sequence = null;
            completed?.Invoke();
        });
        state.Sequence = seq;
    }
}
