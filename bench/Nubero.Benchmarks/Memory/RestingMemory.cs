using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// Resident memory of the real windowed program at rest: home after sign-in against the same program at its login
/// page, both started together against one local stand-in, sampled from /proc/PID/smaps after the same wait.
/// Another process's resident size is no fit for BenchmarkDotNet, so this is a plain mode of the bench program.
/// The share of a core each spends at rest is measured beside a bare window that only redraws a breathing mascot's
/// area 30 times a second (<see cref="BreathingWindow"/>): what resting home needs at least.
/// </summary>
public static class RestingMemory
{
    const double TargetMb = 250;
    const string Size = "450x975";

    public static int Run(string[] args)
    {
        double seconds = 65;
        bool keep = false, chat = false;
        int messages = 10_000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--keep") keep = true;
            else if (args[i] == "--chat") chat = true;
            else if (args[i] == "--messages" && i + 1 < args.Length && int.TryParse(args[++i], out int m) && m > 0) messages = m;
            else if (args[i] == "--seconds" && i + 1 < args.Length &&
                double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0) seconds = s;
            else
            {
                Console.Error.WriteLine("usage: memory [--seconds S] [--keep]   (default 65: past the program's 60 s memory report)");
                Console.Error.WriteLine("       memory --chat [--messages N]     (a group chat of N stored messages read back; default 10,000)");
                return 2;
            }
        }
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("memory: reads /proc/PID/smaps, Linux only");
            return 2;
        }
        string root;
        try { root = RepoRoot(); }
        catch (InvalidOperationException e) { Console.Error.WriteLine("memory: " + e.Message); return 2; }
        string backendDll = Path.Combine(root, "src/Nubero.LocalBackend/bin/Release/net10.0/Nubero.LocalBackend.dll");
        // The program as the run command runs it.
        if (BuildPublished(root) is not { } app) return 1;
        if (chat) return ChatReadBackMemory.Run(root, app, backendDll, messages);

        string work = Path.Combine(Path.GetTempPath(), $"nubero-membench-{Environment.ProcessId}");
        var started = new List<Process>();
        try
        {
            Directory.CreateDirectory(work);
            string token = Guid.NewGuid().ToString("N");
            string portFile = Path.Combine(work, "port");
            var backend = Start(started, "dotnet", root, null, backendDll, "--port", "0", "--port-file", portFile,
                "--db", Path.Combine(work, "backend.db"), "--demo-token", token);
            string port = WaitForPort(portFile, backend);
            string url = $"http://127.0.0.1:{port}";

            var env = new Dictionary<string, string>
            {
                ["NUBERO_MAP_KEY"] = Environment.GetEnvironmentVariable("NUBERO_MAP_KEY") ?? "local-demo-key",
                ["NUBERO_MAP_BASE_URL"] = url,
                ["NUBERO_TILE_SERVER"] = url + "/tiles/",
            };
            string display = Display(started);
            env["DISPLAY"] = display;

            string homeDir = Path.Combine(work, "home"), loginDir = Path.Combine(work, "login");
            SeedSession(homeDir, token);
            Directory.CreateDirectory(loginDir);
            string[] AppArgs(string dir) => new[] { "--backend", url, "--data-dir", dir, "--size", Size, "--location", "39.9087,116.3975" };
            var home = Start(started, app, root, env, AppArgs(homeDir));
            var login = Start(started, app, root, env, AppArgs(loginDir));
            var bare = Start(started, "dotnet", root, env, typeof(RestingMemory).Assembly.Location, "rest-bare");
            Console.WriteLine($"memory: home (seeded session) pid {home.Id} and login page pid {login.Id} on DISPLAY {display}, {Size}; sampling after {seconds:0} s");
            // The last stretch of the wait also gives the share of one core each spends at rest.
            double window = Math.Min(15.0, seconds / 2);
            Thread.Sleep(TimeSpan.FromSeconds(seconds - window));
            long homeCpu = CpuTicks(home.Id), loginCpu = CpuTicks(login.Id), bareCpu = CpuTicks(bare.Id);
            Thread.Sleep(TimeSpan.FromSeconds(window));
            foreach (var p in new[] { home, login, bare })
                if (p.HasExited) throw new InvalidOperationException($"the program (pid {p.Id}) quit early, code {p.ExitCode}");
            double Share(long before, int pid) => (CpuTicks(pid) - before) / (TicksPerSecond * window) * 100.0;
            double homeShare = Share(homeCpu, home.Id), loginShare = Share(loginCpu, login.Id), bareShare = Share(bareCpu, bare.Id);
            Console.WriteLine($"memory: share of one core at rest over the last {window:0} s: home {homeShare:0.0} %, login page {loginShare:0.0} %, " +
                $"bare window breathing {bareShare:0.0} %; home / bare {Ratio(homeShare, bareShare)}, home / 10 % target {homeShare / 10:0.00}x; load {File.ReadAllText("/proc/loadavg").Trim()}");

            var homeSample = Sample(home.Id);
            var loginSample = Sample(login.Id);
            string homeLog = ReadLog(homeDir), loginLog = ReadLog(loginDir);
            // The home screen's state turns to Main once the stored session is accepted; the login page never gets there.
            const string HomeShown = "[GameManager] 状态切换: Main";
            bool signedIn = homeLog.Contains(HomeShown, StringComparison.Ordinal);
            bool loginShown = !loginLog.Contains(HomeShown, StringComparison.Ordinal);
            Print(homeSample, loginSample, LastReport(homeLog), LastReport(loginLog), signedIn, loginShown);
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException)
        {
            Console.Error.WriteLine("memory: " + e.Message);
            return 1;
        }
        finally
        {
            StopAll(started, keep ? null : work);
            if (keep) Console.WriteLine("memory: kept the data folders and logs in " + work);
        }
    }

    /// <summary>The session a signed-in device keeps: a token the stand-in accepts, today's refresh already done; <paramref name="ints"/> more settings.</summary>
    internal static void SeedSession(string dataDir, string token, IReadOnlyDictionary<string, int>? ints = null)
    {
        Directory.CreateDirectory(dataDir);
        var prefs = new
        {
            version = 1,
            strings = new Dictionary<string, string>
            {
                [UserSessionStorage.TOKEN_KEY] = token,
                [GameManager.TokenRefreshDayKey] = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            },
            ints = ints ?? new Dictionary<string, int>(),
        };
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), JsonSerializer.Serialize(prefs));
    }

    // The kernel's clock ticks for process times (USER_HZ), 100 a second on Linux.
    const double TicksPerSecond = 100.0;

    /// <summary>User and system time of a process in clock ticks (/proc/PID/stat fields 14 and 15).</summary>
    static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name in parentheses may hold spaces: fields are counted after its closing one.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    public sealed record Smaps(double RssMb, int Threads, Dictionary<string, double> Parts);

    internal static readonly string[] Kinds =
    {
        "GL / graphics driver", "anon: managed heap, native blocks, stacks", "malloc heap", ".NET runtime + framework files",
        "other native libraries", "JIT code (W^X double mapping)", "fonts, mapped", "our assemblies",
    };

    internal static Smaps Sample(int pid)
    {
        var parts = Kinds.ToDictionary(k => k, _ => 0.0);
        string kind = Kinds[1];
        foreach (string line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (IsMappingHeader(line)) kind = KindOf(MappingPath(line));
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                parts[kind] += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        int threads = 0;
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line.AsSpan(8).Trim(), CultureInfo.InvariantCulture);
        return new Smaps(parts.Values.Sum(), threads, parts);
    }

    // A mapping's header starts with its address range "lo-hi"; field lines start with a name and a colon.
    static bool IsMappingHeader(string line)
    {
        int dash = line.IndexOf('-'), space = line.IndexOf(' ');
        return dash > 0 && space > dash && Uri.IsHexDigit(line[0]) && !line.AsSpan(0, space).Contains(':');
    }

    static string MappingPath(string header)
    {
        // address perms offset dev inode [path]
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        return fields.Length >= 6 ? fields[5].Trim() : "";
    }

    static string KindOf(string path)
    {
        if (path.Length == 0 || path.StartsWith("[stack", StringComparison.Ordinal) || path.StartsWith("[anon", StringComparison.Ordinal)) return Kinds[1];
        if (path == "[heap]") return Kinds[2];
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return Kinds[5];
        string name = Path.GetFileName(path);
        if (name.StartsWith("Nubero", StringComparison.Ordinal)) return Kinds[7];
        if (path.Contains("/fonts/", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ||
            name.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) return Kinds[6];
        if (name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal) ||
            name.StartsWith("libLLVM", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal) ||
            name.StartsWith("libglapi", StringComparison.Ordinal) || name.StartsWith("libdrm", StringComparison.Ordinal) ||
            name.StartsWith("libgbm", StringComparison.Ordinal) || name.StartsWith("libvulkan", StringComparison.Ordinal) ||
            name.StartsWith("libnvidia", StringComparison.Ordinal) || path.Contains("/dri/", StringComparison.Ordinal) ||
            name.Contains("swrast", StringComparison.Ordinal)) return Kinds[0];
        if (path.Contains("/Microsoft.NETCore.App/", StringComparison.Ordinal) || path.Contains("/dotnet/", StringComparison.Ordinal) ||
            (name.StartsWith("System.", StringComparison.Ordinal) && name.EndsWith(".dll", StringComparison.Ordinal))) return Kinds[3];
        return Kinds[4];
    }

    static void Print(Smaps home, Smaps login, string? homeReport, string? loginReport, bool signedIn, bool loginShown)
    {
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine($"{"resident (MB, Rss from smaps)",-46}{"home",9}{"login",9}{"ratio",8}");
        foreach (string k in Kinds)
            sb.AppendLine($"{k,-46}{home.Parts[k],9:0.0}{login.Parts[k],9:0.0}{Ratio(home.Parts[k], login.Parts[k]),8}");
        sb.AppendLine($"{"total",-46}{home.RssMb,9:0.0}{login.RssMb,9:0.0}{Ratio(home.RssMb, login.RssMb),8}");
        sb.AppendLine($"{"threads",-46}{home.Threads,9}{login.Threads,9}");
        sb.AppendLine();
        sb.AppendLine($"home at rest / login page, same run: {home.RssMb / login.RssMb:0.00}x");
        sb.AppendLine($"home at rest / {TargetMb:0} MB target:       {home.RssMb / TargetMb:0.00}x ({(home.RssMb < TargetMb ? "under" : "OVER")} the target)");
        if (!signedIn) sb.AppendLine("WARNING: the home program's log shows no sign-in; its figures may be the login page's");
        if (!loginShown) sb.AppendLine("WARNING: the baseline program reached home; it is no login-page baseline");
        sb.AppendLine($"home  {homeReport ?? "(no [MemoryReport] line yet)"}");
        sb.AppendLine($"login {loginReport ?? "(no [MemoryReport] line yet)"}");
        Console.Write(sb.ToString());
    }

    static string Ratio(double a, double b) => b < 0.05 ? "-" : (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "x";

    internal static string ReadLog(string dataDir)
    {
        string path = Path.Combine(dataDir, "Logs", "nubero.log");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    internal static string? LastReport(string log)
    {
        int at = log.LastIndexOf("[MemoryReport]", StringComparison.Ordinal);
        if (at < 0) return null;
        int end = log.IndexOf('\n', at);
        return log[at..(end < 0 ? log.Length : end)].TrimEnd();
    }

    /// <summary>Stops what a run started, newest first, then deletes its work folder (unless null).</summary>
    internal static void StopAll(List<Process> started, string? work)
    {
        for (int i = started.Count - 1; i >= 0; i--)
        {
            try { if (!started[i].HasExited) { started[i].Kill(); started[i].WaitForExit(5000); } }
            catch (InvalidOperationException) { }
        }
        if (work != null) try { Directory.Delete(work, true); } catch (IOException) { }
    }

    /// <summary>The display the programs draw on: this session's, else a virtual screen started for the run.</summary>
    internal static string Display(List<Process> started) =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? display : StartXvfb(started);

    /// <summary>False, after saying so, where the mode cannot run: it reads the programs' figures from /proc.</summary>
    internal static bool OnLinux(string mode)
    {
        if (OperatingSystem.IsLinux()) return true;
        Console.Error.WriteLine(mode + ": reads /proc, Linux only");
        return false;
    }

    internal static string StartXvfb(List<Process> started)
    {
        // -displayfd writes the display number it took once it listens, so no number is guessed.
        var xvfb = Start(started, "Xvfb", "/", null, "-displayfd", "1", "-screen", "0", "1000x1100x24", "-nolisten", "tcp");
        string? line = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line)) throw new InvalidOperationException("Xvfb did not start (install xvfb, or set DISPLAY)");
        return ":" + line.Trim();
    }

    /// <summary>Starts the stand-in on a free port with its database in <paramref name="work"/>, accepting <paramref name="token"/>; its address.</summary>
    internal static string StartBackend(List<Process> started, string root, string work, string token)
    {
        string portFile = Path.Combine(work, "port");
        var backend = Start(started, "dotnet", root, null,
            Path.Combine(root, "src/Nubero.LocalBackend/bin/Release/net10.0/Nubero.LocalBackend.dll"),
            "--port", "0", "--port-file", portFile, "--db", Path.Combine(work, "backend.db"), "--demo-token", token);
        return "http://127.0.0.1:" + WaitForPort(portFile, backend);
    }

    internal static string WaitForPort(string portFile, Process backend)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (File.Exists(portFile) && File.ReadAllText(portFile).Trim() is { Length: > 0 } port) return port;
            if (backend.HasExited) throw new InvalidOperationException("the local backend quit at start, code " + backend.ExitCode);
            Thread.Sleep(100);
        }
        throw new TimeoutException("the local backend did not start in 30 s");
    }

    internal static Process Start(List<Process> started, string file, string dir, Dictionary<string, string>? env, params string[] args)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) info.Environment[k] = v;
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        started.Add(p);
        // Drained so a chatty child never blocks on a full pipe; Xvfb's first line is read by the caller.
        if (file != "Xvfb") p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The "--runs N" of a mode (the only argument it takes); null after printing the usage.</summary>
    internal static int? Runs(string[] args, int fallback, string mode)
    {
        int runs = fallback;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int n) && n > 0) runs = n;
            else
            {
                Console.Error.WriteLine($"usage: {mode} [--runs N]   (default {fallback})");
                return null;
            }
        return runs;
    }

    /// <summary>
    /// Builds the program and the stand-in and publishes the program as the run command runs it (the same script);
    /// returns the published program's executable, or null when a step failed.
    /// </summary>
    internal static string? BuildPublished(string root)
    {
        foreach (var project in new[] { "src/Nubero.Desktop", "src/Nubero.LocalBackend" })
            if (RunToEnd("dotnet", root, "build", project, "-c", "Release", "-nologo", "-v", "q") != 0) return null;
        var info = new ProcessStartInfo("bash") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true };
        info.ArgumentList.Add("scripts/publish-app.sh");
        using var p = Process.Start(info)!;
        string folder = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        if (p.ExitCode != 0 || folder.Length == 0) return null;
        string app = Path.Combine(root, folder, "Nubero");
        return File.Exists(app) ? app : null;
    }

    internal static int RunToEnd(string file, string dir, params string[] args)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = dir, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nubero.slnx"))) return d.FullName;
        throw new InvalidOperationException("run from inside the repository (Nubero.slnx not found above the bench program)");
    }
}
