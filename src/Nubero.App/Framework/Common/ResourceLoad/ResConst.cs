/// <summary>Constants and folders of the resource layer.</summary>
public static class ResConst
{
    public const string ASSETS_LOAD_PREFIX = "assets.resources.";
    public const string ExtName = ".ab";
    public const string AssetDir = "StreamingAssets/AssetBundles";
    public const string manifastName = "AssetBundles";

    /// <summary>The folder of bundle files: the streaming-assets folder's "AssetBundles".</summary>
    public static string DataPath => Path.Combine(Application.streamingAssetsPath, "AssetBundles") + "/";

    public static string GetRelativePath() => "file://" + DataPath;
}
