namespace Nubero.Platform.Analytics;

/// <summary>One event handed to the analytics SDK.</summary>
public sealed record AnalyticsEvent(
    string Category,
    string EventId,
    float Value,
    int Score,
    ProgressionStatus? Status,
    ErrorSeverity? Severity,
    string? Message,
    IReadOnlyDictionary<string, object?> Fields,
    DateTimeOffset At);
