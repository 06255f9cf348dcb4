namespace Nubero.Engine.Skelo;

/// <summary>Keys of one property over time.</summary>
internal abstract class Timeline
{
    protected Timeline(float[] times)
    {
        Times = times;
        Curves = new KeyCurves(times.Length);
    }

    internal float[] Times { get; }
    internal KeyCurves Curves { get; }
    internal float Duration => Times.Length == 0 ? 0 : Times[^1];

    /// <summary>Poses the skeleton at <paramref name="time"/>, moving alpha of the way from its current pose.</summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>Index of the last key at or before time, or -1 when time is before the first key.</summary>
    protected int KeyAt(float time)
    {
        var t = Times;
        if (t.Length == 0 || time < t[0]) return -1;
        int lo = 0, hi = t.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Key index and eased fraction towards the next key; time before the first key holds the first.</summary>
    protected (int key, float frac) Segment(float time)
    {
        int k = KeyAt(time);
        if (k < 0) return (0, 0);
        if (k >= Times.Length - 1) return (k, 0);
        float span = Times[k + 1] - Times[k];
        float p = span <= 0 ? 1 : (time - Times[k]) / span;
        return (k, Curves.Ease(k, Math.Clamp(p, 0, 1)));
    }
}
