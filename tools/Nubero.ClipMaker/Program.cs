/*
 * Renders short mascot videos without a window and pipes the frames as PNG images into ffmpeg.
 * Main checks the arguments and ffmpeg, then passes each entry of Clips to Render, which sets up a
 * host and a canvas, lets the entry's build delegate fill the scene and encodes it with a
 * synthesised chime. Scene time advances by a fixed step per frame, so the result doesn't depend
 * on how fast the machine draws.
 */
using Nubero.Engine.UI;
using Nubero.Engine.Skelo;
using Nubero.UI;

namespace Nubero.ClipMaker;

/// <summary>
/// Makes the app's short video clips from our own art: each clip is a small scene of the mascots' skeletons,
/// drawn frame by frame on the headless host and encoded by ffmpeg with a generated chime as its sound.
/// Usage: Nubero.ClipMaker ASSETS_DIR OUT_DIR
/// </summary>
public static class Program
{
    /// <summary>
    /// Used both as the host's time step and as ffmpeg's input rate. The two must agree, or the
    /// motion plays at the wrong speed.
    /// </summary>
    const int Fps = 15;

    /// <summary>
    /// Returns 2 for a wrong argument count, 1 if ffmpeg is missing or a clip fails, otherwise 0.
    /// One failed clip doesn't stop the others.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("用法: Nubero.ClipMaker ASSETS_DIR OUT_DIR");
            return 2;
        }
        if (!Ffmpeg.IsAvailable)
        {
            Console.Error.WriteLine(Ffmpeg.MissingText);
            return 1;
        }
        string assets = Path.GetFullPath(args[0]), outDir = Path.GetFullPath(args[1]);
        // Some clip names contain this folder, and ffmpeg doesn't create missing folders.
        Directory.CreateDirectory(Path.Combine(outDir, "Badges"));
        var data = Directory.CreateTempSubdirectory("nubero-clips").FullName;
        int rc = 0;
        foreach (var clip in Clips)
        {
            string file = Path.Combine(outDir, clip.file);
            Console.WriteLine($"{clip.file}: {clip.width}x{clip.height}, {clip.seconds} s");
            if (!Render(clip, assets, data, file)) rc = 1;
        }
        return rc;
    }

    sealed record Clip(string file, int width, int height, float seconds, string chime, Action<RectTransform> build);

    static readonly Clip[] Clips =
    {
        new("intro.mp4", 360, 780, 5f, "660,880,990,1320", BuildIntro),
        new("Badges/badge_tuvel.mp4", 320, 320, 2.4f, "880,1320", root => BuildBadge(root, "tuvel", "Idle_Dance_tuvel")),
        new("Badges/badge_marra.mp4", 320, 320, 2.4f, "990,1480", root => BuildBadge(root, "marra", "Idle_Dance_marra")),
        new("Badges/badge_gift.mp4", 320, 320, 2.4f, "740,1110", root => BuildBadge(root, "giftbox", "gift_04")),
    };

    static bool Render(Clip clip, string assets, string data, string file)
    {
        using var host = new HeadlessHost(1f / Fps, data);
        Application.ConfigurePaths(data, assets);
        using var renderer = new HeadlessRenderer(clip.width, clip.height);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The scene is laid out in units 750 wide. The tall reference has nearly the shape of the
        // 360x780 clip, as both sides scale by about 0.48; the square clips get a square one.
        scaler.referenceResolution = clip.width < clip.height ? new Vector2(750f, 1624f) : new Vector2(750f, 750f);
        var root = (RectTransform)canvasGo.transform;
        var bg = UIStyle.Stretched("Background", root).gameObject.AddComponent<Image>();
        bg.sprite = HomeArt.Background();
        clip.build(root);

        // Gives 75 frames for 5 s and 36 for 2.4 s. Rounding guards against a float product just
        // below the whole number.
        int frames = (int)Math.Round(clip.seconds * Fps);
        var args = new List<string> { "-v", "error", "-y", "-f", "image2pipe", "-framerate", Fps.ToString(), "-i", "pipe:0",
            "-f", "lavfi", "-i", Chime(clip.chime, clip.seconds),
            "-c:v", "libx264", "-preset", "veryslow", "-crf", "30", "-pix_fmt", "yuv420p", "-movflags", "+faststart",
            "-c:a", "aac", "-b:a", "48k", "-shortest",
            // One encoder thread and no build stamps: the same art gives the same bytes, so clips change only with it.
            "-threads", "1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", file };
        using var ffmpeg = Ffmpeg.Start(Ffmpeg.FfmpegPath!, args, redirectInput: true);
        // Reading starts before any frame is written. If nobody drained the error pipe, ffmpeg
        // could block on it while this side blocks on writing frames.
        var err = ffmpeg.StandardError.ReadToEndAsync();
        var input = ffmpeg.StandardInput.BaseStream;
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            renderer.RenderNow();
            input.Write(renderer.EncodePng());
        }
        // Closing the pipe tells ffmpeg that no more images follow; without it the wait below
        // would not end.
        input.Close();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0)
        {
            Console.Error.WriteLine($"{clip.file}: ffmpeg: {err.Result}");
            return false;
        }
        Console.WriteLine($"  {new FileInfo(file).Length / 1024} KiB");
        return true;
    }

    /// <summary>A soft chime: each note a decaying sine, one after another over the clip.</summary>
    static string Chime(string notes, float seconds)
    {
        var freqs = notes.Split(',');
        // One extra share is left for the last note to fade. Four notes in 5 s start at 0.2, 1.2,
        // 2.2 and 3.2.
        float step = seconds / (freqs.Length + 1);
        var terms = freqs.Select((f, i) =>
        {
            // The invariant culture keeps the decimal point; a decimal comma would be read as an
            // argument separator in the expression.
            string t0 = (step * i + 0.2f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            // The gte factor silences a note before its start, where the exponential would
            // otherwise be large. A note falls to about 5% after one second, and at 0.25 each,
            // four notes together can't exceed 1.
            return $"gte(t,{t0})*0.25*sin(2*PI*{f}*(t-{t0}))*exp(-3*(t-{t0}))";
        });
        return $"aevalsrc='{string.Join("+", terms)}':s=44100:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }

    static void BuildIntro(RectTransform root)
    {
        Mascot(root, "tuvel", "Idle_Dance_tuvel", new Vector2(-170f, -180f), 0.9f);
        Mascot(root, "marra", "Idle_Dance_marra", new Vector2(170f, -180f), 0.9f);
        var title = UIStyle.Label("Title", root, "Nubero", 96f, UIStyle.Primary, new Vector2(640f, 130f), bold: true);
        title.rectTransform.anchoredPosition = new Vector2(0f, 420f);
        var subtitle = UIStyle.Label("Subtitle", root, "欢迎回家", 40f, UIStyle.Secondary, new Vector2(600f, 60f), position: new Vector2(0f, 320f));
        var fade = root.gameObject.AddComponent<FadeIn>();
        fade.graphics = new Graphic[] { title, subtitle };
    }

    static void BuildBadge(RectTransform root, string skeleton, string animation)
    {
        // Added before the mascot so that it lies behind it. The last argument is half the side,
        // which rounds the square into a circle.
        var disc = UIStyle.Panel("Disc", root, new Vector2(560f, 560f), new Color(1f, 0.965f, 0.91f, 1f), 280f);
        disc.rectTransform.anchoredPosition = Vector2.Zero;
        Mascot(root, skeleton, animation, new Vector2(0f, -20f), skeleton == "giftbox" ? 1.1f : 1f);
    }

    static void Mascot(RectTransform root, string skeleton, string animation, Vector2 at, float scale)
    {
        var rect = UIStyle.Rect(skeleton, root, new Vector2(420f, 540f) * scale, at);
        // The object stays inactive until the skeleton and animation names are set, so the
        // component doesn't start up without them.
        rect.gameObject.SetActive(false);
        var graphic = rect.gameObject.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataName = skeleton;
        graphic.startingAnimation = animation;
        graphic.startingLoop = true;
        rect.gameObject.SetActive(true);
    }
}

/// <summary>Fades the clip's title in over its first second and a half.</summary>
public sealed class FadeIn : MonoBehaviour
{
    /// <summary>
    /// Set by BuildIntro after the component is added; the empty default gives Update nothing to do
    /// until then.
    /// </summary>
    public Graphic[] graphics = Array.Empty<Graphic>();

    protected override void Update()
    {
        // The alpha is 0 up to 0.3 s, 0.5 at 0.9 s and 1 from 1.5 s on. This counts on time
        // starting near zero for the clip.
        float a = Math.Clamp((Time.time - 0.3f) / 1.2f, 0f, 1f);
        foreach (var g in graphics)
        {
            // Only the alpha is changed and the colour is written back, so each label keeps its
            // own hue.
            var c = g.color;
            c.a = a;
            g.color = c;
        }
    }
}
