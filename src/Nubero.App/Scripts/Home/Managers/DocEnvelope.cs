/*
 * Wraps a reply's payload of type T in public fields, which System.Text.Json reads only with
 * IncludeFields set; a missing code stays null.
 */
using System.Text.Json.Serialization;

namespace Home;

/// <summary>The backend envelope of the history reply.</summary>
public sealed class DocEnvelope<T>
{
    [JsonPropertyName("code")] public long? code;
    [JsonPropertyName("data")] public T? data;
    [JsonPropertyName("message")] public string? message;
    [JsonPropertyName("requestId")] public string? requestId;
    [JsonPropertyName("timestamp")] public long? timestamp;
}
