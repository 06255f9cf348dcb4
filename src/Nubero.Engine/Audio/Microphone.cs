namespace Nubero.Engine;

/// <summary>
/// Records a capture device into a clip. The clip is filled as samples arrive; without looping, recording
/// ends when the clip is full, and the position then stays at the end until <see cref="End"/>, so a full
/// recording can still be read.
/// </summary>
public static class Microphone
{
    sealed class Capture
    {
        public required string device;
        public required AudioClip clip;
        public bool loop;
        public int position;
        public bool recording;
        public bool full;
    }

    static readonly object sync = new();
    static readonly Dictionary<string, Capture> captures = new(StringComparer.Ordinal);

    /// <summary>Names of the capture devices; empty when there are none.</summary>
    public static string[] devices
    {
        get
        {
            AudioSettings.EnsureStarted();
            try { return AudioSettings.backend.captureDevices ?? Array.Empty<string>(); }
            catch (Exception e) { Debug.LogException(e); return Array.Empty<string>(); }
        }
    }

    /// <summary>
    /// Starts recording mono samples at <paramref name="frequency"/> Hz into a new clip of
    /// <paramref name="lengthSec"/> seconds. A null or empty device is the first one. Null (with an error line)
    /// when there is no such device, the arguments make no sense or the device will not start.
    /// </summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        var all = devices;
        string? device = string.IsNullOrEmpty(deviceName) ? all.FirstOrDefault() : all.FirstOrDefault(d => d == deviceName);
        if (device == null)
        {
            Debug.LogError(string.IsNullOrEmpty(deviceName) ? "[Microphone] 没有可用的录音设备" : $"[Microphone] 找不到录音设备: {deviceName}");
            return null;
        }
        if (lengthSec <= 0 || lengthSec > 3600 || frequency <= 0)
        {
            Debug.LogError($"[Microphone] 无效的录音参数: lengthSec={lengthSec} frequency={frequency}");
            return null;
        }
        AudioSettings.backend.GetCaptureCaps(device, out int min, out int max);
        if (max > 0) frequency = Math.Clamp(frequency, Math.Max(1, min), max);
        End(device);
        var clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency, false);
        if (clip == null) return null;
        var cap = new Capture { device = device, clip = clip, loop = loop, recording = true };
        lock (sync) captures[device] = cap;
        bool started;
        try { started = AudioSettings.backend.StartCapture(device, frequency, s => Write(cap, s)); }
        catch (Exception e) { Debug.LogException(e); started = false; }
        if (!started)
        {
            lock (sync) captures.Remove(device);
            Debug.LogError($"[Microphone] 录音设备无法启动: {device}");
            return null;
        }
        return clip;
    }

    static void Write(Capture cap, ReadOnlySpan<float> samples)
    {
        lock (sync)
        {
            if (!cap.recording) return;
            var buf = cap.clip.buffer;
            while (samples.Length > 0 && cap.recording)
            {
                int n = Math.Min(samples.Length, buf.Length - cap.position);
                samples[..n].CopyTo(buf.AsSpan(cap.position, n));
                samples = samples[n..];
                cap.position += n;
                if (cap.position < buf.Length) continue;
                if (cap.loop) cap.position = 0;
                else
                {
                    cap.recording = false;
                    cap.full = true;
                }
            }
        }
    }

    /// <summary>Frames written so far (the write head of a looping recording); 0 when not recording.</summary>
    public static int GetPosition(string? deviceName)
    {
        lock (sync) return Find(deviceName) is { } c ? c.position : 0;
    }

    public static bool IsRecording(string? deviceName)
    {
        lock (sync) return Find(deviceName) is { recording: true };
    }

    /// <summary>Stops recording on the device; the clip keeps what was captured.</summary>
    public static void End(string? deviceName)
    {
        Capture? cap;
        lock (sync)
        {
            cap = Find(deviceName);
            if (cap == null) return;
            cap.recording = false;
            captures.Remove(cap.device);
        }
        try { AudioSettings.backend.StopCapture(cap.device); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Rates the device supports; both 0 when it takes any rate or does not exist.</summary>
    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq)
    {
        minFreq = maxFreq = 0;
        var all = devices;
        string? device = string.IsNullOrEmpty(deviceName) ? all.FirstOrDefault() : all.FirstOrDefault(d => d == deviceName);
        if (device == null) return;
        try { AudioSettings.backend.GetCaptureCaps(device, out minFreq, out maxFreq); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static Capture? Find(string? deviceName)
    {
        if (!string.IsNullOrEmpty(deviceName)) return captures.GetValueOrDefault(deviceName);
        // The default device is the first one listed; with one capture running, that is the one meant.
        string? first = null;
        try { first = AudioSettings.backend.captureDevices.FirstOrDefault(); } catch (Exception) { }
        if (first != null && captures.TryGetValue(first, out var c)) return c;
        return captures.Count == 1 ? captures.Values.First() : null;
    }

    /// <summary>Each frame: full recordings release their device.</summary>
    internal static void Poll()
    {
        List<string>? done = null;
        lock (sync)
        {
            foreach (var c in captures.Values)
                if (c.full && !c.recording) (done ??= new()).Add(c.device);
        }
        if (done == null) return;
        foreach (var d in done)
        {
            try { AudioSettings.backend.StopCapture(d); }
            catch (Exception e) { Debug.LogException(e); }
            lock (sync) if (captures.TryGetValue(d, out var c)) c.full = false;
        }
    }

    internal static void EndAll()
    {
        string[] names;
        lock (sync) names = captures.Keys.ToArray();
        foreach (var n in names) End(n);
    }
}
