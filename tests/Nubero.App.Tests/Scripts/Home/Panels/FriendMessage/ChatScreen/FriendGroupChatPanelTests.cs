using Chat;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat screen on its own: opens and closes over the three modes, the timeline, paging and receiving.</summary>
public class FriendGroupChatPanelTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;
    /// <summary>
    /// Backend-side social data; the tests take the ids of the demo group and the demo direct chat
    /// from it instead of hard-coding them.
    /// </summary>
    readonly SocialState social;
    /// <summary>
    /// Uid of the signed-in demo user, which is also written to the preferences so that the panel
    /// can tell own messages from others'.
    /// </summary>
    readonly long me;

    /// <summary>
    /// Runs before each test. The screen is bound here but not opened, so a test can read bound
    /// fields such as messageInput straight away and still choose the mode it opens in.
    /// </summary>
    public FriendGroupChatPanelTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        social = SocialState.Of(backend.State);
        me = backend.State.DemoUser.Uid;
        // Group messages are recognised as the user's own by comparing their sender with this
        // stored uid, so it must be in place before a test appends any.
        PlayerPrefs.SetString("uid", me.ToString());
        FriendGroupChatTemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        var go = FriendGroupChatTemplates.BuildScreen();
        go.transform.SetParent(canvas.transform, false);
        chat = go.GetComponent<FriendGroupChatPanel>()!;
        // Fills the panel's references from the hierarchy. Tests dereference messageInput,
        // sendButton and others before the first open, so the binding cannot wait for one.
        chat.AutoBind();
    }

    /// <summary>
    /// Tweens are stopped through a static call, so those started by this test's screen would
    /// otherwise outlive the instance; they end before the world they act in is disposed.
    /// </summary>
    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    string Url => world.Backend.BaseUrl;

    [Fact]
    public void The_message_field_carries_the_native_box_proxy_and_its_submit_sends_the_text()
    {
        var proxy = chat.messageInput!.GetComponent<AndroidNativeInputProxy>();
        Assert.NotNull(proxy);
        // The proxy must point at the very field the panel sends from, or native text would land
        // in another input.
        Assert.Same(chat.messageInput, proxy.inputField);
        chat.OpenCompanionAi(1, "Tuvel", Url, ChatTestWorld.Token);
        // Lets the history request started by the open finish first, so that the send happens on a
        // settled chat.
        world.Until(() => !chat.HistoryLoadingOlder);
        chat.messageInput.text = "从原生输入框发来";
        // The submit is given an empty string, yet the request below must hold the field's text:
        // what is sent comes from the input field, not from this argument.
        proxy.OnNativeInputSubmit("");
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == 1);
        Assert.Contains("从原生输入框发来", world.Backend.RequestsTo("POST", "/api/chat")[0].BodyText);
    }

    [Fact]
    public void A_layout_of_its_own_binds_the_header_and_bar_by_the_names_other_layouts_use()
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UIStyle.Rect("OtherChatLayout", canvas.transform, new Vector2(750f, 1624f));
        // The object is inactive while the panel is added, which holds back its Awake until
        // SetActive(true). That leaves room to clear hideOnAwake first; otherwise the screen could
        // hide itself as it wakes.
        root.gameObject.SetActive(false);
        // Makes a bare button whose name is all the panel has to find it by.
        Button Button(string name) => UIStyle.Rect(name, root, new Vector2(80f, 80f)).gameObject.AddComponent<Button>();
        var back = Button("BackBtn");
        var settings = Button("GroupSettingBtn");
        var send = Button("submitbutton");
        var scroll = UIStyle.Rect("MessageScroll", root, new Vector2(750f, 1200f)).gameObject.AddComponent<ScrollRect>();
        var title = UIStyle.Label("DM_Name_Text", root, "", 30f, Color.black, new Vector2(300f, 60f));
        var groupTitle = UIStyle.Label("GroupChatName", root, "", 30f, Color.black, new Vector2(300f, 60f));
        var members = UIStyle.Rect("MemberAvatars", root, new Vector2(300f, 60f));
        var tips = UIStyle.Label("Tips_Bottom", root, "", 20f, Color.black, new Vector2(300f, 40f));
        // Built before the panel wakes, so that the lookup by name has a settings page to find.
        var settingsPage = GroupSettingTemplate.Build(root);
        var panel = root.gameObject.AddComponent<FriendGroupChatPanel>()!;
        panel.hideOnAwake = false;
        root.gameObject.SetActive(true);

        // The tuples compare element by element, so each bound field must be the very object
        // created above and not a newly built default.
        Assert.Equal((back, settings, send, scroll), (panel.backButton, panel.settingButton, panel.sendButton, panel.messageScroll));
        Assert.Equal((title, groupTitle), (panel.titleNameText, panel.groupTitleNameText));
        Assert.Equal((members.gameObject, tips.gameObject), (panel.memberAvatarContainer, panel.tipsBottom));
        // The settings page found by its name is the one the settings button opens; none is built beside it.
        Assert.Same(settingsPage, panel.groupSettingPanel);
        // The search includes inactive objects, so a second settings page would be counted even if
        // it were hidden.
        Assert.Single(canvas.GetComponentsInChildren<GroupSettingPanel>(true));
    }

    [Fact]
    public void An_empty_scene_gets_the_default_header_list_suggestions_and_bar_and_binds_them()
    {
        // The root has no children at all when the panel wakes, so whatever is found below was
        // built by the panel itself.
        var canvas = UiDriver.CreateCanvas();
        var root = UIStyle.Rect("EmptyChatLayout", canvas.transform, new Vector2(750f, 1624f));
        root.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<FriendGroupChatPanel>()!;
        panel.hideOnAwake = false;
        root.gameObject.SetActive(true);

        Assert.NotNull(root.Find("Header/BackBtn"));
        Assert.Same(panel.backButton, root.Find("Header/BackBtn")!.GetComponent<Button>());
        // The scroll view must use the built content object; rows added under another parent would
        // not scroll.
        Assert.Equal(root.Find("MessageScroll/Viewport/Content"), panel.messageScroll!.content);
        Assert.Equal(["AI选项1", "AI选项2", "AI选项3"], panel.suggestionTexts.Select(t => t!.text));
        // The placeholder is held as a general graphic, hence the cast before its text can be
        // read.
        Assert.Equal("在此处输入消息......", ((RichText)panel.messageInput!.placeholder!).text);
        Assert.Equal("SendBtn", panel.sendButton!.name);
        Assert.Equal("VoiceButton", panel.voiceButton!.name);
        // The voice button sits inside the input field, not beside it in the bar.
        Assert.Same(panel.messageInput.transform, panel.voiceButton.transform.parent);
    }

    /// <summary>
    /// The send is done on pointer down, and the click that ends the same tap must not send again.
    /// What prevents the second send is the draft being empty by then.
    /// </summary>
    [Fact]
    public void A_send_tap_sends_at_pointer_down_once_and_its_click_finds_nothing_left_to_send()
    {
        chat.OpenCompanionAi(1, "Tuvel", Url, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder);
        chat.messageInput!.text = "hi";
        // Setting the text from code is followed by an explicit refresh, so the button is enabled
        // before the press.
        chat.UpdateSendButtonState();
        // The event data needs an event system; one is created if the scene has no current one.
        var press = new PointerEventData(EventSystem.current ?? new GameObject("es").AddComponent<EventSystem>());
        chat.sendButton!.GetComponent<EventTrigger>()!.OnPointerDown(press);
        // Checked before any frame passes: the draft is cleared within the pointer-down call
        // itself, not once the server has replied.
        Assert.Equal("", chat.messageInput.text);
        Assert.False(chat.sendButton.interactable);
        // Invoking the event directly bypasses the button's interactable check, so the handler
        // runs and has to cope with an empty draft on its own.
        chat.sendButton.onClick.Invoke();
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == 1);
        // Until returns at the first request, so a further half second gives a duplicate time to
        // show up before the count is checked.
        world.For(0.5);
        Assert.Single(world.Backend.RequestsTo("POST", "/api/chat"));
    }

    /// <summary>The keyboard's own send key leaves the field focused with its selection recorded when the draft is cleared.</summary>
    [Fact]
    public void A_send_from_the_keyboard_with_a_word_selected_empties_the_input_and_leaves_no_selection()
    {
        chat.OpenCompanionAi(1, "Tuvel", Url, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder);
        var input = chat.messageInput!;
        input.text = "hello brave world";
        // Selects "brave": "hello " takes indexes 0 to 5, so the word runs from 6 up to, but not
        // including, 11.
        chat.InputDragScroller!.ApplySelection(6, 11, true);
        // Raised by hand so that listeners learn of the selection before the send, which gives the
        // clearing below something to clear.
        chat.InputDragScroller.SelectionChanged?.Invoke();
        input.onSubmit.Invoke(input.text);
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == 1);
        Assert.Contains("hello brave world", world.Backend.RequestsTo("POST", "/api/chat")[0].BodyText);
        Assert.Equal("", input.text);
        // Selection state is held in two places, the panel's snapshot and the scroller's pinned
        // range. Both must be empty, since a leftover range would refer to text that is gone.
        Assert.Null(chat.InputSelectionSnapshot.text);
        Assert.False(chat.InputDragScroller.HasPinnedSelection);
    }

    [Fact]
    public void The_plus_buttons_are_looked_up_in_the_bars_wrapper_first_in_hierarchy_order()
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UIStyle.Rect("PlusLayout", canvas.transform, new Vector2(750f, 1624f));
        root.gameObject.SetActive(false);
        // Outside the bar, ahead of it: never the bar's plus button.
        UIStyle.Rect("AddBtn", root, new Vector2(60f, 60f)).gameObject.AddComponent<Button>();
        var wrapper = UIStyle.Rect("InputWrapper", root, new Vector2(750f, 150f));
        // "PlusBtn" comes last in the name list, but first in the bar: the bar's order wins.
        var plain = UIStyle.Rect("PlusBtn", wrapper, new Vector2(60f, 60f)).gameObject.AddComponent<Button>();
        // Also a valid name for the plus button, but it is second in the wrapper, so "PlusBtn" is
        // taken.
        UIStyle.Rect("AttachBtn", wrapper, new Vector2(60f, 60f)).gameObject.AddComponent<Button>();
        // The focus variant is bound to a field of its own and does not compete with the plain
        // button.
        var focus = UIStyle.Rect("AttachBtn_Focus", wrapper, new Vector2(60f, 60f)).gameObject.AddComponent<Button>();
        var panel = root.gameObject.AddComponent<FriendGroupChatPanel>()!;
        panel.hideOnAwake = false;
        root.gameObject.SetActive(true);
        Assert.Equal((plain, focus), (panel.attachButton, panel.attachFocusButton));
    }

    [Fact]
    public void The_send_icon_shows_the_disabled_sprite_until_there_is_something_to_send()
    {
        var icon = chat.ResolveSendButtonIconImage()!;
        // Three spaces count as nothing to send: blank text gives the same result as an empty
        // field.
        chat.messageInput!.text = "   ";
        chat.UpdateSendButtonState();
        Assert.Same(chat.sendButtonDisabledSprite, icon.sprite);
        Assert.False(chat.sendButton!.interactable);
        // One visible character is enough to switch both the sprite and the interactable flag,
        // which must change together.
        chat.messageInput.text = "a";
        chat.UpdateSendButtonState();
        Assert.Same(chat.sendButtonEnabledSprite, icon.sprite);
        Assert.True(chat.sendButton.interactable);
    }

    /// <summary>
    /// Builds a message as the server would send it, by default a text from the second user.
    /// SenderName stays "小林" whatever the sender, so tests that expect another name show that it
    /// was resolved elsewhere.
    /// </summary>
    static ChatMessage Msg(long id, string content, string time, long sender = SocialState.SecondUserUid, string type = "text", string senderType = "user")
        => new() { Id = id, Content = content, CreatedAt = time, SenderUserId = sender, SenderType = senderType, MessageType = type, SenderName = "小林" };

    /// <summary>
    /// The message rows in display order. Destroyed views are dropped first, then time separators,
    /// which share the MessageViews list but have no item view component.
    /// </summary>
    List<FriendGroupChatMessageItemView> Rows() =>
        chat.MessageViews.Where(v => v != null).Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();

    /// <summary>
    /// Time separators are told apart from message rows by their object name.
    /// </summary>
    List<GameObject> TimeRows() => chat.MessageViews.Where(v => v != null && v.name == "MessageTimeRow").ToList();

    void OpenGroupQuietly(long id = 7, string name = "周末小队")
    {
        // A group the stand-in does not know: the screen opens, its page fails (the request slot stays taken), nothing else arrives.
        chat.Open(id, name, Url, ChatTestWorld.Token);
        // Opening starts the page request; an answered one means that the reply, here normally a
        // failure, is on its way to the panel.
        world.Until(() => world.Backend.Requests.Any(r => r.Path == $"/api/chat/groups/{id}/messages" && r.Answered));
        // Gives the panel time to process that reply before the test appends rows of its own.
        world.For(0.1);
    }

    /// <summary>
    /// Names are trimmed, so " 周末 " becomes "周末". A blank group name falls back to "群聊" in the
    /// group title while the plain title stays empty. Settings need a group id above zero in group
    /// mode and a peer uid above zero in a direct chat: with group 5, peer 3 shows the button and
    /// peer 0 hides it. A companion chat has no settings button.
    /// </summary>
    [Theory]
    [InlineData(ChatPanelMode.Group, 5L, 0L, "  ", true, "", "群聊")]
    [InlineData(ChatPanelMode.Group, 0L, 0L, " 周末 ", false, "周末", "周末")]
    [InlineData(ChatPanelMode.DirectMessage, 5L, 3L, "小林", true, "小林", "")]
    [InlineData(ChatPanelMode.DirectMessage, 5L, 0L, "小林", false, "小林", "")]
    [InlineData(ChatPanelMode.CompanionAi, 0L, 0L, "Tuvel", false, "Tuvel", "")]
    public void The_title_bar_of_each_mode(ChatPanelMode mode, long groupId, long peerUid, string name, bool settings, string plain, string group)
    {
        // Calls the static rule directly, so no screen has to be opened to cover the cases.
        var t = FriendGroupChatPanel.TitleBarFor(mode, groupId, peerUid, name, hasGroupTitle: true);
        Assert.Equal((settings, plain, group), (t.settings, t.plain, t.group));
        Assert.Equal(mode == ChatPanelMode.Group, t.groupShown);
    }

    /// <summary>
    /// Walks one panel through the modes without closing in between, so each open must replace the
    /// title, settings button and client left by the one before.
    /// </summary>
    [Fact]
    public void Opens_over_the_three_modes_name_blank_titles_and_close_once()
    {
        int closed = 0;
        chat.Closed += () => closed++;
        // A nickname of one space counts as blank, so the title falls back to "单聊".
        chat.OpenDm(new DMConversationInfo { GroupId = social.DemoDmId, PeerUserId = SocialState.SecondUserUid, Peer = new FriendInfo { Nickname = " " } }, Url, ChatTestWorld.Token);
        Assert.Equal(("单聊", true), (chat.titleText!.text, chat.settingsButton!.gameObject.activeSelf));

        chat.Open(7, "  ", Url, ChatTestWorld.Token);
        Assert.Equal(("群聊", true), (chat.groupTitleText!.text, chat.settingsButton.gameObject.activeSelf));
        Assert.NotNull(chat.Client);

        // With no name to show, the companion's id is used as the title, here "1". The client of
        // the group chat before it must also be gone, as checked below.
        chat.OpenCompanionAi(1, "", Url, ChatTestWorld.Token);
        Assert.Equal(("1", false, ChatPanelMode.CompanionAi), (chat.titleText.text, chat.settingsButton.gameObject.activeSelf, chat.Mode));
        Assert.Null(chat.Client);

        chat.OpenDm(null, Url, ChatTestWorld.Token); // invalid: nothing changes
        Assert.Equal(ChatPanelMode.CompanionAi, chat.Mode);
        // Character id 0 is refused, so the current companion stays 1 and the title is not
        // replaced by "x".
        chat.OpenCompanionAi(0, "x", Url, ChatTestWorld.Token);
        Assert.Equal(1, chat.CurrentAiCharacterId);

        world.Host.Advance(0.5f);
        // Hide only starts the closing: IsClosing holds until the slide-out has run, and only then
        // does IsVisible turn false.
        chat.Hide();
        Assert.True(chat.IsClosing);
        chat.Hide(); // during the slide-out: ignored
        world.Host.Advance(0.5f);
        Assert.False(chat.IsVisible);
        chat.Hide(); // not visible: no second notice
        world.Host.Advance(0.5f);
        // Three Hide calls were made, but listeners are told once, for the one that really closed
        // the screen.
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The panel remembers the session version it was opened under and compares it on the next
    /// open. A difference means that rows and clients belong to another login and must not be
    /// carried over.
    /// </summary>
    [Fact]
    public void A_changed_session_version_clears_rows_caches_mention_rows_and_clients_before_the_next_load_and_the_first_open_only_records_it()
    {
        PlayerPrefs.SetInt("session_version", 4);
        OpenGroupQuietly();
        Assert.Equal(4, chat.BoundSessionVersion);
        chat.AppendBackendMessage(Msg(1, "你好", "2026-01-01 09:00:00"));
        chat.CreateOrUpdateMentionMemberItem(new GroupMemberInfo { UserId = 2, DisplayName = "小林" }, 0);
        // Kept so that the open after the version change can be shown to have made a new client.
        var client = chat.Client;

        // The same group again keeps the mention rows; the session is unchanged.
        OpenGroupQuietly();
        Assert.Single(chat.MentionMemberRows);
        chat.AppendBackendMessage(Msg(2, "在吗", "2026-01-01 09:00:00"));

        PlayerPrefs.SetInt("session_version", 5);
        // Counts the live rows before the reopening. It is asserted to be above zero further down,
        // so the empty list cannot pass merely because there was nothing to clear.
        int destroyedBefore = chat.MessageViews.Count(v => v != null);
        chat.Open(7, "周末小队", Url, ChatTestWorld.Token);
        Assert.Equal(5, chat.BoundSessionVersion);
        Assert.Empty(chat.MentionMemberRows);
        // Checked right after Open with no time passed: the old rows go within the call, before a
        // new page could arrive.
        Assert.Empty(chat.MessageViews);
        Assert.NotSame(client, chat.Client);
        Assert.True(destroyedBefore > 0);

        // Another group drops the mention rows even in the same session.
        chat.CreateOrUpdateMentionMemberItem(new GroupMemberInfo { UserId = 2, DisplayName = "小林" }, 0);
        OpenGroupQuietly(8, "另一个群");
        Assert.Empty(chat.MentionMemberRows);
    }

    [Fact]
    public void An_open_with_a_blank_address_leaves_the_app_wide_address_alone_and_uses_it()
    {
        HttpConfig.BaseUrl = Url;
        int changes = 0;
        void Count() => changes++;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay attached after the test, even a failed one.
        HttpConfig.BaseUrlChanged += Count;
        try
        {
            // A blank address means "use the app-wide one", not "set it to blank".
            chat.Open(7, "周末小队", "", ChatTestWorld.Token);
            chat.Open(7, "周末小队", Url + "/", ChatTestWorld.Token); // the same address: no change either
            Assert.Equal(0, changes);
            Assert.Equal(Url, HttpConfig.BaseUrl);
            // The client must have picked up the app-wide address, without the trailing slash
            // passed in the second open.
            Assert.Equal(Url, chat.Client!.BaseUrl);
        }
        finally { HttpConfig.BaseUrlChanged -= Count; }
    }

    [Theory]
    [InlineData("/avatars/a.png", "http://h:1", "http://h:1/avatars/a.png")]
    [InlineData("avatars/a.png", "http://h:1/", "http://h:1/avatars/a.png")]
    [InlineData("https://cdn/a.png", "http://h:1", "https://cdn/a.png")]
    [InlineData("/avatars/a.png", "", "/avatars/a.png")]
    [InlineData("  ", "http://h:1", "")]
    public void Avatar_addresses_starting_with_a_slash_are_paths_under_the_base_address(string raw, string baseUrl, string expected)
        => Assert.Equal(expected, FriendGroupChatPanel.ResolveAvatarUrl(raw, baseUrl));

    /// <summary>
    /// The check is a case-insensitive search for "code=" followed by the digits, anywhere in the
    /// text. "HTTP 1403" fails for lack of the prefix, and a second code in the same text still
    /// matches. Since it is a plain substring test, longer numbers that begin with the same digits
    /// match as well.
    /// </summary>
    [Theory]
    [InlineData("业务错误：code=1403 请先加好友", 1403, true)]
    [InlineData("业务错误：code=14030 x", 1403, true)] // the text holds "code=1403"
    [InlineData("CODE=1403", 1403, true)]
    [InlineData("HTTP 1403", 1403, false)]
    [InlineData("code=200 then code=1403", 1403, true)]
    [InlineData("", 1403, false)]
    public void The_friendship_error_is_code_and_the_digits_in_the_text(string error, int code, bool expected)
        => Assert.Equal(expected, FriendGroupChatPanel.IsBusinessError(error, code));

    [Fact]
    public void Time_separators_come_at_the_interval_across_midnight_and_before_the_first_row_of_every_older_page()
    {
        DeviceClock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Shanghai"); // midnight on the server's clock
        OpenGroupQuietly();
        chat.AppendBackendMessage(Msg(10, "a", "2026-01-01 09:00:00"));
        chat.AppendBackendMessage(Msg(11, "b", "2026-01-01 09:04:00")); // 4 minutes: none
        chat.AppendBackendMessage(Msg(12, "c", "2026-01-01 09:09:00")); // 5 minutes: one
        chat.AppendBackendMessage(Msg(13, "d", "2026-01-01 23:59:30"));
        chat.AppendBackendMessage(Msg(14, "e", "2026-01-02 00:00:30")); // a minute, but another date
        // The four separators stand above messages 10, 12, 13 and 14; message 11 has none.
        Assert.Equal(4, TimeRows().Count);
        chat.PrependBackendHistory([Msg(9, "older", "2026-01-01 08:59:00")]); // a minute older, still its own separator
        Assert.Equal(5, TimeRows().Count);
        // Index 0 is the top of the content, so the new separator was inserted above the prepended
        // row and not left among the newer ones.
        Assert.Equal(0, TimeRows().Min(r => r.transform.GetSiblingIndex()));
    }

    // The server's times are China wall clock without an offset; the user's own row is the device's clock.
    [Theory]
    [InlineData("Etc/UTC")]
    [InlineData("America/New_York")]
    [InlineData("Asia/Shanghai")]
    public void A_reply_just_after_the_users_own_message_shares_its_time_row_in_every_zone(string zone)
    {
        // 02:30 UTC is 10:30 in China and 21:30 on the evening before in New York. Reading the
        // server's time as device time there would put the two messages 13 hours and a date apart
        // and add a second separator.
        var sent = new DateTimeOffset(2026, 12, 27, 2, 30, 0, TimeSpan.Zero);
        DeviceClock.Zone = TimeZoneInfo.FindSystemTimeZoneById(zone);
        DeviceClock.UtcNow = () => sent.UtcDateTime;
        OpenGroupQuietly();
        // The separator for the user's own row is decided from the device clock and has to be
        // added before the row, so that it stands above it.
        chat.AppendLocalMessageTimeIfNeeded();
        chat.AppendMessage("我", "在吗", true);
        DeviceClock.UtcNow = () => sent.AddSeconds(20).UtcDateTime;
        // The reply is stamped 10:30:15 in China wall clock, 15 seconds after the user's message
        // and 5 before the device's present time.
        chat.AppendBackendMessage(Msg(31, "在的", BackendTime.ToWallClock(sent.AddSeconds(15))));
        var row = Assert.Single(TimeRows());
        // The shared separator reads "刚刚" (just now), which also shows that the time was not moved
        // by a zone offset.
        Assert.Equal("刚刚", row.GetComponentInChildren<RichText>(true)!.text);
        Assert.Equal(["在吗", "在的"], Rows().Select(r => r.RawContent));
    }

    [Fact]
    public void Only_a_companion_member_has_a_built_in_picture()
    {
        // The member type is matched without regard to case: "AI" is accepted just as "ai" is. The
        // picture is then chosen by character id.
        Assert.Same(chat.ai2Avatar, chat.ResolveLocalGroupMemberAvatar(new GroupMemberInfo { MemberType = "AI", CharacterId = 2 }));
        Assert.Null(chat.ResolveLocalGroupMemberAvatar(new GroupMemberInfo { MemberType = "user", UserId = SocialState.SecondUserUid }));
        // A companion with no built-in picture gives null, as a person does, which leaves the
        // caller to look elsewhere.
        Assert.Null(chat.ResolveLocalGroupMemberAvatar(new GroupMemberInfo { MemberType = "ai", CharacterId = 3 }));
    }

    /// <summary>
    /// A row's face: a companion's built-in picture, else the picture the message or the chat's caches name; a
    /// person known by no picture keeps the row's own.
    /// </summary>
    [Fact]
    public void A_row_without_a_picture_address_keeps_the_rows_own_picture()
    {
        OpenGroupQuietly();
        // Counts the rows that are present before the test adds any, so that they can be skipped
        // when the two new ones are picked out.
        var template = Rows().Count;
        // Sender 50 comes with no picture address, so nothing replaces the picture the row was
        // made with.
        chat.AppendBackendMessage(Msg(31, "没有头像", "2026-01-01 09:00:00", sender: 50));
        chat.AppendBackendMessage(new ChatMessage { Id = 32, Content = "我是Tuvel", CreatedAt = "2026-01-01 09:00:05", SenderType = "ai", CharacterId = 1, SenderName = "Tuvel" });
        var rows = Rows().Skip(template).ToList();
        Assert.Same(HomeArt.DefaultAvatar(), rows[0].avatarImage!.sprite);
        Assert.Same(chat.ai1Avatar, rows[1].avatarImage!.sprite);
    }

    [Fact]
    public void A_message_live_and_again_in_a_page_shows_once_and_a_prepend_of_shown_ids_changes_nothing()
    {
        OpenGroupQuietly();
        chat.AppendBackendMessage(Msg(21, "live", "2026-01-01 09:00:00"));
        chat.AppendBackendMessage(Msg(21, "live", "2026-01-01 09:00:00"));
        chat.AppendBackendMessage(Msg(0, "no id", "2026-01-01 09:00:10"));
        chat.AppendBackendMessage(Msg(0, "no id", "2026-01-01 09:00:10")); // ids below 1 are never repeats
        chat.AppendBackendMessage(Msg(22, "  ", "2026-01-01 09:00:20"));   // neither text nor media
        Assert.Equal(["live", "no id", "no id"], Rows().Select(r => r.RawContent));
        world.Host.Advance(0.5f); // laid out and settled at the bottom
        int views = chat.MessageViews.Count;
        // The scroll offset is recorded along with the view count, because a prepend normally
        // shifts the content to keep the view steady. With nothing inserted, there must be no
        // shift.
        float y = chat.messageContent!.anchoredPosition.Y;
        // The id is already shown, so the page brings no new row. MessageViews also holds the
        // separators, so the equal count proves that no stray separator was added either.
        chat.PrependBackendHistory([Msg(21, "live", "2026-01-01 09:00:00")]);
        Assert.Equal(views, chat.MessageViews.Count);
        Assert.Equal(y, chat.messageContent.anchoredPosition.Y);
    }

    /// <summary>
    /// The two kinds of chat use different rules. A group compares the sender with the stored uid;
    /// a direct chat takes whoever is not the peer to be the user.
    /// </summary>
    [Fact]
    public void Own_messages_are_recognised_in_groups_by_the_stored_uid_and_in_direct_chats_against_the_peer()
    {
        OpenGroupQuietly();
        Assert.True(chat.IsMessageFromCurrentUser(Msg(1, "x", "", sender: me)));
        Assert.False(chat.IsMessageFromCurrentUser(Msg(1, "x", "", sender: 99)));
        // The sender type "self" is enough by itself, without any sender uid.
        Assert.True(chat.IsMessageFromCurrentUser(new ChatMessage { SenderType = "self" }));
        chat.AppendBackendMessage(Msg(31, "我说的", "2026-01-01 09:00:00", sender: me));
        // Own messages are named "我", even though the message carries "小林" as its sender name.
        Assert.Equal("我", chat.ResolveMessageSenderName(Msg(31, "x", "", sender: me), true));
        Assert.Contains("User", chat.MessageViews.Last().name);

        chat.OpenDm(new DMConversationInfo { GroupId = 999, PeerUserId = 50, Peer = new FriendInfo { Uid = 50, Nickname = "阿杰" } }, Url, ChatTestWorld.Token);
        // Uid 77 is neither the stored uid nor the peer, yet counts as the user, because only uid
        // 50 is the other side of this chat.
        Assert.True(chat.IsMessageFromCurrentUser(Msg(1, "x", "", sender: 77)));
        Assert.False(chat.IsMessageFromCurrentUser(Msg(1, "x", "", sender: 50)));
        // The peer's name comes from the conversation, "阿杰", and not from the message, which says
        // "小林".
        Assert.Equal("阿杰", chat.ResolveMessageSenderName(Msg(1, "x", "", sender: 50), false));
    }

    /// <summary>
    /// A group's event stream that sends deltas as fast as the socket takes them: the frames go on with at most one
    /// batch of the stream each, the deltas of a frame are shown as one piece, the row shows the first 2,000
    /// characters ending in "…" and holds a bounded text, and closing the screen ends the stream.
    /// </summary>
    [Fact]
    public void A_flooding_group_stream_keeps_the_frames_going_and_the_streamed_row_bounded()
    {
        // Counts the deltas handed to the socket. It is written from the server's side and read by
        // the test, hence the Interlocked calls.
        long sent = 0;
        bool hungUp = false;
        world.Backend.On("GET", "/api/chat/groups/7/events", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "text/event-stream";
            // One write holds 256 complete events, each ended by a blank line and carrying a
            // single character, so counts of deltas and of characters can be compared directly.
            var chunk = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("data: {\"character_name\":\"Tuvel\",\"delta\":\"啊\"}\n\n", 256)));
            try
            {
                while (!ctx.RequestAborted.IsCancellationRequested)
                {
                    await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                    Interlocked.Add(ref sent, 256);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException) { }
            // Reached when the loop ends by cancellation or by a failed write, so it shows that
            // the client has dropped the connection.
            hungUp = true;
        }));
        OpenGroupQuietly();
        // Waits until the row holds more than 20,000 characters, so that the measurements below
        // are taken well into the flood.
        world.Until(() => Rows().Count == 1 && Rows()[0].RawContent.Length > 20_000);
        var row = Rows().Single();
        int mostQueued = 0;
        for (int i = 0; i < 200; i++)
        {
            // Read before each frame runs its queue. The largest value over 200 frames shows
            // whether work piles up faster than the frames take it away.
            mostQueued = Math.Max(mostQueued, MainThread.PendingCount);
            world.Host.Frame();
        }

        Assert.True(Interlocked.Read(ref sent) > 50_000, "sent " + sent);
        Assert.InRange(mostQueued, 0, 8);
        Assert.Same(row, Rows().Single());
        // More than 50,000 characters were sent, yet the row keeps at most 40,000, so the held
        // text is cut back instead of growing with the stream.
        Assert.InRange(row.RawContent.Length, 20_000, 40_000);
        // The visible text stops at 2,000 characters plus "…", far short of what the row holds.
        // Line breaks are removed first, so the comparison does not depend on wrapping.
        Assert.Equal(new string('啊', 2000) + "…", row.messageText!.text.Replace("\n", ""));

        chat.Hide();
        world.Until(() => hungUp);
    }

    [Fact]
    public void A_streamed_group_reply_is_typed_into_one_row_and_completed_by_the_final_message()
    {
        OpenGroupQuietly();
        chat.AppendMessageDelta("Marra", "你");
        chat.AppendMessageDelta("Marra", "好");
        var row = Rows().Single();
        // The row exists as soon as the first delta is appended, but its text is checked after a
        // frame, when the pending deltas have been written into it.
        world.Host.Frame();
        Assert.Equal("你好", row.RawContent);
        // The final text replaces the streamed one: "你好" becomes "你好呀", not the two joined. The
        // row is found by its speaker and reused, so the count stays at one.
        chat.AppendBackendMessage(new ChatMessage { Id = 41, SenderType = "ai", CharacterId = 2, SenderName = "Marra", Content = "你好呀", CreatedAt = "2026-01-01 09:00:00" });
        Assert.Single(Rows());
        Assert.Equal("你好呀", row.RawContent);
        Assert.True(row.signImage!.activeSelf);
        Assert.Equal("Marra", row.nameText!.text);
        // The context for suggestions holds the finished message once; the two deltas leave no
        // entries of their own.
        Assert.Equal("你好呀", chat.SuggestionContext.Single().Content);
        // The completed row is done with: the next reply is typed into a row of its own.
        chat.AppendMessageDelta("Marra", "再见");
        Assert.Equal(2, Rows().Count);
        Assert.Equal("你好呀", row.RawContent);
    }

    /// <summary>A history page of <paramref name="count"/> messages, newest first, one second apart, saying no more follow.</summary>
    static string LongPage(int count) => "{\"messages\":[" + string.Join(",", Enumerable.Range(1, count).Reverse().Select(i =>
        "{\"id\":" + i + ",\"sender_type\":\"ai\",\"sender_name\":\"Tuvel\",\"content\":\"第" + i + "条\",\"created_at\":\""
        + new DateTime(2026, 1, 1, 9, 0, 0).AddSeconds(i).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + "\"}"))
        + "],\"has_more\":false}";

    /// <summary>
    /// A server that answers the first page with far more messages than were asked for: the chat shows the newest it
    /// asked for, in time order, and the next older page is asked for from the oldest shown, so none is lost. The
    /// older page comes only when the user scrolls to the top, which asks for it at once once the newest page has
    /// settled at the bottom, even while the list is still following a row that just arrived down.
    /// </summary>
    [Fact]
    public void A_first_page_far_longer_than_asked_shows_the_newest_asked_for_and_pages_on_from_the_oldest_shown()
    {
        const string path = "/api/chat/groups/7/messages";
        // The replies are served in order: the first request gets 5,000 messages, and the next
        // gets an empty page.
        world.Backend.On("GET", path, BackendReply.Json("{\"code\":200,\"message\":\"success\",\"data\":" + LongPage(5000) + "}"), BackendReply.Envelope(new { messages = Array.Empty<object>() }));
        OpenGroupQuietly();
        world.Until(() => !chat.HistoryLoadingOlder && Rows().Count > 0);
        // Fifty rows are kept, 4951 to 5000, turned from the page's newest-first order into time
        // order.
        Assert.Equal(Enumerable.Range(4951, 50).Select(i => "第" + i + "条"), Rows().Select(r => r.RawContent));
        // The page itself said has_more false, but 4,950 messages were cut off, so the panel must
        // still regard older ones as available.
        Assert.True(chat.HistoryHasMore);
        world.Host.Advance(0.5f);
        // Settling at the bottom must not trigger a load; the second request has to wait for the
        // user's scroll.
        Assert.Single(world.Backend.RequestsTo("GET", path));
        chat.AppendBackendMessage(Msg(990001, "刚到的一句", "2026-01-02 09:00:00"));
        // A normalized position of 1 is the top of the list and 0 the bottom.
        chat.messageScroll!.verticalNormalizedPosition = 1f;
        world.Host.Frame();
        Assert.True(chat.HistoryLoadingOlder);
        world.Until(() => world.Backend.RequestsTo("GET", path).Count == 2);
        // The cursor is the oldest message shown, not the oldest received. With id 1 as the
        // cursor, messages 2 to 4950 would be skipped for good.
        Assert.Equal("4951", world.Backend.RequestsTo("GET", path)[1].Query["cursor_id"]);
    }

    /// <summary>
    /// A group's stream that also carries messages naming another group, inside the message or around it: the
    /// chat shows only its own group's and those naming none.
    /// </summary>
    [Fact]
    public void Messages_naming_another_group_on_this_groups_stream_are_not_shown_in_this_chat()
    {
        // Builds an event with optional fields inside the message or beside it, so that a group id
        // can be put at either level. The last digit of the id gives the seconds, which keeps the
        // messages in time order: id 53 is stamped 09:00:03.
        static string End(long id, string content, string inner, string outer) => "{" + outer + "\"message\":{" + inner + "\"id\":" + id
            + ",\"sender_type\":\"ai\",\"character_id\":1,\"sender_name\":\"Tuvel\",\"content\":\"" + content + "\",\"created_at\":\"2026-01-01 09:00:0" + id % 10 + "\"}}";
        world.Backend.On("GET", "/api/chat/groups/7/events", BackendReply.Sse(
            SseStep.Event(End(51, "别的群", "\"group_id\":999,", ""), "message_end"),
            SseStep.Event(End(52, "外层别的群", "", "\"group_id\":999,"), "message_end"),
            SseStep.Event(End(53, "本群", "\"group_id\":7,", ""), "message_end"),
            SseStep.Event(End(54, "没写群", "", ""), "message_end"),
            SseStep.Hold()));
        OpenGroupQuietly();
        // The message naming no group comes last on the stream, so once it is shown the three
        // before it have been dealt with and a wrongly shown one would be in the list.
        world.Until(() => Rows().Any(r => r.RawContent == "没写群"));
        Assert.Equal(["本群", "没写群"], Rows().Select(r => r.RawContent));
    }

    [Fact]
    public void In_a_direct_chat_live_peer_messages_are_marked_read_and_page_messages_are_not()
    {
        chat.OpenDm(new DMConversationInfo { GroupId = social.DemoDmId, PeerUserId = SocialState.SecondUserUid, Peer = new FriendInfo { Uid = SocialState.SecondUserUid, Nickname = "小林" } },
            Url, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && Rows().Count > 0);
        string readPath = $"/api/chat/dm/{social.DemoDmId}/read";
        // Time for the read notice of the page to go out, and for any surplus one to be seen.
        world.For(0.3);
        var afterPage = world.Backend.RequestsTo("POST", readPath).Count; // the page itself marks up to its newest once
        Assert.Equal(1, afterPage);
        chat.AppendBackendMessage(Msg(990001, "新消息", "2026-01-01 09:00:00"));
        // The user's own message has the higher id, so a mark sent for it would raise the count or
        // put 990002 in the request.
        chat.AppendBackendMessage(Msg(990002, "我的", "2026-01-01 09:00:01", sender: me));
        world.Until(() => world.Backend.RequestsTo("POST", readPath).Count == 2);
        world.For(0.3);
        Assert.Equal(2, world.Backend.RequestsTo("POST", readPath).Count);
        // The second notice names the peer's new message as the point up to which the chat has
        // been read.
        Assert.Contains("990001", world.Backend.RequestsTo("POST", readPath)[1].BodyText);
    }

    [Fact]
    public void A_failed_older_page_keeps_the_request_slot_taken_until_the_chat_opens_again()
    {
        string path = $"/api/chat/groups/{social.DemoGroupId}/messages";
        chat.Open(social.DemoGroupId, "周末小队", Url, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && Rows().Count > 0);
        Assert.True(chat.HistoryHasMore);
        int before = chat.MessageViews.Count, asked = world.Backend.RequestsTo("GET", path).Count;
        world.Backend.On("GET", path, BackendReply.Status(500));
        chat.TryLoadOlderHistory();
        // The slot is taken within the call, before any reply, which keeps a second scroll from
        // asking for the same page.
        Assert.True(chat.HistoryLoadingOlder);
        world.Until(() => world.Backend.RequestsTo("GET", path).Count == asked + 1 && world.Backend.RequestsTo("GET", path).All(r => r.Answered));
        world.For(0.3);
        Assert.True(chat.HistoryLoadingOlder);
        // With the slot still taken, this call must return without sending; the unchanged request
        // count below shows it.
        chat.TryLoadOlderHistory();
        world.For(0.3);
        Assert.Equal(asked + 1, world.Backend.RequestsTo("GET", path).Count);
        Assert.Equal(before, chat.MessageViews.Count);
        world.Backend.Reset(); // the stand-in answers from now on
        // Opening again starts over: it frees the slot and loads the first page, even for the same
        // group.
        chat.Open(social.DemoGroupId, "周末小队", Url, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && Rows().Count > 0);
    }

    [Fact]
    public void A_scroll_to_the_bottom_follows_a_half_second_keyboard_animation_for_its_whole_length()
    {
        // The screen's keyboard manager (the home scene has none of its own), found while the screen was hidden.
        chat.GetComponentInChildren<KeyboardAdaptiveManager>(true)!.animationDuration = 0.5f;
        var scroll = RequestBottomOfLongTimeline(chat);
        // After 0.35 of the 0.5 seconds the list must still be pulled back, so the settle time has
        // to follow the animation's length.
        Assert.True(PinnedAfter(scroll, 0.35f)); // still settling
        // The waits add up to 0.65 seconds, past the animation's end, so a scroll to the top is
        // now left where the user put it.
        Assert.False(PinnedAfter(scroll, 0.3f)); // settled: the user's scroll stays
    }

    [Fact]
    public void A_keyboard_manager_that_appears_after_a_look_found_none_is_taken_and_the_settle_time_follows_it()
    {
        // The first screen's manager goes too, since the second screen's search could otherwise
        // find that one in the scene.
        EngineObject.DestroyImmediate(chat.GetComponentInChildren<KeyboardAdaptiveManager>(true)!);
        var go = FriendGroupChatTemplates.BuildScreen();
        EngineObject.DestroyImmediate(go.GetComponent<KeyboardAdaptiveManager>()!);
        go.transform.SetParent(chat.transform.parent, false);
        var other = go.GetComponent<FriendGroupChatPanel>()!;
        other.AutoBind(); // the look finds no manager
        // Added after the failed look, so a remembered "none" would leave the panel with a settle
        // time that ignores this half second.
        go.AddComponent<KeyboardAdaptiveManager>().animationDuration = 0.5f;
        var scroll = RequestBottomOfLongTimeline(other);
        Assert.True(PinnedAfter(scroll, 0.35f)); // the new manager's half-second animation is still settling
        Assert.False(PinnedAfter(scroll, 0.3f));
    }

    /// <summary>Opens a group, fills its timeline past the view and asks for the bottom.</summary>
    ScrollRect RequestBottomOfLongTimeline(FriendGroupChatPanel screen)
    {
        // Reply pills arriving would ask for the bottom again: the suggestions stream stays open and sends none.
        world.Backend.On("POST", "/api/chat/suggestions", BackendReply.Custom(async ctx =>
        {
            // Never completes by itself; it ends when the client drops the request, which lets the
            // handler finish at the end of the test.
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
            catch (OperationCanceledException) { }
        }));
        screen.Open(7, "周末小队", Url, ChatTestWorld.Token);
        world.Until(() => world.Backend.Requests.Any(r => r.Path == "/api/chat/groups/7/messages" && r.Answered));
        world.For(0.1);
        for (int i = 0; i < 30; i++) screen.AppendBackendMessage(Msg(100 + i, "第" + i + "条", "2026-01-01 09:00:00"));
        // The appended rows may ask for the bottom themselves. A full second lets that run out, so
        // the time measured by the caller starts with the request below.
        world.Host.Advance(1f);
        screen.RequestScrollToBottomAfterLayout();
        return screen.messageScroll!;
    }

    /// <summary>After <paramref name="seconds"/> more, scrolls to the top: whether the list is put back at the bottom.</summary>
    bool PinnedAfter(ScrollRect scroll, float seconds)
    {
        world.Host.Advance(seconds);
        // Stands in for the user dragging the list to the top.
        scroll.verticalNormalizedPosition = 1f;
        // Two frames give the panel the chance to move the list back if it is still settling.
        world.Host.Frame(2);
        // The bottom is position 0; the small tolerance allows for rounding in the layout.
        return scroll.verticalNormalizedPosition < 0.001f;
    }
}
