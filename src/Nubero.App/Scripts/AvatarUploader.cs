using System.Collections;

/// <summary>
/// The older avatar upload, from an image file: a presigned address from the backend, a PUT of the file with its
/// type, and a confirm by the stored object's key. Nothing in the app uses it; <see cref="AvatarUploadClient"/>
/// is the one in use. The PUT has a time limit: a stalled upload ends in an error.
/// </summary>
public class AvatarUploader : MonoBehaviour
{
    public const string PresignPath = "/api/users/avatar";
    public const string ConfirmPath = "/api/users/avatar/confirm";

    internal int uploadTimeoutSeconds = AvatarUploadClient.UploadTimeoutSeconds;

    [Serializable]
    public class AvatarPresignResp
    {
        public int code;
        public AvatarData? data;
    }

    [Serializable]
    public class AvatarData
    {
        public string upload_url = "";
        public string key = "";
    }

    [Serializable]
    class PresignBody
    {
        public string mime_type = "";
    }

    [Serializable]
    class ConfirmBody
    {
        public string key = "";
    }

    /// <summary>The type by file extension: png, jpg/jpeg, webp; none for anything else.</summary>
    public static string? GetMimeType(string? path) => Path.GetExtension(path ?? "").ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".webp" => "image/webp",
        _ => null,
    };

    public void UploadAvatar(string path, Action? onSuccess, Action<string>? onError) => StartCoroutine(Upload(path, onSuccess, onError));

    IEnumerator Upload(string path, Action? onSuccess, Action<string>? onError)
    {
        if (!File.Exists(path))
        {
            onError?.Invoke("头像文件不存在：" + path);
            yield break;
        }
        byte[] bytes = File.ReadAllBytes(path);
        string? mime = GetMimeType(path);
        if (mime == null)
        {
            onError?.Invoke("不支持的头像类型：" + path);
            yield break;
        }

        string? reply = null, error = null;
        yield return HttpRequestManager.Instance.PostRaw(PresignPath, FieldJson.ToJson(new PresignBody { mime_type = mime }), t => reply = t, e => error = e);
        if (reply == null)
        {
            onError?.Invoke("获取预签名 URL 失败：" + error);
            yield break;
        }
        if (!FieldJson.TryFromJson<AvatarPresignResp>(reply, out var presign, out var parseError))
        {
            onError?.Invoke("解析预签名 URL 失败：" + parseError);
            yield break;
        }
        var data = presign?.data;
        if (data == null || string.IsNullOrEmpty(data.upload_url)) yield break;

        using (var put = BackendCall.PresignedPut(data.upload_url, bytes, mime))
        {
            if (put == null)
            {
                onError?.Invoke(NetworkAddress.RefusedText);
                yield break;
            }
            put.timeout = uploadTimeoutSeconds;
            yield return put.SendWebRequest();
            if (put.result != WebRequestResult.Success)
            {
                onError?.Invoke("上传头像失败：" + put.error);
                yield break;
            }
        }

        bool confirmed = false;
        error = null;
        yield return HttpRequestManager.Instance.PostRaw(ConfirmPath, FieldJson.ToJson(new ConfirmBody { key = data.key }), _ => confirmed = true, e => error = e);
        if (!confirmed)
        {
            onError?.Invoke("头像确认失败：" + error);
            yield break;
        }
        Debug.Log("[AvatarUploader] 头像上传完成");
        onSuccess?.Invoke();
    }
}
