/*
 * Drives the exchange between AMapWebViewMapTest and the map page in both directions without a
 * browser. BuildMapHtml fills a small page template, and MapPageConfig and MapPageLists read the
 * result back, so the writing and reading sides have to agree on escapes, separators and field
 * order. Calls into the page are framed by PageCall and taken apart by MapPageScript. Messages
 * coming from the page go through the screen's normalising and parsing methods. Each test stands
 * alone; only the first needs an AppWorld and a screen object.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Support;
using Nubero.Platform.WebView;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The texts between the map screen and our page: placeholders, escapes, lists and call frames, read back by the page.</summary>
public class MapPageProtocolTests
{
    static AMapWebViewMapTest NewScreen()
    {
        var go = new GameObject("Screen", typeof(RectTransform));
        return go.AddComponent<AMapWebViewMapTest>();
    }

    /// <summary>
    /// The config object sits between two marker comments. Quoted placeholders take escaped text,
    /// while the zoom and the pinch flag stand bare, so they must be filled with a JSON number and
    /// a JSON boolean or the whole block stops parsing.
    /// </summary>
    const string Page = "<script>/*nubero-config*/window.NUBERO_MAP_CONFIG = {\"key\":\"__AMAP_KEY__\",\"center\":\"__AMAP_CENTER__\"," +
                        "\"initialZoom\":__AMAP_INITIAL_ZOOM__,\"pinchBridge\":__KESTREL_PINCH_BRIDGE_ENABLED__,\"points\":\"__AMAP_POINTS__\"," +
                        "\"friends\":\"__FRIENDS__\",\"selfAvatar\":\"__SELF_AVATAR_URL__\",\"tasks\":\"__TASKS__\",\"icons\":{\"map_trace\":\"__ICON_TRACE__\"}};/*end-nubero-config*/</script>";

    [Fact]
    public void Filled_in_placeholders_read_back_intact_through_the_pages_own_config_read()
    {
        using var world = new AppWorld();
        var screen = NewScreen();
        screen.config = ScriptableObject.CreateInstance<AMapWebApiConfig>();
        screen.config.apiKey = "k\"ey";
        screen.config.defaultLocation = "121.5,31.2049871";
        screen.tasksText = "line1\nline2 </script> \\ \u2028 'q' \t";
        // The name holds a bar and the address a line break, which are the field and row
        // separators of the points list. Both must come out as spaces, or this one spot would read
        // as extra fields and rows.
        screen.checkInPoints.Add(new CheckinPoint { id = 7, name = "A|B \"塔\"", address = "一\n二", center_lng = 121.5, center_lat = 31.2049871, radius_m = 50, spot_type = 2, repeat_mode = 2, checked_in = true, story_status = 3 });
        screen.checkInPoints.Add(new CheckinPoint { id = 8, name = "平", center_lng = 120, center_lat = 30.0, spot_type = 0, repeat_mode = 0 });
        screen.nearbyUsers.Add(new AMapWebViewMapTest.NearbyUserItem { uid = 5, nickname = "小满", lng = 121.5, lat = 31.2, distance_m = 12.5, avatar_url = "https://a.example/x.png", online = false, last_active_at = "昨天" });
        screen.nearbyUsers.Add(new AMapWebViewMapTest.NearbyUserItem { uid = 6, nickname = "阿树", lng = 121.5, lat = 31.2, distance_m = 13.5 });

        string html = screen.BuildMapHtml(Page);
        // Cutting at the last closing tag leaves the text before the page's own end. The tag typed
        // into the tasks text, recognisable by the space after it, must not survive there
        // unescaped.
        Assert.DoesNotContain("</script> ", html[..html.LastIndexOf("</script>", StringComparison.Ordinal)]);
        var config = MapPageConfig.Read(html, out var error);
        Assert.Null(error);
        Assert.Equal("k\"ey", config!.key);
        Assert.Equal((121.5, 31.2049871), (config.centerLng, config.centerLat));
        Assert.Equal(screen.tasksText, config.tasks);
        Assert.True(config.pinchBridge);
        Assert.Equal("file:///android_asset/AMapWebView/icons/map_trace.png", config.icons["map_trace"]);

        // Field order is name, position, address, id, radius, spot type, checked-in flag, repeat
        // mode, story status. Coordinates are cut to six decimals, so 31.2049871 becomes 31.204987
        // although the centre above keeps its full text. The second spot has spot type 0 and
        // repeat mode 0, and both are sent as 1.
        Assert.Equal("A B \"塔\"|121.5,31.204987|一 二|7|50|2|1|2|3\n平|120,30||8|0|1|0|1|0", config.points);
        var spots = MapPageLists.Spots(config.points);
        Assert.Equal(new MapPageSpot("A B \"塔\"", 121.5, 31.204987, "一 二", 7, 50, 2, true, 2, 3), spots[0]);
        // Distances are whole metres with halves going to the even neighbour: 12.5 gives 12m and
        // 13.5 gives 14m. The second friend leaves online unset and is sent as true, and its
        // missing avatar and last-active texts leave empty fields so that the later ones keep
        // their places.
        Assert.Equal("小满|121.5,31.2|12m|https://a.example/x.png|5|false|昨天\n阿树|121.5,31.2|14m||6|true|", config.friends);
        Assert.Equal(new[] { 5L, 6L }, MapPageLists.Friends(config.friends).Select(f => f.uid));
    }

    [Fact]
    public void A_value_that_breaks_out_of_its_string_makes_the_config_unreadable()
    {
        // The injected key closes its string and adds members that are still well-formed JSON.
        // What stops the read is the zoom, an expression where JSON wants a value, and the pinch
        // placeholder, which stays unfilled and bare.
        string broken = Page.Replace("__AMAP_KEY__", "x\",\"evil\":1,\"y\":\"").Replace("__AMAP_INITIAL_ZOOM__", "15 + alert(1)");
        Assert.Null(MapPageConfig.Read(broken, out var error));
        Assert.Equal("config-invalid", error);
        Assert.Null(MapPageConfig.Read("<html></html>", out error));
        Assert.Equal("config-missing", error);
    }

    [Theory]
    [InlineData("a\"b", "a\\\"b")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("</script>", "<\\/script>")]
    // Kept beyond the plain "</script>": a closing tag in any letter case, and an opening comment.
    [InlineData("</Script><b>", "<\\/Script><b>")]
    [InlineData("<!--<script>", "\\u003C!--<script>")]
    [InlineData("行\n尾\r", "行\\n尾\\r")]
    [InlineData("\u2028\u2029", "\u2028\u2029")]
    // Kept: the settings block is read as JSON, where a raw control character breaks it whole.
    [InlineData("\u0001\t", "\\u0001\\u0009")]
    [InlineData("it's", "it's")]
    [InlineData("", "")]
    public void Escapes_keep_every_text_inside_its_script_string(string text, string escaped)
    {
        Assert.Equal(escaped, AMapWebViewMapTest.EscapeJavaScriptString(text));
        // The round trip is the second half of the check: the escaped text is quoted, framed and
        // parsed again, and must equal the input. An escape that merely looks right but that the
        // page's reader decodes differently fails here.
        var call = MapPageScript.Parse(AMapWebViewMapTest.PageCall("onKestrelFriends", "\"" + escaped + "\""));
        Assert.Equal(text, call!.Text(0));
    }

    [Fact]
    public void Call_frames_carry_texts_numbers_and_flags_and_anything_else_is_ignored()
    {
        var call = MapPageScript.Parse("window.onKestrelLocation && window.onKestrelLocation(121.5,31.2,15,-3.5,true,false);");
        Assert.Equal("onKestrelLocation", call!.function);
        // Numbers arrive as doubles even when written without a fraction, so 15 must be compared
        // as 15d; a boxed int would not be equal.
        Assert.Equal(new object[] { 121.5, 31.2, 15d, -3.5, true, false }, call.arguments);
        // The comma inside the data URL must not split the argument, and the space after the
        // separating comma is accepted.
        var two = MapPageScript.Parse("window.onKestrelSelfAvatar && window.onKestrelSelfAvatar(\"data:image/png;base64,AA==\", \"上线中\");");
        Assert.Equal(new object[] { "data:image/png;base64,AA==", "上线中" }, two!.arguments);
        Assert.Empty(MapPageScript.Parse("window.f && window.f();")!.arguments);
        // In turn: no guard before the call, a guard naming another function, a missing final
        // semicolon, an unclosed string, a second statement after the call, and null. Each must
        // give null instead of a partly read call.
        foreach (var bad in new[] { "alert(1);", "window.f && window.g(1);", "window.f && window.f(1)", "window.f && window.f(\"x);", "window.f && window.f(1);alert(2);", null })
            Assert.Null(MapPageScript.Parse(bad));
    }

    /// <summary>
    /// Stripping repeats until no prefix is left, so a doubled prefix still gives "ready". Null
    /// becomes an empty text, and a colon belonging to the message itself stays.
    /// </summary>
    [Theory]
    [InlineData("CallFromJS:CallFromJS:ready", "ready")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("location:", "location:")]
    public void Messages_lose_every_leading_call_prefix(string? raw, string normal) =>
        Assert.Equal(normal, AMapWebViewMapTest.NormalizeWebViewMessage(raw));

    /// <summary>
    /// A flag is set by the text "1" alone; "true" reads as false, and so does a missing second
    /// field.
    /// </summary>
    [Theory]
    [InlineData("1", true, false)]
    [InlineData("1|1", true, true)]
    [InlineData("0|1", false, true)]
    [InlineData("", false, false)]
    [InlineData("true|true", false, false)]
    public void Location_requests_from_the_page_read_their_two_flags(string payload, bool move, bool switchToCheckIn) =>
        Assert.Equal((move, switchToCheckIn), AMapWebViewMapTest.ParseLocationRequest(payload));

    [Fact]
    public void Payloads_parse_with_their_derived_values_and_bad_json_reads_as_none()
    {
        // The id comes as text and is read as a number, position is longitude then latitude, and
        // the unknown member "extra" is passed over.
        var spot = AMapWebViewMapTest.ParseTracePointPayload("{\"id\":\"12\",\"title\":\"塔\",\"position\":[116.4,39.9],\"radius\":50,\"spot_type\":2,\"checked_in\":true,\"extra\":1}");
        Assert.Equal((12, 116.4, 39.9, true), (spot!.SpotId, spot.Longitude, spot.Latitude, spot.HasPosition));
        // An id that is not a number falls back to 0 without losing the payload, while a position
        // with a single element counts as no position.
        Assert.Equal(0, AMapWebViewMapTest.ParseTracePointPayload("{\"id\":\"x\",\"position\":[1]}")!.SpotId);
        Assert.False(AMapWebViewMapTest.ParseTracePointPayload("{\"position\":[1]}")!.HasPosition);
        Assert.Null(AMapWebViewMapTest.ParseLocationPayload("{broken"));
        Assert.Null(AMapWebViewMapTest.ParseLocationPayload("  "));
        Assert.False(new AMapWebViewMapTest.LocationPayload { longitude = double.NaN, latitude = 30 }.IsValid);
        // Longitude 0 is refused even with a real latitude, whereas -1 passes, so the rule is
        // about zero and not about sign. IsValidCoordinate is looser: it accepts a single zero.
        Assert.False(new AMapWebViewMapTest.LocationPayload { longitude = 0, latitude = 30 }.IsValid);
        Assert.True(new AMapWebViewMapTest.LocationPayload { longitude = -1, latitude = 30 }.IsValid);
    }
}
