/*
 * Checks that queued writes run one after another in order, that a throwing write does not stop
 * the later ones, and that Flush reports whether the queue drained within its time limit.
 */
namespace Nubero.Engine.Tests.Storage;

public class BackgroundWritesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-bgwrites-" + Guid.NewGuid().ToString("N"));

    public BackgroundWritesTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Writes_run_in_queue_order_past_a_failing_one_and_a_flush_waits_for_all_of_them()
    {
        string path = Path.Combine(dir, "log.txt");
        var gate = new ManualResetEventSlim();
        // The first write is held back: everything after it must wait, in order, and the flush must not return early.
        BackgroundWrites.Enqueue(() => gate.Wait(TimeSpan.FromSeconds(30)));
        for (int i = 0; i < 200; i++)
        {
            // The lambda runs later, so it needs its own copy of the number and not the shared
            // loop variable.
            int n = i;
            if (n == 50) BackgroundWrites.Enqueue(() => throw new IOException("disk full"));
            BackgroundWrites.Enqueue(() => File.AppendAllText(path, n + "\n"));
        }
        // The gate is still closed, so 50 milliseconds must run out and give false.
        Assert.False(BackgroundWrites.Flush(TimeSpan.FromMilliseconds(50)));
        gate.Set();
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(Enumerable.Range(0, 200).Select(i => i.ToString()), File.ReadAllLines(path));
    }
}
