using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Flattened 2D maps from rect space (y up) to screen pixels (y up, origin bottom-left), shared by drawing
/// and hit tests so that both agree. x' = a x + c y + tx, y' = b x + d y + ty.
/// </summary>
internal readonly struct UIMath
{
    public readonly float a, b, c, d, tx, ty;
    public readonly bool valid;

    UIMath(float a, float b, float c, float d, float tx, float ty, bool valid = true)
    {
        this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty; this.valid = valid;
    }

    /// <summary>The map of <paramref name="t"/>'s local plane onto the screen; through the camera when one is given.</summary>
    public static UIMath LocalToScreen(Transform t, Camera? cam)
    {
        var m = t.localToWorldMatrix;
        if (cam == null) return new UIMath(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var o = cam.WorldToScreenPoint(Vector3.Transform(Vector3.Zero, m));
        var ex = cam.WorldToScreenPoint(Vector3.Transform(Vector3.UnitX, m));
        var ey = cam.WorldToScreenPoint(Vector3.Transform(Vector3.UnitY, m));
        if (float.IsNaN(o.X) || float.IsNaN(ex.X) || float.IsNaN(ey.X)) return new UIMath(0, 0, 0, 0, 0, 0, false);
        return new UIMath(ex.X - o.X, ex.Y - o.Y, ey.X - o.X, ey.Y - o.Y, o.X, o.Y);
    }

    /// <summary>Screen point to local point of <paramref name="t"/>; false when the plane is seen edge-on or from behind.</summary>
    public static bool ScreenToLocal(Transform t, Vector2 screen, Camera? cam, out Vector2 local)
    {
        var f = LocalToScreen(t, cam);
        float det = f.a * f.d - f.b * f.c;
        if (!f.valid || MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float x = screen.X - f.tx, y = screen.Y - f.ty;
        local = new Vector2((f.d * x - f.c * y) / det, (-f.b * x + f.a * y) / det);
        return true;
    }

    /// <summary>Skia matrix drawing local y-down coordinates (x, -y of rect space) onto a y-down surface of height <paramref name="screenHeight"/>.</summary>
    public SKMatrix ToSkia(float screenHeight) => new(a, -c, tx, -b, d, screenHeight - ty, 0, 0, 1);

    /// <summary>A rect of rect space (y up) as a Skia rect in local y-down drawing space.</summary>
    public static SKRect ToSkia(Rect r) => new(r.xMin, -r.yMax, r.xMax, -r.yMin);

    public static SKColor ToSkia(Color c, float alpha = 1f) => new(
        (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f),
        (byte)(Mathf.Clamp01(c.a * alpha) * 255f + 0.5f));
}
