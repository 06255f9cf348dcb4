using System.Text.Json.Serialization;

/// <summary>A verified phone code: the short-lived token that the phone sign-in exchanges for a session.</summary>
public class SmsVerifyResponse
{
    [JsonPropertyName("verify_token")] public string? verify_token;
    [JsonPropertyName("expires_in")] public int expires_in;
}
