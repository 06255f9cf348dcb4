/*
 * Draws three sprites from vector shapes, with y growing downward. Each picture method passes its
 * size and a drawing callback to Named, which gets the sprite from SpriteFactory; Face adds the
 * shared eyes, blush and smile on top. The order in All sets the indices by which StickerManager
 * and StickerTestUI pick a sticker: star 0, heart 1, cat 2.
 */
using Nubero.Engine.Drawing;

/// <summary>Our own sticker pictures for the camera page, drawn in the app's palette: a star, a heart with a blush, a pink cat face.</summary>
internal static class StickerArt
{
    static readonly Rgba Brown = new(0x40, 0x2E, 0x29);
    static readonly Rgba Orange = new(0xF0, 0x8A, 0x18);
    static readonly Rgba Pink = new(0xFF, 0x9E, 0xB8);
    static readonly Rgba Cream = new(0xFF, 0xF6, 0xE8);
    static readonly Rgba Yellow = new(0xFF, 0xC8, 0x3D);

    public static List<Sprite> All() => new() { Star(), Heart(), CatFace() };

    static Sprite Named(string name, int w, int h, Action<DrawCanvas> draw)
    {
        // The key holds only the prefix and the name, not the size or the drawing, so each picture
        // needs a name of its own.
        var sprite = SpriteFactory.GetOrCreate("camera_sticker_" + name, w, h, draw);
        // The short name is what StickerManager puts into the object name, as in "Sticker_star".
        sprite.name = name;
        return sprite;
    }

    /// <summary>
    /// Fill and Stroke make a new paint at each call; the caller owns it and disposes it with
    /// using.
    /// </summary>
    static Paint Fill(Rgba color) => new() { IsAntialias = true, Color = color, Style = PaintStyle.Fill };

    static Paint Stroke(Rgba color, float width) => new() { IsAntialias = true, Color = color, Style = PaintStyle.Stroke, StrokeWidth = width, StrokeCap = StrokeCap.Round };

    /// <summary>
    /// The point (cx, cy) lies midway between the eyes, and each distance and radius grows with
    /// scale, so the face keeps its proportions.
    /// </summary>
    static void Face(DrawCanvas c, float cx, float cy, float scale)
    {
        using var ink = Fill(Brown);
        c.DrawCircle(cx - 22 * scale, cy, 7 * scale, ink);
        c.DrawCircle(cx + 22 * scale, cy, 7 * scale, ink);
        using var blush = Fill(Pink.WithAlpha(200));
        c.DrawOval(cx - 40 * scale, cy + 16 * scale, 11 * scale, 7 * scale, blush);
        c.DrawOval(cx + 40 * scale, cy + 16 * scale, 11 * scale, 7 * scale, blush);
        using var smile = Stroke(Brown, 5 * scale);
        using var path = new VectorPath();
        path.MoveTo(cx - 12 * scale, cy + 14 * scale);
        // The control point at 26 only pulls the curve: the smile starts and ends at 14 and its
        // lowest point is at 20 below the eyes, times scale.
        path.QuadTo(cx, cy + 26 * scale, cx + 12 * scale, cy + 14 * scale);
        c.DrawPath(path, smile);
    }

    public static Sprite Star() => Named("star", 200, 200, c =>
    {
        using var path = new VectorPath();
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips at radius 92, odd ones are notches at 44, 36 degrees apart from
            // straight up. Point 0 is (100, 14) and point 1 about (126, 70).
            float r = i % 2 == 0 ? 92f : 44f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            // The centre is 6 below the middle of the picture because the star reaches 92 up but
            // only about 74 down.
            var p = new Vector2(100 + r * MathF.Cos(a), 106 + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        using var fill = Fill(Yellow);
        using var edge = new Paint { IsAntialias = true, Color = Orange, Style = PaintStyle.Stroke, StrokeWidth = 8, StrokeJoin = StrokeJoin.Round };
        // The fill goes first so that the whole edge stroke, 4 to each side of the outline, stays
        // visible.
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
        Face(c, 100, 108, 0.8f);
    });

    public static Sprite Heart() => Named("heart", 200, 180, c =>
    {
        using var path = new VectorPath();
        // Runs from the bottom tip over the left lobe to the notch at (100, 48) and back over the
        // right. The right half mirrors the left (x becomes 200 - x), so change both together.
        path.MoveTo(100, 168);
        path.CubicTo(20, 110, 0, 60, 40, 28);
        path.CubicTo(70, 6, 96, 24, 100, 48);
        path.CubicTo(104, 24, 130, 6, 160, 28);
        path.CubicTo(200, 60, 180, 110, 100, 168);
        path.Close();
        using var fill = Fill(Pink);
        c.DrawPath(path, fill);
        using var shine = Fill(Cream.WithAlpha(220));
        c.DrawOval(58, 52, 16, 10, shine);
        Face(c, 100, 86, 0.7f);
    });

    public static Sprite CatFace() => Named("cat", 220, 200, c =>
    {
        using var fur = Fill(Pink);
        using (var ears = new VectorPath())
        {
            // The cat mirrors around x = 110: each left x has a partner at 220 - x, here and in
            // the inner ears and whiskers.
            ears.MoveTo(34, 90); ears.LineTo(46, 14); ears.LineTo(96, 56); ears.Close();
            ears.MoveTo(186, 90); ears.LineTo(174, 14); ears.LineTo(124, 56); ears.Close();
            c.DrawPath(ears, fur);
        }
        // Drawn after the ears to cover their base; the inner ears follow later because they reach
        // into the head.
        c.DrawOval(110, 116, 90, 76, fur);
        using var inner = Fill(new Rgba(0xFF, 0xE4, 0xEC));
        using (var innerEars = new VectorPath())
        {
            innerEars.MoveTo(50, 70); innerEars.LineTo(56, 34); innerEars.LineTo(80, 56); innerEars.Close();
            innerEars.MoveTo(170, 70); innerEars.LineTo(164, 34); innerEars.LineTo(140, 56); innerEars.Close();
            c.DrawPath(innerEars, inner);
        }
        using var muzzle = Fill(Cream);
        // The muzzle must come before Face, or it would cover the smile.
        c.DrawOval(110, 136, 40, 28, muzzle);
        Face(c, 110, 112, 1f);
        using var whisker = Stroke(Brown.WithAlpha(160), 3);
        c.DrawLine(20, 128, 60, 134, whisker);
        c.DrawLine(200, 128, 160, 134, whisker);
    });
}
