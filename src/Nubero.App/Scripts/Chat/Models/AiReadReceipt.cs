/// <summary>An AI character read a message.</summary>
public sealed class AiReadReceipt
{
    public long GroupId { get; set; }
    public long MessageId { get; set; }
    public long CharacterId { get; set; }
    public string CharacterName { get; set; } = "";
    public string ReadAt { get; set; } = "";
}
