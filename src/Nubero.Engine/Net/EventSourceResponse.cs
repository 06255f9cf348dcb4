namespace Nubero.Engine;

/// <summary>The reply that opened an event stream: its status, first "content-type" value and headers.</summary>
public sealed class EventSourceResponse
{
    readonly IReadOnlyDictionary<string, string> headers;

    internal EventSourceResponse(int statusCode, string? contentType, IReadOnlyDictionary<string, string> headers)
    {
        this.statusCode = statusCode;
        this.contentType = contentType;
        this.headers = headers;
    }

    public int statusCode { get; }

    public string? contentType { get; }

    /// <summary>A reply header by name, ignoring case; null when absent.</summary>
    public string? GetHeader(string name) => headers.TryGetValue(name, out var v) ? v : null;
}
