namespace Nubero.Engine;

/// <summary>A tween of one value, read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    static readonly TweenValueMath<T> math = TweenValueMath<T>.Instance;

    readonly Func<T> getter;
    readonly Action<T> setter;
    T endValue;
    T startValue, changeValue;
    bool valuesCaptured;
    bool isFrom;
    internal Func<float, float>? shape; // replaces the ease, for punches: progress 0..1 to a factor of the change
    internal Func<T, T, T>? resolveEnd; // (start, requested end) to the end used, for shortest-way rotations

    Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
    }

    internal static Tweener<T> Create(Func<T> getter, Action<T> setter, T endValue, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tweener<T>(getter, setter, endValue, duration) { target = target };
        TweenManager.Add(t);
        return t;
    }

    /// <summary>The value the tween started from (valid once it started).</summary>
    public T StartValue => startValue;

    /// <summary>The value the tween ends at (valid once it started; before that, the requested end).</summary>
    public T EndValue => valuesCaptured ? math.Add(startValue, changeValue) : endValue;

    /// <summary>
    /// Plays from <paramref name="endValue"/> (or the current value plus it, when <paramref name="isRelative"/>) to the
    /// current value; the value jumps to the start at once.
    /// </summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (!CanChangeValues()) return this;
        T current = SafeGet(out bool ok);
        if (!ok) return this;
        return FromValue(isRelative ? math.Add(current, endValue) : endValue, current);
    }

    /// <summary>Plays from <paramref name="fromValue"/> to the requested end value; the value jumps there at once.</summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true)
    {
        if (!CanChangeValues()) return this;
        T end = endValue;
        if (relative)
        {
            T current = SafeGet(out bool ok);
            if (!ok) return this;
            end = math.Add(current, endValue);
        }
        return FromValue(fromValue, end, setImmediately);
    }

    Tweener<T> FromValue(T from, T to, bool setImmediately = true)
    {
        isFrom = true;
        startValue = from;
        changeValue = math.Subtract(to, from);
        valuesCaptured = true;
        if (setImmediately) SafeSet(from);
        return this;
    }

    /// <summary>Changes where the tween goes; a started tween restarts its change from the current value.</summary>
    public Tweener<T> ChangeEndValue(T newEndValue, bool snapStartValue = true)
    {
        if (killed) return this;
        endValue = newEndValue;
        if (valuesCaptured && !isFrom)
        {
            if (snapStartValue) startValue = SafeGet(out _);
            changeValue = math.Subtract(relative ? math.Add(startValue, newEndValue) : newEndValue, startValue);
        }
        return this;
    }

    bool CanChangeValues()
    {
        if (killed) return false;
        if (started)
        {
            Debug.LogWarning("[Tween] 补间已开始, 不能再设置起始值");
            return false;
        }
        return true;
    }

    T SafeGet(out bool ok)
    {
        try { ok = true; return getter(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            ok = false;
            return default;
        }
    }

    bool SafeSet(T value)
    {
        try { setter(value); return true; }
        catch (Exception e)
        {
            Debug.LogException(e);
            KillTween(false);
            return false;
        }
    }

    internal override bool Startup()
    {
        if (valuesCaptured) return true;
        T current = SafeGet(out bool ok);
        if (!ok) return false;
        startValue = current;
        T end = relative ? math.Add(current, endValue) : endValue;
        if (resolveEnd != null) end = resolveEnd(current, end);
        changeValue = math.Subtract(end, current);
        valuesCaptured = true;
        return true;
    }

    internal override void ApplyRewind()
    {
        if (valuesCaptured) SafeSet(startValue);
    }

    internal override void Apply(int loop, float position, bool loopChanged, int previousLoop)
    {
        float n = duration > 0f ? position / duration : position;
        float k = shape != null ? shape(n) : EaseProgress(n);
        T from = startValue;
        if (loopType == LoopType.Incremental && loop > 0) from = math.Add(startValue, math.Scale(changeValue, loop));
        SafeSet(math.Lerp(from, math.Add(from, changeValue), k));
    }
}
