using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// A reply streamed into the home bubble in deltas of 1,200 characters, the bubble laid out after each, as the
/// frame loop does: a 2,000-character reply against a 1.08 M-character one. The bubble types out at most 2,000
/// characters, so time and allocation per reply grow with the number of deltas only, not with their laid-out text
/// (compare the two rows: about 900 / 2 deltas, not 540 times the text).
/// </summary>
[MemoryDiagnoser]
public class HugeReplyBenchmarks
{
    BackendFixture backend = null!;
    HeadlessHost host = null!;
    DeruzaAIChatController controller = null!;
    RichText bubbleText = null!;
    string delta = "";

    [Params(2, 900)]
    public int Deltas { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        backend = new BackendFixture();
        host = new HeadlessHost(1f / 60f);
        HttpConfig.ChatBaseUrl = backend.BaseUrl;
        var canvas = UiDriver.CreateCanvas();
        var home = UiDriver.CreateRect("Home", canvas.transform, new Vector2(750, 1624));
        home.gameObject.SetActive(false);
        var characterRoot = UiDriver.CreateRect("HomeCharacter", home, new Vector2(600, 772));
        var skeleton = UiDriver.CreateRect("Character", characterRoot, new Vector2(600, 772)).gameObject.AddComponent<Nubero.Engine.Skelo.SkeletonGraphic>();
        skeleton.skeletonData = Nubero.Engine.Skelo.SkeloLoader.LoadAsset("tuvel");
        var anchor = UiDriver.CreateRect("ChatBubbleAnchor", characterRoot, new Vector2(520, 200), new Vector2(0, 500));
        var parts = HomeChatTemplate.Build(home, anchor, characterRoot, skeleton, null);
        home.gameObject.SetActive(true);
        controller = parts.controller;
        controller.chatHistoryManager!.enablePersistence = false;
        bubbleText = parts.speechBubble.GetComponentInChildren<RichText>(true)!;
        delta = string.Concat(Enumerable.Repeat("今天天气不错我们出去玩吧", 100));
        host.Frame(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Task.Run(backend.Dispose).Wait();
    }

    [Benchmark]
    public int StreamReplyIntoBubble()
    {
        controller.HideBubbleImmediately(true);
        controller.ResetRequestState();
        controller.ResetTypingState();
        for (int i = 0; i < Deltas; i++)
        {
            controller.HandleStreamChunk(delta);
            bubbleText.ForceMeshUpdate();
        }
        return bubbleText.text.Length;
    }
}
