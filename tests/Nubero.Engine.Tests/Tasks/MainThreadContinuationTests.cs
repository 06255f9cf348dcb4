using Nubero.Testing;

namespace Nubero.Engine.Tests.Tasks;

/// <summary>An await that resumes through the main-thread context never waits for a loop that is gone.</summary>
public class MainThreadContinuationTests
{
    static Task<int> ResumeThroughMainThread(TaskCompletionSource release)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try { return Awaiter(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        async Task<int> Awaiter()
        {
            await release.Task;
            return 7;
        }
    }

    [Theory]
    [InlineData("cleared")]
    [InlineData("loop ended")]
    public void A_queued_continuation_resumes_on_the_pool_when_no_loop_will_drain_it(string how)
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var driver = MainThread.RegisterDriver();
        var awaiting = ResumeThroughMainThread(release);
        MainThread.Post(() => { });
        release.SetResult();
        Assert.True(TaskWait.Until(() => MainThread.PendingCount == 2));

        if (how == "cleared") { MainThread.Clear(); driver.Dispose(); }
        else driver.Dispose();

        Assert.Equal(7, TaskWait.Done(awaiting));
        // What the app queued is no await: it is still dropped by a reset, never run on the pool.
        Assert.Equal(how == "cleared" ? 0 : 1, MainThread.PendingCount);
        MainThread.Clear();
    }
}
