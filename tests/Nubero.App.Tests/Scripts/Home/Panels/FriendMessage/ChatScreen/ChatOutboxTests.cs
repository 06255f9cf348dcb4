/*
 * Runs the group chat panel against the fixture's backend and compares three views of each send:
 * the panel's pending and failed lists, the outbox JSON on disk, and the POST bodies the backend
 * recorded. A restart is played by hiding the chat and building a second screen over the same data
 * folder, so only what was written to disk or stored by the backend can come back. Replies
 * scripted for a route are used in the order given, and they have to be in place before the open
 * or send that meets them. Waits on a condition are followed by short fixed waits where a late
 * duplicate would have to show itself.
 */
using System.Text.Json.Nodes;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>
/// Nothing the user sent or received is lost on the chat screen: sends kept in the outbox across a closed chat
/// and a restart, sends without their own message back shown as failed, and live messages kept when the first
/// page lands.
/// </summary>
public class ChatOutboxTests : SocialChatScreenTest
{
    public ChatOutboxTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// The first page is read from this same path, so the tests that script it pick the reply by
    /// verb: GET for the page, POST for a send.
    /// </summary>
    string SendPath => $"/api/chat/groups/{social.DemoGroupId}/messages";

    /// <summary>
    /// Counts attempts, not deliveries: a held or refused POST is in the list too, and so are posts
    /// from every screen of the test, since they share one backend.
    /// </summary>
    List<string> SentBodies() => world.Backend.RequestsTo("POST", SendPath).Select(r => r.BodyText).ToList();

    /// <summary>
    /// Entries can be null, and views without the message component come back as null from
    /// GetComponent; OfType drops those, leaving message rows alone.
    /// </summary>
    static List<FriendGroupChatMessageItemView> Rows(FriendGroupChatPanel screen) => screen.MessageViews.Where(v => v != null)
        .Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();

    /// <summary>
    /// Returns once the first page has landed and something is drawn. A test that needs the page to
    /// fail, or to act while it is still loading, has to call screen.Open itself.
    /// </summary>
    void Open(FriendGroupChatPanel screen)
    {
        screen.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !screen.HistoryLoadingOlder && screen.MessageViews.Count > 0);
    }

    /// <summary>
    /// A missing file reads as an empty list, so an empty result holds whether the outbox removed
    /// its file or wrote it with no items.
    /// </summary>
    JsonArray OutboxOnDisk()
    {
        string path = world.DataPath(ChatOutbox.FileName);
        return File.Exists(path) ? (JsonArray)JsonNode.Parse(File.ReadAllText(path))!["items"]! : new JsonArray();
    }

    /// <summary>
    /// Both cases end with two posts. The cut-off one is delivered by the retry, leaving one user
    /// row and an empty outbox; the refused text is refused again, leaving one failed row and one
    /// item on disk.
    /// </summary>
    [Theory]
    [InlineData(true, "路上的一句话")]
    [InlineData(false, "这句 #发不出")]
    public void A_send_cut_off_by_closing_the_chat_or_failed_survives_a_restart_as_a_failed_row_and_one_tap_sends_it_once(bool cutOff, string text)
    {
        // Cut off: the stand-in holds the send open until the chat is closed; the retry then reaches the real route.
        if (cutOff) world.Backend.On("POST", SendPath, BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Hold()), BackendReply.Seeded());
        Open(chat);
        Assert.True(chat.TrySendText(text));
        // On disk before (and while) it is posted, owner-only.
        var kept = Assert.Single(OutboxOnDisk());
        Assert.Equal(text, kept!["text"]!.GetValue<string>());
        // Unix file modes are not supported on Windows, where this call would throw.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(world.DataPath(ChatOutbox.FileName)));
        // A held send does not fail while the chat is open, so that case waits for the post alone;
        // the refused case also waits for the failure to reach the panel.
        world.Until(() => SentBodies().Count == 1 && (cutOff || chat.FailedLocalSends.Count == 1));
        chat.Hide();
        world.For(0.4);

        // The program starts again: a new screen over the same data folder.
        var again = ChatTestWorld.BuildChatScreen();
        Open(again);
        world.Until(() => again.FailedLocalSends.Count == 1);
        var failed = again.FailedLocalSends[0];
        var row = Assert.Single(failed.MessageItems);
        Assert.Equal(text, row.RawContent);
        Assert.True(row.IsSendFailureVisible);
        Assert.Single(again.MessageViews, v => v != null && v.name == "SendFailureNetworkNotice");
        // Leaves time for an unasked resend to reach the backend; without this wait the count
        // below could pass too early.
        world.For(0.6);
        Assert.Single(SentBodies()); // never posted again without a tap

        // The search includes inactive buttons, and Single also fails if the row has two retry
        // buttons.
        row.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "RetrySendButton").onClick.Invoke();
        world.Until(() => SentBodies().Count == 2 && again.PendingLocalSends.Count == 0);
        world.For(0.3);
        Assert.Equal(2, SentBodies().Count);
        if (cutOff)
        {
            Assert.Empty(again.FailedLocalSends);
            // The local row and the message coming back from the backend carry the same text, so a
            // failed match between them would show here as two rows.
            Assert.Single(Rows(again), r => r.RawContent == text && r.gameObject.name.Contains("User"));
            Assert.Empty(OutboxOnDisk());
        }
        else
        {
            // Refused again: failed again, still kept for the next tap.
            Assert.Single(again.FailedLocalSends);
            Assert.Equal("failed", Assert.Single(OutboxOnDisk())!["state"]!.GetValue<string>());
        }
    }

    [Fact]
    public void A_failed_send_shows_again_when_the_chat_opens_and_its_first_page_fails()
    {
        Open(chat);
        Assert.True(chat.TrySendText("这句 #发不出"));
        world.Until(() => chat.FailedLocalSends.Count == 1);
        chat.Hide();
        world.For(0.4);

        // The page's failure comes as the client's error: the waiting send still shows, with its text.
        world.Backend.On("GET", SendPath, BackendReply.Status(500));
        var again = ChatTestWorld.BuildChatScreen();
        // Opened directly because the Open helper waits for the first page to finish, and here the
        // page fails.
        again.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => again.FailedLocalSends.Count == 1);
        Assert.Equal("这句 #发不出", Assert.Single(again.FailedLocalSends[0].MessageItems).RawContent);
        // Still loading at this point, which shows that the failed row was drawn without waiting
        // for a page.
        Assert.True(again.HistoryLoadingOlder);
    }

    static void TapRetry(FriendGroupChatMessageItemView row)
        => row.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "RetrySendButton").onClick.Invoke();

    /// <summary>
    /// Equal texts mean the delivered first message, which the reopened chat finds in its history,
    /// could be mistaken for the second and clear it from the outbox. The posts run: 1 delivered, 2
    /// cut off, 3 the retry, giving three bodies but two stored messages.
    /// </summary>
    [Fact]
    public void The_same_text_sent_twice_with_the_second_cut_off_shows_one_retry_row_and_one_tap_posts_it_once()
    {
        // The first reaches the real route; the second is held until the chat closes; the retry reaches the real route.
        world.Backend.On("POST", SendPath, BackendReply.Seeded(), BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Hold()), BackendReply.Seeded());
        Open(chat);
        Assert.True(chat.TrySendText("好的"));
        world.Until(() => chat.PendingLocalSends.Count == 0 && Rows(chat).Any(r => r.RawContent == "好的"));
        world.Host.Advance(1f); // past the double-submit guard
        Assert.True(chat.TrySendText("好的"));
        world.Until(() => SentBodies().Count == 2);
        chat.Hide();
        world.For(0.3);

        var again = ChatTestWorld.BuildChatScreen();
        Open(again);
        world.Until(() => again.FailedLocalSends.Count == 1);
        world.For(0.3);
        var row = Assert.Single(Assert.Single(again.FailedLocalSends).MessageItems);
        Assert.Equal("好的", row.RawContent);
        Assert.Equal("好的", Assert.Single(OutboxOnDisk())!["text"]!.GetValue<string>());

        // Two taps with no time between them: the second must add no post, so the total is 3 and
        // not 4.
        TapRetry(row);
        TapRetry(row);
        world.Until(() => SentBodies().Count == 3 && again.PendingLocalSends.Count == 0);
        world.For(0.3);
        Assert.Equal(3, SentBodies().Count);
        Assert.Empty(OutboxOnDisk());
        long me = world.Backend.State.DemoUser.Uid;
        // Asks the backend's stored history instead of the screen. The expected 2 are the first
        // send and the retry; the held post stored nothing. Filtering by sender leaves out the
        // same words from other members.
        var kept = social.History(me, social.DemoGroupId, true, 200, null, 0)!["messages"]!.AsArray();
        Assert.Equal(2, kept.Count(m => m!["content"]!.GetValue<string>() == "好的" && m["sender_user_id"]!.GetValue<long>() == me));
    }

    [Fact]
    public void A_truncated_outbox_shows_its_readable_send_and_tells_once_that_others_could_not_be_read()
    {
        // Fills the file through an outbox object of its own, under the demo user and group that
        // the screen will open with, so the items count as that chat's waiting sends.
        var writer = new ChatOutbox(world.DataPath(ChatOutbox.FileName));
        long uid = world.Backend.State.DemoUser.Uid;
        writer.Add(uid, false, social.DemoGroupId, "第一句还在", null, null, null);
        writer.Add(uid, false, social.DemoGroupId, "第二句被截断", null, null, null);
        string text = File.ReadAllText(world.DataPath(ChatOutbox.FileName));
        // The inner search finds the first item and the outer one starts a character later, so it
        // lands on the second. This relies on items being written compactly with "id" as their
        // first property.
        int second = text.IndexOf("{\"id\"", text.IndexOf("{\"id\"", StringComparison.Ordinal) + 1, StringComparison.Ordinal);
        // The first item stays whole, but the list and the object around it are never closed, so
        // the file no longer parses as one JSON document.
        File.WriteAllText(world.DataPath(ChatOutbox.FileName), text[..(second + 60)]); // cut inside the second item
        // Has to be recording before the screen opens, because the tip comes while the outbox is
        // being read.
        using var tips = new TipRecorder();
        {
            var again = ChatTestWorld.BuildChatScreen();
            Open(again);
            world.Until(() => again.FailedLocalSends.Count == 1);
            Assert.Equal("第一句还在", Assert.Single(again.FailedLocalSends[0].MessageItems).RawContent);
            Assert.Equal([FriendGroupChatPanel.UnreadableOutboxTips], tips.ToList());
            // The file as it was is kept aside; the readable item is on disk again.
            Assert.Single(ForgivingStore.AsideCopies(world.DataPath(ChatOutbox.FileName)));
            Assert.Equal("第一句还在", Assert.Single(OutboxOnDisk())!["text"]!.GetValue<string>());

            again.Hide();
            // By now the file on disk is whole again with one item, so this screen shows the same
            // failed send and adds no second tip.
            var third = ChatTestWorld.BuildChatScreen();
            Open(third);
            world.Until(() => third.FailedLocalSends.Count == 1);
            Assert.Single(tips); // told once
        }
    }

    [Fact]
    public void A_failed_send_that_could_not_be_kept_on_the_device_says_so_and_leaves_its_text_in_the_input()
    {
        // The outbox's folder is a file: no write can succeed.
        string blocker = world.DataPath("not-a-folder");
        File.WriteAllText(blocker, "");
        // Swapped in before the chat opens, so the send below goes through the outbox that cannot
        // write.
        chat.Outbox = new ChatOutbox(Path.Combine(blocker, ChatOutbox.FileName));
        Open(chat);
        Assert.True(chat.TrySendText("这句 #发不出"));
        world.Until(() => chat.FailedLocalSends.Count == 1);
        var failed = chat.FailedLocalSends[0];
        Assert.True(failed.Pending!.NotSaved);
        // The poor-network notice keeps its own text; a row of its own under it says the send was not kept.
        Assert.Equal("网络不佳，消息暂时发送失败，请稍后再试", failed.NetworkNoticeView!.GetComponentInChildren<RichText>(true)!.text);
        Assert.Equal("SendFailureNotSavedNotice", failed.NotSavedNoticeView!.name);
        Assert.Equal(FriendGroupChatPanel.NotSavedNoticeText, failed.NotSavedNoticeView.GetComponentInChildren<RichText>(true)!.text);
        var views = chat.MessageViews.ToList();
        // Position in MessageViews is what the check rests on: the not-saved notice comes directly
        // after the network notice, with nothing between.
        Assert.Equal(views.IndexOf(failed.NetworkNoticeView) + 1, views.IndexOf(failed.NotSavedNoticeView));
        Assert.Equal("这句 #发不出", chat.messageInput!.text);
    }

    [Fact]
    public void A_failed_send_brought_back_21_minutes_later_sits_under_a_divider_of_its_own_time()
    {
        // The request itself succeeds and the failure arrives as an "error" event inside the
        // stream, after "ready".
        world.Backend.On("POST", SendPath, BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Event("发送失败", "error")));
        Open(chat);
        Assert.True(chat.TrySendText("晚点再说"));
        world.Until(() => chat.FailedLocalSends.Count == 1 && chat.PendingLocalSends.Count == 0);
        chat.Hide();
        // Takes the send time from disk, the only place the second screen can learn it from, and
        // parses it with the outbox's own format whatever the machine's culture.
        var sentAt = DateTime.ParseExact(Assert.Single(OutboxOnDisk())!["created_at"]!.GetValue<string>(), ChatOutbox.CreatedAtFormat, System.Globalization.CultureInfo.InvariantCulture);

        // The program starts again 21 minutes later.
        var later = WallClock.UtcNow.AddMinutes(21);
        // Set before the new screen is built, so its dividers are worked out against a time 21
        // minutes after the send.
        DeviceClock.UtcNow = () => later.UtcDateTime;
        var again = ChatTestWorld.BuildChatScreen();
        Open(again);
        world.Until(() => again.FailedLocalSends.Count == 1);
        var row = again.FailedLocalSends[0].MessageItems[0];
        var content = again.messageContent!;
        var children = Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).gameObject).ToList();
        // The row may sit deeper in the tree, so this looks for the direct child of the content
        // that holds it.
        int at = children.FindIndex(c => row.transform.IsChildOf(c.transform));
        // Index 0 fails as well as -1: a row at the very top would have no divider above it.
        Assert.True(at > 0, "the failed row is in the message content");
        // The last divider before the row is the nearest one above it, which is the one a reader
        // takes as its time.
        var divider = children.Take(at).Last(c => c.name == "MessageTimeRow").GetComponentInChildren<RichText>(true)!.text;
        // A divider stamped with the restart's time would read "刚刚"; the send's own time must be
        // used.
        Assert.NotEqual("刚刚", divider);
        Assert.Equal(ChatMessageTimeFormatter.FormatChatWindowTime(sentAt), divider);
    }

    [Fact]
    public void A_failed_photo_send_comes_back_after_a_restart_with_its_pictures()
    {
        var refused = BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Event("发送失败", "error"));
        world.Backend.On("POST", SendPath, refused);
        Open(chat);
        PickPhotos(1);
        Assert.True(chat.TrySendText("看看这张"));
        // Read straight after the send, while it is still pending, and kept to compare with what
        // comes back after the restart.
        string jpeg = Assert.Single(chat.PendingLocalSends[0].ImageDataUris);
        Assert.StartsWith("data:image/jpeg;base64,", jpeg);
        world.Until(() => chat.FailedLocalSends.Count == 1 && chat.PendingLocalSends.Count == 0);
        chat.Hide();

        var again = ChatTestWorld.BuildChatScreen();
        Open(again);
        world.Until(() => again.FailedLocalSends.Count == 1);
        var failed = again.FailedLocalSends[0];
        Assert.Equal("看看这张", failed.Pending!.Text);
        // The same string, character for character, so the picture was neither lost nor encoded
        // anew on its way through the disk.
        Assert.Equal([jpeg], failed.Pending.ImageDataUris);
        Assert.Contains(failed.MessageItems, r => r.MessageType == "image" && r.MediaUrl == jpeg);
    }

    /// <summary>
    /// One send with a text and a photo becomes separate parts. The text is refused and the photo
    /// is delivered, so the kept item still has its text but an empty image list, and a retry built
    /// from it has only the text to post.
    /// </summary>
    [Fact]
    public void A_part_that_arrives_after_its_send_failed_leaves_the_outbox_so_a_retry_never_sends_it_twice()
    {
        Open(chat);
        PickPhotos(1);
        Assert.True(chat.TrySendText("这句 #发不出"));
        world.Until(() => chat.FailedLocalSends.Count == 1 && chat.FailedLocalSends[0].Pending!.Parts.Count(p => p.Delivered) == 1, seconds: 20);
        var kept = Assert.Single(OutboxOnDisk())!;
        Assert.Equal("这句 #发不出", kept["text"]!.GetValue<string>());
        Assert.Empty(kept["images"]!.AsArray());
    }

    [Fact]
    public void A_send_whose_stream_ends_without_its_own_message_is_shown_failed_with_its_retry()
    {
        // The stream ends normally with "done" and no error, so the failure can only be told from
        // the sender's own message never having come back.
        world.Backend.On("POST", SendPath, BackendReply.Sse(SseStep.Event("{}", "ready"), SseStep.Event("{}", "done")));
        Open(chat);
        Assert.True(chat.TrySendText("没有回音"));
        world.Until(() => chat.FailedLocalSends.Count == 1);
        var row = Assert.Single(chat.FailedLocalSends[0].MessageItems);
        Assert.Equal("没有回音", row.RawContent);
        Assert.True(row.IsSendFailureVisible);
        Assert.Empty(chat.PendingLocalSends);
    }

    [Fact]
    public void A_message_pushed_live_while_the_first_page_is_on_its_way_is_kept_once_below_the_page()
    {
        // The page is delayed to leave room for the live message, and it lists only message 5, so
        // a screen that replaced its rows with the page would lose the live one.
        world.Backend.On("GET", SendPath, BackendReply.Envelope(new
        {
            messages = new[] { new { id = 5, content = "早些的话", sender_type = "user", sender_user_id = SocialState.SecondUserUid, created_at = "2025-03-01 10:00:00" } },
            has_more = false,
        }).After(1500));
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        // The live message is posted only after the chat has asked for its event stream; posted
        // earlier, it might not be pushed at all.
        world.Until(() => world.Backend.RequestsTo("GET", $"/api/chat/groups/{social.DemoGroupId}/events").Count == 1);
        world.For(0.3);
        social.PostUserMessage(SocialState.SecondUserUid, social.DemoGroupId, true, "刚刚到的", [], 0);
        // The live row has to be seen before the page is waited for, or the test would not cover
        // the page landing on top of it.
        world.Until(() => Rows(chat).Any(r => r.RawContent == "刚刚到的"));
        world.Until(() => !chat.HistoryLoadingOlder && Rows(chat).Any(r => r.RawContent == "早些的话"));
        world.For(0.3);
        // Sorted by sibling index, so the comparison is about the order on screen and not the
        // order of the list.
        var texts = Rows(chat).OrderBy(r => r.transform.GetSiblingIndex()).Select(r => r.RawContent).ToList();
        // (The stand-in's members may chat on after it.)
        Assert.Equal(["早些的话", "刚刚到的"], texts.Where(t => t is "早些的话" or "刚刚到的"));
        Assert.True(texts.IndexOf("早些的话") == 0);
    }

    [Fact]
    public void An_inline_picture_over_the_limit_is_refused_from_its_length_before_any_decoding()
    {
        // The length is a multiple of 4, so the text is valid base64 and size is the only ground
        // for refusal. It would decode to Max / 3 * 3 + 6 bytes, at least 4 over the limit
        // whatever the rounding.
        string huge = "data:image/png;base64," + new string('A', ChatMessageContentRules.MaxInlineMediaBytes / 3 * 4 + 8);
        Assert.False(ChatMessageContentRules.TryDecodeDataUri(huge, out var bytes, out var error));
        Assert.Empty(bytes);
        Assert.Contains("too large", error);
        // Twelve characters with one padding sign give 9 - 1 = 8 bytes.
        Assert.True(ChatMessageContentRules.TryDecodeDataUri("data:image/png;base64,iVBORw0KGgo=", out bytes, out _));
        Assert.Equal(8, bytes.Length);
    }
}
