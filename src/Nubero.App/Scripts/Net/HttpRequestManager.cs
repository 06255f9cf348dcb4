using System.Collections;
using System.Text;
using System.Text.Json;

/// <summary>
/// The shared GET/POST helper: base URL + endpoint, the bearer token when one is stored, a 10 s timeout, and
/// the outcome to exactly one callback. No retry and no envelope handling; callers read the reply themselves.
/// Error callbacks get the client's error text, never the reply body; only <see cref="GetRaw"/> and
/// <see cref="PostRaw"/> given an <c>onErrorReply</c> also hand it an HTTP error's status and body (for the callers
/// whose refusals come with an error status), just before the error callback. The body is never logged.
/// </summary>
public class HttpRequestManager : Manager<HttpRequestManager>
{
    public const int TIMEOUT = 10;
    const string ProfileEndpoint = "/api/users/profile";

    public bool enableLog = true;

    [Serializable]
    public class SerializationWrapper
    {
        public Dictionary<string, string> dict = new();
    }

    /// <summary>Starts a GET on the home scene's host (or the shared task host when that scene is not loaded).</summary>
    public void GetRequest(string endpoint, Action<string>? onSuccess, Action<string>? onError) =>
        StaticTaskHost.Run(GetRequestRoutine(endpoint, onSuccess, onError));

    IEnumerator GetRequestRoutine(string endpoint, Action<string>? onSuccess, Action<string>? onError)
    {
        const string Prefix = "[HttpRequestManager] 发送 GET 请求: ";
        string url = BackendCall.BaseUrl + endpoint;
        DebugEX.Log(Prefix + ForLog(url));
        using var req = Create(url, WebRequest.kHttpVerbGET, null);
        yield return req.SendWebRequest();
        if (req.result == WebRequestResult.Success)
        {
            DebugEX.Log("响应数据 " + LogSecrets.Mask(BackendCall.ForLog(req.downloadHandler?.text)));
            onSuccess?.Invoke(req.downloadHandler?.text ?? "");
        }
        else
        {
            DebugEX.Log(Prefix + req.error);
            Fail(req, onError);
        }
    }

    public IEnumerator GetRaw(string endpoint, Action<string>? onSuccess, Action<string>? onError, Action<long, string>? onErrorReply = null)
    {
        using var req = Create(BackendCall.BaseUrl + endpoint, WebRequest.kHttpVerbGET, null);
        yield return req.SendWebRequest();
        Finish(req, onSuccess, onError, onErrorReply);
    }

    public IEnumerator PostRaw(string endpoint, string jsonData, Action<string>? onSuccess, Action<string>? onError, Action<long, string>? onErrorReply = null)
    {
        var body = Encoding.UTF8.GetBytes(jsonData);
        DebugEX.Log("Http: 发送 POST 请求", endpoint, LogSecrets.Mask(jsonData));
        using var req = Create(BackendCall.BaseUrl + endpoint, WebRequest.kHttpVerbPOST, body);
        yield return req.SendWebRequest();
        Finish(req, onSuccess, onError, onErrorReply);
    }

    public IEnumerator Get<T>(string endpoint, Action<T>? onSuccess, Action<string>? onError)
    {
        string url = BackendCall.BaseUrl + endpoint;
        if (enableLog) Debug.Log("[GET] " + ForLog(url));
        using var req = Create(url, WebRequest.kHttpVerbGET, null);
        yield return req.SendWebRequest();
        if (req.result != WebRequestResult.Success)
        {
            Fail(req, onError);
            yield break;
        }
        DebugEX.Log("<color=#00FF00>[GET] " + ForLog(url) + " 请求成功 JSON: " + LogSecrets.Mask(BackendCall.ForLog(req.downloadHandler?.text)) + "</color>");
        Deliver(req, onSuccess, onError);
    }

    public IEnumerator Post<T>(string endpoint, object body, Action<T>? onSuccess, Action<string>? onError)
    {
        string url = BackendCall.BaseUrl + endpoint;
        string json = FieldJson.ToJson(body);
        var bytes = Encoding.UTF8.GetBytes(json);
        if (enableLog) Debug.Log("[POST] " + ForLog(url) + "\nBody: " + LogSecrets.Mask(json));
        using var req = Create(url, WebRequest.kHttpVerbPOST, bytes);
        yield return req.SendWebRequest();
        if (req.result != WebRequestResult.Success)
        {
            Fail(req, onError);
            yield break;
        }
        Deliver(req, onSuccess, onError);
    }

    /// <summary>Posts the non-empty profile fields to "/api/users/profile".</summary>
    public IEnumerator UpdateUserProfile(UserVO userData, Action<string>? onSuccess, Action<string>? onError)
    {
        var wrapper = new SerializationWrapper();
        void Put(string key, string? value)
        {
            if (!string.IsNullOrEmpty(value)) wrapper.dict[key] = value;
        }
        Put("nickname", userData.nickname);
        Put("phone_number", userData.phone_number);
        Put("gender", userData.gender);
        Put("birth_date", userData.birth_date);
        Put("city_name", userData.city_name);
        Put("mbti_type", userData.mbti_type);
        string text = JsonSerializer.Serialize(wrapper.dict, JsonOptions.Compact);
        if (enableLog) Debug.Log("[UpdateUserProfile] JSON: " + LogSecrets.Mask(text));
        yield return PostRaw(ProfileEndpoint, text, reply =>
        {
            if (enableLog) Debug.Log("[UpdateUserProfile] 成功: " + LogSecrets.Mask(BackendCall.ForLog(reply)));
            onSuccess?.Invoke(reply);
        }, error =>
        {
            if (enableLog) Debug.LogWarning("[UpdateUserProfile] 失败: " + error);
            onError?.Invoke(error);
        });
    }

    /// <summary>Sets "Authorization: Bearer ..." when the preference "token" holds one, read now.</summary>
    public void SetAuthorizationHeader(WebRequest request)
    {
        string token = BackendCall.StoredToken;
        if (token.Length > 0) BackendCall.AuthorizeBearer(request, token);
    }

    /// <summary>Stores the token in the preference "token" and writes the preferences to disk; the cached token
    /// of <see cref="HttpConfig.Token"/> keeps its value.</summary>
    public void SetToken(string token)
    {
        PlayerPrefs.SetString("token", token);
        PlayerPrefs.Save();
    }

    public string GetToken() => BackendCall.StoredToken;

    WebRequest Create(string url, string method, byte[]? body)
    {
        var req = BackendCall.Json(url, method, body);
        GameAnalyticsRequestContext.ApplyTo(req);
        SetAuthorizationHeader(req);
        req.timeout = TIMEOUT;
        return req;
    }

    static void Finish(WebRequest req, Action<string>? onSuccess, Action<string>? onError, Action<long, string>? onErrorReply)
    {
        if (req.result == WebRequestResult.Success)
        {
            onSuccess?.Invoke(req.downloadHandler?.text ?? "");
            return;
        }
        // Only a reply with an HTTP error status has a body to hand over; a transfer that got none has nothing.
        if (req.result == WebRequestResult.ProtocolError) onErrorReply?.Invoke(req.responseCode, req.downloadHandler?.text ?? "");
        Fail(req, onError);
    }

    static void Fail(WebRequest req, Action<string>? onError) => onError?.Invoke(BackendCall.ErrorText(req));

    void Deliver<T>(WebRequest req, Action<T>? onSuccess, Action<string>? onError)
    {
        T? value;
        string? text = req.downloadHandler?.text;
        try
        {
            // A blank body is no JSON; JSON null fills a new record with every field at its default.
            if (string.IsNullOrWhiteSpace(text)) throw new JsonException("回复为空");
            value = FieldJson.FromJson<T>(text) ?? Activator.CreateInstance<T>();
        }
        catch (Exception e)
        {
            onError?.Invoke("JSON 解析失败: " + e.Message);
            return;
        }
        // A throwing success callback is the caller's fault, not a failed request: it is logged, not reported as one.
        try { onSuccess?.Invoke(value!); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The URL with the codes, tokens and phone numbers of its query masked.</summary>
    static string ForLog(string url) => LogSecrets.Mask(url);
}
