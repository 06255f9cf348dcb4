using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>
/// The conversation list keeps row views only for what is in view, and is put away (not drawn, not refreshed)
/// while a chat opened from it covers it.
/// </summary>
public class ConversationListWindowTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ConversationListWindowTests(BackendFixture backend) : base(backend, render: true) { }

    static FriendMessagePanel List => UIPanelManager.Instance.friendMessagePanel!;

    FriendMessagePanel OpenList()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("ShowSideMenuBtn");
        ui.Advance(0.5f);
        ui.Tap("Work_message");
        var list = List;
        Assert.True(Until(() => list.IsOpen && list.VisibleItems.Count(v => v.ConversationId.StartsWith("group:")) == 3
            && !list.GroupPrefetchRunning && !list.CompanionPreviewRunning));
        ui.Advance(0.5f);
        return list;
    }

    [Fact]
    public void A_thousand_friends_are_shown_through_a_few_row_views_each_showing_its_friend_when_scrolled_to()
    {
        var list = OpenList();
        list.useBackendClient = false;
        list.HandleFriendsLoaded(Enumerable.Range(1, 1000).Select(i => new FriendInfo { Uid = 100_000 + i, Nickname = "好友" + i }).ToList(), FriendListTarget.MainPanel);
        ui.Frame(2);
        Assert.True(list.ConversationCount >= 1000);
        Assert.InRange(list.CompanionItems.Count, 5, 40);
        var scroll = list.listContent!.GetComponentInParent<ScrollRect>()!;
        foreach (float at in new[] { 0.5f, 0f })
        {
            scroll.verticalNormalizedPosition = at;
            ui.Frame(3);
            var shown = list.VisibleItems.ToList();
            Assert.NotEmpty(shown);
            foreach (var row in shown.Where(r => r.ConversationId.StartsWith("friend:1")))
                Assert.Equal("好友" + (long.Parse(row.ConversationId["friend:".Length..]) - 100_000), row.nameText!.text);
        }
        // At the end: the groups, which come last, are in view, still through the same few row views.
        var last = list.VisibleItems.Last();
        Assert.StartsWith("group:", last.ConversationId);
        Assert.InRange(list.CompanionItems.Count, 5, 40);
    }

    [Fact]
    public void Under_an_opened_chat_the_list_is_put_away_but_keeps_refreshing_and_comes_back_when_the_chat_leaves()
    {
        var list = OpenList();
        var social = SocialState.Of(backend.State);
        // Open on its own, the list refreshes the groups every few seconds.
        int open = backend.RequestsTo("GET", "/api/chat/groups").Count;
        ui.Advance(8f);
        Assert.True(backend.RequestsTo("GET", "/api/chat/groups").Count > open);

        ui.Tap(list.VisibleItems.Single(v => v.ConversationId == "group:" + social.DemoGroupId).gameObject);
        var chat = list.GroupChatPanel!;
        Assert.True(Until(() => chat.CoversScreen));
        ui.Frame(2);
        var view = list.listContent!.GetComponentInParent<ScrollRect>(true)!.gameObject;
        Assert.False(view.activeInHierarchy);
        int covered = backend.RequestsTo("GET", "/api/chat/groups").Count;
        ui.Advance(10f);
        // The groups' counts keep following the backend while the chat is in front.
        Assert.True(backend.RequestsTo("GET", "/api/chat/groups").Count > covered);

        ui.PressKey(KeyCode.Escape);
        ui.Frame(2);
        Assert.True(view.activeInHierarchy);
        ui.Advance(0.6f);
        Assert.False(chat.IsVisible);
        Assert.Contains(list.VisibleItems, v => v.ConversationId == "group:" + social.DemoGroupId);
    }
}
