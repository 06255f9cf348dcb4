using Nubero.Engine.UI;

/// <summary>
/// The friend-request card of the second mascot in her companion chat: 拒绝 / 同意 while pending, "已添加"
/// once accepted. Its status is the screen's friendship gate when the server's status is not known.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string FriendRequestCardResourcePath = "Item/FriendRequestCard";
    public const string FriendRequestActionFailedTips = "操作失败，请稍后再试";

    public sealed class FriendRequestCardState
    {
        public GameObject? View;
        public string Status = "pending";
        public bool Deciding;
        public long MessageId;
        public long RequestId;
        public string Greeting = "";
    }

    readonly List<FriendRequestCardState> friendRequestCards = new();

    /// <summary>The scene's friend-request card template; the resource "Item/FriendRequestCard" when none.</summary>
    public GameObject? friendRequestCardPrefab;

    /// <summary>A message that carries a friend request: type "friend_request_card" or a card of kind "friend_request".</summary>
    public static bool IsFriendRequestCardMessage(string? messageType, ChatMessageCard? card) =>
        card != null && ((messageType ?? "").Trim().Equals("friend_request_card", StringComparison.OrdinalIgnoreCase)
                         || (card.Kind ?? "").Trim().Equals("friend_request", StringComparison.OrdinalIgnoreCase));

    /// <summary>The status a card shows: the companion's friendship when known for her, else the card's own.</summary>
    string ResolveFriendRequestCardStatus(FriendRequestCardState card)
    {
        var current = currentCharacterFriendStatus;
        if (current != null && current.CharacterId == MarraCharacterId && !string.IsNullOrWhiteSpace(current.Status))
            return NormalizeCharacterFriendStatus(current.Status);
        return NormalizeCharacterFriendStatus(card.Status);
    }

    public void AcceptCharacterFriendFromCard(FriendRequestCardState card) => DecideFriendRequest(card, true);

    public void RejectCharacterFriendFromCard(FriendRequestCardState card) => DecideFriendRequest(card, false);

    public IReadOnlyList<FriendRequestCardState> FriendRequestCards => friendRequestCards;

    /// <summary>Shows one card at the end of the timeline while her friendship is not accepted; updates it otherwise.</summary>
    void RefreshFriendRequestCard()
    {
        if (mode != ChatPanelMode.CompanionAi || !RequiresCharacterFriendAcceptance(currentAiCharacterId)) return;
        string status = (currentCharacterFriendStatus?.Status ?? "").Trim().ToLowerInvariant();
        if (status.Length == 0) return;
        var card = friendRequestCards.LastOrDefault(c => c.View != null);
        if (card == null)
        {
            if (CountsAsAcceptedFriendStatus(status)) return;
            card = AppendFriendRequestCard();
            if (card == null) return;
        }
        card.Status = status;
        ApplyFriendRequestCardState(card);
    }

    /// <summary>
    /// A history message carrying the second mascot's request: her card at its place in the timeline, with the
    /// message's request id, greeting and status; other characters' requests have no card here.
    /// </summary>
    void TryAppendCompanionAiHistoryFriendRequestCard(CompanionAiHistoryMessage m)
    {
        var c = m.card!;
        long characterId = c.character_id >= 1 ? c.character_id : currentAiCharacterId;
        if (characterId != MarraCharacterId) return;
        if (c.request_id > 0 && friendRequestCards.Any(x => x.RequestId == c.request_id && x.View != null)) return;
        if (ChatMessageTimeFormatter.TryParseBackendTime(m.time, out var time)) AppendMessageTimeIfNeeded(time);
        var card = AppendFriendRequestCard();
        if (card == null) return;
        card.MessageId = m.id;
        card.RequestId = c.request_id;
        card.Greeting = string.IsNullOrWhiteSpace(c.greeting) ? MarraFriendRequestRequiredTips : c.greeting.Trim();
        card.Status = (c.status ?? "").Trim().ToLowerInvariant();
        ApplyFriendRequestCardState(card);
    }

    FriendRequestCardState? AppendFriendRequestCard()
    {
        var view = InstantiateTimelineTemplate(FriendRequestCardResourcePath, friendRequestCardPrefab);
        if (view == null) return null;
        var card = new FriendRequestCardState { View = view };
        var name = FindChildByNames(view.transform, "RequesterNameText")?.GetComponent<RichText>();
        if (name != null)
        {
            name.richText = false;
            name.text = string.IsNullOrWhiteSpace(currentAiCharacterName) ? "Marra" : currentAiCharacterName;
        }
        var accept = FindButtonByNames(view.transform, "AcceptButton");
        var reject = FindButtonByNames(view.transform, "RejectButton");
        accept?.onClick.RemoveAllListeners();
        reject?.onClick.RemoveAllListeners();
        accept?.onClick.AddListener(() => AcceptCharacterFriendFromCard(card));
        reject?.onClick.AddListener(() => RejectCharacterFriendFromCard(card));
        friendRequestCards.Add(card);
        AddOwnView(view);
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
        return card;
    }

    /// <summary>"accepted" and "none" (no request to answer) let her chat send.</summary>
    static bool CountsAsAcceptedFriendStatus(string? status) => status is CharacterFriendStatusAccepted or "none";

    /// <summary>
    /// Draws a card from its status and settles the status to "accepted", "rejected" or "pending": accepted shows
    /// "已添加"; pending offers 拒绝 and 同意; rejected keeps 同意, so she can still be accepted.
    /// </summary>
    void ApplyFriendRequestCardState(FriendRequestCardState card)
    {
        string status = ResolveFriendRequestCardStatus(card);
        bool accepted = CountsAsAcceptedFriendStatus(status);
        card.Status = accepted ? CharacterFriendStatusAccepted : status == "rejected" ? "rejected" : "pending";
        if (card.View == null) return;
        var buttons = FindChildByNames(card.View.transform, "ButtonRow");
        buttons?.gameObject.SetActive(!accepted);
        FindButtonByNames(card.View.transform, "AcceptButton")?.gameObject.SetActive(!accepted);
        FindButtonByNames(card.View.transform, "RejectButton")?.gameObject.SetActive(status is "" or "pending");
        SetFriendRequestCardButtonsInteractable(card, true);
        var done = FindChildByNames(card.View.transform, "StatusText")?.GetComponent<RichText>();
        if (done == null) return;
        done.text = "已添加";
        done.gameObject.SetActive(accepted);
    }

    /// <summary>
    /// Accepts or rejects her request from the card: accepting is open until she is accepted, rejecting while the
    /// request is pending. The outcome is told as on the request list; a 1409 reply means she was already accepted.
    /// </summary>
    public void DecideFriendRequest(FriendRequestCardState card, bool accept)
    {
        if (card.Deciding || card.Status == CharacterFriendStatusAccepted || (!accept && card.Status != "pending")) return;
        var c = client ?? EnsureClient();
        if (c == null) return;
        card.Deciding = true;
        // The buttons wait for the server's answer.
        SetFriendRequestCardButtonsInteractable(card, false);
        int serial = characterFriendStatusRequestSerial;
        void Apply(string status)
        {
            currentCharacterFriendStatus = new CharacterFriendStatusInfo { CharacterId = MarraCharacterId, RequestId = card.RequestId, Status = status };
            card.Status = status;
            ApplyFriendRequestCardState(card);
        }
        void Done(CharacterFriendStatusInfo? status)
        {
            card.Deciding = false;
            SetFriendRequestCardButtonsInteractable(card, true);
            if (serial != characterFriendStatusRequestSerial) return;
            string s = (status?.Status ?? "").Trim().ToLowerInvariant();
            Apply(s.Length > 0 ? s : accept ? CharacterFriendStatusAccepted : "rejected");
            if (accept) MarraFriendDecision.Accepted();
            else MarraFriendDecision.Rejected();
        }
        void Failed(string error)
        {
            card.Deciding = false;
            SetFriendRequestCardButtonsInteractable(card, true);
            if (serial != characterFriendStatusRequestSerial) return;
            if (GroupChatClient.ExtractBusinessErrorCode(error) == 1409) Apply(CharacterFriendStatusAccepted);
            else TipsManager.Show(FriendRequestActionFailedTips);
        }
        if (accept) c.AcceptCharacterFriend(MarraCharacterId, Done, Failed);
        else c.RejectCharacterFriend(MarraCharacterId, Done, Failed);
    }

    static void SetFriendRequestCardButtonsInteractable(FriendRequestCardState card, bool on)
    {
        if (card.View == null) return;
        foreach (var name in new[] { "AcceptButton", "RejectButton" })
            if (FindButtonByNames(card.View.transform, name) is { } button) button.interactable = on;
    }

    /// <summary>A card template placed at the end of the timeline (not yet registered as a row).</summary>
    GameObject? InstantiateTimelineTemplate(string path, GameObject? sceneTemplate = null)
    {
        if (messageContent == null) return null;
        var template = sceneTemplate != null ? sceneTemplate : Resources.Load<GameObject>(path);
        if (template == null)
        {
            Debug.LogWarning(Tag + "template not found: " + path);
            return null;
        }
        var view = EngineObject.Instantiate(template, messageContent, false);
        view.name = template.name;
        return view;
    }

    void ScrollToLatestFriendRequestCard()
    {
        if (friendRequestCards.Any(c => c.View != null)) RequestScrollToBottomAfterLayout();
    }

    void ClearFriendRequestCards() => friendRequestCards.Clear();
}
