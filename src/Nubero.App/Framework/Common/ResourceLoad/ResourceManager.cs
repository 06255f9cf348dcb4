using System.Collections;

/// <summary>Loads templates and assets by resources path and instantiates scene objects from them.</summary>
public class ResourceManager : Manager<ResourceManager>
{
    public string m_BaseDownloadingURL = "";

    /// <summary>A new instance of the template at the path, or null (with an error line).</summary>
    public static GameObject? AllocObjectSync(string path)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            Debug.LogError("生成对象为空" + path + " " + AssetName(path));
            return null;
        }
        return EngineObject.Instantiate(template);
    }

    public static void AllocObjectAsync(string path, Action<GameObject?>? callback)
    {
        var request = Resources.LoadAsync<GameObject>(path);
        request.completed += _ =>
        {
            var template = request.asset as GameObject;
            if (template == null) Debug.LogError("生成对象为空" + path + " " + AssetName(path));
            callback?.Invoke(template == null ? null : EngineObject.Instantiate(template));
        };
    }

    public static EngineObject? LoadPrefabSync(string path) => Resources.Load(path);

    public static void LoadPrefabAsync(string path, Action<EngineObject?>? callback)
    {
        var request = Resources.LoadAsync<EngineObject>(path);
        request.completed += _ => callback?.Invoke(request.asset);
    }

    /// <summary>Loads the asset and ends when its callback has run; a missing asset logs "未找到资源".</summary>
    public static IEnumerator CheckPrefabAsync(string path)
    {
        bool done = false;
        LoadPrefabAsync(path, asset =>
        {
            if (asset == null) Debug.LogError("未找到资源" + path);
            done = true;
        });
        while (!done) yield return null;
    }

    /// <summary>The bundle file name of a bundle: "/" becomes ".", lower case, ".ab" appended once.</summary>
    public static string GetRealAssetPath(string name)
    {
        string file = (name ?? "").Replace('/', '.');
        if (file == ResConst.manifastName) return file;
        file = file.ToLowerInvariant();
        return file.EndsWith(ResConst.ExtName, StringComparison.Ordinal) ? file : file + ResConst.ExtName;
    }

    static string AssetName(string path) => path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
}
