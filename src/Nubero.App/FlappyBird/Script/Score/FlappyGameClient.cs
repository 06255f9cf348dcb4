using System.Collections;

namespace Assets.Scripts.Flappy;

/// <summary>
/// The flappy board's client: its own request to the address and with the token it was made with, the count
/// under pass_count, "Bearer " + token even for an empty token, 10 s to connect and 15 s in all. An HTTP error
/// reply is read as an envelope, so the game gets the board's code and message for it. Runs on the persistent
/// <see cref="GameBase"/>, so a submit completes after the game scene has gone.
/// </summary>
public class FlappyGameClient
{
    public const string Endpoint = "/api/user/flappy/submit";
    public const string NetworkErrorText = "网络错误";
    public const int ConnectTimeoutSeconds = 10;
    public const int TotalTimeoutSeconds = 15;
    const string Tag = "[Flappy] ";

    readonly string token;

    public FlappyGameClient(string baseUrl, string token)
    {
        BaseUrl = (baseUrl ?? "").TrimEnd('/');
        this.token = token ?? "";
    }

    public string BaseUrl { get; }

    /// <summary>Starts the submit; exactly one callback follows on the main thread.</summary>
    public void SubmitScore(long startTimestamp, long endTimestamp, int passCount, Action<FlappySubmitResponse?>? onSuccess, Action<int, string>? onError)
    {
        string body = FieldJson.ToJson(new FlappySubmitScoreRequest { start_timestamp = startTimestamp, end_timestamp = endTimestamp, pass_count = passCount });
        Debug.Log(Tag + "提交数据: " + body);
        GameBase.Instance!.StartCoroutine(Send(body, onSuccess, onError));
    }

    /// <summary>The request as it goes out, before it is sent.</summary>
    public WebRequest CreateRequest(string body)
    {
        var request = BackendCall.Json(BaseUrl + Endpoint, WebRequest.kHttpVerbPOST, body);
        BackendCall.AuthorizeBearer(request, token);
        request.connectTimeout = ConnectTimeoutSeconds;
        request.timeout = TotalTimeoutSeconds;
        return request;
    }

    IEnumerator Send(string body, Action<FlappySubmitResponse?>? onSuccess, Action<int, string>? onError)
    {
        using var request = CreateRequest(body);
        yield return request.SendWebRequest();
        if (request.responseCode == 0)
        {
            onError?.Invoke(0, NetworkErrorText);
            yield break;
        }
        HandleReply(request.downloadHandler?.text, onSuccess, onError);
    }

    /// <summary>Reads a reply of any HTTP status and calls one callback.</summary>
    public static void HandleReply(string? reply, Action<FlappySubmitResponse?>? onSuccess, Action<int, string>? onError)
    {
        Debug.Log(Tag + "响应: " + BackendCall.ForLog(reply));
        if (!FieldJson.TryFromJson<ApiResponse<FlappySubmitResponse>>(reply, out var response, out var parseError))
        {
            onError?.Invoke(500, "解析异常: " + parseError);
            return;
        }
        if (response == null)
        {
            onError?.Invoke(500, "解析失败");
            return;
        }
        if (response.code != 0 && response.code != 200)
        {
            onError?.Invoke(response.code, response.message ?? "");
            return;
        }
        try
        {
            onSuccess?.Invoke(response.data);
        }
        catch (Exception e)
        {
            onError?.Invoke(500, "解析异常: " + e.Message);
        }
    }
}
