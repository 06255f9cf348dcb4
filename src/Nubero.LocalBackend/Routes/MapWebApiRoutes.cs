/*
 * Answers map requests with made-up but consistent data, so nothing leaves the machine in the
 * handlers shown here. A handler runs KeyError first and goes on only when that returns null, so a
 * wrong key hides whatever else is wrong with the request. Coordinates arrive as "lng,lat" text,
 * pass through TryPoint and are measured by Distance, which takes latitude first. Failures are
 * ordinary JSON replies with "status" "0", so callers must read the body and not the HTTP status.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The mapping web API's four "/v3" routes as the city map uses them: the walking route (from the straight distance),
/// reverse geocoding and the two place searches over the demo places, and a static map picture drawn in code. A key
/// other than the configured one ("NUBERO_MAP_KEY", else "local-demo-key") answers with the service's error form.
/// </summary>
public sealed partial class MapWebApiRoutes : IBackendRoutes
{
    public const string DefaultKey = "local-demo-key";
    /// <summary>
    /// Read again at each request, so a changed variable counts from the next one; an empty
    /// variable is treated as unset.
    /// </summary>
    static string AcceptedKey => Environment.GetEnvironmentVariable("NUBERO_MAP_KEY") is { Length: > 0 } k ? k : DefaultKey;

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/v3/direction/walking", (HttpContext ctx) =>
        {
            if (KeyError(ctx) is { } error) return error;
            if (!TryPoint(ctx.Request.Query["origin"], out var o) || !TryPoint(ctx.Request.Query["destination"], out var d))
                return Results.Json(new JsonObject { ["status"] = "0", ["info"] = "INVALID_PARAMS", ["infocode"] = "20000" });
            // The straight line is stretched by 1.25 and the time derived from the rounded result:
            // 1000 m gives distance 1250 and duration 1042. Both go out as strings.
            double straight = Distance(o.lat, o.lng, d.lat, d.lng);
            int distance = (int)Math.Round(straight * 1.25), duration = (int)Math.Round(distance / 1.2);
            return Results.Json(new JsonObject
            {
                ["status"] = "1", ["info"] = "OK", ["infocode"] = "10000",
                ["route"] = new JsonObject { ["paths"] = new JsonArray(new JsonObject { ["distance"] = distance.ToString(CultureInfo.InvariantCulture), ["duration"] = duration.ToString(CultureInfo.InvariantCulture) }) },
            });
        });
        // The address is fixed: the query's coordinates are not read.
        routes.MapGet("/v3/geocode/regeo", (HttpContext ctx) => KeyError(ctx) ?? Results.Json(new JsonObject
        {
            ["status"] = "1", ["info"] = "OK", ["infocode"] = "10000",
            ["regeocode"] = new JsonObject
            {
                ["formatted_address"] = "北京市东城区东华门街道",
                ["addressComponent"] = new JsonObject { ["country"] = "中国", ["province"] = "北京市", ["city"] = new JsonArray(), ["district"] = "东城区", ["township"] = "东华门街道" },
            },
        }));
        routes.MapGet("/v3/staticmap", (HttpContext ctx) => KeyError(ctx) ?? StaticMap(ctx.Request.Query));
        routes.MapGet("/v3/place/text", (HttpContext ctx) => KeyError(ctx) ?? Places(ctx.Request.Query["keywords"], null));
        // A missing or unreadable location is no error here: the search still runs, only without
        // distances.
        routes.MapGet("/v3/place/around", (HttpContext ctx) =>
            KeyError(ctx) ?? Places(ctx.Request.Query["keywords"], TryPoint(ctx.Request.Query["location"], out var at) ? at : null));
    }

    static IResult? KeyError(HttpContext ctx) => ctx.Request.Query["key"] == AcceptedKey ? null
        : Results.Json(new JsonObject { ["status"] = "0", ["info"] = "INVALID_USER_KEY", ["infocode"] = "10001" });

    static IResult Places(string? keyword, (double lng, double lat)? around)
    {
        var pois = new JsonArray();
        // An empty keyword matches every point, and so does "咖啡", whatever the names and addresses
        // hold; other keywords match as case-sensitive substrings.
        foreach (var p in CheckinRoutes.Points.Where(p => string.IsNullOrEmpty(keyword) || p.Name.Contains(keyword) || p.Address.Contains(keyword) || keyword == "咖啡"))
            pois.Add(new JsonObject
            {
                ["id"] = "P" + p.Id, ["name"] = p.Name, ["type"] = p.SpotType == 2 ? "风景名胜" : "生活服务", ["address"] = p.Address,
                ["location"] = p.Lng.ToString("0.######", CultureInfo.InvariantCulture) + "," + p.Lat.ToString("0.######", CultureInfo.InvariantCulture),
                ["distance"] = around is { } a ? ((int)Distance(a.lat, a.lng, p.Lat, p.Lng)).ToString(CultureInfo.InvariantCulture) : new JsonArray(),
            });
        return Results.Json(new JsonObject { ["status"] = "1", ["info"] = "OK", ["infocode"] = "10000", ["count"] = pois.Count.ToString(CultureInfo.InvariantCulture), ["pois"] = pois });
    }

    /// <summary>
    /// Takes exactly two numbers, longitude first: "116.4,39.9" gives lng 116.4 and lat 39.9. Null
    /// text splits into one part and fails. The invariant culture keeps the decimal point from
    /// depending on the machine's locale.
    /// </summary>
    static bool TryPoint(string? text, out (double lng, double lat) point)
    {
        point = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lng)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)) return false;
        point = (lng, lat);
        return true;
    }

    /// <summary>
    /// Great-circle distance in metres by the haversine formula; 12,742,000 is the Earth's mean
    /// diameter. One degree of latitude comes to about 111,195 m.
    /// </summary>
    static double Distance(double lat1, double lng1, double lat2, double lng2)
    {
        double p1 = lat1 * Math.PI / 180, p2 = lat2 * Math.PI / 180, dp = p2 - p1, dl = (lng2 - lng1) * Math.PI / 180;
        double a = Math.Sin(dp / 2) * Math.Sin(dp / 2) + Math.Cos(p1) * Math.Cos(p2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        return 12_742_000 * Math.Atan2(Math.Sqrt(a), Math.Sqrt(1 - a));
    }
}
