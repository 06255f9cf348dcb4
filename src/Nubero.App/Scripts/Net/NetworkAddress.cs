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

    /// <summary>A "data:" address, space before it not counted (as for web addresses); the decoder takes the same ones.</summary>
    public static bool IsDataUri(string? url)
        => url != null && url.AsSpan().TrimStart().StartsWith("data:", StringComparison.OrdinalIgnoreCase);
}
