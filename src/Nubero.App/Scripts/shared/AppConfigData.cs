/// <summary>
/// Plain serializable configuration record; GlobalStore starts with an empty one.
/// </summary>
[Serializable]
public class AppConfigData
{
    public string? apiBaseUrl;
    public string? wsUrl;
    public string? cdnUrl;
    public bool isTestEnvironment;
    public string? appVersion;
    public string? minSupportedVersion;
}
