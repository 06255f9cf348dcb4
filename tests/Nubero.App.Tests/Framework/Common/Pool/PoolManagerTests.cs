/*
 * Checks the two start-up steps of PoolManager in the order they must run. Init is a coroutine
 * that builds the four pools under a root made from a template; InitByPoolObj then fills them from
 * the PoolItems listed on that root's InitPool. Templates registered with Resources supply the
 * objects.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Common.Pool;

public class PoolManagerTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose()
    {
        Resources.UnregisterTemplate(PoolManager.InitPoolAB_NAME);
        Resources.UnregisterTemplate("Test/Shell");
        world.Dispose();
    }

    [Fact]
    public void The_four_pools_are_built_under_the_root_on_the_host_and_pre_spawning_fills_the_listed_ones()
    {
        Resources.RegisterTemplate("Test/Shell", () => new GameObject("Shell"));
        Resources.RegisterTemplate(PoolManager.InitPoolAB_NAME, () =>
        {
            var root = new GameObject("PoolRoot");
            // PoolIndex 3 names the pool whose index is 3, UnitPool, so the two shells must turn
            // up there and nowhere else.
            root.AddComponent<InitPool>().PoolItems = new[]
            {
                new PoolItem(),
                new PoolItem { path = "Test/Shell", num = 2, PoolIndex = 3 },
            };
            return root;
        });
        // The pools are null until Init has run, so code that uses them has to come after it.
        Assert.Null(PoolManager.Instance.UiUnitPool);
        var host = new GameObject("Host").AddComponent<CoroutineRunner>();
        host.StartCoroutine(PoolManager.Instance.Init(host));
        // Init is a coroutine, so frames have to pass before its results can be read.
        world.host.Frame(3);
        var m = PoolManager.Instance;
        var pools = new[] { m.UiUnitPool!, m.UiWithItemPool!, m.UnitPool!, m.SystemUnitPool! };
        Assert.Equal(new[] { 1, 2, 3, 4 }, pools.Select(p => p.index));
        Assert.Equal(new[] { 5, 5, 8, 5 }, pools.Select(p => p.limit));
        Assert.Equal(new[] { "UiUnitPool", "UiWithItemPool", "UnitPool", "SystemUnitPool" }, pools.Select(p => p.node.name));
        // objpool is looked up by the pool's own index, which starts at 1.
        Assert.All(pools, p => Assert.Same(p, m.objpool[p.index]));
        Assert.All(pools, p => Assert.Same(m.pooldata!.transform, p.node.transform.parent));
        Assert.Same(host.transform, m.pooldata!.transform.parent);

        // The entry with neither a template nor a path is passed over.
        m.InitByPoolObj();
        Assert.Equal(2, m.UnitPool!.node.transform.childCount);
        Assert.All(new[] { m.UiUnitPool!, m.UiWithItemPool!, m.SystemUnitPool! }, p => Assert.Equal(0, p.node.transform.childCount));
        // Passing over the empty entry has to be silent as well: no warning or error may be
        // logged.
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Warning || l.type == LogType.Error || l.type == LogType.Exception);
    }
}
