/*
 * Runs one game from the first press to the submitted score. While the state is Preparing or
 * Playing, each Update reads the press, then tests the active bubble for expiry or a catch, then
 * scores the flight or drains the supply bar. A catch hands the bubble's speed and the press's
 * effective time to the character, whose events come back here to begin play and set the
 * background speed. _activeBubble links the steps: a press creates it, the release launches it,
 * and a miss or the flight's end clears it. StartGame has to run first, because Update reads no
 * input in WaitingStart.
 */
using System.Globalization;
using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>
/// The bubble-blowing game: a press grows a bubble at the bottom, the release launches it; one that holds
/// Tuvel carries him up for the press's time. Flights score and fill the supply bar, falls drain it; empty,
/// the run ends and is submitted.
/// </summary>
public class BubbleBlowGameManager : SingleMono<BubbleBlowGameManager>
{
    /// <summary>
    /// StartGame enters Preparing, and the first flight's top or end moves on to Playing. The
    /// supply bar drains only in Playing, so a player can't lose before that first flight.
    /// </summary>
    public enum GameState { WaitingStart = 0, Preparing = 1, Playing = 2, GameOver = 3 }

    public const string AnalyticsId = "game3";

    public BlowBubble? bubblePrefab;
    public BubbleCharacterController? character;
    public BubbleCharacterController? prepareCharacter;
    public GameObject? prepareGameUI;
    public BubbleBlowUI? gameUI;
    public BubbleBlowOverUI? overUI;
    public BubbleGameStartUI? startUI;
    public BubbleBackground? background;
    public float minValidPressDuration = 0.5f;
    public float maxPressDuration = 3f;
    public float missTouchThreshold = 0.1f;
    public float bubbleFlySpeed = 500f;
    public float minFallAcceleration = 1200f, maxFallAcceleration = 2400f;
    public float minMaxFallSpeed = 1800f, maxMaxFallSpeed = 3000f;
    public float progressFallDrainPerSecond = 0.08f;
    /// <summary>
    /// Pushed into the character on each frame, so this value wins over the character's own
    /// bottomAnchoredY.
    /// </summary>
    public float fallBottomAnchoredY = -1000f;
    public int bubbleWaterMax = 5;
    public RectTransform? characterSpawnPoint;
    public RectTransform? bubbleSpawnPoint;
    public RectTransform? canvasRect;
    public RectTransform? bubbleContainer;
    public Button? exitBtn;

    GameState _state;
    bool _isPressing;
    float _pressStartTime, _pressDuration, _lastEffectiveDuration;
    /// <summary>
    /// Tells OnRelease whether this press made a bubble; without it, a release after an empty-water
    /// press could relaunch an older bubble.
    /// </summary>
    bool _bubbleSpawnedThisPress;
    BlowBubble? _activeBubble;
    int _bubbleWater;
    float _score;
    int _consecutiveCount;
    float _totalFlightTime;
    /// <summary>
    /// One flag per entry of _milestoneThresholds and _milestoneBonus, matched by index; the three
    /// must stay the same length or CheckMilestones runs out of range.
    /// </summary>
    readonly bool[] _milestoneReached = new bool[3];
    long _gameStartTimestamp;
    readonly BubbleBlowClient _client = new();
    /// <summary>
    /// Set during a flight and used up on the first frame after it, which then skips the drain.
    /// </summary>
    bool _wasInFlight;
    static readonly float[] _milestoneThresholds = { 10f, 30f, 60f };
    static readonly float[] _milestoneBonus = { 30f, 100f, 250f };
    float _playTime;

    /// <summary>
    /// The raw score grows by fractions of a point per frame; only whole points are shown and
    /// submitted, so 12.9 reads as 12.
    /// </summary>
    public int Score => (int)MathF.Floor(_score);

    // Read-outs of the run for the project's tests.
    internal GameState State => _state;
    internal float RawScore => _score;
    internal int BubbleWater => _bubbleWater;
    internal int ConsecutiveCount => _consecutiveCount;
    internal float TotalFlightTime => _totalFlightTime;
    internal BlowBubble? ActiveBubble => _activeBubble;
    internal long GameStartTimestamp => _gameStartTimestamp;
    internal float PlayTime => _playTime;

    protected override void Start()
    {
        MiniGameAnalytics.Enter(AnalyticsId);
        ApplyCharacterFallBottomY();
        if (character != null)
        {
            character.OnTouchBottom += OnCharacterTouchBottom;
            character.OnFlightEnd += OnCharacterFlightEnd;
            character.OnReachMaxHeight += OnCharacterReachMaxHeight;
        }
        if (gameUI?.progressBar != null) gameUI.progressBar.OnSupplyReady += OnSupplyReady;
        exitBtn?.onClick.AddListener(OnExitClick);
    }

    public void StartGame()
    {
        MiniGameAnalytics.Start(AnalyticsId);
        Debug.Log("[BubbleBlow] 开始游戏");
        _totalFlightTime = 0f;
        _state = GameState.Preparing;
        _score = 0f;
        _consecutiveCount = 0;
        Array.Clear(_milestoneReached);
        if (character != null)
        {
            character.fallAcceleration = minFallAcceleration;
            character.maxFallSpeed = minMaxFallSpeed;
        }
        // Only the reference is dropped here, which is why RestartGame destroys a leftover bubble
        // before calling this.
        _activeBubble = null;
        _isPressing = false;
        _bubbleWater = bubbleWaterMax;
        gameUI?.gameObject.SetActive(true);
        UpdateTexts();
        overUI?.Hide();
        // The falling Tuvel stays hidden until the first catch; until then the waiting one is the
        // target.
        if (character != null)
        {
            character.SetMovementEnabled(true);
            character.gameObject.SetActive(false);
        }
        if (prepareCharacter != null)
        {
            prepareCharacter.SetMovementEnabled(false);
            prepareCharacter.gameObject.SetActive(true);
        }
        prepareGameUI?.SetActive(true);
        background?.ResetBg();
        gameUI?.progressBar?.ResetBar();
    }

    public void RestartGame()
    {
        if (_activeBubble != null) Destroy(_activeBubble.gameObject);
        StartGame();
    }

    public void OnExitClick()
    {
        MiniGameAnalytics.Exit(AnalyticsId);
        MiniGameNavigation.GoHome();
    }

    public void ApplyCharacterFallBottomY()
    {
        if (character != null) character.bottomAnchoredY = fallBottomAnchoredY;
    }

    void UpdateTexts() => gameUI?.UpdateAll(Score, 0, _totalFlightTime, _bubbleWater);

    protected override void Update()
    {
        // Runs in all states and before the state check, so a changed fallBottomAnchoredY takes
        // effect at once.
        ApplyCharacterFallBottomY();
        if (_state == GameState.Playing) _playTime += Time.deltaTime;
        if (_state is not (GameState.Preparing or GameState.Playing)) return;
        HandleInput();
        CheckBubbleExpiry();
        AccumulateFlightScore();
    }

    /// <summary>
    /// Mouse and touch are merged, and _isPressing makes a press reported by both count once. A
    /// press and release seen in one frame pass through both steps with a duration of 0, which
    /// OnRelease discards.
    /// </summary>
    public void HandleInput()
    {
        bool touch = Input.touchCount > 0;
        bool down = Input.GetMouseButtonDown(0) || touch && Input.GetTouch(0).phase == TouchPhase.Began;
        bool up = Input.GetMouseButtonUp(0) || touch && Input.GetTouch(0).phase == TouchPhase.Ended;
        // StartGame drops a press without clearing _pressDuration. Marking the first frame keeps
        // such a stale value from passing as "already at the longest", which would hold back the
        // charging loop.
        bool began = false;
        if (down && !_isPressing)
        {
            _isPressing = true;
            _pressStartTime = Time.time;
            began = true;
            OnPressDown();
        }
        if (_isPressing)
        {
            // The loop starts on the frame this press first reaches the longest duration.
            bool reachedBefore = !began && _pressDuration >= maxPressDuration;
            _pressDuration = Time.time - _pressStartTime;
            if (!reachedBefore && _pressDuration >= maxPressDuration && _bubbleSpawnedThisPress)
                AudioManager.Instance?.PlaySFX("bubble_charging", 1f, 1f, true, "bubble_charging");
        }
        if (up && _isPressing)
        {
            _isPressing = false;
            OnRelease(_pressDuration);
            _pressDuration = 0f;
        }
    }

    /// <summary>
    /// Water is only checked here and is paid for at release, so a press given up too early costs
    /// nothing.
    /// </summary>
    public void OnPressDown()
    {
        _bubbleSpawnedThisPress = false;
        if (_bubbleWater <= 0)
        {
            Debug.Log("[BubbleBlow] 泡泡水用完了");
            return;
        }
        // A flying bubble flies on untracked: the new one takes its place, so it can neither catch nor miss.
        if (_activeBubble != null && !_activeBubble.IsFlying) Destroy(_activeBubble.gameObject);
        SpawnBubbleCharging();
        _bubbleSpawnedThisPress = true;
    }

    /// <summary>Presses past the longest bounce back down to the shortest valid one and up again.</summary>
    public float CalculateEffectiveDuration(float raw) => EffectiveDuration(raw, minValidPressDuration, maxPressDuration);

    /// <summary>
    /// Folds a long press into a triangle wave of period 2 * (max - min). With 0.5 and 3, a press
    /// of 4 s is 1 s past the top and gives 2 s, 5.5 s gives 0.5 s, and 7 s is on the way up again
    /// at 2 s. Max must be above min, as their difference is the divisor.
    /// </summary>
    public static float EffectiveDuration(float raw, float min, float max)
    {
        if (raw <= max) return raw;
        float half = max - min;
        float b = (raw - max) % (2f * half);
        return b <= half
            ? max + (min - max) * Mathf.Clamp01(b / half)
            : min + (max - min) * Mathf.Clamp01((b - half) / half);
    }

    static void StopChargingLoop() => AudioManager.Instance?.StopSFX("bubble_charging");

    /// <summary>
    /// Ends a press in one of three ways: too short, the bubble is discarded without cost or miss;
    /// with a bubble, it is paid for and launched; without one, see the last branch. A folded long
    /// press never lands below the shortest valid time, so only a truly short press is discarded.
    /// </summary>
    public void OnRelease(float raw)
    {
        float effective = CalculateEffectiveDuration(raw);
        if (raw < missTouchThreshold || effective < minValidPressDuration)
        {
            if (_activeBubble != null) Destroy(_activeBubble.gameObject);
            _activeBubble = null;
            StopChargingLoop();
            return;
        }
        // Kept until the catch, which may come seconds later, where it becomes the length of the
        // flight.
        _lastEffectiveDuration = effective;
        StopChargingLoop();
        if (_bubbleSpawnedThisPress)
        {
            if (_activeBubble == null) return;
            _bubbleWater--;
            UpdateTexts();
            float height = canvasRect != null ? canvasRect.rect.height : 1920f;
            // The first argument is the time needed to cross the canvas at this speed: 1920 / 500
            // gives 3.84 s.
            _activeBubble.Launch(height / bubbleFlySpeed, bubbleFlySpeed);
            return;
        }
        // Reached when the press began with no water and a supply refill arrived before the
        // release: it costs one water and counts as a miss.
        if (_bubbleWater > 0)
        {
            _bubbleWater--;
            UpdateTexts();
            OnMissBubble();
        }
    }

    public void SpawnBubbleCharging()
    {
        var parent = bubbleContainer ?? canvasRect ?? transform as RectTransform;
        var bubble = Instantiate(bubblePrefab!, parent);
        // The template is inactive, so its copy has to be switched on.
        bubble.gameObject.SetActive(true);
        if (bubbleSpawnPoint != null) ((RectTransform)bubble.transform).anchoredPosition = bubbleSpawnPoint.anchoredPosition;
        _activeBubble = bubble;
        bubble.StartCharging(maxPressDuration);
    }

    /// <summary>
    /// Expiry is tested before capture, so an expired bubble can't catch on its last frame. After a
    /// catch the bubble object is kept until the character has left Caught, and only then removed.
    /// </summary>
    public void CheckBubbleExpiry()
    {
        var bubble = _activeBubble;
        if (bubble == null || !bubble.IsFlying) return;
        if (!bubble.HasCaught)
        {
            if (bubble.IsExpired)
            {
                bubble.Burst();
                Destroy(bubble.gameObject);
                _activeBubble = null;
                AudioManager.Instance?.PlaySFX("bubble_burst");
                OnMissBubble();
            }
            else TryCapture(bubble);
            return;
        }
        if (character != null && character.State != BubbleCharacterController.CharState.Caught)
        {
            Destroy(bubble.gameObject);
            _activeBubble = null;
        }
    }

    void TryCapture(BlowBubble bubble)
    {
        if (!bubble.CanCapture)
        {
            Debug.Log("[BubbleBlow] 泡泡刚吹出，暂不捕获");
            return;
        }
        // Before play the target is the waiting Tuvel, afterwards the falling one. One already
        // carried is skipped, so a second bubble can't restart his flight.
        var target = _state == GameState.Preparing && prepareCharacter != null ? prepareCharacter : character;
        if (target == null || target.State == BubbleCharacterController.CharState.Caught) return;
        if (bubble.ContainsCharacter(target.Rect, target.UIRadius)) OnCaptureSuccess(bubble, _lastEffectiveDuration);
    }

    /// <summary>A catch's points: 10, 5 more per catch in a row before it, 2 more for a press of 1 to 2 s.</summary>
    public static float CatchPoints(int inARow, float effectiveDuration) =>
        10f + 5f * inARow + (effectiveDuration >= 1f && effectiveDuration <= 2f ? 2f : 0f);

    public void OnCaptureSuccess(BlowBubble bubble, float used)
    {
        bubble.OnCaught();
        bubble.HideVisual();
        // On the first catch the real character takes over at the waiting one's place. ResetToIdle
        // must come before CatchByBubble, because it puts the state back to Falling and clears the
        // flight time.
        if (_state == GameState.Preparing && prepareCharacter != null && character != null)
        {
            character.gameObject.SetActive(true);
            character.SetMovementEnabled(true);
            var at = prepareCharacter.UICenter;
            character.ResetToIdle(at.X, at.Y);
            prepareCharacter.gameObject.SetActive(false);
        }
        character?.CatchByBubble(bubble.flySpeed, used);
        // The count is raised only after scoring, so the first catch gets no chain bonus. A third
        // in a row with a 1.5 s press earns 10 + 10 + 2 = 22. The time is already folded, and
        // folding it again leaves it unchanged.
        _score += CatchPoints(_consecutiveCount, CalculateEffectiveDuration(used));
        _consecutiveCount++;
        UpdateTexts();
        AudioManager.Instance?.PlaySFX("bubble_catch");
    }

    /// <summary>
    /// Takes 3 points but never goes below zero, and breaks the chain, so the next catch is back to
    /// the base points.
    /// </summary>
    public void OnMissBubble()
    {
        _score = MathF.Max(_score - 3f, 0f);
        _consecutiveCount = 0;
        UpdateTexts();
        AudioManager.Instance?.PlaySFX("bubble_burst");
    }

    public void AccumulateFlightScore()
    {
        float dt = Time.deltaTime;
        if (character != null && character.State == BubbleCharacterController.CharState.Caught)
        {
            _totalFlightTime += dt;
            // Flight pays 5 points a second, so a 2 s flight adds about 10 on top of the catch.
            _score += 5f * dt;
            _wasInFlight = true;
            gameUI?.progressBar?.AddFlight(dt);
            CheckMilestones();
            UpdateTexts();
            return;
        }
        if (_wasInFlight)
        {
            _wasInFlight = false;
            return;
        }
        // Falling also covers Tuvel resting at the bottom, so the bar keeps draining there until
        // he is caught again. ReduceProgress returning true ends the run.
        if (character != null && character.State == BubbleCharacterController.CharState.Falling && _state == GameState.Playing
            && gameUI?.progressBar != null && gameUI.progressBar.ReduceProgress(progressFallDrainPerSecond * dt))
        {
            if (background != null) background._speedMultiplier = 1f;
            TriggerGameOver();
        }
    }

    /// <summary>
    /// Works on the run's summed flight time, not on a single flight, and pays each bonus once per
    /// run: 30 at 10 s, 100 more at 30 s and 250 more at 60 s.
    /// </summary>
    public void CheckMilestones()
    {
        for (int i = 0; i < _milestoneThresholds.Length; i++)
        {
            if (_milestoneReached[i] || _totalFlightTime < _milestoneThresholds[i]) continue;
            _milestoneReached[i] = true;
            _score += _milestoneBonus[i];
            gameUI?.ShowMilestoneBonus((int)_milestoneBonus[i]);
        }
    }

    void BeginPlay()
    {
        // Both the top of a flight and its end call this. The check lets only the first through,
        // so the start timestamp is set once per run.
        if (_state != GameState.Preparing) return;
        _state = GameState.Playing;
        _gameStartTimestamp = DeviceClock.UnixMilliseconds;
        prepareGameUI?.SetActive(false);
        background?.StartScroll();
    }

    public void OnCharacterReachMaxHeight()
    {
        if (background != null) background._speedMultiplier = background.overLimitSpeedMultiplier;
        BeginPlay();
    }

    public void OnCharacterFlightEnd()
    {
        if (background != null) background._speedMultiplier = 1f;
        BeginPlay();
    }

    public void OnCharacterTouchBottom()
    {
        if (_state != GameState.Preparing && background != null) background._speedMultiplier = 1f;
    }

    public void OnSupplyReady()
    {
        if (character != null)
        {
            // Each refill draws a new fall between the gentlest and the hardest values, which
            // holds until the next refill; StartGame goes back to the gentlest.
            character.fallAcceleration = Random.Range(minFallAcceleration, maxFallAcceleration);
            character.maxFallSpeed = Random.Range(minMaxFallSpeed, maxMaxFallSpeed);
        }
        // Sets the water to the maximum rather than adding to it, so unused water is not carried
        // over.
        _bubbleWater = bubbleWaterMax;
        UpdateTexts();
        gameUI?.ShowSupplyEffect();
    }

    public void TriggerGameOver()
    {
        // Keeps a run from being completed and submitted twice.
        if (_state == GameState.GameOver) return;
        _state = GameState.GameOver;
        MiniGameAnalytics.Complete(AnalyticsId, Score);
        background?.StopScroll();
        // Has to come before the game-over sound, which it would otherwise cut off; it also ends a
        // charging loop still playing.
        AudioManager.Instance?.StopAllSFX();
        AudioManager.Instance?.PlaySFX("bubble_gameover");
        // Copied now because the reply may come after a restart has set _score back to zero.
        int score = Score;
        // The request outlives the scene: a result screen that is gone is not shown (it would throw), but a
        // failed run still keeps its local best.
        _client.SubmitScore(_gameStartTimestamp, DeviceClock.UnixMilliseconds, score,
            data =>
            {
                if (this == null) return;
                overUI?.gameObject.SetActive(true);
                overUI?.Show(data);
            },
            (code, message) =>
            {
                bool gone = this == null;
                if (!gone) overUI?.gameObject.SetActive(true);
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[BubbleBlow] 提交失败 {0}: {1}", code, message));
                if (gone) BubbleBlowOverUI.SaveLocalBest(score);
                else overUI?.ShowLocalOnly(score);
            });
    }
}
