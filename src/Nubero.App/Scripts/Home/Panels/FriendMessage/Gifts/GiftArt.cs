using Nubero.Engine.Drawing;

/// <summary>Our own drawn art of the gift screens: the gift placeholder and the five quality backgrounds.</summary>
public static class GiftArt
{
    /// <summary>A wrapped present in the palette, shown until a gift's own icon arrives.</summary>
    public static Sprite GiftPlaceholder() => SpriteFactory.GetOrCreate("gift_placeholder", 160, 160, c =>
    {
        using var p = new Paint { IsAntialias = true };
        p.Color = new Rgba(0xFF, 0x9E, 0xB8);
        c.DrawRoundRect(new Box(28, 62, 132, 140), 14, 14, p);
        p.Color = new Rgba(0xFF, 0xC4, 0xD6);
        c.DrawRoundRect(new Box(20, 46, 140, 74), 10, 10, p);
        p.Color = new Rgba(0xF0, 0x8A, 0x18);
        c.DrawRect(new Box(72, 46, 88, 140), p);
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 10;
        p.StrokeCap = StrokeCap.Round;
        using var bow = new VectorPath();
        bow.MoveTo(80, 46); bow.CubicTo(56, 14, 36, 34, 62, 46);
        bow.MoveTo(80, 46); bow.CubicTo(104, 14, 124, 34, 98, 46);
        c.DrawPath(bow, p);
    });

    /// <summary>The star-core currency: a glowing star in a violet drop.</summary>
    public static Sprite StarCore() => SpriteFactory.GetOrCreate("gift_star_core", 160, 160, c =>
    {
        using var p = new Paint { IsAntialias = true };
        p.Gradient = Gradient.Radial(new Vector2(70, 64), 80, new[] { new Rgba(0xC9, 0xA2, 0xF0), new Rgba(0x5B, 0x6B, 0xB5) });
        c.DrawCircle(80, 80, 70, p);
        p.Gradient = null;
        p.Color = new Rgba(0xFF, 0xE3, 0xB0);
        using var star = new VectorPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 44 : 19, a = -MathF.PI / 2 + i * MathF.PI / 5;
            var pt = new Vector2(80 + r * MathF.Cos(a), 82 + r * MathF.Sin(a));
            if (i == 0) star.MoveTo(pt); else star.LineTo(pt);
        }
        star.Close();
        c.DrawPath(star, p);
    });

    static readonly (uint from, uint to)[] QualityColours =
    [
        (0xF3EDE4, 0xE2D8CB), // 1: plain cream
        (0xDFF3E2, 0xA8DDB0), // 2: green
        (0xDDEBFF, 0x9EC3F5), // 3: blue
        (0xF0E0FF, 0xC9A2F0), // 4: violet
        (0xFFEFCF, 0xF5BE55), // 5: gold
    ];

    /// <summary>The rounded card background of a quality level (1 to 5; others are clamped).</summary>
    public static Sprite QualityBackground(int level)
    {
        int l = Math.Clamp(level, 1, QualityColours.Length);
        var (from, to) = QualityColours[l - 1];
        return SpriteFactory.GetOrCreate("gift_quality_" + l, 200, 200, c =>
        {
            using var p = new Paint { IsAntialias = true };
            p.Gradient = Gradient.Linear(new Vector2(0, 0), new Vector2(0, 200),
                new[] { Colour(from), Colour(to) });
            c.DrawRoundRect(new Box(0, 0, 200, 200), 28, 28, p);
            p.Gradient = null;
            p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0x66);
            c.DrawCircle(100, 92, 70, p);
            // Stars count the level, so the tiers read apart without colour too.
            p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0xCC);
            for (int i = 0; i < l; i++) c.DrawCircle(100 - (l - 1) * 9 + i * 18, 184, 5, p);
        });
    }

    static Rgba Colour(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
