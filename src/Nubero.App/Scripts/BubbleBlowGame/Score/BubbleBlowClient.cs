/*
 * Submits one run through a shared MiniGameScoreClient that holds the endpoint, messages and log
 * texts, and hands it the caller's two callbacks.
 */
namespace Assets.Scripts.BubbleBlowGame;

/// <summary>Bubble-blowing game: takes milliseconds, sends seconds (truncated); a success must carry data.</summary>
public class BubbleBlowClient
{
    static readonly MiniGameScoreClient Board = new() { Tag = "[BubbleBlow] ", Endpoint = "/api/user/bubble/submit", FallbackText = "提交失败", ParseFailureText = "解析异常", ParseFailureLog = "JSON解析阶段异常: ", ReplyLog = "Json数据输出 ", RequiresData = true,
        CallbackFailureLog = "回调阶段异常: ", CallbackFailureText = "回调异常",
        ParsedLog = (code, _, data) => string.Format("解析结果: code={0}, data={1}, data.right={2}", code, data, (data as BubbleSubmitData)?.right) };

    /// <summary>
    /// Each stamp is truncated on its own: 1999 to 2000 ms is sent as 1 and 2, but 1000 to 1999 ms
    /// as 1 and 1.
    /// </summary>
    public void SubmitScore(long startTimestampMs, long endTimestampMs, int score, Action<BubbleSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Board.Submit<BubbleApiResponse, BubbleSubmitData>(new BubbleSubmitRequest { start_timestamp = startTimestampMs / 1000, end_timestamp = endTimestampMs / 1000, score = score }, onSuccess, onError);
}
