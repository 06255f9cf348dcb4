using System.Globalization;
using System.Text;
using Nubero.Engine.Drawing;
using Nubero.Engine.UI;

/// <summary>
/// The story's texts in the log with the characters a story rarely holds and those the panel's fonts cannot draw,
/// so that a reported blank box can be traced to its code point. Log only; never stops a chapter from showing.
/// </summary>
public static class StoryTextDebugLog
{
    const string Tag = "[StoryText] ";

    /// <summary>One entry with the whole story: every chapter, its options, and what the fonts lack; only while the font switcher keeps the story log on.</summary>
    public static void DumpAll(StoryState? state, Typeface? font)
    {
        if (state == null || !GameFontSwitcher.EnableStoryTextLog) return;
        var sb = new StringBuilder();
        sb.Append(Tag).Append("===== dump begin =====\n");
        sb.Append(Tag).Append("fontSwitch=").Append(GameFontSwitcher.ActiveName).Append('\n');
        sb.Append(Tag).Append("fontAsset=").Append(FontName(font)).Append('\n');
        sb.Append(Tag).Append("instance=").Append(state.instance_id).Append(" spotId=").Append(state.spot_id).Append(" spotName=").Append(state.spot_name)
            .Append(" status=").Append(state.status).Append(" current=").Append(state.current_chapter).Append(" target=").Append(state.target_chapters).Append('\n');
        sb.Append(Tag).Append("goal=").Append(state.goal).Append('\n');
        if (state.character_names is { Count: > 0 }) sb.Append(Tag).Append("characters=").Append(string.Join(" / ", state.character_names)).Append('\n');
        if (state.chapters == null || state.chapters.Count == 0) sb.Append(Tag).Append("chapters=(empty)\n");
        else
        {
            var all = new StringBuilder();
            for (int i = 0; i < state.chapters.Count; i++)
            {
                var chapter = state.chapters[i];
                if (chapter == null)
                {
                    sb.Append(Tag).Append("--- chapter[").Append(i).Append("]=(null)\n");
                    continue;
                }
                sb.Append(Tag).Append("--- chapter ").Append(chapter.chapter_no).Append(" gen=").Append(chapter.gen_status)
                    .Append(" ending=").Append(chapter.is_ending ? "True" : "False").Append(" chosen=").Append(chapter.chosen_option_id).Append('\n');
                sb.Append(Tag).Append("title=").Append(chapter.title).Append('\n');
                sb.Append(Tag).Append("content=\n").Append(chapter.content ?? "").Append('\n');
                AppendUnusualCodepoints(sb, "title", chapter.title);
                AppendUnusualCodepoints(sb, "content", chapter.content);
                AppendMissingGlyphs(sb, font, "title", chapter.title);
                AppendMissingGlyphs(sb, font, "content", chapter.content);
                all.Append(chapter.title).Append(chapter.content);
                foreach (var option in chapter.options ?? new List<StoryOption>())
                {
                    if (option == null) continue;
                    sb.Append(Tag).Append("option id=").Append(option.id).Append(" text=").Append(option.text).Append('\n');
                    AppendUnusualCodepoints(sb, "option:" + option.id, option.text);
                    AppendMissingGlyphs(sb, font, "option:" + option.id, option.text);
                    all.Append(option.text);
                }
            }
            AppendMissingGlyphs(sb, font, "all", all.ToString());
        }
        sb.Append(Tag).Append("===== dump end =====");
        Debug.Log(sb.ToString());
    }

    /// <summary>One entry with a text as the panel shows it; only while the font switcher keeps the story log on.</summary>
    public static void DumpVisible(string label, string? text, Typeface? font)
    {
        // The story log is switched on in this build, so the early return is never taken.
#pragma warning disable CS0162
        if (!GameFontSwitcher.EnableStoryTextLog) return;
#pragma warning restore CS0162
        var sb = new StringBuilder();
        sb.Append(Tag).Append("visible ").Append(label).Append("=\n").Append(text ?? "").Append('\n');
        AppendUnusualCodepoints(sb, label, text);
        AppendMissingGlyphs(sb, font, label, text);
        // Every line ends in a line break; the entry ends without the last one (the text keeps its own).
        sb.Length--;
        Debug.Log(sb.ToString());
    }

    public static void AppendUnusualCodepoints(StringBuilder sb, string label, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var items = new List<string>();
        foreach (int cp in CodePoints(text))
            if (!IsCommonStoryChar(cp)) items.Add(Describe(cp));
        if (items.Count > 0) sb.Append(Tag).Append("unusual[").Append(label).Append("] count=").Append(items.Count).Append(' ').Append(string.Join(", ", items)).Append('\n');
    }

    public static void AppendMissingGlyphs(StringBuilder sb, Typeface? font, string label, string? text)
    {
        if (font == null || string.IsNullOrEmpty(text)) return;
        if (FontLibrary.HasCharacters(text, out var missing)) sb.Append(Tag).Append("missing[").Append(label).Append("]=none\n");
        else if (missing is { Count: > 0 })
            sb.Append(Tag).Append("missing[").Append(label).Append("] count=").Append(missing.Count).Append(' ').Append(string.Join(", ", missing.Select(Describe))).Append('\n');
        else sb.Append(Tag).Append("missing[").Append(label).Append("]=unable to inspect font atlas\n");
    }

    /// <summary>ASCII, the no-break space, general punctuation, CJK punctuation and ideographs, full-width forms.</summary>
    public static bool IsCommonStoryChar(int codepoint) =>
        codepoint < 0x7F || codepoint == 0xA0 || codepoint is >= 0x2000 and <= 0x206F || codepoint is >= 0x3000 and <= 0x303F
        || codepoint is >= 0x4E00 and <= 0x9FFF || codepoint is >= 0xFF00 and <= 0xFFEF;

    /// <summary>Code points of the text; a lone surrogate is reported as itself.</summary>
    static IEnumerable<int> CodePoints(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else yield return text[i];
        }
    }

    static string Describe(int cp)
    {
        string shown = cp < 1 ? "?" : cp <= 0xFFFF ? ((char)cp).ToString() : char.ConvertFromUtf32(cp);
        return "'" + shown + "' U+" + cp.ToString("X4", CultureInfo.InvariantCulture);
    }

    /// <summary>The font's family; "(null)" without a font.</summary>
    internal static string FontName(Typeface? font) => font?.FamilyName ?? "(null)";
}
