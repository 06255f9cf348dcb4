/*
 * Runs the flappy game from guide to result screen. OnStartGame switches on the player and the
 * spawner; each point raises Score, from which the difficulty methods work out speed, spawn
 * interval and gap on every call. OnGameOver stops spawning and starts a coroutine in which the
 * first of reply, failure or time limit opens the result panel. OnReset ends that wait and returns
 * to the guide. It must run between two runs, because OnStartGame does not zero the score.
 */
using Nubero.Engine.UI;
using Assets.Scripts.Flappy;

using System.Collections;

/// <summary>
/// The flappy scene's controller: the run's state, the difficulty ramp by score, game over and the score
/// submit with its 5 s limit, the reset to the guide and the way back home.
/// </summary>
public class FlappyBirdGameManager : SingleMono<FlappyBirdGameManager>
{
    public const string GameId = "flappy";
    public const float SubmitLimitSeconds = 5f;

    /// <summary>
    /// OnGameOver leaves this set; OnReset clears it.
    /// </summary>
    public bool GameStart;
    public bool PlayerDead;
    public int Score;

    public float difficultyScoreCap = 60f;
    public float initialObstacleSpeed = 2.5f;
    public float maxObstacleSpeed = 4.2f;
    public float firstSpawnDelay = 0.8f;
    public float baseSpawnInterval = 3.5f;
    public float minSpawnInterval = 0.8f;
    public float maxHeightRandomRange = 1.8f;
    public float maxAdjacentHeightDelta = 1.2f;
    public float minSpawnCenterY = -3.2f;
    public float maxSpawnCenterY = 3.2f;
    public float minPassageGap = 2.9f;
    public float maxPassageGap = 4.4f;
    public float passageGapSafetyFloor = 2.4f;
    public float extremeHeightThresholdRatio = 0.75f;

    public ObstacleCreat? ObstacleCreat;
    public FlappyBirdGameUI? gameUI;
    public PlayerScript? player;
    public GameOverUI? gameOverUI;
    public GameGuideUI? gameGuideUI;
    public GameObject? gameStartUI;
    public GameObject? helpUI;
    public Button? exitBtn;
    public Button? helpBtn;

    /// <summary>
    /// Kept so that a new submit or a reset can stop the routine that is still waiting.
    /// </summary>
    Coroutine? submitTask;

    protected override void Start()
    {
        // Opens the run record from which Exit later measures the time spent in the game.
        MiniGameAnalytics.Enter(GameId);
        exitBtn?.onClick.AddListener(OnClickExit);
        helpBtn?.onClick.AddListener(OnClickHelp);
    }

    /// <summary>
    /// Runs from 0 at no score to 1 at the cap: with a cap of 60, a score of 30 gives 0.5. A cap
    /// below 1 counts as full difficulty, which also avoids dividing by zero.
    /// </summary>
    public float GetDifficultyProgress() => difficultyScoreCap < 1f ? 1f : Mathf.Clamp01(Score / difficultyScoreCap);

    /// <summary>
    /// With the default values, a score of 30 gives 2.5 + 0.5 * 1.7 = 3.35.
    /// </summary>
    public float GetObstacleMoveSpeed() => initialObstacleSpeed + GetDifficultyProgress() * (maxObstacleSpeed - initialObstacleSpeed);

    /// <summary>
    /// Shrinks as the score grows: by default 3.5 at the start, 2.15 at a score of 30 and 0.8 from
    /// 60 on.
    /// </summary>
    public float GetObstacleSpawnInterval() =>
        Mathf.Max(minSpawnInterval, baseSpawnInterval + GetDifficultyProgress() * (minSpawnInterval - baseSpawnInterval));

    /// <summary>Half of the opening between a pair's pieces: drawn from a range that narrows to the floor.</summary>
    public float GetRandomPassageGapHalf()
    {
        // Min and Max put the two limits in order even if they are set the wrong way round, and
        // low never drops below the safety floor.
        float low = Mathf.Max(Mathf.Max(passageGapSafetyFloor, 0f), Mathf.Min(minPassageGap, maxPassageGap));
        float high = Mathf.Max(low, Mathf.Max(minPassageGap, maxPassageGap));
        // Only the upper end moves. By default the full gap is drawn from 2.9 to 4.4 at the start,
        // from 2.9 to 3.65 at a score of 30, and is 2.9 at 60. The caller gets half of it.
        float upper = high + GetDifficultyProgress() * (low - high);
        return Random.Range(low, upper) * 0.5f;
    }

    public void OnStartGuide()
    {
        if (player != null) player.gameObject.SetActive(false);
    }

    public void OnStartGame()
    {
        MiniGameAnalytics.Start(GameId);
        Application.targetFrameRate = 60;
        GameStart = true;
        if (player != null) player.gameObject.SetActive(true);
        ObstacleCreat?.OnStartGame();
        if (player != null)
        {
            player.FlyBird();
            player.InputFly();
        }
        ShowGameUI();
    }

    public void ShowGameUI() { if (gameUI != null) gameUI.gameObject.SetActive(true); }

    public void HideGameUI()
    {
        if (gameUI == null) return;
        gameUI.OnReset();
        gameUI.gameObject.SetActive(false);
    }

    public void OnScoreAdd()
    {
        Score++;
        gameUI?.UpdateScore(Score);
    }

    public void OnGameOver()
    {
        // Sent while Score still holds this run's count. MiniGameAnalytics ignores a repeat for
        // the same start.
        MiniGameAnalytics.Complete(GameId, Score);
        HideGameUI();
        ObstacleCreat?.StopSpawn();
        SubmitGameScore();
    }

    public void SubmitGameScore()
    {
        var client = new FlappyGameClient(BackendCall.BaseUrl, BackendCall.StoredToken);
        long end = DeviceClock.UnixSeconds;
        if (submitTask != null) StopCoroutine(submitTask);
        submitTask = StartCoroutine(SubmitRoutine(client, end - 10, end, Score));
    }

    IEnumerator SubmitRoutine(FlappyGameClient client, long start, long end, int passCount)
    {
        // The first outcome sets handled, and the others then do nothing; done ends the waiting
        // loop below.
        bool handled = false, done = false;
        client.SubmitScore(start, end, passCount, data =>
        {
            if (handled) return;
            handled = done = true;
            if (data?.right != null) Debug.Log("提交成功，本次：" + data.right.this_run_score + " 最高：" + data.right.best_score);
            // Shown before it is filled, because the panel is built inactive and wakes only when
            // it first shows.
            ShowResultPanel();
            if (gameOverUI == null) return;
            // A reply without its own result shows the panel's local form with this run's count.
            gameOverUI.currentScore = passCount;
            gameOverUI.ShowRankings(data);
        }, (code, message) =>
        {
            if (handled) return;
            handled = done = true;
            Debug.LogError(string.Format("提交失败 {0}: {1}", code, message));
            ShowResultPanel();
            gameOverUI?.ShowUnsubmitted(passCount);
        });
        float elapsed = 0f;
        while (!done)
        {
            // Counted in unscaled time, because a game over stops the game clock and scaled time
            // would never reach the limit.
            if (elapsed < SubmitLimitSeconds)
            {
                elapsed += Time.unscaledDeltaTime;
                yield return null;
                continue;
            }
            // The request itself is not cancelled here; handled makes a reply that comes after the
            // limit do nothing.
            handled = done = true;
            Debug.LogWarning("[FlappyBird] 提交超时，直接弹出结算");
            ShowResultPanel();
            gameOverUI?.ShowUnsubmitted(passCount);
        }
        submitTask = null;
    }

    void ShowResultPanel() { if (gameOverUI != null) gameOverUI.gameObject.SetActive(true); }

    public void OnReset()
    {
        GameStart = false;
        PlayerDead = false;
        Score = 0;
        Time.timeScale = 1f;
        // Otherwise the time limit could still run out and open the result panel over the guide.
        if (submitTask != null) StopCoroutine(submitTask);
        submitTask = null;
        player?.ResetPlayer();
        ObstacleCreat?.StopSpawn();
        SimpleObjectPool.Instance.ClearAllPools();
        ObstacleCreat?.Init();
        if (gameOverUI != null) gameOverUI.gameObject.SetActive(false);
        if (gameStartUI != null) gameStartUI.SetActive(false);
        if (gameGuideUI != null) gameGuideUI.gameObject.SetActive(true);
        // Switches the player off after ResetPlayer has run; it stays off until OnStartGame.
        OnStartGuide();
    }

    public void OnClickHelp() { if (helpUI != null) helpUI.SetActive(true); }

    public void OnClickExit()
    {
        // Reports the time since Enter and removes the run record. GoHome alone sends no exit
        // event.
        MiniGameAnalytics.Exit(GameId);
        AudioManager.Instance?.StopMusic(1f);
        AudioManager.Instance?.StopAllSFX();
        GoHome();
    }

    /// <summary>A game over stops the game clock, and the loading scene waits on it: it runs again before leaving.</summary>
    public static void GoHome()
    {
        Time.timeScale = 1f;
        MiniGameNavigation.GoHome();
    }
}
