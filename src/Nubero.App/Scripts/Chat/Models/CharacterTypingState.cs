/// <summary>
/// Carries whether one character is typing, with its id and name.
/// </summary>
public sealed class CharacterTypingState
{
    public long CharacterId { get; set; }
    public string CharacterName { get; set; } = "";
    public bool IsTyping { get; set; }
}
