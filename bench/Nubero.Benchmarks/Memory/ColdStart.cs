using System.Diagnostics;
using System.Globalization;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// Cold start to the first frame, as whole processes side by side: a bare SDL3 + SkiaSharp window that draws one
/// frame and quits (the baseline), the program as built (compiled as it runs) and the program published
/// precompiled as the run command runs it, each at its login page with a fresh data folder, quitting after its
/// first frame. Runs are interleaved so the machine's load falls on all alike; medians are reported as ratios.
/// </summary>
public static class ColdStart
{
    public static int Run(string[] args)
    {
        int runs = 7;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int n) && n > 0) runs = n;
            else
            {
                Console.Error.WriteLine("usage: startup [--runs N]   (default 7)");
                return 2;
            }
        string root = RestingMemory.RepoRoot();
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string published = Path.Combine(root, "src/Nubero.Desktop/bin/Release/publish-" + rid);
        if (RestingMemory.RunToEnd("dotnet", root, "build", "src/Nubero.Desktop", "-c", "Release", "-nologo", "-v", "q") != 0) return 1;
        if (RestingMemory.RunToEnd("dotnet", root, "publish", "src/Nubero.Desktop", "-c", "Release", "-r", rid, "--self-contained", "false",
                "-p:PublishReadyToRun=true", "-o", published, "-nologo", "-v", "q") != 0) return 1;
        string self = typeof(ColdStart).Assembly.Location;
        string work = Path.Combine(Path.GetTempPath(), $"nubero-startbench-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var kinds = new (string name, string[] command)[]
        {
            ("bare window", [self, "startup-bare"]),
            ("program, built", [Path.Combine(root, "src/Nubero.Desktop/bin/Release/net10.0/Nubero.dll")]),
            ("program, precompiled", [Path.Combine(published, "Nubero.dll")]),
        };
        var times = kinds.Select(_ => new List<double>()).ToArray();
        try
        {
            for (int r = 0; r < runs + 1; r++)
                for (int k = 0; k < kinds.Length; k++)
                {
                    string dir = Path.Combine(work, $"{k}-{r}");
                    var args2 = kinds[k].command.ToList();
                    if (k > 0) args2.AddRange(["--data-dir", dir, "--size", "450x975", "--screenshot", Path.Combine(work, "shot.png"), "--screenshot-frames", "1"]);
                    var sw = Stopwatch.StartNew();
                    int code = Quiet(root, args2);
                    sw.Stop();
                    if (code != 0) throw new InvalidOperationException($"{kinds[k].name} quit with {code}");
                    if (r > 0) times[k].Add(sw.Elapsed.TotalMilliseconds); // the first round warms the disk cache
                }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
        double Median(List<double> l) { var s = l.Order().ToList(); return s[s.Count / 2]; }
        double bare = Median(times[0]);
        Console.WriteLine($"startup: {runs} interleaved cold starts each, to the first frame (median), load {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("| start | median ms | ratio to the bare window |");
        Console.WriteLine("|---|---:|---:|");
        for (int k = 0; k < kinds.Length; k++)
            Console.WriteLine($"| {kinds[k].name} | {Median(times[k]):0} | {Median(times[k]) / bare:0.00} |");
        return 0;
    }

    static int Quiet(string dir, List<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = dir, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        return p.ExitCode;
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
        SDL_Event e;
        while (SDL_PollEvent(&e)) { }
        SDL_DestroyTexture(texture);
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}
