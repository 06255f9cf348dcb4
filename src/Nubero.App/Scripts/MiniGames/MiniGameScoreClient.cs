/// <summary>
/// The score submit shared by five of the mini-games (flappy has its own request): one POST through the shared
/// request helper, run on the persistent <see cref="GameBase"/> so it completes after the game scene has gone,
/// and exactly one of the two callbacks on the main thread. Each game's client is this with its own endpoint,
/// texts, log lines and timestamp unit.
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
    /// <summary>The lead-in of the reply's log line (the reply text follows).</summary>
    public string ReplyLog { get; init; } = "收到响应原始JSON: ";
    /// <summary>Caller passes milliseconds and the board takes seconds (truncated).</summary>
    public bool SendsSecondsFromMilliseconds { get; init; }
    /// <summary>A success without data counts as a failure (-1, "data为空").</summary>
    public bool RequiresData { get; init; }

    public void Submit(long startTimestamp, long endTimestamp, int score, Action<MiniGameSubmitData?>? onSuccess, Action<int, string>? onError)
    {
        if (SendsSecondsFromMilliseconds)
        {
            startTimestamp /= 1000;
            endTimestamp /= 1000;
        }
        string body = FieldJson.ToJson(new MiniGameSubmitRequest { start_timestamp = startTimestamp, end_timestamp = endTimestamp, score = score });
        Debug.Log(Tag + "开始提交 endpoint=" + Endpoint + " body=" + body);
        var host = GameBase.Instance;
        if (host == null)
        {
            onError?.Invoke(0, BackendCall.RequestFailedText);
            return;
        }
        host.StartCoroutine(HttpRequestManager.Instance.PostRaw(Endpoint, body,
            reply => HandleReply(reply, onSuccess, onError),
            error =>
            {
                Debug.LogWarning(Tag + "网络请求失败 → endpoint=" + Endpoint + ", error=" + error);
                onError?.Invoke(0, error);
            }));
    }

    void Fail(Action<int, string>? onError, int code, string message)
    {
        Debug.LogWarning(Tag + "服务器返回非200 → code=" + code + ", message=" + BackendCall.ForLog(message));
        onError?.Invoke(code, message);
    }

    /// <summary>Parses a reply and calls one callback; a throwing success handler is only logged.</summary>
    public void HandleReply(string? reply, Action<MiniGameSubmitData?>? onSuccess, Action<int, string>? onError)
    {
        Debug.Log(Tag + ReplyLog + BackendCall.ForLog(reply));
        MiniGameApiResponse? response;
        if (!FieldJson.TryFromJson(reply, out response, out var parseError))
        {
            Debug.LogError(Tag + ParseFailureLog + parseError);
            onError?.Invoke(500, ParseFailureText);
            return;
        }
        if (response == null)
        {
            Fail(onError, -1, FallbackText);
            return;
        }
        if (response.code != 0 && response.code != 200)
        {
            Fail(onError, response.code, string.IsNullOrEmpty(response.message) ? FallbackText : response.message);
            return;
        }
        if (RequiresData && response.data == null)
        {
            Fail(onError, -1, "data为空");
            return;
        }
        try
        {
            onSuccess?.Invoke(response.data);
        }
        catch (Exception e)
        {
            // The run's reply was delivered; a fault in the screen that shows it is not a failed submit.
            Debug.LogError(Tag + "成绩回调异常: " + e.Message);
        }
    }
}

/// <summary>Boss game: seconds, the score in tenths.</summary>
public class Game2GameClient
{
    public readonly MiniGameScoreClient Core = new() { Tag = "[Game2] ", Endpoint = "/api/user/game2/submit", FallbackText = "业务逻辑错误", ParseFailureText = "JSON解析失败", ParseFailureLog = "JSON Parse Exception: ", ReplyLog = "返回信息 " };

    public void SubmitGame2Score(long startTimestamp, long endTimestamp, int score, Action<MiniGameSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Core.Submit(startTimestamp, endTimestamp, score, onSuccess, onError);
}

/// <summary>Bubble-blowing game: takes milliseconds, sends seconds; a success must carry data.</summary>
public class BubbleBlowClient
{
    public readonly MiniGameScoreClient Core = new() { Tag = "[BubbleBlow] ", Endpoint = "/api/user/bubble/submit", FallbackText = "提交失败", ParseFailureText = "解析异常", ParseFailureLog = "JSON解析阶段异常: ", ReplyLog = "Json数据输出 ", SendsSecondsFromMilliseconds = true, RequiresData = true };

    public void SubmitScore(long startTimestampMs, long endTimestampMs, int score, Action<MiniGameSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Core.Submit(startTimestampMs, endTimestampMs, score, onSuccess, onError);
}

/// <summary>Comb game: seconds.</summary>
public class CombGameClient
{
    public readonly MiniGameScoreClient Core = new() { Tag = "[CombGame] ", Endpoint = "/api/user/groom/submit", FallbackText = "提交失败", ParseFailureText = "解析异常" };

    public void SubmitCombScore(long startTimestamp, long endTimestamp, int score, Action<MiniGameSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Core.Submit(startTimestamp, endTimestamp, score, onSuccess, onError);
}

/// <summary>Puzzle game: milliseconds.</summary>
public class PuzzleGameClient
{
    public readonly MiniGameScoreClient Core = new() { Tag = "[Puzzle] ", Endpoint = "/api/user/puzzle/submit", FallbackText = "数据异常", ParseFailureText = "解析异常", ReplyLog = "Http返回数据 " };

    public void SubmitPuzzleScore(long startTimestamp, long endTimestamp, int score, Action<MiniGameSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Core.Submit(startTimestamp, endTimestamp, score, onSuccess, onError);
}

/// <summary>Shake challenge: milliseconds.</summary>
public class Game3GameClient
{
    public readonly MiniGameScoreClient Core = new() { Tag = "[Game3] ", Endpoint = "/api/user/game3/submit", FallbackText = "提交失败", ParseFailureText = "解析异常" };

    public void SubmitGame3Score(long startTimestamp, long endTimestamp, int score, Action<MiniGameSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Core.Submit(startTimestamp, endTimestamp, score, onSuccess, onError);
}
