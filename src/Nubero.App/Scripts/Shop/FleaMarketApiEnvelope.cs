using System.Text.Json.Serialization;

/// <summary>The shop's reply envelope; codes 0 and 200 are success, whatever the payload.</summary>
public class FleaMarketApiEnvelope<T>
{
    [JsonPropertyName("code")] public int Code;
    [JsonPropertyName("message")] public string? Message;
    [JsonPropertyName("data")] public T? Data;
    [JsonPropertyName("requestId")] public string? RequestId;
    [JsonPropertyName("timestamp")] public long Timestamp;

    [JsonIgnore] public bool IsSuccess => Code == 0 || Code == 200;
}
