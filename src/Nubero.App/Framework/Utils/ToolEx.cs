using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>Static text, number, angle and colour helpers of the framework. Angles are in degrees.</summary>
public static partial class ToolEx
{
    /// <summary>
    /// The text between the first <paramref name="s1"/> and the next <paramref name="s2"/> after it, the position
    /// of that <paramref name="s1"/>, and the position just after the first <paramref name="s2"/> in the whole text.
    /// Without such a pair the text is empty and both positions are -1.
    /// </summary>
    public static (string text, int start, int end) Search_string(string s, string s1, string s2)
    {
        DebugEX.Log(s, s1, s2);
        int first = s.IndexOf(s1, StringComparison.Ordinal);
        int after = first < 0 ? -1 : s.IndexOf(s2, first + s1.Length, StringComparison.Ordinal);
        if (after < 0) return ("", -1, -1);
        int firstEnd = s.IndexOf(s2, StringComparison.Ordinal);
        return (s.Substring(first + s1.Length, after - first - s1.Length), first, firstEnd + s2.Length);
    }

    public static string ToStringFech(string[] strs)
    {
        var sb = new StringBuilder();
        foreach (var s in strs) sb.Append("    ").Append(s);
        return sb.ToString();
    }

    /// <exception cref="FormatException">An element is not a decimal integer.</exception>
    /// <exception cref="OverflowException">An element is outside the int range.</exception>
    public static int[] ToIntArray(string[] strs)
    {
        return Array.ConvertAll(strs, s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    public static int GetNumChara(string content, char unit)
    {
        int count = 0;
        foreach (char c in content)
            if (c == unit) count++;
        return count;
    }

    public static string ToHtmlColor(string content, string hexcolor) => "<color=" + hexcolor + ">" + content + "</color>";

    /// <summary>Turns the two characters \ and n of table texts into line breaks.</summary>
    public static string ToFormatting(string text)
    {
        return text.Replace("\\n", "\n");
    }

    static readonly Regex LevelName = new(@"mapconfig_(\d+)_(\d+)", RegexOptions.CultureInvariant);

    /// <summary>The two numbers of a "mapconfig_A_B" name, or 0 and 0.</summary>
    public static int[] ParseAndPrintLevelData(string fileName)
    {
        var match = LevelName.Match(fileName);
        if (!match.Success) return new[] { 0, 0 };
        return new[]
        {
            int.Parse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture),
            int.Parse(match.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Whether the two pairs hold the same numbers, in either order.</summary>
    public static bool IsTriggerNum(int point1, int point2, int trigger1, int trigger2) =>
        (point1 == trigger1 && point2 == trigger2) || (point1 == trigger2 && point2 == trigger1);

    /// <summary>Negates every element in place and returns the same array.</summary>
    public static float[] ConvertArray(float[] array)
    {
        for (int i = 0; i < array.Length; i++) array[i] = -array[i];
        return array;
    }

    public static float NormalizeAngle(float angle) => angle > 180f ? angle - 360f : angle;

    public static float PointToAngle(Vector2 p1, Vector2 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 180f / 3.1415927f;

    const string HalfTurnRange = "Angle must be between -180 and 180 degrees.";

    /// <summary>(0, 180] maps to 360 − angle, [−180, 0] to −angle.</summary>
    public static float ConvertTo360(float angle)
    {
        if (angle > 0f && angle <= 180f) return 360f - angle;
        if (angle >= -180f && angle <= 0f) return -angle;
        throw new ArgumentOutOfRangeException(nameof(angle), HalfTurnRange);
    }

    /// <summary>[0, 180] maps to −angle, (180, 360) to 180 − angle.</summary>
    public static float ConvertTo180(float angle)
    {
        if (angle >= 0f && angle <= 180f) return -angle;
        if (angle > 180f && angle < 360f) return 180f - angle;
        throw new ArgumentOutOfRangeException(nameof(angle), HalfTurnRange);
    }

    public static float ConvertToAmount180(float angle) => angle - 90f;

    /// <summary>[0, 360] onto [0, 30] with one decimal.</summary>
    public static float ConvertTo30Percentage(float angle)
    {
        if (!(angle >= 0f && angle <= 360f))
            throw new ArgumentOutOfRangeException(nameof(angle), "Angle must be between 0 and 360 degrees.");
        string rounded = (angle / 360f * 30f).ToString("#0.0", CultureInfo.InvariantCulture);
        return float.Parse(rounded, CultureInfo.InvariantCulture);
    }

    public static Color CreateColor(int r, int g, int b, float alpha = 1f) => new(r / 255f, g / 255f, b / 255f, alpha);

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color CreateColor(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    public static Color IntoColor(int hex, float alpha = 1f) => CreateColor(hex, alpha);
}
