using System.Text.RegularExpressions;

/// <summary>
/// The names of prop assets in "preload_cache" under the persistent data folder, shared by the app-init
/// preloader and the gift-box reveal: a file "prop_{id}" plus the URL's lower-case extension, or a folder
/// "prop_{id}" for an unpacked zip.
/// </summary>
public static class PreloadCache
{
    public const string FolderName = "preload_cache";
    static readonly Regex SafeExtension = new("^\\.[a-z0-9]{1,8}$", RegexOptions.CultureInvariant);

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>
    /// The extension of an absolute URL's path (no query or fragment), lower-case with its dot; empty for no
    /// extension, a URL that is not absolute, or an extension that is not plain letters and digits.
    /// </summary>
    public static string Extension(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "";
        string ext = Path.GetExtension(uri.AbsolutePath).ToLowerInvariant();
        return SafeExtension.IsMatch(ext) ? ext : "";
    }

    public static string PropKey(long propId, string? url) => "prop_" + propId + Extension(url);

    public static string PropFile(long propId, string? url) => Path.Combine(Folder, PropKey(propId, url));

    public static string PropFolder(long propId) => Path.Combine(Folder, "prop_" + propId);

    /// <summary>A file that holds something.</summary>
    public static bool HasFile(string path)
    {
        try { return File.Exists(path) && new FileInfo(path).Length > 0; }
        catch (IOException) { return false; }
    }

    /// <summary>An unpacked skeleton: a folder (or its first subfolder) with a json and an atlas text.</summary>
    public static bool HasSkeletonFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return false;
            if (HasSkeletonFiles(folder)) return true;
            var sub = Directory.GetDirectories(folder).OrderBy(d => d, StringComparer.Ordinal).FirstOrDefault();
            return sub != null && HasSkeletonFiles(sub);
        }
        catch (IOException) { return false; }
    }

    static bool HasSkeletonFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.json").Any() && Directory.EnumerateFiles(folder, "*.atlas.txt").Any();
}
