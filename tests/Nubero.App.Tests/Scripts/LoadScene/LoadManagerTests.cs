using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.LoadScene;

public class LoadManagerTests : IDisposable
{
    readonly AppWorld world = new();

    public LoadManagerTests()
    {
        SceneManager.RegisterScene("loadScene", () => new GameObject("Loader").AddComponent<LoadScript>());
        SceneManager.RegisterScene("Home", () => new GameObject("HomeRoot"));
        SceneManager.RegisterScene("BubbleGame", () => new GameObject("BubbleRoot"));
        LoadManager.RegisterSceneAliases();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Requests_are_stored_in_memory_and_preferences_with_defaults_before_any()
    {
        Assert.Equal("Home", LoadManager.Instance.GetTargetSceneName());
        Assert.Equal("Unknown", LoadManager.Instance.GetLoginType());
        LoadManager.Instance.LoadSceneAsync("Home", LoginType.Phone);
        Assert.Equal("Home", PlayerPrefs.GetString("TargetScene"));
        Assert.Equal("Phone", PlayerPrefs.GetString("LoginType"));
        Assert.Contains("TargetScene", world.SavedPrefs());
        Assert.Equal("Home", Tools.ToStringEnum(SceneName.Home));
        Assert.Equal("bubble_game", Tools.ToStringEnum(SceneName.BubbleGame));
    }

    [Fact]
    public void The_older_switch_takes_the_same_road_and_the_loading_scene_opens_its_target()
    {
        LoadManager.Instance.LoadSceneAsync("Home", LoginType.Guest);
        Tools.ChangeTo(SceneName.BubbleGame);
        Assert.Equal("bubble_game", LoadManager.Instance.GetTargetSceneName());
        Assert.False(GlobalStore.getInstance().FirstIn);
        Assert.Equal(50f, GlobalStore.getInstance().safeInsetArea.bottom);

        bool playable = false;
        Events.getInstance().Playable += () => playable = true;
        Assert.True(world.host.RunUntil(() => GameObject.Find("BubbleRoot") != null, 100));
        Assert.True(playable);
        world.host.Frame(3);
        Assert.False(SceneManager.GetSceneByName("loadScene").IsValid() && SceneManager.GetSceneByName("loadScene").isLoaded);
        Assert.Null(GameObject.Find("HomeRoot"));
    }

    [Fact]
    public void The_bubble_game_id_text_is_stored_as_given_and_loads_its_scene()
    {
        LoadManager.Instance.LoadSceneAsync("bubble_game", "Phone");
        Assert.Equal("bubble_game", PlayerPrefs.GetString("TargetScene"));
        Assert.True(SceneManager.HasScene("bubble_game"));
    }
}
