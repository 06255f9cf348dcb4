namespace Nubero.Engine;

/// <summary>The program's folders. Each folder is created the first time it is asked for.</summary>
public static partial class Application
{
    const string AppFolderName = "Nubero";

    static readonly object pathLock = new();
    static string? dataDirOverride;
    static string? assetsDirOverride;
    static string? persistentPath;
    static string? cachePath;
    static string? assetsPath;

    /// <summary>
    /// Sets the data folder (the command line's <c>--data-dir</c>) and the assets folder; null keeps the default.
    /// Call it before the first use of preferences: they are saved and reloaded from the new folder if already open.
    /// </summary>
    public static void ConfigurePaths(string? dataDir, string? assetsDir)
    {
        bool dataChanged;
        lock (pathLock)
        {
            string? newData = string.IsNullOrWhiteSpace(dataDir) ? null : Path.GetFullPath(dataDir);
            dataChanged = newData != dataDirOverride;
            dataDirOverride = newData;
            assetsDirOverride = string.IsNullOrWhiteSpace(assetsDir) ? null : Path.GetFullPath(assetsDir);
            persistentPath = null;
            assetsPath = null;
        }
        if (dataChanged) PlayerPrefs.OnDataFolderChanged();
    }

    /// <summary>The per-user data folder: preferences, caches the user keeps, queues, the log.</summary>
    public static string persistentDataPath
    {
        get
        {
            lock (pathLock)
            {
                return persistentPath ??= Ensure(dataDirOverride ?? Path.Combine(UserFolder("XDG_DATA_HOME", ".local/share"), AppFolderName));
            }
        }
    }

    /// <summary>A per-user cache folder whose contents may be removed at any time.</summary>
    public static string temporaryCachePath
    {
        get
        {
            lock (pathLock)
            {
                return cachePath ??= Ensure(OperatingSystem.IsWindows()
                    ? Path.Combine(Path.GetTempPath(), AppFolderName)
                    : Path.Combine(UserFolder("XDG_CACHE_HOME", ".cache"), AppFolderName));
            }
        }
    }

    /// <summary>
    /// The shipped read-only assets: the <c>assets</c> folder next to the executable unless configured.
    /// Not created: the program only reads from it.
    /// </summary>
    public static string streamingAssetsPath
    {
        get
        {
            lock (pathLock)
            {
                return assetsPath ??= assetsDirOverride ?? Path.Combine(dataPath, "assets");
            }
        }
    }

    /// <summary>The folder that holds the executable.</summary>
    public static string dataPath => Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>Forgets configured and resolved folders (tests).</summary>
    internal static void ResetPaths()
    {
        lock (pathLock)
        {
            dataDirOverride = assetsDirOverride = null;
            persistentPath = cachePath = assetsPath = null;
        }
        PlayerPrefs.OnDataFolderChanged();
    }

    static string UserFolder(string xdgVariable, string homeRelative)
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Relative XDG values are invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, homeRelative);
    }

    /// <summary>
    /// False when a small file cannot be written into the data folder (a full disk, a read-only folder): the
    /// program then runs, but nothing it saves will last. Probed once per folder.
    /// </summary>
    public static bool persistentDataWritable
    {
        get
        {
            string folder = persistentDataPath;
            lock (pathLock)
            {
                if (writableProbe is { } known && known.folder == folder) return known.writable;
            }
            bool writable;
            string probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}");
            try
            {
                using (var stream = UserFiles.Open(probe, FileMode.Create))
                {
                    stream.Write(new byte[4096]);
                    stream.Flush(flushToDisk: true);
                }
                writable = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"[Application] 数据文件夹无法写入: {e.Message}");
                writable = false;
            }
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            lock (pathLock) writableProbe = (folder, writable);
            return writable;
        }
    }

    static (string folder, bool writable)? writableProbe;

    static string Ensure(string folder)
    {
        try
        {
            // The user's data is nobody else's business: the folder is owner-only, also when it existed before.
            UserFiles.CreateFolder(folder);
            UserFiles.TightenFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Application] 无法创建文件夹 {folder}: {e.Message}");
        }
        return folder;
    }
}
