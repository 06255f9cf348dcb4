using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>Sending from the chat screen over the stand-in: checks, split requests, failure rows and retry.</summary>
public class FriendGroupChatSendingTests : SocialChatScreenTest
{
    public FriendGroupChatSendingTests(BackendFixture backend) : base(backend) { }

    string SendPath => $"/api/chat/groups/{social.DemoGroupId}/messages";

    List<string> SentBodies() => world.Backend.RequestsTo("POST", SendPath).Select(r => r.BodyText).ToList();

    List<FriendGroupChatMessageItemView> OwnRows() => chat.MessageViews.Where(v => v != null)
        .Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().Where(r => r.gameObject.name.Contains("User")).ToList();

    int Notices() => chat.MessageViews.Count(v => v != null && v.name == "SendFailureNetworkNotice");

    void OpenGroup()
    {
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0);
    }

    [Fact]
    public void A_blank_text_or_a_repeat_within_a_quarter_second_is_not_sent_and_a_text_with_photos_goes_as_one_request_per_part()
    {
        OpenGroup();
        Assert.False(chat.TrySendText("   "));
        Assert.True(chat.TrySendText("同一句"));
        Assert.False(chat.TrySendText("同一句")); // within 0.25 s of real time
        world.For(0.3);
        Assert.True(chat.TrySendText("同一句"));
        world.Until(() => chat.PendingLocalSends.Count == 0 && SentBodies().Count == 2);

        int logsBefore = world.Logs.Count;
        PickPhotos(3);
        Assert.True(chat.TrySendText("看图", [1], [SocialState.SecondUserUid]));
        Assert.Empty(chat.SelectedPhotoAttachments);
        var pending = Assert.Single(chat.PendingLocalSends);
        Assert.Equal(4, pending.RemainingCompletions);
        Assert.Equal(4, pending.LocalMessageItems.Count); // the text row, then three image rows, shown at once
        world.Until(() => chat.PendingLocalSends.Count == 0);
        var bodies = SentBodies().Skip(2).ToList();
        Assert.Equal(4, bodies.Count);
        Assert.Single(bodies, b => b.Contains("看图") && b.Contains("\"mentions\":[1]") && b.Contains("\"mention_user_ids\":[" + SocialState.SecondUserUid + "]"));
        Assert.Equal(3, bodies.Count(b => b.Contains("\"images\"") && b.Contains("\"mentions\":[]") && b.Contains("\"mention_user_ids\":[]")));
        // Reported once, after the last of its four requests.
        Assert.Single(world.Logs.Skip(logsBefore), l => l.Contains("chat:msg_send:group"));

        // An image-only send: two image rows and no text row.
        PickPhotos(2);
        Assert.True(chat.TrySendText(""));
        var images = Assert.Single(chat.PendingLocalSends);
        Assert.Equal(2, images.RemainingCompletions);
        Assert.All(images.LocalMessageItems, r => Assert.Equal("image", r.MessageType));
        world.Until(() => chat.PendingLocalSends.Count == 0);
    }

    [Fact]
    public void A_refused_send_keeps_the_typed_text_and_the_picked_photos()
    {
        // Never opened: no group to send to.
        chat.messageInput!.text = "别丢";
        Assert.True(chat.AddSelectedPhoto(PhotoFixtures.WritePng(world.DataPath("photos"), "a.png")));
        Assert.False(chat.SendCurrentInput());
        Assert.Equal("别丢", chat.messageInput.text);
        Assert.Single(chat.SelectedPhotoAttachments);
        Assert.Empty(SentBodies());
    }

    /// <summary>A failed group send does not count its requests down: the group asks for no suggestions until a later send completes.</summary>
    [Fact]
    public void After_a_failed_group_send_suggestions_wait_for_a_later_send()
    {
        OpenGroup();
        Assert.True(chat.TrySendText("#发不出"));
        world.Until(() => chat.FailedLocalSends.Count == 1);
        chat.RequestSuggestions();
        Assert.Contains("[SuggestionsRow] request skipped: group message request still pending", world.Logs);
    }

    [Fact]
    public void Of_two_queued_sends_only_the_failing_one_is_marked_and_a_retry_posts_again_only_its_undelivered_part()
    {
        OpenGroup();
        PickPhotos(1);
        Assert.True(chat.TrySendText("这句 #发不出"));   // the text fails, its photo is delivered
        Assert.True(chat.TrySendText("这句能到"));
        // An error of another request (a history page of a group the stand-in does not know) fails no send.
        chat.Client!.LoadHistory(987654, 20, null, 0, false);
        world.Until(() => chat.PendingLocalSends.Count == 0 && chat.FailedLocalSends.Count == 1);
        world.For(0.5);
        var failed = Assert.Single(chat.FailedLocalSends);
        Assert.Equal("这句 #发不出", failed.Pending!.Text);
        Assert.Equal(1, Notices());
        var marked = failed.MessageItems[0];
        Assert.True(marked.IsSendFailureVisible);
        Assert.Contains(OwnRows(), r => r.RawContent == "这句能到"); // the other send completed, unmarked
        Assert.Equal(3, SentBodies().Count);
        // The send's error reached the screen's error handler while sends were pending: logged there, no tip.
        Assert.Contains(world.Logs, l => l.Contains("[FriendGroupChatPanel] pending local send failed: "));

        world.For(0.5);
        Assert.Equal(3, SentBodies().Count); // nothing is posted again without a tap

        var retry = marked.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "RetrySendButton");
        retry.onClick.Invoke();
        Assert.Empty(chat.FailedLocalSends);
        Assert.Equal(0, Notices());
        world.Until(() => SentBodies().Count == 4 && chat.FailedLocalSends.Count == 1);
        var again = SentBodies()[3];
        Assert.Contains("这句 #发不出", again);
        Assert.DoesNotContain("\"images\"", again); // the delivered photo is not posted twice
    }

    /// <summary>A kept send whose text is only blanks (a damaged file) is refused by the client before any request goes out.</summary>
    [Fact]
    public void A_retry_the_client_refuses_to_post_fails_again_at_once_and_is_not_left_pending()
    {
        string path = world.DataPath(ChatOutbox.FileName);
        new ChatOutbox(path).Add(world.Backend.State.DemoUser.Uid, false, social.DemoGroupId, "kept", null, null, null);
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"text\":\"kept\"", "\"text\":\"  \""));
        OpenGroup();
        world.Until(() => chat.FailedLocalSends.Count == 1);
        world.For(0.3);

        var row = Assert.Single(chat.FailedLocalSends[0].MessageItems);
        row.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "RetrySendButton").onClick.Invoke();

        Assert.Empty(chat.PendingLocalSends);
        Assert.True(Assert.Single(chat.FailedLocalSends).MessageItems[0].IsSendFailureVisible);
        Assert.Equal(1, Notices());
        Assert.Empty(SentBodies());
    }

    [Fact]
    public void The_presence_heartbeat_runs_every_ten_seconds_while_the_chat_is_shown_and_disabling_the_screen_ends_reporting()
    {
        string path = $"/api/chat/groups/{social.DemoGroupId}/presence";
        int Beats() => world.Backend.RequestsTo("POST", path).Count(r => r.BodyText.Replace(" ", "").Contains("\"focused\":true"));
        int Away() => world.Backend.RequestsTo("POST", path).Count(r => r.BodyText.Replace(" ", "").Contains("\"focused\":false"));
        // Frames run while replies are awaited, so the heartbeat's clock moves on meanwhile: the counts are compared
        // with what had arrived before each step, not with fixed numbers.
        OpenGroup();
        world.Until(() => Beats() >= 1);
        Assert.True(chat.PresenceHeartbeatRunning);
        int before = Beats();
        world.Host.Advance(10.5f);
        world.Until(() => Beats() > before);
        chat.gameObject.SetActive(false);
        Assert.Equal((false, false), (chat.PresenceHeartbeatRunning, chat.PresenceReportingActive));
        world.Until(() => Away() == 1); // disabled: no longer focused
        int hidden = Beats();
        // Shown again without a new open: nothing more is reported.
        chat.gameObject.SetActive(true);
        world.Host.Advance(25f);
        world.For(0.3);
        Assert.Equal((hidden, 1), (Beats(), Away()));
        Assert.False(chat.PresenceHeartbeatRunning);
    }

    [Fact]
    public void A_schedule_card_shows_once_per_title_and_minute_and_a_draft_while_the_chat_is_hidden_opens_nothing()
    {
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder);
        foreach (var (title, at) in new[] { ("喝水", "2026-01-01 09:00"), ("喝水", "2026-01-01 09:00:40"), ("喝水", "2026-01-01 09:01"), ("散步", "2026-01-01 09:00") })
        {
            Assert.True(FriendGroupChatPanel.TryBuildScheduleCreatedInfoFromCard(new ChatMessageCard { Title = title, EventAt = at }, out var info));
            chat.AppendAiScheduleCreatedMessage(info);
        }
        Assert.Equal(3, chat.ShownScheduleCardCount);
        Assert.Equal(4, chat.MessageViews.Count(v => v != null && v.GetComponentsInChildren<RectTransform>(true).Any(t => t.name == "ScheduleCardItem")));

        chat.panelRoot!.SetActive(false);
        chat.HandleScheduleDraftReceived(new ChatScheduleDraftEvent { draft = new ChatScheduleDraft { title = "开会", event_at = "2026-01-02 10:00:00" } });
        Assert.DoesNotContain(world.Logs, l => l.Contains("SchedulePanelController is missing"));
    }
}
