using Nubero.Engine.Desktop;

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
}
