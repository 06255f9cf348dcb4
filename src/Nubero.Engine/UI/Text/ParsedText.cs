namespace Nubero.Engine.UI;

/// <summary>
/// A source text with its tags taken out: the visible characters, where each came from in the source, and
/// the style runs.
/// </summary>
public sealed class ParsedText
{
    /// <summary>The characters that are laid out (tags removed).</summary>
    public string text { get; }
    /// <summary>The source text as given.</summary>
    public string source { get; }
    readonly int[] sourceIndices;
    readonly int[] styleIndices;
    readonly RichTextStyle[] styles;
    public IReadOnlyList<RichTextRun> runs { get; }

    internal ParsedText(string source, string text, int[] sourceIndices, int[] styleIndices, RichTextStyle[] styles)
    {
        this.source = source;
        this.text = text;
        this.sourceIndices = sourceIndices;
        this.styleIndices = styleIndices;
        this.styles = styles;
        var list = new List<RichTextRun>();
        int start = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || styleIndices[i] != styleIndices[start])
            {
                list.Add(new RichTextRun(start, i - start, styles[styleIndices[start]]));
                start = i;
            }
        }
        runs = list;
    }

    /// <summary>The source text unchanged, every character in the label's own style.</summary>
    public static ParsedText Plain(string? source)
    {
        source ??= "";
        var idx = new int[source.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        return new ParsedText(source, source, idx, new int[source.Length], new[] { RichTextStyle.plain });
    }

    /// <summary>
    /// The source text in the label's own style with only the characters of <paramref name="ranges"/> laid out
    /// (ascending, not overlapping), each keeping its place in the source.
    /// </summary>
    internal static ParsedText PlainKeeping(string source, IReadOnlyList<(int start, int end)> ranges)
    {
        var text = new System.Text.StringBuilder();
        var idx = new List<int>();
        foreach (var (start, end) in ranges)
        {
            text.Append(source, start, end - start);
            for (int i = start; i < end; i++) idx.Add(i);
        }
        return new ParsedText(source, text.ToString(), idx.ToArray(), new int[idx.Count], new[] { RichTextStyle.plain });
    }

    /// <summary>This text with only the visible characters of <paramref name="ranges"/> kept, each with its source place and style.</summary>
    internal ParsedText Keeping(IReadOnlyList<(int start, int end)> ranges)
    {
        var kept = new System.Text.StringBuilder();
        var idx = new List<int>();
        var styleIdx = new List<int>();
        foreach (var (start, end) in ranges)
        {
            kept.Append(text, start, end - start);
            for (int i = start; i < end; i++) { idx.Add(sourceIndices[i]); styleIdx.Add(styleIndices[i]); }
        }
        return new ParsedText(source, kept.ToString(), idx.ToArray(), styleIdx.ToArray(), styles);
    }

    /// <summary>Source index of visible character <paramref name="index"/>; the source length for the end.</summary>
    public int SourceIndexOf(int index)
    {
        if (index < 0) return 0;
        return index < sourceIndices.Length ? sourceIndices[index] : source.Length;
    }

    /// <summary>The visible index of the first character at or after source index <paramref name="sourceIndex"/>.</summary>
    public int VisibleIndexOf(int sourceIndex)
    {
        int k = Array.BinarySearch(sourceIndices, sourceIndex);
        return k >= 0 ? k : ~k;
    }

    public RichTextStyle StyleAt(int index) => styles[styleIndices[index]];

    internal int StyleIndexAt(int index) => styleIndices[index];

    internal RichTextStyle StyleByIndex(int styleIndex) => styles[styleIndex];
}
