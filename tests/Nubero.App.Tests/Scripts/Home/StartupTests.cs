/*
 * Boots a test build without a saved environment and checks the startup order: server address
 * first, then the scene, then analytics.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home;

public class StartupTests
{
    [Fact]
    public void Boot_applies_the_saved_environment_before_the_first_scene_and_starts_analytics_after_it()
    {
        using var world = new AppWorld(testBuild: true);
        string? urlSeenByScene = null;
        // Captures the address while the scene loads, since a check after boot could not tell
        // whether it was set in time.
        SceneManager.RegisterScene("Home", () => urlSeenByScene = HttpConfig.BaseUrl);
        world.host.Boot("Home", typeof(HttpConfig).Assembly);
        world.host.Frame(2);
        Assert.Equal(HttpConfig.InternalBaseUrl, urlSeenByScene);
        Assert.Equal("internal", PlayerPrefs.GetString("server_environment_com.tobreth.gralimon.test"));
        Assert.NotNull(GameObject.Find("GameAnalytics"));
        Assert.Equal("app:start", world.analytics.Events[0].EventId);
    }
}
