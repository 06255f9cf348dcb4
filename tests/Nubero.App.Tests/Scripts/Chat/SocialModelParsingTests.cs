using System.Text.Json.Nodes;
using Chat;

namespace Nubero.App.Tests.Chat;

public sealed class SocialModelParsingTests
{
    static JsonNode J(string json) => JsonNode.Parse(json)!;

    [Theory]
    [InlineData("""{"message":{"id":5,"content":"a"}}""", 5)]
    [InlineData("""{"data":{"message":{"id":6}}}""", 6)]
    [InlineData("""{"data":{"id":7,"content":"a"}}""", 7)]
    [InlineData("""{"id":8}""", 8)]
    [InlineData("""{"message_id":9}""", 9)]
    [InlineData("""{"id":0,"message_id":9}""", 0)]
    [InlineData("""{"id":"12"}""", 12)]
    public void MessagesAreUnwrappedAndTheFirstPresentIdKeyWins(string json, long id)
        => Assert.Equal(id, GroupChatClient.ParseMessage(J(json)).Id);

    [Fact]
    public void SenderNamesAndTypeDefaults()
    {
        var user = GroupChatClient.ParseMessage(J("""{"id":1,"sender_type":"USER"}"""));
        Assert.True(user.IsUser);
        Assert.Equal("", user.SenderName);
        Assert.Equal("text", user.MessageType);
        Assert.Equal("tuvel", GroupChatClient.ParseMessage(J("""{"sender_type":"ai","character_code":"tuvel"}""")).SenderName);
        Assert.Equal("AI", GroupChatClient.ParseMessage(J("""{"sender_type":"ai"}""")).SenderName);
        Assert.Equal("小林", GroupChatClient.ParseMessage(J("""{"sender_type":"user","nickname":"  ","name":" 小林 "}""")).SenderName);
    }

    [Theory]
    // images from objects and texts, duplicates dropped; the first image stands in for a missing media address
    [InlineData("""{"images":[{"url":"https://a/1.png"},{"url":"https://a/2.png"},"https://a/1.png"]}""", "https://a/1.png", 2)]
    [InlineData("""{"sticker_url":"   ","url":"https://a/s.gif"}""", "https://a/s.gif", 0)]
    [InlineData("""{"message_type":"image","content":"图片(https://a/p.jpg)"}""", "https://a/p.jpg", 0)]
    [InlineData("""{"message_type":"text","content":"图片(https://a/p.jpg)"}""", "", 0)]
    [InlineData("""{"message_type":"image","content":"图片(not a url)"}""", "", 0)]
    [InlineData("""{"attachments":[[" https://a/n.png "]],"media":null}""", "https://a/n.png", 1)]
    public void MediaUrlRules(string json, string mediaUrl, int imageCount)
    {
        var m = GroupChatClient.ParseMessage(J(json));
        Assert.Equal(mediaUrl, m.MediaUrl);
        Assert.Equal(imageCount, m.Images.Count);
    }

    [Fact]
    public void QuotedMessages_KnownStickerHostAndEmptyQuotes()
    {
        var host = GroupChatClient.StickerHostName;
        try
        {
            GroupChatClient.StickerHostName = "nubero.app";
            var sticker = GroupChatClient.ParseMessage(J("""{"id":3,"reply_to":{"id":2,"content":"https://cdn.nubero.app/Enjoy/x.gif"}}"""));
            Assert.Equal("sticker", sticker.ReplyTo!.MessageType);
            Assert.Equal("https://cdn.nubero.app/Enjoy/x.gif", sticker.ReplyTo.MediaUrl);
            Assert.Equal(2, sticker.ReplyToMessageId);

            var empty = GroupChatClient.ParseMessage(J("""{"id":3,"reply_to":{"id":0,"content":" "}}"""));
            Assert.Null(empty.ReplyTo);
            Assert.Equal(0, empty.ReplyToMessageId);
            Assert.Equal(7, GroupChatClient.ParseMessage(J("""{"reply_to_message_id":7,"reply_to":{"id":0}}""")).ReplyToMessageId);
        }
        finally { GroupChatClient.StickerHostName = host; }
    }

    [Theory]
    [InlineData("""{"unread_count":"7"}""", 7, true)]
    [InlineData("""{"unread":-3}""", 0, true)]
    [InlineData("""{"unreadMessageCount":"x"}""", 0, true)]
    [InlineData("""{"name":"g"}""", 0, false)]
    [InlineData("""{"unread_count":2147483648}""", int.MaxValue, true)]
    [InlineData("""{"unread_count":"99999999999999999999"}""", int.MaxValue, true)]
    [InlineData("""{"unread_count":1e400}""", int.MaxValue, true)]
    [InlineData("""{"unread_count":-2147483649}""", 0, true)]
    [InlineData("""{"unread_count":true}""", 0, true)]
    [InlineData("""{"unread_count":[3]}""", 0, true)]
    public void UnreadCountsOfGroupsAndDirectChatsAreHeldInTheIntegerRange(string json, int count, bool hasCount)
    {
        var g = GroupChatClient.ParseGroupInfo(J(json));
        Assert.Equal((count, hasCount), (g.UnreadCount, g.HasUnreadCount));
        if (json.Contains("unread_count"))
            Assert.Equal(count, GroupChatClient.ParseDmConversation(J(json.Replace("{", "{\"group_id\":1,"))).UnreadCount);
    }

    // Every field a group record reads, in the shapes servers send: numbers as strings, fractions and exponents, nulls
    // beside an alias, missing and unknown fields, items that are no object, a repeated key, a quoted newest message.
    const string GroupListFixture = """
        {"code":200,"message":"ok","data":{"total":12,"items":[
          {"group_id":11,"name":"\u5c0f\"群\"","avatar_url":"https://a/g.png","is_owner":true,"owner_user_id":9,"status":"active",
           "unread_count":3,"muted":false,"extra":{"deep":[1,{"x":null}]},
           "last_message":{"id":40,"sender_type":"user","sender_user_id":9,"content":"看(https://a/p.jpg)","message_type":"image",
             "created_at":"2025-03-01 10:00:00","images":[{"url":"https://a/1.png"},"https://a/2.png"],
             "reply_to":{"id":39,"content":"https://cdn.nubero.app/Enjoy/x.gif"},"card":{"kind":"gift","quantity":"2"}},
           "members":[{"member_id":1,"member_type":"user","user_id":9,"display_name":"小云","avatar":"https://a/u.png","is_owner":1,"joined_at":"2025-01-01","online":"0"},
                      {"member_id":"2","member_type":"ai","character_id":1,"character_code":"tuvel","name":"Tuvel","head_url":"https://a/t.png"},
                      null,5,{"member_id":3,"member_id":4}]},
          {"group_id":"12","title":"t","is_owner":"1","owner_user_id":"1e3","unread_count":"4.7","muted":"true","lastMessage":{"message_id":"8","text":"hi"}},
          {"group_id":null,"id":13.9,"name":null,"group_name":"alias","unread":{"n":1},"last_message":null,"latest_message":"plain","members":null},
          {"id":99999999999999999999,"name":-0,"status":120,"avatar_url":1.50,"unreadMessageCount":"x","muted":2,"is_owner":"yes","members":{"member_id":1}},
          {"group_id":15,"group_id":16,"name":"repeated"},
          {},null,7,"x",[1],
          {"group_id":-3,"display_name":"d","unread_count":1e400,"members":[]}
        ]}}
        """;

    [Fact]
    public void AGroupListReadForwardFromItsBytesEqualsTheRecordsReadFromTheTree()
    {
        var tree = (JsonArray)J(GroupListFixture)["data"]!["items"]!;
        var forward = GroupChatClient.ReadGroupList(System.Text.Encoding.UTF8.GetBytes(GroupListFixture));
        Assert.NotNull(forward);
        var expected = tree.Select(GroupChatClient.ParseGroupInfo).ToList();
        Assert.Equal(expected.Count, forward.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected[i]), System.Text.Json.JsonSerializer.Serialize(forward[i]));

        var first = forward[0];
        Assert.Equal((11L, "小\"群\"", true, 9L, 3, true), (first.Id, first.Name, first.IsOwner, first.OwnerUserId, first.UnreadCount, first.HasUnreadCount));
        Assert.Equal((40L, 39L, "sticker", 2), (first.LastMessage!.Id, first.LastMessage.ReplyTo!.Id, first.LastMessage.ReplyTo.MessageType, first.LastMessage.Card!.GiftQuantity));
        Assert.Equal(["https://a/1.png", "https://a/2.png"], first.LastMessage.Images);
        Assert.Equal(5, first.Members.Count);
        Assert.Equal(("小云", "https://a/u.png", true, false), (first.Members[0].DisplayName, first.Members[0].AvatarUrl, first.Members[0].IsOwner, first.Members[0].Online));
        Assert.Equal((2L, "Tuvel", "Tuvel", true), (first.Members[1].MemberId, first.Members[1].CharacterName, first.Members[1].DisplayName, first.Members[1].Online));
        Assert.Equal(0L, first.Members[4].MemberId);
        Assert.Equal((12L, "t", true, 1000L, 4, true, 8L), (forward[1].Id, forward[1].Name, forward[1].IsOwner, forward[1].OwnerUserId, forward[1].UnreadCount, forward[1].Muted, forward[1].LastMessage!.Id));
        Assert.Equal((13L, "alias", 0, true, 0L), (forward[2].Id, forward[2].Name, forward[2].UnreadCount, forward[2].HasUnreadCount, forward[2].LastMessage!.Id));
        Assert.Equal((0L, true, false, "-0", "120", "1.50"), (forward[3].Id, forward[3].Muted, forward[3].IsOwner, forward[3].Name, forward[3].Status, forward[3].AvatarUrl));
        Assert.Equal((0L, ""), (forward[4].Id, forward[4].Name));
        Assert.Equal((-3L, "d", int.MaxValue), (forward[10].Id, forward[10].Name, forward[10].UnreadCount));
    }

    [Theory]
    [InlineData("""{"code":500,"data":{"items":[]}}""")]
    [InlineData("""{"code":"x","data":{"items":[]}}""")]
    [InlineData("""{"code":0,"data":null}""")]
    [InlineData("""{"code":0,"data":[1]}""")]
    [InlineData("""{"code":0,"items":[]}""")]
    [InlineData("""[{"code":0}]""")]
    [InlineData("""{"code":0,"code":0,"data":{"items":[]}}""")]
    [InlineData("""{"code":0,"data":{"items":[],"items":[]}}""")]
    public void AListReplyThatIsNoPlainSuccessIsLeftToTheTreeReader(string reply)
        => Assert.Null(GroupChatClient.ReadGroupList(System.Text.Encoding.UTF8.GetBytes(reply)));

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("""{"code":0,"data":{"items":[{"group_id":1}""")]
    [InlineData("""{"code":0,"data":{"items":[]}} trailing""")]
    [InlineData("""{"code":0,"data":{"items":[{"group_id":01}]}}""")]
    public void AMalformedListReplyIsAJsonError(string reply)
        => Assert.ThrowsAny<System.Text.Json.JsonException>(() => GroupChatClient.ReadGroupList(System.Text.Encoding.UTF8.GetBytes(reply)));

    [Fact]
    public void ListsFromSingleObjectsAndMemberOnlineDefault()
    {
        Assert.Single(GroupChatClient.ParseFriends(J("""{"uid":5,"nickname":"a"}""")));
        Assert.Empty(GroupChatClient.ParseDmConversations(J("""{"group_id":5}""")));
        Assert.Equal([5L, 6L], GroupChatClient.ParseFriends(J("""{"items":[{"user":{"uid":5}},{"friend_uid":6},{"uid":0}]}""")).Select(f => f.Uid));
        Assert.True(GroupChatClient.ParseGroupInfo(J("""{"members":[{"member_type":"ai"}]}""")).Members[0].Online);
        Assert.Equal([2L, 0L], GroupChatClient.ParseGroupMembers(J("""[{"member_type":"ai","character_id":2},{"member_type":"user"}]""")).Select(m => m.CharacterId));
        Assert.Empty(GroupChatClient.ParseGroupMembers(J("""{"member_type":"ai"}""")));

        var characters = GroupChatClient.ParseUnlockedCharacters(J("""{"data":{"characters":[{"character":{"id":2,"name":"Marra"},"is_unlocked":true},{"id":0}]}}"""));
        var marra = Assert.Single(characters);
        Assert.Equal((2L, "Marra", true), (marra.CharacterId, marra.Name, marra.IsUnlocked));
    }

    [Theory]
    [InlineData(2, "PENDING", 0, true, -2L)]
    [InlineData(2, "rejected", 31, true, 31L)]
    [InlineData(2, "accepted", 0, false, 0L)]
    [InlineData(1, "pending", 0, false, 0L)]
    public void TheSecondMascotsRequestIsAppendedWhilePendingOrRejected(long characterId, string status, long requestId, bool added, long expectedId)
    {
        var list = new List<FriendRequestInfo> { new() { Id = 9 } };
        GroupChatClient.AppendCharacterFriendRequestIfVisible(list, new CharacterFriendStatusInfo { CharacterId = characterId, Status = status, RequestId = requestId });
        Assert.Equal(added ? 2 : 1, list.Count);
        if (!added) return;
        var marra = list[^1];
        Assert.Equal((expectedId, status, "Marra", GroupChatClient.SecondMascotDefaultGreeting, true),
            (marra.Id, marra.Status, marra.From.Nickname, marra.Greeting, marra.IsCharacterFriendRequest));

        // A second completion replaces the entry instead of adding another.
        GroupChatClient.AppendCharacterFriendRequestIfVisible(list, new CharacterFriendStatusInfo { CharacterId = 2, Status = status, Greeting = " 嗨 " });
        Assert.Equal(2, list.Count);
        Assert.Equal("嗨", list[^1].Greeting);
    }

    [Fact]
    public void HistoryPages_HasMoreCursorFallbacksAndOneBadMessage()
    {
        var client = new GroupChatClient("http://127.0.0.1:1", "t");
        var pages = new List<ChatHistoryPage>();
        client.OnHistoryPageLoaded += pages.Add;

        const string three = """[{"id":3,"created_at":"2025-03-01 10:02:00"},{"id":1,"created_at":"2025-03-01 10:00:00"},{"id":2,"created_at":"2025-03-01 10:01:00"}]""";
        client.EmitHistoryPage(J("{\"messages\":" + three + "}"), 3, true, "已加载历史");
        client.EmitHistoryPage(J("{\"messages\":" + three + ",\"cursor\":{\"has_more\":false,\"time\":\"T\",\"id\":77}}"), 3, false, "已加载历史");
        // One message with values of the wrong kind is defaulted field by field; the rest of the page parses.
        client.EmitHistoryPage(J("""{"messages":[{"id":"abc","content":{"x":1},"images":5,"reply_to":"q","card":[1]},{"id":4,"content":"好"}],"has_more":true}"""), 50, false, "已加载历史");

        Assert.Equal((true, true, "2025-03-01 10:00:00", 1L), (pages[0].IsOlderPage, pages[0].HasMore, pages[0].NextCursorTime, pages[0].NextCursorId));
        Assert.Equal((false, "T", 77L), (pages[1].HasMore, pages[1].NextCursorTime, pages[1].NextCursorId));
        Assert.Equal(2, pages[2].Messages.Count);
        Assert.Equal((0L, ""), (pages[2].Messages[0].Id, pages[2].Messages[0].Content));
        Assert.Equal((4L, "好"), (pages[2].Messages[1].Id, pages[2].Messages[1].Content));
    }

    [Fact]
    public void RecencyOrdersByTimeTextThenId()
    {
        var latest = GroupChatClient.PickLatestMessage(J("""[{"id":5,"time":"2025-03-01 10:00:00"},{"id":6,"time":"2025-03-01 10:00:00"},{"id":9,"created_at":"2025-02-01 10:00:00"}]"""));
        Assert.Equal(6, latest!.Id);
        Assert.Null(GroupChatClient.PickLatestMessage(J("[]")));
    }

    // Display texts are no instants: a bare clock reading names no day, and epoch numbers are read as numbers.
    [Theory]
    [InlineData("""[{"id":9,"time":"23:00"},{"id":10,"time":"2025-03-01 10:00:00"}]""", 10)]
    [InlineData("""[{"id":1,"time":"1740823200000"},{"id":2,"time":"2025-02-01 10:00:00"}]""", 1)]
    [InlineData("""[{"id":3,"time":"1740823200"},{"id":4,"time":"1740819600000"}]""", 3)]
    [InlineData("""[{"id":5,"time":"10:00","created_at":"2025-03-01 09:00:00"},{"id":4,"time":"09:59","created_at":"2025-03-01 11:00:00"}]""", 4)]
    public void The_newest_message_is_found_from_readable_instants_then_ids(string page, long newest)
        => Assert.Equal(newest, GroupChatClient.PickLatestMessage(J(page))!.Id);

    [Theory]
    [InlineData("业务错误：code=1403 x", 1403)]
    [InlineData("业务错误：code=14030 x", 14030)]
    [InlineData("HTTP 503 CODE=7x", 7)]
    [InlineData("请求失败：HTTP 500 /api", 0)]
    [InlineData("code=abc", 0)]
    [InlineData("code=99999999999", 0)]
    [InlineData("", 0)]
    public void BusinessCodesAreReadAsWholeNumbers(string text, int code)
        => Assert.Equal(code, GroupChatClient.ExtractBusinessErrorCode(text));
}
