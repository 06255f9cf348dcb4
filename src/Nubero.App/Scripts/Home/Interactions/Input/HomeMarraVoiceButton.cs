/*
 * Runs one voice message at a time through press, start, release and upload. OnPointerDown claims
 * the button and starts StartRoutine, which brings up the recorder a frame later; OnPointerUp
 * stops that routine, takes the WAV and hands it to UploadRoutine, which sends the recognised
 * words to chatController. isRecording and isUploading mark the phase, and recordingCharacterId
 * ties both phases to one character. Update, OnDisable and OnApplicationPause drop the voice
 * through CancelPendingVoice, which clears both flags.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// A stand-alone hold-to-talk button on the home screen: holding records; releasing on or near the button
/// transcribes the recording and sends the words to the character that was current when the press began.
/// A release more than <see cref="cancelDistance"/> pixels away cancels; switching character drops the voice.
/// </summary>
public class HomeMarraVoiceButton : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    const string Tag = "[HomeMarraVoiceButton] ";
    public const long DefaultVoiceCharacterId = 1;

    public Image? buttonBackground;
    public Color normalColor = new(1f, 0.486f, 0.722f, 1f);
    public Color pressedColor = new(1f, 0.635f, 0.849f, 1f);
    public Color cancelColor = new(0.961f, 0.557f, 0.557f, 1f);
    public bool preferBluetoothMic;
    public float cancelDistance = 96f;

    public DeruzaAIChatController? chatController;
    public AudioRecorder? audioRecorder;
    public VoiceUploadClient? voiceUploadClient;

    /// <summary>
    /// True from the press, before the recorder has started, so a release or a cancel also ends a
    /// start still under way.
    /// </summary>
    bool isRecording;
    bool cancelSend;
    bool isUploading;
    /// <summary>
    /// Meaningful only while isRecording or isUploading is true; otherwise it keeps the id of an
    /// earlier press.
    /// </summary>
    long recordingCharacterId;
    WebRequest? uploadRequest;
    RectTransform? rect;
    Canvas? canvas;
    Coroutine? startTask;
    Coroutine? uploadTask;

    public bool IsRecording => isRecording;
    public bool IsUploading => isUploading;
    public bool CancelSend => cancelSend;

    protected override void Start()
    {
        rect = transform as RectTransform;
        canvas = GetComponentInParent<Canvas>();
        if (buttonBackground == null) buttonBackground = GetComponent<Image>();
        LookOverCollaborators();
        Tint(normalColor);
    }

    protected override void Update()
    {
        // CancelPendingVoice clears both flags, so the tip appears once per switch: a press made
        // at character 3 is dropped in the first frame that sees character 5.
        if ((isRecording || isUploading) && CurrentCharacterId() != recordingCharacterId)
        {
            CancelPendingVoice();
            TipsManager.Show("角色已切换，本次语音已取消");
        }
    }

    protected override void OnDisable() => CancelPendingVoice();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CancelPendingVoice();
    }

    static long CurrentCharacterId()
    {
        var manager = GameManager.Instance;
        return manager != null && manager.currentCharacterId >= 1 ? manager.currentCharacterId : DefaultVoiceCharacterId;
    }

    void LookOverCollaborators()
    {
        if (chatController == null) chatController = FindObjectOfType<DeruzaAIChatController>();
        if (audioRecorder == null) audioRecorder = GetComponent<AudioRecorder>() ?? gameObject.AddComponent<AudioRecorder>();
        if (voiceUploadClient == null) voiceUploadClient = GetComponent<VoiceUploadClient>() ?? gameObject.AddComponent<VoiceUploadClient>();
        // Set again on each lookup, so a press uses the transcription path even if the client's
        // endpoint was changed in between.
        voiceUploadClient.textEndpoint = VoiceUploadClient.TranscribeEndpoint;
        voiceUploadClient.enableDebugLog = true;
    }

    void Tint(Color color)
    {
        if (buttonBackground != null) buttonBackground.color = color;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isRecording || isUploading) return;
        LookOverCollaborators();
        if (audioRecorder == null || voiceUploadClient == null)
        {
            TipsManager.Show("语音组件未配置");
            return;
        }
        if (!audioRecorder.HasMicrophonePermission())
        {
            audioRecorder.RequestMicrophonePermission();
            TipsManager.Show("请允许麦克风权限，授权后重新按住说话");
            return;
        }
        recordingCharacterId = CurrentCharacterId();
        isRecording = true;
        cancelSend = false;
        Tint(pressedColor);
        startTask = StartCoroutine(StartRoutine());
    }

    IEnumerator StartRoutine()
    {
        // The wait lets OnPointerDown store startTask before the routine clears it, and a release
        // within that frame stops the routine before the microphone is touched.
        yield return null;
        var recorder = audioRecorder;
        if (!isRecording || recorder == null) yield break;
        recorder.sampleRate = 16000;
        // Raises a shorter limit to 60 and keeps a longer one: 30 becomes 60, 120 stays 120.
        recorder.maxRecordSeconds = Math.Max(60, recorder.maxRecordSeconds);
        recorder.enableBluetoothSco = preferBluetoothMic;
        recorder.StartRecording();
        while (recorder.IsStartingRecording && isRecording) yield return null;
        startTask = null;
        // Past this check the start has ended without a capture, so the button goes back to idle
        // by itself; the later release then finds isRecording false and does nothing.
        if (!isRecording || recorder.isRecording) yield break;
        isRecording = false;
        cancelSend = false;
        Tint(normalColor);
        TipsManager.Show("无法开始录音，请检查麦克风后重试");
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isRecording) return;
        Vector2 point = eventData != null ? eventData.position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        cancelSend = ShouldCancel(point);
        Tint(cancelSend ? cancelColor : pressedColor);
    }

    /// <summary>A release cancels outside the button and more than <see cref="cancelDistance"/> pixels from its pivot.</summary>
    public bool ShouldCancel(Vector2 screenPoint)
    {
        if (rect == null) return false;
        var cam = canvas != null ? canvas.worldCamera : null;
        // With a centred pivot, a 300 by 100 button and a distance of 96: a point 140 to the side
        // is inside and sends, one 90 above is outside but near enough to send, and one 97 above
        // cancels.
        if (RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, cam)) return false;
        var pivot = RectTransformUtility.WorldToScreenPoint(cam, rect.position);
        return Vector2.Distance(pivot, screenPoint) > cancelDistance;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isRecording) return;
        // Either verdict cancels: the one from the last drag, or a fresh one at the release point,
        // which covers a release with no drag before it.
        bool send = !cancelSend && !ShouldCancel(eventData != null ? eventData.position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        // Stopped before the recorder is read, so StartRoutine cannot start a capture or report a
        // failed start after the release.
        StopTasks();
        isRecording = false;
        cancelSend = false;
        Tint(normalColor);
        if (!send)
        {
            audioRecorder?.CancelRecording();
            return;
        }
        var wav = audioRecorder?.StopAndGetWav();
        if (wav == null || wav.Length == 0)
        {
            TipsManager.Show("没有录到语音");
            return;
        }
        uploadTask = StartCoroutine(UploadRoutine(wav, recordingCharacterId));
    }

    IEnumerator UploadRoutine(byte[] wav, long characterId)
    {
        isUploading = true;
        TipsManager.Show("正在识别语音，请稍候");
        string? text = null;
        string? error = null;
        if (voiceUploadClient != null)
            yield return voiceUploadClient.UploadTextWavCoroutine(wav, t => text = t, e => error = e, r => uploadRequest = r);
        // Reached only when the upload ran to its end; on a cancel the routine is stopped and
        // CancelPendingVoice disposes of the request.
        uploadRequest?.Dispose();
        uploadRequest = null;
        isUploading = false;
        uploadTask = null;
        // Catches a switch made since Update last compared the ids; with isUploading now false,
        // Update no longer watches.
        if (CurrentCharacterId() != characterId)
        {
            TipsManager.Show("角色已切换，本次语音已取消");
            yield break;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning(Tag + "Voice recognition failed: " + error);
            TipsManager.Show("语音识别失败，请重试");
            yield break;
        }
        LookOverCollaborators();
        if (chatController == null)
        {
            TipsManager.Show("AI 气泡控制器未配置");
            yield break;
        }
        chatController.FadeOutBubbleNow();
        chatController.SendMessageToCharacter(text.Trim(), characterId);
    }

    void StopTasks()
    {
        if (startTask != null) StopCoroutine(startTask);
        startTask = null;
    }

    /// <summary>Stops everything: the start, a running recording and the upload (stopped before its request is aborted).</summary>
    public void CancelPendingVoice()
    {
        StopTasks();
        // The routine goes first: if it resumed after the abort, it would report a failed
        // recognition for a voice that was dropped on purpose.
        if (uploadTask != null) StopCoroutine(uploadTask);
        uploadTask = null;
        if (isRecording) audioRecorder?.CancelRecording();
        isRecording = false;
        cancelSend = false;
        isUploading = false;
        if (uploadRequest != null)
        {
            uploadRequest.Abort();
            uploadRequest.Dispose();
            uploadRequest = null;
        }
        Tint(normalColor);
    }
}
