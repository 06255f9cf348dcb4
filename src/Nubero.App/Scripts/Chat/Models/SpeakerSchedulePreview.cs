/// <summary>A character announced to speak, <see cref="StartAfterMs"/> after the announcement.</summary>
public sealed class SpeakerSchedulePreview
{
    public long CharacterId { get; set; }
    public string CharacterName { get; set; } = "";
    public int StartAfterMs { get; set; }
    public bool SplitBubbles { get; set; }
}
