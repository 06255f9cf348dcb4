/// <summary>One collected postcard as the backend sends it; an empty <see cref="asset_url"/> marks a still postcard.</summary>
[Serializable]
public class PostcardData
{
    public int id;
    public string? date;
    public string? icon;
    public string? prop_name;
    public string? resource_url;
    public string? asset_url;
}
