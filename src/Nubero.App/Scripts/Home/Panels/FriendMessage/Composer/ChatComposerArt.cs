using Nubero.Engine.UI;
using Nubero.Engine.Drawing;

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
        using var p = new Paint { IsAntialias = true, Color = Rgba.White, Style = PaintStyle.Fill };
        c.DrawRoundRect(new Box(0, 0, BubbleWidth, BubbleHeight), 32f, 32f, p);
    });

    public static Sprite ExpandIcon() => Named("chat_input_expand", 60, 60, c => Corners(c, outward: true));

    public static Sprite CollapseIcon() => Named("chat_input_collapse", 60, 60, c => Corners(c, outward: false));

    public static Sprite SendIcon() => Named("chat_input_send_up", 88, 88, c => SendArrow(c, new Rgba(0xFF, 0x9E, 0xB8)));

    /// <summary>The send icon while there is nothing to send: the same arrow on a pale grey disc.</summary>
    public static Sprite SendIconDisabled() => Named("chat_input_send_up_disabled", 88, 88, c => SendArrow(c, new Rgba(0xD9, 0xCF, 0xCB)));

    static void SendArrow(DrawCanvas c, Rgba disc)
    {
        using var p = new Paint { IsAntialias = true, Color = disc, Style = PaintStyle.Fill };
        c.DrawCircle(44, 44, 44, p);
        p.Color = Rgba.White;
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 8;
        p.StrokeCap = StrokeCap.Round;
        p.StrokeJoin = StrokeJoin.Round;
        c.DrawLine(44, 64, 44, 26, p);
        using var head = new VectorPath();
        head.MoveTo(28, 40); head.LineTo(44, 24); head.LineTo(60, 40);
        c.DrawPath(head, p);
    }

    /// <summary>A camera body with its lens, for the attachment panel's camera action.</summary>
    public static Sprite CameraIcon() => Named("chat_attach_camera", 96, 96, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0x6A, 0x4E, 0x3A), Style = PaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = StrokeJoin.Round };
        c.DrawRoundRect(new Box(12, 28, 84, 80), 12, 12, p);
        c.DrawCircle(48, 54, 15, p);
        p.Style = PaintStyle.Fill;
        c.DrawRoundRect(new Box(32, 16, 62, 30), 5, 5, p);
        p.Color = new Rgba(0xF0, 0x8A, 0x18);
        c.DrawCircle(72, 40, 4.5f, p);
    });

    /// <summary>A framed picture with a hill and a sun, for the album action.</summary>
    public static Sprite AlbumIcon() => Named("chat_attach_album", 96, 96, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0x6A, 0x4E, 0x3A), Style = PaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = StrokeJoin.Round };
        c.DrawRoundRect(new Box(12, 16, 84, 80), 12, 12, p);
        p.Style = PaintStyle.Fill;
        using var hill = new VectorPath();
        hill.MoveTo(18, 74); hill.LineTo(40, 48); hill.LineTo(56, 64); hill.LineTo(64, 56); hill.LineTo(78, 74); hill.Close();
        c.DrawPath(hill, p);
        p.Color = new Rgba(0xF0, 0x8A, 0x18);
        c.DrawCircle(64, 34, 7, p);
    });

    // Two diagonal corner marks: pointing out (expand) or in (collapse), in the ink brown of the app.
    static void Corners(DrawCanvas c, bool outward)
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0x94, 0x8A, 0x80), Style = PaintStyle.Stroke, StrokeWidth = 6, StrokeCap = StrokeCap.Round, StrokeJoin = StrokeJoin.Round };
        using var path = new VectorPath();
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

    static Sprite Named(string name, int w, int h, Action<DrawCanvas> draw)
    {
        var s = SpriteFactory.GetOrCreate(name, w, h, draw);
        s.name = name;
        return s;
    }
}
