/*
 * Switches the bar between its two faces and carries a voice message from press to destination.
 * SwitchType shows a face, tells the chat controller and the chat screen, and for the talk face
 * binds the hold button and prepares the microphone. OnHoldPressed starts StartRecordingRoutine;
 * OnHoldReleased takes the WAV and picks the route: a visible chat screen, else OnShortReply or
 * OnHomeText, which can lead to SendHomeVoiceTextToTuvel. isRecording links press and release,
 * while micPrepared and the device cache decide how much setup a press still needs.
 */
using System.Collections;
using Home;
using Nubero.Engine.UI;

/// <summary>
/// The home chat input bar: a keyboard face and a hold-to-talk face. Holding the talk button records; the
/// release sends the recording for recognition and routes the words to an open chat screen, or to the home
/// character (as text, or in the voice-chat mode as the companion's finished reply).
/// </summary>
public class handleMicAndInput : MonoBehaviour
{
    const string Tag = "[handleMicAndInput] ";
    public const long DefaultHomeVoiceCharacterId = 1;
    /// <summary>
    /// Compared as substrings of the lower-cased device name, so entries must be lower case: a
    /// device "Headset (HFP)" matches "hfp", but an entry "HFP" would match nothing.
    /// </summary>
    static readonly string[] BluetoothNameHints = ["bluetooth", "sco", "hfp", "headset", "耳机", "蓝牙"];

    public GameObject? keyboardContent;
    public GameObject? micContent;
    public GameObject? sendButton;
    public GameObject? micHoldButton;
    public AIChatClient? aiChatClient;
    public VoiceUploadClient? voiceUploadClient;
    public AudioRecorder? audioRecorder;
    public bool useShortAsr;
    public bool preferBluetoothMic;
    public DeruzaAIChatController? deruzaController;

    FieldType currentType = FieldType.Input;
    /// <summary>
    /// Set at the press, before capture begins; clearing it is how a release calls off a start that
    /// is still waiting.
    /// </summary>
    bool isRecording;
    /// <summary>
    /// Keeps the listeners from being added twice, which would report each press and release twice.
    /// </summary>
    bool holdBound;
    bool micPrepared;
    string? cachedBluetoothDevice;
    /// <summary>
    /// Tells "looked and found none" from "not looked yet", since cachedBluetoothDevice is null in
    /// both cases.
    /// </summary>
    bool deviceCacheValid;
    RectTransform? holdRect;
    Canvas? holdCanvas;

    public bool IsRecording => isRecording;
    public bool IsMicPrepared => micPrepared;

    protected override void Start()
    {
        ResolveReferences();
        if (keyboardContent != null && micContent != null)
        {
            // The scene decides the first face only when exactly one is active; with both or
            // neither, currentType stays Input.
            if (micContent.activeSelf && !keyboardContent.activeSelf) currentType = FieldType.Mic;
            else if (keyboardContent.activeSelf && !micContent.activeSelf) currentType = FieldType.Input;
        }
        if (sendButton != null) sendButton.SetActive(currentType != FieldType.Mic);
        EnsureVoiceComponents();
        BindHoldButton();
        if (currentType == FieldType.Mic) PrepareMicrophone();
    }

    public FieldType GetCurrentType() => currentType;

    public void ToggleType() => SwitchType(currentType == FieldType.Input ? FieldType.Mic : FieldType.Input);

    public void SwitchType(FieldType type)
    {
        ResolveReferences();
        // With no face to show, the type stays as it was and nobody is told.
        if (keyboardContent == null && micContent == null) return;
        currentType = type;
        bool voice = type == FieldType.Mic;
        if (keyboardContent != null) keyboardContent.SetActive(!voice);
        if (micContent != null) micContent.SetActive(voice);
        if (sendButton != null) sendButton.SetActive(!voice);
        Controller()?.NotifyVoiceInputMode(voice);
        LiveChatScreen()?.NotifyInputTypeChanged(voice);
        if (!voice) return;
        // Repeated on each switch, because the talk face may have been missing in Start; holdBound
        // and micPrepared keep repeats from doing the work twice.
        BindHoldButton();
        PrepareMicrophone();
    }

    public void RefreshDeviceCache()
    {
        // All three go together: a prepared flag left true would stop PrepareMicrophone from
        // looking at the devices again. With the keyboard showing, the search waits for the next
        // switch to voice.
        cachedBluetoothDevice = null;
        deviceCacheValid = false;
        micPrepared = false;
        Debug.Log(Tag + "设备缓存已重置");
        if (currentType == FieldType.Mic) PrepareMicrophone();
    }

    // ---- References ----

    void ResolveReferences()
    {
        if (sendButton == null) sendButton = transform.Find("SendButton")?.gameObject;
        if (keyboardContent != null && micContent != null) return;
        foreach (Transform child in transform)
        {
            // The first match in child order wins, because ??= keeps an earlier find. "VoiceInput"
            // holds both "voice" and "input" and counts as the talk face.
            string n = child.name.ToLowerInvariant();
            // The microphone test comes first: a child it names is never the keyboard face.
            if (n.Contains("mic") || n.Contains("voice") || n.Contains("语音")) micContent ??= child.gameObject;
            else if (n.Contains("keyboard") || n.Contains("input") || n.Contains("text") || n.Contains("输入")) keyboardContent ??= child.gameObject;
        }
        // A face still missing is found by what it holds: the direct child of the bar containing a
        // MicTouched or an InputField.
        if (micContent == null && GetComponentInChildren<MicTouched>(true) is { } touched) micContent = DirectChildHolding(touched.transform);
        if (keyboardContent == null && GetComponentInChildren<InputField>(true) is { } field) keyboardContent = DirectChildHolding(field.transform);
    }

    GameObject? DirectChildHolding(Transform t)
    {
        // Climbs until the parent is the bar; gives null for the bar itself or for something
        // outside it.
        for (var c = t; c != null; c = c.parent)
            if (c.parent == transform) return c.gameObject;
        return null;
    }

    void EnsureVoiceComponents()
    {
        if (audioRecorder == null) audioRecorder = GetComponent<AudioRecorder>() ?? gameObject.AddComponent<AudioRecorder>();
        audioRecorder.sampleRate = 16000;
        audioRecorder.maxRecordSeconds = Math.Max(60, audioRecorder.maxRecordSeconds);
        audioRecorder.enableBluetoothSco = preferBluetoothMic;
        // Searched for in the whole scene before one is added, so the client and its settings may
        // be shared with other components.
        if (voiceUploadClient == null) voiceUploadClient = FindObjectOfType<VoiceUploadClient>() ?? gameObject.AddComponent<VoiceUploadClient>();
        if (aiChatClient == null)
        {
            var controller = FindObjectOfType<DeruzaAIChatController>();
            // The controller's own client is preferred, so both send through the same one.
            aiChatClient = controller != null && controller.aiChatClient != null ? controller.aiChatClient : FindObjectOfType<AIChatClient>();
        }
    }

    DeruzaAIChatController? Controller()
    {
        if (deruzaController == null) deruzaController = FindObjectOfType<DeruzaAIChatController>();
        return deruzaController;
    }

    /// <summary>The first chat screen, inactive ones included, that is visible.</summary>
    static IChatScreenVoiceTarget? VisibleChatScreen()
    {
        foreach (var c in FindObjectsOfType<MonoBehaviour>(true))
            if (c is IChatScreenVoiceTarget { IsVisible: true } target) return target;
        return null;
    }

    /// <summary>The first active chat screen, visible or not.</summary>
    static IChatScreenVoiceTarget? LiveChatScreen()
    {
        foreach (var c in FindObjectsOfType<MonoBehaviour>())
            if (c is IChatScreenVoiceTarget target) return target;
        return null;
    }

    // ---- The hold button ----

    void BindHoldButton()
    {
        if (micContent == null) return;
        if (micHoldButton == null)
        {
            // A MicTouched identifies the hold button; button names are tried only without one,
            // and the first match wins.
            var touched = micContent.GetComponentInChildren<MicTouched>(true);
            if (touched != null) micHoldButton = touched.gameObject;
            else
                foreach (var b in micContent.GetComponentsInChildren<Button>(true))
                {
                    string n = b.name.ToLowerInvariant();
                    if (n.Contains("mic") || n.Contains("voice") || n.Contains("麦克风") || n.Contains("按住")) { micHoldButton = b.gameObject; break; }
                }
        }
        if (micHoldButton == null) return;
        // Refreshed even when the listeners are already bound, since the release test reads both.
        holdRect = micHoldButton.transform as RectTransform;
        holdCanvas = micHoldButton.GetComponentInParent<Canvas>();
        if (holdBound) return;
        // A press-event button under the feedback reports press and release itself (the feedback hears them too).
        if (micHoldButton.GetComponent<MicTouched>() != null && micHoldButton.GetComponent<ExButton>() is { } pressButton)
        {
            pressButton.onPressDown.AddListener(OnHoldPressed);
            // This event carries no pointer data, so ReleasePoint falls back to the touch or the
            // mouse.
            pressButton.onPressUp.AddListener(() => OnHoldReleased(null));
            holdBound = true;
            return;
        }
        // An existing trigger is reused and its entries stay; these two are added after them.
        var trigger = micHoldButton.GetComponent<EventTrigger>() ?? micHoldButton.AddComponent<EventTrigger>();
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        down.callback.AddListener(_ => OnHoldPressed());
        var up = new EventTrigger.Entry { eventID = EventTriggerType.PointerUp };
        up.callback.AddListener(data => OnHoldReleased(data as PointerEventData));
        trigger.triggers.Add(down);
        trigger.triggers.Add(up);
        holdBound = true;
        Debug.Log(Tag + "通过EventTrigger绑定录音事件");
    }

    // ---- Microphone preparation ----

    void PrepareMicrophone()
    {
        if (micPrepared) return;
        StartCoroutine(PrepareRoutine());
    }

    IEnumerator PrepareRoutine()
    {
        Debug.Log(Tag + "🔧 开始异步准备录音设备...");
        if (!deviceCacheValid)
        {
            // Lets the current frame finish before the devices are listed.
            yield return new WaitForEndOfFrame();
            cachedBluetoothDevice = null;
            if (preferBluetoothMic)
            {
                cachedBluetoothDevice = Microphone.devices.FirstOrDefault(d => BluetoothNameHints.Any(h => d.ToLowerInvariant().Contains(h)));
                if (cachedBluetoothDevice == null) BluetoothAudioBridge.Instance.IsBluetoothScoAvailable();
            }
            // Set even when no Bluetooth device turned up, so the listing is not repeated until
            // RefreshDeviceCache.
            deviceCacheValid = true;
            Debug.Log(Tag + "设备缓存完成，蓝牙设备: " + (cachedBluetoothDevice ?? "无"));
        }
        ApplyDeviceChoice();
        micPrepared = true;
        Debug.Log(Tag + "✅ 录音设备准备完成");
    }

    void ApplyDeviceChoice()
    {
        if (audioRecorder == null) return;
        // Bluetooth needs both the preference and a found device; otherwise SCO is switched off,
        // even if EnsureVoiceComponents had turned it on from the preference alone.
        if (cachedBluetoothDevice == null || !preferBluetoothMic)
        {
            audioRecorder.enableBluetoothSco = false;
            audioRecorder.SelectDevice(null);
            Debug.Log(Tag + "配置默认麦克风");
            return;
        }
        audioRecorder.enableBluetoothSco = true;
        audioRecorder.SelectDevice(cachedBluetoothDevice);
        Debug.Log(Tag + "配置蓝牙设备: " + cachedBluetoothDevice);
    }

    // ---- Press and release ----

    /// <summary>The hold button's feedback when the bar must tell it of press and release (no press-event button reports them).</summary>
    MicTouched? HoldFeedback => micHoldButton != null && micHoldButton.GetComponent<ExButton>() == null ? micHoldButton.GetComponent<MicTouched>() : null;

    void OnHoldPressed()
    {
        if (isRecording) return;
        HoldFeedback?.HandlePressDown();
        StartCoroutine(StartRecordingRoutine());
    }

    IEnumerator StartRecordingRoutine()
    {
        isRecording = true;
        // A press that beats the preparation does not list devices: it applies the cached choice
        // at once, which is the default microphone when nothing is cached.
        if (!micPrepared)
        {
            Debug.Log(Tag + "⚡ 快速准备设备...");
            ApplyDeviceChoice();
            micPrepared = true;
        }
        yield return new WaitForEndOfFrame();
        // Released before the capture began: the microphone stays off, so a recording spans press to release only.
        if (!isRecording || audioRecorder == null) yield break;
        audioRecorder.StartRecording();
        Debug.Log(Tag + "🎙️ Start recording (async)");
    }

    void OnHoldReleased(PointerEventData? data)
    {
        // Drops a release without a press, and a second report of the same release.
        if (!isRecording) return;
        isRecording = false;
        // Unlike HomeMarraVoiceButton there is no margin: one pixel outside the rectangle discards
        // the recording. A missing rectangle counts as inside.
        bool inside = holdRect == null || IsInsideHold(ReleasePoint(data));
        HoldFeedback?.HandlePressUp();
        // The recorder is stopped even when the release was outside; returning earlier would leave
        // it running.
        var wav = audioRecorder != null ? audioRecorder.StopAndGetWav() : null;
        if (!inside || wav == null || wav.Length == 0) return;
        var chat = VisibleChatScreen();
        if (chat != null)
        {
            SendVoiceTextToVisibleChatPanel(chat, wav);
            return;
        }
        if (voiceUploadClient == null)
        {
            Debug.LogWarning(Tag + "未配置 VoiceUploadClient，无法上传语音");
            return;
        }
        var controller = Controller();
        if (controller != null)
        {
            controller.FadeOutBubbleNow();
            // The spinner starts before the upload; the handlers for failed uploads and blank
            // results turn it off, since no message follows.
            controller.SetLoadingSpin(true);
        }
        Debug.Log(Tag + string.Format("LEGACY mic route useShortAsr={0}, endpoint={1}", useShortAsr, useShortAsr ? VoiceUploadClient.ShortEndpoint : VoiceUploadClient.TextEndpoint));
        // OnShortReply also gets the recording, as it may have to upload it a second time.
        if (useShortAsr) StartCoroutine(voiceUploadClient.UploadShortWavForChatResponse(wav, reply => OnShortReply(reply, wav), OnShortError));
        else StartCoroutine(voiceUploadClient.UploadTextWavCoroutine(wav, OnHomeText, _ => Controller()?.SetLoadingSpin(false)));
    }

    static Vector2 ReleasePoint(PointerEventData? data)
    {
        if (data != null) return data.position;
        if (Input.touchCount > 0) return Input.GetTouch(0).position;
        return new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
    }

    bool IsInsideHold(Vector2 point)
    {
        if (holdRect == null) return true;
        var cam = holdCanvas != null ? holdCanvas.worldCamera : null;
        return RectTransformUtility.RectangleContainsScreenPoint(holdRect, point, cam);
    }

    // ---- Home route ----

    void OnHomeText(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Controller()?.SetLoadingSpin(false);
            return;
        }
        SendHomeVoiceTextToTuvel(text);
    }

    void OnShortReply(ChatResponse? reply, byte[] wav)
    {
        Debug.Log(Tag + "✅ ASR(short) type=" + reply?.type + ", tag=" + reply?.tag + ", content=" + reply?.content);
        var controller = Controller();
        if (controller != null && reply != null)
        {
            controller.ShowAsrResponse(reply);
            // The reply is already on show, but without content there are no words for the
            // history. The same recording is then sent through plain recognition, only to call
            // AddUserMessage; a failure there is logged and changes nothing else.
            if (string.IsNullOrWhiteSpace(reply.content) && ChatHistoryManager.Instance != null && voiceUploadClient != null)
                StartCoroutine(voiceUploadClient.UploadTextWavCoroutine(wav, text =>
                {
                    if (string.IsNullOrWhiteSpace(text)) return;
                    ChatHistoryManager.Instance?.AddUserMessage(text);
                    Debug.Log(Tag + "✅ ASR(text) for history: " + text);
                }, error => Debug.LogError(Tag + "ASR(text) for history failed: " + error)));
            return;
        }
        // Reached when the controller or the reply is missing. Content comes first, then the tag:
        // blank content with tag "wave" gives "wave", and a null reply gives an empty string,
        // which only stops the spinner.
        string words = reply == null ? "" : !string.IsNullOrWhiteSpace(reply.content) ? reply.content! : reply.tag ?? "";
        if (!string.IsNullOrWhiteSpace(words)) SendHomeVoiceTextToTuvel(words);
        else controller?.SetLoadingSpin(false);
    }

    void OnShortError(string error)
    {
        Debug.LogError(Tag + "ASR(short) 失败: " + error);
        Controller()?.SetLoadingSpin(false);
    }

    /// <summary>Sends recognised words to the current home character (character 1 when none is known).</summary>
    public void SendHomeVoiceTextToTuvel(string? text)
    {
        // Null and blank both become empty and send nothing; " hi " is sent as "hi".
        string words = (text ?? "").Trim();
        var controller = Controller();
        if (words.Length == 0)
        {
            controller?.SetLoadingSpin(false);
            return;
        }
        var manager = GameManager.Instance;
        // Ids below 1 count as unknown: 0 gives character 1, 7 stays 7.
        long id = manager != null && manager.currentCharacterId >= 1 ? manager.currentCharacterId : DefaultHomeVoiceCharacterId;
        if (controller != null)
        {
            // The controller is preferred; the bare client is used only without one, and the
            // return keeps the words from going out twice.
            controller.SendMessageToCharacter(words, id);
            return;
        }
        if (aiChatClient == null) aiChatClient = FindObjectOfType<AIChatClient>();
        aiChatClient?.SendChatMessage(words, id);
    }

    // ---- Chat screen route ----

    void SendVoiceTextToVisibleChatPanel(IChatScreenVoiceTarget chat, byte[] wav)
    {
        if (voiceUploadClient == null)
        {
            Debug.LogWarning(Tag + "Friend chat voice text skipped: VoiceUploadClient is null.");
            return;
        }
        // The shared client keeps the transcription path for its later uploads too.
        voiceUploadClient.textEndpoint = VoiceUploadClient.TranscribeEndpoint;
        voiceUploadClient.enableDebugLog = true;
        Debug.Log(Tag + "Friend chat panel visible, force ASR(transcribe) then send as chat text. wavBytes=" + wav.Length);
        StartCoroutine(voiceUploadClient.UploadTextWavCoroutine(wav, text =>
        {
            Debug.Log(Tag + "Friend chat ASR(transcribe): " + text);
            // The target is the screen that was visible at the release, so the words go to it even
            // if it has been hidden since. Blank text is dropped.
            if (!string.IsNullOrWhiteSpace(text)) chat.SendRecognizedVoiceTextToChat(text);
        }, error => Debug.LogError(Tag + "Friend chat ASR(transcribe) failed: " + error)));
    }

    internal void PressForTests() => OnHoldPressed();

    /// <summary>
    /// A null point exercises the path without pointer data, where ReleasePoint reads the touch or
    /// mouse.
    /// </summary>
    internal void ReleaseForTests(Vector2? point) => OnHoldReleased(point is { } p ? new PointerEventData(null) { position = p } : null);
}
