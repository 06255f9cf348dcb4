/*
 * Runs the picker sheet's scene from home through settings and the developer list, then opens the
 * sheet twice. Each press of the show button leads to a different outcome in the same result text,
 * so the second check also proves that the earlier confirmation was replaced.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The picker sheet built at run time, reached from home through the developer scenes.</summary>
public class ScrollPickerSheetSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ScrollPickerSheetSceneTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void The_sheet_shows_its_sample_cases_in_turn_and_reports_what_was_confirmed_or_cancelled()
    {
        DeveloperMode.SetForRun(true);
        BootIntoSettings();
        ui.Tap("DeveloperScenesButton");
        // The gesture needs an entry to start on, and the tap below needs the picker's entry
        // within reach.
        for (int i = 0; i < 6; i++) ui.Scroll("Scene_" + TileMapSceneBuilder.SceneName, -10f);
        ui.Advance(0.5f);
        ui.Tap("Scene_" + ScrollPickerSheetSceneBuilder.SceneName);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == ScrollPickerSheetSceneBuilder.SceneName && ui.IsActive("ShowCaseButton")));
        ui.Advance(0.5f);

        ui.Tap("ShowCaseButton");
        ui.Advance(0.6f);
        ui.Tap("Confirm");
        ui.Advance(0.6f);
        Assert.Equal("确认：选项二", ui.TextOf("ResultText"));

        ui.Tap("ShowCaseButton");
        ui.Advance(0.6f);
        ui.Tap("Cancel");
        ui.Advance(0.6f);
        Assert.Equal("已取消", ui.TextOf("ResultText"));
    }
}
