/*
 * Checks the chat transcript's rich text: the styled speaker prefixes, the length limit and the
 * escaping of message text.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Chat;

public class MessageDisplayManagerTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_transcript_keeps_speaker_prefixes_and_its_last_five_thousand_characters()
    {
        var go = new GameObject("transcript", typeof(RectTransform));
        // Kept inactive until messageText is set, so that the component has its label by the time
        // it becomes active.
        go.SetActive(false);
        var label = go.AddComponent<RichText>();
        var display = go.AddComponent<MessageDisplayManager>();
        display.messageText = label;
        go.SetActive(true);
        display.AddUserMessage("你好");
        display.AddAIMessage("嗨");
        Assert.Equal("<color=#0066FF>你：</color>你好\n<color=#00AA00>AI：</color>嗨", label.text);

        // 4999 + 10 = 5009 characters, so the nine oldest go; the "..." line comes on top of the
        // 5000 kept.
        display.SetMessage(new string('x', 4999));
        display.AppendMessage("0123456789");
        Assert.Equal("...\n" + new string('x', 4990) + "0123456789", label.text);

        // Words from the network keep their angle brackets: only the prefixes are styled.
        display.ClearMessage();
        display.AddAIMessage("<size=200>大</size>");
        Assert.Equal("AI：<size=200>大</size>", label.ForceMeshUpdate().parsedText.text);
    }
}
