/*
 * Runs the companion chat screen against a local backend and checks the rows, cards, tips and
 * requests that result. A typical test scripts replies with On, opens the chat, waits with Until
 * for status and history to arrive, then acts and asserts. Replies given together for one path are
 * served in turn, which the paging tests rely on. The backend is shared by the class, while the
 * world, screen and tip recorder are new for each test. A few tests near the end need no reply at
 * all: they call the panel's tips rule or its address and token lookup directly.
 */
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The companion chat over the stand-in: the second mascot's friend gate and card, history pages that fail, the tips line.</summary>
public class FriendGroupChatCompanionTests : IClassFixture<BackendFixture>, IDisposable
{
    const string StatusPath = "/api/character-friend/status";
    /// <summary>
    /// The screen asks here first and turns to the legacy path when the first page is empty,
    /// unreadable or late.
    /// </summary>
    const string HistoryPath = "/api/chat/history";
    const string LegacyHistoryPath = "/api/users/chat/history";

    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;
    readonly TipRecorder tips;

    /// <summary>
    /// The uid and the card templates are in place before the screen is built and opened, so the
    /// screen finds a signed-in user and its card resource.
    /// </summary>
    public FriendGroupChatCompanionTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        PlayerPrefs.SetString("uid", backend.State.DemoUser.Uid.ToString());
        FriendGroupChatCardTemplates.Register();
        chat = ChatTestWorld.BuildChatScreen();
        tips = new TipRecorder();
    }

    public void Dispose()
    {
        tips.Dispose();
        Tween.KillAll();
        world.Dispose();
    }

    /// <summary>
    /// Request id 7 is also the one the scripted history cards carry, so status and card speak of
    /// the same request.
    /// </summary>
    static BackendReply Status(string status) => BackendReply.Envelope(new { character_id = 2, status, request_id = 7, greeting = "", card_msg_id = 0, handled_at = "" });

    /// <summary>
    /// Waits for both the status and the history, then gives the screen a moment to draw. It suits
    /// replies that yield a status: after a failed status request the screen's status stays empty
    /// and this wait would not be met, so such tests open the chat themselves.
    /// </summary>
    void OpenMarra(string status)
    {
        chat.OpenCompanionAi(2, "Marra", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => chat.CurrentCharacterFriendStatus == status && !chat.HistoryLoadingOlder);
        world.For(0.1);
    }

    /// <summary>The card in its row's bubble: the parent of its action row.</summary>
    static GameObject CardObject(FriendGroupChatPanel.FriendRequestCardViewState card) => card.ActionRow!.transform.parent!.gameObject;

    /// <summary>
    /// Gives null both when the card has no such label and when the label or a parent of it is
    /// hidden, so a text left in a hidden label does not count as shown.
    /// </summary>
    static string? CardLabel(FriendGroupChatPanel.FriendRequestCardViewState card)
    {
        var label = card.Item!.transform.GetComponentsInChildren<RichText>(true).FirstOrDefault(t => t.gameObject.name == "AcceptedText");
        return label != null && label.gameObject.activeInHierarchy ? label.text : null;
    }

    [Theory]
    [InlineData("none", true, "已添加")] // no request to answer: counted as accepted
    [InlineData("pending", false, "")]
    [InlineData("rejected", false, "")] // only 同意 stays
    [InlineData("accepted", true, null)] // no card asks: the history's card, if any, says 已添加
    public void The_second_mascots_friendship_decides_whether_her_chat_may_send_and_what_her_card_shows(string status, bool maySend, string? card)
    {
        // The status reply must be scripted before the chat opens, since opening is what asks for
        // it.
        world.Backend.On("GET", StatusPath, Status(status));
        OpenMarra(status);

        Assert.Equal(maySend, chat.TrySendText("你好"));
        // The tip and the refusal go together: it appears when sending is refused and stays away
        // when sending is allowed.
        Assert.Equal(maySend, !tips.Contains(FriendGroupChatPanel.MarraFriendRequestRequiredTips));
        // With an accepted status there may be no card at all, and Assert.All passes on an empty
        // list; a card that does exist must say 已添加. In the other cases exactly one card is
        // required, and a hidden label reads as an empty string.
        if (card == null) Assert.All(chat.FriendRequestCards, c => Assert.Equal("已添加", CardLabel(c)));
        else Assert.Equal(card, CardLabel(Assert.Single(chat.FriendRequestCards)) ?? "");
        if (maySend) world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == 1);
        else Assert.Empty(world.Backend.RequestsTo("POST", "/api/chat"));
    }

    [Fact]
    public void Her_request_card_sits_in_her_rows_bubble_and_a_template_without_buttons_gives_the_built_card()
    {
        // A bare object with no buttons is an unusable template; the screen must notice that, log
        // it and build its own card.
        chat.friendRequestCardPrefab = new GameObject("BareCard", typeof(RectTransform));
        world.Backend.On("GET", StatusPath, Status("pending"));
        OpenMarra("pending");
        var card = Assert.Single(chat.FriendRequestCards);
        var view = CardObject(card);
        Assert.Equal("FriendRequestCard", view.name);
        Assert.NotNull(card.Item);
        // The card belongs to a message row, so it scrolls with that row and sits inside its
        // bubble.
        Assert.True(view.transform.IsChildOf(card.Item!.transform));
        string Text(string name) => view.GetComponentsInChildren<RichText>(true).First(t => t.gameObject.name == name).text;
        Assert.Equal("Marra想加你为好友", Text("Title"));
        // A pending request offers both answers and hides the accepted mark.
        Assert.Equal((true, true, false), (card.AcceptButton!.gameObject.activeSelf, card.RejectButton!.gameObject.activeSelf, card.AcceptedState!.activeSelf));
        Assert.Contains(world.Logs, l => l.Contains("friend request card template lacks its buttons"));
    }

    [Fact]
    public void Without_the_card_resource_her_card_is_the_built_one_and_the_resource_is_looked_up_once()
    {
        world.Backend.On("GET", StatusPath, Status("pending"));
        // The layout group on the card's root is what tells the built card from the template's.
        bool Built() => CardObject(Assert.Single(chat.FriendRequestCards)).GetComponent<VerticalLayoutGroup>() != null;
        // The template registry outlives the test, so the finally block registers the template
        // again whatever happens here.
        Resources.UnregisterTemplate(FriendGroupChatPanel.FriendRequestCardResourcePath);
        try
        {
            OpenMarra("pending");
            Assert.True(Built());
            // The resource comes back; the screen does not look for it again.
            FriendGroupChatCardTemplates.Register();
            OpenMarra("pending");
            // The helper waits for status and history but not for a card, so the redrawn card is
            // awaited as well.
            world.Until(() => chat.FriendRequestCards.Any());
            Assert.True(Built());
        }
        finally { FriendGroupChatCardTemplates.Register(); }
    }

    [Fact]
    public void Her_card_template_shows_her_name_and_greeting_as_written_even_where_it_switches_markup_on()
    {
        // The test changes the template's labels before handing it over, so the markup switch is
        // already on when the card is made from it.
        var template = FriendGroupChatCardTemplates.BuildFriendRequestCard();
        var labels = template.GetComponentsInChildren<RichText>(true).Where(t => t.gameObject.name is "Title" or "Greeting").ToList();
        foreach (var label in labels) label.richText = true; // a scene's template may read markup
        chat.friendRequestCardPrefab = template;
        world.Backend.On("GET", StatusPath, Status("pending"));
        // The name carries a markup tag. With markup left on, the tag would vanish and colour the
        // name instead of being shown.
        chat.OpenCompanionAi(2, "<color=red>Marra</color>", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => chat.CurrentCharacterFriendStatus == "pending" && !chat.HistoryLoadingOlder && chat.FriendRequestCards.Any());

        var view = CardObject(Assert.Single(chat.FriendRequestCards));
        var shown = view.GetComponentsInChildren<RichText>(true).Where(t => t.gameObject.name is "Title" or "Greeting").ToDictionary(t => t.gameObject.name);
        Assert.Equal("<color=red>Marra</color>想加你为好友", shown["Title"].text);
        // The text alone would not prove it, since a label keeps its tags in the string either
        // way; the markup switch must be off on the card's own labels.
        Assert.Equal((false, false), (shown["Title"].richText, shown["Greeting"].richText));
    }

    /// <summary>
    /// The columns are the button pressed, the server's reply, the label then shown, the tip, and
    /// the status the card ends with. A 409 with code 1409 ends as accepted, while a 500 leaves the
    /// card pending whichever button was pressed.
    /// </summary>
    public static TheoryData<bool, BackendReply, string, string, string> Decisions => new()
    {
        { true, Status("accepted"), "已添加", "已添加Marra好友", "accepted" },
        { false, Status("rejected"), "", "已拒绝", "rejected" },
        // Already decided elsewhere: taken as accepted, without a tip.
        { true, BackendReply.Envelope(null, code: 1409, message: "已处理", status: 409), "已添加", "", "accepted" },
        { true, BackendReply.Envelope(null, code: 500, message: "服务器错误", status: 500), "", "操作失败，请稍后再试", "pending" },
        { false, BackendReply.Envelope(null, code: 500, message: "服务器错误", status: 500), "", "操作失败，请稍后再试", "pending" },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void Deciding_on_the_card_shows_the_outcome_and_a_failure_keeps_it_open(bool accept, BackendReply reply, string label, string tip, string status)
    {
        var reported = new List<string>();
        // The event is static and would keep this list subscribed after the test, so the finally
        // block takes it off again.
        TaskEventReporter.Reported += reported.Add;
        try
        {
            world.Backend.On("GET", StatusPath, Status("pending"));
            world.Backend.On("POST", accept ? "/api/character-friend/accept" : "/api/character-friend/reject", reply);
            OpenMarra("pending");
            var card = Assert.Single(chat.FriendRequestCards);

            (accept ? card.AcceptButton : card.RejectButton)!.onClick.Invoke();
            // Both buttons lock on the press, so a second press cannot send another decision while
            // the first is under way.
            Assert.All(CardObject(card).GetComponentsInChildren<Button>(true), b => Assert.False(b.interactable)); // until the answer
            string decision = accept ? "/api/character-friend/accept" : "/api/character-friend/reject";
            // Answered tells that the server has replied, not that the screen has handled it; the
            // short run after it covers that.
            world.Until(() => world.Backend.RequestsTo("POST", decision).Count == 1 && world.Backend.RequestsTo("POST", decision)[0].Answered);
            world.For(0.2);

            Assert.Equal((label, status), (CardLabel(card) ?? "", card.Status));
            Assert.Equal(tip, tips.LastOrDefault() ?? "");
            // The send gate follows the card's final status: open after accepted, shut after
            // rejected or a failure.
            Assert.Equal(status == "accepted", chat.CanSendCompanionAiMessage());
            // The task event goes with the accepted tip. Accepting a request that was already
            // decided gives the accepted status but neither tip nor event.
            Assert.Equal(accept && tip == MarraFriendDecision.AcceptedTip, reported.Contains(TaskEventCodes.MARRA_VISIT_ACCEPT));
            // Hidden buttons are included: the lock is lifted for them too, not just for those
            // still on show.
            Assert.All(CardObject(card).GetComponentsInChildren<Button>(true), b => Assert.True(b.interactable));
            var buttons = CardObject(card).GetComponentsInChildren<Button>(true).ToDictionary(b => b.name, b => b.gameObject.activeInHierarchy);
            // Accepted hides both buttons, rejected leaves the accept button so the user can
            // change their mind, and pending keeps both.
            Assert.Equal((status != "accepted", status == "pending"), (buttons["AcceptButton"], buttons["RejectButton"]));
        }
        finally { TaskEventReporter.Reported -= reported.Add; }
    }

    [Theory]
    [InlineData(false, true)] // the status is loaded again meanwhile: the answer still counts
    [InlineData(true, false)] // another account signed in meanwhile: the client drops the answer
    public void An_answer_to_the_card_applies_when_it_arrives_unless_the_account_changed(bool sessionChanged, bool applied)
    {
        var reported = new List<string>();
        TaskEventReporter.Reported += reported.Add;
        try
        {
            var release = new TaskCompletionSource();
            world.Backend.On("GET", StatusPath, Status("pending"));
            // The answer is held back until the test releases it, which leaves room to change
            // things while the request is under way.
            world.Backend.On("POST", "/api/character-friend/accept", Status("accepted").Until(release.Task));
            OpenMarra("pending");
            Assert.Single(chat.FriendRequestCards).AcceptButton!.onClick.Invoke();
            // The request must have reached the server before the session or the chat changes;
            // otherwise the test would not cover an answer that arrives late.
            world.Until(() => world.Backend.RequestsTo("POST", "/api/character-friend/accept").Count == 1);
            // Raising the session version is what marks the account as changed. The other branch
            // opens the same chat again, which loads the status a second time.
            if (sessionChanged) UserSessionStorage.BumpSessionVersion("test");
            else OpenMarra("pending");

            release.SetResult();
            world.Until(() => world.Backend.RequestsTo("POST", "/api/character-friend/accept")[0].Answered);
            world.For(0.2);

            Assert.Equal(applied, tips.Contains(MarraFriendDecision.AcceptedTip));
            Assert.Equal(applied, reported.Contains(TaskEventCodes.MARRA_VISIT_ACCEPT));
            // A dropped answer leaves the status as it was, so the card can still be decided.
            Assert.Equal(applied ? "accepted" : "pending", chat.CurrentCharacterFriendStatus);
            // The card is looked up again because the chat was reopened after the press; the late
            // answer must show on the card now on screen.
            if (applied) Assert.Equal("已添加", CardLabel(Assert.Single(chat.FriendRequestCards)));
        }
        finally { TaskEventReporter.Reported -= reported.Add; }
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("pending", false)]
    public void When_her_status_cannot_be_read_the_history_cards_status_decides_whether_her_chat_may_send(string cardStatus, bool maySend)
    {
        // The status request fails, so the card in the history is the only word on the friendship.
        world.Backend.On("GET", StatusPath, BackendReply.Envelope(null, code: 500, message: "服务器错误", status: 500));
        world.Backend.On("GET", HistoryPath, BackendReply.Envelope(new
        {
            messages = new[]
            {
                new { id = 11, role = "assistant", type = "friend_request_card", content = "", time = "2026-12-20 10:03:00",
                    card = new { kind = "friend_request", character_id = 2, request_id = 7, status = cardStatus } },
            },
        }));
        chat.OpenCompanionAi(FriendGroupChatPanel.MarraCharacterId, "Marra", world.Backend.BaseUrl, ChatTestWorld.Token);
        // The card alone is not enough to wait for: the status request must have been made too,
        // and the pause after it lets its failure be handled before the send is tried.
        world.Until(() => !chat.HistoryLoadingOlder && chat.FriendRequestCards.Any() && world.Backend.RequestsTo("GET", StatusPath).Count == 1);
        world.For(0.2);

        // The status stays empty and does not take over the card's. Sending is then decided by the
        // card: none lets the message go, pending refuses it.
        Assert.Equal("", chat.CurrentCharacterFriendStatus);
        Assert.Equal(maySend, chat.TrySendText("你好"));
    }

    [Fact]
    public void A_gift_refused_with_1403_makes_her_friendship_pending_redraws_her_card_and_brings_it_into_view_other_codes_are_the_popups()
    {
        world.Backend.On("GET", StatusPath, Status("accepted"));
        world.Backend.On("GET", HistoryPath, BackendReply.Envelope(new
        {
            messages = new[]
            {
                new { id = 11, role = "assistant", type = "friend_request_card", content = "", time = "2026-12-20 10:03:00",
                    card = new { kind = "friend_request", character_id = 2, request_id = 7, status = "accepted" } },
            },
        }));
        OpenMarra("accepted");
        var card = Assert.Single(chat.FriendRequestCards);
        Assert.Equal("已添加", CardLabel(card));

        // False hands the error back to the caller. The status, the card and the tips are checked
        // to be untouched.
        Assert.False(chat.HandleGiftBusinessError(1409, "已处理"));
        Assert.Equal(("accepted", "已添加"), (chat.CurrentCharacterFriendStatus, CardLabel(card)));
        Assert.Empty(tips);

        // The user reads further up the list.
        for (int i = 0; i < 30; i++) chat.AppendMessage("Marra", "第" + i + "行", false);
        // The list follows new rows to its end for a while; scrolling up before that is over would
        // be undone.
        world.Host.Advance(0.6f);
        var scroll = chat.messageScroll!;
        scroll.verticalNormalizedPosition = 0.5f;
        world.Host.Advance(0.1f);
        Assert.False(chat.IsMessageViewAtBottom);

        // A blank message counts as none, so the standard tip is shown in its place.
        Assert.True(chat.HandleGiftBusinessError(1403, " "));
        // The card object taken before the refusal is checked again: it is redrawn in place and
        // loses its accepted label.
        Assert.Equal(("pending", null), (chat.CurrentCharacterFriendStatus, CardLabel(card)));
        Assert.True(card.AcceptButton!.gameObject.activeSelf);
        Assert.Equal(FriendGroupChatPanel.MarraFriendRequestRequiredTips, tips.LastOrDefault());
        Assert.False(chat.CanSendCompanionAiMessage());
        world.Host.Advance(0.6f);
        // Position 0 is the bottom of the list and 1 the top, so a value near 0 means the card's
        // end of the list is in view.
        Assert.True(scroll.verticalNormalizedPosition < 0.02f);

        // A message with words in it is shown as the tip unchanged. The error counts as handled
        // again although the friendship is already pending.
        Assert.True(chat.HandleGiftBusinessError(1403, "先加她为好友"));
        Assert.Equal("先加她为好友", tips.LastOrDefault());
    }

    /// <summary>
    /// Each row pairs a bad first page with a piece of the log line it must leave, so the three
    /// causes stay distinguishable. The last page would be empty too, but it comes after 30
    /// seconds, far beyond the limit the test sets.
    /// </summary>
    public static TheoryData<string, BackendReply, string> FailingPages => new()
    {
        { "empty", BackendReply.Envelope(new { messages = Array.Empty<object>() }), "is empty; trying legacy endpoint" },
        { "unreadable", BackendReply.MalformedJson(), "Parse companion AI history failed from " + HistoryPath },
        { "timed out", BackendReply.Envelope(new { messages = Array.Empty<object>() }).After(TimeSpan.FromSeconds(30)), "Load companion AI history failed from " + HistoryPath },
    };

    [Theory]
    [MemberData(nameof(FailingPages))]
    public void A_first_history_page_that_is_empty_unreadable_or_too_slow_falls_back_to_the_older_endpoint(string _, BackendReply page, string log)
    {
        // One second is enough for the two prompt replies and makes the 30-second one time out
        // without a long wait.
        chat.companionHistoryTimeoutSeconds = 1;
        world.Backend.On("GET", HistoryPath, page);
        world.Backend.On("GET", LegacyHistoryPath, BackendReply.Envelope(new
        {
            messages = new[] { new { id = 9001, role = "assistant", content = "旧接口的话", type = "text", time = "2026-12-20 10:00:00" } },
        }));
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        // The wait allows for the timeout of the first request and then the second request after
        // it.
        world.Until(() => world.Backend.RequestsTo("GET", LegacyHistoryPath).Count == 1 && !chat.HistoryLoadingOlder, seconds: 8);
        world.For(0.1);

        Assert.Contains(world.Logs, l => l.Contains(log));
        // Views can be missing or be rows of another kind, such as time separators; OfType drops
        // the nulls both give.
        Assert.Contains(chat.MessageViews.Select(v => v?.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>(),
            r => r.RawContent == "旧接口的话");
        // A failing page frees the request for the next one.
        Assert.False(chat.HistoryLoadingOlder);
    }

    /// <summary>A first page far longer than asked: the chat shows the newest it asked for and pages on from the oldest shown.</summary>
    [Fact]
    public void A_first_history_page_far_longer_than_asked_shows_the_newest_asked_for_and_pages_on_from_the_oldest_shown()
    {
        // The first page holds 5000 messages where 50 are kept; the second reply is there for the
        // page asked for afterwards.
        world.Backend.On("GET", HistoryPath, ChatTestWorld.LongCompanionPage(5000, new DateTime(2026, 12, 20, 9, 0, 0)),
            BackendReply.Envelope(new { messages = new[] { new { id = 1, role = "user", type = "text", content = "更早", time = "2026-12-20 09:00:01" } } }));
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0);
        var rows = chat.MessageViews.Select(v => v?.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>();
        // The newest 50 of 5000 start at 5000 - 50 + 1 = 4951.
        Assert.Equal(Enumerable.Range(4951, 50).Select(i => "第" + i + "条"), rows.Select(r => r.RawContent));
        Assert.True(chat.HistoryHasMore);
        chat.TryLoadOlderHistory();
        world.Until(() => world.Backend.RequestsTo("GET", HistoryPath).Count == 2);
        // Paging goes on from 4951, the oldest row shown, and not from the oldest message
        // received. Asking from the latter would leave the messages that were cut off out of
        // reach.
        Assert.Equal("4951", world.Backend.RequestsTo("GET", HistoryPath)[1].Query["before_id"]);
    }

    /// <summary>A message typed while the companion still answers the one before is not sent: the user is told so.</summary>
    [Fact]
    public void A_message_sent_while_the_companion_still_answers_tells_the_user_it_did_not_go_and_the_reply_streams_on_in_its_row()
    {
        // The 1.5-second gap before the second half is the time in which the companion counts as
        // still answering.
        world.Backend.On("POST", "/api/chat", BackendReply.Sse(
            SseStep.Event("{\"delta\":\"前半\"}"), SseStep.Event("{\"delta\":\"后半\"}", delayMs: 1500), SseStep.Event("[DONE]")));
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder);
        Assert.True(chat.TrySendText("第一句"));
        // Rows are read afresh at each call. The character 半 occurs in the reply's halves and in
        // neither of the user's texts, so it picks out the reply.
        IEnumerable<string> Replies() => chat.MessageViews.Select(v => v?.GetComponent<FriendGroupChatMessageItemView>())
            .OfType<FriendGroupChatMessageItemView>().Where(r => r.RawContent.Contains("半")).Select(r => r.RawContent);
        // The first half on screen proves that the answer has begun before the second message is
        // tried.
        world.Until(() => Replies().SequenceEqual(["前半"]));
        // True does not mean that the message went out: the tip and the single request at the end
        // show that it did not.
        Assert.True(chat.TrySendText("第二句"));
        Assert.Contains("服务繁忙，请稍后重试", tips);
        world.Until(() => Replies().Any(r => r.Contains("后半")));
        world.For(0.3);
        // Both halves end up in one row; the attempt in between neither split the reply nor
        // started another.
        Assert.Equal(["前半后半"], Replies());
        Assert.Single(world.Backend.RequestsTo("POST", "/api/chat"));
    }

    /// <summary>Companion history rows are not told apart by id, and each picture address a message names is a row of its own.</summary>
    [Fact]
    public void A_message_in_two_pages_shows_twice_and_a_picture_with_its_thumbnail_shows_two_picture_rows()
    {
        // The same object goes into both pages, so its id, text and time are identical in each.
        var hello = new { id = 9, role = "assistant", type = "text", content = "你好呀", time = "2026-12-20 10:00:00" };
        world.Backend.On("GET", HistoryPath,
            BackendReply.Envelope(new
            {
                has_more = true,
                cursor = new { id = 9, time = "2026-12-20 10:00:00" },
                messages = new object[]
                {
                    hello,
                    new { id = 10, role = "assistant", type = "image", content = "", time = "2026-12-20 10:01:00", media_url = "http://h/full.png", thumbnail_url = "http://h/small.png" },
                },
            }),
            BackendReply.Envelope(new { has_more = false, messages = new object[] { hello } }));
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0);
        chat.TryLoadOlderHistory();
        world.Until(() => world.Backend.RequestsTo("GET", HistoryPath).Count == 2 && !chat.HistoryLoadingOlder);
        world.For(0.1);

        var rows = chat.MessageViews.Select(v => v?.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();
        // Two rows for id 9 are expected: in a companion chat a message repeated by an older page
        // is drawn again.
        Assert.Equal(2, rows.Count(r => r.RawContent == "你好呀"));
        // The full picture comes first and its thumbnail second. Text rows have an empty media
        // address and are filtered out.
        Assert.Equal(["http://h/full.png", "http://h/small.png"], rows.Select(r => r.MediaUrl).Where(u => u.Length > 0));
    }

    /// <summary>
    /// A page's missing cursor parts come from its oldest message, an empty entry counting as one of no time and id 0:
    /// on a page of messages without times, that entry is the oldest, so the next page goes on from the cursor time alone.
    /// </summary>
    [Fact]
    public void An_empty_entry_of_an_untimed_page_is_its_oldest_and_the_next_page_asks_by_the_cursor_time_alone()
    {
        // Cursor id 0 counts as missing, so the id has to come from the page's oldest message.
        world.Backend.On("GET", HistoryPath,
            BackendReply.Envelope(new
            {
                has_more = true,
                cursor = new { id = 0, time = "2026-12-20 10:00:00" },
                messages = new object?[] { new { id = 5, role = "assistant", type = "text", content = "没有时间的话" }, null },
            }),
            BackendReply.Envelope(new { has_more = false, messages = Array.Empty<object>() }));
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0);
        chat.TryLoadOlderHistory();
        world.Until(() => world.Backend.RequestsTo("GET", HistoryPath).Count == 2);

        var older = world.Backend.RequestsTo("GET", HistoryPath)[1].Query;
        Assert.Equal("2026-12-20 10:00:00", older["before_time"]);
        // Had message 5 been taken as the oldest, the request would carry before_id=5. The null
        // entry's id of 0 is not sent at all.
        Assert.False(older.ContainsKey("before_id"));
    }

    [Fact]
    public void History_cards_show_as_a_gift_row_and_one_schedule_card_and_never_as_their_raw_text()
    {
        // The second card is a copy of this one with another schedule id but the same title and
        // time, which makes the two count as the same schedule.
        var schedule = new { kind = "schedule", schedule_id = 5, title = "喝水", event_at = "2026-12-30 09:00:00" };
        world.Backend.On("GET", HistoryPath, BackendReply.Envelope(new
        {
            messages = new object[]
            {
                new { id = 1, role = "user", type = "gift_card", content = "", time = "2026-12-20 10:00:00", card = new { kind = "gift", name = "小花束", icon = "", quantity = 0, affinity_points = 10 } },
                new { id = 2, role = "assistant", type = "schedule_card", content = "", time = "2026-12-20 10:01:00", card = schedule },
                new { id = 3, role = "assistant", type = "schedule_card", content = "", time = "2026-12-20 10:02:00", card = schedule with { schedule_id = 6 } },
                new { id = 4, role = "assistant", type = "friend_request_card", content = "", time = "2026-12-20 10:03:00", card = new { kind = "friend_request" } },
                new { id = 5, role = "assistant", type = "schedule_card", content = "看不懂的卡", time = "2026-12-20 10:04:00", card = new { kind = "schedule", event_at = "某天" } },
                // The card's keys are those of every message card, aliases included.
                new { id = 6, role = "assistant", type = "schedule_card", content = "", time = "2026-12-20 10:05:00", card = new { kind = "schedule", scheduleId = 7, title = "吃药", eventAt = "2026-12-31 09:00:00" } },
            },
        }));
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.MessageViews.Count > 0);
        world.For(0.1);

        var rows = chat.MessageViews.Select(v => v?.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();
        // The gift has no content of its own, so the row's text is made from the card.
        var gift = Assert.Single(rows, r => r.RawContent.StartsWith("赠送了礼物:", StringComparison.Ordinal));
        // The gift's name may stand in a label of the row or in its raw text; either will do.
        Assert.Contains("小花束", string.Join("|", gift.GetComponentsInChildren<RichText>(true).Select(t => t.text)) + gift.RawContent);
        // Three readable schedule cards give two rows: the two for 喝水 at the same time are drawn
        // once, and 吃药, written with the other key names, is the second.
        Assert.Equal(2, chat.MessageViews.Count(v => v != null && v.GetComponentsInChildren<RectTransform>(true).Any(t => t.name == "ScheduleCardItem")));
        // A card that yields no schedule is an ordinary message.
        Assert.Single(rows, r => r.RawContent == "看不懂的卡");
        // A brace in a row would mean that a card's JSON had leaked into the text, the bare friend
        // request's included.
        Assert.DoesNotContain(rows, r => r.RawContent.Contains('{'));
    }

    [Fact]
    public void The_history_request_asks_for_json_and_puts_bearer_before_the_screens_token_as_it_is()
    {
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, " Bearer " + ChatTestWorld.Token);
        world.Until(() => world.Backend.RequestsTo("GET", HistoryPath).Count == 1);
        var request = world.Backend.RequestsTo("GET", HistoryPath)[0];
        // The leading space is gone, but the word Bearer in the given token is kept and another is
        // put before it, so callers should pass the token without it.
        Assert.Equal(("application/json", "Bearer Bearer " + ChatTestWorld.Token), (request.Header("Accept"), request.Header("Authorization")));
    }

    [Fact]
    public void Marras_request_from_her_history_is_her_card_and_accepting_it_is_kept_by_the_server()
    {
        // No reply is scripted here, so the request and its greeting come from the backend's own
        // state.
        chat.OpenCompanionAi(FriendGroupChatPanel.MarraCharacterId, "Marra", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.CurrentCharacterFriendStatus == "pending");
        var card = Assert.Single(chat.FriendRequestCards);
        // Both ids must be set: they show that the card was filled from the stored request and not
        // made up by the screen.
        Assert.True(card.RequestId > 0 && card.MessageId > 0);
        Assert.Equal(SocialState.MarraGreeting, card.Greeting);
        Assert.Equal("pending", card.Status);

        card.AcceptButton!.onClick.Invoke();
        world.Until(() => card.Status == FriendGroupChatPanel.CharacterFriendStatusAccepted);
        // Opening the chat again loads everything anew, so an accepted card now is the server's
        // word and not the screen's memory.
        chat.OpenCompanionAi(FriendGroupChatPanel.MarraCharacterId, "Marra", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.FriendRequestCards.Any());
        world.For(0.2);
        var again = Assert.Single(chat.FriendRequestCards);
        // The same request id shows that it is the old request, now accepted, and not a new one.
        Assert.Equal(("已添加", card.RequestId), (CardLabel(again), again.RequestId));
    }

    [Fact]
    public void The_tips_line_shows_only_outside_direct_chats_while_the_panel_is_closed_the_field_idle_and_no_photo_is_picked()
    {
        // The first two rows are the plain cases where the line shows. The rest differ from the
        // plain group case in one condition each: focus, photo, open panel and, last, the direct
        // chat mode.
        var cases = new (ChatPanelMode mode, bool panelOpen, bool focused, bool photo, bool shows)[]
        {
            (ChatPanelMode.CompanionAi, false, false, false, true),
            (ChatPanelMode.Group, false, false, false, true),
            (ChatPanelMode.Group, false, true, false, false),
            (ChatPanelMode.Group, false, false, true, false),
            (ChatPanelMode.Group, true, false, false, false),
            (ChatPanelMode.DirectMessage, false, false, false, false),
        };
        foreach (var (mode, panelOpen, focused, photo, shows) in cases)
            Assert.Equal(shows, FriendGroupChatPanel.TipsBottomShows(mode, panelOpen, focused, photo));
    }

    [Fact]
    public void The_server_address_is_the_screens_own_then_the_chat_servers_then_the_apps_without_trailing_slashes()
    {
        // The addresses are static settings that other tests read, so they are put back in the
        // finally block.
        string chatBefore = HttpConfig.ChatBaseUrl;
        try
        {
            var cases = new (string? screen, string chatServer, string app, string expected)[]
            {
                (" http://screen.test/api// ", "http://chat.test/", "http://app.test/", "http://screen.test/api"),
                ("", "http://chat.test//", "http://app.test/", "http://chat.test"),
                (null, "", "http://app.test///", "http://app.test"),
                ("", "", "", ""),
            };
            foreach (var (screen, chatServer, app, expected) in cases)
            {
                // Both settings are written for every case before the screen is opened, so no
                // address is left over from the case before.
                HttpConfig.BaseUrl = app;
                HttpConfig.ChatBaseUrl = chatServer;
                // A screen of its own per case: opening the same chat again keeps the address it resolved before.
                var fresh = ChatTestWorld.BuildChatScreen();
                fresh.OpenCompanionAi(1, "Tuvel", screen, ChatTestWorld.Token);
                Assert.Equal(expected, fresh.ResolveBackendBaseUrl());
            }
        }
        finally
        {
            HttpConfig.ChatBaseUrl = chatBefore;
            HttpConfig.BaseUrl = world.Backend.BaseUrl;
        }
    }

    [Fact]
    public void Without_a_token_of_its_own_the_screen_takes_the_stored_token_preference_as_it_is_now()
    {
        string before = HttpConfig.Token;
        try
        {
            var fresh = ChatTestWorld.BuildChatScreen();
            // A token of spaces counts as none, which is what sends the screen to the stored one.
            fresh.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, "  ");
            HttpConfig.Token = "cached-token";
            // Written past the cached value: the preference is what counts.
            PlayerPrefs.SetString("token", " stored-token ");
            // The preference was written after the chat was opened, so the token is looked up at
            // the time of the call. The spaces around it are trimmed.
            Assert.Equal("stored-token", fresh.ResolveBackendToken());
        }
        finally
        {
            // The cached token is static and would otherwise reach the tests that follow.
            HttpConfig.Token = before;
        }
    }
}
