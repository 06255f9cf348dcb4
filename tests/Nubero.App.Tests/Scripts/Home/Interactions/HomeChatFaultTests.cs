using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Interactions;

/// <summary>
/// The home chat under every way a reply can fail: the chat is free again afterwards, the character stops
/// talking, a text that got no reply goes back into the field with a tip, and a broken-off reply is never
/// saved as a whole one.
/// </summary>
public class HomeChatFaultTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    const string Delta1 = "{\"delta\":\"今天\"}";
    const string Delta2 = "{\"delta\":\"天气\"}";

    public HomeChatFaultTests(BackendFixture backend) : base(backend) { }

    void GoHome()
    {
        StoredSession.Restore(backend, backend.State.DemoUser.Uid);
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main));
    }

    void Say(string text)
    {
        ui.Tap("inputField");
        ui.Type(text);
        ui.PressKey(KeyCode.Return);
    }

    public static TheoryData<string> Faults => new(Cases.Keys);

    /// <summary>Each fault, and whether some reply text came before it.</summary>
    static readonly Dictionary<string, (Func<BackendReply> reply, bool partial)> Cases = new()
    {
        ["held after the headers"] = (() => BackendReply.Sse(SseStep.Hold()), false),
        ["held after one delta"] = (() => BackendReply.Sse(SseStep.Event(Delta1), SseStep.Hold()), true),
        ["cut after two deltas"] = (() => BackendReply.Sse(SseStep.Event(Delta1), SseStep.Event(Delta2), SseStep.Cut()), true),
        ["error event mid-stream"] = (() => BackendReply.Sse(SseStep.Event(Delta1), SseStep.Event("{\"error\":\"服务繁忙\"}", "error")), true),
        ["HTTP 500"] = (() => BackendReply.Json("{\"code\":500,\"message\":\"内部错误\"}", 500), false),
        ["HTTP 503"] = (() => BackendReply.Status(503), false),
        ["reset at open"] = (() => BackendReply.ResetConnection(), false),
        ["end without the end marker"] = (() => BackendReply.Sse(SseStep.Event(Delta1), SseStep.Event(Delta2)), true),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_reply_frees_the_chat_and_stops_the_talking_with_nothing_shown(string fault)
    {
        var (reply, partial) = Cases[fault];
        backend.On("POST", "/api/chat", reply(),
            BackendReply.Sse(SseStep.Event("{\"delta\":\"又见面啦\"}"), SseStep.Event("[DONE]", "done")));
        GoHome();
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        // The random idle poses come after 5 to 10 s of frames; a slow reply runs that many: none may fall in here.
        controller.minWaitTime = controller.maxWaitTime = 1000f;
        controller.StartRandomIdleLogic();
        ui.Get<AIChatClient>("HomeChatServices").idleTimeoutSeconds = 0.5f;
        var skeleton = ui.Get<SkeletonGraphic>("Character");
        var input = ui.Get<InputField>("inputField");
        var bubbleText = ui.Get<RichText>("bubbleText");
        int historyBefore = ChatHistoryManager.Instance!.GetAllMessages().Count;

        Say("你好呀");
        Assert.True(Until(() => !controller.IsSending));
        Assert.False(TipShown("网络不佳，消息暂时发送失败，请稍后再试") || TipShown("网络异常，请检查网络后重试"));
        Assert.False(controller.IsTalking);
        Assert.Equal("Idle_Normal_tuvel", skeleton.AnimationState!.GetCurrentAnimationName(0));
        Assert.False(ui.IsActive("loadingImage"));
        Assert.Single(backend.RequestsTo("POST", "/api/chat"));
        var added = ChatHistoryManager.Instance.GetAllMessages().Skip(historyBefore).Select(m => m.content).ToList();
        // Never a whole reply from a broken one; the user's own line stays where the stream had opened.
        Assert.DoesNotContain(added, c => c.Contains("今天"));
        if (partial)
        {
            Assert.Equal("", input.text);
            Assert.StartsWith("今天", bubbleText.text);
            Assert.True(ui.IsActive("speechBubble"));
            ui.Advance(6f); // what arrived is typed out, shown 5 s and faded over 0.5 s
            Assert.False(ui.IsActive("speechBubble"));
        }
        else
        {
            // The user's message stays in the history; the field stays empty.
            Assert.Equal("", input.text);
            Assert.Contains("你好呀", added);
            Assert.False(ui.IsActive("speechBubble"));
        }

        // The next send streams as usual.
        input.text = "";
        Say("再试一次");
        Assert.True(Until(() => controller.StreamFinished && !controller.IsTypewriterRunning && bubbleText.text == "又见面啦"));
        Assert.Equal(2, backend.RequestsTo("POST", "/api/chat").Count);
        Assert.Equal("又见面啦", ChatHistoryManager.Instance.GetAllMessages()[^1].content);
    }

    [Fact]
    public void The_stand_ins_marked_phrases_stall_cut_and_fail_a_reply_and_the_chat_recovers_from_each()
    {
        GoHome();
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        // The random idle poses come after 5 to 10 s of frames; a slow reply runs that many: none may fall in here.
        controller.minWaitTime = controller.maxWaitTime = 1000f;
        controller.StartRandomIdleLogic();
        ui.Get<AIChatClient>("HomeChatServices").idleTimeoutSeconds = 0.5f;
        var input = ui.Get<InputField>("inputField");
        foreach (var (phrase, partial) in new[] { ("#卡住", true), ("#断开", true), ("#失败", false) })
        {
            input.text = "";
            Say("测试" + phrase);
            Assert.True(Until(() => !controller.IsSending), phrase);
            Assert.False(TipShown("网络不佳，消息暂时发送失败，请稍后再试") || TipShown("网络异常，请检查网络后重试"), phrase);
            Assert.Equal("", input.text);
            ui.Advance(6f);
        }
        Assert.Equal(3, backend.RequestsTo("POST", "/api/chat").Count);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_finished_exchange_is_in_the_history_file_after_the_quiet_second_and_the_session_leaves_only_owner_only_files()
    {
        backend.On("POST", "/api/chat", BackendReply.Sse(SseStep.Event("{\"delta\":\"记住啦\"}"), SseStep.Event("[DONE]", "done")));
        GoHome();
        // The first history page replaces the list when it lands: arriving late under load, it would take this
        // exchange (which the scripted reply keeps out of the stand-in's history) with it.
        Assert.True(Until(() => !ChatHistoryManager.Instance!.IsLoadingFirstPage));
        Say("记住这句话");
        Assert.True(Until(() => ChatHistoryManager.Instance!.GetAllMessages().Any(m => m.content == "记住啦")),
            $"posts {backend.RequestsTo("POST", "/api/chat").Count}, field '{ui.Get<InputField>("inputField").text}', history: "
            + string.Join(" | ", ChatHistoryManager.Instance!.GetAllMessages().Select(m => m.content)));

        // Batched: written once the second of quiet after the last change has passed.
        ui.Advance(1.2f);
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(30)));
        string data = Application.persistentDataPath;
        string history = File.ReadAllText(Path.Combine(data, "chat_history.json"));
        Assert.Contains("记住这句话", history);
        Assert.Contains("记住啦", history);

        if (OperatingSystem.IsWindows()) return;
        PlayerPrefs.Save();
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(data) & others);
        var files = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).ToList();
        Assert.Contains(files, f => f.EndsWith("chat_history.json"));
        Assert.All(files, f => Assert.True((File.GetUnixFileMode(f) & others) == 0, f + " is readable by others"));
    }

    [Fact]
    public void Switching_character_during_a_reply_goes_on_with_the_reply_under_the_new_character()
    {
        var late = Enumerable.Range(0, 6).Select(i => SseStep.Event("{\"delta\":\"后" + i + "\"}", delayMs: 150));
        backend.On("POST", "/api/chat",
            BackendReply.Sse([SseStep.Event(Delta1), .. late, SseStep.Event("[DONE]", "done")]),
            BackendReply.Sse(SseStep.Event("{\"delta\":\"我是新角色\"}"), SseStep.Event("[DONE]", "done")));
        GoHome();
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        var bubbleText = ui.Get<RichText>("bubbleText");
        Say("讲个故事");
        Assert.True(Until(() => ui.IsActive("speechBubble") && bubbleText.text.StartsWith("今天")));

        // The new skeleton takes the talking over; the bubble keeps the reply coming.
        ui.Tap("SwitchCharacterButton");
        Assert.True(ui.IsActive("speechBubble"));
        Assert.True(controller.IsTalking);
        Assert.True(Until(() => !controller.IsSending && controller.StreamFinished));
        Assert.Contains("后5", bubbleText.text);
        Assert.Equal("今天后0后1后2后3后4后5", ChatHistoryManager.Instance!.GetAllMessages()[^1].content);

        Say("你好");
        Assert.True(Until(() => controller.StreamFinished && bubbleText.text == "我是新角色"));
        Assert.True(ui.IsActive("speechBubble"));
    }
}
