using System.Diagnostics;
using System.Globalization;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// Every screen reachable from home opened and closed, round after round, by the real windowed program ("--do"
/// steps), beside the same program left at home: the resident size after each round (as the last screen closed, and
/// after 6 s back at home, when a resting window has given back what it keeps), the end against home at rest, how
/// much the last ten rounds still grow, and the growth by mapping kind. Plain mode of the bench program.
/// </summary>
public static class ScreenTour
{
    /// <summary>
    /// The map page's own 首页 in a 450 x 975 window (the back key is not the map's): it shows once the page has
    /// loaded, hence the wait after opening.
    /// </summary>
    const string MapHomeTap = "tap 48,897";

    /// <summary>One screen: the steps that open it from home and the one that closes it.</summary>
    static readonly (string[] open, string close)[] Screens =
    [
        (["tap taskPanelEntry"], "key Escape"), (["tap GameChooseButton"], "key Escape"), (["tap BookButton"], "key Escape"),
        (["tap FavoriteButton"], "key Escape"), (["tap CityMapButton", "wait 3"], MapHomeTap), (["tap HomeFriendMessageButton"], "key Escape"),
        (["tap CharacterChatButton"], "key Escape"), (["tap AvatarFrame"], "tap CloseBtn"), (["tap MedalShowItem0"], "key Escape"),
        (["tap SwitchCharacterButton"], "key Escape"),
        (["tap HeadInfo", "tap Entry_profile"], "key Escape"), (["tap HeadInfo", "tap Entry_flea"], "key Escape"),
        (["tap HeadInfo", "tap Entry_schedule"], "key Escape"), (["tap HeadInfo", "tap Entry_company"], "key Escape"),
        (["tap HeadInfo", "tap Entry_settings"], "key Escape"),
        (["tap ShowSideMenuBtn", "tap Work_work"], "key Escape"), (["tap ShowSideMenuBtn", "tap Work_rest"], "key Escape"),
        (["tap ShowSideMenuBtn", "tap Work_message"], "key Escape"),
    ];

    const double TargetMb = 60;

    public static int Run(string[] args)
    {
        int rounds = 30;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int n) && n > 1) rounds = n;
            else
            {
                Console.Error.WriteLine("usage: screens [--rounds N]   (default 30)");
                return 2;
            }
        return WindowedStage.Run("screens", stage =>
        {
            // The map asks for the position once; a device that allowed it before.
            var allowed = new Dictionary<string, int>
            {
                ["DesktopPermission.android.permission.ACCESS_FINE_LOCATION"] = 1,
                ["DesktopPermission.android.permission.ACCESS_COARSE_LOCATION"] = 1,
            };
            var steps = new List<string> { "wait 6", "memory", "frames start" };
            for (int r = 1; r <= rounds; r++)
            {
                foreach (var (open, close) in Screens) steps.AddRange([.. open, "wait 0.8", close, "wait 0.5"]);
                // Just after the last screen closed, and again once home has rested (what the window gives back at rest).
                steps.AddRange([$"frames closed{r}", "wait 6", $"frames round{r}"]);
            }
            steps.AddRange(["wait 5", "memory", "frames end"]);
            // Home rests for the whole tour: a day in waits of an hour, the longest one step takes.
            var home = stage.Start("home", "450x975", [.. Enumerable.Repeat("wait 3600", 24), "frames never"], allowed);
            var tour = stage.Start("tour", "450x975", steps, allowed);
            Console.WriteLine($"screens: {Screens.Length} screens a round, {rounds} rounds, beside home at rest (pids {tour.process.Id}, {home.process.Id})");
            if (!tour.Finish(TimeSpan.FromSeconds(60 + rounds * 100)) || tour["end"] is not { } end)
            {
                Console.Error.WriteLine($"screens: the tour did not play its steps (exit {(tour.process.HasExited ? tour.process.ExitCode : -1)})");
                return 1;
            }
            double homeMb = SteppedRun.RssMb(home.process.Id);
            var homeKinds = SteppedRun.Kinds(home.process.Id);
            Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}");
            Console.WriteLine("| round | resident MB, last screen just closed | at home 6 s later |");
            Console.WriteLine("|---:|---:|---:|");
            Console.WriteLine($"| start | | {tour["start"]?.RssMb:0.0} |");
            var byRound = Enumerable.Range(1, rounds).Select(r => tour[$"round{r}"]?.RssMb ?? double.NaN).ToList();
            for (int r = 1; r <= rounds; r++)
                if (r <= 5 || r % 5 == 0 || r > rounds - 10) Console.WriteLine($"| {r} | {tour[$"closed{r}"]?.RssMb:0.0} | {byRound[r - 1]:0.0} |");
            Console.WriteLine($"| end (5 s at home) | | {end.RssMb:0.0} |");
            var last = byRound.TakeLast(Math.Min(10, rounds)).ToList();
            Console.WriteLine($"end {end.RssMb:0.0} MB against home at rest {homeMb:0.0} MB: {end.RssMb - homeMb:+0.0;-0.0} MB (target <= +{TargetMb:0} MB); " +
                $"last {last.Count} rounds {last.Min():0.0}-{last.Max():0.0} MB, round {rounds - last.Count + 1} to {rounds}: {last[^1] - last[0]:+0.0;-0.0} MB");
            PrintKinds(homeKinds, tour, rounds);
            Console.WriteLine("tour  " + RestingMemory.LastReport(RestingMemory.ReadLog(tour.dataDir)));
            Console.WriteLine("home  " + RestingMemory.LastReport(RestingMemory.ReadLog(home.dataDir)));
            return 0;
        });
    }

    /// <summary>Where the growth is: resident MB by mapping kind at home at rest and at the tour's marks.</summary>
    static void PrintKinds(RestingMemory.Smaps? home, SteppedRun tour, int rounds)
    {
        int before = Math.Max(1, rounds - 10);
        var columns = new List<(string label, RestingMemory.Smaps? kinds)>
        {
            ("home", home), ("start", tour["start"]?.Kinds), ("round 1", tour["round1"]?.Kinds),
            ($"round {before}", tour[$"round{before}"]?.Kinds), ($"round {rounds}", tour[$"round{rounds}"]?.Kinds), ("end", tour["end"]?.Kinds),
        };
        Console.WriteLine("| resident MB by kind | " + string.Join(" | ", columns.Select(c => c.label)) + " | end - home |");
        Console.WriteLine("|---|" + string.Concat(columns.Select(_ => "---:|")) + "---:|");
        foreach (string kind in RestingMemory.Kinds.Append("total"))
        {
            double Of(RestingMemory.Smaps? s) => s == null ? double.NaN : kind == "total" ? s.RssMb : s.Parts[kind];
            string cells = string.Join(" | ", columns.Select(c => Of(c.kinds).ToString("0.0", CultureInfo.InvariantCulture)));
            Console.WriteLine($"| {kind} | {cells} | {Of(columns[^1].kinds) - Of(home):+0.0;-0.0} |");
        }
    }
}
