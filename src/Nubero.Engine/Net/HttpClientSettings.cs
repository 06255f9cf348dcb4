using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Nubero.Engine;

/// <summary>
/// Process-wide settings of the one shared HTTP client behind <see cref="WebRequest"/> and <see cref="EventSource"/>:
/// connection limit per server, keep-alive, idle lifetime, connect and request time-outs, and per-origin counters.
/// A change takes effect for requests started after it; requests in flight finish on the client they started on.
/// </summary>
public static class HttpClientSettings
{
    public const int DefaultMaxConnectionsPerServer = 4;
    public static readonly TimeSpan DefaultMaxConnectionIdleTime = TimeSpan.FromSeconds(20);
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(20);
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(60);

    static readonly object gate = new();
    static int maxConnectionsPerServer = DefaultMaxConnectionsPerServer;
    static TimeSpan maxConnectionIdleTime = DefaultMaxConnectionIdleTime;
    static TimeSpan connectTimeout = DefaultConnectTimeout;
    static TimeSpan requestTimeout = DefaultRequestTimeout;
    static volatile bool keepAlive = true;
    static HttpClientGeneration? current;
    static readonly ConcurrentDictionary<string, OriginCounters> origins = new(StringComparer.Ordinal);

    /// <summary>Connections the client opens to one server at most, 1..255 (values outside are clamped).</summary>
    public static int MaxConnectionsPerServer
    {
        get => maxConnectionsPerServer;
        set => Change(ref maxConnectionsPerServer, Math.Clamp(value, 1, 255));
    }

    /// <summary>How long an unused pooled connection is kept, 5..300 s (clamped).</summary>
    public static TimeSpan MaxConnectionIdleTime
    {
        get => maxConnectionIdleTime;
        set => Change(ref maxConnectionIdleTime, Clamp(value, 5, 300));
    }

    /// <summary>Default time allowed for name lookup and the TCP connect of a new connection, 1..300 s (clamped).</summary>
    public static TimeSpan ConnectTimeout
    {
        get => connectTimeout;
        set => Change(ref connectTimeout, Clamp(value, 1, 300));
    }

    /// <summary>Time-out of a request that sets none of its own: nothing waits forever. 1..3600 s (clamped).</summary>
    public static TimeSpan RequestTimeout
    {
        get => requestTimeout;
        set { lock (gate) requestTimeout = Clamp(value, 1, 3600); }
    }

    /// <summary>Whether new requests keep their connection open for reuse unless they say otherwise.</summary>
    public static bool KeepAlive
    {
        get => keepAlive;
        set => keepAlive = value;
    }

    /// <summary>
    /// The key of a URI's origin: scheme, host and port only, with a trailing "/" and without the scheme's
    /// default port ("https://api.example.com/").
    /// </summary>
    public static string GetOriginKey(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        // Scheme, host and port alone: no user info, path or query; the scheme's default port is left out.
        string port = uri.IsDefaultPort ? "" : ":" + uri.Port;
        return (uri.Scheme + "://" + uri.Host + port).ToLowerInvariant() + "/";
    }

    /// <summary>Counters of one origin (a URL of it or its key); all zero for an origin never used or a bad URL.</summary>
    public static OriginConnectionStats GetOriginStats(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return default;
        return origins.TryGetValue(GetOriginKey(uri), out var c)
            ? new OriginConnectionStats(Volatile.Read(ref c.OpenConnections), Volatile.Read(ref c.ActiveRequests), Interlocked.Read(ref c.KeepAliveRequests))
            : default;
    }

    /// <summary>
    /// Looks a host name up on a worker thread (fills the system's name cache before a first connect).
    /// Never throws: a failure gives an empty list.
    /// </summary>
    public static Task<IPAddress[]> ResolveHostAsync(string host)
    {
        if (string.IsNullOrWhiteSpace(host)) return Task.FromResult(Array.Empty<IPAddress>());
        return Task.Run(async () =>
        {
            try { return await Dns.GetHostAddressesAsync(host).ConfigureAwait(false); }
            catch (Exception) { return Array.Empty<IPAddress>(); }
        });
    }

    /// <summary>Back to the defaults; the next request builds a fresh client. Counters are cleared.</summary>
    public static void ResetToDefaults()
    {
        lock (gate)
        {
            maxConnectionsPerServer = DefaultMaxConnectionsPerServer;
            maxConnectionIdleTime = DefaultMaxConnectionIdleTime;
            connectTimeout = DefaultConnectTimeout;
            requestTimeout = DefaultRequestTimeout;
            keepAlive = true;
            RetireCurrent();
        }
        origins.Clear();
    }

    static TimeSpan Clamp(TimeSpan v, int minSeconds, int maxSeconds)
        => TimeSpan.FromSeconds(Math.Clamp(v.TotalSeconds, minSeconds, maxSeconds));

    static void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        lock (gate)
        {
            if (field.Equals(value)) return;
            field = value;
            RetireCurrent();
        }
    }

    static void RetireCurrent()
    {
        current?.Retire();
        current = null;
    }

    /// <summary>Takes the current client for one request; pair with <see cref="Release"/>.</summary>
    internal static HttpClientGeneration Acquire()
    {
        lock (gate)
        {
            current ??= new HttpClientGeneration(BuildHandler());
            current.AddUse();
            return current;
        }
    }

    internal static void Release(HttpClientGeneration generation)
    {
        lock (gate) generation.RemoveUse();
    }

    internal static void RequestStarted(Uri uri, bool keepAliveRequest)
    {
        var c = origins.GetOrAdd(GetOriginKey(uri), _ => new OriginCounters());
        Interlocked.Increment(ref c.ActiveRequests);
        if (keepAliveRequest) Interlocked.Increment(ref c.KeepAliveRequests);
    }

    internal static void RequestEnded(Uri uri)
    {
        if (origins.TryGetValue(GetOriginKey(uri), out var c)) Interlocked.Decrement(ref c.ActiveRequests);
    }

    /// <summary>Per-request connect time-out, read by the connect callback.</summary>
    internal static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutOption = new("Nubero.ConnectTimeout");

    static SocketsHttpHandler BuildHandler() => new()
    {
        MaxConnectionsPerServer = maxConnectionsPerServer,
        PooledConnectionIdleTimeout = maxConnectionIdleTime,
        ConnectTimeout = Timeout.InfiniteTimeSpan, // the connect callback applies the per-request limit
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
        AutomaticDecompression = DecompressionMethods.None, // streams ask for "identity"; nothing is re-encoded
        UseCookies = false,
        ConnectCallback = ConnectAsync,
        // Each connection's plain stream tells a request when its bytes start going out on it.
        PlaintextStreamFilter = static (context, _) => ValueTask.FromResult<Stream>(new RequestOnConnectionStream(context.PlaintextStream)),
    };

    static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        var request = context.InitialRequestMessage;
        var limit = request.Options.TryGetValue(ConnectTimeoutOption, out var t) && t > TimeSpan.Zero ? t : connectTimeout;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        cts.CancelAfter(limit);
        var host = context.DnsEndPoint.Host;
        IPAddress[] addresses;
        if (IPAddress.TryParse(host, out var literal)) addresses = [literal];
        else
        {
            try { addresses = await Dns.GetHostAddressesAsync(host, cts.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested) { throw new ConnectTimeoutException(); }
            catch (SocketException e) { throw new NameResolutionException(e); }
            if (addresses.Length == 0) throw new NameResolutionException(null);
        }
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException();
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new ConnectFailedException(e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var counters = request.RequestUri is { } uri ? origins.GetOrAdd(GetOriginKey(uri), _ => new OriginCounters()) : null;
        return new CountedNetworkStream(socket, counters);
    }

    internal sealed class OriginCounters
    {
        public int OpenConnections;
        public int ActiveRequests;
        public long KeepAliveRequests;
    }

    sealed class CountedNetworkStream : NetworkStream
    {
        OriginCounters? counters;

        public CountedNetworkStream(Socket socket, OriginCounters? counters) : base(socket, ownsSocket: true)
        {
            this.counters = counters;
            if (counters != null) Interlocked.Increment(ref counters.OpenConnections);
        }

        protected override void Dispose(bool disposing)
        {
            var c = Interlocked.Exchange(ref counters, null);
            if (c != null) Interlocked.Decrement(ref c.OpenConnections);
            base.Dispose(disposing);
        }
    }
}
