using Nubero.Engine.UI;

/// <summary>One card of the postcard list: icon, name and date; a tap reports the postcard's id and animation address.</summary>
public class PostcardCardView : MonoBehaviour
{
    public Image? iconImage;
    public RichText? nameText, dateText;
    public Button? clickButton;

    int postcardId;
    string? assetUrl;

    /// <summary>The icon address this card now expects; a late download for another address is not shown.</summary>
    public string? IconUrl { get; private set; }

    public event Action<int, string?>? Clicked;

    public void Initialize()
    {
        if (clickButton == null) return;
        clickButton.onClick.RemoveListener(HandleClicked);
        clickButton.onClick.AddListener(HandleClicked);
    }

    public void Bind(PostcardData? data)
    {
        postcardId = data?.id ?? 0;
        assetUrl = data?.asset_url;
        IconUrl = data?.icon;
        SetLiteral(nameText, data?.prop_name);
        SetLiteral(dateText, data?.date);
        SetIcon(null);
    }

    static void SetLiteral(RichText? label, string? text)
    {
        if (label == null) return;
        label.text = text ?? "";
    }

    public void SetIcon(Sprite? sprite)
    {
        if (iconImage != null) iconImage.sprite = sprite;
    }

    public void HandleClicked() => Clicked?.Invoke(postcardId, assetUrl);

    public void Release()
    {
        clickButton?.onClick.RemoveListener(HandleClicked);
        Clicked = null;
    }
}
