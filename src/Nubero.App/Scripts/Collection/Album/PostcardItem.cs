using Nubero.Engine.UI;

/// <summary>One postcard of the album page: picture, date and name; a tap plays its animation when it has one.</summary>
public class PostcardItem : MonoBehaviour
{
    public Image? image;
    public RichText? timeText;
    public RichText? nameText;
    public Button? Btn;
    public int id;
    public string assetUrl = "";
    public Action<int, string>? onClicked;

    protected override void Start()
    {
        if (Btn != null) Btn.onClick.AddListener(() => onClicked?.Invoke(id, assetUrl));
    }
}
