/*
 * Checks how permission requests are queued, answered and remembered, and how the desktop prompt
 * is sized. Each test opens a DeviceWorld first and then works through the static
 * PermissionService, whose current store it may replace with a fake one or one that asks through a
 * dialog. Deny presets the answer of a store that shows no dialog, while Answer presses a button
 * of the dialog on screen. Results reach the callbacks only after world.host is stepped or a
 * button is pressed, so the assertions depend on how far the test has moved the host.
 */
using Nubero.Engine.UI;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;
using Nubero.Testing.Devices;

namespace Nubero.App.Tests.Platform;

public class PermissionTests
{
    public static TheoryData<string> Stores => new() { "desktop", "fake" };

    /// <summary>
    /// Presets whatever answer it is given, not only a denial. Any store name but "desktop" casts
    /// the current store to FakePermissions, so the fake has to be installed before this call or
    /// the cast throws.
    /// </summary>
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
        // All three callbacks append to one list, so the check at the end covers the order across
        // granted, denied and never, not just the order within each kind.
        var got = new List<string>();
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => got.Add("granted " + p);
        callbacks.PermissionDenied += p => got.Add("denied " + p);
        callbacks.PermissionDeniedAndDontAskAgain += p => got.Add("never " + p);

        // The camera was given no answer above, so this also shows that both stores grant it by
        // default.
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.Camera));
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.Microphone));
        Permission.RequestUserPermissions(new[] { Permission.Camera, Permission.Microphone, Permission.FineLocation }, callbacks);
        // Nothing may be called back from inside the request itself; the answers come with the
        // frame stepped next.
        Assert.Empty(got);
        world.host.Frame();
        Assert.Equal(new[] { "granted " + Permission.Camera, "denied " + Permission.Microphone, "never " + Permission.FineLocation }, got);
        // The engine's own query must agree with the store: the microphone was denied and the
        // camera granted.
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
        // The late grant is bracketed by two steps: after 2.5 seconds it is still refused, and
        // after 2.5 + 0.6 = 3.1 seconds it is given. The callback must follow the same timing as
        // the query.
        world.host.Advance(2.5f);
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Assert.Empty(granted);
        world.host.Advance(0.6f);
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Assert.Equal(new[] { Permission.FineLocation }, granted);

        using var helper = new AndroidJavaClass(DesktopNativeClasses.LocationPermissionHelper);
        // The cast passes one null argument, where a bare null could be taken for the argument
        // array itself.
        Assert.True(helper.CallStatic<bool>("hasLocationPermission", (object?)null));
        using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        // Opens the settings page through the native calls an Android caller would make: an intent
        // for the action, a package address as its data, then startActivity on the current
        // activity.
        using var intent = new AndroidJavaObject("android.content.Intent", DesktopNativeClasses.ApplicationDetailsSettings);
        using var uri = new AndroidJavaClass("android.net.Uri").CallStatic<AndroidJavaObject>("parse", "package:" + Application.identifier);
        intent.Call<AndroidJavaObject>("setData", uri);
        activity.Call("startActivity", intent);
        Assert.Equal(1, store.SettingsOpened);
        // The list of started activities is static and may hold earlier entries, so only the last
        // one is compared.
        Assert.Equal((DesktopNativeClasses.ApplicationDetailsSettings, "package:" + Application.identifier), DesktopNativeClasses.StartedActivities[^1]);
    }

    /// <summary>
    /// Presses a button of the open dialog by invoking its click event directly, with no pointer
    /// involved. The dialog must already be on screen, which is why a frame is stepped between a
    /// request and this call; otherwise the lookup gives null and the next line throws.
    /// </summary>
    static void Answer(bool allow)
    {
        var prompt = GameObject.Find(DesktopPermissionPrompt.ObjectName)!;
        prompt.transform.FindDeep(allow ? DesktopPermissionPrompt.AllowButtonName : DesktopPermissionPrompt.DenyButtonName)!
            .GetComponent<Button>()!.onClick.Invoke();
    }

    [Fact]
    public void The_asking_store_starts_not_determined_asks_through_its_dialog_and_remembers_the_answer()
    {
        using var world = new DeviceWorld();
        var store = DesktopPermissions.Asking();
        PermissionService.Current = store;
        var got = new List<string>();
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => got.Add("granted " + p);
        callbacks.PermissionDenied += p => got.Add("denied " + p);

        // Nothing has been asked yet, and an undetermined permission reads as not authorized
        // through both queries.
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.PostNotifications));
        Assert.False(Application.HasUserAuthorization(UserAuthorization.WebCam));
        // Fine and coarse location ask one question; the camera waits for its own dialog.
        Permission.RequestUserPermissions([Permission.FineLocation, Permission.CoarseLocation], callbacks);
        var camera = Application.RequestUserAuthorization(UserAuthorization.WebCam);
        world.host.Frame();
        Assert.True(store.IsAsking && PermissionService.IsAsking);
        Assert.Equal("允许“Nubero”获取此设备的位置信息？",
            GameObject.Find(DesktopPermissionPrompt.ObjectName)!.transform.FindDeep("QuestionText")!.GetComponent<TextGraphic>()!.text);
        Answer(allow: false);
        // One press answers both location permissions, in the order they were requested, and the
        // callbacks have already run when the press returns.
        Assert.Equal(["denied " + Permission.FineLocation, "denied " + Permission.CoarseLocation], got);
        world.host.Frame();
        // The denial closed only the location question. The camera request is still waiting for
        // its own answer, so its operation must not be done.
        Assert.False(camera.isDone);
        Answer(allow: true);
        world.host.Frame();
        world.host.Frame();
        Assert.True(camera.isDone);
        Assert.False(store.IsAsking);
        Assert.True(Application.HasUserAuthorization(UserAuthorization.WebCam));

        // A new process on the same data folder keeps the answers; a denied permission is asked again.
        PlayerPrefs.Save();
        PermissionService.Current = DesktopPermissions.Asking();
        // The camera was granted through the engine's WebCam request, so this also shows that both
        // names share one stored answer.
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.Camera));
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Permission.RequestUserPermission(Permission.FineLocation, callbacks);
        world.host.Frame();
        Answer(allow: true);
        Assert.Equal("granted " + Permission.FineLocation, got[^1]);
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Assert.False(PermissionService.IsAsking);
    }

    /// <summary>
    /// The expected width is 620/750 of the smaller of the window's width and its height times
    /// 750/1624. At 1280 x 800 the height decides: 800 * 750 / 1624 is about 369, which gives a
    /// card of about 305. At 450 x 975 the two are nearly equal and the width of 450 decides, for a
    /// card of 372.
    /// </summary>
    [Theory]
    [InlineData(450, 975)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_dialog_keeps_a_phone_width_card_at_any_window_size(int width, int height)
    {
        using var world = new DeviceWorld();
        Screen.SetSize(width, height);
        var prompt = new DesktopPermissionPrompt();
        bool? answer = null;
        prompt.Ask(Permission.Camera, a => answer = a);
        world.host.Frame();
        var card = (RectTransform)GameObject.Find(DesktopPermissionPrompt.ObjectName)!.transform.FindDeep("Card")!;
        // Measures the card after forcing a layout pass, since a size read before it could be the
        // old one. The corners run from bottom left to top left to top right, so 1 minus 0 is the
        // height and 2 minus 0 the width. Each measurement also checks the height against the
        // window.
        float CardWidth()
        {
            Canvas.ForceUpdateCanvases();
            var corners = new Vector3[4];
            card.GetWorldCorners(corners);
            Assert.True(corners[1].Y - corners[0].Y < Screen.height, "the card fits the window's height");
            return corners[2].X - corners[0].X;
        }
        // The card is as wide on the window as on a phone of the window's height, and never wider than the window.
        Assert.InRange(CardWidth() / MathF.Min(width, height * 750f / 1624f), 620f / 750f - 0.01f, 620f / 750f + 0.01f);
        // A live resize to a wide window keeps it at its phone width.
        Screen.SetSize(1920, 800);
        world.host.Frame();
        Assert.InRange(CardWidth() / (800f * 750f / 1624f), 620f / 750f - 0.01f, 620f / 750f + 0.01f);
        Answer(allow: false);
        // The variable is nullable, so this fails both for a true answer and when no answer came
        // at all.
        Assert.False(answer);
        Assert.False(prompt.IsOpen);
    }
}
