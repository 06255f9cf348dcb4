/*
 * Covers who receives a message from MsgManager, in what order, and what becomes of the pooled
 * MsgData records. The bus is a singleton reached through Instance, while the AppWorld and the
 * calls list are made anew for each test. Handlers A, B and C append their names to calls, which
 * shows both who ran and in what sequence.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Common.Msg;

public class MsgManagerTests : IDisposable
{
    readonly AppWorld world = new();
    readonly List<string> calls = new();
    MsgManager Bus => MsgManager.Instance;

    public void Dispose() => world.Dispose();

    void A(MsgData m) => calls.Add("A");
    void B(MsgData m) => calls.Add("B");
    void C(MsgData m) => calls.Add("C");

    [Fact]
    public void Changes_during_a_dispatch_apply_from_the_next_one()
    {
        MsgHandler? self = null;
        self = m =>
        {
            calls.Add("self");
            // Both changes are made in mid-dispatch: the running one still goes on to A and does
            // not reach C, while the next one calls A and then C.
            Bus.RemoveObserver("x", self!);
            Bus.AddObserver("x", C);
        };
        Bus.AddObserver("x", self);
        Bus.AddObserver("x", A);
        Bus.SendMessage("x");
        Assert.Equal(new[] { "self", "A" }, calls);
        calls.Clear();
        Bus.SendMessage("x");
        Assert.Equal(new[] { "A", "C" }, calls);
    }

    [Fact]
    public void Removing_moves_the_last_handler_into_the_gap_and_duplicates_are_ignored()
    {
        Bus.AddObserver("x", A);
        Bus.AddObserver("x", B);
        Bus.AddObserver("x", C);
        Bus.AddObserver("x", new MsgHandler(A));
        // A new delegate on the same method equals the registered one, so it is ignored when added
        // and found when removed. Taking A out of A, B, C puts C in its place, giving C, B.
        Bus.RemoveObserver("x", new MsgHandler(A));
        Bus.SendMessage("x");
        Assert.Equal(new[] { "C", "B" }, calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_dispatch_keeps_its_record_out_of_the_pool_and_later_changes_hold()
    {
        MsgHandler thrower = _ => throw new InvalidOperationException("boom");
        Bus.AddObserver("x", thrower);
        Bus.AddObserver("x", A);
        var record = MsgData.Obtain();
        Assert.Throws<InvalidOperationException>(() => Bus.SendMessage("x", record));
        Assert.Empty(calls);
        // The throw keeps the record from being released, so Obtain has to hand out a different
        // one.
        Assert.NotSame(record, MsgData.Obtain());
        // Observers changed after the throw are the ones the next dispatch calls.
        Bus.RemoveObserver("x", thrower);
        Bus.AddObserver("x", B);
        Bus.SendMessage("x");
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void Pooled_records_come_back_with_only_the_released_fields_reset_and_an_empty_name_is_refused()
    {
        MsgData? seen = null;
        Bus.AddObserver("x", m => seen = m);
        Bus.SendMessage("x", true, 1f, 2f, 3f, eInfoType.bigError);
        Assert.NotNull(seen);
        var reused = MsgData.Obtain();
        // The record returned to the pool when the dispatch ended, so a handler that keeps it, as
        // this one does, will see it reused for another message.
        Assert.Same(seen, reused);
        // Release resets msg1, the ints, the flags and data; the type and the vector stay from the last message.
        Assert.Equal(eInfoType.bigError, reused.type);
        Assert.Equal(new Vector3(1f, 2f, 3f), reused.vec3);
        Assert.False(reused.boolArg);
        Assert.Null(reused.msg1);

        Bus.SendMessage("", reused);
        Assert.True(world.Logged("A notification name is required"));
    }
}
