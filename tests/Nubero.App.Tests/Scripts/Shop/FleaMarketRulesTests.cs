/*
 * Checks the shop's calculations without a scene or backend: each test calls static helpers or a
 * constructor directly and compares what comes back. The inputs lean on the edges, such as missing
 * levels, oversized icons, null list entries and negative amounts. The store test alone runs
 * several steps in sequence: it deserialises an envelope, attaches the raw gift texts and then
 * normalises the same data.
 */
namespace Nubero.App.Tests.Scripts.Shop;

/// <summary>The shop's pure rules: quality backgrounds, icon sizes, byte texts, normalisation and the raw gift text.</summary>
public class FleaMarketRulesTests
{
    /// <summary>
    /// Separate sprites, because the tests compare by reference; Three and OtherThree share a level
    /// in the table, and a mix-up would show.
    /// </summary>
    static readonly Sprite One = Sprite.Create(new Texture2D(1, 1)), Three = Sprite.Create(new Texture2D(1, 1)), Five = Sprite.Create(new Texture2D(1, 1)),
        OtherThree = Sprite.Create(new Texture2D(1, 1));

    /// <summary>
    /// Level 4 has no entry and falls back to 3, 9 falls back to the top entry 5, and 0 lies below
    /// the table and gets level 1.
    /// </summary>
    [Theory]
    [InlineData(4, "3")]
    [InlineData(0, "1")]
    [InlineData(1, "1")]
    [InlineData(9, "5")]
    [InlineData(3, "3")]
    public void The_quality_background_is_the_levels_own_else_the_highest_below(int level, string expected)
    {
        // Level 3 appears twice and the first entry must win. The entry for level 2 has no sprite,
        // and the table is not in level order.
        var table = new List<FleaMarketQualityBackgroundEntry>
        {
            new(1, One), new(3, Three), new(2, null), new(3, OtherThree), new(5, Five),
        };
        var want = expected switch { "1" => One, "3" => Three, _ => Five };
        Assert.Same(want, FleaMarketQualityBackgroundUtility.Resolve(table, level));
    }

    [Fact]
    public void Without_a_level_one_entry_a_low_level_gets_no_background()
    {
        // With a single entry at level 3 there is nothing at or below 0, and no level 1 to fall
        // back on. An empty table and a null one also give null instead of throwing.
        Assert.Null(FleaMarketQualityBackgroundUtility.Resolve([new(3, Three)], 0));
        Assert.Null(FleaMarketQualityBackgroundUtility.Resolve([], 3));
        Assert.Null(FleaMarketQualityBackgroundUtility.Resolve(null, 3));
    }

    /// <summary>
    /// The longer side sets one factor for both: 2048 x 1024 is scaled by 0.25 to 512 x 256. 1025 x
    /// 1000 gives a height of about 499.5, rounded to 500, and 4000 x 3 would give 0.38, which is
    /// held at 1 so that the texture keeps a height.
    /// </summary>
    [Theory]
    [InlineData(2048, 1024, 512, 256)]
    [InlineData(300, 200, 300, 200)]
    [InlineData(512, 512, 512, 512)]
    [InlineData(4000, 3, 512, 1)]
    [InlineData(1025, 1000, 512, 500)]
    public void Icons_are_scaled_to_fit_512_on_both_sides(int w, int h, int ew, int eh)
    {
        Assert.Equal((ew, eh), FleaMarketPagePresenter.DownscaledSize(w, h, FleaMarketPagePresenter.MaxIconDimension));
        var source = new Texture2D(w, h);
        var scaled = FleaMarketPagePresenter.DownscaleIcon(source, FleaMarketPagePresenter.MaxIconDimension);
        Assert.Equal((ew, eh), (scaled.width, scaled.height));
        // An icon that already fits comes back as the same texture, not a copy, so a caller must
        // not destroy the source without comparing the two.
        Assert.Equal(ew == w && eh == h, ReferenceEquals(source, scaled));
        Assert.Null(FleaMarketPagePresenter.DownscaleIcon(null, FleaMarketPagePresenter.MaxIconDimension)); // no icon: none back
    }

    /// <summary>
    /// The step is 1024: 1023 stays in bytes, 1536 / 1024 reads 1.5 KB, and a whole number shows no
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(1023L, "1023 B")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(3L * 1048576, "3 MB")]
    public void Byte_counts_read_as_B_KB_or_MB(long bytes, string text) => Assert.Equal(text, FleaMarketPagePresenter.FormatBytes(bytes));

    [Fact]
    public void A_store_is_repaired_in_place_and_each_gift_keeps_its_own_json()
    {
        // Holds one null gift and one null series besides a filled gift, and a series with an
        // empty name, so each kind of gap is repaired once.
        const string json = """{"code":0,"data":{"series":[{"name":"","gifts":[{"prop_id":1,"desc":"d","icon":"u","extra":{"a":1}},null]},null]}}""";
        var envelope = System.Text.Json.JsonSerializer.Deserialize<FleaMarketApiEnvelope<FleaMarketStoreResponse>>(json, JsonOptions.Attributed)!;
        Assert.True(envelope.IsSuccess);
        FleaMarketPagePresenter.AttachRawGiftData(envelope.Data, json);
        var store = FleaMarketPagePresenter.NormalizeStore(envelope.Data);
        // Null entries are replaced by default ones rather than dropped, so positions in the lists
        // still match the JSON.
        Assert.Equal(2, store.Series!.Count);
        var first = store.Series[0].Gifts!;
        Assert.Equal(("礼物", "d", "u", "DIAMOND"), (store.Series[0].Name, first[0].Description, first[0].IconUrl, first[0].CurrencyCode));
        Assert.Equal("""{"prop_id":1,"desc":"d","icon":"u","extra":{"a":1}}""", first[0].RawBackendJson);
        Assert.Equal((0L, "暂无礼物描述"), (first[1].PropId, first[1].Description));
        Assert.Empty(store.Series[1].Gifts!);
    }

    [Fact]
    public void Purchase_arguments_are_bounded_when_made()
    {
        // The owned amount -3 and the price -1 rise to 0, and the initial amount 50 is cut to the
        // maximum of 20.
        var a = new FleaMarketPurchaseArgs(null, null, null, -3, -1, 50, 20, (Action<int>?)null, null);
        Assert.Equal(("", 0, 0, 20, 20), (a.ItemName, a.OwnedAmount, a.UnitPrice, a.InitialAmount, a.MaxAmount));
        // A maximum of 0 is raised to 1 and the initial amount follows, so at least one piece can
        // be chosen.
        var b = new FleaMarketPurchaseArgs("x", "", null, 0, 0, 0, 0, (Action<int>?)null, null);
        Assert.Equal((1, 1), (b.InitialAmount, b.MaxAmount));
        Assert.Equal("星糖核 3", FleaMarketItemView.FormatPrice("STAR_CORE", 3));
        Assert.Equal("货币 0", FleaMarketItemView.FormatPrice(null, -4));
    }
}
