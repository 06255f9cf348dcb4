using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Nubero.LocalBackend;

/// <summary>How a <see cref="LocalBackendServer"/> is put together.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>Map the routes of every <see cref="IBackendRoutes"/> module (the seeded backend). Off: only what the caller adds.</summary>
    public bool MapSeededRoutes { get; set; } = true;

    /// <summary>Runs first in the pipeline after the input bounds (a test fixture records and scripts requests here).</summary>
    public Action<IApplicationBuilder>? ConfigurePipeline { get; set; }

    /// <summary>Extra endpoints, mapped after the seeded routes.</summary>
    public Action<IEndpointRouteBuilder>? ConfigureEndpoints { get; set; }

    /// <summary>Pause between the deltas of a scripted AI reply.</summary>
    public TimeSpan ChatDeltaDelay { get; set; } = TimeSpan.FromMilliseconds(40);

    /// <summary>A token accepted for the demo user from the start (standalone runs); none by default.</summary>
    public string? DemoToken { get; set; }

    /// <summary>The version the version check reports as the newest (a newer one than the app's shows its update notice).</summary>
    public string LatestVersion { get; set; } = "1.0.0";

    /// <summary>Start with a few past days of the demo user's companion chats (the standalone program); tests seed their own.</summary>
    public bool SeedCompanionHistory { get; set; }

    /// <summary>The database file the state is kept in (made if missing); none: a private in-memory store.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>The server's clock: what "now" is for its routes, its seeded data and its timers. The system's by default.</summary>
    public TimeProvider Clock { get; set; } = BackendClock.SystemClock;

    /// <summary>Stop on Ctrl+C or SIGTERM (the standalone program); off when hosted inside another process.</summary>
    public bool UseConsoleLifetime { get; set; }
}
