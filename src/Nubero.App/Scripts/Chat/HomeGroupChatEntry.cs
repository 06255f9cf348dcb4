/*
 * Ties a button's click to OpenGroupChat while the component is enabled, which activates the chat
 * object before it asks the chat to open.
 */
using Nubero.Engine.UI;

/// <summary>The home button of the older developer chat screen: opens it and reloads.</summary>
public sealed class HomeGroupChatEntry : MonoBehaviour
{
    public Button? groupChatButton;
    public ChatUI? chatUI;

    protected override void OnEnable()
    {
        groupChatButton ??= GetComponent<Button>();
        // Removing first keeps a single registration when the listener is already there, so one
        // click opens once.
        groupChatButton?.onClick.RemoveListener(OpenGroupChat);
        groupChatButton?.onClick.AddListener(OpenGroupChat);
    }

    protected override void OnDisable() => groupChatButton?.onClick.RemoveListener(OpenGroupChat);

    public void OpenGroupChat()
    {
        if (chatUI == null)
        {
            Debug.LogWarning("[HomeGroupChatEntry] ChatUI is not assigned.");
            return;
        }
        chatUI.gameObject.SetActive(true);
        chatUI.OpenChatUI(true);
    }
}
