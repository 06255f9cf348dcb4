using System.Text.Json;

/// <summary>JSON configuration tables from the resources folder "Config/Table/".</summary>
public class ConfigManager : Manager<ConfigManager>
{
    public const string RESOURCE_BASE_PATH = "Config/Table/";

    /// <summary>The table as a T, or default when it is missing.</summary>
    public T? Readjson<T>(string name)
    {
        var asset = Resources.Load<TextAsset>(RESOURCE_BASE_PATH + name);
        if (asset == null) return default;
        return JsonSerializer.Deserialize<T>(asset.text, JsonOptions.Attributed);
    }
}
