/// <summary>A reverse geocode: the formatted address and its parts; "" for what the service left out.</summary>
public sealed class AMapRegeoResult
{
    public string FormattedAddress = "", Country = "", Province = "", City = "", District = "", Township = "";
}
