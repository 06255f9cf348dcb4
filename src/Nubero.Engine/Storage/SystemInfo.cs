namespace Nubero.Engine;

/// <summary>What the program knows of the device it runs on.</summary>
public static class SystemInfo
{
    const string IdentifierFileName = "device_id";
    static readonly object gate = new();
    static string? identifier;
    static string? identifierFolder;

    static SystemInfo() => EngineRuntime.OnReset(() =>
    {
        lock (gate) { identifier = identifierFolder = null; }
    });

    /// <summary>
    /// A stable identifier of this installation: made once, kept in the data folder and read back from there on
    /// every later start (32 hexadecimal digits). It identifies nothing beyond the installation and is no secret.
    /// When the folder cannot be written it lasts as long as the program runs.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            string folder = Application.persistentDataPath;
            lock (gate)
            {
                if (identifier != null && identifierFolder == folder) return identifier;
                identifierFolder = folder;
                return identifier = ReadOrMake(Path.Combine(folder, IdentifierFileName));
            }
        }
    }

    static string ReadOrMake(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (kept.Length == 32 && kept.All(Uri.IsHexDigit)) return kept;
                // Not ours to read: set aside, never written over.
                File.Move(path, path + ".unreadable", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[SystemInfo] 设备标识读取失败: {e.Message}");
        }
        string made = Guid.NewGuid().ToString("N");
        try { UserFiles.WriteAtomic(path, made); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[SystemInfo] 设备标识无法保存: {e.Message}");
        }
        return made;
    }
}
