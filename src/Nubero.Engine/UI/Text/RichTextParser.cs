/*
 * Turns marked-up source into a ParsedText in one pass from left to right. Parse offers each
 * bracketed candidate to a State, which remembers the tags still open. An accepted tag is dropped
 * and the style worked out anew; a refused one leaves its opening bracket as an ordinary
 * character. Escape prepares text that must come through Parse with its brackets intact.
 */
using System.Globalization;
using System.Text;

namespace Nubero.Engine.UI;

/// <summary>
/// Reads the rich-text tags &lt;color&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size&gt;, &lt;align&gt;, &lt;mspace&gt; and
/// &lt;mark&gt; (and their closing forms). Anything else that looks like a tag stays in the text as written, and
/// so does everything between &lt;noparse&gt; and &lt;/noparse&gt;.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Counts both brackets, so a tag body has at most 62 characters.
    /// </summary>
    const int MaxTagLength = 64;
    const string NoParseOpen = "<noparse>";
    const string NoParseClose = "</noparse>";

    /// <summary>
    /// A text from the network or another user made safe to put between our own tags: every "&lt;" of it is
    /// shown as written, so it can neither restyle nor hide anything.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        // Only the bracket is wrapped, which is enough: without it nothing after it can open or
        // close a tag, not even a noparse close in the text itself.
        return text.Replace("<", NoParseOpen + "<" + NoParseClose, StringComparison.Ordinal);
    }

    public static ParsedText Parse(string? source)
    {
        source ??= "";
        if (source.IndexOf('<') < 0) return ParsedText.Plain(source);

        var text = new StringBuilder(source.Length);
        // One entry per visible character, in step with text and styleIndices. The values only
        // rise, which the binary search in ParsedText.VisibleIndexOf needs.
        var sourceIndices = new List<int>(source.Length);
        var styleIndices = new List<int>(source.Length);
        // Index 0 is the plain style, matching the initial currentIndex.
        var styles = new List<RichTextStyle> { RichTextStyle.plain };
        var state = new State();
        var current = RichTextStyle.plain;
        int currentIndex = 0;

        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            // Tested before the general tag branch because State does not know noparse. The match
            // is exact and case-sensitive, unlike other tag names.
            if (c == '<' && string.CompareOrdinal(source, i, NoParseOpen, 0, NoParseOpen.Length) == 0)
            {
                int start = i + NoParseOpen.Length;
                int end = source.IndexOf(NoParseClose, start, StringComparison.Ordinal);
                // An unclosed noparse runs to the end of the source.
                if (end < 0) end = source.Length;
                for (int k = start; k < end; k++)
                {
                    text.Append(source[k]);
                    sourceIndices.Add(k);
                    styleIndices.Add(currentIndex);
                }
                // Stops one short because the loop's own increment follows; the minimum covers the
                // unclosed case, where there is no closing tag to step over.
                i = Math.Min(source.Length, end + NoParseClose.Length) - 1;
                continue;
            }
            if (c == '<')
            {
                int close = FindTagEnd(source, i);
                // Apply changes the state only when it returns true, so a refused tag has no
                // effect on later text.
                if (close > i && state.Apply(source.AsSpan(i + 1, close - i - 1)))
                {
                    var style = state.ToStyle();
                    if (style != current)
                    {
                        current = style;
                        // Reuses the index of an equal style, since ParsedText starts a new run
                        // wherever the index changes. Plain, bold, plain gives indices 0, 1, 0
                        // with two styles stored.
                        currentIndex = styles.IndexOf(style);
                        if (currentIndex < 0) { styles.Add(style); currentIndex = styles.Count - 1; }
                    }
                    i = close;
                    continue;
                }
            }
            text.Append(c);
            sourceIndices.Add(i);
            styleIndices.Add(currentIndex);
        }
        return new ParsedText(source, text.ToString(), sourceIndices.ToArray(), styleIndices.ToArray(), styles.ToArray());
    }

    static int FindTagEnd(string s, int open)
    {
        int limit = Math.Min(s.Length, open + MaxTagLength);
        for (int j = open + 1; j < limit; j++)
        {
            if (s[j] == '>') return j;
            // Giving up at a second opening bracket lets that one be tried as a tag of its own, so
            // a stray less-than sign does not swallow the tag after it.
            if (s[j] == '<' || s[j] == '\n') return -1;
        }
        return -1;
    }

    /// <summary>
    /// Each kind of tag has its own counter or stack, so tags may overlap: closing bold inside an
    /// italic opened later leaves the italic on.
    /// </summary>
    sealed class State
    {
        int bold, italic;
        readonly Stack<Color> colors = new();
        readonly Stack<(float? abs, float scale, float delta)> sizes = new();
        readonly Stack<(float value, bool em)> mspaces = new();
        readonly Stack<Color> marks = new();
        readonly Stack<HorizontalTextAlignment> aligns = new();

        public RichTextStyle ToStyle()
        {
            // Only the innermost size counts; nested sizes do not multiply. A 50% inside another
            // 50% still gives scale 0.5.
            var size = sizes.Count > 0 ? sizes.Peek() : (abs: (float?)null, scale: 1f, delta: 0f);
            var ms = mspaces.Count > 0 ? mspaces.Peek() : (value: 0f, em: false);
            return new RichTextStyle
            {
                bold = bold > 0,
                italic = italic > 0,
                color = colors.Count > 0 ? colors.Peek() : null,
                size = size.abs,
                sizeScale = size.scale,
                sizeDelta = size.delta,
                monospace = ms.value,
                monospaceInEm = ms.em,
                mark = marks.Count > 0 ? marks.Peek() : null,
                align = aligns.Count > 0 ? aligns.Peek() : null,
            };
        }

        /// <summary>Applies one tag body (between the brackets); false when it is not a tag we know.</summary>
        public bool Apply(ReadOnlySpan<char> tag)
        {
            // "<" followed by a space is a less-than sign, never a tag.
            if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return false;
            // The first character is not white space, so trimming cannot empty the tag and tag[0]
            // below exists.
            tag = tag.TrimEnd();
            bool closing = tag[0] == '/';
            if (closing) tag = tag[1..];
            int eq = tag.IndexOf('=');
            var name = (eq >= 0 ? tag[..eq] : tag).Trim().ToString().ToLowerInvariant();
            var value = eq >= 0 ? Unquote(tag[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;
            if (closing)
            {
                if (eq >= 0) return false;
                switch (name)
                {
                    // A close with nothing open is still accepted, so it disappears from the text
                    // without changing the style.
                    case "b": if (bold > 0) bold--; return true;
                    case "i": if (italic > 0) italic--; return true;
                    case "color": colors.TryPop(out _); return true;
                    case "size": sizes.TryPop(out _); return true;
                    case "mspace": mspaces.TryPop(out _); return true;
                    case "mark": marks.TryPop(out _); return true;
                    case "align": aligns.TryPop(out _); return true;
                    default: return false;
                }
            }
            switch (name)
            {
                // With a value, as in b=1, this falls to the default and stays visible.
                case "b" when eq < 0: bold++; return true;
                case "i" when eq < 0: italic++; return true;
                case "color" when Color.TryParseHtmlString(value.ToString(), out var col):
                    colors.Push(col); return true;
                case "mark" when Color.TryParseHtmlString(value.ToString(), out var m):
                    marks.Push(m); return true;
                case "size" when TryParseSize(value, out var size):
                    sizes.Push(size); return true;
                // Zero is refused because ToStyle uses 0 for no mspace.
                case "mspace" when TryParseLength(value, out float ms, out bool em) && ms > 0:
                    mspaces.Push((ms, em)); return true;
                case "align":
                    switch (value.ToString().ToLowerInvariant())
                    {
                        case "left": aligns.Push(HorizontalTextAlignment.Left); return true;
                        case "center": aligns.Push(HorizontalTextAlignment.Center); return true;
                        case "right": aligns.Push(HorizontalTextAlignment.Right); return true;
                        default: return false;
                    }
                default: return false;
            }
        }

        static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
            v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

        /// <summary>
        /// Three forms: 150% or 1.5em gives scale 1.5, +4 or -4 gives a delta, and 24 or 24px gives
        /// an absolute 24. Unused parts stay neutral: null, 1 and 0.
        /// </summary>
        static bool TryParseSize(ReadOnlySpan<char> v, out (float? abs, float scale, float delta) size)
        {
            size = (null, 1f, 0f);
            if (v.Length == 0) return false;
            if (v[^1] == '%')
            {
                if (!TryFloat(v[..^1], out float pct) || pct < 0) return false;
                size = (null, pct / 100f, 0f);
                return true;
            }
            // Deltas take no unit, so +2em fails to parse and the tag is refused.
            if (v[0] is '+' or '-')
            {
                if (!TryFloat(v[1..], out float d)) return false;
                size = (null, 1f, v[0] == '-' ? -d : d);
                return true;
            }
            // A quoted value may begin with a space and so miss the sign test above, hence the
            // check for negatives.
            if (!TryParseLength(v, out float n, out bool em) || n < 0) return false;
            size = em ? (null, n, 0f) : (n, 1f, 0f);
            return true;
        }

        static bool TryParseLength(ReadOnlySpan<char> v, out float value, out bool em)
        {
            em = false;
            if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { em = true; v = v[..^2]; }
            else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            return TryFloat(v, out value);
        }

        /// <summary>
        /// The invariant culture keeps the dot as decimal separator on every system. The finite
        /// test refuses NaN, infinity and numbers too large for a float.
        /// </summary>
        static bool TryFloat(ReadOnlySpan<char> v, out float value) =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }
}
