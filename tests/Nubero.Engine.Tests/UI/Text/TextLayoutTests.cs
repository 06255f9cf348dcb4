/*
 * Checks where laid-out text ends up: line breaks, sizes, hit tests, carets, overflow, automatic
 * size and font choice. Tests build a layout with Label, which applies settings before the first
 * layout pass, and read lines and characters from the result. Expected numbers come from two
 * measures: an ideograph is one em wide, 28 units at the test size, and a line is 1.3 em high,
 * 36.4 units. Two tests reach into the font library, and one of them replaces its fonts for all
 * users, so it has to put them back.
 */
using Nubero.Engine.UI;

namespace Nubero.Engine.Tests.UI.Text;

// Fonts and shaping caches are shared engine state.
[Collection("Text engine")]
public class TextLayoutTests
{
    // Noto Sans CJK ideographs advance exactly one em.
    const float Size = 28f;

    /// <summary>
    /// The setup callback runs before Layout, so the first pass already uses its settings. The
    /// caller owns the returned layout and disposes it.
    /// </summary>
    static TextLayout Label(string text, float width, float height = 1000f, Action<TextLayout>? setup = null)
    {
        var l = new TextLayout { text = text, fontSize = Size };
        setup?.Invoke(l);
        l.Layout(width, height);
        return l;
    }

    /// <summary>
    /// Joins the characters of one line. The last index is inclusive, and spaces at a break stay
    /// with the line they end, as in "hello |world".
    /// </summary>
    static string LineText(TextLayout l, int line)
    {
        var li = l.lines[line];
        var chars = l.characters;
        var sb = new System.Text.StringBuilder();
        for (int i = li.firstCharacterIndex; i <= li.lastCharacterIndex; i++) sb.Append(chars[i].character);
        return sb.ToString();
    }

    [Fact]
    public void WrappedChineseHasThePreferredHeightOfItsLines()
    {
        string text = new string('字', 20);
        // The width is 201: seven ideographs take 196 and an eighth would need 224, so 20
        // characters split 7, 7, 6.
        using var l = Label(text, 7 * Size + 5);
        Assert.Equal(3, l.lineCount);
        Assert.Equal(new[] { 7, 7, 6 }, l.lines.ToArray().Select(x => x.characterCount));
        Assert.Equal(3 * 1.3f * Size, l.preferredHeight, 2);
        // The preferred width ignores wrapping: all 20 characters side by side, 560.
        Assert.Equal(20 * Size, l.preferredWidth, 2);
        // Measures a given text at a given width; the next check passes another text, so the
        // result does not depend on the label's own.
        Assert.Equal(3 * 1.3f * Size, l.GetPreferredValues(text, 7 * Size + 5).Y, 2);
        Assert.Equal(1.3f * Size, l.GetPreferredValues("字", 7 * Size + 5).Y, 2);
        // Second line starts one line height lower, at the left margin.
        Assert.Equal(0f, l.characters[7].left, 2);
        Assert.Equal(1.3f * Size, l.characters[7].baseline - l.characters[0].baseline, 2);
    }

    [Theory]
    [InlineData("一二三四五六，七", 6, "一二三四五|六，七")]     // "，" never starts a line: "六" comes down with it
    [InlineData("一二三四五六。」七", 6, "一二三四五|六。」七")]
    [InlineData("一二三四五（六", 6, "一二三四五|（六")]        // "（" goes down with "六"
    [InlineData("一二三四（五六", 5, "一二三四|（五六")]
    [InlineData("中文English混排", 4, "中文|English|混排")]
    public void ChineseBreaksAnywhereExceptBeforeClosingPunctuation(string text, int perLine, string expected)
    {
        // The extra unit keeps rounding from pushing the last character that fits onto the next
        // line.
        using var l = Label(text, perLine * Size + 1);
        Assert.Equal(expected, string.Join("|", Enumerable.Range(0, l.lineCount).Select(i => LineText(l, i))));
    }

    /// <summary>
    /// Lines break between words and never start with closing punctuation: the line is as wide as
    /// <paramref name="lineWidthOf"/> (its own width plus a pixel), and the breaks fall where <paramref name="expected"/> shows.
    /// </summary>
    [Theory]
    [InlineData("请先接受Marra的好友申请", "请先接受Mar", "请先接受|Marra的好友|申请")]     // the name goes down whole
    [InlineData("和Marra说点什么", "和Marr", "和|Marra|说点什|么")]
    [InlineData("Marra，你好", "Marra", "Marra，|你好")]                                // a line of one word keeps its "，" hanging
    [InlineData("Marra。", "Marr", "Marr|a。")]                                          // a word wider than the line breaks where it must
    [InlineData("我和Marra！", "我和Marra", "我和|Marra！")]                                 // "！" takes the word down with it
    [InlineData("你好 ！再见", "你好 ", "你|好 ！|再见")]                                // nor after a space
    [InlineData("好的 。", "好的", "好|的 。")]
    [InlineData("一二三四五？", "一二三四五", "一二三四|五？")]
    [InlineData("一二三四五）六", "一二三四五", "一二三四|五）六")]
    [InlineData("一二三四五!", "一二三四五", "一二三四|五!")]
    [InlineData("一二三四五……好", "一二三四五", "一二三四|五……好")]
    [InlineData("hello Marra, hi", "Marra, h", "hello |Marra, |hi")]
    [InlineData("完成率100%。", "完成率100", "完成率|100%。")]
    public void Lines_break_between_words_and_never_start_with_closing_punctuation(string text, string lineWidthOf, string expected)
    {
        // Latin letters have no fixed width to calculate with, so the line width is measured from
        // a sample laid out too wide to wrap.
        using var probe = Label(lineWidthOf, 100000);
        using var l = Label(text, probe.preferredWidth + 1);
        Assert.Equal(expected, string.Join("|", Enumerable.Range(0, l.lineCount).Select(i => LineText(l, i))));
    }

    [Fact]
    public void LatinBreaksAtSpacesAndLongWordsBreakWhereTheyMust()
    {
        using var probe = Label("hello", 10000);
        float hello = probe.preferredWidth;
        // One and a half times the word is enough for "hello" but not for both words.
        using var l = Label("hello world", hello * 1.5f);
        Assert.Equal("hello |world", string.Join("|", Enumerable.Range(0, l.lineCount).Select(i => LineText(l, i))));

        using var word = Label("abcdefghijklmnopqrstuvwxyz", hello);
        Assert.True(word.lineCount > 2);
        // The small allowance covers float rounding; a line may not otherwise exceed the width.
        foreach (var line in word.lines) Assert.True(line.width <= hello + 0.02f);
        // Joining the lines must give back the whole word, so no letter is lost or doubled at a
        // forced break.
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", string.Concat(Enumerable.Range(0, word.lineCount).Select(i => LineText(word, i))));
    }

    [Fact]
    public void HitTestFindsTheCharacterAndTheSide()
    {
        using var l = Label("中文字\n第二行", 1000);
        float mid = (l.lines[0].top + l.lines[0].bottom) / 2;
        // Character 1 spans 28 to 56 with its middle at 42: x 33 falls on its left half, and x 51
        // below on its right half.
        Assert.Equal(1, l.HitTest(new Vector2(Size + 5, mid), out var side));
        Assert.Equal(TextCharacterSide.Left, side);
        Assert.Equal(1, l.HitTest(new Vector2(2 * Size - 5, mid), out side));
        Assert.Equal(TextCharacterSide.Right, side);
        // The right half of character 1 means the position after it, 2.
        Assert.Equal(2, l.GetSourceIndexAt(new Vector2(2 * Size - 5, mid)));
        // Past the end of the first line: its last character (not the line break), right side.
        Assert.Equal(2, l.HitTest(new Vector2(500, mid), out side));
        Assert.Equal(TextCharacterSide.Right, side);
        // Far below: the last line.
        Assert.Equal(4, l.HitTest(new Vector2(0, 900), out side));
        Assert.Equal(4, l.GetSourceIndexAt(new Vector2(0, 900)));

        // An empty line between lines, and the empty line after a final break.
        using var breaks = Label("甲\n\n乙\n", 1000);
        float lh = breaks.lines[0].height;
        // The breaks are at 1, 2 and 4, so the text has four lines. Heights of 1.5, 3.5 and 0.5
        // lines hit the empty second line (2), the empty last line (5, the text's length) and the
        // end of the first (1, before its break).
        Assert.Equal(2, breaks.GetSourceIndexAt(new Vector2(300, lh * 1.5f)));
        Assert.Equal(5, breaks.GetSourceIndexAt(new Vector2(0, lh * 3.5f)));
        Assert.Equal(1, breaks.GetSourceIndexAt(new Vector2(300, lh * 0.5f)));

        // Source indices count the tags.
        using var rich = Label("<b>中</b>文", 1000);
        Assert.Equal(8, rich.characters[1].sourceIndex);
        // 文 is at source index 8, after "<b>中</b>", so its right half gives 9.
        Assert.Equal(9, rich.GetSourceIndexAt(new Vector2(2 * Size - 2, mid)));
    }

    [Fact]
    public void EllipsisEndsTheLastShownLine()
    {
        using var one = Label("这是一段很长很长的文字", 5 * Size, 100, l => { l.wordWrap = false; l.overflowMode = TextOverflowMode.Ellipsis; });
        // The line holds five ideographs, but the "…" needs room too, so four stay and index 4 is
        // the first one cut.
        Assert.Equal(4, one.firstOverflowCharacterIndex);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(one.characters[i].isVisible));
        // Cut characters remain in the list, marked as not visible.
        Assert.All(Enumerable.Range(4, one.characterCount - 4), i => Assert.False(one.characters[i].isVisible));
        Assert.True(one.lines[0].right <= 5 * Size + 0.02f);
        Assert.True(one.lines[0].right > 4 * Size + 0.5f); // the "…" is counted in the line

        using var two = Label(new string('字', 20), 7 * Size + 1, 1000, l => { l.maxVisibleLines = 2; l.overflowMode = TextOverflowMode.Ellipsis; });
        Assert.Equal(2, two.lineCount);
        Assert.Equal(3, two.totalLineCount);
        // Two lines of seven would show 14; the "…" takes the place of one, leaving 13. The total
        // line count still includes the line that is not shown.
        Assert.Equal(13, two.firstOverflowCharacterIndex);

        using var fits = Label("短句", 5 * Size, 100, l => { l.wordWrap = false; l.overflowMode = TextOverflowMode.Ellipsis; });
        // -1 means that nothing was cut.
        Assert.Equal(-1, fits.firstOverflowCharacterIndex);
    }

    /// <summary>
    /// A label that shows one line lays out only what a line can show: a name of megabytes gives the same shown
    /// line as a short one, with the same "…", and a label without wrapping that cuts its lines keeps the lines
    /// after a huge one. A label that shows everything (an input's text) keeps every character.
    /// </summary>
    [Fact]
    public void A_label_lays_out_only_what_its_lines_can_show()
    {
        // Eight characters repeated 500,000 times, four million in all.
        string huge = string.Concat(Enumerable.Repeat("Marra的名字", 500_000));
        void OneLine(TextLayout l) { l.wordWrap = false; l.overflowMode = TextOverflowMode.Ellipsis; l.maxVisibleLines = 1; }
        using var name = Label(huge, 6 * Size, 100, OneLine);
        using var shortName = Label(huge[..100], 6 * Size, 100, OneLine);
        Assert.InRange(name.characterCount, 1, TextLayout.MaxLineElements);
        Assert.Equal(shortName.firstOverflowCharacterIndex, name.firstOverflowCharacterIndex);
        Assert.Equal(shortName.lines[0].right, name.lines[0].right, 2);
        // The long name keeps more hidden characters on its line than the short one has, so only
        // the common beginning is compared.
        Assert.Equal(LineText(shortName, 0), LineText(name, 0)[..LineText(shortName, 0).Length]);

        using var lines = Label("第一行\n" + huge + "\n最后一行", 6 * Size, 1000, l => { l.wordWrap = false; l.overflowMode = TextOverflowMode.Ellipsis; });
        Assert.Equal(3, lines.lineCount);
        Assert.Equal("最后一行", LineText(lines, 2));
        // The allowance of 20 leaves room for the short lines before and after the huge one.
        Assert.InRange(lines.characterCount, 1, TextLayout.MaxLineElements + 20);
        // Nine is the two short lines and two breaks around the huge text. Characters that were
        // skipped still count in source indices, so the last one ends at the full source length.
        Assert.Equal(huge.Length + 9, lines.characters[^1].sourceIndex + 1);

        // Wrapping is off, but there is neither a line limit nor an ellipsis here, so all
        // characters have to be kept.
        using var field = Label(huge[..20_000], 6 * Size, 100, l => l.wordWrap = false);
        Assert.Equal(20_000, field.characterCount);
    }

    [Theory]
    [InlineData(TextOverflowMode.Overflow, 3, -1)]
    [InlineData(TextOverflowMode.Truncate, 2, 14)]
    public void TruncateHidesLinesBelowTheRect(TextOverflowMode mode, int shownLines, int firstOverflow)
    {
        // The height is 73.8: two lines of 36.4 fit and the third does not. Truncating therefore
        // cuts from character 14, while overflowing keeps all three lines.
        using var l = Label(new string('字', 20), 7 * Size + 1, 2 * 1.3f * Size + 1, x => x.overflowMode = mode);
        Assert.Equal(shownLines, l.lineCount);
        Assert.Equal(firstOverflow, l.firstOverflowCharacterIndex);
        Assert.Equal(mode == TextOverflowMode.Overflow, l.characters[19].isVisible);
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        using var l = Label("你好世界", 200, 60, x => { x.wordWrap = false; x.autoSize = true; x.fontSizeMin = 10; x.fontSizeMax = 72; });
        // 4 em must fit 200 wide and 1.3 em 60 high.
        Assert.InRange(l.fontSizeUsed, 45.5f, 60f / 1.3f + 0.01f);
        Assert.Equal(-1, l.firstOverflowCharacterIndex);
        // More width changes nothing while the height is the limit; in the next layout, 100 / 4 =
        // 25 makes the width the limit.
        l.Layout(400, 60);
        Assert.InRange(l.fontSizeUsed, 45.5f, 60f / 1.3f + 0.01f);
        l.Layout(100, 200);
        Assert.InRange(l.fontSizeUsed, 24.5f, 25.01f);
    }

    [Fact]
    public void VisibleCharacterLimitRevealsWithoutLayingOutAgain()
    {
        using var l = Label("<color=red>你好</color>世界", 1000);
        var before = l.characters.ToArray();
        l.maxVisibleCharacters = 3;
        // False means no new layout was made: the limit only switches visibility, so positions
        // must stay the same.
        Assert.False(l.Layout(1000, 1000));
        var after = l.characters.ToArray();
        Assert.Equal(new[] { true, true, true, false }, after.Select(c => c.isVisible));
        Assert.Equal(before.Select(c => (c.left, c.baseline)), after.Select(c => (c.left, c.baseline)));
        // The opening tag takes 11 units, the two characters 2 and the closing tag 8, which puts
        // the third visible character at 21.
        Assert.Equal(21, after[2].sourceIndex);
        Assert.Equal(Color.red, after[0].style.color);
        l.maxVisibleCharacters = int.MaxValue;
        Assert.True(l.characters[3].isVisible);
    }

    [Fact]
    public void AlignmentAndMarginsPlaceLines()
    {
        // The third margin value is taken off the right and the fourth off the bottom: 200 - 20 -
        // 56 = 124 for the left edge of the text, and 100 - 5 = 95 for its bottom.
        using var l = Label("中文", 200, 100, x => { x.alignment = HorizontalTextAlignment.Right; x.verticalAlignment = VerticalTextAlignment.Bottom; x.margins = new Vector4(10, 0, 20, 5); });
        Assert.Equal(200 - 20 - 2 * Size, l.characters[0].left, 2);
        Assert.Equal(95f, l.lines[0].bottom, 2);
        // Alignment can also come from a tag, here one that is never closed: (200 - 56) / 2 = 72.
        using var c = Label("<align=center>中文", 200);
        Assert.Equal((200 - 2 * Size) / 2, c.characters[0].left, 2);
        using var m = Label("<mspace=40>1:2</mspace>", 1000);
        // Every character gets a cell of 40, the narrow colon included, so the left edges are
        // evenly spaced.
        Assert.Equal(new[] { 0f, 40f, 80f }, m.characters.ToArray().Select(x => MathF.Round(x.left, 2)));
    }

    [Fact]
    public void CaretAndSelectionGeometryFollowTheCharacters()
    {
        using var l = Label("中文\n字", 1000);
        Assert.Equal(Size, l.GetCaretRect(1).x, 2);
        // Index 3 is behind the line break, so the caret goes to the start of the second line.
        Assert.Equal(0f, l.GetCaretRect(3).x, 2);
        Assert.True(l.GetCaretRect(3).y > l.GetCaretRect(1).y);
        var rects = new List<Rect>();
        l.GetSelectionRects(1, 4, rects);
        // The range covers 文, the break and 字, which gives one rectangle for each line.
        Assert.Equal(2, rects.Count);
        Assert.Equal(Size, rects[0].x, 2);
        using var empty = Label("", 100, 50);
        Assert.Equal(0, empty.lineCount);
        // An empty text has no lines, yet its caret still needs a usable height so an empty field
        // can show it.
        Assert.True(empty.GetCaretRect(0).height > Size * 0.9f);
    }

    [Fact]
    public void MissingCharactersAreListed()
    {
        // The line break does not count as missing although it has no shape to draw.
        Assert.True(FontLibrary.HasCharacters("你好 Hello 😀\n", out var none));
        Assert.Empty(none);
        Assert.False(FontLibrary.HasCharacters("好\U0010FFFD\U0010FFFD", out var missing));
        // The character occurs twice but is listed once, as a full code point and not as two
        // surrogates.
        Assert.Equal(new[] { 0x10FFFD }, missing);
    }

    [Fact]
    public void WithoutAChineseFontTheTextStillLaysOutAndTheLackIsLoggedOnce()
    {
        var logs = new List<string>();
        // Keeps only font messages, so other logging cannot upset the count below.
        void Listen(string message, string _, LogType __) { if (message.StartsWith("[Font]")) logs.Add(message); }
        Debug.logMessageReceived += Listen;
        bool console = Debug.consoleOutput;
        Debug.consoleOutput = false;
        try
        {
            var latin = SkiaSharp.SKFontManager.Default.MatchFamily("DejaVu Sans");
            // This replaces the fonts for the whole process and turns off the system fallback, so
            // the Chinese characters have no font to come from.
            FontLibrary.UseFonts(null, null, latin, allowSystemFallback: false);
            using var l = Label("中文abc", 1000);
            // The second label has characters the first did not, and still must not log the lack
            // again.
            using var again = Label("更多中文", 1000);
            Assert.Equal(5, l.characterCount);
            Assert.False(FontLibrary.hasCjkFont);
            Assert.False(FontLibrary.HasCharacters("中文abc", out var missing));
            // Only the Chinese characters are reported, in text order; the Latin ones are covered.
            Assert.Equal(new[] { (int)'中', (int)'文' }, missing);
            Assert.Single(logs);
        }
        finally
        {
            // Listener, console setting and fonts are shared state. They are restored even when a
            // check fails, or later tests would run with the Latin font only.
            Debug.logMessageReceived -= Listen;
            Debug.consoleOutput = console;
            FontLibrary.Reset();
        }
    }

    [Fact]
    public void A_preferred_typeface_sets_the_characters_it_has_and_leaves_the_rest_to_the_usual_fonts()
    {
        Assert.Null(Nubero.Engine.Drawing.Typeface.FirstInstalled("No Such Family 12345"));
        // Names are tried in order, and a name in other letter case still matches.
        var dejaVu = Nubero.Engine.Drawing.Typeface.FirstInstalled("No Such Family 12345", "dejavu sans")!;
        Assert.Equal("DejaVu Sans", dejaVu.FamilyName);

        using var plain = Label("中A", 1000);
        string cjk = plain.FontFamilyOf(0);
        // Without a preferred typeface the Latin letter comes from the same family as the
        // ideograph, which makes the switch below visible.
        Assert.Equal(cjk, plain.FontFamilyOf(1));

        using var preferring = Label("中A", 1000, setup: l => l.font = dejaVu);
        // The preferred typeface does not supply 中, so that character keeps its usual family while
        // "A" changes.
        Assert.Equal(cjk, preferring.FontFamilyOf(0));
        Assert.Equal("DejaVu Sans", preferring.FontFamilyOf(1));

        preferring.font = null;
        // The family is asked for without calling Layout again, so clearing the font has to take
        // effect by itself.
        Assert.Equal(cjk, preferring.FontFamilyOf(1));
    }
}
