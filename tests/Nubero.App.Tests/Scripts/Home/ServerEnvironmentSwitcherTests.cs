using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home;

public class ServerEnvironmentSwitcherTests
{
    [Fact]
    public void A_second_switcher_destroys_itself_and_the_saved_environment_is_applied_once()
    {
        using var world = new AppWorld();
        PlayerPrefs.SetString("server_environment_com.tobreth.gralimon", "internal");
        int changes = 0;
        HttpConfig.BaseUrlChanged += () => changes++;
        ServerEnvironmentSwitcher.Install();
        ServerEnvironmentSwitcher.Install();
        var second = new GameObject("again");
        second.AddComponent<ServerEnvironmentSwitcher>();
        world.host.Frame();
        Assert.True(second == null);
        Assert.Equal(1, changes);
        Assert.Equal(HttpConfig.InternalBaseUrl, HttpConfig.BaseUrl);
        Assert.Single(EngineObject.FindObjectsOfType<ServerEnvironmentSwitcher>());
        EngineObject.Destroy(GameObject.Find(ServerEnvironmentSwitcher.ObjectName));
        world.host.Frame();
    }
}
