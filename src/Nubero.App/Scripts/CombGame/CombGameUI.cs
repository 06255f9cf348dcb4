/*
 * Displays a running comb game and handles the ways out of it. Start finds the manager and the
 * comb, wires the buttons and lets the comb's drag events show and hide the hint; progress, score
 * and failures are then pushed in through the update methods, and ResetUI clears them for a new
 * game. The round transition and the heart-break panel take a callback, so the caller can hold the
 * game until the animation is over. The back button leaves at once, while a confirmed exit tells
 * the manager first.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>The comb game's playing screen: progress, score, hearts, the round transition, the way home.</summary>
public class CombGameUI : MonoBehaviour
{
    public Slider? progressBar;
    public TextGraphic? scoreText;
    public Image?[] failureHearts = Array.Empty<Image?>();
    public Sprite? heartNormal;
    public Sprite? heartBroken;
    public HeartBreakPanel? heartBreakPanel;
    public Button? backBtn;
    public GameObject? roundTransitionPanel;
    public TextGraphic? transitionMoodText;
    public GameObject? confirmExitPanel;
    public Button? confirmExitYesBtn;
    public Button? confirmExitNoBtn;
    public GameObject? scoreItem;
    public ScorePopupAnimator? scorePopup;
    public RectTransform? moodIconRect;
    public RectTransform? scoreTargetRect;
    CombGameManager? _manager;

    protected override void Start()
    {
        _manager = FindObjectOfType<CombGameManager>();
        var comb = FindObjectOfType<CombController>();
        backBtn?.onClick.AddListener(OnBackBtnClick);
        confirmExitYesBtn?.onClick.AddListener(OnConfirmExit);
        confirmExitNoBtn?.onClick.AddListener(() => confirmExitPanel?.SetActive(false));
        roundTransitionPanel?.SetActive(false);
        confirmExitPanel?.SetActive(false);
        scoreItem?.SetActive(false);
        if (progressBar != null) progressBar.value = 0f;
        if (comb != null)
        {
            comb.OnDragStart += () => scoreItem?.SetActive(true);
            comb.OnDragReturn += () => { if (scoreItem != null) scoreItem.SetActive(false); };
        }
        InitHearts();
    }

    public void ResetUI()
    {
        UpdateProgress(0f);
        if (scoreText != null) scoreText.text = "0";
        InitHearts();
        roundTransitionPanel?.SetActive(false);
        confirmExitPanel?.SetActive(false);
        scoreItem?.SetActive(false);
        heartBreakPanel?.gameObject.SetActive(false);
    }

    public void UpdateProgress(float value)
    {
        if (progressBar != null) progressBar.value = value;
    }

    public void UpdateScore(int score)
    {
        if (scoreText != null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateFailureCount(int failures)
    {
        // Hearts break from index 0 upwards: 2 failures out of 3 hearts give broken, broken,
        // normal. A count of 0 restores the whole row, and one above the length breaks the whole
        // row.
        for (int i = 0; i < failureHearts.Length; i++)
            if (failureHearts[i] != null) failureHearts[i]!.sprite = i < failures ? heartBroken : heartNormal;
    }

    public void InitHearts() => UpdateFailureCount(0);

    public void PlayScorePopup(int addedScore)
    {
        if (scorePopup == null || moodIconRect == null || scoreTargetRect == null) return;
        AudioManager.Instance?.PlaySFX("combScore");
        scorePopup.gameObject.SetActive(true);
        // Anchored positions are relative to each parent, so these two can be used together only
        // because CombSceneBuilder offsets the score's layer to match the icon's track.
        scorePopup.Play(moodIconRect.anchoredPosition, scoreTargetRect.anchoredPosition);
    }

    public void PlayRoundTransitionAnim(MoodType nextMood, Action? onComplete)
    {
        if (roundTransitionPanel == null)
        {
            // Without a panel the callback still runs, so a caller waiting for it is not left
            // hanging.
            onComplete?.Invoke();
            return;
        }
        if (transitionMoodText != null) transitionMoodText.text = GetMoodDisplayName(nextMood);
        roundTransitionPanel.SetActive(true);
        var group = roundTransitionPanel.GetComponent<CanvasGroup>() ?? roundTransitionPanel.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var panel = roundTransitionPanel;
        // The steps run one after another, 0.3 s in, 1.2 s held and 0.3 s out, so onComplete comes
        // about 1.8 s after the call.
        Tween.Sequence(group)
            .Append(group.TweenFade(1f, 0.3f))
            .AppendInterval(1.2f)
            .Append(group.TweenFade(0f, 0.3f))
            .AppendCallback(() =>
            {
                if (panel != null) panel.SetActive(false);
                onComplete?.Invoke();
            });
    }

    public void PlayHeartBreakPanel(int brokenIndex, Action? onComplete)
    {
        // The panel must be assigned here. Activating it may run its first Awake, which hides it
        // again, so Show activates it once more.
        heartBreakPanel!.gameObject.SetActive(true);
        heartBreakPanel.Show(brokenIndex, onComplete);
    }

    public static string GetMoodDisplayName(MoodType mood) => mood switch
    {
        MoodType.Calm => "平静",
        MoodType.Happy => "愉悦",
        MoodType.Urgent => "迫切",
        MoodType.Anxious => "急躁",
        _ => mood.ToString(),
    };

    /// <summary>Home at once: no exit is reported and no score is sent.</summary>
    public void OnBackBtnClick() => ReturnHome();

    public static void ReturnHome() => MiniGameNavigation.LeaveToHome();

    public void OnConfirmExit()
    {
        confirmExitPanel?.SetActive(false);
        // The manager hears of the exit before the scene is left.
        _manager?.OnPlayerExit();
        ReturnHome();
    }
}
