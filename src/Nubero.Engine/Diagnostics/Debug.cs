using System.Diagnostics;
using System.Text;

namespace Nubero.Engine;

/// <summary>
/// The engine log: info, warning, error and exception lines to the console, a log file in the data folder
/// (bounded: <see cref="RotatingLogFile"/>) and the <see cref="logMessageReceived"/> event. A line that comes
/// again and again is written at most <see cref="MaxRepeatsPerMinute"/> times a minute, and an entry is at most
/// <see cref="MaxEntryChars"/> long everywhere, the event's listeners included. Callers must never pass
/// tokens, codes, phone numbers or request bodies.
/// </summary>
public static class Debug
{
    /// <summary>Raised for every line: message, stack trace, type. Handlers run on the calling thread.</summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    static readonly object fileLock = new();
    static RotatingLogFile? file;

    /// <summary>Write lines to the console (on by default; tests may turn it off).</summary>
    public static bool consoleOutput = true;

    /// <summary>Lowest level written to the console and file.</summary>
    public static LogType minimumLevel = LogType.Log;

    /// <summary>Opens (or switches) the log file; the previous one is closed.</summary>
    public static void OpenLogFile(string path)
    {
        lock (fileLock)
        {
            try { file?.Dispose(); }
            catch (IOException e) { ReportFileFailure(e); }
            file = null;
            fileFailureReported = false;
            try
            {
                file = new RotatingLogFile(path, share: FileShare.ReadWrite);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[Debug] 无法打开日志文件: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Closes the log file. It never throws: on a full disk the last lines cannot be flushed, which is said on
    /// the console's error stream, and the program still ends normally.
    /// </summary>
    public static void CloseLogFile()
    {
        lock (fileLock)
        {
            var closing = file;
            file = null;
            try { closing?.Dispose(); }
            catch (IOException e) { ReportFileFailure(e); }
        }
    }

    /// <summary>Empties the log file and deletes its set-aside copies; later lines go on in the emptied file.</summary>
    public static void ClearLogFile()
    {
        lock (fileLock) file?.Clear();
    }

    static bool fileFailureReported;

    /// <summary>The first failure to write the log file goes to stderr once; the file itself cannot tell.</summary>
    static void ReportFileFailure(IOException e)
    {
        if (fileFailureReported) return;
        fileFailureReported = true;
        try { Console.Error.WriteLine($"[Debug] 日志文件写入失败: {e.Message}"); }
        catch (IOException) { }
    }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", "");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", "");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", new StackTrace(1, false).ToString());
    public static void LogAssertion(object? message) => Write(LogType.Assert, message?.ToString() ?? "Null", new StackTrace(1, false).ToString());

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "");
    }

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) LogAssertion(message ?? "Assertion failed");
    }

    static readonly object bodiesLock = new();
    static readonly Dictionary<string, string> lastBodies = new(StringComparer.Ordinal);
    const int RememberedHeads = 256;

    /// <summary>
    /// A multi-line entry as the console and the file write it: its lines after the first only when they changed since
    /// the last entry with the same first line (a list logged on every refresh), else the first line and how many
    /// lines are as before. Listeners of <see cref="logMessageReceived"/> always get the whole entry.
    /// </summary>
    internal static string Condensed(string message)
    {
        int newline = message.IndexOf('\n');
        if (newline < 0) return message;
        string head = message[..newline].TrimEnd('\r'), body = message[(newline + 1)..];
        lock (bodiesLock)
        {
            if (lastBodies.TryGetValue(head, out var last) && string.Equals(last, body, StringComparison.Ordinal))
                return $"{head} (其余 {body.Count(c => c == '\n') + 1} 行与上次相同)";
            if (lastBodies.Count >= RememberedHeads && !lastBodies.ContainsKey(head)) lastBodies.Clear();
            lastBodies[head] = body;
        }
        return message;
    }

    static bool Enabled(LogType type) => Rank(type) >= Rank(minimumLevel);

    static int Rank(LogType t) => t switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    /// <summary>Writes of one line (same level and text) to the console and the file in one minute of the clock.</summary>
    public const int MaxRepeatsPerMinute = 10;

    // Lines counted in the current minute (at most this many different ones); a longer line is written uncounted.
    const int CountedLines = 1024;
    const int CountedLength = 4096;
    static readonly Dictionary<(LogType, string), int> repeats = new();
    static long repeatMinute = long.MinValue;

    static Debug() => EngineRuntime.OnReset(() => { lock (repeats) { repeats.Clear(); repeatMinute = long.MinValue; } });

    /// <summary>
    /// Whether this line may be written now. When a new minute has begun, the lines of the last minute that went
    /// past the bound are first written once more, each saying how many of it were left out.
    /// </summary>
    static bool TakeRepeat(LogType type, string message)
    {
        if (message.Length > CountedLength) return true;
        long minute = WallClock.UtcNow.ToUnixTimeSeconds() / 60;
        List<(LogType type, string text)>? leftOut = null;
        bool take = true;
        lock (repeats)
        {
            if (minute != repeatMinute)
            {
                foreach (var (key, count) in repeats)
                    if (count > MaxRepeatsPerMinute) (leftOut ??= new()).Add((key.Item1, $"(上一分钟另有 {count - MaxRepeatsPerMinute} 行相同的日志未写出) {key.Item2}"));
                repeats.Clear();
                repeatMinute = minute;
            }
            var line = (type, message);
            if (repeats.TryGetValue(line, out int seen))
            {
                repeats[line] = seen + 1;
                take = seen < MaxRepeatsPerMinute;
            }
            else
            {
                // Full of different lines: those seen once are let go, so the lines that do repeat stay counted.
                if (repeats.Count >= CountedLines)
                    foreach (var once in repeats.Where(r => r.Value == 1).Select(r => r.Key).ToList()) repeats.Remove(once);
                if (repeats.Count < CountedLines) repeats[line] = 1;
            }
        }
        if (leftOut != null) foreach (var (t, text) in leftOut) Emit(t, text, "");
        return take;
    }

    static void Write(LogType type, string message, string stack)
    {
        if (message.Length > MaxEntryChars) message = $"{message[..MaxEntryChars]}…(共 {message.Length} 字符)";
        if (Enabled(type) && TakeRepeat(type, message)) Emit(type, Condensed(message), stack);
        var handler = logMessageReceived;
        if (handler != null)
        {
            foreach (Action<string, string, LogType> h in handler.GetInvocationList())
            {
                try { h(message, stack, type); }
                catch { /* a faulty listener must not break logging */ }
            }
        }
    }

    /// <summary>Longest entry the log takes; a longer one keeps its start and says its length.</summary>
    public const int MaxEntryChars = 4096;

    /// <summary>
    /// A line as the console and the file show it: rich-text style tags (colour, weight, size and the like) are
    /// rendered away, the text between them stays. Listeners get the line as it was logged.
    /// </summary>
    internal static string Rendered(string text) => text.IndexOf('<') < 0 ? text : StyleTag.Replace(text, "");

    static readonly System.Text.RegularExpressions.Regex StyleTag = new(
        "</?(?:color|b|i|u|s|size|mark)(?:=[^<>]*)?>",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.Compiled);

    /// <summary>One entry to the console and the file.</summary>
    static void Emit(LogType type, string text, string stack)
    {
        string level = type switch
        {
            LogType.Log => "INFO",
            LogType.Warning => "WARN",
            LogType.Exception => "EXCEPTION",
            LogType.Assert => "ASSERT",
            _ => "ERROR",
        };
        string line = $"{WallClock.LocalNow:HH:mm:ss.fff} {level} {Rendered(text)}";
        if (consoleOutput)
        {
            if (type == LogType.Log) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
        }
        lock (fileLock)
        {
            try
            {
                file?.WriteLine(line);
                if (type is LogType.Exception or LogType.Error && stack.Length > 0 && file != null) file.WriteLine(stack);
            }
            catch (IOException e) { ReportFileFailure(e); }
        }
    }
}
