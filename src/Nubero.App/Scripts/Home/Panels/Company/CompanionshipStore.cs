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
/// The file is replaced atomically; a temporary copy left by a crash between writing and moving is taken at
/// load, so a finished session is never lost.
/// </summary>
public static class CompanionshipStore
{
    public const string FileName = "companionship_records.json";

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static CompanionshipRecordStore Load()
    {
        string path = FilePath, temp = path + ".tmp";
        var main = Read(path);
        if (File.Exists(temp))
        {
            // A temporary file is only ever a complete newer copy once it parses; a torn one is dropped.
            var pending = Read(temp);
            if (pending != null)
            {
                try { File.Move(temp, path, overwrite: true); }
                catch (Exception e) { Debug.LogWarning("[CompanionshipStore] 无法恢复临时文件: " + e.Message); }
                return pending;
            }
            try { File.Delete(temp); } catch (Exception) { }
        }
        return main ?? new CompanionshipRecordStore();
    }

    public static bool Save(CompanionshipRecordStore store)
    {
        try
        {
            UserFiles.WriteAtomic(FilePath, JsonSerializer.Serialize(store));
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("[CompanionshipStore] 记录保存失败: " + e.Message);
            return false;
        }
    }

    /// <summary>Appends a finished session (once per id) and clears the active session.</summary>
    public static void AddRecord(CompanionshipRecord record)
    {
        var store = Load();
        store.activeSession = null;
        if (!store.records.Any(r => r.sessionId == record.sessionId)) store.records.Add(record);
        Save(store);
    }

    public static IReadOnlyList<CompanionshipRecord> Records() => Load().records;

    static CompanionshipRecordStore? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<CompanionshipRecordStore>(File.ReadAllText(path));
            if (s != null) s.records ??= new List<CompanionshipRecord>();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogWarning("[CompanionshipStore] 无法读取 " + path + ": " + e.Message);
            return null;
        }
    }
}
