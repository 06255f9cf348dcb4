namespace Nubero.Engine;

/// <summary>
/// An error of an event stream: the error text and, when the server answered, its status, first
/// "content-type" value and body (a JSON error envelope, for instance).
/// </summary>
public sealed class EventSourceError
{
    internal EventSourceError(string error, int statusCode = 0, string? contentType = null, string? body = null, bool willRetry = false, TimeSpan retryIn = default)
    {
        this.retryIn = retryIn;
        this.error = error;
        this.statusCode = statusCode;
        this.contentType = contentType;
        this.body = body;
        this.willRetry = willRetry;
    }

    public string error { get; }

    /// <summary>The HTTP status; 0 when no reply arrived.</summary>
    public int statusCode { get; }

    public bool hasResponse => statusCode != 0;

    public string? contentType { get; }

    public string? body { get; }

    /// <summary>True when the source re-sends the request after this error (the source stays alive).</summary>
    public bool willRetry { get; }

    /// <summary>With <see cref="willRetry"/>: the wait before that re-send.</summary>
    public TimeSpan retryIn { get; }

    public override string ToString() => error;
}
