/// <summary>
/// The names of prop assets in "preload_cache" under the persistent data folder, shared by the app-init
/// preloader and the gift-box reveal: a file "prop_{id}" plus the URL's lower-case extension, or a folder
/// "prop_{id}" for an unpacked zip.
/// </summary>
public static class PreloadCache
{
    public const string FolderName = "preload_cache";

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>
    /// The extension of an absolute URL's path (no query or fragment), lower-case with its dot; empty for no
    /// extension or a URL that is not absolute.
    /// </summary>
    public static string Extension(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "";
        return Path.GetExtension(uri.AbsolutePath).ToLowerInvariant();
    }

    public static string PropKey(long propId, string? url) => "prop_" + propId + Extension(url);

    public static string PropFile(long propId, string? url) => Path.Combine(Folder, PropKey(propId, url));

    public static string PropFolder(long propId) => Path.Combine(Folder, "prop_" + propId);
}
