namespace Nubero.Engine;

/// <summary>
/// The decoding side of <see cref="VideoPlayer"/>: probes a clip, then hands out its frames in order as RGBA bytes
/// (rows from the bottom, as textures hold them) and its sound as interleaved floats. It works off the main thread;
/// the player polls it from the main thread, so no member raises events.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    VideoDecoderState state { get; }

    /// <summary>Size, rate and length; valid once <see cref="state"/> is <see cref="VideoDecoderState.Ready"/>.</summary>
    VideoStreamInfo info { get; }

    /// <summary>Why decoding failed; empty otherwise.</summary>
    string error { get; }

    /// <summary>
    /// Copies the next frame into <paramref name="rgba"/> (width × height × 4 bytes), waiting at most
    /// <paramref name="wait"/> for it; false when none is ready yet or the stream has ended.
    /// </summary>
    bool TryReadFrame(byte[] rgba, TimeSpan wait);

    /// <summary>True once every frame was handed out.</summary>
    bool ended { get; }

    /// <summary>The whole sound track once decoded, or null (no track, or not decoded yet).</summary>
    VideoAudio? audio { get; }

    /// <summary>Starts over from the first frame (looping).</summary>
    void Restart();
}

public enum VideoDecoderState
{
    Preparing,
    Ready,
    Failed,
}

/// <summary>What a probe found: frame size in pixels, frames a second, length in seconds.</summary>
public readonly record struct VideoStreamInfo(int width, int height, double frameRate, double length);

/// <summary>A decoded sound track: interleaved samples in -1..1.</summary>
public sealed record VideoAudio(float[] samples, int channels, int frequency);
