using BenchmarkDotNet.Attributes;
using Nubero.Testing;

namespace Nubero.Benchmarks.Chat;

/// <summary>
/// One companion reply of 500 deltas streamed over loopback from the backend stand-in into the chat client,
/// with the frame loop pumping the main-thread queue: time per reply, and the frames it took (each delta is
/// raised in the first frame after it arrived). Time per delta = Mean / Deltas.
/// </summary>
[MemoryDiagnoser]
public class ChatStreamBenchmarks
{
    BackendFixture backend = null!;
    HeadlessHost host = null!;
    AIChatClient client = null!;
    bool complete;

    [Params(500)]
    public int Deltas { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        backend = new BackendFixture();
        var steps = Enumerable.Range(0, Deltas).Select(i => SseStep.Event("{\"delta\":\"字\"}")).Append(SseStep.Event("[DONE]")).ToArray();
        backend.On("POST", "/api/chat", BackendReply.Sse(steps));
        host = new HeadlessHost();
        HttpConfig.ChatBaseUrl = backend.BaseUrl;
        client = new GameObject("chat").AddComponent<AIChatClient>()!;
        client.apiToken = "bench";
        client.OnStreamComplete += _ => complete = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // Off the main thread: the server's shutdown must not wait on the frame loop's queue.
        Task.Run(backend.Dispose).Wait();
    }

    [Benchmark]
    public int StreamOneReply()
    {
        complete = false;
        client.SendChatMessage("你好");
        int frames = 0;
        while (!complete || client.isProcessing)
        {
            host.Frame();
            frames++;
            if (MainThread.PendingCount == 0) Thread.Yield();
            if (frames > 10_000_000) throw new InvalidOperationException("the reply never completed");
        }
        if (client.streamBuffer.Length != Deltas) throw new InvalidOperationException("deltas lost");
        return frames;
    }
}
