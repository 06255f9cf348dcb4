/*
 * Drives a run frame by frame and holds the state that the boss's visits share. StartGame resets
 * the screen, score and timers, starts BossLogicRoutine and lets Update work; Update then reads
 * the pointer, moves the bar, and calls OnProgressBarFull, TryAwardDodgeOnRelease or GameOver as
 * the rules require. SwitchToPlayerState turns the held state into sounds and animations, and acts
 * only when that state changes. The boss coroutine writes the phase, the arrival time and
 * _isBossActive, which Update and the release bonus read. InitUI clears _isPlaying, so it has to
 * run before a run is marked as started.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The boss game: hold anywhere to nap while the bar fills (every full bar scores), lift to work while it
/// drains; a boss visits at intervals and catches a nap after his arrival. This part: the screen, the run's
/// start and the per-frame hold and bar rules.
/// </summary>
public partial class BossGameUI : MonoBehaviour
{
    /// <summary>
    /// Seconds from the run's start before the first warning may begin, even if the drawn interval
    /// is shorter.
    /// </summary>
    public const float StartProtectionDuration = 5f;
    public const float DodgeProtectionDuration = 2f;
    /// <summary>
    /// Seconds after a full bar in which no warning may begin; an interval that ends 0.1 s after a
    /// full bar is held back for another 0.5 s.
    /// </summary>
    public const float BarFullProtectionDuration = 0.6f;
    public const float BossExitDuration = 2f;
    public const int MaxConsecutiveShortSpawns = 2;
    public const float DodgeRewardEarlyThreshold = 0.35f;
    public const float DodgeRewardMidThreshold = 0.15f;
    /// <summary>
    /// Seconds after the arrival in which a held pointer is still forgiven, which leaves a late
    /// release time to register.
    /// </summary>
    public const float DodgeGraceAfterAppear = 0.1f;
    public const float BossIntroDuration = 1.5f;
    /// <summary>
    /// Holds the same animation name as PLAYER_WORK_LOOP, so the nap loop and the title screen's
    /// loop look alike.
    /// </summary>
    public const string PLYAER_SLEEP = "Game_Work_SleepySlack_tuvel";
    public const string PLAYER_WORK_LOOP = "Game_Work_SleepySlack_tuvel";
    public const string PLAYER_WORK_START = "Game_Work_SwitchSleep02_tuvel";
    public const string PLAYER_ANIM_FAIL_SHOW = "Game_Work_WorkNorm01_tuvel";
    public const string BOSS_ANIM_111 = "111";
    public const string BOSS_ANIM_APPEAR = "Game_Work_Appear_Boss";
    public const string BOSS_ANIM_APPEAR2 = "Game_Work_Appear_Boss2";
    public const string BOSS_ANIM_DETECT = "Game_Work_NoSlackDetect_Boss";
    public const string CaughtReason = "caught by boss";
    public const string IdleReason = "idle too long";

    public BossHelp? bossHelp;
    public Button? bossBtn;
    public GameObject? gameUI;
    public GameObject? bossPanel;
    public GameObject? gameTitleObj;
    public SkeletonGraphic? playerSkeletonGraphic;
    public SkeletonGraphic? bossSkeletonGraphic;
    public SkeletonGraphic? workingSkeletonGraphic;
    public Button? startGameBtn;
    public Button? backGameBtn;
    public Slider? progressBar;
    public RichText? scoreText;
    public GameObject? warningSign;
    public BossOverUI? bossOverUI;
    public List<BossDifficultyConfig> difficultyConfigs = new();
    /// <summary>
    /// Points per second on a bar of 100, before the slowdown by time played; 50 fills it in two
    /// seconds.
    /// </summary>
    public float baseGrowSpeed = 50f;
    /// <summary>
    /// Seconds the bar may stay empty without a press before the run ends.
    /// </summary>
    public float maxIdleTime = 10f;

    /// <summary>
    /// Keep the rows in ascending order of their lowest score, with the first starting at 0:
    /// GetBossTierByScore searches from the end and reads only that lower bound.
    /// </summary>
    public static readonly BossScoreTier[] ScoreTiers =
    {
        new("Novice", 0, 5, 6.0f, 8.0f, 1.4f, 1.5f),
        new("InZone", 6, 15, 5.0f, 7.0f, 1.2f, 1.4f),
        new("Tense", 16, 30, 4.0f, 6.0f, 1.0f, 1.3f),
        new("HighPressure", 31, 50, 3.2f, 5.0f, 0.8f, 1.2f),
        new("Extreme", 51, -1, 2.6f, 4.2f, 0.65f, 1.1f),
    };

    BossPhase _bossPhase;
    float _bossWarningStartTime = -1f;
    /// <summary>
    /// The planned arrival during the warning, the real one once he is there, and -1 before the
    /// first warning.
    /// </summary>
    float _bossOfficialAppearTime = -1f;
    float _nextBossAllowedTime;
    float _lastBarFullTime = -999f;
    int _consecutiveShortSpawns;
    float _scheduledInterval;
    float _roundWarningDuration, _roundStayDuration, _roundIntroDuration, _roundPostAppearStay, _roundDetectDuration;
    float _dangerStartTime = -1f;
    bool _wasPressingLastFrame;
    bool _dodgeBonusAwardedThisRound;
    float _totalScore;
    /// <summary>
    /// Runs from 0 to 100; the slider gets it divided by 100.
    /// </summary>
    float _currentProgress;
    /// <summary>
    /// When the current bar began: at the run's start or at the last full bar. Time spent draining
    /// counts towards the fill time.
    /// </summary>
    float _barStartTime;
    /// <summary>
    /// Full bars since the last warning began, which sets the combo bonus. Letting the bar drain
    /// does not reset it.
    /// </summary>
    int _continuousFullCount;
    /// <summary>
    /// Grows only while the pointer is up and the bar is empty, and goes back to zero on a press.
    /// </summary>
    float _idleTimer;
    int _difficultyLevel;
    float _gameStartTime;
    float _statBaseScore, _statSpeedBonus, _statComboBonus, _statDodgeBonus;
    int _statDodgeCount;
    int _statMaxBarsPerInterval;
    int _barsInCurrentInterval;
    /// <summary>
    /// Despite its name, _isPlayerWorking is true while the player naps, that is, while the pointer
    /// is held; IsNapping returns it unchanged.
    /// </summary>
    bool _isPlaying, _isPlayerWorking, _isBossActive, _isGameOverSequence;
    /// <summary>
    /// The pending switch to the working graphic, kept so that a new press or the run's end can
    /// cancel it.
    /// </summary>
    Coroutine? _hideCoroutine;
    public BossAnimator? bossAnimator;
    public bool firstBossGo = true;
    long _absStartTime;

    public BossPhase Phase => _bossPhase;
    public float TotalScore => _totalScore;
    public float CurrentProgress => _currentProgress;
    public bool IsPlaying => _isPlaying;
    public bool IsBossActive => _isBossActive;
    public bool IsNapping => _isPlayerWorking;
    public float ScheduledInterval => _scheduledInterval;
    public float RoundWarningDuration => _roundWarningDuration;
    public float RoundStayDuration => _roundStayDuration;
    public int ConsecutiveShortSpawns => _consecutiveShortSpawns;
    public int DodgeCount => _statDodgeCount;

    protected override void Start() => InitUI();

    /// <summary>
    /// Used at scene start, for each new run and on the return to the title, so it has to bear
    /// being repeated. It leaves the total score and the statistics alone; StartGame clears those.
    /// </summary>
    public void InitUI()
    {
        Rebind(startGameBtn, OnClickStartChallenge);
        Rebind(bossBtn, OnClickBoss);
        Rebind(backGameBtn, BackOnclick);
        HideWarningSign();
        if (warningSign != null) warningSign.transform.localScale = Vector3.One;
        ResetGraphic(playerSkeletonGraphic);
        ResetGraphic(bossSkeletonGraphic);
        if (playerSkeletonGraphic != null) playerSkeletonGraphic.gameObject.SetActive(true);
        if (bossSkeletonGraphic != null) bossSkeletonGraphic.gameObject.SetActive(false);
        playerSkeletonGraphic?.AnimationState?.SetAnimation(0, PLAYER_WORK_LOOP, true);
        if (progressBar != null) progressBar.value = 0f;
        if (scoreText != null) scoreText.text = "0.0";
        _currentProgress = 0f;
        _isPlaying = _isPlayerWorking = _isBossActive = _isGameOverSequence = false;
    }

    /// <summary>
    /// Clears the old listeners first, because InitUI runs many times and each click would
    /// otherwise fire the action once per run. This also drops listeners added elsewhere.
    /// </summary>
    static void Rebind(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => action());
    }

    /// <summary>
    /// Clears the tracks before restoring the setup pose, so that no earlier animation carries on
    /// over it.
    /// </summary>
    static void ResetGraphic(SkeletonGraphic? graphic)
    {
        graphic?.AnimationState?.ClearTracks();
        graphic?.Skeleton?.SetToSetupPose();
    }

    /// <summary>
    /// Ends any tween on the sign before hiding it. The scale is not restored here; the callers set
    /// it to one before the sign is seen again.
    /// </summary>
    void HideWarningSign()
    {
        if (warningSign == null) return;
        Tween.Kill(warningSign.transform);
        warningSign.SetActive(false);
    }

    public void OnClickStartChallenge() => StartGame();

    public void OnClickBoss()
    {
        StopAudio();
        if (bossHelp != null) bossHelp.gameObject.SetActive(true);
    }

    public void BackOnclick() => MiniGameNavigation.LeaveToHome();

    static void StopAudio()
    {
        AudioManager.Instance?.StopMusic(1f);
        AudioManager.Instance?.StopAllSFX();
    }

    /// <summary>
    /// A looping sound passes its own name as the last argument, the same name StopLoop later uses
    /// to end it; a one-shot passes an empty string.
    /// </summary>
    static void Sfx(string name, bool loop = false) => AudioManager.Instance?.PlaySFX(name, 1f, 1f, loop, loop ? name : "");

    static void StopLoop(string name) => AudioManager.Instance?.StopSFX(name);

    /// <summary>
    /// The order matters: old coroutines and tweens go first, InitUI runs before _isPlaying is set,
    /// and the score is final before the boss loop reads its tier.
    /// </summary>
    public void StartGame()
    {
        Sfx("boss_start");
        StopAllCoroutines();
        _hideCoroutine = null;
        Tween.KillInScene(gameObject.scene);
        if (gameTitleObj != null) gameTitleObj.SetActive(false);
        if (gameUI != null) gameUI.SetActive(true);
        InitUI();
        if (startGameBtn != null) startGameBtn.gameObject.SetActive(false);
        _isGameOverSequence = false;
        _totalScore = _currentProgress = 0f;
        _difficultyLevel = _continuousFullCount = 0;
        _idleTimer = 0f;
        _statBaseScore = _statSpeedBonus = _statComboBonus = _statDodgeBonus = 0f;
        _statDodgeCount = _statMaxBarsPerInterval = _barsInCurrentInterval = 0;
        _wasPressingLastFrame = _dodgeBonusAwardedThisRound = false;
        _isPlaying = true;
        // Set before ResetBossScheduler, which adds the opening protection to it.
        _gameStartTime = _barStartTime = Time.time;
        ResetBossScheduler();
        // Comes after the score was zeroed, which would wipe a preset, and before the boss loop
        // picks its first tier.
        ApplyTestBootstrapIfPresent();
        UpdateScoreDisplay();
        StartCoroutine(BossLogicRoutine());
        playerSkeletonGraphic?.AnimationState?.ClearTracks();
        float switchTime = PlayBackwards(playerSkeletonGraphic, PLAYER_WORK_START);
        // The backward animation runs at double speed, so it is over after half its length: 0.8 s
        // of animation is hidden after 0.4 s.
        _hideCoroutine = StartCoroutine(HidePlayerAfterDelay(switchTime * 0.5f));
        // Device time in milliseconds for the submitted start, kept apart from the game clock that
        // times the rules.
        _absStartTime = DeviceClock.UnixMilliseconds;
    }

    /// <summary>
    /// Changes only the total; the statistics stay at zero, so a preset score does not show up as
    /// bars or bonuses.
    /// </summary>
    void ApplyTestBootstrapIfPresent()
    {
        var bootstrap = GetComponent<BossGameTestBootstrap>();
        if (bootstrap != null && bootstrap.TryGetInitialScore(out var score)) _totalScore = score;
    }

    /// <summary>Plays an animation backwards at double speed from its end; returns its duration.</summary>
    static float PlayBackwards(SkeletonGraphic? graphic, string name)
    {
        var entry = graphic?.AnimationState?.SetAnimation(0, name, false);
        if (entry == null) return 0f;
        entry.TimeScale = -2f;
        // With a negative time scale the track has to start at its end, or there would be nothing
        // left to play back.
        entry.TrackTime = entry.Animation.Duration;
        return entry.Animation.Duration;
    }

    protected override void Update()
    {
        if (!_isPlaying || _isGameOverSequence) return;
        float now = Time.time, dt = Time.deltaTime;
        UpdateDifficultyByTime(now);
        // Each level takes five per cent off the rate: 50, then 47.5, then 45.125 points per
        // second.
        float rate = baseGrowSpeed * MathF.Pow(0.95f, _difficultyLevel);
        bool held = PrimaryPointerDown();
        if (held)
        {
            _idleTimer = 0f;
            SwitchToPlayerState(true);
            // Both conditions are needed: the flag limits this to the danger time, and the grace
            // period spares a pointer still down just as he arrives.
            if (_isBossActive && now - _bossOfficialAppearTime > DodgeGraceAfterAppear)
            {
                GameOver(CaughtReason);
                _wasPressingLastFrame = true;
                return;
            }
            _currentProgress += rate * dt;
            // Points beyond 100 are lost, because a full bar restarts at zero.
            if (_currentProgress >= 100f) OnProgressBarFull(now);
        }
        else
        {
            // Only the first frame after a hold counts as a release, and it is judged before the
            // state switches.
            if (_wasPressingLastFrame) TryAwardDodgeOnRelease(now);
            SwitchToPlayerState(false);
            // Drains half as fast again as it fills: at 50 points per second a full bar is empty
            // after about 1.33 s.
            _currentProgress -= 1.5f * rate * dt;
            if (_currentProgress <= 0f)
            {
                _currentProgress = 0f;
                _idleTimer += dt;
                if (_idleTimer >= maxIdleTime)
                {
                    GameOver(IdleReason);
                    return;
                }
            }
        }
        // Stored after the release check above, which needs the previous frame's value.
        _wasPressingLastFrame = held;
        _currentProgress = Mathf.Clamp(_currentProgress, 0f, 100f);
        // Shows the slider as empty below 0.1 points; the progress itself keeps its value.
        if (progressBar != null) progressBar.value = _currentProgress < 0.1f ? 0f : _currentProgress / 100f;
    }

    /// <summary>The first touch or the left mouse button is down; a touch that ends this frame no longer counts.</summary>
    static bool PrimaryPointerDown()
    {
        if (Input.GetMouseButton(0)) return true;
        if (Input.touchCount == 0) return false;
        var phase = Input.GetTouch(0).phase;
        return phase != TouchPhase.Ended && phase != TouchPhase.Canceled;
    }

    /// <summary>
    /// Goes by time played, not by score. Exactly 60 s is still level 0 and exactly 180 s still
    /// level 1. The level slows the bar only; the boss's timing follows the score.
    /// </summary>
    void UpdateDifficultyByTime(float now)
    {
        float played = now - _gameStartTime;
        _difficultyLevel = played > 180f ? 2 : played > 60f ? 1 : 0;
    }

    /// <summary>The bar's fill rate now, in points per second.</summary>
    public float CurrentGrowRate => baseGrowSpeed * MathF.Pow(0.95f, _difficultyLevel);

    /// <summary>
    /// Scores one bar and starts the next. A second bar in a row, filled in 3 s, gives 1 for the
    /// bar, 0.2 for speed and 0.3 for the combo, so 1.5 in all.
    /// </summary>
    void OnProgressBarFull(float now)
    {
        float t = now - _barStartTime;
        // Incremented before use, so the first bar after a warning is number 1 and earns no combo.
        int n = ++_continuousFullCount;
        float speed = SpeedBonus(t), combo = ComboBonus(n);
        _statBaseScore += 1f;
        _statSpeedBonus += speed;
        _statComboBonus += combo;
        _barsInCurrentInterval++;
        _totalScore = AddBar(_totalScore, speed, combo);
        _currentProgress = 0f;
        _barStartTime = _lastBarFullTime = now;
        UpdateScoreDisplay();
        if (progressBar != null)
        {
            // Finishes the previous punch first, so that the new one starts from the normal scale
            // and not from a half-punched one.
            Tween.Complete(progressBar.transform);
            progressBar.transform.TweenPunchScale(new Vector3(0.1f, 0.1f, 0f), 0.2f, 10, 1f);
        }
    }

    /// <summary>
    /// The bounds are strict: 1.9 s earns 0.5, exactly 2 s earns 0.2, and 4 s or more earns
    /// nothing.
    /// </summary>
    public static float SpeedBonus(float secondsToFill) => secondsToFill < 2f ? 0.5f : secondsToFill < 4f ? 0.2f : 0f;

    /// <summary>
    /// The first bar earns nothing, the second 0.3, and the third and later ones 0.4 each.
    /// </summary>
    public static float ComboBonus(int barsInARow) => barsInARow <= 1 ? 0f : barsInARow == 2 ? 0.3f : 0.4f;

    /// <summary>A full bar's points added in single precision, in the order the board's figures assume.</summary>
    public static float AddBar(float total, float speed, float combo) => ((speed + 1f) + combo) + total;

    /// <summary>The release bonus by the time left until the boss arrives; null when he is already there.</summary>
    public static float? DodgeBonus(float secondsLeft) =>
        secondsLeft > DodgeRewardEarlyThreshold ? 0.3f : secondsLeft > DodgeRewardMidThreshold ? 0.5f : secondsLeft >= 0f ? 1.0f : null;

    /// <summary>
    /// Rewards lifting during the warning, and more the later it comes: 1 s before the arrival
    /// gives 0.3, 0.3 s gives 0.5 and 0.1 s gives 1.0.
    /// </summary>
    void TryAwardDodgeOnRelease(float now)
    {
        // One bonus per visit, so tapping during the warning does not collect more.
        // BossLogicRoutine clears the flag when the next interval starts.
        if (_bossPhase != BossPhase.Warning || _dodgeBonusAwardedThisRound) return;
        // No bonus if the planned arrival has passed while the phase is still Warning, which can
        // happen before the coroutine resumes.
        if (DodgeBonus(_bossOfficialAppearTime - now) is not float bonus) return;
        _totalScore += bonus;
        _statDodgeBonus += bonus;
        _dodgeBonusAwardedThisRound = true;
        UpdateScoreDisplay();
        PunchScore(0.2f);
    }

    void PunchScore(float amount)
    {
        if (scoreText == null) return;
        scoreText.transform.TweenPunchScale(new Vector3(amount, amount, amount), 0.3f, 10, 1f);
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign whatever the device's language.
    /// </summary>
    public void UpdateScoreDisplay()
    {
        if (scoreText != null) scoreText.text = _totalScore.ToString("F1", CultureInfo.InvariantCulture);
    }

    public void SwitchToPlayerState(bool napping)
    {
        // Update calls this each frame; returning here keeps the sounds and animations from
        // restarting while nothing changes.
        if (napping == _isPlayerWorking) return;
        _isPlayerWorking = napping;
        // Without this, a quick press and release would leave the older hide running, and it would
        // cut the new animation short.
        if (_hideCoroutine != null) StopCoroutine(_hideCoroutine);
        _hideCoroutine = null;
        if (napping)
        {
            Sfx("boss_zhuanyizi");
            StopLoop("boss_jianpan");
            Sfx("boss_hulu", loop: true);
            if (playerSkeletonGraphic != null) playerSkeletonGraphic.gameObject.SetActive(true);
            if (workingSkeletonGraphic != null) workingSkeletonGraphic.gameObject.SetActive(false);
            playerSkeletonGraphic.SetSkeloRawImageAlpha(0f);
            playerSkeletonGraphic?.Skeleton?.SetToSetupPose();
            var state = playerSkeletonGraphic?.AnimationState;
            var entry = state?.SetAnimation(0, PLAYER_WORK_START, false);
            if (entry != null) entry.TimeScale = 1f;
            // Queued behind the switch animation, so the nap loop starts when that has finished.
            state?.AddAnimation(0, PLYAER_SLEEP, true, 0f);
        }
        else
        {
            StopLoop("boss_hulu");
            Sfx("boss_zhuanyizi");
            Sfx("boss_jianpan", loop: true);
            playerSkeletonGraphic?.AnimationState?.ClearTracks();
            float switchTime = PlayBackwards(playerSkeletonGraphic, PLAYER_WORK_START);
            _hideCoroutine = StartCoroutine(HidePlayerAfterDelay(switchTime * 0.5f));
        }
    }

    IEnumerator HidePlayerAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        // Checked again after the delay, since the player may have started to nap or the run may
        // have ended meanwhile.
        if (!_isPlayerWorking && _isPlaying && !_isGameOverSequence)
        {
            if (playerSkeletonGraphic != null) playerSkeletonGraphic.gameObject.SetActive(false);
            if (workingSkeletonGraphic != null) workingSkeletonGraphic.gameObject.SetActive(true);
        }
        _hideCoroutine = null;
    }

    /// <summary>
    /// Brings the player graphic back, as the fail animation plays on it and it may be hidden while
    /// the player works. The hide is cancelled so that it cannot take the graphic away again.
    /// </summary>
    public void PreparePlayerForGameOver()
    {
        _isPlayerWorking = false;
        if (_hideCoroutine != null) StopCoroutine(_hideCoroutine);
        _hideCoroutine = null;
        if (workingSkeletonGraphic != null) workingSkeletonGraphic.gameObject.SetActive(false);
        if (playerSkeletonGraphic != null) playerSkeletonGraphic.gameObject.SetActive(true);
    }

    /// <summary>
    /// StartGame hid the start button and InitUI does not bring it back, so it is shown here.
    /// </summary>
    public void ResetToTitle()
    {
        _isPlaying = false;
        InitUI();
        if (startGameBtn != null) startGameBtn.gameObject.SetActive(true);
    }
}
