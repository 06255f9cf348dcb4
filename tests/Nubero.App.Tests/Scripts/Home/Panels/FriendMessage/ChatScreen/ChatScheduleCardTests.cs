/*
 * Checks how schedule cards are parsed, drawn, deduplicated and tapped, first through the static
 * helpers of FriendGroupChatPanel and then through a chat screen running against a stubbed
 * backend. Cards reach that screen from a history page, from a message appended live, or from
 * entries saved in PlayerPrefs. Canned replies, saved entries and the schedule panel are put in
 * place before the chat is opened. Cards(), Text() and AssertCard() then read the result back from
 * the row objects, so object names such as "ScheduleCardItem" and "NameText" are part of what the
 * tests rely on.
 */
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>Schedule cards in the chat screen over the stand-in: their texts, one card per schedule, and the tap to the schedule panel.</summary>
public class ChatScheduleCardTests : SocialChatScreenTest
{
    public ChatScheduleCardTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// The rows cover single-digit parts (9:5 becomes 09:05), the "T" separator, surrounding
    /// spaces, and seconds, which are dropped rather than rounded: 08:00:30 gives 08:00.
    /// </summary>
    [Theory]
    [InlineData("2025-3-7 9:5", "2025-03-07", "09:05", "2025年3月7日 星期五")]
    [InlineData("2026-12-31T23:59:00", "2026-12-31", "23:59", "2026年12月31日 星期四")]
    [InlineData(" 2026-01-04 08:00:30 ", "2026-01-04", "08:00", "2026年1月4日 星期日")]
    public void A_card_time_builds_the_padded_date_the_time_and_the_day_text(string eventAt, string date, string time, string day)
    {
        // No Kind is set, so a readable EventAt alone is enough to make a schedule. The blank
        // title is there to bring out the default title asserted next.
        Assert.True(FriendGroupChatPanel.TryBuildScheduleCreatedInfoFromCard(new ChatMessageCard { EventAt = eventAt, Title = "  " }, out var info));
        Assert.Equal((date, time, "日程"), (info.Date, info.Time, info.Title));
        Assert.Equal(day, FriendGroupChatPanel.FormatScheduleCardDay(info.EventAt));
    }

    [Fact]
    public void A_card_without_a_readable_time_or_any_schedule_mark_yields_no_schedule()
    {
        // The schedule mark does not rescue a card whose time can't be parsed.
        Assert.False(FriendGroupChatPanel.TryBuildScheduleCreatedInfoFromCard(new ChatMessageCard { Kind = "schedule", EventAt = "某天" }, out _));
        // This card has neither a schedule kind nor a time; its title alone must not turn it into
        // a schedule.
        Assert.False(FriendGroupChatPanel.TryBuildScheduleCreatedInfoFromCard(new ChatMessageCard { Kind = "gift", Title = "花" }, out _));
        Assert.False(FriendGroupChatPanel.TryBuildScheduleCreatedInfoFromCard(null, out _));
    }

    [Fact]
    public void Reminder_offsets_and_repeat_rules_read_as_the_schedule_pickers_say_them()
    {
        // Whole days and a whole hour get their own unit, and half an hour its own wording. Other
        // values stay in minutes: 90 is not a whole number of hours, so it reads as 90 minutes,
        // while 2880 / 1440 gives 2 days. Null and 0 both mean "on time".
        var remind = new (int?, string)[] { (null, "准点提醒"), (0, "准点提醒"), (30, "提前半小时"), (45, "提前45分钟"), (60, "提前1小时"), (90, "提前90分钟"), (1440, "提前1天"), (2880, "提前2天") };
        foreach (var (minutes, text) in remind) Assert.Equal(text, FriendGroupChatPanel.FormatScheduleCardRemindOption(minutes));
        // Matching ignores case and outer spaces, as "Never" and " Weekly " show. A rule without a
        // translation, here "workday", comes back as it was given.
        var repeat = new (string?, string)[] { (null, "无"), ("none", "无"), ("Never", "无"), (" Weekly ", "每周"), ("daily", "每天"), ("yearly", "每年"), ("workday", "workday") };
        foreach (var (rule, text) in repeat) Assert.Equal(text, FriendGroupChatPanel.FormatScheduleCardRepeatOption(rule));
    }

    /// <summary>
    /// Builds one message in the server's snake_case JSON shape. `time` is when the message was
    /// sent and `eventAt` when the schedule takes place; only the latter appears on the card.
    /// </summary>
    static object ScheduleCardMessage(long id, string time, string title, string eventAt) => new
    {
        id, message_type = "schedule_card", content = "", created_at = time, sender_type = "ai", character_id = 1, sender_name = "Tuvel",
        card = new { kind = "schedule", schedule_id = 9, title, event_at = eventAt, remind_offset_min = 30, repeat_rule = "weekly" },
    };

    /// <summary>
    /// Null views are skipped, and inactive children are searched too, so a hidden duplicate card
    /// would still be counted.
    /// </summary>
    List<Transform> Cards() => chat.MessageViews.Where(v => v != null)
        .SelectMany(v => v.GetComponentsInChildren<RectTransform>(true)).Where(t => t.name == "ScheduleCardItem").Cast<Transform>().ToList();

    /// <summary>
    /// First throws when the card has no RichText of that name, so a missing label fails the test
    /// instead of reading as empty.
    /// </summary>
    static string Text(Transform card, string child) => card.GetComponentsInChildren<RichText>(true).First(t => t.name == child).text;

    /// <summary>
    /// The day and time are fixed here, so callers must feed an event that falls on 2025-03-07 at
    /// 09:05, in whatever spelling.
    /// </summary>
    void AssertCard(Transform card, string title)
    {
        Assert.Equal(title, Text(card, "NameText"));
        Assert.Equal("2025年3月7日 星期五", Text(card, "DayText"));
        Assert.Equal("09:05", Text(card, "TimeText"));
        var row = card.GetComponentInParent<FriendGroupChatMessageItemView>()!;
        // The row behind the card keeps the lead text as its raw content; the schedule's title
        // lives only in the card's labels.
        Assert.Equal(FriendGroupChatPanel.ScheduleCardLeadText, row.RawContent);
        Assert.DoesNotContain("User", row.gameObject.name);
    }

    [Fact]
    public void A_card_text_fills_a_plain_label_too_and_never_reads_the_servers_text_as_markup()
    {
        // A minimal card with one label of each kind, since SetChildText has to find the child by
        // name and cope with both Text and RichText.
        var root = new GameObject("Card", typeof(RectTransform)).transform;
        var plain = new GameObject("NameText", typeof(RectTransform)).AddComponent<Text>();
        plain.transform.SetParent(root, false);
        var rich = new GameObject("DayText", typeof(RectTransform)).AddComponent<RichText>();
        rich.transform.SetParent(root, false);
        rich.richText = true; // a template may switch markup on

        FriendGroupChatPanel.SetChildText(root, "NameText", "<b>喝水</b>");
        FriendGroupChatPanel.SetChildText(root, "DayText", "<color=red>2025年3月7日</color>");
        // Overwrites the value just set, so the final assertion sees what null does: the label
        // becomes an empty string and does not keep the old date.
        FriendGroupChatPanel.SetChildText(root, "DayText", null);

        Assert.Equal("<b>喝水</b>", plain.text);
        // richText was switched on by hand above, so false here shows that SetChildText turned it
        // off.
        Assert.Equal(("", false), (rich.text, rich.richText));
    }

    [Fact]
    public void A_schedule_card_in_a_group_history_shows_once_with_its_texts_and_a_tap_opens_the_schedule_panel()
    {
        // The reply has to be registered before Open, which starts the history request.
        world.Backend.On("GET", $"/api/chat/groups/{social.DemoGroupId}/messages", BackendReply.Envelope(new
        {
            messages = new[]
            {
                ScheduleCardMessage(9001, "2025-03-06 10:00:00", "喝水", "2025-3-7 9:5"),
                // The same schedule again (another message, the same title and minute): no second card.
                ScheduleCardMessage(9002, "2025-03-06 10:01:00", "喝水", "2025-03-07 09:05:40"),
            },
            has_more = false,
        }));
        var schedule = ScheduleTemplates.Build(UiDriver.CreateCanvas().transform);
        // Starts hidden so that activeSelf at the end can only come from the tap.
        schedule.gameObject.SetActive(false);
        chat.schedulePanelController = schedule;
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => Cards().Count > 0);
        // The wait above ends at the first card; this extra time lets a wrongly added second one
        // appear before Single counts them.
        world.For(0.2);
        var card = Assert.Single(Cards());
        AssertCard(card, "喝水");

        // Invokes the click handler directly, so this covers what the button does, not whether
        // something lies over it.
        card.GetComponentsInChildren<Button>(true).Single(b => b.name == FriendGroupChatPanel.ScheduleDetailsButtonName).onClick.Invoke();
        world.Until(() => !chat.IsVisible);
        Assert.True(schedule.gameObject.activeSelf);
    }

    [Fact]
    public void A_live_schedule_card_in_a_direct_chat_comes_from_the_friend()
    {
        // The message below carries no sender name. Its SenderUserId equals this peer's Uid, which
        // is how the row can end up with the nickname asserted last.
        var peer = new FriendInfo { Uid = SocialState.SecondUserUid, Nickname = "小林" };
        chat.OpenDm(new DMConversationInfo { GroupId = 777, PeerUserId = SocialState.SecondUserUid, Peer = peer }, world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.AppendBackendMessage(new global::Chat.ChatMessage
        {
            Id = 31, MessageType = "schedule_card", CreatedAt = "2025-03-06 10:00:00", SenderUserId = SocialState.SecondUserUid,
            Card = new ChatMessageCard { Kind = "schedule", Title = "看电影", EventAt = "2025-3-7 9:5", RemindOffsetMin = 30, RepeatRule = "weekly" },
        });
        // Read without waiting: AppendBackendMessage has to build the row before it returns.
        var card = Assert.Single(Cards());
        AssertCard(card, "看电影");
        Assert.Equal("小林", card.GetComponentInParent<FriendGroupChatMessageItemView>()!.SenderName);
    }

    [Fact]
    public void Without_the_card_resource_a_schedule_reads_as_text_and_the_resource_is_looked_up_once()
    {
        var peer = new FriendInfo { Uid = SocialState.SecondUserUid, Nickname = "小林" };
        chat.OpenDm(new DMConversationInfo { GroupId = 777, PeerUserId = SocialState.SecondUserUid, Peer = peer }, world.Backend.BaseUrl, ChatTestWorld.Token);
        void Send(long id, string title) => chat.AppendBackendMessage(new global::Chat.ChatMessage
        {
            Id = id, MessageType = "schedule_card", CreatedAt = "2025-03-06 10:00:00", SenderUserId = SocialState.SecondUserUid,
            Card = new ChatMessageCard { Kind = "schedule", Title = title, EventAt = "2025-3-7 9:5" },
        });
        // Must come before the first card is drawn, because the outcome of that first lookup is
        // what the screen remembers.
        Resources.UnregisterTemplate(FriendGroupChatPanel.ScheduleCardItemResourcePath);
        // The template registry is shared beyond this test, so the finally block puts the card
        // back even if a send throws; later tests need it.
        try
        {
            Send(31, "看电影");
            // The card comes back; the screen does not look for it again.
            FriendGroupChatCardTemplates.Register();
            Send(32, "吃饭");
        }
        finally { FriendGroupChatCardTemplates.Register(); }
        Assert.Empty(Cards());
        // The text form is the lead, the title and the padded date with time, one per line. The
        // second message has it as well, although the template was registered again by then.
        Assert.Equal(
            [FriendGroupChatPanel.ScheduleCardLeadText + "\n看电影\n2025-03-07 09:05", FriendGroupChatPanel.ScheduleCardLeadText + "\n吃饭\n2025-03-07 09:05"],
            chat.MessageViews.Where(v => v != null).Select(v => v.GetComponent<FriendGroupChatMessageItemView>()?.RawContent ?? "").Where(t => t.StartsWith(FriendGroupChatPanel.ScheduleCardLeadText, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_companion_history_card_and_the_users_saved_cards_merge_by_time_and_one_schedule_shows_one_card()
    {
        // Saved times are the device's wall clock, history times the server's: a device in the server's zone.
        DeviceClock.Zone = TimeZoneInfo.CreateCustomTimeZone("server", BackendTime.ServerOffset, "server", "server");
        // Saved locally: one the history repeats (no second card) and one saved between two messages.
        SchedulePanelController.SaveConfirmedAiScheduleCard(1, SchedulePanelController.BuildScheduleCreatedInfo("2025-03-07", "09:05", "喝水", "不提醒", "不重复"), null);
        // Loads the list back so that the next entry joins the one just saved. Writing a store
        // with only the new entry would lose the 喝水 card that the history is meant to repeat.
        var store = SchedulePanelController.LoadConfirmedAiScheduleCards(1);
        // Added by hand to fix saved_at at 10:30:00, between the history messages of 10:01 and
        // 11:00.
        store.Add(new SchedulePanelController.LocalAiScheduleCard { title = "跑步", event_at = "2025-03-08 07:00", remind_offset_min = 30, repeat_rule = "weekly", saved_at = "2025-03-06 10:30:00" });
        PlayerPrefs.SetString(SchedulePanelController.BuildAiScheduleCardPrefsKey(1),
            System.Text.Json.JsonSerializer.Serialize(new SchedulePanelController.LocalAiScheduleCardStore { cards = store }));
        world.Backend.On("GET", "/api/chat/history", BackendReply.Envelope(new
        {
            messages = new object[]
            {
                new { id = 1, role = "user", type = "text", content = "帮我记一下", time = "2025-03-06 10:00:00" },
                new { id = 2, role = "assistant", type = "schedule_card", content = "好的", time = "2025-03-06 10:01:00",
                    card = new { kind = "schedule", title = "喝水", event_at = "2025-3-7 9:5", remind_offset_min = 30, repeat_rule = "weekly" } },
                new { id = 3, role = "user", type = "text", content = "谢谢", time = "2025-03-06 11:00:00" },
            },
            has_more = false,
        }));
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && Cards().Count == 2);
        world.For(0.2);
        // Three cards go in and two remain. The saved 喝水 says no reminder and no repeat while the
        // history one says 30 minutes and weekly, so those fields don't keep the two apart.
        Assert.Equal(2, Cards().Count);
        AssertCard(Cards()[0], "喝水");
        Assert.Equal("Tuvel", Cards()[0].GetComponentInParent<FriendGroupChatMessageItemView>()!.SenderName);
        // Reduces each row to one string: the title for a card row, whose raw content would be
        // just the lead text, and the raw content for the others.
        var texts = chat.MessageViews.Where(v => v != null).Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>()
            .Select(r => r.GetComponentsInChildren<RectTransform>(true).Any(t => t.name == "ScheduleCardItem")
                ? Text(r.GetComponentsInChildren<RectTransform>(true).First(t => t.name == "ScheduleCardItem"), "NameText") : r.RawContent).ToList();
        Assert.Equal(["帮我记一下", "喝水", "跑步", "谢谢"], texts);
    }

    [Fact]
    public void A_draft_opens_the_add_sheet_in_front_of_the_chat_while_the_schedule_panel_stays_hidden()
    {
        var panels = UiDriver.CreateCanvas().transform;
        var schedule = ScheduleTemplates.Build(panels);
        schedule.gameObject.SetActive(false);
        // Sharing a parent makes the sibling indexes comparable, and being added last puts the
        // chat in front of the schedule screen at first. The final assertion therefore holds only
        // if handling the draft changes that order.
        chat.transform.SetParent(panels, false); // the chat opens later than the schedule screen was built
        chat.schedulePanelController = schedule;
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        chat.HandleScheduleDraftReceived(new ChatScheduleDraftEvent { draft = new ChatScheduleDraft { title = "开会", event_at = "2026-01-02 10:00:00" } });
        world.For(0.1);
        // Read together with the next line: the sheet shows while the panel's own object remains
        // inactive.
        Assert.True(schedule.IsAddScheduleDraftVisible);
        Assert.False(schedule.gameObject.activeSelf);
        var scheduleRoot = panels.Find("ScheduleRoot")!;
        // Under one parent, a higher sibling index is drawn later and so lies in front.
        Assert.True(scheduleRoot.GetSiblingIndex() > chat.transform.GetSiblingIndex());
    }
}
