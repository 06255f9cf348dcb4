/// <summary>A sample place of the place-marker example.</summary>
[Serializable]
public sealed class TestPOI
{
    public string id = "";
    public string name = "";
    public POIType type;
    public double latitude;
    public double longitude;
}
