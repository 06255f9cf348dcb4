/*
 * Draws the bubble-pop game's sprites in code: the room, the cat, one bubble for each kind and the
 * tutorial's pointing circle. Each method passes SpriteFactory.GetOrCreate a name, a pixel size
 * and a drawing routine. BubblePopSceneBuilder places the pictures, and BubbleKindPicture later
 * swaps a bubble's picture for that of its own kind. Within a routine one Paint is reused, so
 * colour, style and stroke width hold until changed, and later shapes cover earlier ones.
 */
using Nubero.Engine.Drawing;

/// <summary>Our own drawings for the bubble-pop game, one world unit to a reference pixel.</summary>
internal static class BubblePopArt
{
    /// <summary>
    /// BubblePopSceneBuilder makes one animator controller from each name, called "bubble" plus the
    /// kind. BubbleKindPicture cuts that prefix off again and passes the rest to Bubble, so a name
    /// added here needs its own case there or it gets the star.
    /// </summary>
    public static readonly string[] Kinds = { "Cat", "Heart", "Org", "Star" };
    static readonly Rgba Ink = new(0x40, 0x2E, 0x29);
    static readonly Rgba Pink = new(0xFF, 0x9E, 0xB8);
    static readonly Rgba Orange = new(0xF0, 0x8A, 0x18);
    static readonly Rgba Cheek = new(0xF2, 0x5C, 0x87);

    /// <summary>A pastel room: sky-blue wall fading to cream, a rug for the cat.</summary>
    public static Sprite Room() => SpriteFactory.GetOrCreate("bubblepop_room", 375, 812, c =>
    {
        // At half a pixel per unit, 375 by 812 pixels become 750 by 1624 units, and 1624 is twice
        // BubblePopSceneBuilder.HalfHeight.
        using var p = new Paint { IsAntialias = true };
        p.Gradient = Gradient.Linear(new Vector2(0, 0), new Vector2(0, 812),
            new[] { new Rgba(0xCF, 0xEA, 0xF6), new Rgba(0xFF, 0xF6, 0xE8) });
        c.DrawRect(new Box(0, 0, 375, 812), p);
        p.Gradient = null;
        p.Color = Rgba.White.WithAlpha(0xC0);
        // The first three circles overlap into one cloud and the last two into another.
        foreach (var (x, y, r) in new[] { (70f, 120f, 26f), (98f, 110f, 34f), (128f, 124f, 22f), (280f, 220f, 22f), (304f, 210f, 30f) })
            c.DrawCircle(x, y, r, p);
        p.Color = new Rgba(0xF6, 0xE2, 0xC6);
        c.DrawRect(new Box(0, 640, 375, 812), p);
        p.Color = Pink.WithAlpha(0x90);
        c.DrawOval(new Box(60, 680, 315, 760), p);
    }, pixelsPerUnit: 0.5f);

    /// <summary>A round pink cat holding a bubble wand, 360 units square; its mouth is 120 units above the centre.</summary>
    public static Sprite Cat() => SpriteFactory.GetOrCreate("bubblepop_cat", 360, 360, c =>
    {
        using var p = new Paint { IsAntialias = true, Color = Pink };
        c.DrawOval(new Box(70, 170, 290, 350), p);
        c.DrawCircle(180, 150, 100, p);
        using (var ear = new VectorPath())
        {
            // Both ears are closed contours of one path. The second mirrors the first about x =
            // 180, so 92 becomes 268 and 104 becomes 256; move them in pairs.
            ear.MoveTo(92, 110); ear.LineTo(104, 28); ear.LineTo(160, 70); ear.Close();
            ear.MoveTo(268, 110); ear.LineTo(256, 28); ear.LineTo(200, 70); ear.Close();
            c.DrawPath(ear, p);
        }
        p.Color = Cheek;
        c.DrawCircle(128, 176, 14, p); c.DrawCircle(232, 176, 14, p);
        p.Color = Ink;
        c.DrawCircle(145, 140, 10, p); c.DrawCircle(215, 140, 10, p);
        // The stroke style stays on from here, so the mouth, the wand's stick and its ring are
        // drawn as lines, not filled.
        p.Style = PaintStyle.Stroke; p.StrokeWidth = 5; p.StrokeCap = StrokeCap.Round;
        c.DrawCircle(180, 184, 9, p);
        p.Color = Orange; p.StrokeWidth = 8;
        c.DrawLine(260, 300, 300, 110, p);
        p.StrokeWidth = 6;
        c.DrawCircle(304, 86, 24, p);
    }, pixelsPerUnit: 1f);

    /// <summary>A translucent bubble with its kind's picture inside, 180 units across.</summary>
    public static Sprite Bubble(string kind) => SpriteFactory.GetOrCreate("bubblepop_bubble_" + kind, 180, 180, c =>
    {
        // The kind is part of the sprite's name, so the kinds do not share one picture.
        using var p = new Paint { IsAntialias = true };
        p.Gradient = Gradient.Radial(new Vector2(90, 90), 86,
            new[] { new Rgba(0xFF, 0xFF, 0xFF, 0x30), new Rgba(0xBF, 0xE3, 0xF0, 0x90) });
        c.DrawCircle(90, 90, 86, p);
        p.Gradient = null;
        p.Style = PaintStyle.Stroke; p.StrokeWidth = 4; p.Color = new Rgba(0x8C, 0xC4, 0xE0, 0xE0);
        // A 4-pixel stroke at radius 84 covers 82 to 86, so the rim ends exactly at the body's
        // edge. The template's collider also has radius 86.
        c.DrawCircle(90, 90, 84, p);
        p.Style = PaintStyle.Fill; p.Color = Rgba.White.WithAlpha(0xD0);
        c.DrawOval(new Box(40, 34, 74, 56), p);
        switch (kind)
        {
            case "Cat":
                p.Color = Pink;
                c.DrawCircle(90, 100, 34, p);
                using (var ear = new VectorPath()) { ear.MoveTo(62, 86); ear.LineTo(66, 56); ear.LineTo(84, 70); ear.Close(); ear.MoveTo(118, 86); ear.LineTo(114, 56); ear.LineTo(96, 70); ear.Close(); c.DrawPath(ear, p); }
                p.Color = Ink; c.DrawCircle(78, 98, 4, p); c.DrawCircle(102, 98, 4, p);
                break;
            case "Heart":
                p.Color = Pink;
                // Two curves, mirrored about x = 90, run from the bottom tip up to the notch at
                // (90, 78) and back down.
                using (var heart = new VectorPath()) { heart.MoveTo(90, 128); heart.CubicTo(40, 96, 56, 56, 90, 78); heart.CubicTo(124, 56, 140, 96, 90, 128); c.DrawPath(heart, p); }
                break;
            case "Org":
                p.Color = Orange; c.DrawCircle(90, 100, 32, p);
                p.Color = new Rgba(0x8C, 0xC8, 0x6A); c.DrawOval(new Box(88, 58, 112, 72), p);
                break;
            // "Star" has no case of its own; it and any unknown or empty kind are drawn as the
            // star.
            default:
                p.Color = new Rgba(0xFF, 0xC8, 0x3A);
                using (var star = new VectorPath())
                {
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten corners, 36 degrees apart, start straight up and alternate between
                        // radius 38 and 16: corner 0 is (90, 60), corner 1 about (99.4, 85.1).
                        float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 38 : 16;
                        float x = 90 + r * MathF.Cos(a), y = 98 + r * MathF.Sin(a);
                        if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
                    }
                    star.Close();
                    c.DrawPath(star, p);
                }
                break;
        }
    }, pixelsPerUnit: 1f);

    /// <summary>The tutorial's pointing circle: a pulsing ring and a tapping finger below it.</summary>
    public static Sprite HelpCircle() => SpriteFactory.GetOrCreate("bubblepop_help", 160, 160, c =>
    {
        using var p = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 8, Color = Orange };
        c.DrawCircle(80, 60, 46, p);
        p.Style = PaintStyle.Fill; p.Color = Rgba.White;
        // The finger's fill covers the lower part of the ring; its outline is drawn afterwards so
        // that the fill does not hide the line's inner half.
        c.DrawRoundRect(new Box(66, 70, 94, 150), 14, 14, p);
        p.Style = PaintStyle.Stroke; p.StrokeWidth = 5; p.Color = Ink;
        c.DrawRoundRect(new Box(66, 70, 94, 150), 14, 14, p);
        c.DrawLine(60, 12, 56, 0, p);
        c.DrawLine(100, 12, 104, 0, p);
    }, pixelsPerUnit: 1f);
}
