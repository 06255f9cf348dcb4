/// <summary>The city map's web-API configuration asset.</summary>
public class AMapWebApiConfig : ScriptableObject
{
    public string webApiBaseUrl = "";
}
