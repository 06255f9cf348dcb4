using Nubero.Engine.UI;

/// <summary>A pair of buttons that open the memorial book and the collection page.</summary>
public class UserChooseItem : MonoBehaviour
{
    public Button? bookBtn;
    public Button? favoriteBtn;

    protected override void Start()
    {
        if (bookBtn != null) bookBtn.onClick.AddListener(OnBookBtnClicked);
        if (favoriteBtn != null) favoriteBtn.onClick.AddListener(OnFavoriteBtnClicked);
    }

    public void OnBookBtnClicked() => GameManager.Instance?.OpenBookUI();

    public void OnFavoriteBtnClicked() => GameManager.Instance?.OpenFavoritesUI();
}
