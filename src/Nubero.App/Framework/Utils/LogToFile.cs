using System.Globalization;

/// <summary>
/// Copies the log into "Log.log" in the working folder. Tokens, codes and phone numbers are masked in the
/// copy.
/// </summary>
public class LogToFile : MonoBehaviour
{
    public const string FileName = "Log.log";

    StreamWriter? logWriter;

    internal static string FilePath => Path.Combine(Environment.CurrentDirectory, FileName);

    protected override void Start()
    {
        try
        {
            logWriter = UserFiles.OpenAppend(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[LogToFile] 无法打开日志文件: " + e.Message);
            return;
        }
        logWriter.Write("\n\n========== Session Start [" + Now() + "] ==========");
        logWriter.WriteLine();
        Debug.logMessageReceived += OnLog;
    }

    protected override void OnDisable() => Close();

    protected override void OnDestroy() => Close();

    void Close()
    {
        Debug.logMessageReceived -= OnLog;
        logWriter?.Dispose();
        logWriter = null;
    }

    void OnLog(string message, string stackTrace, LogType type)
    {
        if (logWriter == null) return;
        try
        {
            logWriter.WriteLine("[" + Now() + "][" + type + "] " + Scrub(message));
            logWriter.WriteLine(stackTrace);
        }
        catch (IOException) { }
    }

    static string Now() => DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The line as the file may keep it.</summary>
    internal static string Scrub(string message) => LogSecrets.Mask(message);
}
