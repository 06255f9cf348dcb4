using System.Globalization;

/// <summary>
/// Copies the log into "Log.log" in the working folder. Tokens, codes and phone numbers are masked in the
/// copy. The file is bounded: at 10 MB it is set aside as "Log.log.1" (three older files kept), so a flood of log lines cannot fill the disk.
/// </summary>
public class LogToFile : MonoBehaviour
{
    public const string FileName = "Log.log";

    RotatingLogFile? logWriter;
    // Lines come from any thread that logs.
    readonly object writeLock = new();

    internal static string FilePath => Path.Combine(Environment.CurrentDirectory, FileName);

    protected override void Start()
    {
        try
        {
            logWriter = new RotatingLogFile(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[LogToFile] 无法打开日志文件: " + e.Message);
            return;
        }
        logWriter.WriteLine("\n\n========== Session Start [" + Now() + "] ==========");
        Debug.logMessageReceived += OnLog;
    }

    protected override void OnDisable() => Close();

    protected override void OnDestroy() => Close();

    void Close()
    {
        Debug.logMessageReceived -= OnLog;
        lock (writeLock)
        {
            logWriter?.Dispose();
            logWriter = null;
        }
    }

    void OnLog(string message, string stackTrace, LogType type)
    {
        string entry = "[" + Now() + "][" + type + "] " + Scrub(message) + "\n" + stackTrace;
        lock (writeLock)
        {
            try { logWriter?.WriteLine(entry); }
            catch (IOException) { }
        }
    }

    /// <summary>Empties the copy of every open log component and deletes its set-aside files.</summary>
    public static void ClearOpenFiles()
    {
        foreach (var log in EngineObject.FindObjectsOfType<LogToFile>(true))
            lock (log.writeLock) log.logWriter?.Clear();
    }

    static string Now() => DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The line as the file may keep it.</summary>
    internal static string Scrub(string message) => LogSecrets.Mask(message);
}
