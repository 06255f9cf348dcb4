using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// The real program signed in against a stand-in, playing "--do" steps; at each "frames LABEL" line it prints, this
/// side notes the process's processor time, resident size and the clock, so that shares of a core, frame rates and
/// memory between two marks come from the same moments the program counted its frames at.
/// </summary>
public sealed partial class SteppedRun
{
    public sealed record Mark(int Frames, int Drawn, double LongestMs, long CpuTicks, double Seconds, double RssMb, RestingMemory.Smaps? Kinds);

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Dictionary<string, Mark> marks = new();
    public Process process { get; }
    public string dataDir { get; }

    SteppedRun(Process process, string dataDir)
    {
        this.process = process;
        this.dataDir = dataDir;
    }

    /// <summary>Starts the program in <paramref name="dataDir"/> with a seeded session for <paramref name="token"/>.</summary>
    public static SteppedRun Start(List<Process> started, string program, string root, string url, string display, string dataDir,
        string token, string size, IEnumerable<string> steps, IReadOnlyDictionary<string, int>? settings = null,
        string? backend = null, IEnumerable<string>? options = null)
    {
        RestingMemory.SeedSession(dataDir, token, settings);
        var info = new ProcessStartInfo(program) { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--backend", backend ?? url, "--data-dir", dataDir, "--size", size, "--location", "39.9087,116.3975" }) info.ArgumentList.Add(a);
        foreach (var a in options ?? []) info.ArgumentList.Add(a);
        foreach (var s in steps) { info.ArgumentList.Add("--do"); info.ArgumentList.Add(s); }
        info.Environment["NUBERO_MAP_KEY"] = "local-demo-key";
        info.Environment["NUBERO_MAP_BASE_URL"] = url;
        info.Environment["NUBERO_TILE_SERVER"] = url + "/tiles/";
        info.Environment["DISPLAY"] = display;
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        started.Add(p);
        var run = new SteppedRun(p, dataDir);
        p.OutputDataReceived += (_, e) => run.Read(e.Data);
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.StartsWith("--do", StringComparison.Ordinal)) Console.Error.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return run;
    }

    [GeneratedRegex(@"\[--do frames\] (\S+): (\d+) frames, longest ([0-9.]+) ms, (\d+) drawn")]
    private static partial Regex FramesLine();

    void Read(string? line)
    {
        if (line == null || FramesLine().Match(line) is not { Success: true } m) return;
        var mark = new Mark(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
            double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), CpuTicks(process.Id), clock.Elapsed.TotalSeconds, RssMb(process.Id), Kinds(process.Id));
        lock (marks) marks[m.Groups[1].Value] = mark;
    }

    public Mark? this[string label] { get { lock (marks) return marks.GetValueOrDefault(label); } }

    /// <summary>Waits for the program to play every step and quit; false when it failed or ran out of time.</summary>
    public bool Finish(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    /// <summary>Share of one core (per cent) between two marks.</summary>
    public double CoreShare(string from, string to) =>
        this[from] is { } a && this[to] is { } b ? (b.CpuTicks - a.CpuTicks) / 100.0 / (b.Seconds - a.Seconds) * 100.0 : double.NaN;

    /// <summary>Frames a second the program ran between two marks, and how many of them were drawn.</summary>
    public (double ran, double drawn) FrameRates(string from, string to) =>
        this[from] is { } a && this[to] is { } b ? (b.Frames / (b.Seconds - a.Seconds), b.Drawn / (b.Seconds - a.Seconds)) : (double.NaN, double.NaN);

    static long CpuTicks(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
    }

    /// <summary>The resident size by mapping kind, from /proc/PID/smaps; null once the process is gone.</summary>
    internal static RestingMemory.Smaps? Kinds(int pid)
    {
        try { return RestingMemory.Sample(pid); }
        catch (IOException) { return null; }
    }

    internal static double RssMb(int pid)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return double.NaN;
    }
}
