namespace Nubero.Engine;

/// <summary>
/// A running animation of values over time: a <see cref="Tweener{T}"/> of one value or a <see cref="Sequence"/>
/// of tweens. Tweens start on the frame after they are made, advance in the tween step of every frame
/// (scaled time unless <c>SetUpdate(true)</c>), and are killed when they complete. A tween whose target is an
/// engine object ends silently once that object is destroyed. Settings and callbacks are chained through
/// <see cref="TweenSettings"/>; the static members here create tweens and control them by target or id.
/// </summary>
public abstract class Tween
{
    /// <summary>Shortest duration for callers that must not run a zero-length tween.</summary>
    public const float minimumDuration = 0.01f;

    /// <summary>Ease of tweens that set none.</summary>
    public static Ease defaultEase { get; set; } = Ease.OutQuad;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.Unset;
    internal float overshoot = EaseMath.DefaultOvershoot;
    internal float period;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    internal bool relative;
    internal bool autoKill = true;
    internal float speed = 1f;
    internal object? target;
    internal object? id;
    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill;

    internal Sequence? owner;
    internal bool killed;
    internal bool paused;
    internal bool started;
    internal bool completed;
    internal float elapsed;
    internal int lastLoop = -1;
    internal int createdFrame;
    internal bool createdInFrame;
    bool playFired;
    Action? finishWatchers;

    private protected Tween()
    {
        createdFrame = Time.frameCount;
        createdInFrame = EngineRuntime.inFrame;
    }

    /// <summary>Returns <paramref name="seconds"/>, raised to <see cref="minimumDuration"/> when shorter.</summary>
    public static float MinDuration(float seconds) => float.IsNaN(seconds) || seconds < minimumDuration ? minimumDuration : seconds;

    // ---- Creation ----

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        Tweener<float>.Create(getter, setter, endValue, duration, target);

    /// <summary>Tweens an int (rounded to the nearest whole number at each step).</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration, object? target = null) =>
        Tweener<int>.Create(getter, setter, endValue, duration, target);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target = null) =>
        Tweener<Vector2>.Create(getter, setter, endValue, duration, target);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        Tweener<Vector3>.Create(getter, setter, endValue, duration, target);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration, object? target = null) =>
        Tweener<Vector4>.Create(getter, setter, endValue, duration, target);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null) =>
        Tweener<Color>.Create(getter, setter, endValue, duration, target);

    /// <summary>Tweens only the alpha of a colour; the other channels are read afresh at every step.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Tweener<float>.Create(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration, target);
    }

    /// <summary>Tweens a plain number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float v = from;
        return Tweener<float>.Create(() => v, x => { v = x; onValue(x); }, to, duration, target);
    }

    /// <summary>
    /// Pushes a value by <paramref name="punch"/> and lets it swing back to its start: <paramref name="vibrato"/>
    /// swings, <paramref name="elasticity"/> 0..1 how far past the start they go. It ends where it began.
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, object? target = null)
    {
        var t = Tweener<Vector3>.Create(getter, setter, punch, duration, target);
        t.relative = true;
        t.shape = n => EaseMath.Punch(n, vibrato, elasticity);
        return t;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence(object? target = null)
    {
        var s = new Sequence { target = target };
        TweenManager.Add(s);
        return s;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence();
        s.AppendInterval(Math.Max(0f, delay)).AppendCallback(callback);
        s.unscaled = unscaled;
        return s;
    }

    // ---- Control by target or id ----

    /// <summary>
    /// Kills every tween whose target or id is <paramref name="targetOrId"/>; with <paramref name="complete"/>
    /// they first jump to their end and run their complete callbacks. Returns how many were killed.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        TweenManager.ForEachMatch(targetOrId, t => t.KillTween(complete));

    /// <summary>Kills every tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenManager.ForEachMatch(null, t => t.KillTween(complete));

    /// <summary>
    /// Kills every tween whose target is a live object (or a component of one) of <paramref name="scene"/>;
    /// tweens of objects kept across scenes, and tweens without such a target, keep running. Returns how many.
    /// </summary>
    public static int KillInScene(Scene scene, bool complete = false)
    {
        int killed = 0;
        TweenManager.ForEachMatch(null, t =>
        {
            var go = t.target switch { GameObject g => g, Component c => c != null ? c.gameObject : null, _ => null };
            if (go == null || go.scene != scene) return;
            t.KillTween(complete);
            killed++;
        });
        return killed;
    }

    /// <summary>Sends the tweens of a target or id to their end (complete callbacks run); returns how many.</summary>
    public static int Complete(object targetOrId) => TweenManager.ForEachMatch(targetOrId, t => t.CompleteTween());

    public static int Pause(object targetOrId) => TweenManager.ForEachMatch(targetOrId, t => t.PauseTween());

    public static int Play(object targetOrId) => TweenManager.ForEachMatch(targetOrId, t => t.PlayTween());

    /// <summary>True when a live tween has this target or id (playing only, with <paramref name="alsoCheckIfIsPlaying"/>).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) =>
        TweenManager.Any(targetOrId, alsoCheckIfIsPlaying);

    /// <summary>Number of live top-level tweens (not counting those nested in sequences).</summary>
    public static int activeCount => TweenManager.liveCount;

    // ---- Instance control ----

    /// <summary>The object this tween animates (for kill-by-target and lifetime), or null.</summary>
    public object? Target => target;

    /// <summary>The id given with SetId, or null.</summary>
    public object? Id => id;

    /// <summary>Seconds of one cycle (without the delay), or of all cycles with <paramref name="includeLoops"/> (infinity when endless).</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? (loops < 0 ? float.PositiveInfinity : duration * loops) : duration;

    /// <summary>Seconds played so far, after the delay.</summary>
    public float Elapsed() => Math.Max(0f, elapsed - delay);

    /// <summary>Played part of the whole tween, 0..1 (0 for endless loops).</summary>
    public float ElapsedPercentage()
    {
        float d = Duration();
        if (float.IsInfinity(d)) return 0f;
        return d <= 0f ? (completed ? 1f : 0f) : Math.Clamp(Elapsed() / d, 0f, 1f);
    }

    public bool IsActive() => !killed;
    public bool IsPlaying() => !killed && !paused && !completed;
    public bool IsComplete() => completed;
    public int CompletedLoops() => loops < 0 || duration <= 0f ? Math.Max(0, lastLoop) : Math.Min(loops, (int)(Elapsed() / duration));

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (complete callback runs).</summary>
    public void Kill(bool complete = false) => KillTween(complete);

    /// <summary>Jumps to the end; the complete callback runs and the tween is killed (unless auto-kill is off).</summary>
    public void Complete() => CompleteTween();

    public void Pause() => PauseTween();
    public void Play() => PlayTween();

    public void TogglePause()
    {
        if (paused) PlayTween(); else PauseTween();
    }

    /// <summary>Back to the start values and playing again (with the delay unless <paramref name="includeDelay"/> is false).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl()) return;
        RewindTo(includeDelay ? 0f : delay);
        paused = false;
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!CanControl()) return;
        RewindTo(includeDelay ? 0f : delay);
        paused = true;
    }

    /// <summary>Jumps to <paramref name="time"/> seconds after the delay; keeps playing with <paramref name="andPlay"/>.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!CanControl()) return;
        Render(delay + Math.Max(0f, time));
        if (!killed) paused = !andPlay;
    }

    /// <summary>A wait for frame-stepped tasks that ends when the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new TweenWait(this, untilKilled: false);

    /// <summary>A wait that ends when the tween is killed.</summary>
    public CustomYieldInstruction WaitForKill() => new TweenWait(this, untilKilled: true);

    /// <summary>Completes when the tween completes or is killed.</summary>
    public Task AsyncWaitForCompletion()
    {
        if (killed || completed) return Task.CompletedTask;
        var tcs = new TaskCompletionSource();
        finishWatchers += () => tcs.TrySetResult();
        return tcs.Task;
    }

    // ---- Internals ----

    bool CanControl()
    {
        if (killed) return false;
        if (owner != null)
        {
            Debug.LogWarning("[Tween] 序列中的补间不能单独控制");
            return false;
        }
        return true;
    }

    internal bool TargetDestroyed => target is EngineObject eo && eo.destroyed;

    internal float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    internal Ease EffectiveEase => ease == Ease.Unset ? (this is Sequence ? Ease.Linear : defaultEase) : ease;

    internal float EaseProgress(float t) =>
        customEase != null ? SafeCurve(t) : EaseMath.Evaluate(EffectiveEase, t, overshoot, period);

    float SafeCurve(float t)
    {
        try { return customEase!(t); }
        catch (Exception e) { Debug.LogException(e); customEase = null; return EaseMath.Evaluate(EffectiveEase, t, overshoot, period); }
    }

    internal void KillTween(bool complete)
    {
        if (killed) return;
        if (complete) CompleteTween();
        if (killed) return;
        MarkKilled();
        Invoke(onKill);
    }

    /// <summary>Ends the tween without any callback (destroyed target, reset).</summary>
    internal void KillSilently() => MarkKilled();

    internal virtual void MarkKilled()
    {
        killed = true;
        TweenManager.MarkDirty();
        NotifyFinished();
    }

    void NotifyFinished()
    {
        var w = finishWatchers;
        finishWatchers = null;
        w?.Invoke();
    }

    internal void CompleteTween()
    {
        if (killed) return;
        if (loops < 0)
        {
            // An endless tween ends at the end of its current cycle.
            int loop = duration > 0f ? (int)(Math.Max(0f, elapsed - delay) / duration) : 0;
            Render(delay + duration * (loop + 1), finalize: true);
        }
        else Render(FullDuration);
    }

    void PauseTween()
    {
        if (killed || paused) return;
        paused = true;
        Invoke(onPause);
    }

    void PlayTween()
    {
        if (killed || !paused) return;
        paused = false;
        playFired = false;
    }

    void RewindTo(float time)
    {
        lastLoop = -1;
        completed = false;
        if (started) ApplyRewind();
        elapsed = time;
        if (time > delay) Render(time);
    }

    /// <summary>Puts the values back where the tween started.</summary>
    internal abstract void ApplyRewind();

    /// <summary>Captures start values when the tween first plays; false when it cannot run.</summary>
    internal abstract bool Startup();

    /// <summary>Shows the tween at <paramref name="position"/> seconds into cycle <paramref name="loop"/> (already mirrored for yoyo).</summary>
    internal abstract void Apply(int loop, float position, bool loopChanged, int previousLoop);

    /// <summary>Called by the manager each frame with the frame's time step.</summary>
    internal void Advance(float dt)
    {
        if (!playFired) { playFired = true; Invoke(onPlay); if (killed) return; }
        Render(elapsed + dt * speed);
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds since it began (delay included), firing what it crosses.</summary>
    internal void Render(float time, bool finalize = false)
    {
        if (killed) return;
        if (TargetDestroyed)
        {
            if (owner == null) KillSilently();
            return;
        }
        float full = finalize ? time : FullDuration;
        if (float.IsNaN(time) || time < 0f) time = 0f;
        if (time > full || full - time < 1e-5f) time = full;
        elapsed = time;
        float t = time - delay;
        if (t < 0f)
        {
            if (!started) return;
            t = 0f;
        }
        if (!started)
        {
            started = true;
            bool ok;
            try { ok = Startup(); }
            catch (Exception e) { Debug.LogException(e); ok = false; }
            if (!ok) { KillTween(false); return; }
            Invoke(onStart);
            if (killed) return;
        }

        bool atEnd = time >= full;
        int loop;
        float pos;
        if (duration <= 0f)
        {
            loop = loops < 0 ? 0 : Math.Max(0, loops - 1);
            pos = 0f;
            atEnd = true;
        }
        else
        {
            loop = (int)(t / duration);
            pos = t - loop * duration;
            if (atEnd && (finalize || loops >= 0))
            {
                loop = Math.Max(0, finalize ? (int)MathF.Round(t / duration) - 1 : loops - 1);
                pos = duration;
            }
        }
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        float eff = duration <= 0f ? (backward ? 0f : 1f) : (backward ? duration - pos : pos);
        int prev = lastLoop;
        bool loopChanged = prev >= 0 && prev != loop;
        lastLoop = loop;
        Apply(loop, eff, loopChanged, prev);
        if (killed) return;
        if (loopChanged && loop > prev) Invoke(onStepComplete);
        Invoke(onUpdate);
        if (killed) return;
        if (atEnd)
        {
            if (!completed)
            {
                completed = true;
                Invoke(onStepComplete);
                Invoke(onComplete);
                NotifyFinished();
                if (!killed && owner == null && autoKill) KillTween(false);
            }
        }
        else completed = false;
    }

    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
