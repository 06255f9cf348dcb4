using Nubero.Engine.Desktop;
using Nubero.Engine.UI;

namespace Nubero.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before the workers start: they share the C heap's arenas instead of each keeping one.
        NativeHeap.LimitArenas();
        var cmd = CommandLine.Parse(args);
        if (cmd.errors.Count > 0)
        {
            foreach (var e in cmd.errors.Where(e => e.Length > 0)) Console.Error.WriteLine(e);
            Console.Error.WriteLine(CommandLine.Usage);
            return cmd.errors.All(e => e.Length == 0) ? 0 : 2;
        }
        // The two mascots are read on workers while the window opens and the home scene is built.
        Nubero.Engine.Skelo.SkeloLoader.Preload(SkinSkeloConfig.Suffix(CharacterDatabase.TuvelId), SkinSkeloConfig.Suffix(CharacterDatabase.MarraId));
        Application.ConfigurePaths(cmd.dataDir, null);
        // One program per data folder: a second one would overwrite the first one's files.
        using var folderLock = DataFolderLock.TryAcquire(Application.persistentDataPath);
        if (folderLock == null)
        {
            RefuseSecondProgram(cmd, Application.persistentDataPath);
            return 2;
        }
        Debug.OpenLogFile(Path.Combine(Application.persistentDataPath, "Logs", "nubero.log"));
        ImageAssets.Register();
        if (cmd.developer) DeveloperMode.SetForRun(true);
        TouchScreenKeyboard.SetSimulatedHeight(cmd.simulatedKeyboardHeight);
        DeviceLayer.Install(cmd.location, cmd.picturesDir);
        // The build's record before anything reads it: its own origin is the run command's local stand-in or
        // "--backend URL".
        if (cmd.backendUrl != null) AppEnvironmentConfig.RegisterBuildSettings(cmd.backendUrl);
        Demo.DemoScenes.Register();
        AppScenes.Register();
        cmd.firstScene ??= HomeSceneBuilder.SceneName;
        if (!SceneManager.HasScene(cmd.firstScene))
        {
            Console.Error.WriteLine($"未知场景: {cmd.firstScene}");
            return 2;
        }
        try
        {
            using var host = new DesktopHost(cmd.window);
            SdlAudioBackend.Install();
            EditableText.defaultClipboard = new SdlClipboard();

            var input = new SdlInputMapper();
            // The engine draws at the window's pixel size; the screen and the cameras read that size.
            void OnResized(int w, int h, float density)
            {
                input.SetWindowSize(host.logicalWidth, host.logicalHeight, w, h);
                Screen.SetSize(w, h, 96f * density);
                FrameRenderer.EnsureSurface(w, h);
            }
            OnResized(host.pixelWidth, host.pixelHeight, host.pixelDensity);
            host.resized += OnResized;
            host.windowEvent += e => input.Handle(e);
            host.frameSurface = () => FrameRenderer.surface;
            var textInput = new DesktopTextInput((on, area) => host.SetTextInput(on, area), r =>
            {
                float sx = (float)host.logicalWidth / host.pixelWidth, sy = (float)host.logicalHeight / host.pixelHeight;
                return new Rect(r.x * sx, (host.pixelHeight - r.yMax) * sy, r.width * sx, r.height * sy);
            });
            EngineRuntime.AddPhaseHandler(FramePhase.Present, textInput.Sync);
            var script = cmd.steps.Count > 0 ? new ScriptedInput(cmd.steps, host) : null;
            if (script != null)
                EngineRuntime.AddPhaseHandler(FramePhase.Present, () =>
                {
                    script.Step();
                    if (script.done) Application.Quit();
                });

            int code;
            try
            {
                var hookAssemblies = new[] { typeof(GameManager).Assembly };
                code = host.Run(() =>
                {
                    StartupHooks.Run(RuntimeInitializeLoadType.BeforeSceneLoad, hookAssemblies);
                    SceneManager.LoadScene(cmd.firstScene);
                    StartupHooks.Run(RuntimeInitializeLoadType.AfterSceneLoad, hookAssemblies);
                });
            }
            finally
            {
                // The device closes before the window shuts SDL down.
                AudioSettings.SetBackend(new NullAudioBackend());
            }
            PlayerPrefs.Save();
            // Journals and event logs written behind the frames: on disk before the process ends.
            if (!BackgroundWrites.Flush(TimeSpan.FromSeconds(10))) Debug.LogWarning("[Program] 后台写入未在 10 秒内完成");
            return script is { exitCode: not 0 } ? script.exitCode : code;
        }
        catch (Exception e)
        {
            Debug.LogError($"[Program] 启动失败: {e.Message}");
            return 1;
        }
        finally
        {
            Debug.CloseLogFile();
        }
    }

    /// <summary>The longest a refused start waits for its dialog to be closed before it ends anyway.</summary>
    static readonly TimeSpan RefusalDialogPatience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Says why the program does not start: on stderr, and in a dialog only when a person started it on a desktop
    /// without a terminal to read (a run with a screenshot, steps or a set end is unattended). The dialog never
    /// holds the program past <see cref="RefusalDialogPatience"/>.
    /// </summary>
    static void RefuseSecondProgram(CommandLine cmd, string folder)
    {
        string message = $"数据文件夹 {folder} 正被另一个 Nubero 使用。请先关闭它，或用 --data-dir 指定另一个文件夹。";
        Console.Error.WriteLine(message);
        bool unattended = cmd.window.screenshotPath != null || cmd.steps.Count > 0 || cmd.window.quitAfterSeconds > 0;
        bool readOnTerminal = !Console.IsErrorRedirected;
        bool desktop = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (unattended || readOnTerminal || !desktop) return;
        // The system's dialogs must be shown from the first thread there.
        if (OperatingSystem.IsMacOS())
        {
            SdlShell.ShowError("Nubero 已在运行", message);
            return;
        }
        var dialog = new Thread(() => SdlShell.ShowError("Nubero 已在运行", message)) { IsBackground = true, Name = "refusal dialog" };
        dialog.Start();
        // The dialog's own thread: the program ends when it is closed or the patience runs out, whichever comes first.
        dialog.Join(RefusalDialogPatience);
    }
}
