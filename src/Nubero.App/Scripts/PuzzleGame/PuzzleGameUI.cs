/*
 * Runs the puzzle's stage as a chain in which each animation or tween starts the next step on
 * completion: curtain, entrance, pose, countdown, curtain change, outline, pieces.
 * ShowPuzzlePieces then hands over to the manager, which calls back with the overlay and the
 * accuracy once the pieces are placed, and afterwards either asks for StartNextRound or submits
 * the run. currentStyleIndex ties pose, outline, overlay and piece container together for a round.
 * The two labels are reused between steps, so a step has to stop the tween that wrote to a label
 * before it.
 */
using System.Globalization;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// The puzzle stage: curtain, Tuvel's entrance and pose with its 5 s countdown, the curtain change to the empty
/// stage, the outline's blink, the 60 s clock while placing, and the round's accuracy flying into the total.
/// </summary>
public class PuzzleGameUI : MonoBehaviour
{
    public const string CURTAIN_OPEN = "Game_Puzzle_curtain open_tuvel";
    public const string CURTAIN_CLOSE = "Game_Puzzle_curtain close_tuvel2";
    public const string CHAR_OPEN = "Game_Puzzle_open_tuvel";
    public const string CHAR_BLANK = "Game_Puzzle_blank_tuvel";
    /// <summary>
    /// The scale ResetTimeText gives the label; the accuracy display sets 3 instead and shrinks it
    /// to 0.
    /// </summary>
    public const float TimeTextScale = 4.025636f;

    public Button? backBtn;
    public Button? startBtn;
    public Button? guideBtn;
    public GameObject? guidePanel;
    public PuzzleGameManager? puzzleGameManager;
    public SkeletonGraphic? curtainAnim;
    public SkeletonGraphic? characterAnim;
    public RectTransform? lightsParent;
    public TextGraphic? scoreText;
    public TextGraphic? timeText;
    public GameObject? timerPanel;
    public GameObject? scorePanel;
    public CanvasGroup? showTimeCanvasGroup;
    public RectTransform? scoreTargetPoint;
    /// <summary>
    /// Carried over from round to round and submitted by the manager at the end of the run;
    /// RestartGameUI sets it back to 0.
    /// </summary>
    public int currentTotalScore;
    public Image? characterOutlineImage;
    public Sprite?[] outlineSprites = Array.Empty<Sprite?>();
    public Image? referenceImage;
    public Sprite?[] referenceSprites = Array.Empty<Sprite?>();
    /// <summary>
    /// Counts from 1, while the sprite arrays and the manager's containers count from 0, hence the
    /// "- 1" at each lookup.
    /// </summary>
    public int currentStyleIndex = 1;
    Tween? gameplayTimerTween;
    Vector3 _timeTextHome;
    int _clock;

    /// <summary>
    /// The 0 before the placeholder is literal: style 3 gives "Game_Puzzle_style03_tuvel".
    /// </summary>
    public static string PoseName(int style) => string.Format(CultureInfo.InvariantCulture, "Game_Puzzle_style0{0}_tuvel", style);

    protected override void Start()
    {
        // Taken before the accuracy flight moves the label, so that ResetTimeText can put it back.
        if (timeText != null) _timeTextHome = timeText.transform.localPosition;
        backBtn?.onClick.AddListener(OnBack);
        startBtn?.onClick.AddListener(OnStartGameClick);
        guideBtn?.onClick.AddListener(() => guidePanel?.SetActive(true));
    }

    void OnBack()
    {
        MiniGameAnalytics.Exit(PuzzleGameManager.AnalyticsId);
        MiniGameNavigation.LeaveToHome();
        if (puzzleGameManager != null) puzzleGameManager.isGuided = false;
    }

    public void OnStartGameClick()
    {
        AudioManager.Instance?.PlaySFX("puzzleStart");
        // Disabled at once, since a second click during the fades would start a second curtain
        // chain.
        if (startBtn != null) startBtn.interactable = false;
        if (showTimeCanvasGroup != null)
        {
            var group = showTimeCanvasGroup;
            group.TweenFade(0f, 0.5f).OnComplete(() => group.gameObject.SetActive(false));
        }
        if (startBtn != null)
        {
            var rt = (RectTransform)startBtn.transform;
            rt.TweenAnchorPosY(rt.anchoredPosition.Y - 100f, 0.5f);
            startBtn.GetComponent<CanvasGroup>()?.TweenFade(0f, 0.5f);
        }
        if (lightsParent != null)
        {
            lightsParent.TweenAnchorPosY(lightsParent.anchoredPosition.Y + 200f, 0.8f).SetEase(Ease.InBack);
            lightsParent.GetComponent<CanvasGroup>()?.TweenFade(0f, 0.6f);
        }
        PlayCurtain(CURTAIN_OPEN, PlayCharacterLogic);
    }

    /// <summary>
    /// Plays one curtain animation without looping and runs the callback when its track entry
    /// completes. Without a curtain graphic or a track entry the callback does not run, so the
    /// chain goes no further.
    /// </summary>
    public void PlayCurtain(string animationName, Action? onComplete)
    {
        if (curtainAnim == null) return;
        if (animationName == CURTAIN_OPEN) AudioManager.Instance?.PlaySFX("puzzleCurtain");
        curtainAnim.timeScale = 1f;
        curtainAnim.Initialize(true);
        var entry = curtainAnim.AnimationState?.SetAnimation(0, animationName, false);
        curtainAnim.AnimationState?.Update(0f);
        if (entry == null) return;
        entry.Complete += _ => onComplete?.Invoke();
    }

    public void PlayCharacterLogic()
    {
        if (characterAnim == null) return;
        AudioManager.Instance?.PlaySFX("puzzleDeruzaIn");
        characterAnim.gameObject.SetActive(true);
        characterAnim.timeScale = 1f;
        var entry = characterAnim.AnimationState?.SetAnimation(0, CHAR_OPEN, false);
        // The name check lets only the end of the entrance open the stage, not that of another
        // animation.
        if (entry != null) entry.Complete += e => { if (e.AnimationName == CHAR_OPEN) StartShowStage(); };
    }

    public void StartShowStage()
    {
        int style = Random.Range(1, 9);
        characterAnim?.AnimationState?.SetAnimation(0, PoseName(style), true);
        currentStyleIndex = style;
        AudioManager.Instance?.PlaySFX("puzzleReady");
        DebugEX.Log("[Puzzle] 本轮造型 " + style);
        SetText(scoreText, currentTotalScore.ToString(CultureInfo.InvariantCulture));
        timerPanel?.SetActive(true);
        scorePanel?.SetActive(true);
        CountDownThenCurtain();
    }

    void CountDownThenCurtain()
    {
        AudioManager.Instance?.PlaySFX("puzzle5sCountdown");
        int value = 5;
        SetText(timeText, "5");
        // The tween counts the captured local from 5 to 0 in five seconds, linear so that the
        // digits change at an even pace, and its end starts the curtain change.
        Tween.To(() => value, v => { value = v; SetText(timeText, v.ToString(CultureInfo.InvariantCulture)); }, 0, 5f, this)
            .SetEase(Ease.Linear).OnComplete(HandleCurtainTransition);
    }

    public void HandleCurtainTransition()
    {
        // The swap waits for the closing animation to complete, so the pose leaves the stage
        // behind the curtain. The character is stopped with timeScale 0 and the blank animation
        // held at time 0; the next pose therefore has to set timeScale back to 1. Only then does
        // the curtain open again, and its end starts the outline.
        PlayCurtain(CURTAIN_CLOSE, () =>
        {
            if (characterAnim != null) characterAnim.timeScale = 0f;
            SetText(scoreText, "Go!");
            scoreText?.transform.TweenPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.5f, 10, 1f);
            var entry = characterAnim?.AnimationState?.SetAnimation(0, CHAR_BLANK, false);
            if (entry != null) entry.TrackTime = 0f;
            PlayCurtain(CURTAIN_OPEN, StartGlowEffect);
        });
    }

    public void StartGlowEffect()
    {
        SetText(scoreText, "");
        if (characterOutlineImage == null)
        {
            // With no outline to blink, a two-second wait takes its place and the pieces still
            // come.
            Tween.DelayedCall(2f, ShowPuzzlePieces).SetTarget(this);
            return;
        }
        characterOutlineImage.gameObject.SetActive(true);
        // Guards the lookup at currentStyleIndex - 1: style 8 needs at least 8 entries.
        if (outlineSprites.Length >= currentStyleIndex)
        {
            var sprite = outlineSprites[currentStyleIndex - 1];
            characterOutlineImage.sprite = sprite;
            // A style without its outline picture blinks an empty image; its name is logged empty.
            DebugEX.Log("[Puzzle] 轮廓 " + (sprite != null ? sprite.name : ""));
            var group = characterOutlineImage.GetComponent<CanvasGroup>() ?? characterOutlineImage.gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            var outline = characterOutlineImage;
            // Four yoyo loops of 0.25 s run 0 to 1 to 0 to 1 to 0: two blinks in one second,
            // ending invisible. Only then is the image hidden and the pieces laid out.
            group.TweenFade(1f, 0.25f).SetLoops(4, LoopType.Yoyo).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                group.alpha = 0f;
                if (outline != null) outline.gameObject.SetActive(false);
                ShowPuzzlePieces();
            });
            return;
        }
        Tween.DelayedCall(2f, ShowPuzzlePieces).SetTarget(this);
    }

    public void ShowPuzzlePieces()
    {
        DebugEX.Log("[Puzzle] 摆放拼图");
        timeText?.gameObject.SetActive(false);
        // Must come before the timer starts: InitializeByType kills the tweens of its scene, and a
        // clock started earlier would be killed with them.
        puzzleGameManager?.InitializeByType(currentStyleIndex, true);
        StartGameplayTimer();
    }

    public void StartGameplayTimer()
    {
        // A clock still running would write to the same _clock and label as the new one.
        StopGameplayTimer();
        _clock = 60;
        // Changes only _clock and the label, from "60s" towards "0s"; the round itself ends
        // through the manager, when its last piece has been placed.
        gameplayTimerTween = Tween.To(() => _clock, v => { _clock = v; SetText(scoreText, v.ToString(CultureInfo.InvariantCulture) + "s"); }, 0, 60f, this)
            .SetEase(Ease.Linear);
    }

    public void StopGameplayTimer()
    {
        if (gameplayTimerTween == null || !gameplayTimerTween.IsActive()) return;
        gameplayTimerTween.Kill();
        gameplayTimerTween = null;
        DebugEX.Log("[Puzzle] 计时停止");
    }

    public void ShowReferenceOverlay()
    {
        int idx = currentStyleIndex - 1;
        DebugEX.Log(string.Format(CultureInfo.InvariantCulture, "[ReferenceOverlay] referenceImage={0}, spritesLen={1}, currentStyleIndex={2}, idx={3}",
            referenceImage != null ? referenceImage.name : "null", referenceSprites.Length, currentStyleIndex, idx));
        // An index outside the array leaves the overlay as it was.
        if (referenceImage == null || idx < 0 || idx >= referenceSprites.Length) return;
        referenceImage.sprite = referenceSprites[idx];
        referenceImage.gameObject.SetActive(true);
        var group = referenceImage.GetComponent<CanvasGroup>() ?? referenceImage.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
    }

    /// <summary>
    /// Ends a round in timed steps: the percentage counts up for 2 s, flies to the total for 1 s,
    /// onScoreFlyin adds it there, and 5 s later onComplete lets the manager decide. At 40 it
    /// starts another round, at 39 it ends the run.
    /// </summary>
    public void ShowAccuracyThenComplete(int accuracyPercent, Action? onScoreFlyin, Action? onComplete)
    {
        // The clock shares scoreText with the total and would overwrite it on its next step.
        StopGameplayTimer();
        SetText(scoreText, currentTotalScore.ToString(CultureInfo.InvariantCulture));
        if (timeText == null) return;
        var text = timeText;
        text.gameObject.SetActive(true);
        text.transform.localScale = Vector3.One * 3f;
        Tween.Value(0f, accuracyPercent, 2f, v => SetText(text, ((int)MathF.Round(v, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%"), this)
            .SetEase(Ease.OutCubic)
            .OnComplete(() =>
            {
                // The percent sign goes before the flight: "73%" becomes the plain 73 that is
                // added to the total.
                SetText(text, accuracyPercent.ToString(CultureInfo.InvariantCulture));
                if (scoreTargetPoint == null)
                {
                    onScoreFlyin?.Invoke();
                    return;
                }
                var target = scoreTargetPoint.position;
                // Only the height moves, X and Z being read afresh at each step. The label's
                // transform is the tween's target, so ResetTimeText can kill the flight by it.
                Tween.To(() => text.transform.position.Y, y => text.transform.position = new Vector3(text.transform.position.X, y, text.transform.position.Z), target.Y, 1f, text.transform)
                    .SetEase(Ease.InCubic);
                text.transform.TweenScale(0f, 1f).SetEase(Ease.InCubic).OnComplete(() =>
                {
                    onScoreFlyin?.Invoke();
                    Tween.DelayedCall(5f, () => onComplete?.Invoke()).SetTarget(this);
                });
            });
    }

    public void AddCumulativeScore(int roundScore, bool addScore)
    {
        // With addScore false the total stays and the label only bounces.
        if (addScore)
        {
            currentTotalScore += roundScore;
            SetText(scoreText, currentTotalScore.ToString(CultureInfo.InvariantCulture));
        }
        scoreText?.transform.TweenPunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.4f, 10, 1f);
    }

    void ResetTimeText(string text)
    {
        if (timeText == null) return;
        // Killed first, or a flight still running would overwrite the scale and position set
        // below. The scale has to be restored because a finished flight leaves it at 0.
        Tween.Kill(timeText.transform);
        SetText(timeText, text);
        timeText.gameObject.SetActive(true);
        timeText.transform.localScale = Vector3.One * TimeTextScale;
        timeText.transform.localPosition = _timeTextHome;
        var group = timeText.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 1f;
    }

    /// <summary>
    /// Goes straight to a new pose and its countdown, without the opening curtain or the entrance,
    /// and keeps the total.
    /// </summary>
    public void StartNextRound()
    {
        if (puzzleGameManager != null) foreach (var c in puzzleGameManager.typeContainers) c.SetActive(false);
        referenceImage?.gameObject.SetActive(false);
        // Keeps the label's text; this call is for its scale, position and visibility, and the
        // countdown writes "5" shortly after.
        ResetTimeText(timeText?.text ?? "");
        int style = Random.Range(1, 9);
        currentStyleIndex = style;
        if (characterAnim != null)
        {
            characterAnim.gameObject.SetActive(true);
            characterAnim.timeScale = 1f;
            characterAnim.AnimationState?.SetAnimation(0, PoseName(style), true);
        }
        CountDownThenCurtain();
    }

    /// <summary>
    /// Called by the manager after it has reset its pieces. Clears the total, both labels, the
    /// outline and the overlay, then replays the chain from the opening curtain, as the start
    /// button does.
    /// </summary>
    public void RestartGameUI()
    {
        currentTotalScore = 0;
        StopGameplayTimer();
        if (scoreText != null) Tween.Kill(scoreText.transform);
        SetText(scoreText, "0");
        ResetTimeText("");
        if (characterOutlineImage != null)
        {
            var g = characterOutlineImage.GetComponent<CanvasGroup>();
            if (g != null) g.alpha = 0f;
            characterOutlineImage.gameObject.SetActive(false);
        }
        referenceImage?.gameObject.SetActive(false);
        if (characterAnim != null)
        {
            characterAnim.gameObject.SetActive(false);
            // Drops the last round's pose, so that it is not what shows when the character is
            // activated again.
            characterAnim.Skeleton?.SetToSetupPose();
        }
        PlayCurtain(CURTAIN_OPEN, PlayCharacterLogic);
        characterAnim?.gameObject.SetActive(true);
        DebugEX.Log("[Puzzle] 重新开始");
    }

    static void SetText(TextGraphic? label, string text)
    {
        if (label != null) label.text = text;
    }
}
