using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The home screen's button of the conversation list: opens "FriendMessage", shows the overall unread badge and
/// asks the list to refresh the counts when it shows, when the app regains focus and when a push asks for it.
/// </summary>
public sealed class HomeFriendMessageEntry : MonoBehaviour
{
    public Button? chatButton;
    public UIPanelManager? panelManager;
    public string friendMessagePanelKey = FriendMessagePanel.PanelKey;
    public UnreadBadgeView? unreadBadge;
    Coroutine? unreadRefreshCoroutine;
    bool listening;

    public event Action<UnreadBadgeState>? BadgeChanged;

    /// <summary>The overall badge of the conversations (their owner keeps it from the unread counts).</summary>
    public UnreadBadgeState CurrentBadge => Total.Value;

    static Bindable<UnreadBadgeState> Total
    {
        get
        {
            _ = ChatUnreadState.Instance; // the counters tell the owner its total from their first count on
            return ConversationsState.total;
        }
    }
    public bool RefreshRunning => unreadRefreshCoroutine != null;

    protected override void Awake()
    {
        chatButton ??= GetComponent<Button>();
        EnsureBadge();
    }

    void EnsureBadge()
    {
        unreadBadge ??= new UnreadBadgeView();
        unreadBadge.AutoBind(chatButton != null ? chatButton.transform : transform);
    }

    protected override void OnEnable()
    {
        EnsureBadge();
        if (!listening)
        {
            Total.Bind(this, OnTotalChanged, runNow: false);
            JPushOfficialBootstrap.UnreadRefreshRequested += OnPushRefresh;
            chatButton?.onClick.RemoveListener(OpenFriendMessage);
            chatButton?.onClick.AddListener(OpenFriendMessage);
            listening = true;
        }
        var badge = CurrentBadge;
        BadgeChanged?.Invoke(badge);
        unreadBadge!.Apply(badge);
        RefreshUnreadState("HomeChatEntryEnabled");
    }

    protected override void OnDisable()
    {
        JPushOfficialBootstrap.UnreadRefreshRequested -= OnPushRefresh;
        chatButton?.onClick.RemoveListener(OpenFriendMessage);
        listening = false;
        if (unreadRefreshCoroutine != null) StopCoroutine(unreadRefreshCoroutine);
        unreadRefreshCoroutine = null;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) RefreshUnreadState("ApplicationFocus");
    }

    void OnPushRefresh() => RefreshUnreadState("PushNotification");

    void OnTotalChanged(UnreadBadgeState badge)
    {
        unreadBadge?.Apply(badge);
        BadgeChanged?.Invoke(badge);
    }

    public void OpenFriendMessage()
    {
        panelManager ??= UIPanelManager.Instance;
        if (panelManager == null || string.IsNullOrEmpty(friendMessagePanelKey))
        {
            Debug.LogWarning("[HomeFriendMessageEntry] UIPanelManager or friendMessagePanelKey is missing.");
            return;
        }
        panelManager.ShowPanel(friendMessagePanelKey, true);
    }

    /// <summary>Starts a refresh, replacing a running one: one task however often it is asked.</summary>
    public void RefreshUnreadState(string source)
    {
        if (!isActiveAndEnabled) return;
        if (unreadRefreshCoroutine != null) StopCoroutine(unreadRefreshCoroutine);
        unreadRefreshCoroutine = StartCoroutine(RefreshRoutine(source));
    }

    IEnumerator RefreshRoutine(string source)
    {
        yield return null;
        while (true)
        {
            panelManager ??= UIPanelManager.Instance;
            var list = panelManager != null ? panelManager.friendMessagePanel : null;
            if (list != null && list.IsBackendAuthenticationReady)
            {
                list.RefreshUnreadState(source);
                if (!list.isActiveAndEnabled) yield return StartCoroutine(list.RefreshCompanionUnreadFromExternalHost(source));
                break;
            }
            yield return new WaitForSecondsRealtime(0.25f);
        }
        unreadRefreshCoroutine = null;
    }
}
