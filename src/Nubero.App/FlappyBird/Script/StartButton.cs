using Nubero.Engine.UI;

/// <summary>The start screen's button: from the title to the how-to panel, the character hidden.</summary>
public class StartButton : MonoBehaviour
{
    public Button? button;

    protected override void Start() => button?.onClick.AddListener(startGame);

    public void startGame()
    {
        var gm = FlappyBirdGameManager.Instance;
        if (gm == null) return;
        if (gm.gameStartUI != null) gm.gameStartUI.SetActive(false);
        if (gm.gameGuideUI != null) gm.gameGuideUI.gameObject.SetActive(true);
        gm.OnStartGuide();
    }
}
