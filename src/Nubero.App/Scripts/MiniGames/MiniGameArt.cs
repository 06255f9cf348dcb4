using Nubero.Engine.Drawing;

/// <summary>Our own drawings of the mini-games: the crown, the flappy flyer, its columns, sky and ground.</summary>
internal static class MiniGameArt
{
    static readonly Rgba Brown = new(0x6A, 0x4E, 0x3A);
    static readonly Rgba Orange = new(0xF0, 0x8A, 0x18);
    static readonly Rgba Gold = new(0xFF, 0xC8, 0x3A);
    const float WorldPixels = 100f;

    public static Sprite Crown() => SpriteFactory.GetOrCreate("minigame_crown", 88, 72, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Gold };
        using var path = new VectorPath();
        path.MoveTo(6, 66); path.LineTo(10, 14); path.LineTo(30, 40); path.LineTo(44, 6); path.LineTo(58, 40); path.LineTo(78, 14); path.LineTo(82, 66); path.Close();
        c.DrawPath(path, p);
        p.Color = Orange;
        c.DrawCircle(44, 50, 7, p);
    });

    /// <summary>A round cream flyer with a wing, 0.8 units across.</summary>
    public static Sprite Flyer() => SpriteFactory.GetOrCreate("flappy_flyer", 96, 80, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xFF, 0xD9, 0x8A) };
        c.DrawOval(new Box(6, 8, 82, 74), p);
        p.Color = new Rgba(0xFF, 0xB3, 0x5C);
        c.DrawOval(new Box(12, 36, 48, 60), p);
        p.Color = Orange;
        using (var beak = new VectorPath()) { beak.MoveTo(78, 36); beak.LineTo(94, 44); beak.LineTo(78, 52); beak.Close(); c.DrawPath(beak, p); }
        p.Color = Rgba.White; c.DrawCircle(62, 30, 11, p);
        p.Color = Brown; c.DrawCircle(65, 30, 5, p);
        p.Color = new Rgba(0xFF, 0x9E, 0xB8, 0xAA); c.DrawCircle(58, 52, 6, p);
    }, pixelsPerUnit: 120f);

    /// <summary>A column 1.2 x 8 units: a rounded cap at the passage end (the pivot), the shaft running away.</summary>
    public static Sprite Column(int variant, bool top) => SpriteFactory.GetOrCreate("flappy_column_" + variant + (top ? "_top" : "_bottom"), 120, 800, c =>
    {
        var body = variant == 0 ? new Rgba(0x9C, 0xD3, 0x7A) : new Rgba(0xF2, 0xB4, 0x8C);
        var edge = variant == 0 ? new Rgba(0x6E, 0xA8, 0x52) : new Rgba(0xD4, 0x8A, 0x62);
        using var p = new Paint { IsAntialias = true, Color = body };
        float capY = top ? 800 - 56 : 0;
        c.DrawRect(new Box(12, 0, 108, 800), p);
        p.Color = edge;
        c.DrawRect(new Box(12, 0, 24, 800), p);
        p.Color = body;
        c.DrawRoundRect(new Box(0, capY, 120, capY + 56), 16, 16, p);
        p.Color = edge; p.Style = PaintStyle.Stroke; p.StrokeWidth = 6;
        c.DrawRoundRect(new Box(3, capY + 3, 117, capY + 53), 14, 14, p);
    }, pivot: new Vector2(0.5f, top ? 0f : 1f), pixelsPerUnit: WorldPixels);

    /// <summary>A sky panel 6 x 10 units: soft gradient, clouds and far hills; panels side by side join seamlessly.</summary>
    public static Sprite Sky() => SpriteFactory.GetOrCreate("flappy_sky", 600, 1000, c =>
    {
        using var p = new Paint { IsAntialias = true };
        p.Gradient = Gradient.Linear(new Vector2(0, 0), new Vector2(0, 1000),
            new[] { new Rgba(0xBF, 0xE3, 0xF0), new Rgba(0xFF, 0xF1, 0xDC) });
        c.DrawRect(new Box(0, 0, 600, 1000), p);
        p.Gradient = null;
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0xD0);
        foreach (var (x, y, r) in new[] { (110f, 180f, 40f), (150f, 170f, 52f), (195f, 186f, 36f), (420f, 330f, 34f), (458f, 318f, 44f), (495f, 334f, 30f) })
            c.DrawCircle(x, y, r, p);
        // Each hill is drawn once more a panel's width away, so the part cut off at one edge shows at the other
        // and the panels join without a seam.
        p.Color = new Rgba(0xD6, 0xEA, 0xB8);
        foreach (float shift in new[] { -600f, 0f, 600f })
        {
            c.DrawOval(new Box(-120 + shift, 760, 340 + shift, 1060), p);
            c.DrawOval(new Box(260 + shift, 790, 760 + shift, 1100), p);
        }
    }, pixelsPerUnit: WorldPixels);

    /// <summary>A ground strip 6 x 1.4 units with a grass edge.</summary>
    public static Sprite Ground() => SpriteFactory.GetOrCreate("flappy_ground", 600, 140, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xE8, 0xC9, 0x98) };
        c.DrawRect(new Box(0, 0, 600, 140), p);
        p.Color = new Rgba(0x8C, 0xC8, 0x6A);
        c.DrawRect(new Box(0, 0, 600, 22), p);
        p.Color = new Rgba(0xD4, 0xB0, 0x7C);
        for (int x = 0; x < 600; x += 60) c.DrawRect(new Box(x + 10, 50, x + 40, 58), p);
    }, pixelsPerUnit: WorldPixels);
}
