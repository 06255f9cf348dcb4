namespace Nubero.Engine;

/// <summary>
/// One program per data folder: the folder's lock file held open without sharing for as long as the program runs.
/// A second program on the same folder cannot take it and must not start (two writers of the same files would
/// overwrite each other's work). The system lets go of the lock when the holder ends, however it ends, so a
/// killed program never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".nubero.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>False when the folder could not hold a lock file at all (it cannot be written): nothing is held then.</summary>
    public bool Held => stream != null;

    /// <summary>
    /// The lock of <paramref name="folder"/> (made when missing); null when another program holds it. A folder that
    /// cannot be written gives a lock that holds nothing, so the program goes on and reports the folder itself.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            UserFiles.CreateFolder(folder);
            // Unbuffered: a write the disk refuses is not tried again at the end.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserFiles.OwnerFile;
            stream = new FileStream(path, options);
        }
        catch (UnauthorizedAccessException) { return new DataFolderLock(null, path); }
        catch (DirectoryNotFoundException) { return new DataFolderLock(null, path); }
        catch (IOException) when (File.Exists(path)) { return null; }
        catch (IOException) { return new DataFolderLock(null, path); }
        try
        {
            // The holder's process id, for a person looking at the folder.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream, path);
    }

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
    }
}
