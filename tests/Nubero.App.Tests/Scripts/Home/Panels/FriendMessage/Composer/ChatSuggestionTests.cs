/*
 * Drives reply suggestions from request to send on the simulated chat screen. OpenTuvel opens a
 * companion chat with seeded history, five seconds of game time then trigger the request, and
 * WaitForThree waits for the streamed answers; RenderSuggestion puts in a single suggestion
 * without a request. Host.Advance steps time by a fixed amount, while Until runs on until a
 * condition holds, so timing checks use the first and backend answers the second. Tests that tap
 * by screen position also need an event system and an input module.
 */
using Chat;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>Reply suggestions of the chat screen against the backend stand-in: when they are asked for, shown, hidden and sent.</summary>
public class ChatSuggestionTests : IClassFixture<BackendFixture>, IDisposable
{
    const string SuggestionsPath = "/api/chat/suggestions";
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;

    public ChatSuggestionTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        // OpenTuvel waits for a non-empty suggestion context, so the history has to be seeded
        // before a chat opens.
        backend.State.SeedCompanionHistory();
        PlayerPrefs.SetString("uid", backend.State.DemoUser.Uid.ToString());
        chat = ChatTestWorld.BuildChatScreen();
    }

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    /// <summary>
    /// Counted afresh at each read, so it can be polled inside Until.
    /// </summary>
    int Requests => world.Backend.RequestsTo("POST", SuggestionsPath).Count;

    void OpenTuvel()
    {
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.SuggestionContext.Count > 0);
    }

    /// <summary>
    /// Counts filled slots, not list entries: when the third suggestion arrives before the second,
    /// the list is already three long with a gap in it.
    /// </summary>
    void WaitForThree() => world.Until(() => chat.SuggestionValues.Count(v => v.Length > 0) == 3);

    [Theory]
    [InlineData(new[] { 3 }, new[] { "", "", "c" })]            // a third index first: the first two stay gaps
    [InlineData(new[] { 1, 0 }, new[] { "a", "b" })]            // no index: appended
    [InlineData(new[] { 0, 0 }, new[] { "a", "b" })]            // index 0 counts as none
    [InlineData(new[] { 5 }, new[] { "", "", "", "", "e" })]    // past the buttons: the list is padded to the slot
    [InlineData(new[] { 2, 2 }, new[] { "", "b" })]             // a repeat replaces its slot
    [InlineData(new[] { 101 }, new string[0])]                  // beyond the bounded slots: refused
    public void Suggestions_are_slotted_by_their_one_based_index(int[] indexes, string[] expected)
    {
        var values = new List<string>();
        string[] texts = ["a", "b", "c", "d", "e"];
        // An index from 1 to 5 brings the letter of its own slot, any other index the letter of
        // its turn. So [1, 0] slots "a" first and then appends "b", while [101] offers "a" and
        // leaves the list empty.
        for (int i = 0; i < indexes.Length; i++)
            FriendGroupChatPanel.TrySlotSuggestion(values, indexes[i], indexes[i] is >= 1 and <= 5 ? texts[indexes[i] - 1] : texts[i]);
        Assert.Equal(expected, values);
    }

    [Fact]
    public void A_fourth_button_shows_its_value_without_a_click_handler_and_a_huge_index_grows_nothing()
    {
        var fourth = EngineObject.Instantiate(chat.suggestionButtons[2]!.gameObject, chat.suggestionRow!.transform, false);
        // Drops whatever the copy brought along, so a listener count of 0 at the end shows that
        // the panel added none either.
        fourth.GetComponent<Button>()!.onClick.RemoveAllListeners();
        // Buttons and texts are matched by position, so both arrays grow together, and before the
        // chat opens.
        chat.suggestionButtons = [.. chat.suggestionButtons, fourth.GetComponent<Button>()];
        chat.suggestionTexts = [.. chat.suggestionTexts, fourth.GetComponentInChildren<RichText>(true)];
        OpenTuvel();
        // Index 4 in an empty list leaves three gaps before it, and the spaces around the text are
        // trimmed.
        chat.RenderSuggestion(new ReplySuggestion { Index = 4, Text = " 第四条 " });
        Assert.Equal(["", "", "", "第四条"], chat.SuggestionValues);
        Assert.True(fourth.activeSelf);
        Assert.Equal("第四条", chat.suggestionTexts[3]!.text);
        Assert.Equal(0, fourth.GetComponent<Button>()!.onClick.listenerCount);
        // An index from the stream near 2^31 would pad the list with two billion gaps: refused, the list unchanged.
        chat.RenderSuggestion(new ReplySuggestion { Index = int.MaxValue, Text = "远处" });
        Assert.Equal(4, chat.SuggestionValues.Count);
    }

    [Fact]
    public void Five_seconds_after_a_companion_chat_opens_three_suggestions_arrive_in_their_slots_and_slide_in()
    {
        OpenTuvel();
        // 4.5 s and then 0.7 s more bracket the five-second delay: nothing at 4.5, one request by
        // 5.2.
        world.Host.Advance(4.5f);
        Assert.Equal(0, Requests);
        world.Host.Advance(0.7f);
        WaitForThree();
        Assert.Equal(1, Requests);
        Assert.Contains("\"character_id\":1", world.Backend.RequestsTo("POST", SuggestionsPath)[0].BodyText);
        // The stand-in sends the third before the second: each still lands on its own button.
        Assert.Equal(["哈哈，太好了", "然后呢？", "我也这么觉得"], chat.SuggestionValues);
        Assert.True(chat.suggestionRow!.activeSelf);
        Assert.Equal("然后呢？", chat.suggestionTexts[1]!.text);
        world.Host.Advance(0.6f);
        Assert.Equal(1f, chat.suggestionRow.GetComponent<CanvasGroup>()!.alpha);
        // Once the motion settles every button rests where it was laid out, whole and tappable.
        Assert.All(chat.suggestionButtons, b => Assert.True(b!.interactable && b.GetComponent<CanvasGroup>()!.alpha == 1f, b.name));
    }

    [Fact]
    public void A_gifts_reply_asks_for_fresh_suggestions_with_the_reply_in_the_context()
    {
        OpenTuvel();
        // No step past the entry delay is made here: the gift's feedback text joins the context
        // and prompts the request itself.
        chat.HandleGiftSent(new GiftSentPresentation { CharacterId = 1, Name = "小花束", Quantity = 1, AffinityPoints = 5, FeedbackText = "谢谢你的花！" });
        world.Until(() => Requests == 1);
        Assert.Contains("谢谢你的花！", world.Backend.RequestsTo("POST", SuggestionsPath)[0].BodyText);
        WaitForThree();
    }

    [Fact]
    public void The_entry_delay_runs_on_scaled_time_and_selecting_the_input_cancels_it()
    {
        OpenTuvel();
        // The time scale is global, so the finally block restores it even when an assertion fails;
        // otherwise later tests would run at half speed.
        Time.timeScale = 0.5f;
        try
        {
            world.Host.Advance(6f); // three seconds of game time
            Assert.Equal(0, Requests);
            chat.messageInput!.ActivateInputField();
            // Brings game time to six seconds, past the five-second delay, so only the cancelling
            // can explain why it has not elapsed.
            world.Host.Advance(6f);
            Assert.False(chat.EntrySuggestionDelayElapsed);
            world.For(0.3);
            Assert.Equal(0, Requests);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void A_direct_chat_and_a_companion_without_character_never_ask()
    {
        chat.OpenDm(new DMConversationInfo { GroupId = SocialState.Of(world.Backend.State).DemoDmId, PeerUserId = SocialState.SecondUserUid, Peer = new FriendInfo { Nickname = "小林" } }, world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Host.Advance(6f);
        // Context is added and the request made by hand, so that neither an empty context nor a
        // missing trigger explains the silence. The log line shows that the chat's mode stopped
        // it.
        chat.AddSuggestionContext("user", "你好");
        chat.RequestSuggestions();
        Assert.Contains("[SuggestionsRow] request skipped: suggestions disabled for current mode", world.Logs);
        // Character id 0 stands for no character, and six seconds bring no request for it.
        chat.OpenCompanionAi(0, "?", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Host.Advance(6f);
        world.For(0.3);
        Assert.Equal(0, Requests);
        Assert.False(chat.suggestionRow!.activeSelf);
    }

    /// <summary>
    /// World height of one corner of a rectangle. Callers pass 0 for the bottom edge and 1 for the
    /// top edge, the order in which GetWorldCorners fills its array.
    /// </summary>
    static float WorldY(RectTransform rt, int corner)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c[corner].Y;
    }

    [Fact]
    public void While_suggestions_show_the_newest_row_ends_above_them_and_the_list_gives_the_room_back_after()
    {
        OpenTuvel();
        var content = chat.messageRootLayoutGroup ?? chat.messageContent!.GetComponent<VerticalLayoutGroup>()!;
        // Read before any suggestion shows, as the value the padding must return to once the row
        // is hidden.
        int restingPadding = content.padding.bottom;
        world.Host.Advance(5.2f);
        WaitForThree();
        world.Host.Advance(1f);
        var newest = (RectTransform)chat.MessageViews[^1].transform;
        var row = (RectTransform)chat.suggestionRow!.transform;
        // Larger Y is higher on screen: the newest row's bottom must be at or above the
        // suggestions' top, with one unit of tolerance.
        Assert.True(WorldY(newest, 0) >= WorldY(row, 1) - 1f, "the newest row's bottom lies under the suggestions");

        chat.messageInput!.ActivateInputField();
        world.Host.Advance(0.3f);
        Assert.False(chat.suggestionRow.activeSelf);
        Assert.Equal(restingPadding, content.padding.bottom);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void Pills_arriving_while_the_row_still_slides_in_leave_the_list_ending_above_the_highest_one(float gap)
    {
        // The requested suggestions come and settle first and are then cleared, so no late answer
        // mixes with the pills rendered by hand below.
        OpenTuvel();
        world.Host.Advance(5.2f);
        WaitForThree();
        world.Host.Advance(1f);
        chat.ClearSuggestions();
        world.Host.Advance(0.3f);
        string[] texts = ["换个话题吧", "然后呢？", "我也这么觉得"];
        // The gap sets how far the row's motion has got when the next pill arrives: at 0.02 s all
        // three are in within 0.06 s, at 0.25 s the last comes half a second after the first.
        for (int i = 0; i < texts.Length; i++)
        {
            chat.RenderSuggestion(new ReplySuggestion { Index = i + 1, Text = texts[i] });
            world.Host.Advance(gap);
        }
        world.Host.Advance(1.5f);
        var viewport = chat.messageScroll!.viewport!;
        // The pills sit at different heights, so the list is measured against the highest top edge
        // among the active ones.
        float top = chat.suggestionButtons.Where(b => b != null && b.gameObject.activeSelf).Max(b => WorldY((RectTransform)b!.transform, 1));
        Assert.True(WorldY(viewport, 0) >= top - 1f, $"the list ends at {WorldY(viewport, 0)}, under the highest pill's top {top}");
    }

    [Fact]
    public void A_direct_chat_opened_after_a_companion_chat_shows_none_of_its_suggestions()
    {
        OpenTuvel();
        world.Host.Advance(5.2f);
        WaitForThree();
        Assert.True(chat.suggestionRow!.activeSelf);
        chat.OpenDm(new DMConversationInfo { GroupId = SocialState.Of(world.Backend.State).DemoDmId, PeerUserId = SocialState.SecondUserUid, Peer = new FriendInfo { Nickname = "小林" } }, world.Backend.BaseUrl, ChatTestWorld.Token);
        // Gives a hiding animation time to finish before the row is checked.
        world.Host.Advance(0.5f);
        Assert.False(chat.suggestionRow.activeSelf);
        Assert.Empty(chat.SuggestionValues);
    }

    [Fact]
    public void Typing_hides_the_row_and_an_emptied_input_left_with_the_keyboard_down_asks_again_five_seconds_later()
    {
        OpenTuvel();
        world.Host.Advance(5.2f);
        WaitForThree();
        var input = chat.messageInput!;
        input.ActivateInputField();
        // Checked without advancing a frame: activating the input hides the row at once.
        Assert.False(chat.suggestionRow!.activeSelf);
        Assert.True(chat.SuggestionsSuppressedByUserInput);
        // The restore needs the input to be empty at the moment it is left. Text that was typed
        // and deleted again does not prevent it.
        input.text = "在";
        input.text = "";
        input.DeactivateInputField();
        Assert.True(chat.IsSuggestionRestorePending);
        // The restore delay is bracketed like the entry delay: still one request after 4.5 s, the
        // second only after 0.7 s more.
        world.Host.Advance(4.5f);
        Assert.Equal(1, Requests);
        world.Host.Advance(0.7f);
        world.Until(() => Requests == 2);
        WaitForThree();
        Assert.True(chat.suggestionRow.activeSelf);

        // With text left in the input nothing is scheduled.
        input.ActivateInputField();
        input.text = "还有";
        input.DeactivateInputField();
        Assert.False(chat.IsSuggestionRestorePending);
    }

    [Fact]
    public void Closing_while_typing_lifts_the_hold_on_suggestions_and_clears_whatever_is_selected()
    {
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        OpenTuvel();
        chat.messageInput!.ActivateInputField();
        Assert.True(chat.SuggestionsSuppressedByUserInput);
        var other = new GameObject("ElsewhereOnScreen");
        // Moves the selection away from the input, so Hide has to clear a selection that is not
        // its own field.
        es.SetSelectedGameObject(other);
        chat.Hide();
        Assert.False(chat.SuggestionsSuppressedByUserInput);
        Assert.Null(es.currentSelectedGameObject);
    }

    [Fact]
    public void A_tap_plays_the_press_and_sends_the_suggestion_once_without_mentions()
    {
        OpenTuvel();
        world.Host.Advance(5.2f);
        WaitForThree();
        world.Host.Advance(0.6f);
        // Sends are counted against this starting number, so requests made earlier do not matter.
        int chats = world.Backend.RequestsTo("POST", "/api/chat").Count;
        // SendSuggestion counts buttons from 0 while a suggestion's Index counts from 1: 1 here is
        // the second pill, "然后呢？".
        chat.SendSuggestion(1);
        chat.SendSuggestion(1); // a second tap during the press sends nothing more
        world.Host.Advance(0.4f);
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == chats + 1);
        // Until stops at the first send, so this extra wait gives a second one the chance to show
        // up in the count.
        world.For(0.3);
        Assert.Equal(chats + 1, world.Backend.RequestsTo("POST", "/api/chat").Count);
        Assert.Contains("然后呢？", world.Backend.RequestsTo("POST", "/api/chat")[^1].BodyText);
        Assert.DoesNotContain("mention", world.Backend.RequestsTo("POST", "/api/chat")[^1].BodyText);
        Assert.False(chat.suggestionRow!.activeSelf);
    }

    /// <summary>
    /// Layout is brought up to date first, because a pill that has just appeared or moved could
    /// otherwise still report its old place.
    /// </summary>
    static Vector2 CentreOnScreen(GameObject go)
    {
        Canvas.ForceUpdateCanvases();
        var rt = (RectTransform)go.transform;
        return RectTransformUtility.WorldToScreenPoint(null, rt.TransformPoint(new Vector3(rt.rect.center, 0f)));
    }

    /// <summary>
    /// Presses and releases in separate frames, so the input module sees both states. A tap
    /// therefore uses up about 0.03 s, which counts in the half-second tests below.
    /// </summary>
    void TapAt(Vector2 point)
    {
        Input.InjectMouseButton(0, true, point);
        world.Host.Advance(1f / 60f);
        Input.InjectMouseButton(0, false, point);
        world.Host.Advance(1f / 60f);
    }

    /// <summary>A pointer on screen, Tuvel's chat open and its three pills settled.</summary>
    void ShowThreePillsUnderAPointer()
    {
        // Injected mouse presses reach the buttons only through an event system with an input
        // module; the constructor builds the chat screen without asking for one.
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        OpenTuvel();
        world.Host.Advance(5.2f);
        WaitForThree();
        world.Host.Advance(1f);
    }

    [Fact]
    public void A_pill_appearing_under_a_resting_pointer_takes_no_tap_in_its_first_half_second()
    {
        ShowThreePillsUnderAPointer();
        // The number of rows is kept as well, to check for a sent message on the screen itself and
        // not only at the backend.
        int chats = world.Backend.RequestsTo("POST", "/api/chat").Count, rows = chat.MessageViews.Count;
        // The pointer rests on the second pill as a new suggestion takes its place.
        var pill = chat.suggestionButtons[1]!.gameObject;
        chat.RenderSuggestion(new ReplySuggestion { Index = 2, Text = "换个话题吧" });
        world.Host.Advance(0.4f); // it has finished rising and takes taps again
        // The button already accepts input at 0.4 s, so it is the half-second guard and not a
        // disabled button that must ignore the coming tap.
        Assert.True(chat.suggestionButtons[1]!.interactable);
        TapAt(CentreOnScreen(pill));
        // Gives a wrongly accepted tap time to send, and takes the pill's age to about 0.73 s,
        // past the guard, for the next tap.
        world.Host.Advance(0.3f);
        Assert.Equal(rows, chat.MessageViews.Count); // nothing was sent
        Assert.True(chat.suggestionRow!.activeSelf);

        // A tap once the first half second has passed sends it.
        TapAt(CentreOnScreen(pill));
        world.Host.Advance(0.4f);
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == chats + 1);
        Assert.Contains("换个话题吧", world.Backend.RequestsTo("POST", "/api/chat")[^1].BodyText);
    }

    [Fact]
    public void A_pill_lifted_by_one_added_below_it_takes_no_tap_in_its_first_half_second()
    {
        ShowThreePillsUnderAPointer();
        chat.ClearSuggestions();
        chat.RenderSuggestion(new ReplySuggestion { Index = 1, Text = "换个话题吧" });
        // One second lets the first pill settle and outlive its own guard, so only the later move
        // can make it refuse a tap.
        world.Host.Advance(1f);
        int chats = world.Backend.RequestsTo("POST", "/api/chat").Count;
        var pill = chat.suggestionButtons[0]!.gameObject;
        var before = CentreOnScreen(pill);
        // A second pill arrives below the first, which rises into the place the pointer was aimed at.
        chat.RenderSuggestion(new ReplySuggestion { Index = 2, Text = "然后呢？" });
        world.Host.Advance(0.4f);
        var after = CentreOnScreen(pill);
        // Makes sure the pill really moved by more than 20 pixels; without a move the refused tap
        // would prove nothing about moved pills.
        Assert.True(Vector2.Distance(before, after) > 20f, $"the first pill stayed at {after}");
        Assert.Equal("换个话题吧", chat.suggestionTexts[0]!.text); // its text did not change, only its place
        // Aims at the pill's new place about 0.4 s after the move began, so the tap hits the pill
        // but falls inside the half second.
        TapAt(after);
        world.Host.Advance(0.3f);
        Assert.Equal(chats, world.Backend.RequestsTo("POST", "/api/chat").Count); // nothing was sent
        // Both suggestions must still be there: an ignored tap neither clears nor uses them up.
        Assert.Equal(2, chat.SuggestionValues.Count(v => v.Length > 0));

        TapAt(CentreOnScreen(pill));
        world.Host.Advance(0.4f);
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == chats + 1);
        Assert.Contains("换个话题吧", world.Backend.RequestsTo("POST", "/api/chat")[^1].BodyText);
    }

    [Fact]
    public void Pills_whose_send_is_refused_stay_tappable_after_the_press()
    {
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // Marra's friendship is still pending, so her chat refuses every send.
        world.Backend.On("GET", "/api/character-friend/status",
            BackendReply.Envelope(new { character_id = 2, status = "pending", request_id = 7, greeting = "", card_msg_id = 0, handled_at = "" }));
        chat.OpenCompanionAi(2, "Marra", world.Backend.BaseUrl, ChatTestWorld.Token);
        // The refusal depends on the friend status, so the test waits until "pending" has arrived
        // as well as the history.
        world.Until(() => chat.CurrentCharacterFriendStatus == "pending" && !chat.HistoryLoadingOlder);
        // The suggestions are put in by hand, so the test does not rely on a request being made
        // for a pending friend.
        chat.RenderSuggestion(new ReplySuggestion { Index = 1, Text = "你好呀" });
        chat.RenderSuggestion(new ReplySuggestion { Index = 2, Text = "在吗？" });
        world.Host.Advance(1f);

        TapAt(CentreOnScreen(chat.suggestionButtons[0]!.gameObject));
        world.Host.Advance(0.4f);
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/chat"));
        Assert.True(chat.suggestionRow!.activeSelf);
        // Only the first two buttons hold a suggestion. On each, the button, its group's
        // interactable flag and its raycast blocking must be on again, since any one left off
        // would stop a tap.
        foreach (var pill in chat.suggestionButtons.Take(2))
        {
            var group = pill!.GetComponent<CanvasGroup>()!;
            Assert.True(pill.interactable && group.interactable && group.blocksRaycasts, pill.name);
        }

        // The next tap lands: the other pill is pressed.
        var other = (RectTransform)chat.suggestionButtons[1]!.transform;
        // The press shrinks a pill, so a scale below this resting value 0.04 s after the tap shows
        // that the tap was taken.
        float rest = other.localScale.X;
        TapAt(CentreOnScreen(other.gameObject));
        world.Host.Advance(0.04f);
        Assert.True(other.localScale.X < rest, $"no press: scale {other.localScale.X}");
    }

    [Fact]
    public void With_animations_off_the_row_shows_at_full_alpha_at_once()
    {
        // Switched off before the chat opens, so that the first arrival already goes without
        // motion.
        chat.playSuggestionAnimations = false;
        OpenTuvel();
        world.Host.Advance(5.2f);
        WaitForThree();
        // No time is advanced after the third suggestion arrives, so a fade still running would
        // show as an alpha below 1.
        Assert.Equal(1f, chat.suggestionRow!.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(chat.suggestionButtons[2]!.interactable);
    }

    // The short animation of a tapped suggestion, played before it is sent.
    [Fact]
    public void The_other_pills_make_way_with_the_scenes_update_ease_and_come_back_before_the_tapped_one_is_sent()
    {
        OpenTuvel();
        // No Advance is needed before this wait, because Until itself lets enough time pass for
        // the entry delay.
        WaitForThree();
        world.Host.Advance(1f);
        // Set only once the pills are at rest, so it affects the tap's animation and not their
        // arrival.
        chat.suggestionUpdateEase = Ease.Linear;
        var next = (RectTransform)chat.suggestionButtons[1]!.transform;
        float restX = next.anchoredPosition.X;
        bool completed = false;

        chat.PlaySuggestionSelectionAnimation(0, () => completed = true);
        // Halfway through the neighbour's 0.11 s move (it starts 0.026 s late): linear, not the fixed out-cubic.
        world.Host.Advance(0.026f + 0.055f);
        // The neighbour moves 14 units, so halfway through a linear ease gives 7, inside the
        // accepted 4.2 to 9.8. Out-cubic would already be at 0.875 of the way, 12.25, and fail.
        Assert.InRange(next.anchoredPosition.X - restX, 0.3f * 14f, 0.7f * 14f);
        Assert.False(completed);
        // The rest of the animation includes the way back, so by the time the callback has run the
        // neighbour stands at its old X again, to three decimals.
        world.Host.Advance(0.3f);
        Assert.True(completed);
        Assert.Equal(restX, next.anchoredPosition.X, 3);
    }
}
