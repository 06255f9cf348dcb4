/*
 * Follows a user's taps from the settings to the tile map and back to the home screen. Each Until
 * waits for a scene or its content to be ready before the next step, since a tap needs its button
 * on screen. The constructor points the tile servers at the backend fixture, so the map loads its
 * tiles from there.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS.TileMap;

/// <summary>The tile map reached from the home screen by taps, and back.</summary>
public class TileMapFromHomeTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public TileMapFromHomeTests(BackendFixture backend) : base(backend) => TileServerSettings.UseStandIn(backend.BaseUrl);

    [Fact]
    public void Settings_opened_from_the_side_bar_lists_the_tile_map_which_opens_and_returns_home()
    {
        DeveloperMode.SetForRun(true);
        BootIntoSettings();
        ui.Tap("DeveloperScenesButton");
        Assert.True(ui.IsActive(DeveloperScenesSheet.SheetName));
        ui.Tap("Scene_" + TileMapSceneBuilder.SceneName);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == TileMapSceneBuilder.SceneName));
        // Twenty-five is the five by five grid of the default view; a window that needs more rows
        // or columns may load more.
        Assert.True(Until(() => EngineObject.FindObjectOfType<TileMapRenderer>() is { } r && r.textureCache.Count >= 25));
        ui.Tap("BackButton");
        Assert.True(Until(() => SceneManager.GetActiveScene().name == HomeSceneBuilder.SceneName && GameManager.Instance is { } gm
            && gm.currentGameState == GameManager.GameState.Main));
    }
}
