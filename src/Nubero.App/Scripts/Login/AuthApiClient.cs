using System.Collections;
using System.Text.Json.Nodes;

/// <summary>
/// The session calls of the app shell: exchanging a verified phone code or a messaging-app code for a session,
/// the profile of the signed-in user and the daily token refresh. Each returns a task for the caller's host.
/// </summary>
public static class AuthApiClient
{
    public static IEnumerator PhoneLogin(string phoneNumber, string verifyToken, Action<LoginResponse>? onSuccess, Action<ApiError>? onError) =>
        ApiCall.Send<LoginResponse>(WebRequest.kHttpVerbPOST, ShellEndpoints.PhoneLogin,
            new JsonObject { ["phone_number"] = phoneNumber, ["verify_token"] = verifyToken }, true, WithToken(onSuccess, onError), onError);

    public static IEnumerator WeChatLogin(string code, Action<LoginResponse>? onSuccess, Action<ApiError>? onError) =>
        ApiCall.Send<LoginResponse>(WebRequest.kHttpVerbPOST, ShellEndpoints.WeChatLogin, new JsonObject { ["code"] = code }, true,
            WithToken(onSuccess, onError), onError);

    /// <summary>GET the profile; <paramref name="onReplyText"/> sees the raw reply first (for the expiry check).</summary>
    public static IEnumerator GetProfile(Action<UserVO>? onSuccess, Action<ApiError>? onError, Action<long, string?>? onReplyText) =>
        ApiCall.Send(WebRequest.kHttpVerbGET, ShellEndpoints.Profile, null, true, onSuccess, onError, onReplyText);

    public static IEnumerator RefreshToken(Action<TokenRefreshResponse>? onSuccess, Action<ApiError>? onError) =>
        ApiCall.Send<TokenRefreshResponse>(WebRequest.kHttpVerbPOST, ShellEndpoints.TokenRefresh, new JsonObject(), true, reply =>
        {
            if (string.IsNullOrEmpty(reply.token)) onError?.Invoke(new ApiError(-1, "empty token"));
            else onSuccess?.Invoke(reply);
        }, onError);

    /// <summary>
    /// Whether a reply says the session is over: envelope code 1401 or a message with "token is empty". A reply
    /// that is no JSON is searched as text. Only the envelope's own fields count, so a profile whose uid or
    /// nickname happens to contain "1401" is no expiry.
    /// </summary>
    public static bool IsSessionExpiredReply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        if (!JsonLite.TryParse(text, out var node, out _) || node is not JsonObject)
            return text.Contains("1401", StringComparison.Ordinal) || text.Contains("token is empty", StringComparison.OrdinalIgnoreCase);
        return node.GetString("code") == "1401" || node.GetString("message").Contains("token is empty", StringComparison.OrdinalIgnoreCase);
    }

    static Action<LoginResponse> WithToken(Action<LoginResponse>? onSuccess, Action<ApiError>? onError) => reply =>
    {
        if (string.IsNullOrEmpty(reply.token) || reply.user == null) onError?.Invoke(new ApiError(-1, "登录回复缺少会话"));
        else onSuccess?.Invoke(reply);
    };
}
