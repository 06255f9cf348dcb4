/*
 * Steps a KeyboardTestScene frame by frame to check when KeyboardAdaptiveManager raises an
 * element, how far, and when it lets it down. Tests set the reported keyboard height, report focus
 * or ask for a custom area, then advance time through small helpers. Watch records when the shift
 * state flips, while HeightAfter and LiftAfter read the held height and the actual raise. Times
 * from Watch count from the last Focus call, so Focus has to come first.
 */
namespace Nubero.App.Tests.Scripts.Common.UI;

public sealed class KeyboardAdaptiveManagerTests : IDisposable
{
    readonly KeyboardTestScene scene = new();
    KeyboardAdaptiveManager M => scene.manager!;

    public void Dispose() => scene.Dispose();

    /// <summary>Runs frames for the given time and returns the times at which the shift state flipped.</summary>
    List<(float time, bool shifted)> Watch(float seconds)
    {
        var flips = new List<(float, bool)>();
        // Starts from the current state, so a shift that is already there is not listed as a flip.
        bool last = M.IsShifted;
        float start = Time.unscaledTime;
        while (Time.unscaledTime - start < seconds)
        {
            scene.ui.Frame();
            if (M.IsShifted != last) flips.Add((Time.unscaledTime - focusTime, last = M.IsShifted));
        }
        return flips;
    }

    /// <summary>
    /// Unscaled time of the last Focus call, the zero point for the times that Watch returns.
    /// </summary>
    float focusTime;

    /// <summary>Runs frames for the given time, the keyboard reporting <paramref name="pixels"/> if given; returns the height the manager then holds.</summary>
    float HeightAfter(float seconds, int? pixels = null)
    {
        // Null leaves the earlier reading in place, whereas 0 is set as a reading like any other.
        if (pixels is int reported) scene.keyboardPixels = reported;
        scene.ui.Advance(seconds);
        return M.CurrentKeyboardHeight;
    }

    /// <summary>Runs frames for the given time and returns how far the element is raised then.</summary>
    float LiftAfter(float seconds)
    {
        scene.ui.Advance(seconds);
        return scene.Lift;
    }

    void Focus()
    {
        focusTime = Time.unscaledTime;
        M.OnInputFieldFocused();
    }

    [Fact]
    public void A_keyboard_that_never_reports_rises_after_the_grace_falls_back_rises_again_in_the_window_and_then_stays_down()
    {
        Focus();
        Assert.False(M.IsShifted);
        var flips = Watch(1.5f);
        // With no reading at all, the first raise comes at 0.15 s and holds 0.3 s; after a pause
        // of 0.05 s the second one holds another 0.3 s. The rest of the 1.5 s brings no further
        // flip.
        Assert.Equal(new[] { true, false, true, false }, flips.Select(f => f.shifted));
        Assert.Equal(0.15f, flips[0].time, 0.03f);
        Assert.Equal(0.45f, flips[1].time, 0.04f);
        Assert.Equal(0.50f, flips[2].time, 0.05f);
        Assert.Equal(0.80f, flips[3].time, 0.07f);
    }

    [Fact]
    public void Without_a_soft_keyboard_a_manager_that_asks_for_one_makes_no_guessed_lift()
    {
        M.forceOnlyWithSoftKeyboard = true;
        Focus();
        Assert.Empty(Watch(1.5f));
        // With a simulated height there is a soft keyboard to ask for, so the same focus report
        // may now raise the element. The first focus is taken back before, and its delayed check
        // is given time to run.
        Nubero.Engine.UI.TouchScreenKeyboard.SetSimulatedHeight(600f);
        M.OnInputFieldUnfocused();
        scene.ui.Advance(0.5f);
        Focus();
        // An empty list yields the default tuple with shifted false, so a missing flip fails here
        // without an exception.
        Assert.True(Watch(0.3f).FirstOrDefault().shifted);
    }

    [Fact]
    public void The_forced_height_is_a_third_of_the_canvas_and_a_measured_taller_keyboard_raises_at_once()
    {
        Focus();
        // 1624 x 0.33 is 535.92; with the extra offset of 20 the full raise is 555.92, the upper
        // limit in the next check.
        Assert.Equal(1624f * 0.33f, HeightAfter(0.17f), 2);
        Assert.InRange(LiftAfter(0.1f), 300f, 555.92f);

        // The taller reading replaces the forced height within 0.06 s, and the raise ends at 800 +
        // 20 = 820.
        Assert.Equal(800f, HeightAfter(0.06f, pixels: 800));
        Assert.Equal(820f, LiftAfter(0.31f), 1);
    }

    [Fact]
    public void Small_changes_are_ignored_and_a_lower_height_waits_for_the_window_and_the_delay()
    {
        scene.keyboardPixels = 800;
        Focus();
        Assert.Equal(800f, M.CurrentKeyboardHeight);
        // 790 is only 10 below the held 800, too small a change to be taken over.
        Assert.Equal(800f, HeightAfter(0.2f, pixels: 790));

        // Inside the 0.6 s after the focus a lower reading is ignored.
        Assert.Equal(800f, HeightAfter(0.3f, pixels: 700));

        // Later it must hold for 0.25 s; one that changes by more than 6 meanwhile is dropped.
        scene.ui.Advance(0.15f);
        // By now 0.65 s have passed since the focus. Going from 700 to 690 changes the waiting
        // value by 10, more than 6, so the 0.25 s start anew: after 0.2 s the height is still 800,
        // after 0.6 s it is 690.
        Assert.Equal(800f, HeightAfter(0.2f, pixels: 690));
        Assert.Equal(690f, HeightAfter(0.4f));
        // 690 plus the extra offset of 20.
        Assert.Equal(710f, LiftAfter(0.35f), 1);
    }

    [Fact]
    public void A_vanished_keyboard_moves_things_back_only_after_a_quarter_second_of_zero_readings()
    {
        scene.keyboardPixels = 800;
        Focus();
        scene.ui.Advance(1f);
        scene.keyboardPixels = 0;
        // 0.2 s of zero readings is short of the quarter second, and the 0.15 s after it pass the
        // limit.
        scene.ui.Advance(0.2f);
        Assert.True(M.IsShifted);
        scene.ui.Advance(0.15f);
        Assert.False(M.IsShifted);
        Assert.Equal(0f, LiftAfter(0.35f), 1);
    }

    [Fact]
    public void Custom_areas_clamp_to_zero_short_moves_snap_and_a_restore_starts_from_where_the_raise_is()
    {
        M.ShowCustomKeyboardArea(-5f);
        Assert.Equal(0f, M.CurrentKeyboardHeight);
        Assert.Equal(1, M.ActiveInputFieldCount);
        // A height of 0 still raises the element by the extra offset of 20, and the custom area
        // counts as one active field.
        Assert.Equal(20f, LiftAfter(0.35f), 1);

        // Within the snap threshold the element is put there at once.
        M.extraOffset = 24f;
        M.ShowCustomKeyboardArea(0f);
        Assert.Equal(24f, scene.Lift, 3);

        M.ShowCustomKeyboardArea(600f);
        float mid = LiftAfter(0.1f);
        // The full raise would be 600 + 24 = 624, so a value up to 620 means the movement is still
        // under way.
        Assert.InRange(mid, 100f, 620f);
        M.ForceRestoreImmediately();
        scene.ui.Frame();
        // The restore must not jump up to the full raise before coming down.
        Assert.True(scene.Lift <= mid);
        Assert.Equal(0, M.ActiveInputFieldCount);
        Assert.Equal(0f, LiftAfter(0.35f), 1);
    }

    [Fact]
    public void A_second_focus_report_while_the_lift_animates_lets_it_finish()
    {
        scene.keyboardPixels = 800;
        Focus();
        scene.ui.Advance(0.05f);
        // Comes 0.05 s into the raise; if it stopped the animation, the lift would stay short of
        // 800 + 20 = 820.
        M.OnInputFieldFocused();
        Assert.Equal(820f, LiftAfter(0.4f), 1);
    }

    [Fact]
    public void Two_focus_reports_need_two_unfocus_reports_before_the_delayed_check_restores()
    {
        scene.keyboardPixels = 800;
        Focus();
        M.OnInputFieldFocused();
        M.OnInputFieldUnfocused();
        // The delayed check has run by now, but one of two reports is still open, so nothing is
        // restored.
        scene.ui.Advance(0.3f);
        Assert.True(M.ForceKeyboardState);
        Assert.True(M.IsShifted);
        M.OnInputFieldUnfocused();
        scene.ui.Advance(0.25f);
        Assert.False(M.ForceKeyboardState);
        Assert.False(M.IsPolling);
        Assert.False(M.IsShifted);
    }

    /// <summary>
    /// Unfocus reports come at 0 and 0.1 s and the state is read at 0.22 s. The first check, due at
    /// 0.2 s, has run and counts no field left; the second is not due before 0.3 s.
    /// </summary>
    [Fact]
    public void Each_unfocus_report_runs_its_own_check_so_the_first_one_due_restores()
    {
        scene.keyboardPixels = 800;
        Focus();
        M.OnInputFieldFocused();
        M.OnInputFieldUnfocused();
        scene.ui.Advance(0.1f);
        M.OnInputFieldUnfocused();
        scene.ui.Advance(0.12f);   // the first report's check, due 0.2 s after it, finds no field left
        Assert.False(M.IsShifted);
        Assert.False(M.IsPolling);
    }

    [Fact]
    public void Offset_providers_add_to_each_move_and_are_logged_when_their_value_changes()
    {
        var logs = new List<string>();
        Debug.logMessageReceived += (m, _, _) => logs.Add(m);
        float extra = 30f;
        M.SetUIObjectAdditionalOffsetProvider(scene.element, () => extra);
        M.ShowCustomKeyboardArea(100f);
        // Height 100, extra offset 20 and the provider's 30 add up to 150.
        Assert.Equal(150f, LiftAfter(0.35f), 1);
        // The provider's value is still 30, so this second move must not add another log line.
        M.ShowCustomKeyboardArea(100f);
        Assert.Single(logs, l => l.StartsWith("[KBD_CHAT_OFFSET] Offset resolved"));
        Assert.Contains("[KBD_CHAT_OFFSET] Provider registered | target=InputBar | managed=True", logs);
    }
}
