using System.Collections;
using System.Globalization;
using System.Text;

/// <summary>
/// Formats lists of values into one rich-text log line with colour tags (<see cref="GetLog"/>) and writes it at
/// info, warning or error level; the engine's console and log file show the line with its tags rendered away.
/// </summary>
public static class DebugEX
{
    const string Square = "<color=#797673>□</color>";
    const string Sep = " " + Square + " ";
    const string FrameworkTitle = "Framework ▷▶";

    public static void Log(params object?[]? items) => Debug.Log(GetLog(items));

    public static void LogError(params object?[]? items) => Debug.LogError(GetLog(items));

    public static void LogWarrning(params object?[]? items) => Debug.LogWarning(GetLog(items));

    public static void LogSuccess(params object?[]? items) => Debug.Log("<color=#88e900>√</color>" + GetLog(items));

    public static void Log(object? message, Color color) =>
        Debug.Log(GetLog(new object?[] { "<color=#" + Hex(color) + ">" + message + "</color>" }));

    public static void LogColor(Color titleColor, string title, Color bodyColor, params object?[]? items) =>
        Debug.Log("<color=#" + Hex(titleColor) + ">" + title + "</color>" + "<color=#" + Hex(bodyColor) + ">" + GetLog(items) + "</color>");

    public static void LogFrameworkMsg(params object?[]? items) => LogColor(FromHex(0xFFA538), FrameworkTitle, FromHex(0xFFFFFF), items);

    public static void LogFrameworkSuccessMsg(params object?[]? items) => LogColor(FromHex(0xFFA538), FrameworkTitle, FromHex(0x92F63B), items);

    public static void LogFrameworkErrorMsg(params object?[]? items) => LogColor(FromHex(0xFFA538), FrameworkTitle, FromHex(0xFFC62D), items);

    /// <summary>The line for a list of items: lists expand element by element behind grey separators.</summary>
    public static string GetLog(object?[]? items)
    {
        if (items == null || items.Length == 0) return "";
        var sb = new StringBuilder();
        for (int i = 0; i < items.Length; i++)
        {
            switch (items[i])
            {
                case int[] ints:
                    foreach (var n in ints) sb.Append("  ").Append(Square).Append(' ').Append(n.ToString(CultureInfo.InvariantCulture));
                    break;
                case string[] or List<string> or float[] or List<float> or List<int>:
                    foreach (var e in (IEnumerable)items[i]!) sb.Append(Sep).Append(Text(e));
                    break;
                default:
                    if (i == 0) sb.Append(' ').Append(Text(items[i])).Append(' ');
                    else sb.Append(Sep).Append(Text(items[i]));
                    break;
            }
        }
        return sb.ToString();
    }

    static string Text(object? o) => o?.ToString() ?? "";

    static Color FromHex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>Six upper-case hex digits, each channel clamped to 0..1.</summary>
    internal static string Hex(Color c)
    {
        static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return Channel(c.r).ToString("X2") + Channel(c.g).ToString("X2") + Channel(c.b).ToString("X2");
    }
}
