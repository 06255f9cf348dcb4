using Nubero.Engine.UI;

/// <summary>A toggle item of the game row's shape that holds a character instead of a game.</summary>
public class GameToggleItem : MonoBehaviour
{
    public Image? icon;
    public RectTransform? rect;
    public Button? button;
    public GameObject? charaSelect;
    public CharacterData? characterData;

    public void SetState(bool selected, bool instant)
    {
        if (charaSelect != null) charaSelect.SetActive(selected);
    }
}
