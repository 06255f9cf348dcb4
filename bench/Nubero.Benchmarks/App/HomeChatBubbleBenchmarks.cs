using BenchmarkDotNet.Attributes;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The home speech bubble as the home scene builds it, drawn by the headless renderer at 450x975:
/// <list type="bullet">
/// <item>DeltaToFirstCharacter: one typed send over loopback; frames are stepped until the reply's first
/// character is drawn. It returns the frames between the frame whose main-thread drain delivered the delta and the
/// frame that drew it (0: the delta is drawn in the frame it arrives in); the mean includes the loopback round trip.</item>
/// <item>TypingFrame: one whole frame (update, tasks, tweens, layout, draw) while a 500-character reply is typed out,
/// against ShownFrame (the same reply fully shown, nothing typing) and IdleFrame (the bubble hidden).</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class HomeChatBubbleBenchmarks
{
    BackendFixture backend = null!;
    HeadlessHost host = null!;
    HeadlessRenderer renderer = null!;
    DeruzaAIChatController controller = null!;
    RichText bubbleText = null!;
    string reply500 = "";
    int mostFramesAfterArrival = -1;

    [GlobalSetup]
    public void Setup()
    {
        backend = new BackendFixture();
        backend.On("POST", "/api/chat", BackendReply.Sse(SseStep.Event("{\"delta\":\"你好呀\"}"), SseStep.Event("[DONE]")));
        host = new HeadlessHost(1f / 60f);
        renderer = new HeadlessRenderer(450, 975);
        HttpConfig.ChatBaseUrl = backend.BaseUrl;

        var canvas = UiDriver.CreateCanvas();
        var home = UiDriver.CreateRect("Home", canvas.transform, new Vector2(750, 1624));
        home.gameObject.SetActive(false);
        var characterRoot = UiDriver.CreateRect("HomeCharacter", home, new Vector2(600, 772));
        var skeleton = UiDriver.CreateRect("Character", characterRoot, new Vector2(600, 772)).gameObject.AddComponent<SkeletonGraphic>();
        skeleton.skeletonData = SkeloLoader.LoadAsset("tuvel");
        var anchor = UiDriver.CreateRect("ChatBubbleAnchor", characterRoot, new Vector2(520, 200), new Vector2(0, 500));
        var parts = HomeChatTemplate.Build(home, anchor, characterRoot, skeleton, null);
        home.gameObject.SetActive(true);
        controller = parts.controller;
        controller.aiChatClient!.apiToken = "bench";
        controller.chatHistoryManager!.enablePersistence = false;
        bubbleText = parts.speechBubble.GetComponentInChildren<RichText>(true)!;
        var text = new System.Text.StringBuilder();
        while (text.Length < 500) text.Append("今天的天气真不错，我们一起出去走走吧！");
        reply500 = text.ToString(0, 500);
        host.Frame(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (mostFramesAfterArrival >= 0) Console.WriteLine("// frames from the delta's arrival to its first character drawn: at most " + mostFramesAfterArrival);
        renderer.Dispose();
        host.Dispose();
        Task.Run(backend.Dispose).Wait();
    }

    void Step()
    {
        host.Frame();
        renderer.RenderNow();
    }

    [Benchmark]
    public int DeltaToFirstCharacter()
    {
        controller.inputField!.text = "你好";
        controller.SendTypedMessage();
        var client = controller.aiChatClient!;
        int arrivedAt = -1, frames = 0;
        while (true)
        {
            Step();
            frames++;
            if (arrivedAt < 0 && client.streamBuffer.Length > 0) arrivedAt = frames;
            if (bubbleText.gameObject.activeInHierarchy && bubbleText.text.Length > 0 && bubbleText.maxVisibleCharacters > 0) break;
            if (MainThread.PendingCount == 0) Thread.Yield();
            if (frames > 1_000_000) throw new InvalidOperationException("the reply never showed");
        }
        while (controller.IsSending || client.isProcessing)
        {
            Step();
            if (MainThread.PendingCount == 0) Thread.Yield();
        }
        mostFramesAfterArrival = Math.Max(mostFramesAfterArrival, frames - arrivedAt);
        return frames - arrivedAt;
    }

    [IterationSetup(Target = nameof(TypingFrame))]
    public void StartTyping()
    {
        controller.HideBubbleImmediately(true);
        controller.ResetRequestState();
        controller.ResetTypingState();
        controller.HandleStreamChunk(reply500);
        controller.HandleStreamComplete(reply500);
    }

    [Benchmark(OperationsPerInvoke = 400)]
    public void TypingFrame()
    {
        for (int i = 0; i < 400; i++) Step();
        if (controller.VisibleCharacterCount >= 500) throw new InvalidOperationException("typing ended inside the measured frames");
    }

    [IterationSetup(Target = nameof(ShownFrame))]
    public void ShowWholeReply()
    {
        StartTyping();
        while (controller.IsTypewriterRunning) host.Frame();
        host.Frame(20);
    }

    [Benchmark(OperationsPerInvoke = 240)]
    public void ShownFrame()
    {
        // Four seconds of frames, inside the bubble's five-second hold after the reveal.
        for (int i = 0; i < 240; i++) Step();
    }

    [IterationSetup(Target = nameof(IdleFrame))]
    public void HideBubble() => controller.HideBubbleImmediately(true);

    [Benchmark(OperationsPerInvoke = 400)]
    public void IdleFrame()
    {
        for (int i = 0; i < 400; i++) Step();
    }
}
