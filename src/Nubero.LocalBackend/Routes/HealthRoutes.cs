namespace Nubero.LocalBackend.Routes;

/// <summary>"/" and "/health": answered to GET and HEAD, so warm-up and keep-alive probes succeed.</summary>
public sealed class HealthRoutes : IBackendRoutes
{
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapMethods("/", ["GET", "HEAD"], () => ApiEnvelope.Ok(new { service = "nubero-local-backend" }));
        routes.MapMethods("/health", ["GET", "HEAD"], () => ApiEnvelope.Ok(new { status = "ok" }));
    }
}
