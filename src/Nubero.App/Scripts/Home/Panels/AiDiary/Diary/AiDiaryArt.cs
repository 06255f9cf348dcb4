/*
 * Draws the diary pictures in code and hands them out as sprites through
 * SpriteFactory.GetOrCreate, each under a string key with a fixed pixel size and a drawing
 * callback. MoodFace paints head, ears and shine, then passes one Paint to DrawEyes and DrawMouth,
 * which choose shapes by mood. That Paint carries colour, stroke and style from step to step, so
 * the order of the steps matters. PosterBackground and PostcardFrame stand alone. Coordinates are
 * pixels with y growing downwards, and angles run clockwise in degrees from the right.
 */
using Nubero.Engine.Drawing;

/// <summary>
/// Our own pictures of the diary and the memorial book: the ten mood faces in their colours, the poster
/// background with transparent rounded corners (its alpha shapes the saved poster), and the postcard frame.
/// </summary>
internal static class AiDiaryArt
{
    static readonly Rgba Ink = new(0x40, 0x2E, 0x29);

    /// <summary>
    /// Expects components from 0 to 1 and cuts the fraction off, so 0.5 gives 127.5 and then 127.
    /// Alpha is not carried over.
    /// </summary>
    static Rgba ToRgba(Color c) => new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));

    /// <summary>A round face in the mood's colour with eyes and a mouth that tell the mood.</summary>
    public static Sprite MoodFace(AiDiaryMoodLevel mood) => SpriteFactory.GetOrCreate("diary_mood_" + mood, 128, 128, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = ToRgba(AiDiaryMoodFormatter.GetColor(mood)) };
        c.DrawCircle(64, 64, 60, p);
        // Two small ears give the face an animal's look, like our mascots'.
        using (var ear = new VectorPath())
        {
            ear.MoveTo(22, 40); ear.LineTo(30, 6); ear.LineTo(52, 26); ear.Close();
            ear.MoveTo(106, 40); ear.LineTo(98, 6); ear.LineTo(76, 26); ear.Close();
            c.DrawPath(ear, p);
        }
        // A see-through white shine (alpha 0x55 of 0xFF, one third) that has to be painted before
        // the eyes to stay underneath them.
        p.Color = new Rgba(0xFF, 0xFF, 0xFF, 0x55);
        c.DrawOval(new Box(28, 22, 70, 44), p);
        // Ink colour, width and round caps set here serve both the eyes and the mouth; the helpers
        // change nothing but the style.
        p.Color = Ink;
        p.StrokeWidth = 6;
        p.StrokeCap = StrokeCap.Round;
        DrawEyes(c, p, mood);
        DrawMouth(c, p, mood);
        if (mood is AiDiaryMoodLevel.Flutter or AiDiaryMoodLevel.Happy or AiDiaryMoodLevel.Awesome)
        {
            // The mouth of Happy and Flutter leaves the paint on Stroke, which would turn the
            // cheeks into rings, so Fill is set again.
            p.Style = PaintStyle.Fill;
            p.Color = new Rgba(0xFF, 0x7E, 0x9A, 0x90);
            c.DrawCircle(32, 80, 9, p);
            c.DrawCircle(96, 80, 9, p);
        }
    });

    static void DrawEyes(DrawCanvas c, Paint p, AiDiaryMoodLevel mood)
    {
        p.Style = PaintStyle.Stroke;
        switch (mood)
        {
            case AiDiaryMoodLevel.Happy:
            case AiDiaryMoodLevel.Flutter:
            case AiDiaryMoodLevel.Awesome:
                // Starting at the left (180) and sweeping 180 degrees passes over the top, which
                // gives arched, smiling eyes.
                c.DrawArc(new Box(34, 50, 54, 66), 180, 180, p);
                c.DrawArc(new Box(74, 50, 94, 66), 180, 180, p);
                break;
            case AiDiaryMoodLevel.Relaxed:
            case AiDiaryMoodLevel.Calm:
            case AiDiaryMoodLevel.Tired:
                c.DrawLine(36, 60, 52, 60, p);
                c.DrawLine(76, 60, 92, 60, p);
                break;
            case AiDiaryMoodLevel.Angry:
                // The outer ends sit at y 52 and the inner ends at y 60, so the lines slope down
                // towards the nose.
                c.DrawLine(34, 52, 52, 60, p);
                c.DrawLine(94, 52, 76, 60, p);
                break;
            default:
                // Moods without a case of their own, such as Unhappy and Worried, get round dots,
                // which need Fill instead of the Stroke set above.
                p.Style = PaintStyle.Fill;
                c.DrawCircle(44, 60, 6, p);
                c.DrawCircle(84, 60, 6, p);
                break;
        }
    }

    static void DrawMouth(DrawCanvas c, Paint p, AiDiaryMoodLevel mood)
    {
        // Set again because the dot eyes leave the paint on Fill.
        p.Style = PaintStyle.Stroke;
        switch (mood)
        {
            case AiDiaryMoodLevel.Happy:
            case AiDiaryMoodLevel.Relaxed:
            case AiDiaryMoodLevel.Flutter:
                // From 20 to 160 degrees the arc runs through the bottom of its box and smiles;
                // the 200 to 340 arc below runs through the top and frowns.
                c.DrawArc(new Box(50, 70, 78, 92), 20, 140, p);
                break;
            case AiDiaryMoodLevel.Awesome:
                p.Style = PaintStyle.Fill;
                c.DrawOval(new Box(54, 76, 74, 96), p);
                break;
            case AiDiaryMoodLevel.Angry:
            case AiDiaryMoodLevel.Unhappy:
            case AiDiaryMoodLevel.Worried:
                c.DrawArc(new Box(50, 82, 78, 100), 200, 140, p);
                break;
            default:
                c.DrawLine(54, 86, 74, 86, p);
                break;
        }
    }

    /// <summary>The poster card: warm cream with a soft top band and see-through rounded corners.</summary>
    public static Sprite PosterBackground() => SpriteFactory.GetOrCreate("diary_poster_background", 300, 450, c =>
    {
        var rect = new Box(0, 0, 300, 450);
        using var p = new Paint { IsAntialias = true, Color = new Rgba(0xFF, 0xF6, 0xE8) };
        c.DrawRoundRect(rect, 28, 28, p);
        c.Save();
        using (var clip = new VectorPath())
        {
            // The oval and circles below reach past the card, so without this clip they would
            // colour the transparent corners.
            clip.AddRoundRect(rect, 28, 28);
            c.ClipPath(clip);
        }
        p.Color = new Rgba(0xFF, 0xE2, 0xC2);
        // Only the lower part of this oval shows: its edge lies at y 110 in the middle and near y
        // 80 at the card's sides.
        c.DrawOval(new Box(-60, -90, 360, 110), p);
        p.Color = new Rgba(0xFF, 0x9E, 0xB8, 0x40);
        c.DrawCircle(260, 400, 70, p);
        p.Color = new Rgba(0xF0, 0x8A, 0x18, 0x30);
        c.DrawCircle(30, 420, 50, p);
        c.Restore();
    });

    /// <summary>A postcard frame: a white border with a stamp corner and a soft sky inside.</summary>
    public static Sprite PostcardFrame() => SpriteFactory.GetOrCreate("postcard_frame", 320, 420, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Rgba.White };
        c.DrawRoundRect(new Box(0, 0, 320, 420), 24, 24, p);
        p.Color = new Rgba(0xCF, 0xE8, 0xFF);
        c.DrawRoundRect(new Box(16, 16, 304, 404), 16, 16, p);
        p.Color = new Rgba(0x8C, 0xC8, 0x6A);
        using (var hill = new VectorPath())
        {
            hill.MoveTo(16, 330);
            hill.CubicTo(100, 280, 200, 360, 304, 300);
            hill.LineTo(304, 388);
            // Continues from (304, 388) round to (288, 404); the radius of 16 matches the inner
            // panel's corners, so the hill does not spill onto the white border.
            hill.ArcTo(new Box(272, 372, 304, 404), 0, 90);
            hill.LineTo(32, 404);
            hill.ArcTo(new Box(16, 372, 48, 404), 90, 90);
            hill.Close();
            c.DrawPath(hill, p);
        }
        p.Style = PaintStyle.Stroke;
        p.StrokeWidth = 3;
        p.Color = new Rgba(0xF0, 0x8A, 0x18);
        p.Dash = [6f, 4f];
        c.DrawRect(new Box(244, 28, 292, 84), p);
    });
}
