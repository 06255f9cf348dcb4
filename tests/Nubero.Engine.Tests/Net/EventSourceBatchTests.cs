using Nubero.Testing;
using System.Text;

namespace Nubero.Engine.Tests.Net;

/// <summary>
/// Parsed events reach the main thread at most one post per chunk read, one post waiting at a time (the reader
/// waits for the frames), in order, and nothing after a close.
/// </summary>
public sealed class EventSourceBatchTests : IDisposable
{
    public EventSourceBatchTests() => MainThread.Clear();
    public void Dispose() => MainThread.Clear();

    /// <summary>Hands out one chunk per read, each read waiting as a socket would.</summary>
    sealed class ChunkedStream(params string[] chunks) : ReadOnlyStream
    {
        int next;
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
        {
            await Task.Delay(5, token);
            if (next >= chunks.Length) return 0;
            var bytes = Encoding.UTF8.GetBytes(chunks[next++]);
            bytes.CopyTo(buffer);
            return bytes.Length;
        }
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData(null, "a1 a2 a3 b1 b2 c1")]
    [InlineData("a3", "a1 a2 a3")]
    public void Each_chunk_is_one_post_one_waiting_at_a_time_delivered_in_order_and_a_close_stops_the_rest(string? closeAt, string expected)
    {
        var source = new EventSource("http://127.0.0.1/stream");
        var got = new List<string>();
        source.OnMessage += (s, m) =>
        {
            got.Add(m.data + "@" + m.id);
            if (m.data == closeAt) s.Close();
        };
        var stream = new ChunkedStream("id: 1\ndata: a1\n\ndata: a2\n\nid: 3\ndata: a3\n\n", "data: b1\n\ndata: b2\n\n", "data: c1\n\n");
        var reading = source.ReadEventsAsync(stream, CancellationToken.None);
        int mostWaiting = 0, posts = 0;
        while (!reading.IsCompleted || MainThread.PendingCount > 0)
        {
            mostWaiting = Math.Max(mostWaiting, MainThread.PendingCount);
            posts += MainThread.Drain();
            Thread.Sleep(1);
        }
        TaskWait.Done(reading);
        Assert.Equal(1, mostWaiting);
        // At most one post per chunk (a chunk that arrives before the parser asks for it joins the batch), and the closed notice.
        Assert.InRange(posts, 1, closeAt == null ? 3 : 4);
        var ids = new Dictionary<string, string> { ["a1"] = "1", ["a2"] = "1", ["a3"] = "3", ["b1"] = "3", ["b2"] = "3", ["c1"] = "3" };
        Assert.Equal(expected.Split(' ').Select(d => d + "@" + ids[d]), got);
    }
}
