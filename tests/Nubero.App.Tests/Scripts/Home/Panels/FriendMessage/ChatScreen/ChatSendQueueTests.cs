/*
 * Exercises the outbox file and the send queue directly, over a headless host and with no chat
 * screen built. A test instance works in a temp folder of its own and wipes PlayerPrefs at the
 * end, so a uid stored here does not reach the next test. The delivery theory feeds kept texts and
 * a server page straight to the matching rule. The outbox tests change the file through one or two
 * live objects and read it back through a fresh ChatOutbox, so they check what was written and not
 * what an instance remembers.
 */
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The send queue and its outbox without a scene: what counts as delivered, and two writers on one file.</summary>
public sealed class ChatSendQueueTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps runs apart. The field initializer runs before the constructor body,
    /// so the host already gets the finished path.
    /// </summary>
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "nubero-sends-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public ChatSendQueueTests() => host = new(1f / 60f, dataRoot);

    public void Dispose()
    {
        PlayerPrefs.DeleteAll();
        host.Dispose();
        // A folder that is missing or still in use must not fail a test that has passed, so the
        // IOException is dropped.
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { }
    }

    string OutboxPath => Path.Combine(dataRoot, ChatOutbox.FileName);

    /// <summary>
    /// Sender 7 is the user in these tests: the delivery theory's predicate and the outbox's owner
    /// argument use the same number.
    /// </summary>
    static global::Chat.ChatMessage Own(long id, string text) => new() { Id = id, Content = text, SenderType = "user", SenderUserId = 7 };

    static global::Chat.ChatMessage Theirs(long id, string text) => new() { Id = id, Content = text, SenderType = "user", SenderUserId = 8 };

    public static TheoryData<string, long[], int, bool[]> Pages => new()
    {
        // items: the texts kept, each written after message 100; page: own copies newer than that, by id
        { "one copy, one item", [101], 1, [true] },
        { "an older copy of the same words", [99], 1, [false] },
        { "one copy, two items of it", [101], 2, [true, false] },
        { "two copies, two items", [101, 102], 2, [true, true] },
        { "another member's copy", [-101], 1, [false] },
    };

    /// <summary>
    /// The tag and the paths match in any letter case. A bare groups path is not enough, while a
    /// path under dm is, even for conversations.
    /// </summary>
    [Theory]
    [InlineData("[SendStream] error: 发送流在完成前已结束", true)]
    [InlineData("[sendstream] error: timeout", true)]
    [InlineData("发送流错误：未知错误", true)]
    [InlineData("请求失败：无响应 /api/chat/groups/5/messages", true)]
    [InlineData("请求失败：HTTP 500 /API/CHAT/DM/9/messages url=x body=", true)]
    [InlineData("请求失败：无响应 /api/chat/groups", false)]
    [InlineData("请求失败：HTTP 500 /api/chat/dm/conversations", true)]
    [InlineData("请求失败：无响应 /api/friends/list", false)]
    [InlineData("业务错误：code=1429 service busy", false)]
    [InlineData("", false)]
    public void A_send_error_is_told_by_the_send_stream_tag_or_the_message_paths(string error, bool isSend)
        => Assert.Equal(isSend, FriendGroupChatPanel.IsLikelyMessageSendError(error));

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_kept_text_counts_as_delivered_only_for_an_own_newer_copy_not_taken_by_an_earlier_item(string story, long[] page, int items, bool[] delivered)
    {
        _ = story;
        // The items are alike in text and anchor, so only their order can decide which of them
        // claims a copy.
        var kept = Enumerable.Range(0, items).Select(_ => new ChatOutbox.Item { Id = Guid.NewGuid().ToString("N"), Text = "好的", AfterMessageId = 100 }).ToList();
        // The sign carries the sender: -101 becomes message 101 from user 8, new enough and with
        // the right words but not the user's own. With page [101] and two items, the first takes
        // 101 and the second is left undelivered.
        var messages = page.Select(id => id > 0 ? Own(id, "好的") : Theirs(-id, "好的")).ToList();
        Assert.Equal(delivered, ChatSendQueue.DeliveredOnServer(kept, messages, m => m.SenderUserId == 7));
    }

    [Fact]
    public void Two_writers_on_one_file_keep_each_other_s_items_and_see_removals()
    {
        // Both objects are opened before either writes, so neither has the other's item from
        // loading.
        var first = new ChatOutbox(OutboxPath);
        var second = new ChatOutbox(OutboxPath);
        var a = first.Add(7, false, 1, "第一台", null, null, null)!;
        var b = second.Add(7, false, 1, "第二台", null, null, null)!;
        // This write comes from the object that did not add the second item; writing back only its
        // own list would lose it.
        first.MarkFailed(a.Id, "第一台", []);
        Assert.Equal(["第一台", "第二台"], new ChatOutbox(OutboxPath).All.Select(i => i.Text).OrderBy(t => t));

        second.Remove(b.Id);
        // The mirror case: a write by the first object must not bring back the item the second has
        // just removed.
        first.MarkFailed(a.Id, "第一台", []);
        Assert.Equal(["第一台"], new ChatOutbox(OutboxPath).All.Select(i => i.Text));
        // One item of owner 7 is left by now, hence the count of 1. The later add by owner 9 shows
        // the file is still usable.
        Assert.Equal(1, ChatOutbox.ForgetOwner(OutboxPath, 7));
        first.Add(9, false, 1, "别的账号", null, null, null);
        Assert.Equal(["别的账号"], new ChatOutbox(OutboxPath).All.Select(i => i.Text));
    }

    [Fact]
    public void An_echoed_part_leaves_the_outbox_at_once_and_a_send_echoed_whole_is_gone()
    {
        PlayerPrefs.SetString("uid", "7");
        var queue = new ChatSendQueue { Outbox = new ChatOutbox(OutboxPath) };
        // A text with one picture is sent as two parts, the text first, and they share one outbox
        // item.
        var send = queue.Queue("看图", null, ["data:image/jpeg;base64,AA=="], ChatPanelMode.Group, 1, null, null, 0)!;
        send.Parts[0].Handle = new ChatSendHandle(1, false);
        send.Parts[1].Handle = new ChatSendHandle(1, false);
        queue.Echoed(send.Parts[0].Handle!, 501);
        var kept = Assert.Single(new ChatOutbox(OutboxPath).All);
        // Echo 501 answers the text part, so the text is emptied, the picture stays to be sent and
        // the id is remembered on the item.
        Assert.Equal(("", 1), (kept.Text, kept.Images.Count));
        Assert.Equal([501L], kept.EchoedIds);
        queue.Echoed(send.Parts[1].Handle!, 502);
        Assert.Empty(new ChatOutbox(OutboxPath).All);
    }
}
