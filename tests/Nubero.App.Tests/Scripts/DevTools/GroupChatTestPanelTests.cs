/*
 * Drives the group chat developer panel, mostly on the signed-in home scene, and checks it through
 * its fields, its status and log text, the stored preferences and the requests the backend
 * recorded. OpenPanel is the common way in: it signs in, enters the older chat screen, taps the
 * debug button and returns once group rows are listed. Tests then fill the panel's inputs and
 * either tap a button or call the panel's method. The parsing tests need only static helpers, and
 * the last test builds a bare hierarchy by hand to check how unbound controls are found.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.DevTools;

/// <summary>The group chat developer panel on the home scene, opened from the older chat screen's debug button.</summary>
public class GroupChatTestPanelTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public GroupChatTestPanelTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Searches inactive objects too, so the panel can be found while it is hidden. It is looked up
    /// afresh on each use, so no reference outlives a scene.
    /// </summary>
    GroupChatTestUI Panel => EngineObject.FindObjectOfType<GroupChatTestUI>(true)!;

    /// <summary>
    /// Counts the unlock requests recorded so far, so the number only grows as more are sent; tests
    /// compare it before and after an action.
    /// </summary>
    int Unlocks => backend.RequestsTo("POST", "/api/user/characters/unlock").Count;

    /// <summary>
    /// Leaves the panel visible with at least one group row, which the tests rely on when they pick
    /// a row or measure the list.
    /// </summary>
    void OpenPanel()
    {
        BootSignedIn();
        ui.Tap("HomeGroupChatEntry");
        ui.Frame(2);
        ui.Tap("ChatUIDebugButton");
        Assert.True(Panel.IsVisible);
        // The home's daily token refresh moves the session on, and the client drops a list that was asked
        // before it as stale: on a loaded machine that can be the first one, so it is asked again.
        bool Listed() => EngineObject.FindObjectsOfType<GroupChatListItemUI>().Length > 0;
        // Waits up to 8 seconds per attempt and asks for the list again after each wait that
        // fails, three times at most. The check below then fails with the panel's own log as its
        // message.
        for (int attempt = 0; attempt < 3 && !ui.host.RunUntilReal(Listed, TimeSpan.FromSeconds(8)); attempt++) Panel.ListGroups();
        Assert.True(Listed(), Panel.LogText);
    }

    [Fact]
    public void The_older_chat_screen_opens_on_its_default_group_with_its_history_and_shows_hides_and_toggles_the_panel()
    {
        BootSignedIn();
        ui.Tap("HomeGroupChatEntry");
        var chat = EngineObject.FindObjectOfType<ChatUI>(true)!;
        Assert.Equal(1L, chat.groupId);
        // Both parts are needed: "not loading" alone could also hold before the history was first
        // asked for.
        Assert.True(Until(() => !chat.HistoryLoading && chat.RenderedTexts.Count > 0));
        Assert.Contains(backend.Requests, r => r.Method == "GET" && r.Path == "/api/chat/groups/1/messages");
        // Its friends fill the list's former friend rows and the create-group panel.
        var list = chat.friendMessagePanel!;
        Assert.True(Until(() => list.FriendItems.Any(r => r.ConversationId == "friend:" + Nubero.LocalBackend.SocialState.SecondUserUid)));
        // The create-group panel keeps companions and friends in one list, so a friend is told
        // apart by IsCompanion being false.
        Assert.Contains(list.createGroupPanel!.companionItems, r => !r.IsCompanion && r.MemberId == Nubero.LocalBackend.SocialState.SecondUserUid);

        ui.Tap("ChatUIDebugButton");
        Assert.True(Panel.IsVisible);
        Assert.False(Panel.floatingToggle!.activeSelf);
        // The chat screen's own methods are used from here on: close hides the panel, and two
        // toggles show it and hide it again.
        chat.CloseDebugPanel();
        Assert.False(Panel.IsVisible);
        chat.ToggleDebugPanel();
        Assert.True(Panel.IsVisible);
        chat.ToggleDebugPanel();
        Assert.False(Panel.IsVisible);
    }

    [Fact]
    public void The_debug_button_opens_the_panel_which_unlocks_once_saves_a_clean_address_and_repoints_the_app()
    {
        OpenPanel();
        // Opening the panel sends two unlock requests. The count is awaited here so that the same
        // number after saving proves that none were added.
        Assert.True(Until(() => Unlocks == 2));
        Assert.False(Panel.floatingToggle!.activeSelf);

        // Surrounding spaces and all trailing slashes have to go, so the stored value equals the
        // plain base address.
        Panel.baseUrlInput!.text = "  " + backend.BaseUrl + "///  ";
        Panel.tokenInput!.text = "";
        ui.Tap("SaveButton");
        Assert.Equal(backend.BaseUrl, PlayerPrefs.GetString(GroupChatTestUI.BaseUrlKey));
        // The fallback "unset" tells an empty value that was really stored from a key that was
        // never written.
        Assert.Equal("", PlayerPrefs.GetString(GroupChatTestUI.TokenKey, "unset"));
        Assert.Equal((backend.BaseUrl, backend.BaseUrl), (HttpConfig.BaseUrl, HttpConfig.ChatBaseUrl));
        // An empty token field falls back to the login token; the unlock is not sent again.
        Assert.Equal(HttpConfig.Token, Panel.Client!.Token);
        Assert.Equal(backend.BaseUrl, Panel.Client.BaseUrl);
        // Gives a repeated unlock time to reach the backend; checking at once could miss it.
        ui.Advance(1f);
        Assert.Equal(2, Unlocks);
        Assert.Contains("配置已保存", Panel.LogText);
        Assert.DoesNotContain(HttpConfig.Token, Panel.LogText);
        Assert.DoesNotContain(world.logs, l => l.message.Contains(HttpConfig.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_token_in_a_status_line_or_a_log_entry_shows_masked()
    {
        OpenPanel();
        // Taken only after sign-in, because the text has to hold the token in use for the masking
        // to be tested.
        string token = HttpConfig.Token;
        // The token is planted in both a typing name and a message body, which end up in the
        // status line and the log. The final hold keeps the stream open, so the typing status is
        // not replaced by a disconnect.
        backend.On("GET", "/api/chat/groups/1/events", BackendReply.Sse(
            SseStep.Event("{\"character_name\":\"Tuvel " + token + "\"}", "typing_start"),
            SseStep.Event("{\"message\":{\"id\":9001,\"sender_type\":\"ai\",\"content\":\"口令 " + token + "\"}}", "message_end"),
            SseStep.Hold()));
        // The group id has to match the scripted events path, or the panel would connect to a
        // stream without these events.
        Panel.groupIdInput!.text = "1";
        Panel.ConnectEvents();
        Assert.True(ui.host.RunUntilReal(() => Panel.LogText.Contains("#9001"), TimeSpan.FromSeconds(8)), Panel.LogText);
        // Read before disconnecting, while the typing line is still the current status.
        Assert.Equal("Tuvel " + SecretRedaction.Mask + " 正在输入...", Panel.statusText!.text);
        Panel.DisconnectEvents();

        Assert.Contains("口令 " + SecretRedaction.Mask, Panel.LogText);
        Assert.DoesNotContain(token, Panel.LogText + Panel.statusText.text);
        // The panel's own copies in the engine log are masked too.
        var panelLines = world.logs.Where(l => l.message.StartsWith("[GroupChatTestUI] ", StringComparison.Ordinal)).ToList();
        Assert.Contains(panelLines, l => l.message.Contains("口令 " + SecretRedaction.Mask, StringComparison.Ordinal));
        Assert.DoesNotContain(panelLines, l => l.message.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void The_listed_groups_push_the_create_group_section_below_them()
    {
        OpenPanel();
        // The rows have just been added, so layout gets two frames before corners are measured.
        ui.Frame(2);
        // Bottom-left and top-left corners, y up: the section starts at or below the list's last row.
        var list = ui.ScreenCorners("GroupListContent");
        var section = ui.ScreenCorners("Section_创建群聊");
        Assert.True(list[1].Y - list[0].Y > 0f, "the list has the height of its rows");
        // Half a unit is allowed for rounding: with the list's bottom at 500, a section top of
        // 500.5 passes and 501 fails.
        Assert.True(section[1].Y <= list[0].Y + 0.5f, $"section top {section[1].Y} over list bottom {list[0].Y}");
    }

    [Fact]
    public void Bad_inputs_send_nothing_and_a_row_enters_its_group_in_the_older_chat_screen()
    {
        OpenPanel();
        // Marks where the earlier traffic ends. Other requests may still run in the background, so
        // the check below names the forbidden paths and does not expect silence.
        int before = backend.Requests.Count;
        Panel.groupIdInput!.text = "abc";
        ui.Tap("LoadHistoryButton");
        Assert.Equal("GroupId 无效", ui.TextOf("GroupChatTestStatus"));
        Panel.groupIdInput.text = "1";
        // The group id is valid by now, yet this tap is also expected to send no read request.
        ui.Tap("MarkReadButton");
        // Zero parses as a number but is refused as a uid, so the check has to go beyond parsing.
        Panel.friendUidInput!.text = "0";
        Panel.SearchFriend();
        Assert.Equal("好友 UID 无效", ui.TextOf("GroupChatTestStatus"));
        Panel.groupNameInput!.text = "  ";
        Panel.CreateGroup();
        Assert.Equal("群名不能为空", ui.TextOf("GroupChatTestStatus"));
        ui.Advance(0.5f);
        Assert.DoesNotContain(backend.Requests.Skip(before), r => r.Path.EndsWith("/read", StringComparison.Ordinal)
            || r.Path.StartsWith("/api/friend/search", StringComparison.Ordinal) || (r.Method == "POST" && r.Path == "/api/chat/groups"));

        var row = EngineObject.FindObjectsOfType<GroupChatListItemUI>().First();
        // Entering a row does three things at once: it hides the panel, points the chat screen at
        // that group, and stores the id as culture-independent text.
        ui.Tap(row.enterButton!.gameObject);
        Assert.False(Panel.IsVisible);
        Assert.True(ui.IsActive("ChatUI"));
        Assert.Equal(row.GroupId, EngineObject.FindObjectOfType<ChatUI>()!.groupId);
        Assert.Equal(row.GroupId.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetString(GroupChatTestUI.GroupIdKey));
    }

    /// <summary>
    /// Pieces are split at commas and trimmed, and empty or non-numeric ones are dropped: "1, a, 2"
    /// gives 1 and 2. Negative numbers are kept, so no range is enforced here.
    /// </summary>
    [Theory]
    [InlineData("", new long[0])]
    [InlineData("1, a, 2", new long[] { 1, 2 })]
    [InlineData(" 7 ,, -3", new long[] { 7, -3 })]
    public void Id_lists_skip_pieces_that_are_no_number(string text, long[] ids) =>
        Assert.Equal(ids, GroupChatTestUI.ToLongArray(text));

    /// <summary>
    /// Spaces and case are ignored when looking for "all", which becomes an empty filter; another
    /// word keeps its own case.
    /// </summary>
    [Theory]
    [InlineData(" all ", "")]
    [InlineData("ALL", "")]
    [InlineData("Pending", "Pending")]
    public void The_status_filter_all_in_any_case_means_none(string text, string filter) =>
        Assert.Equal(filter, GroupChatTestUI.StatusFilter(text));

    [Fact]
    public void Controls_the_scene_left_unbound_are_found_by_the_names_of_their_rows()
    {
        var root = UiDriver.CreateRect("PanelRoot", UiDriver.CreateCanvas().transform, new Vector2(750f, 1600f));
        // Each row sits inside a section of its own, so it has to be found by name at depth and
        // not as a direct child of the root.
        RectTransform Row(string name) => UiDriver.CreateRect(name, UiDriver.CreateRect("Section", root, new Vector2(700f, 200f)), new Vector2(700f, 200f));
        InputField Field(RectTransform row, string name) => HomeWidgets.TextField(name, row, new Vector2(300f, 60f), "");
        var profile = Row("ProfileRow");
        // This caption comes before the value label, so taking the first label in the row would
        // bind the wrong one.
        Nubero.UI.UIStyle.Label("Caption", profile, "UID", 20f, Color.black, new Vector2(100f, 40f));
        var uid = Nubero.UI.UIStyle.Label("Value", profile, "Not loaded", 20f, Color.black, new Vector2(200f, 40f));
        var create = Row("GroupCreateRow");
        var createFields = new[] { Field(create, "Name"), Field(create, "Ids"), Field(create, "Uids") };
        var friend = Row("FriendRow");
        var friendFields = new[] { Field(friend, "Uid"), Field(friend, "Greeting") };
        // Hidden before the panel sees it, so the lookup has to include inactive controls.
        root.gameObject.SetActive(false);

        var panel = new GameObject("GroupChatTestUI").AddComponent<GroupChatTestUI>();
        panel.panelRoot = root.gameObject;
        // No copy button, group list or friend request row was built above. The first two must
        // therefore be made during this call, and the missing row only logs a warning.
        panel.EnsureInitializedHidden();

        Assert.Same(uid, panel.uidText);
        Assert.Equal("复制", panel.copyUidButton!.GetComponentInChildren<RichText>(true)!.text);
        Assert.Equal(createFields, new[] { panel.groupNameInput, panel.characterIdsInput, panel.friendUidsInput });
        // The ids field was created blank, so this text is a default filled in while binding.
        Assert.Equal("1,2", panel.characterIdsInput!.text);
        Assert.Equal(friendFields, new[] { panel.friendUidInput, panel.friendGreetingInput });
        Assert.Equal("GroupListContent", panel.groupListContent!.name);
        Assert.Contains(world.logs, l => l.type == LogType.Warning && l.message.Contains("FriendRequestRow"));

        // Creating a group looks its row up again: fields unbound since are found, and a blank ids field is refilled.
        createFields[1].text = "";
        // Only the references are dropped and the controls stay in place, so the same objects have
        // to come back.
        panel.groupNameInput = panel.characterIdsInput = panel.friendUidsInput = null;
        panel.CreateGroup();
        Assert.Equal(createFields, new[] { panel.groupNameInput, panel.characterIdsInput, panel.friendUidsInput });
        Assert.Equal("1,2", createFields[1].text);
    }
}
