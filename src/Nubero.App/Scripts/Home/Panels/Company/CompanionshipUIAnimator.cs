/*
 * Animates UI objects in and out through their CanvasGroup alpha, anchored position and local
 * scale. PlayEnter and PlayExit do the main work, and the pops and staggered rows are calls to
 * them with other numbers; CrossFadeModule and PlayButtonPress build their own sequences. Each
 * routine stops earlier tweens, fetches the resting pose from the shared States table, and then
 * moves toward or away from that pose. Input stays off while an object fades, and the completion
 * callback writes the final pose, alpha and input state.
 */
using Nubero.Engine.UI;

/// <summary>
/// The one motion of the companionship screens: fade-and-slide entries and exits, pops, module cross-fades,
/// staggered rows and a button press. Each object's resting position and scale are recorded on first use, so
/// an interrupted or repeated animation always ends in the same place. Everything runs on unscaled time.
/// </summary>
public static class CompanionshipUIAnimator
{
    public const float DefaultEnterDuration = 0.24f;
    public const float DefaultExitDuration = 0.18f;
    public const float DefaultPopDuration = 0.18f;
    public const float DefaultCrossFadeDuration = 0.2f;
    public const float DefaultStaggerDelay = 0.035f;

    /// <summary>
    /// The resting pose of one object. AnchoredPosition stays zero for an object without a
    /// RectTransform, where it is not read either.
    /// </summary>
    public sealed class AnimationState
    {
        public Vector2 AnchoredPosition;
        public Vector3 LocalScale;
    }

    /// <summary>
    /// Keyed by instance ID and filled by GetState. Entries leave only through the engine reset
    /// hooked up below, so a pose, once recorded, holds until then.
    /// </summary>
    static readonly Dictionary<int, AnimationState> States = new();

    static CompanionshipUIAnimator() => EngineRuntime.OnReset(States.Clear);

    /// <summary>
    /// Raises zero or negative durations to 0.01 s, so a tween has some time to run in.
    /// </summary>
    public static float SafeDuration(float duration) => Math.Max(duration, 0.01f);

    public static bool Approximately(Vector3 a, Vector3 b) => Near(a.X, b.X) && Near(a.Y, b.Y) && Near(a.Z, b.Z);

    /// <summary>
    /// The tolerance is relative: 1 and 1.0000005 count as equal, since they differ by less than
    /// 1e-6, while 0 and 1e-7 do not. The tiny floor is needed for two zeros, because 0 &lt; 0
    /// would be false.
    /// </summary>
    static bool Near(float a, float b) => Math.Abs(a - b) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), 8 * float.Epsilon);

    /// <summary>
    /// Whatever pose the object has at the first call becomes its resting pose, so call this before
    /// displacing it. Later calls return the stored pose even if the object was moved meanwhile.
    /// </summary>
    public static AnimationState GetState(GameObject target, RectTransform? rect)
    {
        int id = target.GetInstanceID();
        if (!States.TryGetValue(id, out var state))
            States[id] = state = new AnimationState { AnchoredPosition = rect != null ? rect.anchoredPosition : Vector2.Zero, LocalScale = target.transform.localScale };
        return state;
    }

    /// <summary>
    /// Tweens are stopped by the target they were made with: entries and exits use the object, a
    /// button press its transform.
    /// </summary>
    public static void Kill(GameObject? target)
    {
        if (target == null) return;
        Tween.Kill(target);
        Tween.Kill(target.transform);
        var group = target.GetComponent<CanvasGroup>();
        if (group != null) Tween.Kill(group);
    }

    static CanvasGroup Group(GameObject target) => target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();

    static void SetInteractive(CanvasGroup group, bool on)
    {
        group.interactable = on;
        group.blocksRaycasts = on;
    }

    /// <summary>
    /// Also sets alpha to 1, so a caller that wants the object hidden must set alpha to 0
    /// afterwards.
    /// </summary>
    public static void Reset(GameObject target, CanvasGroup group, RectTransform? rect, AnimationState state)
    {
        if (rect != null) rect.anchoredPosition = state.AnchoredPosition;
        target.transform.localScale = state.LocalScale;
        group.alpha = 1f;
    }

    /// <summary>
    /// Jumps to the start pose at once, even when a delay follows, so a waiting object is already
    /// invisible and takes no input. Returns null when there is no target.
    /// </summary>
    public static Sequence? PlayEnter(GameObject? target, Vector2 offset, float duration = DefaultEnterDuration, Ease ease = Ease.OutCubic,
        bool allowInteraction = true, float startScale = 1f, float delay = 0f)
    {
        if (target == null) return null;
        if (!target.activeSelf) target.SetActive(true);
        Kill(target);
        var group = Group(target);
        var rect = target.transform as RectTransform;
        var state = GetState(target, rect);
        group.alpha = 0f;
        SetInteractive(group, false);
        if (rect != null) rect.anchoredPosition = state.AnchoredPosition + offset;
        target.transform.localScale = state.LocalScale * Math.Max(startScale, 0.01f);

        float d = SafeDuration(duration);
        var seq = Tween.Sequence(target).SetUpdate(true).SetDelay(Math.Max(delay, 0f));
        seq.Join(Tween.To(() => group.alpha, a => group.alpha = a, 1f, d).SetEase(ease));
        if (rect != null) seq.Join(Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, state.AnchoredPosition, d).SetEase(ease));
        // With startScale 1 the scale already equals the resting one and no scale tween is added;
        // PlayPopIn's 0.92 adds one.
        if (!Approximately(target.transform.localScale, state.LocalScale))
            seq.Join(Tween.To(() => target.transform.localScale, s => target.transform.localScale = s, state.LocalScale, d).SetEase(ease));
        seq.OnComplete(() =>
        {
            if (target == null) return;
            Reset(target, group, rect, state);
            SetInteractive(group, allowInteraction);
        });
        return seq;
    }

    /// <summary>
    /// Starts from the current alpha and position, not from rest, so an exit that interrupts an
    /// entry does not jump. A missing or inactive target invokes onComplete immediately and returns
    /// null, so follow-up work still runs.
    /// </summary>
    public static Sequence? PlayExit(GameObject? target, Vector2 offset, float duration = DefaultExitDuration, Ease ease = Ease.InCubic,
        bool deactivateOnComplete = true, float endScale = 1f, Action? onComplete = null)
    {
        if (target == null || !target.activeSelf)
        {
            onComplete?.Invoke();
            return null;
        }
        Kill(target);
        var group = Group(target);
        var rect = target.transform as RectTransform;
        var state = GetState(target, rect);
        SetInteractive(group, false);

        float d = SafeDuration(duration);
        var seq = Tween.Sequence(target).SetUpdate(true);
        seq.Join(Tween.To(() => group.alpha, a => group.alpha = a, 0f, d).SetEase(ease));
        if (rect != null) seq.Join(Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, state.AnchoredPosition + offset, d).SetEase(ease));
        if (!Approximately(new Vector3(endScale, endScale, endScale), Vector3.One))
            seq.Join(Tween.To(() => target.transform.localScale, s => target.transform.localScale = s, state.LocalScale * Math.Max(endScale, 0.01f), d).SetEase(ease));
        seq.OnComplete(() =>
        {
            if (target != null)
            {
                // Goes back to the resting pose while hidden, but alpha 0 and blocked input
                // remain. Activating the object alone therefore does not make it visible;
                // PlayEnter or SetCanvasVisible does.
                Reset(target, group, rect, state);
                group.alpha = 0f;
                SetInteractive(group, false);
                if (deactivateOnComplete) target.SetActive(false);
            }
            // Stands outside the null check, so the callback also runs when the target is gone.
            onComplete?.Invoke();
        });
        return seq;
    }

    public static Sequence? PlayPopIn(GameObject? target) => PlayEnter(target, Vector2.Zero, DefaultPopDuration, Ease.OutBack, true, 0.92f);

    public static Sequence? PlayPopOut(GameObject? target, Action? onComplete = null) =>
        PlayExit(target, Vector2.Zero, DefaultPopDuration, Ease.InCubic, true, 0.94f, onComplete);

    /// <summary>
    /// Applies the final state without animating. Earlier tweens are killed first, as they would go
    /// on overwriting it; by default a hidden object stays active, just transparent and without
    /// input.
    /// </summary>
    public static void SetCanvasVisible(GameObject? target, bool visible, bool keepActiveWhenHidden = true)
    {
        if (target == null) return;
        Kill(target);
        if (visible && !target.activeSelf) target.SetActive(true);
        var group = Group(target);
        var rect = target.transform as RectTransform;
        Reset(target, group, rect, GetState(target, rect));
        group.alpha = visible ? 1f : 0f;
        SetInteractive(group, visible);
        if (!visible && !keepActiveWhenHidden) target.SetActive(false);
    }

    /// <summary>
    /// Both halves run in parallel for 0.2 s and drift upward: with resting heights of 100, the
    /// shown module rises from 88 to 100 and the hidden one from 100 to 112. Either target may be
    /// null, and the hidden module is left active.
    /// </summary>
    public static Sequence? CrossFadeModule(GameObject? showTarget, GameObject? hideTarget)
    {
        // The same object for both (two missing ones included): it is only shown.
        if (showTarget == hideTarget)
        {
            SetCanvasVisible(showTarget, true, true);
            return null;
        }
        var seq = Tween.Sequence().SetUpdate(true);
        float d = DefaultCrossFadeDuration;
        CanvasGroup? showGroup = null, hideGroup = null;
        if (showTarget != null)
        {
            showTarget.SetActive(true);
            Kill(showTarget);
            var group = showGroup = Group(showTarget);
            var rect = showTarget.transform as RectTransform;
            var state = GetState(showTarget, rect);
            group.alpha = 0f;
            SetInteractive(group, false);
            seq.Join(Tween.To(() => group.alpha, a => group.alpha = a, 1f, d).SetEase(Ease.OutCubic));
            if (rect != null)
            {
                rect.anchoredPosition = state.AnchoredPosition + new Vector2(0f, -12f);
                seq.Join(Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, state.AnchoredPosition, d).SetEase(Ease.OutCubic));
            }
        }
        bool animateHide = hideTarget != null && hideTarget.activeSelf;
        // An already inactive module has nothing to fade, so it gets its hidden state directly and
        // stays inactive.
        if (hideTarget != null && !animateHide) SetCanvasVisible(hideTarget, false, true);
        if (animateHide)
        {
            Kill(hideTarget);
            var group = hideGroup = Group(hideTarget!);
            var rect = hideTarget!.transform as RectTransform;
            var state = GetState(hideTarget, rect);
            SetInteractive(group, false);
            seq.Join(Tween.To(() => group.alpha, a => group.alpha = a, 0f, d).SetEase(Ease.InCubic));
            if (rect != null) seq.Join(Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, state.AnchoredPosition + new Vector2(0f, 12f), d).SetEase(Ease.InCubic));
        }
        seq.OnComplete(() =>
        {
            if (showTarget != null && showGroup != null)
            {
                Reset(showTarget, showGroup, showTarget.transform as RectTransform, GetState(showTarget, showTarget.transform as RectTransform));
                SetInteractive(showGroup, true);
            }
            if (animateHide && hideTarget != null && hideGroup != null)
            {
                Reset(hideTarget, hideGroup, hideTarget.transform as RectTransform, GetState(hideTarget, hideTarget.transform as RectTransform));
                hideGroup.alpha = 0f;
                SetInteractive(hideGroup, false);
            }
        });
        return seq;
    }

    public static void PlayStaggeredChildren(Transform? content, float staggerDelay = DefaultStaggerDelay)
    {
        if (content == null) return;
        // Counts active children only, so inactive ones leave no gap: active, inactive, active
        // gives delays of 0 and 0.035 s.
        int k = 0;
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            PlayEnter(child, new Vector2(0f, -14f), 0.22f, Ease.OutCubic, true, 0.98f, k * staggerDelay);
            k++;
        }
    }

    public static Sequence? PlayButtonPress(Button? button)
    {
        if (button == null || !button.gameObject.activeInHierarchy) return null;
        var t = button.transform;
        var state = GetState(button.gameObject, t as RectTransform);
        Tween.Kill(t);
        // Restores the resting scale first, so rapid presses each shrink from full size instead of
        // adding up.
        t.localScale = state.LocalScale;
        var seq = Tween.Sequence(t).SetUpdate(true);
        seq.Append(Tween.To(() => t.localScale, s => t.localScale = s, state.LocalScale * 0.94f, 0.06f).SetEase(Ease.OutQuad));
        seq.Append(Tween.To(() => t.localScale, s => t.localScale = s, state.LocalScale, 0.12f).SetEase(Ease.OutBack));
        return seq;
    }
}
