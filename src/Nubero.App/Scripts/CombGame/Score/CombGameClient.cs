/*
 * Packs a run's times and score into a CombSubmitRequest and passes it with both callbacks to one
 * static score client, which holds the endpoint and error texts.
 */
namespace Assets.Scripts.CombGame;

/// <summary>Comb game: seconds.</summary>
public class CombGameClient
{
    static readonly MiniGameScoreClient Board = new() { Tag = "[CombGame] ", Endpoint = "/api/user/groom/submit", FallbackText = "提交失败", ParseFailureText = "解析异常" };

    public void SubmitCombScore(long startTimestamp, long endTimestamp, int score, Action<CombSubmitData?>? onSuccess, Action<int, string>? onError) =>
        Board.Submit<CombApiResponse, CombSubmitData>(new CombSubmitRequest { start_timestamp = startTimestamp, end_timestamp = endTimestamp, score = score }, onSuccess, onError);
}
