namespace Nubero.Engine;

/// <summary>The body a request sends: raw bytes and their content type.</summary>
public sealed class UploadHandler
{
    public UploadHandler(byte[] data, string? contentType = null)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        this.contentType = contentType;
    }

    public byte[] data { get; }

    /// <summary>Sent as "Content-Type" unless the request sets that header itself.</summary>
    public string? contentType { get; set; }
}
