namespace Nubero.Engine;

/// <summary>
/// The desktop's cameras: each video4linux webcam through ffmpeg where the machine has one and ffmpeg is installed,
/// else two generated test cards (a back and a front camera). The test cards' size, rotation and mirroring can be
/// set, so that screens can be tried (and tested) with a phone's sideways sensor.
/// </summary>
public sealed class DesktopCameraProvider : ICameraProvider
{
    public const string BackTestCard = "测试卡 (后置)", FrontTestCard = "测试卡 (前置)";

    /// <summary>Largest side a test card draws, whatever is requested (a phone asks for 4K; we draw less).</summary>
    public int maxTestCardSide = 1280;

    /// <summary>Size of a test card when the caller asks for none.</summary>
    public Resolution defaultSize = new(1280, 720, 30);

    /// <summary>Rotation and mirroring the test cards report.</summary>
    public int testCardRotation;
    public bool testCardMirrored;

    /// <summary>Look for webcams (off in tests so a build machine's camera never decides a result).</summary>
    public bool useWebcams = true;

    public WebCamDevice[] devices
    {
        get
        {
            var cams = useWebcams && Ffmpeg.FfmpegPath != null ? Webcams() : Array.Empty<string>();
            if (cams.Length > 0)
                return cams.Select(c => new WebCamDevice(c, isFrontFacing: true, new[] { new Resolution(640, 480, 30), new Resolution(1280, 720, 30) })).ToArray();
            var sizes = new[] { defaultSize };
            return new[] { new WebCamDevice(BackTestCard, false, sizes), new WebCamDevice(FrontTestCard, true, sizes) };
        }
    }

    static string[] Webcams()
    {
        try
        {
            return Directory.Exists("/dev") ? Directory.GetFiles("/dev", "video*").OrderBy(x => x, StringComparer.Ordinal).ToArray() : Array.Empty<string>();
        }
        catch (UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    public ICameraFeed? Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        var (w, h) = requestedWidth > 0 && requestedHeight > 0 ? (requestedWidth, requestedHeight) : (defaultSize.width, defaultSize.height);
        if (deviceName is BackTestCard or FrontTestCard)
        {
            float s = Math.Min(1f, maxTestCardSide / (float)Math.Max(w, h));
            return new TestCardFeed(deviceName == FrontTestCard ? "前置" : "后置", Math.Max(17, (int)(w * s)), Math.Max(17, (int)(h * s)),
                requestedFps > 0 ? requestedFps : defaultSize.refreshRate, testCardRotation, testCardMirrored);
        }
        if (!deviceName.StartsWith("/dev/video", StringComparison.Ordinal) || Ffmpeg.FfmpegPath == null) return null;
        if (requestedWidth <= 0 || requestedHeight <= 0) (w, h) = (640, 480);
        try { return new FfmpegWebcamFeed(deviceName, w, h, requestedFps); }
        catch (Exception e)
        {
            Debug.LogWarning("[WebCamTexture] 无法启动摄像头: " + e.Message);
            return null;
        }
    }
}
