namespace Nubero.Engine;

/// <summary>
/// The engine's audio output: the backend (a device, or <see cref="NullAudioBackend"/> until a host sets one)
/// and the mixer it pulls from. The backend is advanced each frame before the updates, on unscaled time, so a
/// stopped game clock does not stop sound.
/// </summary>
public static class AudioSettings
{
    static IAudioBackend current;
    static readonly AudioMixer mix;

    static AudioSettings()
    {
        current = new NullAudioBackend();
        mix = new AudioMixer(current.outputSampleRate, current.outputChannels);
        current.Start(mix);
        EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, Step, -100);
        EngineRuntime.OnReset(Reset);
    }

    public static IAudioBackend backend => current;

    public static AudioMixer mixer => mix;

    public static int outputSampleRate => mix.sampleRate;

    /// <summary>Makes <paramref name="newBackend"/> the output (the old one is disposed); running captures end.</summary>
    public static void SetBackend(IAudioBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        if (ReferenceEquals(newBackend, current)) return;
        Microphone.EndAll();
        var old = current;
        current = newBackend;
        mix.Configure(newBackend.outputSampleRate, newBackend.outputChannels);
        try { old.Dispose(); } catch (Exception e) { Debug.LogException(e); }
        newBackend.Start(mix);
    }

    /// <summary>Touching the type starts audio (registers the frame step).</summary>
    internal static void EnsureStarted() { }

    static void Step()
    {
        current.Update(Time.unscaledDeltaTime);
        Microphone.Poll();
    }

    static void Reset()
    {
        mix.Clear();
        Microphone.EndAll();
        AudioListener.ResetState();
        // A device backend stays; the stand-in starts fresh so tests do not see each other's devices.
        if (current is NullAudioBackend) SetBackend(new NullAudioBackend());
    }
}
