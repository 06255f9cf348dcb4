/// <summary>One reward as the popup shows it; missing strings become empty.</summary>
public readonly struct RewardDisplayData
{
    public RewardDisplayData(string? code, string? displayName, long amount, Sprite? iconOverride = null, string? iconUrl = "")
    {
        Code = code ?? "";
        DisplayName = displayName ?? "";
        Amount = amount;
        IconOverride = iconOverride;
        IconUrl = iconUrl ?? "";
    }

    public string Code { get; }

    /// <summary>Shown as the reward's name; when blank the popup shows <see cref="Code"/>.</summary>
    public string DisplayName { get; }

    public long Amount { get; }

    /// <summary>Shown instead of any downloaded icon.</summary>
    public Sprite? IconOverride { get; }

    public string IconUrl { get; }

    /// <summary>The display name, or the code when the name is blank.</summary>
    public string ShownName => string.IsNullOrWhiteSpace(DisplayName) ? Code : DisplayName;
}
