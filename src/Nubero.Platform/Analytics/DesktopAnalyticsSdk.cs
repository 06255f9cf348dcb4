using System.Text.Json;
using Nubero.Engine;

namespace Nubero.Platform.Analytics;

/// <summary>
/// The desktop SDK: events are appended as JSON lines to "analytics/events.jsonl" in the persistent data folder.
/// A file that cannot be written costs one log line and the event; the app goes on.
/// </summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "events.jsonl";
    bool writeFailed;

    public bool IsInitialized { get; private set; }

    public bool AdvertisingIdTracking { get; private set; } = true;

    public static string FilePath => Path.Combine(Application.persistentDataPath, "analytics", FileName);

    public void SetEnabledAdvertisingIdTracking(bool enabled) => AdvertisingIdTracking = enabled;

    public void Initialize() => IsInitialized = true;

    public void AddDesignEvent(string eventId, float value, IDictionary<string, object?> fields, bool mergeFields) =>
        Write(new AnalyticsEvent("design", eventId, value, 0, null, null, null, Copy(fields), WallClock.UtcNow));

    public void AddProgressionEvent(ProgressionStatus status, IReadOnlyList<string> parts, int score, IDictionary<string, object?> fields, bool mergeFields) =>
        Write(new AnalyticsEvent("progression", string.Join(":", parts), 0, score, status, null, null, Copy(fields), WallClock.UtcNow));

    public void AddErrorEvent(ErrorSeverity severity, string message, IDictionary<string, object?> fields, bool mergeFields) =>
        Write(new AnalyticsEvent("error", "", 0, 0, null, severity, message, Copy(fields), WallClock.UtcNow));

    static Dictionary<string, object?> Copy(IDictionary<string, object?> fields) => new(fields);

    /// <summary>
    /// Writes one event on the background writer (in order with the others; the program flushes it at quit): the
    /// first serialization and the disk are no cost for the frame that reported the event.
    /// </summary>
    void Write(AnalyticsEvent e)
    {
        if (!IsInitialized) return;
        string path = FilePath;
        BackgroundWrites.Enqueue(() => Append(path, e));
    }

    void Append(string path, AnalyticsEvent e)
    {
        var line = new Dictionary<string, object?>
        {
            ["category"] = e.Category,
            ["event_id"] = e.EventId,
            ["value"] = e.Value,
            ["score"] = e.Score,
            ["status"] = e.Status?.ToString(),
            ["severity"] = e.Severity?.ToString(),
            ["message"] = e.Message,
            ["custom_fields"] = e.Fields,
            ["at"] = e.At.ToString("O"),
        };
        try
        {
            UserFiles.AppendAllText(path, JsonSerializer.Serialize(line) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (writeFailed) return;
            writeFailed = true;
            Debug.LogWarning("[Analytics] 无法写入事件文件: " + ex.Message);
        }
    }
}
