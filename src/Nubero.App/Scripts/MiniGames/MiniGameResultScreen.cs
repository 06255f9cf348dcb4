using Nubero.Engine.UI;

/// <summary>What the integer-score result screens share: their texts, badge, rank list and two buttons, bound once.</summary>
public abstract class MiniGameResultScreen : MonoBehaviour
{
    public TextGraphic? currentScoreText;
    public TextGraphic? highScoreText;
    public Button? restartButton;
    public Button? mainMenuButton;
    public RankItem? rankItemTemplate;
    public Transform? rankContainer;
    public GameObject? is_bestImage;
    bool _bound;

    /// <summary>Takes the parts of a built result card.</summary>
    public void Use(MiniGameWidgets.ResultCardParts parts)
    {
        currentScoreText = parts.CurrentScore;
        highScoreText = parts.HighScore;
        is_bestImage = parts.IsBest;
        rankContainer = parts.RankContainer;
        rankItemTemplate = parts.RankTemplate;
        restartButton = parts.Restart;
        mainMenuButton = parts.MainMenu;
    }

    /// <summary>Binds the two buttons once; the scene calls it when its parts are set.</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        restartButton?.onClick.AddListener(RestartGame);
        mainMenuButton?.onClick.AddListener(ReturnToMainMenu);
    }

    public abstract void RestartGame();

    public virtual void ReturnToMainMenu() => MiniGameNavigation.LeaveToHome();
}
