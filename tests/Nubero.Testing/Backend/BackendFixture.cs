using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;
using Nubero.LocalBackend;

namespace Nubero.Testing;

/// <summary>
/// The backend stand-in for a test class (use as a class fixture): a real Kestrel server on 127.0.0.1 and a free
/// port, with the seeded routes, scripted replies per method and path that take precedence over them, and a
/// record of every request. Call <see cref="Reset"/> at the start of a test. Its clock (<see cref="Clock"/>) is a fake
/// that stands still at <see cref="StartInstant"/> until a test moves it, so seeded data is the same on any day.
/// </summary>
public sealed class BackendFixture : IDisposable
{
    readonly ScriptedRoutes routes = new();
    readonly object recordGate = new();
    readonly List<RecordedRequest> requests = new();
    readonly SwappableClock clock = new(new FakeTimeProvider(StartInstant));

    /// <summary>Where each test's clock starts: a Thursday mid-month, 10:00 China time.</summary>
    public static readonly DateTimeOffset StartInstant = new(2026, 5, 28, 10, 0, 0, TimeSpan.FromHours(8));

    /// <summary>The fixture with the seeded backend routes behind the scripted replies.</summary>
    public BackendFixture() : this(seededRoutes: true, null) { }

    /// <summary>A fixture with or without the seeded routes (for a test class that wants only its own script).</summary>
    public static BackendFixture Create(bool seededRoutes, LocalBackendOptions? options = null) => new(seededRoutes, options);

    BackendFixture(bool seededRoutes, LocalBackendOptions? options)
    {
        options ??= new LocalBackendOptions();
        options.MapSeededRoutes = seededRoutes;
        if (options.Clock != TimeProvider.System) clock.Inner = options.Clock;
        options.Clock = clock;
        var outer = options.ConfigurePipeline;
        options.ConfigurePipeline = app =>
        {
            app.Use(HandleAsync);
            outer?.Invoke(app);
        };
        Server = new LocalBackendServer(options);
        Server.Start(0);
        // A test's own calls into the state (a token issued, a message posted) read the same clock as the routes.
        previousDefaultClock = BackendClock.Default;
        BackendClock.Default = clock;
    }

    readonly TimeProvider previousDefaultClock;

    public LocalBackendServer Server { get; }

    public BackendState State => Server.State;

    /// <summary>The stand-in's clock, a fresh fake at <see cref="StartInstant"/> after each <see cref="Reset"/> (give the app the same one).</summary>
    public FakeTimeProvider Clock => clock.Inner as FakeTimeProvider
        ?? throw new InvalidOperationException("This fixture was given its own clock.");

    /// <summary>Starts the clock afresh at an instant (a story at a chosen date and time), optionally in a device zone.</summary>
    public FakeTimeProvider StartClockAt(DateTimeOffset instant, TimeZoneInfo? zone = null)
    {
        var fake = new FakeTimeProvider(instant);
        if (zone != null) fake.SetLocalTimeZone(zone);
        clock.Inner = fake;
        return fake;
    }

    public int Port => Server.Port;

    /// <summary>"http://127.0.0.1:{port}".</summary>
    public string BaseUrl => Server.BaseUrl;

    /// <summary>The absolute address of a path on this server.</summary>
    public string Url(string pathAndQuery) => BaseUrl + (pathAndQuery.StartsWith('/') ? "" : "/") + pathAndQuery;

    /// <summary>
    /// Scripts the replies to a method and path. Query parameters in <paramref name="pathAndQuery"/> must all be
    /// present with those values; the most specific match wins, the newest on a tie. Several replies are used
    /// in turn, the last one repeating.
    /// </summary>
    public void On(string method, string pathAndQuery, params BackendReply[] replies) => routes.Add(method, pathAndQuery, replies);

    /// <summary>
    /// Cuts the open event streams of a group as a failing network would and refuses its next
    /// <paramref name="refuseReconnects"/> connects with a 503; returns the number of streams cut.
    /// </summary>
    public int DropGroupStream(long groupId, int refuseReconnects = 0) => Server.StreamDrops.Drop(groupId, refuseReconnects);

    /// <summary>Every request so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (recordGate) return requests.ToList(); }
    }

    public IReadOnlyList<RecordedRequest> RequestsTo(string method, string path)
        => Requests.Where(r => r.Method.Equals(method, StringComparison.OrdinalIgnoreCase) && r.Path == path).ToList();

    public RecordedRequest? LastRequest => Requests.LastOrDefault();

    /// <summary>Forgets the scripted replies and the recorded requests, and starts the clock afresh at <see cref="StartInstant"/>.</summary>
    public void Reset()
    {
        if (clock.Inner is FakeTimeProvider) StartClockAt(StartInstant);
        routes.Clear();
        lock (recordGate) requests.Clear();
    }

    public void Dispose()
    {
        if (BackendClock.Default == clock) BackendClock.Default = previousDefaultClock;
        Server.Dispose();
    }

    async Task HandleAsync(HttpContext ctx, Func<Task> next)
    {
        var recorded = await RecordAsync(ctx);
        lock (recordGate) requests.Add(recorded);
        var reply = routes.Match(recorded.Method, recorded.Path, recorded.Query);
        try
        {
            if (reply == null)
            {
                await next();
                return;
            }
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, Server.Stopping);
            await reply.ExecuteAsync(ctx, cts.Token, next);
        }
        finally
        {
            recorded.MarkAnswered();
        }
    }

    static async Task<RecordedRequest> RecordAsync(HttpContext ctx)
    {
        var req = ctx.Request;
        using var ms = new MemoryStream();
        await req.Body.CopyToAsync(ms, ctx.RequestAborted);
        var body = ms.ToArray();
        req.Body = new MemoryStream(body); // seeded routes still read it
        var query = req.Query.ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
        var headers = req.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        return new RecordedRequest(req.Method, req.Path.Value ?? "/", req.QueryString.Value ?? "", query, headers, body);
    }
}
