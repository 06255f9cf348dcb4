using System.Collections;
using System.Text;
using System.Text.Json;

/// <summary>
/// The gift and affinity client: the store, exchanges into the warehouse, sends to a character, and the
/// level-up notices with their acknowledgement. Each call runs as a task on the runner given at construction
/// and ends in exactly one of its two callbacks, on the main thread; a runner that is gone answers at once.
/// Replies use the task client's envelope and error, codes 0 and 200 being success, also when an HTTP error
/// status carries an envelope body.
/// </summary>
public class GiftApiClient
{
    public const string StoreEndpoint = "/api/gifts/store";
    public const string ExchangeEndpoint = "/api/gifts/exchange";
    public const string SendFromWarehouseEndpoint = "/api/gifts/send-from-warehouse";
    public const string AffinityNoticesEndpoint = "/api/affinity/notices";
    public const string AffinityNoticesAckEndpoint = "/api/affinity/notices/ack";
    public const int TimeoutSeconds = 15;

    readonly MonoBehaviour? runner;

    public GiftApiClient(MonoBehaviour? runner) => this.runner = runner;

    public void GetStore(Action<GiftStoreData?>? onSuccess, Action<ApiError>? onError) =>
        Start(GetRequest(StoreEndpoint, onSuccess, onError), onError);

    public void Exchange(long propId, int quantity, Action<GiftExchangeResult?>? onSuccess, Action<ApiError>? onError) =>
        Start(PostRequest(ExchangeEndpoint, new GiftQuantityRequest { PropId = propId, Quantity = quantity }, onSuccess, onError), onError);

    public void SendFromWarehouse(long propId, long characterId, int quantity, Action<GiftSendResult?>? onSuccess, Action<ApiError>? onError) =>
        Start(PostRequest(SendFromWarehouseEndpoint,
            new SendGiftRequest { PropId = propId, CharacterId = characterId, Quantity = quantity }, onSuccess, onError), onError);

    public void GetAffinityNotices(Action<AffinityNoticeData?>? onSuccess, Action<ApiError>? onError) =>
        Start(GetRequest(AffinityNoticesEndpoint, onSuccess, onError), onError);

    public void AckAffinityNotices(IEnumerable<long>? ids, Action<AffinityNoticeAckResult?>? onSuccess, Action<ApiError>? onError) =>
        Start(PostRequest(AffinityNoticesAckEndpoint, new AffinityNoticeAckRequest { Ids = ids?.ToList() ?? new List<long>() }, onSuccess, onError), onError);

    void Start(IEnumerator task, Action<ApiError>? onError)
    {
        if (runner == null)
        {
            Call(onError, new ApiError(-1, "No coroutine runner available", ""));
            return;
        }
        runner.StartCoroutine(task);
    }

    /// <summary>The base URL without its trailing slashes, one "/", and the endpoint without its leading ones.</summary>
    public static string BuildUrl(string endpoint) =>
        (HttpConfig.BaseUrl ?? "").TrimEnd('/') + "/" + (endpoint ?? "").TrimStart('/');

    static void ApplyHeaders(WebRequest request)
    {
        GameAnalyticsRequestContext.ApplyTo(request);
        request.timeout = TimeoutSeconds;
        var token = BackendCall.Token;
        if (string.IsNullOrWhiteSpace(token)) return;
        BackendCall.Authorize(request, token.Trim());
    }

    IEnumerator GetRequest<T>(string endpoint, Action<T?>? onSuccess, Action<ApiError>? onError)
    {
        using var request = BackendCall.Json(BuildUrl(endpoint), WebRequest.kHttpVerbGET, (byte[]?)null);
        ApplyHeaders(request);
        yield return request.SendWebRequest();
        HandleResponse(request, onSuccess, onError);
    }

    IEnumerator PostRequest<T>(string endpoint, object body, Action<T?>? onSuccess, Action<ApiError>? onError)
    {
        var json = JsonSerializer.Serialize(body, body.GetType(), JsonOptions.Attributed);
        using var request = BackendCall.Json(BuildUrl(endpoint), WebRequest.kHttpVerbPOST, Encoding.UTF8.GetBytes(json));
        ApplyHeaders(request);
        yield return request.SendWebRequest();
        HandleResponse(request, onSuccess, onError);
    }

    static void HandleResponse<T>(WebRequest request, Action<T?>? onSuccess, Action<ApiError>? onError)
    {
        string text = request.downloadHandler?.text ?? "";
        bool transferOk = request.result == WebRequestResult.Success;
        string where = " method=" + request.method + " url=" + request.url + " http=" + request.responseCode;
        if (!transferOk && string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning("[GiftApiClient] request failed" + where + " result=" + request.result + " error=" + request.error);
            Call(onError, new ApiError(0, request.error, ""));
            return;
        }

        ApiEnvelope<T>? envelope;
        // A body that holds no value reads as no envelope, as the text "null" does.
        try { envelope = string.IsNullOrWhiteSpace(text) ? null : JsonSerializer.Deserialize<ApiEnvelope<T>>(text, JsonOptions.Attributed); }
        catch (Exception e)
        {
            Debug.LogError("[GiftApiClient] response parse failed: " + e.Message + "\n" + BackendCall.ForLog(text));
            Call(onError, new ApiError(-1, transferOk ? "JSON parse failed: " + e.Message : request.error, ""));
            return;
        }
        if (envelope == null)
        {
            Debug.LogWarning("[GiftApiClient] empty response" + where);
            Call(onError, new ApiError(-1, "empty response", ""));
            return;
        }
        Debug.Log("[GiftApiClient] response" + where + " code=" + envelope.Code + " requestId=" + envelope.RequestId);
        if (envelope.Code == 0 || envelope.Code == 200) Call(onSuccess, envelope.Data);
        else Call(onError, new ApiError(envelope.Code, envelope.Message, envelope.RequestId));
    }

    // A throwing callback is the caller's fault: it is logged and never turned into a second callback.
    static void Call<TArg>(Action<TArg>? callback, TArg value)
    {
        try { callback?.Invoke(value); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
