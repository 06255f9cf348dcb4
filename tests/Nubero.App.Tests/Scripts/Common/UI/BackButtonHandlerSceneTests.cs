using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Common.UI;

/// <summary>The bubble game's back button in the running game.</summary>
public class BackButtonHandlerSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public BackButtonHandlerSceneTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void The_bubble_games_back_button_goes_home_through_the_loading_scene()
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_3");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == BubblePopSceneBuilder.SceneName));
        Assert.NotNull(ui.Get<BackButtonHandler>("BackButton"));

        // The handler's switch records the target in the global store before the loading scene opens.
        GlobalStore.getInstance().nextSceneName = "";
        ui.Tap("BackButton");
        Assert.Equal("Home", GlobalStore.getInstance().nextSceneName);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == "Home" && Manager.currentGameState == GameManager.GameState.Main));
    }
}
