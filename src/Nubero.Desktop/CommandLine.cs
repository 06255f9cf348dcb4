/*
 * Turns the argument array into settings for the desktop program. Parse walks the arguments once,
 * and options that need a value pull it through the local function Next, which moves the same
 * index forward. Bad input does not throw: a message goes into errors and parsing carries on, so
 * one run can report several mistakes. Whoever calls Parse has to look at errors before relying on
 * the other fields, since a rejected value leaves its field as it was.
 */
using Nubero.Engine.Desktop;

namespace Nubero.Desktop;

/// <summary>The program's command line.</summary>
public sealed class CommandLine
{
    public readonly DesktopOptions window = new();
    public string? backendUrl;
    public string? dataDir;
    public string? firstScene;
    /// <summary>
    /// Stays 0 unless a valid --keyboard-height is given.
    /// </summary>
    public float simulatedKeyboardHeight;
    public string? location;
    public string? picturesDir;
    public bool developer;
    /// <summary>Steps played into the program (see <see cref="ScriptedInput"/>), in order.</summary>
    public readonly List<string> steps = new();
    /// <summary>
    /// Filled in argument order, with an empty entry for the help options.
    /// </summary>
    public readonly List<string> errors = new();

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument and advances the loop's own index, so the value is not
            // read again as an option. For "--scene Main", i moves to "Main" and the loop's
            // increment then steps past it. At the end of the array it records an error and
            // returns null.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                c.errors.Add($"选项 {a} 缺少参数");
                return null;
            }
            switch (a)
            {
                case "--backend":
                    var url = Next();
                    if (url != null)
                    {
                        // Only absolute http and https addresses pass. Trailing slashes are cut,
                        // so paths can be joined with a single slash of their own.
                        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https")) c.backendUrl = url.TrimEnd('/');
                        else c.errors.Add($"后端地址无效: {url}");
                    }
                    break;
                case "--data-dir":
                    // A missing value is already reported by Next, so the null needs no further
                    // handling here.
                    c.dataDir = Next();
                    break;
                case "--size":
                    var s = Next();
                    if (s != null)
                    {
                        // The size is written only when the whole text parses, so width and height
                        // change together or not at all.
                        if (DesktopOptions.TryParseSize(s, out int w, out int h)) { c.window.width = w; c.window.height = h; }
                        else c.errors.Add($"窗口大小无效: {s} (例如 450x975)");
                    }
                    break;
                case "--screenshot":
                    c.window.screenshotPath = Next();
                    break;
                case "--screenshot-frames":
                    // TryParse returns false for null, so a missing value adds this message after
                    // the one from Next. Zero is rejected too.
                    if (int.TryParse(Next(), out int f) && f > 0) c.window.screenshotAfterFrames = f;
                    else c.errors.Add("--screenshot-frames 需要正整数");
                    break;
                case "--screenshot-seconds":
                    // The invariant culture makes "2.5" mean two and a half even where the system
                    // writes decimals with a comma. Zero is allowed here.
                    if (float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float sec) && sec >= 0) c.window.screenshotAfterSeconds = sec;
                    else c.errors.Add("--screenshot-seconds 需要非负数");
                    break;
                case "--quit-after":
                    // Unlike the screenshot delay, zero is refused.
                    if (float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float q) && q > 0) c.window.quitAfterSeconds = q;
                    else c.errors.Add("--quit-after 需要正数");
                    break;
                case "--scene":
                    c.firstScene = Next();
                    break;
                case "--keyboard-height":
                    if (float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float kh) && kh >= 0) c.simulatedKeyboardHeight = kh;
                    else c.errors.Add("--keyboard-height 需要非负数");
                    break;
                case "--location":
                    var loc = Next();
                    if (loc != null)
                    {
                        // The parse serves only as a check: its numbers are discarded and the text
                        // is kept as typed.
                        if (Nubero.Platform.DeviceSettings.TryParseLocation(loc, out _, out _)) c.location = loc;
                        else c.errors.Add($"位置无效: {loc} (例如 39.9087,116.3975)");
                    }
                    break;
                case "--pictures-dir":
                    c.picturesDir = Next();
                    break;
                case "--developer":
                    c.developer = true;
                    break;
                case "--do":
                    var step = Next();
                    if (step != null)
                    {
                        // Check returns a message for a bad step and null for a good one, so only
                        // steps that passed enter the list, in the order given.
                        if (ScriptedInput.Check(step) is { } error) c.errors.Add(error);
                        else c.steps.Add(step);
                    }
                    break;
                case "-h":
                case "--help":
                    // The empty entry makes errors non-empty without naming a mistake, which tells
                    // a help request apart from bad input.
                    c.errors.Add("");
                    break;
                default:
                    c.errors.Add($"未知选项: {a}");
                    break;
            }
        }
        return c;
    }

    public const string Usage =
        "用法: Nubero [--backend URL] [--data-dir DIR] [--size WxH] [--screenshot PNG [--screenshot-frames N | --screenshot-seconds S]]\n" +
        "             [--quit-after S] [--scene NAME] [--keyboard-height PX] [--location LAT,LON] [--pictures-dir DIR] [--developer]\n" +
        "             [--do \"tap 名称|hold 名称 秒|type 文字|key 键|wait 秒|shot 文件|frames 标签|list\" ...]";
}
