using Nubero.Engine.Desktop;
using SkiaSharp;

namespace Nubero.Desktop.Tests.Pacing;

/// <summary>How long the window's frames last: in use at the app's rate, at rest or unfocused slower, hidden or covered barely awake.</summary>
public class FramePacingTests
{
    [Theory]
    [InlineData(false, true, false, 0, 0f, 1 / 60.0)]      // in use, no target, display rate unknown: 60 a second
    [InlineData(false, true, false, 30, 60f, 1 / 30.0)]    // the app's own target
    [InlineData(false, true, false, 120, 60f, 1 / 60.0)]   // never faster than the display
    [InlineData(false, true, true, 0, 60f, 1 / 30.0)]      // at rest: 30 a second
    [InlineData(false, true, true, 20, 60f, 1 / 20.0)]     // a target slower than that stays
    [InlineData(false, false, false, 0, 60f, 1 / 20.0)]    // without the focus: 20 a second
    [InlineData(false, false, true, 0, 60f, 1 / 20.0)]     // without the focus and at rest: the slower of the two
    [InlineData(false, false, false, 10, 60f, 1 / 10.0)]
    [InlineData(true, true, false, 0, 60f, 0.1)]           // hidden or covered: 10 wake-ups a second
    [InlineData(true, false, true, 0, 60f, 0.1)]
    public void A_frame_lasts_by_focus_rest_visibility_target_and_display(bool hidden, bool focused, bool resting, int target, float refresh, double seconds) =>
        Assert.Equal(seconds, DesktopHost.FrameSeconds(hidden, focused, resting, target, refresh), 9);

    // A 450x975 window: the breathing mascot on home redraws about a quarter of it each frame (up to 290x390
    // as its pose moves); such frames, and kept ones, are at rest once nobody touched the window for a second.
    [Theory]
    [InlineData(5.0, false, 275, 410, true)]    // the mascot breathing, a little over a quarter of the window
    [InlineData(5.0, true, 0, 0, true)]         // nothing changed
    [InlineData(5.0, false, 450, 487, true)]    // half the window
    [InlineData(5.0, false, 450, 600, false)]   // more than half: a page moving
    [InlineData(5.0, false, 450, 975, false)]   // drawn whole
    [InlineData(0.5, false, 275, 410, false)]   // touched just now: the full rate
    [InlineData(0.5, true, 0, 0, false)]
    public void A_window_rests_after_a_second_without_input_while_frames_redraw_at_most_half_of_it(
        double sinceInput, bool kept, int width, int height, bool resting) =>
        Assert.Equal(resting, DesktopHost.IsResting(sinceInput, kept, SKRectI.Create(90, 370, width, height), 450, 975));
}
