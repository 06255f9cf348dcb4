using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Nubero.Engine;

/// <summary>
/// One program per data folder, for as long as the program runs. On Linux and macOS the folder itself is locked
/// (a lock on the directory cannot be slipped by deleting, replacing or freezing a file in it) and the lock file
/// beside it is opened without following a link and locked too, for older programs and for a person looking at the
/// folder; elsewhere the lock file is held open without sharing. A second program on the same folder cannot take
/// the lock and must not start (two writers of the same files would overwrite each other's work); nor may one whose
/// lock file is not a plain file of its own (a link, a folder, a file it may not open) where the folder can be
/// written. The system lets go of the lock when the holder ends, however it ends, so a killed program never leaves
/// the folder locked.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = ".nubero.lock";

    readonly IDisposable? folderHandle;
    readonly IDisposable? fileHandle;

    DataFolderLock(IDisposable? folderHandle, IDisposable? fileHandle, string path)
    {
        this.folderHandle = folderHandle;
        this.fileHandle = fileHandle;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>False when the folder could not hold a lock at all (it cannot be written): nothing is held then.</summary>
    public bool Held => folderHandle != null || fileHandle != null;

    /// <summary>
    /// The lock of <paramref name="folder"/> (its lock file made when missing); null when another program holds it
    /// or its lock file cannot be opened or taken. A folder that cannot be written gives a lock that holds nothing,
    /// so the program goes on and reports the folder itself.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try { UserFiles.CreateFolder(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null, null, path); }
        return UnixFlags.Current is { } flags ? AcquireUnix(folder, path, flags) : AcquireShared(path);
    }

    static DataFolderLock? AcquireShared(string path)
    {
        FileStream stream;
        try
        {
            // Unbuffered: a write the disk refuses is not tried again at the end.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserFiles.OwnerFile;
            stream = new FileStream(path, options);
        }
        catch (UnauthorizedAccessException) { return new DataFolderLock(null, null, path); }
        catch (IOException) when (File.Exists(path)) { return null; }
        catch (IOException) { return new DataFolderLock(null, null, path); }
        try
        {
            stream.SetLength(0);
            stream.Write(HolderId());
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(null, stream, path);
    }

    static DataFolderLock? AcquireUnix(string folder, string path, UnixFlags flags)
    {
        var dir = OpenHandle(folder, ORdOnly | flags.CloseOnExec, 0);
        if (dir == null) return Writable(folder) ? null : new DataFolderLock(null, null, path);
        if (Flock(dir, LockExclusive | LockNonBlocking) != 0)
        {
            dir.Dispose();
            return null;
        }
        var file = OpenHandle(path, ORdWr | OCreat | flags.NoFollow | flags.CloseOnExec | flags.NonBlocking, OwnerMode);
        // A link, a folder or a file this program may not open stands where its lock goes: not this program's lock.
        if (file == null || Flock(file, LockExclusive | LockNonBlocking) != 0)
        {
            file?.Dispose();
            if (Writable(folder))
            {
                dir.Dispose();
                return null;
            }
            return new DataFolderLock(dir, null, path);
        }
        try
        {
            // The mode is set on the handle: the C library's open takes it as a variable argument, not passed alike everywhere.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UserFiles.OwnerFile);
            RandomAccess.SetLength(file, 0);
            RandomAccess.Write(file, HolderId(), 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new DataFolderLock(dir, file, path);
    }

    /// <summary>The holder's process id, for a person looking at the folder.</summary>
    static byte[] HolderId() => System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static SafeFileHandle? OpenHandle(string path, int flags, int mode)
    {
        int fd = Open(path, flags, mode);
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    static bool Writable(string folder) => Access(folder, WriteOk) == 0;

    public void Dispose()
    {
        try { fileHandle?.Dispose(); }
        catch (IOException) { }
        folderHandle?.Dispose();
    }

    const int ORdOnly = 0, ORdWr = 2, LockExclusive = 2, LockNonBlocking = 4, WriteOk = 2, OwnerMode = 0x180; // 0600

    /// <summary>The open flags that differ between systems; null where they are not known (the shared-file lock is used).</summary>
    sealed record UnixFlags(int NoFollow, int CloseOnExec, int NonBlocking, int Create)
    {
        public static readonly UnixFlags? Current =
            OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.X86 ? new(0x20000, 0x80000, 0x800, 0x40)
            : OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? new(0x8000, 0x80000, 0x800, 0x40)
            : OperatingSystem.IsMacOS() ? new(0x100, 0x1000000, 0x4, 0x200)
            : null;
    }

    static int OCreat => UnixFlags.Current!.Create;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Access(string path, int mode);
}
