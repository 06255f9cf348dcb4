using System.Text;
using BenchmarkDotNet.Attributes;

namespace Nubero.Benchmarks.Net;

/// <summary>
/// Server-sent event parsing and main-thread delivery of many small events (a streamed reply's deltas):
/// parse a stream of 100,000 events, queue them for the main thread (one post per parsed chunk, one waiting at a
/// time) while the queue is drained as frames would; against the parser alone (the baseline). Events per second = Events / Mean.
/// </summary>
[MemoryDiagnoser]
public class SseDeliveryBenchmarks
{
    byte[] payload = [];

    [Params(100_000)]
    public int Events { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Events; i++)
            sb.Append("id: ").Append(i).Append("\ndata: {\"delta\":\"你好\",\"assistant_msg_id\":1002}\n\n");
        payload = Encoding.UTF8.GetBytes(sb.ToString());
        MainThread.Clear();
    }

    [Benchmark(Baseline = true)]
    public int ParseOnly()
    {
        int parsed = 0;
        var parser = System.Net.ServerSentEvents.SseParser.Create(new MemoryStream(payload, writable: false), static (_, data) => Encoding.UTF8.GetString(data));
        foreach (var item in parser.Enumerate()) parsed += item.Data.Length > 0 ? 1 : 0;
        return parsed;
    }

    [Benchmark]
    public int ParseAndDeliver()
    {
        var source = new EventSource("http://127.0.0.1/stream");
        int delivered = 0;
        source.OnMessage += (_, _) => delivered++;
        // The reader waits for each post to be handled, as it waits for the frames: drain beside it.
        var reading = Task.Run(() => source.ReadEventsAsync(new MemoryStream(payload, writable: false), CancellationToken.None));
        while (!reading.IsCompleted || MainThread.PendingCount > 0) MainThread.Drain();
        reading.GetAwaiter().GetResult();
        if (delivered != Events) throw new InvalidOperationException($"delivered {delivered} of {Events}");
        return delivered;
    }
}
