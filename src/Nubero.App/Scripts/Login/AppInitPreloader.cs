using System.Collections;
using System.Text.RegularExpressions;

/// <summary>
/// Fetches the app-init data and preloads the props' assets and the characters' animation bundles into
/// "preload_cache" under the persistent data folder: a prop asset as "prop_{id}" plus the URL's lower-case
/// extension, a zip unpacked into the folder "prop_{id}", a bundle into "skelo_{id}". Files already there are
/// not fetched again. Only http and https addresses are fetched; a failed asset is logged and skipped.
/// </summary>
public static class AppInitPreloader
{
    static AppInitPreloader() => EngineRuntime.OnReset(ResetState);

    public const string CacheFolderName = PreloadCache.FolderName;
    const int DownloadTimeoutSeconds = 30;

    /// <summary>True while a fetch and preload runs.</summary>
    public static bool IsRunning { get; private set; }

    /// <summary>Raised on the main thread when the preload has ended (with the data, or null when the fetch failed).</summary>
    public static event Action<AppInitData?>? Completed;

    public static string CacheFolder => PreloadCache.Folder;

    /// <summary>The cache key of a prop asset: "prop_{id}" and the URL's extension (none for an odd one).</summary>
    public static string PropKey(int propId, string? url) => PreloadCache.PropKey(propId, url);

    /// <summary>Where a prop's asset file lives in the cache (it may not be there yet).</summary>
    public static string PropAssetPath(int propId, string? url) => PreloadCache.PropFile(propId, url);

    /// <summary>Where an unpacked prop zip lives.</summary>
    public static string PropFolder(int propId) => PreloadCache.PropFolder(propId);

    /// <summary>Where a character's unpacked animation bundle lives.</summary>
    public static string SkeloFolder(int characterId) => Path.Combine(CacheFolder, "skelo_" + characterId);

    static bool IsZip(string? url) => PreloadCache.Extension(url) == ".zip";

    /// <summary>GET the app-init data, keep it in the global store, then preload its assets.</summary>
    public static IEnumerator FetchAndPreload()
    {
        if (IsRunning) yield break;
        IsRunning = true;
        AppInitData? data = null;
        try
        {
            yield return ApiCall.Send<AppInitData>(WebRequest.kHttpVerbGET, ShellEndpoints.AppInit, null, true, d => data = d,
                e => Debug.LogWarning("[AppInitPreloader] 初始化数据获取失败: " + e.Code + " " + e.Message));
            if (data != null)
            {
                GlobalStore.getInstance().appInitData = data;
                yield return Preload(data);
            }
        }
        finally
        {
            IsRunning = false;
        }
        try { Completed?.Invoke(data); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static IEnumerator Preload(AppInitData data)
    {
        // A data folder that cannot be written (the home screen says so) has no cache: nothing is fetched for it.
        try { UserFiles.CreateFolder(CacheFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[AppInitPreloader] 缓存目录无法创建，跳过预载: " + e.Message);
            yield break;
        }
        foreach (var prop in data.props ?? new List<AppInitProp>())
        {
            if (prop == null || prop.prop_id <= 0 || string.IsNullOrWhiteSpace(prop.asset_url)) continue;
            if (IsZip(prop.asset_url)) yield return FetchZip(prop.asset_url!, PropFolder(prop.prop_id));
            else yield return FetchFile(prop.asset_url!, PropAssetPath(prop.prop_id, prop.asset_url));
        }
        foreach (var bundle in data.skelo_bundles ?? new List<AppInitSkeloBundle>())
        {
            if (bundle == null || bundle.character_id <= 0 || string.IsNullOrWhiteSpace(bundle.bundle_url)) continue;
            yield return FetchZip(bundle.bundle_url!, SkeloFolder(bundle.character_id));
        }
    }

    static IEnumerator FetchFile(string url, string path)
    {
        if (File.Exists(path)) yield break;
        byte[]? bytes = null;
        yield return Download(url, b => bytes = b);
        if (bytes == null) yield break;
        try
        {
            string temp = path + ".part";
            UserFiles.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Debug.LogWarning("[AppInitPreloader] 写入缓存失败: " + e.Message);
        }
    }

    static IEnumerator FetchZip(string url, string folder)
    {
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()) yield break;
        byte[]? bytes = null;
        yield return Download(url, b => bytes = b);
        if (bytes == null) yield break;
        // Unpacked beside the target first, so a broken zip never leaves half a folder that counts as cached.
        string temp = folder + ".part";
        try
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
            if (!ZipExtractor.ExtractToFolder(bytes, temp))
            {
                Debug.LogWarning("[AppInitPreloader] 解压失败: " + Path.GetFileName(folder));
                if (Directory.Exists(temp)) Directory.Delete(temp, true);
                yield break;
            }
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.Move(temp, folder);
        }
        catch (IOException e)
        {
            Debug.LogWarning("[AppInitPreloader] 解压失败: " + e.Message);
        }
    }

    static IEnumerator Download(string url, Action<byte[]> onBytes)
    {
        if (!WebRequest.IsWebUrl(url))
        {
            Debug.LogWarning("[AppInitPreloader] 跳过非 http(s) 地址");
            yield break;
        }
        using var req = WebRequest.Get(url);
        req.timeout = DownloadTimeoutSeconds;
        yield return req.SendWebRequest();
        if (req.result == WebRequestResult.Success && req.downloadHandler?.data is { Length: > 0 } bytes) onBytes(bytes);
        else Debug.LogWarning("[AppInitPreloader] 下载失败: " + req.responseCode + " " + req.error);
    }

    internal static void ResetState()
    {
        IsRunning = false;
        Completed = null;
    }
}
