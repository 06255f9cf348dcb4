/*
 * Turns a tap into a character id and name and hands both to the message panel. The button's path
 * takes the id from the game manager and the name from the character tab, while the Marra path
 * uses the constants and needs neither. Both paths check the panel references first, and a failed
 * check logs a warning and opens nothing.
 */
using Nubero.Engine.UI;

/// <summary>
/// The home button that opens the companion chat with the current home character (or with Marra) in the chat
/// screen, through the conversation list.
/// </summary>
public class CharacterChatEntry : MonoBehaviour
{
    const string Tag = "[CharacterChatEntry] ";
    public const long DefaultMarraCharacterId = 2;
    public const string DefaultMarraDisplayName = "Marra";

    public Button? chatButton;
    public GameManager? gameManager;
    public CharacterTab? characterTab;
    public UIPanelManager? panelManager;
    public FriendMessagePanel? friendMessagePanel;

    protected override void OnEnable()
    {
        if (chatButton == null)
        {
            Debug.LogWarning(Tag + "chatButton is not assigned.");
            return;
        }
        // Removing before adding keeps the handler from being registered twice, so one tap opens
        // the chat once.
        chatButton.onClick.RemoveListener(OpenCurrentCharacterChat);
        chatButton.onClick.AddListener(OpenCurrentCharacterChat);
    }

    protected override void OnDisable()
    {
        if (chatButton != null) chatButton.onClick.RemoveListener(OpenCurrentCharacterChat);
    }

    public void OpenCurrentCharacterChat()
    {
        if (!HasPanels()) return;
        if (!TryResolveTargetCharacter(out long id, out string name)) return;
        Open(id, name);
    }

    public void OpenMarraChat()
    {
        if (!HasPanels()) return;
        Open(DefaultMarraCharacterId, DefaultMarraDisplayName);
    }

    bool HasPanels()
    {
        if (panelManager != null && friendMessagePanel != null) return true;
        Debug.LogWarning(Tag + "panelManager and friendMessagePanel must be assigned.");
        return false;
    }

    /// <summary>
    /// Callers must have passed HasPanels, since both references are used here without a null
    /// check. The panel is shown before the chat is opened in it.
    /// </summary>
    void Open(long id, string name)
    {
        panelManager!.ShowPanel(friendMessagePanel!);
        friendMessagePanel!.OpenCompanionAiChat(id, name);
    }

    public bool TryResolveTargetCharacter(out long characterId, out string displayName)
    {
        // Callers must go by the return value: an id of 7 with no named entry in the tab still
        // leaves 7 here, with an empty displayName and a false result.
        characterId = gameManager != null ? gameManager.currentCharacterId : 0;
        displayName = "";
        if (gameManager == null || characterTab == null)
        {
            Debug.LogWarning(Tag + "gameManager and characterTab must be assigned when opening the current character.");
            return false;
        }
        if (characterId < 1)
        {
            Debug.LogWarning(Tag + "The current home character ID is invalid.");
            return false;
        }
        var data = characterTab.GetCharacterData((int)characterId);
        if (data == null || string.IsNullOrWhiteSpace(data.charName))
        {
            Debug.LogWarning(string.Format(Tag + "Character {0} is missing from the assigned CharacterTab.", characterId));
            return false;
        }
        displayName = data.charName;
        return true;
    }
}
