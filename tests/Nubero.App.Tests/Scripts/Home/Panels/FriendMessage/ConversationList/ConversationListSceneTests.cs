/*
 * Runs the conversation list on the rendered home scene against a local backend, from the side
 * menu into chats and back. Each test boots a signed-in user and goes through
 * OpenListFromSideMenu, which returns once the rows are there and the background loads have
 * stopped. Replies that differ from the seeded ones are scripted before the request they should
 * answer, and expected ids come from the backend's SocialState. The backend is a class fixture, so
 * messages and reads left by one test can be met by the next; compare with a baseline rather than
 * a fixed request count.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The conversation list on the real home scene: reached from the side menu, rows opening their chats.</summary>
public class ConversationListSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ConversationListSceneTests(BackendFixture backend) : base(backend, render: true) { }

    static FriendMessagePanel List => UIPanelManager.Instance.friendMessagePanel!;

    /// <summary>
    /// Single throws when the row is missing or doubled, so call this once the list has loaded. The
    /// row is looked up anew on each call, which lets a waiting condition follow a list that is
    /// refreshed meanwhile.
    /// </summary>
    static FriendMessageItemView Row(string id) => List.VisibleItems.Single(v => v.ConversationId == id);

    FriendMessagePanel OpenListFromSideMenu()
    {
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var list = List;
        var social = SocialState.Of(backend.State);
        // Rows alone are not enough: the group prefetch and the companion previews must also have
        // ended, or their late replies could change previews and badges under a test's asserts.
        // The three groups are the demo group and the two others the seed gives the user.
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Any(v => v.ConversationId == "group:" + social.DemoGroupId)
            && list.VisibleItems.Count(v => v.ConversationId.StartsWith("group:")) == 3 && !list.GroupPrefetchRunning && !list.CompanionPreviewRunning));
        ui.Advance(0.5f);
        return list;
    }

    [Fact]
    public void The_side_menu_opens_the_list_with_badges_previews_and_levels_and_a_group_row_opens_its_chat_then_back_returns_to_the_list()
    {
        backend.State.SeedCompanionHistory();
        BootSignedIn();
        var list = OpenListFromSideMenu();
        var social = SocialState.Of(backend.State);
        Shot("conversation_list");
        var ids = list.VisibleItems.Select(v => v.ConversationId).ToList();
        // Companions first, then the friend, then the groups.
        Assert.Equal(["ai:1", "ai:2", "friend:" + SocialState.SecondUserUid], ids.Take(3));
        Assert.All(ids.Skip(3), id => Assert.StartsWith("group:", id));
        Assert.Equal("LV.3", Row("ai:1").affinityLevelText!.text);
        Assert.Equal("社员", Row("ai:2").signText!.text);
        Assert.Equal("新的朋友", list.friendRequestItem!.nameText!.text);
        Assert.Contains("请求添加你为好友", list.friendRequestItem.previewText!.text);
        Assert.Equal(UnreadBadgeKind.Count, list.friendRequestItem.Badge.Kind);

        var demo = Row("group:" + social.DemoGroupId);
        Assert.Equal("周末小队", demo.nameText!.text);
        Assert.Equal(new UnreadBadgeState(UnreadBadgeKind.Count, 1), demo.Badge);
        Assert.Equal("大家周末想去哪里玩？", demo.previewText!.text);
        var groups = list.VisibleItems.Where(v => v.ConversationId.StartsWith("group:") && v != demo).ToList();
        var tea = groups.Single(v => v.nameText!.text == "奶茶研究所");
        Assert.Equal(("[图片]", new UnreadBadgeState(UnreadBadgeKind.Count, 3)), (tea.previewText!.text, tea.Badge));
        var books = groups.Single(v => v.nameText!.text == "读书会");
        Assert.Equal(UnreadBadgeState.Dot, books.Badge); // muted: a dot, no count
        var friend = Row("friend:" + SocialState.SecondUserUid);
        Assert.Equal(("小林", "在吗？", new UnreadBadgeState(UnreadBadgeKind.Count, 1)), (friend.nameText!.text, friend.previewText!.text, friend.Badge));

        // A tap marks the group read before its chat opens.
        ui.Tap(demo.gameObject);
        Assert.Equal(UnreadBadgeState.None, demo.Badge);
        var chat = list.GroupChatPanel!;
        Assert.True(chat.IsVisible);
        Assert.Equal((ChatPanelMode.Group, social.DemoGroupId), (chat.Mode, chat.CurrentGroupId));
        Assert.True(Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0));
        ui.Advance(1f);
        Shot("conversation_group_chat");
        // Read while the chat is open: the list then answers at nested-panel priority plus its own
        // click priority, which is what the Escape below relies on to reach the chat first.
        Assert.Equal(NavigationBackPriority.NestedPanel + list.clickPriority, list.BackPriority);

        // The back key closes the chat only; the list stays with the badge cleared, and the next listing keeps it so.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(chat.IsVisible);
        Assert.True(list.IsOpen);
        // Three group listings in all, followed by four more seconds, give a later reply the
        // chance to bring the old count back. Checking straight after the chat closes would only
        // prove the local clearing.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/chat/groups").Count >= 3));
        ui.Advance(4f);
        Assert.Equal(UnreadBadgeState.None, Row("group:" + social.DemoGroupId).Badge);

        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(list.IsOpen);
        // Hidden by itself, the list opens again from the side menu.
        OpenListFromSideMenu();
    }

    /// <summary>
    /// Only the first case has a readable message, which is added after the prefix. A bare status
    /// and malformed JSON have none to show, so the tip is the prefix alone.
    /// </summary>
    public static TheoryData<string, string> FailedGroupLists => new()
    {
        { "500", "群聊加载失败：服务繁忙" },
        { "status only", "群聊加载失败" },
        { "unreadable", "群聊加载失败" },
    };

    [Theory]
    [MemberData(nameof(FailedGroupLists))]
    public void A_group_list_that_fails_is_told_in_the_list_and_the_groups_shown_last_stay(string failure, string tip)
    {
        BootSignedIn();
        var list = OpenListFromSideMenu();
        // Taken while the seeded list is on screen, as the rows that must survive the failure. The
        // ids are compared in order, so a reshuffle fails as well as a loss.
        var groups = list.VisibleItems.Select(v => v.ConversationId).Where(id => id.StartsWith("group:", StringComparison.Ordinal)).ToList();
        using var tips = new TipRecorder();
        {
            backend.On("GET", "/api/chat/groups", failure switch
            {
                "500" => BackendReply.Json("{\"code\":500,\"message\":\"服务繁忙\",\"requestId\":\"r-9\"}", status: 500),
                "status only" => BackendReply.Status(500),
                _ => BackendReply.MalformedJson(),
            });
            // The number of requests so far serves as an index: Skip(asked) leaves out the earlier
            // listings, so only an answer to a request made after the failure was scripted ends
            // the wait.
            int asked = backend.RequestsTo("GET", "/api/chat/groups").Count;
            list.SelectUnifiedMessageList();
            Assert.True(Until(() => backend.RequestsTo("GET", "/api/chat/groups").Skip(asked).Any(r => r.Answered) && tips.Count > 0));
            Assert.Equal([tip], tips.ToList());
            // The rows are compared only after everything has settled and another half second has
            // run, so a list emptied late by the failure would still be caught.
            Assert.True(Settled());
            ui.Advance(0.5f);
            Assert.Equal(groups, list.VisibleItems.Select(v => v.ConversationId).Where(id => id.StartsWith("group:", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void A_message_with_half_a_surrogate_pair_shows_the_replacement_mark_in_its_preview_and_the_page_still_reads()
    {
        var social = SocialState.Of(backend.State);
        social.PostUserMessage(SocialState.SecondUserUid, social.DemoGroupId, true, "半个字HALF", Array.Empty<string>(), 0, publish: false);
        string groupPage = new System.Text.Json.Nodes.JsonObject
        {
            ["code"] = 200, ["message"] = "success", ["data"] = social.History(backend.State.DemoUser.Uid, social.DemoGroupId, true, 20, null, 0),
        }.ToJsonString().Replace("HALF", "\\ud800", StringComparison.Ordinal);
        backend.On("GET", "/api/chat/groups/" + social.DemoGroupId + "/messages", BackendReply.Json(groupPage));
        backend.On("GET", "/api/users/chat/history?character_id=1", BackendReply.Json(
            "{\"code\":200,\"data\":{\"messages\":[{\"id\":1,\"role\":\"user\",\"content\":\"在吗\",\"time\":\"2026-05-28 09:00:00\"},"
            + "{\"id\":2,\"role\":\"assistant\",\"content\":\"在\\udc00呢\",\"time\":\"2026-05-28 09:01:00\"}]}}"));
        BootSignedIn();
        OpenListFromSideMenu();
        // The group list brings the message as it was sent; the history page brings it with the half, read as the mark.
        Assert.True(Until(() => Row("group:" + social.DemoGroupId).previewText!.text.EndsWith("半个字\uFFFD", StringComparison.Ordinal)),
            Row("group:" + social.DemoGroupId).previewText!.text);
        Assert.True(Until(() => Row("ai:1").previewText!.text == "在\uFFFD呢"), Row("ai:1").previewText!.text);
    }

    [Fact]
    public void A_group_list_asked_for_before_a_read_shows_its_count_when_it_lands_after_it()
    {
        var social = SocialState.Of(backend.State);
        // A new line from 小林 (another story of the class may have read the group before).
        social.PostUserMessage(SocialState.SecondUserUid, social.DemoGroupId, true, "还有人吗？", Array.Empty<string>(), 0, publish: false);
        BootSignedIn();
        var list = OpenListFromSideMenu();
        string id = "group:" + social.DemoGroupId;
        Assert.Equal(UnreadBadgeKind.Count, Row(id).Badge.Kind);

        // The group list as the stand-in gives it before the read, answered only after the read went out.
        var before = social.Groups(backend.State.DemoUser.Uid);
        var release = new TaskCompletionSource();
        // The first listing is held until the task completes and carries the snapshot with the
        // unread count; the ones after it get the seeded reply, which by then reflects the read.
        backend.On("GET", "/api/chat/groups", BackendReply.Envelope(new System.Text.Json.Nodes.JsonObject { ["items"] = before }).Until(release.Task), BackendReply.Seeded());
        int asked = backend.RequestsTo("GET", "/api/chat/groups").Count;
        list.RefreshUnreadState("test");
        // The held request must be out before the tap. If the tap came first, the old snapshot
        // would not belong to a listing asked for before the read.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/chat/groups").Count > asked));

        ui.Tap(Row(id).gameObject);
        var chat = list.GroupChatPanel!;
        Assert.True(Until(() => chat.IsVisible && !chat.HistoryLoadingOlder));
        ui.Tap(chat.backButton!.gameObject);
        ui.Advance(0.6f);
        // The old list lands after the read: the last reply wins, so its count shows again ...
        release.SetResult();
        Assert.True(Until(() => Row(id).Badge.Kind == UnreadBadgeKind.Count));
        // With asked requests made earlier, index asked is the first one after them, the held one.
        // This confirms that the returned count came with its answer.
        Assert.True(backend.RequestsTo("GET", "/api/chat/groups")[asked].Answered);
        // ... until the next list, which the open list's refresh asks for within seconds.
        Assert.True(Until(() => Row(id).Badge == UnreadBadgeState.None));
        // The shared unread store must agree with the row, so the badge is not merely hidden over
        // a count that is still kept.
        Assert.Equal(0, ChatUnreadState.Instance.GetUnread(ChatConversationKind.Group, social.DemoGroupId));
    }

    [Fact]
    public void The_add_button_shows_a_dot_while_friend_requests_are_unseen_and_loses_it_once_they_are_opened()
    {
        BootSignedIn();
        var list = OpenListFromSideMenu();
        Assert.True(Until(() => list.friendRequestItem!.Badge.Kind == UnreadBadgeKind.Count));
        var dot = list.addFriendUnreadBadge.root;
        Assert.NotNull(dot);
        Assert.True(dot!.transform.IsChildOf(list.addButton!.transform));
        Assert.True(dot.activeInHierarchy);
        // The count label is optional: with none, the null falls back to false and passes; with
        // one, it must be inactive, so that only the dot shows.
        Assert.False(list.addFriendUnreadBadge.countText?.gameObject.activeSelf ?? false);
        Shot("conversation_list_add_dot");

        ui.Tap(list.friendRequestItem!.gameObject);
        ui.Advance(0.6f);
        Assert.True(Until(() => !dot.activeSelf));
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        // The dot is checked a second time after each request has been answered, since a
        // friend-request reply still on its way could turn it on again.
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        Assert.False(dot.activeSelf);
    }

    [Fact]
    public void A_friend_row_opens_the_direct_chat_and_a_companion_row_opens_the_companion_chat()
    {
        BootSignedIn();
        var list = OpenListFromSideMenu();
        var social = SocialState.Of(backend.State);
        // The stand-in gives 小林 and the companions their portraits: the rows show them in place of the row's own
        // picture, and the chat shows the friend in the same picture, the user in theirs.
        var friendFace = Avatar.PersonFace(SocialState.SecondUserUid);
        // Guards the picture checks below: if both users had the same face, a chat that mixed up
        // the two sides would still pass.
        Assert.NotSame(Avatar.OwnFace(), friendFace);
        var rowPicture = Row("friend:" + SocialState.SecondUserUid).defaultAvatarSprite;
        Assert.NotNull(rowPicture);
        Assert.True(Until(() => Row("friend:" + SocialState.SecondUserUid).avatarImage!.sprite != rowPicture
            && Row("ai:1").avatarImage!.sprite != Row("ai:1").defaultAvatarSprite));
        ui.Tap(Row("friend:" + SocialState.SecondUserUid).gameObject);
        Assert.True(Until(() => list.GroupChatPanel is { IsVisible: true, Mode: ChatPanelMode.DirectMessage }));
        var chat = list.GroupChatPanel!;
        Assert.Equal(social.DemoDmId, chat.CurrentGroupId);
        Assert.Contains(backend.Requests, r => r.Method == "POST" && r.Path == "/api/chat/dm/open");
        ui.Advance(1f);
        // OfType drops the views that have no message item component, and inactive rows are left
        // out because they show nothing on screen.
        var rows = chat.MessageViews.Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>()
            .Where(r => r.gameObject.activeInHierarchy && r.avatarImage != null).ToList();
        // An avatar whose centre lies right of the chat's centre counts as the user's own,
        // otherwise as the friend's. Distinct reduces each side to its different sprites, so a
        // list of one means that all rows on that side share the picture.
        var faces = rows.GroupBy(r => UiRects.WorldRect(r.avatarImage!).center.X > UiRects.WorldRect(chat).center.X ? "own" : "friend")
            .ToDictionary(g => g.Key, g => g.Select(r => r.avatarImage!.sprite).Distinct().ToList());
        Assert.Equal([Avatar.OwnFace()], faces["own"]);
        Assert.Equal([Row("friend:" + SocialState.SecondUserUid).avatarImage!.sprite], faces["friend"]);
        Shot("conversation_direct_chat");
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(chat.IsVisible);
        Assert.Equal(UnreadBadgeState.None, Row("friend:" + SocialState.SecondUserUid).Badge);

        // The same chat panel object is used again: the row switches it from direct message to
        // companion mode, so the mode, character id and title must all have been replaced.
        ui.Tap(Row("ai:2").gameObject);
        Assert.True(chat.IsVisible);
        Assert.Equal((ChatPanelMode.CompanionAi, 2L), (chat.Mode, chat.CurrentAiCharacterId));
        Assert.Equal("Marra", chat.titleText!.text);
    }

    [Fact]
    public void The_back_key_while_typing_ends_the_typing_once_the_pointer_is_off_the_field_and_keeps_the_chat_and_the_draft()
    {
        BootSignedIn();
        var list = OpenListFromSideMenu();
        ui.Tap(Row("friend:" + SocialState.SecondUserUid).gameObject);
        Assert.True(Until(() => list.GroupChatPanel is { IsVisible: true, Mode: ChatPanelMode.DirectMessage }));
        var chat = list.GroupChatPanel!;
        ui.Advance(0.5f);
        ui.Tap(chat.messageInput!.gameObject);
        ui.Type("晚点见");
        Assert.True(chat.messageInput.isFocused);
        // With the pointer still over the field, the ended edit is the field's own: it is focused again.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.True(chat.messageInput.isFocused);
        Assert.True(chat.IsVisible);

        // The pointer is moved 300 up from the field, and one frame is run so that the new
        // position is taken in before Escape is pressed.
        Input.InjectMousePosition(ui.ScreenPointOf(chat.messageInput.gameObject) + new Vector2(0f, 300f));
        ui.Frame();
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(chat.messageInput.isFocused);
        Assert.True(chat.IsVisible);
        Assert.Equal("晚点见", chat.messageInput.text);

        // With no field focused any more, this Escape is free to close the chat, and only the
        // chat: the list must still be open.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(chat.IsVisible);
        Assert.True(list.IsOpen);
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Theory]
    [InlineData(0f)]     // the first frame after the row's tap
    [InlineData(0.1f)]   // while the chat slides in
    [InlineData(0.4f)]   // as the history arrives
    public void The_first_tap_in_a_just_opened_group_chat_takes_typed_text(float after)
    {
        BootSignedIn();
        var list = OpenListFromSideMenu();
        var social = SocialState.Of(backend.State);
        ui.Tap(Row("group:" + social.DemoGroupId).gameObject);
        var chat = list.GroupChatPanel!;
        // For 0 no time is advanced at all, so the tap on the input follows the row's tap
        // directly.
        if (after > 0f) ui.Advance(after);
        // The point is worked out at this moment, because the field may still be moving with the
        // sliding panel.
        ui.Tap(ui.ScreenPointOf(chat.messageInput!.gameObject));
        ui.Type("在吗");
        EditableText.defaultClipboard.SetText("，出来玩");
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.V);
        // The history has to land after the typing and pasting, and half a second more passes, to
        // show that its arrival neither clears the text nor takes the focus. Typed 在吗 plus pasted
        // ，出来玩 must be the whole content.
        Assert.True(Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0));
        ui.Advance(0.5f);
        Assert.Equal("在吗，出来玩", chat.messageInput.text);
        Assert.True(chat.messageInput.isFocused);
    }

    [Fact]
    public void A_reply_read_in_the_home_bubble_counts_in_the_list_until_its_chat_is_opened()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        // Counted beforehand because the backend outlives a single test; the wait below looks for
        // one send more than this, then for the stream and the typewriter to end, so the reply is
        // complete before the list opens.
        int sends = backend.RequestsTo("POST", "/api/chat").Count;
        ui.Tap("inputField");
        ui.Type("今天好累啊");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat").Count > sends && controller.StreamFinished && !controller.IsTypewriterRunning, 20));
        ui.Advance(0.5f);
        var list = OpenListFromSideMenu();
        Assert.True(Until(() => !list.CompanionPreviewRunning));
        ui.Advance(0.3f);
        // The home bubble marks nothing read: the reply is newer than the read cursor.
        Assert.Equal(new UnreadBadgeState(UnreadBadgeKind.Count, 1), Row("ai:1").Badge);
        Assert.Equal(1, ChatUnreadState.Instance.GetUnread(ChatConversationKind.CompanionDirect, 1));
    }
}
