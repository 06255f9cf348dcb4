using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.SideMenu;

/// <summary>The home manager fills the left side bar's header from the cached profile itself.</summary>
public sealed class SidebarHeaderTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_cached_nickname_goes_into_the_side_bar_and_a_blank_address_leaves_its_avatar_alone()
    {
        var canvas = UiDriver.CreateCanvas();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.enterAppOnStart = false;
        var bar = SideMenuTemplates.BuildLeftSidebar(canvas.transform, _ => { });
        gm.leftSidebarPanel = bar;
        bar.localAvatarSprite = Sprite.Create(new Texture2D(2, 2));
        var before = bar.avatarImage!.sprite;
        PlayerPrefs.SetString("nickname", "  小云 ");
        PlayerPrefs.DeleteKey("UserAvatarUrl");
        PlayerPrefs.DeleteKey("avatar_url");
        // Signed out: no uid from an earlier test in the same process.
        PlayerPrefs.DeleteKey(UserSessionStorage.UID_KEY);
        PlayerPrefs.DeleteKey("user_uid");
        ui.Frame();

        gm.RefreshCachedUserPresentation();
        Assert.Equal("小云", bar.nicknameText!.text);
        Assert.Equal("", bar.uidText!.text); // no signed-in uid
        Assert.Same(before, bar.avatarImage.sprite);
        Assert.NotSame(bar.localAvatarSprite, bar.avatarImage.sprite);
    }
}
