/// <summary>
/// The mapping service settings: the web service key, the endpoint and the defaults of the map screen and the
/// developer views. Key and endpoint are settings ("NUBERO_MAP_KEY", "NUBERO_MAP_BASE_URL"); the key is never logged.
/// </summary>
public class AMapWebApiConfig : ScriptableObject
{
    public const string ResourcePath = "LBS/AMapWebApiConfig";
    public const string DefaultBaseUrl = "https://restapi.amap.com";

    public string apiKey = "";
    public string baseUrl = DefaultBaseUrl;
    public string defaultLocation = "116.397230,39.907500";
    public string defaultKeyword = "咖啡";
    public string defaultCity = "北京";
    public int defaultRadius = 1000;
    public int timeoutSeconds = 10;

    /// <summary>Registers the settings asset built from the defaults and the environment.</summary>
    public static void RegisterBuildSettings() => Resources.RegisterAsset(ResourcePath, FromEnvironment);

    /// <summary>The registered settings, else one from the environment.</summary>
    public static AMapWebApiConfig Load()
    {
        if (!Resources.Exists(ResourcePath)) RegisterBuildSettings();
        return Resources.Load<AMapWebApiConfig>(ResourcePath) ?? FromEnvironment();
    }

    static AMapWebApiConfig FromEnvironment()
    {
        var c = CreateInstance<AMapWebApiConfig>();
        c.name = ResourcePath;
        c.apiKey = Environment.GetEnvironmentVariable("NUBERO_MAP_KEY")?.Trim() ?? "";
        var url = Environment.GetEnvironmentVariable("NUBERO_MAP_BASE_URL");
        if (!string.IsNullOrWhiteSpace(url)) c.baseUrl = url.Trim().TrimEnd('/');
        return c;
    }
}
