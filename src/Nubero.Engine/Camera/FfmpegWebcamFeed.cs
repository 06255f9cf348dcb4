/*
 * Runs ffmpeg as a child process and turns its raw output into texture updates. The constructor
 * starts the process and a background thread, which cuts the byte stream into whole frames and
 * publishes the newest under a lock. TryUpdate takes that frame on the caller's thread and uploads
 * it; a frame not collected in time is simply replaced. Dispose stops both the thread's loop and
 * the process.
 */
namespace Nubero.Engine;

/// <summary>
/// A real webcam (a video4linux device) read through the system's ffmpeg as raw RGBA frames; a reader thread keeps
/// only the newest frame, so a slow frame loop never builds a backlog.
/// </summary>
public sealed class FfmpegWebcamFeed : ICameraFeed
{
    readonly System.Diagnostics.Process process;
    readonly object gate = new();
    byte[]? latest;
    bool fresh;
    volatile bool stopped;

    public FfmpegWebcamFeed(string device, int width, int height, int fps)
    {
        this.width = width;
        this.height = height;
        var args = new List<string> { "-v", "error", "-nostdin", "-f", "v4l2" };
        if (fps > 0) args.AddRange(new[] { "-framerate", fps.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // With vflip the rows arrive bottom row first, and TryUpdate uploads them in that order
        // unchanged.
        args.AddRange(new[] { "-video_size", $"{width}x{height}", "-i", device, "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" });
        process = Ffmpeg.Start(Ffmpeg.FfmpegPath!, args);
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) Debug.LogWarning("[WebCamTexture] ffmpeg: " + e.Data); };
        process.BeginErrorReadLine();
        new Thread(Read) { IsBackground = true, Name = "webcam" }.Start();
    }

    public int width { get; }
    public int height { get; }
    public int rotationAngle => 0;
    public bool verticallyMirrored => false;

    void Read()
    {
        // RGBA takes four bytes a pixel, so 640 x 480 gives 1,228,800 bytes a frame.
        int size = width * height * 4;
        var stream = process.StandardOutput.BaseStream;
        try
        {
            while (!stopped)
            {
                // Each frame needs its own buffer, because TryUpdate reads the published one after
                // leaving the lock.
                var buf = new byte[size];
                int got = 0;
                // A pipe read may return only part of a frame. Zero means the stream ended, and
                // the partial frame is dropped.
                while (got < size)
                {
                    int n = stream.Read(buf, got, size - got);
                    if (n <= 0) return;
                    got += n;
                }
                lock (gate) { latest = buf; fresh = true; }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    public bool TryUpdate(Texture2D target)
    {
        byte[]? frame;
        lock (gate)
        {
            if (!fresh) return false;
            fresh = false;
            frame = latest;
        }
        if (frame == null) return false;
        if (target.width != width || target.height != height) target.Reinitialize(width, height);
        target.LoadRawTextureData(frame);
        target.Apply(false);
        return true;
    }

    public void Dispose()
    {
        // Set before the kill, so the reader leaves its loop instead of starting another frame.
        stopped = true;
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
