/*
 * Start looks up the manager, makes sure there is a CanvasGroup to fade, and wires the buttons.
 * Pressing start plays a sound and calls Hide, and the manager's StartGame runs only once the fade
 * has ended and the screen is deactivated.
 */
using Nubero.Engine.UI;

/// <summary>The comb game's start screen: start (after a short fade), the how-to panel, and the way home.</summary>
public class CombGameStartUI : MonoBehaviour
{
    public Button? startBtn;
    public Button? tutorialBtn;
    public Button? exitBtn;
    public GameObject? tutorialPanel;
    public Button? tutorialCloseBtn;
    CombGameManager? _manager;
    CanvasGroup? _group;

    protected override void Start()
    {
        _manager = FindObjectOfType<CombGameManager>();
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        startBtn?.onClick.AddListener(OnStartClick);
        tutorialBtn?.onClick.AddListener(OnTutorialClick);
        exitBtn?.onClick.AddListener(OnExitClick);
        tutorialCloseBtn?.onClick.AddListener(OnTutorialClose);
        tutorialPanel?.SetActive(false);
    }

    public void Show()
    {
        gameObject.SetActive(true);
        // A finished Hide leaves alpha at 0, so activating the object alone would bring back an
        // invisible screen.
        if (_group != null) _group.alpha = 1f;
    }

    public void Hide(Action? onComplete)
    {
        // The group is assigned in Start, so a Hide before that has nothing to fade; it closes at
        // once and still calls onComplete.
        if (_group == null)
        {
            gameObject.SetActive(false);
            onComplete?.Invoke();
            return;
        }
        _group.TweenFade(0f, 0.3f).OnComplete(() =>
        {
            gameObject.SetActive(false);
            onComplete?.Invoke();
        });
    }

    public void OnStartClick()
    {
        AudioManager.Instance?.PlaySFX("combStart");
        Hide(() => _manager?.StartGame());
    }

    public void OnTutorialClick() => tutorialPanel?.SetActive(true);

    public void OnTutorialClose() => tutorialPanel?.SetActive(false);

    public void OnExitClick() => MiniGameNavigation.LeaveToHome();
}
