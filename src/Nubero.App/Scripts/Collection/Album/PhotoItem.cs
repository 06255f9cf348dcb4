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

    /// <summary>Shows a record; its picture is loaded by <paramref name="runner"/> with <paramref name="cache"/>.</summary>
    public void SetData(PhotoItemData data, MonoBehaviour runner, Dictionary<string, Sprite> cache)
    {
        id = data.id;
        dateText!.text = data.date ?? "";
        placeText!.text = data.place ?? "";
        if (photoImage != null) AlbumPictures.Load(runner, photoImage, data.asset_url, cache);
    }
}
