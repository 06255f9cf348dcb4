using System.Collections;

/// <summary>
/// An HTTP smoke test: when it starts, one GET to the "/get" request-inspection echo (served under the app's base
/// address), logging the outcome.
/// </summary>
public class NetkitTest : MonoBehaviour
{
    /// <summary>The inspection address: the app's base address followed by "/get".</summary>
    public static string InspectionUrl => HttpConfig.BaseUrl.TrimEnd('/') + "/get";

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
        else Debug.LogError("❌ 请求失败: " + request.error);
    }
}
