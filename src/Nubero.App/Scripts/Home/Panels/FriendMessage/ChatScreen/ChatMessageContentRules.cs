using System.Text;

/// <summary>
/// The pure text rules of chat rows: quotes carried inside a content, hard wrapping by character count, which
/// types are media and their fallback texts, and finding an http(s) address inside a text.
/// </summary>
public static class ChatMessageContentRules
{
    public const string StickerFallbackText = "[表情]";
    public const string ImageFallbackText = "[图片]";

    /// <summary>
    /// Most characters (text elements) a row shows of its body or its quote: what the service accepts in one
    /// message. A longer text (a hostile server's, or a reply streamed on without end) shows its start ending in
    /// <see cref="CutMark"/>, so its cost on screen is that of a long message, not of its length.
    /// </summary>
    public const int MaxShownCharacters = 2000;

    /// <summary>The mark a cut text ends in, as the labels' own.</summary>
    public const string CutMark = "…";

    /// <summary>The text as a row shows it: whole up to <see cref="MaxShownCharacters"/>, else its start and <see cref="CutMark"/>.</summary>
    public static string CutForRow(string? text)
    {
        string kept = Nubero.Engine.UI.TextElements.Prefix(text ?? "", MaxShownCharacters, out bool cut);
        return cut ? kept + CutMark : kept;
    }

    static readonly string[] MediaTypes = ["emoji", "sticker", "image", "picture", "photo", "gif"];

    /// <summary>
    /// Splits a content of the form prefix + quote + line feed + body; anything else has no quote and the whole
    /// content as its body.
    /// </summary>
    public static (string quote, string body) ParseContent(string? content)
    {
        content ??= "";
        const string prefix = FriendGroupChatMessageItemView.QuotePrefix;
        if (content.StartsWith(prefix, StringComparison.Ordinal))
        {
            int n = content.IndexOf('\n');
            if (n > prefix.Length) return (content.Substring(prefix.Length, n - prefix.Length), content[(n + 1)..]);
        }
        return ("", content);
    }

    /// <summary>
    /// Breaks a line after every <paramref name="limit"/> UTF-16 units, dropping carriage returns; a line feed
    /// restarts the count, and no break follows the text's last unit. A break that would fall between the two
    /// halves of a surrogate pair goes after the pair, so no character is cut in two.
    /// </summary>
    public static string WrapByCharacterCount(string? text, int limit)
    {
        if (string.IsNullOrEmpty(text) || limit < 1) return text ?? "";
        var sb = new StringBuilder(text.Length + text.Length / limit + 1);
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            sb.Append(c);
            if (c == '\n')
            {
                count = 0;
                continue;
            }
            if (++count < limit) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) continue;
            count = 0;
            if (i < text.Length - 1) sb.Append('\n');
        }
        return sb.ToString();
    }

    public static bool IsMediaMessageTypeName(string? type)
    {
        if (string.IsNullOrWhiteSpace(type)) return false;
        string t = type.Trim().ToLowerInvariant();
        return Array.IndexOf(MediaTypes, t) >= 0;
    }

    /// <summary>A blank type is media when there is an address; otherwise the type decides.</summary>
    public static bool IsMediaMessage(string? type, string? mediaUrl)
        => string.IsNullOrWhiteSpace(type) ? !string.IsNullOrWhiteSpace(mediaUrl) : IsMediaMessageTypeName(type);

    public static string EnsureMediaMessageType(string? type) => IsMediaMessageTypeName(type) ? type! : "image";

    public static string GetMediaFallbackText(string? type)
    {
        string t = (type ?? "").Trim().ToLowerInvariant();
        return t is "emoji" or "sticker" or "gif" ? StickerFallbackText : ImageFallbackText;
    }

    /// <summary>A trimmed candidate that parses as an absolute http or https address.</summary>
    public static bool TryNormalizeAbsoluteHttpUrl(string? candidate, out string url)
    {
        url = "";
        if (string.IsNullOrWhiteSpace(candidate)) return false;
        string trimmed = candidate.Trim();
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return false;
        if (!string.Equals(uri.Scheme, "http", StringComparison.OrdinalIgnoreCase) && !string.Equals(uri.Scheme, "https", StringComparison.OrdinalIgnoreCase)) return false;
        url = trimmed;
        return true;
    }

    /// <summary>The whole text, then the part in the last brackets (name(URL)), then the first http(s) run.</summary>
    public static bool TryParseMediaUrlFromContent(string? text, out string url)
    {
        url = "";
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (TryNormalizeAbsoluteHttpUrl(text, out url)) return true;
        int open = text.LastIndexOf('('), close = text.LastIndexOf(')');
        if (open >= 0 && close > open && TryNormalizeAbsoluteHttpUrl(text.Substring(open + 1, close - open - 1), out url)) return true;
        int http = text.IndexOf("http://", StringComparison.OrdinalIgnoreCase);
        int https = text.IndexOf("https://", StringComparison.OrdinalIgnoreCase);
        int start = http < 0 ? https : https < 0 ? http : Math.Min(http, https);
        if (start < 0) return false;
        int end = start;
        while (end < text.Length && !char.IsWhiteSpace(text[end]) && text[end] is not ('"' or '\'' or ')' or '>' or ']')) end++;
        string run = text[start..end].TrimEnd('.', ',', ';', '。', '，', '；');
        return TryNormalizeAbsoluteHttpUrl(run, out url);
    }

    /// <summary>"Tuvel" or "Marra" written exactly so for a mascot name (any case, trimmed); else empty.</summary>
    public static string NormalizeCompanionName(string? name)
    {
        string t = (name ?? "").Trim();
        if (string.Equals(t, "Tuvel", StringComparison.OrdinalIgnoreCase)) return "Tuvel";
        if (string.Equals(t, "Marra", StringComparison.OrdinalIgnoreCase)) return "Marra";
        return "";
    }

    public static string NormalizeSenderName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        string mascot = NormalizeCompanionName(name);
        return mascot.Length > 0 ? mascot : name.Trim();
    }

    /// <summary>Longer side 245; a shorter side then below 120 is raised to 120 (both scaled).</summary>
    public static Vector2 MediaSizeFor(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float s = 245f / Math.Max(w, h);
        w *= s; h *= s;
        float shorter = Math.Min(w, h);
        if (shorter < 120f)
        {
            float up = 120f / shorter;
            w *= up; h *= up;
        }
        return new Vector2(w, h);
    }

    /// <summary>The largest picture a message may carry inline, as a download may.</summary>
    public const int MaxInlineMediaBytes = NetworkAddress.MaxInlinePictureBytes;

    /// <summary>
    /// Decodes a "data:" address: Base64 when the header says ";base64", else URL-escaped UTF-8. Not a data
    /// address: false with no error. A malformed one: false with the error text. One past
    /// <see cref="MaxInlineMediaBytes"/> is refused from its length alone, before anything is decoded or copied.
    /// </summary>

    public static bool TryDecodeDataUri(string? address, out byte[] bytes, out string error)
    {
        bytes = [];
        error = "";
        // The same rule as the check that lets a data address be fetched: space around it does not count.
        if (!NetworkAddress.IsDataUri(address)) return false;
        var text = address.AsSpan().Trim();
        // The payload is measured where it lies, never copied to be measured.
        int comma = text.IndexOf(',');
        if (comma < 0 || comma == text.Length - 1)
        {
            error = "Invalid data URI.";
            return false;
        }
        bool base64 = text[..comma].Contains(";base64", StringComparison.OrdinalIgnoreCase);
        var payload = text[(comma + 1)..];
        long size = InlineMediaSize(payload.Length, base64);
        if (size > MaxInlineMediaBytes)
        {
            error = "Data URI too large: " + size + " bytes.";
            return false;
        }
        try
        {
            if (base64)
            {
                var buffer = new byte[size + 3];
                if (!Convert.TryFromBase64Chars(payload, buffer, out int written))
                    throw new FormatException("The input is not a valid Base-64 string.");
                bytes = buffer.AsSpan(0, written).ToArray();
            }
            else bytes = Encoding.UTF8.GetBytes(Uri.UnescapeDataString(payload.ToString()));
        }
        catch (Exception e) when (e is FormatException or UriFormatException or ArgumentException)
        {
            error = "Invalid data URI: " + e.Message;
            bytes = [];
            return false;
        }
        return bytes.Length > 0;
    }

    /// <summary>The bytes a payload of that many characters decodes to at most (Base64: 3 for every 4).</summary>
    public static long InlineMediaSize(long payloadChars, bool base64) => base64 ? (payloadChars + 3) / 4 * 3 : payloadChars;
}
