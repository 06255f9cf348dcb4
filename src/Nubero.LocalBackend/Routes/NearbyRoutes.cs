/*
 * Places a fixed set of people around whatever position the caller sends, so the list is never
 * empty wherever the map stands. The list route needs a signed-in user and links each person to
 * the avatar route, which looks the uid up in the same People table and draws the picture on
 * request. Nothing is stored between calls.
 */
namespace Nubero.LocalBackend.Routes;

/// <summary>POST "/api/nearby/around" answers a few people near the given position, each with an avatar picture.</summary>
public sealed class NearbyRoutes : IBackendRoutes
{
    /// <summary>
    /// DLat and DLng are degrees added to the caller's position; Color is 0xRRGGBB. The order
    /// matters, as the list route picks gender and online state by index.
    /// </summary>
    static readonly (long Uid, string Nickname, double DLat, double DLng, uint Color)[] People =
    {
        (20001, "小满", 0.0016, -0.0032, 0xFF9EB8),
        (20002, "阿树", -0.0016, 0.0024, 0x7CC08A),
        (20003, "糖糖", 0.0031, 0.0035, 0xF0B84A),
    };

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapPost("/api/nearby/around", async (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            var body = await ShellRouteHelpers.ReadObjectAsync(ctx);
            // Each coordinate falls back on its own, so a missing body or a single bad value still
            // gets an answer.
            double lat = Number(body?["lat"]) ?? 39.9101, lng = Number(body?["lng"]) ?? 116.4037;
            if (lat is < -90 or > 90 || lng is < -180 or > 180) return ShellRouteHelpers.BadRequest("位置无效");
            string origin = $"{ctx.Request.Scheme}://{ctx.Request.Host}";
            // Flat-plane distance: a degree is 111,320 m, with longitude narrowed by the cosine of
            // the latitude. At the default position uid 20001 is about 326 m away.
            var items = People.Select((p, i) => new
            {
                uid = p.Uid, nickname = p.Nickname, lat = lat + p.DLat, lng = lng + p.DLng,
                distance_m = Math.Round(Math.Sqrt(Math.Pow(p.DLat * 111_320, 2) + Math.Pow(p.DLng * 111_320 * Math.Cos(lat * Math.PI / 180), 2)), 1),
                avatar_url = $"{origin}/api/nearby/avatar/{p.Uid}.png", gender = i == 1 ? "male" : "female",
                online = i != 2, last_active_at = BackendState.Now(),
            }).ToArray();
            return ApiEnvelope.Ok(new { items, total = items.Length });
        });

        // Avatars drawn in code: a coloured disc per person.
        routes.MapGet("/api/nearby/avatar/{uid:long}.png", (long uid) =>
        {
            int i = Array.FindIndex(People, p => p.Uid == uid);
            if (i < 0) return Results.NotFound();
            return Results.File(Disc(People[i].Color), "image/png");
        });
    }

    /// <summary>
    /// Null for a missing value, a number sent as a string, or one that is not finite.
    /// </summary>
    static double? Number(System.Text.Json.Nodes.JsonNode? n) =>
        n is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : null;

    static byte[] Disc(uint rgb)
    {
        using var bitmap = new SkiaSharp.SKBitmap(96, 96);
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            using var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = new SkiaSharp.SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb) };
            canvas.DrawCircle(48, 48, 46, paint);
            paint.Color = SkiaSharp.SKColors.White;
            canvas.DrawCircle(48, 38, 16, paint);
            canvas.DrawOval(48, 80, 26, 18, paint);
        }
        // The canvas is disposed by now, so the drawing is finished before the bitmap is turned
        // into an image.
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }
}
