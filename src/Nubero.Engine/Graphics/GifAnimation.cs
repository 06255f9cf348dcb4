namespace Nubero.Engine;

/// <summary>
/// A decoded animation: one full-canvas texture per frame, each frame's delay in seconds, and the loop count
/// (-1 forever, 0 play once, n repeat n more times). The textures belong to whoever holds this; <see cref="Dispose"/> destroys them.
/// </summary>
public sealed class GifAnimation : IDisposable
{
    public GifAnimation(IReadOnlyList<Texture2D> frames, IReadOnlyList<float> delays, int loopCount)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(delays);
        if (frames.Count != delays.Count) throw new ArgumentException("One delay per frame is needed.", nameof(delays));
        this.frames = frames.ToArray();
        this.delays = delays.ToArray();
        this.loopCount = loopCount;
        totalDuration = this.delays.Sum();
    }

    public Texture2D[] frames { get; }

    /// <summary>Delay of each frame in seconds.</summary>
    public float[] delays { get; }

    public int loopCount { get; }

    /// <summary>Sum of the delays: one pass through the animation.</summary>
    public float totalDuration { get; }

    public int frameCount => frames.Length;
    public int width => frames.Length > 0 ? frames[0].width : 0;
    public int height => frames.Length > 0 ? frames[0].height : 0;

    /// <summary>The frame shown <paramref name="time"/> seconds after the start (looping forever when asked, else held on the last frame).</summary>
    public int FrameIndexAt(float time, bool loop = true)
    {
        if (frames.Length == 0) return -1;
        if (totalDuration <= 0f || time <= 0f) return 0;
        if (loop) time %= totalDuration;
        else if (time >= totalDuration) return frames.Length - 1;
        for (int i = 0; i < delays.Length; i++)
        {
            if (time < delays[i]) return i;
            time -= delays[i];
        }
        return frames.Length - 1;
    }

    /// <summary>Destroys every frame texture.</summary>
    public void Dispose()
    {
        foreach (var f in frames) EngineObject.DestroyImmediate(f);
    }
}
