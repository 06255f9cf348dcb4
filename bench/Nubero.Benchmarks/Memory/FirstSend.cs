/*
 * Runs the published program several times, each with its own backend and data folder, and prints
 * the median longest frame of the first and of a later chat send. Run checks arguments and
 * platform, then collects one pair of times from each OneRun. OneRun scripts the program with --do
 * steps and picks the times out of its standard output through FramesLine, so the step labels, the
 * printed format and the keys looked up at the end must agree.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// The longest home frame of the first send in a fresh process against a later send in the same process: the real
/// windowed program, signed in, types into the home chat and sends (Return), waits out the streamed reply, then
/// sends again. Each frame's busy time comes from the program's own "--do frames" step; medians over fresh runs are
/// reported against the 16.7 ms budget of a 60 Hz frame. A whole process's first frames are no fit for
/// BenchmarkDotNet, so this is a plain mode of the bench program, like the memory mode.
/// </summary>
public static partial class FirstSend
{
    const double BudgetMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        // Code 2 means unusable arguments or platform, found before the build starts; code 1 means
        // the build or a run failed.
        if (RestingMemory.Runs(args, 3, "firstsend") is not int runs) return 2;
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("firstsend: Linux only (reads /proc)");
            return 2;
        }
        string root = RestingMemory.RepoRoot();
        if (RestingMemory.BuildPublished(root) is not { } published) return 1;
        var first = new List<double>();
        var later = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (a, b) = OneRun(root, published);
            // Negative times mark a failed run. One is enough to end the mode without a report, so
            // medians never rest on fewer runs than asked for.
            if (a < 0 || b < 0) return 1;
            first.Add(a);
            later.Add(b);
            Console.WriteLine($"firstsend: run {r + 1}: first send {a:0.0} ms, later send {b:0.0} ms");
        }
        // With an even count this takes the upper middle value: of four runs, the third smallest.
        double Median(List<double> l) { var s = l.Order().ToList(); return s[s.Count / 2]; }
        double f = Median(first), l = Median(later);
        Console.WriteLine($"firstsend: {runs} fresh processes, longest home frame from Return to the end of the reply (median), load {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("| send | longest frame ms | ratio to the 16.7 ms budget |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine($"| first of the run | {f:0.0} | {f / BudgetMs:0.00} |");
        Console.WriteLine($"| a later one | {l:0.0} | {l / BudgetMs:0.00} |");
        // The floor of 0.1 ms keeps a later time of zero from dividing by zero.
        Console.WriteLine($"first / later: {f / Math.Max(0.1, l):0.00}");
        return 0;
    }

    /// <summary>
    /// Group 1 is the step's label and group 2 the milliseconds: "[--do frames] first: 480 frames,
    /// longest 21.4 ms" gives first and 21.4. A label cannot contain spaces.
    /// </summary>
    [GeneratedRegex(@"\[--do frames\] (\S+): \d+ frames, longest ([0-9.]+) ms")]
    private static partial Regex FramesLine();

    static (double first, double later) OneRun(string root, string program)
    {
        // The process id alone would repeat between runs of this process; the GUID gives each run
        // an empty folder.
        string work = Path.Combine(Path.GetTempPath(), $"nubero-sendbench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var started = new List<Process>();
        var marks = new Dictionary<string, double>();
        try
        {
            Directory.CreateDirectory(work);
            string token = Guid.NewGuid().ToString("N");
            string url = RestingMemory.StartBackend(started, root, work, token);
            string dataDir = Path.Combine(work, "home");
            RestingMemory.SeedSession(dataDir, token);
            var env = new Dictionary<string, string> { ["NUBERO_MAP_KEY"] = "local-demo-key", ["NUBERO_MAP_BASE_URL"] = url };
            env["DISPLAY"] = RestingMemory.Display(started);
            // The frames step just before each Return closes off the typing, so "first" and
            // "later" cover only the send and its reply. The two typing results are stored but not
            // reported.
            string[] steps =
            [
                "wait 6", "tap inputField", "type 你好呀", "frames typing", "key Return", "wait 8", "frames first",
                "tap inputField", "type 今天天气不错", "frames typing-again", "key Return", "wait 8", "frames later",
            ];
            var args = new List<string> { "--backend", url, "--data-dir", dataDir, "--size", "450x975", "--location", "39.9087,116.3975" };
            foreach (var s in steps) { args.Add("--do"); args.Add(s); }
            var info = new ProcessStartInfo(program) { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            foreach (var (k, v) in env) info.Environment[k] = v;
            using var app = Process.Start(info)!;
            // Listed so that StopAll also ends the program when it overruns the time limit.
            started.Add(app);
            app.OutputDataReceived += (_, e) =>
            {
                // Called on a pool thread, hence the lock; null data marks the end of the stream.
                if (e.Data != null && FramesLine().Match(e.Data) is { Success: true } m)
                    lock (marks) marks[m.Groups[1].Value] = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            };
            // The empty handler keeps standard error drained, so the program cannot stall on a
            // full pipe.
            app.ErrorDataReceived += (_, _) => { };
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();
            if (!app.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                Console.Error.WriteLine("firstsend: the program did not finish its steps in 120 s");
                return (-1, -1);
            }
            // The timed wait can return before the output handlers have finished; this one waits
            // for them too, or the last "frames later" line could be missed.
            app.WaitForExit();
            lock (marks)
            {
                if (app.ExitCode != 0 || !marks.TryGetValue("first", out double f) || !marks.TryGetValue("later", out double l))
                {
                    Console.Error.WriteLine($"firstsend: the program quit with {app.ExitCode} before both sends were measured");
                    return (-1, -1);
                }
                return (f, l);
            }
        }
        finally
        {
            RestingMemory.StopAll(started, work);
        }
    }
}
