/*
 * Ties the home screen's chat button to the shared ChatUnreadState while the component is enabled.
 * Badge changes arrive by event and are both drawn and passed on through BadgeChanged. Refresh
 * requests all go through RefreshUnreadState, which keeps one coroutine; that coroutine waits
 * until the conversation list exists and is authenticated, then hands it the work. What OnEnable
 * subscribes, OnDisable must release.
 */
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

    /// <summary>
    /// Raised on every enable with the current badge as well as on each later change, so a listener
    /// may get the same state twice.
    /// </summary>
    public event Action<UnreadBadgeState>? BadgeChanged;

    /// <summary>The overall badge of all conversations.</summary>
    public UnreadBadgeState CurrentBadge => ChatUnreadState.Instance.Current.Main;

    /// <summary>
    /// True from the request until the list's refresh has ended, including the time spent waiting
    /// for authentication.
    /// </summary>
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
        ChatUnreadState.Instance.Changed += OnUnreadChanged;
        JPushOfficialBootstrap.UnreadRefreshRequested += OnPushRefresh;
        // Removing first keeps a single listener, so one tap opens the panel once.
        chatButton?.onClick.RemoveListener(OpenFriendMessage);
        chatButton?.onClick.AddListener(OpenFriendMessage);
        // The event reports only later changes, so the state reached while disabled is applied
        // here.
        var badge = CurrentBadge;
        BadgeChanged?.Invoke(badge);
        unreadBadge!.Apply(badge);
        RefreshUnreadState("HomeChatEntryEnabled");
    }

    protected override void OnDisable()
    {
        ChatUnreadState.Instance.Changed -= OnUnreadChanged;
        JPushOfficialBootstrap.UnreadRefreshRequested -= OnPushRefresh;
        chatButton?.onClick.RemoveListener(OpenFriendMessage);
        if (unreadRefreshCoroutine != null) StopCoroutine(unreadRefreshCoroutine);
        // Cleared by hand because a stopped routine never reaches its own last line, and
        // RefreshRunning would stay true.
        unreadRefreshCoroutine = null;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) RefreshUnreadState("ApplicationFocus");
    }

    void OnPushRefresh() => RefreshUnreadState("PushNotification");

    void OnUnreadChanged(ChatUnreadSnapshot snapshot)
    {
        unreadBadge?.Apply(snapshot.Main);
        BadgeChanged?.Invoke(snapshot.Main);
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
        // Requests made within one frame each stop the one before it here, so only the last
        // reaches the list.
        yield return null;
        // There is no time limit: the check repeats every 0.25 seconds of real time, even when
        // game time is paused, until the list is ready, a newer request replaces it or the
        // component is disabled.
        while (true)
        {
            panelManager ??= UIPanelManager.Instance;
            var list = panelManager != null ? panelManager.friendMessagePanel : null;
            if (list != null && list.IsBackendAuthenticationReady)
            {
                list.RefreshUnreadState(source);
                // An inactive list cannot run coroutines itself, so this component runs the
                // routine and waits for its end.
                if (!list.isActiveAndEnabled) yield return StartCoroutine(list.RefreshCompanionUnreadFromExternalHost(source));
                break;
            }
            yield return new WaitForSecondsRealtime(0.25f);
        }
        unreadRefreshCoroutine = null;
    }
}
