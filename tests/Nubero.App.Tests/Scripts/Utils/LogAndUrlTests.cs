/*
 * Tests two sets of static helpers: DebugEX, which lays log items out as rich text, and UrlHelper,
 * which parses queries and handles percent escapes. Most tests pass a value in and compare the
 * exact string that comes out, spaces included. Number formatting depends on the current culture,
 * so the layout tests run inside InCulture.
 */
using System.Globalization;

namespace Nubero.App.Tests.Scripts.Utils;

public class LogAndUrlTests
{
    const string Sq = "<color=#797673>□</color>";

    /// <summary>
    /// The first plain item has a space on both sides, and a later one follows a space, the
    /// separator and a space. An int array puts two spaces before each separator, a list only one.
    /// A null counts as an empty item, which leaves two spaces.
    /// </summary>
    public static TheoryData<object?[], string> Lines => new()
    {
        { new object?[] { "a" }, " a " },
        { new object?[] { "a", "b" }, " a  " + Sq + " b" },
        { new object?[] { new[] { 1, 2 } }, "  " + Sq + " 1  " + Sq + " 2" },
        { new object?[] { new List<int> { 1, 2 } }, " " + Sq + " 1 " + Sq + " 2" },
        { new object?[] { null, 1.5f }, "  " + " " + Sq + " 1.5" },
        { new object?[0], "" },
    };

    /// <summary>
    /// A fixed culture makes 1.5 print with a point whatever the machine is set to.
    /// </summary>
    [Theory, MemberData(nameof(Lines))]
    public void GetLog_lays_items_out_behind_grey_separators(object?[] items, string expected) =>
        InCulture("", () => Assert.Equal(expected, DebugEX.GetLog(items)));

    /// <summary>
    /// The list element and the lone double take the German comma, while 1000 from the int array
    /// shows no group separator.
    /// </summary>
    [Fact]
    public void Numbers_other_than_an_int_array_log_in_the_current_culture() =>
        InCulture("de-DE", () => Assert.Equal(
            "  " + Sq + " 1000 " + Sq + " 1,5 " + Sq + " 2,25",
            DebugEX.GetLog(new object?[] { new[] { 1000 }, new List<float> { 1.5f }, 2.25 })));

    /// <summary>
    /// The culture is put back in a finally block, so a failed check cannot change the formatting
    /// of later tests.
    /// </summary>
    static void InCulture(string name, Action check)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(name);
            check();
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Lines_reach_the_log_as_formatted_rich_text()
    {
        var lines = new List<string>();
        void Record(string message, string _, LogType __) => lines.Add(message);
        // The event is static, so the handler is removed in the finally block; a named local
        // function lets the same handler be taken off again.
        Debug.logMessageReceived += Record;
        try
        {
            DebugEX.Log("Http: 发送 POST 请求", "/api/user/tasks/events", "38 字节");
            // The array arrives as one item and gets the double-space layout.
            DebugEX.Log(new[] { 1, 2 });
            // Tags inside the message are passed through unescaped.
            DebugEX.LogFrameworkErrorMsg("x<b>y</b>");
        }
        finally { Debug.logMessageReceived -= Record; }
        const string Sq = "<color=#797673>□</color>";
        Assert.Equal(new[]
        {
            " Http: 发送 POST 请求  " + Sq + " /api/user/tasks/events " + Sq + " 38 字节",
            "  " + Sq + " 1  " + Sq + " 2",
            "<color=#FFA538>Framework ▷▶</color><color=#FFC62D> x<b>y</b> </color>",
        }, lines);
    }

    [Fact]
    public void Colours_are_six_upper_case_hex_digits_clamped()
    {
        Assert.Equal("FFA538", DebugEX.Hex(new Color(1f, 0xA5 / 255f, 0x38 / 255f)));
        // 2 is clamped to FF and -1 to 00.
        Assert.Equal("FF0000", DebugEX.Hex(new Color(2f, -1f, 0f)));
    }

    [Fact]
    public void ParseQuery_keeps_later_keys_and_empty_values_and_skips_odd_pieces()
    {
        // The later a=2 wins. The pieces c (no equals sign), d=1=2 (two of them) and the empty
        // ones are dropped. Escapes are decoded, but a plus sign stays a plus.
        var q = UrlHelper.ParseQuery("?a=1&b=&a=2&c&d=1=2&e=%E4%BD%A0+x&&");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "2", ["b"] = "", ["e"] = "你+x" }, q);
        Assert.Equal("v", UrlHelper.GetQueryValue("https://h/p?k=v", "k"));
        Assert.Throws<UriFormatException>(() => UrlHelper.GetQueryValue("not a url", "k"));
    }

    [Theory]
    [InlineData("a b~-._", "a%20b~-._")]
    [InlineData("你", "%E4%BD%A0")]
    public void Encoding_round_trips_and_bad_escapes_stay(string plain, string encoded)
    {
        Assert.Equal(encoded, UrlHelper.EncodeUrlString(plain));
        Assert.Equal(plain, UrlHelper.DecodeUrlString(encoded));
        // %zz is not hex and %4 is cut short, so both are kept as text.
        Assert.Equal("100%zz%4", UrlHelper.DecodeUrlString("100%zz%4"));
    }

    /// <summary>
    /// E4 opens a three-byte character, so one or two bytes of it stay escaped, and FF never occurs
    /// in UTF-8. In the last row the valid characters around %FF are still decoded.
    /// </summary>
    [Theory]
    [InlineData("%E4", "%E4")]
    [InlineData("a%FFb", "a%FFb")]
    [InlineData("%E4%BD", "%E4%BD")]
    [InlineData("%E4%BD%A0%FF%E5%A5%BD", "你%FF好")]
    public void Escapes_that_are_no_utf8_stay_as_written(string encoded, string decoded) =>
        Assert.Equal(decoded, UrlHelper.DecodeUrlString(encoded));
}
