using System.Text;
using BenchmarkDotNet.Attributes;

namespace Nubero.Benchmarks.Net;

/// <summary>
/// The event size limit of the social streams, side by side with an unlimited stream: a stream holding one
/// 16 MB event between small ones (allocated bytes: what the huge event costs), and a stream of 100,000 small
/// events (time: what the limit costs an ordinary reply). Ratios against the unlimited baseline.
/// </summary>
[MemoryDiagnoser]
public class SseEventLimitBenchmarks
{
    const int Limit = 1024 * 1024;
    byte[] payload = [];

    [Params("huge", "small")]
    public string Stream { get; set; } = "huge";

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        if (Stream == "huge")
        {
            sb.Append("data: {\"delta\":\"前\"}\n\n");
            sb.Append("event: message_end\ndata: {\"message\":{\"content\":\"").Append('长', 16 * 1024 * 1024 / 3).Append("\"}}\n\n");
            sb.Append("data: {\"delta\":\"后\"}\n\n");
        }
        else
        {
            for (int i = 0; i < 100_000; i++) sb.Append("id: ").Append(i).Append("\ndata: {\"delta\":\"你好\",\"assistant_msg_id\":1002}\n\n");
        }
        payload = Encoding.UTF8.GetBytes(sb.ToString());
        MainThread.Clear();
    }

    [Benchmark(Baseline = true)]
    public int Unlimited() => Run(new MemoryStream(payload, writable: false));

    [Benchmark]
    public int Limited() => Run(new EventLimitStream(new MemoryStream(payload, writable: false), Limit, _ => { }));

    static int Run(Stream stream)
    {
        var source = new EventSource("http://127.0.0.1/stream");
        int delivered = 0;
        source.OnMessage += (_, _) => delivered++;
        source.ReadEventsAsync(stream, CancellationToken.None).GetAwaiter().GetResult();
        while (MainThread.PendingCount > 0) MainThread.Drain();
        return delivered;
    }
}
