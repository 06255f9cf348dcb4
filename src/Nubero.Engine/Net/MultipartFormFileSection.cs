namespace Nubero.Engine;

/// <summary>A file part of a multipart body: field name, file name, content type and bytes.</summary>
public sealed class MultipartFormFileSection : MultipartFormSection
{
    public MultipartFormFileSection(string name, byte[] data, string fileName, string? contentType = "application/octet-stream")
        : base(name, data, string.IsNullOrEmpty(fileName) ? "file" : fileName, contentType) { }
}
