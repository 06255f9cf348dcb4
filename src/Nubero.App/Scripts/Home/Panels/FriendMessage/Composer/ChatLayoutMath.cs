using Nubero.Engine.UI;

/// <summary>
/// The composer's layout comparisons and guarded writes: two floats are equal within a relative millionth
/// (or a few of the smallest floats near zero), a position is unchanged below a squared distance of 1e-10,
/// and every write is skipped when nothing would change, so repeated layout passes cause no churn.
/// </summary>
public static class ChatLayoutMath
{
    public static bool Same(float a, float b) =>
        MathF.Abs(a - b) < Math.Max(0.000001f * Math.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    public static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    public static void SetAnchoredPosition(RectTransform rt, Vector2 v)
    {
        if (!Same(rt.anchoredPosition, v)) rt.anchoredPosition = v;
    }

    public static void SetSizeDelta(RectTransform rt, Vector2 v)
    {
        if (!Same(rt.sizeDelta, v)) rt.sizeDelta = v;
    }

    public static void SetOffsetMin(RectTransform rt, Vector2 v)
    {
        if (!Same(rt.offsetMin, v)) rt.offsetMin = v;
    }

    public static void SetOffsetMax(RectTransform rt, Vector2 v)
    {
        if (!Same(rt.offsetMax, v)) rt.offsetMax = v;
    }

    /// <summary>Sets a rect's height; a rect not stretched vertically keeps its bottom edge where it was.</summary>
    public static void ResizeKeepingBottom(RectTransform? rt, float height)
    {
        if (rt == null || height <= 0f) return;
        float old = rt.rect.height;
        if (Same(old, height)) return;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        if (rt.anchorMin.Y == rt.anchorMax.Y)
        {
            var p = rt.anchoredPosition;
            rt.anchoredPosition = new Vector2(p.X, p.Y + (height - old) * rt.pivot.Y);
        }
    }

    /// <summary>Stretches a rect over its parent with zero offsets.</summary>
    public static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        SetOffsetMin(rt, Vector2.Zero);
        SetOffsetMax(rt, Vector2.Zero);
    }
}
