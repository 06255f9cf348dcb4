namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The city map's places: GET "/api/checkin/points" lists the check-in and story places around the demo
/// position (GCJ-02), each with its type, state and the label its action shows.
/// </summary>
public sealed class CheckinRoutes : IBackendRoutes
{
    // Places sit around the position the run command gives the device (39.9087, 116.3975), shifted to GCJ-02.
    static readonly object[] Points =
    {
        Point(1, "photo_repeatable", "城市广场", "东长安街 1 号", 39.91000, 116.40510, "available", null),
        Point(2, "photo_once", "老槐树", "南池子大街 18 号", 39.91220, 116.40180, "available", null),
        Point(3, "photo_once", "红墙转角", "北池子大街 6 号", 39.90640, 116.40020, "done", null),
        Point(4, "photo_repeatable", "夜市灯笼", "前门大街 30 号", 39.90420, 116.40850, "closed", "18:00 后开放"),
        Point(5, "story", "钟声的秘密", "景山前街 2 号", 39.91480, 116.40630, "locked", null),
        Point(6, "story", "猫咪的午后", "南河沿大街 9 号", 39.90880, 116.41210, "unlocked", null),
        Point(7, "story", "胡同里的歌", "西长安街 20 号", 39.90760, 116.39780, "completed", null),
        Point(8, "photo_once", "远处的塔", "北海公园 1 号", 39.92610, 116.39460, "available", null),
    };

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/api/checkin/points", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            return user == null ? failure! : ApiEnvelope.Ok(new { list = Points, total = Points.Length });
        });
    }

    static object Point(long id, string type, string name, string address, double lat, double lng, string status, string? actionText) =>
        new { id, type, name, address, latitude = lat, longitude = lng, status, action_text = actionText, radius = 200 };
}
