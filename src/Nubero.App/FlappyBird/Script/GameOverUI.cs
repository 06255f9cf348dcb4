using System.Globalization;
using Nubero.Engine.UI;
using Assets.Scripts.Flappy;

/// <summary>The result panel: this run, the best (server's, else local), the new-best mark and the ranked rows.</summary>
public class GameOverUI : MonoBehaviour
{
    public const string HIGH_SCORE_KEY = "FlappyBird_HighScore";

    public TextGraphic? currentScoreText;
    public TextGraphic? highScoreText;
    public Button? restartButton;
    public Button? mainMenuButton;
    public RankItem? rankItemTemplate;
    public Transform? rankContainer;
    public GameObject? is_bestImage;
    public int currentScore;
    public FlappySubmitResponse? currentRankData;

    /// <summary>Binds the two buttons when the panel first wakes.</summary>
    protected override void Awake()
    {
        restartButton?.onClick.AddListener(RestartGame);
        mainMenuButton?.onClick.AddListener(ReturnToMainMenu);
    }

    public void ShowRankings(FlappySubmitResponse? response)
    {
        currentRankData = response;
        UpdateScoreUI();
        UpdateRankingsDisplay();
    }

    /// <summary>The local form, for a run whose submit failed or timed out.</summary>
    public void ShowGameOverUI(int score)
    {
        currentScore = score;
        currentRankData = null;
        UpdateScoreUI();
    }

    /// <summary>
    /// A run whose submit failed or timed out: its score and the better of it and the local best, no new-best
    /// mark and nothing stored, since the board never took the run.
    /// </summary>
    public void ShowUnsubmitted(int score)
    {
        currentScore = score;
        currentRankData = null;
        SetText(currentScoreText, score);
        SetText(highScoreText, Math.Max(GetHighScore(), score));
        if (is_bestImage != null) is_bestImage.SetActive(false);
    }

    public static int GetHighScore() => PlayerPrefs.GetInt(HIGH_SCORE_KEY, 0);

    public void UpdateScoreUI()
    {
        var right = currentRankData?.right;
        if (right != null)
        {
            SetText(currentScoreText, right.this_run_score);
            SetText(highScoreText, right.best_score);
            PlayerPrefs.SetInt(HIGH_SCORE_KEY, right.best_score);
            PlayerPrefs.Save();
            Debug.Log("已从服务器同步最高分：" + right.best_score);
            if (is_bestImage != null) is_bestImage.SetActive(right.is_best);
            return;
        }
        int local = GetHighScore();
        SetText(currentScoreText, currentScore);
        SetText(highScoreText, Math.Max(local, currentScore));
        bool beaten = currentScore > local;
        if (is_bestImage != null) is_bestImage.SetActive(beaten);
        if (beaten)
        {
            PlayerPrefs.SetInt(HIGH_SCORE_KEY, currentScore);
            PlayerPrefs.Save();
        }
    }

    /// <summary>Removes the old rows and makes one per entry; a result without a list shows no rows.</summary>
    public void UpdateRankingsDisplay()
    {
        MiniGameRankList.Replace(rankContainer, rankItemTemplate, currentRankData?.left);
        if (rankItemTemplate == null || rankContainer == null || currentRankData == null)
            Debug.LogError("排行榜组件未设置完整或无排行榜数据！");
    }

    /// <summary>Raises the local best to the server's when that is higher, and shows it as the best.</summary>
    public void UpdateLocalHighScore(int serverBest)
    {
        if (GetHighScore() >= serverBest) return;
        PlayerPrefs.SetInt(HIGH_SCORE_KEY, serverBest);
        PlayerPrefs.Save();
        SetText(highScoreText, serverBest);
    }

    /// <summary>Always false: the board's rows carry no mark of the player's own row.</summary>
    public bool IsCurrentPlayerInLeftList() => false;

    public static string GetScopeText(string? scope) => (scope ?? "").ToLowerInvariant() switch
    {
        "all" => "(全球)",
        "friend" => "(好友)",
        _ => "",
    };

    public void RestartGame() => FlappyBirdGameManager.Instance?.OnReset();

    public void ReturnToMainMenu() => FlappyBirdGameManager.GoHome();

    static void SetText(TextGraphic? label, int value) { if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture); }
}
