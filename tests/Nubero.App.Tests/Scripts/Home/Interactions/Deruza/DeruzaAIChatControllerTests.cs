/*
 * Drives the chat controller by calling its stream handlers by hand, in the order a real stream
 * would: send, opened, chunks, complete or error. HomeBubbleScene supplies the controller with its
 * client, input, bubble, history and skeleton, and AppWorld supplies simulated time in steps of
 * 0.01 s. Send starts a request and drops it, Until counts frames up to a state, and the
 * assertions read the bubble, the animation track, the history and the reported task events. The
 * task event reporter is static, so it is reset around each test.
 */
using Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

/// <summary>The speech bubble, the reveal and the animations, driven by the stream client's events.</summary>
public class DeruzaAIChatControllerTests : IDisposable
{
    readonly AppWorld world = new(step: 0.01f);
    readonly List<string> reported = new();

    public DeruzaAIChatControllerTests()
    {
        // Reading Instance is the point, so that the animation manager exists before a scene is
        // built; ToString only turns the read into a statement.
        SkeloAnimationManager.Instance.ToString();
        TaskEventReporter.ResetForTests();
        TaskEventReporter.Reported += reported.Add;
    }

    public void Dispose()
    {
        // Removing works although this is a new delegate, because delegates with the same target
        // and method are equal. Left subscribed, the static event would keep adding to this test's
        // list.
        TaskEventReporter.Reported -= reported.Add;
        TaskEventReporter.ResetForTests();
        world.Dispose();
    }

    double Now => world.host.now;

    /// <summary>
    /// Types and sends a text; the request is dropped at once, so no failure of the unreachable address races
    /// the events these tests raise by hand.
    /// </summary>
    static void Send(HomeBubbleScene s, string text)
    {
        HttpConfig.ChatBaseUrl = "http://127.0.0.1:9";
        // A busy client refuses a send, so anything still running is cancelled first. The second
        // cancel drops the request just made; the controller is not told and stays in its sending
        // state, ready for the handlers the test calls next.
        s.client.CancelRequest();
        s.input.text = text;
        s.controller.SendTypedMessage();
        s.client.CancelRequest();
    }

    /// <summary>Frames until the condition holds; returns the time it took.</summary>
    double Until(Func<bool> condition, float limit = 10f)
    {
        // The condition is tested before the first frame, so one that already holds returns 0. The
        // limit is simulated time: 10 s is about 1000 frames, after which the test fails instead
        // of hanging.
        double start = Now;
        while (!condition())
        {
            Assert.True(Now - start < limit, "timed out");
            world.host.Frame();
        }
        return Now - start;
    }

    [Fact]
    public void A_streamed_reply_opens_the_bubble_reveals_three_then_one_per_typing_step_and_fades_after_five_seconds()
    {
        var s = new HomeBubbleScene();
        var c = s.controller;
        Send(s, "你好");
        Assert.True(c.IsSending);
        Assert.True(s.spinner.gameObject.activeSelf);
        Assert.Equal("Talk_Tinking_tuvel_01", s.TrackZero);

        c.HandleSSEOpened();
        c.HandleStreamChunk("今天天气不错");
        Assert.False(s.spinner.gameObject.activeSelf);
        Assert.True(s.bubble.activeSelf);
        Assert.Equal("Talk_Normal_tuvel", s.TrackZero);
        // Three with the delta, a fourth at the typewriter's first step.
        Assert.Equal(4, s.text.maxVisibleCharacters);
        world.host.Frame();
        Assert.Equal(5, s.text.maxVisibleCharacters);
        double sixth = Until(() => s.text.maxVisibleCharacters == 6);
        // One typing step lasts 0.04 s, and the range allows for the 0.01 s frames.
        Assert.InRange(sixth, 0.035, 0.055);

        // The line break is filtered out, leaving 6 + 6 = 12 characters. A new chunk adds text
        // without restarting the reveal, so the count is still 6 here and the other six take about
        // 6 × 0.04 = 0.24 s.
        c.HandleStreamChunk("\n我们出去玩吧");
        Assert.Equal(6, s.text.maxVisibleCharacters);
        Assert.Equal("今天天气不错我们出去玩吧", s.text.text);
        double rest = Until(() => s.text.maxVisibleCharacters == 12);
        Assert.InRange(rest, 6 * 0.04 - 0.02, 6 * 0.04 + 0.07);

        // The fade-in took 0.2 s.
        Assert.Equal(1f, s.BubbleAlpha, 3);

        // Both handlers run for one reply, yet it must be stored once and reported once.
        c.HandleStreamComplete("今天天气不错\n我们出去玩吧");
        c.HandleChatSuccess(new ChatResponse { type = "text", content = "今天天气不错\n我们出去玩吧" });
        Assert.False(c.IsSending);
        // The history keeps the raw text; the bubble shows the filtered one.
        Assert.Equal(["你好", "今天天气不错\n我们出去玩吧"], s.history.GetAllMessages().Select(m => m.content));
        Assert.Equal(["VIEW_AI_REPLY"], reported);

        // The reply stays for five seconds before its alpha starts to drop, then fades for about
        // half a second. The idle animation returns only after that.
        double shown = Until(() => s.BubbleAlpha < 0.999f);
        Assert.InRange(shown, 4.98, 5.08);
        double fading = Until(() => !s.bubble.activeSelf);
        Assert.InRange(fading, 0.45, 0.53);
        Assert.Equal("Idle_Normal_tuvel", s.TrackZero);
        Assert.False(c.IsTalking);
    }

    [Fact]
    public void The_typewriter_counts_the_reply_in_text_units_so_an_emoji_takes_two_steps()
    {
        var s = new HomeBubbleScene();
        var c = s.controller;
        Send(s, "你好");
        c.HandleSSEOpened();
        // One character plus two emoji of two UTF-16 units each make 5 units, so the count of 4
        // below stands in the middle of the second emoji.
        c.HandleStreamChunk("好\U0001F600\U0001F600");
        Assert.Equal(4, c.VisibleCharacterCount); // three with the delta, a fourth at the first step
        c.HandleStreamComplete("好\U0001F600\U0001F600");
        Until(() => !c.IsTypewriterRunning);
        Assert.Equal(5, c.VisibleCharacterCount);
    }

    [Fact]
    public void The_bubble_fades_in_over_a_fifth_of_a_second()
    {
        var s = new HomeBubbleScene();
        s.controller.ShowTextBubble("早上好");
        Assert.Equal(0f, s.BubbleAlpha, 3);
        world.host.Advance(0.1f);
        // Halfway through the 0.2 s a linear fade would be at 0.5; the range from 0.6 asks for one
        // that starts fast and slows down.
        Assert.InRange(s.BubbleAlpha, 0.6f, 0.95f);
        world.host.Advance(0.11f);
        Assert.Equal(1f, s.BubbleAlpha, 3);
    }

    [Fact]
    public void Animation_names_fall_back_from_the_skin_to_the_defaults_and_then_to_the_animator_triggers()
    {
        var s = new HomeBubbleScene();
        var c = s.controller;
        // A missing talk name falls back to the default animation, while the idle name given by
        // the skin is used as it is.
        c.currentSkinEntry = new SkinSkeloConfig.SkinSkeloEntry { characterId = 1, talkAnimation = null, idleAnimation = "Idle_Sleep_tuvel" };
        c.TriggerDeruzaTalkAnimation(true);
        Assert.Equal("Talk_Normal_tuvel", s.TrackZero);
        c.TriggerDeruzaTalkAnimation(false);
        Assert.Equal("Idle_Sleep_tuvel", s.TrackZero);

        // A name that is set but unknown to the skeleton does not fall back to the default: it is
        // logged, the animator's trigger is used, and the skeleton's track keeps what it was
        // playing. The two frames let the animator act on the trigger.
        c.currentSkinEntry = new SkinSkeloConfig.SkinSkeloEntry { characterId = 1, talkAnimation = "Talk_Missing" };
        c.TriggerDeruzaTalkAnimation(true);
        Assert.True(world.Logged("[DeruzaAIChat] Character animation not found: Talk_Missing"));
        world.host.Frame(2);
        Assert.True(s.animator.GetCurrentAnimatorStateInfo(0).IsName("talk"));
        Assert.Equal("Idle_Sleep_tuvel", s.TrackZero);

        // Without a skeleton the triggers drive the character directly.
        c.skeletonAnimation = null;
        c.TriggerDeruzaTalkAnimation(false);
        world.host.Frame(2);
        Assert.True(s.animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void Binding_a_new_character_while_talking_starts_the_talk_on_the_new_skeleton()
    {
        var s = new HomeBubbleScene();
        s.controller.TriggerDeruzaTalkAnimation(true);
        var marraRoot = new GameObject("marra", typeof(RectTransform));
        var marra = marraRoot.AddComponent<SkeletonGraphic>();
        marra.skeletonData = SkeloLoader.LoadAsset("marra");
        var entry = new SkinSkeloConfig.SkinSkeloEntry { characterId = 2, talkAnimation = "Talk_Normal_marra", idleAnimation = "Idle_Normal_marra" };
        // The talking state belongs to the controller and not to the skeleton, so binding has to
        // replay it; otherwise the new character would stand still in the middle of a reply.
        s.controller.BindCharacterAppearance(marraRoot, marra, null, entry);
        Assert.Equal("Talk_Normal_marra", marra.AnimationState!.GetCurrentAnimationName(0));
    }

    [Fact]
    public void The_send_time_is_forgotten_only_when_a_stream_opens_so_an_opening_after_an_error_is_still_timed()
    {
        var s = new HomeBubbleScene();
        Send(s, "你在吗");
        // The error ends the sending state but keeps the send time, so the late opening can still
        // log how long it took.
        s.controller.HandleError("连接中断");
        Assert.False(s.controller.IsSending);
        s.controller.HandleSSEOpened();
        Assert.True(world.Logged("[DeruzaAIChat] SSE open in "));
    }

    [Fact]
    public void A_moderation_rejection_drops_the_held_message_before_the_stream_opens_and_removes_it_from_the_history_after()
    {
        var s = new HomeBubbleScene();
        var c = s.controller;
        // The same text is already in the history before it is sent, so the rejection has two
        // places to clear: the held entry and the stored copy.
        s.history.AddUserMessage("说点敏感词");
        Send(s, "说点敏感词");
        Assert.Single(c.PendingHistoryEntries);
        c.HandleError("{\"code\":1100}");
        Assert.Empty(c.PendingHistoryEntries);
        Assert.Empty(s.history.GetAllMessages());
        Assert.False(c.IsSending);
        Assert.False(s.spinner.gameObject.activeSelf);
        Assert.False(s.bubble.activeSelf);

        Send(s, "又是敏感词");
        // Opening the stream moves the held message into the history, so from here a rejection has
        // to take it out again. This one arrives as a plain sentence, the earlier one as JSON with
        // code 1100.
        c.HandleSSEOpened();
        Assert.Equal(["又是敏感词"], s.history.GetAllMessages().Select(m => m.content));
        c.HandleError("敏感内容，请重新输入 ");
        Assert.Empty(s.history.GetAllMessages());
        Assert.False(s.bubble.activeSelf);
        Assert.Empty(reported);

        // Any other error keeps the message and writes it.
        Send(s, "普通的话");
        c.HandleError("网络错误");
        Assert.Equal(["普通的话"], s.history.GetAllMessages().Select(m => m.content));
    }

    [Fact]
    public void Whole_replies_are_held_until_the_next_stream_opens_and_stickers_in_text_become_emoji_records()
    {
        var s = new HomeBubbleScene();
        var c = s.controller;
        Send(s, "讲个笑话");
        c.HandleSSEOpened();
        // The reply comes whole, without chunks. It is reported at once, but the history still
        // ends with the user's message until the next opening writes the held entries in order.
        c.HandleChatSuccess(new ChatResponse { type = "text", content = "从前有座山" });
        Assert.Equal(["VIEW_AI_REPLY"], reported);
        Assert.Equal(["讲个笑话"], s.history.GetAllMessages().Select(m => m.content));

        Send(s, "再来");
        c.HandleSSEOpened();
        Assert.Equal(["讲个笑话", "从前有座山", "再来"], s.history.GetAllMessages().Select(m => m.content));

        // Text of the form name(address) is split: the name becomes the record's content and the
        // address its emojiUrl.
        c.HandleStreamChunk("开心(http://127.0.0.1:1/s.gif)");
        c.HandleStreamComplete("开心(http://127.0.0.1:1/s.gif)");
        var last = s.history.GetAllMessages()[^1];
        Assert.Equal((ChatMessageType.Emoji, "开心", "http://127.0.0.1:1/s.gif"), (last.messageType, last.content, last.emojiUrl));
        Assert.Equal(2, reported.Count);

        var ink = s.text.color;
        // A null response and an unknown type each put a fixed message into the bubble, in red.
        // That colour must not carry over to the next reply, which is why the ink is saved first.
        c.HandleChatSuccess(null);
        Assert.Equal("没有收到回复", s.text.text);
        Assert.Equal(Color.red, s.text.color);
        c.HandleChatSuccess(new ChatResponse { type = "odd" });
        Assert.Equal("收到未知类型回复", s.text.text);
        // The next reply is in the bubble's own ink again.
        c.ShowTextBubble("好的");
        Assert.Equal(ink, s.text.color);
        // So is a text reply placed into the bubble hidden for voice input after an error.
        c.ShowErrorBubble("网络错误");
        c.NotifyVoiceInputMode(true);
        c.ShowTextBubble("听到了");
        Assert.Equal(ink, s.text.color);
    }

    /// <summary>
    /// In the third case both the address and the name come out of the text, as sticker_url and tag
    /// are empty. With neither a tag nor a text the sticker is still recorded, under an empty name.
    /// </summary>
    [Theory]
    [InlineData("", "http://127.0.0.1:1/a.gif", "", "")]
    [InlineData("", "http://127.0.0.1:1/a.gif", "笑", "笑")]
    [InlineData("开心(http://127.0.0.1:1/a.gif)", "", "", "开心")]
    public void A_spoken_sticker_reply_is_recorded_under_its_own_tag_or_the_one_its_text_names(string content, string url, string tag, string recorded)
    {
        var s = new HomeBubbleScene();
        s.controller.ShowAsrResponse(new ChatResponse { type = "emoji", content = content, sticker_url = url, tag = tag });
        var last = s.history.GetAllMessages()[^1];
        Assert.Equal((ChatMessageType.Emoji, recorded, "http://127.0.0.1:1/a.gif"), (last.messageType, last.content, last.emojiUrl));
        Assert.Equal(["VIEW_AI_REPLY"], reported);
    }

    [Fact]
    public void A_refused_send_and_a_stream_without_any_reply_end_the_waiting_state_so_the_next_send_works()
    {
        var s = new HomeBubbleScene();
        var c = s.controller;
        // The client is busy with a request of its own: the send is refused.
        HttpConfig.ChatBaseUrl = "http://127.0.0.1:9";
        // This request is made on the client directly, so the controller knows nothing of it and
        // only finds out when its own send is refused.
        Assert.True(s.client.SendChatMessage("别的请求"));
        s.input.text = "你好";
        c.SendTypedMessage();
        Assert.False(c.IsSending);
        Assert.False(s.spinner.gameObject.activeSelf);
        Assert.Empty(c.PendingHistoryEntries);
        // The refused text stays in the input, so the second SendTypedMessage below sends it
        // without it being typed again.
        Assert.Equal("你好", s.input.text);
        Assert.Equal("Idle_Normal_tuvel", s.TrackZero);
        s.client.CancelRequest();

        c.SendTypedMessage();
        Assert.True(c.IsSending);
        c.HandleSSEOpened();
        c.HandleStreamEndedWithoutReply();
        Assert.False(c.IsSending);
        Assert.False(s.spinner.gameObject.activeSelf);
        Assert.Empty(reported);
        // Both recoveries are silent.
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Warning && l.message.StartsWith("[DeruzaAIChat]"));
        s.client.CancelRequest();
        Send(s, "再试一次");
        Assert.True(c.IsSending);
    }

    [Fact]
    public void Typing_hides_the_reply_and_voice_mode_brings_it_back_five_seconds_after_it_ends()
    {
        var s = new HomeBubbleScene();
        var c = s.controller;
        // While voice input is on, a reply is still put into the bubble's text but the bubble
        // itself stays hidden. The hold starts when the mode ends: still hidden after 4.9 s, shown
        // by 5.1 s.
        c.NotifyVoiceInputMode(true);
        c.HandleStreamChunk("我在听");
        c.HandleStreamComplete("我在听");
        world.host.Advance(1f);
        Assert.False(s.bubble.activeSelf);
        Assert.True(c.ReplyHiddenForInput);
        Assert.Equal("我在听", s.text.text);
        Assert.Equal(3, s.text.maxVisibleCharacters); // typed into the hidden bubble

        c.NotifyVoiceInputMode(false);
        world.host.Advance(4.9f);
        Assert.False(s.bubble.activeSelf);
        world.host.Advance(0.2f);
        Assert.True(s.bubble.activeSelf);
        Assert.True(c.IsTalking);

        // Setting the text fires the input's change handler, which hides the bubble at once,
        // without the fade, and ends the talking.
        s.input.text = "打";
        Assert.False(s.bubble.activeSelf);
        Assert.False(c.IsTalking);
    }

    [Fact]
    public void A_spoken_text_goes_out_untrimmed_and_a_typed_one_of_spaces_not_at_all()
    {
        var s = new HomeBubbleScene();
        s.input.text = "   ";
        s.controller.SendTypedMessage();
        Assert.False(s.controller.IsSending);
        HttpConfig.ChatBaseUrl = "http://127.0.0.1:9";
        // Only a typed message of spaces is held back. The log line below has two spaces after the
        // colon, one from the prefix and one from the untrimmed text.
        s.controller.SendMessageToCharacter(" 嗨 ", 1);
        Assert.True(s.controller.IsSending);
        Assert.Equal(" 嗨 ", s.controller.LastUserMessage);
        Assert.Contains(world.logs, l => l.message == "[DeruzaAIChat] 发送消息:  嗨 ");
        s.client.CancelRequest();
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("javascript:alert(1)")]
    public void A_sticker_address_that_is_not_http_or_https_shows_the_tag_as_the_fallback_bubble(string url)
    {
        var s = new HomeBubbleScene();
        s.controller.HandleChatSuccess(new ChatResponse { type = "emoji", tag = "开心", sticker_url = url });
        // The fallback may take some frames to appear, hence the wait. The empty texture then
        // shows that no picture was loaded from the address.
        Until(() => s.text.gameObject.activeSelf && s.text.text == "开心");
        Assert.True(s.bubble.activeSelf);
        Assert.False(s.image.gameObject.activeSelf);
        Assert.Null(s.image.texture);
    }

    [Fact]
    public void A_huge_reply_is_typed_out_only_as_far_as_the_bubble_shows_while_the_history_keeps_it_whole()
    {
        var s = new HomeBubbleScene();
        Send(s, "讲个很长的故事");
        s.controller.HandleSSEOpened();
        // The sentence has 12 characters, so a chunk has 1,200 and 900 chunks make 1,080,000. Each
        // character is a single UTF-16 unit, so the cap in text elements can be used as a string
        // index below.
        string chunk = string.Concat(Enumerable.Repeat("今天天气不错我们出去玩吧", 100));
        for (int i = 0; i < 900; i++) s.controller.HandleStreamChunk(chunk);
        string whole = string.Concat(Enumerable.Repeat(chunk, 900));
        s.controller.HandleStreamComplete(whole);

        int cap = DeruzaAIChatController.MaxBubbleTextElements;
        Assert.Equal(whole[..cap] + "…", s.text.text);
        // The ellipsis counts as one more character, hence cap + 1.
        Assert.Equal(cap + 1, s.text.ForceMeshUpdate().characterCount);
        Assert.Equal(whole, s.history.GetAllMessages()[^1].content);

        // The next reply starts from an empty bubble again.
        Send(s, "再来");
        // No opening is raised before this chunk, so the old text has to be gone without one.
        s.controller.HandleStreamChunk("好的");
        Assert.Equal("好的", s.text.text);
    }
}
