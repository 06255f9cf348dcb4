/*
 * Exercises the older chat screen: message rows, streamed replies, suggestions, saved
 * configuration, the close button and its static text helpers. The constructor builds the screen
 * inactive and sets its group and switches, so start-up runs only once a test activates or opens
 * it. Tests then feed it messages directly or through scripted backend replies, and read the
 * rendered texts, the recorded requests and the log, where status lines also appear.
 * ApplySavedConfig creates the client from stored settings, and opening the screen goes through it
 * as well.
 */
using Chat;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Chat;

/// <summary>The older developer chat screen against the backend fixture.</summary>
public class ChatUITests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly ChatUI ui;

    public ChatUITests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        var canvas = UiDriver.CreateCanvas();
        ui = ChatUITemplate.Build((RectTransform)canvas.transform);
        // Kept inactive so that the settings below, and those a test adds, are in place before the
        // start-up code reads them.
        ui.gameObject.SetActive(false);
        ui.groupId = SocialState.Of(backend.State).DemoGroupId;
        ui.connectEventsOnStart = false;
        ui.autoRequestReplySuggestions = false;
    }

    public void Dispose() => world.Dispose();

    static ChatMessage Message(long id, string text) => new() { Id = id, Content = text, SenderType = "ai", SenderName = "Tuvel" };

    /// <summary>
    /// Starts the screen with no history request, so the rendered rows are just those the test
    /// adds.
    /// </summary>
    void StartWithoutHistory()
    {
        ui.loadHistoryOnStart = false;
        ui.gameObject.SetActive(true);
        world.Host.Frame();
    }

    [Fact]
    public void A_realtime_message_during_history_shows_after_it_once_and_repeated_ids_render_once()
    {
        // The 500 ms delay keeps the history loading long enough for a realtime message to arrive
        // in the meantime. That message is held back and rendered after the history rows.
        world.Backend.On("GET", "/api/chat/groups/" + ui.groupId + "/messages", BackendReply.Seeded().After(500));
        ui.gameObject.SetActive(true);
        world.Host.Frame();
        Assert.True(ui.HistoryLoading);
        ui.RenderRealtimeMessage(Message(999_001, "实时来的"));
        Assert.DoesNotContain("实时来的", ui.RenderedTexts);
        world.Until(() => !ui.HistoryLoading);
        Assert.Equal("实时来的", ui.RenderedTexts[^1]);
        int count = ui.RenderedTexts.Count;
        Assert.True(count > 1);

        ui.RenderRealtimeMessage(Message(999_001, "实时来的"));
        ui.RenderRealtimeMessage(Message(0, "无编号"));
        ui.RenderRealtimeMessage(Message(0, "无编号"));
        // The repeated id 999001 adds nothing, while id 0 means no id and cannot mark a duplicate,
        // so both of those messages are added.
        Assert.Equal(count + 2, ui.RenderedTexts.Count);

        // Markup someone sent shows as typed.
        ui.RenderRealtimeMessage(Message(999_002, "<b>粗</b>"));
        var bubble = ui.messageRoot!.GetComponentsInChildren<RichText>(true).Last();
        Assert.Equal(("<b>粗</b>", false), (bubble.text, bubble.richText));
    }

    [Fact]
    public void A_streamed_reply_is_completed_by_its_final_message_not_shown_twice()
    {
        StartWithoutHistory();
        ui.AppendStreamingMessage("k", "早上");
        ui.AppendStreamingMessage("k", "好喵");
        Assert.Equal(["早上好喵"], ui.RenderedTexts);
        // The first full message takes over the streamed row and replaces its text, although the
        // two differ by a final mark. That ends the stream, so message 42 gets a row of its own.
        ui.RenderRealtimeMessage(Message(41, "早上好喵！"));
        ui.RenderRealtimeMessage(Message(42, "另一条"));
        Assert.Equal(["早上好喵！", "另一条"], ui.RenderedTexts);
    }

    [Fact]
    public void A_reply_still_streaming_when_history_renders_goes_on_in_a_live_bubble()
    {
        StartWithoutHistory();
        ui.AppendStreamingMessage("k", "早上");
        ui.RenderHistory([]); // an empty page removes every row, the streamed one too
        world.Host.Frame();
        // The row for this key is gone, so the chunk has to open a new one. It holds only the new
        // text, as 早上 went with the old row.
        ui.AppendStreamingMessage("k", "好喵");
        Assert.Equal(["好喵"], ui.RenderedTexts);
    }

    [Fact]
    public void Opening_with_reload_applies_the_saved_configuration_and_loads_even_before_its_first_frame()
    {
        // No frame runs between this call and the checks, so the client must be created and the
        // loading begun inside the call itself.
        ui.OpenChatUI(true);
        Assert.NotNull(ui.Client);
        Assert.True(ui.HistoryLoading);
    }

    [Fact]
    public void Suggestions_fill_plain_labelled_buttons_by_index_or_arrival_and_a_tap_fills_the_input_and_sends_nothing()
    {
        ui.loadHistoryOnStart = false;
        ui.autoRequestReplySuggestions = true;
        // A layout whose pills carry plain labels.
        ui.suggestionButtons = Enumerable.Range(0, 3).Select(i =>
        {
            var button = UIStyle.RoundButton("PlainSuggestion" + i, ui.suggestionRoot!.transform, 60f, UIStyle.Card);
            UIStyle.PlainLabel("Label", button.transform, "", 24, UIStyle.Ink, new Vector2(200f, 60f));
            return button;
        }).ToArray();
        // The first event has no index and takes the first button by order of arrival. Index 3
        // counts from one and means the third button, and its text is trimmed. Hold leaves the
        // connection open, so the done event has to end the generation.
        world.Backend.On("POST", "/api/chat/suggestions", BackendReply.Sse(
            SseStep.Event("""{"text":"甲"}""", "suggestion"),
            SseStep.Event("""{"index":3,"text":" 丙 "}""", "suggestion"),
            SseStep.Event("""{"count":2}""", "done"), SseStep.Hold()));
        ui.gameObject.SetActive(true);
        world.Host.Frame();
        // The history ends with a message from the other side, which gives the automatic
        // suggestion request something to answer.
        ui.RenderHistory([Message(1, "今天去哪儿？")]);
        var labels = ui.suggestionButtons.Select(b => b.GetComponentInChildren<Text>(true)!).ToArray();
        // The status line is shared with the group stream's own reports: the pills themselves say the stream is done.
        world.Until(() => world.Logs.Any(l => l.Contains("已生成 2 条回复建议")) && labels[2].text == "丙");

        // The second button got no suggestion, so it is hidden and its label stays empty.
        Assert.Equal([(true, "甲"), (false, ""), (true, "丙")], ui.suggestionButtons.Select((b, i) => (b.gameObject.activeSelf, labels[i].text)));
        ui.suggestionButtons[2].onClick.Invoke();
        // Leaves time for a wrongly sent message to reach the backend before the request list is
        // checked.
        world.For(0.3);
        Assert.Equal("丙", ui.messageInput!.text);
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/chat/groups/" + ui.groupId + "/messages"));
    }

    /// <summary>
    /// A bare number or one group: or chat: prefix in any case gives the id. Two prefixes, a
    /// leading space, other kinds of conversation, zero and an empty string give 0, which stands
    /// for no group.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("group:12", 12)]
    [InlineData("CHAT:12", 12)]
    [InlineData("group:chat:12", 0)]
    [InlineData(" 12", 0)]
    [InlineData("friend:12", 0)]
    [InlineData("ai:1", 0)]
    [InlineData("group:0", 0)]
    [InlineData("", 0)]
    public void A_selected_conversation_names_a_group_by_number_or_prefix(string id, long group)
        => Assert.Equal(group, ChatUI.ParseConversationGroupId(id));

    [Fact]
    public void A_search_that_finds_nobody_says_so_on_the_status_line_without_an_add_friend_panel()
    {
        StartWithoutHistory();
        Assert.Contains(world.Logs, l => l.Contains("[ChatUI] FriendAddPanel not found."));
        ui.Client!.SearchFriend(987_654_321);
        // This compares the whole log line, not a part of it: without a panel, the status line has
        // to carry the search result.
        world.Until(() => world.Logs.Contains("[ChatUI] 未找到好友"));
    }

    [Fact]
    public void The_client_is_rebuilt_only_when_the_token_or_address_changes_and_the_token_is_never_logged()
    {
        ui.ApplySavedConfig(false);
        var first = ui.Client;
        ui.ApplySavedConfig(false);
        Assert.Same(first, ui.Client);

        // The new token belongs to the same user, so a change of token alone must be enough to
        // replace the client.
        string other = world.Backend.State.IssueToken(world.Backend.State.DemoUser.Uid);
        HttpConfig.Token = other;
        ui.ApplySavedConfig(false);
        Assert.NotSame(first, ui.Client);
        Assert.Contains(world.Logs, l => l.Contains("token=set(len=" + other.Length + ")"));
        Assert.DoesNotContain(world.Logs, l => l.Contains(other) || l.Contains(ChatTestWorld.Token));
    }

    [Fact]
    public void The_stored_developer_address_token_and_group_come_first_and_the_address_becomes_the_apps()
    {
        string developer = world.Backend.State.IssueToken(world.Backend.State.DemoUser.Uid);
        // An address that must lose to the stored one. The stored address ends in a slash, and the
        // check below expects it without, in both ChatBaseUrl and BaseUrl.
        HttpConfig.ChatBaseUrl = "http://127.0.0.1:9";
        PlayerPrefs.SetString(ChatUI.TestBaseUrlKey, world.Backend.BaseUrl + "/");
        PlayerPrefs.SetString(ChatUI.TestTokenKey, developer);
        PlayerPrefs.SetString(ChatUI.TestGroupIdKey, "12");
        ui.ApplySavedConfig(false);
        Assert.Equal((world.Backend.BaseUrl, world.Backend.BaseUrl, 12L), (HttpConfig.ChatBaseUrl, HttpConfig.BaseUrl, ui.groupId));
        Assert.Contains(world.Logs, l => l.Contains("token=set(len=" + developer.Length + ")"));
    }

    [Fact]
    public void A_layout_without_a_close_button_gets_one_copied_from_the_debug_button()
    {
        var debug = UIStyle.PillButton("ChatUIDebugButton", ui.transform, new Vector2(120f, 60f), "调试", primary: false);
        // The copied button would bring this listener along unless it is cleared, and a click on
        // it would log the missing panel.
        debug.onClick.AddListener(ui.OpenDebugPanel);
        ui.debugButton = debug;
        ui.closeButton = null;
        ui.gameObject.SetActive(true);
        world.For(0.1);

        var close = ui.closeButton!;
        Assert.Equal(("CloseButton", "关闭"), (close.gameObject.name, close.GetComponentInChildren<RichText>()!.text));
        // The copy has to be the last child, after the debug button it was made from.
        Assert.Equal(ui.transform.childCount - 1, close.transform.GetSiblingIndex());
        close.onClick.Invoke();
        Assert.False(ui.gameObject.activeSelf);
        Assert.DoesNotContain(world.Logs, l => l.Contains("GroupChatTestUI not found")); // the copy lost the debug button's action
    }

    [Fact]
    public void Without_a_developer_panel_in_the_scene_its_three_commands_warn_and_change_nothing()
    {
        ui.OpenDebugPanel();
        ui.CloseDebugPanel();
        ui.ToggleDebugPanel();
        Assert.Equal(3, world.Logs.Count(l => l.Contains("[ChatUI] GroupChatTestUI not found.")));
    }

    [Fact]
    public void Presence_and_relation_texts()
    {
        Assert.Equal("群成员为空", ChatUI.PresenceText([]));
        // Only members of type ai are listed, by DisplayName or, if that is missing,
        // CharacterName; the user is left out.
        Assert.Equal("Tuvel 在线 / Marra 离线", ChatUI.PresenceText(
        [
            new() { MemberType = "ai", DisplayName = "Tuvel", Online = true },
            new() { MemberType = "ai", CharacterName = "Marra", Online = false },
            new() { MemberType = "user", DisplayName = "小林", Online = true },
        ]));
        // The type is compared with its case, so "AI" does not count as ai. With nobody to list,
        // the text falls back to the number of members.
        Assert.Equal("群成员: 2", ChatUI.PresenceText([new() { MemberType = "user" }, new() { MemberType = "AI", DisplayName = "x" }]));
        // The relation is trimmed and compared without case, so " friend " and "Pending" block a
        // request, while an empty relation and "none" allow it.
        Assert.Equal([true, false, false, true], new[] { "", " friend ", "Pending", "none" }.Select(ChatUI.CanRequestFriend));
    }
}
