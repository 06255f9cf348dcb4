using System.Text.Json.Serialization;

/// <summary>A session from a sign-in: the token, its expiry (server time) and the user.</summary>
public class LoginResponse
{
    [JsonPropertyName("token")] public string? token;
    [JsonPropertyName("token_expire")] public string? token_expire;
    [JsonPropertyName("is_new_user")] public bool is_new_user;
    [JsonPropertyName("user")] public UserVO? user;
    /// <summary>Props given for this sign-in, revealed when the home view is entered.</summary>
    [JsonPropertyName("reward_props")] public List<GiftHttp.Prop>? reward_props;
}
