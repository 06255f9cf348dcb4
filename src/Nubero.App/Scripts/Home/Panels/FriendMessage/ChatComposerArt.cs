using Nubero.Engine.UI;
using SkiaSharp;

/// <summary>
/// The composer's own art, drawn in code: the rounded input bubble (a white pill whose halves the three-slice
/// image uses as caps) and the expand, collapse and send icons, named so that "expand" and "collapse" say
/// which action each shows.
/// </summary>
public static class ChatComposerArt
{
    public const int BubbleHeight = 72;

    /// <summary>As wide as the bubble on the reference canvas, so its rounded ends keep their shape across.</summary>
    public const int BubbleWidth = 590;

    public static Sprite Bubble() => Named("chat_input_bubble", BubbleWidth, BubbleHeight, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
        c.DrawRoundRect(new SKRect(0, 0, BubbleWidth, BubbleHeight), 32f, 32f, p);
    });

    public static Sprite ExpandIcon() => Named("chat_input_expand", 60, 60, c => Corners(c, outward: true));

    public static Sprite CollapseIcon() => Named("chat_input_collapse", 60, 60, c => Corners(c, outward: false));

    public static Sprite SendIcon() => Named("chat_input_send_up", 88, 88, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0x9E, 0xB8), Style = SKPaintStyle.Fill };
        c.DrawCircle(44, 44, 44, p);
        p.Color = SKColors.White;
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 8;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        c.DrawLine(44, 64, 44, 26, p);
        using var head = new SKPath();
        head.MoveTo(28, 40); head.LineTo(44, 24); head.LineTo(60, 40);
        c.DrawPath(head, p);
    });

    // Two diagonal corner marks: pointing out (expand) or in (collapse), in the ink brown of the app.
    static void Corners(SKCanvas c, bool outward)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0x94, 0x8A, 0x80), Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        if (outward)
        {
            path.MoveTo(34, 10); path.LineTo(50, 10); path.LineTo(50, 26);
            path.MoveTo(26, 50); path.LineTo(10, 50); path.LineTo(10, 34);
        }
        else
        {
            path.MoveTo(36, 8); path.LineTo(36, 24); path.LineTo(52, 24);
            path.MoveTo(24, 52); path.LineTo(24, 36); path.LineTo(8, 36);
        }
        c.DrawPath(path, p);
    }

    static Sprite Named(string name, int w, int h, Action<SKCanvas> draw)
    {
        var s = SpriteFactory.GetOrCreate(name, w, h, draw);
        s.name = name;
        return s;
    }
}
