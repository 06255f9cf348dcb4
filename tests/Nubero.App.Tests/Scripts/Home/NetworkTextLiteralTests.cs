/*
 * Feeds strings full of rich-text tags, control characters and direction marks through three
 * display paths: a chat bubble stream chunk, a history row and the nickname header. Each label is
 * then laid out and checked by one helper, which compares its text, its parsed text and its font
 * size. The scene objects live in the `AppWorld` field, which is created before the test body runs
 * and disposed after each case.
 */
using Nubero.App.Tests.Scripts.Home.Interactions.Deruza;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>Text from the network or another user is shown as written on the bubble, a history row and the nickname header.</summary>
public class NetworkTextLiteralTests : IDisposable
{
    readonly AppWorld world = new(step: 0.01f);

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Texts => new()
    {
        "<size=200>大字</size>",
        "<color=#00000000>藏起来</color>看得见",
        "<b>粗</b><i>斜</i><mark=#FF0000AA>标</mark><align=right>右</align>",
        "</noparse><size=200>逃出去</size>",
        "响铃\u0007退格\u0008转义\u001b[31m红",
        "\u202E倒过来\u200F标记\u2066隔离\u2069",
        string.Concat(Enumerable.Repeat("<size=200>长", 500)),
    };

    /// <summary>No tag was read: the laid-out characters are the label's text, at the label's own size.</summary>
    static void AssertLiteral(RichText label, string expected)
    {
        // Layout is forced here so that the assertions read a finished result without running a
        // frame. A tag that was read would be missing from the parsed text, and a size tag would
        // also change the font size used.
        var layout = label.ForceMeshUpdate();
        Assert.Equal(expected, label.text);
        Assert.Equal(expected, layout.parsedText.text);
        Assert.Equal(label.fontSize, layout.fontSizeUsed);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Network_text_is_shown_literally_on_the_bubble_a_history_row_and_the_nickname(string text)
    {
        var scene = new HomeBubbleScene();
        scene.controller.HandleStreamChunk(text);
        string shown = BubbleTextSanitizer.Sanitize(text);
        // Only the bubble cleans and caps its text, so its expected value is built in two steps:
        // sanitize, then cut to the cap and add one ellipsis. The last sample is 11 characters
        // repeated 500 times, 5500 in all. The row and the nickname are compared with the raw
        // input.
        int cap = DeruzaAIChatController.MaxBubbleTextElements;
        AssertLiteral(scene.text, shown.Length > cap ? shown[..cap] + "…" : shown);

        var row = new GameObject("row", typeof(RectTransform)).AddComponent<ChatHistoryItem>();
        row.characterNameText = new GameObject("name", typeof(RectTransform)).AddComponent<RichText>();
        row.dialogueText = new GameObject("dialogue", typeof(RectTransform)).AddComponent<RichText>();
        row.SetTextMessage(text, text);
        AssertLiteral(row.characterNameText, text);
        AssertLiteral(row.dialogueText, text);

        var header = new GameObject("header", typeof(RectTransform)).AddComponent<HeadInfo>();
        header.nikeNameText = new GameObject("nick", typeof(RectTransform)).AddComponent<RichText>();
        header.UpdateNikeName(text);
        AssertLiteral(header.nikeNameText, text);
    }
}
