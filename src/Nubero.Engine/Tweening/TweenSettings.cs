namespace Nubero.Engine;

/// <summary>Chainable settings and callbacks of tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    /// <summary>Sets the ease; <paramref name="overshoot"/> is the Back overshoot or the Elastic amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot = EaseMath.DefaultOvershoot) where T : Tween
    {
        t.ease = ease;
        t.overshoot = overshoot;
        t.customEase = null;
        return t;
    }

    /// <summary>Elastic ease with amplitude and period (a fraction of the duration).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.ease = ease;
        t.overshoot = amplitude;
        t.period = period;
        t.customEase = null;
        return t;
    }

    /// <summary>A custom curve: normalized time 0..1 to progress (0 = start value, 1 = end value).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.customEase = curve;
        return t;
    }

    /// <summary>Seconds to wait before the tween starts (played once, not on every loop).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!Editable(t, nameof(SetDelay), timing: true)) return t;
        t.delay = float.IsNaN(delay) || delay < 0f ? 0f : delay;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: endlessly) of the given kind.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!Editable(t, nameof(SetLoops), timing: true)) return t;
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>An id (a string or any object) to kill or control the tween by.</summary>
    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>The object the tween animates: it can be killed by it and dies silently with it (an engine object).</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on unscaled time, also while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        t.unscaled = unscaled;
        return t;
    }

    /// <summary>The end value becomes an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (!Editable(t, nameof(SetRelative))) return t;
        t.relative = relative;
        return t;
    }

    /// <summary>With false, a completed tween stays alive (for Restart) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>Plays this tween faster (above 1) or slower; 0 holds it.</summary>
    public static T SetSpeed<T>(this T t, float speed) where T : Tween
    {
        t.speed = float.IsNaN(speed) || speed < 0f ? 0f : speed;
        return t;
    }

    /// <summary>Once, when the tween starts playing after its delay.</summary>
    public static T OnStart<T>(this T t, Action action) where T : Tween { t.onStart = action; return t; }

    /// <summary>On the first frame it plays, and after each Play that follows a pause.</summary>
    public static T OnPlay<T>(this T t, Action action) where T : Tween { t.onPlay = action; return t; }

    public static T OnPause<T>(this T t, Action action) where T : Tween { t.onPause = action; return t; }

    /// <summary>After every step that changed the values.</summary>
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.onUpdate = action; return t; }

    /// <summary>At the end of each cycle.</summary>
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t.onStepComplete = action; return t; }

    /// <summary>When the tween reaches its end (also through Complete); never when killed without completing.</summary>
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.onComplete = action; return t; }

    /// <summary>When the tween is killed (also after completing); not when its target was destroyed.</summary>
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.onKill = action; return t; }

    static bool Editable(Tween t, string what, bool timing = false)
    {
        if (t.started)
        {
            Debug.LogWarning($"[Tween] 补间已开始, {what} 不再生效");
            return false;
        }
        if (timing && t.owner != null)
        {
            // The sequence has already placed it by its length.
            Debug.LogWarning($"[Tween] 补间已在序列中, {what} 须在加入序列前设置");
            return false;
        }
        return true;
    }
}
