/// <summary>A companion character's friend request to the user and its state.</summary>
public sealed class CharacterFriendStatusInfo
{
    public long CharacterId { get; set; }
    public string Status { get; set; } = "";
    public long RequestId { get; set; }
    public string Greeting { get; set; } = "";
    /// <summary>The chat message that carries the request card.</summary>
    public long CardMessageId { get; set; }
    public string HandledAt { get; set; } = "";
}
