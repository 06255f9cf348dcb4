using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>Flattened 2D maps from rect space to screen pixels, shared by drawing and hit tests so both agree.</summary>
internal static class UIMath
{
    /// <summary>Local (y up) to screen pixels (y up, origin bottom-left).</summary>
    public static Matrix4x4 LocalToScreen(Transform t, Camera? cam) =>
        cam != null ? t.localToWorldMatrix * cam.worldToScreenMatrix : t.localToWorldMatrix;

    /// <summary>Screen point to local point of <paramref name="t"/>, through the flattened 2D map.</summary>
    public static bool ScreenToLocal(Transform t, Vector2 screen, Camera? cam, out Vector2 local)
    {
        var m = LocalToScreen(t, cam);
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float x = screen.X - m.M41, y = screen.Y - m.M42;
        local = new Vector2((d * x - c * y) / det, (-b * x + a * y) / det);
        return true;
    }

    /// <summary>Skia matrix drawing local y-down coordinates (x, -y of rect space) onto a y-down surface of height <paramref name="screenHeight"/>.</summary>
    public static SKMatrix ToSkia(in Matrix4x4 m, float screenHeight) => new(
        m.M11, -m.M21, m.M41,
        -m.M12, m.M22, screenHeight - m.M42,
        0, 0, 1);

    /// <summary>A rect of rect space (y up) as a Skia rect in local y-down drawing space.</summary>
    public static SKRect ToSkia(Rect r) => new(r.xMin, -r.yMax, r.xMax, -r.yMin);

    public static SKColor ToSkia(Color c, float alpha = 1f) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.a * alpha) * 255f + 0.5f));
}
