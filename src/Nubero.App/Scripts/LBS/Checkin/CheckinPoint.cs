/// <summary>One check-in place as the backend lists it (GCJ-02 centre); two fields the map updates itself.</summary>
public class CheckinPoint
{
    public int id;
    public string? name;
    public string? address;
    public double center_lng;
    public double center_lat;
    public int radius_m;
    public int spot_type;
    public int repeat_mode;
    public bool checked_in;
    public int story_status;
    public bool action_available;
    public string? action_text;
    public CheckinTimeWindow? checkin_time_window;
    public List<CheckinReward>? rewards;

    public bool IsStorySpot => spot_type == CheckinSpotType.Story;
    /// <summary>
    /// Tests for not being Once, so a missing mode (0) or an unknown one counts as repeatable.
    /// </summary>
    public bool IsRepeatable => repeat_mode != CheckinRepeatMode.Once;
    public bool HasStory => story_status != CheckinStoryStatus.None;
    public bool IsStoryFinished => story_status == CheckinStoryStatus.Finished;
    /// <summary>
    /// Relies on the numeric order of CheckinStoryStatus: InProgress (2) and Finished (3) both lie
    /// above Available (1), so a finished story counts as started too.
    /// </summary>
    public bool IsStoryStarted => story_status > CheckinStoryStatus.Available;
}

public class CheckinPointsData
{
    public List<CheckinPoint>? items;
}

public class CheckinTimeWindow
{
    public bool enabled;
    public string? start;
    public string? end;
    public bool cross_day;

    /// <summary>
    /// Needs the flag and both ends: an enabled window with a start but a blank end counts as none,
    /// and Describe then gives an empty text.
    /// </summary>
    public bool HasWindow => enabled && !string.IsNullOrWhiteSpace(start) && !string.IsNullOrWhiteSpace(end);

    /// <summary>
    /// A start of 22:00 and an end of 02:00 give "22:00-02:00 可打卡"; cross_day does not change the
    /// text.
    /// </summary>
    public string Describe() => HasWindow ? start + "-" + end + " 可打卡" : "";
}

public class CheckinReward
{
    public string? type;
    public string? name;
    public string? icon;
    public int quantity;
}
