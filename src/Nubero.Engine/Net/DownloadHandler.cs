using System.Text;

namespace Nubero.Engine;

/// <summary>
/// Receives the body of a reply. <see cref="WebRequest"/> calls the protected members on its worker thread, one at
/// a time and never after the request has finished (completed, failed or aborted), so a handler needs no locking
/// of its own. Subclasses turn the bytes into what they hold: memory, a file, or (later) a texture.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>True once the request that fed this handler has finished.</summary>
    public bool isDone { get; internal set; }

    /// <summary>Set by a subclass when it cannot take the reply; the request then ends as a data error.</summary>
    public string? error { get; protected set; }

    /// <summary>The body bytes, where the handler keeps them in memory; null otherwise.</summary>
    public virtual byte[]? data => null;

    /// <summary>The body as UTF-8 text (a leading byte-order mark dropped), where the handler keeps bytes.</summary>
    public virtual string? text
    {
        get
        {
            var d = data;
            if (d == null) return null;
            var span = d.AsSpan();
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }

    /// <summary>Called once per transfer before any bytes: the reply status (0 for files) and its length when known.</summary>
    protected internal virtual void Prepare(int statusCode, long? contentLength) { }

    /// <summary>Called for each chunk of the body, in order.</summary>
    protected internal abstract void ReceiveData(ReadOnlySpan<byte> chunk);

    /// <summary>Called after the last byte of a complete body. Decode here (worker thread); set <see cref="error"/> on failure.</summary>
    protected internal virtual void CompleteContent() { }

    /// <summary>The transfer failed or was aborted: drop partial output.</summary>
    protected internal virtual void Abandon() { }

    /// <summary>
    /// Main thread, when the request finishes, before its completion callbacks: build objects that belong to
    /// the main thread here (a texture from the bytes decoded in <see cref="CompleteContent"/>).
    /// </summary>
    protected internal virtual void OnRequestFinished(WebRequestResult result) { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
