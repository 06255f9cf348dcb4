namespace Nubero.Engine;

/// <summary>One part of a multipart/form-data body.</summary>
public abstract class MultipartFormSection
{
    protected MultipartFormSection(string name, byte[] data, string? fileName, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        sectionName = name;
        sectionData = data ?? throw new ArgumentNullException(nameof(data));
        this.fileName = fileName;
        this.contentType = contentType;
    }

    /// <summary>The form field name.</summary>
    public string sectionName { get; }

    public byte[] sectionData { get; }

    /// <summary>The file name of a file part; null for a plain field.</summary>
    public string? fileName { get; }

    /// <summary>The part's "Content-Type"; null leaves it out.</summary>
    public string? contentType { get; }
}
