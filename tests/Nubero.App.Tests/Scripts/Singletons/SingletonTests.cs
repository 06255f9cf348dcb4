namespace Nubero.App.Tests.Framework.Utils;

public class SingletonTests
{
    sealed class Counter : Singleton<Counter>
    {
        public static int made;
        public Counter() => made++;
    }

    sealed class Service : Manager<Service> { }

    [Fact]
    public void Instance_is_made_once_and_kept()
    {
        var first = Counter.Instance;
        Assert.Same(first, Counter.Instance);
        Assert.Equal(1, Counter.made);
        Assert.Same(Service.Instance, Service.Instance);
        Assert.NotNull(BulletTimeManager.Instance);
    }
}
