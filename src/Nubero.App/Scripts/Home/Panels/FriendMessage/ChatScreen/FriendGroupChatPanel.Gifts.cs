using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Gifts from the companion chat: the send-gift button (companion chats with Tuvel or Marra only) opens
/// "SendGiftPopup" behind the friendship gate; a sent gift lands as the user's own row with its gift card and
/// the character's reply; a 1403 from the popup turns Marra's friendship back to pending.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string SendGiftButtonName = "SendGiftButton";
    static readonly string[] SendGiftButtonNames = [SendGiftButtonName, "SendGiftBtn"];
    public const string GiftPopupOpenFailedTips = "礼物面板打开失败";

    public Button? sendGiftButton;
    /// <summary>The gift card template, set where the screen is built; without it a gift shows as text.</summary>
    public GameObject? sendGiftItemPrefab;

    /// <summary>Shown exactly in companion mode with Tuvel or Marra.</summary>
    public void RefreshSendGiftButtonVisibility()
    {
        if (sendGiftButton != null) sendGiftButton.gameObject.SetActive(mode == ChatPanelMode.CompanionAi && IsTuvelOrMarraCharacter(currentAiCharacterId));
    }

    void HandleSendGiftClicked() => _ = OpenSendGiftPopup();

    /// <summary>Removes, then (when binding) adds the send-gift button's handler, so it is bound once.</summary>
    void BindSendGiftButton(bool bind)
    {
        if (sendGiftButton == null) return;
        sendGiftButton.onClick.RemoveListener(HandleSendGiftClicked);
        if (bind) sendGiftButton.onClick.AddListener(HandleSendGiftClicked);
    }

    public async Task OpenSendGiftPopup()
    {
        if (mode != ChatPanelMode.CompanionAi || !IsTuvelOrMarraCharacter(currentAiCharacterId)) return;
        if (!CanSendCompanionAiMessage())
        {
            TipsManager.Show(MarraFriendRequestRequiredTips);
            ScrollToLatestFriendRequestCard();
            return;
        }
        CloseAttachmentPanel(true);
        var args = new SendGiftPopupArgs(currentAiCharacterId, currentAiCharacterName, HandleGiftSent, HandleGiftBusinessError, null, null);
        try
        {
            await UIRuntime.Service.OpenAsync(SendGiftPopupView.UIName, args);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            TipsManager.Show(GiftPopupOpenFailedTips);
        }
    }

    /// <summary>The user's own row "赠送了礼物:" with the gift card, then the character's reply when there is one.</summary>
    public void HandleGiftSent(GiftSentPresentation gift)
    {
        if (mode != ChatPanelMode.CompanionAi || gift.CharacterId != currentAiCharacterId) return;
        AppendLocalMessageTimeIfNeeded();
        var row = AppendMessage("我", "赠送了礼物:", true);
        ApplyLocalSelfAvatar(row);
        AppendGiftCardToMessage(row, gift.Name, gift.IconUrl, gift.Quantity, gift.AffinityPoints);
        if (!string.IsNullOrWhiteSpace(gift.FeedbackText))
        {
            var reply = AppendMessage(currentAiCharacterName, gift.FeedbackText.Trim(), false);
            ApplyCompanionAiAvatar(reply);
            AddSuggestionContext("assistant", gift.FeedbackText);
            RequestSuggestions();
        }
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    public void AppendGiftCardToMessage(FriendGroupChatMessageItemView? row, string? name, string? iconUrl, int quantity, int points)
    {
        if (row == null) return;
        var template = sendGiftItemPrefab;
        if (template == null)
        {
            row.AppendText("\n" + name + " ×" + Math.Max(quantity, 1) + "  +" + Math.Max(points, 0));
            row.FlushPendingText();
            return;
        }
        var card = EngineObject.Instantiate(template);
        card.name = template.name;
        card.GetComponent<SendGiftChatItemView>()!.Bind(name, iconUrl, quantity, points);
        row.AddBubbleContent(card, 465f, 196f);
    }

    /// <summary>1403: Marra's friendship is pending again; every other code is left to the popup.</summary>
    public bool HandleGiftBusinessError(int code, string message)
    {
        if (code != 1403) return false;
        currentCharacterFriendStatus = new CharacterFriendStatusInfo { CharacterId = currentAiCharacterId, Status = CharacterFriendStatusPending };
        ApplyFriendRequestCardStates();
        TipsManager.Show(string.IsNullOrWhiteSpace(message) ? MarraFriendRequestRequiredTips : message);
        ScrollToLatestFriendRequestCard();
        return true;
    }
}
