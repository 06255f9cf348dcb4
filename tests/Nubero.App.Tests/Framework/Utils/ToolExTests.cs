/*
 * Checks the angle, colour, text and search helpers of ToolEx on plain values, then its name
 * searches and scaling on scene objects. The first class runs without a host; the second opens a
 * headless one because it builds a small hierarchy. The three angle conversions share one theory,
 * where a string picks the method and an expected NaN means that the call must throw.
 */
namespace Nubero.App.Tests.Framework.Utils;

public class ToolExTests
{
    /// <summary>
    /// 180 itself is kept, and anything just above it wraps by a full turn: 181 - 360 = -179.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(-90f, -90f)]
    public void NormalizeAngle(float angle, float expected) => Assert.Equal(expected, ToolEx.NormalizeAngle(angle));

    /// <summary>
    /// The angle is in degrees, counterclockwise from the positive x axis, from the first point to
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, -90f)]
    public void PointToAngle(float x, float y, float expected) =>
        Assert.Equal(expected, ToolEx.PointToAngle(Vector2.Zero, new Vector2(x, y)), 3);

    /// <summary>
    /// ConvertTo360 turns the sign round and wraps: 90 gives 360 - 90 = 270, and -90 gives 90.
    /// ConvertTo30Percentage takes a twelfth of the angle to one decimal: 100 / 12 = 8.33 gives
    /// 8.3. A NaN angle lies in no range, so it throws too.
    /// </summary>
    [Theory]
    [InlineData("360", 90f, 270f)]
    [InlineData("360", -90f, 90f)]
    [InlineData("360", 0f, 0f)]
    [InlineData("360", 181f, float.NaN)]
    [InlineData("360", float.NaN, float.NaN)]
    [InlineData("180", 90f, -90f)]
    [InlineData("180", 270f, -90f)]
    [InlineData("180", 360f, float.NaN)]
    [InlineData("30", 360f, 30f)]
    [InlineData("30", 100f, 8.3f)]
    [InlineData("30", -1f, float.NaN)]
    public void Angle_conversions_and_their_range_errors(string kind, float angle, float expected)
    {
        Func<float, float> convert = kind switch
        {
            "360" => ToolEx.ConvertTo360,
            "180" => ToolEx.ConvertTo180,
            _ => ToolEx.ConvertTo30Percentage,
        };
        if (float.IsNaN(expected))
        {
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => convert(angle));
            Assert.Equal("angle", error.ParamName);
            Assert.StartsWith(kind == "30" ? "Angle must be between 0 and 360 degrees." : "Angle must be between -180 and 180 degrees.", error.Message);
        }
        else Assert.Equal(expected, convert(angle));
    }

    [Fact]
    public void Colours_from_channels_and_hex()
    {
        // 16744448 is 0xFF8000: red 255, green 128, blue 0. Green is therefore 128 / 255 = 0.502,
        // and alpha is 1 when none is given.
        var orange = ToolEx.CreateColor(16744448);
        Assert.Equal((1f, 0f, 1f), (orange.r, orange.b, orange.a));
        Assert.Equal(0.502f, orange.g, 3);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), ToolEx.CreateColor(255, 0, 0, 0.5f));
        Assert.Equal(ToolEx.CreateColor(0x102030, 0.25f), ToolEx.IntoColor(0x102030, 0.25f));
    }

    [Fact]
    public void Text_helpers()
    {
        Assert.Equal("    a    b", ToolEx.ToStringFech(new[] { "a", "b" }));
        Assert.Equal("", ToolEx.ToStringFech(Array.Empty<string>()));
        Assert.Equal(new[] { 1, -2 }, ToolEx.ToIntArray(new[] { "1", "-2" }));
        Assert.Throws<FormatException>(() => ToolEx.ToIntArray(new[] { "x" }));
        Assert.Equal(2, ToolEx.GetNumChara("a,b,c", ','));
        Assert.Equal("<color=#fff>hi</color>", ToolEx.ToHtmlColor("hi", "#fff"));
        // The input holds a backslash and an n as two characters, which become one newline.
        Assert.Equal("a\nb", ToolEx.ToFormatting("a\\nb"));
        Assert.Equal(new[] { 3, 12 }, ToolEx.ParseAndPrintLevelData("level/mapconfig_3_12.json"));
        // A name without the expected form yields two zeros instead of an exception, so a caller
        // cannot tell it from a level 0, 0.
        Assert.Equal(new[] { 0, 0 }, ToolEx.ParseAndPrintLevelData("map_3_12"));
        // The second pair may match the first in swapped order, but sharing one number, as 1, 3
        // does with 1, 2, is not enough.
        Assert.True(ToolEx.IsTriggerNum(1, 2, 2, 1));
        Assert.False(ToolEx.IsTriggerNum(1, 2, 1, 3));
        var flipped = ToolEx.ConvertArray(new[] { 1f, -2f, 0f });
        Assert.Equal(new[] { -1f, 2f }, flipped[..2]);
        // Negating 0f gives -0f, which compares equal to 0f, so only the sign bit shows that the
        // element was negated.
        Assert.True(float.IsNegative(flipped[2]));
    }

    /// <summary>
    /// The start is the index of the opening mark and the end is one past the closing mark: in
    /// "x[ab]y]" they stand at 1 and 4, giving 1 and 5. Without marks both are -1 and the text is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("x[ab]y]", "[", "]", "ab", 1, 5)]
    [InlineData("]x[ab]", "[", "]", "ab", 2, 1)]  // the end position counts the first "]" in the text
    [InlineData("no marks", "[", "]", "", -1, -1)]
    public void Search_string_logs_its_arguments_and_finds_the_text_between_marks(string s, string s1, string s2, string text, int start, int end)
    {
        var lines = new List<string>();
        void Record(string message, string _, LogType __) => lines.Add(message);
        Debug.logMessageReceived += Record;
        try { Assert.Equal((text, start, end), ToolEx.Search_string(s, s1, s2)); }
        finally { Debug.logMessageReceived -= Record; }
        Assert.Equal(new[] { DebugEX.GetLog(new object?[] { s, s1, s2 }) }, lines);
    }
}

public class ToolExSceneTests
{
    [Fact]
    public void Name_searches_go_depth_first_and_the_root_counts_only_for_GetChildFromName()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("item");
        var a = new GameObject("a");
        var deep = new GameObject("item_deep");
        var b = new GameObject("item");
        a.transform.SetParent(root.transform);
        deep.transform.SetParent(a.transform);
        b.transform.SetParent(root.transform);
        // The root bears the same name but is skipped here, so the match is its second child.
        Assert.Same(b, ToolEx.FindChildByName(root, "item"));
        Assert.Same(deep, ToolEx.FindChildByName(root, "item_deep"));
        Assert.Null(ToolEx.FindChildByName(root, "none"));
        Assert.Equal(new[] { root, b }, ToolEx.GetChildFromName(root, "item"));
        // The order proves the depth-first walk: the grandchild under "a" comes before the root's
        // second child.
        Assert.Equal(new[] { root, deep, b }, ToolEx.GetChildFromName(root, "item", fuzzySearch: true));
        // Every name contains the empty string, so a fuzzy search for it returns the whole tree of
        // four.
        Assert.Equal(4, ToolEx.GetChildFromName(root, "", fuzzySearch: true).Length);
        ToolEx.SetScaleX(root, 2f);
        Assert.Equal(new Vector3(2f, 1f, 1f), root.transform.localScale);
    }
}
