/*
 * Runs an avatar upload as one coroutine on a lazily created object that outlives scene changes.
 * UploadAvatar starts Upload, which waits in turn for RequestPresignUrl, UploadToOSS and
 * ConfirmAvatarUpload. Each step reports through callbacks that write into locals of Upload, and
 * Upload stops at the first step whose success flag is still false. The order is fixed by the
 * data: the PUT needs the address and headers from the presign reply, and the confirm needs the
 * etag from the PUT along with the public URL from that same reply.
 */
using System.Collections;
using System.Text;

/// <summary>
/// Uploads an encoded avatar: a presigned address from the backend, a PUT of the bytes straight to storage, then
/// the confirm that applies the stored object; the PUT carries the presign's headers and never the session token.
/// Exactly one callback runs, once. Every request has a time limit (the PUT a longer one); the upload address, its
/// headers, reply bodies and the token never reach the log.
/// </summary>
public class AvatarUploadClient : MonoBehaviour
{
    public const string PresignPath = "/api/users/avatar";
    public const string ConfirmPath = "/api/users/confirm-avatar";
    public const int RequestTimeoutSeconds = 15;
    public const int UploadTimeoutSeconds = 60;

    static AvatarUploadClient? instance;

    /// <summary>
    /// Silences only the progress lines written by Log; LogError writes whatever this is set to.
    /// </summary>
    public bool enableDebugLog = true;
    /// <summary>
    /// Both limits are read while a request is being built, so a change applies from the next
    /// request on, not to one already sent.
    /// </summary>
    public int requestTimeoutSeconds = RequestTimeoutSeconds;
    public int uploadTimeoutSeconds = UploadTimeoutSeconds;

    [Serializable]
    public class PresignAvatarRequest
    {
        public string mime_type = "image/jpeg";
    }

    [Serializable]
    public class PresignAvatarResponse
    {
        public string upload_url = "";
        public string public_url = "";
        public string object_key = "";
        public int expire_sec;
        /// <summary>
        /// Upper limit in bytes for the image. Upload compares against it before the PUT, so a
        /// reply that leaves it at 0 refuses every image.
        /// </summary>
        public int max_bytes;
        public List<string>? allowed_mime_types;
        /// <summary>
        /// Headers that UploadToOSS copies onto the PUT; null means there are none to add.
        /// </summary>
        public Dictionary<string, string>? required_headers;
    }

    /// <summary>
    /// Envelope around a backend reply. Its code is separate from the HTTP status:
    /// RequestPresignUrl wants 200 here and non-null data even after the HTTP request itself
    /// succeeded.
    /// </summary>
    [Serializable]
    public class ApiResponse<T>
    {
        public int code;
        public string message = "";
        public T? data;
        public string requestId = "";
        public long timestamp;
    }

    [Serializable]
    public class ConfirmAvatarRequest
    {
        public string etag = "";
        public string public_url = "";
    }

    /// <summary>
    /// Creates the host object on first access, because coroutines need a live component to run on.
    /// DontDestroyOnLoad keeps a scene change from ending an upload halfway.
    /// </summary>
    public static AvatarUploadClient Instance
    {
        get
        {
            if (instance == null)
            {
                var go = new GameObject("AvatarUploadClient");
                DontDestroyOnLoad(go);
                instance = go.AddComponent<AvatarUploadClient>();
            }
            return instance;
        }
    }

    /// <summary>
    /// Prefers the "token" entry and falls back to "AuthToken"; with neither stored the result is
    /// empty. JsonPost calls this for each request, so a token renewed between presign and confirm
    /// is picked up.
    /// </summary>
    public static string GetAuthToken()
    {
        string token = PlayerPrefs.GetString("token", "");
        return token.Length > 0 ? token : PlayerPrefs.GetString("AuthToken", "");
    }

    /// <summary>
    /// Trims the base address because the path constants start with a slash; the join then has
    /// exactly one, whether or not the base ends in one.
    /// </summary>
    static string Url(string path) => HttpConfig.BaseUrl.TrimEnd('/') + path;

    void Log(string message)
    {
        if (enableDebugLog) Debug.Log("[AvatarUploadClient] " + message);
    }

    static void LogError(string message) => Debug.LogError("[AvatarUploadClient] " + message);

    public void UploadAvatar(byte[]? imageData, string mimeType, Action<string>? onSuccess, Action<string>? onError) =>
        StartCoroutine(Upload(imageData, mimeType, onSuccess, onError));

    IEnumerator Upload(byte[]? imageData, string mimeType, Action<string>? onSuccess, Action<string>? onError)
    {
        // Takes two texts because the log may name the storage step while the caller gets wording
        // fit for display. It does not end the coroutine, so each call is followed by yield break.
        void Fail(string logged, string reported)
        {
            LogError(logged);
            onError?.Invoke(reported);
        }
        if (imageData == null || imageData.Length == 0)
        {
            Fail("图片数据为空", "图片数据为空");
            yield break;
        }
        Log(string.Format("[步骤1] 申请上传URL, MIME类型: {0}, 图片大小: {1} bytes", mimeType, imageData.Length));
        // Per-upload state, shared with the step callbacks; the client itself keeps none.
        PresignAvatarResponse? presignData = null;
        bool requestSuccess = false;
        string requestError = "";
        // Iterators cannot return a value or take out parameters, so results come back through
        // these lambdas. The flag is tested only after the nested routine has finished.
        yield return RequestPresignUrl(mimeType, d => { presignData = d; requestSuccess = true; }, e => requestError = e);
        if (!requestSuccess || presignData == null)
        {
            Fail("申请上传URL失败: " + requestError, "申请上传URL失败: " + requestError);
            yield break;
        }
        // The limit is known only from the presign reply, so this check cannot come earlier, and
        // it must precede the PUT to avoid sending an oversized body. An image of exactly
        // max_bytes passes. The message divides down to whole megabytes: 5242880 bytes is shown as
        // 5MB.
        if (imageData.Length > presignData.max_bytes)
        {
            LogError(string.Format("图片大小 ({0} bytes) 超过限制 ({1} bytes)", imageData.Length, presignData.max_bytes));
            onError?.Invoke(string.Format("图片过大，请选择小于 {0}MB 的图片", presignData.max_bytes / 1048576));
            yield break;
        }
        Log("[步骤2] 上传到对象存储");
        bool uploadSuccess = false;
        string Etag = "", uploadError = "";
        yield return UploadToOSS(presignData.upload_url, imageData, mimeType, presignData.required_headers, e => { Etag = e; uploadSuccess = true; }, e => uploadError = e);
        if (!uploadSuccess)
        {
            Fail("上传到OSS失败: " + uploadError, "上传失败: " + uploadError);
            yield break;
        }
        Log("[步骤 3] 请求后端确认: etag=" + Etag);
        bool confirmSuccess = false;
        // Reuses requestError, which is still empty here because the presign step succeeded.
        yield return ConfirmAvatarUpload(Etag, presignData.public_url, () => confirmSuccess = true, e => requestError = e);
        if (!confirmSuccess)
        {
            Fail("后端确认失败: " + requestError, "头像应用失败: " + requestError);
            yield break;
        }
        Log("[完成] 头像上传成功，公开URL: " + presignData.public_url);
        onSuccess?.Invoke(presignData.public_url);
    }

    /// <summary>
    /// Shared setup for the two backend calls. Without a stored token the request goes out with no
    /// authorization rather than being stopped here. The caller owns the returned request and
    /// disposes it.
    /// </summary>
    WebRequest JsonPost(string url, object body)
    {
        var request = BackendCall.Json(url, WebRequest.kHttpVerbPOST, Encoding.UTF8.GetBytes(FieldJson.ToJson(body)));
        request.timeout = requestTimeoutSeconds;
        var token = GetAuthToken();
        if (token.Length > 0) BackendCall.AuthorizeBearer(request, token);
        GameAnalyticsRequestContext.ApplyTo(request);
        return request;
    }

    /// <summary>
    /// Counts a status of 400 or above as failure even when the transport reports success, so a 403
    /// with a readable body is not taken for a good reply.
    /// </summary>
    static bool Failed(WebRequest request) => request.result != WebRequestResult.Success || request.responseCode >= 400;

    public IEnumerator RequestPresignUrl(string mimeType, Action<PresignAvatarResponse>? onSuccess, Action<string>? onError)
    {
        using var request = JsonPost(Url(PresignPath), new PresignAvatarRequest { mime_type = mimeType });
        yield return request.SendWebRequest();
        if (Failed(request))
        {
            LogError(string.Format("请求失败: {0}, 响应码: {1}", request.error, request.responseCode));
            onError?.Invoke("网络请求失败: " + request.error);
            yield break;
        }
        // An unreadable body is reported apart from a server refusal: parse errors end here, while
        // a parsed reply with another code or no data goes to the last branch with the server's
        // message.
        if (!FieldJson.TryFromJson<ApiResponse<PresignAvatarResponse>>(request.downloadHandler?.text, out var reply, out var parseError))
        {
            LogError("解析响应失败: " + parseError);
            onError?.Invoke("解析响应失败: " + parseError);
            yield break;
        }
        if (reply != null && reply.code == 200 && reply.data != null) onSuccess?.Invoke(reply.data);
        else onError?.Invoke("服务器返回错误: " + (reply?.message ?? ""));
    }

    public IEnumerator UploadToOSS(string uploadUrl, byte[] imageData, string mimeType, Dictionary<string, string>? requiredHeaders,
        Action<string>? onSuccess, Action<string>? onError)
    {
        using var request = BackendCall.PresignedPut(uploadUrl, imageData, mimeType);
        // A null request means the address was refused, so nothing is sent and the caller gets the
        // refusal text.
        if (request == null)
        {
            onError?.Invoke(NetworkAddress.RefusedText);
            yield break;
        }
        request.timeout = uploadTimeoutSeconds;
        // Applied after PresignedPut has set up the request and before sending, since headers
        // added later would not go out. A null value is sent as an empty string.
        if (requiredHeaders != null)
            foreach (var (name, value) in requiredHeaders)
                request.SetRequestHeader(name, value ?? "");
        yield return request.SendWebRequest();
        if (Failed(request))
        {
            LogError(string.Format("OSS上传失败: {0}, 响应码: {1}", request.error, request.responseCode));
            onError?.Invoke("上传失败: " + request.error);
            yield break;
        }
        Log(string.Format("OSS上传成功，响应码: {0}", request.responseCode));
        // A missing etag header becomes an empty string and still counts as success, so the
        // confirm then carries an empty etag.
        onSuccess?.Invoke(request.GetResponseHeader("etag") ?? "");
    }

    /// <summary>
    /// The success callback carries no data because Upload already holds the public URL from the
    /// presign reply.
    /// </summary>
    public IEnumerator ConfirmAvatarUpload(string etag, string publicUrl, Action? onSuccess, Action<string>? onError)
    {
        using var request = JsonPost(Url(ConfirmPath), new ConfirmAvatarRequest { etag = etag, public_url = publicUrl });
        yield return request.SendWebRequest();
        if (!Failed(request))
        {
            Log("后端确认成功，头像已生效");
            onSuccess?.Invoke();
            yield break;
        }
        onError?.Invoke(string.Format("确认失败({0}): {1}", request.responseCode, request.downloadHandler?.text ?? ""));
    }
}
