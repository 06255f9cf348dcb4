using System.Text.Json.Serialization;

/// <summary>The reply to a code request: when a new code may be asked for (Unix seconds) and how long this one lives.</summary>
public class SendCodeResponse
{
    [JsonPropertyName("can_resend_at")] public long can_resend_at;
    [JsonPropertyName("expire_seconds")] public int expire_seconds;
}
