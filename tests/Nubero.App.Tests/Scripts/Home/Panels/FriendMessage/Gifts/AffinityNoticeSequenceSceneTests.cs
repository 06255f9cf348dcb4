/*
 * Follows a gift from the send popup to the level-up popups and their acknowledgements. The first
 * test goes through Tuvel's chat and buys what is missing. The others call SendUpgraded, which
 * registers fixed replies, opens the popup directly and sends a gift already owned, so that Notice
 * payloads decide which popups come next. The completed counter and the flowActive switch stand
 * for the caller that started the flow: one records its completion, the other tells the sequence
 * whether to go on. GiftEvents turns the recorded analytics into strings that can be compared in
 * order.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage.Gifts;

/// <summary>An upgraded send hands over to the level-up notices: one popup at a time, one single-id acknowledgement per close.</summary>
public class AffinityNoticeSequenceSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public AffinityNoticeSequenceSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Includes inactive objects, and Single throws unless exactly one chat panel exists.
    /// </summary>
    static FriendGroupChatPanel Chat => GameObject.FindObjectsOfType<FriendGroupChatPanel>(includeInactive: true).Single();

    /// <summary>
    /// Searches anew on each read and keeps only a popup active in the hierarchy, so null means
    /// none is showing, even if a hidden instance remains. Store it in a local to keep hold of one
    /// popup.
    /// </summary>
    static AffinityLevUpPopView? LevelUp =>
        GameObject.FindObjectsOfType<AffinityLevUpPopView>(includeInactive: true).FirstOrDefault(v => v.gameObject.activeInHierarchy);

    [Fact]
    public void A_gift_from_Tuvels_chat_buys_the_missing_candies_raises_her_level_and_lands_as_a_card_with_her_reply()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("CharacterChatButton");
        var chat = Chat;
        Assert.True(chat.IsVisible);
        ui.Advance(0.5f);
        // The gift entry is in the attachment panel, which closes as the popup opens.
        Assert.False(chat.sendGiftButton!.gameObject.activeInHierarchy);
        ui.Tap("AttachBtn");
        Assert.True(chat.sendGiftButton.gameObject.activeInHierarchy);
        ui.Tap(chat.sendGiftButton.gameObject);
        Assert.True(Until(() => UIRuntime.Service.IsOpen(SendGiftPopupView.UIName)));
        Assert.False(chat.IsAttachmentPanelOpen);
        Assert.Empty(backend.RequestsTo("POST", "/api/chat")); // the gift button is not the send button
        var view = GameObject.FindObjectsOfType<SendGiftPopupView>(true).Single();
        Assert.True(Until(() => SendGiftPopupScreen.ShownGifts(view).Count > 0));
        ui.Advance(0.4f);
        // The star-core music box is left out; every other gift can go to him.
        Assert.Equal([101L, 102L, 103L, 201L, 203L], SendGiftPopupScreen.ShownGifts(view).Select(g => g.PropId));
        // Cells with no bound gift are skipped, since they have no eligibility to check.
        Assert.All(SendGiftPopupScreen.Cells(view).Where(c => c.GetBoundData() != null), c => Assert.True(c.Eligible));

        var candy = SendGiftPopupScreen.Cells(view).First(c => c.GetBoundData()?.PropId == 103);
        ui.Tap(candy.gameObject);
        // Four taps on top of the initial 1 give 5. The exchange event below also reports 5, so
        // all of them are bought, and the cost of 10 comes to 2 each.
        for (int i = 0; i < 4; i++) ui.Tap(view.addButton!.gameObject);
        Assert.Equal("5", view.quantityText!.text);
        Assert.Equal("10", view.costCoinCountText!.text);
        Assert.Equal("荧石", view.costCurrencyText!.text);
        ui.Tap(view.confirmSendButton!.gameObject);
        // Buying missing units takes this second confirmation; the send in SendUpgraded, where 9
        // are owned, goes out after the first.
        ui.Tap(view.remindConfirmButton!.gameObject);
        Assert.True(Until(() => LevelUp != null));
        Assert.False(UIRuntime.Service.IsOpen(SendGiftPopupView.UIName));
        var levelUp = LevelUp!;
        Assert.Equal(("Lv.3", "Lv.4", "好友"), (levelUp.preLevelText!.text, levelUp.afterLevelText!.text, levelUp.afterRelationText!.text));
        Assert.Equal("AI日记模块", levelUp.unlockText!.text);
        Assert.True(levelUp.characterTuvel!.activeSelf);
        Assert.False(levelUp.characterMarra!.activeSelf);
        Shot("gift_level_up");

        ui.Tap(levelUp.closeButton!.gameObject);
        // Waits until all requests are answered and the scene has settled, so that the event list
        // compared below is complete.
        Assert.True(Until(() => backend.RequestsTo("POST", GiftApiClient.AffinityNoticesAckEndpoint).Count == 1 && backend.Requests.All(r => r.Answered)) && Settled());
        // Requires exactly one numeric id but not its value, which the backend chooses.
        Assert.Matches("^\\{\"ids\":\\[\\d+\\]\\}$", backend.RequestsTo("POST", GiftApiClient.AffinityNoticesAckEndpoint)[0].BodyText);
        ui.Advance(0.5f);
        Assert.Null(LevelUp);

        // The store, the purchase of the missing units, the direct send, the level-up and its notice, in order.
        Assert.Equal(
        [
            "gift:store_view 0 ", "gift:exchange 5 ", "gift:send:direct:tuvel 5 ", "affection:level_up 4 character_id=1",
            "affection:feedback_view 0 ", "affection:unlock 4 character_id=1", "role:content_unlock 0 character_id=1,content_type=ai_diary,level=4",
        ], GiftEvents());

        var card = chat.GetComponentsInChildren<SendGiftChatItemView>(true).Single();
        Assert.Equal(("星星糖", "5", "+600"), (card.giftNameText!.text, card.quantityText!.text, card.affinityText!.text));
        // The reply must be the last message. Line breaks are removed first, so where the view
        // breaks the text does not matter.
        var reply = chat.MessageViews[^1].GetComponent<FriendGroupChatMessageItemView>()!;
        Assert.Equal("哇，5 份星星糖！本兔要开心得蹦起来啦～", reply.messageText!.text.Replace("\n", ""));
        Shot("gift_card_in_chat");
    }

    /// <summary>
    /// Formats each event as id, value and the chosen fields sorted by key, keeping the recorded
    /// order. An event with none of those fields ends in a space, as in "gift:store_view 0 ", while
    /// a level-up gives "affection:level_up 4 character_id=1".
    /// </summary>
    List<string> GiftEvents() => world.analytics.Events
        .Where(e => e.Category == "design" && (e.EventId.StartsWith("gift:") || e.EventId.StartsWith("affection:") || e.EventId.StartsWith("role:")))
        .Select(e => e.EventId + " " + e.Value + " " + string.Join(",", e.Fields.Where(f => f.Key is "character_id" or "content_type" or "level").OrderBy(f => f.Key).Select(f => f.Key + "=" + f.Value)))
        .ToList();

    /// <summary>
    /// Uses character 2, the one SendUpgraded opens the popup for. The only unlock module has a
    /// blank key and name, so the popup should show no unlock section.
    /// </summary>
    static object Notice(long id, int from, int to) => new
    {
        id, character_id = 2, level_from = from, level = to, level_from_name = "A", level_name = "B", upgrade_copy = "",
        rewards = Array.Empty<object>(), unlock_module_items = new[] { new { key = " ", name = "" } },
    };

    /// <summary>
    /// Counts calls rather than setting a flag, so a double completion shows up as 2.
    /// </summary>
    int completed;
    /// <summary>
    /// SendUpgraded wraps this field in a lambda, so the delegate is read at each call and may
    /// depend on what is on screen at that moment.
    /// </summary>
    Func<bool> flowActive = () => true;

    /// <summary>
    /// Registers the replies before opening the popup, which loads the store. Owning 9 of the gift
    /// leads to a warehouse send with no purchase. Called without arguments, it makes the notices
    /// reply an empty list; a null argument becomes a null item in it.
    /// </summary>
    void SendUpgraded(params object[] notices)
    {
        backend.On("GET", GiftApiClient.StoreEndpoint, BackendReply.Envelope(new
        {
            series = new[] { new { gifts = new[] { new { prop_id = 5, name = "花", currency_code = "HAPPY_COIN", price = 1, owned_quantity = 9, affinity_points = 1, characters = new[] { new { character_id = 2 } } } } } },
        }));
        backend.On("POST", GiftApiClient.SendFromWarehouseEndpoint, BackendReply.Envelope(new { affinity = new { upgraded = true, level_before = 1, level_after = 3 } }));
        backend.On("GET", GiftApiClient.AffinityNoticesEndpoint, BackendReply.Envelope(new { items = notices }));
        var task = UIRuntime.Service.OpenAsync(SendGiftPopupView.UIName, new SendGiftPopupArgs(2, "Marra", null, null, () => completed++, () => flowActive()));
        // Until keeps the scene running while the popup opens; reading Result is then immediate,
        // because the task has finished.
        Assert.True(Until(() => task.IsCompleted));
        var view = (SendGiftPopupView)task.Result;
        Assert.True(Until(() => SendGiftPopupScreen.SelectedGift(view) != null));
        view.confirmSendButton!.onClick.Invoke();
        Assert.True(Until(() => backend.RequestsTo("POST", GiftApiClient.SendFromWarehouseEndpoint).Count == 1));
        ui.Advance(1.7f);
    }

    [Fact]
    public void Two_notices_open_one_after_the_other_each_acknowledged_alone_and_the_flow_completes_once()
    {
        BootSignedIn();
        // The first acknowledgement is answered late and the second at once. The delay opens a gap
        // in which the test can see that no second popup appears before the answer.
        backend.On("POST", GiftApiClient.AffinityNoticesAckEndpoint, BackendReply.Envelope(new { acked = 1 }).After(600), BackendReply.Envelope(new { acked = 1 }));
        // The null item must be skipped: it yields neither a popup nor an acknowledgement, leaving
        // ids 11 and 12.
        SendUpgraded(Notice(11, 1, 2), null!, Notice(12, 2, 3));
        Assert.True(Until(() => LevelUp != null));
        Assert.Equal("Lv.2", LevelUp!.afterLevelText!.text);
        Assert.False(LevelUp.unlockContent!.activeSelf); // only blank modules
        Assert.Equal(0, completed);

        LevelUp.closeButton!.onClick.Invoke();
        Assert.True(Until(() => backend.RequestsTo("POST", GiftApiClient.AffinityNoticesAckEndpoint).Count == 1));
        ui.Advance(0.3f);
        Assert.Null(LevelUp); // the next one waits for the answer
        Assert.True(Until(() => LevelUp != null));
        Assert.Equal("Lv.3", LevelUp!.afterLevelText!.text);
        LevelUp.closeButton!.onClick.Invoke();
        // The popup may already be gone here, hence the null-conditional call.
        LevelUp?.closeButton!.onClick.Invoke(); // a second tap during the hide reports nothing more
        Assert.True(Until(() => completed == 1));
        Assert.Equal(["{\"ids\":[11]}", "{\"ids\":[12]}"], backend.RequestsTo("POST", GiftApiClient.AffinityNoticesAckEndpoint).Select(r => r.BodyText));
        // Marra's own send from the warehouse; blank unlock keys report no unlock.
        Assert.Equal(["gift:store_view 0 ", "gift:send:warehouse:marra 1 ", "affection:level_up 3 character_id=2", "affection:feedback_view 0 ", "affection:feedback_view 0 "], GiftEvents());
        // Leaves time for a wrong second completion to arrive.
        ui.Advance(1f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The number is the expected count of completions: 1 when the sequence ends before any popup,
    /// 0 when a popup was opened and then closed by something other than its button.
    /// </summary>
    [Theory]
    [InlineData("flow ended before", 1)]
    [InlineData("no notices", 1)]
    [InlineData("closed from outside", 0)]
    [InlineData("flow ended as the popup opened", 0)]
    public void Every_other_end_of_the_sequence_sends_no_acknowledgement_and_completes_the_flow_only_before_a_popup(string how, int completes)
    {
        BootSignedIn();
        if (how == "flow ended before") flowActive = () => false;
        // Active while the popup is asked for, inactive once it shows: it closes again at once.
        if (how == "flow ended as the popup opened") flowActive = () => LevelUp == null;
        if (how == "no notices") SendUpgraded();
        else SendUpgraded(Notice(21, 1, 2), Notice(22, 2, 3));
        if (how == "closed from outside")
        {
            Assert.True(Until(() => LevelUp != null));
            // Closes through the UI service instead of the popup's button, so notice 21 must stay
            // unacknowledged and 22 must not open.
            UIRuntime.Service.Close(AffinityLevUpPopView.UIName);
        }
        if (completes == 1) Assert.True(Until(() => completed == 1));
        else if (how == "flow ended as the popup opened") Assert.True(Until(() => backend.RequestsTo("GET", GiftApiClient.AffinityNoticesEndpoint).Count == 1));
        ui.Advance(1f);
        Assert.Null(LevelUp);
        Assert.Equal(completes, completed);
        Assert.Empty(backend.RequestsTo("POST", GiftApiClient.AffinityNoticesAckEndpoint));
    }
}
