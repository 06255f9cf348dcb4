/*
 * Checks the conversation list by driving a FriendMessagePanel through its own handlers and
 * reading back rows, row views, badges and log lines. xUnit builds the class anew for each test,
 * so each one starts with its own world and panel, while the backend fixture is shared by the
 * class. Tests of the model switch useBackendClient off and hand lists straight to the Handle
 * methods; tests of requests switch it on, script replies and pump the world until they arrive.
 * Unread counts, preferences and the device clock are static state that outlives a panel, so a
 * test has to set or restore what it relies on. The binding tests near the end use a second, bare
 * page from BarePage instead of the template's panel.
 */
using Chat;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The conversation list's model, rows and previews, on a list page built from its template.</summary>
public class FriendMessagePanelTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly FriendMessagePanel panel;

    /// <summary>
    /// The templates are registered before Build uses them. The unread state is a singleton, so
    /// without the reset the counts of an earlier test would show up as badges here. The panel is
    /// handed over as built: a test that needs it active calls Show or SetActive itself.
    /// </summary>
    public FriendMessagePanelTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        FriendMessageTemplate.Register();
        FriendGroupChatTemplates.Register();
        ChatUnreadState.Instance.Reset();
        var canvas = UiDriver.CreateCanvas();
        panel = FriendMessageTemplate.Build((RectTransform)canvas.transform);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A message with the fixed id 1, so tests that use it tell messages apart by content or by
    /// reference, not by id. The default time carries no zone; the clock test passes one ending in
    /// Z instead.
    /// </summary>
    static ChatMessage Text(string content, string time = "2026-01-02 10:00:00") => new() { Id = 1, Content = content, Time = time };

    [Fact]
    public void With_empty_caches_the_list_holds_the_two_mascots_and_an_empty_new_friends_entry()
    {
        panel.useBackendClient = false;
        // With the backend client off no token is asked for, so the panel counts as ready. The
        // session token test below covers the opposite case: client on, token deleted, not ready.
        Assert.True(panel.IsBackendAuthenticationReady);
        var rows = panel.BuildUnifiedConversationRows();
        Assert.Equal([("ai:1", "Tuvel"), ("ai:2", "Marra")], rows.Select(r => (r.ConversationId, r.Title)));
        panel.RequestFriendRequests("test");
        var entry = panel.friendRequestItem!;
        Assert.Equal(("friend-requests", "新的朋友", "", false), (entry.ConversationId, entry.nameText!.text, entry.previewText!.text, entry.dateText!.gameObject.activeSelf));
        // RequestFriendRequests has filled the entry with its title and empty preview without
        // anything reaching the backend, because the client is off.
        Assert.Empty(world.Backend.Requests);
    }

    /// <summary>
    /// The order has three keys. Ids 1 and 2 come first whatever their sort order, then 3 with
    /// order 0, then 4, 5 and 6, which share order 2 and so fall back to their ids.
    /// </summary>
    [Fact]
    public void Companion_characters_come_mascots_first_then_by_sort_order_then_by_id()
    {
        // Character 1 is absent from the input and still heads the result, under its fallback
        // name. The null entry and the one with id 0 are dropped, which leaves six characters.
        var list = FriendMessagePanel.BuildRenderableCompanionCharacters(
        [
            new() { CharacterId = 4, SortOrder = 2 }, new() { CharacterId = 3, SortOrder = 0 }, new() { CharacterId = 2, Name = "Marra" },
            null, new() { CharacterId = 0 }, new() { CharacterId = 6, SortOrder = 2 }, new() { CharacterId = 5, SortOrder = 2 },
        ]);
        Assert.Equal([1L, 2, 3, 4, 5, 6], list.Select(c => c.CharacterId));
        Assert.Equal("Tuvel", list[0].Name);
        // The fallback name is the mascot's name for a known id, the number itself for another
        // positive id such as 7, and empty for 0.
        Assert.Equal(["Tuvel", "7", ""], new long[] { 1, 7, 0 }.Select(FriendMessagePanel.CompanionFallbackName));
    }

    /// <summary>
    /// The new list decides which groups exist and in what order; the cache only fills gaps. Group
    /// 2 is missing from the new list and therefore goes, although it was cached.
    /// </summary>
    [Fact]
    public void A_group_list_is_merged_into_the_cache_keeping_what_the_new_entry_lacks()
    {
        var last = Text("旧消息");
        var old = new Dictionary<long, GroupInfo>
        {
            [1] = new() { Id = 1, Name = "老名字", AvatarUrl = "/a.png", UnreadCount = 4, HasUnreadCount = true, LastMessage = last, Members = [new() { MemberId = 9 }] },
            [2] = new() { Id = 2, Name = "被移除的群" },
        };
        // Null, id 0 and id -3 are skipped. Id 1 comes twice and the first entry wins, so the
        // later name is ignored; that first name is blank, so the cached one stays. The result is
        // 1 then 5, in the new list's order.
        var merged = FriendMessagePanel.MergeGroups(
        [
            null, new() { Id = 0, Name = "零" }, new() { Id = -3 }, new() { Id = 1, Name = "  " }, new() { Id = 5, Name = "新群" }, new() { Id = 1, Name = "重复" },
        ], old);
        Assert.Equal([1L, 5], merged.Select(g => g.Id));
        var kept = merged[0];
        // The new entry has no picture, count, message or members, so each comes from the cache.
        // The count 4 survives because the new entry leaves HasUnreadCount false: its zero means
        // unknown, not read.
        Assert.Equal(("老名字", "/a.png", 4, true, last, 1), (kept.Name, kept.AvatarUrl, kept.UnreadCount, kept.HasUnreadCount, kept.LastMessage, kept.Members.Count));
    }

    [Fact]
    public void Rows_show_names_previews_and_badges_of_groups_and_friends()
    {
        panel.useBackendClient = false;
        // The direct conversations arrive before the friends they belong to. They are kept by
        // peer, given either as a Peer object or as a bare PeerUserId, and supply preview and
        // count once the friend list makes the rows.
        panel.HandleDmConversationsLoaded(
        [
            new() { GroupId = 30, Peer = new() { Uid = 7, Nickname = "阿七" }, UnreadCount = 2, LastMessage = Text("第一行\r\n第二行") },
            new() { GroupId = 31, PeerUserId = 8, UnreadCount = 120, Muted = false },
        ]);
        panel.HandleFriendsLoaded([new() { Uid = 7, Nickname = " 阿七 " }, new() { Uid = 8 }, new() { Uid = 9, Nickname = "没聊过" }], FriendListTarget.MainPanel);
        panel.HandleGroupsLoaded(
        [
            new() { Id = 7, Name = "", UnreadCount = 0, LastMessage = new() { Id = 3, MessageType = " Sticker ", Time = "2026-01-02 10:00:00" } },
            new() { Id = 8, Name = "静音群", UnreadCount = 3, Muted = true },
        ]);
        var rows = panel.VisibleItems.ToDictionary(v => v.ConversationId);
        // Order of the unified list: mascots, then friends, then groups. Friend 7 and group 7
        // share a number and stay apart through the prefix of their conversation ids.
        Assert.Equal(["ai:1", "ai:2", "friend:7", "friend:8", "friend:9", "group:7", "group:8"], panel.VisibleItems.Select(v => v.ConversationId));
        // The nickname is trimmed, and the line break of two characters in the message becomes a
        // single space.
        Assert.Equal(("阿七", "第一行 第二行", new UnreadBadgeState(UnreadBadgeKind.Count, 2)), (rows["friend:7"].nameText!.text, rows["friend:7"].previewText!.text, rows["friend:7"].Badge));
        // A friend without a nickname is shown by uid, and a count of 120 is drawn as 99+.
        Assert.Equal(("8", "99+"), (rows["friend:8"].nameText!.text, rows["friend:8"].unreadText!.text));
        Assert.Equal(("", UnreadBadgeState.None, false), (rows["friend:9"].previewText!.text, rows["friend:9"].Badge, rows["friend:9"].dateText!.gameObject.activeSelf));
        // A group without a name is called by its id. The message type is matched after trimming
        // and without regard to capitals, so " Sticker " still gives the sticker label.
        Assert.Equal(("群聊 7", "[表情包]"), (rows["group:7"].nameText!.text, rows["group:7"].previewText!.text));
        // The muted group has three unread messages and shows a dot in place of the number.
        Assert.Equal(UnreadBadgeState.Dot, rows["group:8"].Badge);
        Assert.Equal(("社员", ""), (rows["ai:1"].signText!.text, rows["friend:7"].signText!.text));

        // Fewer rows later: the extra views stay in the pool, hidden.
        int pool = panel.CompanionItems.Count;
        panel.HandleGroupsLoaded([]);
        Assert.Equal(pool, panel.CompanionItems.Count);
        // Five rows remain: two mascots and three friends. The views that carried the two groups
        // are still pooled, so CompanionItems cannot be used to count conversations; VisibleItems
        // can.
        Assert.Equal(5, panel.VisibleItems.Count());
    }

    [Fact]
    public void Group_rows_made_again_at_every_render_follow_the_clock_their_newest_message_and_their_count()
    {
        // DeviceClock.Time is static, so it is saved here and put back in the finally block even
        // when an assertion fails. Otherwise later tests would run on the fake clock.
        var clockBefore = DeviceClock.Time;
        // The fake clock starts 20 seconds after the group's message, which is close enough for
        // the "just now" text.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 2, 10, 0, 20, TimeSpan.Zero));
        DeviceClock.Time = clock;
        try
        {
            panel.useBackendClient = false;
            var group = new GroupInfo { Id = 5, Name = "群", LastMessage = Text("早", "2026-01-02T10:00:00Z") };
            panel.HandleGroupsLoaded([group, new() { Id = 6, Name = "别的群" }]);
            // Looks the row up at each call. Rows are made again at every render, so a row held in
            // a variable would keep the old time and preview.
            UnifiedConversationRow Row() => panel.ConversationRows.Single(r => r.ConversationId == "group:5");
            Assert.Equal(("刚刚", "早"), (Row().TimeText, Row().PreviewText));

            FriendMessageItemView View() => panel.CompanionItems.Single(v => v.ConversationId == "group:5");

            // The clock leaves "刚刚": the next render gives the row its new time.
            clock.Advance(TimeSpan.FromMinutes(1));
            // The message is now 80 seconds old. The time text is worked out when the row is made,
            // so advancing the clock has no effect on the list until this render.
            panel.RenderUnifiedMessageList();
            Assert.Equal(ChatMessageTimeFormatter.FormatTieredTime("2026-01-02T10:00:00Z", DeviceClock.Now, true), Row().TimeText);
            Assert.NotEqual("刚刚", Row().TimeText);

            // The newest message changed in place, a new count: both reach the row and its view.
            group.LastMessage!.Content = "晚";
            // The count is changed in the unread state, not on the group object, and the badge
            // follows it after the next render.
            ChatUnreadState.Instance.ReplaceGroupUnread([new(5, 2)]);
            panel.RenderUnifiedMessageList();
            Assert.Equal(("晚", "晚"), (Row().PreviewText, View().previewText!.text));
            Assert.Equal(new UnreadBadgeState(UnreadBadgeKind.Count, 2), View().Badge);

            // A newer list with the same group as a new object: the row links the new one.
            var again = new GroupInfo { Id = 5, Name = "群", UnreadCount = 2, HasUnreadCount = true, LastMessage = Text("晚", "2026-01-02T10:00:00Z") };
            panel.HandleGroupsLoaded([again, new() { Id = 6, Name = "别的群" }]);
            // Compared by reference, because the two group objects hold equal values: a row still
            // linked to the old object would pass a comparison of its texts.
            Assert.Same(again, Row().Group);
            Assert.Equal("晚", Row().PreviewText);
        }
        finally { DeviceClock.Time = clockBefore; }
    }

    [Fact]
    public void With_many_groups_each_has_its_row_view_and_a_change_shows_on_its_row()
    {
        panel.useBackendClient = false;
        panel.gameObject.SetActive(true);
        // Group 402 alone has unread messages. HasUnreadCount is set on every group, so the zeros
        // count as real values too.
        panel.HandleGroupsLoaded(Enumerable.Range(1, 500).Select(i => new GroupInfo { Id = i, Name = "群" + i, UnreadCount = i == 402 ? 3 : 0, HasUnreadCount = true }).ToList());
        // The 500 groups plus the two mascots. The new friends entry is not a conversation and is
        // not counted.
        Assert.Equal(502, panel.ConversationCount);
        // One row view per conversation, in list order, under the list's content after the "新的朋友" row.
        Assert.Equal(panel.ConversationRows.Select(r => r.ConversationId), panel.VisibleItems.Select(v => v.ConversationId));
        Assert.Equal(0, panel.friendRequestItem!.transform.GetSiblingIndex());
        Assert.All(panel.VisibleItems, v => Assert.Same(panel.listContent, v.transform.parent));
        Assert.NotNull(panel.listContent!.GetComponent<VerticalLayoutGroup>());
        Assert.Equal(new UnreadBadgeState(UnreadBadgeKind.Count, 3), panel.VisibleItems.Single(v => v.ConversationId == "group:402").Badge);

        // A newest message of one group shows on that group's row; a read of another is no render: each row re-reads its badge.
        panel.OnLatestGroupMessageChanged(400, Text("新消息"));
        ChatUnreadState.Instance.MarkConversationRead(ChatConversationKind.Group, 402);
        var rows = panel.VisibleItems.ToDictionary(v => v.ConversationId);
        // Group 401 is the control: its neighbour 400 received the message, and a view bound to
        // the wrong row would show it here. The badge of 402 is gone although nothing rendered the
        // list after the read.
        Assert.Equal(("新消息", "", UnreadBadgeState.None), (rows["group:400"].previewText!.text, rows["group:401"].previewText!.text, rows["group:402"].Badge));
    }

    /// <summary>
    /// Names heard in a group must not leak into friend rows. The group lists are loaded both
    /// before and after the friend list, so neither order of arrival may let the group's nickname
    /// or picture win.
    /// </summary>
    [Fact]
    public void A_friend_row_and_the_new_friends_entry_show_the_friend_list_s_own_nickname_and_picture_not_a_name_heard_in_a_group()
    {
        panel.useBackendClient = false;
        panel.gameObject.SetActive(true);
        // A group's member list names the same people otherwise, before and after the friend list.
        GroupInfo Group(long id, long uid, string name, string face) => new() { Id = id, Name = "群" + id, Members = [new() { UserId = uid, MemberType = "user", DisplayName = name, AvatarUrl = face }] };
        panel.HandleGroupsLoaded([Group(40, 7, "群里的昵称", "http://h/group.png")]);
        panel.HandleDmConversationsLoaded([new() { GroupId = 30, PeerUserId = 7 }]);
        panel.HandleFriendsLoaded([new() { Uid = 7, Nickname = " 阿七 ", AvatarUrl = "http://h/own.png" }, new() { Uid = 8, Nickname = "" }], FriendListTarget.MainPanel);
        panel.HandleGroupsLoaded([Group(40, 7, "群里的昵称", "http://h/group.png"), Group(41, 8, "八号群名", "http://h/g8.png")]);
        panel.RenderFriendRequestEntry([new() { Id = 3, From = new() { Uid = 8, Nickname = " " } }]);

        var rows = panel.VisibleItems.ToDictionary(v => v.ConversationId);
        Assert.Equal(("阿七", "http://h/own.png"), (rows["friend:7"].nameText!.text, rows["friend:7"].AvatarUrl));
        // Friend 8 has no nickname or picture of its own. The row falls back to the uid and an
        // empty address, even though group 41 offers both for the same person.
        Assert.Equal(("8", ""), (rows["friend:8"].nameText!.text, rows["friend:8"].AvatarUrl));
        // The requester's nickname is blank, so the uid stands in its place. A tab separates the
        // name from the request text.
        Assert.Equal("8\t请求添加你为好友", panel.friendRequestItem!.previewText!.text);
    }

    [Fact]
    public void A_closed_list_draws_its_rows_with_their_counts_as_the_replies_come()
    {
        panel.useBackendClient = false;
        // Counts the views in the hierarchy, without the new friends entry. The true argument
        // includes inactive objects, which matters because the page has not been activated yet.
        int RowViews() => panel.listContent!.GetComponentsInChildren<FriendMessageItemView>(true).Count(v => v != panel.friendRequestItem);
        panel.HandleDmConversationsLoaded([new() { GroupId = 30, PeerUserId = 7, UnreadCount = 2 }]);
        panel.HandleFriendsLoaded([new() { Uid = 7, Nickname = "阿七" }], FriendListTarget.MainPanel);
        panel.HandleGroupsLoaded([new() { Id = 8, Name = "群", UnreadCount = 3, HasUnreadCount = true }]);
        // Two mascots, one friend and one group, all built while the list was still closed.
        Assert.Equal(4, RowViews());
        var rows = panel.VisibleItems.ToDictionary(v => v.ConversationId);
        Assert.Equal((new UnreadBadgeState(UnreadBadgeKind.Count, 2), new UnreadBadgeState(UnreadBadgeKind.Count, 3)), (rows["friend:7"].Badge, rows["group:8"].Badge));

        panel.gameObject.SetActive(true);
        Assert.Equal(["ai:1", "ai:2", "friend:7", "group:8"], panel.VisibleItems.Select(v => v.ConversationId));
    }

    /// <summary>
    /// Columns are type, media address, content and expected preview. A sticker type wins over its
    /// content, but an image without an address shows its caption. Each kind of line break becomes
    /// one space, so "a\r\nb\nc\rd" turns into "a b c d", and content of spaces alone gives an
    /// empty preview.
    /// </summary>
    public static TheoryData<string, string, string, string> Previews => new()
    {
        { "sticker", "", "", "[表情包]" },
        { " GIF ", "", "x", "[表情包]" },
        { "image", "", "看看这个", "看看这个" },
        { "photo", "http://h/p.png", "", "[图片]" },
        { "text", "", "a\r\nb\nc\rd", "a b c d" },
        { "text", "", "   ", "" },
    };

    [Fact]
    public void A_row_view_reused_for_a_group_without_its_own_picture_drops_the_picture_it_showed_before()
    {
        panel.useBackendClient = false;
        panel.RenderUnifiedMessageList();
        var view = panel.VisibleItems.First();
        var before = view.defaultAvatarSprite;
        // A precondition: if the default picture and the friend's face were the same sprite, the
        // checks below would pass without anything having been replaced.
        Assert.NotSame(before, Avatar.PersonFace(7));
        view.avatarImage!.sprite = Avatar.PersonFace(7); // a friend's picture, loaded earlier
        view.SetGroupAvatar("", [new GroupMemberInfo { UserId = 9, MemberType = "user" }], null);
        Assert.Same(before, view.avatarImage.sprite);
        view.avatarImage.sprite = Avatar.PersonFace(7);
        // The same again with no members at all: the row must go back to its default picture
        // whether or not the group has someone to draw.
        view.SetGroupAvatar("", [], null);
        Assert.Same(before, view.avatarImage.sprite);
    }

    [Fact]
    public void A_preview_shows_markup_someone_sent_as_typed()
    {
        panel.useBackendClient = false;
        panel.HandleDmConversationsLoaded([new() { GroupId = 30, PeerUserId = 7, LastMessage = Text("<b>粗</b><size=1>小</size>") }]);
        panel.HandleFriendsLoaded([new() { Uid = 7, Nickname = "阿七" }], FriendListTarget.MainPanel);
        var preview = panel.VisibleItems.Single(v => v.ConversationId == "friend:7").previewText!;
        // With rich text off the label draws the tags as plain characters, so a sender cannot
        // change the size or weight of text in the list.
        Assert.Equal(("<b>粗</b><size=1>小</size>", false), (preview.text, preview.richText));
    }

    [Theory]
    [MemberData(nameof(Previews))]
    public void A_message_is_previewed_by_its_media_kind_or_its_text_on_one_line(string type, string url, string content, string expected)
        => Assert.Equal(expected, FriendMessagePanel.FormatLastMessagePreview(new ChatMessage { MessageType = type, MediaUrl = url, Content = content }));

    [Fact]
    public void The_newest_companion_message_and_its_unread_count_follow_their_precedence()
    {
        FriendMessagePanel.CompanionAiHistoryMessage M(long id, string? time) => new() { id = id, time = time, content = "m" + id };
        // Messages 5 and 9 share a time, so the higher id decides. Id 99 is the highest but its
        // time does not parse, so it loses to both, and the null entry is skipped.
        var data = new FriendMessagePanel.CompanionAiHistoryData { messages = [M(5, "2026-01-02 10:00:00"), M(9, "2026-01-02 10:00:00"), M(99, "不是时间"), null] };
        Assert.Equal(9, FriendMessagePanel.GetLatestCompanionAiHistoryMessage(data)!.id);
        Assert.Null(FriendMessagePanel.GetLatestCompanionAiHistoryMessage(new()));
        // Blank content counts as missing, so the text field is used. In the next case the image
        // type with an address wins over the content.
        Assert.Equal("文本", FriendMessagePanel.FormatCompanionAiHistoryPreview(new() { content = " ", text = "文本" }));
        Assert.Equal("[图片]", FriendMessagePanel.FormatCompanionAiHistoryPreview(new() { type = "image", image_url = "http://h/i.png", content = "x" }));

        var both = new FriendMessagePanel.CompanionAiHistoryEnvelope { unread_count = 5, data = new() { unreadCount = 2 } };
        // The count inside data comes before the one on the envelope, 2 over 5. When neither is
        // present the result is null, which is different from a count of zero.
        Assert.Equal(2, FriendMessagePanel.HistoryUnreadCount(both));
        Assert.Equal(5, FriendMessagePanel.HistoryUnreadCount(new() { unread_count = 5, data = new() }));
        Assert.Null(FriendMessagePanel.HistoryUnreadCount(new() { data = new() }));

        // No count and no read cursor yet: no badge, and the newest id becomes the cursor.
        PlayerPrefs.SetString("uid", world.Backend.State.DemoUser.Uid.ToString());
        // The reply holds a message but no count, so the unread number has to be derived from a
        // read cursor kept for the signed-in uid; this is why the uid preference is set first.
        var reply = new FriendMessagePanel.CompanionAiHistoryEnvelope { data = new() { messages = [new() { id = 40, role = "assistant", time = "2026-01-02 10:00:00" }] } };
        panel.ApplyCompanionHistory(1, reply);
        Assert.Equal(UnreadBadgeState.None, ChatUnreadState.Instance.GetConversationBadge(ChatConversationKind.CompanionDirect, 1));
        reply.data.messages.Add(new() { id = 41, role = "ASSISTANT", time = "2026-01-02 10:01:00" });
        panel.ApplyCompanionHistory(1, reply);
        // The first reply made 40 the cursor. Message 41 lies past it, and its role matches in
        // spite of the capitals, which gives one unread message.
        Assert.Equal(1, ChatUnreadState.Instance.GetUnread(ChatConversationKind.CompanionDirect, 1));
        // A reply without messages keeps the row's preview.
        panel.ApplyCompanionHistory(1, new() { data = new() { messages = [] } });
        Assert.Equal("", panel.BuildUnifiedConversationRows()[0].PreviewText);
    }

    /// <summary>
    /// The setting is raised to a floor of one second, so 0.2 and -5 both give 1 while 3 stays 3.
    /// Without the floor a zero or negative setting would let the loop run without a pause.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(0.2f, 1f)]
    [InlineData(-5f, 1f)]
    public void The_refresh_loop_waits_at_least_one_second(float setting, float expected)
    {
        panel.groupLatestMessageRefreshIntervalSeconds = setting;
        Assert.Equal(expected, panel.RefreshLoopInterval);
    }

    /// <summary>
    /// The path is trimmed, an address that is already absolute is kept, and exactly one slash
    /// joins path and base, whichever of them brings it. A base that is empty or not an absolute
    /// address leaves the trimmed path as it is. The base itself is not trimmed, so the last case
    /// with spaces around it counts as unusable.
    /// </summary>
    [Theory]
    [InlineData("", "http://h:1", "")]
    [InlineData(" https://cdn/x.png ", "http://h:1", "https://cdn/x.png")]
    [InlineData("/api/a.png", "http://h:1/", "http://h:1/api/a.png")]
    [InlineData("api/a.png", "http://h:1", "http://h:1/api/a.png")]
    [InlineData(" /api/a.png ", "", "/api/a.png")]
    [InlineData("a.png", "not a url", "a.png")]
    [InlineData("/a.png", "file:///srv/img/", "file:///srv/img/a.png")]
    [InlineData("a.png", " http://h:1 ", "a.png")]
    public void Avatar_addresses_resolve_relative_paths_against_the_backend(string raw, string baseUrl, string expected)
        => Assert.Equal(expected, FriendMessagePanel.ResolveAvatarUrl(raw, baseUrl));

    /// <summary>
    /// The measure here is the string's length, and the dots are six characters. Width 9 leaves
    /// room for three letters, width 6 for the dots alone. Widths of 1 and 0 do not cut at all:
    /// they return the value whole.
    /// </summary>
    [Theory]
    [InlineData("abc", 100f, "abc")]
    [InlineData("abcdefghij", 1f, "abcdefghij")]
    [InlineData("abcdefghij", 0f, "abcdefghij")]
    [InlineData("abcdefghij", 9f, "abc......")]
    [InlineData("abcdefghij", 6f, "......")]
    public void A_preview_too_wide_becomes_its_longest_fitting_prefix_with_dots(string value, float width, string expected)
        => Assert.Equal(expected, FriendMessageItemView.TruncatePreviewText(value, width, s => s.Length));

    /// <summary>
    /// Nine units less six for the dots leaves three: a, b and the first half of the emoji's
    /// surrogate pair. The cut may therefore split a pair, and this test pins that behaviour.
    /// </summary>
    [Fact]
    public void A_preview_is_cut_in_16_bit_units()
        => Assert.Equal("ab" + '\uD83D' + "......", FriendMessageItemView.TruncatePreviewText("ab😀cdefgh", 9f, s => s.Length));

    [Fact]
    public void A_preview_is_its_longest_fitting_prefix_even_where_a_shorter_one_is_wider()
    {
        // The dots are narrow, and half a surrogate pair draws as a wide box: cutting the pair is wider than keeping it.
        static float Width(string s) => s.Replace(FriendMessageItemView.PreviewEllipsis, ".").Length + (s.Contains('\uD83D') && !s.Contains('\uDE00') ? 10f : 0f);
        // The dots measure 1 here. The expected prefix is 8 units, 9 with the dots, and just fits.
        // The prefix ending inside the pair measures 5 + 1 + 10 = 16 and does not. A search that
        // grew the prefix and stopped at the first failure would end at "abcd", so fitting cannot
        // be taken to be monotonic.
        Assert.Equal("abcd😀ef......", FriendMessageItemView.TruncatePreviewText("abcd😀efgh", 9f, Width));
    }

    /// <summary>
    /// Repeats the text once more than needed and cuts it to exactly the asked length in 16-bit
    /// units, so the end may fall inside a character. The text must not be empty, since its length
    /// is a divisor.
    /// </summary>
    static string Repeat(string text, int length) => string.Concat(Enumerable.Repeat(text, length / text.Length + 1))[..length];

    /// <summary>
    /// The first column merely names the case in the failure message. The scripts differ in how
    /// units map to drawn width: joined emoji, combining marks and invisible characters make a
    /// longer prefix no wider, or wider by a leap.
    /// </summary>
    public static TheoryData<string, string> ShownAndLongPreviews => new()
    {
        { "fits", "一条消息" },
        { "Latin", Repeat("see you tomorrow at the station ", 500) },
        { "Chinese, a message's length", Repeat("今天天气不错，我们出去玩吧！", 2000) },
        { "emoji, joined and flags", Repeat("😀🎉👨‍👩‍👧🇨🇳👍🏽", 300) },
        { "mixed", Repeat("Marra说：今天天气不错😀 let's go！", 400) },
        { "combining marks", Repeat("e\u0301a\u0308", 300) },
        { "invisible start", new string('\u200B', 100) + Repeat("看不见的开头之后很长的文字", 300) },
        { "lines", Repeat("第一行\n第二行比第一行长一些的文字", 300) },
    };

    [Theory]
    [MemberData(nameof(ShownAndLongPreviews))]
    public void A_cut_preview_is_the_one_a_search_from_the_whole_text_down_finds(string what, string value)
    {
        foreach (float width in new[] { 120f, 450f })
        {
            var label = UIStyle.Label("Preview", UiDriver.CreateCanvas().transform, "", 24f, Color.black, new Vector2(width, 40f));
            // The preview style is applied before measuring, so that both searches see the widths
            // a real preview label would give.
            FriendMessageItemView.ApplyPreviewTextStyle(label);
            float Measure(string s) => label.GetPreferredValues(s).X;
            // The reference answer, found by brute force: the whole value if it fits, else each
            // prefix with dots from the longest down until one fits, and the dots alone if none
            // does. TruncatePreviewText must give the same string by whatever shorter way it
            // takes.
            string everyPrefix = Measure(value) <= width ? value : Enumerable.Range(1, value.Length).Reverse()
                .Select(n => value[..n] + FriendMessageItemView.PreviewEllipsis).FirstOrDefault(c => Measure(c) <= width, FriendMessageItemView.PreviewEllipsis);
            Assert.True(everyPrefix == FriendMessageItemView.TruncatePreviewText(value, width, Measure), $"{what} at {width}");
        }
    }

    /// <summary>
    /// The measuring function counts its own calls, since each stands for one text layout and that
    /// is the costly part of cutting a preview.
    /// </summary>
    [Fact]
    public void A_long_preview_costs_its_row_the_layouts_of_what_the_label_can_show()
    {
        (string shown, int layouts) Cut(int length)
        {
            int layouts = 0;
            string shown = FriendMessageItemView.TruncatePreviewText(new string('长', length), 30f, s => { layouts++; return s.Length; });
            return (shown, layouts);
        }
        var few = Cut(100);
        // A width of 30 less six for the dots leaves 24 characters.
        Assert.Equal(new string('长', 24) + FriendMessageItemView.PreviewEllipsis, few.shown);
        // The tuples compare the number of layouts as well as the text. If the work grew with the
        // length of the message, these would differ from the cut of 100 characters.
        Assert.Equal(few, Cut(2000));
        Assert.Equal(few, Cut(100_000));
    }

    /// <summary>
    /// A width of 0 or 1 is treated as no width to cut by, so the text is shown without dots. It is
    /// still limited: 100,000 characters are reduced to MaxShownCharacters.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_label_without_width_shows_the_preview_whole_up_to_one_message_s_length(float width)
    {
        var label = UIStyle.Label("Preview", UiDriver.CreateCanvas().transform, "", 20f, Color.black, new Vector2(width, 20f));
        FriendMessageItemView.ApplyPreviewText(label, "一条消息");
        Assert.Equal("一条消息", label.text);
        FriendMessageItemView.ApplyPreviewText(label, new string('长', 100_000));
        Assert.Equal(new string('长', ChatMessageContentRules.MaxShownCharacters), label.text);
    }

    [Fact]
    public void A_template_of_unnamed_parts_binds_its_labels_by_place_and_its_own_square_picture_as_the_avatar()
    {
        var row = UIStyle.Rect("Row", null, new Vector2(120f, 120f));
        var card = row.gameObject.AddComponent<Image>();
        // The row stays inactive while its labels, pictures and view are added, and is switched on
        // once they are all there. The bindings are checked right after that.
        row.gameObject.SetActive(false);
        RichText Label(string name, Vector2 at) => UIStyle.Label(name, row, "", 20f, Color.black, new Vector2(40f, 20f), position: at);
        // The labels are made in the order right, left, lower, so neither their names nor their
        // order gives the roles away. The left one sits one unit higher than the right one and
        // both still count as the top line: left is the name, right the date, and the one below is
        // the preview.
        var right = Label("A", new Vector2(40f, 30f));
        var left = Label("B", new Vector2(-40f, 31f));
        var lower = Label("C", new Vector2(-40f, -30f));
        // A picture of 60 by 10 is not square and must be passed over in favour of the row's own
        // 120 by 120 image.
        UIStyle.Rect("Strip", row, new Vector2(60f, 10f)).gameObject.AddComponent<Image>();
        var view = row.gameObject.AddComponent<FriendMessageItemView>();
        row.gameObject.SetActive(true);
        Assert.Equal((left, right, lower), (view.nameText, view.dateText, view.previewText));
        Assert.Same(card, view.avatarImage);
    }

    [Fact]
    public void A_row_first_shown_with_a_cached_picture_keeps_the_template_s_picture_for_a_conversation_without_one()
    {
        panel.useBackendClient = false;
        panel.gameObject.SetActive(true);
        world.Backend.On("GET", "/img/seven.png", AvatarLoaderTests.Image());
        string url = world.Backend.Url("/img/seven.png");
        // Loads the picture into a throwaway image first. Once it is cached, the row gets it at
        // once when it is first configured, before the view has ever shown the template's picture.
        AvatarLoader.LoadToImage(new GameObject("Warm").AddComponent<Image>(), url);
        world.Until(() => AvatarLoader.IsCached(url));
        // Read before any row uses the picture, as the value the reused row has to return to.
        var templateFace = panel.companionItemPrefab!.avatarImage!.sprite;

        panel.HandleFriendsLoaded([new() { Uid = 7, Nickname = "阿七", AvatarUrl = url }], FriendListTarget.MainPanel);
        var row = panel.VisibleItems.Single(v => v.ConversationId == "friend:7");
        Assert.Same(AvatarLoader.CachedSprite(url), row.avatarImage!.sprite);
        panel.HandleFriendsLoaded([new() { Uid = 8, Nickname = "阿八" }], FriendListTarget.MainPanel);
        // The same view now carries another friend. That makes the next check meaningful: the view
        // must drop the cached picture it was first shown with, not take it for its default.
        Assert.Same(row, panel.VisibleItems.Single(v => v.ConversationId == "friend:8"));
        Assert.Same(templateFace, row.avatarImage.sprite);
    }

    /// <summary>
    /// The out value is 0 whenever parsing fails. The prefix is compared with its capitals, so
    /// "Group:5" fails, and "friend-requests" does not match because the prefix ends in a colon.
    /// </summary>
    [Theory]
    [InlineData("group:5", "group:", 5L)]
    [InlineData("group:0", "group:", 0L)]
    [InlineData("Group:5", "group:", 0L)]
    [InlineData("ai:x", "ai:", 0L)]
    [InlineData("friend-requests", "friend:", 0L)]
    public void Conversation_ids_parse_back_only_with_their_prefix_and_a_positive_number(string id, string prefix, long expected)
    {
        FriendMessagePanel.TryParseConversationId(id, prefix, out long value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Levels_show_only_on_the_mascots_rows_and_an_invalid_reply_keeps_them()
    {
        panel.useBackendClient = false;
        panel.RenderUnifiedMessageList();
        panel.ApplyAffinityReply("""{"code":200,"data":{"characters":[{"character_id":1,"level":3},{"character_id":2,"level":0}]}}""");
        var rows = panel.VisibleItems.ToList();
        Assert.Equal(("LV.3", true), (rows[0].affinityLevelText!.text, rows[0].affinityLevelRoot!.activeSelf));
        // Level 0 means nothing to show: the text is empty and the whole level badge is switched
        // off.
        Assert.Equal(("", false), (rows[1].affinityLevelText!.text, rows[1].affinityLevelRoot!.activeSelf));
        panel.ApplyAffinityReply("""{"code":500,"data":{"characters":[]}}""");
        panel.ApplyAffinityReply("not json");
        // Field names are read as written: other capitals are other fields.
        panel.ApplyAffinityReply("""{"Code":200,"Data":{"Characters":[{"Character_Id":1,"Level":5}]}}""");
        Assert.Equal("LV.3", rows[0].affinityLevelText!.text);
        panel.RenderUnifiedMessageList();
        // After a fresh render the level is still there, so it is kept by the panel and not just
        // in the label. None of the three bad replies has overwritten or cleared it.
        Assert.Equal("LV.3", panel.VisibleItems.First().affinityLevelText!.text);
        Assert.Contains(world.Logs, l => l.Contains("好感度等级响应无效"));
        Assert.Contains(world.Logs, l => l.Contains("好感度等级解析失败"));
    }

    /// <summary>
    /// The target belongs to the panel and not to a single request: it is read when a reply
    /// arrives. Two requests with different targets therefore both deliver to the target of the
    /// later one.
    /// </summary>
    [Fact]
    public void A_friend_list_goes_where_the_latest_request_asked_even_when_it_answers_an_earlier_one()
    {
        panel.Show();
        world.Until(() => panel.CachedFriends.Count == 1 && !panel.CompanionPreviewRunning);
        // Lets anything still running after Show settle before the log lines are counted, so that
        // no late reply changes the count.
        world.For(0.3);
        int ToCreateGroup() => world.Logs.Count(l => l.Contains("GET /api/friend/list returned target=CreateGroupPanel count=1"));
        int before = ToCreateGroup();
        // Empties the cached friends first. If either reply below went to the main list, the cache
        // would fill again and the check for an empty one would fail.
        panel.HandleFriendsLoaded([], FriendListTarget.MainPanel);
        panel.RequestFriendList("test", FriendListTarget.MainPanel);
        panel.RequestFriendList("test", FriendListTarget.CreateGroupPanel);
        world.Until(() => ToCreateGroup() == before + 2);
        world.For(0.3);
        // Both replies went to the create-group screen, which lists the friend after the two companions.
        Assert.Empty(panel.CachedFriends);
        Assert.Equal("小林", panel.createGroupPanel!.companionItems[2].DisplayName);
        panel.RequestFriendList("test", FriendListTarget.MainPanel);
        world.Until(() => panel.CachedFriends.Count == 1);
        Assert.Equal(SocialState.SecondUserUid, panel.CachedFriends[0].Uid);
    }

    [Fact]
    public void A_stalled_companion_history_ends_at_the_time_limit_and_the_next_character_is_asked()
    {
        // The reply takes 30 seconds while the panel's limit is one. The wait below ends after 8
        // seconds, so the run can finish in time only if the limit cuts the request off.
        world.Backend.On("GET", "/api/users/chat/history?character_id=1&limit=30", BackendReply.Envelope(new { messages = Array.Empty<object>() }).After(TimeSpan.FromSeconds(30)));
        panel.requestTimeoutSeconds = 1;
        panel.useBackendClient = true;
        panel.gameObject.SetActive(true);
        panel.RequestCompanionAiPreviews("test");
        Assert.True(panel.CompanionPreviewRunning);
        world.Until(() => !panel.CompanionPreviewRunning, seconds: 8);
        // The characters are asked one after another, so a request for character 2 shows that the
        // failure of character 1 did not stop the run.
        Assert.Contains(world.Backend.Requests, r => r.Path == "/api/users/chat/history" && r.QueryString.Contains("character_id=2"));
        Assert.Contains(world.Logs, l => l.Contains("companion preview failed characterId=1"));
    }

    [Fact]
    public void The_page_s_chat_screen_is_bound_and_a_page_without_one_makes_a_bare_one_only_when_a_conversation_opens()
    {
        // The page lays its chat screen, settings page included, over the list.
        var laid = panel.GetComponentInChildren<FriendGroupChatPanel>(true)!;
        Assert.NotNull(laid.GetComponentInChildren<GroupSettingPanel>(true));
        // Destroyed at once and not at the end of the frame, so that the page really has no chat
        // screen when it is shown two lines below.
        EngineObject.DestroyImmediate(laid.gameObject);

        panel.useBackendClient = false;
        panel.Show();
        Assert.Null(panel.GroupChatPanel);
        panel.OpenCompanionAiChat(1, "Tuvel");
        world.Host.Advance(1f); // its slide in has ended
        var chat = panel.GroupChatPanel!;
        var rect = (RectTransform)chat.transform;
        Assert.Equal(("FriendGroupChatPanel", panel.transform), (chat.gameObject.name, rect.parent));
        // The chat is stretched over the whole page: anchors at the corners and no offsets.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax));
        Assert.True(chat.IsVisible);
        // It built its own list and input.
        Assert.NotNull(chat.messageInput);
        panel.NavigateBack();
        // Back went to the chat lying on top, so the list beneath stays open.
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// With nothing stacked on it, the list takes back itself: it raises the event a single time
    /// and closes without a listener having to hide it.
    /// </summary>
    [Fact]
    public void Back_without_a_stacked_screen_raises_on_back_once_and_the_list_hides_itself()
    {
        int raised = 0;
        panel.onBack.AddListener(() => raised++);
        panel.useBackendClient = false;
        panel.Show();
        panel.NavigateBack();
        Assert.Equal(1, raised);
        Assert.False(panel.IsOpen);
    }

    /// <summary>
    /// The handlers follow the panel's active state: they are attached when it comes on and
    /// detached when it goes off. Clicks are invoked directly on the buttons, past any raycast, so
    /// it is the handlers that are tested here.
    /// </summary>
    [Fact]
    public void The_buttons_act_only_while_the_list_is_active_and_the_outside_layer_closes_the_menu()
    {
        panel.useBackendClient = false;
        panel.Show();
        var menu = panel.addActionMenu!;
        var outside = panel.addActionMenuOutsideButton!;
        panel.addButton!.onClick.Invoke();
        world.Host.Advance(0.5f);
        Assert.True(menu.activeSelf && outside.gameObject.activeSelf);
        outside.onClick.Invoke();
        world.Host.Advance(0.5f);
        Assert.False(menu.activeSelf || outside.gameObject.activeSelf);

        // Put away and shown again: each button holds its handler once, and none while the list is away.
        panel.gameObject.SetActive(false);
        panel.addButton.onClick.Invoke();
        Assert.False(menu.activeSelf);
        panel.gameObject.SetActive(true);
        panel.addButton.onClick.Invoke();
        world.Host.Advance(0.5f);
        Assert.True(menu.activeSelf);
        int raised = 0;
        panel.onBack.AddListener(() => raised++);
        panel.backButton!.onClick.Invoke();
        // The panel has been activated twice by now. A handler added again without being removed
        // would raise the event twice.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_list_s_badges_are_the_companion_and_friend_badges_of_the_current_unread_snapshot()
    {
        var unread = ChatUnreadState.Instance;
        Assert.Equal((UnreadBadgeState.None, UnreadBadgeState.None), (panel.CompanionBadge, panel.FriendBadge));
        unread.ReplaceFriendUnread([new(7, 2)]);
        unread.ReplaceGroupUnread([new(3, 5)]);
        Assert.Equal((unread.Current.Companion, unread.Current.Friend), (panel.CompanionBadge, panel.FriendBadge));
        // The group's count of 5 goes into the companion badge and the friend's 2 into the friend
        // badge: groups are counted on the companion side.
        Assert.Equal((new UnreadBadgeState(UnreadBadgeKind.Count, 5), new UnreadBadgeState(UnreadBadgeKind.Count, 2)), (panel.CompanionBadge, panel.FriendBadge));
    }

    /// <summary>
    /// BackPriority is higher while a stacked screen exists, so that back reaches it before
    /// anything at the list's normal level. The raised value has to last through the closing slide
    /// and fall back after it.
    /// </summary>
    [Fact]
    public void A_stacked_screen_still_closing_is_a_layer_of_back_until_it_has_gone()
    {
        panel.useBackendClient = false;
        panel.Show();
        panel.HandleCreateGroup();
        world.Host.Advance(1f);
        Assert.Equal(panel.clickPriority + NavigationBackPriority.NestedPanel, panel.BackPriority);
        panel.NavigateBack();
        // Sliding out, its object is still active: the list's back still belongs to it.
        Assert.True(panel.CreateGroupPanel!.IsClosing);
        Assert.Equal(panel.clickPriority + NavigationBackPriority.NestedPanel, panel.BackPriority);
        world.Host.Advance(1f);
        Assert.False(panel.CreateGroupPanel.IsVisible);
        Assert.Equal(panel.clickPriority + NavigationBackPriority.Normal, panel.BackPriority);
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// The drag arrives when back has already started to close the chat. It must neither catch the
    /// chat nor stop its slide, or the chat would stay on screen and take the next back in place of
    /// the list.
    /// </summary>
    [Fact]
    public void A_swipe_begun_while_the_chat_slides_out_lets_the_slide_finish_and_back_then_closes_the_list()
    {
        panel.useBackendClient = false;
        panel.Show();
        world.Host.Advance(0.5f);
        panel.OpenCompanionAiChat(1, "Tuvel");
        world.Host.Advance(1f); // its slide in has ended
        var chat = panel.GroupChatPanel!;
        world.Host.Advance(1f);
        panel.NavigateBack();
        Assert.True(chat.IsClosing);
        panel.OnBackDragBegin();
        panel.OnBackDragUpdate(200f);
        panel.OnBackDragEnd(200f, 0f, false);
        world.Host.Advance(1f);
        Assert.False(chat.panelRoot!.activeSelf);
        panel.NavigateBack();
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void A_companion_history_is_read_by_its_field_names_exactly_as_written()
    {
        // The first reply names its fields with other capitals: none of them is read. The second is read whole.
        world.Backend.On("GET", "/api/users/chat/history?character_id=1&limit=30", BackendReply.Json(
            "{\"Data\":{\"Messages\":[{\"Id\":7,\"Role\":\"assistant\",\"Content\":\"大写\",\"Time\":\"2026-01-02 10:00:00\"}],\"UnreadCount\":3},\"Unread_Count\":3}"));
        // The address is matched with its whole query, so the character id and the limit of 30 are
        // part of what the panel has to send.
        world.Backend.On("GET", "/api/users/chat/history?character_id=2&limit=30", BackendReply.Json(
            "{\"data\":{\"messages\":[{\"id\":8,\"role\":\"assistant\",\"content\":\"小写\",\"time\":\"2026-01-02 10:00:00\"}],\"unreadCount\":3}}"));
        panel.useBackendClient = true;
        panel.gameObject.SetActive(true);
        panel.RequestCompanionAiPreviews("test");
        world.Until(() => !panel.CompanionPreviewRunning);
        var rows = panel.BuildUnifiedConversationRows();
        Assert.Equal("", rows.Single(r => r.ConversationId == "ai:1").PreviewText);
        Assert.Equal(0, ChatUnreadState.Instance.GetUnread(ChatConversationKind.CompanionDirect, 1));
        Assert.Equal("小写", rows.Single(r => r.ConversationId == "ai:2").PreviewText);
        // The count comes from unreadCount inside data. The first character's 3 was under other
        // names, so its count stayed 0.
        Assert.Equal(3, ChatUnreadState.Instance.GetUnread(ChatConversationKind.CompanionDirect, 2));
    }

    [Fact]
    public void The_companion_history_sends_bearer_before_the_token_as_it_is_stored()
    {
        // A developer token typed with its own prefix still gets one in front.
        PlayerPrefs.SetString(FriendMessagePanel.TokenKey, "Bearer " + ChatTestWorld.Token);
        panel.useBackendClient = true;
        panel.gameObject.SetActive(true);
        panel.RequestCompanionAiPreviews("test");
        world.Until(() => !panel.CompanionPreviewRunning);
        var history = world.Backend.Requests.Where(r => r.Path == "/api/users/chat/history").ToList();
        // Needed because the check on all requests would also pass on an empty list.
        Assert.NotEmpty(history);
        Assert.All(history, r => Assert.Equal("Bearer Bearer " + ChatTestWorld.Token, r.Header("Authorization")));
    }

    [Fact]
    public void The_session_token_is_the_preference_as_stored_now_not_a_value_read_earlier()
    {
        // Reads the token once through HttpConfig before the preference is changed behind its
        // back, so a value remembered from this read would show up below.
        Assert.Equal(ChatTestWorld.Token, HttpConfig.Token);
        // A write that goes past the cached value: the list follows the preference.
        PlayerPrefs.SetString("token", " stored-later ");
        // The value is trimmed when it is resolved; the preference itself keeps its spaces.
        Assert.Equal("stored-later", FriendMessagePanel.ResolveToken());
        PlayerPrefs.DeleteKey("token");
        panel.useBackendClient = true;
        Assert.False(panel.IsBackendAuthenticationReady);
        // Without a token no client is made. Callers get null and the reason is written to the
        // log.
        Assert.Null(panel.EnsureBackendClient());
        Assert.Contains(world.Logs, l => l.Contains("[FriendMessagePanel] backend request skipped: Token is empty"));
    }

    /// <summary>
    /// A session is recognised by its version number. The panel compares it when a client is asked
    /// for, and a change drops everything held in memory, even for the same account. What is stored
    /// in the preferences under that account's key is left alone.
    /// </summary>
    [Fact]
    public void A_session_change_empties_the_caches_and_the_welcome_sets_in_memory_and_an_open_list_asks_again_a_frame_later()
    {
        panel.useBackendClient = true;
        panel.Show();
        world.Until(() => panel.CachedFriends.Count == 1 && !panel.CompanionPreviewRunning);
        world.For(0.3);
        // Puts uid 9 into the pending welcome set, both in memory and in the preferences. The two
        // copies are checked separately after the session change.
        panel.HandleInitiatorFriendRequestSent(9);
        string pendingKey = FriendMessagePanel.WelcomeKeyFor(FriendMessagePanel.InitiatorWelcomePendingKey, UserSessionStorage.GetUid());
        var first = panel.BackendClient;
        // The number of friend request lists asked for so far, as the mark that the refresh after
        // the session change has to pass.
        int requestLists = world.Backend.RequestsTo("GET", "/api/friend/requests").Count;

        // The same account's next session: nothing of the last one stays in memory; the stored sets stay as they are.
        PlayerPrefs.SetInt(UserSessionStorage.SESSION_VERSION_KEY, UserSessionStorage.GetSessionVersion() + 1);
        panel.EnsureBackendClient();
        Assert.Empty(panel.CachedFriends);
        Assert.Empty(panel.InitiatorWelcomePendingPeerUids);
        Assert.Equal("9", PlayerPrefs.GetString(pendingKey, ""));
        Assert.NotSame(first, panel.BackendClient);
        // Only the full refresh asks for the friend requests.
        world.Until(() => world.Backend.RequestsTo("GET", "/api/friend/requests").Count > requestLists);
    }

    [Fact]
    public void The_chat_screens_newest_message_of_an_unknown_group_adds_it_at_the_top_of_the_groups()
    {
        panel.useBackendClient = false;
        panel.HandleGroupsLoaded([new() { Id = 3, Name = "老群" }]);
        panel.OnLatestGroupMessageChanged(9, Text("新消息"));
        panel.OnLatestGroupMessageChanged(0, Text("无效"));
        panel.OnLatestGroupMessageChanged(3, null);
        // The unknown group 9 is placed in front of the known one. Id 0 and the null message
        // change nothing: no group is added, and group 3 keeps its place.
        Assert.Equal([9L, 3], panel.CachedGroups.Select(g => g.Id));
        var row = panel.VisibleItems.Single(v => v.ConversationId == "group:9");
        // All that is known of the group is its id and this message, so the name is the numbered
        // fallback.
        Assert.Equal(("群聊 9", "新消息"), (row.nameText!.text, row.previewText!.text));
    }

    /// <summary>
    /// The rows go as soon as the event comes, without waiting for a reply. Each event then asks
    /// for its lists again: the groups after a group is left, friends and direct conversations
    /// after a friend is deleted.
    /// </summary>
    [Fact]
    public void A_left_group_and_a_deleted_friend_leave_the_list_at_once_and_their_lists_are_asked_for_even_without_the_backend()
    {
        panel.useBackendClient = false;
        panel.Show();
        panel.HandleGroupsLoaded([new() { Id = 5, Name = "要退的群" }, new() { Id = 6, Name = "留下的群" }]);
        panel.HandleDmConversationsLoaded([new() { GroupId = 30, PeerUserId = 7, UnreadCount = 2 }]);
        panel.HandleFriendsLoaded([new() { Uid = 7, Nickname = "阿七" }, new() { Uid = 8, Nickname = "阿八" }], FriendListTarget.MainPanel);
        panel.OnGroupExited(0, false);
        panel.OnFriendDeleted(0);
        // An id of 0 is ignored by both handlers, which is seen from the missing log lines. It is
        // checked before the real events, because those write the same lines.
        Assert.DoesNotContain(world.Logs, l => l.Contains("GroupExited -> ") || l.Contains("FriendDeleted -> "));

        panel.OnGroupExited(5, true);
        panel.OnFriendDeleted(7);
        Assert.Equal(["ai:1", "ai:2", "friend:8", "group:6"], panel.VisibleItems.Select(v => v.ConversationId));
        // Deleting the friend also removes the count of 2 that the direct conversation had
        // brought; otherwise it would remain in the totals without a row to open.
        Assert.Equal(0, ChatUnreadState.Instance.GetUnread(ChatConversationKind.FriendDirect, 7));
        // Each list asked for goes through the request, which says why it sends nothing.
        foreach (var line in new[] { "GroupExited -> GET /api/chat/groups", "FriendDeleted -> GET /api/friend/list", "FriendDeleted -> GET /api/chat/dm/conversations" })
            Assert.Contains(world.Logs, l => l.Contains(line + " skipped: useBackendClient=false"));
        // Only these three lists: the world's other components keep their own requests (a history page, say).
        string[] lists = ["/api/chat/groups", "/api/friend/list", "/api/chat/dm/conversations"];
        // A path counts if it is the list's own or continues with a query. Longer paths below one
        // of them, such as a single group's, are left out.
        Assert.DoesNotContain(world.Backend.Requests, r => lists.Any(l => r.Path == l || r.Path.StartsWith(l + "?")));
    }

    [Fact]
    public void A_group_list_asked_for_while_one_is_on_its_way_is_that_ones_reply_and_one_without_a_count_keeps_the_cached_one()
    {
        object Groups(int unread) => new { items = new[] { new { id = 3, name = "老群", unread_count = unread } } };
        // The second ask sends nothing: the slow first list is the one that arrives and stays.
        world.Backend.On("GET", "/api/chat/groups", BackendReply.Envelope(Groups(4)).After(800), BackendReply.Envelope(Groups(0)));
        panel.useBackendClient = true;
        panel.RequestGroups("first");
        // Waits until the first request has reached the backend, so the second ask surely falls in
        // the time when its reply is still outstanding.
        world.Until(() => world.Backend.RequestsTo("GET", "/api/chat/groups").Count == 1);
        panel.RequestGroups("second");
        world.Until(() => panel.CachedGroups.Count == 1);
        world.For(0.3);
        Assert.Single(world.Backend.RequestsTo("GET", "/api/chat/groups"));
        // The first scripted reply says 4 and the second 0. A second request would have used the
        // other reply and left the count at 0.
        Assert.Equal(4, ChatUnreadState.Instance.GetUnread(ChatConversationKind.Group, 3));

        // A later list that says nothing of the count keeps the cached group's count.
        panel.HandleGroupsLoaded([new() { Id = 3, UnreadCount = 2, HasUnreadCount = true }]);
        // This entry has no count and HasUnreadCount is false, so its default 0 is not taken for
        // "all read" and the 2 is kept.
        panel.HandleGroupsLoaded([new() { Id = 3 }]);
        Assert.Equal(2, ChatUnreadState.Instance.GetUnread(ChatConversationKind.Group, 3));
    }

    [Fact]
    public void The_refresh_loop_keeps_passing_without_any_group_and_shows_a_group_the_user_is_added_to()
    {
        var none = BackendReply.Envelope(new { items = Array.Empty<object>() });
        // Four empty lists come first and the group appears in the fifth. A loop that stopped when
        // it found no groups would never get that far.
        world.Backend.On("GET", "/api/chat/groups", none, none, none, none, BackendReply.Envelope(new { items = new[] { new { id = 3, name = "新群" } } }));
        panel.useBackendClient = true;
        panel.groupLatestMessageRefreshIntervalSeconds = 1f;
        panel.Show();
        // Ten seconds on the loop's clock, a little at a time so that each pass's list can arrive.
        for (int i = 0; i < 40; i++)
        {
            // Moves the loop's clock, 40 times 0.25 for ten seconds in all. The short wait after
            // it gives the reply real time to arrive, because the clock of the loop alone does not
            // bring it.
            world.Host.Advance(0.25f);
            world.For(0.02);
        }
        world.Until(() => panel.CachedGroups.Any(g => g.Id == 3));
        Assert.True(world.Backend.RequestsTo("GET", "/api/chat/groups").Count >= 5);
        Assert.True(panel.GroupRefreshLoopRunning);
        Assert.Contains(panel.VisibleItems, v => v.ConversationId == "group:3");
    }

    /// <summary>A page built without references: a title bar with two buttons and labels, and a list content holding a request row.</summary>
    static FriendMessagePanel BarePage(string left, string right, params string[] labels)
    {
        var root = UIStyle.Stretched("BarePage", (RectTransform)UiDriver.CreateCanvas().transform);
        // The page stays inactive while it is built, and this method does not switch it on. Its
        // callers run AutoBind themselves, and they must pass true when they search for children.
        root.gameObject.SetActive(false);
        var bar = UIStyle.Rect("TitleBar", root, new Vector2(750f, 100f));
        // The right button is made first, so the order in the hierarchy is the reverse of the
        // order on screen, and taking the first button for back would go wrong.
        foreach (var (name, x) in new[] { (right, 300f), (left, -300f) })
        {
            var b = UIStyle.Rect(name, bar, new Vector2(60f, 60f));
            b.anchoredPosition = new Vector2(x, 0f);
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<Button>();
        }
        // The labels stand 100 apart, starting at -100: three of them lie at -100, 0 and 100.
        for (int i = 0; i < labels.Length; i++)
            UIStyle.Label("Label" + i, bar, labels[i], 24f, UIStyle.Ink, new Vector2(100f, 40f)).rectTransform.anchoredPosition = new Vector2(-100f + 100f * i, 0f);
        var scroll = UIStyle.Rect("MessageScroll", root, new Vector2(750f, 1000f));
        var content = UIStyle.Rect("Content", UIStyle.Rect("Viewport", scroll, new Vector2(750f, 1000f)), new Vector2(750f, 1000f));
        UIStyle.Rect("FriendRequest", content, new Vector2(700f, 120f)).gameObject.AddComponent<FriendMessageItemView>();
        var panel = root.gameObject.AddComponent<FriendMessagePanel>();
        panel.useBackendClient = false;
        return panel;
    }

    [Fact]
    public void The_request_row_the_page_sets_reads_new_friends_once_bound_before_any_reply()
    {
        panel.AutoBind();
        var entry = panel.friendRequestItem!;
        // AutoBind alone has configured the row. Without that, it would show whatever the page was
        // laid out with until the first reply.
        Assert.Equal(("friend-requests", "新的朋友", ""), (entry.ConversationId, entry.nameText!.text, entry.previewText!.text));
        Assert.Empty(world.Backend.Requests);
    }

    /// <summary>
    /// Known names win over position, so the first two cases give the same result with the sides
    /// swapped. Names that say nothing fall back to the side: left is back and right is add.
    /// </summary>
    [Theory]
    [InlineData("AddBtn", "BtnClose", "BtnClose", "AddBtn")]
    [InlineData("BtnClose", "AddBtn", "BtnClose", "AddBtn")]
    [InlineData("Left", "Right", "Left", "Right")]
    public void A_page_without_references_binds_its_title_bar_buttons_by_name_else_by_side_and_its_request_row(string left, string right, string back, string add)
    {
        var panel = BarePage(left, right, "标题");
        panel.AutoBind();
        Assert.Equal((back, add), (panel.backButton!.name, panel.addButton!.name));
        Assert.Equal("FriendRequest", panel.friendRequestItem!.name);
        Assert.Equal(panel.friendRequestItem.transform.parent, panel.listContent);
        Assert.Null(panel.companionTabText); // a title of the bar is no tab
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_add_buttons_badge_is_bound_only_when_a_bar_holds_a_label(bool labelled)
    {
        var panel = labelled ? BarePage("BtnClose", "AddBtn", "消息") : BarePage("BtnClose", "AddBtn");
        // The dot hangs below the add button in both cases, so the label in the bar is the one
        // difference between them.
        var dot = UIStyle.Rect("UnreadDot", panel.GetComponentsInChildren<Button>(true).Single(b => b.name == "AddBtn").transform, new Vector2(20f, 20f));
        panel.AutoBind();
        Assert.Equal(labelled ? dot.gameObject : null, panel.addFriendUnreadBadge.root);
    }

    [Fact]
    public void The_former_tabs_are_found_by_their_texts_and_kept_hidden()
    {
        // The tab texts are matched without their white space, both inside "伙 伴" and at the end of
        // "好友 ". The third label is not a tab and has to stay visible.
        var panel = BarePage("BtnClose", "AddBtn", "伙 伴", "好友 ", "消息");
        panel.AutoBind();
        Assert.Equal(("伙 伴", "好友 "), (panel.companionTabText!.text, panel.friendTabText!.text));
        // Binding only finds them; the list view hides them.
        Assert.True(panel.companionTabText.gameObject.activeSelf);
        // Choosing a tab still works as a call, yet it leaves both tab labels hidden and the
        // friend button disabled, because all conversations share one list.
        panel.SelectCompanionTab();
        Assert.False(panel.companionTabText.gameObject.activeSelf || panel.friendTabText.gameObject.activeSelf);
        Assert.False(panel.friendTabButton!.interactable);
        Assert.True(panel.GetComponentsInChildren<RichText>(true).Single(l => l.text == "消息").gameObject.activeSelf);
    }

    [Fact]
    public void The_list_content_is_the_scroll_s_viewport_content_by_path_else_the_first_content_below_the_scroll()
    {
        var panel = BarePage("BtnClose", "AddBtn");
        var scroll = panel.GetComponentsInChildren<RectTransform>(true).First(t => t.name == "MessageScroll");
        var byPath = scroll.Find("Viewport/Content")!;
        var decoy = UIStyle.Rect("Content", UIStyle.Rect("Header", scroll, new Vector2(750f, 80f)), new Vector2(750f, 80f));
        // The decoy's parent is moved in front of the viewport, so a plain search by name would
        // meet the decoy first. The binding must take the exact path instead.
        decoy.SetAsFirstSibling();
        decoy.parent!.SetAsFirstSibling();
        panel.AutoBind();
        Assert.Same(byPath, panel.listContent);

        // A viewport one level further down is off the path: the first "Content" below the scroll, depth first, is taken.
        var other = BarePage("BtnClose", "AddBtn");
        var otherScroll = other.GetComponentsInChildren<RectTransform>(true).First(t => t.name == "MessageScroll");
        // Puts a frame between scroll and viewport, so "Viewport/Content" no longer resolves from
        // the scroll. The header's content comes first in the hierarchy and is taken.
        otherScroll.Find("Viewport")!.SetParent(UIStyle.Rect("Frame", otherScroll, new Vector2(750f, 1000f)), false);
        var first = UIStyle.Rect("Content", UIStyle.Rect("Header", otherScroll, new Vector2(750f, 80f)), new Vector2(750f, 80f));
        first.parent!.SetAsFirstSibling();
        other.AutoBind();
        Assert.Same(first, other.listContent);
    }

    [Fact]
    public void Row_views_already_under_the_content_are_the_unified_rows_in_hierarchy_order_and_the_named_one_the_request_row()
    {
        var panel = BarePage("BtnClose", "AddBtn");
        var content = panel.GetComponentsInChildren<RectTransform>(true).First(t => t.name == "Content");
        foreach (var name in new[] { "Mess", "MessageItem", "MessageItem (1)" })
            UIStyle.Rect(name, content, new Vector2(700f, 120f)).gameObject.AddComponent<FriendMessageItemView>();
        panel.AutoBind();
        Assert.Equal("FriendRequest", panel.friendRequestItem!.name);
        Assert.Equal(["Mess", "MessageItem", "MessageItem (1)"], panel.companionItems!.Select(v => v.name));
        // The rows found belong to the unified list, which is kept in companionItems. The separate
        // friend rows stay empty until something asks for them.
        Assert.Empty(panel.FriendItems);

        // Two rows (the mascots) into three views: the first two carry them, the third is hidden and kept.
        panel.RenderUnifiedMessageList();
        Assert.Equal(["ai:1", "ai:2"], panel.VisibleItems.Select(v => v.ConversationId));
        Assert.Equal([true, true, false], panel.companionItems!.Select(v => v.gameObject.activeSelf));
        Assert.Equal(3, panel.companionItems!.Length);
        Assert.False(panel.IsMessageItemAvailable(panel.companionItems[2]));
    }

    /// <summary>
    /// Covers the three sources of a row view in turn: built in code when there is nothing to copy,
    /// copied once a template row exists, and reused from the pool when fewer are needed.
    /// </summary>
    [Fact]
    public void More_rows_are_copies_of_the_template_else_rows_built_in_code_and_fewer_rows_hide_the_rest()
    {
        var warnings = new List<string>();
        Debug.logMessageReceived += (message, _, _) => warnings.Add(message);
        var panel = BarePage("BtnClose", "AddBtn");
        panel.AutoBind();
        var made = panel.EnsureFriendItemCount(2);
        Assert.Equal([FriendMessagePanel.RuntimeItemName + "0", FriendMessagePanel.RuntimeItemName + "1"], made.Select(v => v.name));
        // One warning for each row built in code. The list collects every log message, so the
        // count filters by the exact text.
        Assert.Equal(2, warnings.Count(l => l == FriendMessagePanel.RuntimeItemWarning));
        // A row built in code shows its name and preview, and has no time label.
        Assert.All(made, v => Assert.False(v.gameObject.activeSelf));
        var row = made[0];
        row.gameObject.SetActive(true);
        row.Configure("friend:3", "阿三", "", "在吗", 0, null);
        Assert.Equal(("阿三", "在吗"), (row.nameText!.text, row.previewText!.text));
        Assert.Null(row.dateText);

        var template = UIStyle.Rect("MessageItem", panel.listContent!, new Vector2(700f, 120f)).gameObject.AddComponent<FriendMessageItemView>();
        // The template goes in front of the two rows built in code, which makes three views, so
        // asking for five needs two more.
        panel.SetFriendItems([template, made[0], made[1]]);
        var more = panel.EnsureFriendItemCount(5);
        // The copies are named after the template with their index in the list. The warning count
        // below is still 2, as nothing further was built in code.
        Assert.Equal(["MessageItem_3", "MessageItem_4"], more.Skip(3).Select(v => v.name));
        Assert.Equal(2, warnings.Count(l => l == FriendMessagePanel.RuntimeItemWarning));
        // Asking for fewer returns the same array: it does not shrink. With a count of 0 all five
        // views are kept and hidden.
        Assert.Same(more, panel.EnsureFriendItemCount(3));
        Assert.All(panel.EnsureFriendItemCount(0), v => Assert.False(v.gameObject.activeSelf));

        int selected = 0;
        panel.FriendTabSelected += () => selected++;
        panel.SelectCompanionTab();
        panel.SelectFriendTab();
        // The event belongs to the friend tab; choosing the companion tab does not raise it.
        Assert.Equal(1, selected);
    }
}
