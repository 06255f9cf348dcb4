/// <summary>Which characters will speak in a group, and when.</summary>
public sealed class MessageSchedulePreview
{
    public long GroupId { get; set; }
    public List<SpeakerSchedulePreview> Speakers { get; set; } = new();
}
