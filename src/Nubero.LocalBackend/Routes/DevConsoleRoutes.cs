using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// What the developer tools call besides the app's own routes: POST "/api/chat/groups/{id}/characters"
/// {"character_id": id} adds a character to a group, HEAD "/api/chat" answers the chat endpoint probe, and GET
/// "/get" echoes the request as a request-inspection service does (its session header is never echoed).
/// </summary>
public sealed class DevConsoleRoutes : IBackendRoutes
{
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        var social = SocialState.Of(server.State);
        routes.MapPost("/api/chat/groups/{id:long}/characters", async (HttpContext ctx, long id) =>
        {
            long me = social.Authenticate(ctx.Request.Headers.Authorization);
            if (me <= 0) return ApiEnvelope.Unauthorized();
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            if (body?["character_id"] is not JsonValue v || !v.TryGetValue<long>(out long cid) || server.State.FindCharacter(cid) == null)
                return ShellRouteHelpers.BadRequest("character_id 无效");
            return social.AddMembers(me, id, [], [cid]) ? ApiEnvelope.Ok(social.Group(me, id)) : ApiEnvelope.Error(404, 404, "群聊不存在");
        });

        routes.MapMethods("/api/chat", ["HEAD"], () => Results.Ok());

        routes.MapGet("/get", (HttpContext ctx) =>
        {
            var headers = new JsonObject();
            foreach (var (name, value) in ctx.Request.Headers)
                if (!string.Equals(name, "Authorization", StringComparison.OrdinalIgnoreCase) && !string.Equals(name, "Cookie", StringComparison.OrdinalIgnoreCase))
                    headers[name] = value.ToString();
            var args = new JsonObject();
            foreach (var (name, value) in ctx.Request.Query)
                if (!string.Equals(name, "token", StringComparison.OrdinalIgnoreCase)) args[name] = value.ToString();
            var echo = new JsonObject
            {
                ["args"] = args,
                ["headers"] = headers,
                ["origin"] = ctx.Connection.RemoteIpAddress?.ToString() ?? "",
                ["url"] = $"{ctx.Request.Scheme}://{ctx.Request.Host}{ctx.Request.Path}",
            };
            return Results.Text(echo.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), "application/json");
        });
    }
}
