/*
 * Submits one shake run: the arguments are packed into a Game3SubmitRequest and passed with both
 * callbacks to a shared score client, which is set up once with this game's endpoint, messages and
 * logging.
 */
namespace Assets.Scripts.Game3;

/// <summary>Shake challenge: milliseconds.</summary>
public class Game3GameClient
{
    static readonly MiniGameScoreClient Board = new() { Tag = "[Game3] ", Endpoint = "/api/user/game3/submit", FallbackText = "提交失败", ParseFailureText = "解析异常",
        ReplyLog = "[Game3] 收到响应原始JSON: ", NetworkErrorLog = "网络请求失败 → endpoint={0}, error={1}",
        LogsStart = true, WarnsFailureCode = true, ParseFailureShowsReply = true, LogsSuccessData = true,
        ParsedLog = (code, message, data) => $"JSON解析完成 → code={code}, message={message}, data={MiniGameScoreClient.Presence(data)}" };

    /// <summary>
    /// Both timestamps must be in the same unit; ShakeChallengeUI passes Unix milliseconds.
    /// </summary>
    public void SubmitGame3Score(long startTimestamp, long endTimestamp, int score, Action<Game3SubmitData?>? onSuccess, Action<int, string>? onError) =>
        Board.Submit<GameApiResponse, Game3SubmitData>(new Game3SubmitRequest { start_timestamp = startTimestamp, end_timestamp = endTimestamp, score = score }, onSuccess, onError);
}
