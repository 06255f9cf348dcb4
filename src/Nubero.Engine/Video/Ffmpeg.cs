using System.Diagnostics;

namespace Nubero.Engine;

/// <summary>
/// Where the system's ffmpeg and ffprobe are, and how they are started: never through a shell, with the input
/// restricted to http/https addresses and the app's own clip files, so an address can never pick a local file
/// or one of ffmpeg's other protocols.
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
    /// A video address as ffmpeg may get it: absolute http or https only, by the same rule as every other
    /// download (<see cref="NetErrors.TryParseAddress"/>). A file:// address, a plain or relative path and
    /// ffmpeg's own protocol prefixes give null with a reason: an address never opens a local file.
    /// </summary>
    public static string? CheckInput(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "视频地址为空"; return null; }
        if (NetErrors.TryParseAddress(url, allowFile: false, out var uri, out _)) return uri.AbsoluteUri;
        reason = "不支持的视频地址 (只支持 http 和 https): " + NetErrors.ForLog(url);
        return null;
    }

    /// <summary>
    /// One of the app's own clips, named by its full path on this machine (never an address): the full path
    /// when it is a rooted path of an existing file, else null with a reason.
    /// </summary>
    public static string? CheckClip(string? path, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(path)) { reason = "视频文件为空"; return null; }
        if (!Path.IsPathRooted(path) || path.Contains("://", StringComparison.Ordinal))
        {
            reason = "不支持的视频文件路径: " + NetErrors.ForLog(path);
            return null;
        }
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) { reason = "视频文件不存在: " + full; return null; }
        return full;
    }

    /// <summary>An input a player has checked: an http/https address (<see cref="CheckInput"/>) or a clip's full path (<see cref="CheckClip"/>).</summary>
    internal static string? CheckChecked(string input, out string reason)
        => input.StartsWith("http", StringComparison.OrdinalIgnoreCase) ? CheckInput(input, out reason) : CheckClip(input, out reason);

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

    /// <summary>The arguments that keep a checked input to files and http/https.</summary>
    internal static IEnumerable<string> InputArgs(string input)
    {
        yield return "-protocol_whitelist";
        yield return "file,http,https,tcp,tls";
        yield return "-i";
        yield return input.StartsWith("http", StringComparison.Ordinal) ? input : "file:" + input;
    }
}
