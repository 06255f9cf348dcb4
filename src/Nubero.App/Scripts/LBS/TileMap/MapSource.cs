/// <summary>One map source of the tile map: the label shown when it is picked and its tile URL template.</summary>
[Serializable]
public sealed class MapSource
{
    public string name = "";
    public string urlTemplate = "";

    public MapSource() { }

    public MapSource(string name, string urlTemplate)
    {
        this.name = name;
        this.urlTemplate = urlTemplate;
    }
}
