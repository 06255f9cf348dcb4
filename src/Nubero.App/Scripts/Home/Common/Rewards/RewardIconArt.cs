/*
 * Draws the popup's coin, diamond and halo in code instead of loading image files. Each method
 * passes SpriteFactory a fixed key, a pixel size and a callback that paints in that pixel space,
 * with y growing downwards. Within a callback one Paint is changed between calls, so the order of
 * the lines matters twice: later shapes cover earlier ones, and each shape takes whatever colour,
 * gradient and style were set last.
 */
using Nubero.Engine.Drawing;

/// <summary>Our own drawn icons of the wallet currencies and the warm glow behind the gift box.</summary>
internal static class RewardIconArt
{
    /// <summary>
    /// Built from the back forwards: an orange disc of radius 72, a pale disc of radius 54, then a
    /// 5 wide ring on that inner edge, covering radii 51.5 to 56.5.
    /// </summary>
    public static Sprite Coin() => SpriteFactory.GetOrCreate("reward_icon_happy_coin", 160, 160, c =>
    {
        using var p = new Paint { IsAntialias = true };
        p.Gradient = Gradient.Linear(new Vector2(30, 10), new Vector2(130, 150),
            new[] { new Rgba(0xFF, 0xD8, 0x5C), new Rgba(0xF0, 0x8A, 0x18) });
        c.DrawCircle(80, 80, 72, p);
        p.Gradient = null;
        p.Color = new Rgba(0xFF, 0xE9, 0x9E);
        c.DrawCircle(80, 80, 54, p);
        p.Color = new Rgba(0xF5, 0xA3, 0x2A);
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 5;
        c.DrawCircle(80, 80, 54, p);
        // A smiling face: the coin of happiness.
        p.Style = PaintStyle.Fill;
        p.Color = new Rgba(0x6A, 0x4E, 0x3A);
        c.DrawCircle(62, 72, 7, p);
        c.DrawCircle(98, 72, 7, p);
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 7;
        p.StrokeCap = StrokeCap.Round;
        using var smile = new VectorPath();
        smile.MoveTo(60, 94);
        // The control point at y 114 only pulls the curve: the mouth's lowest point is halfway
        // between 94 and 114, at y 104.
        smile.QuadTo(80, 114, 100, 94);
        c.DrawPath(smile, p);
        p.Style = PaintStyle.Fill;
        p.Color = new Rgba(0xFF, 0x9E, 0xB8, 0xC0);
        c.DrawCircle(50, 92, 7, p);
        c.DrawCircle(110, 92, 7, p);
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0x90);
        c.DrawOval(new Box(38, 30, 70, 48), p);
    });

    public static Sprite Diamond() => SpriteFactory.GetOrCreate("reward_icon_diamond", 160, 160, c =>
    {
        using var p = new Paint { IsAntialias = true };
        using var gem = new VectorPath();
        gem.MoveTo(40, 30); gem.LineTo(120, 30); gem.LineTo(148, 66); gem.LineTo(80, 140); gem.LineTo(12, 66); gem.Close();
        p.Gradient = Gradient.Linear(new Vector2(20, 20), new Vector2(140, 140),
            new[] { new Rgba(0xFF, 0xC4, 0xD6), new Rgba(0xFF, 0x7E, 0xA6) });
        c.DrawPath(gem, p);
        p.Gradient = null;
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0x70);
        using var top = new VectorPath();
        // Reuses the gem's upper four corners, so the pale wash ends exactly on the line drawn at
        // y 66.
        top.MoveTo(40, 30); top.LineTo(120, 30); top.LineTo(148, 66); top.LineTo(12, 66); top.Close();
        c.DrawPath(top, p);
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0xB0);
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 4;
        p.StrokeJoin = StrokeJoin.Round;
        c.DrawLine(12, 66, 148, 66, p);
        c.DrawLine(58, 30, 46, 66, p);
        c.DrawLine(102, 30, 114, 66, p);
        c.DrawLine(46, 66, 80, 140, p);
        c.DrawLine(114, 66, 80, 140, p);
        p.Style = PaintStyle.Fill;
        p.Color = Rgba.White;
        c.DrawCircle(52, 44, 5, p);
    });

    /// <summary>A soft warm halo that fades to nothing at its edge.</summary>
    public static Sprite Glow() => SpriteFactory.GetOrCreate("reward_glow", 512, 512, c =>
    {
        using var p = new Paint { IsAntialias = true };
        // Alpha falls from 240 at the centre to 112 at 0.55 of the radius, about 141 pixels out,
        // and to 0 at 256, where the circle touches the sprite's edges.
        p.Gradient = Gradient.Radial(new Vector2(256, 256), 256,
            new[] { new Rgba(0xFF, 0xE3, 0xA8, 0xF0), new Rgba(0xFF, 0xC8, 0x70, 0x70), new Rgba(0xFF, 0xC8, 0x70, 0) },
            new[] { 0f, 0.55f, 1f });
        c.DrawCircle(256, 256, 256, p);
    });
}
