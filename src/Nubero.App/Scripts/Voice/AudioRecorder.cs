/*
 * Drives push-to-talk recording as a small state machine: idle, waiting for Bluetooth
 * (IsStartingRecording) or capturing (isRecording). StartRecording checks permission and device,
 * then reaches BeginCapture directly or through the StartAfterBluetooth coroutine. StopAndGetWav
 * reads the captured samples, has WavUtility encode them and keeps the result for playback.
 * CancelRecording is the shared way out for failed starts, early stops, pausing, disabling and
 * destruction, and it also releases the Bluetooth link. The device is pinned in captureDevice at
 * the start, so stop and cancel address the same microphone.
 */
using System.Collections;

/// <summary>
/// Records the microphone into a fixed-length clip, optionally after switching the input to a Bluetooth
/// headset, and on stop turns what was captured into a 16-bit PCM WAV. The last recording is kept as bytes,
/// as a playable clip "LastRecording" and in "last_recording.wav".
/// </summary>
public class AudioRecorder : MonoBehaviour
{
    const string Tag = "[AudioRecorder] ";
    public const string LastRecordingFileName = "last_recording.wav";

    /// <summary>
    /// Used for the capture and again for the WAV header at stop, so it must stay unchanged while a
    /// recording runs.
    /// </summary>
    public int sampleRate = 16000;
    /// <summary>
    /// BeginCapture clamps this to 1..300, so 0 records one second and 600 records five minutes.
    /// </summary>
    public int maxRecordSeconds = 60;
    /// <summary>Empty: the default microphone.</summary>
    public string microphoneDevice = "";
    public bool enableBluetoothSco = true;

    public bool isRecording;
    public AudioClip? recordingClip;
    public byte[]? lastRecordingWav;
    public AudioClip? lastRecordingClip;
    public string lastRecordingPath = "";

    /// <summary>
    /// Set in Start; playback methods check for null because they may be called earlier.
    /// </summary>
    AudioSource? audioSource;
    bool permissionRequestRunning;
    Coroutine? bluetoothStartTask;
    Coroutine? permissionTask;
    // The device the running capture was started on (null: the default one).
    string? captureDevice;

    /// <summary>The Bluetooth wait before capture is under way.</summary>
    public bool IsStartingRecording { get; private set; }

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
    }

    public bool HasMicrophonePermission() => MicrophonePermission.granted;

    public void RequestMicrophonePermission()
    {
        // The flag lets one polling coroutine run at a time.
        if (permissionRequestRunning)
        {
            Debug.Log(Tag + "Microphone permission request is already in progress.");
            return;
        }
        permissionTask = StartCoroutine(RequestPermission());
    }

    IEnumerator RequestPermission()
    {
        permissionRequestRunning = true;
        Debug.Log(Tag + "Requesting microphone permission.");
        MicrophonePermission.Request();
        // Polls once a frame for up to five seconds of real time, which passes even when game time
        // is paused. A grant does not start a recording; the user has to press again.
        float started = Time.realtimeSinceStartup;
        while (!HasMicrophonePermission() && Time.realtimeSinceStartup - started < 5f) yield return null;
        permissionRequestRunning = false;
        permissionTask = null;
        if (HasMicrophonePermission()) Debug.Log(Tag + "Microphone permission granted. Press and hold again to record.");
        else Debug.LogWarning(Tag + "Microphone permission denied.");
    }

    public List<string> GetDevices() => Microphone.devices.ToList();

    public void SelectDevice(string? deviceName)
    {
        microphoneDevice = deviceName ?? "";
        Debug.Log(Tag + "已选择设备: " + microphoneDevice);
    }

    public byte[]? GetLastRecordingWav() => lastRecordingWav;

    /// <summary>
    /// Empty until a save succeeds; afterwards it keeps the path of the last successful save.
    /// </summary>
    public string GetLastRecordingPath() => lastRecordingPath;

    public void StartRecording()
    {
        if (isRecording || IsStartingRecording)
        {
            Debug.LogWarning(Tag + "已经在录音中");
            return;
        }
        // Without permission this call only asks for it and records nothing.
        if (!HasMicrophonePermission())
        {
            RequestMicrophonePermission();
            return;
        }
        var devices = Microphone.devices;
        if (devices.Length == 0)
        {
            Debug.LogError(Tag + "未找到麦克风设备");
            return;
        }
        // A chosen device that is no longer connected is forgotten, not just skipped, so later
        // recordings use the default microphone too.
        if (!string.IsNullOrEmpty(microphoneDevice) && !devices.Contains(microphoneDevice))
        {
            Debug.LogWarning(Tag + "未找到设备 '" + microphoneDevice + "'，可用设备:");
            foreach (var d in devices) Debug.Log("  - " + d);
            Debug.Log(Tag + "使用默认设备");
            microphoneDevice = "";
        }
        if (!enableBluetoothSco)
        {
            BeginCapture();
            return;
        }
        // Set before the coroutine starts, so a second press during the Bluetooth wait is refused.
        IsStartingRecording = true;
        bluetoothStartTask = StartCoroutine(StartAfterBluetooth());
    }

    IEnumerator StartAfterBluetooth()
    {
        Debug.Log(Tag + "🔵 启动蓝牙 SCO 模式(异步) ...");
        var bridge = BluetoothAudioBridge.Instance;
        bridge.StartBluetoothSco();
        float waited = 0f;
        // Polls every 0.1 s for about a second and leaves early once the link is up. Capture
        // begins either way, so a missing headset costs a delay, not the recording.
        while (waited < 1.0f)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            waited += 0.1f;
            if (bridge.IsScoOn()) break;
        }
        // IsStartingRecording is still true here on purpose: if the microphone fails to start,
        // CancelRecording sees it and releases the SCO link requested above.
        BeginCapture();
        bluetoothStartTask = null;
        IsStartingRecording = false;
    }

    void BeginCapture()
    {
        int seconds = Math.Clamp(maxRecordSeconds, 1, 300);
        // Null asks for the default device. The copy keeps a SelectDevice call during capture from
        // redirecting the later stop.
        captureDevice = string.IsNullOrEmpty(microphoneDevice) ? null : microphoneDevice;
        // The false argument means no looping: capture ends at the clip's length instead of
        // overwriting its beginning.
        recordingClip = Microphone.Start(captureDevice, false, seconds, sampleRate);
        isRecording = recordingClip != null;
        if (!isRecording)
        {
            CancelRecording();
            Debug.LogError(Tag + "无法启动麦克风");
            return;
        }
        Debug.Log(Tag + "开始录音，设备: " + (captureDevice ?? "默认"));
        if (enableBluetoothSco)
        {
            var bridge = BluetoothAudioBridge.Instance;
            Debug.Log(Tag + "音频模式: " + bridge.GetAudioMode() + ", SCO 状态: " + (bridge.IsScoOn() ? "✅ 已连接" : "❌ 未连接"));
        }
    }

    /// <summary>Ends capture and returns the recording as WAV bytes; null when nothing usable was captured.</summary>
    public byte[]? StopAndGetWav()
    {
        // Stopping during the Bluetooth wait means nothing was captured yet, so it cancels and
        // leaves the previous recording in place.
        if (IsStartingRecording)
        {
            CancelRecording();
            return null;
        }
        if (!isRecording)
        {
            Debug.LogWarning(Tag + "当前未在录音");
            return null;
        }
        // Read before Microphone.End, while the device still reports how far it has written into
        // the clip.
        int position = Microphone.GetPosition(captureDevice);
        Microphone.End(captureDevice);
        isRecording = false;
        if (enableBluetoothSco)
        {
            Debug.Log(Tag + "🔴 停止蓝牙 SCO 模式...");
            BluetoothAudioBridge.Instance.StopBluetoothSco();
        }
        var clip = recordingClip;
        if (clip == null)
        {
            ClearLast();
            Debug.LogError(Tag + "录音 Clip 为空");
            return null;
        }
        int channels = clip.channels;
        if (channels < 1)
        {
            Debug.LogWarning(Tag + "Invalid recording channel count");
            ClearLast();
            return null;
        }
        // The position counts frames, and a frame holds one sample per channel. The count is
        // capped at the clip's size and computed as long so that the products cannot overflow.
        // Example: position 16000 in mono gives 16000 samples, which at 16000 Hz is 1.0 s and a
        // WAV of 32044 bytes.
        long count = Math.Min((long)position * channels, (long)clip.samples * channels);
        if (count <= 0)
        {
            Debug.LogWarning(Tag + "Empty recording ignored");
            ClearLast();
            return null;
        }
        // Only the filled part is copied, so the silent rest of the fixed-length clip is left out.
        var samples = new float[count];
        clip.GetData(samples, 0);
        lastRecordingWav = WavUtility.FromFloatArray(samples, channels, sampleRate);
        SaveLastRecording(lastRecordingWav);
        // The clip length is given in frames, hence the division: 32000 stereo samples make 16000
        // frames.
        lastRecordingClip = AudioClip.Create("LastRecording", (int)(count / channels), channels, sampleRate, false);
        lastRecordingClip?.SetData(samples, 0);
        Debug.Log(Tag + string.Format("录音完成，大小: {0} KB，时长: {1:F1}s", lastRecordingWav.Length / 1024, count / (double)sampleRate / channels));
        return lastRecordingWav;
    }

    /// <summary>
    /// Drops the copies in memory only; the saved file and lastRecordingPath stay.
    /// </summary>
    void ClearLast()
    {
        lastRecordingWav = null;
        lastRecordingClip = null;
    }

    void SaveLastRecording(byte[] wav)
    {
        // A failed write is logged and swallowed, so StopAndGetWav still returns the bytes. The
        // path is updated only after the write succeeds.
        if (wav.Length == 0) return;
        try
        {
            var path = Path.Combine(Application.persistentDataPath, LastRecordingFileName);
            UserFiles.WriteAllBytes(path, wav);
            lastRecordingPath = path;
            Debug.Log(Tag + "已保存到: " + path);
        }
        catch (Exception e)
        {
            Debug.LogError(Tag + "保存失败: " + e.Message);
        }
    }

    /// <summary>Ends capture or the Bluetooth wait and drops what was captured; the last recording stays.</summary>
    public void CancelRecording()
    {
        // Both states are noted before they are cleared, because the SCO decision at the end
        // depends on them.
        bool wasRunning = isRecording;
        bool wasStarting = IsStartingRecording;
        if (bluetoothStartTask != null) StopCoroutine(bluetoothStartTask);
        bluetoothStartTask = null;
        IsStartingRecording = false;
        if (wasRunning) Microphone.End(captureDevice);
        isRecording = false;
        // When idle the bridge is not touched, so repeated calls, as from OnDisable and then
        // OnDestroy, do no further work.
        if ((wasRunning || wasStarting) && enableBluetoothSco) BluetoothAudioBridge.Instance.StopBluetoothSco();
    }

    public void PlayLastRecording()
    {
        if (lastRecordingClip == null)
        {
            Debug.LogWarning(Tag + "没有可播放的录音");
            return;
        }
        if (audioSource == null)
        {
            Debug.LogError(Tag + "AudioSource 未找到");
            return;
        }
        // Stops first so that playback restarts with the newest clip.
        audioSource.Stop();
        audioSource.clip = lastRecordingClip;
        audioSource.Play();
        Debug.Log(Tag + string.Format("播放录音，时长: {0:F1}s", lastRecordingClip.length));
    }

    public void StopPlaying()
    {
        if (audioSource != null) audioSource.Stop();
        Debug.Log(Tag + "停止播放");
    }

    public bool IsPlaying() => audioSource != null && audioSource.isPlaying;

    protected override void OnDisable()
    {
        // Cancelling comes first because stopping the coroutines alone would leave the microphone
        // and the SCO link open.
        CancelRecording();
        StopAllCoroutines();
        bluetoothStartTask = null;
        permissionTask = null;
        // The stopped coroutine can no longer clear this itself; left true, it would block later
        // permission requests.
        permissionRequestRunning = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Going to the background discards the capture; resuming does not restart it.
        if (paused) CancelRecording();
    }

    protected override void OnDestroy() => CancelRecording();
}
