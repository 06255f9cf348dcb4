/*
 * Checks how a chat decides whether a message is the signed-in user's own and which name it is
 * shown under. One test takes the whole path over the local backend: it makes an account,
 * befriends it with the demo user, adds it to the group, signs in as it and reads the rows of the
 * screen. The two theories call the parser and ChatPeople directly. Ownership rests on the
 * PlayerPrefs keys "uid" and "user_id", so each test stores both before it judges a message.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>Who is who in a chat: the signed-in user's rows on the right as "我", everybody else's on the left under their name.</summary>
public class ChatIdentityTests : SocialChatScreenTest
{
    public ChatIdentityTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Keeps the order of the screen's views and drops null ones and those that carry no message
    /// row component.
    /// </summary>
    static List<FriendGroupChatMessageItemView> Rows(FriendGroupChatPanel screen) => screen.MessageViews.Where(v => v != null)
        .Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();

    /// <summary>
    /// The side is read from the row object's name, so these checks depend on "User" staying in the
    /// name of own rows.
    /// </summary>
    static bool IsOwnRow(FriendGroupChatMessageItemView row) => row.gameObject.name.Contains("User", StringComparison.Ordinal);

    /// <summary>The profile reply's internal id, read as the app reads it at sign-in.</summary>
    long InternalIdFromProfile(string token) => Task.Run(async () =>
    {
        // Task.Run puts the request on the thread pool, so the blocking Result at the end does not
        // wait for a continuation queued to the thread it blocks.
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, world.Backend.BaseUrl + "/api/users/profile");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        // The id lies under data.id; a reply without it throws here and reaches the test as an
        // AggregateException through Result.
        return doc.RootElement.GetProperty("data").GetProperty("id").GetInt64();
    }).Result;

    [Fact]
    public void A_new_account_in_a_group_with_the_demo_user_sees_her_messages_as_hers_and_its_own_on_the_right()
    {
        var state = world.Backend.State;
        long demo = state.DemoUser.Uid;
        var newcomer = state.AccountForPhone("15000000021")!;
        state.SetNickname(newcomer.Uid, "新来的");
        string token = state.IssueToken(newcomer.Uid);
        var request = social.RequestFriend(demo, newcomer.Uid, "来玩", out _)!;
        Assert.True(social.AnswerRequest(newcomer.Uid, request["id"]!.GetValue<long>(), true));
        Assert.True(social.AddMembers(demo, social.DemoGroupId, [newcomer.Uid], []));
        // Posted before the screen opens, so the newcomer's screen has to get this row from the
        // group's stored messages.
        social.PostUserMessage(demo, social.DemoGroupId, true, "小云先说一句", [], 0);

        // Signed in as the newcomer, with both ids as sign-in stores them.
        PlayerPrefs.SetString("uid", newcomer.Uid.ToString());
        PlayerPrefs.SetString("user_id", InternalIdFromProfile(token).ToString());
        HttpConfig.Token = token;
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, token);
        // Waits for the end of the history load as well as for the row, so the text sent next
        // joins a list that is already filled.
        world.Until(() => !chat.HistoryLoadingOlder && Rows(chat).Any(r => r.RawContent == "小云先说一句"));
        Assert.True(chat.TrySendText("我是新来的"));
        world.Until(() => Rows(chat).Any(r => r.RawContent == "我是新来的"));

        var hers = Rows(chat).Single(r => r.RawContent == "小云先说一句");
        Assert.False(IsOwnRow(hers));
        Assert.Equal("小云", hers.SenderName);
        Assert.True(IsOwnRow(Rows(chat).Single(r => r.RawContent == "我是新来的")));
        // The sender, member and settings checks are separate methods; each has to go by the
        // stored ids, for which the demo user is now somebody else.
        Assert.False(FriendGroupChatPanel.IsSelfUserId(demo));
        Assert.False(FriendGroupChatPanel.IsSelfMember(new GroupMemberInfo { MemberType = "user", UserId = demo }));
        Assert.False(GroupSettingPanel.IsCurrentUser(new GroupMemberInfo { MemberType = "user", UserId = demo }, null));
    }

    // A sender id may arrive as a numeric text; a fraction is no id and fails the message's parse.
    [Theory]
    [InlineData("20007", true)]
    [InlineData("1000020007", true)] // the internal id counts too
    [InlineData("\"20007\"", true)]
    [InlineData("20007.0", true)]
    [InlineData("\"20008\"", false)]
    [InlineData("20007.5", null)]
    [InlineData("\"20007x\"", null)]
    public void A_sender_id_as_a_number_or_numeric_text_names_the_user(string senderJson, bool? mine)
    {
        PlayerPrefs.SetString("uid", "20007");
        PlayerPrefs.SetString("user_id", "1000020007");
        // The case is pasted in raw, so its own quotes decide between a JSON text and a number.
        // 20007.0 is a whole number and passes, while 20007.5 and "20007x" name no id.
        var json = System.Text.Json.Nodes.JsonNode.Parse("{\"id\":1,\"sender_type\":\"user\",\"sender_user_id\":" + senderJson + ",\"content\":\"嗨\"}");
        // A null expectation means that parsing itself must fail, so there is no message left to
        // judge.
        if (mine == null)
        {
            Assert.Throws<FormatException>(() => GroupChatClient.ParseMessage(json));
            return;
        }
        // A fresh ChatPeople knows no members and no peer, so the answer can only come from the
        // two stored ids.
        Assert.Equal(mine, new ChatPeople().IsMine(GroupChatClient.ParseMessage(json), ChatPanelMode.Group));
    }

    [Theory]
    [InlineData(ChatPanelMode.Group, 20007L, "", "", true, "我")]
    [InlineData(ChatPanelMode.Group, 1000020007L, "", "", true, "我")] // the internal id counts too
    [InlineData(ChatPanelMode.Group, 10002L, "小林", "", false, "小林")]
    [InlineData(ChatPanelMode.Group, 10002L, "我", "", false, "小林")] // another's "我" is not the user: the member's name
    [InlineData(ChatPanelMode.Group, 0L, "", "self", true, "我")]
    [InlineData(ChatPanelMode.DirectMessage, 20007L, "", "", true, "我")]
    [InlineData(ChatPanelMode.DirectMessage, 10002L, "", "", false, "小林")]
    [InlineData(ChatPanelMode.DirectMessage, 10009L, "", "", true, "我")] // anyone but the peer in a direct chat
    public void The_people_part_tells_whose_message_it_is_and_under_which_name(ChatPanelMode mode, long sender, string name, string role, bool mine, string shown)
    {
        PlayerPrefs.SetString("uid", "20007");
        PlayerPrefs.SetString("user_id", "1000020007");
        var people = new ChatPeople();
        // Gives 10002 a known name, so that a group message from that id signed "我" can be shown
        // as 小林 instead.
        people.Members.Add(new GroupMemberInfo { MemberType = "user", UserId = 10002, DisplayName = "小林" });
        people.UserNamesById[10002] = "小林";
        // Direct mode judges by this peer: 10002 is the other side, while 10009 is neither a
        // stored id nor the peer and still counts as the user.
        people.SetDmPeer(new DMConversationInfo { GroupId = 5, PeerUserId = 10002, Peer = new FriendInfo { Uid = 10002, Nickname = "小林" } }, u => u ?? "");
        // An empty role column stands for an ordinary "user" sender; with "self" the message is
        // the user's own although its sender id is 0.
        var message = new global::Chat.ChatMessage { SenderUserId = sender, SenderName = name, SenderType = role.Length > 0 ? role : "user" };
        Assert.Equal(mine, people.IsMine(message, mode));
        Assert.Equal(shown, people.SenderName(message, mine, mode));
    }
}
