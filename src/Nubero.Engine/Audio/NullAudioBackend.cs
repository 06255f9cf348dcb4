namespace Nubero.Engine;

/// <summary>
/// The backend where no sound device exists (headless runs, CI): it mixes into a scratch buffer at the rate
/// of the frame clock, so sources keep their real state (play position, loop, end). Microphone samples come
/// from <see cref="PushMicrophoneSamples"/>.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    AudioMixer? mixer;
    float[] scratch = new float[2048];
    double pendingFrames;
    readonly Dictionary<string, AudioCaptureSink> captures = new(StringComparer.Ordinal);

    public NullAudioBackend(int sampleRate = 48000, int channels = 2)
    {
        outputSampleRate = sampleRate > 0 ? sampleRate : 48000;
        outputChannels = channels == 1 ? 1 : 2;
    }

    public int outputSampleRate { get; }
    public int outputChannels { get; }

    /// <summary>The capture devices it pretends to have; settable so tests can simulate none.</summary>
    public string[] microphoneDevices { get; set; } = { "Null Microphone" };

    public string[] captureDevices => (string[])microphoneDevices.Clone();

    /// <summary>Total output frames mixed so far.</summary>
    public long framesRendered { get; private set; }

    public void Start(AudioMixer mixer) => this.mixer = mixer;

    public void Update(float unscaledDeltaTime)
    {
        if (mixer == null || unscaledDeltaTime <= 0f) return;
        pendingFrames += unscaledDeltaTime * (double)outputSampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        int perChunk = scratch.Length / outputChannels;
        while (frames > 0)
        {
            int n = Math.Min(frames, perChunk);
            mixer.Render(scratch.AsSpan(0, n * outputChannels));
            frames -= n;
            framesRendered += n;
        }
    }

    public void GetCaptureCaps(string device, out int minFrequency, out int maxFrequency)
    {
        minFrequency = 0;
        maxFrequency = 0;
    }

    public bool StartCapture(string device, int frequency, AudioCaptureSink sink)
    {
        if (Array.IndexOf(microphoneDevices, device) < 0) return false;
        lock (captures) captures[device] = sink;
        return true;
    }

    public void StopCapture(string device)
    {
        lock (captures) captures.Remove(device);
    }

    /// <summary>Feeds samples to every running capture, as a microphone would.</summary>
    public void PushMicrophoneSamples(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        AudioCaptureSink[] sinks;
        lock (captures) sinks = captures.Values.ToArray();
        foreach (var s in sinks) s(samples);
    }

    public void Dispose()
    {
        mixer = null;
        lock (captures) captures.Clear();
    }
}
