/*
 * Runs GPSLocationService on stepped time against faked permissions and a scripted device, and
 * checks its events, its log lines and how often the device was started. A test first sets the
 * permissions, the device or the native helper, then calls Service() to build and activate the
 * component, and then steps frames so that the start routine can move on. The order matters,
 * because the start reads those settings as it runs.
 */
using Nubero.Platform.Location;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Testing;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>The tile map's location service over the device layer's permission helper and a scripted device.</summary>
public class GPSLocationServiceTests : TileMapTestWorld, IClassFixture<BackendFixture>
{
    public GPSLocationServiceTests(BackendFixture backend) : base(backend) { }

    (GPSLocationService gps, List<string> errors, Func<int> updates) Service()
    {
        var go = new GameObject("GPSService");
        // The object stays inactive until both handlers are attached, so the component cannot wake
        // and raise an event before the test listens.
        go.SetActive(false);
        var gps = go.AddComponent<GPSLocationService>();
        var errors = new List<string>();
        int updates = 0;
        gps.OnLocationError += errors.Add;
        gps.OnLocationUpdated += () => updates++;
        go.SetActive(true);
        // The count is handed back as a function because the events come later: a plain int would
        // stay at the 0 it had on return.
        return (gps, errors, () => updates);
    }

    static void DenyLocation(FakePermissions p)
    {
        p.answers[Permission.FineLocation] = PermissionAnswer.Denied;
        p.answers[Permission.CoarseLocation] = PermissionAnswer.Denied;
    }

    /// <summary>The app's native location helper with its answers set by the test.</summary>
    static void Helper(Func<bool> permission, bool switchOn)
    {
        // The permission delegate is called at each query, so its answer can change in the middle
        // of a start, while switchOn is fixed when the class is registered.
        NativeBridge.Register(DesktopNativeClasses.LocationPermissionHelper, new NativeClass(DesktopNativeClasses.LocationPermissionHelper)
            .Static("hasLocationPermission", _ => permission())
            .Static("requestLocationPermission", _ => null)
            .Static("isGPSEnabled", _ => switchOn)
            .Static("openLocationSettings", _ => null));
    }

    public static TheoryData<string, string> Failures() => new()
    {
        { "denied", "定位权限未授予，请在设置中允许定位" },
        { "revoked", "定位权限被拒绝" },
        { "switch off", "GPS未开启，请在设置中开启定位服务" },
        { "not enabled", "用户未启用定位服务" },
        { "failed", "定位服务启动失败" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_reason_a_start_fails_reaches_the_error_event_with_its_text(string situation, string text)
    {
        int asked = 0;
        switch (situation)
        {
            case "denied": DenyLocation(permissions); break;
            // Permission is granted at the first query (asked becomes 1) and refused from the
            // second on, so it is lost while the start is under way.
            case "revoked": Helper(() => ++asked == 1, true); break;
            case "switch off": device.isEnabledByUser = false; break;
            // The helper reports permission and an open switch, so the start gets past those
            // checks and stops at the device's own flag. With the flag alone cleared, as in the
            // case above, it ends earlier and with another text.
            case "not enabled": Helper(() => true, true); device.isEnabledByUser = false; break;
            case "failed": device.script = new[] { LocationServiceStatus.Initializing, LocationServiceStatus.Failed }; break;
        }
        var (gps, errors, updates) = Service();
        ui.Frame();
        ui.Advance(3f);
        Assert.Equal(new[] { text }, errors);
        Assert.False(gps.IsRunning);
        Assert.Equal(0, updates());
        // The switched-off case is the odd one out: its text reaches the event but not the log
        // under this prefix, and the location settings are opened instead.
        Assert.Equal(situation != "switch off", world.Logged("[GPS] " + text));
        if (situation == "switch off") Assert.Contains(DesktopNativeClasses.StartedActivities, a => a.action == DesktopNativeClasses.LocationSourceSettings);
    }

    [Fact]
    public void A_device_that_never_comes_up_times_out_after_twenty_seconds_and_is_stopped()
    {
        device.script = new[] { LocationServiceStatus.Initializing };
        var (gps, errors, _) = Service();
        ui.Frame();
        ui.Advance(20.5f);
        // The time-out is bracketed, not pinned: no error after 20.5 s, exactly one by 23.5 s.
        Assert.Empty(errors);
        ui.Advance(3f);
        Assert.Equal(new[] { "定位服务初始化超时" }, errors);
        Assert.Equal(LocationServiceStatus.Stopped, device.status);
        Assert.False(gps.IsRunning);
    }

    [Fact]
    public void A_start_raises_one_event_then_one_per_new_fix_and_refuses_a_second_start()
    {
        var (gps, _, updates) = Service();
        ui.Frame();
        ui.Advance(1.6f);
        Assert.True(gps.IsRunning);
        Assert.Equal(1, updates());
        Assert.Equal(Lat, gps.Latitude, 4);
        // The log writes the fix's own single-precision values, not their widened doubles.
        Assert.True(world.Logged("[GPS] 定位成功: 纬度=39.9075, 经度=116.39723, 精度=10m"));
        ui.Advance(3f);
        Assert.Equal(1, updates());
        // Three seconds with the same fix raised no event. Here both the position and the
        // timestamp move, and 1.1 s is enough for the service to notice.
        device.fix = device.fix with { latitude = 39.91f, timestamp = 1_700_000_005 };
        ui.Advance(1.1f);
        Assert.Equal(2, updates());
        Assert.Equal(39.91, gps.Latitude, 4);
        Assert.True(world.Logged("[GPS] 位置已更新: 纬度=39.91, 经度=116.39723"));
        gps.StartLocationService();
        Assert.True(world.Logged("[GPS] 定位服务已在运行"));
        Assert.Equal(1, device.starts);
    }

    [Fact]
    public void Pause_stops_the_service_and_resume_starts_it_again()
    {
        var (gps, _, updates) = Service();
        ui.Frame();
        ui.Advance(2f);
        // The pause handler is called by name, with true for a pause and false for a resume. The
        // counts at the end cover both runs: two device starts and one update from each.
        gps.SendMessage("OnApplicationPause", true);
        Assert.False(gps.IsRunning);
        Assert.True(world.Logged("[GPS] 定位服务已停止"));
        gps.SendMessage("OnApplicationPause", false);
        ui.Advance(2f);
        Assert.True(gps.IsRunning);
        Assert.Equal(2, device.starts);
        Assert.Equal(2, updates());
    }

    [Fact]
    public void A_start_that_ended_at_the_permission_request_comes_up_only_through_a_later_start()
    {
        DenyLocation(permissions);
        var (gps, errors, updates) = Service();
        ui.Frame();
        ui.Advance(1f);
        Assert.Equal(new[] { "定位权限未授予，请在设置中允许定位" }, errors);
        Assert.Contains(Permission.FineLocation, permissions.requests);
        // Refused with no dialog on screen, then granted: nothing starts by itself, nor does a resume of a service that never ran.
        permissions.answers.Clear();
        ui.Advance(3f);
        gps.SendMessage("OnApplicationPause", true);
        gps.SendMessage("OnApplicationPause", false);
        ui.Advance(3f);
        Assert.False(gps.IsRunning);
        Assert.Equal(0, device.starts);
        gps.StartLocationService();
        ui.Advance(3f);
        Assert.True(gps.IsRunning);
        Assert.Equal(1, updates());
        // The single error is still the one from the refused start; the pause, the resume and the
        // later start add none.
        Assert.Single(errors);
    }

    [Fact]
    public void A_start_asked_for_while_one_runs_starts_a_second_routine_beside_it()
    {
        var (gps, _, updates) = Service();
        ui.Frame();
        // This call comes one frame after the first start, before the service counts as running,
        // so it is not refused. The same call at the end of the test, with the service up, is only
        // logged.
        gps.StartLocationService();
        ui.Advance(3f);
        // Nothing holds the second start back: both routines start the device service and both report a fix.
        Assert.Equal(2, device.starts);
        Assert.True(gps.IsRunning);
        Assert.Equal(2, updates());
        gps.StartLocationService();
        Assert.True(world.Logged("[GPS] 定位服务已在运行"));
    }
}
