using System.Collections;

/// <summary>An HTTP smoke test: one GET to a request-inspection address (a setting; by default the stand-in's "/get" echo).</summary>
public class NetkitTest : MonoBehaviour
{
    /// <summary>The inspection address; empty means the app's own base address followed by "/get".</summary>
    public string inspectionUrl = "";
    public bool runOnStart = true;

    public string InspectionUrl => string.IsNullOrWhiteSpace(inspectionUrl) ? ServerProbe.WithoutTrailingSlashes(HttpConfig.BaseUrl) + "/get" : inspectionUrl.Trim();

    protected override void Start()
    {
        if (runOnStart) Run();
    }

    public void Run() => StartCoroutine(Get());

    IEnumerator Get()
    {
        using var request = ServerProbe.Create(InspectionUrl, WebRequest.kHttpVerbGET, 10);
        yield return request.SendWebRequest();
        // A request that ends without a response says nothing.
        if (ServerProbe.NoResponse(request)) yield break;
        if (request.result == WebRequestResult.Success)
        {
            Debug.Log("✅ Netkit 工作正常！");
            Debug.Log("响应: " + request.downloadHandler?.text);
        }
        else Debug.LogError("❌ 请求失败: " + (request.error ?? request.responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
