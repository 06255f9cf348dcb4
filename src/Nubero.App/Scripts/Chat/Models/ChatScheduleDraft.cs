/// <summary>A schedule the AI proposes.</summary>
public sealed class ChatScheduleDraft
{
    public string title = "";
    public string event_at = "";
    /// <summary>
    /// Null when the draft gives no offset, which differs from 0.
    /// </summary>
    public int? remind_offset_min;
    public string repeat_rule = "";
    public string time_display = "";
    public long? character_id;
}
