/// <summary>One place of a search, as the service sends it ("longitude,latitude", metres).</summary>
public sealed class AMapPoiItem
{
    public string Id = "", Name = "", Type = "", Address = "", Location = "", Distance = "";
}
