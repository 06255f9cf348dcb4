using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// Copies the log into "Log.log" in the working folder. Tokens, codes and phone numbers are masked in the
/// copy, and reply or request bodies (JSON objects and arrays) are replaced by their length. The file is bounded:
/// at 10 MB it is set aside as "Log.log.1" (three older files kept), so a flood of log lines cannot fill the disk.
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

    static string Now() => DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    static readonly Regex Bearer = new(@"Bearer\s+[A-Za-z0-9\-\._~\+/=]+", RegexOptions.CultureInvariant);
    static readonly Regex Phone = new(@"(?<!\d)1[3-9]\d{9}(?!\d)", RegexOptions.CultureInvariant);
    static readonly Regex Secret = new(@"(""?(?:token|access_token|refresh_token|code|verify_code|password)""?\s*[:=]\s*""?)[^""\s,}&]+", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);
    static readonly Regex Body = new(@"\{\s*""[\s\S]*\}|\[\s*[\{""][\s\S]*\]", RegexOptions.CultureInvariant);

    /// <summary>The line as the file may keep it.</summary>
    internal static string Scrub(string message)
    {
        if (string.IsNullOrEmpty(message)) return "";
        string s = Body.Replace(message, m => "<" + m.Value.Length + " 字符的数据>");
        s = Bearer.Replace(s, "Bearer ***");
        s = Secret.Replace(s, "$1***");
        return MaskPhones(s);
    }

    /// <summary>The text with every mainland mobile number in it masked to its first three and last four digits.</summary>
    internal static string MaskPhones(string? text) =>
        string.IsNullOrEmpty(text) ? "" : Phone.Replace(text, m => m.Value[..3] + "****" + m.Value[^4..]);
}
