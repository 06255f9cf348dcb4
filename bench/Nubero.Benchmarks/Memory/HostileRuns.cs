using System.Diagnostics;
using System.Globalization;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// The real windowed program against a server in front of the stand-in (<see cref="HostileFront"/>) that is
/// hostile in one way, side by side with the same program through the same front passing everything on
/// unchanged, both playing the same steps: a group chat open while its event stream floods at socket speed, a
/// nickname of 5 MB, a message of 50 MB in a group's history. For each pair: the peak resident size, the
/// longest frame and the frames drawn while it lasts, the log on disk, and whether "--quit-after" ended the
/// program on time. Plain mode of the bench program: "hostile [flood|messages|nickname|history]...".
/// </summary>
public static class HostileRuns
{
    const int QuitAfterSeconds = 60;

    static readonly string[] OpenGroup = ["tap ShowSideMenuBtn", "wait 1", "tap Work_message", "wait 2", "tap 周末小队"];

    sealed record Scenario(string name, string what, bool flood, (string, string, string)[] replacements, string[] steps, bool messages = false);

    static Scenario Make(string name)
    {
        switch (name)
        {
            case "flood":
                return new(name, "group event stream flooding at socket speed for 20 s", true, [],
                    ["wait 8", "frames start", .. OpenGroup, "wait 4", "frames open", "memory", "wait 16", "frames flood", "memory", "wait 3600"]);
            case "messages":
                return new(name, "group event stream flooding whole messages (each a new id) at socket speed for 20 s", false, [],
                    ["wait 8", "frames start", .. OpenGroup, "wait 4", "frames open", "memory", "wait 16", "frames flood", "memory", "wait 3600"], messages: true);
            case "nickname":
                {
                    // The user's own nickname and a group's name, 5 MB each: the header, the side bar and the list show them.
                    string huge = string.Concat(Enumerable.Repeat("小云的名字很长", 5 * 1024 * 1024 / 21));
                    string group = string.Concat(Enumerable.Repeat("奶茶研究所的名字", 5 * 1024 * 1024 / 24));
                    return new(name, "a 5 MB nickname and a 5 MB group name (the header, the side bar, the list)", false,
                        [("/api/users/profile", "\"小云\"", "\"" + huge + "\""), ("/api/chat/groups", "\"奶茶研究所\"", "\"" + group + "\"")],
                        ["wait 10", "frames start", "tap HeadInfo", "wait 2", "key Escape", "wait 1", "tap ShowSideMenuBtn", "wait 1", "tap Work_message", "wait 3",
                         "tap 周末小队", "wait 4", "key Escape", "wait 2", "frames open", "memory", "wait 3600"]);
                }
            case "history":
                {
                    string huge = string.Concat(Enumerable.Repeat("Marra说：今天天气不错，我们出去玩吧！", 50 * 1024 * 1024 / 52));
                    return new(name, "a 50 MB message in a group's history page (and the list's preview)", false,
                        [("/api/chat/groups/1/messages", "\"大家周末想去哪里玩？\"", "\"" + huge + "\"")],
                        ["wait 8", "frames start", .. OpenGroup, "wait 8", "frames open", "memory", "wait 3600"]);
                }
            default: throw new ArgumentException(name);
        }
    }

    public static int Run(string[] args)
    {
        bool keep = args.Contains("--keep");
        args = args.Where(a => a != "--keep").ToArray();
        var names = args.Length == 0 ? ["flood", "nickname", "history"] : args;
        if (names.Any(n => n is not ("flood" or "messages" or "nickname" or "history")))
        {
            Console.Error.WriteLine("usage: hostile [flood|messages|nickname|history]... [--keep]   (default: flood, nickname, history)");
            return 2;
        }
        return WindowedStage.Run("hostile", stage =>
        {
            int failed = 0;
            foreach (var name in names) failed += RunPair(stage, Make(name)) ? 0 : 1;
            return failed == 0 ? 0 : 1;
        }, keep);
    }

    static bool RunPair(WindowedStage stage, Scenario s)
    {
#pragma warning disable RS0030 // the bench's own thread: it waits for its fronts to start
        var normalFront = HostileFront.StartAsync(stage.BackendUrl).GetAwaiter().GetResult();
        var hostileFront = HostileFront.StartAsync(stage.BackendUrl, s.flood, s.replacements, s.messages).GetAwaiter().GetResult();
#pragma warning restore RS0030
        try
        {
            var clock = Stopwatch.StartNew();
            var normal = stage.Start(s.name + "-normal", "450x975", s.steps, normalFront.Url, "--quit-after", QuitAfterSeconds.ToString(CultureInfo.InvariantCulture));
            var hostile = stage.Start(s.name + "-hostile", "450x975", s.steps, hostileFront.Url, "--quit-after", QuitAfterSeconds.ToString(CultureInfo.InvariantCulture));
            var peaks = new Dictionary<SteppedRun, double> { [normal] = 0, [hostile] = 0 };
            var exits = new Dictionary<SteppedRun, double>();
            while (exits.Count < 2 && clock.Elapsed < TimeSpan.FromSeconds(QuitAfterSeconds + 60))
            {
                foreach (var run in new[] { normal, hostile })
                {
                    if (exits.ContainsKey(run)) continue;
                    if (run.process.HasExited) { exits[run] = clock.Elapsed.TotalSeconds; continue; }
                    double rss = SteppedRun.RssMb(run.process.Id);
                    if (rss > peaks[run]) peaks[run] = rss;
                }
                Thread.Sleep(200);
            }
            Console.WriteLine($"hostile {s.name}: {s.what}; both runs quit by --quit-after {QuitAfterSeconds}");
            Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}" + (s.flood || s.messages ? $"; the flood handed {hostileFront.FloodEvents:N0} deltas to the socket" : ""));
            Console.WriteLine("| run | peak resident MB | longest frame ms | frames drawn a second | log on disk MB | quit after s (exit code) |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            foreach (var (label, run) in new[] { ("normal", normal), ("hostile", hostile) })
            {
                var last = run["flood"] ?? run["open"];
                double longest = Math.Max(run["open"]?.LongestMs ?? double.NaN, run["flood"]?.LongestMs ?? 0);
                var (_, drawn) = run.FrameRates("start", run["flood"] != null ? "flood" : "open");
                string exit = exits.TryGetValue(run, out double at) ? $"{at:0.0} ({run.process.ExitCode})" : "still running";
                Console.WriteLine($"| {label} | {peaks[run]:0.0} | {longest:0} | {drawn:0.0} | {LogMb(run.dataDir):0.00} | {exit} |");
                if (last == null) Console.WriteLine($"  ({label}: the steps did not reach their marks)");
            }
            return exits.Count == 2;
        }
        finally
        {
#pragma warning disable RS0030
            normalFront.DisposeAsync().AsTask().GetAwaiter().GetResult();
            hostileFront.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
    }

    /// <summary>Every file of the program's log folder (the log and the older ones it keeps), in MB.</summary>
    static double LogMb(string dataDir)
    {
        string logs = Path.Combine(dataDir, "Logs");
        return Directory.Exists(logs) ? Directory.GetFiles(logs).Sum(f => new FileInfo(f).Length) / 1048576.0 : 0;
    }
}
