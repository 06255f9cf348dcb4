/*
 * Tests tweens and sequences by stepping a headless host and reading the values they write. The
 * fields a, b and c are the animated values, and log records callbacks in order. Each frame is 0.1
 * s, so Frame(5) means half a second, and linear easing lets the expected values be worked out by
 * hand. Tweens live in static state that a new host clears, so each test starts with none.
 */
using System.Collections;

namespace Nubero.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);
    readonly List<string> log = new();
    float a, b, c;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Linear easing replaces the default, so the value is start + (end - start) * elapsed /
    /// duration.
    /// </summary>
    Tweener<float> TweenA(float to, float duration) => Tween.To(() => a, v => a = v, to, duration).SetEase(Ease.Linear);
    Tweener<float> TweenB(float to, float duration) => Tween.To(() => b, v => b = v, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_reads_its_start_when_it_starts_and_completes_once()
    {
        var t = TweenA(10f, 1f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        a = 2f; // read at the first step, not at creation
        host.Frame(5);
        // Halfway from 2 to 10 is 6. A start read at creation, when a was 0, would give 5.
        Assert.Equal(6f, a, 3);
        Assert.True(t.IsPlaying());
        host.Frame(5);
        Assert.Equal(10f, a, 3);
        Assert.False(t.IsActive());
        // The extra frames would show a callback that runs twice.
        host.Frame(3);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_int_tweens_round()
    {
        int n = 0;
        Tween.To(() => n, v => n = v, 10, 1f).SetEase(Ease.Linear);
        Tween.To(() => c, v => c = v, 1f, 1f);
        host.Frame(5);
        Assert.Equal(5, n);
        // No ease was set here: out-quad at 0.5 gives 1 - 0.5^2 = 0.75, where linear would give
        // 0.5.
        Assert.Equal(0.75f, c, 3);
    }

    [Fact]
    public void Sequence_places_append_join_insert_and_intervals_at_their_times()
    {
        var seq = Tween.Sequence()
            .PrependInterval(0.2f)               // ignored: nothing yet to move, only adds 0.2 s before all
            .Append(TweenA(1f, 1f))              // 0.2 .. 1.2
            .Join(Tween.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear)) // 0.2 .. 0.7
            .Insert(0.6f, TweenB(1f, 1f))        // 0.6 .. 1.6
            .AppendInterval(0.4f)                // end 2.0
            .InsertCallback(1.0f, () => log.Add($"cb@{host.now:0.0}"))
            .AppendCallback(() => log.Add($"end@{host.now:0.0}"))
            .OnComplete(() => log.Add("complete"));
        // The appended interval counts from the end of the whole sequence, which the inserted
        // tween pushed to 1.6, not from the end of the last appended tween at 1.2. So 1.6 + 0.4 =
        // 2.0.
        Assert.Equal(2.0f, seq.Duration(), 4);

        host.Frame(4); // 0.4
        // At 0.4 s, a has run 0.2 of 1 s, b starts only at 0.6, and c has run 0.2 of 0.5 s, which
        // is 0.4.
        Assert.Equal((0.2f, 0f, 0.4f), (a, b, c), new TripleComparer());
        host.Frame(4); // 0.8
        // At 0.8 s, b is 0.2 s into its run, and c, which ended at 0.7, holds its end value.
        Assert.Equal((0.6f, 0.2f, 1f), (a, b, c), new TripleComparer());
        host.Frame(4); // 1.2
        Assert.Equal(new[] { "cb@1.0" }, log);
        Assert.Equal(1f, a, 3);
        Assert.Equal(0.6f, b, 3);
        host.Frame(8); // 2.0
        Assert.Equal(1f, b, 4);
        Assert.Equal(new[] { "cb@1.0", "end@2.0", "complete" }, log);
        Assert.False(seq.IsActive());
    }

    sealed class TripleComparer : IEqualityComparer<(float, float, float)>
    {
        /// <summary>
        /// Frame times are sums of float steps, so the values are compared within 0.001 rather than
        /// exactly.
        /// </summary>
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    [Fact]
    public void Tweens_in_a_sequence_start_from_the_value_left_by_the_one_before()
    {
        // Both tweens are created while a is 0. If the second read its start at creation it would
        // run from 0 to 0; it has to read the 4 left by the first, which gives 2 halfway.
        Tween.Sequence().Append(TweenA(4f, 0.4f)).Append(TweenA(0f, 0.4f));
        host.Frame(4);
        Assert.Equal(4f, a, 3);
        host.Frame(2);
        Assert.Equal(2f, a, 3);
        host.Frame(2);
        Assert.Equal(0f, a, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.5f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 2f)]
    public void Loops_restart_yoyo_or_add_up(LoopType type, float atOnePointFive, float atEnd)
    {
        int steps = 0;
        TweenA(1f, 1f).SetLoops(2, type).OnStepComplete(() => steps++);
        // At 1.5 s the second cycle is half done. Restart and Yoyo both pass 0.5, one going up and
        // one coming down, while Incremental adds 0.5 to the 1 from the first cycle.
        host.Frame(15);
        Assert.Equal(atOnePointFive, a, 3);
        Assert.Equal(1, steps);
        host.Frame(5);
        // The final value tells Restart from Yoyo: 1 against 0, as the second Yoyo cycle ends at
        // the start value.
        Assert.Equal(atEnd, a, 3);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_children_and_callbacks_back()
    {
        var seq = Tween.Sequence()
            .Append(TweenA(1f, 0.5f))
            .Append(TweenB(1f, 0.5f))
            .InsertCallback(0.5f, () => log.Add($"half@{host.now:0.0}"))
            .SetLoops(2, LoopType.Yoyo);
        host.Frame(10);
        Assert.Equal((1f, 1f), (a, b));
        host.Frame(3); // 0.3 into the way back: b is rewinding
        // 0.3 s into the way back is position 0.7 in the sequence. The second child covers 0.5 to
        // 1.0, so b is 0.2 / 0.5 = 0.4, and a is not yet touched.
        Assert.Equal(1f, a, 3);
        Assert.Equal(0.4f, b, 3);
        host.Frame(7);
        Assert.Equal((0f, 0f), (a, b));
        // The callback sits at 0.5 s, so it is passed at 0.5 going forward and at 2.0 - 0.5 = 1.5
        // coming back.
        Assert.Equal(new[] { "half@0.5", "half@1.5" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_children_and_runs_its_callbacks_every_cycle()
    {
        // The nested sequence lasts 0.2 s, which makes one outer cycle 0.5 + 0.2 = 0.7 s.
        var inner = Tween.Sequence().Append(TweenB(1f, 0.2f)).AppendCallback(() => log.Add("inner"));
        Tween.Sequence()
            .Append(TweenA(1f, 0.5f))
            .Append(inner)
            .AppendCallback(() => log.Add($"outer@{host.now:0.0}"))
            .SetLoops(2, LoopType.Restart);
        host.Frame(8);
        Assert.Equal(0.2f, a, 3); // 0.1 s into the second cycle, from the start again
        // b was 1 at the end of the first cycle, so 0 shows that the restart rewinds nested
        // children before their turn comes.
        Assert.Equal(0f, b, 3);
        Assert.Equal(new[] { "inner", "outer@0.7" }, log);
        host.Frame(6);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(new[] { "inner", "outer@0.7", "inner", "outer@1.4" }, log);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        var t = TweenA(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // 10.2 s is 20 full cycles of 0.5 s plus 0.2 s. After an even number of cycles the tween
        // runs forward again, so a is 0.2 / 0.5 = 0.4. Over a hundred float steps add up, hence
        // only two decimals.
        host.Advance(10.2f);
        Assert.True(t.IsPlaying());
        Assert.Equal(0.4f, a, 2);
        t.Kill();
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Kill_without_completing_runs_no_complete_callback_and_leaves_the_value()
    {
        var t = TweenA(1f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        var s = Tween.Sequence().Append(TweenB(1f, 1f)).AppendCallback(() => log.Add("seq-callback")).OnComplete(() => log.Add("seq-complete"));
        host.Frame(3);
        t.Kill();
        s.Kill(complete: false);
        host.Frame(10);
        // Only t has a kill callback. The sequence drops its pending callback and its completion
        // without a trace in the log.
        Assert.Equal(new[] { "kill" }, log);
        Assert.Equal(0.3f, a, 3);
        Assert.Equal(0.3f, b, 3);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_runs_the_callbacks_once()
    {
        var s = Tween.Sequence().Append(TweenA(1f, 1f)).AppendCallback(() => log.Add("cb")).OnComplete(() => log.Add("complete"));
        host.Frame(2);
        // Completing passes over the rest of the sequence, so the callback at its end runs before
        // the completion callback. The later frames show that neither runs again.
        s.Kill(complete: true);
        host.Frame(10);
        Assert.Equal(1f, a);
        Assert.Equal(new[] { "cb", "complete" }, log);
    }

    [Fact]
    public void Kill_and_complete_by_id_and_by_target()
    {
        var owner = new object();
        var byTarget = TweenA(1f, 1f).SetTarget(owner);
        var byId = TweenB(1f, 1f).SetId("AlertTimer");
        var idObject = new object();
        var byObjectId = Tween.To(() => c, v => c = v, 1f, 1f).SetId(idObject).OnComplete(() => log.Add("c-complete"));
        host.Frame(2);
        Assert.True(Tween.IsTweening("AlertTimer"));
        // The returned number is how many tweens matched. One call finds its tween by string id,
        // the next by target object, and Complete finds one by an object used as id.
        Assert.Equal(1, Tween.Kill("AlertTimer"));
        Assert.Equal(1, Tween.Kill(owner));
        Assert.Equal(1, Tween.Complete(idObject));
        Assert.False(byId.IsActive());
        Assert.False(byTarget.IsActive());
        Assert.False(byObjectId.IsActive());
        Assert.Equal(1f, c);
        Assert.Equal(new[] { "c-complete" }, log);
        // A killed tween no longer matches its id, so a second kill finds nothing.
        Assert.Equal(0, Tween.Kill("AlertTimer"));

        TweenA(0f, 1f);
        Tween.Sequence().Append(TweenB(0f, 1f));
        // The count is 2, not 3: a child belongs to its sequence and isn't counted by itself.
        Assert.Equal(2, Tween.KillAll());
        Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void Killing_a_scenes_tweens_spares_objects_kept_across_scenes_and_targetless_tweens()
    {
        var inScene = new GameObject("Panel").transform;
        var kept = new GameObject("Tip");
        EngineObject.DontDestroyOnLoad(kept);
        var sceneTween = inScene.TweenScale(2f, 1f);
        // The target here is the GameObject, while the scale tween is made from its Transform.
        // Both must be traced to the same scene.
        var sceneObjectTween = TweenA(1f, 1f).SetTarget(inScene.gameObject);
        var keptTween = kept.transform.TweenScale(2f, 1f);
        var free = TweenB(1f, 1f);
        host.Frame();
        // Two are killed: the kept object has left this scene, and a tween without a target
        // belongs to no scene.
        Assert.Equal(2, Tween.KillInScene(inScene.gameObject.scene));
        Assert.False(sceneTween.IsActive());
        Assert.False(sceneObjectTween.IsActive());
        Assert.True(keptTween.IsActive());
        Assert.True(free.IsActive());
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        Time.timeScale = 0f;
        TweenA(1f, 1f);
        // SetUpdate(true) on the sequence also governs its child, so b moves without a setting of
        // its own.
        var unscaled = Tween.Sequence().Append(TweenB(1f, 1f)).AppendCallback(() => log.Add("done")).SetUpdate(true);
        host.Frame(5);
        Assert.Equal(0f, a);
        Assert.Equal(0.5f, b, 3);
        host.Frame(5);
        Assert.Equal(new[] { "done" }, log);
        Assert.Equal(0f, a);
        Time.timeScale = 2f;
        // At scale 2, five frames of 0.1 s give 1 s of scaled time, enough for the whole tween
        // that stood still until now.
        host.Frame(5);
        Assert.Equal(1f, a, 3);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        var go = new GameObject("panel");
        var t = go.transform;
        var move = t.TweenLocalMoveX(100f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // Given t as its target, this sequence ends with the object, unlike the next one, which
        // only has a child that uses it.
        var seq = Tween.Sequence(t).Append(t.TweenScale(2f, 1f)).OnComplete(() => log.Add("seq-complete"));
        // A sequence not targeted at the object keeps running; its child for the object only stops writing.
        var other = Tween.Sequence().Append(t.TweenLocalMoveY(5f, 1f)).Append(TweenA(1f, 0.5f)).OnComplete(() => log.Add("other-complete"));
        using var logs = new LogCapture();
        host.Frame(3);
        EngineObject.Destroy(go);
        // The other sequence needs 1 + 0.5 = 1.5 s, and 23 frames give it 2.3 s. Its dead first
        // child still takes up its second before a is animated.
        host.Frame(20);
        Assert.False(move.IsActive());
        Assert.False(seq.IsActive());
        // Neither the completion nor the kill callback of the move tween runs when its target is
        // destroyed.
        Assert.Equal(new[] { "other-complete" }, log);
        Assert.Equal(1f, a);
        Assert.DoesNotContain(logs.Lines, l => l.Type is LogType.Error or LogType.Exception);
        Assert.Equal(0, Tween.Kill(t));
    }

    [Fact]
    public void Delay_from_and_relative()
    {
        a = 5f;
        TweenA(1f, 1f).From().SetDelay(0.5f);      // jumps to 1 now, then back to 5 after the delay
        b = 2f;
        TweenB(3f, 1f).SetRelative();              // 2 to 5
        Assert.Equal(1f, a);
        host.Frame(5);
        // The 0.5 s delay has just passed, so a still holds the value that From() set.
        Assert.Equal(1f, a, 3);
        // The relative target is 2 + 3 = 5, and halfway from 2 to 5 is 3.5.
        Assert.Equal(3.5f, b, 3);
        host.Frame(5);
        Assert.Equal(3f, a, 3);
        Assert.Equal(5f, b, 3);
        host.Frame(5);
        Assert.Equal(5f, a, 3);
    }

    [Fact]
    public void Pause_play_restart_and_goto()
    {
        // With auto-kill off, the tween outlives its completion, which Restart and Goto below
        // depend on.
        var t = TweenA(1f, 1f).SetAutoKill(false).OnComplete(() => log.Add("complete"));
        host.Frame(3);
        t.Pause();
        host.Frame(3);
        Assert.Equal(0.3f, a, 3);
        Assert.False(t.IsPlaying());
        t.Play();
        // Three frames ran before the pause and seven run now, which makes the full second; the
        // paused frames don't count.
        host.Frame(7);
        Assert.Equal(1f, a, 3);
        Assert.True(t.IsActive()); // auto-kill off: kept for a restart
        t.Restart();
        // Restart rewinds the value at once, before a frame runs.
        Assert.Equal(0f, a);
        host.Frame(5);
        Assert.Equal(0.5f, a, 3);
        t.Goto(0.9f);
        // Goto writes the value at once too, and leaves the tween paused at that position.
        Assert.Equal(0.9f, a, 3);
        Assert.False(t.IsPlaying());
        // The second run stops at 0.9, so completion was reached only once.
        Assert.Equal(new[] { "complete" }, log);
    }

    [Fact]
    public void Transform_tweens_move_scale_turn_and_punch()
    {
        var t = new GameObject("box").transform;
        t.localEulerAngles = new Vector3(0, 0, 350f);
        t.TweenLocalMove(new Vector3(10, 20, 0), 1f).SetEase(Ease.Linear);
        t.TweenScale(new Vector3(2, 3, 1), 1f).SetEase(Ease.Linear);
        t.TweenLocalRotateZ(10f, 1f).SetEase(Ease.Linear); // the short way, through 0
        host.Frame(5);
        Assert.Equal(new Vector3(5, 10, 0), t.localPosition);
        Assert.Equal(1.5f, t.localScale.X, 3);
        // From 350 to 10 by the short way, the halfway angle is 360, the same as 0. DeltaAngle
        // treats the two as equal, where a plain subtraction could give 360.
        Assert.True(Mathf.Approximately(Mathf.DeltaAngle(t.localEulerAngles.Z, 0f), 0f) || MathF.Abs(Mathf.DeltaAngle(t.localEulerAngles.Z, 0f)) < 0.01f);
        // The scale tween must finish before the punch, or both would write the scale and "before"
        // would not be its resting value.
        host.Frame(5);

        var before = t.localScale;
        float peak = 0f;
        t.TweenPunchScale(new Vector3(0.2f, 0.2f, 0f), 1f, vibrato: 5).OnUpdate(() => peak = MathF.Max(peak, t.localScale.X - before.X));
        host.Frame(10);
        // The peak is measured as an offset from the resting scale. It must come near the full 0.2
        // without passing it.
        Assert.InRange(peak, 0.15f, 0.2f);
        // The comparison shows that the punch leaves no remainder in the scale.
        Assert.Equal(before, t.localScale);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_its_tween_stops()
    {
        using var logs = new LogCapture();
        var t = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        host.Frame(3);
        Assert.False(t.IsActive());
        // Three frames ran but one exception was logged, so the failed setter was not called
        // again.
        Assert.Single(logs.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_tween_made_inside_a_frame_starts_on_the_next_one()
    {
        // The first tween completes during frame 5 and creates the second one inside that frame.
        TweenA(1f, 0.5f).OnComplete(() => TweenB(1f, 0.5f));
        host.Frame(5);
        Assert.Equal(0f, b);
        host.Frame(1);
        // One frame of 0.1 s out of 0.5 s gives 0.2; had it also stepped in the frame that made
        // it, b would be 0.4.
        Assert.Equal(0.2f, b, 3);
    }

    class Runner : MonoBehaviour { }

    [Fact]
    public void Tasks_can_wait_for_a_tween()
    {
        IEnumerator Wait(Tween t)
        {
            yield return t.WaitForCompletion();
            log.Add($"done@{host.now:0.0}");
        }
        var r = new GameObject("r").AddComponent<Runner>();
        var tw = TweenA(1f, 0.5f);
        var task = tw.AsyncWaitForCompletion();
        r.StartCoroutine(Wait(tw));
        host.Frame(10);
        // The tween ends at 0.5 s, and the waiting coroutine notices on the next frame, at 0.6 s.
        Assert.Equal(new[] { "done@0.6" }, log);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void A_reset_world_forgets_every_tween()
    {
        TweenA(1f, 5f);
        Assert.Equal(1, Tween.activeCount);
        // Creating another host resets the static tween list, although the tween had most of its 5
        // s left.
        using (new HeadlessHost()) Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void Min_duration_raises_short_and_invalid_durations()
    {
        Assert.Equal(0.01f, Tween.MinDuration(0f));
        // NaN needs its own check: MathF.Max would pass it through instead of giving the 0.01
        // floor.
        Assert.Equal(0.01f, Tween.MinDuration(float.NaN));
        Assert.Equal(0.3f, Tween.MinDuration(0.3f));
    }
}
