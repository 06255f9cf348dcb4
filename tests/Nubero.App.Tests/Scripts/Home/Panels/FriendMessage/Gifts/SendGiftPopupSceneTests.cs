/*
 * Drives the send-gift popup on a booted, signed-in home scene and checks both what it shows and
 * which requests reach the backend. Most tests call Script to set the store and wallet replies,
 * add replies for the two POST routes, then Open the popup and press its buttons. Open waits for
 * the coin text to match scriptedCoins, so that field has to be right before each call. The flow
 * under test runs from confirm, through a reminder and an exchange when too few units are owned,
 * to the send from the warehouse. SendGiftPopupScreen reads the cells back from the view.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage.Gifts;

/// <summary>The send-gift popup on the signed-in home scene, against scripted store, wallet, exchange and send replies.</summary>
public class SendGiftPopupSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public SendGiftPopupSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Builds one store entry with the field names the store reply carries. Both characters, 1 and
    /// 2, accept the gift unless a test narrows the list; passing only 2 gives a gift that
    /// character 1 cannot receive.
    /// </summary>
    static object Gift(long id, string currency, int price, int owned, int points = 10, long[]? characters = null) => new
    {
        prop_id = id, name = "礼物" + id, icon = "", currency_code = currency, price, owned_quantity = owned, affinity_points = points,
        characters = (characters ?? [1, 2]).Select(c => new { character_id = c }).ToArray(),
    };

    /// <summary>
    /// The coin balance Open waits to see in the popup. Script sets it; a test that does not call
    /// Script has to set it itself, or Open waits for the wrong number and fails.
    /// </summary>
    int scriptedCoins;

    /// <summary>
    /// Scripts the two reads the popup makes on opening. Calling it again between a close and a
    /// reopen gives the second opening its own store and balances.
    /// </summary>
    void Script(object[] gifts, int coins = 100, int diamonds = 10)
    {
        scriptedCoins = coins;
        backend.On("GET", GiftApiClient.StoreEndpoint, BackendReply.Envelope(new { series = new[] { new { series_id = 1, gifts } } }));
        backend.On("GET", ShellEndpoints.WalletBalances, BackendReply.Envelope(new
        {
            items = new[]
            {
                new { currency_code = "HAPPY_COIN", display_name = "", icon_url = "", balance = coins },
                new { currency_code = "DIAMOND", display_name = "", icon_url = "", balance = diamonds },
            },
        }));
    }

    /// <summary>
    /// Opens the popup and returns only when it can be used. It needs a store that leaves one
    /// active cell marked, since it waits for a selected gift, and a character the popup accepts,
    /// since it also waits for new store and wallet reads.
    /// </summary>
    SendGiftPopupView Open(long characterId = 1, Action? completed = null, Func<int, string, bool>? onError = null, List<GiftSentPresentation>? sent = null)
    {
        // Counted before opening, so that a second Open in the same test waits for its own reads
        // and is not satisfied by those of the first.
        int stores = backend.RequestsTo("GET", GiftApiClient.StoreEndpoint).Count;
        int wallets = backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count;
        var task = UIRuntime.Service.OpenAsync(SendGiftPopupView.UIName,
            new SendGiftPopupArgs(characterId, "", g => sent?.Add(g), onError, completed, null));
        Assert.True(Until(() => task.IsCompleted));
        var view = (SendGiftPopupView)task.Result;
        Assert.True(Until(() => backend.RequestsTo("GET", GiftApiClient.StoreEndpoint).Count > stores
                                && backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count > wallets));
        // Answered on the wire is not yet shown: the popup is ready once it has picked a gift and shows the wallet.
        Assert.True(Until(() => SendGiftPopupScreen.SelectedGift(view) != null && view.walletCoinCountText!.text == scriptedCoins.ToString()));
        ui.Frame(3);
        return view;
    }

    /// <summary>
    /// Raises the click event directly instead of tapping a screen position, which keeps long runs
    /// of presses cheap and does not depend on what lies over the button.
    /// </summary>
    static void Press(Button? button, int times = 1)
    {
        for (int i = 0; i < times; i++) button!.onClick.Invoke();
    }

    int Posts(string path) => backend.RequestsTo("POST", path).Count;

    [Fact]
    public void A_shortage_asks_first_then_buys_exactly_the_missing_units_unless_the_balance_is_short()
    {
        BootSignedIn();
        // The quantity starts at 1, so four presses make 5. With 2 owned, 3 are missing and cost 3
        // x 10 = 30, one more than the 29 coins here.
        Script([Gift(7, "HAPPY_COIN", 10, owned: 2)], coins: 29);
        var view = Open();
        Press(view.addButton, 4);
        Assert.Equal("5", view.quantityText!.text);
        Assert.Equal("30", view.costCoinCountText!.text);
        Press(view.confirmSendButton);
        // The reminder comes up even though the coins are short: the balance is only judged once
        // the reminder is confirmed.
        Assert.True(view.remindPop!.activeSelf);
        Shot("send_gift_remind");
        Press(view.remindConfirmButton);
        ui.Frame(3);
        Assert.True(TipShown("幸福币不足"));
        Assert.Equal(0, Posts(GiftApiClient.ExchangeEndpoint) + Posts(GiftApiClient.SendFromWarehouseEndpoint));

        UIRuntime.Service.Close(SendGiftPopupView.UIName);
        ui.Advance(0.5f);
        // The same purchase with exactly enough coins. The lower-case code also checks that
        // matching the gift to its wallet balance ignores case.
        Script([Gift(7, "happy_coin", 10, owned: 2)], coins: 30);
        backend.On("POST", GiftApiClient.ExchangeEndpoint, BackendReply.Envelope(new { owned_quantity = 5, payment = new { currency_code = "HAPPY_COIN", balance_after = 0 } }));
        backend.On("POST", GiftApiClient.SendFromWarehouseEndpoint, BackendReply.Envelope(new { order_id = 3, consumed = new { remaining = 0 } }));
        var sent = new List<GiftSentPresentation>();
        view = Open(sent: sent);
        Press(view.addButton, 4);
        Press(view.confirmSendButton);
        Press(view.remindConfirmButton);
        Assert.True(Until(() => sent.Count == 1));
        // Only the missing 5 - 2 = 3 units are bought, while the send below carries all 5. Single
        // also proves that each request went out once over both halves of the test.
        Assert.Equal("{\"prop_id\":7,\"quantity\":3}", backend.RequestsTo("POST", GiftApiClient.ExchangeEndpoint).Single().BodyText);
        Assert.Equal("{\"prop_id\":7,\"quantity\":5,\"character_id\":1}", backend.RequestsTo("POST", GiftApiClient.SendFromWarehouseEndpoint).Single().BodyText);
        // Affinity is points times the whole quantity sent, 10 x 5 = 50, not just the bought part.
        Assert.Equal((5, 50, 3L), (sent[0].Quantity, sent[0].AffinityPoints, sent[0].OrderId));
        // This is the balance_after of the exchange reply, not a new wallet read.
        Assert.Equal("0", view.walletCoinCountText!.text);
    }

    /// <summary>
    /// One unit at 10 takes the coins from 30 to 20. The popup takes the 20 from the payment part
    /// of the exchange reply, while the home scene's text and the cached balances keep the 30 of
    /// the last wallet read.
    /// </summary>
    [Fact]
    public void A_bought_shortage_shows_the_balance_after_it_in_the_popup_only_without_another_read()
    {
        BootSignedIn();
        Script([Gift(7, "HAPPY_COIN", 10, owned: 0)], coins: 30);
        backend.On("POST", GiftApiClient.ExchangeEndpoint, BackendReply.Envelope(new { owned_quantity = 1, payment = new { currency_code = "happy_coin", balance_after = 20 } }));
        backend.On("POST", GiftApiClient.SendFromWarehouseEndpoint, BackendReply.Envelope(new { order_id = 3, consumed = new { remaining = 0 } }));
        var sent = new List<GiftSentPresentation>();
        var view = Open(sent: sent);
        // The home scene's own text has to reach 30 first; otherwise the check that it stays at 30
        // could compare against a value still loading. The reads are counted after this for the
        // same reason.
        Assert.True(Until(() => ui.TextOf("CoinBalance") == "30"));
        int reads = backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count;
        Press(view.confirmSendButton);
        Press(view.remindConfirmButton);
        Assert.True(Until(() => sent.Count == 1));
        Assert.Equal("20", view.walletCoinCountText!.text);
        // The wallet last read stays what other screens know.
        Assert.Equal("30", ui.TextOf("CoinBalance"));
        Assert.Equal(30, TaskCurrencyClient.CachedWalletBalances!.BalanceOf("HAPPY_COIN"));
        Assert.Equal(reads, backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count);
    }

    /// <summary>
    /// Each row needs 2 units at 3, a cost of 6, with nothing owned and 5 coins in the wallet. 4
    /// diamonds fall below the cost and 6 meet it; in the last row the 6 diamonds do not help,
    /// because the gift is priced in coins.
    /// </summary>
    [Theory]
    [InlineData("DIAMOND", 3, 2, 4, "荧石不足")] // one diamond short of 2 units at 3
    [InlineData("diamond", 3, 2, 6, null)]      // exactly enough, lower-case code
    [InlineData("HAPPY_COIN", 3, 2, 6, "幸福币不足")] // the coin balance is the one that counts
    public void The_balance_of_the_gifts_own_currency_decides_at_the_edge(string currency, int price, int shortage, int diamonds, string? tip)
    {
        BootSignedIn();
        Script([Gift(8, currency, price, owned: 0)], coins: 5, diamonds: diamonds);
        // This reply has no payment part, so the rows that can pay also show that the send goes
        // ahead without a balance to display.
        backend.On("POST", GiftApiClient.ExchangeEndpoint, BackendReply.Envelope(new { owned_quantity = shortage }));
        backend.On("POST", GiftApiClient.SendFromWarehouseEndpoint, BackendReply.Envelope(new { order_id = 1 }));
        var view = Open();
        // The quantity is already 1 on opening, so one press fewer than the wanted amount is
        // needed.
        Press(view.addButton, shortage - 1);
        Press(view.confirmSendButton);
        Press(view.remindConfirmButton);
        if (tip != null)
        {
            ui.Frame(3);
            Assert.True(TipShown(tip));
            Assert.Equal(0, Posts(GiftApiClient.ExchangeEndpoint));
            return;
        }
        Assert.True(Until(() => Posts(GiftApiClient.SendFromWarehouseEndpoint) == 1));
        Assert.Equal(1, Posts(GiftApiClient.ExchangeEndpoint));
    }

    /// <summary>
    /// 1200 presses stop at 999, which is also the owned amount, so nothing is missing and neither
    /// reminder nor exchange occurs. The points would be 999 x 3,000,000 = 2,997,000,000, above the
    /// int limit of 2,147,483,647, and must be held at that limit instead of wrapping to a negative
    /// number.
    /// </summary>
    [Fact]
    public void Owning_enough_sends_without_a_reminder_and_999_costly_units_saturate_the_points()
    {
        BootSignedIn();
        Script([Gift(9, "DIAMOND", 1, owned: 999, points: 3_000_000)]);
        backend.On("POST", GiftApiClient.SendFromWarehouseEndpoint, BackendReply.Envelope(new { order_id = 4 }));
        var sent = new List<GiftSentPresentation>();
        var view = Open(sent: sent);
        Press(view.addButton, 1200);
        Assert.Equal("999", view.quantityText!.text);
        Assert.Equal("+2147483647", view.affinityCountText!.text);
        Press(view.confirmSendButton);
        Assert.False(view.remindPop!.activeSelf);
        Assert.True(Until(() => sent.Count == 1));
        Assert.Equal(int.MaxValue, sent[0].AffinityPoints);
        Assert.Equal("+2147483647", view.tipsAddCountText!.text);
        Assert.Equal(0, Posts(GiftApiClient.ExchangeEndpoint));
        ui.Advance(0.5f);
        Shot("send_gift_success_tip");
    }

    [Fact]
    public void An_exchange_reply_after_a_reopen_is_dropped_and_sends_nothing()
    {
        BootSignedIn();
        Script([Gift(7, "HAPPY_COIN", 1, owned: 0)]);
        // The delay keeps the exchange unanswered while the popup is closed and opened again.
        backend.On("POST", GiftApiClient.ExchangeEndpoint, BackendReply.Envelope(new { owned_quantity = 1 }).After(800));
        var view = Open();
        Press(view.confirmSendButton);
        Press(view.remindConfirmButton);
        Assert.False(view.confirmSendButton!.interactable); // the exchange runs
        Press(view.closeButton); // ignored while the exchange runs
        Assert.True(UIRuntime.Service.IsOpen(SendGiftPopupView.UIName));

        // Closing through the service goes past the close button, which ignores presses during an
        // exchange.
        UIRuntime.Service.Close(SendGiftPopupView.UIName);
        Script([Gift(7, "HAPPY_COIN", 1, owned: 0)]);
        view = Open();
        // Single is the request of the first opening. The test waits until it is answered and
        // settled, then runs ten more frames, so a late reply has had its chance to act before its
        // absence is checked.
        Assert.True(Until(() => backend.RequestsTo("POST", GiftApiClient.ExchangeEndpoint).Single().Answered) && Settled());
        ui.Frame(10);
        Assert.Equal(0, Posts(GiftApiClient.SendFromWarehouseEndpoint));
        // The late reply says 1 is owned; the reopened popup must keep the 0 from its own store
        // read and stay ready to send.
        Assert.Equal("0", view.currentHaveCountText!.text);
        Assert.True(view.confirmSendButton!.interactable);
    }

    [Theory]
    [InlineData(1409, true)]
    [InlineData(1404, true)]
    [InlineData(1500, false)]
    public void A_refused_exchange_reloads_wallet_and_store_only_for_1404_and_1409(int code, bool reloads)
    {
        BootSignedIn();
        Script([Gift(7, "HAPPY_COIN", 1, owned: 0)]);
        // The last argument is the same for each row, so the different outcomes come from the
        // envelope code alone.
        backend.On("POST", GiftApiClient.ExchangeEndpoint, BackendReply.Envelope(null, code, "不行", 409));
        var view = Open();
        // Taken after Open, so only a reload caused by the refusal can raise the count.
        int stores = backend.RequestsTo("GET", GiftApiClient.StoreEndpoint).Count;
        Press(view.confirmSendButton);
        Press(view.remindConfirmButton);
        Assert.True(Until(() => TipShown("不行")));
        if (reloads) Assert.True(Until(() => backend.RequestsTo("GET", GiftApiClient.StoreEndpoint).Count == stores + 1));
        else
        {
            // Time passes before the count is compared, since a reload that starts late would
            // otherwise go unnoticed.
            ui.Advance(0.5f);
            Assert.Equal(stores, backend.RequestsTo("GET", GiftApiClient.StoreEndpoint).Count);
        }
    }

    [Fact]
    public void Other_characters_are_refused_and_their_flow_still_completes_once()
    {
        BootSignedIn();
        int completed = 0;
        // Opened directly instead of through Open, which would wait for store and wallet reads;
        // the store read never happens for character 3. The completed callback must still fire
        // exactly once, so that the opener's flow can go on.
        var task = UIRuntime.Service.OpenAsync(SendGiftPopupView.UIName, new SendGiftPopupArgs(3, "", null, null, () => completed++, null));
        Assert.True(Until(() => task.IsCompleted));
        ui.Frame(3);
        Assert.True(TipShown("当前会话暂不支持赠送礼物"));
        Assert.False(UIRuntime.Service.IsOpen(SendGiftPopupView.UIName));
        Assert.Equal(1, completed);
        Assert.Empty(backend.RequestsTo("GET", GiftApiClient.StoreEndpoint));
    }

    [Fact]
    public void Gifts_the_character_does_not_take_are_greyed_and_ignore_taps_and_an_opener_can_take_an_error()
    {
        BootSignedIn();
        // Gift 5 is left out of the list altogether, gift 6 is shown greyed because only character
        // 2 takes it, and gift 7 is selected although 6 stands before it.
        Script([Gift(5, "STAR_CORE", 1, 0), Gift(6, "HAPPY_COIN", 1, 0, characters: [2]), Gift(7, "HAPPY_COIN", 1, 1)]);
        backend.On("POST", GiftApiClient.SendFromWarehouseEndpoint, BackendReply.Envelope(null, 1403, "", 403));
        var seen = new List<int>();
        // Returning true for 1403 tells the popup that the opener has dealt with the error, so its
        // own failure tip must not appear.
        var view = Open(onError: (code, _) => { seen.Add(code); return code == 1403; });
        Assert.Equal([6L, 7L], SendGiftPopupScreen.ShownGifts(view).Select(g => g.PropId));
        Assert.Equal(7, SendGiftPopupScreen.SelectedGift(view)!.PropId);
        var greyed = SendGiftPopupScreen.Cells(view).First(c => c.GetBoundData()?.PropId == 6);
        Assert.Equal(0.4f, greyed.giftImage!.color.a, 3);
        Assert.False(greyed.button!.interactable);
        // Invoking the event does not depend on a tap reaching the disabled button, so this checks
        // that the cell's own handler leaves the selection alone.
        greyed.button.onClick.Invoke();
        Assert.Equal(7, SendGiftPopupScreen.SelectedGift(view)!.PropId);
        Assert.False(greyed.focusBackground!.activeSelf);

        Press(view.confirmSendButton);
        Assert.True(Until(() => seen.Count == 1));
        ui.Frame(3);
        Assert.Equal([1403], seen);
        Assert.False(TipShown("赠送礼物失败"));
    }

    [Fact]
    public void A_long_store_adds_cells_a_short_one_hides_the_rest_and_a_cell_template_without_its_view_adds_none()
    {
        BootSignedIn();
        var gifts = Enumerable.Range(1, 12).Select(i => Gift(i, "HAPPY_COIN", 1, 0)).ToArray();
        Script(gifts);
        var view = Open();
        var cells = SendGiftPopupScreen.Cells(view);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (long)i), cells.Select(c => c.GetBoundData()!.PropId));
        Assert.All(cells, c => Assert.True(c.gameObject.activeSelf));
        // A copy wakes when the fill shows it, before it is bound: it keeps the template's picture as its own.
        var template = view.giftItemPrefab!.GetComponent<GiftItemView>()!.giftImage!.sprite;
        Assert.All(cells.Skip(GiftTemplates.TemplateCellCount), c => Assert.Same(template, c.giftImage!.sprite));

        // Read before the list shrinks, because ShownGifts counts only active cells and would
        // return 3 afterwards.
        var store = SendGiftPopupScreen.ShownGifts(view);
        view.SetGiftItems(store.Take(3).ToList(), 1, 1);
        // The 12 cells are kept and reused: going down to 3 gifts only deactivates the other 9.
        Assert.Equal(cells, SendGiftPopupScreen.Cells(view));
        Assert.All(cells, c => Assert.True(c != null));
        Assert.Equal(3, cells.Count(c => c.gameObject.activeSelf));

        // From here copies of the template have no GiftItemView. 24 gifts against 12 cells then
        // log one message per fill, not one per missing cell, and the first 12 gifts are still
        // shown.
        view.giftItemPrefab = new GameObject("NoCellView");
        var longer = store.Concat(store).ToList();
        view.SetGiftItems(longer, 1, 1);
        view.SetGiftItems(longer, 1, 1);
        Assert.Equal(2, world.logs.Count(l => l.message == "[SendGiftPopup] GiftItem prefab is missing GiftItemView."));
        Assert.Equal(12, SendGiftPopupScreen.Cells(view).Count);
        Assert.Equal(12, cells.Count(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void A_success_tip_cut_off_by_the_popup_going_away_ends_quietly()
    {
        BootSignedIn();
        Script([Gift(7, "HAPPY_COIN", 1, 1)]);
        var view = Open();
        bool completed = false;
        view.ShowSuccessTip(5, () => completed = true);
        ui.Advance(0.5f);
        Assert.Equal("+5", view.tipsAddCountText!.text);
        // The popup is destroyed while the tip is still running. The following 2 seconds give any
        // leftover step the time to call back or log an error.
        EngineObject.Destroy(view.gameObject);
        ui.Advance(2f);
        Assert.False(completed);
        Assert.DoesNotContain(world.logs, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void Every_gift_the_user_owns_from_the_flea_market_can_be_given_to_either_mascot()
    {
        BootSignedIn();
        long uid = backend.State.DemoUser.Uid;
        // Gives the user one of each of six gifts, overwriting any amount already held. Where
        // SQLite parses an upsert fed by a SELECT, the WHERE true keeps ON from being read as a
        // join condition.
        backend.State.Store.Write(db => db.Exec(
            "INSERT INTO gift_owned(uid, prop_id, quantity) SELECT $1, prop_id, 1 FROM (SELECT 101 AS prop_id UNION SELECT 102 UNION SELECT 103 UNION SELECT 201 UNION SELECT 202 UNION SELECT 203) " +
            "WHERE true ON CONFLICT(uid, prop_id) DO UPDATE SET quantity = 1", uid));
        // Script is not used here, so the balance Open waits for comes from the stored wallet.
        scriptedCoins = backend.State.Store.Read(db => (int)db.Scalar<long>("SELECT balance FROM wallets WHERE uid = $1 AND currency = 'HAPPY_COIN'", uid));
        foreach (long character in new long[] { 1, 2 })
        {
            var view = Open(character);
            var shown = SendGiftPopupScreen.ShownGifts(view);
            Assert.NotEmpty(shown);
            // Gifts with nothing owned pass by the first condition; only an owned gift has to suit
            // the character.
            Assert.All(shown, g => Assert.True(g.OwnedQuantity == 0 || g.CanGiftTo(character), g.Name + " owned but not for " + character));
            UIRuntime.Service.Close(SendGiftPopupView.UIName);
            ui.Advance(0.5f);
        }
    }
}
