/*
 * Shows the result of a boss run over the game. ShowGameOverUI stores the reply, puts both panels
 * off their resting place, starts the tweens, then has CalculateAndSetScores fill the numbers and
 * UpdateRankingsDisplay the rows. Those two read currentRankData, so it must be set before they
 * run. ResetUI is the hidden state, used at start and again by RestartGame once its fade has
 * ended.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Assets.Scripts.Game2;

/// <summary>
/// The boss game's result: slides in with the run's score and the best (one decimal, the board keeps tenths),
/// marks a new best, keeps the local best, lists the reply's rows in a reused pool.
/// </summary>
public class BossOverUI : MonoBehaviour
{
    /// <summary>
    /// Turns the reply's tenths into points: a best_score of 123 becomes 12.3.
    /// </summary>
    public const float ScoreDisplayScale = 10f;
    public const string HIGH_SCORE_KEY = "Sodas_HighScore_Float";

    public RectTransform? topPanel;
    public RectTransform? bottomPanel;
    public TextGraphic? currentScoreText;
    public TextGraphic? maxScoreText;
    public GameObject? isBestImage;
    public Button? restartButton;
    public Button? mainMenuButton;
    public RankItem? rankItemPrefab;
    public Transform? rankContainer;
    public CanvasGroup? canvasGroup;
    public readonly List<RankItem> rankItemPool = new();
    Game2SubmitData? currentRankData;

    /// <summary>Binds the buttons and hides the screen when its object starts.</summary>
    protected override void Start()
    {
        restartButton?.onClick.AddListener(RestartGame);
        mainMenuButton?.onClick.AddListener(ReturnToMainMenu);
        ResetUI();
    }

    public void ResetUI()
    {
        // Tweens go first; a fade still running would otherwise write its alpha over the 0 set
        // below.
        KillOwnTweens();
        var group = canvasGroup!;
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        currentRankData = null;
        // Rows are hidden, not destroyed, so the pool can hand them out again for the next result.
        foreach (var row in rankItemPool) if (row != null) row.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    void KillOwnTweens()
    {
        Tween.Kill(canvasGroup!);
        if (topPanel != null) Tween.Kill(topPanel);
        if (bottomPanel != null) Tween.Kill(bottomPanel);
    }

    /// <summary>
    /// For callers that have only a score: the other fields of the result are zero, and the
    /// overload below reads totalScore alone.
    /// </summary>
    public void ShowGameOverUI(Game2SubmitData? response, float realScore) =>
        ShowGameOverUI(response, new BossGameResult(realScore, 0f, 0f, 0f, 0f, 0, 0));

    public void ShowGameOverUI(Game2SubmitData? response, BossGameResult result)
    {
        AudioManager.Instance?.PlaySFX("boss_tanchuang");
        currentRankData = response;
        gameObject.SetActive(true);
        var group = canvasGroup!;
        group.alpha = 0f;
        group.interactable = true;
        group.blocksRaycasts = true;
        if (topPanel != null) topPanel.anchoredPosition = new Vector2(0f, 800f);
        if (bottomPanel != null) bottomPanel.anchoredPosition = new Vector2(0f, -800f);
        group.TweenFade(1f, 0.3f).SetUpdate(true);
        topPanel?.TweenAnchorPos(Vector2.Zero, 0.6f).SetEase(Ease.OutBack).SetUpdate(true);
        bottomPanel?.TweenAnchorPos(Vector2.Zero, 0.6f).SetEase(Ease.OutBack).SetUpdate(true);
        CalculateAndSetScores(result.totalScore);
        UpdateRankingsDisplay();
        Handheld.Vibrate();
    }

    /// <summary>The best to show and whether this run is a new one, from the local best and the reply.</summary>
    public static (float best, bool isNewBest) ResolveBest(float score, float localBest, Game2RightData? right)
    {
        // With a reply, is_best decides. For a score of 12.3, a local best of 10 and a best_score
        // of 120, it gives (12.3, true) when set and (12.0, false) when not.
        if (right != null)
        {
            float best = MathF.Max(localBest, right.best_score / ScoreDisplayScale);
            if (!right.is_best) return (best, false);
            return (MathF.Max(best, score), true);
        }
        // Without a reply the run must beat the local best by more than 0.01, so a tie or float
        // noise is no new best.
        return score > localBest + 0.01f ? (score, true) : (localBest, false);
    }

    public void CalculateAndSetScores(float score)
    {
        float local = PlayerPrefs.GetFloat(HIGH_SCORE_KEY, 0f);
        var (best, isNew) = ResolveBest(score, local, currentRankData?.right);
        if (currentScoreText != null) currentScoreText.text = score.ToString("F1", CultureInfo.InvariantCulture);
        if (maxScoreText != null) maxScoreText.text = best.ToString("F1", CultureInfo.InvariantCulture);
        // A run of zero gets no badge, whatever the reply says.
        if (isBestImage != null) isBestImage.SetActive(score > 0.01f && isNew);
        // This also stores a higher best that came from the reply, not just one set by this run.
        if (best > local + 0.01f)
        {
            PlayerPrefs.SetFloat(HIGH_SCORE_KEY, best);
            PlayerPrefs.Save();
        }
    }

    public void UpdateRankingsDisplay()
    {
        if (currentRankData?.left == null) return;
        MiniGameRankList.Pooled(rankContainer, rankItemPrefab, rankItemPool, currentRankData.left, ScoreDisplayScale);
    }

    public void RestartGame()
    {
        // The reset waits for the fade to end, because it deactivates this object; the new game
        // starts only after that.
        canvasGroup!.TweenFade(0f, 0.2f).SetUpdate(true).OnComplete(() =>
        {
            ResetUI();
            var game = EngineObject.FindObjectOfType<BossGameUI>();
            if (game != null) game.StartGame();
        });
    }

    public void ReturnToMainMenu()
    {
        // The scene's own tweens only: a tip kept across scenes must not freeze half-faded.
        Tween.KillInScene(gameObject.scene);
        MiniGameNavigation.LeaveToHome();
    }

    public void TriggerShortVibration() => Handheld.Vibrate();
}
