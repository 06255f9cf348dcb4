/*
 * While the component is enabled, each log message is redacted, split into lines and queued, and
 * the label is rewritten from what the queue still holds.
 */
using Nubero.Engine.UI;

/// <summary>The harness screen's tail of the log: the newest lines, tokens masked, shown literally.</summary>
public class HarnessLogView : MonoBehaviour
{
    public RichText? label;
    public int maxLines = 14;
    readonly Queue<string> lines = new();

    protected override void OnEnable() => Debug.logMessageReceived += OnLog;

    protected override void OnDisable() => Debug.logMessageReceived -= OnLog;

    void OnLog(string message, string stack, LogType type)
    {
        // Redaction runs on the uncut message, since a token shortened by the 80-character limit
        // would no longer match.
        foreach (var line in SecretRedaction.Redact(message, HttpConfig.Token).Split('\n'))
        {
            if (line.Length == 0) continue;
            lines.Enqueue(line.Length > 80 ? line[..80] + "…" : line);
        }
        while (lines.Count > maxLines) lines.Dequeue();
        if (label != null) label.text = string.Join("\n", lines);
    }
}
