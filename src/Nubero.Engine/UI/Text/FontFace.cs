using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Nubero.Engine.UI;

/// <summary>One typeface with its HarfBuzz font, glyph coverage cache, metrics and bold variant.</summary>
internal sealed class FontFace
{
    const int MaxCachedRuns = 8192;
    // Labels keep their own shaped text; only short runs, which repeat across labels, are worth sharing.
    const int MaxCachedRunLength = 256;

    public readonly SKTypeface typeface;
    public readonly bool isEmoji;
    public readonly int id;
    /// <summary>Ascent and descent as positive fractions of the font size.</summary>
    public readonly float ascent, descent;
    public readonly float unitsPerEm;

    static int nextId;
    HarfBuzzSharp.Font? hbFont;
    bool hbFailed;
    FontFace? bold;
    bool boldResolved;
    readonly Dictionary<int, bool> coverage = new();
    readonly Dictionary<string, ShapedRun> runs = new();

    public FontFace(SKTypeface typeface, bool isEmoji)
    {
        this.typeface = typeface;
        this.isEmoji = isEmoji;
        id = Interlocked.Increment(ref nextId);
        using var font = new SKFont(typeface, 100f);
        var m = font.Metrics;
        ascent = -m.Ascent / 100f;
        descent = m.Descent / 100f;
        if (ascent <= 0) ascent = 0.9f;
        if (descent < 0) descent = 0.25f;
        unitsPerEm = typeface.UnitsPerEm > 0 ? typeface.UnitsPerEm : 1000;
    }

    public string familyName => typeface.FamilyName;

    /// <summary>True when the typeface is itself bold, so no synthetic emboldening is needed.</summary>
    public bool isBold => typeface.FontWeight >= 600;

    public bool Contains(int codePoint)
    {
        if (!coverage.TryGetValue(codePoint, out bool has))
        {
            has = typeface.GetGlyph(codePoint) != 0;
            coverage[codePoint] = has;
        }
        return has;
    }

    /// <summary>The real bold face of this family, or this face when there is none (drawn emboldened).</summary>
    public FontFace Bold()
    {
        if (!boldResolved)
        {
            boldResolved = true;
            bold = this;
            if (!isEmoji && !isBold)
            {
                var t = SKFontManager.Default.MatchFamily(typeface.FamilyName, SKFontStyle.Bold);
                if (t != null && t.FontWeight >= 600 && t.FamilyName == typeface.FamilyName) bold = new FontFace(t, false);
                else t?.Dispose();
            }
        }
        return bold!;
    }

    /// <summary>Shapes <paramref name="text"/> (one font run), cached per face and string.</summary>
    public ShapedRun Shape(string text)
    {
        if (runs.TryGetValue(text, out var cached)) return cached;
        var run = ShapeUncached(text);
        if (text.Length > MaxCachedRunLength) return run;
        if (runs.Count >= MaxCachedRuns) runs.Clear();
        runs[text] = run;
        return run;
    }

    internal void ClearShapeCache() => runs.Clear();

    ShapedRun ShapeUncached(string text)
    {
        var font = HarfBuzz();
        if (font == null) return ShapeWithoutHarfBuzz(text);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var run = new ShapedRun(infos.Length);
        for (int i = 0; i < infos.Length; i++)
        {
            run.glyphs[i] = (ushort)infos[i].Codepoint;
            run.clusters[i] = (int)infos[i].Cluster;
            run.advances[i] = positions[i].XAdvance;
            run.offsetsX[i] = positions[i].XOffset;
            run.offsetsY[i] = positions[i].YOffset;
        }
        return run;
    }

    // Without HarfBuzz (font data not readable) glyphs map one to one from code points.
    ShapedRun ShapeWithoutHarfBuzz(string text)
    {
        var cps = new List<(int cp, int index)>();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            cps.Add((cp, i));
            if (cp > 0xFFFF) i++;
        }
        var run = new ShapedRun(cps.Count);
        using var font = new SKFont(typeface, unitsPerEm);
        for (int i = 0; i < cps.Count; i++)
        {
            ushort g = typeface.GetGlyph(cps[i].cp);
            run.glyphs[i] = g;
            run.clusters[i] = cps[i].index;
            run.advances[i] = font.GetGlyphWidths(new[] { g })[0];
        }
        return run;
    }

    HarfBuzzSharp.Font? HarfBuzz()
    {
        if (hbFont != null || hbFailed) return hbFont;
        try
        {
            // The blob owns the stream (it may map the stream's memory), so the stream is not disposed here.
            var stream = typeface.OpenStream(out int index);
            if (stream == null) { hbFailed = true; return null; }
            using var blob = stream.ToHarfBuzzBlob();
            using var face = new Face(blob, index);
            hbFont = new HarfBuzzSharp.Font(face);
            hbFont.SetScale((int)unitsPerEm, (int)unitsPerEm);
        }
        catch (Exception e)
        {
            hbFailed = true;
            Debug.LogWarning($"[Font] 无法为 {typeface.FamilyName} 建立字形排版: {e.Message}");
        }
        return hbFont;
    }
}
