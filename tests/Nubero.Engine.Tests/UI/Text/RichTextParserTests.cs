/*
 * Checks how marked-up text is split into visible characters and their styles, and how indices
 * lead back to the source. Most tests call the parser directly; two go through a text layout,
 * where the visible character limit and the plain mode take effect. The last one covers escaping,
 * which lets outside text sit between the program's own tags and come out unchanged.
 */
using Nubero.Engine.UI;

namespace Nubero.Engine.Tests.UI.Text;

// Fonts and shaping caches are shared engine state.
[Collection("Text engine")]
public class RichTextParserTests
{
    /// <summary>
    /// Known tags with valid values vanish; unknown names, bad values and loose brackets stay as
    /// text. In the "notacolor" case the opening tag stays visible while its closing tag is still
    /// taken out.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF000080>红</color>字", "红字")]
    [InlineData("<b><i>x</i></b>y", "xy")]
    [InlineData("<size=40>大</size><size=50%>小</size><size=+4>加</size><size=-4>减</size>", "大小加减")]
    [InlineData("<COLOR=\"red\">a</color>", "a")]
    [InlineData("<unknown>hi", "<unknown>hi")]
    [InlineData("<color=notacolor>x</color>", "<color=notacolor>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<b", "<b")]
    [InlineData("<b=1>x</b=1>", "<b=1>x</b=1>")]
    [InlineData("1<2 and 3>2", "1<2 and 3>2")]
    public void TagsAreTakenOutAndEverythingElseStaysAsWritten(string source, string visible)
    {
        var p = RichTextParser.Parse(source);
        Assert.Equal(visible, p.text);
        // Each visible character must map back to the same character in the source, past any tags
        // removed before it.
        for (int i = 0; i < p.text.Length; i++) Assert.Equal(p.text[i], source[p.SourceIndexOf(i)]);
    }

    [Fact]
    public void StylesFollowTheTags()
    {
        var p = RichTextParser.Parse("<color=#FF000080>红</color><b><i>粗</i></b><size=40>大</size><size=50%>小</size><size=+4>加</size><mark=#FFFF0080><align=right>高</align></mark><mspace=2em>1</mspace>常");
        Assert.Equal("红粗大小加高1常", p.text);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.StyleAt(0).color);
        Assert.True(p.StyleAt(1).bold && p.StyleAt(1).italic);
        // For a base size of 28, "40" is absolute, "50%" gives 14 and "+4" gives 32.
        Assert.Equal(40f, p.StyleAt(2).ResolveSize(28));
        Assert.Equal(14f, p.StyleAt(3).ResolveSize(28));
        Assert.Equal(32f, p.StyleAt(4).ResolveSize(28));
        Assert.Equal(new Color(1, 1, 0, 128 / 255f), p.StyleAt(5).mark);
        Assert.Equal(HorizontalTextAlignment.Right, p.StyleAt(5).align);
        Assert.True(p.StyleAt(6).monospaceInEm);
        Assert.Equal(2f, p.StyleAt(6).monospace);
        Assert.Equal(RichTextStyle.plain, p.StyleAt(7));
        // All eight characters are styled differently from their neighbours, so each forms its own
        // run.
        Assert.Equal(8, p.runs.Count);
    }

    [Fact]
    public void NestedTagsRestoreTheOuterStyle()
    {
        var p = RichTextParser.Parse("<color=red>a<color=blue>b</color>c</color>d");
        // The last entry is null, not a colour: outside the tags no colour is set at all.
        Assert.Equal(new Color?[] { Color.red, Color.blue, Color.red, null }, Enumerable.Range(0, 4).Select(i => p.StyleAt(i).color));
    }

    [Fact]
    public void VisibleCharacterLimitCountsVisibleCharactersNotTags()
    {
        using var l = new TextLayout { text = "<b>你好</b><color=#F08A18>世界</color>！\U0001F44D\U0001F3FD" };
        l.maxVisibleCharacters = 4;
        l.Layout(1000, 100);
        Assert.Equal(6, l.characterCount);
        Assert.Equal(new[] { true, true, true, true, false, false }, l.characters.ToArray().Select(c => c.isVisible));
        // Source indices count tags: "<b>" puts 你 at 3, and the 4 of "</b>" plus the 15 of the
        // colour tag put 世 at 24.
        Assert.Equal(new[] { 3, 4, 24, 25, 34, 35 }, l.characters.ToArray().Select(c => c.sourceIndex));
        Assert.Equal(4, l.characters[5].sourceLength);
        // No layout call follows; raising the limit shows the character at once.
        l.maxVisibleCharacters = 6;
        Assert.True(l.characters[5].isVisible);
    }

    [Fact]
    public void PlainModeShowsTagsAsText()
    {
        using var l = new TextLayout { text = "<b>x</b>", richText = false };
        l.Layout(1000, 100);
        Assert.Equal(8, l.characterCount);
        l.richText = true;
        l.Layout(1000, 100);
        Assert.Equal(1, l.characterCount);
    }

    [Theory]
    [InlineData("<size=200>大</size>")]
    [InlineData("</noparse><b>粗</b>")]
    [InlineData("<noparse>x</noparse>")]
    [InlineData("a < b <c")]
    [InlineData("")]
    public void Escaped_text_between_our_own_tags_comes_out_exactly_as_written(string network)
    {
        // Tags stand on both sides, so the test also fails if the escaped text keeps the following
        // "<b>" from being read as a tag.
        var parsed = RichTextParser.Parse("<color=#F08A18>你：</color>" + RichTextParser.Escape(network) + "<b>!</b>");
        Assert.Equal("你：" + network + "!", parsed.text);
    }
}
