using Home;
using Nubero.Engine.UI;

/// <summary>
/// The home panel that lists the chat history kept by the history store. Opening it loads the first page
/// when the list is empty and refreshes the rows; scrolling to the top pages older history.
/// </summary>
public class ChatHistoryPanel : UIPanel
{
    public GameObject? chatHistoryRoot;
    public Button? openButton;
    public float outsideGuardSeconds = 0.15f;
    public float lastShowTime = -999f;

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
    }

    public override void Initialize(UIPanelManager? panelManager) => base.Initialize(panelManager);

    protected override void OnShowAnimationComplete()
    {
        base.OnShowAnimationComplete();
        var store = ChatHistoryManager.Instance;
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
}
