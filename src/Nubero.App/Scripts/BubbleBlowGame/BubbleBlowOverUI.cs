using System.Globalization;
using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>The bubble game's result: the reply's values and pooled rows, or the local run against the local best.</summary>
public class BubbleBlowOverUI : MonoBehaviour
{
    public const string HIGH_SCORE_KEY = "BubbleBlow_HighScore";

    public TextGraphic? thisScoreText;
    public TextGraphic? bestScoreText;
    public GameObject? isBestBadge;
    public Transform? rankContainer;
    public RankItem? rankItemPrefab;
    public Button? restartBtn;
    public Button? mainMenuBtn;
    public readonly List<RankItem> _rankPool = new();
    CanvasGroup? _group;
    Vector2 _originPos;

    /// <summary>When the screen starts: keeps its group and resting place, binds the buttons and hides itself.</summary>
    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>();
        _originPos = ((RectTransform)transform).anchoredPosition;
        restartBtn?.onClick.AddListener(() => BubbleBlowGameManager.Instance?.RestartGame());
        mainMenuBtn?.onClick.AddListener(() => { if (LoadManager.Instance != null) MiniGameNavigation.GoHome(); });
        gameObject.SetActive(false);
    }

    public void Show(BubbleSubmitData? reply, int localScore = 0, float gameDuration = 0f)
    {
        if (reply?.right is { } right)
        {
            SetText(thisScoreText, right.this_run_score);
            SetText(bestScoreText, right.best_score);
            isBestBadge?.SetActive(right.is_best);
            if (right.is_best)
            {
                PlayerPrefs.SetInt(HIGH_SCORE_KEY, right.best_score);
                PlayerPrefs.Save();
            }
            RefreshRank(reply.left);
        }
        else HideRank();
        PlayShowAnimation();
    }

    public void ShowLocalOnly(int score, float gameDuration = 0f)
    {
        int local = PlayerPrefs.GetInt(HIGH_SCORE_KEY, 0);
        SetText(thisScoreText, score);
        SetText(bestScoreText, Math.Max(local, score));
        isBestBadge?.SetActive(SaveLocalBest(score));
        HideRank();
        PlayShowAnimation();
    }

    /// <summary>
    /// Stores a positive score that reaches the local best and says whether it did; also run on its own for a
    /// failed submit whose reply comes after the screen is gone, so the run's best is not lost.
    /// </summary>
    internal static bool SaveLocalBest(int score)
    {
        int local = PlayerPrefs.GetInt(HIGH_SCORE_KEY, 0);
        bool best = score > 0 && score >= local;
        if (best)
        {
            PlayerPrefs.SetInt(HIGH_SCORE_KEY, Math.Max(local, score));
            PlayerPrefs.Save();
        }
        return best;
    }

    public void RefreshRank(List<BubbleRankItem>? rows)
    {
        if (rows == null || rankItemPrefab == null)
        {
            HideRank();
            return;
        }
        MiniGameRankList.Pooled(rankContainer, rankItemPrefab, _rankPool, rows);
    }

    public void HideRank()
    {
        foreach (var row in _rankPool) if (row != null) row.gameObject.SetActive(false);
    }

    public void PlayShowAnimation()
    {
        gameObject.SetActive(true);
        var rt = (RectTransform)transform;
        rt.anchoredPosition = _originPos - new Vector2(0f, 400f);
        _group!.alpha = 0f;
        rt.TweenAnchorPos(_originPos, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
        _group.TweenFade(1f, 0.4f).SetUpdate(true);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
    }

    static void SetText(TextGraphic? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
