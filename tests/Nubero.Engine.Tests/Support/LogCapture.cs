/*
 * Subscribes to the static Debug.logMessageReceived event on construction and unsubscribes on
 * dispose, so it must be disposed or it keeps collecting.
 */
namespace Nubero.Engine.Tests;

/// <summary>Collects log lines while alive.</summary>
sealed class LogCapture : IDisposable
{
    readonly List<(string Message, LogType Type)> lines = new();

    public LogCapture() => Debug.logMessageReceived += OnLog;

    public IReadOnlyList<(string Message, LogType Type)> Lines
    {
        // Returns a copy made under the lock, so a caller can enumerate while OnLog adds lines.
        get { lock (lines) return lines.ToList(); }
    }

    /// <summary>
    /// "or" belongs to the type pattern, so the tag must match for both types.
    /// </summary>
    public IEnumerable<string> Errors(string tag) =>
        Lines.Where(l => l.Type is LogType.Error or LogType.Exception && l.Message.StartsWith(tag, StringComparison.Ordinal)).Select(l => l.Message);

    public IEnumerable<string> Warnings(string tag) =>
        Lines.Where(l => l.Type == LogType.Warning && l.Message.StartsWith(tag, StringComparison.Ordinal)).Select(l => l.Message);

    void OnLog(string message, string stack, LogType type)
    {
        lock (lines) lines.Add((message, type));
    }

    public void Dispose() => Debug.logMessageReceived -= OnLog;
}
