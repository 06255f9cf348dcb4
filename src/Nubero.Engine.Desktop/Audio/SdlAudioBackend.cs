using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Nubero.Engine.Desktop;

/// <summary>
/// Sound through SDL3: the default playback device pulls float frames from the engine's mixer on SDL's
/// audio thread, and recording devices deliver mono floats to the microphone's sink. Use
/// <see cref="Install"/>, which keeps the null backend when no device opens.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend
{
    const int sampleRate = 48000, channels = 2;

    SDL_AudioStream* playback;
    GCHandle self;
    AudioMixer? mixer;
    float[] mixBuffer = new float[4096];
    readonly Dictionary<string, Capture> captures = new(StringComparer.Ordinal);
    readonly object captureLock = new();
    bool disposed;

    sealed class Capture
    {
        public SDL_AudioStream* stream;
        public GCHandle handle;
        public required AudioCaptureSink sink;
        public float[] buffer = new float[2048];
    }

    SdlAudioBackend() { }

    public int outputSampleRate => sampleRate;
    public int outputChannels => channels;

    /// <summary>
    /// Opens the default playback device and makes it the engine's output. With no device (a virtual
    /// screen, CI) one log line says so and the engine keeps the null backend. Returns the backend in use.
    /// </summary>
    public static IAudioBackend Install()
    {
        var backend = TryOpen(out string? error);
        if (backend == null)
        {
            Debug.Log($"[SdlAudioBackend] 没有可用的音频设备, 使用静音输出: {error}");
            // No sound device means no microphone either: recording says so instead of capturing silence.
            AudioSettings.SetBackend(new NullAudioBackend { microphoneDevices = [] });
            return AudioSettings.backend;
        }
        AudioSettings.SetBackend(backend);
        return backend;
    }

    /// <summary>Opens the default playback device; null with the reason when there is none.</summary>
    public static SdlAudioBackend? TryOpen(out string? error)
    {
        error = null;
        if (!SoundReachable())
        {
            error = "没有声卡, 也没有声音服务";
            return null;
        }
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            error = SDL_GetError();
            return null;
        }
        var b = new SdlAudioBackend();
        b.self = GCHandle.Alloc(b);
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = sampleRate };
        b.playback = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &OnPlaybackNeeded, GCHandle.ToIntPtr(b.self));
        if (b.playback == null)
        {
            error = SDL_GetError();
            b.self.Free();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        return b;
    }

    /// <summary>
    /// False on Linux when there is neither a sound card nor a sound server: probing then only makes the sound
    /// libraries print their errors to the console. A chosen driver (SDL_AUDIO_DRIVER) is always tried.
    /// </summary>
    static bool SoundReachable()
    {
        if (!OperatingSystem.IsLinux() || SDL_GetHint(SDL_HINT_AUDIO_DRIVER) != null) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            return !string.IsNullOrEmpty(run)
                && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Start(AudioMixer mixer)
    {
        this.mixer = mixer;
        // Device streams open paused, so nothing is pulled before the mixer is known.
        if (playback != null) SDL_ResumeAudioStreamDevice(playback);
    }

    // The device pulls; nothing to advance on the main thread.
    public void Update(float unscaledDeltaTime) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnPlaybackNeeded(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlAudioBackend b) b.Fill(stream, additionalAmount);
        }
        catch (Exception e)
        {
            // An exception must not unwind into SDL's audio thread.
            MainThread.Post(() => Debug.LogException(e));
        }
    }

    void Fill(SDL_AudioStream* stream, int bytes)
    {
        var mix = mixer;
        if (mix == null || bytes <= 0 || disposed) return;
        int floats = bytes / sizeof(float);
        floats -= floats % channels;
        if (floats <= 0) return;
        if (mixBuffer.Length < floats) mixBuffer = new float[floats];
        var span = mixBuffer.AsSpan(0, floats);
        mix.Render(span);
        fixed (float* p = mixBuffer) SDL_PutAudioStreamData(stream, (IntPtr)p, floats * sizeof(float));
    }

    /// <summary>Names of the recording devices, a repeated name numbered so each is unique.</summary>
    public string[] captureDevices => ListRecordingDevices().Select(d => d.name).ToArray();

    static List<(string name, SDL_AudioDeviceID id)> ListRecordingDevices()
    {
        var list = new List<(string, SDL_AudioDeviceID)>();
        using var ids = SDL_GetAudioRecordingDevices();
        if (ids == null) return list;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < ids.Count; i++)
        {
            string name = SDL_GetAudioDeviceName(ids[i]) ?? "Microphone";
            int n = seen.TryGetValue(name, out int c) ? c + 1 : 1;
            seen[name] = n;
            list.Add((n == 1 ? name : $"{name} ({n})", ids[i]));
        }
        return list;
    }

    /// <summary>SDL converts to any rate asked for.</summary>
    public void GetCaptureCaps(string device, out int minFrequency, out int maxFrequency)
    {
        minFrequency = 0;
        maxFrequency = 0;
    }

    public bool StartCapture(string device, int frequency, AudioCaptureSink sink)
    {
        if (disposed || frequency <= 0) return false;
        var found = ListRecordingDevices().FirstOrDefault(d => d.name == device);
        if (found.name == null) return false;
        StopCapture(device);
        var cap = new Capture { sink = sink };
        cap.handle = GCHandle.Alloc(cap);
        // For a recording stream the format given is what we read out: mono floats at the asked rate.
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = frequency };
        cap.stream = SDL_OpenAudioDeviceStream(found.id, &spec, &OnCaptured, GCHandle.ToIntPtr(cap.handle));
        if (cap.stream == null)
        {
            Debug.LogWarning($"[SdlAudioBackend] 录音设备打开失败: {SDL_GetError()}");
            cap.handle.Free();
            return false;
        }
        lock (captureLock) captures[device] = cap;
        SDL_ResumeAudioStreamDevice(cap.stream);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnCaptured(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is not Capture cap) return;
            while (true)
            {
                int got;
                fixed (float* p = cap.buffer) got = SDL_GetAudioStreamData(stream, (IntPtr)p, cap.buffer.Length * sizeof(float));
                if (got <= 0) break;
                cap.sink(cap.buffer.AsSpan(0, got / sizeof(float)));
            }
        }
        catch (Exception e)
        {
            MainThread.Post(() => Debug.LogException(e));
        }
    }

    public void StopCapture(string device)
    {
        Capture? cap;
        lock (captureLock)
        {
            if (!captures.Remove(device, out cap)) return;
        }
        Close(cap);
    }

    static void Close(Capture cap)
    {
        // Destroying the stream waits for a running callback, so the handle is free to release after.
        if (cap.stream != null) SDL_DestroyAudioStream(cap.stream);
        cap.stream = null;
        if (cap.handle.IsAllocated) cap.handle.Free();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Capture[] all;
        lock (captureLock)
        {
            all = captures.Values.ToArray();
            captures.Clear();
        }
        foreach (var c in all) Close(c);
        if (playback != null)
        {
            SDL_DestroyAudioStream(playback);
            playback = null;
        }
        if (self.IsAllocated) self.Free();
        mixer = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
