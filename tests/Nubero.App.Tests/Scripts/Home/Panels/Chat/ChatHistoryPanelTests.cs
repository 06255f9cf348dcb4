/*
 * Drives the chat history list in a small scene built in code: a scroll view, a store that takes
 * messages and a panel that opens and closes the list. xUnit constructs the class anew for each
 * test, so each one begins with its own world, store and hidden panel, while the backend fixture
 * is shared. Messages go into the store, a forced refresh turns them into rows under the content
 * rect, and the tests read what those rows display. Stickers load over time, so the world has to
 * be stepped before their pictures can be checked.
 */
using Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Chat;

public class ChatHistoryPanelTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly ChatHistoryPanel panel;
    readonly ChatHistoryManager store;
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
        // The content starts at height 0 and grows to the preferred height the layout group works
        // out from its rows.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        var storeGo = new GameObject("ChatHistoryManager");
        // Kept inactive until its fields are set, so the store's startup code finds the content,
        // scroll rect and template in place. The panel's object below is handled the same way.
        storeGo.SetActive(false);
        store = storeGo.AddComponent<ChatHistoryManager>()!;
        // With backend history and persistence off, the list holds only what a test adds.
        store.useBackendHistory = false;
        store.enablePersistence = false;
        store.historyContent = content;
        store.historyScrollRect = scroll;
        store.historyItemTemplate = ChatHistoryTemplate.CreateRowTemplate(content);
        storeGo.SetActive(true);
        var host = new GameObject("ChatHistoryPanel");
        host.SetActive(false);
        panel = host.AddComponent<ChatHistoryPanel>();
        panel.chatHistoryRoot = root.gameObject;
        panel.animationType = PanelAnimationType.None;
        host.SetActive(true);
        panel.Initialize(null);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Skips inactive children, because the row template lives in the same content rect and would
    /// otherwise count as a row.
    /// </summary>
    List<ChatHistoryItem> Rows() => content.GetChildren().Where(c => c.gameObject.activeSelf).Select(c => c.GetComponent<ChatHistoryItem>()!).ToList();

    [Fact]
    public void Rows_show_texts_and_stickers_and_a_sticker_that_fails_turns_into_the_failure_text()
    {
        Assert.Equal("聊天历史", panel.PanelName);
        panel.ShowChatHistory();
        var gifUrl = world.Backend.Url("/api/sticker/files/" + Nubero.LocalBackend.StickerCatalog.All[0].File);
        store.AddUserMessage("你好");
        // Three sticker cases: a file from the catalog, a file name that fails to load, and an
        // empty address.
        store.AddMessage("兔子", "开心", ChatMessageType.Emoji, false, gifUrl);
        store.AddMessage("兔子", "哭", ChatMessageType.Emoji, false, world.Backend.Url("/api/sticker/files/none.gif"));
        store.AddMessage("兔子", "害羞", ChatMessageType.Emoji, false, "");
        Assert.Empty(Rows()); // rows are not added one by one
        store.ForceRefreshUI();
        store.ForceRefreshUI(); // a second rebuild replaces the rows and keeps the template
        world.Host.Frame();
        var rows = Rows();
        // One text and three stickers; rows left over from the first rebuild would make it 8.
        Assert.Equal(4, rows.Count);
        Assert.Same(store.historyItemTemplate!.transform, content.GetChildren()[0]);
        Assert.Equal(("我:", "你好"), (rows[0].characterNameText!.text, rows[0].dialogueText!.text));
        // A sticker whose address is not known yet reads as its tag.
        Assert.Equal(("兔子:", "[表情包: 害羞]"), (rows[3].characterNameText!.text, rows[3].dialogueText!.text));
        // Waits for both outcomes, as the loads end in their own time: row 1 gets a texture, row 2
        // switches its text on.
        world.Until(() => rows[1].emojiImage!.texture != null && rows[2].dialogueText!.gameObject.activeSelf);
        Assert.False(rows[1].dialogueText!.gameObject.activeSelf);
        // The sticker takes its picture's own size inside the card.
        var sticker = rows[1].emojiImage!;
        Assert.Equal(new Vector2(sticker.texture!.width, sticker.texture.height), ((RectTransform)sticker.transform).rect.size);
        // The name's line, then the sticker right below it: the row is its padding, the two and the spacing between.
        world.Host.Frame();
        var layout = rows[1].verticalLayoutGroup!;
        float expected = layout.padding.top + rows[1].characterNameText!.preferredHeight + layout.spacing + sticker.texture.height + layout.padding.bottom;
        Assert.Equal(expected, ((RectTransform)rows[1].transform).rect.height, 0.5f);
        Assert.Equal(("兔子:", ChatHistoryItem.StickerFailedText), (rows[2].characterNameText!.text, rows[2].dialogueText!.text));
    }

    [Fact]
    public void A_sticker_row_made_while_hidden_loads_once_shown()
    {
        // The panel starts hidden, and with it the list.
        var row = EngineObject.Instantiate(store.historyItemTemplate!, content, false);
        row.gameObject.SetActive(true);
        row.SetEmojiMessage("兔子", world.Backend.Url("/api/sticker/files/" + Nubero.LocalBackend.StickerCatalog.All[0].File));
        Assert.True(row.HasPendingStickerLoad);
        // Gives a load time to finish, so the missing texture shows that none was started.
        world.For(0.3);
        Assert.Null(row.emojiImage!.texture);
        panel.ShowChatHistory();
        // No frame runs in between: opening the panel must itself take up the pending load.
        Assert.False(row.HasPendingStickerLoad);
        world.Until(() => row.emojiImage.texture != null);
    }

    [Fact]
    public void A_background_click_right_after_opening_leaves_the_panel_open_and_a_later_one_closes_it()
    {
        panel.ShowChatHistory();
        // One frame after opening, the click is still ignored; after a further 0.2 s it counts.
        // The panel's guard time has to end between the two.
        world.Host.Frame();
        panel.OnBackgroundClicked();
        Assert.True(panel.IsOpen);
        world.Host.Advance(0.2f);
        panel.OnBackgroundClicked();
        Assert.False(panel.IsOpen);
    }
}
