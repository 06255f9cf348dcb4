using SkiaSharp;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// Map tiles of our own for the tile map: "/tiles/{host}/appmaptile?x&amp;y&amp;z[&amp;lang][&amp;style]" (style 7 road map,
/// with Chinese or English labels by lang; 6 satellite; 8 satellite with roads) and "/tiles/{host}/{z}/{x}/{y}.png"
/// (a plain street style). The tile server's host is the first path segment, so every request names the host it
/// was meant for. Each 256-pixel PNG is drawn from the tile's place in the world, so neighbours join, and is
/// faintly marked with its z/x/y. A host whose first label starts with "fail" answers 503, "stall" never answers
/// and "junk" answers text, to watch the map cope.
/// </summary>
public sealed class TileRoutes : IBackendRoutes
{

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/tiles/{host}/appmaptile", (HttpContext ctx, string host, int? x, int? y, int? z, string? lang, int? style) =>
        {
            var kind = style switch { 6 => TileStyle.Satellite, 8 => TileStyle.SatelliteRoads, _ => lang == "en" ? TileStyle.RoadEnglish : TileStyle.Road };
            return Answer(ctx, host, x, y, z, kind);
        });
        routes.MapGet("/tiles/{host}/{z:int}/{x:int}/{y}", (HttpContext ctx, string host, int z, int x, string y) =>
        {
            int? row = y.EndsWith(".png", StringComparison.Ordinal) && int.TryParse(y[..^4], out var r) ? r : null;
            return Answer(ctx, host, x, row, z, TileStyle.Street);
        });
    }

    static async Task<IResult> Answer(HttpContext ctx, string host, int? x, int? y, int? z, TileStyle style)
    {
        string label = host.Split('.')[0];
        if (label.StartsWith("fail", StringComparison.Ordinal)) return Results.StatusCode(503);
        if (label.StartsWith("junk", StringComparison.Ordinal)) return Results.Text("这不是图片", "text/plain; charset=utf-8");
        if (label.StartsWith("stall", StringComparison.Ordinal))
        {
            try { await Task.Delay(TimeSpan.FromMinutes(5), ctx.RequestAborted); }
            catch (OperationCanceledException) { }
            return Results.StatusCode(504);
        }
        if (x is not { } tx || y is not { } ty || z is not { } tz || tz is < 0 or > 22) return Results.BadRequest("瓦片坐标无效");
        long n = 1L << tz;
        if (tx < 0 || ty < 0 || tx >= n || ty >= n) return Results.NotFound();
        return Results.File(TileArt.Draw(tx, ty, tz, style), "image/png");
    }
}
