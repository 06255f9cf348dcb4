/*
 * Tests the chat panel around its message list: the members it files, its settings page, the
 * joining and leaving of rows, and its static rules for statuses and errors. The constructor
 * stores the demo user's uid, builds the screen and starts recording tips; a test then opens a
 * chat and reads back People, the settings page or the tips. Opening UnknownGroupId keeps the
 * members exactly as passed in. The last two theories only call static methods and open no chat.
 */
using Chat;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat screen's members (names, ids and faces), its chat settings button and the tips of the client's errors.</summary>
public class ChatMembersAndSettingsTests : IClassFixture<BackendFixture>, IDisposable
{
    // A group the stand-in does not know: no presence snapshot replaces the members given at the open.
    const long UnknownGroupId = 987654;

    /// <summary>
    /// xUnit makes a new instance for each case, so world, screen and tips start fresh, while the
    /// backend behind them is shared by the class through its fixture.
    /// </summary>
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;
    readonly TipRecorder tips;

    public ChatMembersAndSettingsTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        // The self checks compare with this uid, so it has to be stored before a test opens a chat
        // or asks whether a member is the user.
        PlayerPrefs.SetString("uid", backend.State.DemoUser.Uid.ToString());
        chat = ChatTestWorld.BuildChatScreen();
        tips = new TipRecorder();
    }

    public void Dispose()
    {
        // The world goes last, after the recorder has stopped and the running tweens, which may
        // still move its objects, are killed.
        tips.Dispose();
        Tween.KillAll();
        world.Dispose();
    }

    [Fact]
    public void Members_name_their_characters_by_every_name_they_carry_and_get_faces_coloured_by_presence()
    {
        chat.Open(UnknownGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token,
        [
            new GroupMemberInfo { MemberType = "ai", CharacterId = 1, CharacterCode = "tuvvel", DisplayName = "兔兔", Online = true },
            new GroupMemberInfo { MemberType = "user", UserId = 10002, DisplayName = "我", Online = true },
            new GroupMemberInfo { MemberType = "user", UserId = 10003, DisplayName = "小雨", Online = false },
        ]);
        var people = chat.People;
        // The member came with the code "tuvvel", so a find in capitals shows that the name keys
        // ignore case.
        Assert.Equal(1, people.CharacterIdsByName["TUVVEL"]);
        Assert.Equal(1, people.CharacterIdsByName["兔兔"]);
        // The id leads to the character's own name, neither to the code "tuvvel" nor to the
        // display name 兔兔.
        Assert.Equal("Tuvel", people.CharacterNamesById[1]);
        // Another's "我" is not cached under that name.
        Assert.False(people.UserNamesById.ContainsKey(10002));
        Assert.Equal("小雨", people.UserNamesById[10003]);

        // The faces follow the order of the members passed in: the character, the online person,
        // the offline person.
        var faces = chat.MemberAvatarViews.Select(v => v.GetComponent<Image>()!).ToList();
        Assert.Equal(3, faces.Count);
        Assert.Same(chat.ai1Avatar, faces[0].sprite);
        // White leaves the character's picture untinted. The two people get a colour by presence:
        // 255, 205, 217 for online and 218, 218, 218 for offline.
        Assert.Equal(Color.white, faces[0].color);
        Assert.Equal(new Color(1f, 205f / 255f, 217f / 255f, 1f), faces[1].color);
        Assert.Equal(new Color(218f / 255f, 218f / 255f, 218f / 255f, 1f), faces[2].color);
        Assert.Equal("placeholder", FriendGroupChatPanel.GetMemberDisplayName(null));
        // A code that names a known character wins over the display name "x".
        Assert.Equal("Marra", FriendGroupChatPanel.GetMemberDisplayName(new GroupMemberInfo { MemberType = "ai", CharacterCode = "Marra", DisplayName = "x" }));
        // The code is matched as it comes: with spaces round it, it names no character.
        Assert.Equal("x", FriendGroupChatPanel.GetMemberDisplayName(new GroupMemberInfo { MemberType = "ai", CharacterCode = " marra ", DisplayName = "x" }));
    }

    // A person's entry is typed exactly "user"; a character's "ai" in any case.
    [Theory]
    [InlineData("user", true, false)]
    [InlineData("User", false, false)]
    [InlineData("USER", false, false)]
    [InlineData("ai", false, true)]
    [InlineData("AI", false, true)]
    public void Only_a_member_typed_user_is_a_person_and_ai_in_any_case_a_character(string type, bool person, bool character)
    {
        // Carries both a user id and a character id, so that the type alone decides which maps the
        // entry is filed in.
        var other = new GroupMemberInfo { MemberType = type, UserId = 10003, CharacterId = 3, DisplayName = "小雨", AvatarUrl = "/img/m.png" };
        var self = new GroupMemberInfo { MemberType = type, UserId = world.Backend.State.DemoUser.Uid, DisplayName = "自己" };
        chat.Open(UnknownGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token, [other, self]);
        var people = chat.People;
        Assert.Equal(person, people.UserNamesById.ContainsKey(10003));
        Assert.Equal(person, people.UserAvatarUrls.ContainsKey(10003));
        // Only the signed-in user's own "user" entry is left out of the mention picker.
        Assert.Equal(person, FriendGroupChatPanel.IsSelfMember(self));
        // "User" and "USER" expect false here as well as above: such an entry is filed neither as
        // a person nor as a character.
        Assert.Equal(character, people.CharacterIdsByName.ContainsKey("小雨"));
        Assert.Equal(character, people.CharacterAvatarUrls.ContainsKey(3));
    }

    [Theory]
    [InlineData(false, "群聊信息加载失败，请稍后重试")]
    [InlineData(true, "单聊信息加载失败，请稍后重试")]
    public void Settings_without_a_backend_client_say_the_chat_could_not_load(bool direct, string tip)
    {
        // Cleared here as well as passed empty to the open call, so that no token is left to build
        // a client from.
        HttpConfig.Token = "";
        if (direct) chat.OpenDm(new DMConversationInfo { GroupId = 5, PeerUserId = 10002, Peer = new FriendInfo { Uid = 10002, Nickname = "小林" } }, world.Backend.BaseUrl, "");
        else chat.Open(UnknownGroupId, "周末小队", world.Backend.BaseUrl, "");
        chat.OpenSettings();
        // Single also proves that the failure is told once and that no other tip came with it.
        Assert.Equal(tip, Assert.Single(tips));
        Assert.False(chat.IsSettingsVisible);
    }

    [Fact]
    public void The_settings_open_on_the_page_the_screen_is_built_with_and_a_screen_without_one_only_warns()
    {
        chat.Open(UnknownGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.OpenSettings();
        var page = chat.GroupSettingPanel!;
        Assert.True(page.transform.IsChildOf(chat.transform));
        Assert.True(chat.IsSettingsVisible);

        // A layout that has no settings page: the binding finds none, so nothing opens and none is built.
        var root = UIStyle.Rect("BareChatLayout", UiDriver.CreateCanvas().transform, new Vector2(750f, 1624f));
        // The object is inactive while the component is added, so hideOnAwake is set before Awake
        // runs; on an active object Awake would already have run inside AddComponent.
        root.gameObject.SetActive(false);
        var bare = root.gameObject.AddComponent<FriendGroupChatPanel>();
        bare.hideOnAwake = false;
        root.gameObject.SetActive(true);
        bare.Open(UnknownGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        bare.OpenSettings();
        Assert.Null(bare.GroupSettingPanel);
        // The argument true includes inactive children, so a page that was built but left hidden
        // would be found too.
        Assert.Empty(root.GetComponentsInChildren<GroupSettingPanel>(true));
        Assert.Contains(world.Logs, l => l == "[FriendGroupChatPanel] GroupSettingPanel is not assigned.");
    }

    /// <summary>
    /// A rename's reply that comes after the screen moved on to another group leaves that group's title; the
    /// rename raises none of the screen's events (only a change the settings page reports does).
    /// </summary>
    [Fact]
    public void A_rename_completed_after_another_group_opened_leaves_that_groups_title()
    {
        var social = SocialState.Of(world.Backend.State);
        // The delayed reply leaves time to open the other group while the rename is still under
        // way.
        world.Backend.On("POST", $"/api/chat/groups/{social.DemoGroupId}", BackendReply.Envelope(new { }).After(800));
        var renamed = new List<GroupInfo>();
        chat.GroupInfoChanged += renamed.Add;
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.OpenSettings();
        var page = chat.GroupSettingPanel!;
        // The page has to hold its group and be idle first, so that the rename starts from loaded
        // information and not in the middle of the load.
        world.Until(() => page.GroupInfo != null && !page.IsBusy);
        page.groupNameInput!.text = "新队名";
        page.SubmitGroupName();
        chat.Open(UnknownGroupId, "别的群", world.Backend.BaseUrl, ChatTestWorld.Token);
        // The tip shows that the late reply has been handled; without this wait the checks below
        // could pass before it arrived.
        world.Until(() => tips.Contains("修改群名成功"));
        Assert.Equal("别的群", chat.groupTitleText!.text);
        // The page's own record takes the new name, while the title above stays with the group now
        // open.
        Assert.Equal("新队名", page.GroupInfo!.Name);
        Assert.Empty(renamed);
    }

    [Fact]
    public void The_settings_button_does_nothing_in_a_companion_chat()
    {
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.OpenSettings();
        // Unlike a chat that lacks a client, a companion chat stays silent: no page opens and no
        // tip is raised.
        Assert.False(chat.IsSettingsVisible);
        Assert.Empty(tips);
    }

    [Fact]
    public void Rows_join_the_window_on_the_message_content_and_leave_it_when_destroyed()
    {
        chat.Open(UnknownGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        var row = chat.CreateMessageItem(true)!;
        var viewport = chat.MessageViewport!;
        // The viewport sits on the content object itself and works with the screen's own scroll,
        // so rows placed under that content are the ones it windows.
        Assert.Same(chat.messageContent!.gameObject, viewport.gameObject);
        Assert.Same(chat.messageScroll, viewport.Scroll);
        Assert.Contains(row, viewport.Rows);
        // An immediate destroy takes effect within the call, so the row's leaving can be checked
        // without running a frame.
        EngineObject.DestroyImmediate(row.gameObject);
        Assert.DoesNotContain(row, viewport.Rows);
    }

    [Theory]
    [InlineData(" Pending ", "pending", true)]
    [InlineData("REJECTED", "rejected", true)]
    [InlineData("accepted", "accepted", false)]
    [InlineData("none", "none", false)]
    [InlineData("  ", "", false)]
    public void Friendship_statuses_are_read_trimmed_and_lower_cased(string status, string normalised, bool blocked)
    {
        Assert.Equal(normalised, FriendGroupChatPanel.NormalizeCharacterFriendStatus(status));
        // Gets the raw status, so it has to normalise by itself: " Pending " blocks just as
        // "pending" does. Accepted, none and blank do not block.
        Assert.Equal(blocked, FriendGroupChatPanel.IsBlockedCharacterFriendStatus(status));
    }

    [Theory]
    [InlineData("发送失败 code=1500", true, false)]
    [InlineData("图片上传失败: x", true, false)]
    [InlineData("请求失败 code=1429", false, true)]
    [InlineData("Service Busy", false, true)]
    [InlineData("后端繁忙", false, true)]
    [InlineData("code=1409", false, false)]
    [InlineData("  ", false, false)]
    public void Backend_errors_are_told_apart_by_their_text(string error, bool image, bool busy)
    {
        // Both checks run on each text and no case here satisfies both: code=1429 is busy, a
        // failed picture upload is a picture error, and code=1409 or a blank text is neither.
        Assert.Equal(image, FriendGroupChatPanel.IsImageSendError(error));
        Assert.Equal(busy, FriendGroupChatPanel.IsBackendBusyError(error));
    }
}
