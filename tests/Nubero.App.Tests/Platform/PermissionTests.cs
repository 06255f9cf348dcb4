using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Platform;

public class PermissionTests
{
    public static TheoryData<string> Stores => new() { "desktop", "fake" };

    static void Deny(string store, string permission, PermissionAnswer answer)
    {
        if (store == "desktop") PermissionService.Desktop!.SetAnswer(permission, answer);
        else ((FakePermissions)PermissionService.Current).answers[permission] = answer;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Answers_arrive_on_the_next_frame_in_the_order_asked(string store)
    {
        using var world = new DeviceWorld();
        if (store == "fake") PermissionService.Current = new FakePermissions();
        Deny(store, Permission.Microphone, PermissionAnswer.Denied);
        Deny(store, Permission.FineLocation, PermissionAnswer.DeniedAndDontAskAgain);
        var got = new List<string>();
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => got.Add("granted " + p);
        callbacks.PermissionDenied += p => got.Add("denied " + p);
        callbacks.PermissionDeniedAndDontAskAgain += p => got.Add("never " + p);

        Assert.True(Permission.HasUserAuthorizedPermission(Permission.Camera));
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.Microphone));
        Permission.RequestUserPermissions(new[] { Permission.Camera, Permission.Microphone, Permission.FineLocation }, callbacks);
        Assert.Empty(got);
        world.host.Frame();
        Assert.Equal(new[] { "granted " + Permission.Camera, "denied " + Permission.Microphone, "never " + Permission.FineLocation }, got);
        Assert.False(Application.HasUserAuthorization(UserAuthorization.Microphone));
        Assert.True(Application.HasUserAuthorization(UserAuthorization.WebCam));
    }

    [Fact]
    public void A_late_grant_turns_true_after_its_seconds_and_the_settings_page_is_recorded()
    {
        using var world = new DeviceWorld();
        var store = PermissionService.Desktop!;
        store.SetAnswer(Permission.FineLocation, PermissionAnswer.GrantedLate);
        var granted = new List<string>();
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += granted.Add;
        Permission.RequestUserPermission(Permission.FineLocation, callbacks);
        world.host.Advance(2.5f);
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Assert.Empty(granted);
        world.host.Advance(0.6f);
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Assert.Equal(new[] { Permission.FineLocation }, granted);

        using var helper = new AndroidJavaClass(DesktopNativeClasses.LocationPermissionHelper);
        Assert.True(helper.CallStatic<bool>("hasLocationPermission", (object?)null));
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var intent = new AndroidJavaObject("android.content.Intent", DesktopNativeClasses.ApplicationDetailsSettings);
        using var uri = new AndroidJavaClass("android.net.Uri").CallStatic<AndroidJavaObject>("parse", "package:" + Application.identifier);
        intent.Call<AndroidJavaObject>("setData", uri);
        activity.Call("startActivity", intent);
        Assert.Equal(1, store.SettingsOpened);
        Assert.Equal((DesktopNativeClasses.ApplicationDetailsSettings, "package:" + Application.identifier), DesktopNativeClasses.StartedActivities[^1]);
    }
}
