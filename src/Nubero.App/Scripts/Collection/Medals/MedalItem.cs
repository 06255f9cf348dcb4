/*
 * Setup binds a grid cell to one badge and can be called again to rebind it. A tap only passes the
 * stored id and icon to the callback; MedalUI then sets the border through SetSelected, so that
 * one owner tracks the choice.
 */
using Nubero.Engine.UI;

/// <summary>One owned badge in the badge picker's grid: icon, name, a border while chosen.</summary>
public class MedalItem : MonoBehaviour
{
    public Image? iconImage;
    public RichText? nameText;
    public Button? button;
    public GameObject? selectedBorder;

    int _id;
    Sprite? _icon;
    Action<int, Sprite?>? _onSelected;

    public void Setup(int id, string name, Sprite? icon, Action<int, Sprite?>? onSelected)
    {
        _id = id;
        _icon = icon;
        _onSelected = onSelected;
        if (iconImage != null)
        {
            iconImage.sprite = icon;
            iconImage.enabled = icon != null;
        }
        BadgeTab.SetLiteral(nameText, name);
        SetSelected(false);
        if (button == null) return;
        // Cells are reused at each opening; without this, one tap would call the callback once per
        // earlier Setup.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => _onSelected?.Invoke(_id, _icon));
    }

    public void SetSelected(bool selected)
    {
        if (selectedBorder != null) selectedBorder.SetActive(selected);
    }

    public bool IsId(int id) => _id == id;

    public Sprite? GetIcon() => _icon;
}
