namespace Nubero.Platform.Analytics;

/// <summary>The analytics service's SDK as the app uses it.</summary>
public interface IAnalyticsSdk
{
    bool IsInitialized { get; }

    void SetEnabledAdvertisingIdTracking(bool enabled);

    void Initialize();

    void AddDesignEvent(string eventId, float value, IDictionary<string, object?> fields, bool mergeFields);

    /// <summary>A progression event of one, two or three parts (the list holds those parts).</summary>
    void AddProgressionEvent(ProgressionStatus status, IReadOnlyList<string> parts, int score, IDictionary<string, object?> fields, bool mergeFields);

    void AddErrorEvent(ErrorSeverity severity, string message, IDictionary<string, object?> fields, bool mergeFields);
}
