/*
 * Checks the map screen's calculations by calling static methods and plain records directly, with
 * no scene, page or backend. The first tests cover screen geometry and headings, then come
 * coordinates and distances, and the last ones cover the texts and flags that decide what a spot's
 * button and sheet show. Many rows sit right on a boundary or a halfway value, so a changed
 * comparison or rounding mode shows up as a single failing row.
 */
using System.Text;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The city map's pure rules: touch rectangles, heading, distance, labels and the sheet's title.</summary>
public class MapRulesTests
{
    /// <summary>
    /// The vertical edges swap when flipped: on a height of 975, top 960 becomes 975 - 960 = 15 and
    /// bottom 900 becomes 975 - 900 = 75. A rectangle left without area after clamping adds nothing
    /// to the buffer.
    /// </summary>
    [Theory]
    // left, bottom, right, top (y up) on a 450 x 975 screen -> "l,t,r,b" (y down)
    [InlineData(10, 900, 110, 960, "10,15,110,75")]
    [InlineData(400, 100, 500, 200, "400,775,450,875")] // half off the right edge: only the visible part
    [InlineData(500, 100, 600, 200, "")]                 // wholly off screen
    [InlineData(10.5f, 0, 20.5f, 10, "10,965,20,975")]   // halves go to the even neighbour
    [InlineData(11.5f, 0, 13.5f, 10, "12,965,14,975")]
    [InlineData(10, 50, 10, 60, "")]                     // no area
    public void Blocking_rectangles_are_clamped_rounded_and_flipped(float left, float bottom, float right, float top, string expected)
    {
        var sb = new StringBuilder();
        AMapWebViewMapTest.AppendScreenRect(sb, left, bottom, right, top, 450, 975);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void Rectangles_are_joined_and_the_buffer_compare_is_exact()
    {
        var sb = new StringBuilder();
        AMapWebViewMapTest.AppendScreenRect(sb, 0, 0, 10, 10, 450, 975);
        // The second call finds text in the buffer and puts a semicolon before its own rectangle.
        // Equal rectangles are both kept.
        AMapWebViewMapTest.AppendScreenRect(sb, 0, 0, 10, 10, 450, 975);
        Assert.Equal("0,965,10,975;0,965,10,975", sb.ToString());
        Assert.True(AMapWebViewMapTest.StringBuilderEquals(sb, "0,965,10,975;0,965,10,975"));
        Assert.False(AMapWebViewMapTest.StringBuilderEquals(sb, null));
        // The buffer starts with this text but is longer, so matching a prefix is not enough.
        Assert.False(AMapWebViewMapTest.StringBuilderEquals(sb, "0,965,10,975"));
    }

    /// <summary>
    /// The limits 180 and 90 belong to the valid range. A single zero is a real place; the pair 0,
    /// 0 is refused.
    /// </summary>
    [Theory]
    [InlineData(116.4, 39.9, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 39.9, true)]
    [InlineData(180, 90, true)]
    [InlineData(180.01, 10, false)]
    [InlineData(10, -90.01, false)]
    [InlineData(double.NaN, 10, false)]
    public void Coordinates_are_valid_when_finite_in_range_and_not_both_zero(double lng, double lat, bool valid) =>
        Assert.Equal(valid, AMapWebViewMapTest.IsValidCoordinate(lng, lat));

    /// <summary>
    /// From 359 to 1 the plain difference is -358, which becomes 2 after adding a full turn. An
    /// exact half turn comes out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(359f, 1f, 2f)]
    [InlineData(1f, 359f, -2f)]
    [InlineData(90f, 270f, 180f)]
    [InlineData(10f, 10f, 0f)]
    public void Headings_turn_the_short_way_across_north(float from, float to, float angle)
    {
        Assert.Equal(angle, AMapWebViewMapTest.ShortestAngle(from, to), 3);
    }

    [Fact]
    public void Smoothing_steps_across_north_and_may_leave_0_to_360()
    {
        // NaN as the previous heading means there is none yet, so the first reading is taken whole
        // instead of being blended.
        float h = AMapWebViewMapTest.SmoothHeading(float.NaN, 359f);
        Assert.Equal(359f, h);
        h = AMapWebViewMapTest.SmoothHeading(h, 1f);
        // Each step covers 0.35 of the short way: 359 + 0.35 * 2 = 359.7, and below 1 + 0.35 * -2
        // = 0.3.
        Assert.Equal(359.7f, h, 3);
        h = AMapWebViewMapTest.SmoothHeading(1f, 359f);
        Assert.Equal(0.3f, h, 3);
        // From 0.3 to 355 the short way is -5.3, so the step ends near -1.56. The result is not
        // wrapped back, so code using it must accept headings below 0 or above 360.
        Assert.True(AMapWebViewMapTest.SmoothHeading(0.3f, 355f) < 0f);
    }

    [Fact]
    public void Datum_conversion_and_distance_at_known_values()
    {
        // MapGeo takes and returns latitude first. The shift here is about 0.0014 degrees of
        // latitude and 0.0062 of longitude.
        var (lat, lng) = MapGeo.WgsToGcj(39.9087, 116.3975);
        Assert.Equal(39.91010, lat, 4);
        Assert.Equal(116.40374, lng, 4);
        // A point outside the China box comes back exactly as given, hence the comparison without
        // a tolerance.
        Assert.Equal((48.8566, 2.3522), MapGeo.WgsToGcj(48.8566, 2.3522));
        // One hundredth of a degree on a sphere of radius 6371 km is 1111.95 m. The last argument
        // is a tolerance in metres here, while the integer 4 above counts decimals.
        Assert.Equal(1111.95, MapGeo.DistanceMeters(39.90, 116.40, 39.91, 116.40), 0.01);
        // The screen's own members take longitude first and give single-precision degrees.
        var (gLng, gLat) = AMapWebViewMapTest.Wgs84ToGcj02(116.3975, 39.9087);
        Assert.Equal(116.40374, gLng, 4);
        Assert.Equal(39.91010, gLat, 4);
        Assert.True(AMapWebViewMapTest.IsOutsideChina(2.3522, 48.8566));
        // The box's bounds themselves are inside.
        Assert.False(AMapWebViewMapTest.IsOutsideChina(72.004, 0.8293));
        Assert.Equal(1111.95, AMapWebViewMapTest.DistanceMeters(116.40, 39.90, 116.40, 39.91), 0.01);
    }

    /// <summary>
    /// Out of reach, the given verb is built into the "too far" text, as the last row shows with
    /// another verb. A completed spot in reach offers another go if repeatable and otherwise says
    /// it is done for today.
    /// </summary>
    [Theory]
    [InlineData("打卡", false, true, false, "距离太远，走近打卡")]
    [InlineData("打卡", false, true, true, "打卡")]
    [InlineData("打卡", true, true, true, "再次打卡")]
    [InlineData("打卡", true, false, true, "今日已打卡")]
    [InlineData("互动", false, false, false, "距离太远，走近互动")]
    public void Spot_action_labels(string label, bool completed, bool repeatable, bool inRange, string expected) =>
        Assert.Equal(expected, AMapWebViewMapTest.ResolveSpotActionLabel(label, completed, repeatable, inRange));

    /// <summary>
    /// Opening a story (status 1) needs the visitor nearby, but continuing or rereading one works
    /// from afar. A finished story with repeat mode 2 is closed. The server's action_text is shown
    /// when action_available is false, which also disables the button; when the action is available
    /// the text is ignored.
    /// </summary>
    [Theory]
    // story_status, repeat_mode, checked_in, action_available, action_text, hasInteracted, inRange -> enabled, label
    [InlineData(0, 1, false, true, null, false, true, false, "暂未开放")]
    [InlineData(1, 1, false, true, null, false, true, true, "开启故事")]
    [InlineData(1, 1, false, true, null, false, false, false, "距离太远，走近开启故事")]
    [InlineData(2, 1, false, true, null, false, false, true, "继续故事")]
    [InlineData(3, 1, false, true, null, false, false, true, "回看故事")]
    [InlineData(3, 2, false, true, null, false, true, false, "故事已完成")]
    [InlineData(3, 2, false, false, "明日再来", false, true, false, "明日再来")]
    [InlineData(1, 1, false, false, "18:00 后开启", false, true, false, "18:00 后开启")]
    [InlineData(3, 1, false, true, "开启新篇章", false, true, true, "回看故事")]
    [InlineData(1, 1, false, true, "走近看看", false, false, false, "距离太远，走近开启故事")]
    [InlineData(2, 2, true, true, null, true, true, true, "继续故事")]
    public void Story_spot_buttons(int status, int repeat, bool checkedIn, bool available, string? text, bool interacted, bool inRange, bool enabled, string label)
    {
        var spot = new CheckinPoint { id = 1, spot_type = 2, story_status = status, repeat_mode = repeat, checked_in = checkedIn, action_available = available, action_text = text };
        // Starts from the range result because the method may change it either way: status 0 in
        // range is switched off, status 2 out of range is switched on.
        bool canInteract = inRange;
        string interactLabel = "";
        AMapWebViewMapTest.ApplyInteractiveSpotAction(spot, interacted, repeat != 2, inRange, ref canInteract, ref interactLabel);
        Assert.Equal((enabled, label), (canInteract, interactLabel));
    }

    /// <summary>
    /// Exactly ten units stay whole; the eleventh is replaced by the ellipsis. Null or blank shows
    /// the default name.
    /// </summary>
    [Theory]
    [InlineData(null, "打卡点")]
    [InlineData("  ", "打卡点")]
    [InlineData("一二三四五六七八九十", "一二三四五六七八九十")]
    [InlineData("一二三四五六七八九十一", "一二三四五六七八九十…")]
    public void Titles_are_cut_after_ten_units(string? title, string shown) => Assert.Equal(shown, AMapSpotDetailPanel.CutTitle(title));

    /// <summary>
    /// The text is trimmed, put in lower case and its hyphen turned into an underscore, so
    /// differently typed values share one token.
    /// </summary>
    [Theory]
    [InlineData(null, "other")]
    [InlineData(" Photo-Spot ", "photo_spot")]
    [InlineData("2", "2")]
    public void Poi_types_for_analytics(string? type, string token) => Assert.Equal(token, AMapWebViewMapTest.ResolvePoiType(type));

    [Fact]
    public void Records_derive_their_flags()
    {
        Assert.True(new CheckinPoint { repeat_mode = 0 }.IsRepeatable);
        var started = new CheckinPoint { story_status = 2 };
        Assert.True(started.IsStoryStarted && !started.IsStoryFinished);
        // A window needs both ends; an enabled one with an empty end counts as having none.
        Assert.False(new CheckinTimeWindow { enabled = true, start = "09:00", end = "" }.HasWindow);
        Assert.Equal("09:00-18:00 可打卡", new CheckinTimeWindow { enabled = true, start = "09:00", end = "18:00" }.Describe());
        Assert.False(new StoryChapter { gen_status = 1, options = new() { new StoryOption() }, is_ending = true }.AwaitingChoice);
        var state = new StoryState();
        // A state without chapters answers null, and so does a negative index, so callers must
        // check before using the chapter.
        Assert.Null(state.LatestChapter);
        Assert.Null(state.GetChapter(-1));
        // The type is part of the key, so a check-in and another kind of item with the same id
        // stay apart.
        Assert.Equal("checkin_42", new TimelineItem { type = "checkin", id = 42 }.Key);
    }
}
