using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// POST "/api/sticker/enjoy/list": the stickers carrying any of the requested tags (all of them for no tags);
/// GET "/api/sticker/files/{file}": a sticker's GIF.
/// </summary>
public sealed class StickerRoutes : IBackendRoutes
{
    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        // Typed as a handler returning a result: a bare context lambda would drop the result unwritten.
        Func<HttpContext, Task<IResult>> list = ctx => ListAsync(ctx, server.State);
        routes.MapPost("/api/sticker/enjoy/list", list);
        routes.MapGet(StickerCatalog.FilesPath + "{file}", (string file) =>
            StickerCatalog.ForFile(file) is { } s
                ? Results.Bytes(StickerCatalog.Gif(s), "image/gif")
                : ApiEnvelope.Error(StatusCodes.Status404NotFound, 404, "表情不存在"));
    }

    static async Task<IResult> ListAsync(HttpContext ctx, BackendState state)
    {
        var user = state.Authenticate(ctx.Request.Headers.Authorization, out var failure);
        if (user == null) return ApiEnvelope.Unauthorized(failure);
        JsonNode? body;
        try { body = await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted); }
        catch (JsonException) { body = null; }
        var tags = (body?["tags"] as JsonArray)?
            .Select(t => t is JsonValue v && v.TryGetValue<string>(out var s) ? s : null)
            .Where(s => !string.IsNullOrWhiteSpace(s)).Select(s => s!).ToHashSet() ?? new HashSet<string>();
        var chosen = StickerCatalog.All.Where(s => tags.Count == 0 || s.Tags.Any(tags.Contains));
        return ApiEnvelope.Ok(chosen.Select(s => new
        {
            id = s.Id,
            filename = s.File,
            format = "gif",
            width = 48,
            height = 48,
            size_bytes = StickerCatalog.Gif(s).Length,
            is_active = true,
            rel_path = StickerCatalog.RelPath(s),
            tags = s.Tags,
            created_at = "2026-01-01 00:00:00",
        }).ToList());
    }
}
