/*
 * Checks how RichText and the plain Label report their size to layout groups and fitters, and how
 * a rich label hides or cuts characters. The first two tests set up a layout, run a frame and
 * compare rectangles with the preferred sizes of the labels; the last reads the character info
 * directly, without a frame.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using Label = Nubero.Engine.UI.Text;

namespace Nubero.Engine.Tests.UI;

[Collection("Text engine")]
public class LabelTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void Content_size_fitter_grows_a_bubble_with_wrapped_chinese_text()
    {
        var canvas = UiDriver.CreateCanvas();
        var bubble = UiDriver.CreateRect("Bubble", canvas.transform, new Vector2(400, 10));
        var g = bubble.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(20, 20, 16, 16);
        g.childControlHeight = true;
        g.childForceExpandHeight = false;
        bubble.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = UiDriver.CreateRect("Label", bubble, new Vector2(10, 10)).gameObject.AddComponent<RichText>();
        label.fontSize = 28;
        label.text = "你好";
        ui.Frame();
        float oneLine = bubble.rect.height;
        // Padding takes 16 + 16 = 32, and one line at font size 28 may be 1 to 1.6 times that
        // size, so the bubble is between 60 and 76.8 high.
        Assert.InRange(oneLine, 32 + 28, 32 + 28 * 1.6f);

        label.text = string.Concat(Enumerable.Repeat("今天天气很好，我们一起去公园散步吧。", 4));
        ui.Frame();
        int lines = label.lineCount;
        // The bubble's width of 400 less 40 of padding leaves 360, room for about 12 characters of
        // 28; the text has 72, so four lines is a cautious lower bound.
        Assert.True(lines >= 4, $"expected wrapping at 360 px, got {lines} lines");
        Assert.Equal(32 + label.preferredHeight, bubble.rect.height, 1);
        Assert.True(bubble.rect.height > oneLine * 3);
        Assert.False(label.isTextOverflowing);
    }

    [Fact]
    public void Horizontal_group_sizes_plain_labels_to_their_preferred_width()
    {
        var canvas = UiDriver.CreateCanvas();
        var row = UiDriver.CreateRect("Row", canvas.transform, new Vector2(700, 60));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = true;
        h.childForceExpandWidth = false;
        h.spacing = 10;
        var a = UiDriver.CreateRect("A", row, new Vector2(10, 10)).gameObject.AddComponent<Label>();
        a.text = "金币";
        var b = UiDriver.CreateRect("B", row, new Vector2(10, 10)).gameObject.AddComponent<Label>();
        b.text = "金币金币金币";
        ui.Frame();
        Assert.True(a.preferredWidth > 40);
        Assert.Equal(a.preferredWidth, a.rectTransform.rect.width, 1);
        Assert.Equal(b.preferredWidth, b.rectTransform.rect.width, 1);
        // localPosition plus rect.xMin is a left edge whatever the pivot. The two left edges are
        // one label width plus the spacing of 10 apart.
        Assert.Equal(a.rectTransform.rect.width + 10, b.rectTransform.localPosition.X + b.rectTransform.rect.xMin - (a.rectTransform.localPosition.X + a.rectTransform.rect.xMin), 1);
        Assert.Equal("金币", ui.TextOf("A"));
    }

    [Fact]
    public void Visible_character_limit_reveals_without_relayout_and_ellipsis_cuts_long_text()
    {
        var canvas = UiDriver.CreateCanvas();
        var label = UiDriver.CreateRect("Typed", canvas.transform, new Vector2(300, 40)).gameObject.AddComponent<RichText>();
        label.richText = true;
        label.text = "<color=#F08A18>你好</color>，欢迎回来！今天也要开心哦";
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflowMode.Ellipsis;
        // The limit counts shown characters, not markup: the color tags take no index, so 0 to 2
        // are visible and 3 is hidden.
        label.maxVisibleCharacters = 3;
        var info = label.textInfo;
        Assert.True(info.characterInfo[2].isVisible);
        Assert.False(info.characterInfo[3].isVisible);
        // Overflow is judged on the whole text, though just three characters are showing.
        Assert.True(label.isTextOverflowing);
        label.maxVisibleCharacters = int.MaxValue;
        Assert.True(label.textInfo.characterInfo[0].isVisible);
        Assert.Equal(1, label.lineCount);
    }
}
