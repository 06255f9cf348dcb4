/*
 * Checks how an AnimationState queues, times, mixes and applies animations, using the tiny
 * skeleton from SkeloFixture. Each test gets a fresh skeleton and state from Make, moves time by
 * hand with Update, and calls Apply before it reads bones or slots. Tests of events and completion
 * leave Apply out and look only at the handler calls. The expected numbers follow from the key
 * times and values in the fixture's JSON, so a change there shifts them.
 */
using Nubero.Engine.Skelo;

namespace Nubero.Engine.Tests.Animation.Skelo;

public class AnimationStateTests
{
    /// <summary>
    /// Skeleton and state are built on the same data, so animation names and bones match. With the
    /// default mix of 0 a new animation replaces the old one at once; a positive value makes it
    /// fade in over that many seconds.
    /// </summary>
    static (Skeleton skeleton, AnimationState state) Make(float defaultMix = 0)
    {
        var data = SkeloFixture.Load();
        return (new Skeleton(data), new AnimationState(new AnimationStateData(data) { DefaultMix = defaultMix }));
    }

    /// <summary>Advances, poses and reads the arm's rotation.</summary>
    static float Step(AnimationState state, Skeleton skeleton, float delta)
    {
        state.Update(delta);
        state.Apply(skeleton);
        return skeleton.FindBone("arm")!.Rotation;
    }

    /// <summary>
    /// Writes TrackTime directly instead of advancing to it, so the sampled time is exact. The
    /// entry does not loop, so a time past the end holds the last key: "lin" at 3 s reads 100.
    /// </summary>
    static float ArmAt(string animation, float time)
    {
        var (skeleton, state) = Make();
        var e = state.SetAnimation(0, animation, false)!;
        state.Update(0);
        e.TrackTime = time;
        state.Apply(skeleton);
        return skeleton.FindBone("arm")!.Rotation;
    }

    /// <summary>
    /// "step" holds 0 until its second key at 1 s. The curve of "bez" is symmetrical about its
    /// middle, so 0.5 gives 50, and the values at 0.2 and 0.8 add up to 100.
    /// </summary>
    [Theory]
    [InlineData("lin", 0.25f, 25f)]
    [InlineData("lin", 0.5f, 50f)]
    [InlineData("lin", 3f, 100f)]
    [InlineData("step", 0.99f, 0f)]
    [InlineData("step", 1f, 100f)]
    [InlineData("bez", 0.5f, 50f)]
    [InlineData("bez", 0.2f, 4.2f)]
    [InlineData("bez", 0.8f, 95.8f)]
    public void Keys_interpolate_by_their_curve(string animation, float time, float expected)
    {
        Assert.Equal(expected, ArmAt(animation, time), 0.6f);
    }

    [Fact]
    public void Timelines_pose_translate_scale_shear_colour_attachment_and_draw_order()
    {
        var (skeleton, state) = Make();
        var e = state.SetAnimation(0, "move", false)!;
        e.TrackTime = 1;
        state.Apply(skeleton);
        var arm = skeleton.FindBone("arm")!;
        // Time 1 is halfway through the 2 s keys. The translation of (10, -20) is added to the
        // arm's setup position of (10, -20), which gives (20, -40).
        Assert.Equal((20f, -40f, 1.5f, 2f, 5f, 10f), (arm.X, arm.Y, arm.ScaleX, arm.ScaleY, arm.ShearX, arm.ShearY));

        e = state.SetAnimation(0, "swap", false)!;
        // The first attachment key is at 0.5 s, so at 0.25 s the hand still shows its setup box.
        // Alpha falls from 1 to 0 over one second and is at 0.75 here.
        e.TrackTime = 0.25f;
        state.Apply(skeleton);
        var hand = skeleton.FindSlot("hand")!;
        Assert.Equal("box", hand.Attachment!.Name);
        Assert.Equal(0.75f, hand.Color.a, 0.01f);
        Assert.Equal("back", skeleton.DrawOrder[0].Name);
        Assert.Equal(10f, arm.X); // bones not keyed go back to the setup pose

        e.TrackTime = 0.75f;
        state.Apply(skeleton);
        Assert.Equal("dot", hand.Attachment!.Name);
        Assert.Equal(["hand", "back"], skeleton.DrawOrder.Select(s => s.Name));
    }

    [Fact]
    public void Queued_animation_starts_at_the_end_of_the_previous_and_complete_fires_once_per_pass()
    {
        var (skeleton, state) = Make();
        var completes = new List<string>();
        state.Complete += e => completes.Add(e.AnimationName);
        var first = state.SetAnimation(0, "lin", false)!;
        var queued = state.AddAnimation(0, "move", false, 0)!;
        state.Update(0.6f);
        Assert.Same(first, state.GetCurrent(0));
        state.Update(0.6f);
        Assert.Same(queued, state.GetCurrent(0));
        // "lin" lasts 1 s and the updates add up to 1.2 s, so the 0.2 s left over is passed on to
        // the queued entry instead of being lost.
        Assert.Equal(0.2f, queued.TrackTime, 0.001f);
        Assert.Equal(["lin"], completes);

        state.SetAnimation(0, "ev", true);
        completes.Clear();
        // The extra tenth carries the clock clear of 3.0 s, where rounding in the summed steps
        // could decide whether the third pass counts.
        for (int i = 0; i < 31; i++) state.Update(0.1f); // 3.1 s of a 1 s loop
        Assert.Equal(3, completes.Count(n => n == "ev"));
        Assert.Equal("ev", state.GetCurrentAnimationName(0));
        Assert.True(state.GetCurrent(0)!.Loop);

        // On an empty track a positive delay holds the start.
        var later = state.AddAnimation(1, "lin", false, 0.5f)!;
        state.Update(0.4f);
        Assert.Equal(0f, later.TrackTime);
        state.Update(0.2f);
        // 0.4 s plus 0.2 s, less the 0.5 s delay, leaves 0.1 s on the track.
        Assert.Equal(0.1f, later.TrackTime, 0.001f);
    }

    [Fact]
    public void Event_keys_fire_once_per_pass_forwards_and_backwards()
    {
        var (_, state) = Make();
        var fired = new List<string>();
        // Key "a" sets no int in the fixture and reads as 0, hence "a0"; key "b" carries 7.
        state.Event += (_, ev) => fired.Add(ev.Name + ev.Int);
        state.SetAnimation(0, "ev", true);
        state.Update(0);
        for (int i = 0; i < 25; i++) state.Update(0.1f); // passes starting at 0, 1 and 2
        Assert.Equal(["a0", "b7", "a0", "b7", "a0"], fired);

        fired.Clear();
        var back = state.SetAnimation(0, "ev", false)!;
        // Playing backwards starts at 1 s, so "b" at 0.5 s comes before "a" at 0. The 1.2 s of
        // updates run past the start, and neither key may fire again there.
        back.TimeScale = -1;
        for (int i = 0; i < 12; i++) state.Update(0.1f);
        Assert.Equal(["b7", "a0"], fired);
    }

    [Fact]
    public void Negative_time_scale_plays_from_the_end_and_zero_freezes()
    {
        var (skeleton, state) = Make();
        var e = state.SetAnimation(0, "lin", false)!;
        e.TimeScale = -2;
        int completes = 0;
        e.Complete += _ => completes++;
        Assert.Equal(100f, Step(state, skeleton, 0), 0.01f);
        // At scale -2, 0.125 s moves 0.25 s back from the end: 1 - 0.25 = 0.75 s, which is 75
        // degrees.
        Assert.Equal(75f, Step(state, skeleton, 0.125f), 0.01f);
        // This step already passes the start; the one after it must hold the first key and not
        // raise Complete a second time.
        state.Update(1f);
        Assert.Equal(0f, Step(state, skeleton, 1f), 0.01f);
        Assert.Equal(1, completes);

        // The state's own scale works the same way, and 0 holds the frame.
        (skeleton, state) = Make();
        state.TimeScale = -1;
        state.SetAnimation(0, "lin", false);
        Assert.Equal(75f, Step(state, skeleton, 0.25f), 0.01f);
        state.TimeScale = 0;
        Assert.Equal(75f, Step(state, skeleton, 5f), 0.01f);
    }

    [Fact]
    public void Mixing_cross_fades_and_ends_the_old_entry_when_done()
    {
        var (skeleton, state) = Make(defaultMix: 0.5f);
        var old = state.SetAnimation(0, "zero", true)!;
        state.Update(0.1f);
        state.Apply(skeleton);
        bool oldEnded = false;
        old.End += _ => oldEnded = true;
        var next = state.SetAnimation(0, "full", true)!;
        Assert.Same(old, next.MixingFrom);
        // Half of the 0.5 s mix has passed, so the arm is midway between the 0 of "zero" and the
        // 100 of "full".
        Assert.Equal(50f, Step(state, skeleton, 0.25f), 0.01f);
        Assert.False(oldEnded);
        // 0.55 s in total exceeds the mix time, so the old entry ends and is unlinked.
        Assert.Equal(100f, Step(state, skeleton, 0.3f), 0.01f);
        Assert.True(oldEnded);
        Assert.Null(next.MixingFrom);

        // Fading to empty returns to the setup pose and leaves the track empty.
        state.SetEmptyAnimation(0, 0.2f);
        Assert.Equal(50f, Step(state, skeleton, 0.1f), 0.01f);
        Assert.Equal(0f, Step(state, skeleton, 0.2f), 0.01f);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void A_missing_name_logs_once_and_leaves_the_state_unchanged()
    {
        var (_, state) = Make();
        TrackEntry current = null!;
        var warnings = SkeloFixture.Warnings(() =>
        {
            current = state.SetAnimation(0, "lin", true)!;
            Assert.Null(state.SetAnimation(0, "Talk_Missing", false));
            // A failed lookup returns null, neither replacing the current entry nor queueing after
            // it. Both calls ask for the same name, and one warning is expected for the two.
            Assert.Null(state.AddAnimation(0, "Talk_Missing", false, 0));
        });
        Assert.Same(current, state.GetCurrent(0));
        Assert.Null(current.Next);
        Assert.Single(warnings, w => w.StartsWith("[Skelo]") && w.Contains("Talk_Missing"));
    }

    [Fact]
    public void Handlers_can_remove_themselves_and_start_the_next_animation()
    {
        var (_, state) = Make();
        int calls = 0;
        var once = state.SetAnimation(0, "lin", false)!;
        // A named local function, so that it can unsubscribe itself. It also changes the track
        // while Update is still raising the event.
        void OnComplete(TrackEntry e)
        {
            calls++;
            e.Complete -= OnComplete;
            state.SetAnimation(0, "ev", true);
        }
        once.Complete += OnComplete;
        for (int i = 0; i < 30; i++) state.Update(0.1f);
        Assert.Equal(1, calls);
        Assert.Equal("ev", state.GetCurrentAnimationName());

        // Clearing ends the entry; an exception in a handler is logged and does not stop the others.
        int ends = 0;
        state.End += _ => throw new InvalidOperationException("handler fault");
        state.GetCurrent(0)!.End += _ => ends++;
        // ClearTracks runs inside Warnings to keep the logged exception off the console; the
        // returned list is not needed.
        SkeloFixture.Warnings(state.ClearTracks);
        Assert.Equal(1, ends);
        Assert.Null(state.GetCurrent(0));
    }
}
