/*
 * Runs the intro scene in a full headless app and follows it through loadScene to Home, by the
 * video's end, by the skip button and by a missing video file. IntroWorld prepares paths and
 * scenes, then a test loads the intro and polls the active scene's name. RunUntilReal waits for
 * work that takes real time, such as video start and scene loads, while Advance moves the
 * simulated clock that the timing checks read.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.IntroScene;

public class IntroSceneTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    static AppWorld IntroWorld()
    {
        // Frames are 0.05 s long, so an Advance of 2 s is 40 frames. The paths are set before a
        // test loads its scene.
        var world = new AppWorld(step: 0.05f);
        Application.ConfigurePaths(world.dataDir, RepoFiles.Assets);
        AppScenes.Register();
        return world;
    }

    static string Active => SceneManager.GetActiveScene().name;

    [Fact]
    public void The_intro_plays_its_video_full_screen_and_goes_home_when_it_ends()
    {
        using var world = IntroWorld();
        SceneManager.LoadScene("IntroScene");
        var controller = GameObject.FindObjectOfType<IntroSceneController>()!;
        Assert.True(world.host.RunUntilReal(() => controller.videoPlayer!.isPlaying, Patience));
        Assert.True(controller.videoDisplay!.gameObject.activeInHierarchy);
        Assert.Same(controller.videoPlayer!.texture, controller.videoDisplay.texture);
        Assert.Equal((360u, 780u), (controller.videoPlayer.width, controller.videoPlayer.height));
        world.host.Advance(2f);
        Assert.Equal("IntroScene", Active);
        // Two seconds in, frame 30 means about 15 frames a second; five frames either way allow
        // for the start.
        Assert.InRange(controller.videoPlayer.frame, 25, 35);

        Assert.True(world.host.RunUntilReal(() => Active == "loadScene", Patience));
        Assert.True(world.host.RunUntilReal(() => Active == "Home", Patience));
        Assert.NotNull(GameObject.Find("GameManager"));
    }

    [Fact]
    public void The_skip_button_leaves_the_video_at_once()
    {
        using var world = IntroWorld();
        SceneManager.LoadScene("IntroScene");
        var controller = GameObject.FindObjectOfType<IntroSceneController>()!;
        Assert.True(world.host.RunUntilReal(() => controller.videoPlayer!.isPlaying, Patience));
        controller.skipButton!.onClick.Invoke();
        world.host.Frame(2);
        Assert.Equal("loadScene", Active);
    }

    [Fact]
    public void Without_its_video_file_the_intro_logs_why_and_the_loading_scene_lets_home_in_after_its_minimum_time()
    {
        using var world = IntroWorld();
        SceneManager.LoadScene("IntroScene");
        // Set right after the load and before the host runs a frame, so playback begins with the
        // missing path.
        GameObject.FindObjectOfType<IntroSceneController>()!.videoPath = "Video/none.mp4";
        Assert.True(world.host.RunUntilReal(() => Active == "loadScene", Patience));
        Assert.True(world.Logged("[IntroScene] 开场视频播放失败: 视频文件不存在"));

        var view = GameObject.FindObjectOfType<LoadSceneView>()!;
        // Taken when loadScene becomes active. At 1.2 s the scene must still be there with its bar
        // short of full, and home may come no sooner than 1.4 s.
        double shown = world.host.now;
        world.host.Advance(1.2f);
        Assert.Equal("loadScene", Active);
        Assert.InRange(view.driver!.progress, 0.5f, 0.95f);
        Assert.True(world.host.RunUntil(() => Active == "Home", 40));
        Assert.True(world.host.now - shown >= 1.4);
        Assert.NotNull(GameObject.Find("GameManager"));
    }
}
