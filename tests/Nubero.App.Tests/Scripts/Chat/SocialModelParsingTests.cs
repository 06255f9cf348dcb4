/*
 * Pins down how JSON replies become chat records: which keys are tried, what missing values turn
 * into, and which bad values are refused. Most tests build a JSON tree with J, hand it to a static
 * parser of GroupChatClient and compare the resulting fields. The group list has a second reader
 * that works on raw bytes, and it is held to the same results as the tree parser. Further tests
 * cover history paging, ordering by recency, the mascot's friend request and error codes in text.
 * A recurring split runs through them: absent or null values fall back to defaults, while most
 * present values of the wrong kind throw FormatException.
 */
using System.Text.Json.Nodes;
using Chat;

namespace Nubero.App.Tests.Chat;

public sealed class SocialModelParsingTests
{
    /// <summary>
    /// Malformed JSON throws JsonException here, before a parser runs, so it cannot pass for the
    /// FormatException that the failure tests expect.
    /// </summary>
    static JsonNode J(string json) => JsonNode.Parse(json)!;

    /// <summary>
    /// The record may sit under "message", "data.message", "data" or at the root. Presence decides
    /// between the id keys, not usefulness: with "id" 0 and "message_id" 9 the result is 0. Numeric
    /// text such as "12" counts as a number.
    /// </summary>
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

    /// <summary>
    /// The group id is an exception to the strict rule for numbers: "g1" gives 0, while an
    /// unreadable "id" or "sender_user_id" fails the whole message in the tests below.
    /// </summary>
    [Fact]
    public void A_message_whose_group_id_is_no_number_still_parses_and_names_no_group()
    {
        var m = GroupChatClient.ParseMessage(J("""{"id":5,"content":"hi","group_id":"g1"}"""));
        Assert.Equal((5L, "hi", 0L), (m.Id, m.Content, m.GroupId));
    }

    [Fact]
    public void SenderNamesAndTypeDefaults()
    {
        // The sender type is matched without regard to case. A user without a name keeps an empty
        // one, while an AI falls back to its character code and then to "AI". Blank names are
        // passed over and the chosen one is trimmed, so "  " followed by " 小林 " gives "小林".
        var user = GroupChatClient.ParseMessage(J("""{"id":1,"sender_type":"USER"}"""));
        Assert.True(user.IsUser);
        Assert.Equal("", user.SenderName);
        Assert.Equal("text", user.MessageType);
        Assert.Equal("tuvel", GroupChatClient.ParseMessage(J("""{"sender_type":"ai","character_code":"tuvel"}""")).SenderName);
        Assert.Equal("AI", GroupChatClient.ParseMessage(J("""{"sender_type":"ai"}""")).SenderName);
        Assert.Equal("小林", GroupChatClient.ParseMessage(J("""{"sender_type":"user","nickname":"  ","name":" 小林 "}""")).SenderName);
    }

    /// <summary>
    /// In the first case three entries hold two distinct addresses, so the count is 2 and the first
    /// is the media address. A blank sticker address gives way to "url", which adds nothing to the
    /// images. An address in brackets is taken from the content just for type "image" and when it
    /// reads as a URL. Nested arrays are searched and their texts trimmed.
    /// </summary>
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

    /// <summary>
    /// A "data:" picture too long to decode within the inline limit is not kept, under any picture key, from the
    /// reply's bytes or from a text value; one within the limit and a long ordinary address are kept.
    /// </summary>
    [Fact]
    public void An_inline_picture_too_long_to_decode_is_not_kept_from_any_picture_key()
    {
        // The prefix adds 22 characters to a body already as long as the limit, so the whole is
        // over it. The ordinary address is over it as well but must survive, which shows that the
        // limit applies to "data:" pictures alone.
        string huge = "data:image/png;base64," + new string('A', (int)NetworkAddress.MaxInlinePictureChars);
        string small = "data:image/png;base64,iVBORw0KGgo=";
        string longUrl = "https://a/" + new string('p', (int)NetworkAddress.MaxInlinePictureChars);
        foreach (var key in new[] { "images", "media_url", "url" })
        {
            // "images" takes an array and the other keys a single text. The message itself
            // survives with type "image" and no picture, so one oversized picture does not cost
            // the reader the message.
            var m = GroupChatClient.ParseMessage(J("{\"message_type\":\"image\",\"" + key + "\":" + (key == "images" ? "[\"" + huge + "\"]" : "\"" + huge + "\"") + "}"));
            Assert.Equal(("", 0, "image"), (m.MediaUrl, m.Images.Count, m.MessageType));
        }
        // These nodes are built in memory rather than parsed from JSON text, so the length check
        // has to work on plain string values too.
        var built = GroupChatClient.ParseMessage(new JsonObject { ["images"] = new JsonArray(huge, small, longUrl) });
        Assert.Equal([small, longUrl], built.Images);
        // The media address is the first picture kept, not the first one sent.
        Assert.Equal(small, built.MediaUrl);
    }

    [Fact]
    public void QuotedMessages_KnownStickerHostAndEmptyQuotes()
    {
        // The host name is static and shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        var host = GroupChatClient.StickerHostName;
        try
        {
            GroupChatClient.StickerHostName = "nubero.app";
            // The quote states no type. It becomes a sticker because its content is an address
            // whose host ends in the set name and whose path holds the sticker folder; "/Enjoy/"
            // here and "/enjoy/" further down both match, so case does not matter.
            var sticker = GroupChatClient.ParseMessage(J("""{"id":3,"reply_to":{"id":2,"content":"https://cdn.nubero.app/Enjoy/x.gif"}}"""));
            Assert.Equal("sticker", sticker.ReplyTo!.MessageType);
            Assert.Equal("https://cdn.nubero.app/Enjoy/x.gif", sticker.ReplyTo.MediaUrl);
            Assert.Equal(2, sticker.ReplyToMessageId);

            // A quote with id 0 and blank content counts as no quote at all. An explicit
            // "reply_to_message_id" still stands beside such a quote, as the 7 below shows.
            var empty = GroupChatClient.ParseMessage(J("""{"id":3,"reply_to":{"id":0,"content":" "}}"""));
            Assert.Null(empty.ReplyTo);
            Assert.Equal(0, empty.ReplyToMessageId);
            Assert.Equal(7, GroupChatClient.ParseMessage(J("""{"reply_to_message_id":7,"reply_to":{"id":0}}""")).ReplyToMessageId);

            // A blank host setting is a suffix of every host: only the path decides.
            GroupChatClient.StickerHostName = "";
            Assert.True(GroupChatClient.TryExtractKnownStickerUrl("https://other.example/enjoy/y.gif", out _));
        }
        finally { GroupChatClient.StickerHostName = host; }
    }

    // The count's text read as a decimal 32-bit integer: negative or unreadable (a fraction, past the range, no number) is 0.
    [Theory]
    [InlineData("""{"unread_count":"7"}""", 7, true)]
    [InlineData("""{"unread":-3}""", 0, true)]
    [InlineData("""{"unreadMessageCount":"x"}""", 0, true)]
    [InlineData("""{"name":"g"}""", 0, false)]
    [InlineData("""{"unread_count":2147483647}""", int.MaxValue, true)]
    [InlineData("""{"unread_count":2147483648}""", 0, true)]
    [InlineData("""{"unread_count":"99999999999999999999"}""", 0, true)]
    [InlineData("""{"unread_count":1e400}""", 0, true)]
    [InlineData("""{"unread_count":"4.7"}""", 0, true)]
    [InlineData("""{"unread_count":-2147483649}""", 0, true)]
    [InlineData("""{"unread_count":true}""", 0, true)]
    [InlineData("""{"unread_count":[3]}""", 0, true)]
    public void UnreadCountsOfGroupsAndDirectChatsAreReadAsDecimalIntegers(string json, int count, bool hasCount)
    {
        // HasUnreadCount separates "not sent" from "sent but unusable": no key gives (0, false),
        // while "x" gives (0, true). One past the 32-bit maximum, 2147483648, becomes 0 and does
        // not wrap to a negative number.
        var g = GroupChatClient.ParseGroupInfo(J(json));
        Assert.Equal((count, hasCount), (g.UnreadCount, g.HasUnreadCount));
        // Direct chats are checked just for the cases that use this key. Replace puts a group id
        // after every opening brace, which works because each of these cases has a single one.
        if (json.Contains("unread_count"))
            Assert.Equal(count, GroupChatClient.ParseDmConversation(J(json.Replace("{", "{\"group_id\":1,"))).UnreadCount);
    }

    // Every field a group record reads, in the shapes servers send: numbers as strings, whole numbers written as
    // fractions or exponents, nulls beside an alias, missing and unknown fields, null items, a repeated key, a quoted
    // newest message.
    const string GroupListFixture = """
        {"code":200,"message":"ok","data":{"total":12,"items":[
          {"group_id":11,"name":"\u5c0f\"群\"","avatar_url":"https://a/g.png","is_owner":true,"owner_user_id":9,"status":"active",
           "unread_count":3,"muted":false,"extra":{"deep":[1,{"x":null}]},
           "last_message":{"id":40,"sender_type":"user","sender_user_id":"9","content":"看(https://a/p.jpg)","message_type":"image",
             "created_at":"2025-03-01 10:00:00","images":[{"url":"https://a/1.png"},"https://a/2.png"],
             "reply_to":{"id":39,"content":"https://cdn.nubero.app/Enjoy/x.gif"},"card":{"kind":"gift","quantity":"2"}},
           "members":[{"member_id":1,"member_type":"user","user_id":9,"display_name":"小云","avatar":"https://a/u.png","is_owner":1,"joined_at":"2025-01-01","online":"0"},
                      {"member_id":"2","member_type":"ai","character_id":1,"character_code":"tuvel","name":"Tuvel","head_url":"https://a/t.png"},
                      null,{"member_id":3,"member_id":4}]},
          {"group_id":"12","title":"t","is_owner":"1","owner_user_id":"1e3","unread_count":"4.7","muted":"true","lastMessage":{"message_id":"8","text":"hi"}},
          {"group_id":null,"id":13.0,"name":null,"group_name":"alias","unread":{"n":1},"last_message":null,"latest_message":"plain","members":null},
          {"id":-0,"name":-0,"status":120,"avatar_url":1.50,"unreadMessageCount":"x","muted":2,"is_owner":"FALSE","members":{"member_id":1}},
          {"group_id":15,"group_id":16,"name":"repeated"},
          {},null,
          {"group_id":-3,"display_name":"d","unread_count":1e400,"members":[]}
        ]}}
        """;

    /// <summary>
    /// Two independent readers must agree: ReadGroupList goes through the bytes, ParseGroupInfo
    /// through a parsed tree. Comparing serialized records covers their serialized fields at once,
    /// and the literal values after the loop catch a mistake that both readers share. A change to
    /// one reader needs the same change in the other.
    /// </summary>
    [Fact]
    public void AGroupListReadForwardFromItsBytesEqualsTheRecordsReadFromTheTree()
    {
        var tree = (JsonArray)J(GroupListFixture)["data"]!["items"]!;
        var forward = GroupChatClient.ReadGroupList(System.Text.Encoding.UTF8.GetBytes(GroupListFixture));
        Assert.NotNull(forward);
        var expected = tree.Select(GroupChatClient.ParseGroupInfo).ToList();
        // Eight records are expected, since the empty object and the null item each yield a
        // default record. Positions therefore match the fixture, and the entry with id -3 is at
        // index 7.
        Assert.Equal(expected.Count, forward.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected[i]), System.Text.Json.JsonSerializer.Serialize(forward[i]));

        var first = forward[0];
        Assert.Equal((11L, "小\"群\"", true, 9L, 3, true), (first.Id, first.Name, first.IsOwner, first.OwnerUserId, first.UnreadCount, first.HasUnreadCount));
        // The quote is recognised as a sticker under the host name in force by default, so this
        // relies on other tests restoring that setting.
        Assert.Equal((40L, 9L, 39L, "sticker", 2), (first.LastMessage!.Id, first.LastMessage.SenderUserId, first.LastMessage.ReplyTo!.Id, first.LastMessage.ReplyTo.MessageType, first.LastMessage.Card!.GiftQuantity));
        Assert.Equal(["https://a/1.png", "https://a/2.png"], first.LastMessage.Images);
        // The null entry stays in the list as a member with defaults, which makes four.
        Assert.Equal(4, first.Members.Count);
        // Flags come as numbers or texts: "is_owner" 1 is true and "online" "0" is false. The next
        // member sends no "online" and counts as online.
        Assert.Equal(("小云", "https://a/u.png", true, false), (first.Members[0].DisplayName, first.Members[0].AvatarUrl, first.Members[0].IsOwner, first.Members[0].Online));
        Assert.Equal((2L, "Tuvel", "Tuvel", true), (first.Members[1].MemberId, first.Members[1].CharacterName, first.Members[1].DisplayName, first.Members[1].Online));
        // Index 2 is the null entry. Index 3 repeats "member_id" with 3 and 4, and neither value
        // is taken.
        Assert.Equal((0L, 0L), (first.Members[2].MemberId, first.Members[3].MemberId));
        // The same text form is judged by field: "1e3" is a whole number and gives owner 1000,
        // while the unread count "4.7" is unreadable and gives 0 with the flag still set.
        Assert.Equal((12L, "t", true, 1000L, 0, true, 8L), (forward[1].Id, forward[1].Name, forward[1].IsOwner, forward[1].OwnerUserId, forward[1].UnreadCount, forward[1].Muted, forward[1].LastMessage!.Id));
        // A null "group_id" or "name" passes on to the next alias, so 13.0 is read as 13 and
        // "alias" becomes the name. The newest message is a plain text here, which gives a message
        // with id 0 rather than a failure.
        Assert.Equal((13L, "alias", 0, true, 0L), (forward[2].Id, forward[2].Name, forward[2].UnreadCount, forward[2].HasUnreadCount, forward[2].LastMessage!.Id));
        // Numbers in text fields keep their written form, so "1.50" does not lose its zero and -0
        // stays "-0", though as an id it is 0. A flag of 2 is true, and "FALSE" is read without
        // regard to case.
        Assert.Equal((0L, true, false, "-0", "120", "1.50"), (forward[3].Id, forward[3].Muted, forward[3].IsOwner, forward[3].Name, forward[3].Status, forward[3].AvatarUrl));
        // A repeated key spoils the whole record: neither 15 nor 16 is taken, and the name is lost
        // with them.
        Assert.Equal((0L, ""), (forward[4].Id, forward[4].Name));
        // A negative id is passed through unchanged.
        Assert.Equal((-3L, "d", 0), (forward[7].Id, forward[7].Name, forward[7].UnreadCount));
    }

    // A present value that cannot be converted, or an entry that is no object, fails the whole list, read either way.
    [Theory]
    [InlineData("""{"group_id":"abc"}""")]
    [InlineData("""{"id":13.9}""")]
    [InlineData("""{"id":99999999999999999999}""")]
    [InlineData("""{"name":{"x":1}}""")]
    [InlineData("""{"status":[1]}""")]
    [InlineData("""{"is_owner":"yes"}""")]
    [InlineData("""{"members":[5]}""")]
    [InlineData("""{"members":[{"online":"maybe"}]}""")]
    [InlineData("""{"last_message":{"sender_user_id":"10001x"}}""")]
    [InlineData("7")]
    [InlineData("\"x\"")]
    [InlineData("[1]")]
    public void AGroupListWithAValueThatCannotBeConvertedFailsWhole(string item)
    {
        // The good entry in front shows that one bad item also costs the valid ones. 13.9 fails
        // where 13.0 passed in the fixture, because it has a real fraction.
        string reply = "{\"code\":0,\"data\":{\"items\":[{\"group_id\":1}," + item + "]}}";
        Assert.Throws<FormatException>(() => GroupChatClient.ReadGroupList(System.Text.Encoding.UTF8.GetBytes(reply)));
        // ToList is needed because Select is lazy: without it no item would be parsed and nothing
        // thrown.
        Assert.Throws<FormatException>(() => ((JsonArray)J(reply)["data"]!["items"]!).Select(GroupChatClient.ParseGroupInfo).ToList());
    }

    [Fact]
    public void ListsFromSingleObjectsAndMemberOnlineDefault()
    {
        // A lone object is taken as a list of one for friends, but not for direct chats or group
        // members, which come out empty.
        Assert.Single(GroupChatClient.ParseFriends(J("""{"uid":5,"nickname":"a"}""")));
        Assert.Empty(GroupChatClient.ParseDmConversations(J("""{"group_id":5}""")));
        // The uid may be nested under "user" or named "friend_uid". Entries with uid 0 and null
        // entries are left out, so five items give 5, 6 and 7.
        Assert.Equal([5L, 6L, 7L], GroupChatClient.ParseFriends(J("""{"items":[{"user":{"uid":5}},{"friend_uid":6},{"uid":0},null,{"uid":"7"}]}""")).Select(f => f.Uid));
        Assert.True(GroupChatClient.ParseGroupInfo(J("""{"members":[{"member_type":"ai"}]}""")).Members[0].Online);
        // A bare array at the root is accepted as the member list, and a human member has
        // character id 0.
        Assert.Equal([2L, 0L], GroupChatClient.ParseGroupMembers(J("""[{"member_type":"ai","character_id":2},{"member_type":"user"}]""")).Select(m => m.CharacterId));
        Assert.Empty(GroupChatClient.ParseGroupMembers(J("""{"member_type":"ai"}""")));

        // The name and id come from the nested "character", the unlocked flag from the object
        // around it. The entry with id 0 and the null are dropped, leaving one.
        var characters = GroupChatClient.ParseUnlockedCharacters(J("""{"data":{"characters":[{"character":{"id":2,"name":"Marra"},"is_unlocked":true},{"id":0},null]}}"""));
        var marra = Assert.Single(characters);
        Assert.Equal((2L, "Marra", true), (marra.CharacterId, marra.Name, marra.IsUnlocked));
    }

    // A "data" value of JSON null counts as absent: the list falls back to "payload", the friend status to the reply itself.
    [Fact]
    public void ANullDataIsReadAsAbsent()
    {
        var characters = GroupChatClient.ParseUnlockedCharacters(J("""{"data":null,"payload":[{"character_id":3,"name":"Tuvel"}]}"""));
        Assert.Equal([3L], characters.Select(c => c.CharacterId));
        var status = GroupChatClient.ParseCharacterFriendStatus(J("""{"data":null,"character_id":2,"status":"pending"}"""));
        Assert.Equal((2L, "pending"), (status.CharacterId, status.Status));
    }

    // Entries that are no object, keys read from a text and values that cannot be converted fail the whole parse.
    [Theory]
    [InlineData("friends", """{"items":[{"uid":5},"x"]}""")]
    [InlineData("friends", """{"items":[{"user":"x"}]}""")]
    [InlineData("friends", """{"items":[{"uid":"五"}]}""")]
    [InlineData("friends", "\"x\"")]
    [InlineData("requests", """{"items":[{"id":1,"from":"x"}]}""")]
    [InlineData("requests", """{"items":[{"id":1,"greeting":{"t":1}}]}""")]
    [InlineData("requests", """[{"id":1},7]""")]
    [InlineData("dms", """{"items":[{"group_id":1},"x"]}""")]
    [InlineData("dms", """{"items":[{"group_id":1,"peer":"x"}]}""")]
    [InlineData("dms", """{"items":[{"group_id":1,"muted":"sometimes"}]}""")]
    [InlineData("characters", """{"items":[{"character_id":2},5]}""")]
    [InlineData("characters", """{"items":[{"character_id":2,"sort_order":"first"}]}""")]
    [InlineData("status", """{"data":{"character_id":"Marra"}}""")]
    [InlineData("message", """{"id":"abc"}""")]
    [InlineData("message", """{"id":1,"content":{"x":1}}""")]
    [InlineData("message", """{"id":1,"sender_user_id":20007.5}""")]
    [InlineData("message", """{"id":1,"card":{"quantity":"two"}}""")]
    [InlineData("message", """{"id":1,"card":{"remind_offset_min":3000000000}}""")]
    [InlineData("message", """{"id":1,"reply_to":{"id":"q"}}""")]
    [InlineData("message", """{"id":1,"images":[{"url":{"x":1}}]}""")]
    [InlineData("message", """{"id":1,"nickname":["a"]}""")]
    public void AValueThatCannotBeConvertedFailsTheWholeParse(string parser, string json)
    {
        var node = J(json);
        // The parse is wrapped in a delegate so that it runs inside Assert.Throws. Names without
        // an arm, "message" among them, go to ParseMessage, so a test for another parser needs an
        // arm of its own.
        Action parse = parser switch
        {
            "friends" => () => GroupChatClient.ParseFriends(node),
            "requests" => () => GroupChatClient.ParseFriendRequests(node),
            "dms" => () => GroupChatClient.ParseDmConversations(node),
            "characters" => () => GroupChatClient.ParseUnlockedCharacters(node),
            "status" => () => GroupChatClient.ParseCharacterFriendStatus(node),
            _ => () => GroupChatClient.ParseMessage(node),
        };
        // Assert.Throws accepts this exact type, so a number past the range, such as 3000000000
        // for the reminder offset, must also surface as FormatException and not as
        // OverflowException.
        Assert.Throws<FormatException>(parse);
    }

    // Numbers may arrive as numeric texts, and a whole number written as a fraction counts; a number read as text
    // gives its decimal text.
    [Fact]
    public void NumbersAsNumericTextsAndTextsThatStillRead()
    {
        // Texts may have spaces around the number, so " 60 " gives 60, and 2.0 counts as 2. The
        // reverse holds for "time", where the number 20250301 becomes its text.
        var m = GroupChatClient.ParseMessage(J("""{"id":"12","sender_user_id":"10001","character_id":2.0,"content":"嗨","time":20250301,"card":{"remind_offset_min":"15","duration_seconds":" 60 "}}"""));
        Assert.Equal((12L, 10001L, 2L, "20250301", 15, 60), (m.Id, m.SenderUserId, m.CharacterId, m.Time, m.Card!.RemindOffsetMin, m.Card.DurationSeconds));
        // A missing reminder offset is null rather than 0, so callers can tell "none given" from
        // an offset of zero.
        Assert.Null(GroupChatClient.ParseMessage(J("""{"card":{"kind":"schedule"}}""")).Card!.RemindOffsetMin);
        // A root that is a text or an array gives a message with defaults, unlike the friends
        // parser, which fails on a text.
        Assert.Equal((0L, "text"), (GroupChatClient.ParseMessage(J("\"plain\"")).Id, GroupChatClient.ParseMessage(J("[1]")).MessageType));
    }

    /// <summary>
    /// An entry is added for character 2 while its status is pending or rejected, in either case of
    /// letters. Without a request id it gets -2, which keeps it apart from positive ids; a real one
    /// such as 31 is used as it is. "accepted" and character 1 leave the list alone.
    /// </summary>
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
        // In the cases that add nothing there is no mascot entry to inspect.
        if (!added) return;
        var marra = list[^1];
        // The status keeps the letters it came with, "PENDING" included, and the default greeting
        // fills in because none was given.
        Assert.Equal((expectedId, status, "Marra", GroupChatClient.SecondMascotDefaultGreeting, true),
            (marra.Id, marra.Status, marra.From.Nickname, marra.Greeting, marra.IsCharacterFriendRequest));

        // A second completion replaces the entry instead of adding another.
        GroupChatClient.AppendCharacterFriendRequestIfVisible(list, new CharacterFriendStatusInfo { CharacterId = 2, Status = status, Greeting = " 嗨 " });
        Assert.Equal(2, list.Count);
        Assert.Equal("嗨", list[^1].Greeting);
    }

    [Fact]
    public void HistoryPages_HasMoreCursorFallbacksAbsentRepliesAndBadMessages()
    {
        // Pages are handed straight to EmitHistoryPage below, so the test does not depend on a
        // server answering at this address.
        var client = new GroupChatClient("http://127.0.0.1:1", "t");
        var pages = new List<ChatHistoryPage>();
        client.OnHistoryPageLoaded += pages.Add;

        // Deliberately out of order (3, 1, 2), so that a cursor taken from the first or last entry
        // instead of the oldest would show.
        const string three = """[{"id":3,"created_at":"2025-03-01 10:02:00"},{"id":1,"created_at":"2025-03-01 10:00:00"},{"id":2,"created_at":"2025-03-01 10:01:00"}]""";
        // No "has_more" is sent, so the page's size decides: three messages for a limit of three
        // mean there may be more. The cursor comes from the oldest message, id 1.
        client.EmitHistoryPage(J("{\"messages\":" + three + "}"), 3, true, "已加载历史");
        // The same full page, but the server's cursor wins over both fallbacks: no more pages,
        // time "T" and id 77.
        client.EmitHistoryPage(J("{\"messages\":" + three + ",\"cursor\":{\"has_more\":false,\"time\":\"T\",\"id\":77}}"), 3, false, "已加载历史");
        // An absent reply is an empty page with no more; an entry that is no object is a message with all defaults.
        client.EmitHistoryPage(null, 1, false, "已加载历史");
        // An explicit "has_more" also wins the other way: two messages are far below the limit of
        // 50, yet the page reports more.
        client.EmitHistoryPage(J("""{"messages":[5,{"id":4,"content":"好"}],"has_more":true}"""), 50, false, "已加载历史");
        // One message with a value that cannot be converted fails the whole page: nothing is raised.
        Assert.Throws<FormatException>(() => client.EmitHistoryPage(J("""{"messages":[{"id":"abc"},{"id":4,"content":"好"}]}"""), 50, false, "已加载历史"));
        Assert.Throws<FormatException>(() => client.EmitHistoryPage(J("""{"messages":[],"cursor":"x"}"""), 50, false, "已加载历史"));

        // Six calls gave four pages, since the two that threw raised no event.
        Assert.Equal(4, pages.Count);
        Assert.Equal((true, true, "2025-03-01 10:00:00", 1L), (pages[0].IsOlderPage, pages[0].HasMore, pages[0].NextCursorTime, pages[0].NextCursorId));
        Assert.Equal((false, "T", 77L), (pages[1].HasMore, pages[1].NextCursorTime, pages[1].NextCursorId));
        Assert.Equal((0, false), (pages[2].Messages.Count, pages[2].HasMore));
        // The bare 5 keeps its place as a default message, so list positions still match the
        // reply.
        Assert.Equal((0L, "", "text", ""), (pages[3].Messages[0].Id, pages[3].Messages[0].Content, pages[3].Messages[0].MessageType, pages[3].Messages[0].SenderName));
        Assert.Equal((4L, "好", true), (pages[3].Messages[1].Id, pages[3].Messages[1].Content, pages[3].HasMore));
    }

    // The recency key is "time", or "created_at" when "time" is blank, compared as texts, ordinally; equal keys by id.
    [Theory]
    [InlineData("""[{"id":5,"time":"2025-03-01 10:00:00"},{"id":6,"time":"2025-03-01 10:00:00"},{"id":9,"created_at":"2025-02-01 10:00:00"}]""", 6)]
    [InlineData("""[{"id":6,"time":"2025-03-01 10:00:00"},{"id":5,"time":"2025-03-01 10:00:00"}]""", 6)]
    [InlineData("""[{"id":9,"time":"23:00"},{"id":10,"time":"2025-03-01 10:00:00"}]""", 9)]
    [InlineData("""[{"id":5,"time":" ","created_at":"2025-03-01 11:00:00"},{"id":4,"time":"2025-03-01 10:00:00","created_at":"2025-03-01 12:00:00"}]""", 5)]
    [InlineData("""[{"id":1,"time":"1740823200000"},{"id":2,"time":"2025-02-01 10:00:00"}]""", 2)]
    [InlineData("""[{"id":3,"created_at":"2025-03-01 12:00:00+08:00"},{"id":4,"created_at":"2025-03-01T01:00:00Z"}]""", 4)]
    public void RecencyOrdersByTimeTextThenId(string page, long newest)
    {
        // Texts are compared, not moments. "23:00" beats a full date because '3' sorts after '0',
        // and a millisecond stamp starting with '1' loses to "2025". In the last case 'T' sorts
        // after a space, so id 4 wins although 12:00+08:00 is 04:00 UTC and thus later than its
        // 01:00.
        Assert.Equal(newest, GroupChatClient.PickLatestMessage(J(page))!.Id);
        var messages = ((JsonArray)J(page)).Select(GroupChatClient.ParseMessage).ToList();
        // With two or more distinct messages the oldest must differ from the newest, which checks
        // that both picks use opposite ends of one order.
        Assert.NotEqual(newest, GroupChatClient.PickOldestMessage(messages)!.Id);
        Assert.Null(GroupChatClient.PickLatestMessage(J("[]")));
        // A null message sorts before a real one, so it can never win as the latest against one.
        Assert.True(GroupChatClient.CompareMessagesByRecency(null, messages[0]) < 0);
    }

    // The oldest is the smallest by recency, the earlier one on a tie; an absent entry orders before every message.
    [Fact]
    public void PickOldestKeepsTheSmallestWithAbsentEntriesFirst()
    {
        ChatMessage At(long id, string time) => new() { Id = id, Time = time };
        // b and c are equal in time and id but are separate objects, so Assert.Same can tell which
        // of the two was kept on the tie.
        var (a, b, c) = (At(1, "2025-03-01 10:00:00"), At(2, "2025-02-01 10:00:00"), At(2, "2025-02-01 10:00:00"));
        Assert.Same(b, GroupChatClient.PickOldestMessage(new[] { a, b, c }));
        // The null wins wherever it stands in the list. A null result can therefore mean an absent
        // entry as well as an empty list, so callers should filter first if they need a real
        // message.
        Assert.Null(GroupChatClient.PickOldestMessage(new[] { a, null, b }));
        Assert.Null(GroupChatClient.PickOldestMessage(new ChatMessage?[] { null, a }));
        Assert.Null(GroupChatClient.PickOldestMessage(Array.Empty<ChatMessage>()));
    }

    /// <summary>
    /// The digits after "code=" are read to their end, so 14030 is not mistaken for 1403, and
    /// "CODE=7x" gives 7 with the 503 before it ignored. An HTTP status without "code=", a
    /// non-number and a value past the 32-bit range all give 0, which serves as "no code".
    /// </summary>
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
