namespace Nubero.Engine;

/// <summary>
/// Sound samples in memory: interleaved floats in -1..1, <see cref="samples"/> frames of
/// <see cref="channels"/> channels at <see cref="frequency"/> Hz.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    AudioClip(string name, int frames, int channels, int frequency, bool stream)
    {
        this.name = name ?? "";
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        isStreamed = stream;
        data = new float[(long)frames * channels];
    }

    /// <summary>Frames per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    public int frequency { get; }

    public bool isStreamed { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>Clips are decoded when made, so their data is always there.</summary>
    public bool preloadAudioData => true;

    public bool LoadAudioData() => true;

    public bool UnloadAudioData() => true;

    /// <summary>The interleaved buffer itself, for the mixer and capture (no copy).</summary>
    internal float[] buffer => data;

    /// <summary>
    /// A silent clip of <paramref name="lengthSamples"/> frames. Sizes that make no sense log an error
    /// and give null.
    /// </summary>
    public static AudioClip? Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples <= 0 || channels <= 0 || frequency <= 0 || (long)lengthSamples * channels > int.MaxValue / 2)
        {
            Debug.LogError($"[AudioClip] 无效的音频参数: {name} samples={lengthSamples} channels={channels} frequency={frequency}");
            return null;
        }
        return new AudioClip(name, lengthSamples, channels, frequency, stream);
    }

    /// <summary>Wraps decoded interleaved samples (the array is taken over, not copied).</summary>
    internal static AudioClip FromInterleaved(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved, channels, frequency);

    AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        this.name = name ?? "";
        this.channels = channels;
        this.frequency = frequency;
        samples = interleaved.Length / channels;
        data = interleaved;
    }

    /// <summary>
    /// Copies <c>data.Length</c> interleaved samples starting at frame <paramref name="offsetSamples"/>;
    /// reads past the end wrap to the start, as recording buffers need.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (!CheckAccess(data, offsetSamples, "GetData")) return false;
        int total = this.data.Length;
        int start = (int)((long)offsetSamples * channels % total);
        int done = 0;
        while (done < data.Length)
        {
            int n = Math.Min(data.Length - done, total - start);
            Array.Copy(this.data, start, data, done, n);
            done += n;
            start = 0;
        }
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>, wrapping like <see cref="GetData"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (!CheckAccess(data, offsetSamples, "SetData")) return false;
        int total = this.data.Length;
        int start = (int)((long)offsetSamples * channels % total);
        int done = 0;
        while (done < data.Length)
        {
            int n = Math.Min(data.Length - done, total - start);
            Array.Copy(data, done, this.data, start, n);
            done += n;
            start = 0;
        }
        return true;
    }

    bool CheckAccess(float[]? buffer, int offsetSamples, string what)
    {
        if (buffer == null)
        {
            Debug.LogError($"[AudioClip] {what}: 缓冲区为空 ({name})");
            return false;
        }
        if (offsetSamples < 0 || this.data.Length == 0)
        {
            Debug.LogError($"[AudioClip] {what}: 无效的偏移 {offsetSamples} ({name})");
            return false;
        }
        return true;
    }
}
