/*
 * Opens a mini-game from the home scene by tapping through the game centre, then checks what the
 * back key does on its start screen and how its top row is laid out. OpenGame does that walk and
 * ends on the game's start screen, so each test calls it first. The active scene's name and the
 * game manager's state tell where the player has ended up.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>Every mini-game opened from the game centre: the device back key leaves it, and its top row is tidy.</summary>
public class MiniGameBackKeyTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public MiniGameBackKeyTests(BackendFixture backend) : base(backend) { }

    void OpenGame(int id, string scene)
    {
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_" + id);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == scene));
        ui.Advance(0.5f);
    }

    [Theory]
    [InlineData(1, "FlappyBird")]
    [InlineData(2, "BossGame")]
    [InlineData(3, "BubblePopGame")]
    [InlineData(4, "BubbleGame")]
    [InlineData(5, "CombGame")]
    [InlineData(6, "PuzzleGame")]
    [InlineData(7, "SodasGame")]
    public void The_back_key_on_a_game_start_screen_goes_home(int id, string scene)
    {
        OpenGame(id, scene);
        ui.PressKey(KeyCode.Escape);
        ui.PressKey(KeyCode.Escape);   // a second press while leaving changes nothing
        // Both parts have to hold, and the null test stands before the state because the condition
        // is asked repeatedly while scenes change.
        Assert.True(Until(() => SceneManager.GetActiveScene().name == HomeSceneBuilder.SceneName && GameManager.Instance != null
            && GameManager.Instance.currentGameState == GameManager.GameState.Main));
    }

    [Fact]
    public void The_nap_game_back_button_sits_in_line_with_help_and_clear_of_the_title()
    {
        OpenGame(2, "BossGame");
        var game = EngineObject.FindObjectOfType<BossGameUI>()!;
        var back = UiRects.WorldRect(game.backGameBtn!);
        var help = UiRects.WorldRect(game.bossBtn!);
        // The 1 is a number of decimal places: 900.04 and 900.01 count as equal. Comparing both
        // edges ties the height as well as the position.
        Assert.Equal(help.yMin, back.yMin, 1);
        Assert.Equal(help.yMax, back.yMax, 1);
        foreach (var label in game.gameTitleObj!.GetComponentsInChildren<RichText>())
            Assert.False(back.Overlaps(UiRects.WorldRect(label)), "返回 covers " + label.name);
    }
}
