/*
 * Checks what the operations of GroupChatClient send and raise: history pages, lists, sends,
 * avatars, friends, the profile, read marks and welcome messages. The base class supplies the
 * client, probe and backend; a test scripts replies, calls the client, waits through the probe and
 * compares recorded requests with raised events. Several replies given for one route answer
 * successive requests in order. Replies past OffMainThreadReplyBytes are read on a worker, so some
 * cases run small and large and must end alike. Tests that expect silence pump for a fixed time
 * before they assert.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Chat;
using Nubero.Engine;
using Nubero.Testing;

namespace Nubero.App.Tests.Chat;

public sealed class GroupChatClientOperationTests : GroupChatClientTest
{
    public GroupChatClientOperationTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Builds a history reply with one message per id. The id is the last digit of the seconds, so
    /// 5 gives "2025-03-01 10:00:05"; ids must stay between 0 and 9 for the time to be well formed.
    /// </summary>
    static BackendReply Page(params long[] ids)
        => BackendReply.Envelope(new { messages = ids.Select(id => new { id, created_at = "2025-03-01 10:00:0" + id }).ToArray() });

    [Theory]
    [InlineData(0, null, 0L, "?limit=1")]
    [InlineData(-4, null, 0L, "?limit=1")]
    [InlineData(80, null, 0L, "?limit=50")]
    [InlineData(20, " 2025-03-01 08:30:00 ", 0L, "?limit=20&cursor_time=2025-03-01%2008%3A30%3A00")]
    [InlineData(20, "  ", 12L, "?limit=20&cursor_id=12")]
    [InlineData(20, "2025-03-01T08:30:00+08:00", 7L, "?limit=20&cursor_time=2025-03-01T08%3A30%3A00%2B08%3A00&cursor_id=7")]
    public void HistoryQueries(int limit, string? cursorTime, long cursorId, string query)
    {
        backend.On("GET", "/api/chat/groups/3/messages", Page(1));
        backend.On("GET", "/api/chat/dm/4/messages", Page(2));
        // The limit is held between 1 and 50: 0 and -4 go out as 1, and 80 as 50. A blank time and
        // an id of 0 are left out. The time is trimmed and escaped, so the + of an offset becomes
        // %2B and cannot be taken for a space.
        client.LoadHistory(3, limit, cursorTime, cursorId, false);
        client.LoadDmHistory(4, limit, cursorTime, cursorId, true);
        Assert.True(probe.Wait(() => probe.Pages.Count == 2));
        // Group and direct history must build the same query, which also makes the order of the
        // two requests irrelevant.
        Assert.Equal([query, query], backend.Requests.Select(r => r.QueryString));
        // The reply has one message and no has_more, so the page size decides: one message fills a
        // limit of 1 and suggests more, but does not fill 20 or 50.
        Assert.Contains(probe.Statuses, s => s == "已加载单聊历史: 1 条 hasMore=" + (limit <= 1 ? "True" : "False"));
    }

    // A reply that is not a page object fails the page; an object page skips entries that are not messages.
    // A large reply (padded past the size read on a worker) gives the same outcome.
    public static TheoryData<string, string, int, bool> PageShapes()
    {
        // A message count of -1 marks a case that must fail; its error text is then the expected
        // beginning of the reported one.
        var data = new TheoryData<string, string, int, bool>();
        foreach (bool large in new[] { false, true })
        {
            // For a page, null data means no messages. The group list treats the same reply as a
            // failure.
            data.Add("""{"code":0,"data":null}""", "", 0, large);
            data.Add("""{"code":0,"data":[{"id":1}]}""", "解析失败：历史数据不是对象", -1, large);
            data.Add("""{"code":0,"data":"x"}""", "解析失败：历史数据不是对象", -1, large);
            // A "messages" value that is not an array gives an empty page and no error.
            data.Add("""{"code":0,"data":{"messages":{"id":1}}}""", "", 0, large);
            // Five entries give a count of five: the number, the text, the null and the inner
            // array each take a place in the page beside the object.
            data.Add("""{"code":0,"data":{"messages":[1,"a",null,[2],{"id":5}]}}""", "", 5, large);
            // One id that cannot be read fails the whole page, including the good message before
            // it.
            data.Add("""{"code":0,"data":{"messages":[{"id":5},{"id":"五"}]}}""", "解析失败：字段 id 的值不是整数", -1, large);
            data.Add("""{"code":0,"data":{"messages":null}}""", "", 0, large);
            data.Add("""{"code":0,"data":{"messages":[{"id":1}]""", "解析失败：", -1, large);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PageShapes))]
    public void HistoryPageShapes(string reply, string error, int messages, bool large)
    {
        // The padding becomes the first property: reply[1..] drops the opening brace, so
        // {"code":0,... turns into {"padding":"xx...","code":0,.... The reader has to get past it
        // before it meets the code.
        if (large) reply = "{\"padding\":\"" + new string('x', GroupChatClient.OffMainThreadReplyBytes) + "\"," + reply[1..];
        backend.On("GET", "/api/chat/groups/3/messages", BackendReply.Json(reply));
        client.LoadHistory(3, 20, null, 0, false);
        // Either outcome ends the wait, so a case with the wrong outcome fails at an assertion
        // below and not by running out of time.
        Assert.True(probe.Wait(() => probe.Pages.Count + probe.Errors.Count > 0));
        if (messages < 0)
        {
            Assert.Empty(probe.Pages);
            Assert.StartsWith(error, Assert.Single(probe.Errors));
            return;
        }
        Assert.Empty(probe.Errors);
        Assert.Equal(messages, probe.Pages[0].Messages.Count);
    }

    // A page carrying an inline picture is read on a worker from its bytes: the picture's address arrives whole and
    // held once (named as the address and in the list alike); one too long to decode within the limit arrives as no
    // picture, its text never made. A page with bytes that are not UTF-8 still reads, as its text.
    [Theory]
    [InlineData(1024, false, true)]
    [InlineData(20 * 1024 * 1024, false, false)]
    [InlineData(1024, true, true)]
    public void A_page_with_an_inline_picture_arrives_with_the_address_held_once_or_without_one_too_long_to_decode(int payloadChars, bool badUtf8, bool kept)
    {
        // Both payload lengths are multiples of four and hold only 'A', so the address is valid
        // base64 without padding characters. Length alone decides whether the picture is kept.
        string uri = "data:image/png;base64," + new string('A', payloadChars);
        var reply = System.Text.Encoding.UTF8.GetBytes("{\"code\":0,\"data\":{\"messages\":[{\"id\":1,\"message_type\":\"image\",\"content\":\"x\",\"media_url\":\""
            + uri + "\",\"images\":[\"" + uri + "\"],\"padding\":\"" + new string('p', GroupChatClient.OffMainThreadReplyBytes) + "\"}]}}");
        // The first x in the reply is the value of "content", since nothing before it contains
        // that letter. The byte 0xFF cannot occur in UTF-8, so it comes out as U+FFFD and the rest
        // of the page stays readable.
        if (badUtf8) reply[Array.IndexOf(reply, (byte)'x')] = 0xFF;
        // The bytes are written as they are, because a reply built from a string could not carry
        // the broken one.
        backend.On("GET", "/api/chat/groups/3/messages", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "application/json";
            await ctx.Response.Body.WriteAsync(reply);
        }));
        client.LoadHistory(3, 20, null, 0, false);
        // The long address is in the reply twice, which makes over 40 MB to send and read, so this
        // wait gets a higher limit.
        Assert.True(probe.Wait(() => probe.Pages.Count + probe.Errors.Count > 0, 60));
        Assert.Empty(probe.Errors);
        var message = Assert.Single(probe.Pages[0].Messages);
        // A picture that is too long costs the message only its address; its content and type
        // still arrive.
        Assert.Equal((kept ? uri : "", badUtf8 ? "\uFFFD" : "x", "image"), (message.MediaUrl, message.Content, message.MessageType));
        if (!kept)
        {
            Assert.Empty(message.Images);
            return;
        }
        // This compares references, not texts: a second equal string would hold the whole picture
        // in memory twice.
        Assert.Same(message.MediaUrl, Assert.Single(message.Images));
        Assert.True(ChatMessageContentRules.TryDecodeDataUri(message.MediaUrl, out _, out _));
    }

    [Fact]
    public void A_page_of_ten_thousand_messages_where_fifty_were_asked_arrives_as_its_newest_fifty_in_reply_order()
    {
        // Message i is dated i seconds after 10:00:00, so the order by id and the order by time
        // agree, and a cursor's time can be worked out from its id.
        var messages = Enumerable.Range(1, 10_000).Select(i => new
        {
            id = (long)i, created_at = new DateTime(2025, 3, 1, 10, 0, 0).AddSeconds(i).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        }).ToArray();
        backend.On("GET", "/api/chat/groups/3/messages", BackendReply.Envelope(new { messages, has_more = false }));
        client.LoadHistory(3, 50, null, 0, false);
        Assert.True(probe.Wait(() => probe.Pages.Count == 1));
        Assert.Equal(Enumerable.Range(9951, 50).Select(i => (long)i), probe.Pages[0].Messages.Select(m => m.Id));
        // The server says there is no more, but older messages were cut away here, so the page
        // reports more. The cursor is the oldest message kept: 9951 seconds are 2 h 45 min 51 s,
        // which gives 12:45:51.
        Assert.Equal((true, 9951L, "2025-03-01 12:45:51"), (probe.Pages[0].HasMore, probe.Pages[0].NextCursorId, probe.Pages[0].NextCursorTime));
        Assert.Contains(probe.Statuses, s => s == "已加载历史: 50 条 hasMore=True");
    }

    [Fact]
    public void A_list_of_five_thousand_groups_read_on_a_worker_reaches_its_listeners_as_its_first_five_hundred_in_order_on_the_main_thread()
    {
        var items = Enumerable.Range(1, 5000).Select(i => new { group_id = i, name = "群" + i, unread_count = i % 3, members = new[] { new { member_id = i, user_id = 9 } } }).ToArray();
        backend.On("GET", "/api/chat/groups", BackendReply.Envelope(new { items }));
        List<GroupInfo>? all = null;
        bool allOnMain = false;
        // The thread is noted inside the handler, as that is the only place where it can be
        // observed.
        client.OnGroupsLoaded += g => (all, allOnMain) = (g, MainThread.IsMainThread);
        client.ListGroups();
        Assert.True(probe.Wait(() => all != null));
        Assert.True(allOnMain);
        var groups = all!;
        Assert.Equal(Enumerable.Range(1, GroupChatClient.MaxListedConversations).Select(i => (long)i), groups.Select(g => g.Id));
        // Index 498 holds group 499, and 499 % 3 = 1 gives its unread count.
        Assert.Equal(("群499", 1, 9L), (groups[498].Name, groups[498].UnreadCount, groups[498].Members.Single().UserId));
        // The status counts the groups that were kept, not the 5000 that were sent.
        Assert.Contains(probe.Statuses, s => s == "群数量: 500");
        // Direct conversations keep the first ones with an id alike.
        var dms = GroupChatClient.ParseDmConversations(JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(new { items = Enumerable.Range(0, 600).Select(i => new { group_id = i }) })));
        // These ids start at 0. The entry with 0 is passed over without using up one of the 500
        // places, so the result runs from 1 to 500 and not to 499.
        Assert.Equal(Enumerable.Range(1, GroupChatClient.MaxListedConversations).Select(i => (long)i), dms.Select(c => c.GroupId));
    }

    // A reply of the worker's size is read while the frames go on; what it brings is raised on the main thread.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_past_the_worker_size_is_read_off_the_main_thread_and_its_result_applied_on_it(bool large)
    {
        string padding = new('x', large ? GroupChatClient.OffMainThreadReplyBytes : 10);
        backend.On("GET", "/api/chat/groups", BackendReply.Envelope(new { padding }));
        bool? readOnMain = null, appliedOnMain = null;
        // The callback works in two stages: its body reads the data, on a worker when the reply is
        // large, and the action it returns applies the result on the main thread. Work that needs
        // the main thread belongs in the returned action.
        client.SendJsonRequest("GET", "/api/chat/groups", null, data =>
        {
            readOnMain = MainThread.IsMainThread;
            return () => appliedOnMain = MainThread.IsMainThread;
        });
        Assert.True(probe.Wait(() => appliedOnMain != null));
        // Both flags begin as null, so a stage that did not run cannot pass for one that ran on
        // the wrong or right thread.
        Assert.Equal((!large, true), (readOnMain, appliedOnMain));
    }

    /// <summary>
    /// A group list asked for again while the last one is still on its way sends nothing: the one reply reaches
    /// every listener. Once it has arrived, or failed, the next ask goes out.
    /// </summary>
    [Fact]
    public void A_group_list_still_on_its_way_is_not_asked_for_again_and_the_next_ask_after_its_reply_or_failure_goes_out()
    {
        int lists = 0;
        client.OnGroupsLoaded += _ => lists++;
        // The delay keeps the first reply on its way while two more asks are made. The three
        // replies then match the three requests that should go out in all.
        backend.On("GET", "/api/chat/groups", BackendReply.Envelope(new { items = new[] { new { group_id = 1 } } }).After(500),
            BackendReply.Status(500), BackendReply.Envelope(new { items = Array.Empty<object>() }));
        client.ListGroups();
        client.ListGroups();
        client.ListGroups();
        Assert.True(probe.Wait(() => lists == 1));
        Assert.Single(backend.RequestsTo("GET", "/api/chat/groups"));
        client.ListGroups();
        // A failure has to end the waiting state as a reply does. Otherwise the next ask would
        // send nothing and the second list would not arrive.
        Assert.True(probe.Wait(() => probe.Errors.Count == 1));
        client.ListGroups();
        Assert.True(probe.Wait(() => lists == 2));
        Assert.Equal(3, backend.RequestsTo("GET", "/api/chat/groups").Count);
    }

    // The group list read forward from its bytes fails as the tree reader does: the list's error, no list.
    public static TheoryData<string, string, int, bool> GroupListShapes()
    {
        var data = new TheoryData<string, string, int, bool>();
        foreach (bool large in new[] { false, true })
        {
            data.Add("""{"code":0,"data":{"items":[{"group_id":1}""", "解析失败：", -1, large);
            data.Add("""{"code":0,"data":null}""", "解析失败：返回数据为空", -1, large);
            data.Add("""{"code":0,"data":"x"}""", "解析失败：返回数据不是对象", -1, large);
            // The code is judged before the items: a readable list inside a failed envelope is
            // still an error.
            data.Add("""{"code":500,"message":"busy","data":{"items":[]}}""", "业务错误：code=500", -1, large);
            data.Add("""{"code":0,"data":{"items":{"group_id":1}}}""", "", 0, large);
            // An id written as the text "4" reads as 4, and the null entry still takes a place in
            // the list, which makes two groups.
            data.Add("""{"code":0,"data":{"items":[{"group_id":"4","members":[{"user_id":9}]},null]}}""", "", 2, large);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GroupListShapes))]
    public void GroupListShapesReachTheListOrItsError(string reply, string error, int groups, bool large)
    {
        // The large form also begins with a byte order mark, which the reader must accept ahead of
        // the first brace.
        if (large) reply = "\uFEFF{\"padding\":\"" + new string('x', GroupChatClient.OffMainThreadReplyBytes) + "\"," + reply[1..];
        backend.On("GET", "/api/chat/groups", BackendReply.Json(reply));
        List<GroupInfo>? loaded = null;
        client.OnGroupsLoaded += g => loaded = g;
        client.ListGroups();
        // The variable stays null until the event is raised, so an empty list can be told from no
        // list.
        Assert.True(probe.Wait(() => loaded != null || probe.Errors.Count > 0));
        if (groups < 0)
        {
            Assert.Null(loaded);
            Assert.StartsWith(error, Assert.Single(probe.Errors));
            return;
        }
        Assert.Empty(probe.Errors);
        Assert.Equal(groups, loaded!.Count);
        if (groups > 0) Assert.Equal((4L, 9L), (loaded[0].Id, loaded[0].Members.Single().UserId));
    }

    // has_more and the cursor as the server gives them; the oldest message of the page fills a missing cursor.
    [Theory]
    [InlineData("""{"messages":[],"has_more":true}""", true, "", 0L)]
    [InlineData("""{"messages":[{"id":9,"created_at":"2025-03-01 10:00:00"}],"has_more":true}""", true, "2025-03-01 10:00:00", 9L)]
    [InlineData("""{"messages":[{"id":9}],"cursor":{"time":" T ","id":9,"has_more":true}}""", true, " T ", 9L)]
    [InlineData("""{"messages":[{"id":8,"created_at":"2025-03-01 09:00:00"}],"has_more":"false"}""", false, "2025-03-01 09:00:00", 8L)]
    [InlineData("""{"messages":[{"id":1,"time":"10:00"}],"cursor_time":"","cursor_id":"0"}""", false, "10:00", 1L)]
    // Mixed time formats: the oldest by the texts ("2025-03-01 12:00:00+08:00" sorts before "2025-03-01T01:00:00Z").
    [InlineData("""{"messages":[{"id":4,"created_at":"2025-03-01 12:00:00+08:00"},{"id":3,"created_at":"2025-03-01T01:00:00Z"}]}""", false, "2025-03-01 12:00:00+08:00", 4L)]
    public void HistoryPageHasMoreAndNextCursor(string page, bool hasMore, string nextTime, long nextId)
    {
        var pages = new List<ChatHistoryPage>();
        client.OnHistoryPageLoaded += pages.Add;
        // The parsed page is handed in directly and the event is raised before the call returns,
        // so there is nothing to wait for. The pages hold fewer messages than the limit of 20, so
        // a true HasMore can come only from the page's own flag.
        client.EmitHistoryPage(JsonNode.Parse(page), 20, true, "已加载历史");
        // A cursor from the server is kept as it is, so " T " keeps its spaces. An empty time and
        // an id of "0" count as missing and are filled from the oldest message; a page without
        // messages leaves them "" and 0. The text "false" reads as false. In the mixed formats a
        // space sorts before "T", so message 4 is the oldest.
        Assert.Equal((hasMore, nextTime, nextId), (pages[0].HasMore, pages[0].NextCursorTime, pages[0].NextCursorId));
    }

    [Theory]
    [InlineData("  你好  ", "1,0,-2", "5", "", """{"text":"你好","mode":"normal","mentions":[1],"mention_user_ids":[5]}""")]
    [InlineData(" hi ", "", "", "", """{"text":"hi","mode":"normal","mentions":[],"mention_user_ids":[]}""")]
    [InlineData(" ", "", "", " https://a/1.png ,  ", """{"text":"","mode":"normal","mentions":[],"mention_user_ids":[],"images":["https://a/1.png"]}""")]
    public void GroupSendBodies(string text, string mentions, string users, string images, string body)
    {
        static long[] Ids(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(long.Parse).ToArray();
        backend.On("POST", "/api/chat/groups/3/messages",
            BackendReply.Sse(SseStep.Event("""{"message":{"id":1,"sender_type":"user"}}""", "message_end"), SseStep.Event("{}", "done")));
        // Splitting an empty string gives one empty entry, so the first two cases pass a blank
        // image, which must not reach the body.
        client.SendMessage(3, text, Ids(mentions), Ids(users), images.Split(','));
        Assert.True(probe.Wait(() => probe.SendCompleted == 1));
        var request = Assert.Single(backend.Requests);
        // Ids below 1 are dropped, so 1,0,-2 sends [1]. Empty id lists still go out as [], while
        // "images" appears only when an address is left. A blank text is allowed beside an image.
        Assert.Equal(body, request.BodyText);
        // The log line holds the text as the caller gave it, spaces included, whereas the body has
        // it trimmed.
        Assert.Contains(probe.Logs, l => l.StartsWith("[SendMessage] requested groupId=3 ", StringComparison.Ordinal) && l.EndsWith(" text=" + text, StringComparison.Ordinal));
        Assert.Equal("text/event-stream", request.Header("Accept"));
        Assert.Equal("Bearer t", request.Header("Authorization"));
    }

    [Fact]
    public void DirectSendBodyAndEcho()
    {
        // This one reply answers both sends, so the second brings message 70 again. The sender
        // type "User" marks the message as the user's own echo in spite of its capital.
        backend.On("POST", "/api/chat/dm/4/messages", BackendReply.Envelope(new { message = new { id = 70, sender_type = "User", content = "嗨" } }));
        client.SendDmMessage(4, " 嗨 ", 33, [" ", " https://a/2.png"]);
        Assert.True(probe.Wait(() => probe.SendCompleted == 1));
        // The blank image is left out and the other one is trimmed; the reply id is sent because
        // it is above 0.
        Assert.Equal("""{"text":"嗨","images":["https://a/2.png"],"reply_to_message_id":33}""", backend.Requests[0].BodyText);
        Assert.True(Assert.Single(probe.Messages).IsLocalSendEcho);
        Assert.Contains("单聊消息已发送", probe.Statuses);

        // The same message again (already delivered by the stream, say): no second message, no second completion
        // and no status; only the send's own handle hears that it went through.
        ChatSendHandle? finished = null;
        client.OnSendFinished += h => finished = h;
        // Cleared so that the missing status below can only concern the second send.
        probe.Statuses.Clear();
        var handle = client.SendDmMessage(4, "嗨", 0, null);
        Assert.True(probe.Wait(() => finished != null));
        // The handle returned by the call is the same object the event carries, which lets a
        // caller recognise its own send.
        Assert.Same(handle, finished);
        Assert.Single(probe.Messages);
        Assert.Equal(1, probe.SendCompleted);
        Assert.DoesNotContain("单聊消息已发送", probe.Statuses);
        // A reply id of 0 and null images leave their keys out; neither 0 nor null is sent.
        Assert.Equal("""{"text":"嗨"}""", backend.Requests[1].BodyText);
    }

    [Fact]
    public void ACreatedGroupIsAnnouncedAndItsReplyLoggedIndented()
    {
        backend.On("POST", "/api/chat/groups", BackendReply.Envelope(new { group_id = 8, name = "新群", members = new[] { new { member_id = 1 } } }));
        GroupInfo? created = null;
        client.OnGroupCreated += g => created = g;
        client.CreateGroup(" 新群 ", [1], [5, 6]);
        Assert.True(probe.Wait(() => created != null));
        // The name is trimmed, and the two id lists keep their order under separate keys.
        Assert.Equal("""{"name":"新群","character_ids":[1],"friend_uids":[5,6]}""", backend.Requests[0].BodyText);
        var logged = Assert.Single(probe.Logs, l => l.StartsWith("创建群结果", StringComparison.Ordinal));
        // The expected text comes from ToJson as well, so the check follows that helper's
        // indentation and its treatment of Chinese characters.
        Assert.Equal("创建群结果\n" + JsonNode.Parse("""{"group_id":8,"name":"新群","members":[{"member_id":1}]}""").ToJson(indented: true), logged);
        Assert.Contains("创建群完成", probe.Statuses);
    }

    // The reply's "message" (else the reply itself) is the message raised, whatever it holds.
    [Fact]
    public void ADirectSendReplyWithoutAMessageObjectIsReadFromTheReplyItself()
    {
        backend.On("POST", "/api/chat/dm/4/messages", BackendReply.Envelope(new { id = 71, sender_type = "user", content = "秘密的话" }),
            BackendReply.Envelope(new { ok = true }));
        client.SendDmMessage(4, "秘密的话", 0, null);
        // The first send must finish before the second starts, so that it is certain which reply
        // each one gets.
        Assert.True(probe.Wait(() => probe.SendCompleted == 1));
        client.SendDmMessage(4, "秘密的话", 0, null);
        Assert.True(probe.Wait(() => probe.SendCompleted == 2));
        Assert.Equal((71L, "秘密的话", true), (probe.Messages[0].Id, probe.Messages[0].Content, probe.Messages[0].IsLocalSendEcho));
        // The reply {"ok":true} has none of a message's fields, so the id is 0, the content is
        // empty and, with no sender type, the message is no echo. The send still counts as
        // completed.
        Assert.Equal((0L, "", false), (probe.Messages[1].Id, probe.Messages[1].Content, probe.Messages[1].IsLocalSendEcho));
        Assert.Empty(probe.Errors);
    }

    [Fact]
    public void ADirectSendFailureCarriesTheServersText()
    {
        var failures = new List<string>();
        client.OnSendFailed += (_, e) => failures.Add(e);
        backend.On("POST", "/api/chat/dm/4/messages", BackendReply.Json("""{"code":4001,"message":"“秘密的话”含有敏感词"}""", 400));
        client.SendDmMessage(4, "秘密的话", 0, null);
        Assert.True(probe.Wait(() => failures.Count == 1));
        Assert.Equal(0, probe.SendCompleted);
        // Without a requestId in the reply the label stays, followed by nothing. Only the
        // beginning is compared, as the address differs between runs.
        Assert.StartsWith("请求失败：HTTP 400 code=4001 “秘密的话”含有敏感词 requestId= /api/chat/dm/4/messages url=", Assert.Single(probe.Errors));
        Assert.Equal(probe.Errors[0], failures[0]);
    }

    [Fact]
    public void AHistoryPageAskedForByTheUserBeforeATokenChangeIsDropped()
    {
        // The delay leaves time to change the token while the reply is still on its way.
        backend.On("GET", "/api/chat/groups/3/messages", BackendReply.Envelope(new { messages = new[] { new { id = 1, content = "上一个人的" } } }).After(500));
        client.LoadHistory(3, 20, null, 0, false);
        client.Token = "another-user";
        // This must outlast the delay. After a shorter wait the test would pass simply because no
        // reply had arrived yet.
        Pump.For(TimeSpan.FromSeconds(1.2));
        // The request did go out, so the page was dropped on arrival and not before sending.
        Assert.Single(backend.RequestsTo("GET", "/api/chat/groups/3/messages"));
        Assert.Empty(probe.Pages);
    }

    [Fact]
    public void GroupAvatar_PresignPutWithRequiredHeadersAndQuotedEtag()
    {
        // The upload takes three requests: ask for an upload address, PUT the picture there, then
        // report the public address and the ETag back. The backend plays both the chat server and
        // the bucket.
        backend.On("POST", "/api/chat/groups/5/avatar", BackendReply.Envelope(new
        {
            upload_url = backend.Url("/bucket/a.png?sig=s3cr3t"), public_url = "https://cdn/a.png", max_bytes = 0,
            required_headers = new { x_meta = "v1", empty = (string?)null },
        }));
        // The ETag header has quotes around its value; the last request must pass it on without
        // them.
        backend.On("PUT", "/bucket/a.png", BackendReply.Status(200).WithHeader("ETag", "\"abc123\""));
        backend.On("PUT", "/api/chat/groups/5/avatar", BackendReply.Envelope(new { group_id = 5, avatar_url = "https://cdn/a.png" }));
        GroupInfo? done = null;
        client.UploadGroupAvatar(5, new byte[3000], " image/png ", g => done = g);
        Assert.True(probe.Wait(() => done != null));

        Assert.Equal("https://cdn/a.png", done!.AvatarUrl);
        Assert.Equal("""{"mime_type":"image/png"}""", backend.Requests[0].BodyText);
        var put = backend.Requests[1];
        // The bucket gets the required header and the trimmed content type but not the user's
        // token, since the upload address carries its own signature.
        Assert.Equal((3000, "image/png", "v1", null), (put.Body.Length, put.Header("Content-Type"), put.Header("x_meta"), put.Header("Authorization")));
        Assert.Equal("""{"public_url":"https://cdn/a.png","etag":"abc123"}""", backend.Requests[2].BodyText);
        Assert.Contains("群头像已更新", probe.Statuses);
        // The signature is part of the upload address, so logging that address in full would
        // reveal it.
        Assert.DoesNotContain(probe.Logs, l => l.Contains("s3cr3t"));
    }

    [Theory]
    [InlineData(2097152, 3 * 1024 * 1024, "", "群头像不能超过 2 MB", false)]
    [InlineData(0, 3 * 1024 * 1024, "", "", true)]
    [InlineData(0, 10, "file:///tmp/x", "群头像上传地址无效", false)]
    [InlineData("2MB", 10, "", "解析失败：字段 max_bytes", false)]
    public void GroupAvatar_SizeLimitAndUploadAddress(object maxBytes, int size, string uploadUrl, string error, bool uploaded)
    {
        // The limit 2097152 is 2 * 1024 * 1024, which the error names as 2 MB, and the 3 MB
        // picture exceeds it. A limit of 0 sets none, so the same picture is uploaded. The text
        // "2MB" is no number and fails the reading.
        backend.On("POST", "/api/chat/groups/5/avatar", BackendReply.Envelope(new
        {
            upload_url = uploadUrl.Length > 0 ? uploadUrl : backend.Url("/bucket/b"), public_url = "https://cdn/b", max_bytes = maxBytes,
        }));
        // This reply has no ETag, so the case that does upload also ends in an error. The shared
        // wait below depends on that.
        backend.On("PUT", "/bucket/b", BackendReply.Status(200));
        client.UploadGroupAvatar(5, new byte[size], "image/jpeg", null);
        Assert.True(probe.Wait(() => probe.Errors.Count > 0));
        Assert.StartsWith(uploaded ? "群头像上传失败：未返回 ETag" : error, probe.Errors[0]);
        // A rejected size, address or limit must stop the upload before the PUT.
        Assert.Equal(uploaded, backend.RequestsTo("PUT", "/bucket/b").Count == 1);
    }

    [Fact]
    public void EachFriendRequestListingRaisesItsListThenTheListWithTheSecondMascot()
    {
        // The two statuses have separate replies, and the delay makes the listing asked for first
        // arrive last.
        backend.On("GET", "/api/friend/requests?status=OLD", BackendReply.Envelope(new { items = new[] { new { id = 1 }, new { id = 2 } } }).After(600));
        backend.On("GET", "/api/friend/requests?status=NEW", BackendReply.Envelope(new { items = new[] { new { id = 3 } } }));
        backend.On("GET", "/api/character-friend/status", BackendReply.Envelope(new { character_id = 2, status = "pending" }));
        var shown = new List<List<FriendRequestInfo>>();
        // The lists are kept by reference. Seeing [3] and then [3, -2] therefore also requires the
        // second to be a new list: adding to the first would change both entries.
        client.OnReceivedFriendRequestsLoaded += shown.Add;
        client.ListReceivedFriendRequests("OLD");
        client.ListReceivedFriendRequests("NEW");
        Assert.True(probe.Wait(() => shown.Count == 4));

        // In the order the replies arrive: the later reply is what shows last.
        Assert.Equal([[3L], [3L, -2L], [1L, 2L], [1L, 2L, -2L]], shown.Select(list => list.Select(r => r.Id).ToArray()));
        // The pending character 2 shows up as a request with the id -2, which cannot clash with
        // the positive ids of real requests. Its status is fetched once for each listing.
        Assert.Equal(2, backend.RequestsTo("GET", "/api/character-friend/status").Count);
        Assert.Contains(probe.Logs, l => l.StartsWith("收到的好友申请\n{", StringComparison.Ordinal) && l.Contains("\"items\""));
    }

    [Fact]
    public void ProfileIsStoredThroughTheSession_AndMovesTheSessionVersionWhenTheUserChanges()
    {
        // A uid of 0 names no user, so the id of 42 is taken in its place.
        backend.On("GET", "/api/users/profile", BackendReply.Envelope(new { uid = 0, id = 42, nickname = "小明" }));
        var profiles = new List<UserProfile>();
        client.OnProfileLoaded += profiles.Add;
        PlayerPrefs.SetInt("session_version", 3);
        PlayerPrefs.SetString("uid", "7");
        PlayerPrefs.SetString("avatar_url", "https://cdn/seven.png");
        client.LoadProfile();
        Assert.True(probe.Wait(() => profiles.Count == 1));
        // The stored user goes from 7 to 42, which raises the session version from 3 to 4. The
        // number is written under both uid keys.
        Assert.Equal(("42", "42", "小明", 4), (PlayerPrefs.GetString("uid"), PlayerPrefs.GetString("user_uid"), PlayerPrefs.GetString("nickname"), PlayerPrefs.GetInt("session_version")));
        // User 7's cached picture is not shown as user 42's.
        Assert.False(PlayerPrefs.HasKey("avatar_url"));
        client.LoadProfile();
        Assert.True(probe.Wait(() => profiles.Count == 2));
        // Loading the same user again is no change of user, so the version stays at 4.
        Assert.Equal(4, PlayerPrefs.GetInt("session_version"));

        // The reset removes the first profile reply, so the next load gets the one without any id.
        backend.Reset();
        backend.On("GET", "/api/users/profile", BackendReply.Envelope(new { nickname = "无名" }));
        client.LoadProfile();
        Assert.True(probe.Wait(() => profiles.Count == 3));
        // A profile without an id is still raised to listeners, but it is not stored: the nickname
        // remains 小明 and does not become 无名.
        Assert.Equal(("42", "小明"), (PlayerPrefs.GetString("uid"), PlayerPrefs.GetString("nickname")));
        Assert.Contains("服务器未返回有效 UID", probe.Statuses);
    }

    // A profile reply whose "data" is JSON null cannot be read: the request fails, and nothing stored or raised.
    [Fact]
    public void A_profile_whose_data_is_null_fails_as_unreadable_and_keeps_the_stored_user()
    {
        backend.On("GET", "/api/users/profile", BackendReply.Json("""{"code":0,"data":null}"""));
        PlayerPrefs.SetString("uid", "7");
        int loaded = 0;
        client.OnProfileLoaded += _ => loaded++;
        client.LoadProfile();
        Assert.True(probe.Wait(() => probe.Errors.Count == 1));
        Assert.Equal("解析失败：返回数据为空 /api/users/profile", probe.Errors[0]);
        // The missing nickname key shows that the failed reply was not stored in part either.
        Assert.Equal((0, "7", false), (loaded, PlayerPrefs.GetString("uid"), PlayerPrefs.HasKey("nickname")));
    }

    [Fact]
    public void FriendOperations_BodiesQueriesAndRefreshAfterAnswers()
    {
        backend.On("POST", "/api/friend/requests", BackendReply.Envelope(new { id = 8, status = "PENDING" }));
        // Accepting a request needs nothing from the reply, so null data counts as success here.
        backend.On("POST", "/api/friend/requests/7/accept", BackendReply.Envelope(null));
        backend.On("GET", "/api/friend/requests", BackendReply.Envelope(new { items = Array.Empty<object>() }));
        // There is no items list here, so the object itself is read as the one friend.
        backend.On("GET", "/api/friend/list", BackendReply.Envelope(new { uid = 5 }));
        backend.On("GET", "/api/character-friend/status", BackendReply.Status(500));
        var accepted = new List<long>();
        var friends = new List<List<FriendInfo>>();
        client.OnFriendRequestAccepted += accepted.Add;
        client.OnFriendsLoaded += friends.Add;
        client.RequestFriend(6, "   ");
        client.RequestFriend(6, "  嗨  ");
        client.AcceptFriendRequest(7);
        // The test makes none of these three GET calls itself. Accepting sets them off: pending
        // requests, friends and character status are loaded again.
        Assert.True(probe.Wait(() => friends.Count == 1 && backend.RequestsTo("GET", "/api/character-friend/status").Count == 1));

        // Two requests in flight arrive in either order.
        Assert.Equal(new[] { """{"uid":6,"greeting":"你好，加个好友吧"}""", """{"uid":6,"greeting":"嗨"}""" }.Order(),
            backend.RequestsTo("POST", "/api/friend/requests").Select(r => r.BodyText).Order());
        Assert.Equal("{}", backend.RequestsTo("POST", "/api/friend/requests/7/accept")[0].BodyText);
        Assert.Equal([7L], accepted);
        Assert.Equal("?status=PENDING", backend.RequestsTo("GET", "/api/friend/requests")[0].QueryString);
        Assert.Single(friends[0]);
        // The character status is quiet: its failure reaches no error listener.
        Pump.For(TimeSpan.FromMilliseconds(100));
        Assert.Empty(probe.Errors);
    }

    [Fact]
    public void RejectedArgumentsSendNothing()
    {
        var failures = new List<(int, string)>();
        client.SendMessage(0, "x", null, null, null);
        client.SendDmMessage(3, "  ", 0, [" "]);
        client.UpdateGroupName(3, " ", null);
        client.AddGroupMembers(3, [], null, null);
        client.RemoveGroupMember(3, 0, null);
        client.OpenDmConversation(0);
        client.AcceptFriendRequest(0);
        client.RequestReplySuggestions([], 1);
        // Neither entry can be used: the role "User" does not match because of its capital, and
        // the second text is blank. The error therefore differs from the one for an empty list.
        client.RequestReplySuggestions([new ReplySuggestionMessage("User", "hi"), new ReplySuggestionMessage("user", " ")], 1);
        client.SetGroupMuted(0, true, null, (c, t) => failures.Add((c, t)));
        client.DeleteFriend(0, null, (c, t) => failures.Add((c, t)));
        // This call and the next are dropped without a word; the expected errors below hold
        // nothing for them.
        client.MarkRead(3, 0);
        client.FetchLatestDmMessageByPeer(0, null);
        Pump.For(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["GroupId 无效", "消息不能为空", "群名不能为空", "请选择要添加的成员", "群成员 ID 无效", "好友 UID 无效", "好友申请 ID 无效",
            "回复建议上下文不能为空", "回复建议上下文没有有效消息"], probe.Errors);
        // Operations that take a failure callback report there, with code 1001 and a text, and not
        // to the error event as well.
        Assert.Equal([(1001, "会话 ID 无效"), (1001, "好友 UID 无效")], failures);
        Assert.Empty(backend.Requests);
    }

    /// <summary>
    /// Read marks asked for while one is on its way wait behind it, and only the newest goes out when it returns:
    /// a flood of live messages sends a few marks, not one each; a failed mark still lets the next one go.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void ReadMarksOfAConversationGoOutOneAtATimeTheNewestLast(int firstStatus)
    {
        // The delay holds the first mark open while the other three are asked for. It then
        // succeeds or fails, and the outcome must be the same.
        backend.On("POST", "/api/chat/groups/3/read",
            (firstStatus == 200 ? BackendReply.Envelope(new { }) : BackendReply.Status(firstStatus)).After(300),
            BackendReply.Envelope(new { }));
        // The 5 goes out at once, and 6, 9 and 7 wait. The highest id wins, not the last one asked
        // for: 9 is sent, and 7 is dropped because 9 already covers it.
        foreach (long id in new long[] { 5, 6, 9, 7 }) client.MarkRead(3, id);
        // Waiting applies to one conversation at a time, so this mark does not queue behind those
        // of group 3.
        client.MarkDmRead(4, 2);
        Assert.True(probe.Wait(() => backend.RequestsTo("POST", "/api/chat/groups/3/read").Count == 2));
        // Gives a third mark, sent by mistake, the time to show up before the count is checked.
        Pump.For(TimeSpan.FromMilliseconds(200));

        Assert.Equal(["{\"up_to_message_id\":5}", "{\"up_to_message_id\":9}"], backend.RequestsTo("POST", "/api/chat/groups/3/read").Select(r => r.BodyText));
        Assert.Single(backend.RequestsTo("POST", "/api/chat/dm/4/read"));
        // With nothing on its way any more, a new mark is sent directly.
        client.MarkRead(3, 12);
        Assert.True(probe.Wait(() => backend.RequestsTo("POST", "/api/chat/groups/3/read").Count == 3));
    }

    [Fact]
    public void WelcomeTextIsSentOnlyWhenNotAmongTheNewestMessages()
    {
        backend.On("POST", "/api/chat/dm/open", BackendReply.Envelope(new { group_id = 9, peer = new { user_id = 6 } }));
        // The stored content has \r\n where the text below has \n, and that text also has outer
        // spaces. The comparison has to overlook both, or the welcome would be sent a second time.
        backend.On("GET", "/api/chat/dm/9/messages", BackendReply.Envelope(new { messages = new[] { new { id = 1, content = "欢迎\r\n你" } } }));
        backend.On("POST", "/api/chat/dm/9/messages", BackendReply.Envelope(new { message = new { id = 2, content = "新的" } }));
        var done = new List<DMConversationInfo>();
        client.SendDmTextToPeer(6, "  欢迎\n你 ", done.Add);
        Assert.True(probe.Wait(() => done.Count == 1));
        // When the text is already there, the callback gets the conversation with the existing
        // message as its last one, so the caller cannot tell it from a fresh send.
        Assert.Equal(1, done[0].LastMessage!.Id);
        client.SendDmTextToPeer(6, "新的", done.Add);
        Assert.True(probe.Wait(() => done.Count == 2));
        Assert.Equal(2, done[1].LastMessage!.Id);
        Assert.Equal("""{"text":"新的"}""", Assert.Single(backend.RequestsTo("POST", "/api/chat/dm/9/messages")).BodyText);
        // A welcome text reports through its callback only and raises no message event.
        Assert.Empty(probe.Messages);
    }

    // A success whose "data" is null or no object, or holds a flag that reads as no boolean, is a reading failure:
    // the operation's callback and events stay silent, and a direct send is reported failed, never sent.
    [Theory]
    [InlineData("latest", "null")]
    [InlineData("latest", "\"x\"")]
    [InlineData("latestByPeer", "null")]
    [InlineData("welcomeLookup", "null")]
    [InlineData("welcomePost", "null")]
    [InlineData("directSend", "null")]
    [InlineData("directSend", "[1]")]
    [InlineData("presence", "null")]
    [InlineData("leave", "{\"dissolved\":\"maybe\"}")]
    [InlineData("mute", "{\"muted\":{}}")]
    public void A_success_reply_that_cannot_be_read_fails_the_operation_and_nothing_counts_as_done(string operation, string data)
    {
        var reply = BackendReply.Json("{\"code\":0,\"data\":" + data + "}");
        // The operations that take a peer open the conversation first; this gives them the id 9
        // that their later requests use.
        backend.On("POST", "/api/chat/dm/open", BackendReply.Envelope(new { group_id = 9 }));
        var done = new List<string>();
        var failures = new List<string>();
        // Direct sends fail through this event and mutes through their callback. Both write to the
        // same list, which is checked once at the end.
        client.OnSendFailed += (_, e) => failures.Add(e);
        switch (operation)
        {
            case "latest":
                backend.On("GET", "/api/chat/groups/3/messages", reply);
                client.FetchLatestGroupMessage(3, (_, _) => done.Add(operation));
                break;
            case "latestByPeer":
                backend.On("GET", "/api/chat/dm/9/messages", reply);
                client.FetchLatestDmMessageByPeer(6, (_, _) => done.Add(operation));
                break;
            case "welcomeLookup":
                backend.On("GET", "/api/chat/dm/9/messages", reply);
                client.SendDmTextToPeer(6, "欢迎", _ => done.Add(operation));
                break;
            case "welcomePost":
                // The empty page lets the lookup succeed, so that it is the post that cannot be
                // read.
                backend.On("GET", "/api/chat/dm/9/messages", BackendReply.Envelope(new { messages = Array.Empty<object>() }));
                backend.On("POST", "/api/chat/dm/9/messages", reply);
                client.SendDmTextToPeer(6, "欢迎", _ => done.Add(operation));
                break;
            case "directSend":
                backend.On("POST", "/api/chat/dm/4/messages", reply);
                client.SendDmMessage(4, "嗨", 0, null);
                break;
            case "presence":
                backend.On("POST", "/api/chat/groups/3/presence", reply);
                client.ReportPresence(3, false, true);
                break;
            case "leave":
                backend.On("POST", "/api/chat/groups/3/leave", reply);
                client.LeaveGroup(3, _ => done.Add(operation));
                break;
            case "mute":
                backend.On("POST", "/api/chat/groups/3/mute", reply);
                client.SetGroupMuted(3, true, _ => done.Add(operation), (_, text) => failures.Add(text));
                break;
        }
        // Presence and mute write their reading failure to the log and not to the error event, so
        // the wait has to watch a different list for them.
        bool quiet = operation is "presence" or "mute";
        Assert.True(probe.Wait(() => (quiet ? probe.Logs : probe.Errors).Any(e => e.StartsWith("解析失败：", StringComparison.Ordinal))));
        Assert.Empty(done);
        Assert.Empty(probe.Messages);
        Assert.Equal(0, probe.SendCompleted);
        Assert.DoesNotContain(probe.Statuses, t => t is "单聊欢迎消息已发送" or "单聊消息已发送" or "已退出群聊" or "群聊已解散");
        // A lookup that cannot be read must not pass for one that found nothing, or the welcome
        // could be sent although it is already in the chat.
        if (operation == "welcomeLookup") Assert.Empty(backend.RequestsTo("POST", "/api/chat/dm/9/messages"));
        // Requiring a single entry also rules out that one failure is reported twice.
        if (operation is "directSend" or "mute") Assert.StartsWith("解析失败：", Assert.Single(failures));
        if (quiet) Assert.Empty(probe.Errors);
    }
}
