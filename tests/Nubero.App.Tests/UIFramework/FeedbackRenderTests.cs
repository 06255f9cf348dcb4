/*
 * Shows a tip, a confirm popup, a single-button popup and a reward popup in turn in a rendering
 * UIWorld and saves a PNG at each stage. Popups animate, so time is advanced before each shot.
 * Only the size of the image file is asserted; how it looks is left to a person.
 */
using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework;

/// <summary>Draws the feedback popups over a stand-in home screen and saves them, to be looked at.</summary>
public class FeedbackRenderTests
{
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "nubero-shots");

    static string Save(UIWorld w, string name)
    {
        Directory.CreateDirectory(ShotDir);
        var path = w.ui.CapturePng(Path.Combine(ShotDir, name + ".png"));
        Assert.True(new FileInfo(path).Length > 1000);
        return path;
    }

    [Fact]
    public void Tip_and_confirm_popups_render()
    {
        using var w = new UIWorld(render: true);
        HomeStage.Build();
        TipsManager.Show("已保存到相册");
        w.ui.Advance(0.5f);
        Save(w, "tip");
        w.ui.Advance(2f);

        PopupWindowService.ShowConfirm("结束专注", "确定要结束本次专注吗？\n提前结束将不会获得奖励哦。", null, null, "结束", "继续专注");
        w.ui.Advance(0.4f);
        Save(w, "confirm");

        PopupWindowService.ShowSingle("提示", "网络开小差了，请稍后再试。");
        w.ui.Advance(0.4f);
        Save(w, "single");
        w.ui.Tap("SingleConfirmBTN");
        w.ui.Advance(0.5f);

        GlobalRewardPopupService.Show(new RewardPopupRequest(new[]
        {
            new RewardDisplayData("HAPPY_COIN", "开心币", 20), new RewardDisplayData("DIAMOND", "钻石", 5),
        }));
        // The same popup is shot twice, 0.3 and 0.9 seconds after it was shown, to catch its intro
        // and its later state.
        w.ui.Advance(0.3f);
        Save(w, "reward-intro");
        w.ui.Advance(0.6f);
        Save(w, "reward");
    }
}
