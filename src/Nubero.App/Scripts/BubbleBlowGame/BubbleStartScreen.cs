using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>What both bubble start screens do: bind their buttons, open and close the how-to panel, fade out and start.</summary>
public abstract class BubbleStartScreen : MonoBehaviour
{
    public Button? startBtn;
    public Button? tutorialBtn;
    public GameObject? tutorialPanel;
    public Button? tutorialCloseBtn;
    CanvasGroup? _group;

    /// <summary>Whether the start fade runs on real time (it then plays with the game clock stopped).</summary>
    protected abstract bool FadeUnscaled { get; }

    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        startBtn?.onClick.AddListener(OnStartClick);
        tutorialBtn?.onClick.AddListener(OnTutorialClick);
        tutorialCloseBtn?.onClick.AddListener(OnTutorialClose);
        tutorialPanel?.SetActive(false);
    }

    public void OnStartClick()
    {
        void Begin()
        {
            gameObject.SetActive(false);
            BubbleBlowGameManager.Instance?.StartGame();
        }
        _group!.TweenFade(0f, 0.3f).SetUpdate(FadeUnscaled).OnComplete(Begin);
    }

    public void OnTutorialClick() => tutorialPanel?.SetActive(true);

    public void OnTutorialClose() => tutorialPanel?.SetActive(false);
}
