namespace Nubero.Engine;

/// <summary>
/// Where the engine's sound goes and where microphone samples come from. A device backend pulls mixed
/// samples with <see cref="AudioMixer.Render"/> from its device thread (an audio stream callback); a backend
/// without a device advances the mixer itself in <see cref="Update"/>.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Output rate in Hz the mixer renders at.</summary>
    int outputSampleRate { get; }

    /// <summary>Interleaved output channels (1 or 2).</summary>
    int outputChannels { get; }

    /// <summary>Called once when the backend becomes the engine's, with the mixer to pull from.</summary>
    void Start(AudioMixer mixer);

    /// <summary>Called every frame on the main thread with the unscaled frame time.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>Names of the capture devices; empty when there are none.</summary>
    string[] captureDevices { get; }

    /// <summary>Rates a capture device supports; both 0 when it takes any rate.</summary>
    void GetCaptureCaps(string device, out int minFrequency, out int maxFrequency);

    /// <summary>
    /// Starts capturing mono samples at <paramref name="frequency"/> from <paramref name="device"/> into
    /// <paramref name="sink"/> until <see cref="StopCapture"/>; false when the device cannot start.
    /// </summary>
    bool StartCapture(string device, int frequency, AudioCaptureSink sink);

    void StopCapture(string device);
}
