using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;
using Assets.Scripts.Puzzle;

/// <summary>
/// The puzzle game's rounds: lays out the pose's pieces one at a time, sums their overlap with their targets,
/// scores the round in percent, and at a round under 40 % submits the run and opens the result.
/// </summary>
public class PuzzleGameManager : MonoBehaviour
{
    public const string AnalyticsId = "puzzle";
    public const int ContinueThreshold = 39;

    public GameObject[] typeContainers = Array.Empty<GameObject>();
    public CanvasGroup? gameOverPanel;
    public PuzzleGameOverUI? puzzleGameOverUI;
    public PuzzleGameUI? puzzleGameUI;
    public bool isGuided;
    public int typeIndex;
    readonly List<DraggablePieceUI> _activePieces = new();
    int _currentIndex;
    int _totalAccumulatedHits;
    // Between a round's lay-out and its completion: a call for the next piece at any other time (the opening
    // hint ends on the start screen) would score a round that never ran, or the same round twice.
    bool _roundOpen;
    long _gameStartTime;
    readonly PuzzleGameClient _puzzleClient = new();
    public readonly MiniGameRunGuard Runs = new();


    protected override void Start() => MiniGameAnalytics.Enter(AnalyticsId);

    public void InitializeByType(int style, bool isFirstRound)
    {
        typeIndex = style - 1;
        _totalAccumulatedHits = 0;
        // Only this scene's tweens: a tip or popup kept across scenes must not freeze half-faded.
        Tween.KillInScene(gameObject.scene);
        if (isFirstRound)
        {
            _gameStartTime = DeviceClock.UnixMilliseconds;
            MiniGameAnalytics.Start(AnalyticsId);
        }
        _activePieces.Clear();
        _currentIndex = 0;
        isGuided = false;
        CloseGameOverPanel();
        foreach (var c in typeContainers) c.SetActive(false);
        var container = typeContainers[typeIndex];
        foreach (var piece in container.GetComponentsInChildren<DraggablePieceUI>(true))
        {
            piece.puzzleGameManager = this;
            piece.pieceIndex = _activePieces.Count;
            _activePieces.Add(piece);
            piece.gameObject.SetActive(false);
        }
        container.SetActive(true);
        _roundOpen = true;
        ShowNextPiece();
    }

    public void ShowNextPiece()
    {
        if (!_roundOpen) return;
        if (_currentIndex >= _activePieces.Count)
        {
            OnAllPiecesCompleted();
            return;
        }
        var piece = _activePieces[_currentIndex];
        piece.gameObject.SetActive(true);
        piece.StartIdleAnimation();
    }

    public void OnPiecePlaced(DraggablePieceUI piece)
    {
        if (piece.pieceIndex != _currentIndex) return;
        _totalAccumulatedHits += piece.GetOverlapHitCount();
        piece.OnPuzzleCompleted();
        _currentIndex++;
        ShowNextPiece();
    }

    /// <summary>The round's accuracy in percent: hits over 16 per piece, in single precision, halves to even.</summary>
    public static int RoundScore(int hits, int pieces)
    {
        if (pieces <= 0) return 0;
        float ratio = (float)hits / (float)(16 * pieces);
        return (int)MathF.Round(ratio * 100f, MidpointRounding.ToEven);
    }

    public void OnAllPiecesCompleted()
    {
        _roundOpen = false;
        AudioManager.Instance?.PlaySFX("puzzleComplete");
        foreach (var p in _activePieces) p.ShowFinalResult();
        int roundScore = RoundScore(_totalAccumulatedHits, _activePieces.Count);
        DebugEX.Log(string.Format(CultureInfo.InvariantCulture, "拼图完成，重合度：{0}%", roundScore));
        isGuided = true;
        if (puzzleGameUI == null) return;
        puzzleGameUI.ShowReferenceOverlay();
        puzzleGameUI.ShowAccuracyThenComplete(roundScore,
            () => puzzleGameUI.AddCumulativeScore(roundScore, true),
            () =>
            {
                if (roundScore > ContinueThreshold) puzzleGameUI.StartNextRound();
                else EndRun();
            });
    }

    void EndRun()
    {
        int total = puzzleGameUI != null ? puzzleGameUI.currentTotalScore : 0;
        MiniGameAnalytics.Complete(AnalyticsId, total);
        Runs.NewRun();
        _puzzleClient.SubmitPuzzleScore(_gameStartTime, DeviceClock.UnixMilliseconds, total,
            Runs.Wrap<PuzzleSubmitData?>(this, data =>
            {
                Debug.Log("成绩提交成功，当前排名：" + (data?.rank ?? ""));
                StartCoroutine(ShowOverIE(data));
            }),
            Runs.Wrap(this, (code, message) =>
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "提交失败: {0} (Code: {1})", message, code));
                StartCoroutine(ShowLocalOverIE(total));
            }));
    }

    public IEnumerator ShowOverIE(PuzzleSubmitData? data)
    {
        yield return new WaitForSeconds(0.8f);
        ShowGameOverPanel(data);
    }

    public IEnumerator ShowLocalOverIE(int localScore)
    {
        yield return new WaitForSeconds(0.8f);
        OpenPanel(() => puzzleGameOverUI?.ShowLocalOnly(localScore));
    }

    public void ShowGameOverPanel(PuzzleSubmitData? data) => OpenPanel(() => puzzleGameOverUI?.ShowRankings(data));

    /// <summary>The result sound, the panel shown and filled, then its fade from 0 to 1 over 0.5 s.</summary>
    void OpenPanel(Action fill)
    {
        if (gameOverPanel == null) return;
        AudioManager.Instance?.PlaySFX("puzzleResult");
        gameOverPanel.gameObject.SetActive(true);
        fill();
        gameOverPanel.alpha = 0f;
        gameOverPanel.TweenFade(1f, 0.5f);
    }

    public void CloseGameOverPanel()
    {
        if (gameOverPanel == null) return;
        var panel = gameOverPanel;
        panel.TweenFade(0f, 0.3f).OnComplete(() => { if (panel != null) panel.gameObject.SetActive(false); });
    }

    public void RestartGame()
    {
        Runs.NewRun();
        _roundOpen = false;
        foreach (var p in _activePieces) p.OnReset();
        if (gameOverPanel != null) gameOverPanel.gameObject.SetActive(false);
        isGuided = false;
        puzzleGameUI?.RestartGameUI();
    }
}
