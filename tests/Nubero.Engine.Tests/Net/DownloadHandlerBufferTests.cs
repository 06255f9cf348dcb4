/*
 * Tests the size limit of DownloadHandlerBuffer against a hand-written HTTP server on a loopback
 * socket, which can declare one length and send another. Serve answers a single connection in the
 * background while the test pumps the request until it is done. The last test calls the handler
 * directly to measure what it allocates. The constructor resets the static main-thread queue and
 * HTTP settings before each test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

/// <summary>A body kept in memory takes room as its bytes arrive and never more than its handler allows.</summary>
public sealed class DownloadHandlerBufferTests : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted connections open until Dispose; the list is locked because the server task
    /// adds to it.
    /// </summary>
    readonly List<TcpClient> held = new();

    public DownloadHandlerBufferTests()
    {
        MainThread.Clear();
        HttpClientSettings.ResetToDefaults();
        listener.Start();
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
        MainThread.Clear();
    }

    /// <summary>Answers one request with the given header and body, then holds the connection open (a server that trickles).</summary>
    string Serve(long? declared, int bodyBytes, bool closeAfter)
    {
        _ = Task.Run(async () =>
        {
            var client = await listener.AcceptTcpClientAsync();
            lock (held) held.Add(client);
            var stream = client.GetStream();
            var seen = new StringBuilder();
            // Read byte by byte up to the blank line that ends the request's header, so nothing
            // has to be parsed.
            var one = new byte[1];
            while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) seen.Append((char)one[0]);
            // Without a Content-Length the body ends when the connection closes, which is why the
            // case without one closes it afterwards.
            string head = "HTTP/1.1 200 OK\r\n" + (declared is { } n ? "Content-Length: " + n + "\r\n" : "") + "Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(new byte[bodyBytes]);
            await stream.FlushAsync();
            if (closeAfter) client.Dispose();
        });
        // The listener has been started in the constructor, so the address works even before the
        // background task accepts.
        return "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/avatar.png";
    }

    /// <summary>
    /// In the first case one byte arrives and the connection stays open, so only the declared
    /// length can cause the refusal. In the second no length is declared, so the limit has to be
    /// noticed while bytes arrive.
    /// </summary>
    [Theory]
    [InlineData("a declared length past the limit is refused before its bytes", 2_000_000_000L, 1, false, false)]
    [InlineData("a body that passes the limit is cut there", null, 3_000_000, true, false)]
    [InlineData("a body within the limit is kept whole", 1_000L, 1_000, true, true)]
    public void A_body_is_kept_only_within_the_handler_s_limit(string story, long? declared, int bodyBytes, bool closeAfter, bool kept)
    {
        var handler = new DownloadHandlerBuffer { maxBytes = 1_000_000 };
        var request = new WebRequest(Serve(declared, bodyBytes, closeAfter), WebRequest.kHttpVerbGET, handler) { timeout = 120 };
        var op = request.SendWebRequest();
        // The refusal comes from the handler, long before the request's own time-out.
        Assert.True(Pump.Until(() => op.isDone, TimeSpan.FromSeconds(60)), story);
        Assert.Equal(kept ? WebRequestResult.Success : WebRequestResult.DataProcessingError, request.result);
        // A refused body leaves an empty array, not null and not the part received so far.
        Assert.Equal(kept ? bodyBytes : 0, handler.data!.Length);
        if (!kept) Assert.Contains("larger than 1000000 bytes", request.error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_declared_length_reserves_no_memory_before_its_bytes_arrive()
    {
        var handler = new DownloadHandlerBuffer();
        // The counter covers this thread alone, so Prepare must be called right here for its
        // allocations to be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        handler.Prepare(200, 200_000_000);
        // Reserving the declared 200,000,000 bytes would exceed this bound two hundred times over.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "bytes reserved ahead of the body");
        Assert.Null(handler.error);
        handler.ReceiveData(new byte[10]);
        Assert.Equal(10, handler.data!.Length);
    }
}
