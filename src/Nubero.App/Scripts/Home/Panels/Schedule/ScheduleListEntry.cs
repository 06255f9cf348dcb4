/// <summary>
/// One schedule in the list: what its row shows, and the row state that outlives a recycled row (an open swipe,
/// a removal under way, an entrance still to play), so whichever row is bound to it shows exactly that.
/// </summary>
public sealed class ScheduleListEntry
{
    public object key = null!;
    /// <summary>The server's schedule whose texts are not made yet (they are, when a row first shows it).</summary>
    public ScheduleApiClient.ScheduleDto? source;
    public string date = "", time = "", content = "", remind = "", repeat = "";
    public long id;
    public string? eventAt, nextEventAt, nextRemindAt, repeatRule;
    public int? remindOffset;
    public bool enabled = true;
    public bool reminderEnded;
    public bool swipeOpen;
    public bool removing;
    /// <summary>Waits hidden for its entrance (the list is loading).</summary>
    public bool hidden;
    /// <summary>When its entrance starts (unscaled seconds); NaN once it has none left.</summary>
    public float enterAt = float.NaN;
    /// <summary>Its look changed (entrance, highlight, removal): the row bound to it plays it afresh.</summary>
    public bool restyle;
    public bool highlight;

    public void ApplyTo(ScheduleItem row)
    {
        row.SetData(date, time, content, remind, repeat);
        row.SetBackendData(id, eventAt, nextEventAt, nextRemindAt, remindOffset, repeatRule, enabled);
        row.SetReminderEnded(reminderEnded);
    }
}
