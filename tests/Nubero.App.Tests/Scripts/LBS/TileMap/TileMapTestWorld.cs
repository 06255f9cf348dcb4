using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Platform.Location;
using Nubero.Platform.Permissions;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>
/// A fresh world for the tile map: a UI driver on its own data folder, tiles from the backend stand-in, a scripted
/// location service at Tiananmen (39.9075, 116.39723, the tile (26978, 12416) at zoom 15) and settable permissions.
/// </summary>
public abstract class TileMapTestWorld : SceneTestWorld
{
    public const double Lat = 39.9075, Lon = 116.39723;
    protected readonly FakeLocationService device = new();
    protected readonly FakePermissions permissions = new();

    protected TileMapTestWorld(BackendFixture backend) : base(backend)
    {
        TileServerSettings.UseStandIn(backend.BaseUrl);
        device.fix = new LocationInfo((float)Lat, (float)Lon, 0f, 10f, 10f, 1_700_000_000);
        LocationService.Current = device;
        PermissionService.Current = permissions;
        AppScenes.Register();
    }

    public override void Dispose()
    {
        Tween.KillAll();
        base.Dispose();
    }

    /// <summary>Tile requests the stand-in received, oldest first.</summary>
    protected List<RecordedRequest> TileRequests() => backend.Requests.Where(r => r.Path.StartsWith("/tiles/", StringComparison.Ordinal)).ToList();

    protected static string HostOf(RecordedRequest r) => r.Path.Split('/')[2];

    /// <summary>
    /// A renderer on its own canvas, with a container and no location service (centres are set by hand), in a window
    /// whose canvas (750 x 1000) its own 5 x 5 square covers.
    /// </summary>
    protected TileMapRenderer BareRenderer()
    {
        Screen.SetSize(750, 1000);
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("Map", canvas.transform, new Vector2(750f, 1624f));
        var container = UiDriver.CreateRect("TileContainer", rt, Vector2.Zero);
        var renderer = rt.gameObject.AddComponent<TileMapRenderer>();
        renderer.tileContainer = container;
        ui.Frame();
        return renderer;
    }

    /// <summary>A started location service (permission granted, device up) with its events counted.</summary>
    protected GPSLocationService StartedService()
    {
        var gps = new GameObject("GPSService").AddComponent<GPSLocationService>();
        ui.Frame();
        ui.Advance(2f);
        Assert.True(gps.IsRunning);
        return gps;
    }
}
