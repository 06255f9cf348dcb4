/// <summary>One day's companionship figures, from the server's calendar or summed from local records.</summary>
public struct CompanionshipDaySummary
{
    public long TotalSeconds;
    public long WorkSeconds;
    public long RestSeconds;
    public int RecordCount;
}

/// <summary>One row of a day's timeline: when it began (China wall clock), its kind and its seconds.</summary>
public struct CompanionshipDayRecord
{
    public DateTime startedAt;
    public CompanionshipMode mode;
    public long durationSeconds;
}

/// <summary>The part of one stored record that falls on one China day.</summary>
public sealed class CompanionshipRecordSegment
{
    public CompanionshipRecord record = new();
    public DateTime date;
    public long startedAtUtcMs;
    public long durationSeconds;
}
