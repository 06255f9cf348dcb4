/*
 * Drives toggles, toggle groups and a slider through simulated taps and direct property writes,
 * then checks both the resulting state and which changes reach the listeners. The group tests
 * share Tabs, which builds three toggles in one group and runs a frame before returning them. The
 * other tests build their own canvas and a single control.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class ToggleTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    (ToggleGroup group, Toggle[] toggles) Tabs(bool allowOff)
    {
        var canvas = UiDriver.CreateCanvas();
        var bar = UiDriver.CreateRect("Tabs", canvas.transform, new Vector2(600, 100));
        var group = bar.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowOff;
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres at -200, 0 and 200 with a width of 150 leave gaps of 50, so a tap on one tab
            // can't land on its neighbour.
            var rt = UiDriver.CreateRect("Tab" + i, bar, new Vector2(150, 80), new Vector2(-200 + i * 200, 0));
            rt.gameObject.AddComponent<Image>();
            toggles[i] = rt.gameObject.AddComponent<Toggle>();
            toggles[i].group = group;
        }
        ui.Frame();
        return (group, toggles);
    }

    [Fact]
    public void Group_keeps_exactly_one_on_when_switching_off_is_not_allowed()
    {
        var (group, t) = Tabs(allowOff: false);
        // No toggle was switched on by the test, so the group itself has chosen one by now.
        Assert.Single(group.ActiveToggles());
        var changes = new List<(int, bool)>();
        // The copy k is needed because the lambda captures the variable: with i, each listener
        // would report 3 after the loop.
        for (int i = 0; i < 3; i++) { int k = i; t[i].onValueChanged.AddListener(v => changes.Add((k, v))); }

        ui.Tap("Tab2");
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.isOn));
        Assert.Contains((2, true), changes);

        ui.Tap("Tab2"); // tapping the one that is on leaves it on
        Assert.True(t[2].isOn);
        // The rule also holds for code: switching off the only active toggle is refused.
        t[2].isOn = false;
        Assert.True(t[2].isOn);
        Assert.Single(group.ActiveToggles());

        // Skipping the listeners does not skip the group, so the toggle that was on still goes
        // off.
        t[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false, false }, t.Select(x => x.isOn));

        // This call gets past the one-on rule and leaves the group empty until EnsureValidState
        // picks a toggle again.
        group.SetAllTogglesOff();
        Assert.Empty(group.ActiveToggles());
        group.EnsureValidState();
        Assert.Single(group.ActiveToggles());
    }

    [Fact]
    public void Group_that_allows_switching_off_can_end_with_none_on()
    {
        var (group, t) = Tabs(allowOff: true);
        ui.Tap("Tab1");
        Assert.True(t[1].isOn);
        // The same second tap that a strict group ignores switches the toggle off here.
        ui.Tap("Tab1");
        Assert.False(t[1].isOn);
        Assert.Empty(group.ActiveToggles());
    }

    [Fact]
    public void Set_without_notify_skips_listeners()
    {
        var canvas = UiDriver.CreateCanvas();
        var rt = UiDriver.CreateRect("t", canvas.transform, new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        int calls = 0;
        toggle.onValueChanged.AddListener(_ => calls++);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.isOn);
        Assert.Equal(0, calls);
        // The toggle is on at this point, so this is a real change and brings the first and only
        // call.
        toggle.isOn = false;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Slider_drag_sets_the_value_in_range_and_whole_numbers()
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("Slider", canvas.transform, new Vector2(400, 40));
        var area = UiDriver.CreateRect("Handle Slide Area", root, Vector2.Zero);
        // Stretched anchors with no size delta make the slide area as wide as the slider, 400, so
        // positions along it map straight to values.
        area.anchorMin = Vector2.Zero; area.anchorMax = Vector2.One; area.sizeDelta = Vector2.Zero;
        var handle = UiDriver.CreateRect("Handle", area, new Vector2(40, 0));
        handle.gameObject.AddComponent<Image>();
        root.gameObject.AddComponent<Image>();
        var slider = root.gameObject.AddComponent<Slider>();
        slider.handleRect = handle;
        slider.minValue = 0; slider.maxValue = 10;
        // Starts outside the 0 to 10 range, so it can't be mistaken for a reported value.
        float last = -1;
        slider.onValueChanged.AddListener(v => last = v);
        ui.Frame();
        var c = ui.ScreenPointOf(root.gameObject);
        // The centre is at 200 of 400, so 100 further is 300 / 400 = 0.75 of the range, or 7.5.
        ui.Tap(c + new Vector2(100, 0)); // three quarters along
        Assert.Equal(7.5f, slider.value, 2);
        Assert.Equal(7.5f, last, 2);
        // Turning this on rounds the current value at once, 7.5 to 8, without waiting for the next
        // change.
        slider.wholeNumbers = true;
        Assert.Equal(8f, slider.value);
        slider.SetValueWithoutNotify(3);
        // Listeners last heard 8, which shows that the rounding notified them and that the silent
        // set to 3 did not.
        Assert.Equal(8f, last);
        // Values set from code are clamped to the range too, so 99 becomes the maximum, 10.
        slider.value = 99;
        Assert.Equal(10f, slider.value);
    }
}
