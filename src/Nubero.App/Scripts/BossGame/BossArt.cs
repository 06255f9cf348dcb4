using Nubero.Engine.Drawing;

/// <summary>Our own drawings for the boss game: the office wall, the desk in front of Tuvel, the warning sign.</summary>
internal static class BossArt
{
    static readonly Rgba Wall = new(0xFF, 0xF1, 0xDC);
    static readonly Rgba Wood = new(0xC9, 0x95, 0x66);
    static readonly Rgba WoodDark = new(0x9C, 0x6D, 0x48);
    static readonly Rgba Brown = new(0x6A, 0x4E, 0x3A);

    /// <summary>Where the window and the wall clock lie in the office picture: low enough to leave the title and its subtitle clear.</summary>
    internal static readonly Box WindowArea = new(196, 170, 346, 350);
    internal static readonly Box ClockArea = new(40, 180, 120, 260);

    /// <summary>The office at half the reference canvas: wall, window with clouds, clock, shelf and plant.</summary>
    public static Sprite Office() => SpriteFactory.GetOrCreate("boss_office", 375, 812, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Wall };
        c.DrawRect(new Box(0, 0, 375, 812), p);
        p.Color = new Rgba(0xF6, 0xE2, 0xC6);
        c.DrawRect(new Box(0, 560, 375, 812), p);
        p.Color = new Rgba(0xE8, 0xCF, 0xAE);
        c.DrawRect(new Box(0, 552, 375, 562), p);
        // window
        var w = WindowArea;
        p.Color = new Rgba(0xBF, 0xE3, 0xF0);
        c.DrawRoundRect(w, 14, 14, p);
        p.Color = Rgba.White.WithAlpha(0xD8);
        c.DrawCircle(w.Left + 40, w.Top + 70, 18, p); c.DrawCircle(w.Left + 62, w.Top + 64, 24, p); c.DrawCircle(w.Left + 86, w.Top + 72, 16, p);
        p.Color = WoodDark; p.Style = PaintStyle.Stroke; p.StrokeWidth = 8;
        c.DrawRoundRect(w, 14, 14, p);
        c.DrawLine(w.MidX, w.Top, w.MidX, w.Bottom, p);
        c.DrawLine(w.Left, w.MidY, w.Right, w.MidY, p);
        // clock
        var k = ClockArea;
        float r = k.Width / 2f;
        p.Style = PaintStyle.Fill; p.Color = Rgba.White;
        c.DrawCircle(k.MidX, k.MidY, r, p);
        p.Style = PaintStyle.Stroke; p.Color = Brown; p.StrokeWidth = 6;
        c.DrawCircle(k.MidX, k.MidY, r, p);
        p.StrokeWidth = 5; p.StrokeCap = StrokeCap.Round;
        c.DrawLine(k.MidX, k.MidY, k.MidX, k.MidY - 26, p);
        c.DrawLine(k.MidX, k.MidY, k.MidX + 20, k.MidY + 8, p);
        // shelf with files
        const float shelf = 360;
        p.Style = PaintStyle.Fill; p.Color = Wood;
        c.DrawRoundRect(new Box(24, shelf, 150, shelf + 12), 5, 5, p);
        var files = new[] { new Rgba(0xF0, 0x8A, 0x18), new Rgba(0xFF, 0x9E, 0xB8), new Rgba(0x9C, 0xD3, 0x7A), new Rgba(0x8C, 0xB8, 0xE0) };
        for (int i = 0; i < files.Length; i++) { p.Color = files[i]; c.DrawRoundRect(new Box(34 + i * 26, shelf - 54 + (i % 2) * 10, 54 + i * 26, shelf), 4, 4, p); }
        // plant
        p.Color = new Rgba(0x8C, 0xC8, 0x6A);
        c.DrawOval(new Box(300, 470, 350, 540), p); c.DrawOval(new Box(326, 450, 366, 530), p); c.DrawOval(new Box(284, 486, 324, 546), p);
        p.Color = new Rgba(0xE0, 0x8A, 0x62);
        c.DrawRoundRect(new Box(298, 530, 352, 580), 8, 8, p);
    });

    /// <summary>The desk with a keyboard and a monitor seen from behind, drawn over Tuvel's lower half.</summary>
    public static Sprite Desk() => SpriteFactory.GetOrCreate("boss_desk", 700, 300, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0x8C, 0xA6, 0xC4) };
        c.DrawRoundRect(new Box(430, 8, 640, 140), 14, 14, p);
        p.Color = new Rgba(0x6C, 0x86, 0xA4);
        c.DrawRect(new Box(520, 140, 550, 176), p);
        p.Color = Wood;
        c.DrawRoundRect(new Box(0, 170, 700, 230), 18, 18, p);
        p.Color = WoodDark;
        c.DrawRect(new Box(40, 226, 90, 300), p);
        c.DrawRect(new Box(610, 226, 660, 300), p);
        p.Color = new Rgba(0xF4, 0xEE, 0xE4);
        c.DrawRoundRect(new Box(200, 150, 420, 184), 8, 8, p);
        p.Color = new Rgba(0xD8, 0xCF, 0xC2);
        for (int i = 0; i < 8; i++) c.DrawRoundRect(new Box(212 + i * 25, 158, 230 + i * 25, 176), 3, 3, p);
        p.Color = Rgba.White;
        c.DrawRoundRect(new Box(90, 120, 150, 178), 10, 10, p);
        p.Color = new Rgba(0x9C, 0x6D, 0x48);
        c.DrawOval(new Box(96, 124, 144, 136), p);
    });

    /// <summary>A red exclamation badge for the boss warning.</summary>
    public static Sprite Alarm() => SpriteFactory.GetOrCreate("boss_alarm", 120, 120, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xC7, 0x38, 0x2F) };
        c.DrawCircle(60, 60, 56, p);
        p.Color = Rgba.White;
        c.DrawRoundRect(new Box(52, 22, 68, 78), 8, 8, p);
        c.DrawCircle(60, 94, 9, p);
    });
}
