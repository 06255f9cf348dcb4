using System.Globalization;

/// <summary>
/// Copies the log into "Log.log" in the working folder. Tokens, codes and phone numbers are masked in the
/// copy. The file is bounded: at 10 MB it is set aside as "Log.log.1" (three older files kept), so a flood of log lines cannot fill the disk.
/// </summary>
public class LogToFile : MonoBehaviour
{
    public const string FileName = "Log.log";

    RotatingLogFile? logWriter;

    internal static string FilePath => Path.Combine(Environment.CurrentDirectory, FileName);

    protected override void Start()
    {
        logWriter = new RotatingLogFile(FilePath);
        logWriter.WriteLine("\n\n========== Session Start [" + Now() + "] ==========");
        Debug.logMessageReceived += OnLog;
    }

    protected override void OnDisable()
    {
        Debug.logMessageReceived -= OnLog;
        logWriter?.Dispose();
        logWriter = null;
    }

    void OnLog(string message, string stackTrace, LogType type) =>
        logWriter?.WriteLine("[" + Now() + "][" + type + "] " + Scrub(message) + "\n" + stackTrace);

    /// <summary>Empties the copy of every open log component and deletes its set-aside files.</summary>
    public static void ClearOpenFiles()
    {
        foreach (var log in EngineObject.FindObjectsOfType<LogToFile>(true))
            log.logWriter?.Clear();
    }

    static string Now() => DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The line as the file may keep it.</summary>
    internal static string Scrub(string message) => LogSecrets.Mask(message);
}
