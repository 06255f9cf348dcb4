/// <summary>One photo of the album list.</summary>
[Serializable]
public class PhotoItemData
{
    public int id;
    public string? asset_url;
    public string? date;
    public string? place;
}
