using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Interactions;

/// <summary>The home scene's chat end to end: typed to Tuvel, streamed by the backend stand-in, typed out in the bubble.</summary>
public class HomeChatSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeChatSceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>The shared start: the demo user's session stored (signing in is the home scene tests' story), on the home screen.</summary>
    void SignIn()
    {
        StoredSession.Restore(backend, backend.State.DemoUser.Uid);
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => GameManager.Instance!.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
    }

    [Fact]
    public void The_history_button_opens_the_past_conversation_and_its_close_button_puts_it_away()
    {
        SignIn();
        ui.Tap("ChatHistoryButton");
        var panel = ui.Get<ChatHistoryPanel>("ChatHistoryPanel");
        Assert.True(Until(() => panel.IsOpen && ChatHistoryManager.Instance!.historyContent!.GetChildren().Count(c => c.gameObject.activeSelf) > 0));
        Assert.Equal("聊天历史", ui.Get<RichText>("ChatHistoryTitle").text);
        Shot("home_chat_history");
        ui.Tap("ChatHistoryCloseButton");
        Assert.True(Until(() => !ui.IsActive("ChatHistoryRoot")));
    }

    [Fact]
    public void Typing_hello_to_Tuvel_shows_the_streamed_reply_typed_out_in_the_bubble_while_Tuvel_talks()
    {
        SignIn();
        // Tuvel's random idle poses (every 5 to 10 s) are another story: none may fall into this one.
        var idles = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        idles.minWaitTime = idles.maxWaitTime = 1000f;
        idles.StartRandomIdleLogic();
        var skeleton = ui.Get<SkeletonGraphic>("Character");
        var bubbleText = ui.Get<RichText>("bubbleText");
        ui.Tap("inputField");
        ui.Type("你好");
        ui.PressKey(KeyCode.Return);
        Assert.Equal("", ui.Get<InputField>("inputField").text);
        // Thinking until the first delta (which may already have come over loopback).
        Assert.True(ui.IsActive("loadingImage") || ui.IsActive("speechBubble"));

        Assert.True(Until(() => ui.IsActive("speechBubble") && bubbleText.maxVisibleCharacters > 0));
        Assert.False(ui.IsActive("loadingImage"));
        Assert.Equal("Talk_Normal_tuvel", skeleton.AnimationState!.GetCurrentAnimationName(0));
        int early = bubbleText.maxVisibleCharacters;
        ui.Advance(0.3f);
        Shot("home_chat_typing");
        Assert.True(bubbleText.maxVisibleCharacters > early);
        Assert.True(bubbleText.maxVisibleCharacters < bubbleText.text.Length || bubbleText.text.Length < 12);

        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        Assert.True(Until(() => controller.StreamFinished && !controller.IsTypewriterRunning));
        Assert.Contains("本兔", bubbleText.text); // Tuvel greets in his own voice
        Assert.Contains("小云", bubbleText.text);
        Assert.Equal(bubbleText.characterCount, bubbleText.maxVisibleCharacters);
        Assert.Equal("Talk_Normal_tuvel", skeleton.AnimationState.GetCurrentAnimationName(0));
        Shot("home_chat_reply");

        var history = ChatHistoryManager.Instance!.GetAllMessages();
        Assert.Equal("你好", history[^2].content);
        Assert.Equal(bubbleText.text, history[^1].content);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/user/tasks/events").Any(r => r.BodyText.Contains("VIEW_AI_REPLY"))));
        Assert.Single(backend.RequestsTo("POST", "/api/user/tasks/events"), r => r.BodyText.Contains("VIEW_AI_REPLY"));
        Assert.Single(backend.RequestsTo("POST", "/api/chat"));
        // The bubble's three-dot indicator, started here as the scene may start it, goes away with the bubble.
        var dots = controller.chatLoading!;
        Assert.False(dots.gameObject.activeSelf);
        dots.gameObject.SetActive(true);
        Assert.Equal(3, dots.bubbles.Count);
        dots.StartLoading();

        ui.Advance(5.6f);
        Assert.False(ui.IsActive("speechBubble"));
        Assert.False(dots.gameObject.activeSelf);
        Assert.Equal("Idle_Normal_tuvel", skeleton.AnimationState.GetCurrentAnimationName(0));
    }

    [Fact]
    public void A_long_reply_keeps_the_bubble_at_six_lines_and_scrolls_its_newest_line_into_view()
    {
        SignIn();
        var bubbleText = ui.Get<RichText>("bubbleText");
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        string reply = string.Concat(Enumerable.Repeat("今天的天气真不错，我们一起出去走走吧！", 7));
        var steps = reply.Chunk(6).Select(c => SseStep.Event("{\"delta\":\"" + new string(c) + "\"}")).Append(SseStep.Event("[DONE]")).ToArray();
        backend.On("POST", "/api/chat", BackendReply.Sse(steps));
        ui.Tap("inputField");
        ui.Type("讲个长故事");
        ui.PressKey(KeyCode.Return);
        var viewport = ui.Get<RectTransform>("Viewport");
        Assert.True(Until(() => bubbleText.text == reply && controller.StreamFinished && !controller.IsTypewriterRunning, 30));
        ui.Frame(2);
        Shot("home_chat_long_reply");
        Assert.InRange(viewport.rect.height, 6 * 30f * 1.3f - 1f, 6 * 30f * 1.3f + 1f);
        Assert.True(bubbleText.rectTransform.rect.height > viewport.rect.height * 1.3f);
        // Scrolled so the last line's bottom is the viewport's bottom.
        var last = bubbleText.ForceMeshUpdate().characters[^1];
        Assert.Equal(viewport.rect.height, last.descender - bubbleText.rectTransform.anchoredPosition.Y, 0);
        // Over five seconds of typing: no random idle cut in while Tuvel talked.
        Assert.Equal("Talk_Normal_tuvel", ui.Get<SkeletonGraphic>("Character").AnimationState!.GetCurrentAnimationName(0));
    }
}
