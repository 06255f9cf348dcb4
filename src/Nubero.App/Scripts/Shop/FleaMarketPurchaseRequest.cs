/// <summary>What a card hands to the shop when its price row is tapped; read-only.</summary>
public sealed class FleaMarketPurchaseRequest
{
    /// <summary>
    /// Takes the gift's values at the moment of the tap and normalises them, so later changes to
    /// the gift do not alter the numbers and texts held here. Gift itself still refers to the live
    /// object. A null gift is accepted and gives empty texts, zero amounts and level 1.
    /// </summary>
    public FleaMarketPurchaseRequest(FleaMarketGiftItem? gift, string? seriesName, Sprite? icon, int maxPurchaseAmount,
        IReadOnlyList<FleaMarketQualityBackgroundEntry>? qualityBackgrounds)
    {
        Gift = gift;
        PropId = gift?.PropId ?? 0;
        ItemName = gift?.Name ?? "";
        Description = gift?.Description ?? "";
        SeriesName = seriesName ?? "";
        Icon = icon;
        OwnedAmount = Math.Max(0, gift?.OwnedQuantity ?? 0);
        UnitPrice = Math.Max(0, gift?.Price ?? 0);
        AffinityPoints = Math.Max(0, gift?.AffinityPoints ?? 0);
        // Levels start at 1, so a missing gift or a level of 0 becomes 1.
        QualityLevel = Math.Max(1, gift?.Level ?? 1);
        QualityBackgrounds = qualityBackgrounds;
        CurrencyCode = gift?.CurrencyCode ?? "";
        RawBackendData = gift?.RawBackendJson;
        // Keeps the limit between 1 and 999: 0 becomes 1 and 5000 becomes 999.
        MaxPurchaseAmount = Math.Clamp(maxPurchaseAmount, 1, 999);
    }

    /// <summary>
    /// May be null; PropId is then 0.
    /// </summary>
    public FleaMarketGiftItem? Gift { get; }
    public long PropId { get; }
    public string ItemName { get; }
    public string Description { get; }
    public string SeriesName { get; }
    public Sprite? Icon { get; }
    public int OwnedAmount { get; }
    public int UnitPrice { get; }
    public int AffinityPoints { get; }
    public int QualityLevel { get; }
    public IReadOnlyList<FleaMarketQualityBackgroundEntry>? QualityBackgrounds { get; }
    public string CurrencyCode { get; }
    public string? RawBackendData { get; }
    public int MaxPurchaseAmount { get; }
}
