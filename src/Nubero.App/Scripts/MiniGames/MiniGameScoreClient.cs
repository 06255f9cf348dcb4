/// <summary>
/// The score submit shared by five of the mini-games (flappy has its own request): one POST through the shared
/// request helper, run on the persistent <see cref="GameBase"/> so it completes after the game scene has gone,
/// and exactly one of the two callbacks on the main thread. Each game's client is this with its own endpoint,
/// texts and log lines, its own request record and its own reply records, read through one generic parse.
/// </summary>
public class MiniGameScoreClient
{
    public string Tag { get; init; } = "[MiniGame] ";
    public string Endpoint { get; init; } = "";
    /// <summary>Shown for a failure code without a message, and for an empty reply.</summary>
    public string FallbackText { get; init; } = "提交失败";
    public string ParseFailureText { get; init; } = "解析异常";
    /// <summary>The log line's lead-in for a reply that cannot be parsed (the exception's message follows).</summary>
    public string ParseFailureLog { get; init; } = "JSON解析异常: ";
    /// <summary>The whole lead-in of the reply's log line, tag included where it has one (the reply text follows); no line when unset.</summary>
    public string? ReplyLog { get; init; }
    /// <summary>The body is logged before it is sent ("开始提交 endpoint=").</summary>
    public bool LogsStart { get; init; }
    /// <summary>A failure code from the board is logged as a warning ("服务器返回非200 → ").</summary>
    public bool WarnsFailureCode { get; init; }
    /// <summary>A success without data counts as a failure (-1, "data为空").</summary>
    public bool RequiresData { get; init; }
    /// <summary>The log line of a failed transfer: {0} the endpoint, {1} the transfer's error text; none when unset.</summary>
    public string? NetworkErrorLog { get; init; }
    /// <summary>The parse-failure line also carries the reply ("\n原始内容: " + reply).</summary>
    public bool ParseFailureShowsReply { get; init; }
    /// <summary>A line logged once a reply parsed (from its code, message and data), when set.</summary>
    public Func<int, string?, object?, string>? ParsedLog { get; init; }
    /// <summary>
    /// When set, a success handler that throws is told apart from a parse failure: this lead-in, the message and
    /// the stack trace are logged and the error callback gets <see cref="CallbackFailureText"/>. Unset, the
    /// handler runs under the parse guard and its exception is reported as the parse failure.
    /// </summary>
    public string? CallbackFailureLog { get; init; }
    public string CallbackFailureText { get; init; } = "回调异常";
    /// <summary>A success is logged with its data serialised ("提交成功 data=").</summary>
    public bool LogsSuccessData { get; init; }

    /// <summary>How a parsed-reply line shows whether data came.</summary>
    public static string Presence(object? value) => value != null ? "有值" : "NULL";

    /// <summary>Sends the game's filled request record; the reply is read as <typeparamref name="TReply"/>.</summary>
    public void Submit<TReply, TData>(object request, Action<TData?>? onSuccess, Action<int, string>? onError)
        where TReply : MiniGameScoreReply<TData> where TData : class
    {
        string body = FieldJson.ToJson(request);
        if (LogsStart) Debug.Log(Tag + "开始提交 endpoint=" + Endpoint + " body=" + body);
        GameBase.Instance!.StartCoroutine(HttpRequestManager.Instance.PostRaw(Endpoint, body,
            reply => HandleReply<TReply, TData>(reply, onSuccess, onError),
            error =>
            {
                if (NetworkErrorLog != null) Debug.Log(Tag + string.Format(NetworkErrorLog, Endpoint, error));
                onError?.Invoke(0, error);
            }));
    }

    /// <summary>
    /// Parses a reply and calls one callback; a success handler that throws is followed by the error callback
    /// (500 and the parse-failure text, or <see cref="CallbackFailureText"/> where the stages are told apart).
    /// </summary>
    public void HandleReply<TReply, TData>(string? reply, Action<TData?>? onSuccess, Action<int, string>? onError)
        where TReply : MiniGameScoreReply<TData> where TData : class
    {
        if (ReplyLog != null) Debug.Log(ReplyLog + BackendCall.ForLog(reply));
        TReply? response;
        if (!FieldJson.TryFromJson(reply, out response, out var parseError))
        {
            ParseFailed(parseError, reply, onError);
            return;
        }
        if (response == null)
        {
            onError?.Invoke(-1, FallbackText);
            return;
        }
        if (ParsedLog != null) Debug.Log(Tag + ParsedLog(response.code, BackendCall.ForLog(response.message), response.data));
        if (response.code != 0 && response.code != 200)
        {
            string message = response.message ?? FallbackText;
            if (WarnsFailureCode) Debug.LogWarning(Tag + "服务器返回非200 → code=" + response.code + ", message=" + BackendCall.ForLog(response.message));
            onError?.Invoke(response.code, message);
            return;
        }
        if (RequiresData && response.data == null)
        {
            onError?.Invoke(-1, "data为空");
            return;
        }
        try
        {
            if (LogsSuccessData) Debug.Log(Tag + "提交成功 data=" + FieldJson.ToJson(response.data));
            onSuccess?.Invoke(response.data);
        }
        catch (Exception e)
        {
            if (CallbackFailureLog == null)
            {
                ParseFailed(e.Message, reply, onError);
                return;
            }
            Debug.LogError(Tag + CallbackFailureLog + e.Message + "\n" + e.StackTrace);
            onError?.Invoke(500, CallbackFailureText);
        }
    }

    void ParseFailed(string error, string? reply, Action<int, string>? onError)
    {
        Debug.LogError(Tag + ParseFailureLog + error + (ParseFailureShowsReply ? "\n原始内容: " + BackendCall.ForLog(reply) : ""));
        onError?.Invoke(500, ParseFailureText);
    }
}
