/*
 * Fills the puzzle's result panel along one of two paths chosen by the manager: ShowRankings after
 * a submitted run, ShowLocalOnly when the submission failed. Both write the score labels, rebuild
 * or empty the ranked rows and then activate the object. They share the best score kept in
 * PlayerPrefs, so a value stored by one path is what the other later compares with or replaces.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Assets.Scripts.Puzzle;

/// <summary>The puzzle result: the server's values and ranked rows, or the local run against the local best.</summary>
public class PuzzleGameOverUI : MiniGameResultScreen
{
    public const string PUZZLE_HIGH_SCORE_KEY = "PuzzleGame_HighScore";

    public PuzzleGameManager? manager;
    PuzzleSubmitData? _currentRankData;
    public void ShowRankings(PuzzleSubmitData? data)
    {
        _currentRankData = data;
        UpdateScoreUI();
        UpdateRankingsDisplay();
        gameObject.SetActive(true);
    }

    public void UpdateScoreUI()
    {
        // Without the score half of the data the labels, the badge and the stored best stay as
        // they are.
        if (_currentRankData?.right is not { } right) return;
        SetText(currentScoreText, right.this_run_score);
        SetText(highScoreText, right.best_score);
        is_bestImage?.SetActive(right.is_best);
        PlayerPrefs.SetInt(PUZZLE_HIGH_SCORE_KEY, right.best_score);
        PlayerPrefs.Save();
    }

    public void UpdateRankingsDisplay()
    {
        // Cleared before the checks, so data without rows leaves an empty list rather than the
        // previous one.
        ClearRankings();
        if (rankItemTemplate == null || rankContainer == null || _currentRankData?.left == null) return;
        for (int i = 0; i < _currentRankData.left.Count; i++) CreateRankItem(_currentRankData.left[i], i + 1);
    }

    /// <summary>One ranked row under the list for the entry at its place.</summary>
    public void CreateRankItem(PuzzleRankItem entry, int place)
    {
        if (rankItemTemplate == null || rankContainer == null) return;
        DebugEX.Log("[Puzzle] 排行 " + place + " " + entry.user_id + " " + entry.score);
        MiniGameRankList.Row(rankContainer, rankItemTemplate, entry, place);
    }

    public void ClearRankings() => MiniGameRankList.Replace(rankContainer, rankItemTemplate, null);

    public void ShowLocalOnly(int currentScore)
    {
        _currentRankData = null;
        // Read before anything is stored, as the badge needs the old best. With 120 stored, 150
        // shows the badge and is saved; 120 only equals it and does neither.
        int best = PlayerPrefs.GetInt(PUZZLE_HIGH_SCORE_KEY, 0);
        SetText(currentScoreText, currentScore);
        SetText(highScoreText, Math.Max(best, currentScore));
        is_bestImage?.SetActive(currentScore > best);
        ClearRankings();
        if (currentScore > best)
        {
            PlayerPrefs.SetInt(PUZZLE_HIGH_SCORE_KEY, currentScore);
            PlayerPrefs.Save();
        }
        gameObject.SetActive(true);
    }

    static void SetText(TextGraphic? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public override void RestartGame() => manager?.RestartGame();
}
