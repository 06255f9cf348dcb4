using System.Text.Json;
using System.Text.Json.Serialization;

public enum CompanionshipSessionStatus
{
    None = 0,
    Running = 1,
    Paused = 2,
    Completed = 3,
    Cancelled = 4,
}

/// <summary>A session still running or paused, as the record file keeps it across pauses and restarts.</summary>
public sealed class CompanionshipSession
{
    [JsonPropertyName("sessionId")] public string sessionId { get; set; } = "";
    [JsonPropertyName("mode")] public CompanionshipMode mode { get; set; }
    [JsonPropertyName("startedAtUtcMs")] public long startedAtUtcMs { get; set; }
    /// <summary>Work: the planned end, moved later by every pause; rest: 0.</summary>
    [JsonPropertyName("endAtUtcMs")] public long endAtUtcMs { get; set; }
    /// <summary>When the current pause began; 0 while running.</summary>
    [JsonPropertyName("pausedAtUtcMs")] public long pausedAtUtcMs { get; set; }
    [JsonPropertyName("accumulatedPausedMs")] public long accumulatedPausedMs { get; set; }
    [JsonPropertyName("status")] public CompanionshipSessionStatus status { get; set; }
    [JsonPropertyName("completionAckPending")] public bool completionAckPending { get; set; }
}

public sealed class CompanionshipRecordStore
{
    [JsonPropertyName("activeSession")] public CompanionshipSession? activeSession { get; set; }
    [JsonPropertyName("records")] public List<CompanionshipRecord> records { get; set; } = new();
}

/// <summary>
/// The local file of finished sessions ("companionship_records.json", oldest first) that the history reads.
/// A missing file, or one that is JSON null, loads as an empty store. A file that does not read whole (unreadable
/// text, or any record or the running session unreadable) loads as an empty store, logged; its text is kept aside
/// (<see cref="ForgivingStore"/>) before the next session is written, so a finished session is never lost. Loading
/// reads the file alone: a temporary copy left beside it is not looked at.
/// </summary>
public sealed class CompanionshipStore
{
    public const string FileName = "companionship_records.json";
    const string Tag = "CompanionshipStore";

    /// <summary>The record file of the persistent data folder, taken when the store is made.</summary>
    public string FilePath { get; } = Path.Combine(Application.persistentDataPath, FileName);

    public CompanionshipRecordStore Load()
    {
        string path = FilePath;
        var root = ForgivingStore.ReadObject(path, Tag, out _, out var failure, takeTemporary: false);
        if (failure != null) Debug.LogError("[Companionship] 读取本地记录失败: " + failure);
        if (root == null) return new CompanionshipRecordStore();
        int dropped = 0;
        var store = new CompanionshipRecordStore
        {
            activeSession = ForgivingStore.ReadValue<CompanionshipSession>(root, "activeSession", ref dropped),
            records = ForgivingStore.ReadItems<CompanionshipRecord>(root, "records", ref dropped),
        };
        if (dropped == 0) return store;
        ForgivingStore.KeepUnreadable(path, Tag, dropped);
        Debug.LogError("[Companionship] 读取本地记录失败: " + (ReadFailure(root) ?? dropped + " 项无法读取"));
        return new CompanionshipRecordStore();
    }

    /// <summary>The reader's own words for why the root does not read as a store; null where nothing throws (a record that is null).</summary>
    static string? ReadFailure(System.Text.Json.Nodes.JsonObject root)
    {
        try
        {
            root.Deserialize<CompanionshipRecordStore>();
            return null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException) { return e.Message; }
    }

    /// <summary>
    /// Writes the text to the path with ".tmp" appended and renames that over the file in one step (the old file is
    /// never deleted first, so a cut in between leaves it whole); a failed write is logged and gives false, so a
    /// session being finished still goes on to the queue that reports it.
    /// </summary>
    public bool Save(CompanionshipRecordStore store) => ForgivingStore.Write(FilePath, JsonSerializer.Serialize(store), Tag);
}
