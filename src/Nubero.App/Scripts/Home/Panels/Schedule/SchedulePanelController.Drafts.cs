/*
 * Carries a schedule drafted in an AI chat into the add sheet and keeps the confirmed ones as
 * local cards. ShowAddSchedulePanelWithDraft stores the chat's callback, character, token and URL
 * in the pending fields, opens the sheet and then writes the draft over its defaults.
 * SaveConfirmedAiScheduleCard loads the character's list from PlayerPrefs, updates or adds one
 * card, sorts, trims and writes the whole list back. The key holds both character and account, so
 * the signed-in account decides which list is read or written.
 */
using Nubero.Engine.UI;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

/// <summary>Schedules drafted in an AI chat: the prefilled sheet, and the confirmed cards kept per character.</summary>
public partial class SchedulePanelController
{
    public sealed class LocalAiScheduleCard
    {
        [JsonPropertyName("kind")] public string kind { get; set; } = "schedule";
        [JsonPropertyName("schedule_id")] public long schedule_id { get; set; }
        [JsonPropertyName("title")] public string title { get; set; } = "";
        [JsonPropertyName("event_at")] public string event_at { get; set; } = "";
        [JsonPropertyName("remind_offset_min")] public int remind_offset_min { get; set; }
        [JsonPropertyName("repeat_rule")] public string repeat_rule { get; set; } = "none";
        [JsonPropertyName("saved_at")] public string saved_at { get; set; } = "";
    }

    public sealed class LocalAiScheduleCardStore
    {
        [JsonPropertyName("cards")] public List<LocalAiScheduleCard> cards { get; set; } = new();
    }

    /// <summary>
    /// Upper limit of one character's list, applied at each save after sorting by event time.
    /// </summary>
    const int MaxAiScheduleCards = 50;

    /// <summary>
    /// Context of the draft now in the sheet. The four values belong together: they are set in one
    /// go when a draft opens and reset in one go by ClearPendingAiDraft.
    /// </summary>
    Action<ScheduleCreatedInfo>? pendingAiScheduleCreatedCallback;
    long pendingAiScheduleCharacterId;
    string pendingAiScheduleAuthToken = "", pendingAiScheduleBaseUrl = "";

    void ClearPendingAiDraft()
    {
        pendingAiScheduleCreatedCallback = null;
        pendingAiScheduleCharacterId = 0;
        pendingAiScheduleAuthToken = "";
        pendingAiScheduleBaseUrl = "";
    }

    public bool IsAddScheduleDraftVisible => IsAddSchedulePanelOpen();

    /// <summary>
    /// True once the sheet is open, no open or close sequence is held, and its CanvasGroup is
    /// visible and takes input. The alpha test stops at 0.99 so that a fade ending a rounding error
    /// short of 1 still counts.
    /// </summary>
    public bool IsNativeChatDraftReady
    {
        get
        {
            if (!IsAddSchedulePanelOpen() || addSchedulePanelSequence != null) return false;
            var cg = addSchedulePanel!.GetComponent<CanvasGroup>();
            return cg != null && cg.alpha >= 0.99f && cg.interactable && cg.blocksRaycasts;
        }
    }

    /// <summary>Opens the sheet filled with a chat's draft; a successful save calls <paramref name="onCreated"/>.</summary>
    public void ShowAddSchedulePanelWithDraft(string? title, string? eventAt, int? remindOffsetMin, string? repeatRule,
        Action<ScheduleCreatedInfo>? onCreated, long characterId, string? authToken, string? backendBaseUrl)
    {
        // Checked before the pending fields are written, so a refused opening does not replace the
        // values of an earlier draft.
        if (!PrepareAddSheet()) return;
        pendingAiScheduleCreatedCallback = onCreated;
        pendingAiScheduleCharacterId = characterId;
        pendingAiScheduleAuthToken = authToken ?? "";
        pendingAiScheduleBaseUrl = backendBaseUrl ?? "";
        ShowAddSchedulePanelAnimated();
        ResolveReferences();
        BindButtons();
        ResetSheetInput();
        // Comes last, after ResetSheetInput, so that the reset cannot wipe the draft's values.
        ApplyAiScheduleDraft(title, eventAt, remindOffsetMin, repeatRule);
    }

    /// <summary>
    /// Defaults go in first and the draft over them: a blank title, an unreadable time or a null
    /// reminder leaves the sheet's value as it is. The repeat option is written in every case, with
    /// a null rule passed through FormatRepeatOptionText.
    /// </summary>
    public void ApplyAiScheduleDraft(string? title, string? eventAt, int? remindOffsetMin, string? repeatRule)
    {
        EnsureAddScheduleDataReferences();
        FillReminderAndRepeatDefaults();
        if (!string.IsNullOrWhiteSpace(title)) SetNameText(title);
        if (TryParseDraftEventAt(eventAt, out var at)) CommitScheduleDateTimeSelection(at.Date, at.Hour, at.Minute);
        if (remindOffsetMin != null)
        {
            selectedRemindText = FormatRemindOffsetText(remindOffsetMin.Value);
            hasSelectedRemind = true;
            SetRemindTimeText(selectedRemindText);
        }
        selectedRepeatText = FormatRepeatOptionText(repeatRule);
        hasSelectedRepeat = true;
        SetRepeatTimeText(selectedRepeatText);
    }

    /// <summary>
    /// The card store of a character for the signed-in account: the cards are the account's, kept when it signs
    /// out and back when it signs in, never shown to another account on the device.
    /// </summary>
    public static string BuildAiScheduleCardPrefsKey(long characterId) => BuildAiScheduleCardPrefsKey(characterId, CurrentAccount.uid);

    /// <summary>
    /// Character 7 gives the name "ai_schedule_cards_7", which KeyFor combines with the uid.
    /// Changing either part makes the cards already stored unreachable.
    /// </summary>
    public static string BuildAiScheduleCardPrefsKey(long characterId, long uid) =>
        AccountDeviceData.KeyFor("ai_schedule_cards_" + characterId.ToString(CultureInfo.InvariantCulture), uid);

    /// <summary>
    /// The character's confirmed cards; a stored text that does not parse reads as none, and is kept in a file aside
    /// first, so the next save, which starts a new store, cannot lose it.
    /// </summary>
    public static List<LocalAiScheduleCard> LoadConfirmedAiScheduleCards(long characterId)
    {
        // Each path without cards returns a new list, so the caller may add to the result without
        // a null check.
        if (characterId <= 0) return new List<LocalAiScheduleCard>();
        string key = BuildAiScheduleCardPrefsKey(characterId);
        var text = PlayerPrefs.GetString(key, "");
        if (string.IsNullOrWhiteSpace(text)) return new List<LocalAiScheduleCard>();
        try
        {
            // A stored "null", or a store whose cards are null, also reads as an empty list.
            // Single entries may still be null, which is why the save tests them.
            return JsonSerializer.Deserialize<LocalAiScheduleCardStore>(text)?.cards ?? new List<LocalAiScheduleCard>();
        }
        catch (JsonException e)
        {
            Debug.LogWarning("[SchedulePanel] Load local AI schedule cards failed: " + e.Message);
            ForgivingStore.KeepAside(Path.Combine(Application.persistentDataPath, key + ".json"), text, "SchedulePanel", "不是有效的 JSON");
            return new List<LocalAiScheduleCard>();
        }
    }

    /// <summary>
    /// Works as an update or insert: title and event minute identify a card, and a second save with
    /// the same pair overwrites the first instead of adding another. Without info or a valid
    /// character nothing is written.
    /// </summary>
    public static void SaveConfirmedAiScheduleCard(long characterId, ScheduleCreatedInfo? info, string? replyText)
    {
        if (info == null || characterId < 1) return;
        var cards = LoadConfirmedAiScheduleCards(characterId);
        var eventAt = info.EventAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        long id = TryParseScheduleId(replyText);
        // The id in the reply wins over the one in info. If both are below 1, an existing card
        // keeps the id it already has.
        if (id < 1) id = info.ScheduleId;
        var title = info.Title ?? "";
        var card = cards.FirstOrDefault(c => c != null && string.Equals(c.title, title, StringComparison.Ordinal) && string.Equals(c.event_at, eventAt, StringComparison.Ordinal));
        if (card == null) cards.Add(card = new LocalAiScheduleCard());
        card.kind = "schedule";
        if (id >= 1) card.schedule_id = id;
        card.title = title;
        card.event_at = eventAt;
        card.remind_offset_min = ParseRemindOffsetMinutes(info.RemindOption);
        card.repeat_rule = ToRepeatRule(info.RepeatOption);
        card.saved_at = ScheduleClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // Sorting the text gives time order because year, month, day, hour and minute are padded
        // with zeros. Null entries sort as blank and so come first.
        cards = cards.OrderBy(c => c?.event_at ?? "", StringComparer.Ordinal).ToList();
        // Drops from the front, where the earliest events are: with 51 cards one is removed, with
        // 50 none.
        if (cards.Count > MaxAiScheduleCards) cards.RemoveRange(0, cards.Count - MaxAiScheduleCards);
        PlayerPrefs.SetString(BuildAiScheduleCardPrefsKey(characterId), JsonSerializer.Serialize(new LocalAiScheduleCardStore { cards = cards }));
        PlayerPrefs.Save();
        Debug.Log("[SchedulePanel] Cached AI schedule card locally. character_id=" + characterId + " title=" + title + " event_at=" + eventAt);
    }

    /// <summary>
    /// Looks for "schedule_id" and then "id" in the root, then for the same two in "data". For
    /// {"data":{"id":"42"}} the first three lookups miss, the fourth finds text, and parsing it
    /// gives 42.
    /// </summary>
    public static long TryParseScheduleId(string? replyText)
    {
        if (string.IsNullOrWhiteSpace(replyText)) return 0;
        try
        {
            var root = JsonNode.Parse(replyText) as JsonObject;
            var data = root?["data"] as JsonObject;
            foreach (var (holder, name) in new[] { (root, "schedule_id"), (root, "id"), (data, "schedule_id"), (data, "id") })
            {
                if (holder == null || !holder.TryGetPropertyValue(name, out var node)) continue;
                if (node is JsonValue v && v.TryGetValue<long>(out var n)) return n;
                // The first key present decides, even if its value is null or no number: the
                // answer is then 0 and later places are not tried.
                return node != null && long.TryParse(node.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
            }
        }
        catch (Exception) { }
        // Reached when no key was found or the parsing threw. The save treats an id below 1 as
        // none.
        return 0;
    }
}

