using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Chat;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>
/// The chat timeline over a long history: a window of pooled rows, each bound to exactly the message it shows (text,
/// sticker, sender, badge, face, time separators), while the rows of the user's own sends keep their own state.
/// </summary>
public class ChatTimelineRecyclingTests : IClassFixture<BackendFixture>, IDisposable
{
    const int Count = 400;
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;

    public ChatTimelineRecyclingTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        chat = ChatTestWorld.BuildChatScreen();
    }

    public void Dispose() => world.Dispose();

    static readonly string Sticker = "data:image/gif;base64," + Convert.ToBase64String(StickerCatalog.Gif(StickerCatalog.All[0]));

    /// <summary>Every seventh message a sticker from Marra, the others 小林's text; a gap of an hour before every tenth.</summary>
    static ChatMessage Message(int n)
    {
        string time = new DateTime(2026, 3, 1, 8, 0, 0).AddMinutes(n + n / 10 * 60).ToString("yyyy-MM-dd HH:mm:ss");
        return n % 7 == 0
            ? new() { Id = 5000 + n, SenderType = "ai", CharacterId = 2, SenderName = "Marra", MessageType = "sticker", Images = [Sticker], CreatedAt = time }
            : new() { Id = 5000 + n, SenderType = "user", SenderUserId = 10002, SenderName = "小林", Content = "第 " + n + " 条", CreatedAt = time };
    }

    void AssertEachRowShowsItsItem()
    {
        var list = chat.TimelineList!;
        var bubbleLefts = new List<float>();
        var corners = new Vector3[4];
        foreach (var rect in list.ShownRows())
        {
            var entry = chat.Timeline[list.IndexOf(rect)];
            if (entry.View != null)
            {
                Assert.Same(entry.View, rect.gameObject);
                continue;
            }
            if (entry.Kind == ChatTimelineEntry.TimeKind)
            {
                Assert.Equal(entry.TimeLabel, rect.GetComponentInChildren<RichText>(true)!.text);
                continue;
            }
            var row = rect.GetComponent<FriendGroupChatMessageItemView>()!;
            Assert.Equal((entry.Text, entry.MediaUrl, entry.Sender), (row.RawContent, row.MediaUrl, row.SenderName));
            bool marra = entry.Sender == "Marra";
            Assert.Equal(marra, row.signImage != null && row.signImage.activeSelf);
            Assert.Same(marra ? Avatar.MascotFace(2) : Avatar.PersonFace(10002), row.avatarImage!.sprite);
            if (marra) continue;
            row.bubbleImage!.rectTransform.GetWorldCorners(corners);
            bubbleLefts.Add(corners[0].X);
        }
        // A row bound again to a shorter or longer text lays its bubble out where every other one starts.
        if (bubbleLefts.Count > 0) Assert.All(bubbleLefts, x => Assert.Equal(bubbleLefts[0], x, 0.5f));
    }

    [Fact]
    public void Scrolling_a_long_history_end_to_end_rebinds_a_few_rows_each_to_exactly_its_message_and_an_own_failed_send_keeps_its_mark()
    {
        chat.Open(7, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => world.Backend.Requests.Any(r => r.Path == "/api/chat/groups/7/messages" && r.Answered));
        world.For(0.1);
        chat.HandleHistoryPageLoaded(new ChatHistoryPage { Messages = Enumerable.Range(1, Count).Select(Message).ToList() });
        var own = chat.AppendMessage("我", "没发出去的这句", true)!;
        own.SetSendFailureVisible(true);
        world.Host.Advance(1f);
        var list = chat.TimelineList!;
        Assert.True(list.atEnd);
        Assert.Contains(list.ShownRows(), r => r.gameObject == own.gameObject);
        Assert.True(chat.Timeline.Count(e => e.Kind == ChatTimelineEntry.TimeKind) >= Count / 10);

        var scroll = chat.messageScroll!;
        for (float p = 0f; p <= 1f; p += 0.04f)
        {
            scroll.verticalNormalizedPosition = p;
            world.Host.Frame();
            AssertEachRowShowsItsItem();
            // Out of the window the own row is put away, not handed to another message.
            Assert.Equal(list.ShownRows().Any(r => r.gameObject == own.gameObject), own.gameObject.activeSelf);
        }
        // A window of rows, not one per message: far fewer made than there are items.
        Assert.InRange(list.rowsMade, 1, Count / 4);
        Assert.DoesNotContain(list.AllRows(), r => r.gameObject != own.gameObject && r.GetComponent<FriendGroupChatMessageItemView>()?.IsSendFailureVisible == true);

        chat.ScrollToBottom();
        world.Host.Advance(1f);
        Assert.Contains(list.ShownRows(), r => r.gameObject == own.gameObject);
        Assert.True(own.IsSendFailureVisible);
        Assert.Equal("没发出去的这句", own.RawContent);
        AssertEachRowShowsItsItem();
    }
}
