/*
 * Drives the shake game's screen from the ready pose to the result panel. In ShakeChallengeUI a
 * start click leads through a short delay and a countdown to StartGame, which hands the run to
 * ShakeChallengeManager and sets its two callbacks. OnGameFinished submits the score while the end
 * animations play, and WaitAndShowUI then gives SodasGameOverUI the reply or a local result. That
 * panel's restart button calls ResetAndReturnToReady, which brings the screen back to the ready
 * pose without starting a run.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Assets.Scripts.Game3;

/// <summary>
/// The shake screen: ready, countdown, shaking with a timer and count, the spray and the end animation while
/// the score is submitted, then the result panel (the reply when it came within 1 s, else the local result).
/// </summary>
public class ShakeChallengeUI : MonoBehaviour
{
    /// <summary>
    /// Counted only from the end of the animations, so the reply really has their length plus this
    /// second.
    /// </summary>
    public const float ReplyWaitSeconds = 1f;

    public SkeletonGraphic? startSkeletonGraphic;
    public SkeletonGraphic? gameSkeletonGraphic;
    public SkeletonGraphic? gameOverSkeletonGraphic;
    public Button? startGameBtn;
    public Button? helpBtn;
    public Button? exitBtn;
    public TextGraphic? countText;
    public TextGraphic? timerText;
    public SodasGameOverUI? sodasGameOverUI;
    public TimeDownUI? timeDownUI;
    public GameObject? titleObj;
    public SodasGameUI? sodasGameUI;
    public SodasHelpUI? sodasHelpUI;

    bool _isUpdatingUI;
    long _startTimeStamp;
    Game3SubmitData? reply;
    /// <summary>
    /// Set on success and on failure alike, so a failed submit ends the wait early; reply then
    /// stays null and the local result is shown.
    /// </summary>
    bool replyArrived;
    /// <summary>
    /// Both submit callbacks are wrapped by this guard, and StartGame and ResetAndReturnToReady
    /// each call NewRun, which ties a reply to the run that sent it.
    /// </summary>
    public readonly MiniGameRunGuard Runs = new();

    static ShakeChallengeManager Manager => ShakeChallengeManager.Instance!;

    protected override void Start() => InitUI();

    public void InitUI()
    {
        AudioManager.Instance?.PlayMusic("SodasMusic", 1f);
        Play(startSkeletonGraphic, "Game_Drunk_HugBottle_tuvel", true);
        startGameBtn?.onClick.AddListener(OnClickStartChallenge);
        helpBtn?.onClick.AddListener(OnClickHelp);
        exitBtn?.onClick.AddListener(OnClickExit);
    }

    /// <summary>
    /// Gives null when the graphic or its animation state is missing, so a caller that waits for
    /// Complete must also handle null. Each call uses track 0 and so replaces the animation playing
    /// there.
    /// </summary>
    static TrackEntry? Play(SkeletonGraphic? g, string name, bool loop) => g?.AnimationState?.SetAnimation(0, name, loop);

    public void OnClickStartChallenge()
    {
        // Blocks a second click, which would start another DelayRun and with it a second
        // countdown. ResetAndReturnToReady makes the button usable again.
        if (startGameBtn != null) startGameBtn.interactable = false;
        // The fade of 0.2 s ends within the 0.5 s that DelayRun waits before it plays the next
        // animation.
        startSkeletonGraphic?.AnimationState?.SetEmptyAnimation(0, 0.2f);
        startSkeletonGraphic?.Skeleton?.SetToSetupPose();
        StartCoroutine(DelayRun());
    }

    IEnumerator DelayRun()
    {
        yield return new WaitForSeconds(0.5f);
        if (startGameBtn != null) startGameBtn.gameObject.SetActive(false);
        Play(startSkeletonGraphic, "Game_Drunk_Show_tuvel", true);
        if (titleObj != null) titleObj.SetActive(false);
        if (timeDownUI != null)
        {
            timeDownUI.gameObject.SetActive(true);
            timeDownUI.StartTimeCountDown(StartGame);
        }
        AudioManager.Instance?.PlaySFX("zhunbei");
    }

    /// <summary>
    /// Handed to the countdown as its callback. It readies the labels and graphics first and starts
    /// the manager near the end.
    /// </summary>
    public void StartGame()
    {
        Runs.NewRun();
        // Device time for the submitted run; the timer on screen uses the manager's own
        // elapsedTime instead.
        _startTimeStamp = DeviceClock.UnixMilliseconds;
        if (sodasGameUI != null) sodasGameUI.gameObject.SetActive(true);
        // SetText also activates the label, which matters after a reset has hidden both.
        SetText(timerText, "0.0s");
        SetText(countText, "0/" + Manager.targetShakeCount);
        if (startSkeletonGraphic != null) startSkeletonGraphic.gameObject.SetActive(false);
        if (gameSkeletonGraphic != null) gameSkeletonGraphic.gameObject.SetActive(true);
        Play(gameSkeletonGraphic, "Game_Drunk_Shake_tuvel", true);
        _isUpdatingUI = true;
        Manager.StartChallenge();
        // Assigned with = and not +=, so a second run replaces the handlers instead of stacking
        // them. StartChallenge raises neither event itself, so setting them after it loses
        // nothing.
        Manager.OnShakeUpdate = (count, _) => SetText(countText, string.Format(CultureInfo.InvariantCulture, "{0}/", count) + Manager.targetShakeCount);
        Manager.OnChallengeComplete = OnGameFinished;
    }

    protected override void Update()
    {
        var gm = ShakeChallengeManager.Instance;
        if (!_isUpdatingUI || gm == null || !gm.isPlaying) return;
        SetText(timerText, gm.elapsedTime.ToString("F1", CultureInfo.InvariantCulture) + "s");
        UpdateAnimationSpeedByShaking();
    }

    public void UpdateAnimationSpeedByShaking()
    {
        if (gameSkeletonGraphic == null) return;
        // Full intensity plays at 2.5 times speed, 0.4 at normal speed, and no shaking brings the
        // animation to a halt. The speed moves by at most 5 per second, so going from 0 to 2.5
        // takes half a second.
        float target = 2.5f * Mathf.Clamp01(Manager.GetCurrentIntensity());
        gameSkeletonGraphic.timeScale = Mathf.MoveTowards(gameSkeletonGraphic.timeScale, target, 5f * Time.deltaTime);
    }

    /// <summary>
    /// Called by the manager when the target is reached. The submit and the animations run side by
    /// side, and the result panel waits for the animations first.
    /// </summary>
    public void OnGameFinished(float time, int score)
    {
        _isUpdatingUI = false;
        long end = DeviceClock.UnixMilliseconds;
        if (sodasGameUI != null) sodasGameUI.gameObject.SetActive(false);
        AudioManager.Instance?.PlaySFX("penshe");
        // Shaking may have left the speed near 0; without this the spray could hardly advance, and
        // its Complete, which leads to the result, would not come in time.
        if (gameSkeletonGraphic != null) gameSkeletonGraphic.timeScale = 1f;
        // Cleared before the submit, so an earlier run's answer can't be shown and nothing this
        // submit's callbacks set is wiped.
        reply = null;
        replyArrived = false;
        new Game3GameClient().SubmitGame3Score(_startTimeStamp, end, score,
            Runs.Wrap<Game3SubmitData?>(this, data => { reply = data; replyArrived = true; }),
            Runs.Wrap(this, (code, message) =>
            {
                replyArrived = true;
                Debug.LogError(string.Format("提交失败 Code: {0}, Message: {1}", code, message));
            }));
        var spray = Play(gameSkeletonGraphic, "Game_Drunk_Spray_tuvel", false);
        // Shared by both ways on: after the spray completes, or at once when there is no spray to
        // wait for.
        void AfterSpray()
        {
            if (gameSkeletonGraphic != null) gameSkeletonGraphic.gameObject.SetActive(false);
            if (gameOverSkeletonGraphic != null) gameOverSkeletonGraphic.gameObject.SetActive(true);
            PlayGameOverAnimation(2, () => StartCoroutine(WaitAndShowUI(score, time)));
        }
        // With no skeleton there is no Complete event, so the step is called directly and the
        // player still gets a result.
        if (spray != null) spray.Complete += _ => AfterSpray();
        else AfterSpray();
    }

    /// <summary>
    /// Calls itself once per completed play: with 2 it plays, goes on with 1, plays again, and at 0
    /// calls onAllComplete. Zero or less calls it at once. The sound is played again with each
    /// round.
    /// </summary>
    public void PlayGameOverAnimation(int times, Action onAllComplete)
    {
        if (times <= 0)
        {
            onAllComplete();
            return;
        }
        AudioManager.Instance?.PlaySFX("yun");
        var entry = Play(gameOverSkeletonGraphic, "Game_Drunk_EmptyShow_tuvel", false);
        if (entry != null) entry.Complete += _ => PlayGameOverAnimation(times - 1, onAllComplete);
        else PlayGameOverAnimation(times - 1, onAllComplete);
    }

    IEnumerator WaitAndShowUI(int localScore, float localTime)
    {
        float waited = 0f;
        // Ends on the first frame with an answer of either kind, or once the frame times add up to
        // the limit. An answer that came during the animations causes no wait.
        while (!replyArrived && waited < ReplyWaitSeconds)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        // The local result has no leaderboard rows, and is_best stays false so that
        // UpdateScoreDisplay doesn't save it as a record. The time goes from seconds to
        // milliseconds: 7.5 becomes 7500.
        var data = reply ?? new Game3SubmitData
        {
            right = new Game3RightData
            {
                this_run_score = localScore, best_score = localScore, is_best = false,
                this_run_duration = (long)Math.Round(localTime * 1000f),
            },
        };
        sodasGameOverUI?.ShowGameOverUI(data);
        AudioManager.Instance?.PlaySFX("sodasrank");
    }

    /// <summary>
    /// Can be called at any stage of a run: pending work is stopped first, then the objects go back
    /// to the ready state.
    /// </summary>
    public void ResetAndReturnToReady()
    {
        _isUpdatingUI = false;
        Runs.NewRun();
        // Stops a DelayRun or WaitAndShowUI still under way, which would otherwise change the
        // screen after the reset.
        StopAllCoroutines();
        // Also ends the result panel's slide and fade; its next show sets its own starting
        // position and alpha.
        Tween.KillInScene(gameObject.scene);
        if (titleObj != null) titleObj.SetActive(true);
        if (sodasGameOverUI != null) sodasGameOverUI.gameObject.SetActive(false);
        if (gameOverSkeletonGraphic != null) gameOverSkeletonGraphic.gameObject.SetActive(false);
        if (gameSkeletonGraphic != null) gameSkeletonGraphic.gameObject.SetActive(false);
        if (startSkeletonGraphic != null) startSkeletonGraphic.gameObject.SetActive(true);
        Play(startSkeletonGraphic, "Game_Drunk_HugBottle_tuvel", true);
        // StartGame shows both labels again through SetText.
        if (timerText != null) timerText.gameObject.SetActive(false);
        if (countText != null) countText.gameObject.SetActive(false);
        if (startGameBtn != null)
        {
            startGameBtn.gameObject.SetActive(true);
            startGameBtn.interactable = true;
        }
        Manager.RestartChallenge();
    }

    public void OnClickHelp() { if (sodasHelpUI != null) sodasHelpUI.gameObject.SetActive(true); }

    public void OnClickExit()
    {
        MiniGameNavigation.LeaveToHome();
    }

    /// <summary>
    /// The manager is a separate component and its handlers refer to this screen, so they are
    /// cleared to keep it from calling a destroyed one.
    /// </summary>
    protected override void OnDestroy()
    {
        var gm = ShakeChallengeManager.Instance;
        if (gm == null) return;
        gm.OnShakeUpdate = null;
        gm.OnChallengeComplete = null;
    }

    static void SetText(TextGraphic? label, string text)
    {
        if (label == null) return;
        label.gameObject.SetActive(true);
        label.text = text;
    }
}

/// <summary>The shake result: this run's score and time, the best and its time, the pooled leaderboard rows.</summary>
public class SodasGameOverUI : MonoBehaviour
{
    /// <summary>
    /// PlayerPrefs key that UpdateScoreDisplay writes when a result is marked as the best.
    /// </summary>
    public const string HIGH_SCORE_KEY = "Game3_HighScore";

    public TextGraphic? currentScoreText;
    public TextGraphic? currentScoreTimeText;
    public TextGraphic? maxScoreText;
    public TextGraphic? maxScoreTimeText;
    public GameObject? isBestBadge;
    public RankItem? rankItemTemplate;
    public Transform? rankContainer;
    public Button? restartButton;
    public Button? mainMenuButton;
    public ShakeChallengeUI? shakeChallengeUI;
    /// <summary>
    /// Rows kept between shows, for MiniGameRankList.Pooled to reuse.
    /// </summary>
    public readonly List<RankItem> _rankPool = new();
    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;
    Vector2 restingPosition;

    /// <summary>Takes the panel's group, rectangle and resting place once, so a show cut short never moves it, and binds its two buttons.</summary>
    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        rectTransform = (RectTransform)transform;
        restingPosition = rectTransform.anchoredPosition;
        restartButton?.onClick.AddListener(RestartGame);
        mainMenuButton?.onClick.AddListener(ReturnToMainMenu);
    }

    /// <summary>
    /// Null data leaves the panel as it is. Otherwise it is activated, animated in and filled in
    /// the same call.
    /// </summary>
    public void ShowGameOverUI(Game3SubmitData? data)
    {
        if (data == null) return;
        // Must come first: on a panel that starts inactive, Awake runs only now and sets the
        // rectangle, group and resting place used below.
        gameObject.SetActive(true);
        var rt = rectTransform!;
        var rest = restingPosition;
        // Starts 400 below the stored resting place and not the current one, so repeated shows
        // don't drift. OutBack then carries it slightly past the rest and back.
        rt.anchoredPosition = rest - new Vector2(0f, 400f);
        var group = canvasGroup!;
        group.alpha = 0f;
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, rest, 0.5f, rt).SetEase(Ease.OutBack).SetUpdate(true);
        Tween.To(() => group.alpha, v => group.alpha = v, 1f, 0.4f, group).SetUpdate(true);
        UpdateScoreDisplay(data);
        RefreshRankings(data.left);
        TriggerVibration();
    }

    /// <summary>
    /// Without a right part the texts, badge and saved score all keep their former values.
    /// </summary>
    public void UpdateScoreDisplay(Game3SubmitData? data)
    {
        var right = data?.right;
        if (right == null) return;
        if (currentScoreText != null) currentScoreText.text = right.this_run_score.ToString(CultureInfo.InvariantCulture);
        if (currentScoreTimeText != null) currentScoreTimeText.text = string.Format(CultureInfo.InvariantCulture, "用时：{0:F1}s", right.ThisRunTime);
        if (maxScoreText != null) maxScoreText.text = right.best_score.ToString(CultureInfo.InvariantCulture);
        if (maxScoreTimeText != null) maxScoreTimeText.text = string.Format(CultureInfo.InvariantCulture, "用时：{0:F1}s", right.BestTime);
        if (isBestBadge != null) isBestBadge.SetActive(right.is_best);
        // The score is saved on the word of is_best alone; the stored value isn't compared.
        if (right.is_best)
        {
            PlayerPrefs.SetInt(HIGH_SCORE_KEY, right.best_score);
            PlayerPrefs.Save();
        }
    }

    /// <summary>
    /// The rows are null for a local result, which has no leaderboard.
    /// </summary>
    public void RefreshRankings(List<Game3RankItem>? rows) => MiniGameRankList.Pooled(rankContainer, rankItemTemplate, _rankPool, rows);

    public void TriggerVibration()
    {
        Handheld.Vibrate();
        Debug.Log("Game Over Vibration Triggered");
    }

    /// <summary>
    /// Returns to the ready pose; the player must press start for a new run. With no screen
    /// assigned, only the manager is reset, and the last line still closes the panel.
    /// </summary>
    public void RestartGame()
    {
        if (shakeChallengeUI != null) shakeChallengeUI.ResetAndReturnToReady();
        else ShakeChallengeManager.Instance?.RestartChallenge();
        gameObject.SetActive(false);
    }

    public void ReturnToMainMenu()
    {
        AudioManager.Instance?.StopMusic(1f);
        MiniGameNavigation.GoHome();
    }
}
