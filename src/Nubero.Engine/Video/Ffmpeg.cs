using System.Diagnostics;

namespace Nubero.Engine;

/// <summary>
/// Where the system's ffmpeg and ffprobe are, and how they are started: never through a shell, with the input
/// restricted to local files and http/https, so an address can never pick one of ffmpeg's other protocols.
/// </summary>
public static class Ffmpeg
{
    /// <summary>The text every feature reports when the programs are missing.</summary>
    public const string MissingText = "没有找到 ffmpeg：请先运行 scripts/setup-machine.sh 安装 (Debian: apt-get install ffmpeg)";

    static string? ffmpegPath, ffprobePath;
    static bool searched;
    static readonly object gate = new();

    /// <summary>Overrides the folder searched first (tests point it at an empty folder to act as a machine without ffmpeg).</summary>
    public static string? searchFolder
    {
        get => folder;
        set
        {
            lock (gate) { folder = value; searched = false; }
        }
    }

    static string? folder;

    static Ffmpeg() => EngineRuntime.OnReset(() => searchFolder = null);

    /// <summary>The full path of ffmpeg, or null when the machine has none.</summary>
    public static string? FfmpegPath { get { Search(); return ffmpegPath; } }

    /// <summary>The full path of ffprobe, or null when the machine has none.</summary>
    public static string? FfprobePath { get { Search(); return ffprobePath; } }

    public static bool IsAvailable => FfmpegPath != null && FfprobePath != null;

    static void Search()
    {
        lock (gate)
        {
            if (searched) return;
            searched = true;
            IEnumerable<string> dirs = folder != null
                ? new[] { folder }
                : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
            ffmpegPath = Find(dirs, "ffmpeg");
            ffprobePath = Find(dirs, "ffprobe");
        }
    }

    static string? Find(IEnumerable<string> dirs, string name)
    {
        foreach (var d in dirs)
        {
            foreach (var candidate in new[] { Path.Combine(d, name), Path.Combine(d, name + ".exe") })
                if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The input as ffmpeg should get it: a local file path (also from a file:// address) or an http/https
    /// address. Anything else (other schemes, ffmpeg's own protocol prefixes) gives null with a reason.
    /// </summary>
    public static string? CheckInput(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "视频地址为空"; return null; }
        string path = url;
        if (!Path.IsPathRooted(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme is "http" or "https") return uri.AbsoluteUri;
            if (!uri.IsFile) { reason = "不支持的视频地址: " + uri.Scheme; return null; }
            path = uri.LocalPath;
        }
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) { reason = "视频文件不存在: " + url; return null; }
        return full;
    }

    /// <summary>Starts a program of the pair with its arguments, output read by the caller.</summary>
    public static Process Start(string program, IEnumerable<string> args, bool redirectInput = false)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("无法启动 " + program);
    }

    /// <summary>The arguments that keep an input to files and http/https.</summary>
    internal static IEnumerable<string> InputArgs(string input)
    {
        yield return "-protocol_whitelist";
        yield return "file,http,https,tcp,tls";
        yield return "-i";
        yield return input.StartsWith("http", StringComparison.Ordinal) ? input : "file:" + input;
    }
}
