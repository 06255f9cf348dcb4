using System.Diagnostics;
using System.Globalization;
using Nubero.Engine.Desktop;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// Cold start to the first frame, as whole processes side by side: a bare SDL3 + SkiaSharp window that draws one
/// frame (the baseline), the program as built (compiled as it runs) and the program published precompiled as the
/// run command runs it, at its login page with a fresh data folder, and the precompiled program signed in (a seeded
/// session) to its first frame and to the first frame of its home screen in the main state (the stored session
/// accepted by the local stand-in). The clock stops when the process says that frame is on screen, so
/// saving a screenshot or shutting down counts for none of them. Runs are interleaved so the machine's load falls
/// on all alike; medians are reported as ratios.
/// </summary>
public static class ColdStart
{
    // The host's line for the first frame on screen after the home screen turned to the main state.
    static readonly string HomeShown = PresentNotices.LinePrefix + "GameManager " + GameManager.GameState.Main;

    public static int Run(string[] args)
    {
        if (RestingMemory.Runs(args, 7, "startup") is not int runs) return 2;
        string root = RestingMemory.RepoRoot();
        if (RestingMemory.BuildPublished(root) is not { } published) return 1;
        string self = typeof(ColdStart).Assembly.Location;
        string work = Path.Combine(Path.GetTempPath(), $"nubero-startbench-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var started = new List<Process>();
        try
        {
            // One stand-in for every run, warmed before the first: the program's own start is what is measured.
            string token = Guid.NewGuid().ToString("N");
            string url = RestingMemory.StartBackend(started, root, work, token);
            using (var http = new HttpClient()) http.GetAsync(url + "/health").GetAwaiter().GetResult();
            string display = RestingMemory.Display(started);
            var env = new Dictionary<string, string> { ["DISPLAY"] = display };

            string built = Path.Combine(root, "src/Nubero.Desktop/bin/Release/net10.0/Nubero.dll");
            string precompiled = published;
            var kinds = new (string name, string[] command, bool signedIn)[]
            {
                ("bare window", [self, "startup-bare"], false),
                ("login page, built", [built], false),
                ("login page, precompiled", [precompiled], false),
                ("signed in, precompiled", [precompiled], true),
            };
            var first = kinds.Select(_ => new List<double>()).ToArray();
            var home = new List<double>();
            for (int r = 0; r < runs + 1; r++)
                for (int k = 0; k < kinds.Length; k++)
                {
                    string dir = Path.Combine(work, $"{k}-{r}");
                    var command = kinds[k].command.ToList();
                    if (k > 0)
                    {
                        if (kinds[k].signedIn) RestingMemory.SeedSession(dir, token);
                        command.AddRange(["--backend", url, "--data-dir", dir, "--size", "450x975", "--location", "39.9087,116.3975", "--quit-after", "60"]);
                    }
                    var (firstMs, homeMs) = Time(root, env, command, kinds[k].signedIn);
                    if (r == 0) continue; // the first round warms the disk cache
                    first[k].Add(firstMs);
                    if (kinds[k].signedIn) home.Add(homeMs);
                }
            double Median(List<double> l) { var s = l.Order().ToList(); return s[s.Count / 2]; }
            double bare = Median(first[0]);
            Console.WriteLine($"startup: {runs} interleaved cold starts each (median), load {File.ReadAllText("/proc/loadavg").Trim()}");
            Console.WriteLine("| start | median ms | ratio to the bare window |");
            Console.WriteLine("|---|---:|---:|");
            for (int k = 0; k < kinds.Length; k++)
                Console.WriteLine($"| {kinds[k].name}: first frame | {Median(first[k]):0} | {Median(first[k]) / bare:0.00} |");
            Console.WriteLine($"| signed in, precompiled: first frame of home in the main state | {Median(home):0} | {Median(home) / bare:0.00} |");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException or HttpRequestException)
        {
            Console.Error.WriteLine("startup: " + e.Message);
            return 1;
        }
        finally
        {
            RestingMemory.StopAll(started, work);
        }
    }

    /// <summary>
    /// Starts one process and times it to the line that says its first frame is on screen and, signed in, to the
    /// line of the main state; then ends it.
    /// </summary>
    static (double first, double home) Time(string dir, Dictionary<string, string> env, List<string> args, bool signedIn)
    {
        // A .dll runs under the shared runtime; the published program is its own executable.
        bool dll = args[0].EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(dll ? "dotnet" : args[0]) { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in dll ? args : args.Skip(1)) info.ArgumentList.Add(a);
        foreach (var (k, v) in env) info.Environment[k] = v;
        double first = -1, home = -1;
        using var done = new ManualResetEventSlim();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (first < 0 && e.Data.Contains(DesktopHost.FirstFrameShown, StringComparison.Ordinal)) first = sw.Elapsed.TotalMilliseconds;
            if (home < 0 && e.Data.Contains(HomeShown, StringComparison.Ordinal)) home = sw.Elapsed.TotalMilliseconds;
            if (first >= 0 && (!signedIn || home >= 0)) done.Set();
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var limit = Stopwatch.StartNew();
        while (!done.Wait(20) && !p.HasExited && limit.Elapsed < TimeSpan.FromSeconds(60)) { }
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(); // also drains what the process printed before it ended
        if (!done.IsSet) throw new InvalidOperationException($"{string.Join(' ', args)} ended (code {p.ExitCode}) before its first frame" + (signedIn ? " and the main state" : ""));
        return (first, home);
    }

    /// <summary>The baseline: an SDL3 window with a software renderer, one SkiaSharp frame with a line of text, presented.</summary>
    public static unsafe int Bare()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) return 1;
        var window = SDL_CreateWindow("bare", 450, 975, 0);
        var renderer = SDL_CreateRenderer(window, "software");
        using var surface = SKSurface.Create(new SKImageInfo(450, 975));
        surface.Canvas.Clear(new SKColor(0xFF, 0xF6, 0xE8));
        using (var font = new SKFont(SKTypeface.Default, 28))
        using (var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true })
            surface.Canvas.DrawText("你好", 40, 80, font, paint);
        var pixmap = surface.PeekPixels();
        var format = SKImageInfo.PlatformColorType == SKColorType.Rgba8888 ? SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 : SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;
        var texture = SDL_CreateTexture(renderer, format, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, 450, 975);
        SDL_UpdateTexture(texture, null, pixmap.GetPixels(), pixmap.RowBytes);
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
        Console.WriteLine(DesktopHost.FirstFrameShown);
        SDL_Event e;
        while (SDL_PollEvent(&e)) { }
        SDL_DestroyTexture(texture);
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}
