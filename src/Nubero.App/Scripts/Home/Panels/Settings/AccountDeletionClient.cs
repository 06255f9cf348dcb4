/*
 * Sends the deletion request as a coroutine and turns the finished request into either a parsed
 * reply or an error text. DeleteAccount builds and posts the body, then hands the transport result
 * and response text to Read, which does no networking and so decides alone which callback runs. A
 * reply means only that the server answered with a JSON object; the caller must look at its code
 * to learn whether the account was deleted.
 */
using System.Collections;
using System.Text;

/// <summary>
/// The account deletion request. A JSON reply is the answer whatever its HTTP status; exactly one callback runs.
/// The log carries the address, status and reply, never the token or the verify token.
/// </summary>
public class AccountDeletionClient
{
    public const string Path = "/api/users/account/delete";
    const int TimeoutSeconds = 15;

    [Serializable]
    public class DeleteRequest
    {
        public string verify_token = "";
    }

    [Serializable]
    public class DeleteData
    {
        public bool deleted;
    }

    [Serializable]
    public class DeleteResponse
    {
        public int code;
        public string message = "";
        public DeleteData? data;
        public string requestId = "";
        public long timestamp;
    }

    public IEnumerator DeleteAccount(string? verifyToken, Action<DeleteResponse>? onSuccess, Action<string>? onError)
    {
        string url = HttpConfig.GetUrl(Path);
        string token = BackendCall.TokenOr(PlayerPrefs.GetString("token", ""));
        // A null or empty verify token sends "{}", so the verify_token field is absent rather than
        // present and empty.
        string body = string.IsNullOrEmpty(verifyToken) ? "{}" : FieldJson.ToJson(new DeleteRequest { verify_token = verifyToken });
        using var request = BackendCall.Json(url, WebRequest.kHttpVerbPOST, Encoding.UTF8.GetBytes(body));
        request.timeout = TimeoutSeconds;
        if (token.Length > 0) BackendCall.AuthorizeBearer(request, token);
        GameAnalyticsRequestContext.ApplyTo(request);
        Debug.Log("[AccountDeletion] POST " + url);
        yield return request.SendWebRequest();
        string text = request.downloadHandler?.text ?? "";
        Debug.Log(string.Format("[AccountDeletion] HTTP {0}, result={1}, error={2}", request.responseCode, request.result, request.error));
        Debug.Log("[AccountDeletion] Response: " + BackendCall.ForLog(text));
        var (reply, error) = Read(request.result == WebRequestResult.Success, request.error, text);
        if (reply != null) onSuccess?.Invoke(reply);
        else onError?.Invoke(error);
    }

    /// <summary>The reply of a finished request, or the error text for the caller.</summary>
    public static (DeleteResponse? reply, string error) Read(bool transportOk, string? transportError, string text)
    {
        // An error status that comes with a body is not a lost connection: a failed request whose
        // text is {"code":1401} is still parsed below and reaches onSuccess with code 1401.
        bool connectionLost = !transportOk && string.IsNullOrEmpty(text);
        if (connectionLost) return (null, transportError ?? "");
        // Only text whose first non-blank character is a brace goes to the parser; an HTML or
        // plain text answer becomes the error text itself.
        if (!string.IsNullOrWhiteSpace(text) && text.TrimStart()[0] == '{')
        {
            try
            {
                var reply = FieldJson.FromJson<DeleteResponse>(text);
                if (reply == null) return (null, "响应解析失败");
                // An explicit null in the JSON can replace the field's empty default.
                reply.message ??= "";
                Debug.Log(string.Format("[AccountDeletion] Parsed: code={0}, message={1}, deleted={2}", reply.code, BackendCall.ForLog(reply.message), reply.data?.deleted ?? false));
                return (reply, "");
            }
            catch (Exception e)
            {
                return (null, "响应解析失败: " + e.Message);
            }
        }
        return (null, string.IsNullOrWhiteSpace(text) ? "注销接口无响应内容" : text);
    }
}
