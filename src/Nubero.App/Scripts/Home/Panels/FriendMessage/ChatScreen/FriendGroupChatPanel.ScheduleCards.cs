using System.Globalization;
using Nubero.Engine.UI;
using ScheduleCreatedInfo = SchedulePanelController.ScheduleCreatedInfo;
using LocalAiScheduleCard = SchedulePanelController.LocalAiScheduleCard;

/// <summary>
/// Schedule cards in the timeline: a draft from a chat reply opens the add-schedule sheet and what the user
/// saves lands as a card; the server's "schedule_card" messages and the user's locally kept cards use the same
/// card. One schedule (title and minute) shows one card per timeline, whichever road brought it; tapping the
/// card opens the schedule panel.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string ScheduleCardItemResourcePath = "Item/ScheduleCardItem";
    public const string ScheduleCardLeadText = "本兔帮你创建了一个日程：";
    public const string ScheduleDetailsButtonName = "ToDetailsButton";

    public GameObject? scheduleCardItemPrefab;
    public Vector2 scheduleCardSize = new(465f, 139f);
    public Vector2 scheduleCardOffset = Vector2.Zero;
    public SchedulePanelController? schedulePanelController;

    /// <summary>The resource card, looked up once whether or not it is there.</summary>
    GameObject? loadedScheduleCardTemplate;
    bool scheduleCardTemplateLoaded;

    /// <summary>The keys (title and minute) of the schedule cards shown, so each appears once.</summary>
    readonly HashSet<string> renderedScheduleCardKeys = new(StringComparer.Ordinal);

    /// <summary>A locally confirmed card placed in the companion history.</summary>
    public sealed record LocalAiScheduleTimelineCard(LocalAiScheduleCard Card, ScheduleCreatedInfo ScheduleInfo, DateTime SortTime, int SourceIndex);

    static readonly string[] ScheduleCardFormats =
    [
        "yyyy-MM-dd HH:mm", "yyyy-M-d H:m", "yyyy-MM-dd H:mm", "yyyy-M-d HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-M-d H:m:s",
        "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm:ssK",
    ];

    static readonly string[] ChineseWeekdays = ["星期日", "星期一", "星期二", "星期三", "星期四", "星期五", "星期六"];

    public int ShownScheduleCardCount => renderedScheduleCardKeys.Count;

    // ---- drafts ----

    public void HandleScheduleDraftReceived(ChatScheduleDraftEvent? ev)
    {
        if (ev?.draft == null || !IsVisible) return;
        ShowScheduleDraft(ev);
    }

    void ShowScheduleDraft(ChatScheduleDraftEvent ev)
    {
        var panel = EnsureSchedulePanelController();
        if (panel == null)
        {
            TipsManager.Show("日程面板未找到");
            Debug.LogWarning(Tag + "Schedule draft ignored: SchedulePanelController is missing.");
            return;
        }
        var draft = ev.draft!;
        panel.ShowAddSchedulePanelWithDraft(draft.title, draft.event_at, draft.remind_offset_min, draft.repeat_rule, AppendAiScheduleCreatedMessage,
            ResolveScheduleDraftCharacterId(ev), ResolveBackendToken(), ResolveBackendBaseUrl());
    }

    /// <summary>The scene's field, else the home panel manager's schedule panel, else the first in the scene; kept once found.</summary>
    SchedulePanelController? EnsureSchedulePanelController()
    {
        if (schedulePanelController == null && UIPanelManager.Instance?.schedulePanel is SchedulePanelController registered)
            schedulePanelController = registered;
        if (schedulePanelController == null)
            schedulePanelController = EngineObject.FindObjectsOfType<SchedulePanelController>(includeInactive: true).FirstOrDefault();
        return schedulePanelController;
    }

    public long ResolveScheduleDraftCharacterId(ChatScheduleDraftEvent? ev)
    {
        if (ev?.character_id is > 0) return ev.character_id.Value;
        if (ev?.draft?.character_id is > 0) return ev.draft.character_id.Value;
        if (mode == ChatPanelMode.CompanionAi && currentAiCharacterId > 0) return currentAiCharacterId;
        return knownGroupMembers.FirstOrDefault(m => m != null && string.Equals(m.MemberType, "ai", StringComparison.OrdinalIgnoreCase) && m.CharacterId > 0)?.CharacterId ?? 0;
    }

    /// <summary>The schedule panel's callback after the user saved a drafted schedule.</summary>
    public void AppendAiScheduleCreatedMessage(ScheduleCreatedInfo info)
    {
        AppendLocalMessageTimeIfNeeded();
        AppendScheduleCardRow(ResolveScheduleAssistantName(), info, null);
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
    }

    // ---- server messages ----

    public static bool IsScheduleCardMessageType(string? type) => string.Equals(type, "schedule_card", StringComparison.OrdinalIgnoreCase);

    /// <summary>A "schedule_card" message whose card yields a schedule; false leaves it to the ordinary rows.</summary>
    public bool TryAppendBackendScheduleCardMessage(Chat.ChatMessage message, string messageType, string content)
    {
        if (!IsScheduleCardMessageType(messageType) || !TryBuildScheduleCreatedInfoFromCard(message.Card, out var info)) return false;
        string key = BuildScheduleCardKey(info);
        if (key.Length > 0 && renderedScheduleCardKeys.Contains(key)) return true;
        long id = GetMessageId(message);
        if (id >= 1 && !rows.MarkShown(id)) return true;
        AppendMessageTimeIfNeeded(message);
        string sender = ResolveMessageSenderName(message, false);
        if (sender.Length == 0) sender = ResolveScheduleAssistantName();
        AppendScheduleCardRow(sender, info, message);
        if (!string.IsNullOrWhiteSpace(content)) AddSuggestionContext("assistant", content.Trim());
        if (mode == ChatPanelMode.Group && currentGroupId > 0)
        {
            RaiseLatestGroupMessage(message);
            if (!renderingHistory) MarkGroupReadIfNeeded(message);
        }
        ForceRefreshMessageLayout(false);
        if (!prependingOlderHistory) RequestScrollToBottomAfterLayout();
        return true;
    }

    /// <summary>A row from the assistant with the lead line and the card in its bubble; the key remembered.</summary>
    FriendGroupChatMessageItemView? AppendScheduleCardRow(string sender, ScheduleCreatedInfo info, Chat.ChatMessage? message)
    {
        var row = AppendMessage(sender, ScheduleCardLeadText, false);
        if (row == null) return null;
        if (message != null) ApplyMessageAvatar(row, message);
        ApplyScheduleAssistantAvatar(row, sender);
        AppendScheduleCardToMessage(row, info);
        RememberScheduleCard(info);
        return row;
    }

    public string ResolveScheduleAssistantName()
    {
        if (mode == ChatPanelMode.CompanionAi && !string.IsNullOrWhiteSpace(currentAiCharacterName)) return currentAiCharacterName;
        if (mode == ChatPanelMode.DirectMessage && !string.IsNullOrWhiteSpace(currentDmPeerName)) return currentDmPeerName;
        return "AI";
    }

    void ApplyScheduleAssistantAvatar(FriendGroupChatMessageItemView row, string senderName)
    {
        if (mode == ChatPanelMode.DirectMessage && !string.IsNullOrWhiteSpace(currentDmPeerAvatarUrl)) row.SetAvatarUrl(currentDmPeerAvatarUrl);
        else if (mode == ChatPanelMode.CompanionAi) ApplyCompanionAiAvatar(row);
        else ApplyStreamingMessageAvatar(row, senderName);
    }

    // ---- the card's information ----

    public static bool TryBuildScheduleCreatedInfoFromCard(ChatMessageCard? card, out ScheduleCreatedInfo info)
    {
        info = new ScheduleCreatedInfo();
        if (card == null) return false;
        bool schedule = string.Equals(card.Kind, "schedule", StringComparison.OrdinalIgnoreCase) || card.ScheduleId >= 1
                        || !string.IsNullOrWhiteSpace(card.EventAt);
        return schedule && TryBuildScheduleCreatedInfo(card.Title, card.ScheduleId, card.EventAt, card.RemindOffsetMin, card.RepeatRule, out info);
    }

    public static bool TryBuildScheduleCreatedInfoFromLocalCard(LocalAiScheduleCard? card, out ScheduleCreatedInfo info)
    {
        info = new ScheduleCreatedInfo();
        return card != null && TryBuildScheduleCreatedInfo(card.title, card.schedule_id, card.event_at, card.remind_offset_min, card.repeat_rule, out info);
    }

    static bool TryBuildScheduleCreatedInfo(string? title, long scheduleId, string? eventAt, int? remindOffsetMin, string? repeatRule, out ScheduleCreatedInfo info)
    {
        info = new ScheduleCreatedInfo();
        if (!TryParseScheduleCardEventAt(eventAt, out var at)) return false;
        info.Title = string.IsNullOrWhiteSpace(title) ? "日程" : title.Trim();
        info.ScheduleId = scheduleId;
        info.Date = SchedulePanelController.FormatDateIsoPadded(at);
        info.Time = SchedulePanelController.FormatTime(at.Hour, at.Minute);
        info.RemindOption = FormatScheduleCardRemindOption(remindOffsetMin);
        info.RepeatOption = FormatScheduleCardRepeatOption(repeatRule);
        info.EventAt = at;
        return true;
    }

    /// <summary>The card formats in order, then a general read; a time with a zone becomes the device's wall clock.</summary>
    public static bool TryParseScheduleCardEventAt(string? text, out DateTime at)
    {
        at = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string t = text.Trim();
        // The exact forms carry no zone ("K" alone may, and the general read below handles it).
        if (DateTime.TryParseExact(t, ScheduleCardFormats[..^1], CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out at)) return true;
        return TryParseGeneral(t, CultureInfo.InvariantCulture, out at) || TryParseGeneral(t, CultureInfo.CurrentCulture, out at);
    }

    static bool TryParseGeneral(string t, CultureInfo culture, out DateTime at)
    {
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces;
        if (!DateTime.TryParse(t, culture, styles | DateTimeStyles.RoundtripKind, out at)) return false;
        if (at.Kind != DateTimeKind.Unspecified && DateTimeOffset.TryParse(t, culture, styles, out var zoned)) at = DeviceClock.ToWallClock(zoned);
        at = DateTime.SpecifyKind(at, DateTimeKind.Unspecified);
        return true;
    }

    public static string BuildScheduleCardKey(ScheduleCreatedInfo? info)
        => info == null ? "" : (info.Title ?? "").Trim() + "|" + info.EventAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    void RememberScheduleCard(ScheduleCreatedInfo info)
    {
        string key = BuildScheduleCardKey(info);
        if (key.Length > 0) renderedScheduleCardKeys.Add(key);
    }

    /// <summary>The schedule pickers' reminder texts; no offset, or none before the time, is "准点提醒".</summary>
    public static string FormatScheduleCardRemindOption(int? minutes)
        => minutes is null or <= 0 ? "准点提醒" : SchedulePanelController.FormatRemindOffsetText(minutes.Value);

    /// <summary>The schedule pickers' repeat texts; no repeat is "无", a rule they do not name stays as written.</summary>
    public static string FormatScheduleCardRepeatOption(string? rule)
    {
        string t = (rule ?? "").Trim();
        if (t.ToLowerInvariant() is "" or "none" or "no" or "never") return "无";
        string named = SchedulePanelController.FormatRepeatRuleText(t);
        return string.IsNullOrEmpty(named) ? t : named;
    }

    public static string FormatScheduleCardDay(DateTime day)
        => string.Format(CultureInfo.InvariantCulture, "{0}年{1}月{2}日 {3}", day.Year, day.Month, day.Day, ChineseWeekdays[(int)day.DayOfWeek]);

    // ---- showing the card ----

    public void AppendScheduleCardToMessage(FriendGroupChatMessageItemView? row, ScheduleCreatedInfo? info)
    {
        if (row == null || info == null) return;
        var template = scheduleCardItemPrefab != null ? scheduleCardItemPrefab : LoadScheduleCardTemplate();
        if (template == null)
        {
            row.AppendText("\n" + info.Title + "\n" + info.Date + " " + info.Time);
            row.FlushPendingText();
            return;
        }
        var card = EngineObject.Instantiate(template);
        card.name = template.name;
        row.AddBubbleContent(card, Math.Max(scheduleCardSize.X, 1f), Math.Max(scheduleCardSize.Y, 1f), scheduleCardOffset);
        ConfigureScheduleCard(card.transform, info);
    }

    GameObject? LoadScheduleCardTemplate()
    {
        if (scheduleCardTemplateLoaded) return loadedScheduleCardTemplate;
        scheduleCardTemplateLoaded = true;
        return loadedScheduleCardTemplate = Resources.Load<GameObject>(ScheduleCardItemResourcePath);
    }

    void ConfigureScheduleCard(Transform root, ScheduleCreatedInfo info)
    {
        SetChildText(root, "NameText", info.Title);
        SetChildText(root, "DayText", FormatScheduleCardDay(info.EventAt));
        SetChildText(root, "TimeText", info.Time);
        var button = FindButtonByNames(root, ScheduleDetailsButtonName);
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OpenScheduleDetailsFromCard);
    }

    /// <summary>The named child's rich-text label and its plain label, when it has them; the text is the server's, so never read as markup.</summary>
    public static void SetChildText(Transform? root, string childName, string? text)
    {
        var child = FindChildByNames(root, childName);
        if (child == null) return;
        if (child.GetComponent<RichText>() is { } rich)
        {
            rich.richText = false;
            rich.text = text ?? "";
        }
        if (child.GetComponent<Text>() is { } plain) plain.text = text ?? "";
    }

    /// <summary>The chat steps aside for the schedule panel.</summary>
    public void OpenScheduleDetailsFromCard()
    {
        var panel = EnsureSchedulePanelController();
        if (panel == null) return;
        Hide();
        panel.ShowSchedulePanel();
    }

    // ---- local confirmed cards of the companion history ----

    /// <summary>The character's saved cards not yet shown, each with its time in the timeline.</summary>
    List<LocalAiScheduleTimelineCard> BuildLocalConfirmedAiScheduleTimelineCards()
    {
        var list = new List<LocalAiScheduleTimelineCard>();
        if (mode != ChatPanelMode.CompanionAi || currentAiCharacterId <= 0) return list;
        var cards = SchedulePanelController.LoadConfirmedAiScheduleCards(currentAiCharacterId);
        for (int i = 0; i < cards.Count; i++)
        {
            if (!TryBuildScheduleCreatedInfoFromLocalCard(cards[i], out var info) || renderedScheduleCardKeys.Contains(BuildScheduleCardKey(info))) continue;
            var sortTime = TryParseScheduleCardEventAt(cards[i].saved_at, out var saved) ? saved : info.EventAt;
            list.Add(new LocalAiScheduleTimelineCard(cards[i], info, sortTime, i));
        }
        list.Sort(CompareLocalAiScheduleTimelineCards);
        return list;
    }

    public static int CompareLocalAiScheduleTimelineCards(LocalAiScheduleTimelineCard? a, LocalAiScheduleTimelineCard? b)
    {
        int byTime = (a?.SortTime ?? DateTime.MinValue).CompareTo(b?.SortTime ?? DateTime.MinValue);
        return byTime != 0 ? byTime : (a?.SourceIndex ?? 0).CompareTo(b?.SourceIndex ?? 0);
    }

    /// <summary>Positive when the message goes after the card; a message without a readable time goes first.</summary>
    public static int CompareCompanionAiHistoryMessageToLocalCard(CompanionAiHistoryMessage message, LocalAiScheduleTimelineCard card)
    {
        if (!ChatMessageTimeFormatter.TryParseBackendTime(message.time, out var at)) return -1;
        int byTime = at.CompareTo(card.SortTime);
        return byTime != 0 ? byTime : message.id.CompareTo(card.SourceIndex);
    }

    void AppendLocalConfirmedAiScheduleCard(LocalAiScheduleTimelineCard card)
    {
        if (renderedScheduleCardKeys.Contains(BuildScheduleCardKey(card.ScheduleInfo))) return;
        AppendMessageTimeIfNeeded(card.SortTime);
        AppendScheduleCardRow(ResolveScheduleAssistantName(), card.ScheduleInfo, null);
    }
}
