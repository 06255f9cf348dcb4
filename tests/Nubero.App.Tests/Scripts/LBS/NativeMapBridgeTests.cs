/*
 * Checks how the map bridges and the web map component behave where no native map can be shown.
 * Each test opens its own AppWorld first, since screen, objects, frames and captured logs come
 * from it, and disposes it at the end. The rectangle and holder tests read back stored values, the
 * bridge test listens to MessageReceived for the messages the bridge raises itself, and the last
 * two call AMapWebViewMapTest's parsing and icon loading directly.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The native map bridges on a build without a native map: unavailable, state only, and the page protocol's answers.</summary>
public class NativeMapBridgeTests
{
    [Fact]
    public void Screen_rectangles_count_from_the_top_left_and_no_rectangle_is_the_whole_screen()
    {
        using var world = new AppWorld();
        Assert.Equal(new Rect(0, 0, Screen.width, Screen.height), AMapNativeBridge.RectTransformToIOSScreenRect(null));
        var rect = UIStyle.Rect("Map", null, new Vector2(400f, 600f));
        // With the pivot at zero, the position below is the rectangle's lower left corner.
        rect.pivot = Vector2.Zero;
        rect.position = new Vector3(100f, 200f, 0f);
        // UI positions grow upwards while the screen rectangle grows downwards, so its y is the
        // height less the top edge: 200 + 600 = 800 from the bottom.
        Assert.Equal(new Rect(100f, Screen.height - 800f, 400f, 600f), AMapNativeBridge.RectTransformToIOSScreenRect(rect));
        Assert.False(AMapNativeBridge.IsAvailable);
        AMapNativeBridge.Show(rect); // nothing to show, nothing thrown
        AMapNativeBridge.SetCenter(31.2, 121.5, true);
    }

    [Fact]
    public void The_holder_keeps_its_rectangle_and_shown_state_only()
    {
        using var world = new AppWorld();
        var rect = UIStyle.Rect("AMapNativeHomeOverlay", null, new Vector2(300f, 200f));
        var holder = rect.gameObject.AddComponent<AMapNativeMapView>();
        Assert.Same(rect, holder.mapRect);
        Assert.True(holder.IsShown);
        // Adding the component has already recorded the rectangle and marked it shown, with no
        // call to Show.
        Assert.Equal(AMapNativeBridge.RectTransformToIOSScreenRect(rect), holder.lastRect);
        holder.Hide();
        // Hiding twice must leave the same state as hiding once.
        holder.Hide();
        Assert.False(holder.IsShown);
        // The setters write into the initial fields, whichever way the last argument is set.
        holder.SetCenter(31.2, 121.5, false);
        holder.SetZoom(12, true);
        Assert.Equal((31.2, 121.5, 12.0), (holder.initialLatitude, holder.initialLongitude, holder.initialZoom));
        Assert.Equal("", holder.apiKey);
    }

    [Fact]
    public void The_ios_bridge_is_one_per_app_and_answers_as_the_page_would()
    {
        using var world = new AppWorld();
        Assert.False(NativeIosMapBridge.IsSupported);
        var first = NativeIosMapBridge.EnsureInstance();
        Assert.Same(first, NativeIosMapBridge.EnsureInstance());
        Assert.Equal(NativeIosMapBridge.ObjectName, first.gameObject.name);
        // The duplicate is only gone after a frame. The local still holds its reference, so the
        // test relies on the engine's own == to report a destroyed object as null.
        var second = new GameObject("another").AddComponent<NativeIosMapBridge>();
        world.host.Frame();
        Assert.True(second == null, "the second bridge destroys itself");
        Assert.Same(first, NativeIosMapBridge.EnsureInstance());

        var heard = new List<string>();
        first.MessageReceived += heard.Add;
        // Empty and null messages are dropped before the event is raised.
        first.OnNativeMapMessage("");
        first.OnNativeMapMessage(null);
        Assert.Empty(heard);
        first.Show(true, 17);
        Assert.Equal("ready", Assert.Single(heard));
        Assert.True(world.Logged("[NativeIosMap] Show is only available on iOS device builds."));
        // Only the four numbers reach the payload, URI-escaped after the prefix; the two flags
        // leave no trace in it.
        first.SetLocation(121.4737001, 31.2304, 8.5, 0.1, true, false);
        Assert.StartsWith("location:", heard[^1], StringComparison.Ordinal);
        Assert.Equal("{\"longitude\":121.4737001,\"latitude\":31.2304,\"accuracy\":8.5,\"heading\":0.1}", Uri.UnescapeDataString(heard[^1]["location:".Length..]));
        // The page's message handler reads it as a position.
        var payload = System.Text.Json.JsonSerializer.Deserialize<AMapWebViewMapTest.LocationPayload>(Uri.UnescapeDataString(heard[^1]["location:".Length..]),
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        Assert.Equal(31.2304, payload!.latitude);
        first.OnNativeMapMessage("map-tap:empty");
        Assert.Equal("map-tap:empty", heard[^1]);
        // This second heard.Add is a new delegate, but it equals the first by target and method,
        // so it does unsubscribe. The count below therefore stays at three: ready, location and
        // map-tap.
        first.MessageReceived -= heard.Add;
        first.OnNativeMapMessage("ready");
        Assert.Equal(3, heard.Count);
    }

    /// <summary>
    /// Longitude comes first and spaces around the numbers are allowed. One bad half discards both,
    /// so "121.5,abc" gives the built-in pair, not 121.5 with a default latitude.
    /// </summary>
    [Theory]
    [InlineData("121.5, 31.2", 121.5, 31.2)]
    [InlineData("121.5,abc", 116.39723, 39.9075)]
    [InlineData("121.5", 116.39723, 39.9075)]
    [InlineData(" ", 116.39723, 39.9075)]
    public void The_native_maps_first_centre_comes_from_the_settings_with_both_numbers_or_neither(string location, double lng, double lat)
    {
        using var world = new AppWorld();
        var go = new GameObject("Map", typeof(RectTransform));
        // Switched off before the component is added, so it does not start up before its settings
        // are in place.
        go.SetActive(false);
        var map = go.AddComponent<AMapWebViewMapTest>();
        map.config = new AMapWebApiConfig { defaultLocation = location };
        map.defaultCenter = " ";
        Assert.Equal((lng, lat), map.ParseDefaultCenter());
    }

    [Fact]
    public void Packaged_icons_load_as_png_data_and_a_missing_one_or_an_address_as_nothing()
    {
        using var world = new AppWorld();
        // iVBOR is how the PNG signature begins in base64, so this checks the image bytes and not
        // just the prefix.
        Assert.StartsWith("data:image/png;base64,iVBOR", AMapWebViewMapTest.LoadIconDataUri("sign_checkin_done.png"), StringComparison.Ordinal);
        Assert.Equal("", AMapWebViewMapTest.LoadIconDataUri("no_such_icon.png"));
        Assert.True(world.Logged("[AMapWebView] Load icon failed: no_such_icon.png, "));
        // An address is refused at once: waiting in the call for its request would never end.
        Assert.Equal("", AMapWebViewMapTest.LoadIconDataUri("http://127.0.0.1:9/sign.png"));
        Assert.True(world.Logged("[AMapWebView] Load icon failed: http://127.0.0.1:9/sign.png, an address cannot be read at once"));
    }
}
