namespace Nubero.Engine;

/// <summary>
/// Keeps the body in memory: <see cref="data"/> and <see cref="text"/>. Error replies keep their body too, so
/// callers can read a JSON error envelope. Not sealed: a texture handler decodes the bytes in
/// <see cref="DownloadHandler.CompleteContent"/>.
/// </summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    MemoryStream buffer = new();
    byte[]? bytes;

    public override byte[]? data => bytes ??= buffer.ToArray();

    protected internal override void Prepare(int statusCode, long? contentLength)
    {
        bytes = null;
        buffer = contentLength is > 0 and < int.MaxValue ? new MemoryStream((int)contentLength.Value) : new MemoryStream();
    }

    protected internal override void ReceiveData(ReadOnlySpan<byte> chunk)
    {
        bytes = null;
        buffer.Write(chunk);
    }

    protected internal override void Abandon()
    {
        bytes = null;
        buffer = new MemoryStream();
    }

    /// <summary>The body text of a request's buffer handler, or null when it has none.</summary>
    public static string? GetContent(WebRequest request) => request.downloadHandler?.text;
}
