using System.Text;
using BenchmarkDotNet.Attributes;
using Chat;

namespace Nubero.Benchmarks.Chat;

/// <summary>
/// The main thread's share of a group history page that carries 10,000 messages where 50 were asked: all of
/// it when the reply is decoded, parsed and read into messages there (the baseline), against raising the events
/// of a page a worker has already read (what a frame now waits for).
/// </summary>
[MemoryDiagnoser]
public class LargeHistoryPageBenchmarks
{
    string reply = "";
    GroupChatClient client = null!;
    GroupChatClient.HistoryPageRead read = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"messages\":[");
        for (int i = 1; i <= 10_000; i++)
        {
            if (i > 1) sb.Append(',');
            sb.Append("{\"id\":").Append(i).Append(",\"sender_type\":\"user\",\"content\":\"第").Append(i).Append("条消息\"")
              .Append(",\"created_at\":\"2025-03-01 10:").Append((i % 60).ToString("00")).Append(":00\"}");
        }
        reply = sb.Append("],\"has_more\":true}").ToString();
        client = new GroupChatClient("http://127.0.0.1:1", "t") { EnableDebugLogging = false };
        JsonLite.TryParse(reply, out var root, out _);
        read = GroupChatClient.ReadHistoryPage(root, 50, false, null, 0);
    }

    [Benchmark(Baseline = true)]
    public int ReadOnTheMainThread()
    {
        JsonLite.TryParse(reply, out var root, out _);
        client.EmitHistoryPage(root, 50, false, "已加载历史");
        return root is null ? 0 : 1;
    }

    [Benchmark]
    public int EventsOfAPageReadOnAWorker()
    {
        client.EmitHistoryPage(read, "已加载历史");
        return read.Page.Messages.Count;
    }
}
