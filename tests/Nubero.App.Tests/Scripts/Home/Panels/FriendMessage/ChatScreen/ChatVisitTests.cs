using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Platform.Analytics;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>What a chat visit tells others: the analytics of the visit and its sends, presence, and a view left where the user reads.</summary>
public class ChatVisitTests : SocialChatScreenTest
{
    readonly RecordingAnalyticsSdk analytics = new();

    public ChatVisitTests(BackendFixture backend) : base(backend)
    {
        AnalyticsSdk.Current = analytics;
        GameAnalyticsTracker.Initialize();
    }

    List<AnalyticsEvent> ChatEvents() => analytics.Events.Where(e => e.EventId.StartsWith("chat:", StringComparison.Ordinal)).ToList();

    string SendPath => $"/api/chat/groups/{social.DemoGroupId}/messages";

    void OpenGroup()
    {
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0);
    }

    [Fact]
    public void A_group_visit_records_its_enter_sends_failure_and_exit_with_the_message_count()
    {
        OpenGroup();
        Assert.True(chat.TrySendText("你好呀"));
        world.Until(() => chat.PendingLocalSends.Count == 0);
        Assert.True(chat.TrySendText("#发不出"));
        world.Until(() => chat.FailedLocalSends.Count == 1);
        chat.Hide();

        Assert.Equal(["chat:enter:group", "chat:session_start:group", "chat:msg_send:group", "chat:msg_send_fail:network:group", "chat:exit:group", "chat:session_end:group"],
            ChatEvents().Select(e => e.EventId));
        var events = ChatEvents();
        Assert.Equal("group", events[0].Fields["chat_type"]);
        Assert.Equal((3f, "text"), (events[2].Value, events[2].Fields["msg_type"]));
        Assert.Equal("network", events[3].Fields["reason"]);
        Assert.Equal(1, events[4].Fields["msg_count"]);
        Assert.True(events[5].Value >= 0f);
    }

    [Fact]
    public void Reopening_ends_the_visit_first_and_companions_record_by_mascot_while_direct_chats_record_nothing()
    {
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.OpenCompanionAi(2, "Marra", world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.OpenCompanionAi(7, "别人", world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.OpenDm(new DMConversationInfo { GroupId = 777, PeerUserId = SocialState.SecondUserUid }, world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.Hide();
        Assert.Equal(["chat:enter:tuvel", "chat:session_start:tuvel", "chat:exit:tuvel", "chat:session_end:tuvel",
            "chat:enter:marra", "chat:session_start:marra", "chat:exit:marra", "chat:session_end:marra"], ChatEvents().Select(e => e.EventId));
        Assert.All(ChatEvents(), e => Assert.Equal("dm", e.Fields["chat_type"]));
    }

    [Fact]
    public void Closing_a_group_chat_tells_the_backend_it_is_no_longer_focused_and_the_heartbeat_stops()
    {
        string path = $"/api/chat/groups/{social.DemoGroupId}/presence";
        List<string> Bodies() => world.Backend.RequestsTo("POST", path).Select(r => r.BodyText.Replace(" ", "")).ToList();
        // While the replies are awaited the screen's clock barely moves, however slow the machine: no heartbeat is due yet.
        float step = world.Host.step;
        world.Host.step = 1e-5f;
        OpenGroup();
        world.Until(() => Bodies().Count == 1);
        Assert.Contains("\"focused\":true", Bodies()[0]);
        Assert.True(world.Host.now < FriendGroupChatPanel.PresenceHeartbeatSeconds);
        chat.Hide();
        Assert.False(chat.PresenceHeartbeatRunning);
        world.Until(() => Bodies().Count == 2);
        Assert.Contains("\"focused\":false", Bodies()[1]);

        // Two heartbeats' worth of the clock later nothing more was sent.
        world.Host.step = step;
        world.Host.Advance(2.5f * FriendGroupChatPanel.PresenceHeartbeatSeconds);
        world.For(0.3);
        Assert.Equal(2, Bodies().Count);
    }

    [Fact]
    public void Pausing_the_app_in_a_group_chat_reports_not_focused_and_the_return_restarts_the_heartbeat_but_not_in_a_companion_chat()
    {
        string path = $"/api/chat/groups/{social.DemoGroupId}/presence";
        List<string> Bodies() => world.Backend.RequestsTo("POST", path).Select(r => r.BodyText.Replace(" ", "")).ToList();
        int Presence() => world.Backend.Requests.Count(r => r.Path.EndsWith("/presence", StringComparison.Ordinal));
        float step = world.Host.step;
        world.Host.step = 1e-5f;   // no heartbeat falls due while replies are awaited
        OpenGroup();
        world.Until(() => Bodies().Count == 1);

        AppNotices.Pause(true);
        Assert.Equal((false, true), (chat.PresenceHeartbeatRunning, chat.PresenceReportingActive));
        world.Until(() => Bodies().Count == 2);
        Assert.Contains("\"focused\":false", Bodies()[1]);
        AppNotices.Pause(false);
        Assert.True(chat.PresenceHeartbeatRunning);
        world.Until(() => Bodies().Count == 3);
        Assert.Contains("\"focused\":true", Bodies()[2]);
        world.Host.step = step;
        world.Host.Advance(FriendGroupChatPanel.PresenceHeartbeatSeconds + 0.5f);
        world.Until(() => Bodies().Count == 4);

        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => Bodies().Count == 5);   // the group hears "not focused" as the chat changes
        int before = Presence();
        AppNotices.Pause(true);
        AppNotices.Pause(false);
        world.For(0.3);
        Assert.Equal(before, Presence());
        Assert.False(chat.PresenceHeartbeatRunning);
    }

    [Fact]
    public void A_suggestion_arriving_while_the_user_reads_older_rows_holds_the_list_at_its_end_as_a_message_does()
    {
        OpenGroup();
        for (int i = 0; i < 30; i++) chat.AppendMessage("小林", "第" + i + "行", false);
        // The view follows the new rows down for a while of the screen's clock, however slow the machine is.
        world.Host.Advance(0.6f);
        var scroll = chat.messageScroll!;
        scroll.verticalNormalizedPosition = 1f;
        // The frame tells the list its move; at the top it asks for an older page, which goes in above the rows
        // read and leaves them where they are.
        world.Host.Frame();
        world.Until(() => !chat.HistoryLoadingOlder);
        world.Host.Advance(0.1f);
        Assert.False(chat.IsMessageViewAtBottom);
        // An arriving suggestion asks the list to stay at its end until the layout settles.
        chat.RenderSuggestion(new ReplySuggestion { Index = 1, Text = "好呀" });
        world.Host.Advance(0.6f);
        Assert.True(scroll.verticalNormalizedPosition < 0.02f);

        // So does a message that arrives after the user scrolled up again.
        scroll.verticalNormalizedPosition = 1f;
        world.Host.Frame();
        world.Until(() => !chat.HistoryLoadingOlder);
        world.Host.Advance(0.1f);
        chat.AppendBackendMessage(new global::Chat.ChatMessage { Id = 880001, Content = "又来一句", SenderType = "user", SenderUserId = SocialState.SecondUserUid });
        world.Host.Advance(0.6f);
        Assert.True(scroll.verticalNormalizedPosition < 0.02f);
    }
}
