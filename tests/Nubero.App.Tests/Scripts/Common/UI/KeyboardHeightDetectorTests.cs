/*
 * Checks how a soft keyboard's height is worked out in display pixels and then turned into canvas
 * units or a share of the screen. GetKeyboardHeight asks the visible-frame probe, up to two
 * attempts, and falls back on the engine's keyboard area. The tests steer it through static
 * delegates on KeyboardHeightDetector, so these are reset both before and after a test.
 * FinalKeyboardDetector sits on the same probes and reports changes frame by frame.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Common.UI;

public sealed class KeyboardHeightDetectorTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly List<string> logs = new();

    public KeyboardHeightDetectorTests()
    {
        KeyboardHeightDetector.ResetProbes();
        // Keeps the message text only; the tests that read it check wording, not log level.
        Debug.logMessageReceived += (m, _, _) => logs.Add(m);
    }

    public void Dispose()
    {
        KeyboardHeightDetector.ResetProbes();
        ui.Dispose();
    }

    /// <summary>
    /// The height is display minus visible, returned whole once it passes the threshold: 2400 −
    /// 1999 gives 401, not the 1 by which it exceeds 400.
    /// </summary>
    [Theory]
    [InlineData(2400, 2000, 0)]   // 400 is not above the threshold 2400 / 6
    [InlineData(2400, 1999, 401)]
    [InlineData(2400, 2400, 0)]
    [InlineData(1625, 1354, 271)] // threshold 270 in integer division
    public void Visible_frame_counts_only_above_a_sixth_of_the_display(int display, int visible, int expected) =>
        Assert.Equal(expected, KeyboardHeightDetector.FromVisibleFrame(display, visible));

    /// <summary>
    /// The cover is the reference height minus y. In the second row y 1500 lies outside a 1200
    /// screen, so the display is the reference: 2400 − 1500 = 900, with no scaling. In the third,
    /// 1200 − 800 = 400 is scaled by 2400 / 1200 to 800. The last row shows that an area of no
    /// height stays 0, although 1200 lies below its y.
    /// </summary>
    [Theory]
    // Full-resolution 2,400-pixel display: an area of 2,000 from y 400 is capped at 0.75 × 2,400.
    [InlineData(2400, 2400, 400f, 2000f, 1800)]
    // Rendered at half resolution, an area beyond the screen is in display pixels: the cover 900 replaces 800.
    [InlineData(1200, 2400, 1500f, 800f, 900)]
    // Inside the screen: the reference is the screen, the cover 400 replaces 300, scale 2.
    [InlineData(1200, 2400, 800f, 300f, 800)]
    // A cover below a sixth of the reference does not replace the area.
    [InlineData(1200, 1200, 1100f, 50f, 50)]
    [InlineData(1200, 1200, 0f, 0f, 0)]
    public void Engine_area_becomes_a_display_height(int screen, int display, float y, float height, int expected)
    {
        Screen.SetSize(750, screen);
        KeyboardHeightDetector.displayHeightSource = () => display;
        Assert.Equal(expected, KeyboardHeightDetector.GetTouchKeyboardHeightFromArea(new Rect(0, y, 750, height), KeyboardHeightDetector.MaxTouchKeyboardHeightRatio));
    }

    /// <summary>
    /// A null from the probe differs from an exception: null goes straight to the engine area,
    /// while a throw leads to attempt 2. The result 1800 is 0.75 × 2400, so the cap holds on this
    /// path too.
    /// </summary>
    [Fact]
    public void A_missing_activity_skips_the_second_attempt_and_asks_the_engine_area()
    {
        Screen.SetSize(750, 2400);
        var attempts = new List<int>();
        KeyboardHeightDetector.visibleFrameProbe = a => { attempts.Add(a); return null; };
        KeyboardHeightDetector.engineKeyboardArea = () => new Rect(0, 400, 750, 2000);
        Assert.Equal(1800, KeyboardHeightDetector.GetKeyboardHeight());
        Assert.Equal(new[] { 1 }, attempts);
    }

    [Theory]
    [InlineData(1, (int)KeyboardHeightDetector.FramePart.Window, "[KeyboardHeightDetector] ❌ window为空")]
    [InlineData(1, (int)KeyboardHeightDetector.FramePart.DecorView, "[KeyboardHeightDetector] ❌ decorView为空")]
    [InlineData(1, (int)KeyboardHeightDetector.FramePart.Activity, "[KeyboardHeightDetector] ❌ currentActivity为空")]
    [InlineData(2, (int)KeyboardHeightDetector.FramePart.PlayerView, "[KeyboardHeightDetector] ❌ KestrelPlayer view为空")]
    public void A_missing_platform_object_gives_0_and_is_told_only_in_the_verbose_log(int attempt, int missing, string line)
    {
        Screen.SetSize(750, 2400);
        KeyboardHeightDetector.enableVerboseLog = true;
        // Attempts before the one under test throw, so a row with attempt 2 reaches its missing
        // part only after attempt 1 has failed.
        KeyboardHeightDetector.visibleFrameProbe = a => a < attempt ? throw new InvalidOperationException("no window") : KeyboardHeightDetector.VisibleFrame.Without((KeyboardHeightDetector.FramePart)missing);
        // With no engine area either, nothing is left to supply a height and 0 is the only answer.
        KeyboardHeightDetector.engineKeyboardArea = () => null;
        Assert.Equal(0, KeyboardHeightDetector.GetKeyboardHeight());
        Assert.Contains(line, logs);

        logs.Clear();
        KeyboardHeightDetector.enableVerboseLog = false;
        Assert.Equal(0, KeyboardHeightDetector.GetKeyboardHeight());
        Assert.DoesNotContain(line, logs);
    }

    /// <summary>
    /// An exception never reaches the caller. First 2400 − 1600 = 800 comes from attempt 2; then
    /// both attempts and the engine area throw, and the result is 0 with a log entry for each
    /// failure.
    /// </summary>
    [Fact]
    public void A_failing_first_attempt_is_logged_and_the_second_is_made()
    {
        Screen.SetSize(750, 2400);
        KeyboardHeightDetector.visibleFrameProbe = a => a == 1 ? throw new InvalidOperationException("no window") : 1600;
        Assert.Equal(800, KeyboardHeightDetector.GetKeyboardHeight());
        Assert.Contains(logs, l => l == "[KeyboardHeightDetector] Android方法1失败: no window");

        KeyboardHeightDetector.visibleFrameProbe = _ => throw new InvalidOperationException("gone");
        KeyboardHeightDetector.engineKeyboardArea = () => throw new InvalidOperationException("area");
        Assert.Equal(0, KeyboardHeightDetector.GetKeyboardHeight());
        Assert.Contains(logs, l => l == "[KeyboardHeightDetector] Android方法2也失败: gone");
        Assert.Contains(logs, l => l.StartsWith("[KeyboardHeightDetector]") && l.Contains("area"));
    }

    /// <summary>
    /// 800 pixels × 1624 / 2400 = 541.33 canvas units, compared to two decimals.
    /// </summary>
    [Fact]
    public void Canvas_units_scale_by_canvas_height_over_display_height()
    {
        Screen.SetSize(750, 2400);
        KeyboardHeightDetector.visibleFrameProbe = _ => 1600;
        var rect = UiDriver.CreateRect("CanvasRect", UiDriver.CreateCanvas().transform, new Vector2(750, 1624));
        Assert.Equal(541.33f, KeyboardHeightDetector.GetKeyboardHeightForCanvas(rect), 2);
        Assert.True(KeyboardHeightDetector.IsKeyboardVisible());
        KeyboardHeightDetector.visibleFrameProbe = _ => 2400;
        Assert.Equal(0f, KeyboardHeightDetector.GetKeyboardHeightForCanvas(rect));
    }

    /// <summary>
    /// The arguments are pixels, canvas height and display height: 300 × 1624 / 600 = 812. A
    /// display height of 0 would be the divisor, hence the separate answer 0.
    /// </summary>
    [Fact]
    public void A_display_without_height_gives_no_inset_rather_than_an_infinite_one()
    {
        Assert.Equal(0f, KeyboardHeightDetector.ToCanvasUnits(300, 1624f, 0));
        Assert.Equal(812f, KeyboardHeightDetector.ToCanvasUnits(300, 1624f, 600));
    }

    /// <summary>
    /// No probe is replaced here, so the height comes from the simulated keyboard. 600 is under the
    /// cap of 0.75 × 1624 = 1218 and passes unchanged; closing the keyboard gives 0 without the
    /// simulated height being set back.
    /// </summary>
    [Fact]
    public void The_engine_soft_keyboard_probe_feeds_the_detector_on_the_desktop()
    {
        Screen.SetSize(750, 1624);
        Assert.Equal(0, KeyboardHeightDetector.GetKeyboardHeight());
        TouchScreenKeyboard.SetSimulatedHeight(600);
        TouchScreenKeyboard.Open("");
        Assert.Equal(600, KeyboardHeightDetector.GetKeyboardHeight());
        TouchScreenKeyboard.activeKeyboard!.active = false;
        Assert.Equal(0, KeyboardHeightDetector.GetKeyboardHeight());
    }

    [Fact]
    public void The_ratio_probe_raises_on_its_first_frame_and_then_only_on_change()
    {
        int pixels = 0;
        KeyboardHeightDetector.visibleFrameProbe = _ => Screen.height - pixels;
        KeyboardHeightDetector.engineKeyboardArea = () => null;
        var ratios = new List<float>();
        var probe = new GameObject("Probe").AddComponent<FinalKeyboardDetector>();
        // Attached before the first frame runs, otherwise the initial 0 would be missed. Six
        // frames then give two values, the second being 812 / 1624 = 0.5.
        probe.OnHeightRatioChanged += ratios.Add;
        ui.Frame(3);
        pixels = 812;
        ui.Frame(3);
        Assert.Equal(new[] { 0f, 0.5f }, ratios);
        Assert.Same(probe, FinalKeyboardDetector.Instance);

        // A screen of no height gives no ratio from the engine's keyboard area, rather than an infinite one.
        Screen.SetSize(750, 0);
        KeyboardHeightDetector.engineKeyboardArea = () => new Rect(0f, 0f, 750f, 300f);
        ui.Frame(3);
        // Also passes when no further ratio is raised; what it rules out is infinity or NaN from
        // dividing by a height of 0.
        Assert.All(ratios, r => Assert.True(float.IsFinite(r), "ratio " + r));
    }
}
