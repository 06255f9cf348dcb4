using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Shop;

/// <summary>The flea market of the real home scene, opened from the side bar, against the backend stand-in.</summary>
public class FleaMarketSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public FleaMarketSceneTests(BackendFixture backend) : base(backend, render: true) { }

    static FleaMarketPageView Page => GameObject.FindObjectsOfType<FleaMarketPageView>(true).Single();

    static FleaMarketPagePresenter Presenter => (FleaMarketPagePresenter)Page.Presenter!;

    /// <summary>
    /// A closed popup may still exist as an inactive object, so only an active one counts; null is
    /// how the tests see that it has closed.
    /// </summary>
    static FleaMarketPurchasePopupView? Popup =>
        GameObject.FindObjectsOfType<FleaMarketPurchasePopupView>(true).FirstOrDefault(v => v.gameObject.activeInHierarchy);

    /// <summary>
    /// Bound cards that are switched off are left out, so the count is what the player sees on that
    /// category page.
    /// </summary>
    static List<FleaMarketItemView> Cards(int page = 0) =>
        Page.categoryPages[page]!.BoundItems.Where(c => c.gameObject.activeSelf).ToList();

    static FleaMarketItemView Card(long propId) => Cards().First(c => c.BoundGift?.PropId == propId);

    /// <summary>
    /// Returns once the cards are bound and all six icons are cached. A test in which an icon fails
    /// never reaches six and has to walk the side bar itself.
    /// </summary>
    void OpenFromSidebar()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_flea");
        Assert.True(Until(() => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName) && Cards().Count > 0));
        Assert.True(Until(() => Presenter.IconCache.Count == 6));
        ui.Advance(0.6f);
    }

    /// <summary>
    /// The popup starts at a quantity of 1, so extra: 1 buys two. Returns right after the confirm
    /// tap without waiting for the reply, so callers wait for the outcome they expect.
    /// </summary>
    void Buy(long propId, int extra = 0)
    {
        ui.Tap(Card(propId).purchaseButton!.gameObject);
        Assert.True(Until(() => Popup != null));
        ui.Advance(0.4f);
        for (int i = 0; i < extra; i++) ui.Tap(Popup!.increaseButton!.gameObject);
        ui.Tap(Popup!.confirmButton!.gameObject);
    }

    [Fact]
    public void A_large_price_times_the_quantity_shows_the_whole_total_never_a_wrapped_one()
    {
        BootSignedIn();
        // 2,000,000,000 * 2 is 4,000,000,000, past int.MaxValue (2,147,483,647); 32-bit arithmetic
        // would wrap to -294,967,296. The popup is opened directly, as no gift in the shop has
        // such a price.
        _ = UIRuntime.Service.OpenAsync(FleaMarketPurchasePopupView.UIName,
            new FleaMarketPurchaseArgs("糖", "", null, 0, 2_000_000_000, 2, 999, null, null, null, null, 0, 1, null, "DIAMOND", null));
        Assert.True(Until(() => Popup != null));
        Assert.Equal("4000000000", Popup!.totalPriceText!.text);
    }

    [Fact]
    public void The_side_bar_opens_the_shop_whose_purchase_lands_in_the_warehouse_and_a_closed_page_keeps_no_icon()
    {
        BootSignedIn();
        OpenFromSidebar();
        Assert.Equal(6, Cards().Count);
        Assert.All(Enumerable.Range(1, 4), p => Assert.True(Page.categoryPages[p]!.BoundItems.All(c => !c.gameObject.activeSelf)));
        Assert.Equal(["10", "100", "--"], Page.currencyAmounts.Select(a => a!.text));
        Assert.All(Cards(), c => Assert.NotNull(c.itemIcon!.sprite));
        Assert.Equal("2", Card(103).priceText!.text);
        Shot("flea-market");

        // The stand-in names an icon for each currency: the downloaded pictures replace the header's drawn ones.
        Assert.True(Until(() => Card(101).currencyIcon!.sprite != RewardIconArt.Coin() && Card(103).currencyIcon!.sprite != RewardIconArt.Diamond()));
        Assert.NotSame(Card(101).currencyIcon!.sprite, Card(103).currencyIcon!.sprite);
        // Two pieces at a price of 2 make the total of 4 checked next, and later bring the first
        // balance from 10 down to 6.
        Buy(103, extra: 1);
        Assert.Equal("4", Popup!.totalPriceText!.text);
        Shot("flea-market-popup");
        Assert.True(Until(() => Popup == null));
        Assert.True(TipShown("购买成功，已放入仓库"));
        Assert.Equal("{\"prop_id\":103,\"quantity\":2}", backend.RequestsTo("POST", FleaMarketPagePresenter.ExchangeEndpoint).Single().BodyText);
        Assert.True(Card(103).ownedBadge!.activeSelf);
        Assert.Equal("已拥有：2", Card(103).ownedAmountText!.text);
        // The tag covers neither the gift's picture nor its price.
        var tag = WorldBox((RectTransform)Card(103).ownedBadge!.transform);
        foreach (var other in new[] { Card(103).qualityBackgroundImage!.rectTransform, (RectTransform)Card(103).purchaseButton!.transform })
        {
            var box = WorldBox(other);
            // The boxes count as apart when one ends above or below the other, with half a unit
            // allowed for rounding at a shared edge.
            Assert.True(tag.yMin >= box.yMax - 0.5f || tag.yMax <= box.yMin + 0.5f, other.name + " lies under the owned tag");
        }
        Assert.Equal("6", Page.currencyAmounts[0]!.text);
        Shot("flea-market-bought");

        // Collected before the page closes, since closing empties the cache and the textures could
        // no longer be reached to see whether they were destroyed.
        var textures = Presenter.IconCache.Values.Select(s => s.texture).ToList();
        ui.Tap(Page.backButton!.gameObject);
        ui.Advance(0.8f);
        Assert.False(UIRuntime.Service.IsOpen(FleaMarketPageView.UIName));
        Assert.Empty(Presenter.IconCache);
        Assert.All(textures, t => Assert.True(t == null)); // a destroyed object compares equal to null
    }

    [Fact]
    public void Every_other_tab_shows_its_empty_state_and_no_template_card()
    {
        BootSignedIn();
        OpenFromSidebar();
        // Starts at 1 because the first tab is the one that holds the gifts.
        for (int tab = 1; tab < Page.categoryButtons.Count; tab++)
        {
            ui.Tap(Page.categoryButtons[tab]!.gameObject);
            ui.Frame(2);
            var page = Page.categoryPages[tab]!;
            Assert.True(page.gameObject.activeSelf);
            Assert.True(page.emptyState!.activeSelf);
            Assert.All(page.productItems, c => Assert.False(c.gameObject.activeSelf));
        }
    }

    [Fact]
    public void A_card_asks_to_buy_from_its_price_row_only_and_the_popup_names_the_gift()
    {
        BootSignedIn();
        OpenFromSidebar();
        ui.Tap(Card(103).itemIcon!.gameObject);
        // Gives a popup opened by mistake time to appear; checking straight after the tap could
        // pass too early.
        ui.Advance(0.5f);
        Assert.Null(Popup);
        ui.Tap(Card(103).purchaseButton!.gameObject);
        Assert.True(Until(() => Popup != null));
        Assert.Equal(Card(103).BoundGift!.Name, Popup!.itemNameText!.text);
    }

    [Fact]
    public void A_purchase_shows_the_new_balance_on_the_page_only_without_reading_the_wallet_again()
    {
        // Scripted, so the stand-in's wallet stays as the other stories expect it.
        backend.On("GET", ShellEndpoints.WalletBalances, BackendReply.Envelope(new
        {
            items = new[]
            {
                new { currency_code = "DIAMOND", display_name = "钻石", icon_url = "", balance = 10 },
                new { currency_code = "HAPPY_COIN", display_name = "开心币", icon_url = "", balance = 100 },
            },
        }));
        backend.On("POST", FleaMarketPagePresenter.ExchangeEndpoint,
            BackendReply.Envelope(new { owned_quantity = 2, payment = new { currency_code = "HAPPY_COIN", amount = 20, balance_after = 80 } }));
        BootSignedIn();
        // Waits until the home has shown the wallet's 100, so the cached balance is known before
        // the purchase can be compared with it.
        Assert.True(Until(() => ui.TextOf("CoinBalance") == "100"));
        OpenFromSidebar();
        // Counted after the shop has opened, so reads made by the boot or the opening are already
        // in and any further one comes from the purchase or the close.
        int reads = backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count;
        Buy(101, extra: 1);
        Assert.True(Until(() => Popup == null));
        Assert.True(TipShown("购买成功，已放入仓库"));
        // The page takes balance_after from the payment in the reply, 100 - 20 = 80, for the
        // currency the reply names.
        Assert.Equal("80", Page.currencyAmounts[1]!.text);
        ui.Tap(Page.backButton!.gameObject);
        ui.Advance(0.8f);
        // The wallet last read stays what other screens know.
        Assert.Equal("100", ui.TextOf("CoinBalance"));
        Assert.Equal(100, TaskCurrencyClient.CachedWalletBalances!.BalanceOf("HAPPY_COIN"));
        Assert.Equal(reads, backend.RequestsTo("GET", ShellEndpoints.WalletBalances).Count);
    }

    [Fact]
    public void Without_a_currency_icon_the_purchase_total_shows_the_templates_placeholder_and_an_empty_tab_shows_no_card()
    {
        backend.On("GET", ShellEndpoints.WalletBalances, BackendReply.Envelope(new
        {
            items = new[]
            {
                new { currency_code = "DIAMOND", display_name = "钻石", icon_url = "", balance = 10 },
                new { currency_code = "HAPPY_COIN", display_name = "开心币", icon_url = "", balance = 100 },
            },
        }));
        BootSignedIn();
        OpenFromSidebar();
        // One gift for each currency: 101 is priced in coins and 103 in diamonds, and both have an
        // empty icon address in the wallet above.
        foreach (var propId in new[] { 101L, 103L })
        {
            ui.Tap(Card(propId).purchaseButton!.gameObject);
            Assert.True(Until(() => Popup != null));
            ui.Advance(0.4f);
            Assert.NotNull(Popup!.totalPriceCurrencyIconPlaceholder);
            Assert.Same(Popup!.totalPriceCurrencyIconPlaceholder, Popup!.totalPriceCurrencyIcon!.sprite);
            ui.Tap(Popup.cancelButton!.gameObject);
            // The popup must be gone before the next round, or the wait for it there would be met
            // by the old one.
            Assert.True(Until(() => Popup == null));
        }

        // A tab without gifts shows its empty state and no card, not even the one its cards are copied from.
        ui.Advance(0.4f);
        ui.Tap(Page.categoryButtons[1]!.gameObject);
        ui.Advance(0.4f);
        var empty = Page.categoryPages[1]!;
        Assert.True(empty.gameObject.activeInHierarchy && empty.emptyState!.activeSelf);
        Assert.DoesNotContain(empty.GetComponentsInChildren<FleaMarketItemView>(true), c => c.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_close_ends_the_purchase_in_flight_so_a_reopened_page_sells_again_and_the_sent_reply_still_updates_the_card()
    {
        BootSignedIn();
        backend.On("POST", FleaMarketPagePresenter.ExchangeEndpoint, BackendReply.Envelope(new { owned_quantity = 4 }).After(5000)); // long enough to outlast a close and reopen on a loaded machine
        OpenFromSidebar();
        Buy(101);
        // The request must have reached the backend before the close; otherwise this would test a
        // purchase that was never sent.
        Assert.True(Until(() => backend.RequestsTo("POST", FleaMarketPagePresenter.ExchangeEndpoint).Count == 1));
        Assert.False(Popup!.confirmButton!.interactable);
        // Closed through the service, because the popup's own cancel button is off while a
        // purchase is pending.
        UIRuntime.Service.Close(FleaMarketPurchasePopupView.UIName);
        ui.Tap(Page.backButton!.gameObject);
        ui.Advance(0.8f);
        Assert.False(Presenter.PurchaseInFlight);
        OpenFromSidebar();
        // Opening the popup is the test: a purchase still marked as in flight would answer this
        // tap with the tip checked below.
        ui.Tap(Card(101).purchaseButton!.gameObject);
        ui.Advance(0.3f);
        Assert.False(TipShown("Purchase in progress"));
        Assert.NotNull(Popup);
        // The first purchase's late reply is applied to the card of the reopened page, although
        // the page that sent it was closed in between.
        Assert.True(Until(() => Card(101).ownedAmountText!.text == "已拥有：4"));
        Assert.Single(backend.RequestsTo("POST", FleaMarketPagePresenter.ExchangeEndpoint));
    }

    /// <summary>
    /// Each row is a reply and the tip it must lead to. A message in a refusal envelope wins over
    /// the text for its code, and code 1409 reads the same under HTTP 200 and 409. Gateway errors,
    /// bodies that are no envelope and a success code under HTTP 500 count as network trouble. An
    /// envelope with code 200 but no data is a failed purchase, and HTTP 200 with unreadable text
    /// is a parse failure.
    /// </summary>
    public static TheoryData<BackendReply, string, bool> Refusals() => new()
    {
        { BackendReply.Envelope(null, 1409, "", 200), "Insufficient balance", false },
        { BackendReply.Envelope(null, 1409, "", 409), "Insufficient balance", false },
        { BackendReply.Envelope(null, 1409, "幸福币不够啦", 409), "幸福币不够啦", false },
        { BackendReply.Envelope(null, 1404, "", 404), "Gift not found or unavailable", false },
        { BackendReply.Envelope(null, 200, "", 200), "Purchase failed. Please try again later.", false },
        { BackendReply.Status(502), "Purchase failed. Check your network.", false },
        { BackendReply.Text("<html><body>502 Bad Gateway</body></html>", 502, "text/html"), "Purchase failed. Check your network.", false },
        { BackendReply.Json("{\"detail\":\"Not Found\"}", 404), "Purchase failed. Check your network.", false },
        { BackendReply.Envelope(null, 200, "", 500), "Purchase failed. Check your network.", false },
        { BackendReply.Text("oops", 200), "购买结果解析失败", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_purchase_tips_why_and_leaves_the_popup_usable(BackendReply reply, string tip, bool _)
    {
        BootSignedIn();
        backend.On("POST", FleaMarketPagePresenter.ExchangeEndpoint, reply);
        OpenFromSidebar();
        Buy(102);
        // Both conditions are needed: PurchaseInFlight is also false before a purchase starts, so
        // the request count shows that one has been sent and not merely that none is running.
        Assert.True(Until(() => backend.RequestsTo("POST", FleaMarketPagePresenter.ExchangeEndpoint).Count == 1 && !Presenter.PurchaseInFlight));
        ui.Frame(3);
        Assert.True(TipShown(tip), tip);
        Assert.NotNull(Popup);
        Assert.True(Popup!.confirmButton!.interactable);
        Assert.False(Card(102).ownedBadge!.activeSelf);
    }

    [Fact]
    public void The_dimmed_background_does_nothing_while_a_purchase_is_pending_and_closes_the_popup_after_a_refusal()
    {
        BootSignedIn();
        var release = new TaskCompletionSource();
        // The reply is held until the test completes the task, so the pending state lasts as long
        // as the checks need and does not depend on timing.
        backend.On("POST", FleaMarketPagePresenter.ExchangeEndpoint, BackendReply.Envelope(null, 1409, "", 409).Until(release.Task));
        OpenFromSidebar();
        Buy(102);
        var corner = new Vector2(12f, 12f);
        // Makes sure the corner really lies on the dimmed background; a tap that hit nothing would
        // leave the popup open and prove nothing.
        Assert.Same(Popup!.inputBlocker!.gameObject, ui.HitAt(corner));
        ui.Tap(corner);
        ui.Advance(0.4f);
        Assert.NotNull(Popup);
        Assert.False(Popup!.cancelButton!.interactable);

        release.SetResult();
        Assert.True(Until(() => !Presenter.PurchaseInFlight && Popup!.confirmButton!.interactable));
        ui.Advance(0.4f);
        Shot("flea-purchase-refused");
        Assert.True(world.Logged("quantity=1, raw=<null>"));
        // The same tap as before, now after the refusal, so the end of the purchase is what makes
        // the difference.
        ui.Tap(corner);
        Assert.True(Until(() => Popup == null));
        Assert.True(world.Logged("Purchase popup cancelled: item="));
    }

    [Fact]
    public void An_icon_past_the_byte_cap_is_refused_and_the_card_keeps_its_placeholder()
    {
        BootSignedIn();
        // 1024 bytes over the cap, which is 12 * 1024 * 1024 = 12,582,912 bytes, the number the
        // log line below must name.
        var big = new byte[FleaMarketPagePresenter.MaxIconDownloadBytes + 1024];
        backend.On("GET", "/api/warehouse/files/gift_cookie.gif", BackendReply.Custom(async ctx =>
        {
            ctx.Response.ContentType = "image/gif";
            await ctx.Response.Body.WriteAsync(big);
        }));
        // The steps of OpenFromSidebar are written out here because it waits for six icons, and
        // this test ends with five.
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_flea");
        Assert.True(Until(() => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName)));
        Assert.True(Until(() => Presenter.IconCache.Count == 5 && world.Logged("rejected because")));
        ui.Advance(0.5f);
        Assert.Null(Card(102).itemIcon!.sprite);
        Assert.True(world.Logged("rejected because it is larger than 12582912 bytes"));
    }

    [Fact]
    public void An_icon_host_that_never_answers_is_given_up_and_the_next_icons_still_load()
    {
        // The timeout is static and shared with other tests, so the old value is kept and put back
        // in the finally block even when an assertion fails.
        var before = HttpClientSettings.RequestTimeout;
        HttpClientSettings.RequestTimeout = TimeSpan.FromSeconds(2);
        try
        {
            BootSignedIn();
            // The handler outlasts the 2 second timeout by far; RequestAborted ends its wait once
            // the client has given up.
            backend.On("GET", "/api/warehouse/files/gift_cookie.gif", BackendReply.Custom(async ctx =>
                await Task.Delay(TimeSpan.FromSeconds(60), ctx.RequestAborted)));
            ui.Tap("HeadInfo");
            ui.Advance(0.5f);
            ui.Tap("Entry_flea");
            Assert.True(Until(() => UIRuntime.Service.IsOpen(FleaMarketPageView.UIName)));
            // Five icons in the cache show that the loader went on after the one that timed out,
            // and that one leaves no entry behind.
            Assert.True(Until(() => Presenter.IconCache.Count == 5));
            Assert.True(world.Logged("Gift icon load failed: "));
            Assert.False(Presenter.IconCache.ContainsKey(102));
        }
        finally { HttpClientSettings.RequestTimeout = before; }
    }

    [Fact]
    public void An_icon_address_that_is_no_http_or_https_address_is_never_read()
    {
        BootSignedIn();
        var file = Path.Combine(Path.GetTempPath(), "nubero-flea-" + Guid.NewGuid().ToString("N") + ".png");
        // A real, readable PNG, so a null result means that the address was refused and not that
        // the picture was missing or broken.
        File.WriteAllBytes(file, new Texture2D(4, 4).EncodeToPNG());
        try
        {
            Sprite? got = null;
            // Tells a finished download without a sprite from one still running, since got is null
            // in both cases.
            bool ended = false;
            StaticTaskHost.Run(Walk());
            System.Collections.IEnumerator Walk()
            {
                yield return FleaMarketPagePresenter.DownloadIcon(new Uri(file).AbsoluteUri, s => got = s, "Gift icon");
                ended = true;
            }
            Assert.True(Until(() => ended));
            Assert.Null(got);
            Assert.True(world.Logged("Gift icon load failed: file://"));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right, which is enough for a rectangle
    /// that is not rotated.
    /// </summary>
    static Rect WorldBox(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
