/*
 * Tests the chat settings page without the home scene: the constructor builds it from its template
 * on a bare canvas, and the tests call its methods and buttons directly. Most begin with
 * OpenDemoGroup, replace single backend replies through Backend.On, and then check the page's
 * state, the recorded tips and the requests sent. The page shares one GroupChatClient with what
 * would be the chat screen, so several tests issue a foreign request on that client to see which
 * events the page takes for its own. world.Until and world.For let replies arrive, and
 * world.Host.Advance steps slides by a chosen time. A new page, client and tip recorder are made
 * for each test, while the backend fixture is shared, so changes to the seeded group have to be
 * undone.
 */
using Chat;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat settings page built from its template against the backend fixture.</summary>
public class GroupSettingPanelTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly GroupSettingPanel page;
    /// <summary>
    /// Both handed to the page and used directly by tests, in the part of the chat screen that
    /// shares it.
    /// </summary>
    readonly GroupChatClient client;
    /// <summary>
    /// Collects the tips shown to the user. It begins empty in each test, so counts and absences
    /// can be checked.
    /// </summary>
    readonly TipRecorder tips;
    /// <summary>
    /// The fixture's own social data, which gives the ids of the seeded group and direct chat and
    /// allows a change to be undone without a request.
    /// </summary>
    readonly SocialState social;

    public GroupSettingPanelTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        social = SocialState.Of(backend.State);
        Nubero.CommonUI.CommonUITemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        page = GroupSettingTemplate.Build((RectTransform)canvas.transform);
        // Without animations, opening and changing pages takes effect within the call, so state
        // can be checked on the next line. The tests about slides turn the one they need back on.
        page.playOpenAnimation = false;
        page.playPageSwitchAnimation = false;
        client = new GroupChatClient(backend.BaseUrl, ChatTestWorld.Token);
        tips = new TipRecorder();
    }

    /// <summary>
    /// Runs after each test. The recorder and the client go before the world they were used in; the
    /// backend fixture lives on for the next test.
    /// </summary>
    public void Dispose()
    {
        tips.Dispose();
        client.Dispose();
        world.Dispose();
    }

    BackendFixture Backend => world.Backend;

    /// <summary>
    /// For loads that succeed only: after a failed one GroupInfo stays null and the wait is not
    /// met.
    /// </summary>
    void OpenDemoGroup()
    {
        page.OpenAndLoad(client, social.DemoGroupId);
        world.Until(() => page.GroupInfo != null && !page.IsBusy);
    }

    static GroupInfo Group(long id, string name) => new() { Id = id, Name = name };

    /// <summary>
    /// Replies are matched against what the page shows when they arrive, not when they were asked
    /// for. Three cases: a group's reply after a change to a direct chat, one after a change to
    /// another group, and an add whose reply comes after a change to a direct chat.
    /// </summary>
    [Fact]
    public void A_late_reply_for_another_group_or_after_a_switch_to_a_direct_chat_changes_nothing()
    {
        Backend.On("GET", "/api/chat/groups/777", BackendReply.Envelope(new { id = 777, name = "旧群" }).After(400));
        page.OpenAndLoad(client, 777);
        Assert.True(page.IsBusy);
        page.OpenFriendDirect(client, SocialState.SecondUserUid, social.DemoDmId, true);
        // Waits past the 400 ms hold, so group 777's reply has arrived and was ignored when the
        // checks run.
        world.For(0.8);
        Assert.Null(page.GroupInfo);
        Assert.Equal(ChatConversationKind.FriendDirect, page.Kind);
        // The value handed to OpenFriendDirect, still untouched by the late group.
        Assert.True(page.ConversationMuted);
        Assert.Empty(page.MemberViews);

        // The demo group is asked for while 777 is still on its way, and the wait after it lets
        // 777 arrive last.
        page.OpenAndLoad(client, 777);
        OpenDemoGroup();
        world.For(0.6);
        Assert.Equal(social.DemoGroupId, page.GroupInfo!.Id);

        // An add answered once the page shows a direct chat: its reload of the group leaves the direct page as it is.
        page.currentFriendLimit = 2;
        page.OpenAddMembers();
        page.SetFriendCandidates([new() { Uid = 555, Nickname = "新朋友" }]);
        page.SelectFriendsTab();
        page.ChoiceViews.Single(r => r.MemberId == 555).ToggleSelected();
        string groupPath = "/api/chat/groups/" + social.DemoGroupId;
        Backend.On("POST", groupPath + "/members", BackendReply.Envelope(null).After(300));
        // Opening the group has already read this path, so the reload is recognised as one
        // answered read more than now.
        int reloads = Backend.Requests.Count(r => r.Method == "GET" && r.Path == groupPath);
        page.SubmitMemberSelection();
        // Comes before the held reply to the add, so both that reply and the reload after it meet
        // a direct chat.
        page.OpenFriendDirect(client, SocialState.SecondUserUid, social.DemoDmId, false);
        world.Until(() => Backend.Requests.Count(r => r.Method == "GET" && r.Path == groupPath && r.Answered) > reloads);
        world.For(0.2);
        Assert.Equal(ChatConversationKind.FriendDirect, page.Kind);
        Assert.Null(page.GroupInfo);
        Assert.Empty(page.MemberViews);
        // The reply still ends the add: the page is free and a later error of the client is not the add's failure.
        Assert.False(page.IsBusy);
        Assert.Contains("添加成员成功", tips);
        // Asks for a group the backend does not have, which raises an error on the client. An add
        // still marked as pending would take it for its own failure and show the failed tip.
        client.LoadGroupInfo(999_999);
        world.For(0.3);
        Assert.DoesNotContain("添加成员失败", tips);
    }

    /// <summary>
    /// Closed is raised for a page that was visible and went away, once for each time, however
    /// often Hide is called.
    /// </summary>
    [Fact]
    public void Back_is_refused_while_busy_and_a_second_hide_raises_closed_once()
    {
        Backend.On("GET", "/api/chat/groups/" + social.DemoGroupId, BackendReply.Seeded().After(500));
        page.OpenAndLoad(client, social.DemoGroupId);
        // The swipe is refused under the same condition as the back key.
        Assert.False(page.SupportsInteractiveDrag);
        page.Back();
        Assert.True(page.IsVisible);
        world.Until(() => !page.IsBusy);
        int closed = 0;
        page.Closed += () => closed++;
        // With the animation on, closing takes time, and the second Hide falls into the running
        // close instead of meeting a hidden page.
        page.playOpenAnimation = true;
        page.Hide();
        page.Hide();
        world.Until(() => !page.IsVisible);
        world.For(0.2);
        Assert.Equal(1, closed);
        // Hiding a page that is already hidden raises nothing either.
        page.Hide();
        Assert.Equal(1, closed);

        // A root still switched on under a hidden parent is not visible: its hide raises no Closed.
        OpenDemoGroup();
        var parent = page.transform.parent!.gameObject;
        parent.SetActive(false);
        page.Hide();
        parent.SetActive(true);
        // The Hide made under the inactive parent still counts: the page does not come back when
        // the parent does.
        world.For(0.5);
        Assert.False(page.IsVisible);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// Opening a group resets the state to Main at once, but a secondary page that is showing
    /// leaves by its slide. It must end switched off and at its resting place, ready to be opened
    /// again.
    /// </summary>
    [Fact]
    public void An_open_on_a_shown_secondary_page_slides_that_page_out()
    {
        OpenDemoGroup();
        page.OpenAvatarSource();
        var avatarPage = (RectTransform)page.changeAvatarPanel!.transform;
        var rest = avatarPage.anchoredPosition;
        // Turned on only now, so the picture page opened above stands at rest when its position is
        // read.
        page.playPageSwitchAnimation = true;
        page.OpenAndLoad(client, social.DemoGroupId);
        Assert.Equal(GroupSettingPanel.PanelState.Main, page.State);
        world.Host.Advance(0.12f);
        Assert.True(page.changeAvatarPanel.activeSelf);
        // On its way: already off its resting place but not yet at the end of the slide. The next
        // step, 0.32 s in all, finishes it.
        Assert.InRange(avatarPage.anchoredPosition.X, rest.X + 1f, rest.X + 1199f);
        world.Host.Advance(0.2f);
        Assert.False(page.changeAvatarPanel.activeSelf);
        Assert.Equal(rest, avatarPage.anchoredPosition);
    }

    [Fact]
    public void A_failed_load_shows_its_tip_and_leaves_the_group_controls_off()
    {
        // The reply carries the error twice, as code 1404 in the envelope and as HTTP status 404.
        // The tip must contain the envelope's message.
        Backend.On("GET", "/api/chat/groups/" + social.DemoGroupId, BackendReply.Envelope(null, 1404, "群聊不存在", 404));
        page.OpenAndLoad(client, social.DemoGroupId);
        world.Until(() => !page.IsBusy);
        Assert.Null(page.GroupInfo);
        Assert.Contains(tips, t => t.Contains("群聊不存在"));
        // Asserting the whole "or" as false means that none of the three can be pressed.
        Assert.False(page.addMemberButton!.interactable || page.leaveGroupButton!.interactable || page.groupNameButton!.interactable);
        // Without a group the grid is not rebuilt: the add button stays as it was.
        Assert.True(page.addMemberButton.gameObject.activeSelf);
        // Another request of the shared client failing later is not this page's business.
        client.LoadGroupInfo(999_999);
        world.For(0.3);
        // Still the one tip of the load, so the later error added none.
        Assert.Single(tips);
    }

    /// <summary>
    /// An error on the client is not tied to the request that caused it, so a waiting page takes
    /// the first one as its own. Having failed, it no longer waits and drops its group's reply when
    /// that arrives.
    /// </summary>
    [Fact]
    public void Any_error_of_the_shared_client_during_the_load_fails_it_and_its_group_reply_is_then_ignored()
    {
        Backend.On("GET", "/api/chat/groups/" + social.DemoGroupId, BackendReply.Seeded().After(400));
        page.OpenAndLoad(client, social.DemoGroupId);
        // The chat screen's own request on the same client fails while the page still waits for its group.
        client.LoadGroupInfo(999_999);
        world.Until(() => !page.IsBusy);
        Assert.Single(tips);
        Assert.False(string.IsNullOrWhiteSpace(tips[0]));
        // Longer than the 400 ms hold, so the group's real reply has come in by now.
        world.For(0.6);
        Assert.Null(page.GroupInfo);
        Assert.False(page.addMemberButton!.interactable || page.leaveGroupButton!.interactable);
        // Changing the picture stays possible without a group, unlike adding and leaving.
        Assert.True(page.groupAvatarButton!.interactable);
    }

    /// <summary>
    /// The counterpart of the error case: a loaded group carries its id, so the page can tell that
    /// 555 is not the one it asked for and goes on waiting.
    /// </summary>
    [Fact]
    public void Another_group_loaded_on_the_shared_client_leaves_the_page_waiting_for_its_own()
    {
        Backend.On("GET", "/api/chat/groups/" + social.DemoGroupId, BackendReply.Seeded().After(400));
        Backend.On("GET", "/api/chat/groups/555", BackendReply.Envelope(new { id = 555, name = "别的群" }));
        page.OpenAndLoad(client, social.DemoGroupId);
        // The chat screen's own group arrives first on the same client's group-loaded event.
        client.LoadGroupInfo(555);
        // Enough for the immediate reply of 555, but shorter than the hold on the page's own
        // group.
        world.For(0.2);
        Assert.True(page.IsBusy);
        Assert.Null(page.GroupInfo);
        world.Until(() => page.GroupInfo != null && !page.IsBusy);
        Assert.Equal(social.DemoGroupId, page.GroupInfo!.Id);
        Assert.Empty(tips);
    }

    /// <summary>
    /// An open fills in the parts that are null. The search must find the very same objects and
    /// bind them, but must not bind a button a second time.
    /// </summary>
    [Fact]
    public void Parts_the_scene_leaves_unset_are_found_by_name_at_the_next_open_and_work()
    {
        OpenDemoGroup();
        // Kept before the fields are cleared, so that the parts found can be compared by identity.
        var (toggle, add, companions, friends) = (page.muteNotificationsToggle!, page.addMemberButton!, page.companionCountText!, page.friendCountText!);
        page.Hide();
        world.For(0.5);
        page.muteNotificationsToggle = null;
        page.addMemberButton = null;
        page.companionCountText = null;
        page.friendCountText = null;
        OpenDemoGroup();
        Assert.Same(toggle, page.muteNotificationsToggle);
        Assert.Same(companions, page.companionCountText);
        Assert.Same(friends, page.friendCountText);
        Assert.StartsWith("伙伴", companions.text);
        // The found add button opens the add page, and only once.
        Assert.Same(add, page.addMemberButton);
        // The button was bound at the first open already. A second listener would run the action
        // twice for each press.
        Assert.Equal(1, add.onClick.listenerCount);
        add.onClick.Invoke();
        Assert.Equal(GroupSettingPanel.PanelState.AddMembers, page.State);

        // A row outside the main content is looked for below the page's root.
        page.Back();
        var leave = page.leaveGroupButton!;
        page.Hide();
        world.For(0.5);
        // Moved out of the main content, so the search there misses it and has to go on from the
        // page's root.
        leave.transform.SetParent(page.transform, false);
        page.leaveGroupButton = null;
        OpenDemoGroup();
        Assert.Same(leave, page.leaveGroupButton);
    }

    /// <summary>
    /// The member page looks for its parts when it is opened, so they are cleared here with the
    /// settings page already loaded.
    /// </summary>
    [Fact]
    public void The_member_page_finds_its_parts_by_name_when_the_scene_leaves_them_unset()
    {
        OpenDemoGroup();
        var add = page.managementAddButton!;
        var tab = page.friendsTabButton!;
        var frame = page.managementAvatarFrame!;
        page.managementAddButton = null;
        page.friendsTabButton = null;
        page.managementAvatarFrame = null;
        // A row the scene left in the list is not one of the page's: it is hidden when the page finds its parts.
        var container = page.candidateMembersContainer!;
        // A copy of the row template, switched on like a row left behind in the list. The page did
        // not create it, so it must be hidden, not counted as a choice.
        var stale = EngineObject.Instantiate(page.managementCandidateItemPrefab!.gameObject, container, false);
        stale.SetActive(true);
        // Cleared after the stale row was put in, so the page has to find the container again with
        // that row inside.
        page.candidateMembersContainer = null;
        page.OpenAddMembers();
        Assert.False(stale.activeSelf);
        world.Until(() => page.ChoiceViews.Any(r => !r.IsCompanion));
        Assert.Same(add, page.managementAddButton);
        Assert.Same(frame, page.managementAvatarFrame);
        Assert.NotNull(page.managementScrollRect);
        // The container is found as the content of the scroll view.
        Assert.Same(page.managementScrollRect!.content, page.candidateMembersContainer);
        // With no other root at hand, the button's own transform serves as its root.
        Assert.Same(add.transform, page.managementAddButtonRoot);
        // The found tab works, bound once.
        Assert.Same(tab, page.friendsTabButton);
        tab.onClick.Invoke();
        Assert.False(page.ShowingCompanionCandidates);
        Assert.Equal(1, tab.onClick.listenerCount);
    }

    /// <summary>
    /// Rows for present members are locked and selected, so a selected row alone is nothing to
    /// send. The friend limit counts those locked friends as well.
    /// </summary>
    [Fact]
    public void A_second_friend_is_refused_and_locked_rows_are_never_sent()
    {
        OpenDemoGroup();
        page.OpenAddMembers();
        world.Until(() => page.ChoiceViews.Any(r => !r.IsCompanion));
        // Friend rows carry a user id and companion rows a character id. The two kinds of number
        // can coincide, so the kind of row is part of the search.
        var xiaolin = page.ChoiceViews.Single(r => !r.IsCompanion && r.MemberId == SocialState.SecondUserUid);
        Assert.True(xiaolin.IsLocked && xiaolin.IsSelected); // already a member under the friend's name
        var tuvel = page.ChoiceViews.Single(r => r.IsCompanion && r.MemberId == 1);
        Assert.True(tuvel.IsLocked);
        // Two companions and one friend are selected, but all are locked, so there is nothing to
        // add.
        Assert.False(page.managementAddButton!.interactable);

        // 小林 fills the one friend place: any other friend is refused with the tip.
        page.SetFriendCandidates([new() { Uid = SocialState.SecondUserUid, Nickname = "小林" }, new() { Uid = 555, Nickname = "新朋友" }]);
        var other = page.ChoiceViews.Single(r => r.MemberId == 555);
        page.SelectFriendsTab();
        // The limit is 1 and 小林 fills it, so the toggle is turned down: the row stays unselected
        // and the tip names the limit.
        other.ToggleSelected();
        Assert.False(other.IsSelected);
        Assert.Contains("当前群聊最多添加1位好友", tips);
        // Submitting with only locked rows selected sends nothing. The wait gives a wrong request
        // time to show up in the log.
        page.SubmitMemberSelection();
        world.For(0.3);
        Assert.Empty(Backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId + "/members"));
    }

    [Fact]
    public void The_optional_complete_button_works_on_the_add_page_only_with_a_new_choice_and_never_while_busy()
    {
        // The button is made here and handed to the page before the open.
        var complete = UiDriver.CreateRect("CompleteBtn", page.transform, new Vector2(100f, 40f)).gameObject.AddComponent<Button>();
        page.memberManagementCompleteButton = complete;
        OpenDemoGroup();
        page.OpenAddMembers();
        // Both candidate lists must be in. One arriving later would rebuild the rows and drop the
        // choice made below.
        world.Until(() => Backend.Requests.All(r => r.Answered) && page.ChoiceViews.Any(r => !r.IsCompanion));
        Assert.False(complete.interactable);
        // Character 99 is not in the group, so its row is unlocked and counts as a new choice.
        page.SetCharacterCandidates([new() { CharacterId = 99, Name = "小新" }]);
        page.ChoiceViews.Single(r => r.MemberId == 99).ToggleSelected();
        Assert.True(complete.interactable);
        page.SetBusy(true);
        Assert.False(complete.interactable);
    }

    /// <summary>
    /// Covers a friend with no address and one whose address is only spaces. Neither gets the face
    /// that Avatar.PersonFace would give for the friend's own id.
    /// </summary>
    [Fact]
    public void A_friend_candidate_keeps_the_row_template_picture_until_its_address_loads()
    {
        OpenDemoGroup();
        page.currentFriendLimit = 2;
        page.OpenAddMembers();
        page.SetFriendCandidates([new() { Uid = 555, Nickname = "新朋友" }, new() { Uid = 557, Nickname = "老朋友", AvatarUrl = "  " }]);
        foreach (long uid in new[] { 555L, 557L })
        {
            var row = page.ChoiceViews.Single(r => r.MemberId == uid);
            Assert.Null(page.CandidateOf(row)!.LocalAvatar);
            // PersonFace(0) is the picture the row template carries, so seeing it means the row's
            // picture was not replaced.
            Assert.Same(Avatar.PersonFace(0), row.AvatarSprite);
            Assert.NotSame(Avatar.PersonFace(uid), row.AvatarSprite);
        }
        // The address is kept as received; a blank one loads nothing.
        Assert.Equal("  ", page.CandidateOf(page.ChoiceViews.Single(r => r.MemberId == 557))!.AvatarUrl);
    }

    /// <summary>
    /// A picture of one colour whose size tells it apart: the tests recognise by its width which
    /// file was loaded.
    /// </summary>
    static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(Enumerable.Repeat(new Color32(40, 120, 200, 255), width * height).ToArray());
        texture.Apply(false, false);
        return texture.EncodeToPNG();
    }

    [Fact]
    public void The_group_header_loads_the_trimmed_address_as_it_is_and_fetches_nothing_else()
    {
        OpenDemoGroup();
        byte[] served = Png(30, 30);
        // The second path would be served just as well, so its empty log later shows that nobody
        // asked, not that the load failed.
        foreach (string path in new[] { "/pics/g.png", "/pics/h.png" })
            Backend.On("GET", path, BackendReply.Custom(async ctx =>
            {
                ctx.Response.ContentType = "image/png";
                await ctx.Response.Body.WriteAsync(served);
            }));
        var group = page.GroupInfo!;
        // Puts the address on the group the page already holds, hands that group back and redraws
        // the header, without asking the backend for the group again.
        void Show(string address)
        {
            group.AvatarUrl = address;
            page.SetGroupInfo(group);
            page.RefreshMainPage();
        }

        // The address has spaces before it and a space and a line break after it. The request must
        // reach /pics/g.png, so both ends are trimmed.
        Show("  " + Backend.BaseUrl.TrimEnd('/') + "/pics/g.png \n");
        // A width of 30 marks the served picture. The file written below is 44 wide, so the two
        // cannot be confused.
        world.Until(() => page.groupAvatarImage!.sprite != null && (int)page.groupAvatarImage.sprite.rect.width == 30);
        Assert.Single(Backend.RequestsTo("GET", "/pics/g.png"));
        var shown = page.groupAvatarImage!.sprite;

        // A relative path is not joined to a server, and a file address is not read from disk: the picture stays.
        string onDisk = world.DataPath("header.png");
        File.WriteAllBytes(onDisk, Png(44, 44));
        // A path without a server, a file address and a plain disk path. Each is shown in turn and
        // given time to load, and must leave the earlier sprite in place.
        foreach (string address in new[] { " /pics/h.png ", "file://" + onDisk, onDisk })
        {
            Show(address);
            world.For(0.3);
            Assert.Same(shown, page.groupAvatarImage!.sprite);
        }
        Assert.Single(Backend.RequestsTo("GET", "/pics/g.png"));
        Assert.Empty(Backend.RequestsTo("GET", "/pics/h.png"));
    }

    /// <summary>
    /// An add is finished only by the reload of the group after it. Here the backend accepts the
    /// members and the reload fails, and the user is told that the add failed.
    /// </summary>
    [Fact]
    public void An_add_whose_reload_fails_ends_as_a_failed_add()
    {
        OpenDemoGroup();
        // Room for a second friend beside 小林; otherwise the choice below would be refused.
        page.currentFriendLimit = 2;
        page.OpenAddMembers();
        page.SetFriendCandidates([new() { Uid = 555, Nickname = "新朋友" }]);
        page.SelectFriendsTab();
        page.ChoiceViews.Single(r => r.MemberId == 555).ToggleSelected();
        string members = "/api/chat/groups/" + social.DemoGroupId + "/members";
        Backend.On("POST", members, BackendReply.Envelope(null));
        // Set only after the group was opened, because the open reads the same path and would fail
        // as well.
        Backend.On("GET", "/api/chat/groups/" + social.DemoGroupId, BackendReply.Envelope(null, 500, "失败", 500));
        page.SubmitMemberSelection();
        world.Until(() => !page.IsBusy);
        Assert.Single(Backend.RequestsTo("POST", members));
        // Any error of the client while the add is pending ends it: the reload's failure reads as a failed add.
        Assert.Contains("添加成员失败", tips);
        Assert.DoesNotContain("添加成员成功", tips);
        Assert.Equal(GroupSettingPanel.PanelState.AddMembers, page.State);
    }

    /// <summary>
    /// Removals go out one after another. Tuvel's reaches the seeded backend and succeeds, Marra's
    /// is answered with an error, and the chain ends there without a reload.
    /// </summary>
    [Fact]
    public void A_removal_chain_stops_at_its_first_failure_and_the_page_stays_with_the_old_members()
    {
        OpenDemoGroup();
        var members = page.GroupInfo!.Members;
        // The ids of the memberships, which the delete paths use, not the character ids 1 and 2.
        long tuvel = members.Single(m => m.CharacterId == 1).MemberId, marra = members.Single(m => m.CharacterId == 2).MemberId;
        Backend.On("DELETE", "/api/chat/groups/" + social.DemoGroupId + "/members/" + marra, BackendReply.Envelope(null, 500, "失败", 500));
        page.OpenRemoveMembers();
        foreach (var row in page.ChoiceViews.Where(r => r.IsCompanion)) row.ToggleSelected();
        page.SubmitMemberSelection();
        Assert.Equal(GroupSettingPanel.ConfirmAction.RemoveMember, page.PendingConfirm);
        page.ConfirmPending();
        world.Until(() => !page.IsBusy);
        // The last part of the path is the member id, so ".../members/12" gives 12. The comparison
        // also fixes the order: Tuvel first, then Marra.
        Assert.Equal([tuvel, marra], Backend.Requests.Where(r => r.Method == "DELETE").Select(r => long.Parse(r.Path.Split('/')[^1])));
        Assert.Contains("移除成员失败", tips);
        // The member page stays with its selection, and the group the page holds is the one before the removals.
        Assert.Equal(GroupSettingPanel.PanelState.RemoveMembers, page.State);
        // Tuvel is gone on the server but still listed here, as the group is read again only after
        // a complete chain.
        Assert.Contains(page.GroupInfo!.Members, m => m.CharacterId == 1);
        // The confirmation was used up when the removal began: answering it again starts nothing.
        Assert.Equal(GroupSettingPanel.ConfirmAction.None, page.PendingConfirm);
        int sent = Backend.Requests.Count;
        page.ConfirmPending();
        world.For(0.3);
        Assert.Equal(sent, Backend.Requests.Count);
        Assert.Equal(GroupSettingPanel.PanelState.RemoveMembers, page.State);
        // Put Tuvel back for the other tests of this class.
        social.AddMembers(Backend.State.DemoUser.Uid, social.DemoGroupId, [], [1]);
    }

    /// <summary>
    /// The page switches at once and goes back when the backend refuses. The envelope's code
    /// chooses the tip, since the HTTP status is 400 in each case, and only 1404 also reports the
    /// group as exited.
    /// </summary>
    [Theory]
    [InlineData(1001, "免打扰参数错误", false)]
    [InlineData(1404, "会话不存在", true)]
    [InlineData(500, "免打扰设置失败，请稍后重试", false)]
    public void A_refused_mute_rolls_back_and_tells_why(long code, string tip, bool closes)
    {
        OpenDemoGroup();
        Backend.On("POST", "/api/chat/groups/" + social.DemoGroupId + "/mute", BackendReply.Envelope(null, code, "x", 400));
        // Stays 0 unless GroupExited is raised, so for 1001 and 500 the final check proves that it
        // was not.
        long exited = 0;
        page.GroupExited += (id, _) => exited = id;
        // Setting the toggle acts like a tap: it starts the request and shows the group as muted
        // before any reply.
        page.muteNotificationsToggle!.isOn = true;
        Assert.True(page.ConversationMuted);
        page.muteNotificationsToggle.isOn = false; // a second change while the first runs snaps back
        // One change runs at a time: the toggle returns to the value being sent, and the second
        // change is not kept for later.
        Assert.True(page.muteNotificationsToggle.isOn);
        world.Until(() => tips.Contains(tip));
        Assert.False(page.ConversationMuted);
        Assert.False(page.muteNotificationsToggle.isOn);
        Assert.Equal(closes ? social.DemoGroupId : 0, exited);
    }

    /// <summary>
    /// The user owns the group and answers the dissolve question in both cases, but the server
    /// decides what happened. With the flag false, the tip says that the group was left.
    /// </summary>
    [Theory]
    [InlineData(true, "解散群聊成功")]
    [InlineData(false, "退出群聊成功")]
    public void The_servers_dissolved_flag_chooses_the_leave_tip(bool dissolved, string tip)
    {
        OpenDemoGroup();
        Backend.On("POST", "/api/chat/groups/" + social.DemoGroupId + "/leave", BackendReply.Envelope(new { dissolved }));
        (long id, bool flag) exited = default;
        page.GroupExited += (id, d) => exited = (id, d);
        page.OpenLeaveConfirmation();
        Assert.Equal(GroupSettingPanel.ConfirmAction.DissolveGroup, page.PendingConfirm); // the owner's row
        page.ConfirmPending();
        // The handler sets both values together, so a non-zero id means the flag can be read too.
        world.Until(() => exited.id != 0);
        Assert.Equal((social.DemoGroupId, dissolved), exited);
        Assert.Contains(tip, tips);
        world.Until(() => !page.IsVisible);
    }

    /// <summary>
    /// Two rules. The failure tip follows the question the user answered, even if ownership changed
    /// in between, and a finished picture change raises GroupInfoChanged even when it brings no
    /// group.
    /// </summary>
    [Fact]
    public void A_refused_leave_names_the_confirmation_the_user_answered_and_an_avatar_change_reports_even_without_a_group()
    {
        OpenDemoGroup();
        Backend.On("POST", "/api/chat/groups/" + social.DemoGroupId + "/leave", BackendReply.Envelope(null, 500, "失败", 500));
        page.OpenLeaveConfirmation(); // the owner's row: dissolve
        // Changed on the page's own group after the question was set. A tip chosen from the
        // present ownership would come out differently.
        page.GroupInfo!.IsOwner = false; // the group changed hands before the answer
        page.ConfirmPending();
        // Waits for the common ending of the leave tips, so a wrongly chosen wording would end the
        // wait as well and be caught by the next line.
        world.Until(() => tips.Any(t => t.EndsWith("群聊失败")));
        Assert.Contains("解散群聊失败", tips);
        Assert.True(page.IsVisible);

        int reported = 0;
        page.GroupInfoChanged += _ => reported++;
        // Null means the change brought no group back; the event is still raised, once.
        page.CompleteGroupAvatarChange(null);
        Assert.Equal(1, reported);
    }

    /// <summary>
    /// Code 1404 is treated like a success, because a user who no longer exists has to leave the
    /// local list too. The other errors keep the friend: FriendDeleted is not raised.
    /// </summary>
    [Theory]
    [InlineData(200, "删除好友成功", true)]
    [InlineData(1404, "用户不存在，已从本地好友列表移除", true)]
    [InlineData(1001, "好友参数错误", false)]
    [InlineData(500, "删除好友失败，请稍后重试", false)]
    [InlineData(1401, GroupSettingPanel.LoginExpiredTip, false)]
    public void Deleting_a_friend_answers_each_code(long code, string tip, bool deleted)
    {
        // The HTTP status follows the code: 401 for the expired login (1401) and 400 for the other
        // errors. The success reply is a plain envelope.
        Backend.On("DELETE", "/api/friend/" + SocialState.SecondUserUid,
            code == 200 ? BackendReply.Envelope() : BackendReply.Envelope(null, code, "x", code == 1401 ? 401 : 400));
        page.OpenFriendDirect(client, SocialState.SecondUserUid, social.DemoDmId, false);
        long gone = 0;
        page.FriendDeleted += uid => gone = uid;
        page.OpenDeleteFriendConfirmation();
        Assert.Equal(GroupSettingPanel.ConfirmAction.DeleteFriend, page.PendingConfirm);
        page.ConfirmPending();
        // The confirmation is used up by the tap: a second confirm sends nothing.
        Assert.Equal(GroupSettingPanel.ConfirmAction.None, page.PendingConfirm);
        world.Until(() => tips.Contains(tip));
        // For 200 and 1404 the event brings the friend's id. Otherwise the variable keeps its
        // starting 0.
        Assert.Equal(deleted ? SocialState.SecondUserUid : 0, gone);
        Assert.False(page.IsBusy);
    }

    /// <summary>Takes a picture with the camera button and confirms the crop: the upload starts.</summary>
    void CropACameraPicture()
    {
        string path = PicturePath();
        // Replaces the device camera: the callback gets the file's path within the same call.
        page.capturePhoto = done => done(path);
        page.OpenAvatarSource();
        page.cameraButton!.onClick.Invoke();
        // The crop view opens some time after the picture was chosen, so it has to be waited for
        // before it is confirmed.
        world.Until(() => page.avatarCropper!.IsOpen);
        page.avatarCropper!.OnConfirm();
    }

    /// <summary>
    /// Writes a small picture into the test's data folder and returns its path. Each call
    /// overwrites the one before.
    /// </summary>
    string PicturePath()
    {
        var texture = new Texture2D(40, 20);
        // The pixel count must equal width times height: 40 * 20 = 800. Change them together.
        texture.SetPixels32(Enumerable.Repeat(new Color32(240, 138, 24, 255), 800).ToArray());
        texture.Apply(false, false);
        string path = world.DataPath("pick.png");
        File.WriteAllBytes(path, texture.EncodeToPNG());
        return path;
    }

    /// <summary>
    /// Needs pickImage to be set first. The source page closes as soon as the button is pressed,
    /// whatever the picker answers.
    /// </summary>
    void ChoosePhoto()
    {
        page.OpenAvatarSource();
        Assert.Equal(GroupSettingPanel.PanelState.AvatarSource, page.State);
        page.photosButton!.onClick.Invoke();
        Assert.Equal(GroupSettingPanel.PanelState.Main, page.State);
    }

    /// <summary>
    /// Goes through the ways a picture change ends without a new picture, in the order a user meets
    /// them: no picture chosen, crop cancelled, page closed over the crop, file too large, and
    /// storage that gives no ETag. After each, the group must keep its old address.
    /// </summary>
    [Fact]
    public void A_cancelled_pick_or_photo_changes_nothing_and_an_oversized_picture_keeps_the_old_one()
    {
        OpenDemoGroup();
        string before = page.GroupInfo!.AvatarUrl;
        // Both pickers answer at once without a path, as when the user backs out. That is no
        // error, so no tip is expected.
        page.pickImage = done => done("");
        page.capturePhoto = done => done("");
        ChoosePhoto();
        page.OpenAvatarSource();
        page.cameraButton!.onClick.Invoke();
        Assert.Equal(GroupSettingPanel.PanelState.Main, page.State);
        world.For(0.3);
        Assert.Empty(Backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId + "/avatar"));
        Assert.Empty(tips);

        // A cancelled crop sends nothing either; back over the crop view closes the page, and the crop with it.
        string path = PicturePath();
        page.pickImage = done => done(path);
        ChoosePhoto();
        world.Until(() => page.avatarCropper!.IsOpen);
        page.avatarCropper!.OnCancel();
        // Choosing again after a cancelled crop must open the crop view a second time.
        ChoosePhoto();
        world.Until(() => page.avatarCropper.IsOpen);
        page.Back();
        world.For(0.5);
        Assert.False(page.IsVisible);
        Assert.False(page.IsCropping);
        Assert.False(page.avatarCropper.gameObject.activeSelf);
        Assert.Empty(Backend.RequestsTo("POST", "/api/chat/groups/" + social.DemoGroupId + "/avatar"));
        // The page was closed together with the crop, so it is opened again for the upload cases.
        OpenDemoGroup();

        // A limit of ten bytes is below any encoded picture, so the change fails on size and the
        // new address is not recorded with the group.
        Backend.On("POST", "/api/chat/groups/" + social.DemoGroupId + "/avatar",
            BackendReply.Envelope(new { upload_url = Backend.Url("/uploads/x"), public_url = Backend.Url("/uploads/x"), max_bytes = 10 }));
        ChoosePhoto();
        world.Until(() => page.avatarCropper.IsOpen);
        page.avatarCropper.OnConfirm();
        world.Until(() => tips.Contains(GroupSettingPanel.AvatarChangeFailedTip));
        Assert.Empty(Backend.RequestsTo("PUT", "/api/chat/groups/" + social.DemoGroupId + "/avatar"));
        Assert.Equal(before, page.GroupInfo!.AvatarUrl);
        Assert.False(page.IsBusy);

        // The storage takes the bytes but names no ETag: the same failure, nothing recorded.
        Backend.On("POST", "/api/chat/groups/" + social.DemoGroupId + "/avatar",
            BackendReply.Envelope(new { upload_url = Backend.Url("/bucket/no-etag"), public_url = Backend.Url("/bucket/no-etag") }));
        Backend.On("PUT", "/bucket/no-etag", BackendReply.Status(200));
        ChoosePhoto();
        world.Until(() => page.avatarCropper.IsOpen);
        page.avatarCropper.OnConfirm();
        // Counts two, since the tip of the first failure is still in the list and a plain Contains
        // would be true at once.
        world.Until(() => tips.Count(t => t == GroupSettingPanel.AvatarChangeFailedTip) == 2);
        Assert.Single(Backend.RequestsTo("PUT", "/bucket/no-etag"));
        Assert.Empty(Backend.RequestsTo("PUT", "/api/chat/groups/" + social.DemoGroupId + "/avatar"));
        Assert.Equal(before, page.GroupInfo!.AvatarUrl);
        Assert.False(page.IsBusy);
    }

    /// <summary>
    /// While an upload runs, any error on the shared client ends it for the page. The requests
    /// already under way still finish, so a success can follow the failure and must not show a
    /// picture that was freed with it.
    /// </summary>
    [Fact]
    public void Any_error_of_the_shared_client_while_the_picture_uploads_fails_the_upload_and_keeps_the_old_picture()
    {
        // The first step of the upload is held back, so the foreign error arrives while the upload
        // is pending.
        Backend.On("POST", "/api/chat/groups/" + social.DemoGroupId + "/avatar", BackendReply.Seeded().After(500));
        OpenDemoGroup();
        CropACameraPicture();
        Assert.True(page.AvatarUploadPending);
        // Taken once the crop is done: the members' mosaic may still be drawing while the page opens.
        var before = page.groupAvatarImage!.sprite;
        // The client refuses id 0 without waiting for the backend, so the effects can be checked
        // on the next lines.
        client.LoadGroupInfo(0); // the chat screen's own request, refused by the client
        Assert.False(page.AvatarUploadPending);
        Assert.False(page.IsBusy);
        Assert.Contains(GroupSettingPanel.AvatarChangeFailedTip, tips);
        Assert.Same(before, page.groupAvatarImage.sprite);

        // The upload still lands later: the page takes its group, never the picture the failure freed.
        world.Until(() => tips.Contains(GroupSettingPanel.AvatarChangedTip));
        // The sprite now shown must still be a living one.
        Assert.True(page.groupAvatarImage.sprite);
    }

    /// <summary>
    /// A page that has gone away no longer reacts to its client: neither a foreign error nor the
    /// late failure of its own request may show a tip. Checked first for an upload, then for a
    /// removal.
    /// </summary>
    [Fact]
    public void After_the_page_goes_away_an_error_of_its_client_fails_neither_a_waiting_upload_nor_a_waiting_removal()
    {
        string groupPath = "/api/chat/groups/" + social.DemoGroupId;
        Backend.On("POST", groupPath + "/avatar", BackendReply.Envelope(null, 500, "失败", 500).After(400));
        OpenDemoGroup();
        CropACameraPicture();
        Assert.True(page.AvatarUploadPending);
        // The root is switched off directly, without Hide, as when something else takes the page
        // off the screen.
        page.panelRoot!.SetActive(false);
        client.LoadGroupInfo(0); // the chat screen's own request, refused by the client
        // Longer than the 400 ms hold, so the upload's own failure has arrived too.
        world.For(0.6);
        Assert.DoesNotContain(GroupSettingPanel.AvatarChangeFailedTip, tips);

        OpenDemoGroup();
        long tuvel = page.GroupInfo!.Members.Single(m => m.CharacterId == 1).MemberId;
        // Fails late as well, so the removal is still waiting when the page goes away.
        Backend.On("DELETE", groupPath + "/members/" + tuvel, BackendReply.Envelope(null, 500, "失败", 500).After(400));
        page.OpenRemoveMembers();
        page.ChoiceViews.Single(r => r.MemberId == tuvel).ToggleSelected();
        page.SubmitMemberSelection();
        page.ConfirmPending();
        Assert.True(page.IsBusy);
        page.panelRoot.SetActive(false);
        client.LoadGroupInfo(0);
        world.For(0.6);
        Assert.DoesNotContain("移除成员失败", tips);
    }

    /// <summary>
    /// Failing keeps the edit open with the typed text, so the user can send it again. Only Back
    /// gives up the text and restores the group's name.
    /// </summary>
    [Fact]
    public void A_refused_rename_keeps_the_typed_name_in_the_input_to_send_again_and_back_puts_the_old_one_back()
    {
        OpenDemoGroup();
        string old = page.GroupInfo!.Name!;
        var asked = new List<string>();
        page.GroupNameChangeRequested += asked.Add;
        page.BeginEditGroupName();
        var input = page.groupNameInput!;
        Assert.True(input.gameObject.activeInHierarchy && page.groupNameText!.gameObject.activeInHierarchy);
        input.text = "新的群名";
        page.SubmitGroupName();
        // Ends the pending request as a failure by hand, which also ends the busy state and allows
        // the second submit.
        page.FailRequest("修改群名失败");
        Assert.Equal(GroupSettingPanel.PanelState.EditName, page.State);
        Assert.True(input.gameObject.activeInHierarchy);
        Assert.Equal("新的群名", input.text);
        page.SubmitGroupName();
        Assert.Equal(["新的群名", "新的群名"], asked);

        // The second request has to be ended first, because Back is refused while the page is
        // busy.
        page.FailRequest("");
        page.Back();
        Assert.Equal(GroupSettingPanel.PanelState.Main, page.State);
        Assert.Equal(old, input.text);
        Assert.False(input.isFocused);
    }

    /// <summary>
    /// Covers a scene without an input field: starting the rename creates one in the row of the
    /// name text, and it must be bound like a ready-made one.
    /// </summary>
    [Fact]
    public void Without_a_name_input_the_rename_adds_one_to_the_name_row_limited_to_the_name_length()
    {
        OpenDemoGroup();
        var row = page.groupNameInput!.transform.parent!;
        // Removed at once, not at the end of the frame, so the row really has no input when the
        // rename begins.
        EngineObject.DestroyImmediate(page.groupNameInput.gameObject);
        page.groupNameInput = null;
        page.groupNameText = UiDriver.CreateRect("GroupNameText", row, new Vector2(480f, 48f)).gameObject.AddComponent<RichText>();
        string? asked = null;
        page.GroupNameChangeRequested += n => asked = n;
        page.BeginEditGroupName();
        var input = page.groupNameInput;
        Assert.NotNull(input);
        Assert.Equal("GroupName", input!.gameObject.name);
        // The limit of 8 characters is set on the new input as well; the name typed below has 4.
        Assert.Equal(8, input.characterLimit);
        Assert.Equal(GroupSettingPanel.PanelState.EditName, page.State);
        input.text = "新的群名";
        page.SubmitGroupName();
        // The event shows that submitting reads the created input, not only that the input exists.
        Assert.Equal("新的群名", asked);
        Assert.True(page.IsBusy);
    }

    /// <summary>
    /// The whole way of a picture: camera, crop, upload, record with the group, tip and event. The
    /// last part checks that a crop left open does not survive the page.
    /// </summary>
    [Fact]
    public void A_new_picture_from_the_camera_is_uploaded_shown_and_reported()
    {
        OpenDemoGroup();
        GroupInfo? changed = null;
        page.GroupInfoChanged += g => changed = g;
        CropACameraPicture();
        world.Until(() => tips.Contains(GroupSettingPanel.AvatarChangedTip));
        Assert.NotNull(changed);
        Assert.False(string.IsNullOrWhiteSpace(changed!.AvatarUrl));
        // The source is 40 by 20, so a width of 512 shows that the header uses the crop's result
        // and not the file.
        Assert.Equal(512, (int)page.groupAvatarImage!.sprite!.rect.width);
        // The new address is recorded with the group once.
        Assert.Single(Backend.RequestsTo("PUT", "/api/chat/groups/" + social.DemoGroupId + "/avatar"));

        // The page going away mid-crop takes the crop view with it; it does not come back with the page.
        page.OpenAvatarSource();
        page.cameraButton!.onClick.Invoke();
        world.Until(() => page.avatarCropper!.IsOpen);
        // Off and on again: the crop must have been ended by the switching off, since nothing else
        // closes it here.
        page.panelRoot!.SetActive(false);
        page.panelRoot.SetActive(true);
        Assert.False(page.avatarCropper!.gameObject.activeSelf);
        Assert.False(page.IsCropping);
    }

    /// <summary>
    /// A missing layout component is logged, and the grid keeps its height. The rest of the setup,
    /// such as the three-slice background, still takes place.
    /// </summary>
    [Fact]
    public void A_grid_without_its_grid_layout_logs_the_error_keeps_its_size_and_still_gets_the_three_slice()
    {
        var grid = page.membersContainer!;
        EngineObject.DestroyImmediate(grid.GetComponent<GridLayoutGroup>()!);
        // Read before the open, as the open is what would resize the grid.
        float height = grid.sizeDelta.Y;
        OpenDemoGroup();
        Assert.Contains(world.Logs, l => l.Contains("[GroupSettingPanel] Avatars must use GridLayoutGroup."));
        Assert.NotNull(page.MemberBackgroundThreeSlice);
        Assert.Equal(height, grid.sizeDelta.Y);
    }

    [Fact]
    public void The_member_section_grows_its_three_slice_background_by_rows()
    {
        OpenDemoGroup();
        // Four members with the add and remove cells: two rows.
        var background = (RectTransform)page.membersContainer!.parent!;
        var slice = page.MemberBackgroundThreeSlice!;
        Assert.Same(background.gameObject, slice.gameObject);
        // The plain image is turned off because the three-slice on the same object now draws the
        // background.
        Assert.False(background.GetComponent<Image>()!.enabled);
        Assert.NotNull(slice.topCap);
        // Four members and two buttons make six cells in two rows. The second row adds 145 to the
        // base height of the card.
        Assert.Equal(GroupSettingArt.MemberCardHeight + 145f, background.sizeDelta.Y);
        // 245 is 100 for the first row and 145 for the second.
        Assert.Equal(245f, page.membersContainer.sizeDelta.Y);
        var section = (RectTransform)background.parent!;
        Assert.Equal(GroupSettingArt.MemberCardHeight + 145f, section.rect.height);
        // The cells come first, then the add and the remove button.
        Assert.Equal([.. page.MemberViews.Select(v => v.transform), page.addMemberButton!.transform, page.removeMemberButton!.transform],
            Enumerable.Range(0, page.membersContainer.childCount).Select(page.membersContainer.GetChild).Where(t => t.gameObject.activeSelf));
        // A direct chat empties the grid; the next group lays out from the same base.
        page.OpenFriendDirect(client, SocialState.SecondUserUid, social.DemoDmId, false);
        Assert.Empty(page.MemberViews);
        OpenDemoGroup();
        // The same height as after the first open. Growing from the current height instead of the
        // base would add the 145 twice.
        Assert.Equal(GroupSettingArt.MemberCardHeight + 145f, background.sizeDelta.Y);
    }

    /// <summary>
    /// The strip shows the members as they would be after the pending change, so choosing someone
    /// for removal takes them out at once, before anything is sent. The counts and the look of the
    /// button follow the same choice.
    /// </summary>
    [Fact]
    public void The_preview_strip_shows_the_group_after_the_change_and_the_buttons_follow_the_choice()
    {
        OpenDemoGroup();
        page.OpenAddMembers();
        world.Until(() => page.ChoiceViews.Any(r => !r.IsCompanion));
        // Everyone offered is already in: the four members, the add disc after them, nothing chosen.
        Assert.Equal(4, page.PreviewAvatarViews.Count);
        Assert.True(page.managementAddIcon!.gameObject.activeSelf);
        Assert.False(page.managementRemoveIcon!.gameObject.activeSelf);
        // Index 4 of 5 places: the four members take 0 to 3 and the add disc comes last.
        Assert.Equal(GroupSettingPanel.PreviewPlacement(4, 5, 702f, 136f, new Vector2(100f, 100f), 15f, 18f), page.managementAddIcon.anchoredPosition);
        Assert.Equal("已添加伙伴 2/2    好友 1/1", page.managementPreviewCountText!.text);
        // The first argument chooses the remove look and the second whether there is a choice to
        // submit, as the uses below show.
        Assert.Same(GroupSettingArt.ManagementButton(false, false), page.managementAddButtonImage!.sprite);

        page.Back();
        page.OpenRemoveMembers();
        var tuvel = page.ChoiceViews.Single(r => r.IsCompanion && page.CandidateOf(r)!.CharacterId == 1);
        Assert.Equal(UIStyle.Secondary, page.managementRemoveButtonText!.color);
        tuvel.ToggleSelected();
        // Four members less Tuvel. The companion count goes from 2/2 to 1/2 while the friends stay
        // at 1/1.
        Assert.Equal(3, page.PreviewAvatarViews.Count);
        Assert.True(page.managementRemoveIcon.gameObject.activeSelf);
        Assert.Equal("已添加伙伴 1/2    好友 1/1", page.managementPreviewCountText.text);
        Assert.Same(GroupSettingArt.ManagementButton(true, true), page.managementRemoveButtonImage!.sprite);
        Assert.Equal(Color.white, page.managementRemoveButtonText.color);
        // Taking the choice back restores the member in the strip and the button's look without a
        // choice.
        tuvel.ToggleSelected();
        Assert.Same(GroupSettingArt.ManagementButton(true, false), page.managementRemoveButtonImage.sprite);
        Assert.Equal(4, page.PreviewAvatarViews.Count);
        page.Back();
        // Leaving the member page clears the strip and hides its container.
        Assert.Empty(page.PreviewAvatarViews);
        Assert.False(page.managementMembersContainer!.gameObject.activeSelf);
    }

    /// <summary>
    /// The add page once both candidate lists are in, the page's own and the add page's (a late one would rebuild
    /// the rows under a switch).
    /// </summary>
    void OpenAddPageWithBothLists()
    {
        // Counted from before the open, since the page asks for the characters when it opens and
        // again when the add page does. Two means that both lists have arrived.
        int characterLists = 0;
        client.OnCharactersLoaded += _ => characterLists++;
        OpenDemoGroup();
        page.OpenAddMembers();
        world.Until(() => page.ChoiceViews.Any(r => !r.IsCompanion) && characterLists == 2);
    }

    [Fact]
    public void Switching_tabs_slides_the_outgoing_rows_right_and_brings_the_others_in_from_the_left()
    {
        OpenAddPageWithBothLists();
        // As many friends as there are companions, so the resting places of the two lists can be
        // compared row by row below.
        page.SetFriendCandidates([new() { Uid = SocialState.SecondUserUid, Nickname = "小林" }, new() { Uid = 555, Nickname = "新朋友" }]);
        var companions = page.ChoiceViews.Where(r => r.IsCompanion).ToList();
        var friends = page.ChoiceViews.Where(r => !r.IsCompanion).ToList();
        // Taken before the switch begins to move the rows.
        var rest = companions.Select(r => ((RectTransform)r.transform).anchoredPosition).ToList();

        page.SelectFriendsTab();
        Assert.True(page.IsTabSwitching);
        // The tabs are off during the slide, so no second switch can begin in the middle of one.
        Assert.False(page.friendsTabButton!.interactable);
        // Friend rows sit in the same column once in.
        float column = rest[0].X;
        world.Host.Advance(0.11f);
        // Partway: each companion row has left its place to the right but has not reached the end
        // of its path.
        for (int i = 0; i < companions.Count; i++)
            Assert.InRange(((RectTransform)companions[i].transform).anchoredPosition.X, rest[i].X + 1f, rest[i].X + 70f);
        Assert.All(friends, r => Assert.True(r.gameObject.activeSelf));
        // The second friend, 新朋友, is checked because its row is unlocked and fades up to full
        // alpha. The locked row of 小林 ends at lockedAlpha.
        Assert.InRange(((RectTransform)friends[1].transform).anchoredPosition.X, column - 70f, column - 1f);
        Assert.InRange(friends[1].canvasGroup!.alpha, 0.05f, 0.95f);

        // 0.31 s in all, which is past the end of the slide.
        world.Host.Advance(0.2f);
        Assert.False(page.IsTabSwitching);
        Assert.True(page.friendsTabButton.interactable);
        Assert.All(companions, r => Assert.False(r.gameObject.activeSelf));
        Assert.All(friends, r => Assert.Equal(column, ((RectTransform)r.transform).anchoredPosition.X));
        Assert.Equal(rest, friends.Select(r => ((RectTransform)r.transform).anchoredPosition));
        Assert.Equal(1f, friends[1].canvasGroup!.alpha);
        Assert.Equal(friends[0].lockedAlpha, friends[0].canvasGroup!.alpha, 3); // 小林 is in the group: locked look
        Assert.Equal((page.activeTabColor, new Color(1f, 1f, 1f, 0f)), (page.friendsTabText!.color, page.companionTabImage!.color));

        // Leaving mid-switch ends it with the rows where they rest.
        page.SelectCompanionTab();
        world.Host.Advance(0.05f);
        // Back comes 0.05 s into the second switch. The slide must stop and the rows be gone, with
        // nothing left to move them.
        page.Back();
        Assert.False(page.IsTabSwitching);
        Assert.Empty(page.ChoiceViews);
    }

    /// <summary>
    /// New candidates rebuild the rows and so end a running switch. The tab buttons must be usable
    /// again even though the page is busy, since no slide is left that would turn them on.
    /// </summary>
    [Fact]
    public void A_switch_stopped_by_a_rebuild_while_busy_gives_the_tabs_back()
    {
        OpenAddPageWithBothLists();
        page.SelectFriendsTab();
        Assert.True(page.IsTabSwitching);
        page.SetBusy(true);
        page.SetFriendCandidates([new() { Uid = 555, Nickname = "新朋友" }]);
        Assert.False(page.IsTabSwitching);
        Assert.True(page.companionTabButton!.interactable && page.friendsTabButton!.interactable);
    }

    /// <summary>
    /// Inside an overlay, Hide only asks the host to close and locks the input until the host
    /// answers. The host can refuse with RetryNativeOverlayClose, finish with
    /// CompleteNativeOverlayClose, or withdraw the overlay with CancelNativeOverlayPresentation.
    /// </summary>
    [Fact]
    public void Inside_a_native_overlay_the_host_closes_the_page_and_a_swipe_on_the_main_page_is_reported()
    {
        OpenDemoGroup();
        page.PrepareForNativeOverlayPresentation();
        int requests = 0, closed = 0;
        var drags = new List<(string, float, bool)>();
        page.NativeOverlayCloseRequested += () => requests++;
        page.Closed += () => closed++;
        page.Hide();
        page.Hide();
        // The second Hide finds the page waiting for the host and does not ask again.
        Assert.Equal(1, requests);
        Assert.True(page.IsVisible && page.IsNativeInputLocked);
        // The locked back button looks the same as the usable one, so waiting for the host does
        // not show as a change of colour.
        Assert.Equal(page.backButton!.colors.normalColor, page.backButton.colors.disabledColor);
        page.Back(); // refused while the host decides
        Assert.True(page.IsVisible);
        page.RetryNativeOverlayClose();
        Assert.False(page.IsNativeInputLocked);
        // After the refusal the page may ask again, which makes two requests.
        page.Hide();
        Assert.Equal(2, requests);
        // Only the host's completion hides the page and raises Closed.
        page.CompleteNativeOverlayClose();
        Assert.False(page.IsVisible);
        Assert.Equal(1, closed);

        OpenDemoGroup();
        page.PrepareForNativeOverlayPresentation();
        page.NativeOverlayBackDragChanged += (phase, px, committed) => drags.Add((phase, px, committed));
        var rt = (RectTransform)page.panelRoot!.transform;
        var resting = rt.anchoredPosition;
        Assert.True(page.SupportsInteractiveDrag);
        page.OnBackDragBegin();
        page.OnBackDragUpdate(120f);
        page.OnBackDragEnd(300f, 1200f, true);
        // Each report holds the phase, the distance and whether the swipe was committed: 0, then
        // 120, then 300. The 1200 given to the end call is not passed on.
        Assert.Equal([("begin", 0f, false), ("update", 120f, false), ("end", 300f, true)], drags);
        Assert.Equal(resting, rt.anchoredPosition); // the host moves it, not the page
        // After a committed swipe the page waits for the host, so another drag is not offered.
        Assert.False(page.SupportsInteractiveDrag);
        page.CancelNativeOverlayPresentation();
        Assert.False(page.IsVisible);
        // Still the one from the completed close above: a withdrawn overlay hides the page without
        // raising Closed.
        Assert.Equal(1, closed);
        Assert.False(page.IsNativeInputLocked);
    }

    /// <summary>
    /// Here nobody has subscribed to the overlay's events, so there is no host to report to. The
    /// page then closes itself, raises Closed and leaves the overlay mode instead of waiting for an
    /// answer.
    /// </summary>
    [Fact]
    public void An_unhosted_committed_swipe_in_the_overlay_closes_the_page_the_ordinary_way()
    {
        OpenDemoGroup();
        page.PrepareForNativeOverlayPresentation();
        int closed = 0;
        page.Closed += () => closed++;
        page.OnBackDragBegin();
        page.OnBackDragEnd(300f, 1200f, true);
        Assert.False(page.IsVisible);
        Assert.Equal(1, closed);
        Assert.False(page.IsNativeOverlayPresentation);
    }
}
