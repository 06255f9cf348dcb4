using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.IntroScene;

public class IntroSceneTests
{
    [Fact]
    public void Without_a_video_the_intro_ends_at_once_and_the_loading_scene_lets_home_in_after_its_minimum_time()
    {
        using var world = new AppWorld(step: 0.05f);
        AppScenes.Register();
        IntroSceneController.videoPlayer = null;
        SceneManager.LoadScene("IntroScene");
        world.host.Frame(2);
        Assert.Equal("loadScene", SceneManager.GetActiveScene().name);
        Assert.True(world.Logged("[IntroScene]"));

        var view = GameObject.FindObjectOfType<LoadSceneView>()!;
        world.host.Advance(1.2f);
        Assert.Equal("loadScene", SceneManager.GetActiveScene().name);
        Assert.InRange(view.driver!.progress, 0.5f, 0.95f);
        Assert.True(world.host.RunUntil(() => SceneManager.GetActiveScene().name == "Home", 40));
        Assert.True(world.host.now >= 1.5);
        Assert.NotNull(GameObject.Find("GameManager"));
    }
}
