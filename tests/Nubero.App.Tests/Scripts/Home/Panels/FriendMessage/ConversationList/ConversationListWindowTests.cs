using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>
/// The conversation list holds one row view per conversation in its scrolling content, and keeps refreshing
/// under a chat opened from it.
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
    public void Three_hundred_friends_each_get_their_own_row_and_the_list_scrolls_to_the_groups_at_its_end()
    {
        var list = OpenList();
        list.useBackendClient = false;
        list.HandleFriendsLoaded(Enumerable.Range(1, 300).Select(i => new FriendInfo { Uid = 100_000 + i, Nickname = "好友" + i }).ToList(), FriendListTarget.MainPanel);
        ui.Frame(2);
        Assert.True(list.ConversationCount >= 300);
        var shown = list.VisibleItems.ToList();
        Assert.Equal(list.ConversationCount, shown.Count);
        foreach (var row in shown.Where(r => r.ConversationId.StartsWith("friend:1")))
            Assert.Equal("好友" + (long.Parse(row.ConversationId["friend:".Length..]) - 100_000), row.nameText!.text);
        // The content grows with its rows: scrolled to the end, the last group is in view.
        var scroll = list.listContent!.GetComponentInParent<ScrollRect>()!;
        scroll.verticalNormalizedPosition = 0f;
        ui.Frame(3);
        var last = (RectTransform)shown[^1].transform;
        Assert.StartsWith("group:", shown[^1].ConversationId);
        var view = scroll.viewport != null ? scroll.viewport : (RectTransform)scroll.transform;
        var (viewLow, viewHigh) = Heights(view);
        var (rowLow, rowHigh) = Heights(last);
        Assert.True(rowLow < viewHigh && viewLow < rowHigh, $"last row {rowLow}..{rowHigh} outside the view {viewLow}..{viewHigh}");
    }

    static (float low, float high) Heights(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners.Min(c => c.Y), corners.Max(c => c.Y));
    }

    [Fact]
    public void Under_an_opened_chat_the_list_keeps_refreshing_and_shows_its_rows_when_the_chat_leaves()
    {
        var list = OpenList();
        var social = SocialState.Of(backend.State);
        // Open on its own, the list refreshes the groups every few seconds.
        int open = backend.RequestsTo("GET", "/api/chat/groups").Count;
        ui.Advance(8f);
        // A refresh waits for the reply before it; on a loaded machine that reply may still be on its way.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/chat/groups").Count > open));

        ui.Tap(list.VisibleItems.Single(v => v.ConversationId == "group:" + social.DemoGroupId).gameObject);
        var chat = list.GroupChatPanel!;
        Assert.True(Until(() => chat.CoversScreen));
        ui.Frame(2);
        int covered = backend.RequestsTo("GET", "/api/chat/groups").Count;
        ui.Advance(10f);
        // The groups' counts keep following the backend while the chat is in front.
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/chat/groups").Count > covered));

        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(chat.IsVisible);
        Assert.Contains(list.VisibleItems, v => v.ConversationId == "group:" + social.DemoGroupId);
    }

    [Fact]
    public void A_list_put_away_under_its_chat_or_its_open_menu_comes_back_bare_with_rows_that_take_taps()
    {
        var list = OpenList();
        var social = SocialState.Of(backend.State);
        ui.Tap(list.VisibleItems.Single(v => v.ConversationId == "group:" + social.DemoGroupId).gameObject);
        var chat = list.GroupChatPanel!;
        Assert.True(Until(() => chat.CoversScreen));

        list.gameObject.SetActive(false);
        ui.Advance(0.5f);
        Assert.False(chat.panelRoot!.activeSelf);
        list.gameObject.SetActive(true);
        ui.Frame(2);
        Assert.False(chat.IsVisible);
        Assert.Equal(list.clickPriority + NavigationBackPriority.Normal, list.BackPriority);

        // The add menu open when the list goes away: it is closed, and the rows under it take taps again.
        ui.Tap(list.addButton!.gameObject);
        ui.Advance(0.3f);
        Assert.True(list.IsAddActionMenuOpen);
        var rows = list.messageScrollCanvasGroup!;
        Assert.False(rows.blocksRaycasts);
        list.gameObject.SetActive(false);
        ui.Advance(0.5f);
        list.gameObject.SetActive(true);
        ui.Frame(2);
        Assert.False(list.IsAddActionMenuOpen);
        Assert.True(rows.blocksRaycasts && rows.interactable);
    }
}
