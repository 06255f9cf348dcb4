namespace Nubero.LocalBackend.Routes;

/// <summary>
/// The city map's places: GET "/api/checkin/points" lists the photo and story places around the demo position
/// (GCJ-02): repeatable and once-only photo places, one done, one outside its time window, story places in each
/// state, near and far.
/// </summary>
public sealed partial class CheckinRoutes : IBackendRoutes
{
    // Places sit around the position the run command gives the device (39.9087, 116.3975), shifted to GCJ-02
    // (about 39.9101, 116.4037).
    internal static readonly SeedPoint[] Points =
    {
        new(1, "城市广场", "东长安街 1 号", 116.40400, 39.91030, 200, 1, 1, false, 0, true, null, null),
        new(2, "老槐树", "南池子大街 18 号", 116.40180, 39.91220, 300, 1, 2, false, 0, true, null, null),
        new(3, "红墙转角", "北池子大街 6 号", 116.40020, 39.90640, 200, 1, 2, true, 0, true, null, null),
        new(4, "夜市灯笼", "前门大街 30 号", 116.40850, 39.90420, 200, 1, 1, false, 0, false, "18:00 后开放", ("18:00", "23:00")),
        new(5, "钟声的秘密", "景山前街 2 号", 116.40630, 39.91480, 500, 2, 1, false, 1, true, null, null),
        new(6, "猫咪的午后", "南河沿大街 9 号", 116.40500, 39.90950, 300, 2, 1, false, 2, true, null, null),
        new(7, "胡同里的歌", "西长安街 20 号", 116.39780, 39.90760, 300, 2, 1, true, 3, true, null, null),
        new(8, "远处的塔", "北海公园 1 号", 116.39460, 39.92610, 100, 1, 2, false, 0, true, null, null),
    };

    internal sealed record SeedPoint(int Id, string Name, string Address, double Lng, double Lat, int Radius, int SpotType,
        int RepeatMode, bool CheckedIn, int StoryStatus, bool ActionAvailable, string? ActionText, (string Start, string End)? Window);

    public void Map(IEndpointRouteBuilder routes, LocalBackendServer server)
    {
        routes.MapGet("/api/checkin/points", (HttpContext ctx) =>
        {
            var user = ShellRouteHelpers.User(ctx, server, out var failure);
            if (user == null) return failure!;
            return ApiEnvelope.Ok(new { items = Points.Select(p => PointJson(p, server, user.Uid)).ToArray() });
        });
        MapCheckIns(routes, server);
    }

    static object PointJson(SeedPoint p, LocalBackendServer server, long uid)
    {
        var progress = CheckinProgress(server, uid, p);
        return new
        {
            id = p.Id, name = p.Name, address = p.Address, center_lng = p.Lng, center_lat = p.Lat, radius_m = p.Radius,
            spot_type = p.SpotType, repeat_mode = p.RepeatMode, checked_in = progress.checkedIn, story_status = progress.storyStatus,
            action_available = p.ActionAvailable, action_text = p.ActionText,
            checkin_time_window = p.Window is { } w ? new { enabled = true, start = w.Start, end = w.End, cross_day = false } : null,
            rewards = new[] { new { type = "coin", name = TaskRoutes.CoinName, icon = "coin", quantity = p.SpotType == 2 ? 30 : 10 } },
        };
    }
}
