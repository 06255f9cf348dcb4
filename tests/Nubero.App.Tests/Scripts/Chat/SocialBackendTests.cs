/*
 * Drives real chat clients against a local backend and checks what their events report. The
 * constructor resets the shared backend and preferences before each test and shortens the
 * simulated delays. Each test then issues a token per user, attaches a probe before the first
 * request, and waits on the probe's lists, because results arrive through callbacks rather than
 * return values. Event streams are connected and confirmed before messages are sent, since the
 * assertions count messages exactly.
 */
using Chat;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Chat;

/// <summary>The social client against the seeded stand-in: two people and the characters in one group.</summary>
public sealed class SocialBackendTests : IClassFixture<BackendFixture>
{
    readonly BackendFixture backend;
    readonly SocialState social;

    public SocialBackendTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        TestPrefs.Reset();
        social = SocialState.Of(backend.State);
        // Short delays keep the waits brief. With the chatter delay at zero the two-person test
        // sees just the sent messages and the AI answers to them; the last test sets 50 ms to hear
        // the simulated friend as well.
        social.DeltaDelay = TimeSpan.FromMilliseconds(1);
        social.PeerReplyDelay = TimeSpan.FromMilliseconds(50);
        social.GroupChatterDelay = TimeSpan.Zero;
    }

    /// <summary>
    /// The token decides whom the backend takes the client for, so two clients with different uids
    /// act as two people on one server.
    /// </summary>
    GroupChatClient ClientOf(long uid) => new(backend.BaseUrl, social.IssueToken(uid));

    [Fact]
    public void TwoPeopleAndTheCharactersTalkInAGroup()
    {
        long me = backend.State.DemoUser.Uid, group = social.DemoGroupId;
        var a = ClientOf(me);
        var b = ClientOf(SocialState.SecondUserUid);
        var pa = new ClientProbe(a);
        var pb = new ClientProbe(b);
        var deltas = new List<string>();
        var typing = new List<(string, bool)>();
        var receipts = new List<AiReadReceipt>();
        var rounds = new List<GroupChatCompletion>();
        var presence = new List<List<GroupMemberInfo>>();
        // Handlers go on before any request, or early events would be missed. Deltas are filtered
        // by speaker so that their joined text can be compared with one reply.
        b.OnMessageDelta += (name, d) => { if (name == "Marra") deltas.Add(d); };
        b.OnTypingChanged += (n, t) => typing.Add((n, t));
        b.OnAiReadReceipt += receipts.Add;
        b.OnRoundCompleted += rounds.Add;
        b.OnPresenceSnapshot += presence.Add;

        a.ListGroups();
        a.LoadHistory(group, 50, null, 0, false);
        b.ConnectGroupEvents(group);
        a.ConnectGroupEvents(group);
        // Both streams must be up before the first send: the checks on b below expect every
        // message, delta and typing change from the start.
        Assert.True(pa.Wait(() => pa.Groups.Count == 1 && pa.Pages.Count == 1 && pa.Statuses.Contains("群事件已连接") && pb.Statuses.Contains("群事件已连接")));
        var info = Assert.Single(pa.Groups[0], g => g.Id == group);
        Assert.Equal(4, info.Members.Count);
        Assert.Equal(2, info.Members.Count(m => m.MemberType == "ai"));
        Assert.Contains(pa.Pages[0].Messages, m => m.Content == "大家周末想去哪里玩？");
        Assert.True(pb.Wait(() => presence.Any(p => p.Any(m => m.UserId == me && m.Online))));

        a.SendMessage(group, "Marra 你好", [2], null, null);
        // Three separate signals have to meet: the round's end on b's stream, the send reply on a,
        // and both messages in a's list.
        Assert.True(pb.Wait(() => rounds.Count == 1 && pa.SendCompleted == 1 && pa.Messages.Count == 2));
        var own = pa.Messages[0];
        var reply = pa.Messages[1];
        Assert.True(own.IsUser);
        // The sender's own message must not be listed a second time under the same id.
        Assert.Single(pa.Messages, m => m.Id == own.Id);
        Assert.Equal(("ai", 2L, "Marra"), (reply.SenderType, reply.CharacterId, reply.SenderName));
        // b gets the same two ids in the same order, and neither is marked as an echo because b
        // sent nothing yet.
        Assert.Equal([(own.Id, false), (reply.Id, false)], pb.Messages.Select(m => (m.Id, m.IsLocalSendEcho)));
        // The streamed pieces joined in order give the final text, so none was lost or repeated.
        Assert.Equal(reply.Content, string.Concat(deltas));
        Assert.Equal([("Marra", true), ("Marra", false)], typing);
        Assert.Equal((own.Id, 2L), (receipts.Single().MessageId, receipts.Single().CharacterId));
        Assert.Equal([reply.Id], rounds[0].AssistantMessageIds);

        b.SendMessage(group, "我也来了", null, null, null);
        // Four is the two earlier messages plus b's own and the AI answer, which comes even though
        // this send names no character.
        Assert.True(pa.Wait(() => pa.Messages.Count == 4 && pb.SendCompleted == 1));
        Assert.Equal(("我也来了", false), (pa.Messages[2].Content, pa.Messages[2].IsLocalSendEcho));
        Assert.Equal("ai", pa.Messages[3].SenderType);
        Assert.Empty(pa.Errors.Concat(pb.Errors));
        a.Dispose();
        b.Dispose();
    }

    // The stand-in drops a group's stream on demand (the fixture switch, or the marked phrase in a message),
    // refusing a few connects, and the client comes back through its re-sends.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStandInDropsAGroupStreamOnDemandAndTheClientComesBack(bool byPhrase)
    {
        long group = social.DemoGroupId;
        var client = ClientOf(backend.State.DemoUser.Uid);
        // Retries 40 ms apart let the two refusals and the final connect pass well within the
        // wait.
        client.StreamReconnectDelay = TimeSpan.FromMilliseconds(40);
        var probe = new ClientProbe(client);
        client.ConnectGroupEvents(group);
        Assert.True(probe.Wait(() => probe.Statuses.Contains("群事件已连接")));

        // Both routes must end in the same totals below, so the phrase has to cause two refusals
        // just as the explicit call does.
        if (byPhrase)
        {
            client.SendMessage(group, "试一下 " + ScriptedChatResponder.TestPhrases.Single(p => p.Value == ScriptedChatResponder.ChatFault.DropGroupStream).Key, null, null, null);
            Assert.True(probe.Wait(() => probe.SendCompleted == 1));
        }
        else Assert.Equal(1, backend.DropGroupStream(group, refuseReconnects: 2));
        Assert.True(probe.Wait(() => probe.Reconnected == 1));
        client.Dispose();

        // The cut, then two refused connects, then the stream is back: an error for each.
        Assert.Equal(4, backend.RequestsTo("GET", $"/api/chat/groups/{group}/events").Count);
        Assert.Equal(3, probe.Errors.Count(e => e.StartsWith("群事件错误：")));
        // The refusals are told apart by their 503 text, which leaves the third error for the cut
        // itself.
        Assert.Equal(2, probe.Errors.Count(e => e == "群事件错误：HTTP/1.1 503 Service Unavailable"));
    }

    [Fact]
    public void DirectMessagesFriendsCharactersAndTheGroupAvatar()
    {
        long me = backend.State.DemoUser.Uid;
        var a = ClientOf(me);
        var pa = new ClientProbe(a);

        // A direct chat: the simulated friend answers on the direct-message stream.
        DMConversationInfo? dm = null;
        a.OnDmConversationOpened += c => dm = c;
        a.OpenDmConversation(SocialState.SecondUserUid);
        Assert.True(pa.Wait(() => dm != null));
        Assert.Equal((social.DemoDmId, SocialState.SecondUserUid), (dm!.GroupId, dm.Peer!.Uid));
        a.ConnectDmEvents(dm.GroupId);
        Assert.True(pa.Wait(() => pa.Statuses.Contains("单聊事件已连接")));
        a.SendDmMessage(dm.GroupId, "在的", 0, null);
        Assert.True(pa.Wait(() => pa.Messages.Count == 2));
        // The own message arrives once: by the send reply or first by the stream, whichever is faster.
        Assert.Equal(["在的", "收到啦，我晚点回你"], pa.Messages.Select(m => m.Content));

        // Friend requests: the seeded request and the second mascot's; accepting makes a friend.
        var received = new List<List<FriendRequestInfo>>();
        var friends = new List<List<FriendInfo>>();
        a.OnReceivedFriendRequestsLoaded += received.Add;
        a.OnFriendsLoaded += friends.Add;
        a.ListReceivedFriendRequests("PENDING");
        // One call raises the event twice: first with the stored requests, then with the mascot's
        // added. These are separate lists, as the first still holds a single entry afterwards.
        Assert.True(pa.Wait(() => received.Count == 2));
        var request = Assert.Single(received[0]);
        Assert.Equal(SocialState.ThirdUserUid, request.From.Uid);
        Assert.Equal(["阿杰", "Marra"], received[1].Select(r => r.From.Nickname));
        a.AcceptFriendRequest(request.Id);
        // Accepting reloads the friends once and the received requests in their two steps again,
        // hence 2 + 2 = 4. The last list no longer has the accepted person.
        Assert.True(pa.Wait(() => friends.Count == 1 && received.Count == 4));
        Assert.Contains(friends[0], f => f.Uid == SocialState.ThirdUserUid);
        Assert.Equal(["Marra"], received[3].Select(r => r.From.Nickname));

        CharacterFriendStatusInfo? accepted = null;
        // Starts at -1 so that any count from the server, even 0, ends the wait.
        int unlocked = -1;
        a.AcceptCharacterFriend(2, s => accepted = s, null);
        a.LoadUnlockedCharacterCount(n => unlocked = n);
        Assert.True(pa.Wait(() => accepted != null && unlocked >= 0));
        Assert.Equal(("accepted", 2), (accepted!.Status, unlocked));

        // The presigned avatar: the stand-in asks for a header of its own and answers with a quoted ETag.
        GroupInfo? updated = null;
        a.UploadGroupAvatar(social.DemoGroupId, new byte[] { 0x89, 0x50, 0x4E, 0x47 }, "image/png", g => updated = g);
        // An error ends the wait too, so a failed upload stops the test early.
        Assert.True(pa.Wait(() => updated != null || pa.Errors.Count > 0));
        Assert.StartsWith(backend.BaseUrl + "/uploads/", updated!.AvatarUrl);
        Assert.Empty(pa.Errors);
        a.Dispose();
    }

    [Fact]
    public void TheSimulatedFriendJoinsTheGroupTalk()
    {
        // Replaces the constructor's zero before the send, which brings the simulated friend into
        // the talk.
        social.GroupChatterDelay = TimeSpan.FromMilliseconds(50);
        var a = ClientOf(backend.State.DemoUser.Uid);
        var pa = new ClientProbe(a);
        a.ConnectGroupEvents(social.DemoGroupId);
        Assert.True(pa.Wait(() => pa.Statuses.Contains("群事件已连接")));
        a.SendMessage(social.DemoGroupId, "周末去爬山吧", null, null, null);
        // Waits for the friend's message by sender; the order checked next shows that it follows
        // the AI answer.
        Assert.True(pa.Wait(() => pa.Messages.Any(m => m.SenderUserId == SocialState.SecondUserUid)));
        Assert.Equal(["user", "ai", "user"], pa.Messages.Select(m => m.SenderType));
        Assert.Equal("小林", pa.Messages[2].SenderName);
        a.Dispose();
    }
}
