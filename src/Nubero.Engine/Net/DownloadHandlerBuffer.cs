namespace Nubero.Engine;

/// <summary>
/// Keeps the body in memory: <see cref="data"/> and <see cref="text"/>. Error replies keep their body too, so
/// callers can read a JSON error envelope. Not sealed: a texture handler decodes the bytes in
/// <see cref="DownloadHandler.CompleteContent"/>.
/// The buffer grows with the bytes that arrive, never with what the reply declares, and holds at most
/// <see cref="maxBytes"/>: a declared length past it ends the request at once, a body that passes it is cut there;
/// both end as a data error with nothing kept.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>The most a buffer keeps unless its owner sets less.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    /// <summary>The most room a declared length reserves before its bytes arrive.</summary>
    const int MostReservedAhead = 256 * 1024;

    MemoryStream buffer = new();
    byte[]? bytes;

    /// <summary>The most body bytes this handler keeps; a reply that declares or sends more is refused.</summary>
    public long maxBytes { get; set; } = DefaultMaxBytes;

    public override byte[]? data => bytes ??= buffer.ToArray();

    protected internal override void Prepare(int statusCode, long? contentLength)
    {
        bytes = null;
        buffer = new MemoryStream();
        if (contentLength > maxBytes)
        {
            error = TooLarge();
            return;
        }
        if (contentLength > 0) buffer.Capacity = (int)Math.Min(contentLength.Value, MostReservedAhead);
    }

    protected internal override void ReceiveData(ReadOnlySpan<byte> chunk)
    {
        bytes = null;
        if (buffer.Length + chunk.Length > maxBytes)
        {
            buffer = new MemoryStream();
            error = TooLarge();
            return;
        }
        buffer.Write(chunk);
    }

    string TooLarge() => NetErrors.DataProcessing + ": reply larger than " + maxBytes + " bytes";

    protected internal override void Abandon()
    {
        bytes = null;
        buffer = new MemoryStream();
    }

    /// <summary>The body text of a request's buffer handler, or null when it has none.</summary>
    public static string? GetContent(WebRequest request) => request.downloadHandler?.text;
}
