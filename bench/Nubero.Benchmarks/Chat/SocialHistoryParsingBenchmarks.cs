using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Chat;

namespace Nubero.Benchmarks.Chat;

/// <summary>
/// Tolerant parsing of one full history page (50 messages with images, quotes and cards, as the backend
/// sends them) into the page record, the way every chat open and older-page load does.
/// </summary>
[MemoryDiagnoser]
public class SocialHistoryParsingBenchmarks
{
    string reply = "";
    GroupChatClient client = null!;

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
    }

    [Benchmark]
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
