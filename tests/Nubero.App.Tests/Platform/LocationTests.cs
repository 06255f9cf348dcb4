/*
 * Checks the location service's life cycle, its failure and switched-off paths, the desktop
 * compass and the parsing of configured coordinates. A start is asynchronous, so the tests run
 * host frames until the status leaves Initializing. The life cycle test runs the same assertions
 * on the desktop and the fake service, which keeps the two interchangeable.
 */
using Nubero.Platform;
using Nubero.Platform.Location;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Platform;

public class LocationTests
{
    public static TheoryData<string> Services => new() { "desktop", "fake" };

    [Theory]
    [MemberData(nameof(Services))]
    public void A_start_initialises_then_runs_with_the_fix_and_a_stop_stops(string kind)
    {
        using var world = new DeviceWorld();
        // Only the desktop service is given coordinates; the fake must report this same position
        // by default.
        if (kind == "fake") LocationService.Current = new FakeLocationService();
        else DeviceSettings.Override(location: "31.2304,121.4737");
        var service = LocationService.Current;
        Assert.Equal(LocationServiceStatus.Stopped, service.status);
        Assert.Equal(0, service.lastData.timestamp);

        service.Start(5f, 5f);
        var seen = new List<LocationServiceStatus> { service.status };
        // At 0.1 seconds a frame, 50 frames give the service up to five seconds to leave
        // Initializing.
        for (int i = 0; i < 50 && seen[^1] == LocationServiceStatus.Initializing; i++)
        {
            world.host.Frame();
            seen.Add(service.status);
        }
        // Distinct keeps the first occurrence of each status in order, so a service that ran at
        // once, or failed, would not match.
        Assert.Equal(new[] { LocationServiceStatus.Initializing, LocationServiceStatus.Running }, seen.Distinct());
        Assert.Equal(31.2304f, service.lastData.latitude, 3);
        Assert.Equal(121.4737f, service.lastData.longitude, 3);
        Assert.True(service.lastData.horizontalAccuracy > 0);
        Assert.True(service.lastData.timestamp > 0);

        service.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, service.status);
    }

    [Fact]
    public void The_desktop_service_can_fail_move_and_have_location_switched_off_and_the_compass_reads_only_once_set()
    {
        using var world = new DeviceWorld();
        var service = LocationService.Desktop!;
        service.failStart = true;
        service.Start();
        world.host.Advance(1f);
        Assert.Equal(LocationServiceStatus.Failed, service.status);

        // A failed service can be started again without a Stop in between.
        service.failStart = false;
        service.Start();
        world.host.Advance(1f);
        var first = service.lastData;
        Assert.Equal((float)DeviceSettings.DefaultLatitude, first.latitude, 3);
        service.SetFix(39.9, 116.4);
        // No frame runs between the two readings, so setting a fix must itself move the timestamp
        // forward.
        Assert.True(service.lastData.timestamp > first.timestamp);

        service.Stop();
        // With location switched off by the user, Start leaves the status at Stopped instead of
        // reporting Failed.
        service.isEnabledByUser = false;
        service.Start();
        Assert.Equal(LocationServiceStatus.Stopped, service.status);

        var compass = (DesktopCompass)LocationService.Compass;
        compass.enabled = true;
        // Enabling alone gives no reading, and a timestamp of 0 says so. A heading wraps into 0 to
        // 360, so -30 becomes 330, and disabling clears the timestamp again.
        Assert.Equal(0, compass.timestamp);
        compass.SetHeading(-30f);
        Assert.Equal(330f, compass.trueHeading);
        Assert.True(compass.timestamp > 0);
        compass.enabled = false;
        Assert.Equal(0, compass.timestamp);
    }

    /// <summary>
    /// Latitude is limited to 90 and longitude to 180, so 91 and 181 are refused. Spaces around the
    /// numbers are accepted, while NaN is refused although it parses as a number.
    /// </summary>
    [Theory]
    [InlineData("31.2304,121.4737", true)]
    [InlineData(" -33.86 , 151.2 ", true)]
    [InlineData("91,0", false)]
    [InlineData("0,181", false)]
    [InlineData("31.2", false)]
    [InlineData("a,b", false)]
    [InlineData("NaN,1", false)]
    public void Location_settings_are_read_as_latitude_then_longitude(string text, bool ok)
    {
        Assert.Equal(ok, DeviceSettings.TryParseLocation(text, out _, out _));
    }
}
