/*
 * Carries what the purchase popup shows and whom it calls back, with texts and numbers brought
 * into range once in the main constructor. The shorter constructors and Default all go through it,
 * so the popup can rely on non-null texts, non-negative amounts and 1 <= InitialAmount <=
 * MaxAmount.
 */
using Nubero.UI;

/// <summary>The purchase popup's open arguments, normalised when made.</summary>
public sealed class FleaMarketPurchaseArgs : IUIArgs
{
    public FleaMarketPurchaseArgs(string? itemName, string? description, Sprite? icon, int ownedAmount, int unitPrice, int initialAmount,
        int maxAmount, Action<int>? onConfirmed, Action<int, Action<bool>>? onConfirmRequested, Action? onCancelled, string? rawBackendData,
        int affinityPoints, int qualityLevel, IReadOnlyList<FleaMarketQualityBackgroundEntry>? qualityBackgrounds, string? currencyCode, Sprite? currencyIcon)
    {
        ItemName = itemName ?? "";
        Description = description ?? "";
        Icon = icon;
        OwnedAmount = Math.Max(0, ownedAmount);
        UnitPrice = Math.Max(0, unitPrice);
        // Has to be set before InitialAmount, because Math.Clamp throws when its upper bound is
        // below its lower one. For a maximum of 0 and an initial amount of 5, both end up as 1.
        MaxAmount = Math.Max(1, maxAmount);
        InitialAmount = Math.Clamp(initialAmount, 1, MaxAmount);
        OnConfirmed = onConfirmed;
        OnConfirmRequested = onConfirmRequested;
        OnCancelled = onCancelled;
        RawBackendData = rawBackendData;
        AffinityPoints = Math.Max(0, affinityPoints);
        QualityLevel = Math.Max(1, qualityLevel);
        QualityBackgrounds = qualityBackgrounds;
        CurrencyCode = currencyCode ?? "";
        CurrencyIcon = currencyIcon;
    }

    /// <summary>
    /// For callers that need no outcome. The compiler tells this overload from the next by the
    /// callback's type, so a bare null in that position is ambiguous.
    /// </summary>
    public FleaMarketPurchaseArgs(string? itemName, string? description, Sprite? icon, int ownedAmount, int unitPrice, int initialAmount,
        int maxAmount, Action<int>? onConfirmed, Action? onCancelled)
        : this(itemName, description, icon, ownedAmount, unitPrice, initialAmount, maxAmount, onConfirmed, null, onCancelled, null, 0, 1, null, "", null) { }

    /// <summary>
    /// For purchases with an outcome: the callback receives the quantity and a function to call
    /// with true or false.
    /// </summary>
    public FleaMarketPurchaseArgs(string? itemName, string? description, Sprite? icon, int ownedAmount, int unitPrice, int initialAmount,
        int maxAmount, Action<int, Action<bool>>? onConfirmRequested, Action? onCancelled)
        : this(itemName, description, icon, ownedAmount, unitPrice, initialAmount, maxAmount, null, onConfirmRequested, onCancelled, null, 0, 1, null, "", null) { }

    /// <summary>What the popup shows when it is opened without its own arguments.</summary>
    public static FleaMarketPurchaseArgs Default() => new("商品", "暂无商品描述", null, 0, 0, 1, 99, null, null, null, null, 0, 1, null, "", null);

    public string ItemName { get; }
    public string Description { get; }
    public Sprite? Icon { get; }
    public int OwnedAmount { get; }
    public int UnitPrice { get; }
    public int InitialAmount { get; }
    public int MaxAmount { get; }
    /// <summary>
    /// Used only when OnConfirmRequested is null; the popup has begun closing by the time it is
    /// invoked.
    /// </summary>
    public Action<int>? OnConfirmed { get; }
    /// <summary>
    /// Takes precedence over OnConfirmed. The popup stays open and locked until the supplied
    /// function is called.
    /// </summary>
    public Action<int, Action<bool>>? OnConfirmRequested { get; }
    public Action? OnCancelled { get; }
    public string? RawBackendData { get; }
    public int AffinityPoints { get; }
    public int QualityLevel { get; }
    public IReadOnlyList<FleaMarketQualityBackgroundEntry>? QualityBackgrounds { get; }
    public string CurrencyCode { get; }
    public Sprite? CurrencyIcon { get; }
}
