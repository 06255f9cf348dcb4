using Nubero.Engine.UI;

/// <summary>The how-to panel: its button starts the run.</summary>
public class GameGuideUI : MonoBehaviour
{
    public Button? startBtn;

    protected override void Start() => startBtn?.onClick.AddListener(() =>
    {
        gameObject.SetActive(false);
        var gm = FlappyBirdGameManager.Instance;
        gm?.OnStartGame();
        gm?.ShowGameUI();
    });
}
