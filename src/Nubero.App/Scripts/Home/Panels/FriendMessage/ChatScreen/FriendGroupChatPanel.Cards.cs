using Nubero.Engine.UI;

/// <summary>
/// The friend-request card of the second mascot in her companion chat: 拒绝 / 同意 while pending, "已添加"
/// once accepted. Its status is the screen's friendship gate when the server's status is not known.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string FriendRequestCardResourcePath = "Item/FriendRequestCard";
    public const string FriendRequestActionFailedTips = "操作失败，请稍后再试";

    /// <summary>One friend-request card on screen: the request it answers and the parts of its card.</summary>
    public sealed class FriendRequestCardViewState
    {
        public long MessageId;
        public long RequestId;
        public long CharacterId;
        public string Greeting = "";
        /// <summary>The status last applied, at first the card's own.</summary>
        public string Status = "pending";
        /// <summary>The companion row whose bubble holds the card.</summary>
        public FriendGroupChatMessageItemView? Item;
        public GameObject? ActionRow;
        public Button? AcceptButton;
        public Button? RejectButton;
        public GameObject? AcceptedState;
    }

    static readonly Vector2 FriendRequestCardSize = new(465f, 186f);

    readonly List<FriendRequestCardViewState> friendRequestCardViews = new();

    public IReadOnlyList<FriendRequestCardViewState> FriendRequestCards => friendRequestCardViews;

    /// <summary>The scene's friend-request card template; the resource "Item/FriendRequestCard" when none.</summary>
    public GameObject? friendRequestCardPrefab;
    GameObject? loadedFriendRequestCardTemplate;
    bool friendRequestCardTemplateLoaded;

    /// <summary>A message that carries a friend request: type "friend_request_card" or a card of kind "friend_request".</summary>
    public static bool IsFriendRequestCardMessage(string? messageType, ChatMessageCard? card) =>
        card != null && (string.Equals(messageType, "friend_request_card", StringComparison.OrdinalIgnoreCase)
                         || string.Equals(card.Kind, "friend_request", StringComparison.OrdinalIgnoreCase));

    /// <summary>The status a card shows: the companion's friendship when known for its character, else the card's own.</summary>
    string ResolveFriendRequestCardStatus(FriendRequestCardViewState card)
    {
        var current = currentCharacterFriendStatus;
        if (current != null && current.CharacterId == card.CharacterId && !string.IsNullOrWhiteSpace(current.Status))
            return NormalizeCharacterFriendStatus(current.Status);
        return NormalizeCharacterFriendStatus(card.Status);
    }

    public void AcceptCharacterFriendFromCard(FriendRequestCardViewState card) => DecideFriendRequest(card, true);

    public void RejectCharacterFriendFromCard(FriendRequestCardViewState card) => DecideFriendRequest(card, false);

    /// <summary>
    /// A history message carrying the second mascot's request: a companion row holding her card, with the
    /// message's request id, greeting and status; other characters' requests have no row here.
    /// </summary>
    void TryAppendCompanionAiHistoryFriendRequestCard(CompanionAiHistoryMessage m)
    {
        var c = m.card!;
        long characterId = c.CharacterId >= 1 ? c.CharacterId : currentAiCharacterId;
        if (characterId != MarraCharacterId) return;
        if (ChatMessageTimeFormatter.TryParseBackendTime(m.time, out var time)) AppendMessageTimeIfNeeded(time);
        var row = AppendMessage(currentAiCharacterName, "", false);
        ApplyCompanionAiAvatar(row);
        string greeting = string.IsNullOrWhiteSpace(c.Greeting) ? MarraFriendRequestRequiredTips : c.Greeting.Trim();
        var card = CreateFriendRequestCardView(row, m.id, c.RequestId, MarraCharacterId, greeting, c.Status);
        if (card == null) return;
        friendRequestCardViews.Add(card);
        ApplyFriendRequestCardState(card);
    }

    /// <summary>The card in the row's bubble: from the template when it has both buttons, else built in code.</summary>
    FriendRequestCardViewState? CreateFriendRequestCardView(FriendGroupChatMessageItemView? row, long messageId, long requestId, long characterId, string? greeting, string? snapshotStatus)
    {
        if (row == null) return null;
        return CreatePrefabFriendRequestCardView(row, messageId, requestId, characterId, greeting, snapshotStatus)
               ?? CreateFallbackFriendRequestCardView(row, messageId, requestId, characterId, greeting, snapshotStatus);
    }

    string FriendRequestCardTitle() => currentAiCharacterName + "想加你为好友";

    FriendRequestCardViewState? CreatePrefabFriendRequestCardView(FriendGroupChatMessageItemView row, long messageId, long requestId, long characterId, string? greeting, string? snapshotStatus)
    {
        var template = friendRequestCardPrefab != null ? friendRequestCardPrefab : LoadFriendRequestCardTemplate();
        if (template == null) return null;
        var view = EngineObject.Instantiate(template);
        view.name = template.name;
        SetChildText(view.transform, "Title", FriendRequestCardTitle());
        SetChildText(view.transform, "Greeting", greeting);
        var accept = FindButtonByNames(view.transform, "AcceptButton");
        var reject = FindButtonByNames(view.transform, "RejectButton");
        if (accept == null || reject == null)
        {
            EngineObject.Destroy(view);
            Debug.LogWarning(Tag + "friend request card template lacks its buttons; the built card is used");
            return null;
        }
        var size = ResolveFriendRequestCardSize(view);
        row.AddBubbleContent(view, size.X, size.Y);
        return BuildFriendRequestCardState(row, view, messageId, requestId, characterId, greeting, snapshotStatus,
            FindChildByNames(view.transform, "ActionRow")?.gameObject, accept, reject, FindChildByNames(view.transform, "AcceptedState")?.gameObject);
    }

    /// <summary>The resource card, looked up once: when it is missing, every later card is the built one.</summary>
    GameObject? LoadFriendRequestCardTemplate()
    {
        if (friendRequestCardTemplateLoaded) return loadedFriendRequestCardTemplate;
        friendRequestCardTemplateLoaded = true;
        return loadedFriendRequestCardTemplate = Resources.Load<GameObject>(FriendRequestCardResourcePath);
    }

    /// <summary>465 × 186, else the card's layout element's preferred size, else its own rectangle's, each at least 1.</summary>
    static Vector2 ResolveFriendRequestCardSize(GameObject card)
    {
        float w = FriendRequestCardSize.X, h = FriendRequestCardSize.Y;
        if (card.GetComponent<LayoutElement>() is { } le)
        {
            if (le.preferredWidth > 0) w = le.preferredWidth;
            if (le.preferredHeight > 0) h = le.preferredHeight;
        }
        if (card.transform is RectTransform rt)
        {
            if (rt.rect.width > 0) w = rt.rect.width;
            if (rt.rect.height > 0) h = rt.rect.height;
        }
        return new Vector2(Math.Max(1f, w), Math.Max(1f, h));
    }

    FriendRequestCardViewState CreateFallbackFriendRequestCardView(FriendGroupChatMessageItemView row, long messageId, long requestId, long characterId, string? greeting, string? snapshotStatus)
    {
        var root = CreateUiObject("FriendRequestCard", null);
        root.sizeDelta = FriendRequestCardSize;
        root.gameObject.AddComponent<Image>().color = new Color(1f, 0.96f, 0.98f, 1f);
        var v = root.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(22, 22, 18, 18);
        v.spacing = 12f;
        v.childAlignment = TextAnchor.MiddleLeft;
        v.childControlWidth = true;
        v.childControlHeight = true;
        v.childForceExpandWidth = true;
        v.childForceExpandHeight = false;
        var title = CreateCardText("Title", root, FriendRequestCardTitle(), 24f, new Color(0.27f, 0.17f, 0.17f), true, TextAlignmentOptions.Left);
        title.enableWordWrapping = false;
        CreateCardText("Greeting", root, greeting ?? "", 21f, new Color(0.44f, 0.32f, 0.34f), false, TextAlignmentOptions.Left).enableWordWrapping = true;
        var actions = CreateUiObject("ActionRow", root);
        var h = actions.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 14f;
        h.childAlignment = TextAnchor.MiddleRight;
        h.childControlHeight = true;
        h.childControlWidth = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        actions.gameObject.AddComponent<LayoutElement>().preferredHeight = 48f;
        var reject = CreateCardButton("RejectButton", actions, "拒绝", new Color(0.93f, 0.88f, 0.88f), new Color(0.43f, 0.33f, 0.35f));
        var accept = CreateCardButton("AcceptButton", actions, "同意", new Color(0.86f, 0.36f, 0.43f), Color.white);
        var accepted = CreateUiObject("AcceptedState", actions);
        accepted.sizeDelta = new Vector2(132f, 46f);
        var ale = accepted.gameObject.AddComponent<LayoutElement>();
        ale.preferredWidth = 132f;
        ale.preferredHeight = 46f;
        var acceptedText = CreateCardText("AcceptedText", accepted, "已添加", 22f, new Color(0.48f, 0.34f, 0.36f), true, TextAlignmentOptions.Right);
        Stretch(acceptedText.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        row.AddBubbleContent(root.gameObject, FriendRequestCardSize.X, FriendRequestCardSize.Y);
        return BuildFriendRequestCardState(row, root.gameObject, messageId, requestId, characterId, greeting, snapshotStatus, actions.gameObject, accept, reject, accepted.gameObject);
    }

    /// <summary>A card's label: a rich-text label (its text shown as written), no touches, as tall as its font size + 12.</summary>
    static RichText CreateCardText(string name, Transform parent, string text, float fontSize, Color color, bool bold, TextAlignmentOptions alignment)
    {
        var label = CreateText(name, parent, text, fontSize, color, alignment);
        if (bold) label.fontStyle = FontStyles.Bold;
        label.gameObject.AddComponent<LayoutElement>().preferredHeight = fontSize + 12f;
        return label;
    }

    /// <summary>A card's button: 132 × 46 in its colour, with a centred bold label "Label" of size 22.</summary>
    static Button CreateCardButton(string name, Transform parent, string text, Color background, Color textColor)
    {
        var image = CreateImage(name, parent, background);
        image.rectTransform.sizeDelta = new Vector2(132f, 46f);
        var le = image.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = 132f;
        le.preferredHeight = 46f;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = CreateCardText("Label", image.transform, text, 22f, textColor, true, TextAlignmentOptions.Center);
        Stretch(label.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return button;
    }

    FriendRequestCardViewState BuildFriendRequestCardState(FriendGroupChatMessageItemView row, GameObject view, long messageId, long requestId, long characterId,
        string? greeting, string? snapshotStatus, GameObject? actionRow, Button accept, Button reject, GameObject? acceptedState)
    {
        var card = new FriendRequestCardViewState
        {
            MessageId = messageId, RequestId = requestId, CharacterId = characterId, Greeting = greeting ?? "",
            Status = NormalizeCharacterFriendStatus(snapshotStatus), Item = row,
            ActionRow = actionRow, AcceptButton = accept, RejectButton = reject, AcceptedState = acceptedState,
        };
        accept.onClick.RemoveAllListeners();
        reject.onClick.RemoveAllListeners();
        accept.onClick.AddListener(() => AcceptCharacterFriendFromCard(card));
        reject.onClick.AddListener(() => RejectCharacterFriendFromCard(card));
        return card;
    }

    /// <summary>"accepted" and "none" (no request to answer) let her chat send.</summary>
    static bool CountsAsAcceptedFriendStatus(string? status) => status is CharacterFriendStatusAccepted or CharacterFriendStatusNone;

    /// <summary>
    /// Draws a card from its status and settles the status to "accepted", "rejected" or "pending": accepted shows
    /// "已添加"; pending offers 拒绝 and 同意; rejected keeps 同意, so she can still be accepted.
    /// </summary>
    void ApplyFriendRequestCardState(FriendRequestCardViewState card)
    {
        string status = ResolveFriendRequestCardStatus(card);
        bool accepted = CountsAsAcceptedFriendStatus(status);
        card.Status = accepted ? CharacterFriendStatusAccepted : status == CharacterFriendStatusRejected ? CharacterFriendStatusRejected : CharacterFriendStatusPending;
        card.AcceptButton?.gameObject.SetActive(!accepted);
        card.RejectButton?.gameObject.SetActive(status is "" or CharacterFriendStatusPending);
        SetFriendRequestCardButtonsInteractable(card, true);
        card.AcceptedState?.SetActive(accepted);
    }

    /// <summary>
    /// Accepts or rejects her request from the card (only the second mascot's): the buttons wait for the server's
    /// answer, whose status then applies to the screen; a 1409 reply means she was already accepted.
    /// </summary>
    void DecideFriendRequest(FriendRequestCardViewState card, bool accept)
    {
        if (card.CharacterId != MarraCharacterId) return;
        SetFriendRequestCardButtonsInteractable(card, false);
        var c = client ?? EnsureClient();
        if (c == null)
        {
            SetFriendRequestCardButtonsInteractable(card, true);
            return;
        }
        void Done(CharacterFriendStatusInfo? status)
        {
            ApplyCharacterFriendStatus(status);
            if (accept) MarraFriendDecision.Accepted();
            else MarraFriendDecision.Rejected();
        }
        void Failed(string error)
        {
            if (IsBusinessError(error, 1409))
                ApplyCharacterFriendStatus(new CharacterFriendStatusInfo { CharacterId = card.CharacterId, RequestId = card.RequestId, Status = CharacterFriendStatusAccepted });
            else
            {
                SetFriendRequestCardButtonsInteractable(card, true);
                TipsManager.Show(FriendRequestActionFailedTips);
            }
        }
        if (accept) c.AcceptCharacterFriend(MarraCharacterId, Done, Failed);
        else c.RejectCharacterFriend(MarraCharacterId, Done, Failed);
    }

    static void SetFriendRequestCardButtonsInteractable(FriendRequestCardViewState card, bool on)
    {
        if (card.AcceptButton != null) card.AcceptButton.interactable = on;
        if (card.RejectButton != null) card.RejectButton.interactable = on;
    }

    /// <summary>With a card shown, the list is laid out again and brought to its bottom, where the newest card is.</summary>
    void ScrollToLatestFriendRequestCard()
    {
        if (messageScroll == null || friendRequestCardViews.Count == 0) return;
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    void ClearFriendRequestCards() => friendRequestCardViews.Clear();
}
