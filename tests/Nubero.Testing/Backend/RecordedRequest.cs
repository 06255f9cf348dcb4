using System.Text;

namespace Nubero.Testing;

/// <summary>A request as the backend fixture received it.</summary>
public sealed class RecordedRequest
{
    internal RecordedRequest(string method, string path, string queryString, IReadOnlyDictionary<string, string> query,
        IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        Method = method;
        Path = path;
        QueryString = queryString;
        Query = query;
        Headers = headers;
        Body = body;
        ReceivedAt = DateTimeOffset.UtcNow;
    }

    public string Method { get; }

    public string Path { get; }

    /// <summary>The raw query with its leading "?", or empty.</summary>
    public string QueryString { get; }

    /// <summary>Query values (decoded); a repeated key keeps its values joined by ",".</summary>
    public IReadOnlyDictionary<string, string> Query { get; }

    /// <summary>Headers by name, ignoring case.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public byte[] Body { get; }

    public string BodyText => Encoding.UTF8.GetString(Body);

    public DateTimeOffset ReceivedAt { get; }

    /// <summary>Whether the reply has been written (the request is recorded on arrival, before the backend acts on it).</summary>
    public bool Answered => Volatile.Read(ref answered) != 0;

    int answered;

    internal void MarkAnswered() => Volatile.Write(ref answered, 1);

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    public override string ToString() => $"{Method} {Path}{QueryString}";
}
