/*
 * Turns form fields or sections into request body bytes, built whole in memory. For multipart, one
 * string from NewBoundary must go both to Multipart and into the request's content type, or the
 * receiver cannot split the parts.
 */
using System.Security.Cryptography;
using System.Text;

namespace Nubero.Engine;

/// <summary>Builds form bodies: url-encoded fields and multipart/form-data.</summary>
internal static class FormEncoding
{
    public static byte[] UrlEncoded(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in fields)
        {
            if (string.IsNullOrEmpty(k)) continue;
            // Testing the builder, not an index, avoids a leading "&" when the first field was
            // skipped for its empty name.
            if (sb.Length > 0) sb.Append('&');
            // The pair ("a b", null) gives "a%20b=".
            sb.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v ?? ""));
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    public static string NewBoundary() => "----NuberoFormBoundary" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    public static byte[] Multipart(IEnumerable<MultipartFormSection> sections, string boundary)
    {
        using var ms = new MemoryStream();
        void Write(string s) { var b = Encoding.UTF8.GetBytes(s); ms.Write(b, 0, b.Length); }
        foreach (var s in sections)
        {
            Write("--" + boundary + "\r\n");
            Write("Content-Disposition: form-data; name=\"" + Quote(s.sectionName) + "\"");
            if (s.fileName != null) Write("; filename=\"" + Quote(s.fileName) + "\"");
            Write("\r\n");
            // A content type failing the header check is dropped; the part is still sent.
            if (!string.IsNullOrEmpty(s.contentType) && NetErrors.IsValidHeader("Content-Type", s.contentType))
                Write("Content-Type: " + s.contentType + "\r\n");
            // This blank line ends the part's headers, so it is needed even without a content
            // type.
            Write("\r\n");
            ms.Write(s.sectionData, 0, s.sectionData.Length);
            // This line break belongs to the next boundary, not to the data.
            Write("\r\n");
        }
        Write("--" + boundary + "--\r\n");
        return ms.ToArray();
    }

    // Quotes, backslashes and line breaks in names would end the header value early; escape them as browsers do.
    static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
