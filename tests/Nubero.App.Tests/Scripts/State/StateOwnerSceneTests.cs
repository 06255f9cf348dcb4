using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Scripts.Home.Panels.FriendMessage.Gifts;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.State;

/// <summary>State that several screens show follows the action that changed it, without the screen being rebuilt.</summary>
public class StateOwnerSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public StateOwnerSceneTests(BackendFixture backend) : base(backend) { }

    static AvatarFrameController Frame => GameObject.FindObjectsOfType<AvatarFrameController>(true).Single();

    [Fact]
    public void A_level_up_from_a_gift_in_the_companion_chat_shows_in_the_home_frame_when_it_is_shown_again()
    {
        // The stand-in's Tuvel stands at Lv.3 with 320/600; five candies (+600) take her to Lv.4.
        ResetTuvelsAffinity();
        backend.On("GET", GiftApiClient.AffinityNoticesEndpoint, BackendReply.Envelope(new { items = Array.Empty<object>() }));
        BootSignedIn();
        var frame = Frame;
        Assert.True(Until(() => frame.levelText!.text == "Lv.3"));

        ui.Tap("CharacterChatButton");
        ui.Advance(0.5f);
        var chat = GameObject.FindObjectsOfType<FriendGroupChatPanel>(true).Single();
        int notices = backend.RequestsTo("GET", GiftApiClient.AffinityNoticesEndpoint).Count;
        int walletReads = backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count;
        SendFiveCandies(chat);
        Assert.True(Until(() => backend.RequestsTo("GET", GiftApiClient.AffinityNoticesEndpoint).Count > notices && backend.Requests.All(r => r.Answered)) && Settled());
        Assert.True(Until(() => !UIRuntime.Service.IsOpen(SendGiftPopupView.UIName)));
        // The popup read the wallet when it opened; the send that levelled up reads it no more.
        Assert.Equal(walletReads + 1, backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count);

        // The frame that stayed shown behind the chat keeps its last summary.
        ui.Advance(2f);
        ui.Tap(chat.backButton!.gameObject);
        Assert.True(Until(() => !chat.IsVisible));
        ui.Advance(0.6f);
        // The chat was opened over the conversation list: its own back returns home.
        ui.Tap(UIPanelManager.Instance.friendMessagePanel!.backButton!.gameObject);
        ui.Advance(1f);
        Assert.Equal(("Lv.3", "320/600"), (frame.levelText!.text, frame.progressText!.text));

        // The companionship sheet hides it; shown again, it reads the summary and shows the new level.
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_company");
        ui.Advance(0.6f);
        Assert.False(ui.IsActive(AvatarFrameTemplate.FrameName));
        ui.Tap("CloseBTN");
        Assert.True(Until(() => ui.IsActive(AvatarFrameTemplate.FrameName) && frame.levelText!.text == "Lv.4"));
        Assert.NotEqual("--/--", frame.progressText!.text);
    }

    /// <summary>
    /// Tuvel back at the stand-in's starting points and diamonds enough for five candies (another story of the class
    /// may have given gifts before).
    /// </summary>
    void ResetTuvelsAffinity() => backend.State.Store.Write(db =>
    {
        db.Exec("DELETE FROM affinity_points WHERE uid = $1 AND character_id = 1", backend.State.DemoUser.Uid);
        db.Exec("UPDATE wallets SET balance = MAX(balance, 10) WHERE uid = $1 AND currency = 'DIAMOND'", backend.State.DemoUser.Uid);
    });

    /// <summary>Five candies (+600) from the send-gift popup of an open companion chat.</summary>
    void SendFiveCandies(FriendGroupChatPanel chat)
    {
        ui.Tap("AttachBtn");
        ui.Tap(chat.sendGiftButton!.gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(SendGiftPopupView.UIName)));
        var view = GameObject.FindObjectsOfType<SendGiftPopupView>(true).Single();
        Assert.True(Until(() => SendGiftPopupScreen.ShownGifts(view).Count > 0));
        ui.Advance(0.4f);
        ui.Tap(SendGiftPopupScreen.Cells(view).First(c => c.GetBoundData()?.PropId == 103).gameObject);
        for (int i = 0; i < 4; i++) ui.Tap(view.addButton!.gameObject);
        ui.Tap(view.confirmSendButton!.gameObject);
        ui.Tap(view.remindConfirmButton!.gameObject);
    }

    [Fact]
    public void A_level_up_from_a_gift_shows_in_the_conversation_list_when_it_opens_again()
    {
        ResetTuvelsAffinity();
        backend.On("GET", GiftApiClient.AffinityNoticesEndpoint, BackendReply.Envelope(new { items = Array.Empty<object>() }));
        BootSignedIn();
        var list = OpenMessageList();
        FriendMessageItemView? Tuvel() => list.VisibleItems.FirstOrDefault(v => v.ConversationId == "ai:1");
        Assert.True(Until(() => Tuvel()?.affinityLevelText?.text == "LV.3"));
        ui.Advance(0.5f);
        ui.Tap(Tuvel()!.gameObject);
        Assert.True(Until(() => GameObject.FindObjectsOfType<FriendGroupChatPanel>(true).Any(c => c.IsVisible)));
        var chat = GameObject.FindObjectsOfType<FriendGroupChatPanel>(true).Single();
        ui.Advance(0.5f);
        int notices = backend.RequestsTo("GET", GiftApiClient.AffinityNoticesEndpoint).Count;
        SendFiveCandies(chat);
        Assert.True(Until(() => backend.RequestsTo("GET", GiftApiClient.AffinityNoticesEndpoint).Count > notices && backend.Requests.All(r => r.Answered)) && Settled());

        // Back on the list, which stayed open under the chat: its levels are those of its own last summary.
        // The send popup closes over the chat first.
        Assert.True(Until(() => !UIRuntime.Service.IsOpen(SendGiftPopupView.UIName)));
        ui.Advance(2f);
        ui.Tap(chat.backButton!.gameObject);
        Assert.True(Until(() => !chat.IsVisible && list.IsOpen), $"chat {chat.IsVisible} list {list.IsOpen} popup {UIRuntime.Service.IsOpen(SendGiftPopupView.UIName)}");
        ui.Advance(0.6f);
        Assert.Equal("LV.3", Tuvel()!.affinityLevelText!.text);
        // Opened again, the list asks for the summary and shows the new level.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.8f);
        Assert.True(Until(() => !list.IsOpen));
        OpenMessageList();
        Assert.True(Until(() => Tuvel()?.affinityLevelText?.text == "LV.4"));
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Fact]
    public void A_members_rename_shows_on_her_new_message_and_on_her_list_row_once_the_friend_list_says_so_and_settings_keep_the_member_list()
    {
        var social = SocialState.Of(backend.State);
        string group = "group:" + social.DemoGroupId, friend = "friend:" + SocialState.SecondUserUid;
        BootSignedIn();
        var list = OpenMessageList();
        FriendMessageItemView? Row(string id) => list.VisibleItems.FirstOrDefault(v => v.ConversationId == id);
        Assert.True(Until(() => Row(friend)?.nameText?.text == "小林" && Row(group) != null));
        ui.Advance(0.5f);
        ui.Tap(Row(group)!.gameObject);
        var chat = list.GroupChatPanel!;
        Assert.True(Until(() => chat.IsVisible && chat.Client != null));
        ui.Advance(0.5f);
        // The sender lines of the rows in view (the user's own rows have none).
        List<string> Senders() => chat.MessageViews.Select(v => v.GetComponent<FriendGroupChatMessageItemView>())
            .Where(r => r?.nameRoot != null && r.nameRoot.activeSelf).Select(r => r!.nameText!.text).ToList();
        Assert.True(Until(() => Senders().Contains("小林")), string.Join(",", Senders()));
        ui.Tap(chat.settingsButton!.gameObject);
        var page = chat.GroupSettingPanel!;
        Assert.True(Until(() => page.GroupInfo != null && !page.IsBusy));
        ui.Advance(0.4f);
        Assert.Contains("小林", page.MemberViews.Select(v => v.nameText!.text));
        Shot("chat_group_settings");
        try
        {
            // 小林 renames herself and then writes in the group: the one reply that tells the app her new name.
            backend.State.SetNickname(SocialState.SecondUserUid, "小林林");
            social.PostUserMessage(SocialState.SecondUserUid, social.DemoGroupId, true, "我改名啦", [], 0);

            // Under the settings, her new message in the chat carries it; her direct chat's row keeps the friend
            // list's nickname, and the settings grid names its members from the member list it loaded.
            Assert.True(Until(() => Senders().Contains("小林林")), string.Join(",", Senders()));
            Assert.Equal("小林", Row(friend)?.nameText?.text);
            Assert.Equal(["小云", "小林", "Tuvel", "Marra"], page.MemberViews.Select(v => v.nameText!.text));

            // The chat closing asks for the friend list again: her row takes the new nickname from it.
            ui.PressKey(KeyCode.Escape);
            ui.Advance(0.6f);
            ui.PressKey(KeyCode.Escape);
            Assert.True(Until(() => !chat.IsVisible && Row(friend)?.nameText?.text == "小林林"), Row(friend)?.nameText?.text);
        }
        finally { backend.State.SetNickname(SocialState.SecondUserUid, "小林"); }
    }

    [Theory]
    [InlineData("logout")]
    [InlineData("another account")]
    public void The_home_input_keeps_nothing_typed_by_the_account_before(string how)
    {
        BootSignedIn();
        var field = ui.Get<InputField>("inputField");
        ui.Tap("inputField");
        ui.Type("只给上一个账号看的话");
        ui.PressKey(KeyCode.Escape);
        // Leaving the field keeps the draft; only the account's end clears it.
        Assert.Equal("只给上一个账号看的话", field.text);
        if (how == "logout")
        {
            ui.Tap("HeadInfo");
            ui.Advance(0.5f);
            ui.Tap("Entry_settings");
            ui.Advance(0.5f);
            ui.Tap("LogoutButton");
            ui.Advance(0.3f);
            ui.Tap("ConfirmLogoutButton");
            Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Login));
        }
        else
        {
            UserSessionStorage.MarkSessionSwitched(backend.State.DemoUser.Uid, backend.State.DemoUser.Uid + 1);
        }
        Assert.Equal("", field.text);
    }

    [Fact]
    public void A_search_in_add_friend_after_the_stranger_accepts_shows_her_as_a_friend()
    {
        // The stand-in's stranger accepts on the real clock, the app polls on the test's fast one: she answers at once.
        var social = SocialState.Of(backend.State);
        var delay = social.StrangerAcceptDelay;
        social.StrangerAcceptDelay = TimeSpan.FromMilliseconds(20);
        try { SearchAddAndWaitForAcceptance(); }
        finally { social.StrangerAcceptDelay = delay; }
    }

    void SearchAddAndWaitForAcceptance()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        var list = OpenMessageList();
        ui.Advance(0.5f);
        ui.Tap(list.addButton!.gameObject);
        ui.Advance(0.4f);
        ui.Tap(list.addFriendButton!.gameObject);
        ui.Advance(0.5f);
        var add = list.FriendAddPanel!;
        ui.Tap(add.uidInput!.gameObject);
        ui.Type(SocialState.StrangerUid.ToString());
        ui.Tap(add.searchButton!.gameObject);
        Assert.True(Until(() => add.HasSearchResult));
        var row = add.SearchResultItem!;
        ui.Tap(row.addButton!.gameObject);
        Assert.Equal(FriendAddResultItemView.RequestedLabel, row.requestStatusText!.text);

        // The page stays open while the stranger accepts; the row keeps what the send left until the next search.
        Assert.True(Until(() => SocialState.Of(backend.State).AreFriends(backend.State.DemoUser.Uid, SocialState.StrangerUid)));
        ui.Advance(1f);
        Assert.Equal(FriendAddResultItemView.RequestedLabel, row.requestStatusText!.text);
        ui.Tap(add.searchButton!.gameObject);
        Assert.True(Until(() => add.HasSearchResult && row.previewText!.text == "你们已经是好友了"));
        Assert.True(row.addButton.gameObject.activeSelf);
        Assert.True(add.IsVisible);
    }

    [Fact]
    public void Tuvels_unread_badge_clears_after_reading_and_replying_in_his_chat_and_stays_clear()
    {
        // Tuvel wrote while the app was closed: his words wait unread in his companion chat (a reply read in the
        // home bubble would not).
        backend.State.Store.Write(db => db.Exec("INSERT INTO companion_messages(id, uid, character_id, role, content, type, created_at) VALUES ($1, $2, 1, 'assistant', '在吗？想你啦', 'text', $3)",
            db.NextId(Nubero.LocalBackend.CoreTables.MessageCounter), BackendState.DemoUid, BackendState.Now()));
        BootSignedIn();
        var list = OpenMessageList();
        FriendMessageItemView? Tuvel() => list.VisibleItems.FirstOrDefault(v => v.ConversationId == "ai:1");
        Assert.True(Until(() => list.IsOpen && Tuvel() is { Badge.IsVisible: true }));
        ui.Advance(1f);
        ui.Tap(Tuvel()!.gameObject);
        Assert.True(Until(() => GameObject.FindObjectsOfType<FriendGroupChatPanel>(true).Any(c => c.IsVisible)));
        var chat = GameObject.FindObjectsOfType<FriendGroupChatPanel>(true).Single();
        ui.Advance(0.5f);
        ui.Tap(chat.messageInput!.gameObject);
        ui.Type("我看到啦");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => backend.Requests.Count(r => r.Method == "POST") > 0 && backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(3f);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.True(Until(() => list.IsOpen && Tuvel() != null));
        Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
        ui.Advance(3f);
        Assert.Equal(UnreadBadgeState.None, Tuvel()!.Badge);
        Assert.Equal(UnreadBadgeState.None, ChatUnreadState.Instance.GetConversationBadge(ChatConversationKind.CompanionDirect, 1));
    }

    [Fact]
    public void A_bound_view_hears_each_change_once_and_nothing_after_its_subscription_is_disposed()
    {
        var value = new Bindable<int>(1);
        var seen = new List<int>();
        var binding = value.Bind(seen.Add);
        value.Value = 2;
        value.Value = 2;
        binding.Dispose();
        binding.Dispose();
        value.Value = 3;
        Assert.Equal([1, 2], seen);
        Assert.Equal(0, value.BoundCount);
    }
}
