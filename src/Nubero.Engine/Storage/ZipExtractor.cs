using System.IO.Compression;

namespace Nubero.Engine;

/// <summary>
/// Unpacks a zip archive held in memory into a folder. Every entry is checked before anything is written: an
/// archive with an entry that would land outside the folder (parent steps, absolute paths, drive letters,
/// symbolic links, or a link already in the folder) is refused whole.
/// </summary>
public static class ZipExtractor
{
    // Unix file type bits kept in the high half of an entry's external attributes.
    const int UnixTypeMask = 0xF000;
    const int UnixSymlink = 0xA000;
    const int UnixDirectory = 0x4000;
    const int UnixRegular = 0x8000;

    /// <summary>Extracts into <paramref name="folder"/>; false (with a log line) when the archive is refused or unreadable.</summary>
    public static bool ExtractToFolder(byte[] zip, string folder, bool overwrite = true)
    {
        if (zip == null)
        {
            Debug.LogError("[ZipExtractor] 压缩包为空");
            return false;
        }
        using var stream = new MemoryStream(zip, writable: false);
        return ExtractToFolder(stream, folder, overwrite);
    }

    /// <summary>Extracts into <paramref name="folder"/>; false (with a log line) when the archive is refused or unreadable.</summary>
    public static bool ExtractToFolder(Stream zip, string folder, bool overwrite = true)
    {
        try
        {
            Extract(zip, folder, overwrite);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"[ZipExtractor] 解压失败 ({folder}): {e.Message}");
            return false;
        }
    }

    /// <summary>Like <see cref="ExtractToFolder(Stream, string, bool)"/> but throws: <see cref="InvalidDataException"/> for a refused or broken archive.</summary>
    public static void Extract(Stream zip, string folder, bool overwrite = true)
    {
        ArgumentNullException.ThrowIfNull(zip);
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        using var archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true);

        var plan = new List<(ZipArchiveEntry Entry, string Target, bool IsDirectory)>(archive.Entries.Count);
        foreach (var entry in archive.Entries)
        {
            var (target, isDirectory) = Resolve(root, entry);
            if (target == null) continue;
            if (!isDirectory && !overwrite && File.Exists(target))
                throw new IOException($"文件已存在: {entry.FullName}");
            plan.Add((entry, target, isDirectory));
        }

        Directory.CreateDirectory(root);
        foreach (var (entry, target, isDirectory) in plan)
        {
            if (isDirectory)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var input = entry.Open();
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
            input.CopyTo(output);
        }
    }

    /// <summary>The full target of an entry, or null for the root itself; throws when the entry is unsafe.</summary>
    static (string? Target, bool IsDirectory) Resolve(string root, ZipArchiveEntry entry)
    {
        string name = entry.FullName;
        int unixType = (entry.ExternalAttributes >> 16) & UnixTypeMask;
        if (unixType == UnixSymlink) throw Refuse(name, "符号链接");
        if (unixType != 0 && unixType != UnixRegular && unixType != UnixDirectory) throw Refuse(name, "特殊文件");
        if (name.Length == 0 || name.Contains('\0')) throw Refuse(name, "名称无效");
        if (name[0] is '/' or '\\' || (name.Length >= 2 && char.IsAsciiLetter(name[0]) && name[1] == ':')) throw Refuse(name, "绝对路径");
        if (OperatingSystem.IsWindows() && name.Contains(':')) throw Refuse(name, "名称无效");

        // Archives made on Windows may use backslashes; treat both as separators.
        bool isDirectory = name[^1] is '/' or '\\' || unixType == UnixDirectory;
        var parts = new List<string>();
        foreach (var part in name.Split('/', '\\'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") throw Refuse(name, "路径越出目标文件夹");
            parts.Add(part);
        }
        if (parts.Count == 0) return (null, true);

        string target = Path.GetFullPath(Path.Combine(root, Path.Combine(parts.ToArray())));
        if (!target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Refuse(name, "路径越出目标文件夹");

        // A link already inside the folder would carry the write elsewhere.
        string current = root;
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            if (new FileInfo(current).LinkTarget != null) throw Refuse(name, "目标路径包含符号链接");
        }
        return (target, isDirectory);
    }

    static InvalidDataException Refuse(string entryName, string why) =>
        new($"压缩包被拒绝，条目 \"{entryName}\": {why}");
}
