using System.Text.Json.Serialization;

/// <summary>A renewed session token and its expiry.</summary>
public class TokenRefreshResponse
{
    [JsonPropertyName("token")] public string? token;
    [JsonPropertyName("token_expire")] public string? token_expire;
}
