/// <summary>A companion character of the user.</summary>
public sealed class UnlockedCharacterInfo
{
    public long CharacterId { get; set; }
    public string CharacterCode { get; set; } = "";
    public string Name { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    /// <summary>
    /// False by default, so an entry can exist here without being unlocked, whatever the type's
    /// name suggests.
    /// </summary>
    public bool IsUnlocked { get; set; }
    public int SortOrder { get; set; }
}
