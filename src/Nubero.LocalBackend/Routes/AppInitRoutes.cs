/*
 * Answers two start-up requests without asking who the user is, and touches no stored data.
 */
namespace Nubero.LocalBackend.Routes;

/// <summary>App start: the init data (nothing to preload by default) and the version check.</summary>
public sealed class AppInitRoutes : IBackendRoutes
{
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/api/user/app/init", () => ApiEnvelope.Ok(new
        {
            server_time = BackendState.Now(),
            props = Array.Empty<object>(),
            skelo_bundles = Array.Empty<object>(),
        }));

        // The newest version comes from the server options, so starting with --latest-version
        // 1.2.0 reports 1.2.0 here, while the minimum stays fixed at 1.0.0.
        routes.MapGet("/api/user/app/version", () => ApiEnvelope.Ok(new
        {
            latest_version = server.Options.LatestVersion,
            min_supported_version = "1.0.0",
            download_url = "",
            release_notes = "",
        }));
    }
}
