/*
 * Requests a phone verification code and later checks the one the user typed, reporting each
 * outcome through callbacks. Both public methods reject malformed input at once, before any
 * request. Otherwise they start Post as a coroutine, whose handler unpacks the reply with
 * TryEnvelope and picks a callback. The error callback's number shows where it failed: 400 for
 * input rejected here, 0 for no reply, 500 for a reply that could not be processed, otherwise the
 * code from the reply.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

/// <summary>
/// The phone verification code client: sends a code and verifies it. No session exists yet, so requests carry
/// no Authorization header. Numbers and codes never reach the log.
/// </summary>
public class SMSClient
{
    const int ConnectTimeoutSeconds = 10;
    const int TotalTimeoutSeconds = 15;
    /// <summary>
    /// Eleven digits: a 1, then 3 to 9, then nine more. 13800138000 passes, while 12800138000, a
    /// number with spaces or one with a +86 prefix does not.
    /// </summary>
    static readonly Regex PhonePattern = new("^1[3-9]\\d{9}$", RegexOptions.CultureInvariant);

    readonly string baseUrl;
    readonly MonoBehaviour? runner;

    public SMSClient(string baseUrl, MonoBehaviour? runner = null)
    {
        // The endpoint constants begin with a slash, so trailing ones are cut here to keep the
        // joined address from having two.
        this.baseUrl = (baseUrl ?? "").TrimEnd('/');
        this.runner = runner;
    }

    public static bool IsValidPhoneNumber(string? number) => !string.IsNullOrEmpty(number) && PhonePattern.IsMatch(number);

    public void SendVerificationCode(string phoneNumber, Action<SendCodeResponse>? onSuccess, Action<int, string>? onError)
    {
        if (!IsValidPhoneNumber(phoneNumber))
        {
            onError?.Invoke(400, "手机号格式不正确");
            return;
        }
        var body = new JsonObject { ["phone_number"] = phoneNumber };
        // The handler ignores the HTTP status: an error status with a readable body still yields
        // the backend's own code and message.
        Start(Post(ShellEndpoints.SmsSend, body, (status, text) =>
        {
            if (text == null)
            {
                onError?.Invoke(0, "网络连接失败，请检查网络");
                return;
            }
            try
            {
                if (!TryEnvelope(text, out int code, out string message, out var data))
                {
                    onError?.Invoke(500, "响应解析失败");
                    return;
                }
                if (!BackendCall.IsSuccessCode(code))
                {
                    onError?.Invoke(code, message);
                    return;
                }
                var reply = data is JsonObject ? data.Deserialize<SendCodeResponse>(JsonOptions.Attributed) : null;
                // A success without a data object still counts as sent, so default times are
                // filled in: at device time 1000, resending opens at 1060 and the code lives 300
                // seconds.
                reply ??= new SendCodeResponse { can_resend_at = DeviceClock.UnixSeconds + 60, expire_seconds = 300 };
                onSuccess?.Invoke(reply);
            }
            catch (Exception e)
            {
                onError?.Invoke(500, "处理响应失败: " + e.Message);
            }
        }));
    }

    public void SmsVerify(string phoneNumber, string code, Action<SmsVerifyResponse>? onSuccess, Action<int, string>? onError)
    {
        if (!IsValidPhoneNumber(phoneNumber))
        {
            onError?.Invoke(400, "手机号格式不正确");
            return;
        }
        // Only the length is checked; whether the six characters are right is left to the backend.
        if (string.IsNullOrEmpty(code) || code.Length != 6)
        {
            onError?.Invoke(400, "验证码格式不正确");
            return;
        }
        var body = new JsonObject { ["phone_number"] = phoneNumber, ["code"] = code };
        Start(Post(ShellEndpoints.SmsVerify, body, (status, text) =>
        {
            if (text == null)
            {
                onError?.Invoke(0, "网络连接失败");
                return;
            }
            try
            {
                if (!TryEnvelope(text, out int replyCode, out string message, out var data))
                {
                    onError?.Invoke(500, "验证失败");
                    return;
                }
                // Unlike the send reply, no default can replace a missing token, so a success code
                // without a data object leaves reply null and goes to onError.
                var reply = BackendCall.IsSuccessCode(replyCode) && data is JsonObject
                    ? data.Deserialize<SmsVerifyResponse>(JsonOptions.Attributed) : null;
                if (reply != null) onSuccess?.Invoke(reply);
                else onError?.Invoke(replyCode, string.IsNullOrEmpty(message) ? "验证失败" : message);
            }
            catch (Exception e)
            {
                onError?.Invoke(500, e.Message);
            }
        }));
    }

    void Start(IEnumerator routine)
    {
        var host = runner != null ? runner : StaticTaskHost.Host;
        host.StartCoroutine(routine);
    }

    /// <summary>Posts the body; the handler gets the status and the reply text, null when no reply came.</summary>
    IEnumerator Post(string endpoint, JsonObject body, Action<long, string?> handle)
    {
        // No session exists yet: the request is not authorized.
        using var req = BackendCall.Json(baseUrl + endpoint, WebRequest.kHttpVerbPOST, body.ToJsonString(JsonOptions.Compact));
        req.connectTimeout = ConnectTimeoutSeconds;
        req.timeout = TotalTimeoutSeconds;
        yield return req.SendWebRequest();
        // Response code 0 becomes null text, which the handlers report as a network failure; an
        // HTTP error keeps its body so its envelope can be read.
        string? text = req.responseCode == 0 ? null : req.downloadHandler?.text;
        if (req.result != WebRequestResult.Success) Debug.LogWarning("[SMSClient] " + endpoint + " 请求失败: " + req.responseCode + " " + req.error);
        handle(req.responseCode, text);
    }

    /// <summary>
    /// Splits a reply into code, message and data. It returns false only for text that is not a
    /// JSON object; an object without a code still returns true, with code -1.
    /// </summary>
    static bool TryEnvelope(string text, out int code, out string message, out JsonNode? data)
    {
        code = 0;
        message = "";
        data = null;
        if (!JsonLite.TryParse(text, out var node, out _) || node is not JsonObject) return false;
        code = node.GetInt("code", -1);
        message = node.GetString("message");
        data = node.Get("data");
        return true;
    }
}
