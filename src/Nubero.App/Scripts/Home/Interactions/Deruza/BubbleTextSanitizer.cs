using System.Globalization;
using System.Text;

/// <summary>
/// Filters streamed reply text for the speech bubble, one user-perceived character at a time: CJK, common
/// punctuation, symbols and emoji (with their joiners and variation selectors) stay; control characters,
/// line breaks and letters the bubble font does not carry are dropped.
/// </summary>
static class BubbleTextSanitizer
{
    /// <summary>Appends the allowed text elements of <paramref name="text"/> to <paramref name="into"/>; returns how many were appended.</summary>
    public static int AppendSanitized(StringBuilder into, string? text) => AppendSanitized(into, text, int.MaxValue, out _);

    /// <summary>As above, appending at most <paramref name="limit"/> elements; <paramref name="cut"/> tells whether allowed text was left over.</summary>
    public static int AppendSanitized(StringBuilder into, string? text, int limit, out bool cut) => Append(into, text, limit, sanitize: true, out cut);

    /// <summary>Appends up to <paramref name="limit"/> text elements, unfiltered.</summary>
    public static int AppendRaw(StringBuilder into, string? text, int limit, out bool cut) => Append(into, text, limit, sanitize: false, out cut);

    static int Append(StringBuilder into, string? text, int limit, bool sanitize, out bool cut)
    {
        cut = false;
        if (string.IsNullOrEmpty(text)) return 0;
        int added = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            string element = e.GetTextElement();
            if (sanitize && !IsAllowed(element)) continue;
            if (added >= limit)
            {
                cut = true;
                break;
            }
            into.Append(element);
            added++;
        }
        return added;
    }

    public static string Sanitize(string? text)
    {
        var sb = new StringBuilder(text?.Length ?? 0);
        AppendSanitized(sb, text);
        return sb.ToString();
    }

    static bool IsAllowed(string element)
    {
        if (element.Length == 1)
        {
            char c = element[0];
            return !char.IsSurrogate(c) && IsAllowedBmp(c);
        }
        int cp = FirstCodePoint(element);
        if (cp < 0) return false;
        if (cp is >= 0x1F000 and <= 0x1FAFF or >= 0xE0020 and <= 0xE007F or 0x200D or >= 0xFE00 and <= 0xFE0F) return true;
        return cp < 0x10000 && IsAllowedBmp((char)cp);
    }

    /// <summary>The element's first code point; -1 for a lone surrogate.</summary>
    static int FirstCodePoint(string element)
    {
        char c = element[0];
        if (!char.IsSurrogate(c)) return c;
        return char.IsHighSurrogate(c) && element.Length > 1 && char.IsLowSurrogate(element[1]) ? char.ConvertToUtf32(c, element[1]) : -1;
    }

    static bool IsAllowedBmp(char c) => c switch
    {
        >= '\u0020' and <= '\u007E' => true,
        '\u2014' or '\u2026' => true,
        >= '\u2190' and <= '\u21FF' => true,
        >= '\u2200' and <= '\u22FF' => true,
        >= '\u2500' and <= '\u257F' => true,
        >= '\u2580' and <= '\u259F' => true,
        >= '\u25A0' and <= '\u25FF' => true,
        >= '\u2600' and <= '\u26FF' => true,
        >= '\u2700' and <= '\u27BF' => true,
        >= '\u3000' and <= '\u303F' => true,
        >= '\u3400' and <= '\u4DBF' => true,
        >= '\u4E00' and <= '\u9FFF' => true,
        '\uFF01' or '\uFF08' or '\uFF09' or '\uFF0C' or '\uFF1A' or '\uFF1B' or '\uFF1F' => true,
        _ => false,
    };
}
