using System.Collections;
using Home;
using Nubero.Engine.UI;

/// <summary>
/// The home panel that lists the chat history kept by the history store. Opening it loads the first page
/// when the list is empty and refreshes the rows; scrolling to the top pages older history.
/// </summary>
public class ChatHistoryPanel : UIPanel, IChatHistoryView
{
    static readonly Color InkBrown = new(0x40 / 255f, 0x2E / 255f, 0x29 / 255f, 1f);
    static readonly Color Secondary = new(0x94 / 255f, 0x8A / 255f, 0x80 / 255f, 1f);
    static readonly Color UserCard = new(1f, 0.93f, 0.95f, 1f);

    public GameObject? chatHistoryRoot;
    public Button? openButton;
    public float outsideGuardSeconds = 0.15f;
    public float lastShowTime = -999f;

    public ScrollRect? scrollRect;
    public RectTransform? content;
    public ChatHistoryManager? historyStore;

    readonly List<ChatHistoryItem> rows = new();

    protected override void Awake()
    {
        panelName = "聊天历史";
        autoDetectShownPos = false;
        shownPosition = Vector2.Zero;
        if (chatHistoryRoot != null && panelRoot == null) panelRoot = chatHistoryRoot;
        if (panelRoot == null && chatHistoryRoot == null) Debug.LogError("[ChatHistoryPanel] panelRoot 与 chatHistoryRoot 均未设置");
        if (openButton != null)
        {
            openButton.onClick.RemoveAllListeners();
            openButton.onClick.AddListener(Show);
        }
        if (scrollRect != null && content == null) content = scrollRect.content;
        ListenToScroll(true);
    }

    protected override void Start()
    {
        var store = Store;
        if (store != null && store.historyView == null) store.historyView = this;
        ListenToScroll(true);
    }

    protected override void OnDestroy()
    {
        ListenToScroll(false);
        base.OnDestroy();
    }

    /// <summary>The list's scroll changes go to the store, once however often this runs.</summary>
    void ListenToScroll(bool listen)
    {
        if (scrollRect == null) return;
        scrollRect.onValueChanged.RemoveListener(OnScrolled);
        if (listen) scrollRect.onValueChanged.AddListener(OnScrolled);
    }

    ChatHistoryManager? Store => historyStore != null ? historyStore : historyStore = ChatHistoryManager.Instance;

    public override void Initialize(UIPanelManager? panelManager) => base.Initialize(panelManager);

    protected override void OnShowAnimationComplete()
    {
        base.OnShowAnimationComplete();
        var store = Store;
        if (store == null) return;
        store.EnsureHistoryLoadedIfEmpty();
        if (store.IsViewDirty) store.ForceRefreshUI();
        store.RefreshEmojiUrls();
    }

    public void ShowChatHistory()
    {
        lastShowTime = Time.unscaledTime;
        Show();
    }

    public void HideChatHistory() => Hide();

    public void ToggleChatHistory() => Toggle();

    public bool CanAcceptOutsideHide() => Time.unscaledTime - lastShowTime > outsideGuardSeconds;

    public void OnBackgroundClicked()
    {
        if (CanAcceptOutsideHide() && isOpen) Hide();
    }

    void OnScrolled(Vector2 position) => Store?.OnScrollValueChanged(position.Y);

    // ---- The list ----

    public bool CanRebuild => content != null && content.gameObject.activeInHierarchy;

    public float MeasureContentHeight()
    {
        if (content == null) return 0f;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        return content.rect.height;
    }

    public IReadOnlyList<ChatHistoryItem> Rows => rows;

    public void Rebuild(IReadOnlyList<ChatMessage> messages, float? keepScrollFromHeight)
    {
        if (content == null) return;
        Clear();
        foreach (var m in messages)
        {
            var row = CreateRow(content, m.isUser);
            string label = m.senderName + ":";
            if (m.messageType == ChatMessageType.Emoji && !string.IsNullOrEmpty(m.emojiUrl)) row.SetEmojiMessage(label, m.emojiUrl);
            else if (m.messageType == ChatMessageType.Emoji) row.SetTextMessage(label, "[表情包: " + m.content + "]");
            else row.SetTextMessage(label, m.content);
            rows.Add(row);
        }
        if (keepScrollFromHeight is float before)
        {
            // The older rows above stay out of view: the rows that were in view stay there.
            float growth = MeasureContentHeight() - before;
            if (growth <= 0.01f) return;
            if (scrollRect != null)
            {
                scrollRect.StopMovement();
                scrollRect.velocity = Vector2.Zero;
            }
            var p = content.anchoredPosition;
            content.anchoredPosition = new Vector2(p.X, p.Y + growth);
        }
        else if (isActiveAndEnabled) StartCoroutine(ScrollToBottomAfterLayout());
        else ScrollToBottom();
    }

    /// <summary>The new rows are laid out by the end of the next frame; then the list shows its newest row.</summary>
    IEnumerator ScrollToBottomAfterLayout()
    {
        yield return null;
        yield return new WaitForEndOfFrame();
        ScrollToBottom();
    }

    public void Clear()
    {
        foreach (var row in rows) if (row != null) Destroy(row.gameObject);
        rows.Clear();
    }

    public void ScrollToBottom()
    {
        MeasureContentHeight();
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 0f;
    }

    /// <summary>A row built in code: a rounded card holding the sender's name and the text or sticker.</summary>
    public static ChatHistoryItem CreateRow(Transform parent, bool fromUser)
    {
        var go = new GameObject("ChatHistoryItem", typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var background = go.AddComponent<Image>();
        background.color = fromUser ? UserCard : Color.white;
        background.cornerRadius = 24f;
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(24, 24, 16, 16);
        layout.spacing = 6f;
        layout.childControlWidth = true;
        // The labels fill the card's width; a sticker keeps its picture's own size.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var fitter = go.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var name = Label(go.transform, "characterNameText", 24f, Secondary);
        var dialogue = Label(go.transform, "dialogueText", 28f, InkBrown);
        var imageGo = new GameObject("emojiImage", typeof(RectTransform));
        imageGo.transform.SetParent(go.transform, false);
        ((RectTransform)imageGo.transform).sizeDelta = new Vector2(160f, 160f);
        var image = imageGo.AddComponent<RawImage>();
        imageGo.AddComponent<LayoutElement>().preferredHeight = 160f;
        imageGo.SetActive(false);

        var item = go.AddComponent<ChatHistoryItem>();
        item.characterNameText = name;
        item.dialogueText = dialogue;
        item.emojiImage = image;
        item.backgroundImage = background;
        item.verticalLayoutGroup = layout;
        go.SetActive(true);
        return item;
    }

    static RichText Label(Transform parent, string name, float size, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var label = go.AddComponent<RichText>();
        label.fontSize = size;
        label.color = color;
        label.raycastTarget = false;
        go.AddComponent<LayoutElement>().flexibleWidth = 1f;
        return label;
    }
}
