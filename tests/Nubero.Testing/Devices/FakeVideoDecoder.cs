using Nubero.Engine;

namespace Nubero.Testing.Devices;

/// <summary>
/// A video decoder for tests: ready (or failed) at once, with a fixed size and a few blank frames, then ended.
/// Install it with <c>VideoPlayer.decoderFactory = FakeVideoDecoder.Factory(...)</c>; <see cref="Made"/> lists the URLs asked for.
/// </summary>
public sealed class FakeVideoDecoder : IVideoDecoder
{
    int framesLeft;

    public FakeVideoDecoder(string url, int frames, string failure)
    {
        this.url = url;
        framesLeft = frames;
        error = failure;
        state = failure.Length > 0 ? VideoDecoderState.Failed : VideoDecoderState.Ready;
        info = new VideoStreamInfo(64, 48, 10, frames / 10.0);
    }

    public string url { get; }
    public VideoDecoderState state { get; }
    public VideoStreamInfo info { get; }
    public string error { get; }
    public bool ended => framesLeft <= 0;
    public VideoAudio? audio => null;
    public bool disposed { get; private set; }

    public static readonly List<string> Made = new();

    /// <summary>Decoders of <paramref name="frames"/> frames at 10 a second; URLs containing "broken" fail.</summary>
    public static Func<string, IVideoDecoder> Factory(int frames = 5)
    {
        Made.Clear();
        return url =>
        {
            Made.Add(url);
            return new FakeVideoDecoder(url, frames, url.Contains("broken", StringComparison.Ordinal) ? "无法打开视频" : "");
        };
    }

    public bool TryReadFrame(byte[] rgba, TimeSpan wait)
    {
        if (framesLeft <= 0) return false;
        framesLeft--;
        return true;
    }

    public void Restart() { }

    public void Dispose() => disposed = true;
}
