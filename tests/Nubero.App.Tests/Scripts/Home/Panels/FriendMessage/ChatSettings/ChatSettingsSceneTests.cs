/*
 * Plays the chat settings page through the home scene as a user would, with taps, typing, keys and
 * edge swipes, and checks both what is shown and which requests the backend fixture received.
 * Tests sign in with BootSignedIn; those on the group page then go through OpenDemoGroupChat to
 * the seeded group's chat and on to its settings. Two kinds of waiting alternate: Until waits for
 * state that hangs on a backend reply, while ui.Advance lets slides and popups finish so that the
 * next tap meets a page at rest. The backend fixture is shared by the tests of the class, so
 * several of them compare counts or sorted names instead of relying on a fresh start.
 */
using System.Text.Json.Nodes;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat settings page on the real home scene, from sign-in through the home chat button.</summary>
public class ChatSettingsSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ChatSettingsSceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>
    /// Read from the manager at each use, so it is valid only once the home scene is up, after
    /// BootSignedIn.
    /// </summary>
    static FriendMessagePanel List => UIPanelManager.Instance.friendMessagePanel!;

    /// <summary>
    /// Needs a signed-in home scene. Returns once the chat is visible and has its client, because
    /// the settings page opened from it loads the group over the network.
    /// </summary>
    FriendGroupChatPanel OpenDemoGroupChat()
    {
        ui.Advance(0.5f);
        ui.Tap("HomeFriendMessageButton");
        var list = List;
        var social = SocialState.Of(backend.State);
        // An open list is not enough: its rows come from the backend, so the group's own row has
        // to be there before it can be tapped. A group with id 7 would have the conversation id
        // "group:7".
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Any(v => v.ConversationId == "group:" + social.DemoGroupId)));
        ui.Advance(0.5f);
        // Single also fails the test if the list shows the same conversation twice.
        ui.Tap(list.VisibleItems.Single(v => v.ConversationId == "group:" + social.DemoGroupId).gameObject);
        var chat = list.GroupChatPanel!;
        Assert.True(Until(() => chat.IsVisible && chat.Client != null));
        ui.Advance(0.5f);
        return chat;
    }

    /// <summary>Taps the chat's settings button and waits for the group to be shown, its slide done.</summary>
    GroupSettingPanel OpenSettingsLoaded(FriendGroupChatPanel chat)
    {
        ui.Tap(chat.settingsButton!.gameObject);
        var page = chat.GroupSettingPanel!;
        // Both conditions are needed: a failed load also ends the busy state, but leaves GroupInfo
        // null.
        Assert.True(Until(() => page.GroupInfo != null && !page.IsBusy));
        ui.Advance(0.4f);
        return page;
    }

    /// <summary>
    /// One walk in a fixed order, where each step starts from the state the last one left: Tuvel
    /// can be added back only after the removal, and the request counts further down include what
    /// the earlier steps sent.
    /// </summary>
    [Fact]
    public void The_owner_removes_tuvel_adds_it_back_renames_and_mutes_the_group()
    {
        BootSignedIn();
        var chat = OpenDemoGroupChat();
        var social = SocialState.Of(backend.State);
        ui.Tap(chat.settingsButton!.gameObject);
        var page = chat.GroupSettingPanel!;
        Assert.True(Until(() => page.GroupInfo != null && !page.IsBusy));
        ui.Advance(0.4f);
        Shot("settings_owner");
        // The order counts here: the two people come first, then the two companions.
        Assert.Equal(["小云", "小林", "Tuvel", "Marra"], page.MemberViews.Select(v => v.nameText!.text));
        // A person without a picture keeps the cell's; the portraits the stand-in gives 小林 and Tuvel arrive over
        // the cell's picture and the scene's own.
        var template = page.memberItemPrefab!.avatarImage!.sprite;
        // Looks the cell up afresh on each call, so the wait below sees a picture that arrives
        // later, even if the cells were rebuilt meanwhile.
        Sprite? Face(string name) => page.MemberViews.Single(v => v.nameText!.text == name).avatarImage!.sprite;
        Assert.True(Until(() => Face("小林") != template && Face("Tuvel") != page.ai1Avatar && Face("Tuvel") != template));
        Assert.Same(template, Face("小云"));
        // Two people are in the group but the friend count is 1: 小林 is counted and 小云 is not. The
        // companion count of 2 is Tuvel and Marra.
        Assert.Equal(("伙伴 2/2", "好友 1/1"), (page.companionCountText!.text, page.friendCountText!.text));

        // Remove Tuvel after the confirm.
        ui.Tap(page.removeMemberButton!.gameObject);
        ui.Advance(0.4f);
        Assert.Equal(GroupSettingPanel.PanelState.RemoveMembers, page.State);
        // On the remove page a row's MemberId is the id of the membership, so Tuvel is found by
        // the character id of the row's candidate. The add page further down differs: there a
        // companion row's MemberId is the character id itself.
        var tuvel = page.ChoiceViews.Single(r => r.IsCompanion && page.CandidateOf(r)!.CharacterId == 1);
        ui.Tap(tuvel.gameObject);
        ui.Tap(page.managementRemoveButton!.gameObject);
        // The remove button only records what is to be confirmed. The removal starts with the
        // answer to the popup.
        Assert.Equal(GroupSettingPanel.ConfirmAction.RemoveMember, page.PendingConfirm);
        ui.Advance(0.3f);
        Assert.True(PopupWindowView.IsAnyVisible);
        ui.Tap("ConfiromBTN");
        ui.Advance(0.3f);
        // Main is reached only by a removal that worked; a failed one ends the busy state too but
        // stays on the remove page.
        Assert.True(Until(() => page.State == GroupSettingPanel.PanelState.Main && !page.IsBusy));
        Assert.DoesNotContain("Tuvel", page.MemberViews.Select(v => v.nameText!.text));

        // Add Tuvel back from the companion tab; Marra is there already, locked.
        ui.Advance(0.4f);
        ui.Tap(page.addMemberButton!.gameObject);
        // The candidate rows come with a backend reply, so the row has to be waited for before it
        // is tapped.
        Assert.True(Until(() => page.ChoiceViews.Any(r => r.IsCompanion && r.MemberId == 1)));
        ui.Advance(0.4f);
        var marra = page.ChoiceViews.Single(r => r.IsCompanion && r.MemberId == 2);
        Assert.True(marra.IsLocked && marra.IsSelected);
        ui.Tap(page.ChoiceViews.Single(r => r.IsCompanion && r.MemberId == 1).gameObject);
        ui.Tap(page.managementAddButton!.gameObject);
        Assert.True(Until(() => page.State == GroupSettingPanel.PanelState.Main && !page.IsBusy && page.MemberViews.Any(v => v.nameText!.text == "Tuvel")));
        // Single proves that one tap sent one add.
        var add = backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId + "/members").Single();
        // Marra's row is selected as well, but locked, and locked rows are left out: the body
        // holds character 1 alone, not 1 and 2.
        Assert.Equal([1L], JsonNode.Parse(add.BodyText)!["character_ids"]!.AsArray().Select(n => n!.GetValue<long>()));

        // Rename by typing and Enter; losing focus afterwards sends nothing more.
        ui.Advance(0.4f);
        ui.Tap(page.groupNameButton!.gameObject);
        Assert.Equal(GroupSettingPanel.PanelState.EditName, page.State);
        // Emptied first, since typing would otherwise add to the old name.
        page.groupNameInput!.text = "";
        ui.Type("周末出游团");
        Shot("settings_renaming");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => !page.IsBusy && page.GroupInfo!.Name == "周末出游团"));
        ui.Advance(0.3f);
        // The earlier add went to the longer /members path and is not counted here. A second
        // rename sent on losing focus would make this two.
        Assert.Single(backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId));
        // The chat under the page has taken the new name too, without being opened again.
        Assert.Equal("周末出游团", chat.CurrentGroupName);

        // Mute at once.
        ui.Tap(page.muteNotificationsToggle!.gameObject);
        // Checked before any reply is awaited: the page shows the new setting at once and takes it
        // back only if the backend refuses.
        Assert.True(page.ConversationMuted);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId + "/mute").Count == 1));
        // Time for the reply to be handled; a rollback would show in the next check.
        ui.Advance(0.5f);
        Assert.True(page.ConversationMuted);
        Shot("settings_renamed_muted");

        // With no popup, rename or second page open, the back key closes the settings and leaves
        // the chat under them.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(page.IsVisible);
        Assert.True(chat.IsVisible);
    }

    /// <summary>Presses at the left screen edge and moves right over <paramref name="frames"/> frames, leaving the finger down.</summary>
    Vector2 PressAndSwipe(float distance, int frames)
    {
        // Four pixels from the left edge, at half height, so that the press counts as an edge
        // swipe.
        var from = new Vector2(4f, Screen.height * 0.5f);
        // The press gets a frame of its own before the first move, so the gesture has a starting
        // point to measure from.
        Input.InjectMouseButton(0, true, from);
        ui.Frame();
        for (int i = 1; i <= frames; i++)
        {
            // Equal steps from the starting point: 40 pixels over 12 frames put the finger at x =
            // 14 after frame 3 (4 + 40 * 3 / 12) and at x = 44 after the last.
            Input.InjectMousePosition(from + new Vector2(distance * i / frames, 0f));
            ui.Frame();
        }
        // The same point as the last move, so a release there adds no further movement to the
        // swipe.
        return from + new Vector2(distance, 0f);
    }

    /// <summary>
    /// Takes the point PressAndSwipe returned. The frame after the injection lets the page see the
    /// finger lifted.
    /// </summary>
    void Release(Vector2 at)
    {
        Input.InjectMouseButton(0, false, at);
        ui.Frame();
    }

    [Fact]
    public void The_settings_page_follows_a_swipe_from_the_left_edge_back_one_page_at_a_time()
    {
        BootSignedIn();
        var chat = OpenDemoGroupChat();
        var social = SocialState.Of(backend.State);
        // The group's reply is held back well beyond the 0.4 s given to the opening slide, so the
        // page is at rest but still loading when the first swipe comes.
        backend.On("GET", "/api/chat/groups/" + social.DemoGroupId, BackendReply.Seeded().After(1000));
        ui.Tap(chat.settingsButton!.gameObject);
        var page = chat.GroupSettingPanel!;
        ui.Advance(0.4f);
        var root = (RectTransform)page.panelRoot!.transform;
        // Read once the slide is over; taken earlier it would be a position on the way, and the
        // comparisons below would fail.
        var rest = root.anchoredPosition;

        // While the group loads the page is busy: no swipe is offered, and the back key closes nothing, the chat neither.
        Assert.True(page.IsBusy);
        // The same swipe that closes the page at the end of this test, so only the busy state can
        // be the reason it does nothing here.
        Release(PressAndSwipe(Screen.width * 0.6f, 6));
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.True(page.IsVisible && chat.IsVisible);
        Assert.Equal(rest, root.anchoredPosition);
        Assert.True(Until(() => !page.IsBusy));

        // A short, slow swipe is abandoned: the page follows, then glides back.
        var at = PressAndSwipe(40f, 12);
        Assert.True(root.anchoredPosition.X > rest.X + 10f);
        Release(at);
        ui.Advance(0.3f);
        Assert.Equal(rest, root.anchoredPosition);
        Assert.True(page.IsVisible);

        // On the picture-source page a committed swipe goes back to the main page only.
        ui.Tap(page.groupAvatarButton!.gameObject);
        ui.Advance(0.4f);
        Assert.Equal(GroupSettingPanel.PanelState.AvatarSource, page.State);
        Shot("settings_avatar_source");
        var avatarPage = (RectTransform)page.changeAvatarPanel!.transform;
        at = PressAndSwipe(Screen.width * 0.6f, 6);
        // The drag moves the page on top only; the settings root under it stays where it is.
        Assert.True(avatarPage.anchoredPosition.X > 0f);
        Assert.Equal(rest, root.anchoredPosition);
        Release(at);
        ui.Advance(0.4f);
        Assert.Equal(GroupSettingPanel.PanelState.Main, page.State);
        Assert.False(page.changeAvatarPanel.activeSelf);
        Assert.True(page.IsVisible);

        // On the main page a committed swipe closes the settings; the chat stays.
        int closed = 0;
        page.Closed += () => closed++;
        at = PressAndSwipe(Screen.width * 0.6f, 6);
        Release(at);
        ui.Advance(0.5f);
        Assert.False(page.IsVisible);
        Assert.Equal(1, closed);
        Assert.True(chat.IsVisible);
        // The closed page is put back at its resting place, not left where the swipe dragged it.
        Assert.Equal(rest, root.anchoredPosition);
    }

    /// <summary>
    /// Two presses of the same key with different results: the first ends the rename and stays on
    /// the page, the second closes it.
    /// </summary>
    [Fact]
    public void The_back_key_while_renaming_cancels_the_rename_only()
    {
        BootSignedIn();
        var chat = OpenDemoGroupChat();
        var page = OpenSettingsLoaded(chat);
        string name = page.GroupInfo!.Name!;
        // The count before the edit is the base, so renames already in the log do not matter.
        var renames = backend.RequestsTo("POST", "/api/chat/groups/" + SocialState.Of(backend.State).DemoGroupId).Count;
        ui.Tap(page.groupNameButton!.gameObject);
        ui.Advance(0.2f);
        Assert.Equal(GroupSettingPanel.PanelState.EditName, page.State);
        // Gives the cancel something to throw away: without typed text an unchanged name would
        // prove nothing.
        ui.Type("新");
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.True(page.IsVisible);
        Assert.Equal(GroupSettingPanel.PanelState.Main, page.State);
        Assert.Equal(name, page.GroupInfo!.Name);
        Assert.Equal(renames, backend.RequestsTo("POST", "/api/chat/groups/" + SocialState.Of(backend.State).DemoGroupId).Count);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(page.IsVisible);
        Assert.True(chat.IsVisible);
    }

    /// <summary>
    /// The first open builds the cells and the second rebuilds them. If the rebuild took a shown
    /// cell for the template, that member would go missing or stay hidden.
    /// </summary>
    [Fact]
    public void Opening_the_page_again_keeps_every_member_cell_shown_none_taken_as_the_cell_template()
    {
        BootSignedIn();
        var chat = OpenDemoGroupChat();
        var page = OpenSettingsLoaded(chat);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(page.IsVisible);
        page = OpenSettingsLoaded(chat);
        // Sorted by character code, because removing and adding a member can change the group's
        // own order. Latin letters sort before the Chinese names, and 云 (U+4E91) before 林
        // (U+6797).
        Assert.Equal(["Marra", "Tuvel", "小云", "小林"], page.MemberViews.Select(v => v.nameText!.text).Order(StringComparer.Ordinal));
        Assert.All(page.MemberViews, v => Assert.True(v.gameObject.activeInHierarchy, v.nameText!.text));
        Assert.DoesNotContain(page.memberItemPrefab, page.MemberViews);
    }

    [Fact]
    public void The_back_key_while_the_page_is_busy_closes_neither_the_page_nor_the_chat_under_it()
    {
        BootSignedIn();
        var chat = OpenDemoGroupChat();
        var page = OpenSettingsLoaded(chat);
        // Set by hand instead of by a slow request, so the busy state ends exactly where the test
        // ends it.
        page.SetBusy(true);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.True(page.IsVisible);
        Assert.True(chat.IsVisible);
        page.SetBusy(false);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(page.IsVisible);
        Assert.True(chat.IsVisible);
    }

    /// <summary>
    /// The back key passes the popup by and closes the page below. The popup stays, and its cancel
    /// button must still clear the pending deletion although the page is hidden.
    /// </summary>
    [Fact]
    public void The_back_key_goes_to_the_page_under_the_delete_friend_confirm_and_the_confirm_stays_to_be_answered()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("HomeFriendMessageButton");
        var list = List;
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Any(v => v.ConversationId == "friend:" + SocialState.SecondUserUid)));
        ui.Advance(0.5f);
        ui.Tap(list.VisibleItems.Single(v => v.ConversationId == "friend:" + SocialState.SecondUserUid).gameObject);
        // Friend chats use the same chat panel as groups, so the mode is checked too.
        Assert.True(Until(() => list.GroupChatPanel is { IsVisible: true, Mode: ChatPanelMode.DirectMessage, Client: not null }));
        var chat = list.GroupChatPanel!;
        ui.Advance(0.5f);
        // The button may become active later than the chat itself, and the tap needs it active.
        Assert.True(Until(() => chat.settingsButton!.gameObject.activeInHierarchy));
        ui.Tap(chat.settingsButton!.gameObject);
        Assert.True(Until(() => chat.GroupSettingPanel is { IsVisible: true, IsBusy: false }));
        var page = chat.GroupSettingPanel!;
        ui.Advance(0.4f);

        ui.Tap(page.deleteFriendButton!.gameObject);
        ui.Advance(0.3f);
        Assert.True(PopupWindowView.IsAnyVisible);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(page.IsVisible);
        Assert.True(chat.IsVisible);
        Assert.True(PopupWindowView.IsAnyVisible);

        ui.Tap("CancelBTN");
        ui.Advance(0.5f);
        Assert.False(PopupWindowView.IsAnyVisible);
        Assert.Equal(GroupSettingPanel.ConfirmAction.None, page.PendingConfirm);
        // Neither the back key nor the cancel may send the deletion.
        Assert.DoesNotContain(backend.Requests, r => r.Method == "DELETE");
        ui.PressKey(KeyCode.Escape);
        // Ends only when the chat is closed and each request has its reply, so none is still on
        // its way when the test finishes.
        Assert.True(Until(() => !chat.IsVisible && backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Fact]
    public void With_the_list_hidden_the_home_entry_waits_for_the_companion_refresh()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        var entry = ui.Find("HomeFriendMessageButton").GetComponent<HomeFriendMessageEntry>()!;
        // Lets the refresh that began with the scene finish. Otherwise the running state seen
        // below could belong to it.
        Assert.True(Until(() => !entry.RefreshRunning));
        Assert.False(List.isActiveAndEnabled);
        // Resets before the slow reply is set and the refresh starts, so the counts below cover
        // this refresh.
        backend.Reset();
        backend.On("GET", FriendMessagePanel.CompanionAiHistoryEndpoint, BackendReply.Seeded().After(1200));
        entry.RefreshUnreadState("PushNotification");
        // The lists are asked for, then the entry waits on the held companion histories.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/chat/groups").Count > 0 && backend.RequestsTo("GET", FriendMessagePanel.CompanionAiHistoryEndpoint).Count > 0));
        // Much shorter than the time the histories are held back, so an entry that did not wait
        // for them would already have finished.
        ui.Advance(0.3f);
        Assert.True(entry.RefreshRunning);
        Assert.True(Until(() => !entry.RefreshRunning));
        // An exact count: a second refresh started meanwhile would raise it.
        Assert.Equal(2, backend.RequestsTo("GET", FriendMessagePanel.CompanionAiHistoryEndpoint).Count);
    }
}
