/// <summary>
/// Names values for the type and status fields of the backend's replies, each class on its own
/// scale: 2 means InProgress in CheckinStoryStatus but Finished in StoryInstanceStatus, so
/// StoryState.ToSpotStoryStatus translates between those two.
/// </summary>
public static class CheckinSpotType
{
    public const int Photo = 1;
    public const int Story = 2;
}

public static class CheckinRepeatMode
{
    public const int Repeatable = 1;
    public const int Once = 2;
}

public static class CheckinStoryStatus
{
    public const int None = 0;
    public const int Available = 1;
    public const int InProgress = 2;
    public const int Finished = 3;
}

public static class StoryGenStatus
{
    public const int Generating = 0;
    public const int Generated = 1;
    public const int Failed = 2;
}

public static class StoryInstanceStatus
{
    public const int InProgress = 1;
    public const int Finished = 2;
}

public static class CheckinTimelineType
{
    public const string Checkin = "checkin";
    public const string Story = "story";
}
