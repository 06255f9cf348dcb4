using System.Collections;
using System.Text;

/// <summary>A bare GET/POST helper: no header, token or timeout of its own beyond the client's default.</summary>
public class HttpUtil : MonoBehaviour
{
    static HttpUtil? instacne;

    public static HttpUtil Instacne
    {
        get
        {
            if (instacne == null)
            {
                var go = new GameObject("HttpObj");
                DontDestroyOnLoad(go);
                instacne = go.AddComponent<HttpUtil>();
            }
            return instacne;
        }
    }

    /// <summary>Calls back with whether the GET succeeded and the reply body.</summary>
    public IEnumerator get(string url, Action<bool, string?>? callback)
    {
        using var req = WebRequest.Get(url);
        yield return req.SendWebRequest();
        callback?.Invoke(req.result == WebRequestResult.Success, req.downloadHandler?.text);
    }

    /// <summary>Posts the text as JSON; calls back (true, body) on success, else (false, null).</summary>
    public IEnumerator post(string url, string body, Action<bool, string?>? callback)
    {
        using var req = new WebRequest(url, WebRequest.kHttpVerbPOST, new DownloadHandlerBuffer(),
            new UploadHandler(Encoding.UTF8.GetBytes(body), "application/json"));
        req.SetRequestHeader("Content-Type", "application/json");
        yield return req.SendWebRequest();
        bool ok = req.result == WebRequestResult.Success;
        callback?.Invoke(ok, ok ? req.downloadHandler?.text : null);
    }
}
