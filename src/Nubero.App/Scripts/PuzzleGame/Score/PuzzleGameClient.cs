/*
 * Sends a finished run's times and score to the puzzle board by wrapping them in a request and
 * handing it, with both callbacks, to one client that all instances share.
 */
namespace Assets.Scripts.Puzzle;

/// <summary>Puzzle game: milliseconds.</summary>
public class PuzzleGameClient
{
    static readonly MiniGameScoreClient Board = new() { Tag = "[Puzzle] ", Endpoint = "/api/user/puzzle/submit", FallbackText = "数据异常", ParseFailureText = "解析异常", ReplyLog = "Http返回数据 " };

    public void SubmitPuzzleScore(long startTimestamp, long endTimestamp, int score, Action<PuzzleSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Board.Submit<PuzzleApiResponse, PuzzleSubmitData>(new PuzzleSubmitRequest { start_timestamp = startTimestamp, end_timestamp = endTimestamp, score = score }, onSuccess, onError);
}
