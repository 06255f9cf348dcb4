using System.Runtime.Versioning;
using System.Text;

namespace Nubero.Engine;

/// <summary>
/// Files and folders of the user's own data (history, caches, logs, recordings, analytics): readable by the
/// owner only, 0600 files in 0700 folders where the system has Unix modes (Windows keeps its per-user folder
/// rights). Existing files are tightened when written again.
/// </summary>
public static class UserFiles
{
    public const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Runs with the temporary file's path once it is written and synced, just before it is renamed (a cut there is tested).</summary>
    internal static Action<string>? beforeRename;

    [UnsupportedOSPlatformGuard("windows")]
    static bool HasUnixModes => !OperatingSystem.IsWindows();

    /// <summary>Creates the folder and any missing parents owner-only; an existing folder is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (HasUnixModes) Directory.CreateDirectory(path, OwnerFolder);
        else Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Makes an existing data folder owner-only too, unless it is a shared sticky folder such as /tmp, whose
    /// mode belongs to the system.
    /// </summary>
    public static void TightenFolder(string path)
    {
        if (!HasUnixModes || !Directory.Exists(path)) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & UnixFileMode.StickyBit) != 0 || (mode & ~OwnerFolder & (UnixFileMode)0x1FF) == 0) return;
        File.SetUnixFileMode(path, mode & ~(UnixFileMode)0x3F);
    }

    /// <summary>Opens a file for writing, created or tightened to owner-only.</summary>
    public static FileStream Open(string path, FileMode mode, FileShare share = FileShare.None)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } dir) CreateFolder(dir);
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (HasUnixModes) options.UnixCreateMode = OwnerFile;
        var stream = new FileStream(path, options);
        if (HasUnixModes) File.SetUnixFileMode(stream.SafeFileHandle, OwnerFile);
        return stream;
    }

    /// <summary>Copies a file to an owner-only file (in an owner-only folder); an existing target throws unless <paramref name="overwrite"/>.</summary>
    public static void Copy(string source, string target, bool overwrite)
    {
        using var from = File.OpenRead(source);
        using var to = Open(target, overwrite ? FileMode.Create : FileMode.CreateNew);
        from.CopyTo(to);
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = Open(path, FileMode.Create);
        stream.Write(bytes);
    }

    public static void AppendAllText(string path, string text)
    {
        using var stream = Open(path, FileMode.Append, FileShare.Read);
        stream.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>A UTF-8 writer appending to the file (a log), flushing each write.</summary>
    public static StreamWriter OpenAppend(string path, FileShare share = FileShare.Read)
        => new(Open(path, FileMode.Append, share), new UTF8Encoding(false)) { AutoFlush = true };

    /// <summary>
    /// Replaces the file in one step: the text goes to a temporary file that is synced to disk before it is
    /// renamed over the old one, so a crash or a kill leaves the old file or the new one, never a torn one.
    /// </summary>
    public static void WriteAtomic(string path, string text)
    {
        string temp = path + ".tmp";
        try
        {
            using (var stream = Open(temp, FileMode.Create))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception) { }
            throw;
        }
    }
}
