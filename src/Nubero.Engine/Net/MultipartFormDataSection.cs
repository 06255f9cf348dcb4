/*
 * Hands the base constructor a field's bytes with a null file name, encoding text as UTF-8.
 */
using System.Text;

namespace Nubero.Engine;

/// <summary>A plain form field of a multipart body.</summary>
public sealed class MultipartFormDataSection : MultipartFormSection
{
    public MultipartFormDataSection(string name, string value)
        : base(name, Encoding.UTF8.GetBytes(value ?? ""), null, null) { }

    /// <summary>
    /// Null data throws in the base, while null text above becomes an empty body.
    /// </summary>
    public MultipartFormDataSection(string name, byte[] data, string? contentType = null)
        : base(name, data, null, contentType) { }
}
