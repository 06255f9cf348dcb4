/*
 * Drives the friend panel through taps and typing against a local backend, then checks both the
 * widgets and the requests that reached the server. Each test signs in first and calls OpenList,
 * because the add, request and group buttons hang off the open list. Until waits for results that
 * depend on the backend, while ui.Advance lets a fixed time pass between taps. Friendship is also
 * read from backend.State, so a check can tell what the server holds from what the panel shows.
 */
using System.Text.Json.Nodes;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>Adding a friend, answering requests and creating a group on the real home scene, from sign-in.</summary>
public class FriendsSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public FriendsSceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>
    /// Looked up on each access, so it is usable only once the scene has its UIPanelManager; the !
    /// silences the compiler and checks nothing.
    /// </summary>
    static FriendMessagePanel List => UIPanelManager.Instance.friendMessagePanel!;

    /// <summary>
    /// Needs a signed-in home scene. The wait asks for a visible "group:" row as well as an open
    /// panel, so callers start with a filled list.
    /// </summary>
    FriendMessagePanel OpenList()
    {
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var list = List;
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Any(v => v.ConversationId.StartsWith("group:"))));
        ui.Advance(0.5f);
        return list;
    }

    /// <summary>
    /// Expects the list to be open, since both buttons belong to it. The last assertion does not
    /// poll, so the panel must be visible within the 0.5 seconds advanced.
    /// </summary>
    void OpenAddFriend(FriendMessagePanel list)
    {
        ui.Tap(list.addButton!.gameObject);
        ui.Advance(0.4f);
        ui.Tap(list.addFriendButton!.gameObject);
        ui.Advance(0.5f);
        Assert.True(list.FriendAddPanel!.IsVisible);
    }

    [Fact]
    public void A_request_sent_by_uid_is_accepted_and_the_new_direct_chat_holds_the_welcome()
    {
        BootSignedIn();
        var list = OpenList();
        OpenAddFriend(list);
        var add = list.FriendAddPanel!;
        Assert.Equal(NavigationBackPriority.NestedPanel + list.clickPriority, list.BackPriority);

        ui.Tap(add.uidInput!.gameObject);
        // The padding spaces must not spoil the search: the row found below shows the bare UID.
        ui.Type(" " + SocialState.StrangerUid + " ");
        ui.Tap(add.searchButton!.gameObject);
        Assert.True(Until(() => add.HasSearchResult));
        ui.Advance(0.3f);
        var row = add.SearchResultItem!;
        Assert.Equal((SocialState.StrangerNickname, "UID " + SocialState.StrangerUid), (row.nameText!.text, row.titleText!.text));
        Assert.True(row.addButton!.gameObject.activeSelf);

        ui.Tap(row.addButton.gameObject);
        // Checked straight after the tap without polling, whereas the tip below is given time to
        // appear.
        Assert.Equal("已申请", row.requestStatusText!.text);
        Assert.True(Until(() => TipShown(FriendAddPanel.SentTip)));
        Shot("friends_request_sent");
        // Single also fails when one tap posts two requests.
        var sent = backend.RequestsTo("POST", "/api/friend/requests").Single();
        Assert.Equal("你好，加个好友吧", JsonNode.Parse(sent.BodyText)!["greeting"]!.GetValue<string>());
        Assert.Contains(SocialState.StrangerUid, list.InitiatorWelcomePendingPeerUids);

        // The stranger accepts after a few seconds; the next friend list sends the welcome once.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(add.IsVisible);
        // Polls the server's own state first, because a refresh made before the acceptance would
        // find no new friend to welcome.
        Assert.True(Until(() => SocialState.Of(backend.State).AreFriends(backend.State.DemoUser.Uid, SocialState.StrangerUid)));
        list.RefreshUnreadState("test");
        Assert.True(Until(() => list.InitiatorWelcomeSentPeerUids.Contains(SocialState.StrangerUid)));
        // A second refresh tempts the panel to send the welcome again; the Assert.Single below
        // proves that it does not.
        list.RefreshUnreadState("again");
        Assert.True(Until(() => list.VisibleItems.Any(v => v.ConversationId == "friend:" + SocialState.StrangerUid
            && v.previewText!.text == FriendMessagePanel.FriendWelcomeMessage)));
        // Gives a late duplicate time to reach the backend before the messages are counted.
        ui.Advance(1f);
        Assert.Single(backend.Requests, r => r.Method == "POST" && r.Path.EndsWith("/messages") && JsonNode.Parse(r.BodyText)?["text"]?.GetValue<string>() == FriendMessagePanel.FriendWelcomeMessage);
        Shot("friends_welcome_row");
    }

    [Fact]
    public void The_requests_list_accepts_a_users_request_and_marras_then_a_group_with_both_mascots_is_created()
    {
        BootSignedIn();
        var list = OpenList();
        ui.Tap(list.friendRequestItem!.gameObject);
        ui.Advance(0.5f);
        var add = list.FriendAddPanel!;
        Assert.True(add.IsVisible);
        // Counts active rows only, as FriendRequestItems can also hold hidden ones.
        Assert.True(Until(() => add.FriendRequestItems.Count(r => r.gameObject.activeSelf) == 2));
        ui.Advance(0.3f);
        Shot("friends_requests");
        var rows = add.FriendRequestItems.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(["阿杰", "Marra"], rows.Select(r => r.nameText!.text));
        Assert.Equal("character:2", rows[1].Uid);

        // Starts at -1, which differs from both values expected later: the user's uid and then 0
        // for Marra, whose row is keyed "character:2".
        long accepted = -1;
        add.FriendRequestAccepted += uid => accepted = uid;
        ui.Tap(rows[0].acceptButton!.gameObject);
        Assert.True(Until(() => accepted == SocialState.ThirdUserUid));
        Assert.True(Until(() => add.FriendRequestItems.Count(r => r.gameObject.activeSelf) == 1));
        ui.Advance(0.3f);
        // Looked up again after the first row has gone, so the tap lands on the row that is now
        // showing.
        var marra = add.FriendRequestItems.First(r => r.gameObject.activeSelf);
        ui.Tap(marra.acceptButton!.gameObject);
        Assert.True(Until(() => TipShown(FriendAddPanel.MarraAcceptedTip)));
        Assert.Equal(0, accepted);
        Assert.True(SocialState.Of(backend.State).AreFriends(backend.State.DemoUser.Uid, SocialState.ThirdUserUid));

        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        ui.Tap(list.addButton!.gameObject);
        ui.Advance(0.4f);
        ui.Tap(list.createGroupButton!.gameObject);
        ui.Advance(0.5f);
        var create = list.CreateGroupPanel!;
        Assert.True(create.IsVisible);
        Assert.True(Until(() => create.companionItems.Count(r => r.gameObject.activeSelf) >= 4)); // two mascots, 小林 and 阿杰
        Assert.Equal("已添加社员 0/2 好友 0/1", create.selectedCountText!.text);
        Assert.False(create.completeButton!.interactable);
        var visible = create.companionItems.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(["Tuvel", "Marra"], visible.Take(2).Select(r => r.DisplayName));
        ui.Tap(visible[0].gameObject);
        ui.Tap(visible[1].gameObject);
        Assert.Equal("已添加社员 2/2 好友 0/1", create.selectedCountText.text);
        // Enabled at 2/2 and 0/1, so the friend place may stay empty.
        Assert.True(create.completeButton.interactable);
        Shot("friends_create_group");

        ui.Tap(create.completeButton.gameObject);
        // The second tap checks for double submission: Single below allows one POST.
        ui.Tap(create.completeButton.gameObject);
        // The new group joins the list; its chat opens from its row.
        Assert.True(Until(() => list.VisibleItems.Any(v => v.ConversationId.StartsWith("group:") && v.nameText!.text.StartsWith("Tuvel、Marra、"))));
        // The pattern matches only a panel that exists and is visible, so a null or hidden chat
        // panel passes.
        Assert.False(list.GroupChatPanel is { IsVisible: true });
        var post = backend.RequestsTo("POST", "/api/chat/groups").Single();
        var body = JsonNode.Parse(post.BodyText)!;
        Assert.Equal([1L, 2], body["character_ids"]!.AsArray().Select(n => n!.GetValue<long>()));
        Assert.StartsWith("Tuvel、Marra、", body["name"]!.GetValue<string>());
        // Accepts a panel that is already hidden or still playing its close.
        Assert.False(create.IsVisible && !create.IsClosing);
        Assert.True(Until(() => list.CachedGroups.Any(g => g.Name.StartsWith("Tuvel、Marra、"))));
    }
}
