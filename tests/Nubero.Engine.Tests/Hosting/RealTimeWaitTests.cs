namespace Nubero.Engine.Tests.Hosting;

/// <summary>A test's wait for an event gives up only after the time its thread was given, not the time a loaded machine held it back.</summary>
public class RealTimeWaitTests
{
    /// <summary>A frame held back past the whole patience (as a loaded machine holds a thread) does not end the wait: the event in the next frame is seen.</summary>
    [Fact]
    public void A_frame_held_back_past_the_patience_does_not_end_the_wait_for_an_event_that_comes_after_it()
    {
        using var host = new HeadlessHost();
        using var held = new ManualResetEventSlim();
        int frames = 0;
        bool happened = false;
        void Next()
        {
            frames++;
            if (frames == 1) held.Wait(TimeSpan.FromMilliseconds(600)); // the thread is neither running nor pausing on purpose
            else happened = true;
            if (!happened) MainThread.Post(Next);
        }
        MainThread.Post(Next);
        Assert.True(host.RunUntilReal(() => happened, TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void The_patience_is_spent_by_the_threads_own_work_and_the_pauses_it_asks_for()
    {
        var working = new WaitPatience(TimeSpan.FromMilliseconds(200));
        while (!working.Spent) { } // spinning is the thread's own work

        var pausing = new WaitPatience(TimeSpan.FromMilliseconds(200));
        using var held = new ManualResetEventSlim();
        held.Wait(TimeSpan.FromMilliseconds(300));
        Assert.False(pausing.Spent);
        pausing.Paused(TimeSpan.FromMilliseconds(200));
        while (!pausing.Spent) Thread.Sleep(5);
    }
}
