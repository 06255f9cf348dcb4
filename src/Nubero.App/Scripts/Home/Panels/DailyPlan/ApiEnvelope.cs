using System.Text.Json.Serialization;

/// <summary>The backend's reply envelope; code 200 (and 0 in newer services) is success.</summary>
public class ApiEnvelope<T>
{
    [JsonPropertyName("code")] public int Code;
    [JsonPropertyName("message")] public string? Message;
    [JsonPropertyName("data")] public T? Data;
    [JsonPropertyName("requestId")] public string? RequestId;
    [JsonPropertyName("timestamp")] public long Timestamp;

    [JsonIgnore] public bool IsSuccess => BackendCall.IsSuccessCode(Code);
}
