/*
 * Covers the singleton kinds: plain ones made on first use, managers with an Init coroutine, scene
 * singletons where a second copy is destroyed, and system ones that outlive a scene load. Small
 * nested classes stand for most kinds, while GameManager and HomeContorl are tested as they are.
 * Tests with scene objects run in their own AppWorld and step its frames, because destroying and
 * loading take effect as frames pass.
 */
using System.Collections;
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Singletons;

public class SingletonTests
{
    /// <summary>
    /// The static counter is raised by the constructor, so it shows how many instances were made
    /// even if an extra one were thrown away.
    /// </summary>
    sealed class Counter : Singleton<Counter>
    {
        public static int made;
        public Counter() => made++;
    }

    sealed class Service : Manager<Service> { }

    public sealed class SceneService : SingleMono<SceneService>
    {
        public static int awakes;
        protected override void Awake()
        {
            awakes++;
            base.Awake();
        }
    }

    public sealed class Kept : SystemMono<Kept> { }

    [Fact]
    public void Plain_singletons_are_made_once_and_managers_wait_one_frame_in_Init()
    {
        var first = Counter.Instance;
        Assert.Same(first, Counter.Instance);
        Assert.Equal(1, Counter.made);
        Assert.Same(Service.Instance, Service.Instance);
        // The coroutine is stepped by hand: the first MoveNext yields null, which is a wait of one
        // frame, and the second ends it.
        IEnumerator init = Service.Instance.Init(null!);
        Assert.True(init.MoveNext());
        Assert.Null(init.Current);
        Assert.False(init.MoveNext());
    }

    [Fact]
    public void The_first_scene_singleton_wins_and_a_destroyed_one_is_searched_and_made_again()
    {
        using var world = new AppWorld();
        var a = new GameObject("A").AddComponent<SceneService>();
        var bObject = new GameObject("B");
        bObject.AddComponent<SceneService>();
        world.host.Frame();
        // A destroyed object compares equal to null through its overloaded operator while the C#
        // reference stays set, so Assert.Null would fail here.
        Assert.True(bObject == null);
        Assert.Same(a, SceneService.Instance);

        EngineObject.Destroy(a.gameObject);
        world.host.Frame();
        // With the first one destroyed and no other in the scene, Instance makes a new object and
        // names it after the type.
        var made = SceneService.Instance!;
        Assert.NotSame(a, made);
        Assert.Equal(nameof(SceneService), made.gameObject.name);
    }

    [Fact]
    public void GameManager_is_made_on_first_use_and_hosts_the_static_tasks()
    {
        using var world = new AppWorld();
        // Shows that nothing has made a GameManager yet, so the one below comes from the first use
        // of Instance.
        Assert.Null(EngineObject.FindObjectOfType<GameManager>());
        var made = SingleMono<GameManager>.Instance!;
        Assert.Equal(nameof(GameManager), made.gameObject.name);
        Assert.Same(made, StaticTaskHost.Host);
        Assert.Same(made, SingleMono<GameManager>.Instance);
    }

    [Fact]
    public void The_home_control_is_a_scene_singleton_whose_second_copy_goes()
    {
        using var world = new AppWorld();
        var first = new GameObject("HomeA").AddComponent<HomeContorl>();
        var second = new GameObject("HomeB");
        second.AddComponent<HomeContorl>();
        // The second copy is gone after a frame has run, and the one that was there first stays
        // the instance.
        world.host.Frame();
        Assert.True(second == null);
        Assert.Same(first, HomeContorl.Instance);
    }

    [Fact]
    public void System_singletons_survive_scene_loads()
    {
        using var world = new AppWorld();
        // The scene builds nothing, so a Kept found after the load can only have been carried over
        // or made anew; comparing it with the earlier reference rules out the latter.
        SceneManager.RegisterScene("Empty", () => { });
        var kept = Kept.Instance;
        SceneManager.LoadScene("Empty");
        world.host.Frame(2);
        Assert.True(kept != null);
        Assert.Same(kept, Kept.Instance);
    }
}
