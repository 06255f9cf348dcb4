using SkiaSharp;

/// <summary>Our own drawn icons of the wallet currencies and the warm glow behind the gift box.</summary>
internal static class RewardIconArt
{
    public static Sprite Coin() => SpriteFactory.GetOrCreate("reward_icon_happy_coin", 160, 160, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(30, 10), new SKPoint(130, 150),
            new[] { new SKColor(0xFF, 0xD8, 0x5C), new SKColor(0xF0, 0x8A, 0x18) }, SKShaderTileMode.Clamp);
        c.DrawCircle(80, 80, 72, p);
        p.Shader = null;
        p.Color = new SKColor(0xFF, 0xE9, 0x9E);
        c.DrawCircle(80, 80, 54, p);
        p.Color = new SKColor(0xF5, 0xA3, 0x2A);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 5;
        c.DrawCircle(80, 80, 54, p);
        // A smiling face: the coin of happiness.
        p.Style = SKPaintStyle.Fill;
        p.Color = new SKColor(0x6A, 0x4E, 0x3A);
        c.DrawCircle(62, 72, 7, p);
        c.DrawCircle(98, 72, 7, p);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 7;
        p.StrokeCap = SKStrokeCap.Round;
        using var smile = new SKPath();
        smile.MoveTo(60, 94);
        smile.QuadTo(80, 114, 100, 94);
        c.DrawPath(smile, p);
        p.Style = SKPaintStyle.Fill;
        p.Color = new SKColor(0xFF, 0x9E, 0xB8, 0xC0);
        c.DrawCircle(50, 92, 7, p);
        c.DrawCircle(110, 92, 7, p);
        p.Color = new SKColor(0xFF, 0xFF, 0xFF, 0x90);
        c.DrawOval(new SKRect(38, 30, 70, 48), p);
    });

    public static Sprite Diamond() => SpriteFactory.GetOrCreate("reward_icon_diamond", 160, 160, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        using var gem = new SKPath();
        gem.MoveTo(40, 30); gem.LineTo(120, 30); gem.LineTo(148, 66); gem.LineTo(80, 140); gem.LineTo(12, 66); gem.Close();
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(20, 20), new SKPoint(140, 140),
            new[] { new SKColor(0xFF, 0xC4, 0xD6), new SKColor(0xFF, 0x7E, 0xA6) }, SKShaderTileMode.Clamp);
        c.DrawPath(gem, p);
        p.Shader = null;
        p.Color = new SKColor(0xFF, 0xFF, 0xFF, 0x70);
        using var top = new SKPath();
        top.MoveTo(40, 30); top.LineTo(120, 30); top.LineTo(148, 66); top.LineTo(12, 66); top.Close();
        c.DrawPath(top, p);
        p.Color = new SKColor(0xFF, 0xFF, 0xFF, 0xB0);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 4;
        p.StrokeJoin = SKStrokeJoin.Round;
        c.DrawLine(12, 66, 148, 66, p);
        c.DrawLine(58, 30, 46, 66, p);
        c.DrawLine(102, 30, 114, 66, p);
        c.DrawLine(46, 66, 80, 140, p);
        c.DrawLine(114, 66, 80, 140, p);
        p.Style = SKPaintStyle.Fill;
        p.Color = SKColors.White;
        c.DrawCircle(52, 44, 5, p);
    });

    /// <summary>A soft warm halo that fades to nothing at its edge.</summary>
    public static Sprite Glow() => SpriteFactory.GetOrCreate("reward_glow", 512, 512, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256,
            new[] { new SKColor(0xFF, 0xE3, 0xA8, 0xF0), new SKColor(0xFF, 0xC8, 0x70, 0x70), new SKColor(0xFF, 0xC8, 0x70, 0) },
            new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(256, 256, 256, p);
    });
}
