using Nubero.Engine.UI;

/// <summary>One photo of the album page: picture, place and date; a tap asks for its details.</summary>
public class PhotoItem : MonoBehaviour
{
    public Image? photoImage;
    public RichText? placeText;
    public RichText? dateText;
    public Button? Btn;
    public int id;
    public Action<int>? onClicked;

    protected override void Start()
    {
        if (Btn != null) Btn.onClick.AddListener(() => onClicked?.Invoke(id));
    }

    public void SetData(PhotoItemData data)
    {
        id = data.id;
        BadgeTab.SetLiteral(dateText, data.date);
        BadgeTab.SetLiteral(placeText, data.place);
    }
}
