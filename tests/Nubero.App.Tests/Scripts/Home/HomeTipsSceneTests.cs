using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>The home scene's own tip, shown by a tap on the running home screen.</summary>
public class HomeTipsSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeTipsSceneTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void A_tip_on_the_home_screen_fades_in_and_is_gone_after_its_fade_out()
    {
        BootSignedIn();
        var item = TipsManager.Instance!.commonTipItem!.gameObject;
        Assert.False(item.activeSelf);
        ui.Tap("FavoriteButton");
        ui.Advance(0.6f);
        ui.Tap("Tab3"); // 相册, a tab still to come: its tip
        ui.Advance(0.5f);
        Assert.True(item.activeSelf);
        Assert.Equal("功能正在开发中～", ui.TextOf("Tip_Rtx"));
        Assert.True(item.GetComponent<CanvasGroup>()!.alpha > 0f);
        ui.Advance(1.3f);
        Assert.False(item.activeSelf);
    }
}
