/// <summary>A friend request between two users, or the one the second mascot makes to the user.</summary>
public sealed class FriendRequestInfo
{
    public long Id { get; set; }
    public string Status { get; set; } = "";
    public string Greeting { get; set; } = "";
    public string CreatedAt { get; set; } = "";
    public FriendInfo From { get; set; } = new();
    public FriendInfo To { get; set; } = new();
    public bool IsCharacterFriendRequest { get; set; }
    public long CharacterId { get; set; }
    public string? CharacterName { get; set; }
}
