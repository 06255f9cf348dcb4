using Nubero.Engine.UI;

/// <summary>
/// The conversation list. It owns the chat screen: it binds it, opens it over itself and follows its close.
/// The companion chat opens from here with <see cref="OpenCompanionAiChat"/>.
/// </summary>
public class FriendMessagePanel : UIPanel
{
    public FriendGroupChatPanel? chatPanel;
    public Transform? chatPanelParent;
    /// <summary>Set when the list was opened only to show a chat: closing that chat closes the list too.</summary>
    public bool closeWithChat;
    bool chatBound;

    /// <summary>The chat screen, made from its template under the list's parent when the scene gives none.</summary>
    public FriendGroupChatPanel? BindChatPanel()
    {
        if (chatPanel == null)
        {
            var parent = chatPanelParent != null ? chatPanelParent : panelRoot != null ? panelRoot.transform.parent : transform.parent;
            var template = Resources.Load<GameObject>(FriendGroupChatTemplates.ScreenPath);
            if (template == null || parent == null) return null;
            var go = EngineObject.Instantiate(template, parent, false);
            go.name = "FriendGroupChatPanel";
            chatPanel = go.GetComponent<FriendGroupChatPanel>();
        }
        if (chatPanel != null && !chatBound)
        {
            chatPanel.AutoBind();
            chatPanel.Closed += OnChatClosed;
            chatBound = true;
        }
        return chatPanel;
    }

    void OnChatClosed()
    {
        if (!closeWithChat) return;
        closeWithChat = false;
        var manager = UIPanelManager.Instance;
        if (manager != null && manager.IsPanelOpen("FriendMessage")) manager.HidePanel("FriendMessage");
        else Hide();
    }

    /// <summary>Opens the companion chat of a character with the app's base URL and token.</summary>
    public void OpenCompanionAiChat(long characterId, string? displayName)
    {
        if (characterId < 1 || string.IsNullOrWhiteSpace(displayName)) return;
        var chat = BindChatPanel();
        if (chat == null)
        {
            Debug.LogWarning("[FriendMessagePanel] chat screen is not available");
            return;
        }
        ChatUnreadState.Instance.MarkConversationRead(ChatConversationKind.CompanionDirect, characterId);
        chat.OpenCompanionAi(characterId, displayName.Trim(), HttpConfig.BaseUrl, HttpConfig.Token);
    }
}
