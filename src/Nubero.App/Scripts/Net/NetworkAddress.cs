/// <summary>
/// The one rule for addresses that came from the network (backend records, stream events, other users): they
/// are fetched only over http and https, never as a local file or a script. A data URI is accepted only where
/// the caller says it decodes one itself.
/// </summary>
public static class NetworkAddress
{
    /// <summary>The text a refused address is reported with.</summary>
    public const string RefusedText = "只支持 http 和 https 地址";

    public static bool IsFetchable(string? url, bool allowDataUri = false)
        => WebRequest.IsWebUrl(url) || (allowDataUri && IsDataUri(url));

    /// <summary>The most one picture carried inline ("data:") in a server's record may decode to, as a download may.</summary>
    public const int MaxInlinePictureBytes = 12 * 1024 * 1024;

    /// <summary>
    /// The longest text of a "data:" picture that can decode within <see cref="MaxInlinePictureBytes"/> (Base64
    /// takes 4 characters for 3 bytes, and its header and a little space are allowed for): a longer one is refused
    /// from its length alone, before its text is copied or decoded.
    /// </summary>
    public const long MaxInlinePictureChars = (MaxInlinePictureBytes + 2L) / 3 * 4 + 1024;

    /// <summary>A "data:" address, space before it not counted (as for web addresses); the decoder takes the same ones.</summary>
    public static bool IsDataUri(string? url)
        => url != null && url.AsSpan().TrimStart().StartsWith("data:", StringComparison.OrdinalIgnoreCase);
}
