/*
 * Drives voice input from pointer events to a sent chat message. Binding finds or creates the
 * button, then hooks press and release. A press starts the recorder and hides the send icon; a
 * release stops it and either starts the upload coroutine or puts the icon and suggestions back.
 * The coroutine waits for the recognition client's callbacks, clears the busy state, then sends
 * the text or shows a tip. The recording and uploading flags decide which presses and releases
 * count, and cancelling resets both.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// Hold-to-talk in the chat: pressing the voice button records, releasing on it uploads the recording for
/// recognition and sends the recognised words as a message, sliding off cancels. One recognition at a time;
/// the upload log says how big the recording was and whether a token is set, never the token.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string VoiceTranscribeEndpoint = "/api/asr/transcribe";
    public const string VoiceBusyTips = "正在识别语音，请稍候";
    public const string VoiceEmptyTips = "没有识别到语音内容";
    public const string VoiceFailedTips = "语音识别失败，请重试";

    public GameObject? voiceHiddenSendRightIcon;
    public AudioRecorder? audioRecorder;
    public VoiceUploadClient? voiceUploadClient;
    /// <summary>
    /// Copied to the recorder whenever the components are ensured, so a change here takes effect by
    /// the next press.
    /// </summary>
    public bool preferBluetoothMic;

    RectTransform? voiceButtonRect;
    Canvas? voiceCanvas;
    EventTrigger? voiceEventTrigger;
    /// <summary>
    /// Kept so that unbinding can remove these exact entries and leave other entries on the trigger
    /// alone.
    /// </summary>
    EventTrigger.Entry? voicePointerDownEntry, voicePointerUpEntry;
    /// <summary>
    /// Recording lasts from an accepted press to its release or a cancel, even while the recorder
    /// is still starting. Uploading lasts while the recognition request is out, and a press is
    /// refused meanwhile.
    /// </summary>
    bool isVoiceRecording, isVoiceUploading, sendButtonHiddenByVoice;
    Coroutine? voiceUploadCoroutine;

    static readonly string[] VoiceButtonNames = ["VoiceButton", "VoiceBtn", "MicButton", "micButton", "MicBtn", "MicrophoneButton"];

    public bool IsVoiceRecording => isVoiceRecording;
    public bool IsVoiceUploading => isVoiceUploading;
    public bool SendButtonHiddenByVoice => sendButtonHiddenByVoice;

    /// <summary>
    /// Runs at binding, at each accepted press and again before an upload, so recorder and client
    /// work with current settings. It can still leave voiceButton null when there is neither a
    /// matching object nor a message input.
    /// </summary>
    void EnsureVoiceInputComponents()
    {
        EnsureVoiceButton();
        audioRecorder ??= GetComponent<AudioRecorder>() ?? gameObject.AddComponent<AudioRecorder>();
        audioRecorder.sampleRate = 16000;
        // Raises a shorter limit to 60 seconds and keeps a longer one: 30 becomes 60, 120 stays
        // 120.
        audioRecorder.maxRecordSeconds = Math.Max(audioRecorder.maxRecordSeconds, 60);
        audioRecorder.enableBluetoothSco = preferBluetoothMic;
        voiceUploadClient ??= GetComponent<VoiceUploadClient>() ?? gameObject.AddComponent<VoiceUploadClient>();
        // Comes before baseUrl and token are copied, so the client gets the values as they stand
        // after the sync.
        SyncHttpConfig();
        voiceUploadClient.apiBaseUrl = baseUrl ?? "";
        voiceUploadClient.apiToken = token ?? "";
        voiceUploadClient.textEndpoint = VoiceTranscribeEndpoint;
        voiceUploadClient.enableDebugLog = true;
    }

    /// <summary>
    /// Tries the sources in order and stops at the first hit: a named button, a named object turned
    /// into a button, an object inside the message input, then a newly made button. A button
    /// already set is kept.
    /// </summary>
    void EnsureVoiceButton()
    {
        if (voiceButton != null) return;
        // The search starts from the narrowest area available: the input wrapper, else the panel
        // root, else this object.
        var root = inputWrapperRect != null ? inputWrapperRect : (panelRoot != null ? panelRoot.transform : transform);
        voiceButton = FindButtonByNames(root, VoiceButtonNames);
        if (voiceButton == null && FindChildByNames(root, [.. VoiceButtonNames, "MicIcon"]) is { } found) voiceButton = EnsureButtonOnVoiceTarget(found.gameObject);
        if (voiceButton == null && messageInput != null && FindChildByNames(messageInput.transform, "VoiceButton", "VoiceBtn", "MicButton", "micButton", "MicBtn", "MicIcon") is { } inInput)
            voiceButton = EnsureButtonOnVoiceTarget(inInput.gameObject);
        if (voiceButton == null && messageInput != null) voiceButton = CreateVoiceButton(messageInput.gameObject);
    }

    /// <summary>The fallback voice button: a "♪" at the input's left middle.</summary>
    static Button CreateVoiceButton(GameObject input)
    {
        var button = CreateTextButton("VoiceButton", input.transform, "♪", 24f, Rgb(236, 142, 166), Rgb(0, 0, 0, 0f));
        PlaceCentred(button, new Vector2(0f, 0.5f), 34f, new Vector2(18f, 0f));
        return button;
    }

    static Button EnsureButtonOnVoiceTarget(GameObject target)
    {
        var b = target.GetComponent<Button>() ?? target.AddComponent<Button>();
        var g = target.GetComponent<Graphic>();
        if (g != null)
        {
            // Without this the graphic would let pointer events pass through, and the button would
            // get no press.
            g.raycastTarget = true;
            b.targetGraphic = g;
        }
        return b;
    }

    /// <summary>
    /// Can be called repeatedly: the old listeners go before new ones are added, so one press is
    /// not handled twice.
    /// </summary>
    void BindVoiceButtonEvents()
    {
        EnsureVoiceInputComponents();
        if (voiceButton == null)
        {
            Debug.LogWarning("[FriendGroupChatPanelVoice] Bind skipped: voiceButton is null.");
            return;
        }
        UnbindVoiceButtonEvents();
        voiceButtonRect = voiceButton.transform as RectTransform;
        voiceCanvas = voiceButton.GetComponentInParent<Canvas>();
        var trigger = voiceEventTrigger = voiceButton.GetComponent<EventTrigger>() ?? voiceButton.gameObject.AddComponent<EventTrigger>();
        voicePointerDownEntry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        // The cast gives null for event data of another kind, which both handlers accept.
        voicePointerDownEntry.callback.AddListener(d => OnVoicePointerDown(d as PointerEventData));
        voicePointerUpEntry = new EventTrigger.Entry { eventID = EventTriggerType.PointerUp };
        voicePointerUpEntry.callback.AddListener(d => OnVoicePointerUp(d as PointerEventData));
        trigger.triggers.Add(voicePointerDownEntry);
        trigger.triggers.Add(voicePointerUpEntry);
        voiceButton.onClick.AddListener(HandleVoiceButtonClicked);
        Debug.Log("[FriendGroupChatPanelVoice] bound button=" + voiceButton.name + " mode=" + mode + " endpoint=" + VoiceTranscribeEndpoint + " client=" + (voiceUploadClient != null));
    }

    void UnbindVoiceButtonEvents()
    {
        if (voiceButton == null) return;
        var trigger = voiceEventTrigger ?? voiceButton.GetComponent<EventTrigger>();
        if (trigger != null)
        {
            if (voicePointerDownEntry != null) trigger.triggers.Remove(voicePointerDownEntry);
            if (voicePointerUpEntry != null) trigger.triggers.Remove(voicePointerUpEntry);
        }
        // Dropping the entries makes a second unbind harmless, as there is then nothing left to
        // remove from the trigger.
        voicePointerDownEntry = voicePointerUpEntry = null;
        voiceButton.onClick.RemoveListener(HandleVoiceButtonClicked);
    }

    void OnVoicePointerDown(PointerEventData? _)
    {
        if (isVoiceRecording) return;
        if (isVoiceUploading)
        {
            TipsManager.Show(VoiceBusyTips);
            return;
        }
        EnsureVoiceInputComponents();
        if (audioRecorder == null)
        {
            Debug.LogWarning("[FriendGroupChatPanel] AudioRecorder is not available.");
            return;
        }
        SuppressSuggestionsForUserInteraction();
        SetSendButtonHiddenByVoice(true);
        audioRecorder.StartRecording();
        // Set even if a Bluetooth start is still pending; the release therefore asks the recorder
        // itself whether it is recording or only starting.
        isVoiceRecording = true;
    }

    /// <summary>
    /// Does nothing without an accepted press, so the release after a refused press is ignored. The
    /// recorder is stopped wherever the pointer is; its position only decides whether the sound is
    /// used.
    /// </summary>
    void OnVoicePointerUp(PointerEventData? e)
    {
        if (!isVoiceRecording) return;
        isVoiceRecording = false;
        bool inside = IsPointerInsideVoiceButton(e);
        byte[]? wav = null;
        if (audioRecorder != null)
        {
            if (audioRecorder.isRecording) wav = audioRecorder.StopAndGetWav();
            // A Bluetooth start still pending ends here, so the microphone never starts without an owner.
            else if (audioRecorder.IsStartingRecording) audioRecorder.CancelRecording();
        }
        // Both conditions are needed to upload. On this path the send icon stays hidden until the
        // coroutine ends, while the paths below show it again at once.
        if (inside && wav is { Length: > 0 })
        {
            if (voiceUploadCoroutine != null) StopCoroutine(voiceUploadCoroutine);
            voiceUploadCoroutine = StartCoroutine(UploadVoiceAndSendText(wav));
            return;
        }
        if (inside) Debug.LogWarning("[FriendGroupChatPanel] Voice recording is empty.");
        else Debug.Log("[FriendGroupChatPanel] Voice recording canceled.");
        SetSendButtonHiddenByVoice(false);
        TryRestoreSuggestionsAfterInputCancelled();
    }

    void HandleVoiceButtonClicked()
    {
        Debug.Log("[SuggestionsRow] voice input entered: hide and cancel restore timer");
        SuppressSuggestionsForUserInteraction();
        SetSendButtonHiddenByVoice(true);
    }

    bool IsPointerInsideVoiceButton(PointerEventData? e)
    {
        // With no rect to test against, the release counts as inside, so the recording is sent and
        // not dropped.
        if (voiceButtonRect == null) return true;
        // The event's own position comes first, then the first touch, then the mouse.
        Vector2 p = e != null ? e.position : Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var cam = voiceCanvas != null ? voiceCanvas.worldCamera : null;
        return RectTransformUtility.RectangleContainsScreenPoint(voiceButtonRect, p, cam);
    }

    IEnumerator UploadVoiceAndSendText(byte[] wav)
    {
        EnsureVoiceInputComponents();
        if (voiceUploadClient == null)
        {
            Debug.LogWarning("[FriendGroupChatPanel] VoiceUploadClient is not available.");
            SetSendButtonHiddenByVoice(false);
            yield break;
        }
        isVoiceUploading = true;
        SetVoiceButtonInteractable(false);
        Debug.Log("[FriendGroupChatPanelVoice] CHAT ASR upload mode=" + mode + " endpoint=" + VoiceTranscribeEndpoint + " baseUrl=" + voiceUploadClient.apiBaseUrl
            + " bytes=" + wav.Length + " token=" + (voiceUploadClient.apiToken.Length > 0 ? "set" : "none"));
        // The callbacks fill these captured locals while the coroutine waits, and the outcome is
        // judged from them after the yield.
        string text = "", error = "";
        yield return voiceUploadClient.UploadTextWavCoroutine(wav,
            t =>
            {
                text = t ?? "";
                Debug.Log("[FriendGroupChatPanelVoice] CHAT ASR TEXT SUCCESS mode=" + mode + " text=" + text);
            },
            err =>
            {
                error = err ?? "";
                Debug.LogError("[FriendGroupChatPanelVoice] CHAT ASR TEXT ERROR mode=" + mode + " " + error);
            });
        // The voice state is released before the outcome is handled, so the button works again
        // whether text, nothing or an error came back.
        voiceUploadCoroutine = null;
        isVoiceUploading = false;
        SetVoiceButtonInteractable(true);
        SetSendButtonHiddenByVoice(false);
        // Recognised text wins. Blank text without an error shows VoiceEmptyTips; blank text with
        // an error such as "timeout" shows VoiceFailedTips.
        if (!string.IsNullOrWhiteSpace(text)) SendRecognizedVoiceTextToChat(text);
        else if (error.Length == 0)
        {
            Debug.Log("[FriendGroupChatPanel] ASR result is empty.");
            TipsManager.Show(VoiceEmptyTips);
        }
        else
        {
            Debug.LogError("[FriendGroupChatPanel] ASR failed: " + error);
            TipsManager.Show(VoiceFailedTips);
        }
    }

    void SetVoiceButtonInteractable(bool on)
    {
        if (voiceButton != null) voiceButton.interactable = on;
    }

    void SetSendButtonHiddenByVoice(bool hidden)
    {
        if (sendButtonHiddenByVoice == hidden) return;
        // The flag is kept even when no icon is assigned, so SendButtonHiddenByVoice still reports
        // the state.
        sendButtonHiddenByVoice = hidden;
        if (voiceHiddenSendRightIcon == null)
        {
            if (hidden) Debug.LogWarning("[FriendGroupChatPanelVoice] Voice Hidden Send Right Icon is not assigned.");
            return;
        }
        // Equal values mean the icon is in the wrong state: active (true) while it should be
        // hidden (true) leads to SetActive(false).
        if (voiceHiddenSendRightIcon.activeSelf == hidden) voiceHiddenSendRightIcon.SetActive(!hidden);
        Debug.Log("[FriendGroupChatPanelVoice] send icon " + (hidden ? "hidden" : "shown") + " by voice input");
    }

    /// <summary>The panel goes away: recording and recognition stop; a result still on its way is dropped.</summary>
    void CancelVoiceInput()
    {
        // A stopped coroutine never reaches its own closing steps, so the flags, the icon and the
        // button are reset here.
        if (voiceUploadCoroutine != null) StopCoroutine(voiceUploadCoroutine);
        voiceUploadCoroutine = null;
        isVoiceUploading = false;
        if (isVoiceRecording && audioRecorder != null)
        {
            // A recording is stopped and its sound dropped; a Bluetooth start still pending ends as it does at a release.
            if (audioRecorder.isRecording) audioRecorder.StopAndGetWav();
            else if (audioRecorder.IsStartingRecording) audioRecorder.CancelRecording();
        }
        isVoiceRecording = false;
        SetSendButtonHiddenByVoice(false);
        SetVoiceButtonInteractable(true);
    }
}
