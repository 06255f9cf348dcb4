/*
 * Runs the loading-scene flow on a simulated clock. Scene factories are registered by name, a load
 * is requested, and frames advance until the target's root object can be found. Both driver
 * components must meet the same minimum wait and then give way to the target, while a target with
 * no registered factory must end in the Home scene.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.LoadScene;

public class SceneLoadDriverTests : IDisposable
{
    readonly AppWorld world = new(step: 0.1f);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loading_scene_waits_at_least_one_and_a_half_seconds_then_lets_the_target_in(bool olderDriver)
    {
        SceneManager.RegisterScene("loadScene", () =>
        {
            var go = new GameObject("LoadSceneRoot");
            if (olderDriver) go.AddComponent<LoadSceneManager>();
            else go.AddComponent<LoadSceneContorl>();
        });
        SceneManager.RegisterScene("ShellTestGame", () => new GameObject("GameRoot"));
        SceneManager.LoadScene("loadScene");
        LoadManager.Instance.LoadSceneAsync("ShellTestGame", LoginType.Phone);
        world.host.Frame();
        SceneLoadDriver driver = olderDriver ? EngineObject.FindObjectOfType<LoadSceneManager>()! : EngineObject.FindObjectOfType<LoadSceneContorl>()!;
        Assert.Equal(("ShellTestGame", "Phone"), (driver.targetSceneName, driver.loginType));

        // With 0.1 s steps this stops about 1.3 s in, counting the frame above. That is short of
        // the 1.5 s minimum, so progress must have moved on without finishing and the target's
        // root must still be absent.
        world.host.Advance(1.2f);
        Assert.Null(GameObject.Find("GameRoot"));
        Assert.InRange(driver.progress, 0.5f, 0.99f);
        Assert.True(world.host.RunUntil(() => GameObject.Find("GameRoot") != null, 10));
        Assert.Equal("ShellTestGame", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("LoadSceneRoot"));
    }

    [Fact]
    public void A_target_the_build_lacks_opens_home_instead_of_keeping_the_loading_scene_up()
    {
        SceneManager.RegisterScene("loadScene", () => new GameObject("LoadSceneRoot").AddComponent<LoadSceneContorl>());
        SceneManager.RegisterScene("Home", () => new GameObject("HomeRoot"));
        LoadManager.Instance.LoadSceneAsync("NoSuchGame", LoginType.Phone);
        Assert.True(world.host.RunUntil(() => GameObject.Find("HomeRoot") != null, 60));
        Assert.Null(GameObject.Find("LoadSceneRoot"));
    }
}
