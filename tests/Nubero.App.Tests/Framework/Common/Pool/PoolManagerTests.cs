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

    SceneObjectPool[] StartPools()
    {
        Assert.Null(PoolManager.Instance.UiUnitPool);
        var host = new GameObject("Host").AddComponent<CoroutineRunner>();
        host.StartCoroutine(PoolManager.Instance.Init(host));
        world.host.Frame(3);
        var m = PoolManager.Instance;
        return new[] { m.UiUnitPool!, m.UiWithItemPool!, m.UnitPool!, m.SystemUnitPool! };
    }

    [Fact]
    public void Without_the_root_template_the_four_pools_are_still_built_with_their_limits()
    {
        var pools = StartPools();
        Assert.Equal(new[] { 1, 2, 3, 4 }, pools.Select(p => p.index));
        Assert.Equal(new[] { 5, 5, 8, 5 }, pools.Select(p => p.limit));
        Assert.Equal(new[] { "UiUnitPool", "UiWithItemPool", "UnitPool", "SystemUnitPool" }, pools.Select(p => p.node.name));
        Assert.All(pools, p => Assert.Same(p, PoolManager.Instance.objpool[p.index]));
        Assert.Null(PoolManager.Instance.pooldata);
        PoolManager.Instance.InitByPoolObj();
    }

    [Fact]
    public void Pre_spawning_passes_over_an_entry_whose_pool_does_not_exist_and_fills_the_rest()
    {
        Resources.RegisterTemplate("Test/Shell", () => new GameObject("Shell"));
        Resources.RegisterTemplate(PoolManager.InitPoolAB_NAME, () =>
        {
            var root = new GameObject("PoolRoot");
            root.AddComponent<InitPool>().PoolItems = new[]
            {
                new PoolItem { path = "Test/Shell", num = 1, PoolIndex = 7 },
                new PoolItem(),
                new PoolItem { path = "Test/Shell", num = 2, PoolIndex = 3 },
            };
            return root;
        });
        var pools = StartPools();
        Assert.Equal("Host", pools[0].node.transform.parent!.parent!.name);
        PoolManager.Instance.InitByPoolObj();
        Assert.Equal(2, pools[2].node.transform.childCount);
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Warning || l.type == LogType.Error || l.type == LogType.Exception);
    }
}
