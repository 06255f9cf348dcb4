/*
 * Runs one request at a time from a text field to a streaming client and shows the answer as it
 * grows. SendMessage locks the controls through SetLoading and hands the text to the client, whose
 * events then drive the rest: chunks append to the label, and completion, an error or a closed
 * connection unlocks the controls. Start subscribes to those events and OnDestroy removes the same
 * set.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>The older chat path's input: a field and a send button driving the query-string stream client, with the growing reply in one label.</summary>
public class ChatInputController : MonoBehaviour
{
    const string Tag = "[ChatInput] ";

    public InputField? inputField;
    public Button? sendButton;
    public GameObject? loadingIndicator;
    public RichText? replyText;
    public ScrollRect? scrollRect;
    public ChatGPTSSEClient? client;
    public bool clearInputAfterSend = true;
    public int maxInputLength = 500;

    /// <summary>
    /// Raised by SendMessage and lowered by OnComplete, OnClientError or OnClose, whichever comes
    /// first.
    /// </summary>
    bool isSending;

    protected override void Start()
    {
        if (sendButton != null)
        {
            // Clears listeners added from code by others too, so this controller alone answers the
            // click.
            sendButton.onClick.RemoveAllListeners();
            sendButton.onClick.AddListener(OnSendButtonClicked);
        }
        if (inputField != null)
        {
            inputField.onSubmit.RemoveAllListeners();
            inputField.onSubmit.AddListener(OnInputSubmit);
            // A maximum of zero or less leaves the field's own limit as it is.
            if (maxInputLength > 0) inputField.characterLimit = maxInputLength;
        }
        if (loadingIndicator != null) loadingIndicator.SetActive(false);
        if (replyText != null)
        {
            // Our red error line needs tags; the reply itself is escaped so it shows literally.
            replyText.richText = true;
            replyText.text = "";
        }
        if (client == null)
        {
            Debug.LogError(Tag + "ChatGPTSSEClient 未绑定！");
            return;
        }
        client.OnMessageChunk += OnChunk;
        client.OnMessageComplete += OnComplete;
        client.OnError += OnClientError;
        client.OnConnectionOpen += OnOpen;
        client.OnConnectionClose += OnClose;
    }

    protected override void OnDestroy()
    {
        if (client == null) return;
        client.OnMessageChunk -= OnChunk;
        client.OnMessageComplete -= OnComplete;
        client.OnError -= OnClientError;
        client.OnConnectionOpen -= OnOpen;
        client.OnConnectionClose -= OnClose;
        // Runs after the handlers are removed, so a close event raised by it cannot touch controls
        // that are being destroyed.
        Disconnect();
    }

    public void OnSendButtonClicked() => SendMessage();

    public void OnInputSubmit(string _)
    {
        // Leaving the field raises a submit too; only Enter sends.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) SendMessage();
    }

    public void SendMessage()
    {
        if (isSending)
        {
            Debug.LogWarning(Tag + "正在发送，请稍候");
            return;
        }
        string text = (inputField?.text ?? "").Trim();
        if (text.Length == 0)
        {
            Debug.LogWarning(Tag + "消息为空");
            return;
        }
        if (clearInputAfterSend && inputField != null) inputField.text = "";
        if (replyText != null) replyText.text = "";
        // Locked before the client is called, so an error raised during that call still unlocks
        // the controls afterwards.
        SetLoading(true);
        client?.SendMessage(text, null);
    }

    public void Disconnect()
    {
        if (client != null && client.IsConnected()) client.Disconnect();
    }

    void SetLoading(bool loading)
    {
        isSending = loading;
        if (sendButton != null) sendButton.interactable = !loading;
        if (inputField != null) inputField.interactable = !loading;
        if (loadingIndicator != null) loadingIndicator.SetActive(loading);
    }

    void OnChunk(string chunk)
    {
        if (replyText != null) replyText.text += RichTextParser.Escape(chunk);
        StartCoroutine(ScrollToBottomAtEndOfFrame());
    }

    IEnumerator ScrollToBottomAtEndOfFrame()
    {
        // Waits until the frame's end so that the longer text has been laid out; scrolling at once
        // would aim at the old height.
        yield return new WaitForEndOfFrame();
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 0f;
    }

    void OnComplete(string full)
    {
        // Replaces the joined chunks with the complete text, so the label ends up right even if a
        // chunk was missed.
        if (replyText != null) replyText.text = RichTextParser.Escape(full);
        SetLoading(false);
    }

    void OnClientError(string error)
    {
        // Takes the place of a partly streamed reply. The error is escaped so that markup inside
        // it cannot break the colour tags.
        if (replyText != null) replyText.text = "<color=red>错误：" + RichTextParser.Escape(error) + "</color>";
        SetLoading(false);
    }

    void OnOpen() => Debug.Log(Tag + "连接已打开");

    /// <summary>
    /// Unlocks the controls also when the stream ends with neither a completion nor an error.
    /// </summary>
    void OnClose() => SetLoading(false);
}
