using System.Globalization;

namespace Nubero.Engine.UI;

/// <summary>Grapheme clusters (text elements) and the character classes that wrapping and font choice need.</summary>
public static class TextElements
{
    /// <summary>Start offsets of every text element of <paramref name="text"/>, plus text.Length at the end.</summary>
    public static int[] Boundaries(string text)
    {
        var list = new List<int>(text.Length + 1);
        int i = 0;
        while (i < text.Length)
        {
            list.Add(i);
            int len = StringInfo.GetNextTextElementLength(text.AsSpan(i));
            i += Math.Max(1, len);
        }
        list.Add(text.Length);
        return list.ToArray();
    }

    /// <summary>
    /// The first <paramref name="maxElements"/> text elements of <paramref name="text"/> (all of it when it has
    /// no more); only the kept part is read, so a long text costs what is kept.
    /// </summary>
    public static string Prefix(string text, int maxElements, out bool cut)
    {
        cut = false;
        if (string.IsNullOrEmpty(text) || text.Length <= maxElements) return text ?? "";
        int i = 0;
        for (int n = 0; n < maxElements && i < text.Length; n++) i += Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(i)));
        cut = i < text.Length;
        return cut ? text[..i] : text;
    }

    /// <summary>The text element boundary at or before <paramref name="index"/>.</summary>
    public static int FloorBoundary(int[] boundaries, int index)
    {
        int k = Array.BinarySearch(boundaries, index);
        if (k >= 0) return boundaries[k];
        k = ~k - 1;
        return k < 0 ? 0 : boundaries[k];
    }

    public static int CodePointAt(ReadOnlySpan<char> s, int i) =>
        i + 1 < s.Length && char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    public static int FirstCodePoint(ReadOnlySpan<char> s) => s.Length == 0 ? 0 : CodePointAt(s, 0);

    /// <summary>Joiners, variation selectors and tags: they never need a glyph of their own.</summary>
    public static bool IsIgnorable(int cp) =>
        cp is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0020 and <= 0xE007F) or (>= 0xE0100 and <= 0xE01EF);

    public static bool IsWhitespace(ReadOnlySpan<char> element) => element.Length > 0 && element[0] is ' ' or '\t' or '\u3000' or '\u00A0' or '\u2002' or '\u2003' or '\u2009';

    public static bool IsNewline(ReadOnlySpan<char> element) => element.Length > 0 && element[0] is '\n' or '\r' or '\u2028' or '\u2029';

    public static bool IsControl(ReadOnlySpan<char> element) => element.Length > 0 && char.IsControl(element[0]);

    /// <summary>Whether a text element asks for the colour emoji font.</summary>
    public static bool IsEmojiPresentation(ReadOnlySpan<char> element)
    {
        if (element.Length == 0) return false;
        int first = FirstCodePoint(element);
        if (element.Contains('\uFE0E')) return false;
        if (element.Contains('\uFE0F') || element.Contains('\u20E3')) return true;
        if (first is >= 0x1F1E6 and <= 0x1F1FF) return true;
        if (first is >= 0x1F300 and <= 0x1F5FF or >= 0x1F600 and <= 0x1F64F or >= 0x1F680 and <= 0x1F6FF
            or >= 0x1F900 and <= 0x1F9FF or >= 0x1FA70 and <= 0x1FAFF or 0x1F004 or 0x1F0CF or 0x1F18E
            or >= 0x1F191 and <= 0x1F19A or 0x1F201 or 0x1F21A or 0x1F22F or >= 0x1F232 and <= 0x1F23A or 0x1F250 or 0x1F251)
            return true;
        return first is 0x231A or 0x231B or (>= 0x23E9 and <= 0x23EC) or 0x23F0 or 0x23F3 or 0x25FD or 0x25FE
            or 0x2614 or 0x2615 or (>= 0x2648 and <= 0x2653) or 0x267F or 0x2693 or 0x26A1 or 0x26AA or 0x26AB
            or 0x26BD or 0x26BE or 0x26C4 or 0x26C5 or 0x26CE or 0x26D4 or 0x26EA or 0x26F2 or 0x26F3 or 0x26F5
            or 0x26FA or 0x26FD or 0x2705 or 0x270A or 0x270B or 0x2728 or 0x274C or 0x274E or (>= 0x2753 and <= 0x2755)
            or 0x2757 or (>= 0x2795 and <= 0x2797) or 0x27B0 or 0x27BF or 0x2B1B or 0x2B1C or 0x2B50 or 0x2B55;
    }

    /// <summary>Ideographs, kana, hangul, fullwidth forms and emoji: a line may break on either side of them.</summary>
    public static bool IsWide(ReadOnlySpan<char> element)
    {
        int cp = FirstCodePoint(element);
        return cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x303F or >= 0x3040 and <= 0x33FF or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF or >= 0xA000 and <= 0xA4CF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFF
            || IsEmojiPresentation(element);
    }

    // Punctuation that must not begin a line (basic kinsoku).
    const string NoLineStart = "，。！？、；：）」』】》〉〕］｝．,.!?;:)]}…‥・ー々～%％”’";
    // Opening brackets that must not end a line.
    const string NoLineEnd = "（「『【《〈〔［｛([{“‘";

    public static bool IsNoLineStart(ReadOnlySpan<char> element) => element.Length > 0 && NoLineStart.Contains(element[0]);

    public static bool IsNoLineEnd(ReadOnlySpan<char> element) => element.Length > 0 && NoLineEnd.Contains(element[0]);
}
