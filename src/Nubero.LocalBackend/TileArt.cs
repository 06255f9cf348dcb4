/*
 * Turns a tile address and a style into PNG bytes, keeping no state between calls. Draw converts
 * the address to the tile's origin in world pixels, and Blocks and Roads place everything on that
 * world grid before subtracting the origin, which is what makes shapes continue across tile edges.
 * Paint order matters, since each layer covers the one before: background, blocks, minor streets,
 * avenues, names, then the address mark. Hash is the only source of variety, so a block or avenue
 * gets the same look from whichever tile draws it.
 */
using SkiaSharp;

namespace Nubero.LocalBackend;

/// <summary>
/// Draws one 256-pixel map tile of our own. Roads, blocks, parks and water come from the tile's pixels in the world
/// at its zoom (a grid of streets every 128 px, avenues every 512 px, block colours from a hash), so tiles fit
/// their neighbours at any zoom; labels name the avenues; the tile's z/x/y is written faintly in a corner.
/// </summary>
public static class TileArt
{
    const int Size = 256;
    /// <summary>
    /// Must stay a multiple of the 128 px street spacing, so that an avenue covers a minor street
    /// instead of cutting through blocks.
    /// </summary>
    const long AvenueShift = 128;
    static readonly string[] StreetNames = { "长安街", "花园路", "银杏大道", "湖滨路", "书院街", "晴川路", "月桂街", "望京路" };
    /// <summary>
    /// Same length and order as StreetNames: one index picks from either list, so an avenue keeps
    /// its identity in both languages.
    /// </summary>
    static readonly string[] StreetNamesEn = { "Chang'an Ave", "Garden Rd", "Ginkgo Ave", "Lakeside Rd", "Academy St", "Qingchuan Rd", "Laurel St", "Wangjing Rd" };

    public static byte[] Draw(int x, int y, int z, TileStyle style)
    {
        using var bitmap = new SKBitmap(Size, Size);
        using (var canvas = new SKCanvas(bitmap))
        {
            bool satellite = style is TileStyle.Satellite or TileStyle.SatelliteRoads;
            // Widened to long before multiplying, because x * 256 overflows an int from x =
            // 8388608 on.
            long ox = (long)x * Size, oy = (long)y * Size;
            canvas.Clear(satellite ? new SKColor(0x5E, 0x6E, 0x4A) : style == TileStyle.Street ? new SKColor(0xF2, 0xEF, 0xE9) : new SKColor(0xFB, 0xF3, 0xE4));
            Blocks(canvas, ox, oy, style);
            // Plain satellite tiles get no roads at all; SatelliteRoads gets the lines but no
            // names, as Roads returns before its labels.
            if (style != TileStyle.Satellite) Roads(canvas, ox, oy, x, y, z, style);
            using var mark = new SKPaint { IsAntialias = true, Color = satellite ? new SKColor(255, 255, 255, 70) : new SKColor(0x40, 0x2E, 0x29, 45) };
            using var markFont = new SKFont(SKTypeface.Default, 12);
            canvas.DrawText($"{z}/{x}/{y}", 6, Size - 8, markFont, mark);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    /// <summary>
    /// Depends on its two arguments alone. The last shift folds high bits into the low 32, which
    /// are the ones returned and then reduced by % 10 or by the name count.
    /// </summary>
    static uint Hash(long a, long b)
    {
        ulong h = (ulong)(a * 73856093L) ^ (ulong)(b * 19349663L) ^ 0x9E3779B97F4A7C15UL;
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        return (uint)h;
    }

    static void Blocks(SKCanvas canvas, long ox, long oy, TileStyle style)
    {
        using var paint = new SKPaint { IsAntialias = true };
        const int cell = 128;
        // Cells are numbered across the whole world, not per tile. For x = 1, ox is 256 and c runs
        // 2 to 4; cells 2 and 3 fill the tile, and cell 4 starts at 266 in tile pixels, outside
        // the bitmap.
        long c0 = Floor(ox, cell), r0 = Floor(oy, cell);
        for (long c = c0; c <= (ox + Size) / cell; c++)
        {
            for (long r = r0; r <= (oy + Size) / cell; r++)
            {
                uint h = Hash(c, r);
                // The 10 px inset on each side leaves a 20 px gap between blocks, wide enough for
                // the 12 px minor street that Roads centres on the cell border.
                var rect = new SKRect(c * cell - ox + 10, r * cell - oy + 10, (c + 1) * cell - ox - 10, (r + 1) * cell - oy - 10);
                paint.Color = BlockColour(h, style);
                canvas.DrawRoundRect(rect, 14, 14, paint);
            }
        }
    }

    static SKColor BlockColour(uint h, TileStyle style)
    {
        // Ten kinds set the mix: on the road looks 0 and 1 are green, 2 is blue and the other
        // seven are plain blocks. Satellite looks split the same number 3, 1 and 6.
        int kind = (int)(h % 10);
        if (style is TileStyle.Satellite or TileStyle.SatelliteRoads)
        {
            // Shade comes from other bits of the hash than the lowest byte. The largest sum is
            // 0x80 + 39 = 167, so the byte casts don't wrap.
            byte v = (byte)(h >> 8);
            return kind switch
            {
                < 3 => new SKColor((byte)(0x3C + v % 20), (byte)(0x5A + v % 24), 0x38),
                3 => new SKColor(0x2F, 0x4F, (byte)(0x6A + v % 20)),
                _ => new SKColor((byte)(0x80 + v % 40), (byte)(0x7A + v % 30), (byte)(0x6C + v % 24)),
            };
        }
        if (style == TileStyle.Street)
            return kind switch { < 2 => new SKColor(0xC8, 0xE6, 0xB8), 2 => new SKColor(0xAA, 0xD3, 0xDF), _ => new SKColor(0xE4, 0xDE, 0xD6) };
        return kind switch { < 2 => new SKColor(0xCF, 0xEB, 0xC4), 2 => new SKColor(0xBF, 0xDF, 0xF2), _ => new SKColor(0xF3, 0xE6, 0xD2) };
    }

    static void Roads(SKCanvas canvas, long ox, long oy, int x, int y, int z, TileStyle style)
    {
        bool overlay = style == TileStyle.SatelliteRoads;
        var minor = overlay ? new SKColor(255, 255, 255, 150) : SKColors.White;
        var major = overlay ? new SKColor(0xFF, 0xD2, 0x7A, 200) : style == TileStyle.Street ? new SKColor(0xF7, 0xD9, 0x6B) : new SKColor(0xFF, 0xC0, 0x7A);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Butt };
        // Avenues go second because they lie on top of every fourth minor street and must hide it.
        for (int pass = 0; pass < 2; pass++)
        {
            int step = pass == 0 ? 128 : 512;
            // Avenues run through the middle of a tile, so their names are never cut at a tile's edge.
            long shift = pass == 0 ? 0 : AvenueShift;
            paint.Color = pass == 0 ? minor : major;
            paint.StrokeWidth = pass == 0 ? 12 : 22;
            // Starts at the last line at or before the tile's left edge. For avenues with ox = 0,
            // Floor(-128, 512) is -1, giving -384 and then 128, the tile's middle. The end is
            // inclusive so that a street on a shared edge is drawn by both tiles, each showing
            // half its width.
            for (long gx = Floor(ox - shift, step) * step + shift; gx <= ox + Size; gx += step)
                canvas.DrawLine(gx - ox, -2, gx - ox, Size + 2, paint);
            for (long gy = Floor(oy - shift, step) * step + shift; gy <= oy + Size; gy += step)
                canvas.DrawLine(-2, gy - oy, Size + 2, gy - oy, paint);
        }
        if (overlay) return;
        // Avenue names along the horizontal avenue crossing this tile, if one does.
        var names = style == TileStyle.RoadEnglish ? StreetNamesEn : StreetNames;
        // Asks for a font that has a Chinese glyph, since the default typeface may lack one; the
        // default is the fallback when no font matches.
        var face = SKFontManager.Default.MatchCharacter('街') ?? SKTypeface.Default;
        using var font = new SKFont(style == TileStyle.RoadEnglish ? SKTypeface.Default : face, 14);
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(0x6A, 0x4E, 0x3A) };
        for (long gy = Floor(oy - AvenueShift, 512) * 512 + AvenueShift; gy <= oy + Size; gy += 512)
        {
            // The loop also yields avenues outside the tile, such as -384 when oy = 0; only one
            // with room for its text is labelled.
            if (gy - oy < 16 || gy - oy > Size - 8) continue;
            // Hashes the avenue's number and the zoom but not x, so all tiles along one avenue
            // show the same name at that zoom.
            string name = names[Hash(Floor(gy, 512), z) % names.Length];
            canvas.DrawText(name, 40, gy - oy + 5, font, text);
        }
    }

    /// <summary>
    /// Rounds down for negative values too, where plain division rounds towards zero: Floor(-128,
    /// 512) is -639 / 512 = -1, not 0. Without it the grid would slip left of or above the world's
    /// origin.
    /// </summary>
    static long Floor(long v, int step) => v >= 0 ? v / step : (v - step + 1) / step;
}
