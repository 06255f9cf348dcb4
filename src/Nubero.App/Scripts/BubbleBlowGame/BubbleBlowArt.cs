using Nubero.Engine.Drawing;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>Our own drawings for the bubble game: a tall sky panel that tiles upward and the starting meadow.</summary>
internal static class BubbleBlowArt
{
    /// <summary>A sky panel at half the reference canvas: soft blue with clouds, seamless top to bottom.</summary>
    public static Sprite Sky(int variant) => SpriteFactory.GetOrCreate("bubbleblow_sky_" + variant, 375, 812, c =>
    {
        using var p = new Paint { IsAntialias = true };
        p.Gradient = Gradient.Linear(new Vector2(0, 0), new Vector2(0, 812),
            new[] { new Rgba(0xBF, 0xE3, 0xF0), new Rgba(0xD8, 0xEE, 0xF6), new Rgba(0xBF, 0xE3, 0xF0) });
        c.DrawRect(new Box(0, 0, 375, 812), p);
        p.Gradient = null;
        var rnd = new System.Random(17 + variant);
        p.Color = Rgba.White.WithAlpha(0xC8);
        for (int i = 0; i < 4; i++)
        {
            float x = (float)rnd.NextDouble() * 300 + 30, y = 80 + i * 190 + (float)rnd.NextDouble() * 60;
            c.DrawCircle(x, y, 22, p); c.DrawCircle(x + 26, y - 8, 28, p); c.DrawCircle(x + 54, y, 20, p);
        }
        p.Color = new Rgba(0xFF, 0xF6, 0xE8, 0xB0);
        for (int i = 0; i < 14; i++) c.DrawCircle((float)rnd.NextDouble() * 375, (float)rnd.NextDouble() * 812, 2.5f, p);
    });

    /// <summary>The meadow Tuvel starts from, with a little sign, at half the reference canvas width.</summary>
    public static Sprite Meadow() => SpriteFactory.GetOrCreate("bubbleblow_meadow", 375, 300, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xB8, 0xDC, 0x8E) };
        c.DrawOval(new Box(-80, 60, 460, 420), p);
        p.Color = new Rgba(0x9C, 0xD3, 0x7A);
        c.DrawOval(new Box(-40, 120, 420, 460), p);
        p.Color = new Rgba(0xC9, 0x95, 0x66);
        c.DrawRect(new Box(292, 70, 300, 140), p);
        c.DrawRoundRect(new Box(262, 46, 330, 82), 8, 8, p);
        p.Color = new Rgba(0xFF, 0x9E, 0xB8);
        foreach (var (x, y) in new[] { (60f, 150f), (120f, 130f), (200f, 160f), (250f, 190f) }) c.DrawCircle(x, y, 7, p);
    });
}
