using System.Text;

/// <summary>Query-string parsing and percent-encoding.</summary>
public static class UrlHelper
{
    /// <summary>Pairs of "key=value" joined by "&amp;"; pieces without exactly one "=" are skipped; later keys win.</summary>
    public static Dictionary<string, string> ParseQuery(string? query)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(query)) return result;
        if (query[0] == '?') query = query[1..];
        foreach (var piece in query.Split('&'))
        {
            if (piece.Length == 0) continue;
            var parts = piece.Split('=');
            if (parts.Length != 2) continue;
            result[DecodeUrlString(parts[0])] = DecodeUrlString(parts[1]);
        }
        return result;
    }

    /// <exception cref="UriFormatException"><paramref name="url"/> is not an absolute URL.</exception>
    public static string? GetQueryValue(string url, string key)
    {
        var uri = new Uri(url, UriKind.Absolute);
        return ParseQuery(uri.Query).TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Percent-encodes the UTF-8 bytes of everything but the unreserved characters.</summary>
    public static string EncodeUrlString(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var sb = new StringBuilder(value.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '.' or '_' or '~') sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Decodes percent escapes as UTF-8; an invalid escape stays as written, whether it is no escape ("%zz") or
    /// bytes that are no UTF-8 ("%FF"); "+" stays "+".
    /// </summary>
    public static string DecodeUrlString(string? encodedValue)
    {
        if (string.IsNullOrEmpty(encodedValue) || encodedValue.IndexOf('%') < 0) return encodedValue ?? "";
        var bytes = new List<byte>(encodedValue.Length);
        var sb = new StringBuilder(encodedValue.Length);
        int runStart = 0;
        void FlushBytes()
        {
            var run = bytes.ToArray();
            for (int k = 0; k < run.Length;)
            {
                var status = Rune.DecodeFromUtf8(run.AsSpan(k), out var rune, out int used);
                if (status == System.Buffers.OperationStatus.Done) sb.Append(rune.ToString());
                // Each escape is three characters, so the bytes that do not decode are put back as they were written.
                else sb.Append(encodedValue, runStart + 3 * k, 3 * used);
                k += used;
            }
            bytes.Clear();
        }
        for (int i = 0; i < encodedValue.Length; i++)
        {
            char c = encodedValue[i];
            if (c == '%' && i + 2 < encodedValue.Length
                && Uri.IsHexDigit(encodedValue[i + 1]) && Uri.IsHexDigit(encodedValue[i + 2]))
            {
                if (bytes.Count == 0) runStart = i;
                bytes.Add(Convert.ToByte(encodedValue.Substring(i + 1, 2), 16));
                i += 2;
                continue;
            }
            FlushBytes();
            sb.Append(c);
        }
        FlushBytes();
        return sb.ToString();
    }
}
