using Nubero.Engine.Desktop;
using SkiaSharp;

namespace Nubero.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args);
        if (cmd.errors.Count > 0)
        {
            foreach (var e in cmd.errors.Where(e => e.Length > 0)) Console.Error.WriteLine(e);
            Console.Error.WriteLine(CommandLine.Usage);
            return cmd.errors.All(e => e.Length == 0) ? 0 : 2;
        }
        Application.ConfigurePaths(cmd.dataDir, null);
        Debug.OpenLogFile(Path.Combine(Application.persistentDataPath, "Logs", "nubero.log"));
        ImageAssets.Register();
        Nubero.Engine.UI.TouchScreenKeyboard.SetSimulatedHeight(cmd.simulatedKeyboardHeight);
        try
        {
            using var host = new DesktopHost(cmd.window);
            SdlAudioBackend.Install();
            SKSurface? surface = null;
            host.resized += (w, h, _) => { surface?.Dispose(); surface = SKSurface.Create(new SKImageInfo(w, h)); };
            host.frameSurface = () => surface;
            EngineRuntime.AddPhaseHandler(FramePhase.Render, () =>
            {
                if (surface == null) return;
                var c = surface.Canvas;
                c.Clear(new SKColor(0xFF, 0xF6, 0xE8));
            });
            int code;
            try { code = host.Run(() => { }); }
            finally
            {
                // The device closes before the window shuts SDL down.
                AudioSettings.SetBackend(new NullAudioBackend());
            }
            PlayerPrefs.Save();
            return code;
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
}
