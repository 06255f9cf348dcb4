using Nubero.Engine.UI;

/// <summary>
/// Schedule drafts from a chat reply open the add-schedule sheet; what the user saves lands as a card in the
/// timeline and is kept, so the companion history shows it again, once per title and minute.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string ScheduleCardResourcePath = "Item/ScheduleCardItem";
    public const string ScheduleCardLeadText = "本兔帮你创建了一个日程：";

    readonly HashSet<string> shownScheduleCards = new(StringComparer.Ordinal);

    public int ShownScheduleCardCount => shownScheduleCards.Count;

    public void HandleScheduleDraftReceived(ChatScheduleDraftEvent? ev)
    {
        var draft = ev?.draft;
        if (draft == null) return;
        var panel = EngineObject.FindObjectsOfType<SchedulePanelController>(includeInactive: true).FirstOrDefault();
        if (panel == null)
        {
            TipsManager.Show("日程面板未找到");
            return;
        }
        long characterId = ev!.character_id ?? draft.character_id ?? currentAiCharacterId;
        panel.ShowAddSchedulePanelWithDraft(draft.title, draft.event_at, draft.remind_offset_min, draft.repeat_rule, info =>
        {
            if (info == null) return;
            SchedulePanelController.SaveConfirmedAiScheduleCard(characterId, info, null);
            AppendScheduleCard(info.Title, info.EventAt.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        }, characterId, ResolveBackendToken(), ResolveBackendBaseUrl());
    }

    /// <summary>The user's confirmed cards of this character after the history's rows.</summary>
    void AppendLocalScheduleCards()
    {
        if (mode != ChatPanelMode.CompanionAi) return;
        foreach (var card in SchedulePanelController.LoadConfirmedAiScheduleCards(currentAiCharacterId))
            AppendScheduleCard(card.title, card.event_at);
    }

    static string ScheduleCardKey(string? title, string? eventAt)
    {
        string at = (eventAt ?? "").Trim();
        if (ChatMessageTimeFormatter.TryParseBackendTime(at, out var t)) at = t.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        return (title ?? "").Trim() + "|" + at;
    }

    public GameObject? AppendScheduleCard(string? title, string? eventAt)
    {
        if (messageContent == null || !shownScheduleCards.Add(ScheduleCardKey(title, eventAt))) return null;
        var view = InstantiateTimelineTemplate(ScheduleCardResourcePath);
        if (view == null) return null;
        SetLabel(view.transform, "TitleText", title);
        SetLabel(view.transform, "TimeText", eventAt);
        messageViews.Add(view);
        ForceRefreshMessageLayout(false);
        RequestScrollToBottomAfterLayout();
        return view;
    }

    static void SetLabel(Transform root, string name, string? text)
    {
        var label = FindChildByNames(root, name)?.GetComponent<RichText>();
        if (label == null) return;
        label.richText = false;
        label.text = (text ?? "").Trim();
    }
}
