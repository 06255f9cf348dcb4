/*
 * Pins down when a chat reply counts as a sticker and which tag and address it then carries. The
 * table drives ReplyContent.Read with a text plus an optional address and tag sent beside it, and
 * a second test calls TryParseSticker directly to check its log line. The rule behind the rows is
 * that a sticker needs an http or https address, either given or making up the whole text together
 * with its tag.
 */
namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

public class ReplyContentTests
{
    /// <summary>
    /// Each row holds the text, given address and given tag, then the expected verdict, tag,
    /// address and history tag. An empty given address falls back to the one in the text, but an
    /// empty given tag still overrides the text's tag. An empty tag becomes 表情 in the history.
    /// </summary>
    [Theory]
    // text alone
    [InlineData("你好呀", null, null, false, "", "", "表情")]
    [InlineData("", null, null, false, "", "", "表情")]
    [InlineData("看这个 https://s/a.gif 好看吗", null, null, false, "", "", "表情")]
    [InlineData("开心(ftp://s/a.gif)", null, null, false, "", "", "表情")]
    // a text that is wholly a sticker
    [InlineData("开心(https://s/h.gif)", null, null, true, "开心", "https://s/h.gif", "开心")]
    [InlineData(" [表情:难过](http://s/c.png) ", null, null, true, "难过", "http://s/c.png", "难过")]
    [InlineData("[emoji](https://s/e.png)", null, null, false, "", "", "表情")]
    [InlineData("[表情: ](https://s/e.png)", null, null, true, "", "https://s/e.png", "表情")]
    // a sticker address given with the reply wins; a given tag wins over the text's own
    [InlineData("随便说说", "https://s/given.gif", "笑", true, "笑", "https://s/given.gif", "笑")]
    [InlineData("", "https://s/given.gif", null, true, "", "https://s/given.gif", "表情")]
    [InlineData("开心(https://s/h.gif)", "", "惊讶", true, "惊讶", "https://s/h.gif", "惊讶")]
    [InlineData("开心(https://s/h.gif)", "https://s/given.gif", "", true, "", "https://s/given.gif", "表情")]
    public void A_reply_is_a_sticker_only_with_an_address(string content, string? url, string? tag,
        bool isSticker, string expectedTag, string expectedUrl, string historyTag)
    {
        var read = ReplyContent.Read(content, url, tag);
        // The text comes back exactly as passed in, even for a sticker with spaces around it.
        Assert.Equal((isSticker, expectedTag, expectedUrl, content), (read.IsSticker, read.Tag, read.Url, read.Text));
        if (isSticker) Assert.Equal(historyTag, read.HistoryTag);
    }

    [Fact]
    public void A_sticker_found_in_a_text_is_logged_with_its_tag_and_address()
    {
        var lines = new List<string>();
        void OnLog(string message, string stack, LogType type) => lines.Add(message);
        // The event is static, so the handler has to be removed in the finally block or it would
        // go on collecting lines from later tests.
        Debug.logMessageReceived += OnLog;
        try
        {
            Assert.True(ReplyContent.TryParseSticker("开心(https://s/h.gif)", out _, out _));
            Assert.False(ReplyContent.TryParseSticker("你好", out _, out _));
        }
        finally { Debug.logMessageReceived -= OnLog; }
        // Assert.Single also shows that the failed parse of 你好 logged nothing.
        Assert.Equal("[DeruzaAIChat] 解析到表情: tag=开心, url=https://s/h.gif", Assert.Single(lines));
    }
}
