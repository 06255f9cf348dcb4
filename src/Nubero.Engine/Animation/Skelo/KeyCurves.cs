namespace Nubero.Engine.Skelo;

/// <summary>
/// Per-key curves of a timeline. A bezier runs from (0, 0) to (1, 1) with two control points in that unit square:
/// x is the fraction of the time between the keys, y the fraction of the value change.
/// </summary>
internal sealed class KeyCurves
{
    readonly CurveType[] types;
    readonly float[] controls;

    internal KeyCurves(int keyCount)
    {
        types = new CurveType[keyCount];
        controls = new float[keyCount * 4];
    }

    internal void SetLinear(int key) => types[key] = CurveType.Linear;
    internal void SetStepped(int key) => types[key] = CurveType.Stepped;

    internal void SetBezier(int key, float cx1, float cy1, float cx2, float cy2)
    {
        types[key] = CurveType.Bezier;
        controls[key * 4] = Math.Clamp(cx1, 0, 1);
        controls[key * 4 + 1] = cy1;
        controls[key * 4 + 2] = Math.Clamp(cx2, 0, 1);
        controls[key * 4 + 3] = cy2;
    }

    internal CurveType TypeOf(int key) => types[key];

    /// <summary>Eased fraction for the segment starting at <paramref name="key"/>, at time fraction p in 0..1.</summary>
    internal float Ease(int key, float p)
    {
        switch (types[key])
        {
            case CurveType.Stepped: return 0;
            case CurveType.Linear: return p;
        }
        float x1 = controls[key * 4], y1 = controls[key * 4 + 1], x2 = controls[key * 4 + 2], y2 = controls[key * 4 + 3];
        // Solve x(s) = p by Newton's method, falling back to bisection; x(s) is monotonic for x1, x2 in 0..1.
        float s = p;
        for (int i = 0; i < 6; i++)
        {
            float x = Bez(s, x1, x2) - p;
            if (MathF.Abs(x) < 1e-5f) return Bez(s, y1, y2);
            float dx = BezSlope(s, x1, x2);
            if (MathF.Abs(dx) < 1e-6f) break;
            s -= x / dx;
            if (s < 0 || s > 1) break;
        }
        float lo = 0, hi = 1;
        s = p;
        for (int i = 0; i < 24; i++)
        {
            float x = Bez(s, x1, x2);
            if (MathF.Abs(x - p) < 1e-5f) break;
            if (x < p) lo = s; else hi = s;
            s = (lo + hi) / 2;
        }
        return Bez(s, y1, y2);
    }

    static float Bez(float s, float c1, float c2)
    {
        float u = 1 - s;
        return 3 * u * u * s * c1 + 3 * u * s * s * c2 + s * s * s;
    }

    static float BezSlope(float s, float c1, float c2)
    {
        float u = 1 - s;
        return 3 * u * u * c1 + 6 * u * s * (c2 - c1) + 3 * s * s * (1 - c2);
    }
}
