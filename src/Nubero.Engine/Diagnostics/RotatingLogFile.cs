using System.Text;

namespace Nubero.Engine;

/// <summary>
/// A log file of bounded size: once it holds <see cref="maxBytes"/>, it becomes "NAME.1" (an older "NAME.1"
/// becomes "NAME.2", and so on), the oldest past <see cref="keptFiles"/> is deleted, and writing goes on in a
/// fresh file. The log on disk is thus at most (kept files + 1) × the size, whatever is logged. Not thread-safe:
/// the owner locks.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    /// <summary>Size at which the file is set aside (10 MB).</summary>
    public const long DefaultMaxBytes = 10L * 1024 * 1024;

    /// <summary>Older files kept beside the current one.</summary>
    public const int DefaultKeptFiles = 3;

    static readonly UTF8Encoding Utf8 = new(false);

    readonly FileShare share;
    StreamWriter? writer;
    long length;

    public RotatingLogFile(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles, FileShare share = FileShare.Read)
    {
        this.path = path;
        this.maxBytes = Math.Max(1, maxBytes);
        this.keptFiles = Math.Max(0, keptFiles);
        this.share = share;
        writer = UserFiles.OpenAppend(path, share);
        length = writer.BaseStream.Length;
        if (length >= this.maxBytes) Rotate();
    }

    public string path { get; }
    public long maxBytes { get; }
    public int keptFiles { get; }

    /// <summary>The path of the <paramref name="n"/>-th older file (1 is the newest of them).</summary>
    public static string OlderPath(string path, int n) => path + "." + n;

    public void Write(string text)
    {
        if (writer == null || string.IsNullOrEmpty(text)) return;
        writer.Write(text);
        length += Utf8.GetByteCount(text);
        if (length >= maxBytes) Rotate();
    }

    public void WriteLine(string line) => Write(line + "\n");

    void Rotate()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            if (keptFiles == 0) File.Delete(path);
            else
            {
                File.Delete(OlderPath(path, keptFiles));
                for (int n = keptFiles - 1; n >= 1; n--)
                    if (File.Exists(OlderPath(path, n))) File.Move(OlderPath(path, n), OlderPath(path, n + 1), overwrite: true);
                File.Move(path, OlderPath(path, 1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file could not be set aside: it is emptied instead, so the bound still holds.
            try { UserFiles.WriteAllBytes(path, []); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { return; }
        }
        try { writer = UserFiles.OpenAppend(path, share); }
        catch (UnauthorizedAccessException) { return; }
        length = 0;
    }

    /// <summary>Deletes the older files and empties the current one; writing goes on in it.</summary>
    public void Clear()
    {
        writer?.Dispose();
        writer = null;
        for (int n = 1; n <= keptFiles; n++)
        {
            try { File.Delete(OlderPath(path, n)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        try { UserFiles.WriteAllBytes(path, []); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { writer = UserFiles.OpenAppend(path, share); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        length = writer.BaseStream.Length;
    }

    public void Dispose()
    {
        var closing = writer;
        writer = null;
        closing?.Dispose();
    }
}
