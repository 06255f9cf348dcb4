/// <summary>
/// One send request of the social client. Its completion and its failure carry it, so a screen can tell
/// which of several sends in flight ended, and an error of any other request never reads as a send failure.
/// </summary>
public sealed class ChatSendHandle
{
    static long lastId;

    public ChatSendHandle(long conversationId, bool isDirect, string? text = null)
    {
        Text = (text ?? "").Trim();
        Id = Interlocked.Increment(ref lastId);
        ConversationId = conversationId;
        IsDirect = isDirect;
    }

    public long Id { get; }
    public long ConversationId { get; }
    public bool IsDirect { get; }

    /// <summary>What the send carries as text: kept out of every failure text the client raises.</summary>
    public string Text { get; }

    /// <summary>The failure text with this send's own text replaced, so a server that echoes it does not carry it on.</summary>
    public string Redact(string? error) => Redact(error, Text);

    /// <summary>
    /// A failure text with a sent text replaced, as written, JSON-escaped and URL-escaped (how a server or an
    /// address may echo it), so that no failure passed on carries what the user sent.
    /// </summary>
    public static string Redact(string? error, string? sent)
    {
        string e = error ?? "";
        string text = (sent ?? "").Trim();
        if (text.Length == 0 || e.Length == 0) return e;
        foreach (var form in new[] { text, System.Text.Json.JsonEncodedText.Encode(text).ToString(), Uri.EscapeDataString(text) })
            e = e.Replace(form, "<消息内容>", StringComparison.Ordinal);
        return e;
    }
}
