/*
 * Checks that ClassPool hands back the newest item first and refuses items beyond its limit, with
 * Item counting the notices it gets. When nothing is stored, Spawn makes a new item.
 */
namespace Nubero.App.Tests.Framework.Common.Pool;

public class ClassPoolTests
{
    sealed class Item : IPoolable
    {
        public int spawns, recycles;
        public void OnSpawn() => spawns++;
        public void OnRecycle() => recycles++;
    }

    [Fact]
    public void A_pool_of_two_keeps_two_and_hands_back_the_newest_first()
    {
        var pool = new ClassPool<Item>(2);
        Item a = new(), b = new(), c = new();

        Assert.Equal(new[] { true, true, false }, new[] { pool.Recycle(a), pool.Recycle(b), pool.Recycle(c) });
        // A refused item gets no OnRecycle, so it is left as the caller handed it in.
        Assert.Equal(0, c.recycles);
        Assert.False(pool.Recycle(null));

        var first = pool.Spawn();
        Assert.Same(b, first);
        Assert.Equal((1, 1), (b.spawns, b.recycles));
        Assert.Same(a, pool.Spawn());
        var made = pool.Spawn();
        Assert.NotSame(a, made);
        // OnSpawn runs on a newly made item too, not just on a reused one.
        Assert.Equal(1, made.spawns);
    }

    [Fact]
    public void Release_empties_the_pool()
    {
        var pool = new ClassPool<Item>(2);
        var a = new Item();
        pool.Recycle(a);
        pool.Release();
        Assert.NotSame(a, pool.Spawn());
    }
}
