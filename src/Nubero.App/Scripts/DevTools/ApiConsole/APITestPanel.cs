using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nubero.Engine.Drawing;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The API console of the developer scene: five tabs of hand-made requests to the backend (friends, characters,
/// groups, the live group stream with streamed sending, reply suggestions), its own base address and the stored
/// login token. Its canvas and its "API 测试" button are built when the scene starts. Tokens are masked in
/// everything it shows; only the stream's query carries one, because the backend reads it there.
/// </summary>
public partial class APITestPanel : MonoBehaviour
{
    public const string BaseUrlPref = "_test_baseUrl";
    public const string TokenPref = "token";
    static readonly Color Ok = UIStyle.Hex(0x3FB950), Fail = UIStyle.Hex(0xF85149);

    /// <summary>
    /// The typeface every label of the console is set in first; when the scene sets none, the first installed of
    /// <see cref="ChineseFontFamilies"/>. Characters it lacks take the engine's usual fonts.
    /// </summary>
    public Typeface? chineseFont;

    public static readonly string[] ChineseFontFamilies =
        { "PingFang SC", "Noto Sans CJK SC", "Noto Sans SC", "Source Han Sans CN", "Microsoft YaHei", "Arial" };

    InputField? _inputBaseUrl;
    InputField? _inputToken;
    readonly Dictionary<string, InputField> _fields = new();
    readonly Dictionary<string, ToggleRow> _toggles = new();
    readonly ScrollRect[] _tabPanels = new ScrollRect[5];
    readonly Button[] _tabBtns = new Button[5];
    readonly RichText?[] _responseText = new RichText?[5];
    EventSource? _sseSource;
    bool _sseConnected;
    RichText? _sseStatusText;
    RectTransform? _logContent;
    ScrollRect? _logScroll;
    readonly HashSet<long> _seenIds = new();
    RichText? _sendRespText;
    RectTransform? _sugContent;
    GameObject? _mainPanel;
    bool _setCurrent;
    int _currentTab;

    public bool SseConnected => _sseConnected;
    public int CurrentTab => _currentTab;
    public bool IsShown => _mainPanel != null && _mainPanel.activeSelf;

    protected override void Start()
    {
        UIStyle.EnsureEventSystem();
        chineseFont ??= Typeface.FirstInstalled(ChineseFontFamilies);
        BuildUI();
        LoadConfig();
    }

    protected override void OnDestroy() => SseDisconnect();

    // ---- configuration ----

    void LoadConfig()
    {
        if (_inputBaseUrl != null) _inputBaseUrl.text = PlayerPrefs.GetString(BaseUrlPref, HttpConfig.BaseUrl ?? "");
        if (_inputToken != null) _inputToken.text = PlayerPrefs.GetString(TokenPref, "");
    }

    /// <summary>"保存": the address as typed to its own preference, the token as typed to the login token "token".</summary>
    public void OnSave()
    {
        PlayerPrefs.SetString(BaseUrlPref, _inputBaseUrl?.text ?? "");
        PlayerPrefs.SetString("token", _inputToken?.text ?? "");
        PlayerPrefs.Save();
    }

    string F(string key) => _fields.TryGetValue(key, out var field) ? (field.text ?? "").Trim() : "";

    string Choice(string key) => _toggles.TryGetValue(key, out var row) ? row.value : "";

    string Url(string path) => (_inputBaseUrl?.text ?? "").TrimEnd('/') + path;

    string Token => _inputToken != null ? (_inputToken.text ?? "").Trim() : PlayerPrefs.GetString(TokenPref, "").Trim();

    string Redact(string? text) => SecretRedaction.Redact(text, Token, HttpConfig.Token);

    // ---- plain requests ----

    /// <summary>A button's request, sent when its inputs make one; its reply goes to the tab's response area.</summary>
    public void Send(string action, int tab)
    {
        if (APITestRequests.Build(action, F, Choice, _setCurrent) is not { } request) return;
        if (action is "sseSend") { SendStreamed(request); return; }
        if (action is "sug") { RequestSuggestions(request); return; }
        StartCoroutine(Request(request, tab));
    }

    System.Collections.IEnumerator Request(ApiConsoleRequest r, int tab)
    {
        using var request = BackendCall.Json(Url(r.path), r.method, r.method == "POST" ? r.body ?? "{}" : null);
        BackendCall.AuthorizeTyped(request, Token);
        yield return request.SendWebRequest();
        SetResponse(tab, request);
    }

    void SetResponse(int tab, WebRequest request)
    {
        var label = _responseText[tab];
        if (label == null) return;
        var (text, ok) = ResponseText(request.result == WebRequestResult.Success, request.responseCode, request.error, request.downloadHandler?.text);
        label.text = Redact(text);
        label.color = ok ? Ok : Fail;
    }

    /// <summary>What a response area shows: the status line, then the body pretty-printed (raw when no JSON), or the failure.</summary>
    public static (string text, bool ok) ResponseText(bool success, long status, string? error, string? body)
    {
        string inner = success ? Pretty(body) : string.Format(CultureInfo.InvariantCulture, "HTTP {0}  {1}\n{2}", status, error, body);
        return (string.Format(CultureInfo.InvariantCulture, "── HTTP {0} ──\n{1}", status, inner), success);
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static string Pretty(string? body)
    {
        if (string.IsNullOrEmpty(body)) return "";
        try { return JsonNode.Parse(body)?.ToJsonString(Indented) ?? body; }
        catch (JsonException) { return body; }
    }

    // ---- the group event stream ----

    public void SseConnect()
    {
        CloseGroupStream();
        ClearLog();
        var source = BackendCall.BareStream(Url(APITestRequests.EventsPath(F("sseGid"), Token)), "GET");
        // Nothing is retried: an error or the server's end closes the stream for good.
        source.autoReconnect = false;
        source.Subscribe(
            (_, _) =>
            {
                _sseConnected = true;
                SetSseStatus("[ ● 已连接 ]", Ok);
                LogEvent("ready", "连接已建立");
            },
            (_, m) => OnGroupEvent(m.eventName, m.data),
            (_, e) =>
            {
                _sseConnected = false;
                SetSseStatus("[ ○ 未连接 ]", ColMuted);
                LogEvent("error", string.IsNullOrEmpty(e.error) ? "连接错误" : e.error);
            },
            _ =>
            {
                _sseConnected = false;
                LogEvent("done", "连接关闭");
            });
        _sseSource = source;
        source.Open();
    }

    public void SseDisconnect()
    {
        CloseGroupStream();
        SetSseStatus("[ ○ 未连接 ]", ColMuted);
    }

    /// <summary>Closes the open group stream, if any; its one Closed event logs the close as it arrives.</summary>
    void CloseGroupStream()
    {
        var source = _sseSource;
        _sseSource = null;
        try { source?.Close(); }
        catch (Exception) { /* closing a broken stream changes nothing */ }
    }

    void SetSseStatus(string text, Color color)
    {
        if (_sseStatusText == null) return;
        _sseStatusText.text = text;
        _sseStatusText.color = color;
    }

    void OnGroupEvent(string? eventName, string? data)
    {
        string name = string.IsNullOrEmpty(eventName) ? "message" : eventName;
        data ??= "";
        if (name is "message_end" or "completion" && MessageIdOf(data) is long id and not 0)
        {
            if (!_seenIds.Add(id))
            {
                LogEvent(name + " [dup]", data);
                return;
            }
        }
        LogEvent(name, data);
    }

    /// <summary>The id of a "message_end" or "completion": message_id, else the first message's id; null when the data is no JSON.</summary>
    public static long? MessageIdOf(string data) =>
        FieldJson.TryFromJson<MsgIdHolder>(data, out var holder, out _) && holder != null ? holder.Id : null;

    public void ClearLog()
    {
        if (_logContent != null)
            for (int i = _logContent.childCount - 1; i >= 0; i--) Destroy(_logContent.GetChild(i).gameObject);
        _seenIds.Clear();
    }

    /// <summary>One log row: the time, the event name and the data, in rich text.</summary>
    void LogEvent(string name, string data)
    {
        if (_logContent == null) return;
        var row = UIStyle.Label("LogRow", _logContent, "", 20f, ColText, new Vector2(900f, 34f), TextAlignmentOptions.TopLeft);
        row.richText = true;
        row.enableWordWrapping = true;
        row.text = "<color=#58A6FF>[" + DeviceClock.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "]</color>  <color=#F0883E>"
            + name + "</color>  " + Redact(data);
        row.font = chineseFont;
        row.gameObject.AddComponent<LayoutElement>().minHeight = 34f;
        row.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_logContent);
        if (_logScroll != null) _logScroll.verticalNormalizedPosition = 0f;
    }

    public string ResponseOf(int tab) => _responseText[tab]?.text ?? "";

    public string SendReply => _sendRespText?.text ?? "";

    public IReadOnlyList<string> SuggestionRows => _sugContent == null ? [] : _sugContent.GetComponentsInChildren<Button>(true).Select(b => b.gameObject.name).ToList();

    public void SetField(string key, string text)
    {
        if (_fields.TryGetValue(key, out var field)) field.text = text;
        else if (key == "baseUrl" && _inputBaseUrl != null) _inputBaseUrl.text = text;
        else if (key == "token" && _inputToken != null) _inputToken.text = text;
    }

    public IReadOnlyList<string> LogRows => _logContent == null ? [] : _logContent.GetComponentsInChildren<RichText>(true).Select(t => t.text).ToList();

    // ---- streamed posts ----

    EventSource BuildSsePost(ApiConsoleRequest r)
    {
        var source = BackendCall.BareStream(Url(r.path), "POST");
        source.SetBody(r.body ?? "{}");
        source.SetRequestHeader("Content-Type", "application/json");
        source.SetRequestHeader("Accept", "text/event-stream");
        source.SetRequestHeader("Accept-Encoding", "identity");
        source.SetRequestHeader("Cache-Control", "no-cache");
        source.keepAlive = true;
        source.useCache = false;
        source.timeout = 0;
        BackendCall.AuthorizeTyped(source, Token);
        return source;
    }

    /// <summary>Opens a streamed post; when it closes, <paramref name="onEnd"/> runs and the console closes its side.</summary>
    static void Track(EventSource source, Action<EventSourceMessage> onMessage, Action onEnd)
    {
        source.Subscribe(null, (_, m) => onMessage(m), null, _ =>
        {
            onEnd();
            source.Close();
        });
        source.Open();
    }

    void SendStreamed(ApiConsoleRequest r)
    {
        if (_sendRespText != null) _sendRespText.text = "发送中...\n";
        var source = BuildSsePost(r);
        Track(source, m =>
        {
            var name = string.IsNullOrEmpty(m.eventName) ? "msg" : m.eventName;
            if (_sendRespText != null) _sendRespText.text += "[" + name + "] " + Redact(m.data) + "\n";
            LogEvent("[send] " + name, m.data ?? "");
        }, () =>
        {
            if (_sendRespText != null) _sendRespText.text += "[done]\n";
        });
    }

    void RequestSuggestions(ApiConsoleRequest r)
    {
        if (_sugContent != null)
            for (int i = _sugContent.childCount - 1; i >= 0; i--) Destroy(_sugContent.GetChild(i).gameObject);
        var area = _responseText[4];
        if (area != null) area.text = "请求中...\n";
        var source = BuildSsePost(r);
        Track(source, m =>
        {
            var name = string.IsNullOrEmpty(m.eventName) ? "msg" : m.eventName;
            if (area != null) area.text += "[" + name + "] " + Redact(m.data) + "\n";
            if (m.eventName == "suggestion" && FieldJson.TryFromJson<SuggestionItem>(m.data, out var s, out _) && !string.IsNullOrEmpty(s?.text))
                AddSuggestion(s.index, s.text);
        }, () => { });
    }


    void AddSuggestion(int index, string text)
    {
        if (_sugContent == null) return;
        var button = MakeButton(_sugContent, "Sug_" + index, string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", index, text), C_SECTION, 68f);
        button.GetComponentInChildren<RichText>()!.color = C_ACCENT;
        UseChineseFont(button);
        button.onClick.AddListener(() =>
        {
            if (_fields.TryGetValue("sendText", out var field)) field.text = text;
            SwitchTab(3);
        });
    }

    /// <summary>Sets every label under <paramref name="root"/> in <see cref="chineseFont"/>.</summary>
    void UseChineseFont(Component root)
    {
        foreach (var label in root.GetComponentsInChildren<TextGraphic>(true)) label.font = chineseFont;
    }

    // ---- showing ----

    public void SwitchTab(int index)
    {
        _currentTab = index;
        for (int i = 0; i < _tabPanels.Length; i++)
        {
            if (_tabPanels[i] != null) _tabPanels[i].gameObject.SetActive(i == index);
            if (_tabBtns[i] != null) Tint(_tabBtns[i], i == index ? C_TAB_ACT : C_TAB_OFF);
        }
    }

    public void ToggleMainPanel()
    {
        if (_mainPanel != null) _mainPanel.SetActive(!_mainPanel.activeSelf);
    }
}
