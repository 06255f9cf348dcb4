/*
 * Puts buttons and three texts over an AudioRecorder, which does the recording and playback and
 * holds the last clip. Awake obtains the recorder and binds the buttons, so the button fields must
 * be set before the object wakes; Start then writes the first status and device list. Recording
 * runs from StartRecording to StopRecording, which fetches the WAV bytes, reports their size and
 * swaps the buttons back. Update keeps the play button in step with the recorder. The info text is
 * shared by the device list, the last recording's summary and the Bluetooth report, and the latest
 * write replaces the others.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>The recorder test screen: record, stop, play the last recording, device and Bluetooth information.</summary>
public class SimpleAudioRecorderUI : MonoBehaviour
{
    public Button? recordButton, stopButton, playButton, debugBluetoothButton;
    public Text? statusText, infoText, filePathText;
    public AudioRecorder? audioRecorder;

    protected override void Awake()
    {
        // A recorder already on the object is reused, otherwise one is added; either way a value
        // assigned to the field before waking is replaced.
        audioRecorder = GetComponent<AudioRecorder>() ?? gameObject.AddComponent<AudioRecorder>();
        recordButton?.onClick.AddListener(StartRecording);
        stopButton?.onClick.AddListener(StopRecording);
        playButton?.onClick.AddListener(TogglePlay);
        debugBluetoothButton?.onClick.AddListener(ShowBluetoothDebug);
    }

    protected override void Start()
    {
        SetStatus("就绪");
        ShowDeviceInfo();
        RefreshPlayButton();
    }

    protected override void Update()
    {
        // Polled each frame, so a change in the recorder's playing state or clip reaches the
        // button without a callback.
        RefreshPlayButton();
        if (audioRecorder != null && audioRecorder.isRecording) SetStatus("🎙️ 录音中...");
    }

    void SetStatus(string text)
    {
        if (statusText != null) statusText.text = text;
        Debug.Log("[UI] " + text);
    }

    void ShowDeviceInfo()
    {
        if (infoText == null || audioRecorder == null) return;
        var devices = audioRecorder.GetDevices();
        infoText.text = "🎤 可用设备:\n  • " + (devices.Count > 0 ? string.Join("\n  • ", devices) : "无麦克风设备") + "\n\n⚙️ 设置:\n"
            + string.Format(CultureInfo.InvariantCulture, "  • 采样率: {0} Hz\n", audioRecorder.sampleRate)
            + string.Format(CultureInfo.InvariantCulture, "  • 最大时长: {0} 秒", audioRecorder.maxRecordSeconds);
    }

    void RefreshPlayButton()
    {
        if (playButton == null || audioRecorder == null) return;
        bool has = audioRecorder.lastRecordingClip != null;
        playButton.interactable = has;
        // Playing wins over the clip check, and the last label marks that there is no clip, in
        // which case the button is also disabled.
        SetPlayLabel(audioRecorder.IsPlaying() ? "停止播放" : has ? "播放上次录音" : "播放上次录音 (无)");
    }

    void SetPlayLabel(string text)
    {
        if (playButton != null && playButton.GetComponentInChildren<RichText>() is { } label) label.text = text;
    }

    void SetRecording(bool recording)
    {
        if (recordButton != null) recordButton.interactable = !recording;
        if (stopButton != null) stopButton.interactable = recording;
    }

    public void StartRecording()
    {
        if (audioRecorder == null) return;
        if (audioRecorder.isRecording)
        {
            Debug.LogWarning("[UI] 已经在录音中");
            return;
        }
        audioRecorder.StartRecording();
        SetStatus("🎙️ 录音中...");
        SetRecording(true);
    }

    public void StopRecording()
    {
        if (audioRecorder == null) return;
        if (!audioRecorder.isRecording)
        {
            Debug.LogWarning("[UI] 当前未在录音");
            return;
        }
        SetStatus("⏳ 处理中...");
        var wav = audioRecorder.StopAndGetWav();
        // The pattern turns away both null and an empty array, which share the failure branch;
        // 48128 bytes would be shown as 47.0 KB.
        if (wav is { Length: > 0 })
        {
            float kb = wav.Length / 1024f;
            SetStatus(string.Format(CultureInfo.InvariantCulture, "✅ 录音完成 ({0:F1} KB)", kb));
            var clip = audioRecorder.lastRecordingClip;
            if (infoText != null)
                infoText.text = "📊 最后录音信息:\n" + string.Format(CultureInfo.InvariantCulture, "大小: {0:F1} KB\n", kb)
                    + string.Format(CultureInfo.InvariantCulture, "采样率: {0} Hz\n", audioRecorder.sampleRate)
                    + (clip != null ? string.Format(CultureInfo.InvariantCulture, "时长: {0:F1}s", clip.length) : "");
            if (filePathText != null) filePathText.text = "📁 文件路径:\n" + audioRecorder.GetLastRecordingPath();
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[UI] ✅ 录音完成，文件大小: {0:F1} KB", kb));
        }
        else
        {
            SetStatus("❌ 失败：无数据");
            Debug.LogError("[UI] 录音失败，无数据");
        }
        // Reached after success and failure alike, so a recording without data also leaves the
        // record button usable again.
        SetRecording(false);
        RefreshPlayButton();
    }

    public void TogglePlay()
    {
        if (audioRecorder == null) return;
        // One button serves both actions, so the recorder's state picks the branch, and the stop
        // branch returns before playback could start again.
        if (audioRecorder.IsPlaying())
        {
            audioRecorder.StopPlaying();
            SetStatus("⏹️ 停止播放");
            SetPlayLabel("播放上次录音");
            return;
        }
        audioRecorder.PlayLastRecording();
        // Without a clip the length falls back to 0, shown as 0.0s.
        SetStatus(string.Format(CultureInfo.InvariantCulture, "🔊 播放中... ({0:F1}s)", audioRecorder.lastRecordingClip?.length ?? 0f));
        SetPlayLabel("停止播放");
    }

    public void SelectBluetoothDevice(string deviceName)
    {
        audioRecorder?.SelectDevice(deviceName);
        ShowDeviceInfo();
        SetStatus("已选择设备: " + deviceName);
    }

    public string GetLastRecordingPath() => audioRecorder?.GetLastRecordingPath() ?? "";

    public byte[]? GetLastRecordingWav() => audioRecorder?.GetLastRecordingWav();

    void ShowBluetoothDebug()
    {
        var info = BluetoothAudioBridge.Instance.GetDebugInfo();
        if (infoText != null) infoText.text = info;
        Debug.Log("[UI] 蓝牙调试信息:\n" + info);
        SetStatus("已刷新蓝牙信息");
    }
}
