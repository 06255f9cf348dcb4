using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// One enveloped backend call over the shared request helper, ending in exactly one callback: the payload, or
/// an <see cref="ApiError"/> with code 0 and the transfer's text when the transfer failed (an HTTP error status
/// too), -1 for an empty or unparsable reply, else the envelope's code, message and request id. A caller that asks
/// for the reply text (the profile's session-expiry check) also gets an HTTP error's body there. Reply bodies are
/// never logged.
/// </summary>
public static class ApiCall
{
    public static IEnumerator Send<T>(string method, string endpoint, JsonNode? body, bool requireData, Action<T>? onSuccess,
        Action<ApiError>? onError, Action<long, string?>? onReplyText = null)
    {
        string? reply = null, transferError = null, errorBody = null;
        long status = 0;
        ReplyShape<ApiEnvelope<T>>.Prepare(JsonOptions.Attributed);
        var http = HttpRequestManager.Instance;
        Action<long, string>? onErrorReply = onReplyText == null ? null : (s, b) => { status = s; errorBody = b; };
        IEnumerator request = method == WebRequest.kHttpVerbGET
            ? http.GetRaw(endpoint, r => reply = r, e => transferError = e, onErrorReply)
            : http.PostRaw(endpoint, body?.ToJsonString(JsonOptions.Compact) ?? "{}", r => reply = r, e => transferError = e, onErrorReply);
        yield return request;
        if (reply != null) status = 200;

        if (onReplyText != null)
        {
            try { onReplyText(status, reply ?? errorBody); }
            catch (Exception e) { Debug.LogException(e); }
        }

        ApiError? error;
        T? data = default;
        if (reply == null) error = new ApiError(0, transferError ?? BackendCall.RequestFailedText);
        else error = Parse(reply, requireData, out data);
        if (error != null)
        {
            // The path only: a query may carry what the log must not hold.
            int query = endpoint.IndexOf('?');
            Debug.LogWarning("[ApiCall] " + (query >= 0 ? endpoint[..query] : endpoint) + " 失败: " + error.Code + " " + error.Message);
            Deliver(onError, error);
            yield break;
        }
        Deliver(onSuccess, data!);
    }

    /// <summary>The envelope's error, or null with its data.</summary>
    public static ApiError? Parse<T>(string? text, bool requireData, out T? data)
    {
        data = default;
        if (string.IsNullOrWhiteSpace(text)) return new ApiError(-1, "empty response");
        ApiEnvelope<T>? envelope;
        try { envelope = JsonSerializer.Deserialize<ApiEnvelope<T>>(text, JsonOptions.Attributed); }
        catch (JsonException e) { return new ApiError(-1, "JSON parse failed: " + e.Message); }
        if (envelope == null) return new ApiError(-1, "empty response");
        // The server's message goes on to log lines and tips: a page-long one is cut here, once for every caller.
        if (!envelope.IsSuccess) return new ApiError(envelope.Code, BackendCall.Excerpt(envelope.Message), envelope.RequestId);
        if (requireData && envelope.Data == null) return new ApiError(-1, "empty response", envelope.RequestId);
        data = envelope.Data;
        return null;
    }

    /// <summary>
    /// The JSON metadata of a reply type, built once on a worker while the first request for it is on its way, so
    /// the frame that reads the reply does not build it (tens of milliseconds a type on a cold start). Each type
    /// is warmed for the one options object its replies are read with.
    /// </summary>
    internal static class ReplyShape<T>
    {
        static int started;

        public static void Prepare(JsonSerializerOptions options)
        {
            if (Interlocked.Exchange(ref started, 1) == 1) return;
            ThreadPool.QueueUserWorkItem(static o =>
            {
                // Only a head start: whatever fails here fails again, and is reported, where the reply is read.
                try { o.GetTypeInfo(typeof(T)); }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { }
            }, options, preferLocal: false);
        }
    }

    static void Deliver<TArg>(Action<TArg>? callback, TArg value)
    {
        try { callback?.Invoke(value); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
