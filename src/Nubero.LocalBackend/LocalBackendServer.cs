using System.Net;
using System.Reflection;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Nubero.LocalBackend;

/// <summary>
/// The loopback stand-in of the app's backend: Kestrel on 127.0.0.1 only, minimal-API routes from every
/// <see cref="IBackendRoutes"/> module, <see cref="BackendState"/> over a <see cref="BackendStore"/> (the file of
/// <see cref="LocalBackendOptions.DatabasePath"/>, else a private in-memory one). Port 0 picks a free port.
/// Used in-process by tests and as the standalone program of the run command.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable, IDisposable
{
    WebApplication? app;
    readonly bool ownsState;

    /// <summary>Opens the store; a database file this build must not change throws <see cref="BackendStoreRefusedException"/>.</summary>
    public LocalBackendServer(LocalBackendOptions? options = null, BackendState? state = null)
    {
        Options = options ?? new LocalBackendOptions();
        using var clock = BackendClock.Use(Options.Clock);
        ownsState = state == null;
        State = state ?? new BackendState(string.IsNullOrWhiteSpace(Options.DatabasePath) ? null : BackendStore.OpenFile(Options.DatabasePath));
        // A demo account deleted in an earlier run stays deleted; its token then opens nothing.
        if (!string.IsNullOrWhiteSpace(Options.DemoToken) && State.FindUser(BackendState.DemoUid) is { } demo) State.IssueToken(demo.Uid, Options.DemoToken);
        if (Options.SeedCompanionHistory) State.SeedCompanionHistory();
    }

    public LocalBackendOptions Options { get; }

    public BackendState State { get; }

    /// <summary>Drops a group's event streams on demand (tests, and a marked test phrase in a group).</summary>
    public GroupStreamDrops StreamDrops { get; } = new();

    /// <summary>Told of each push payload written to a listening device (on the stream's thread).</summary>
    public event Action<string>? PushDelivered;

    internal void OnPushDelivered(string payload) => PushDelivered?.Invoke(payload);

    /// <summary>The bound port; 0 before start.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:{port}" (no trailing slash).</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public bool IsRunning => app != null;

    /// <summary>The mapped routes (empty before start).</summary>
    public IReadOnlyList<Endpoint> Endpoints => app?.Services.GetRequiredService<EndpointDataSource>().Endpoints ?? [];

    /// <summary>Cancelled when the server stops; long streams end with it.</summary>
    public CancellationToken Stopping => app?.Lifetime.ApplicationStopping ?? CancellationToken.None;

    public void Start(int port = 0) => StartAsync(port).GetAwaiter().GetResult();

    public async Task StartAsync(int port = 0, CancellationToken token = default)
    {
        if (app != null) throw new InvalidOperationException("The backend is already running.");
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        using var clock = BackendClock.Use(Options.Clock);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LocalBackendServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        // No request logging: paths, queries and headers carry tokens.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            // Lowered per request to the route's body kind (RequestBounds).
            k.Limits.MaxRequestBodySize = RequestBodyKind.Largest;
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        if (!Options.UseConsoleLifetime) builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();

        var web = builder.Build();
        web.Use((ctx, next) =>
        {
            BackendClock.Enter(Options.Clock);
            return next(ctx);
        });
        OwnHost.Use(web);
        // The bounds come first, so nothing reads a body before its route's limit is set.
        web.UseRouting();
        RequestBounds.Use(web);
        Options.ConfigurePipeline?.Invoke(web);
        if (Options.MapSeededRoutes)
        {
            foreach (var module in DiscoverRoutes()) module.Map(web, this);
        }
        Options.ConfigureEndpoints?.Invoke(web);
        web.MapFallback((HttpContext ctx) => ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "接口不存在")).Takes(RequestBodyKind.Unrouted);

        await web.StartAsync(token);
        app = web;
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        Port = address != null ? new Uri(address).Port : port;
        State.Store.Write(db => OwnUploads.MoveToOrigin(db, BaseUrl));
        State.Store.Write(db => Portraits.GiveSeeded(db, BaseUrl, SocialState.SeededPeople));
        SocialState.Of(State).PortraitOrigin = BaseUrl;
    }

    public void Stop() => StopAsync().GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        var web = Interlocked.Exchange(ref app, null);
        if (web == null) return;
        try { await web.StopAsync(); }
        finally { await web.DisposeAsync(); }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (ownsState) State.CloseStore();
    }

    public void Dispose()
    {
        Stop();
        if (ownsState) State.CloseStore();
    }

    static IEnumerable<IBackendRoutes> DiscoverRoutes()
        => typeof(LocalBackendServer).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false, IsPublic: true } && typeof(IBackendRoutes).IsAssignableFrom(t)
                        && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IBackendRoutes)Activator.CreateInstance(t)!);

    /// <summary>Inside another process the host must not take over Ctrl+C.</summary>
    sealed class EmbeddedHostLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
