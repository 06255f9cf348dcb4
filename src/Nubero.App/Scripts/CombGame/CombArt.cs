/*
 * Draws the comb game's sprites with vector shapes, so no image is loaded. Each method gives
 * SpriteFactory.GetOrCreate a key, a size and a drawing callback whose coordinates lie within that
 * size, with y growing downward. A key stands for one picture, so a variant that looks different
 * needs its own.
 */
using Nubero.Engine.Drawing;

/// <summary>Our own drawings for the comb game: the comb, the mood icon, whole and broken hearts, the score star.</summary>
internal static class CombArt
{
    static readonly Rgba Brown = new(0x6A, 0x4E, 0x3A);
    static readonly Rgba Pink = new(0xFF, 0x9E, 0xB8);

    public static Sprite Comb() => SpriteFactory.GetOrCreate("comb_comb", 240, 100, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xE0, 0x9A, 0x6A) };
        c.DrawRoundRect(new Box(10, 6, 230, 44), 20, 20, p);
        p.Color = new Rgba(0xC9, 0x80, 0x52);
        // Twelve teeth, 10 wide, stand 17 apart, from x 22 to 219, inside the back that ends at
        // 230. They start at y 36, above its lower edge at 44, so the overlap leaves no gap.
        for (int i = 0; i < 12; i++) c.DrawRoundRect(new Box(22 + i * 17, 36, 32 + i * 17, 94), 5, 5, p);
        p.Color = Rgba.White.WithAlpha(0x80);
        c.DrawRoundRect(new Box(30, 12, 150, 22), 5, 5, p);
    });

    public static Sprite MoodIcon() => SpriteFactory.GetOrCreate("comb_mood", 80, 80, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xFF, 0xC8, 0x3A) };
        c.DrawCircle(40, 40, 36, p);
        p.Color = Brown;
        c.DrawCircle(28, 34, 5, p); c.DrawCircle(52, 34, 5, p);
        p.Style = PaintStyle.Stroke; p.StrokeWidth = 4; p.StrokeCap = StrokeCap.Round;
        // The arc sweeps from 20 to 160 degrees, centred on 90, which points down here, so the
        // stroke is an even smile about x 40.
        c.DrawArc(new Box(26, 38, 54, 60), 20, 140, p);
    });

    public static Sprite Heart(bool broken) => SpriteFactory.GetOrCreate(broken ? "comb_heart_broken" : "comb_heart", 64, 60, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = broken ? new Rgba(0xC8, 0xBC, 0xB4) : Pink };
        using var heart = new VectorPath();
        heart.MoveTo(32, 56); heart.CubicTo(-6, 30, 8, -4, 32, 16); heart.CubicTo(56, -4, 70, 30, 32, 56);
        c.DrawPath(heart, p);
        if (!broken) return;
        p.Style = PaintStyle.Stroke; p.StrokeWidth = 4; p.Color = Rgba.White;
        using var crack = new VectorPath();
        crack.MoveTo(32, 16); crack.LineTo(26, 28); crack.LineTo(36, 36); crack.LineTo(30, 50);
        c.DrawPath(crack, p);
    });

    public static Sprite Star() => SpriteFactory.GetOrCreate("comb_star", 72, 72, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xF0, 0x8A, 0x18) };
        using var star = new VectorPath();
        // Ten points lie 36 degrees apart, alternating radius 34 and 14. Point 0 at -90 degrees
        // lands on (36, 4), the top tip.
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 34 : 14;
            float x = 36 + r * MathF.Cos(a), y = 38 + r * MathF.Sin(a);
            if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
        }
        star.Close();
        c.DrawPath(star, p);
    });
}
