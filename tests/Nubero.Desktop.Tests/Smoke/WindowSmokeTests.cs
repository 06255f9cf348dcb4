using System.Diagnostics;
using SkiaSharp;

namespace Nubero.Desktop.Tests.Smoke;

/// <summary>Starts the real program in a window on the (virtual) screen and checks the frame it saves.</summary>
public class WindowSmokeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Runs the program; with no display it goes onto a virtual one.</summary>
    static (int code, string output) RunProgram(params string[] args)
    {
        var (code, stdout, stderr) = RunProgramIn(null, args);
        return (code, stdout + stderr);
    }

    /// <summary>
    /// Runs the program behind <paramref name="prefix"/> (a command that ends by running its arguments) when
    /// given; with no display it goes onto a virtual one.
    /// </summary>
    static (int code, string stdout, string stderr) RunProgramIn(string[]? prefix, params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Nubero.dll");
        Assert.True(File.Exists(program), $"program not built: {program}");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        var command = new List<string>();
        if (prefix != null) command.AddRange(prefix);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) command.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1280x2400x24"]);
        command.AddRange(["dotnet", program]);
        command.AddRange(args);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not quit after its screenshot");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>True where this test may mount a small file system of its own (Linux, as root, with unshare).</summary>
    static bool CanMountPrivately()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-m", "true"]) { RedirectStandardError = true })!;
            probe.WaitForExit(10_000);
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Fact]
    public void On_a_full_disk_the_program_quits_with_exit_0_and_says_on_stderr_that_its_log_could_not_be_written()
    {
        // A full disk is a tiny file system of the test's own, filled to the last byte, in a mount namespace
        // that ends with the program. Elsewhere (no root, no unshare) there is no honest way to fill a disk.
        if (!CanMountPrivately()) return;
        string full = Path.Combine(dir, "full"), png = Path.Combine(dir, "home.png");
        Directory.CreateDirectory(full);
        string script = Path.Combine(dir, "full-disk.sh");
        File.WriteAllText(script, $"""
            mount -t tmpfs -o size=256k tmpfs '{full}' || exit 97
            mkdir -p '{full}/data/Logs' && : > '{full}/data/Logs/nubero.log'
            cat /dev/zero > '{full}/fill' 2>/dev/null
            exec "$@"
            """);
        var (code, stdout, stderr) = RunProgramIn(["unshare", "-m", "bash", script],
            "--data-dir", Path.Combine(full, "data"), "--backend", "http://127.0.0.1:9", "--screenshot", png, "--screenshot-seconds", "2");
        Assert.True(code == 0, $"exit {code}: {stdout}{stderr}");
        Assert.Contains("[Debug] 日志文件写入失败", stderr);
        Assert.Contains("数据文件夹无法写入", stderr);
        Assert.True(File.Exists(png), "the program did not reach its screenshot");
    }

    [Theory]
    [InlineData(false, "--screenshot")]
    [InlineData(true, "--quit-after")]
    public async Task A_second_program_on_a_data_folder_in_use_exits_2_with_its_message_and_the_first_keeps_working(bool lockFileDeleted, string unattendedBy)
    {
        string data = Path.Combine(dir, "data"), png = Path.Combine(dir, "first.png");
        var first = Task.Run(() => RunProgram("--data-dir", data, "--backend", "http://127.0.0.1:9", "--screenshot", png, "--screenshot-seconds", "6"));
        string lockFile = Path.Combine(data, DataFolderLock.FileName);
        // The first holds the folder once its lock file names a process.
        Nubero.Testing.TaskWait.Until(() => (File.Exists(lockFile) && new FileInfo(lockFile).Length > 0) || first.IsCompleted);
        Assert.False(first.IsCompleted, "the first program ended before the second started: " + (first.IsCompleted ? (await first).output : ""));
        // Deleting the lock file under a running program does not let a second one in.
        if (lockFileDeleted && !OperatingSystem.IsWindows()) File.Delete(lockFile);

        string[] unattended = unattendedBy == "--screenshot" ? ["--screenshot", Path.Combine(dir, "second.png"), "--screenshot-seconds", "1"] : ["--quit-after", "60"];
        var (code, stdout, stderr) = RunProgramIn(null, ["--data-dir", data, "--backend", "http://127.0.0.1:9", .. unattended]);
        Assert.True(code == 2, $"exit {code}: {stdout}{stderr}");
        Assert.Contains("正被另一个 Nubero 使用", stderr);
        Assert.False(File.Exists(Path.Combine(dir, "second.png")));

        var (firstCode, firstOutput) = await first;
        Assert.True(firstCode == 0, $"exit {firstCode}: {firstOutput}");
        Assert.True(File.Exists(png), "the first program did not reach its screenshot");
    }

    static bool Near(SKColor c, SKColor want, int tolerance) =>
        Math.Abs(c.Red - want.Red) <= tolerance && Math.Abs(c.Green - want.Green) <= tolerance && Math.Abs(c.Blue - want.Blue) <= tolerance;

    [Fact]
    public void The_demo_scene_draws_text_an_image_rounded_shapes_and_a_list_into_the_window()
    {
        string png = Path.Combine(dir, "frame.png");
        var (code, output) = RunProgram("--scene", "EngineDemo", "--screenshot", png, "--screenshot-frames", "10", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, $"exit {code}: {output}");
        // Without a GPU (a virtual screen on a server) the frame goes into the window's own surface, no GL rasterizer.
        bool gpu = Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any() || File.Exists("/dev/nvidia0");
        if (OperatingSystem.IsLinux() && !gpu && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_RENDER_DRIVER")))
            Assert.Contains("渲染器 window surface", output);
        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        // A portrait window of the default 450 x 975 logical size (or a multiple on a dense display).
        Assert.Equal(975f / 450f, (float)bmp.Height / bmp.Width, 2);
        float s = bmp.Width / 750f; // reference canvas units to pixels

        var colours = new HashSet<SKColor>();
        for (int y = 0; y < bmp.Height; y += 3)
            for (int x = 0; x < bmp.Width; x += 3) colours.Add(bmp.GetPixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");

        int Count(int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
        {
            int n = 0;
            for (int y = (int)(y0 * s); y < (int)(y1 * s); y++)
                for (int x = (int)(x0 * s); x < (int)(x1 * s); x++)
                    if (match(bmp.GetPixel(x, y))) n++;
            return n;
        }

        // The title's dark glyphs on the cream background.
        int ink = Count(40, 75, 710, 145, c => c.Red < 140 && c.Green < 120);
        Assert.True(ink > 400 * s * s, $"title ink pixels: {ink}");

        // The orange pill button: its colour fills it, its corners are rounded off, its label is white.
        var orange = new SKColor(0xF0, 0x8A, 0x18);
        int fill = Count(175, 512, 575, 608, c => Near(c, orange, 6));
        Assert.True(fill > 400 * 96 * s * s * 0.5f, $"orange pixels: {fill}");
        Assert.False(Near(bmp.GetPixel((int)(177 * s), (int)(514 * s)), orange, 30), "button corner is not rounded");
        Assert.True(Near(bmp.GetPixel((int)(180 * s), (int)(560 * s)), orange, 6), "button edge centre is not orange");
        int label = Count(270, 530, 480, 590, c => c.Red > 245 && c.Green > 245 && c.Blue > 245);
        Assert.True(label > 150 * s * s, $"button label pixels: {label}");

        // The drawn picture: the mascot's pink face in the card.
        int face = Count(35, 230, 235, 430, c => Near(c, new SKColor(0xFF, 0x9E, 0xB8), 8));
        Assert.True(face > 8000 * s * s, $"face pixels: {face}");

        // The developer readout lies on top, a dark box in the top-left corner with light text in it.
        var corner = bmp.GetPixel(12, 12);
        Assert.True(corner.Red < 160 && corner.Green < 150, $"readout box pixel {corner}");

        // The list is scrolled: its rows alternate white cards and row text is drawn in them.
        int rows = Count(60, 700, 690, 1480, c => c.Red == 255 && c.Green == 255 && c.Blue == 255);
        int rowText = Count(165, 700, 690, 1480, c => c.Red < 140 && c.Green < 120);
        Assert.True(rows > 50000 * s * s, $"row pixels: {rows}");
        Assert.True(rowText > 1000 * s * s, $"row text pixels: {rowText}");
    }

    [Fact]
    public void Scripted_steps_tap_a_control_by_its_text_list_what_a_tap_reaches_save_a_frame_and_quit()
    {
        string png = Path.Combine(dir, "scripted.png");
        var (code, output) = RunProgram("--scene", "EngineDemo", "--data-dir", Path.Combine(dir, "data"),
            "--do", "tap 开始聊天", "--do", "list", "--do", "shot " + png);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.Contains("[--do list] StartButton \"开始聊天\"", output);
        Assert.True(File.Exists(png), "the step did not save its frame");

        (code, output) = RunProgram("--scene", "EngineDemo", "--do", "jump 3");
        Assert.Equal(2, code);
        Assert.Contains("--do 无法识别: jump 3", output);
    }

    [Fact]
    public void Bad_options_print_the_usage_and_fail()
    {
        var (code, output) = RunProgram("--size", "12x", "--scene", "EngineDemo");
        Assert.Equal(2, code);
        Assert.Contains("窗口大小无效", output);
        Assert.Contains("用法", output);
    }
}
