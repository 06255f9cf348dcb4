using System.Security.Cryptography;
using System.Text;
using SkiaSharp;

namespace Nubero.Platform.Pictures;

/// <summary>
/// The gallery on the desktop: the pictures of one folder (and its subfolders), newest first. Thumbnails and
/// bounded copies go to the cache folder under names made from the picture's path, size and time, so a changed
/// picture gets new ones; the cache keeps at most <see cref="MaxCachedFiles"/> files, oldest removed first. A pick
/// goes through the desktop's open-file dialog where it has one, else takes the newest picture.
/// </summary>
public sealed class DesktopPictureLibrary : IPictureLibrary
{
    public const int MaxCachedFiles = 200;
    static readonly string[] extensions = { ".jpg", ".jpeg", ".png", ".webp", ".gif", ".bmp", ".heic", ".heif" };

    readonly List<MediaScan> scans = new();

    public DesktopPictureLibrary(string folder) => this.folder = Path.GetFullPath(folder);

    public string folder { get; }

    string cacheFolder => Path.Combine(Application.temporaryCachePath, "Pictures");

    public IReadOnlyList<MediaScan> Scans => scans;

    public IReadOnlyList<PictureEntry> List(int offset, int limit)
    {
        if (offset < 0 || limit <= 0 || !Directory.Exists(folder)) return Array.Empty<PictureEntry>();
        try
        {
            return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(IsPicture)
                .Select(p => new FileInfo(p))
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.FullName, StringComparer.Ordinal)
                .Skip(offset).Take(limit)
                .Select(f => new PictureEntry(ContentUri(f.FullName), f.FullName, f.LastWriteTimeUtc))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[PictureLibrary] 读取图片文件夹失败: " + e.Message);
            return Array.Empty<PictureEntry>();
        }
    }

    static bool IsPicture(string path) => extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The gallery's content address of a picture, as a phone's media store gives one.</summary>
    public const string ContentPrefix = "content://nubero.pictures/";

    public static string ContentUri(string fullPath) => ContentPrefix + Uri.EscapeDataString(fullPath);

    /// <summary>The local path behind a content address of this gallery, a file:// address or a plain path; null for anything else.</summary>
    public static string? LocalPath(string uri)
    {
        if (string.IsNullOrWhiteSpace(uri)) return null;
        if (uri.StartsWith(ContentPrefix, StringComparison.OrdinalIgnoreCase))
        {
            string path = Uri.UnescapeDataString(uri[ContentPrefix.Length..]);
            return Path.IsPathRooted(path) ? path : null;
        }
        if (Path.IsPathRooted(uri)) return uri;
        return Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;
    }

    public string? Thumbnail(string uri, int size) => Bounded(uri, size, "thumb", forceJpeg: true);

    public string? CacheCopy(string uri, int maxSize) => Bounded(uri, maxSize, "copy", forceJpeg: false);

    string? Bounded(string uri, int maxSide, string kind, bool forceJpeg)
    {
        var path = LocalPath(uri);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{maxSide}|{kind}")))[..24];
            using var bitmap = ImageConversion.DecodeBitmap(File.ReadAllBytes(path), maxSide > 0 ? maxSide : 0);
            if (bitmap == null) return null;
            // Formats that may carry transparency stay lossless; photos become JPEG.
            bool png = !forceJpeg && Path.GetExtension(path).ToLowerInvariant() is ".png" or ".webp" or ".gif";
            UserFiles.CreateFolder(cacheFolder);
            var target = Path.Combine(cacheFolder, $"{kind}_{key}{(png ? ".png" : ".jpg")}");
            if (File.Exists(target)) return target;
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 88);
            UserFiles.WriteAllBytes(target, data.ToArray());
            TrimCache();
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogWarning("[PictureLibrary] 生成图片副本失败: " + e.Message);
            return null;
        }
    }

    void TrimCache()
    {
        var files = new DirectoryInfo(cacheFolder).GetFiles().OrderByDescending(f => f.LastWriteTimeUtc).ToList();
        foreach (var f in files.Skip(MaxCachedFiles))
            try { f.Delete(); } catch (IOException) { }
    }

    public string Save(string sourcePath, string fileName, string mime)
    {
        var name = Path.GetFileName(fileName);
        if (name.Length == 0) throw new ArgumentException("文件名为空", nameof(fileName));
        var target = Path.Combine(folder, name);
        UserFiles.Copy(sourcePath, target, overwrite: true);
        RecordScan(target, mime);
        return target;
    }

    public void RecordScan(string path, string mime)
    {
        scans.Add(new MediaScan(path, mime));
        Debug.Log("[PictureLibrary] 媒体扫描: " + path);
    }

    public void Pick(Action<string> done)
    {
        var shell = Shell.DesktopShell.Current;
        if (shell != null && shell.TryPickFile("选择图片", extensions.Select(e => e.TrimStart('.')).ToArray(), p => done(p ?? "")))
            return;
        var newest = List(0, 1);
        var path = newest.Count > 0 ? newest[0].path : "";
        if (path.Length == 0) Debug.Log("[PictureLibrary] 图片文件夹里没有图片: " + folder);
        MainThread.Post(() => done(path));
    }
}
