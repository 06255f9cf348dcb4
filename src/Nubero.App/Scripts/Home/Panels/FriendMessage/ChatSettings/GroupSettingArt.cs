using Nubero.Engine.Drawing;

/// <summary>
/// The chat settings page's own art, drawn in code in the app's palette: the member card (vertically symmetric,
/// so the three-slice image can stretch its middle), the member page's pill buttons in their on and off looks,
/// the tab background, the preview strip's add and remove discs and the photo and camera icons.
/// </summary>
public static class GroupSettingArt
{
    public const int MemberCardWidth = 702;
    public const int MemberCardHeight = 220;

    static readonly Rgba Primary = new(0x6A, 0x4E, 0x3A);
    static readonly Rgba Accent = new(0xF0, 0x8A, 0x18);
    static readonly Rgba Pink = new(0xFF, 0x9E, 0xB8);
    static readonly Rgba Error = new(0xC7, 0x38, 0x2F);
    static readonly Rgba Off = new(0xEF, 0xE4, 0xD6);

    /// <summary>The white member card with a thin pink rim at the top and bottom (both halves alike).</summary>
    public static Sprite MemberCard() => Named("group_setting_member_card", MemberCardWidth, MemberCardHeight, c =>
    {
        var box = new Box(0, 0, MemberCardWidth, MemberCardHeight);
        using var p = new Paint { IsAntialias = true, Color = Rgba.White, Style = PaintStyle.Fill };
        c.DrawRoundRect(box, 28, 28, p);
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 3;
        p.Color = Pink.WithAlpha(0x55);
        box = box.Inflated(-1.5f, -1.5f);
        c.DrawRoundRect(box, 27, 27, p);
    });

    /// <summary>The add (brown) or remove (red) pill of the member page, or its greyed cream look when it cannot be used.</summary>
    public static Sprite ManagementButton(bool remove, bool enabled) =>
        Named("group_setting_button_" + (remove ? "remove" : "add") + (enabled ? "_on" : "_off"), 132, 72, c =>
        {
            using var p = new Paint { IsAntialias = true, Color = enabled ? (remove ? Error : Primary) : Off, Style = PaintStyle.Fill };
            c.DrawRoundRect(new Box(0, 0, 132, 72), 36, 36, p);
        });

    /// <summary>The shown tab's pill: soft pink with a white inner glow.</summary>
    public static Sprite TabBackground() => Named("group_setting_tab", 200, 72, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xFF, 0xE4, 0xEC), Style = PaintStyle.Fill };
        c.DrawRoundRect(new Box(0, 0, 200, 72), 36, 36, p);
        p.Color = Rgba.White.WithAlpha(0x90);
        c.DrawRoundRect(new Box(8, 6, 192, 30), 14, 14, p);
    });

    /// <summary>The disc after the preview avatars: a plus (adding) or a minus (removing).</summary>
    public static Sprite PreviewAction(bool remove) => Named("group_setting_preview_" + (remove ? "remove" : "add"), 100, 100, c =>
    {
        using var p = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 4, Color = (remove ? Error : Accent).WithAlpha(0xAA) };
        p.Dash = [10, 7];
        c.DrawCircle(50, 50, 46, p);
        p.Dash = null;
        p.StrokeWidth = 7;
        p.StrokeCap = StrokeCap.Round;
        p.Color = remove ? Error : Accent;
        c.DrawLine(32, 50, 68, 50, p);
        if (!remove) c.DrawLine(50, 32, 50, 68, p);
    });

    /// <summary>A picture frame with a hill and a sun, for the album choice.</summary>
    public static Sprite PhotosIcon() => Named("group_setting_photos", 96, 96, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Accent, Style = PaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = StrokeJoin.Round };
        c.DrawRoundRect(new Box(12, 18, 84, 78), 12, 12, p);
        p.Style = PaintStyle.Fill;
        c.DrawCircle(64, 36, 7, p);
        p.Color = Pink;
        using var hill = new VectorPath();
        hill.MoveTo(18, 72); hill.LineTo(40, 46); hill.LineTo(56, 62); hill.LineTo(64, 54); hill.LineTo(78, 72); hill.Close();
        c.DrawPath(hill, p);
    });

    /// <summary>A camera body with its lens, for the camera choice.</summary>
    public static Sprite CameraIcon() => Named("group_setting_camera", 96, 96, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Primary, Style = PaintStyle.Fill };
        c.DrawRoundRect(new Box(34, 16, 62, 30), 5, 5, p);
        c.DrawRoundRect(new Box(10, 24, 86, 80), 14, 14, p);
        p.Color = Rgba.White;
        c.DrawCircle(48, 52, 19, p);
        p.Color = Accent;
        c.DrawCircle(48, 52, 12, p);
    });

    static Sprite Named(string name, int w, int h, Action<DrawCanvas> draw)
    {
        var s = SpriteFactory.GetOrCreate(name, w, h, draw);
        s.name = name;
        return s;
    }
}
