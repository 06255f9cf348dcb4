/*
 * Covers the text and geometry helpers MapScript, MapGeo and SpotActionLabel, each called directly
 * with fixed values. Their rules differ in places from those of AMapWebViewMapTest and
 * AMapSpotDetailPanel, so an expected value cannot be carried over from the tests of those types.
 */
namespace Nubero.App.Tests.Scripts.LBS;

public class MapTextTests
{
    /// <summary>
    /// Here each opening angle bracket, the single quote and the two Unicode line separators are
    /// escaped as well.
    /// </summary>
    [Theory]
    [InlineData("老槐树", "老槐树")]
    [InlineData("a'b\"c\\d", "a\\'b\\\"c\\\\d")]
    [InlineData("</script><b>", "\\u003C/script>\\u003Cb>")]
    [InlineData("x\u2028y\u2029z", "x\\u2028y\\u2029z")]
    [InlineData("l1\nl2\r\t", "l1\\nl2\\r\\t")]
    [InlineData("\u0001", "\\u0001")]
    [InlineData("", "")]
    public void Script_strings_cannot_end_the_page_script(string input, string expected) =>
        Assert.Equal(expected, MapScript.EscapeJavaScriptString(input));

    [Fact]
    public void Gcj_conversion_and_distance_match_known_values()
    {
        var (lat, lng) = MapGeo.WgsToGcj(39.9087, 116.3975);
        Assert.InRange(lat - 39.9087, 0.0010, 0.0016);
        Assert.InRange(lng - 116.3975, 0.0055, 0.0068);
        Assert.Equal((48.85, 2.35), MapGeo.WgsToGcj(48.85, 2.35)); // outside China nothing moves
        // One hundredth of a degree of latitude is about 1112 m.
        Assert.InRange(MapGeo.DistanceMeters(39.90, 116.40, 39.91, 116.40), 1105, 1118);
        // Below a kilometre the distance is whole metres, above it kilometres with one decimal:
        // 1234 gives 1.2km.
        Assert.Equal("320m", MapGeo.FormatDistance(320.2));
        Assert.Equal("1.2km", MapGeo.FormatDistance(1234));
    }

    /// <summary>
    /// The closed spot shows its own action text; the other rows have none and take the label from
    /// type and status.
    /// </summary>
    [Theory]
    [InlineData("photo_repeatable", "available", null, "拍照打卡")]
    [InlineData("photo_once", "done", null, "已打卡")]
    [InlineData("photo_repeatable", "closed", "18:00 后开放", "18:00 后开放")]
    [InlineData("story", "locked", null, "靠近解锁故事")]
    [InlineData("story", "unlocked", null, "开启故事")]
    [InlineData("story", "completed", null, "重温故事")]
    public void The_action_label_follows_type_and_state(string type, string status, string? actionText, string expected) =>
        Assert.Equal(expected, SpotActionLabel.For(new CheckinPoint { Type = type, Status = status, ActionText = actionText }));

    [Fact]
    public void Long_titles_are_cut() =>
        Assert.Equal("一二三四五六七八九十十…", SpotActionLabel.CutTitle("一二三四五六七八九十十一二三"));
}
