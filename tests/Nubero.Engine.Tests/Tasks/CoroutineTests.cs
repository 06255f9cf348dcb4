/*
 * Exercises coroutines, delayed calls and awaits on a headless host that advances 0.1 s per frame.
 * The iterators append to the shared log, and the tests compare its order with the frames driven
 * so far. Nothing moves between host calls except the first step of a coroutine, which runs inside
 * StartCoroutine. The host is built before the component that carries the coroutines and disposed
 * after each test.
 */
using System.Collections;

namespace Nubero.Engine.Tests.Tasks;

public class CoroutineTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);
    readonly List<string> log = new();
    readonly Host h;

    class Host : MonoBehaviour { }

    public CoroutineTests() => h = new GameObject("host").AddComponent<Host>();
    public void Dispose() => host.Dispose();

    IEnumerator Steps()
    {
        log.Add("first");
        yield return null;
        log.Add("after-frame");
        yield return new WaitForSeconds(0.5f);
        log.Add("after-scaled");
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add("after-real");
    }

    [Fact]
    public void First_step_runs_at_once_and_waits_follow_scaled_and_real_time()
    {
        h.StartCoroutine(Steps());
        Assert.Equal(new[] { "first" }, log);
        host.Frame();
        Assert.Equal("after-frame", log[^1]);
        Time.timeScale = 0f;
        // Two seconds pass with the time scale at 0, four times the wait, yet scaled time stands
        // still.
        host.Advance(2f);
        Assert.Equal("after-frame", log[^1]); // scaled wait frozen
        Time.timeScale = 1f;
        // 0.6 s is one frame more than the 0.5 s wait, which leaves room for rounding in the
        // summed steps.
        host.Advance(0.6f);
        Assert.Equal("after-scaled", log[^1]);
        Time.timeScale = 0f;
        host.Advance(0.6f);
        Assert.Equal("after-real", log[^1]); // real wait ignores the time scale
    }

    /// <summary>
    /// Never ends by itself, so "finally" in the log proves that the runtime disposed the iterator.
    /// </summary>
    IEnumerator Guarded()
    {
        try
        {
            log.Add("start");
            while (true) yield return null;
        }
        finally { log.Add("finally"); }
    }

    [Fact]
    public void Tasks_die_with_their_host_and_run_their_finally_blocks()
    {
        h.StartCoroutine(Guarded());
        host.Frame(3);
        h.gameObject.SetActive(false);
        // No frame has run since SetActive(false), so deactivation must end the task at once. For
        // Destroy, the check comes after a frame.
        Assert.Equal(new[] { "start", "finally" }, log);

        h.gameObject.SetActive(true);
        h.StartCoroutine(Guarded());
        EngineObject.Destroy(h.gameObject);
        host.Frame();
        Assert.Equal(new[] { "start", "finally", "start", "finally" }, log);
    }

    [Fact]
    public void Stop_by_handle_ends_only_that_task()
    {
        var a = h.StartCoroutine(Guarded())!;
        // Counter logs b0 during this call, and b1 on the first frame after the other task was
        // stopped.
        var b = h.StartCoroutine(Counter("b"));
        h.StopCoroutine(a);
        host.Frame(2);
        Assert.True(a.isDone);
        Assert.Contains("finally", log);
        Assert.Contains("b1", log);
    }

    IEnumerator Counter(string n)
    {
        for (int i = 0; i < 3; i++) { log.Add(n + i); yield return null; }
    }

    IEnumerator Outer()
    {
        log.Add("outer-start");
        // Here the parent waits on the handle of a started coroutine; further down it yields a
        // bare iterator. Both must hold the parent until the child has ended.
        yield return h.StartCoroutine(Counter("in"));
        log.Add("outer-mid");
        yield return Counter("nested");
        log.Add("outer-end");
    }

    [Fact]
    public void Nested_tasks_resume_their_parent_when_they_end()
    {
        h.StartCoroutine(Outer());
        host.Frame(10);
        Assert.Equal(new[] { "outer-start", "in0", "in1", "in2", "outer-mid", "nested0", "nested1", "nested2", "outer-end" }, log);
    }

    IEnumerator EndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        log.Add("eof@" + Time.frameCount);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        bool drawn = false;
        void Render() { drawn = true; log.Add("render@" + Time.frameCount); }
        // The handler is registered on the static runtime, so the finally block removes it even
        // when an assert fails.
        EngineRuntime.AddPhaseHandler(FramePhase.Render, Render);
        try
        {
            h.StartCoroutine(EndOfFrame());
            host.Frame();
            Assert.True(drawn);
            // Both entries carry frame 1, with the drawing first: the wait ends late in the same
            // frame, not at the start of the next.
            Assert.Equal(new[] { "render@1", "eof@1" }, log);
        }
        finally { EngineRuntime.RemovePhaseHandler(FramePhase.Render, Render); }
    }

    class Caller : MonoBehaviour
    {
        public int calls;
        /// <summary>
        /// Called by its name as a string, so renaming it would break the calls in the test below.
        /// </summary>
        void Ping() => calls++;
    }

    [Fact]
    public void Delayed_and_repeating_calls_follow_scaled_time_and_cancel()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("Ping", 0.25f);
        Assert.True(c.IsInvoking("Ping"));
        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and fires the
        // call.
        host.Frame(2);
        Assert.Equal(0, c.calls);
        host.Frame();
        Assert.Equal(1, c.calls);
        c.InvokeRepeating("Ping", 0f, 0.2f);
        host.Advance(1.0f);
        int afterRepeat = c.calls;
        // The total includes the one call made earlier. Ten frames hold about five repeats at 0.2
        // s, and the range allows for the call at the start and for rounding at frame edges.
        Assert.InRange(afterRepeat, 5, 7);
        c.CancelInvoke("Ping");
        host.Advance(1f);
        Assert.Equal(afterRepeat, c.calls);
    }

    [Fact]
    public void Awaited_code_resumes_on_the_main_thread_during_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        bool resumedInFrame = false;
        async Task Work()
        {
            // ConfigureAwait(true) resumes through the context that is current at the await, which
            // is why the task must be started where the main-thread context is in place.
            await Task.Delay(10).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = EngineRuntime.inFrame;
        }
        // App code awaits from inside a frame (an update, a task step); start it from one.
        Task? t = null;
        h.Invoke(() => t = Work(), 0f);
        host.Frame();
        Assert.NotNull(t);
        // Task.Delay follows the real clock, so frames are driven until the task ends. Thirty
        // seconds is only the upper limit.
        Assert.True(host.RunUntilReal(() => t!.IsCompleted, TimeSpan.FromSeconds(30)));
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedInFrame);
    }

    [Fact]
    public void Wait_until_with_a_limit_times_out()
    {
        bool timedOut = false;
        IEnumerator Wait()
        {
            // The condition is never true, so only the 1 s limit can end the wait. The coroutine
            // then carries on and logs "done" after the callback.
            yield return new WaitUntil(() => false, TimeSpan.FromSeconds(1), () => timedOut = true);
            log.Add("done");
        }
        h.StartCoroutine(Wait());
        host.Advance(0.5f);
        Assert.Empty(log);
        host.Advance(1f);
        Assert.True(timedOut);
        Assert.Equal(new[] { "done" }, log);
    }
}
