/*
 * Checks SceneObjectPool, which parks idle game objects by template path and reuses the newest
 * first. The constructor registers a template that makes a Bullet and builds a pool with index 9
 * and a limit of 5. Bullet counts its notices, which tells a reused object from a fresh one.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Common.Pool;

public class SceneObjectPoolTests : IDisposable
{
    readonly AppWorld world = new();
    readonly SceneObjectPool pool;

    public sealed class Bullet : MonoBehaviour, IPoolable
    {
        public int spawns, recycles;
        public void OnSpawn() => spawns++;
        public void OnRecycle() => recycles++;
    }

    public SceneObjectPoolTests()
    {
        Resources.RegisterTemplate("Test/Bullet", () =>
        {
            var go = new GameObject("Bullet");
            go.AddComponent<Bullet>();
            return go;
        });
        pool = new SceneObjectPool(9, "TestPool", null, 5);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Recycling_past_the_limit_destroys_and_spawning_reuses_the_newest()
    {
        var made = Enumerable.Range(0, 6).Select(_ => pool.Spawn("Test/Bullet", true)!).ToList();
        var parked = made.Select(m => pool.Recycle(m, true)).ToList();
        Assert.Equal(new[] { true, true, true, true, true, false }, parked);
        Assert.True(world.Logged("超出限制，直接删除"));
        // Destruction takes effect as the frame passes; after it the object compares equal to null
        // although the list still holds the reference.
        world.host.Frame();
        Assert.True(made[5] == null);
        Assert.False(made[4].activeSelf);

        var again = pool.Spawn("Test/Bullet", true)!;
        Assert.Same(made[4], again);
        Assert.True(again.activeSelf);
        // Two spawns against one recycle show that this is the parked object and not a new one.
        Assert.Equal(2, again.GetComponent<Bullet>()!.spawns);
        Assert.Equal(1, again.GetComponent<Bullet>()!.recycles);
    }

    [Fact]
    public void Destroyed_idle_objects_are_skipped_and_foreign_objects_are_refused()
    {
        var a = pool.Spawn("Test/Bullet", false)!;
        pool.Recycle(a, true);
        // The object is destroyed while parked, so Spawn must pass over the dead entry and make a
        // new one.
        EngineObject.Destroy(a);
        world.host.Frame();
        var fresh = pool.Spawn("Test/Bullet", false)!;
        Assert.True(fresh != null);
        Assert.NotSame(a, fresh);

        var stranger = new GameObject("stranger");
        Assert.False(pool.Recycle(stranger, true));
        // A refused object is left untouched, so it stays active.
        Assert.True(stranger.activeSelf);
        Assert.Null(pool.Spawn("Test/Missing", false));

        pool.SetPoolLimit("Test/Other", 1);
        // Limits are kept per path: setting one for a path not used before creates its entry and
        // leaves the others at 5.
        Assert.Equal(1, pool.pool["Test/Other"].max);
        Assert.Equal(5, pool.pool["Test/Bullet"].max);
        Assert.Same(pool, PoolManager.Instance.objpool[9]);
    }
}
