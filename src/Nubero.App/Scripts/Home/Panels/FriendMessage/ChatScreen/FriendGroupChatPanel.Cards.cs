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
            if (status == CharacterFriendStatusAccepted) return;
            card = AppendFriendRequestCard();
            if (card == null) return;
        }
        card.Status = status == "none" ? "pending" : status;
        ApplyFriendRequestCard(card);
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
        string status = (c.status ?? "").Trim().ToLowerInvariant();
        card.Status = status is CharacterFriendStatusAccepted or "rejected" ? status : "pending";
        ApplyFriendRequestCard(card);
    }

    FriendRequestCardState? AppendFriendRequestCard()
    {
        var view = InstantiateTimelineTemplate(FriendRequestCardResourcePath);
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
        accept?.onClick.AddListener(() => DecideFriendRequest(card, true));
        reject?.onClick.AddListener(() => DecideFriendRequest(card, false));
        friendRequestCards.Add(card);
        AddOwnView(view);
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
        return card;
    }

    static void ApplyFriendRequestCard(FriendRequestCardState card)
    {
        if (card.View == null) return;
        bool pending = card.Status == "pending";
        var buttons = FindChildByNames(card.View.transform, "ButtonRow");
        buttons?.gameObject.SetActive(pending);
        var done = FindChildByNames(card.View.transform, "StatusText")?.GetComponent<RichText>();
        if (done == null) return;
        done.text = card.Status == CharacterFriendStatusAccepted ? "已添加" : card.Status == "rejected" ? "已拒绝" : "";
        done.gameObject.SetActive(!pending);
    }

    public void DecideFriendRequest(FriendRequestCardState card, bool accept)
    {
        if (card.Deciding || card.Status != "pending") return;
        var c = client ?? EnsureClient();
        if (c == null) return;
        card.Deciding = true;
        int serial = characterFriendStatusRequestSerial;
        void Done(CharacterFriendStatusInfo? status)
        {
            card.Deciding = false;
            if (serial != characterFriendStatusRequestSerial) return;
            string s = (status?.Status ?? "").Trim().ToLowerInvariant();
            if (s.Length == 0) s = accept ? CharacterFriendStatusAccepted : "rejected";
            currentCharacterFriendStatus = new CharacterFriendStatusInfo { CharacterId = MarraCharacterId, Status = s };
            card.Status = s;
            ApplyFriendRequestCard(card);
        }
        void Failed(string error)
        {
            card.Deciding = false;
            if (serial != characterFriendStatusRequestSerial) return;
            // Already decided elsewhere: take the server's side of it.
            if (GroupChatClient.ExtractBusinessErrorCode(error) == 1409)
            {
                RequestCharacterFriendStatusIfNeeded();
                return;
            }
            TipsManager.Show(FriendRequestActionFailedTips);
        }
        if (accept) c.AcceptCharacterFriend(MarraCharacterId, Done, Failed);
        else c.RejectCharacterFriend(MarraCharacterId, Done, Failed);
    }

    /// <summary>A card template placed at the end of the timeline (not yet registered as a row).</summary>
    GameObject? InstantiateTimelineTemplate(string path)
    {
        if (messageContent == null) return null;
        var template = Resources.Load<GameObject>(path);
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
