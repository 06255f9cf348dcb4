using Nubero.Engine.Drawing;

/// <summary>Our own pictures of the collection book: the empty badge slot and the game banners, in the app's palette.</summary>
internal static class CollectionArt
{
    static readonly Rgba Brown = new(0x6A, 0x4E, 0x3A);

    /// <summary>A dashed ring with a small plus: a badge slot with nothing in it yet.</summary>
    public static Sprite EmptySlot() => SpriteFactory.GetOrCreate("collection_empty_slot", 96, 96, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xFF, 0xFF, 0xFF, 0xE6) };
        c.DrawCircle(48, 48, 46, p);
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 4;
        p.Color = new Rgba(0xD9, 0xC8, 0xB4);
        p.Dash = new[] { 10f, 7f };
        c.DrawCircle(48, 48, 38, p);
        p.Dash = null;
        p.StrokeCap = StrokeCap.Round;
        p.StrokeWidth = 6;
        p.Color = new Rgba(0xC9, 0xB5, 0x9E);
        c.DrawLine(48, 36, 48, 60, p);
        c.DrawLine(36, 48, 60, 48, p);
    });

    /// <summary>A wide banner: a sky in the game's colour, rolling hills and the game's tile sign in a big disc.</summary>
    public static Sprite Banner(string key, uint sky, uint hill, uint sun) => SpriteFactory.GetOrCreate("collection_banner_" + key, 560, 280, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Rgba.FromRgb(sky) };
        c.DrawRoundRect(new Box(0, 0, 560, 280), 32, 32, p);
        p.Color = Rgba.FromRgb(sun);
        c.DrawCircle(430, 90, 52, p);
        p.Color = Rgba.FromRgb(hill);
        using (var hills = new VectorPath())
        {
            hills.MoveTo(0, 210);
            hills.CubicTo(120, 150, 220, 240, 330, 196);
            hills.CubicTo(420, 160, 500, 200, 560, 180);
            hills.LineTo(560, 248);
            hills.ArcTo(new Box(496, 216, 560, 280), 0, 90);
            hills.LineTo(32, 280);
            hills.ArcTo(new Box(0, 216, 64, 280), 90, 90);
            hills.Close();
            c.DrawPath(hills, p);
        }
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0xB0);
        c.DrawOval(new Box(60, 60, 180, 100), p);
        c.DrawOval(new Box(110, 44, 200, 96), p);
        p.Color = Brown;
        c.DrawCircle(260, 150, 10, p);
        c.DrawCircle(300, 150, 10, p);
    });
}
