using Nubero.Engine.UI;

/// <summary>One slot of the game row: the game's icon and a selection marker.</summary>
public class GameScrollToggleItem : MonoBehaviour
{
    public Image? icon;
    public RectTransform? rect;
    public Button? button;
    public GameObject? selectSelect;
    public GameData? gamedata;

    public void SetState(bool selected, bool instant)
    {
        if (selectSelect != null) selectSelect.SetActive(selected);
    }
}
