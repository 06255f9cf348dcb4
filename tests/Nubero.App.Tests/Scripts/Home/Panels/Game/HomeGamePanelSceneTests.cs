using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Game;

/// <summary>The home game panel's handle and quick entries, and the book/collection pair, tapped on the real home scene.</summary>
public class HomeGamePanelSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeGamePanelSceneTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void The_handle_folds_the_tray_in_and_out_and_a_quick_entry_goes_to_its_game_through_the_loading_scene()
    {
        BootSignedIn();
        var audio = AudioManager.Instance!;
        Assert.NotNull(audio);
        var animator = ui.Get<Animator>("HomeGamePanel");
        Assert.False(ui.IsActive("GameTray"));
        Assert.True(animator.GetBool("isDisable"));

        ui.Tap("GamePanelHandle");
        ui.Frame();
        Assert.False(animator.GetBool("isDisable"));
        Assert.True(ui.IsActive("GameTray"));
        ui.Tap("GamePanelHandle");
        ui.Frame();
        Assert.False(ui.IsActive("GameTray"));

        ui.Tap("GamePanelHandle");
        ui.Frame();
        ui.Tap("GameEntry_BubbleGame");
        // The game's scene id text is the next scene, and the loading scene's older script loads it.
        Assert.Equal("bubble_game", GlobalStore.getInstance().nextSceneName);
        Assert.True(ui.host.RunUntil(() => SceneManager.GetActiveScene().name == "BubbleGame", 200));
        // The home scene's audio manager stays and plays the game's music; the game scene's own one went away.
        ui.Frame(40);
        Assert.Same(audio, AudioManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AudioManager>());
        Assert.True(audio.MusicSource!.isPlaying);
        Assert.Equal("bubble_blow", audio.MusicSource.clip!.name);
        Assert.Equal(1f, audio.MusicSource.volume);
    }

    [Fact]
    public void The_pair_on_the_left_opens_the_collection_page_and_the_memorial_book_and_hides_with_the_bottom_controls()
    {
        BootSignedIn();
        ui.Frame(2);
        ui.Tap("FavoriteButton");
        ui.Advance(0.6f);
        Assert.True(ui.IsActive(CollectionTemplate.FavoritesName));
        ui.Tap("CloseBtn");
        ui.Advance(0.6f);
        Assert.False(ui.IsActive(CollectionTemplate.FavoritesName));

        ui.Tap("BookButton");
        Assert.True(Until(() => ui.IsActive(MemorialBookPageView.UIName)));
        Assert.False(ui.IsActive("BookUI"));

        UIPanelManager.Instance.HideBottomUI();
        Assert.False(ui.IsActive("UserChooseItem"));
    }
}
