using System.Text.Json.Nodes;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The welcome of a new friendship on the list page, against the backend fixture.</summary>
public class FriendWelcomeTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly FriendMessagePanel panel;

    public FriendWelcomeTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        FriendMessageTemplate.Register();
        FriendGroupChatTemplates.Register();
        ChatUnreadState.Instance.Reset();
        var canvas = UiDriver.CreateCanvas();
        SignIn(backend.State.DemoUser.Uid, ChatTestWorld.Token);
        panel = FriendMessageTemplate.Build((RectTransform)canvas.transform);
        panel.gameObject.SetActive(true);
    }

    public void Dispose() => world.Dispose();

    static void SignIn(long uid, string token)
    {
        // As a sign-in does: the token, then the profile with its uid.
        UserSessionStorage.SaveToken(token, "");
        UserSessionStorage.SaveUserFields(0, uid, "", "", "", "", "", "", "", "", "");
        HttpConfig.Token = token;
    }

    int LatestDmReads() => world.Backend.Requests.Count(r => r.Method == "GET" && r.Path.StartsWith("/api/chat/dm/") && r.Path.EndsWith("/messages"));

    IReadOnlyList<RecordedRequest> WelcomePosts() => world.Backend.Requests
        .Where(r => r.Method == "POST" && r.Path.EndsWith("/messages") && JsonNode.Parse(r.BodyText)?["text"]?.GetValue<string>() == FriendMessagePanel.FriendWelcomeMessage).ToList();

    [Theory]
    [InlineData(new long[] { 30, 4, 100 }, "4,30,100")]
    [InlineData(new long[0], "")]
    [InlineData(new long[] { 1000000000000, 99 }, "99,1000000000000")]
    public void A_set_is_stored_ascending_joined_by_commas(long[] uids, string stored)
        => Assert.Equal(stored, FriendMessagePanel.FormatUidSet(uids));

    [Fact]
    public void A_stored_set_keeps_only_positive_numbers()
        => Assert.Equal([5L, 12], FriendMessagePanel.ParseUidSet(",, 12 ,abc,-3,5,").OrderBy(u => u));

    [Fact]
    public void Each_account_keeps_its_own_sets_and_the_welcome_goes_out_once_when_the_friend_is_listed()
    {
        long demo = world.Backend.State.DemoUser.Uid;
        var social = SocialState.Of(world.Backend.State);
        panel.HandleInitiatorFriendRequestSent(SocialState.SecondUserUid);
        string demoKey = FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomePendingKey, demo);
        Assert.Equal(SocialState.SecondUserUid.ToString(), PlayerPrefs.GetString(demoKey, ""));

        // 小林 signs in on the same device: the demo user's request is not theirs to welcome.
        SignIn(SocialState.SecondUserUid, social.IssueToken(SocialState.SecondUserUid));
        panel.RequestFriendList("test", FriendListTarget.MainPanel);
        world.Until(() => panel.CachedFriends.Any(f => f.Uid == demo));
        world.For(0.5);
        Assert.Empty(panel.InitiatorWelcomePendingPeerUids);
        panel.HandleInitiatorFriendRequestSent(SocialState.ThirdUserUid);
        Assert.Equal(SocialState.SecondUserUid.ToString(), PlayerPrefs.GetString(demoKey, ""));
        Assert.Empty(WelcomePosts());

        // Back to the demo user: two friend lists in a row send one welcome.
        SignIn(demo, social.IssueToken(demo));
        panel.RequestFriendList("a", FriendListTarget.MainPanel);
        panel.RequestFriendList("b", FriendListTarget.MainPanel);
        world.Until(() => panel.InitiatorWelcomeSentPeerUids.Contains(SocialState.SecondUserUid));
        panel.RequestFriendList("c", FriendListTarget.MainPanel);
        world.For(1);
        // One send: one opening of the direct chat, and at most one post (none when the chat already says it).
        Assert.Single(world.Backend.RequestsTo("POST", "/api/chat/dm/open"));
        Assert.True(WelcomePosts().Count <= 1);
        Assert.Equal("", PlayerPrefs.GetString(demoKey, "x"));
        Assert.Equal(SocialState.SecondUserUid.ToString(), PlayerPrefs.GetString(FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomeSentKey, demo), ""));
    }

    [Fact]
    public void A_peer_already_welcomed_is_not_tracked_again_and_a_failed_send_is_tried_at_the_next_list()
    {
        world.Backend.On("POST", "/api/chat/dm/open", BackendReply.Status(500), BackendReply.Seeded());
        // The list the page asks for when it opens must be in first: arriving after the failed send, it would
        // try again at once and the story could not see the peer still pending.
        world.Until(() => panel.CachedFriends.Any(f => f.Uid == SocialState.SecondUserUid));
        world.For(0.3);
        panel.HandleInitiatorFriendRequestSent(SocialState.SecondUserUid);
        panel.RequestFriendList("a", FriendListTarget.MainPanel);
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat/dm/open").Count == 1);
        world.For(0.5);
        Assert.Contains(SocialState.SecondUserUid, panel.InitiatorWelcomePendingPeerUids);
        panel.RequestFriendList("b", FriendListTarget.MainPanel);
        world.Until(() => panel.InitiatorWelcomeSentPeerUids.Contains(SocialState.SecondUserUid));
        panel.HandleInitiatorFriendRequestSent(SocialState.SecondUserUid);
        Assert.Empty(panel.InitiatorWelcomePendingPeerUids);
    }

    [Fact]
    public void The_accepting_side_polls_until_the_welcome_shows_in_the_new_friends_row()
    {
        var social = SocialState.Of(world.Backend.State);
        social.PostUserMessage(SocialState.SecondUserUid, social.DemoDmId, false, "先说点别的", [], 0, publish: false);
        int asked = LatestDmReads();
        panel.HandleFriendRequestAccepted(SocialState.SecondUserUid);
        Assert.True(panel.WelcomePollRunning);
        // Two answers without the welcome: the poll asks again (frames, not a real-time wait, pace its attempts).
        world.Until(() => LatestDmReads() >= asked + 2);
        Assert.True(panel.WelcomePollRunning);
        social.PostUserMessage(SocialState.SecondUserUid, social.DemoDmId, false, FriendMessagePanel.FriendWelcomeMessage, [], 0, publish: false);
        world.Until(() => !panel.WelcomePollRunning);
        world.Until(() => panel.VisibleItems.Any(v => v.ConversationId == "friend:" + SocialState.SecondUserUid && v.previewText!.text == FriendMessagePanel.FriendWelcomeMessage));

        // A character's acceptance (uid 0) refreshes the lists and polls nobody.
        panel.HandleFriendRequestAccepted(0);
        Assert.False(panel.WelcomePollRunning);
    }
}
