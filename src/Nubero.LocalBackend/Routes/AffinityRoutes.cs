namespace Nubero.LocalBackend.Routes;

/// <summary>GET "/api/affinity/summary": the user's affinity level with each companion character.</summary>
public sealed class AffinityRoutes : IBackendRoutes
{
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/api/affinity/summary", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            return ApiEnvelope.Ok(new { characters = server.State.Characters.Select(c => new { character_id = c.Id, level = LevelOf(c.Id) }) });
        });
    }

    /// <summary>The stand-in's fixed levels: the first mascot knows the user a little longer.</summary>
    public static int LevelOf(long characterId) => characterId switch { 1 => 3, 2 => 2, _ => 1 };
}
