/*
 * Follows scene changes from the request to the loaded scene, over two routes that share one
 * loading scene. A request to the load manager stores its target in memory and preferences, while
 * a change through the tools class puts the next scene in the global store; each route brings its
 * own loading script. The tests register tiny scenes whose root objects show that a scene has
 * loaded, then run frames until those roots appear.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.LoadScene;

public class LoadManagerTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the scenes below are registered while the
    /// test's own world exists.
    /// </summary>
    readonly AppWorld world = new();

    public LoadManagerTests()
    {
        SceneManager.RegisterScene("loadScene", LoadSceneBuilder.Build);
        SceneManager.RegisterScene("Home", () => new GameObject("HomeRoot"));
        SceneManager.RegisterScene("BubbleGame", () => new GameObject("BubbleRoot"));
        // Lets a scene be found by its id text too, such as "bubble_game" for BubbleGame.
        LoadManager.RegisterSceneAliases();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Requests_are_stored_in_memory_and_preferences_with_defaults_before_any()
    {
        // Nothing has been requested yet, so these are the defaults.
        Assert.Equal("Home", LoadManager.Instance.GetTargetSceneName());
        Assert.Equal("Unknown", LoadManager.Instance.GetLoginType());
        LoadManager.Instance.LoadSceneAsync("Home", LoginType.Phone);
        Assert.Equal("Home", PlayerPrefs.GetString("TargetScene"));
        Assert.Equal("Phone", PlayerPrefs.GetString("LoginType"));
        // Shows that the value was written out and not just held in memory.
        Assert.Contains("TargetScene", world.SavedPrefs());
        Assert.Equal("Home", Tools.ToStringEnum(SceneName.Home));
        Assert.Equal("bubble_game", Tools.ToStringEnum(SceneName.BubbleGame));
    }

    [Fact]
    public void The_older_switch_opens_the_loading_scene_with_the_older_script_which_loads_the_named_scene()
    {
        LoadManager.Instance.LoadSceneAsync("Home", LoginType.Guest);
        world.host.Frame(3);
        // Just one of the two scripts may be present, otherwise both would try to load a scene.
        Assert.NotNull(EngineObject.FindObjectOfType<LoadSceneContorl>());
        Assert.Null(EngineObject.FindObjectOfType<LoadScript>());
        Assert.True(world.host.RunUntil(() => GameObject.Find("HomeRoot") != null, 200));

        // The first older switch of the process runs the store's start-up first.
        Assert.True(GlobalStore.getInstance().FirstIn);
        Tools.ChangeTo(SceneName.Home);
        Assert.False(GlobalStore.getInstance().FirstIn);
        Assert.Equal(50f, GlobalStore.getInstance().safeInsetArea.bottom);
        // Waits until the loading scene is gone as well, so that the next search for a script
        // cannot find the old one.
        Assert.True(world.host.RunUntil(() => GameObject.Find("HomeRoot") != null && !SceneManager.GetSceneByName("loadScene").isLoaded, 200));

        bool playable = false;
        Events.getInstance().Playable += () => playable = true;
        Tools.ChangeTo(SceneName.BubbleGame);

        Assert.Equal("bubble_game", GlobalStore.getInstance().nextSceneName);
        // The other road's target is left as it was: only the older script reads the next scene.
        Assert.Equal("Home", LoadManager.Instance.GetTargetSceneName());
        // This reference is kept because the progress bar is read again after the target scene has
        // appeared.
        var script = EngineObject.FindObjectOfType<LoadScript>()!;
        Assert.Null(EngineObject.FindObjectOfType<LoadSceneContorl>());
        Assert.Equal(100f, script.progressBar!.maxValue);

        Assert.True(world.host.RunUntil(() => GameObject.Find("BubbleRoot") != null, 200));
        Assert.True(playable);
        Assert.Equal(100f, script.progressBar.value);
        world.host.Frame(3);
        Assert.False(SceneManager.GetSceneByName("loadScene").isLoaded);
        Assert.Null(GameObject.Find("HomeRoot"));
        // The target scene has to be the only one left, with the loading scene and the former Home
        // both unloaded.
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void The_bubble_game_id_text_is_stored_as_given_and_loads_its_scene()
    {
        LoadManager.Instance.LoadSceneAsync("bubble_game", "Phone");
        Assert.Equal("bubble_game", PlayerPrefs.GetString("TargetScene"));
        // Only "BubbleGame" was registered, so this name is found through the alias.
        Assert.True(SceneManager.HasScene("bubble_game"));
    }
}
