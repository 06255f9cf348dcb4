/*
 * Submits a boss run by packing its times and score into a Game2SubmitRequest and passing it, with
 * both callbacks, to one static client set up with this board's endpoint and messages.
 */
namespace Assets.Scripts.Game2;

/// <summary>Boss game: seconds, the score in tenths.</summary>
public class Game2GameClient
{
    static readonly MiniGameScoreClient Board = new() { Tag = "[Game2] ", Endpoint = "/api/user/game2/submit", FallbackText = "业务逻辑错误", ParseFailureText = "JSON解析失败", ParseFailureLog = "JSON Parse Exception: ", ReplyLog = "返回信息 ", NetworkErrorLog = "Network Error: {1}" };

    /// <summary>
    /// 12.3 points are passed as 123.
    /// </summary>
    public void SubmitGame2Score(long startTimestamp, long endTimestamp, int score, Action<Game2SubmitData?>? onSuccess, Action<int, string>? onError) =>
        Board.Submit<Game2ApiResponse, Game2SubmitData>(new Game2SubmitRequest { start_timestamp = startTimestamp, end_timestamp = endTimestamp, score = score }, onSuccess, onError);
}
