using System.IO.Compression;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in's collected postcards: still ones show one of the drawn photos as their picture, animated ones
/// also point at a skeletal animation package (a zip in the Skelo format) made from the mascots' own skeletons.
/// </summary>
public static class PostcardCatalog
{
    public const string PackagesPath = "/api/album/postcard-packages/";

    public sealed record Postcard(int Id, string Name, string Date, string Icon, string Package);

    public static readonly IReadOnlyList<Postcard> All =
    [
        new(1, "Tuvel 的晒太阳时光", "2026-12-24", "hills.gif", "tuvel"),
        new(2, "江边的晚霞", "2026-12-21", "sunset.gif", ""),
        new(3, "Marra 的小耳朵", "2026-12-19", "cloud.gif", "marra"),
        new(4, "草地野餐", "2026-12-16", "picnic.gif", ""),
        new(5, "山坡上的风", "2026-12-12", "hills.gif", ""),
        new(6, "一起跳舞吧", "2026-12-09", "sunset.gif", "tuvel"),
        new(7, "云朵形状的约定", "2026-12-05", "cloud.gif", ""),
        new(8, "冬日野餐", "2026-12-02", "picnic.gif", "marra"),
        new(9, "看日落", "2026-11-28", "sunset.gif", ""),
        new(10, "第一次见面", "2026-11-20", "hills.gif", ""),
    ];

    static readonly string[] Packages = ["tuvel", "marra"];

    /// <summary>The package zip of a known name (the skeleton's folder of our assets), or null.</summary>
    public static byte[]? Package(string file)
    {
        string name = file.EndsWith(".zip", StringComparison.Ordinal) ? file[..^4] : "";
        if (!Packages.Contains(name)) return null;
        var folder = SkeloFolder(name);
        if (folder == null) return null;
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var path in Directory.GetFiles(folder))
                zip.CreateEntryFromFile(path, name + "/" + Path.GetFileName(path));
        }
        return buffer.ToArray();
    }

    static string? SkeloFolder(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "skelo", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
