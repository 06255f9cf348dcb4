/*
 * Shows a run's result in two passes: Show fills the labels from the final score and the best kept
 * in PlayerPrefs and submits the run, then OnSubmitSuccess overwrites them with the reply's
 * numbers. Both callbacks are wrapped by Runs, which RestartGame renews before it hides the card
 * and has the manager start the next game.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Assets.Scripts.CombGame;

/// <summary>The comb game's result: the local values at once, then the server's values and ranked rows from the reply.</summary>
public class CombGameOverUI : MiniGameResultScreen
{
    public const string HIGH_SCORE_KEY = "CombGame_HighScore";

    public CombGameManager? manager;
    readonly CombGameClient client = new();
    public readonly MiniGameRunGuard Runs = new();
    public void Show(int finalScore, long startTimestamp, long endTimestamp)
    {
        Bind();
        int local = PlayerPrefs.GetInt(HIGH_SCORE_KEY, 0);
        SetText(currentScoreText, finalScore);
        SetText(highScoreText, Math.Max(local, finalScore));
        // A tie or a score of 0 is no new best: with 50 stored, 50 leaves the badge off and 51
        // lights it.
        is_bestImage?.SetActive(finalScore > 0 && finalScore > local);
        gameObject.SetActive(true);
        MiniGameRankList.Replace(rankContainer, null, null);
        var rt = (RectTransform)transform;
        var shown = rt.anchoredPosition;
        rt.anchoredPosition = shown - new Vector2(0f, 300f);
        rt.TweenAnchorPos(shown, 0.4f).SetEase(Ease.OutCubic);
        client.SubmitCombScore(startTimestamp, endTimestamp, finalScore,
            Runs.Wrap<CombSubmitData?>(this, OnSubmitSuccess),
            Runs.Wrap(this, (code, message) => Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[CombGame] 成绩提交失败 {0}: {1}", code, message))));
    }

    static void SetText(TextGraphic? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnSubmitSuccess(CombSubmitData? data)
    {
        // A reply without right leaves the local numbers from Show in place; its rows are still
        // handled below.
        if (data?.right is { } right)
        {
            SetText(currentScoreText, right.this_run_score);
            SetText(highScoreText, right.best_score);
            is_bestImage?.SetActive(right.is_best);
            // The reply's best replaces the stored one even when it is lower, so the next Show
            // compares against the server's figure.
            PlayerPrefs.SetInt(HIGH_SCORE_KEY, right.best_score);
            PlayerPrefs.Save();
        }
        UpdateRankings(data);
    }

    public void UpdateRankings(CombSubmitData? data)
    {
        if (rankItemTemplate == null || rankContainer == null || data?.left == null) return;
        MiniGameRankList.Replace(rankContainer, rankItemTemplate, data.left);
    }

    public override void RestartGame()
    {
        Runs.NewRun();
        gameObject.SetActive(false);
        manager?.StartGame();
    }
}
