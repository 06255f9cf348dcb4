using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Chat;

namespace Nubero.Benchmarks.Chat;

/// <summary>
/// Tolerant parsing of one full history page (50 messages with images, quotes and cards, as the backend
/// sends them) into the page record, the way every chat open and older-page load does. "large": the main
/// thread's share of a page that carries 10,000 messages where 50 were asked: all of it when the reply is
/// parsed and read into messages there (the baseline), against raising the events of a page a worker has read.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SocialHistoryParsingBenchmarks
{
    string reply = "", largeReply = "";
    GroupChatClient client = null!;
    GroupChatClient.HistoryPageRead largeRead = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"messages\":[");
        for (int i = 1; i <= 50; i++)
        {
            if (i > 1) sb.Append(',');
            sb.Append("{\"id\":").Append(i).Append(",\"sender_type\":\"").Append(i % 2 == 0 ? "ai" : "user")
              .Append("\",\"character_name\":\"Tuvel\",\"content\":\"今天天气真好，我们去公园散步吧！第").Append(i).Append("条\"")
              .Append(",\"images\":[{\"url\":\"https://cdn.nubero.app/p/").Append(i).Append(".jpg\"}]")
              .Append(",\"reply_to\":{\"id\":").Append(i - 1).Append(",\"content\":\"好呀\"}")
              .Append(",\"card\":{\"kind\":\"schedule\",\"schedule_id\":").Append(i).Append(",\"title\":\"散步\"}")
              .Append(",\"created_at\":\"2025-03-01 10:").Append((i % 60).ToString("00")).Append(":00\"}");
        }
        reply = sb.Append("],\"has_more\":true}").ToString();
        client = new GroupChatClient("http://127.0.0.1:1", "t") { EnableDebugLogging = false };

        var large = new StringBuilder("{\"messages\":[");
        for (int i = 1; i <= 10_000; i++)
        {
            if (i > 1) large.Append(',');
            large.Append("{\"id\":").Append(i).Append(",\"sender_type\":\"user\",\"content\":\"第").Append(i).Append("条消息\"")
                 .Append(",\"created_at\":\"2025-03-01 10:").Append((i % 60).ToString("00")).Append(":00\"}");
        }
        largeReply = large.Append("],\"has_more\":true}").ToString();
        JsonLite.TryParse(largeReply, out var root, out _);
        largeRead = GroupChatClient.ReadHistoryPage(root, 50, false);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("large")]
    public int LargePageReadOnTheMainThread()
    {
        JsonLite.TryParse(largeReply, out var root, out _);
        client.EmitHistoryPage(root, 50, false, "已加载历史");
        return root is null ? 0 : 1;
    }

    [Benchmark, BenchmarkCategory("large")]
    public int LargePageEventsAfterAWorkerReadIt()
    {
        client.EmitHistoryPage(largeRead, "已加载历史");
        return largeRead.Page.Messages.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("page")]
    public int ParseHistoryPage()
    {
        int count = 0;
        void Count(ChatHistoryPage page) => count = page.Messages.Count;
        client.OnHistoryPageLoaded += Count;
        client.EmitHistoryPage(JsonNode.Parse(reply), 50, false, "已加载历史");
        client.OnHistoryPageLoaded -= Count;
        return count;
    }
}
