using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// The fonts text is drawn with, found through fontconfig: the CJK font first, the colour emoji font for
/// emoji presentation, then a Latin font, then whatever font the system offers for a character. Main thread.
/// </summary>
public static class FontLibrary
{
    static readonly string[] CjkFamilies = { "Noto Sans CJK SC", "Noto Sans SC", "Source Han Sans SC", "WenQuanYi Micro Hei", "Droid Sans Fallback" };
    static readonly string[] EmojiFamilies = { "Noto Color Emoji", "Apple Color Emoji", "Segoe UI Emoji", "Twemoji" };
    static readonly string[] LatinFamilies = { "sans-serif", "DejaVu Sans", "Liberation Sans", "Arial" };

    static bool initialized;
    static bool systemFallback = true;
    static FontFace? cjk, emoji, latin;
    static FontFace primary = null!;
    static readonly Dictionary<int, FontFace?> fallbackByCodePoint = new();
    static readonly Dictionary<string, FontFace> facesByKey = new();
    // Keyed by the typeface object: the caller owns it, so it is never disposed here.
    static readonly Dictionary<SKTypeface, FontFace> preferredFaces = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when a font with Chinese characters was found.</summary>
    public static bool hasCjkFont { get { EnsureInitialized(); return cjk != null; } }

    public static SKTypeface? cjkTypeface { get { EnsureInitialized(); return cjk?.typeface; } }
    public static SKTypeface? emojiTypeface { get { EnsureInitialized(); return emoji?.typeface; } }
    public static SKTypeface latinTypeface { get { EnsureInitialized(); return (latin ?? primary).typeface; } }

    /// <summary>The font used when no other has a character: the CJK font, else the Latin font.</summary>
    public static SKTypeface primaryTypeface { get { EnsureInitialized(); return primary.typeface; } }

    /// <summary>The primary font's family name, for logs.</summary>
    public static string primaryFamilyName => primaryTypeface.FamilyName ?? "";

    /// <summary>
    /// Whether every character of <paramref name="text"/> has a glyph in the primary font or, with
    /// <paramref name="searchFallbacks"/>, in one of the fallbacks. Lists each missing code point once.
    /// </summary>
    public static bool HasCharacters(string? text, out List<int> missingCodePoints, bool searchFallbacks = true)
    {
        EnsureInitialized();
        missingCodePoints = new List<int>();
        if (string.IsNullOrEmpty(text)) return true;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = TextElements.CodePointAt(text, i);
            if (cp > 0xFFFF) i++;
            if (cp < 0x20 || cp == 0x7F || cp <= 0xFFFF && char.IsWhiteSpace((char)cp) || TextElements.IsIgnorable(cp)) continue;
            bool found = primary.Contains(cp) || searchFallbacks && FallbackFor(cp) != null;
            if (!found && !missingCodePoints.Contains(cp)) missingCodePoints.Add(cp);
        }
        return missingCodePoints.Count == 0;
    }

    /// <summary>Forgets the fonts found so far; the next use looks them up again (and logs again when CJK is missing).</summary>
    public static void Reset()
    {
        initialized = false;
        systemFallback = true;
        TextLayout.ForgetMeasures();
        cjk = emoji = latin = null;
        fallbackByCodePoint.Clear();
        facesByKey.Clear();
        preferredFaces.Clear();
    }

    /// <summary>Uses the given typefaces instead of the system's (tests; fonts shipped with the app).</summary>
    internal static void UseFonts(SKTypeface? cjkFont, SKTypeface? emojiFont, SKTypeface latinFont, bool allowSystemFallback)
    {
        Reset();
        cjk = cjkFont != null ? new FontFace(cjkFont, false) : null;
        emoji = emojiFont != null ? new FontFace(emojiFont, true) : null;
        latin = new FontFace(latinFont, false);
        systemFallback = allowSystemFallback;
        Finish();
    }

    /// <summary>
    /// The face for one text element, before bold is applied: a colour emoji first, then
    /// <paramref name="preferred"/> when it has the element, then the CJK, Latin and system fonts.
    /// </summary>
    internal static FontFace Resolve(ReadOnlySpan<char> element, FontFace? preferred = null)
    {
        EnsureInitialized();
        if (element.Length == 0 || TextElements.IsControl(element)) return primary;
        int first = TextElements.FirstCodePoint(element);
        if (emoji != null && TextElements.IsEmojiPresentation(element) && emoji.Contains(first)) return emoji;
        if (preferred != null && Covers(preferred, element)) return preferred;
        if (cjk != null && Covers(cjk, element)) return cjk;
        if (latin != null && Covers(latin, element)) return latin;
        if (emoji != null && emoji.Contains(first)) return emoji;
        return FallbackFor(first) ?? primary;
    }

    internal static FontFace primaryFace { get { EnsureInitialized(); return primary; } }

    internal static void ClearShapeCaches()
    {
        EnsureInitialized();
        foreach (var f in new[] { cjk, emoji, latin, primary }) f?.ClearShapeCache();
        foreach (var f in facesByKey.Values) f.ClearShapeCache();
        foreach (var f in preferredFaces.Values) f.ClearShapeCache();
    }

    static bool Covers(FontFace face, ReadOnlySpan<char> element)
    {
        for (int i = 0; i < element.Length; i++)
        {
            int cp = TextElements.CodePointAt(element, i);
            if (cp > 0xFFFF) i++;
            if (TextElements.IsIgnorable(cp)) continue;
            if (!face.Contains(cp)) return false;
        }
        return true;
    }

    static FontFace? FallbackFor(int cp)
    {
        if (cjk != null && cjk.Contains(cp)) return cjk;
        if (latin != null && latin.Contains(cp)) return latin;
        if (emoji != null && emoji.Contains(cp)) return emoji;
        if (!systemFallback) return null;
        if (fallbackByCodePoint.TryGetValue(cp, out var face)) return face;
        face = null;
        var t = SKFontManager.Default.MatchCharacter(null, SKFontStyle.Normal, null, cp);
        if (t != null && t.GetGlyph(cp) != 0) face = Intern(t, false);
        else t?.Dispose();
        fallbackByCodePoint[cp] = face;
        return face;
    }

    /// <summary>The face of a typeface a label prefers, made once per typeface so its shaping caches are shared.</summary>
    internal static FontFace FaceOf(SKTypeface typeface)
    {
        EnsureInitialized();
        if (!preferredFaces.TryGetValue(typeface, out var face))
        {
            face = new FontFace(typeface, false);
            preferredFaces[typeface] = face;
        }
        return face;
    }

    static FontFace Intern(SKTypeface t, bool isEmoji)
    {
        string key = $"{t.FamilyName}|{t.FontWeight}|{t.FontSlant}";
        if (facesByKey.TryGetValue(key, out var face)) { t.Dispose(); return face; }
        face = new FontFace(t, isEmoji);
        facesByKey[key] = face;
        return face;
    }

    /// <summary>
    /// Glyph strikes (a face at one size and transform) the drawing library keeps. Each strike of an outline font
    /// also holds the font engine's hinting data for every subfont (tens of KB for a CJK face), which the cache's
    /// byte budget does not count, so the number is bounded too: a screen draws a few dozen sizes, and a scaling
    /// animation that makes a strike a frame no longer piles them up.
    /// </summary>
    public const int StrikeLimit = 96;

    /// <summary>Strikes a window at rest may keep: home draws about a dozen sizes; more are what closed screens drew.</summary>
    public const int RestingStrikeLimit = 32;

    /// <summary>
    /// At rest, with more than <see cref="RestingStrikeLimit"/> strikes kept, lets the drawing library drop them all
    /// (their glyph images and the font engine's per-size data go back to the C heap); the text on screen makes its
    /// few again when it next draws. True when it dropped them.
    /// </summary>
    public static bool TrimGlyphCacheAtRest()
    {
        if (SKGraphics.GetFontCacheCountUsed() <= RestingStrikeLimit) return false;
        SKGraphics.PurgeFontCache();
        return true;
    }

    static void EnsureInitialized()
    {
        if (initialized) return;
        SKGraphics.SetFontCacheCountLimit(StrikeLimit);
        var fm = SKFontManager.Default;
        cjk = Find(fm, CjkFamilies, '中', false)
              ?? FromMatch(fm.MatchCharacter(null, SKFontStyle.Normal, new[] { "zh-Hans", "zh" }, '中'), '中', false);
        emoji = Find(fm, EmojiFamilies, 0x1F600, true);
        latin = Find(fm, LatinFamilies, 'A', false);
        Finish();
    }

    static void Finish()
    {
        initialized = true;
        latin ??= new FontFace(SKTypeface.Default, false);
        primary = cjk ?? latin;
        if (cjk == null) Debug.LogWarning("[Font] 未找到中文字体 (fonts-noto-cjk)，中文字符将无法显示");
    }

    static FontFace? Find(SKFontManager fm, string[] families, int probe, bool isEmoji)
    {
        foreach (var family in families)
        {
            var face = FromMatch(fm.MatchFamily(family), probe, isEmoji);
            if (face != null) return face;
        }
        return null;
    }

    static FontFace? FromMatch(SKTypeface? t, int probe, bool isEmoji)
    {
        if (t == null) return null;
        if (t.GetGlyph(probe) == 0) { t.Dispose(); return null; }
        return new FontFace(t, isEmoji);
    }
}
