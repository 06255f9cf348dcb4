/*
 * Shows a camera feed through an inner texture that the pixel and size members read from. Play
 * opens a feed from the provider and adds the instance to a shared list; once a frame, in
 * EarlyUpdate, StepAll lets each unpaused feed write into its inner texture and records the frame
 * number. Pause keeps the feed open, while Stop disposes it and leaves the list. An engine reset
 * stops all playing instances and installs a new desktop provider.
 */
namespace Nubero.Engine;

/// <summary>
/// A live camera picture as a texture. <see cref="Play"/> opens the named camera (the first one when unnamed) through
/// <see cref="provider"/>; each frame a newer picture replaces the pixels and <see cref="didUpdateThisFrame"/> holds
/// for that frame. Before the first picture the texture is 16 × 16, as callers test "wider than 16" for a signal.
/// </summary>
public sealed class WebCamTexture : Texture
{
    /// <summary>The cameras; the desktop's unless a test installs a fake. Reset with the world.</summary>
    public static ICameraProvider provider { get; set; } = new DesktopCameraProvider();

    /// <summary>
    /// Instances with an open feed: Play adds them once the feed opens and Stop removes them.
    /// </summary>
    static readonly List<WebCamTexture> playing = new();

    static WebCamTexture()
    {
        EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, StepAll);
        EngineRuntime.OnReset(() =>
        {
            // Stop removes the instance from this list, so the loop walks a copy.
            foreach (var t in playing.ToArray()) t.Stop();
            playing.Clear();
            provider = new DesktopCameraProvider();
        });
    }

    readonly Texture2D pixels = new(16, 16) { name = "WebCamTexture" };
    ICameraFeed? feed;
    /// <summary>
    /// Frame number of the last picture, -1 before the first. Stop leaves it as it is, which is why
    /// didUpdateThisFrame also checks the feed.
    /// </summary>
    int updatedFrame = -1;

    public WebCamTexture() : this("", 0, 0, 0) { }
    public WebCamTexture(string deviceName) : this(deviceName, 0, 0, 0) { }
    public WebCamTexture(int requestedWidth, int requestedHeight, int requestedFPS = 0) : this("", requestedWidth, requestedHeight, requestedFPS) { }
    public WebCamTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFPS = 0)
    {
        this.deviceName = deviceName ?? "";
        this.requestedWidth = requestedWidth;
        this.requestedHeight = requestedHeight;
        this.requestedFPS = requestedFPS;
        name = "WebCamTexture";
    }

    public static WebCamDevice[] devices => provider.devices;

    public string deviceName { get; set; }
    public int requestedWidth { get; set; }
    public int requestedHeight { get; set; }
    public float requestedFPS { get; set; }

    public bool isPlaying => feed != null && !paused;
    bool paused;

    /// <summary>A newer picture arrived in this frame.</summary>
    public bool didUpdateThisFrame => updatedFrame == Time.frameCount && feed != null;

    public override int width => pixels.width;
    public override int height => pixels.height;
    public int videoRotationAngle => feed?.rotationAngle ?? 0;
    public bool videoVerticallyMirrored => feed?.verticallyMirrored ?? false;

    public void Play()
    {
        if (destroyed) return;
        // With a feed already open, Play only resumes it; a changed name or size takes effect
        // after Stop and a new Play.
        if (feed != null) { paused = false; return; }
        var list = provider.devices;
        string name = deviceName;
        if (name.Length == 0 && list.Length > 0) name = list[0].name;
        if (!list.Any(d => d.name == name))
        {
            Debug.LogError("[WebCamTexture] 找不到相机: " + (name.Length > 0 ? name : "(无相机)"));
            return;
        }
        // Keeps the resolved name, so an unnamed texture reopens the same camera on a later Play.
        deviceName = name;
        // The rate is cut to a whole number, so 29.97 asks for 29; 0 leaves the choice to the
        // provider.
        feed = provider.Open(name, requestedWidth, requestedHeight, (int)requestedFPS);
        if (feed == null)
        {
            Debug.LogError("[WebCamTexture] 无法打开相机: " + name);
            return;
        }
        paused = false;
        if (!playing.Contains(this)) playing.Add(this);
    }

    public void Pause() => paused = true;

    /// <summary>
    /// Harmless when nothing is playing. The last picture stays in the inner texture, so width and
    /// height keep their values.
    /// </summary>
    public void Stop()
    {
        feed?.Dispose();
        feed = null;
        paused = false;
        playing.Remove(this);
    }

    static void StepAll()
    {
        // A copy again, so the list may change during the loop.
        foreach (var t in playing.ToArray())
        {
            if (t.feed == null || t.paused) continue;
            try
            {
                if (t.feed.TryUpdate(t.pixels)) t.updatedFrame = Time.frameCount;
            }
            catch (Exception e)
            {
                // Caught per instance, so one failing camera does not keep the others from
                // updating; it stays in the list and is tried again next frame.
                Debug.LogWarning("[WebCamTexture] 读取相机画面失败: " + e.Message);
            }
        }
    }

    public Color32[] GetPixels32() => pixels.GetPixels32();
    public Color[] GetPixels() => pixels.GetPixels();
    public Color GetPixel(int x, int y) => pixels.GetPixel(x, y);

    public override SkiaSharp.SKImage? GetSkiaImage() => pixels.GetSkiaImage();

    public override void Dispose()
    {
        // The feed is closed first, so StepAll no longer writes to the inner texture once it is
        // destroyed.
        Stop();
        Destroy(pixels);
    }
}
