using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The user's current character: POST "/api/user/characters/switch" {"character_id": id} makes it current,
/// GET "/api/user/characters/current" reads it. A companion send without a character id is answered by it,
/// and the profile carries it as current_character_id.
/// </summary>
public sealed class CurrentCharacterRoutes : IBackendRoutes
{
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/api/user/characters/current", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            return user == null ? failure! : ApiEnvelope.Ok(Record(server.State, user.CurrentCharacterId));
        });

        routes.MapPost("/api/user/characters/switch", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            if (body?["character_id"] is not JsonValue v || !v.TryGetValue<long>(out var id))
                return ShellRouteHelpers.BadRequest("character_id 不能为空");
            if (!server.State.SetCurrentCharacter(user.Uid, id)) return ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "角色不存在");
            return ApiEnvelope.Ok(Record(server.State, id));
        });
    }

    static object Record(BackendState state, long id)
    {
        var c = state.FindCharacter(id) ?? state.Characters[0];
        return new { character_id = c.Id, character_code = c.Name.ToLowerInvariant(), name = c.Name };
    }
}
