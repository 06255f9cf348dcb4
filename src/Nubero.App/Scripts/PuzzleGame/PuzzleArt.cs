using Nubero.Engine.Drawing;
using Nubero.Engine.Skelo;

/// <summary>
/// The puzzle's pictures, drawn from Tuvel's own pose animations: each pose cut into a 2 × 2 grid of pieces,
/// its silhouette for the blinking outline, and the pose itself for the reference overlay.
/// </summary>
internal static class PuzzleArt
{
    public const int Width = 420, Height = 540, Columns = 2, Rows = 2;
    static readonly Rgba Outline = new(0xF0, 0x8A, 0x18);
    static SkeletonData? tuvel;

    static SkeletonData? Tuvel() => tuvel ??= SkeloLoader.LoadAsset("tuvel");

    /// <summary>Draws the first frame of a style's pose fitted to the picture box, as the stage's graphic shows it.</summary>
    static void DrawPose(DrawCanvas canvas, int style)
    {
        var data = Tuvel();
        if (data == null) return;
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        if (state.SetAnimation(0, PuzzleGameUI.PoseName(style), false) is { } entry)
        {
            state.Update(0f);
            entry.TrackTime = 0f;
            state.Apply(skeleton);
        }
        skeleton.UpdateWorldTransform();
        new SkeloRenderer().DrawFitted(canvas, data, skeleton, new Box(0, 0, Width, Height), margin: 0f);
    }

    public static Sprite Reference(int style) => SpriteFactory.GetOrCreate("puzzle_reference_" + style, Width, Height, c => DrawPose(c, style));

    public static Sprite Silhouette(int style) => SpriteFactory.GetOrCreate("puzzle_outline_" + style, Width, Height, c =>
    {
        c.SaveTinted(Outline);
        DrawPose(c, style);
        c.Restore();
    });

    /// <summary>Piece k (row-major from the top left) of a pose, on a soft card so an empty corner still shows.</summary>
    public static Sprite Piece(int style, int k) => SpriteFactory.GetOrCreate("puzzle_piece_" + style + "_" + k, Width / Columns, Height / Rows, c =>
    {
        int col = k % Columns, row = k / Columns;
        using var card = new Paint { IsAntialias = true, Color = new Rgba(0xFF, 0xF6, 0xE8, 0xE6) };
        c.DrawRoundRect(new Box(2, 2, Width / Columns - 2, Height / Rows - 2), 18, 18, card);
        c.Save();
        c.Translate(-col * Width / Columns, -row * Height / Rows);
        DrawPose(c, style);
        c.Restore();
        using var edge = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 4, Color = new Rgba(0xF0, 0x8A, 0x18, 0x90) };
        c.DrawRoundRect(new Box(2, 2, Width / Columns - 2, Height / Rows - 2), 18, 18, edge);
    });

    /// <summary>The stage's card, drawn for world space with a soft shadow under it.</summary>
    public static Sprite Stage(int width, int height) => SpriteFactory.GetOrCreate("puzzle_stage", width + 40, height + 40, c =>
    {
        using var shadow = new Paint { IsAntialias = true, Color = new Rgba(0, 0, 0, 0x20), Blur = 8 };
        c.DrawRoundRect(new Box(20, 28, width + 20, height + 28), 40, 40, shadow);
        using var card = new Paint { IsAntialias = true, Color = new Rgba(0xF6, 0xE2, 0xC6) };
        c.DrawRoundRect(new Box(20, 20, width + 20, height + 20), 40, 40, card);
    });

    /// <summary>The opening hint's red frame round the place the pose is rebuilt in.</summary>
    public static Sprite RedFrame(int width, int height) => SpriteFactory.GetOrCreate("puzzle_red_frame", width, height, c =>
    {
        using var p = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 10, Color = new Rgba(0xC7, 0x38, 0x2F) };
        p.Dash = new[] { 28f, 16f };
        c.DrawRoundRect(new Box(6, 6, width - 6, height - 6), 28, 28, p);
    });
}
