/// <summary>Constants and folders of the resource layer.</summary>
public static class ResConst
{
    public const string ASSETS_LOAD_PREFIX = "assets.resources.";
    public const string ExtName = ".ab";
    public const string AssetDir = "StreamingAssets/AssetBundles";
    public const string manifastName = "AssetBundles";

    /// <summary>
    /// The folder of bundle files: the streaming-assets folder (the program's shipped read-only assets) +
    /// "/AssetBundles/", on every desktop system, so a bundle never depends on the folder the program was started in.
    /// </summary>
    public static string DataPath => Application.streamingAssetsPath + "/AssetBundles/";

    public static string GetRelativePath() => "file://" + DataPath;
}
