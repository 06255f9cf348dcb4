using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Collection;

/// <summary>The collection page of the real home scene, opened by taps from the side bar, against the backend stand-in.</summary>
public class CollectionPageSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CollectionPageSceneTests(BackendFixture backend) : base(backend, render: true) { }

    FavoritesUI Favorites => ui.Get<FavoritesUI>(CollectionTemplate.FavoritesName);

    BadgeTab Badges => ui.Get<BadgeTab>("BadgeTab");

    void OpenFromSidebar()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_favorites");
        ui.Advance(0.6f);
        Assert.True(ui.IsActive(CollectionTemplate.FavoritesName));
    }

    [Fact]
    public void The_side_bar_opens_the_collection_page_on_the_character_page_and_the_badge_tab_lists_owned_then_pending_badges()
    {
        OpenFromSidebar();
        Assert.Equal(1, Favorites.currentIndex);
        Assert.True(ui.IsActive("CharacterTab"));
        Shot("collection-characters");

        ui.Tap("Tab0");
        Assert.True(Until(() => Badges.badgeDatas.Count == 7));
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("CharacterTab"));
        Assert.Equal(new[] { false, false, false, false, true, true, true }, Badges.badgeDatas.Select(b => b.isPending));
        Assert.Equal("1 / 2", Badges.pageNumText!.text);
        Assert.Equal("初来乍到", Badges.badgeNameText!.text);
        Assert.StartsWith("初次来到Ublomar的记录。", Badges.badgeDescText!.text);
        Shot("collection-badges");

        // The pending badge whose prop id equals the first owned badge's record id shows itself, not that badge.
        ui.Tap("BadgeItem4");
        Assert.Equal("晚安使者", Badges.badgeNameText!.text);
        Assert.True(Badges.Selected!.isPending);
        Assert.Equal(backend.Url("/api/warehouse/videos/badge_tuvel.mp4"), Badges.CurrentVideoUrl);
        var pending = ui.Get<BadgeScrollToggleItem>("BadgeItem4");
        Assert.Equal("3/5", pending.progressText!.text);
        Assert.Equal(0.6f, pending.progressImage!.fillAmount, 3);
        Shot("collection-badges-pending");

        // The second page: its one badge selected, five empty slots without icon or progress.
        ui.Tap(Badges.btnNext!.gameObject);
        Assert.Equal("2 / 2", Badges.pageNumText!.text);
        Assert.Equal("摇摇冠军", Badges.badgeNameText!.text);
        Assert.False(ui.Get<BadgeScrollToggleItem>("BadgeItem4").progressText!.gameObject.activeSelf);
        Assert.Null(ui.Get<BadgeScrollToggleItem>("BadgeItem1").badgeData);
    }

    [Fact]
    public void The_placeholder_tabs_only_tip_and_a_second_close_during_the_slide_out_is_ignored()
    {
        OpenFromSidebar();
        ui.Tap("Tab3");
        ui.Frame(2);
        Assert.True(TipShown(FavoritesUI.DevelopingTip));
        Assert.Equal(1, Favorites.currentIndex);

        ui.Tap("CloseBtn");
        Assert.True(Favorites.isClosing);
        Favorites.OnCloseBtnClicked();
        ui.Advance(0.6f);
        Assert.False(ui.IsActive(CollectionTemplate.FavoritesName));
        Manager.OpenFavoritesUI();
        ui.Frame();
        Assert.False(Favorites.isClosing);
    }
}
