/*
 * Runs the comb game as a state machine in which the bar, the mood icon and the comb are active
 * only while Playing. Start shows the start screen or, without one, starts the run; Update then
 * feeds Tick, which ends a round through OnProgressFull or TriggerFailure. Both move to
 * RoundTransition and pass through animation and UI callbacks to StartNextRound, or to GameOver at
 * the third failure. Missing scene components are stepped over so the chain still moves on. Apart
 * from the rounds, LateUpdate turns an eye bone toward a target.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Assets.Scripts.CombGame;

/// <summary>
/// The comb game's run: rounds kept inside the catch bar for their time score by mood and cleanliness, three
/// failures end the run, and the final score with its bonus and penalty goes to the result screen.
/// </summary>
public class CombGameManager : MonoBehaviour
{
    public enum GameState
    {
        Idle = 0,
        Countdown = 1,
        Playing = 2,
        RoundTransition = 3,
        GameOver = 4,
    }

    public const string AnalyticsId = "game2";
    /// <summary>
    /// Indexed by the numeric value of MoodType, so order and length must match that enum.
    /// </summary>
    public static readonly int[] MoodBaseScore = { 100, 150, 200, 300 };

    public QATBarController? qatBar;
    public MoodIconController? moodIcon;
    public CombController? combController;
    public CombDeruzaAnimator? deruzaAnimator;
    public CombGameUI? combGameUI;
    public CombGameOverUI? combGameOverUI;
    public CombGameStartUI? combGameStartUI;
    public SkeletonGraphic? eyeSkeletonGraphic;
    public string eyeBoneName = "";
    public Transform? followTarget;
    public float maxOffset = 20f;
    public Vector2 offset;
    /// <summary>
    /// Seconds inside the bar that win a round. They add up across exits: 6 s, a slip outside and 4
    /// s more fill a 10 s round.
    /// </summary>
    public float roundDuration = 10f;
    /// <summary>
    /// Seconds outside in one stretch with the comb held that count as a failure; re-entering the
    /// bar or letting go starts the count again.
    /// </summary>
    public float failureTimeThreshold = 3f;

    GameState _state;
    /// <summary>
    /// _outsideBarTimer measures the current stretch outside and drives failure, while
    /// _roundOutsideDuration sums the round's held time outside and feeds its score.
    /// </summary>
    float _progressTimer, _outsideBarTimer, _roundOutsideDuration;
    int _roundExitCount, _failureCount, _roundCount, _consecutiveCount, _totalScore;
    bool _wasInsideBar;
    long _gameStartTime, _gameEndTime;
    Bone? _eyeBone;
    /// <summary>
    /// The bone's position when it was found. Each frame's shift is added to this, not to the last
    /// result, so the eye does not drift.
    /// </summary>
    Vector2 _eyeRest;

    public GameState CurrentState => _state;

    protected override void Start()
    {
        MiniGameAnalytics.Enter(AnalyticsId);
        if (combController != null)
        {
            combController.OnGroomingEnter += () => deruzaAnimator?.OnGroomingEnter();
            combController.OnGroomingExit += () => deruzaAnimator?.OnGroomingExit();
        }
        SetState(GameState.Idle);
        if (combGameStartUI != null) combGameStartUI.Show();
        else StartGame();
    }

    /// <summary>
    /// Clears the run's counters and puts the scene back before SetState(Playing), which comes last
    /// so that no frame ticks on old values. ResetForNewGame precedes SetMood because a finished
    /// run may have left the character hidden.
    /// </summary>
    public void StartGame()
    {
        MiniGameAnalytics.Start(AnalyticsId);
        _progressTimer = _outsideBarTimer = _roundOutsideDuration = 0f;
        _roundExitCount = _failureCount = _roundCount = _consecutiveCount = _totalScore = 0;
        _wasInsideBar = false;
        _gameStartTime = DeviceClock.UnixMilliseconds;
        if (combController != null)
        {
            combController._returnLocked = true;
            // This releases the lock and starts a slide home; ResetPosition below stops that slide
            // and sets the comb at rest at once.
            combController.UnlockAndReturn();
        }
        deruzaAnimator?.ResetForNewGame();
        moodIcon?.SetMood(MoodType.Calm);
        deruzaAnimator?.SetMood(MoodType.Calm);
        qatBar?.ResetPosition();
        combController?.ResetPosition();
        combGameUI?.ResetUI();
        SetState(GameState.Playing);
    }

    /// <summary>
    /// The one place that writes _state, so the three components cannot fall out of step with it.
    /// </summary>
    public void SetState(GameState state)
    {
        _state = state;
        bool playing = state == GameState.Playing;
        qatBar?.SetActive(playing);
        moodIcon?.SetActive(playing);
        combController?.SetActive(playing);
    }

    protected override void Update()
    {
        if (_state != GameState.Playing || moodIcon == null || qatBar == null) return;
        Tick(Time.deltaTime, moodIcon.IsInsideBar(qatBar.BarMinY, qatBar.BarMaxY), combController != null && combController.IsDragging);
    }

    /// <summary>One frame of the round: progress while inside, the failure clock while outside with the comb held.</summary>
    public void Tick(float dt, bool inside, bool combHeld)
    {
        // An exit is a change from inside to outside. The flag is false when a round starts, so
        // beginning outside the bar is not counted.
        if (!inside && _wasInsideBar) _roundExitCount++;
        if (inside)
        {
            _progressTimer += dt;
            _outsideBarTimer = 0f;
            combGameUI?.UpdateProgress(Mathf.Clamp01(_progressTimer / roundDuration));
            if (_progressTimer >= roundDuration) OnProgressFull();
        }
        else if (combHeld)
        {
            // Time outside counts only while the comb is held. With a threshold of 3 s, 2.9 s
            // outside followed by a release returns the failure clock to 0.
            _outsideBarTimer += dt;
            _roundOutsideDuration += dt;
            if (_outsideBarTimer >= failureTimeThreshold)
            {
                _outsideBarTimer = 0f;
                TriggerFailure();
            }
        }
        else _outsideBarTimer = 0f;
        _wasInsideBar = inside;
    }

    public static int CalcRoundScore(MoodType mood, float outsideDuration, int exitCount)
    {
        int baseScore = MoodBaseScore[(int)mood];
        // No exit earns 1.5, a single exit with under 0.5 s held outside earns 1.0, and the rest
        // 0.8. With a base of 150 that is 225, 150 and 120.
        float multiplier = exitCount == 0 ? 1.5f : exitCount == 1 && outsideDuration < 0.5f ? 1.0f : 0.8f;
        return (int)MathF.Round(baseScore * multiplier, MidpointRounding.ToEven);
    }

    /// <summary>The run's final score: rounds plus 10 + 20 + … per completed round, less a share per failure, never below 0.</summary>
    public static int FinalScore(int totalScore, int completedRounds, int failures)
    {
        // Closed form of 10 + 20 + … : three rounds give 5 * 3 * 4 = 60.
        int bonus = 5 * completedRounds * (completedRounds + 1);
        // Each failure costs 5% of the round points, capped at 30%, and the bonus is not reduced.
        // With 400 points, 3 rounds and 2 failures the result is 400 + 60 - 40 = 420.
        int penalty = (int)MathF.Round(totalScore * MathF.Min(failures * 0.05f, 0.3f), MidpointRounding.ToEven);
        return Math.Max(0, totalScore + bonus - penalty);
    }

    public void OnProgressFull()
    {
        // Leaving Playing first stops Update from ticking, so a full bar wins the round once.
        SetState(GameState.RoundTransition);
        // A comb let go during the win animation would slide home by itself; the lock keeps it in
        // place until HappyComplete.
        if (combController != null) combController._returnLocked = true;
        AudioManager.Instance?.PlaySFX("combHappy");
        // Worked out now and captured by ReadyForScore, since StartNextRound clears the duration
        // and exit count it is based on.
        int roundScore = CalcRoundScore(moodIcon != null ? moodIcon.CurrentMood : MoodType.Calm, _roundOutsideDuration, _roundExitCount);
        _roundCount++;
        _consecutiveCount++;
        // The count already includes the round just won, so after the first win this asks for the
        // mood of round 2.
        var nextMood = MoodIconController.GetNextMood(_roundCount + 1);
        void ReadyForScore()
        {
            _totalScore += roundScore;
            combGameUI?.PlayScorePopup(roundScore);
            combGameUI?.UpdateScore(_totalScore);
        }
        void HappyComplete()
        {
            combController?.UnlockAndReturn();
            if (combGameUI != null) combGameUI.PlayRoundTransitionAnim(nextMood, () => StartNextRound(nextMood));
            else StartNextRound(nextMood);
        }
        if (deruzaAnimator != null) deruzaAnimator.OnRoundComplete(ReadyForScore, HappyComplete);
        else
        {
            ReadyForScore();
            HappyComplete();
        }
    }

    /// <summary>
    /// Clears what is measured per round and keeps the run's totals. Mood and comb are set before
    /// SetState(Playing), which lets Tick run again; ResetPosition also stops a slide home still
    /// under way.
    /// </summary>
    public void StartNextRound(MoodType nextMood)
    {
        _wasInsideBar = false;
        _roundOutsideDuration = _progressTimer = _outsideBarTimer = 0f;
        _roundExitCount = 0;
        moodIcon?.SetMood(nextMood);
        deruzaAnimator?.SetMood(nextMood);
        combGameUI?.UpdateProgress(0f);
        combController?.ResetPosition();
        SetState(GameState.Playing);
    }

    /// <summary>
    /// Counts the failure and leaves Playing, then plays the shake and the heart panel in turn.
    /// AfterPanel ends the run at three failures; below that the shake plays again before the next
    /// round starts.
    /// </summary>
    public void TriggerFailure()
    {
        _failureCount++;
        AudioManager.Instance?.PlaySFX("combAngry");
        SetState(GameState.RoundTransition);
        combGameUI?.UpdateFailureCount(_failureCount);
        void AfterPanel()
        {
            if (_failureCount >= 3)
            {
                GameOver(false);
                return;
            }
            // A failure does not raise _roundCount, so the same round number is asked for again:
            // failing before any win asks for round 1.
            var nextMood = MoodIconController.GetNextMood(_roundCount + 1);
            // Without a character the failure goes on at once, as a won round does.
            if (deruzaAnimator != null) deruzaAnimator.OnFailure(() => StartNextRound(nextMood));
            else StartNextRound(nextMood);
        }
        void ShowPanel()
        {
            if (combGameUI != null) combGameUI.PlayHeartBreakPanel(_failureCount, AfterPanel);
            else AfterPanel();
        }
        if (deruzaAnimator != null) deruzaAnimator.OnFailure(ShowPanel);
        else ShowPanel();
    }

    public void GameOver(bool isManualExit)
    {
        // A second call would report and score the run again, so it is ignored.
        if (_state == GameState.GameOver) return;
        SetState(GameState.GameOver);
        AudioManager.Instance?.StopSFX("combGroom");
        AudioManager.Instance?.PlaySFX("combResult");
        _gameEndTime = DeviceClock.UnixMilliseconds;
        int final = FinalScore(_totalScore, _consecutiveCount, _failureCount);
        // Leaving early reports an exit without a score and a finished run reports its score, yet
        // both go on to the result screen.
        if (isManualExit) MiniGameAnalytics.Exit(AnalyticsId);
        else MiniGameAnalytics.Complete(AnalyticsId, final);
        // Integer division turns milliseconds into whole seconds, dropping the rest: 1999 becomes
        // 1.
        long start = _gameStartTime / 1000, end = _gameEndTime / 1000;
        void ShowResult()
        {
            if (combGameOverUI == null) return;
            combGameOverUI.gameObject.SetActive(true);
            combGameOverUI.Show(final, start, end);
        }
        if (deruzaAnimator != null) deruzaAnimator.OnGameOver(ShowResult);
        else ShowResult();
    }

    /// <summary>
    /// Leaving during a run ends it with a result; before the start or after the end only the exit
    /// is reported.
    /// </summary>
    public void OnPlayerExit()
    {
        if (_state is GameState.Playing or GameState.RoundTransition) GameOver(true);
        else MiniGameAnalytics.Exit(AnalyticsId);
    }

    /// <summary>
    /// LateUpdate follows the frame's Update calls, so the eye aims at where the target has moved
    /// in this frame.
    /// </summary>
    protected override void LateUpdate() => FollowEye();

    void FollowEye()
    {
        if (eyeSkeletonGraphic == null || string.IsNullOrEmpty(eyeBoneName)) return;
        var skeleton = eyeSkeletonGraphic.Skeleton;
        if (skeleton == null) return;
        // The bone is kept between frames and looked up again when eyeBoneName changes, which also
        // takes a new rest position.
        if (_eyeBone == null || _eyeBone.Name != eyeBoneName)
        {
            _eyeBone = skeleton.FindBone(eyeBoneName);
            if (_eyeBone == null)
            {
                Debug.LogWarning("[SkeloBoneDebugger] 找不到骨骼：" + eyeBoneName);
                return;
            }
            _eyeRest = new Vector2(_eyeBone.X, _eyeBone.Y);
        }
        var canvas = eyeSkeletonGraphic.canvas;
        if (canvas == null) return;
        // An overlay canvas is drawn without a camera, and the conversions below take null for
        // that case.
        var cam = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        var rect = eyeSkeletonGraphic.rectTransform;
        Vector2 targetScreen = followTarget != null
            ? RectTransformUtility.WorldToScreenPoint(cam, followTarget.position)
            : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var ownScreen = RectTransformUtility.WorldToScreenPoint(cam, rect.position);
        var scale = rect.localScale;
        // The offset is divided by this scale below, so a zero would give infinite or undefined
        // positions.
        if (scale.X == 0f || scale.Y == 0f) return;
        // Target and graphic are brought into the same local space, so their difference is the way
        // from the graphic to the target.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, targetScreen, cam, out var target)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, ownScreen, cam, out var own)) return;
        var d = (target - own) / new Vector2(scale.X, scale.Y);
        // Keeps the direction and limits the length: (30, 40) is 50 long and becomes (12, 16) at a
        // limit of 20. A maxOffset of 0 or less means no limit.
        if (maxOffset > 0f && d.Length() > maxOffset) d = Vector2.Normalize(d) * maxOffset;
        // Skeleton y grows downward, the rect's upward: the pointer's vertical distance turns over to move the eye toward it.
        _eyeBone.X = _eyeRest.X + d.X + offset.X;
        _eyeBone.Y = _eyeRest.Y - d.Y + offset.Y;
        // X and Y are the bone's local values; the world transforms must be recomputed for the
        // move to show.
        skeleton.UpdateWorldTransform();
    }
}
