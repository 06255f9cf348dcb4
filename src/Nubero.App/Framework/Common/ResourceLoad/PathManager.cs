/// <summary>The app's folders and file URLs.</summary>
public static class PathManager
{
    /// <summary>
    /// These four constants alias ResConst, so a change belongs there.
    /// </summary>
    public const string ASSETS_LOAD_PREFIX = ResConst.ASSETS_LOAD_PREFIX;
    public const string ExtName = ResConst.ExtName;
    public const string AssetDir = ResConst.AssetDir;
    public const string manifastName = ResConst.manifastName;
    public const string ProjectPath = "..";
    public const string JsonScriptsPath = "Scripts/Game/Configs/Types/ResType/";
    public const string JsonPath = "Resources/Config/Table/";
    public const string MapSavePath = "Resources/Scene/Map";
    public const string UIScriptsPath = "Scripts/UI";
    public const string UIprefab = "UI/";
    public const string Data = "Data";
    public const string ResourceRoot = "/AssetBundles/";
    public const string FileListName = "FileList.txt";

    /// <summary>
    /// Ends in "/", so a bundle file name can be appended directly; evaluated at each read.
    /// </summary>
    public static string DataPath => ResConst.DataPath;

    public static string GetRelativePath() => ResConst.GetRelativePath();

    public static string GetPath() => Application.dataPath + "/";

    /// <summary>
    /// The same value on every system; no platform check is made.
    /// </summary>
    public static string PlatformPath() => "android/";

    public static string StreamingAssets => Application.streamingAssetsPath;

    public static string PersistentDataPath => Application.persistentDataPath;

    /// <summary>
    /// PersistentDataPath with a trailing "/", for callers that append a name by concatenation.
    /// </summary>
    public static string PersistentPath => Application.persistentDataPath + "/";

    public static string PlatformSwitchingUrl(string path) => new Uri(path).AbsoluteUri;

    /// <summary>Makes sure the persistent "Data" folder exists.</summary>
    public static void Init()
    {
        string folder = Path.Combine(Application.persistentDataPath, Data);
        // Repeated calls end here, so Init can run at each start and leaves an existing folder's
        // content alone.
        if (Directory.Exists(folder))
        {
            DebugEX.Log("数据存储文件夹已存在");
            return;
        }
        UserFiles.CreateFolder(folder);
        DebugEX.Log("创建数据存储文件夹");
    }
}
