using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat screen on the real home scene: opened by taps from home, and a group chat paged backwards.</summary>
public class ChatScreenSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ChatScreenSceneTests(BackendFixture backend) : base(backend) { }

    void SignIn()
    {
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI") || Manager.currentGameState == GameManager.GameState.Main));
        if (!ui.IsActive("LoginUI")) return;
        ui.Tap("PhoneInput");
        ui.Type(DemoPhone);
        int sends = backend.RequestsTo("POST", ShellEndpoints.SmsSend).Count;
        ui.Tap("SendCodeButton");
        // A code sent by an earlier test of this class within the resend minute stays valid (the stand-in says 429).
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.SmsSend).Count > sends));
        ui.Advance(0.3f);
        ui.Tap("CodeInput");
        ui.Type("123456");
        ui.Tap("LoginButton");
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
    }

    (FriendGroupChatPanel Chat, SocialState Social) SignInAndOpenDemoGroup()
    {
        SignIn();
        // The chat screen opens over the conversation list it belongs to (the list itself asks for nothing here).
        var list = UIPanelManager.Instance.friendMessagePanel!;
        list.useBackendClient = false;
        UIPanelManager.Instance.ShowPanel(list);
        ui.Advance(0.4f);
        var chat = list.GroupChatPanel!;
        var social = SocialState.Of(backend.State);
        chat.Open(social.DemoGroupId, "周末小队", HttpConfig.BaseUrl, HttpConfig.Token);
        return (chat, social);
    }

    static FriendGroupChatPanel Chat => GameObject.FindObjectsOfType<FriendGroupChatPanel>(includeInactive: true).Single();

    static List<FriendGroupChatMessageItemView> Rows(FriendGroupChatPanel chat) =>
        chat.MessageViews.Where(v => v != null).Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();

    [Fact]
    public void The_chat_button_on_home_opens_Tuvels_companion_chat_with_its_history_and_back_returns_to_the_conversation_list()
    {
        backend.State.SeedCompanionHistory();
        SignIn();
        ui.Advance(0.5f);
        ui.Tap("CharacterChatButton");
        var chat = Chat;
        Assert.True(chat.IsVisible);
        Assert.Equal(ChatPanelMode.CompanionAi, chat.Mode);
        Assert.Equal("Tuvel", chat.titleText!.text);
        Assert.True(Until(() => !chat.HistoryLoadingOlder && Rows(chat).Count > 0));
        ui.Advance(0.6f);
        Shot("chat_companion_tuvel");
        Assert.Contains(backend.Requests, r => r.Path.Contains("chat/history") && r.QueryString.Contains("character_id=1"));

        ui.Tap(chat.backButton!.gameObject);
        Assert.True(chat.IsClosing);
        ui.Advance(0.5f);
        Assert.False(chat.IsVisible);
        // The chat was opened over the conversation list: back shows the list, and its own back returns home.
        ui.Advance(0.5f);
        var list = UIPanelManager.Instance.friendMessagePanel!;
        Assert.True(ui.IsActive("FriendMessagePanel"));
        ui.Tap(list.backButton!.gameObject);
        ui.Advance(1f);
        Assert.False(ui.IsActive("FriendMessagePanel"));
    }

    [Fact]
    public void Marras_chat_refuses_a_send_until_her_friend_request_card_is_accepted_then_a_typed_hello_is_answered()
    {
        var reported = new List<string>();
        TaskEventReporter.Reported += reported.Add;
        try { MarrasCardStory(reported); }
        finally { TaskEventReporter.Reported -= reported.Add; }
    }

    void MarrasCardStory(List<string> reported)
    {
        SignIn();
        ui.Advance(0.5f);
        ui.Tap("SwitchCharacterButton");
        ui.Advance(0.5f);
        ui.Tap("CharacterChatButton");
        var chat = Chat;
        Assert.Equal(FriendGroupChatPanel.MarraCharacterId, chat.CurrentAiCharacterId);
        Assert.True(Until(() => chat.FriendRequestCards.Count == 1));
        ui.Advance(0.6f);
        Shot("chat_marra_request_card");

        ui.Tap("MessageInput");
        ui.Type("你好");
        ui.PressKey(KeyCode.Return);
        Assert.Equal("你好", chat.messageInput!.text); // refused: the text stays
        Assert.DoesNotContain(backend.Requests, r => r.Method == "POST" && r.Path == "/api/chat");

        // The card on screen now (a timeline redrawn by a late history page makes a new one), tapped by its own buttons:
        // rejected first, which says so and keeps 同意 there, then accepted.
        var card = chat.FriendRequestCards.Last();
        Button CardButton(string name) => card.Item!.GetComponentsInChildren<Button>(true).First(b => b.name == name);
        ui.Tap(CardButton("RejectButton").gameObject);
        Assert.True(Until(() => chat.CurrentCharacterFriendStatus == "rejected"));
        Assert.True(Until(() => TipShown(MarraFriendDecision.RejectedTip)));
        Assert.Equal((true, false), (CardButton("AcceptButton").gameObject.activeInHierarchy, CardButton("RejectButton").gameObject.activeInHierarchy));

        ui.Advance(2.5f); // the tip fades before the next one
        ui.Tap(CardButton("AcceptButton").gameObject);
        Assert.True(Until(() => chat.CurrentCharacterFriendStatus == FriendGroupChatPanel.CharacterFriendStatusAccepted));
        Assert.Equal("accepted", card.Status);
        Assert.True(Until(() => TipShown(MarraFriendDecision.AcceptedTip)));
        Assert.Contains(TaskEventCodes.MARRA_VISIT_ACCEPT, reported);
        ui.Advance(0.3f);
        Shot("chat_marra_card_accepted");
        // The text typed before 拒绝 and 同意 is still in the input: back in it, Enter sends it.
        Assert.Equal("你好", chat.messageInput.text);
        ui.Tap("MessageInput");
        ui.PressKey(KeyCode.Return);
        Assert.Equal("", chat.messageInput.text);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat").Count == 1));
        // The reply has ended when it is the newest turn of the suggestion context.
        Assert.True(Until(() => chat.SuggestionContext[^1].Role == "assistant"
            && Rows(chat).Any(r => !r.gameObject.name.Contains("User") && r.RawContent.Contains("Marra"))));
        Assert.Contains(Rows(chat), r => r.RawContent == "你好");
        ui.Advance(0.6f);
        Shot("chat_marra_after_hello");

        // Back to Tuvel, as the other stories of this class start: the chat, then the list it was opened over.
        ui.Tap(chat.backButton!.gameObject);
        ui.Advance(1f);
        ui.Tap(UIPanelManager.Instance.friendMessagePanel!.backButton!.gameObject);
        ui.Advance(1f);
        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => backend.State.DemoUser.CurrentCharacterId == 1));
    }

    static float Bottom(RectTransform rt) => WorldCorners(rt)[0].Y;
    static float Top(RectTransform rt) => WorldCorners(rt)[1].Y;

    static Vector3[] WorldCorners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    /// <summary>A screen point a little left of the centre of the character at a string index.</summary>
    static Vector2 ScreenPointOfIndex(InputField input, int index)
    {
        var label = input.textComponent!;
        var layout = label.ForceMeshUpdate();
        var ch = layout.characters[layout.characterCount - 1];
        for (int i = 0; i < layout.characterCount; i++)
            if (layout.characters[i].sourceIndex >= index) { ch = layout.characters[i]; break; }
        var local = label.LayoutToLocalPoint(new Vector2(ch.left + ch.width * 0.3f, (ch.ascender + ch.descender) / 2f));
        return RectTransformUtility.WorldToScreenPoint(null, label.transform.TransformPoint(new Vector3(local, 0f)));
    }

    [Fact]
    public void In_Tuvels_chat_a_long_message_caps_the_bubble_and_scrolls_goes_into_the_sheet_and_back_and_a_double_click_selects_a_word()
    {
        SignIn();
        ui.Advance(0.5f);
        TouchScreenKeyboard.SetSimulatedHeight(420f);
        ui.Tap("CharacterChatButton");
        var chat = Chat;
        var input = chat.messageInput!;
        Assert.True(Until(() => !chat.HistoryLoadingOlder));
        ui.Advance(0.6f);
        Assert.True(chat.tipsBottom!.activeSelf);
        ui.Tap("MessageInput");
        ui.Advance(0.6f);
        Assert.True(chat.IsMessageInputFocused);
        Assert.False(chat.tipsBottom.activeSelf); // the field has focus

        // The keyboard is up: the bar above it and the list's bottom on the row's top.
        float cover = chat.GetKeyboardCoverHeight();
        Assert.True(cover > 100f);
        Assert.Equal(Top(chat.InputRowRect!), Bottom(chat.MessageAreaRect!), 1);
        float bubbleBottom = Bottom(chat.inputBubbleRect!);
        while (!chat.inputTextOverflowsViewport) ui.Type("今天天气真好我们一起去公园散步吧");
        ui.Frame();
        Assert.Equal(bubbleBottom, Bottom(chat.inputBubbleRect!), 1);
        Assert.True(chat.InputScrollbar!.gameObject.activeSelf);
        Assert.Equal(chat.GetMaxInputTextScroll(), chat.GetInputTextScroll(), 2);
        Shot("chat_input_capped");

        ui.Tap("ExpandToggleButton");
        ui.Advance(0.4f);
        Assert.True(chat.IsExpandSheetShowing());
        Assert.True(input.isFocused);
        Shot("chat_input_sheet");
        ui.Tap(chat.InputExpandSheet!.CollapseButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(chat.IsExpandSheetShowing());
        // Collapsing closes the keyboard: the bar is back at rest.
        Assert.False(input.isFocused);
        Assert.Equal(Vector2.Zero, ((RectTransform)chat.InputRowRect!.parent!).anchoredPosition);

        // Into the sheet again, and sent from there: once, the input empty, the sheet gone.
        ui.Tap("MessageInput");
        ui.Advance(0.5f); // the bar rises with the keyboard
        ui.Tap("ExpandToggleButton");
        ui.Advance(0.4f);
        Assert.True(chat.IsExpandSheetShowing());
        string text = input.text;
        ui.Tap(chat.InputExpandSheet.SendButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(chat.IsExpandSheetShowing());
        Assert.Equal("", input.text);
        Assert.True(input.placeholder!.gameObject.activeInHierarchy && input.placeholder.enabled);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat").Count == 1));
        Assert.Contains(Rows(chat), r => r.RawContent == text.Trim());
        Shot("chat_input_sent_from_sheet");

        ui.Tap("MessageInput");
        ui.Type("明天 hello 世界");
        ui.Advance(0.5f);
        var p = ScreenPointOfIndex(input, 5);
        ui.Tap(p);
        ui.Advance(0.1f);
        ui.Tap(p);
        Assert.Equal("hello", input.editState.selectedText);
        ui.Advance(0.3f);
        Assert.True(chat.InputEditMenu!.HandleLayerRoot!.transform.Find("StartHandle")!.gameObject.activeInHierarchy);
        Shot("chat_input_selected");
        TouchScreenKeyboard.SetSimulatedHeight(0f);
    }

    [Fact]
    public void A_reminder_reply_opens_the_add_sheet_over_Tuvels_chat_whose_pickers_open_on_top_and_the_picked_time_is_saved()
    {
        SignIn();
        ui.Advance(0.5f);
        ui.Tap("CharacterChatButton");
        var chat = Chat;
        var schedule = GameObject.FindObjectsOfType<SchedulePanelController>(includeInactive: true).Single();
        var sheet = ui.Find("AddSchedulePanel");
        var sheetHome = sheet.transform.parent;
        Assert.True(Until(() => !chat.HistoryLoadingOlder));
        ui.Advance(0.6f);
        ui.Tap("MessageInput");
        ui.Type("明天提醒我喝水");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => schedule.IsAddScheduleDraftVisible));
        ui.Advance(0.6f);
        Assert.True(chat.IsVisible);
        Assert.False(schedule.gameObject.activeInHierarchy);
        Shot("chat_schedule_draft_sheet");

        // The time row: the month page, then the wheels, each tappable on top of the chat.
        ui.Tap("ChangeDayAndTimeButton");
        ui.Advance(0.4f);
        Assert.True(schedule.IsDayPageOpen());
        ui.Tap(Under("DayForMonthChoosePage", "ConfirmButton"));
        ui.Advance(0.4f);
        Assert.True(schedule.IsTimePageOpen());
        ui.Advance(0.3f);
        TurnWheel("HourScrollView", 2);
        Shot("chat_schedule_draft_time_page");
        ui.Tap(Under("TimeForDayChoosePage", "ConfirmButton"));
        ui.Advance(0.4f);
        Assert.EndsWith(" 11:00", ui.TextOf("DayAndTimeText"));

        // The reminder and repeat rows open their pages over the chat too.
        foreach (var (setting, page, option) in new[] { ("SettingItem_ScheduleRemind", "RemindChoosePage", "Option_4"), ("SettingItem_ScheduleRepeat", "RepeatChoosePage", "Option_2") })
        {
            ui.Tap(Under(setting, "ChangeTimeButton"));
            ui.Advance(0.4f);
            ui.Tap(Under(page, option));
            ui.Tap(Under(page, "ConfirmButton"));
            ui.Advance(0.4f);
        }
        Assert.Equal(("提前半小时", "每周"), (ui.TextOf("RemindTimeText"), ui.TextOf("RepeatTimeText")));

        int posts = backend.RequestsTo("POST", "/api/schedules").Count;
        ui.Tap(Under("AddSchedulePanel", "ConfirmButton"));
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/schedules").Count > posts && !schedule.IsAddScheduleDraftVisible));
        ui.Advance(1f);
        var create = backend.RequestsTo("POST", "/api/schedules").Last().BodyText;
        Assert.Contains(" 11:00\",\"remind_offset_min\":30,\"repeat_rule\":\"weekly\"", create);
        // The sheet stayed in the schedule screen's tree and the chat still shows.
        Assert.Same(sheetHome, sheet.transform.parent);
        Assert.True(chat.IsVisible);
        Shot("chat_schedule_draft_saved");
    }

    [Fact]
    public void A_group_chat_shows_its_newest_page_and_scrolling_to_the_top_puts_the_older_page_above_without_moving_the_rows_on_screen()
    {
        var (chat, social) = SignInAndOpenDemoGroup();
        Assert.Equal(("周末小队", true), (chat.groupTitleText!.text, chat.groupTitleText.gameObject.activeSelf));
        Assert.True(Until(() => !chat.HistoryLoadingOlder && Rows(chat).Count > 0));
        ui.Advance(1f);
        Shot("chat_group_newest");
        var first = Rows(chat);
        Assert.True(chat.HistoryHasMore);
        Assert.Single(backend.Requests, r => r.Path == $"/api/chat/groups/{social.DemoGroupId}/messages"); // no page before the user scrolls
        Assert.True(first.Count(r => r.MessageType != "text") > 0); // stickers and photos among the newest page
        // A row per message; those far from the view are suspended, keeping their height.
        int items = chat.MessageViews.Count;
        Assert.Contains(first, r => r.VisualsSuspended);
        Assert.Contains(first, r => !r.VisualsSuspended);
        Assert.Contains(backend.Requests, r => r.Method == "POST" && r.Path == $"/api/chat/groups/{social.DemoGroupId}/read");

        for (int i = 0; i < 400 && !chat.HistoryLoadingOlder && chat.messageScroll!.verticalNormalizedPosition < 0.98f; i++) ui.Scroll("MessageScroll", 3f);
        var anchor = Rows(chat).OrderBy(r => r.transform.GetSiblingIndex()).First();
        string anchorText = anchor.RawContent + anchor.MediaUrl;
        float yBefore = ui.ScreenPointOf(anchor.gameObject).Y;
        Assert.True(Until(() => chat.MessageViews.Count > items));
        ui.Frame();
        // The message that was at the top is where it was.
        Assert.Equal(anchorText, anchor.RawContent + anchor.MediaUrl);
        Assert.InRange(ui.ScreenPointOf(anchor.gameObject).Y - yBefore, -2f, 2f);
        ui.Advance(0.5f);
        Shot("chat_group_prepended");
        Assert.Contains(backend.Requests, r => r.Path == $"/api/chat/groups/{social.DemoGroupId}/messages" && r.QueryString.Contains("cursor_id="));
    }

    [Fact]
    public void A_failed_send_in_a_group_shows_its_mark_at_the_foot_of_the_bubble_clear_of_the_poor_network_notice_below()
    {
        var (chat, social) = SignInAndOpenDemoGroup();
        Assert.True(Until(() => !chat.HistoryLoadingOlder && Rows(chat).Count > 0));
        ui.Advance(0.6f);
        ui.Tap("MessageInput");
        ui.Type("这句 #发不出");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => chat.FailedLocalSends.Count == 1));
        ui.Advance(1f);
        Shot("chat_send_failed");

        var row = chat.FailedLocalSends[0].MessageItems[0];
        var mark = (RectTransform)row.transform.FindDeep("SendMessageFailTipsItem")!;
        var bubble = (RectTransform)mark.parent!;
        var pill = (RectTransform)chat.FailedLocalSends[0].NetworkNoticeView!.transform.FindDeep("PoorNetworkTipsItem")!;
        // The mark sits in the room kept at the foot of its bubble, below the text, and a gap parts the bubble from
        // the notice's pill.
        var text = (RectTransform)row.messageText!.transform;
        Assert.Same(row.bubbleImage!.transform, row.transform.FindDeep("SendFailureReserve")!.parent);
        Assert.True(Bottom(mark) >= Bottom(bubble) && Top(mark) <= Bottom(text), $"mark {Bottom(mark)}..{Top(mark)}, bubble bottom {Bottom(bubble)}, text bottom {Bottom(text)}");
        Assert.True(Bottom(bubble) - Top(pill) >= 4f, $"bubble bottom {Bottom(bubble)}, pill top {Top(pill)}");
    }

    public static TheoryData<string, int, int> NewestRowsUnderPills => new()
    {
        { "ToDetailsButton", 450, 975 },   // a schedule card's 查看详情, the newest row of the history
        { "RetrySendButton", 450, 975 },   // a failed message's 重试, back after the chat was opened again
        { "ToDetailsButton", 1280, 800 },
        { "RetrySendButton", 1280, 800 },
    };

    [Theory]
    [MemberData(nameof(NewestRowsUnderPills))]
    public void Reply_pills_keep_a_strip_of_their_own_so_the_newest_cards_button_or_retry_takes_its_own_tap(string target, int width, int height)
    {
        Screen.SetSize(width, height);
        var social = SocialState.Of(backend.State);
        if (target == "ToDetailsButton")
            backend.On("GET", $"/api/chat/groups/{social.DemoGroupId}/messages", BackendReply.Envelope(new
            {
                messages = new object[]
                {
                    new { id = 9001, message_type = "text", content = "明天提醒我喝水", created_at = "2025-03-06 09:59:00", sender_type = "user", sender_id = backend.State.DemoUser.Uid, sender_name = "我" },
                    new
                    {
                        id = 9002, message_type = "schedule_card", content = "", created_at = "2025-03-06 10:00:00", sender_type = "ai", character_id = 1, sender_name = "Tuvel",
                        card = new { kind = "schedule", schedule_id = 9, title = "喝水", event_at = "2025-03-07 09:00:00", remind_offset_min = 10, repeat_rule = "none" },
                    },
                },
                has_more = false,
            }));
        var (chat, _) = SignInAndOpenDemoGroup();
        Assert.True(Until(() => !chat.HistoryLoadingOlder && Rows(chat).Count > 0));
        if (target == "RetrySendButton") BringBackAFailedSend(chat, social);
        ui.Advance(5.5f);
        Assert.True(Until(() => { ui.Advance(0.1f); return chat.suggestionRow!.activeSelf && chat.SuggestionValues.Count(v => v.Length > 0) == 3; }));
        ui.Advance(1f);
        Shot($"chat_pills_{target}_{width}x{height}");

        var viewport = chat.messageScroll!.viewport!;
        float pillsTop = chat.suggestionButtons.Where(b => b != null && b.gameObject.activeInHierarchy).Max(b => Top((RectTransform)b!.transform));
        Assert.True(Bottom(viewport) >= pillsTop - 1f, $"the list reaches down to {Bottom(viewport)}, under the pills' top {pillsTop}");
        // Scrolled up a little, the rows that slide down are cut off at the strip, never drawn or tapped under the pills.
        chat.messageScroll.verticalNormalizedPosition = 0.03f;
        ui.Advance(0.2f);
        Assert.True(Bottom(viewport) >= pillsTop - 1f);
        chat.SnapMessageScrollToBottom();
        ui.Advance(0.3f);

        var suggested = chat.SuggestionValues.Where(v => v.Length > 0).ToList();
        int posts = backend.Requests.Count(r => r.Method == "POST");
        var button = chat.messageContent!.GetComponentsInChildren<Button>(false).Last(b => b.gameObject.name == target);
        ui.Tap(button.gameObject); // fails when a pill covers it
        ui.Advance(0.8f);
        Assert.DoesNotContain(backend.Requests.Where(r => r.Method == "POST").Select(r => r.BodyText), body => suggested.Any(v => body.Contains(v, StringComparison.Ordinal)));
        if (target == "RetrySendButton") Assert.True(Until(() => backend.Requests.Count(r => r.Method == "POST") > posts), "重试 sends the message again");
    }

    /// <summary>A send that fails, then the chat opened again, as after a restart: the failed row comes back from the outbox, and pills follow the entry delay.</summary>
    void BringBackAFailedSend(FriendGroupChatPanel chat, SocialState social)
    {
        ui.Advance(0.6f);
        ui.Tap("MessageInput");
        ui.Type("这句 #发不出");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => chat.FailedLocalSends.Count == 1));
        chat.messageInput!.DeactivateInputField();
        chat.Hide();
        ui.Advance(0.6f);
        chat.Open(social.DemoGroupId, "周末小队", HttpConfig.BaseUrl, HttpConfig.Token);
        Assert.True(Until(() => !chat.HistoryLoadingOlder && chat.FailedLocalSends.Count == 1));
    }

    [Fact]
    public void A_press_on_retry_held_while_the_pills_arrive_and_the_list_moves_is_taken_by_no_pill()
    {
        Screen.SetSize(450, 975);
        var social = SocialState.Of(backend.State);
        var (chat, _) = SignInAndOpenDemoGroup();
        Assert.True(Until(() => !chat.HistoryLoadingOlder && Rows(chat).Count > 0));
        BringBackAFailedSend(chat, social);
        ui.Advance(0.5f);
        chat.SnapMessageScrollToBottom();
        ui.Advance(0.3f);
        Assert.False(chat.suggestionRow!.activeSelf);
        var retry = chat.messageContent!.GetComponentsInChildren<Button>(false).Last(b => b.gameObject.name == "RetrySendButton");
        var at = ui.ScreenPointOf(retry.gameObject);
        int posts = backend.Requests.Count(r => r.Method == "POST");
        // The press begins on 重试; the pills arrive under the finger and lift the list before it lets go.
        Input.InjectMouseButton(0, true, at);
        ui.Frame();
        Assert.True(Until(() => { ui.Advance(0.1f); return chat.suggestionRow!.activeSelf && chat.SuggestionValues.Count(v => v.Length > 0) == 3; }));
        ui.Advance(1f);
        Canvas.ForceUpdateCanvases();
        Assert.True(Vector2.Distance(ui.ScreenPointOf(retry.gameObject), at) > 20f, "the list moved under the finger");
        var suggested = chat.SuggestionValues.Where(v => v.Length > 0).ToList();
        int asked = backend.Requests.Count(r => r.Method == "POST");
        Input.InjectMouseButton(0, false, at);
        ui.Frame();
        ui.Advance(0.8f);
        // It goes nowhere: no pill sends its text, and 重试 (no longer under the finger) sends nothing either.
        Assert.DoesNotContain(backend.Requests.Where(r => r.Method == "POST").Select(r => r.BodyText), body => suggested.Any(v => body.Contains(v, StringComparison.Ordinal)));
        Assert.Equal(asked, backend.Requests.Count(r => r.Method == "POST"));
        Assert.Single(chat.FailedLocalSends);
    }
}
