using Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Chat;

public class ChatHistoryPanelTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly ChatHistoryPanel panel;
    readonly RectTransform content;

    public ChatHistoryPanelTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("ChatHistoryRoot", canvas.transform, new Vector2(700, 1000));
        var viewport = UiDriver.CreateRect("Viewport", root, new Vector2(700, 1000));
        content = UiDriver.CreateRect("Content", viewport, new Vector2(700, 0));
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.childControlWidth = true;
        list.childControlHeight = true;
        list.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        var host = new GameObject("ChatHistoryPanel");
        host.SetActive(false);
        panel = host.AddComponent<ChatHistoryPanel>();
        panel.chatHistoryRoot = root.gameObject;
        panel.scrollRect = scroll;
        panel.animationType = PanelAnimationType.None;
        host.SetActive(true);
        panel.Initialize(null);
    }

    public void Dispose() => world.Dispose();

    static ChatMessage Text(string who, string text, bool user) => new() { senderName = who, content = text, isUser = user, messageType = ChatMessageType.Text };

    [Fact]
    public void Rows_show_texts_and_stickers_and_a_sticker_that_fails_turns_into_the_failure_text()
    {
        Assert.Equal("聊天历史", panel.PanelName);
        panel.ShowChatHistory();
        var gifUrl = world.Backend.Url("/api/sticker/files/" + Nubero.LocalBackend.StickerCatalog.All[0].File);
        panel.Rebuild(
        [
            Text("我", "你好", true),
            new ChatMessage { senderName = "兔子", content = "开心", messageType = ChatMessageType.Emoji, emojiUrl = gifUrl },
            new ChatMessage { senderName = "兔子", content = "哭", messageType = ChatMessageType.Emoji, emojiUrl = world.Backend.Url("/api/sticker/files/none.gif") },
            new ChatMessage { senderName = "兔子", content = "害羞", messageType = ChatMessageType.Emoji },
        ], null);
        var rows = panel.Rows;
        Assert.Equal(4, rows.Count);
        Assert.Equal(("我:", "你好"), (rows[0].characterNameText!.text, rows[0].dialogueText!.text));
        // A sticker whose address is not known yet reads as its tag.
        Assert.Equal(("兔子:", "[表情包: 害羞]"), (rows[3].characterNameText!.text, rows[3].dialogueText!.text));
        world.Until(() => rows[1].emojiImage!.texture != null && rows[2].dialogueText!.gameObject.activeSelf);
        Assert.False(rows[1].dialogueText!.gameObject.activeSelf);
        Assert.Equal(("兔子:", ChatHistoryItem.StickerFailedText), (rows[2].characterNameText!.text, rows[2].dialogueText!.text));
    }

    [Fact]
    public void A_sticker_row_made_while_hidden_loads_once_shown()
    {
        // The panel starts hidden, and with it the list.
        var row = ChatHistoryPanel.CreateRow(content, false);
        row.SetEmojiMessage("兔子", world.Backend.Url("/api/sticker/files/" + Nubero.LocalBackend.StickerCatalog.All[0].File));
        Assert.True(row.HasPendingStickerLoad);
        world.For(0.3);
        Assert.Null(row.emojiImage!.texture);
        panel.ShowChatHistory();
        Assert.False(row.HasPendingStickerLoad);
        world.Until(() => row.emojiImage.texture != null);
    }

    [Fact]
    public void A_background_click_right_after_opening_leaves_the_panel_open_and_a_later_one_closes_it()
    {
        panel.ShowChatHistory();
        world.Host.Frame();
        panel.OnBackgroundClicked();
        Assert.True(panel.IsOpen);
        world.Host.Advance(0.2f);
        panel.OnBackgroundClicked();
        Assert.False(panel.IsOpen);
    }
}
