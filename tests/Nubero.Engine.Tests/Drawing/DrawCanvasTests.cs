/*
 * Compares the drawing facade with plain Skia by rendering the same picture through both and
 * comparing the bytes. Table pairs a facade drawing with its Skia counterpart under a name; Cases
 * hands out the names, and the theory looks up the pair and passes both halves to Render. Render
 * gives each half a fresh bitmap of the same size and format, so a difference can come only from
 * the drawing calls. A last test checks what a Paint reads back after it has been set.
 */
using Nubero.Engine.Drawing;
using SkiaSharp;

namespace Nubero.Engine.Tests.Drawing;

/// <summary>
/// The drawing facade draws exactly what the same Skia calls draw: each case draws once through the facade and once
/// with the Skia settings it stands for, and the pixels must match byte for byte.
/// </summary>
public sealed class DrawCanvasTests
{
    const int Size = 48;

    /// <summary>
    /// The two constants must stay equal channel by channel, since the halves of a case use one
    /// each. With alpha 0xC0 the colour is translucent, so blending is compared too.
    /// </summary>
    static readonly SKColor Orange = new(0xF0, 0x8A, 0x18, 0xC0);
    static readonly Rgba OrangeRgba = new(0xF0, 0x8A, 0x18, 0xC0);

    /// <summary>
    /// Hands out names only, because the delegates in the table cannot be serialised as test data;
    /// the name also labels the case in the results.
    /// </summary>
    public static TheoryData<string> Cases() => new(Table.Keys);

    /// <summary>
    /// The two halves of an entry must use the same coordinates, values and order of drawing. To
    /// cover a new facade feature, add an entry; the theory picks it up through its key.
    /// </summary>
    static readonly Dictionary<string, (Action<DrawCanvas> facade, Action<SKCanvas> skia)> Table = new()
    {
        ["a new paint: opaque black fill, no antialiasing"] = (
            c => { using var p = new Paint(); c.DrawCircle(24, 24, 15.3f, p); },
            c => { using var p = new SKPaint(); c.DrawCircle(24, 24, 15.3f, p); }),
        ["stroke with round caps and joins"] = (
            c =>
            {
                using var p = new Paint { IsAntialias = true, Color = OrangeRgba, Style = PaintStyle.Stroke, StrokeWidth = 7, StrokeCap = StrokeCap.Round, StrokeJoin = StrokeJoin.Round };
                using var path = new VectorPath();
                path.MoveTo(6, 40); path.LineTo(24, 8); path.LineTo(42, 40);
                c.DrawPath(path, p);
            },
            c =>
            {
                using var p = new SKPaint { IsAntialias = true, Color = Orange, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
                using var path = new SKPath();
                path.MoveTo(6, 40); path.LineTo(24, 8); path.LineTo(42, 40);
                c.DrawPath(path, p);
            }),
        ["stroke back to butt caps and mitre joins"] = (
            c =>
            {
                using var p = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 7, StrokeCap = StrokeCap.Round, StrokeJoin = StrokeJoin.Round };
                // Set to round first and then back, so the case fails if a setter merely adds a
                // style and cannot undo it.
                p.StrokeCap = StrokeCap.Butt; p.StrokeJoin = StrokeJoin.Miter;
                c.DrawRect(new Box(8, 8, 40, 40), p);
                c.DrawLine(4, 24, 44, 30, p);
            },
            c =>
            {
                // Sets neither cap nor join: butt and mitre are Skia's defaults for a new paint.
                using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 };
                c.DrawRect(new SKRect(8, 8, 40, 40), p);
                c.DrawLine(4, 24, 44, 30, p);
            }),
        ["dashes start with a dash, and can be taken off again"] = (
            c =>
            {
                using var p = new Paint { IsAntialias = true, Style = PaintStyle.Stroke, StrokeWidth = 3, Dash = [6f, 4f] };
                c.DrawCircle(24, 24, 18, p);
                // The same paint draws again after the dash is removed, so the small circle must
                // come out solid.
                p.Dash = null;
                c.DrawCircle(24, 24, 8, p);
            },
            c =>
            {
                // Phase 0 starts the pattern at its beginning: 6 units drawn, then 4 left out.
                using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, PathEffect = SKPathEffect.CreateDash([6f, 4f], 0) };
                c.DrawCircle(24, 24, 18, p);
                p.PathEffect = null;
                c.DrawCircle(24, 24, 8, p);
            }),
        ["linear gradient at its positions, then the colour again"] = (
            c =>
            {
                using var p = new Paint { IsAntialias = true };
                // The line runs from y = 4 to y = 44, so the middle colour at 0.3 sits at y = 16.
                // The rectangle covers the whole canvas and so also tests the rows beyond both
                // ends.
                p.Gradient = Gradient.Linear(new Vector2(0, 4), new Vector2(0, 44), [new Rgba(255, 0, 0), new Rgba(0, 255, 0, 128), Rgba.White], [0f, 0.3f, 1f]);
                c.DrawRect(0, 0, Size, Size, p);
                // A shader takes the place of the paint's colour, so the oval is orange only if
                // the gradient has really been removed.
                p.Gradient = null; p.Color = OrangeRgba;
                c.DrawOval(24, 24, 10, 6, p);
            },
            c =>
            {
                using var p = new SKPaint { IsAntialias = true };
                // Clamp continues the end colours past the end points: red above y = 4 and white
                // below y = 44.
                p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 44), [new SKColor(255, 0, 0), new SKColor(0, 255, 0, 128), SKColors.White], [0f, 0.3f, 1f], SKShaderTileMode.Clamp);
                c.DrawRect(0, 0, Size, Size, p);
                p.Shader = null; p.Color = Orange;
                c.DrawOval(24, 24, 10, 6, p);
            }),
        ["radial gradient spread evenly"] = (
            c => { using var p = new Paint { IsAntialias = true, Gradient = Gradient.Radial(new Vector2(20, 26), 20, [OrangeRgba, Rgba.Transparent]) }; c.DrawCircle(24, 24, 22, p); },
            c => { using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(20, 26), 20, [Orange, SKColors.Transparent], SKShaderTileMode.Clamp) }; c.DrawCircle(24, 24, 22, p); }),
        ["blur softens the shape"] = (
            c => { using var p = new Paint { IsAntialias = true, Color = new Rgba(0, 0, 0, 0x40), Blur = 4 }; c.DrawRoundRect(new Box(8, 12, 40, 36), 6, 6, p); },
            c => { using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 0x40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) }; c.DrawRoundRect(new SKRect(8, 12, 40, 36), 6, 6, p); }),
        ["curves, arcs and their angles"] = (
            c =>
            {
                using var p = new Paint { IsAntialias = true, Color = OrangeRgba };
                using var path = new VectorPath();
                // The arc starts at 180 degrees, the left middle of its box at (6, 22), while the
                // curve before it ends at (6, 16). A straight line must join the two.
                path.MoveTo(new Vector2(24, 46)); path.CubicTo(4, 30, 2, 20, 6, 16); path.ArcTo(new Box(6, 4, 42, 40), 180, 150);
                path.QuadTo(44, 30, 24, 46); path.Close();
                // AddArc begins a contour of its own, unlike ArcTo, which carries on the current
                // one.
                path.AddArc(new Box(14, 14, 34, 34), 20, 200);
                c.DrawPath(path, p);
                p.Style = PaintStyle.Stroke; p.StrokeWidth = 2;
                // Angles are in degrees, clockwise from the right: this starts at the top and
                // sweeps 110 to end at 20.
                c.DrawArc(new Box(2, 2, 46, 46), -90, 110, p);
            },
            c =>
            {
                using var p = new SKPaint { IsAntialias = true, Color = Orange };
                using var path = new SKPath();
                // The false means no forced move, so the arc is joined to the current point by a
                // line. The facade's ArcTo has no such argument and must behave this way.
                path.MoveTo(24, 46); path.CubicTo(4, 30, 2, 20, 6, 16); path.ArcTo(new SKRect(6, 4, 42, 40), 180, 150, false);
                path.QuadTo(44, 30, 24, 46); path.Close();
                path.AddArc(new SKRect(14, 14, 34, 34), 20, 200);
                c.DrawPath(path, p);
                p.Style = SKPaintStyle.Stroke; p.StrokeWidth = 2;
                // The false leaves the centre out, giving an open arc and not a wedge.
                c.DrawArc(new SKRect(2, 2, 46, 46), -90, 110, false, p);
            }),
        ["a path minus another"] = (
            c =>
            {
                using var p = new Paint { IsAntialias = true };
                using var moon = new VectorPath();
                moon.AddCircle(24, 24, 18);
                using var cut = new VectorPath();
                cut.AddCircle(32, 18, 15);
                // Minus returns a path of its own, which is disposed separately from the two it
                // was made from.
                using var rest = moon.Minus(cut);
                c.DrawPath(rest, p);
            },
            c =>
            {
                using var p = new SKPaint { IsAntialias = true };
                using var moon = new SKPath();
                moon.AddCircle(24, 24, 18);
                using var cut = new SKPath();
                cut.AddCircle(32, 18, 15);
                // Difference keeps the part of the first circle outside the second, a crescent;
                // swapping the operands would keep the other side.
                using var rest = moon.Op(cut, SKPathOp.Difference);
                c.DrawPath(rest, p);
            }),
        ["clip, move and tint until restored"] = (
            c =>
            {
                // A translucent background instead of an empty one, so the test also sees how
                // later shapes blend with it.
                c.Clear(new Rgba(0, 0, 255, 40));
                using var p = new Paint { IsAntialias = true, Color = new Rgba(10, 200, 30) };
                using var clip = new VectorPath();
                clip.AddRoundRect(new Box(4, 4, 44, 44), 12, 12);
                c.Save();
                c.ClipPath(clip);
                // Comes after the clip, so the clip stays where it was while the square moves to x
                // 6 to 36 and y -3 to 27. Its top is then cut off at y = 4.
                c.Translate(6, -3);
                c.DrawRect(new Box(0, 0, 30, 30), p);
                c.Restore();
                c.SaveTinted(OrangeRgba);
                c.DrawCircle(30, 30, 12, p);
                c.Restore();
                // Lies partly outside the clip and would shift if the translation were still
                // active, so it matches only if both have been undone.
                c.DrawRect(40, 0, 8, 8, p);
            },
            c =>
            {
                c.Clear(new SKColor(0, 0, 255, 40));
                using var p = new SKPaint { IsAntialias = true, Color = new SKColor(10, 200, 30) };
                using var clip = new SKPath();
                clip.AddRoundRect(new SKRect(4, 4, 44, 44), 12, 12);
                c.Save();
                // The facade's ClipPath takes no antialias argument; the smooth edge stated here
                // is what it must produce.
                c.ClipPath(clip, antialias: true);
                c.Translate(6, -3);
                c.DrawRect(new SKRect(0, 0, 30, 30), p);
                c.Restore();
                // SrcIn swaps the colour of what the layer holds for the tint and scales the tint
                // by the layer's alpha. The filter acts when the layer is restored, so the green
                // circle ends up orange.
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Orange, SKBlendMode.SrcIn) };
                c.SaveLayer(tint);
                c.DrawCircle(30, 30, 12, p);
                c.Restore();
                c.DrawRect(40, 0, 8, 8, p);
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_facade_draws_the_same_pixels_as_the_skia_calls_it_stands_for(string name)
    {
        var (facade, skia) = Table[name];
        var expected = Render(skia);
        // Two blank pictures would also be equal, so the Skia half must have drawn something
        // first.
        Assert.Contains(expected, b => b != 0);
        Assert.Equal(expected, Render(c => facade(new DrawCanvas(c))));
    }

    [Fact]
    public void A_paint_reads_back_what_was_set_and_keeps_its_own_dash()
    {
        var dash = new[] { 5f, 3f };
        using var p = new Paint { Color = OrangeRgba, Style = PaintStyle.Stroke, StrokeCap = StrokeCap.Round, StrokeJoin = StrokeJoin.Round, Dash = dash, Blur = -2 };
        // Changing the caller's array afterwards must not reach the paint, which still reports 5
        // and 3 below.
        dash[0] = 50;
        // The blur was set to -2 and reads back as 0, so negative values are raised to zero.
        Assert.Equal((OrangeRgba, PaintStyle.Stroke, StrokeCap.Round, StrokeJoin.Round, 0f), (p.Color, p.Style, p.StrokeCap, p.StrokeJoin, p.Blur));
        Assert.Equal([5f, 3f], p.Dash);
    }

    static byte[] Render(Action<SKCanvas> draw)
    {
        // The pixel format is stated outright, so both halves use the same byte order and
        // premultiplied alpha: 48 by 48 pixels of 4 bytes, 9216 in all.
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed before the bytes are read, so its drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        return bitmap.Bytes;
    }
}
