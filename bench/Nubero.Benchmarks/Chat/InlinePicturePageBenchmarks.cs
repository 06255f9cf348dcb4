using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Nubero.Benchmarks.Chat;

/// <summary>
/// A history page whose one message carries an inline picture (a "data:" address named as its address and in its
/// list, as a hostile or careless server may send it), from the bytes arriving in 16 KB chunks to the page read
/// on the worker: a 1 MB page beside a 50 MB one. "bytes" is the way a large reply is read (the real buffer and
/// <see cref="GroupChatClient.ReadLargeReply"/>); "text", the baseline, is the way a small reply is read on the main
/// thread (one growing array, its text, the tree from the text), which large replies took before. Allocated per
/// operation is the managed heap a page takes before the picture is refused: the text way about 8.5 times the page,
/// the bytes way about 4 (the blocks, the body and the two strings of the picture's address); each way's two
/// rows grow with the page alone.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class InlinePicturePageBenchmarks
{
    byte[] reply = [];

    [Params(1, 50)]
    public int PageMegabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string uri = "data:image/jpeg;base64," + new string('A', PageMegabytes * 1024 * 1024 / 2);
        reply = Encoding.UTF8.GetBytes("{\"code\":0,\"data\":{\"messages\":[{\"id\":1,\"sender_type\":\"user\",\"message_type\":\"image\",\"media_url\":\""
            + uri + "\",\"images\":[\"" + uri + "\"],\"created_at\":\"2025-03-01 10:00:00\"}],\"has_more\":false}}");
    }

    static GroupChatClient.HistoryPageRead Read(System.Text.Json.Nodes.JsonNode? page) => GroupChatClient.ReadHistoryPage(page, 20, false);

    [Benchmark(Baseline = true)]
    public int Text()
    {
        var buffer = new MemoryStream();
        for (int at = 0; at < reply.Length; at += 16 * 1024) buffer.Write(reply.AsSpan(at, Math.Min(16 * 1024, reply.Length - at)));
        JsonLite.TryParse(Encoding.UTF8.GetString(buffer.ToArray()), out var root, out _);
        return Read(root.Get("data")).Page.Messages[0].MediaUrl.Length;
    }

    [Benchmark]
    public int Bytes()
    {
        var handler = new DownloadHandlerBuffer();
        handler.Prepare(200, reply.Length);
        for (int at = 0; at < reply.Length; at += 16 * 1024) handler.ReceiveData(reply.AsSpan(at, Math.Min(16 * 1024, reply.Length - at)));
        using var request = new WebRequest("http://127.0.0.1:1/api/chat/groups/3/messages", WebRequest.kHttpVerbGET, handler);
        GroupChatClient.HistoryPageRead? page = null;
        GroupChatClient.ReadLargeReply(request, value => { page = Read(value); return () => { }; }, null);
        return page!.Page.Messages[0].MediaUrl.Length;
    }
}
