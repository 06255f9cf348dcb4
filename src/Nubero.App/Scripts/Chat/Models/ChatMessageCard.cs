/// <summary>A structured card carried by a message; which fields count depends on <see cref="Kind"/>.</summary>
public sealed class ChatMessageCard
{
    public string Kind { get; set; } = "";
    /// <summary>
    /// Ids on this card start at 0, so an unset id and a real 0 look the same.
    /// </summary>
    public long ScheduleId { get; set; }
    public string Title { get; set; } = "";
    public string EventAt { get; set; } = "";
    /// <summary>
    /// Null means that no offset was given, which stays distinct from an offset of 0.
    /// </summary>
    public int? RemindOffsetMin { get; set; }
    public string RepeatRule { get; set; } = "";
    public long SessionId { get; set; }
    public string CompanionType { get; set; } = "";
    public string StartedAt { get; set; } = "";
    /// <summary>
    /// Not linked to DurationDisplay: setting one leaves the other unchanged, so whoever fills the
    /// card sets both.
    /// </summary>
    public int DurationSeconds { get; set; }
    public string DurationDisplay { get; set; } = "";
    public string TypeDisplay { get; set; } = "";
    public long RequestId { get; set; }
    public long CharacterId { get; set; }
    public string Greeting { get; set; } = "";
    public string Status { get; set; } = "";
    public long GiftOrderId { get; set; }
    public long GiftPropId { get; set; }
    public string GiftName { get; set; } = "";
    public string GiftIcon { get; set; } = "";
    public int GiftQuantity { get; set; }
    public int GiftAffinityPoints { get; set; }
}
