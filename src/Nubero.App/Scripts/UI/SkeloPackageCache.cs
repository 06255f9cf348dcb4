using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Nubero.Engine.Skelo;

/// <summary>
/// Skeletal animation packages (zips) downloaded from an address and kept unpacked in the persistent data
/// folder, one folder per address. The unpacking runs off the main thread; one download per address at a time,
/// later callers wait for it. Only http and https addresses are fetched.
/// </summary>
public static class SkeloPackageCache
{
    public const string CacheFolderName = "skelo_package_cache";
    const int DownloadTimeoutSeconds = 60;

    static readonly HashSet<string> inFlight = new(StringComparer.Ordinal);

    public static string CacheFolder => Path.Combine(Application.persistentDataPath, CacheFolderName);

    /// <summary>The folder a package is unpacked into (it may not be there yet).</summary>
    public static string FolderFor(string url) =>
        Path.Combine(CacheFolder, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? ""))).ToLowerInvariant()[..24]);

    /// <summary>Whether the package of the address is on disk.</summary>
    public static bool IsCached(string url) => SkeletonFolder(FolderFor(url)) != null;

    /// <summary>Loads the package's skeleton, from the cache or after downloading it; ends in exactly one callback.</summary>
    public static IEnumerator Load(string url, Action<SkeletonData>? onLoaded, Action<string>? onError)
    {
        if (!WebRequest.IsWebUrl(url))
        {
            onError?.Invoke("动画地址无效");
            yield break;
        }
        string folder = FolderFor(url);
        while (inFlight.Contains(folder)) yield return null;
        if (SkeletonFolder(folder) == null)
        {
            inFlight.Add(folder);
            string? error = null;
            try { yield return Fetch(url, folder, e => error = e); }
            finally { inFlight.Remove(folder); }
            if (error != null)
            {
                Debug.LogWarning("[SkeloPackageCache] " + error);
                onError?.Invoke(error);
                yield break;
            }
        }
        var source = SkeletonFolder(folder);
        var data = source != null ? SkeloLoader.LoadFolder(source) : null;
        if (data == null)
        {
            onError?.Invoke("动画数据无法读取");
            yield break;
        }
        onLoaded?.Invoke(data);
    }

    static IEnumerator Fetch(string url, string folder, Action<string> fail)
    {
        using var req = WebRequest.Get(url);
        req.timeout = DownloadTimeoutSeconds;
        yield return req.SendWebRequest();
        var bytes = req.downloadHandler?.data;
        if (req.result != WebRequestResult.Success || bytes is not { Length: > 0 })
        {
            fail("动画下载失败: " + req.responseCode + " " + req.error);
            yield break;
        }
        string temp = folder + ".part";
        var unpack = Task.Run(() =>
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
            if (!ZipExtractor.ExtractToFolder(bytes, temp)) return false;
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.Move(temp, folder);
            return true;
        });
        while (!unpack.IsCompleted) yield return null;
        if (unpack.IsFaulted || !unpack.CompletedResult())
        {
            try { if (Directory.Exists(temp)) Directory.Delete(temp, true); }
            catch (IOException) { }
            fail("动画包解压失败");
        }
    }

    /// <summary>The folder holding the skeleton's JSON: the package root or its only top folder.</summary>
    static string? SkeletonFolder(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        if (Directory.EnumerateFiles(folder, "*.json").Any()) return folder;
        var subfolders = Directory.GetDirectories(folder);
        return subfolders.Length == 1 && Directory.EnumerateFiles(subfolders[0], "*.json").Any() ? subfolders[0] : null;
    }
}
