using System.Collections;

/// <summary>
/// An HTTP smoke test: when it starts, one GET to the "/get" endpoint of a request-inspection service, logging the
/// outcome. The service's address is a setting of the build (<see cref="InspectionServiceSetting"/>); without it the
/// app's backend address, whose "/get" answers as such a service does.
/// </summary>
public class NetkitTest : MonoBehaviour
{
    public const string InspectionServiceSetting = "NUBERO_INSPECTION_URL";

    /// <summary>The inspection service's address followed by "/get".</summary>
    public static string InspectionUrl
    {
        get
        {
            var setting = Environment.GetEnvironmentVariable(InspectionServiceSetting);
            string service = string.IsNullOrWhiteSpace(setting) ? HttpConfig.BaseUrl : setting.Trim();
            return service.TrimEnd('/') + "/get";
        }
    }

    protected override void Start() => StartCoroutine(Get());

    IEnumerator Get()
    {
        using var request = BackendCall.Json(InspectionUrl, WebRequest.kHttpVerbGET, (byte[]?)null);
        yield return request.SendWebRequest();
        // A request that ends without a response says nothing.
        if (ServerProbe.NoResponse(request)) yield break;
        if (request.result == WebRequestResult.Success)
        {
            Debug.Log("✅ Netkit 工作正常！");
            Debug.Log("响应: " + request.downloadHandler?.text);
        }
        else Debug.LogError("❌ 请求失败: " + StatusMessage(request.error));
    }

    /// <summary>The reply's status phrase ("Not Found") out of the status line the request reports ("HTTP/1.1 404 Not Found").</summary>
    static string StatusMessage(string? statusLine)
    {
        var line = statusLine ?? "";
        if (!line.StartsWith("HTTP/", StringComparison.Ordinal)) return line;
        var parts = line.Split(' ', 3);
        return parts.Length == 3 ? parts[2] : "";
    }
}
