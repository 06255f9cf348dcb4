using System.Text.Json.Serialization;

/// <summary>The kind of a companionship session, stored and sent as its number.</summary>
public enum CompanionshipMode
{
    WorkStudy = 0,
    RestSleep = 1,
}

/// <summary>One finished session, as the timer pages hand it to the queue and the record file keeps it.</summary>
public sealed class CompanionshipRecord
{
    [JsonPropertyName("sessionId")] public string sessionId { get; set; } = "";
    [JsonPropertyName("mode")] public CompanionshipMode mode { get; set; }
    [JsonPropertyName("startedAtUtcMs")] public long startedAtUtcMs { get; set; }
    [JsonPropertyName("endedAtUtcMs")] public long endedAtUtcMs { get; set; }
    [JsonPropertyName("durationSeconds")] public long durationSeconds { get; set; }
    [JsonPropertyName("completed")] public bool completed { get; set; }

    /// <summary>A new client id: a random GUID as 32 lower-case hex digits.</summary>
    public static string NewSessionId() => Guid.NewGuid().ToString("N");
}
