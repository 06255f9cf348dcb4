using System.Diagnostics;
using System.Globalization;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// The city map open and untouched against home at rest: the real windowed program twice, side by side against one
/// stand-in, each signed in; over the same stretch each one's share of a core, the frames it ran a second and how
/// many of them it drew. A third program opens the map and then the footprint timeline over it (the map's 足迹 button), which
/// should cost what that page costs alone. Plain mode of the bench program (another process's processor time is no
/// fit for BenchmarkDotNet).
/// </summary>
public static class MapRest
{
    const double RestSeconds = 15;

    public static int Run(string[] args)
    {
        string size = "450x975";
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--size" && i + 1 < args.Length) size = args[++i];
            else
            {
                Console.Error.WriteLine("usage: maprest [--size WxH]   (default 450x975)");
                return 2;
            }
        return WindowedStage.Run("maprest", stage =>
        {
            string rest = "wait " + RestSeconds.ToString(CultureInfo.InvariantCulture);
            string[] openMap = ["wait 6", "tap CityMapButton", "tap AllowButton", "wait 6"];
            var home = stage.Start("home", size,
                ["wait 12.6", "frames settle", rest, "frames rest"]);
            var map = stage.Start("map", size,
                [.. openMap, "frames settle", rest, "frames rest"]);
            var covered = stage.Start("covered", size,
                [.. openMap, "tap TraceButton", "wait 4", "frames settle", rest, "frames rest"]);
            bool ok = true;
            foreach (var (name, run) in new[] { ("home", home), ("map", map), ("covered", covered) })
                if (!run.Finish(TimeSpan.FromSeconds(90)) || run["rest"] == null)
                {
                    Console.Error.WriteLine($"maprest: the {name} program did not play its steps (exit {(run.process.HasExited ? run.process.ExitCode : -1)})");
                    ok = false;
                }
            if (!ok) return 1;
            double Share(SteppedRun r) => r.CoreShare("settle", "rest");
            var (homeRan, homeDrawn) = home.FrameRates("settle", "rest");
            var (mapRan, mapDrawn) = map.FrameRates("settle", "rest");
            var (covRan, covDrawn) = covered.FrameRates("settle", "rest");
            Console.WriteLine($"maprest: {size}, {RestSeconds:0} s untouched, side by side; load {File.ReadAllText("/proc/loadavg").Trim()}");
            Console.WriteLine("| program | share of one core | frames a second | drawn a second |");
            Console.WriteLine("|---|---:|---:|---:|");
            Console.WriteLine($"| home at rest | {Share(home):0.0} % | {homeRan:0.0} | {homeDrawn:0.0} |");
            Console.WriteLine($"| city map at rest | {Share(map):0.0} % | {mapRan:0.0} | {mapDrawn:0.0} |");
            Console.WriteLine($"| map under the footprint page | {Share(covered):0.0} % | {covRan:0.0} | {covDrawn:0.0} |");
            Console.WriteLine($"city map / home: {Share(map) / Share(home):0.00}x (target <= 1.5x, <= 35 frames a second)");
            return 0;
        });
    }
}
