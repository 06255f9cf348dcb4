/// <summary>A place search: the total the service reports and the places of this page.</summary>
public sealed class AMapPoiSearchResult
{
    public int Count;
    public List<AMapPoiItem> Pois = new();
}
