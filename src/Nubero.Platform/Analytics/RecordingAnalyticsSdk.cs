/*
 * Implements the analytics interface by appending each event to a public list, in call order, for
 * a test to inspect. Unlike DesktopAnalyticsSdk it records events even before Initialize, so a
 * test has to check IsInitialized or InitializeCalls itself.
 */
namespace Nubero.Platform.Analytics;

/// <summary>A test stand-in that keeps every event in memory.</summary>
public sealed class RecordingAnalyticsSdk : IAnalyticsSdk
{
    public readonly List<AnalyticsEvent> Events = new();

    /// <summary>
    /// Settable from outside, so a test can start from an initialized SDK without raising
    /// InitializeCalls.
    /// </summary>
    public bool IsInitialized { get; set; }

    /// <summary>
    /// Null until the setter method is called, which tells "never set" apart from an explicit
    /// false.
    /// </summary>
    public bool? AdvertisingIdTracking { get; private set; }

    public int InitializeCalls { get; private set; }

    public void SetEnabledAdvertisingIdTracking(bool enabled) => AdvertisingIdTracking = enabled;

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }

    /// <summary>
    /// Copies the fields, so a caller that reuses or changes its dictionary later doesn't alter the
    /// recorded event.
    /// </summary>
    public void AddDesignEvent(string eventId, float value, IDictionary<string, object?> fields, bool mergeFields) =>
        Events.Add(new AnalyticsEvent("design", eventId, value, 0, null, null, null, new Dictionary<string, object?>(fields), WallClock.UtcNow));

    /// <summary>
    /// Parts are joined into one id, as on the desktop: "a" and "b" become "a:b".
    /// </summary>
    public void AddProgressionEvent(ProgressionStatus status, IReadOnlyList<string> parts, int score, IDictionary<string, object?> fields, bool mergeFields) =>
        Events.Add(new AnalyticsEvent("progression", string.Join(":", parts), 0, score, status, null, null, new Dictionary<string, object?>(fields), WallClock.UtcNow));

    public void AddErrorEvent(ErrorSeverity severity, string message, IDictionary<string, object?> fields, bool mergeFields) =>
        Events.Add(new AnalyticsEvent("error", "", 0, 0, null, severity, message, new Dictionary<string, object?>(fields), WallClock.UtcNow));
}
