/*
 * Runs the diagnosis on a bottom bar without a layout group, then with a horizontal and a grid
 * one, and reads the outcome from the log that AppWorld collects.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.CameraPage;

/// <summary>The camera page's layout report.</summary>
public class CameraLayoutDiagnosticsTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(typeof(HorizontalLayoutGroup))]
    [InlineData(typeof(GridLayoutGroup))]
    public void Any_layout_group_on_the_bottom_bar_is_warned_about(Type? group)
    {
        using var world = new AppWorld();
        var bar = new GameObject("BottomBar", typeof(RectTransform));
        if (group != null) bar.AddComponent(group);
        var diagnostics = new GameObject("Diagnostics").AddComponent<CameraLayoutDiagnostics>();
        diagnostics.bottomBar = (RectTransform)bar.transform;
        diagnostics.DiagnoseNow();
        // For the null row the expected value is false, so this also proves that a bare bar raises
        // no such warning.
        Assert.Equal(group != null, world.logs.Any(l => l.type == LogType.Warning && l.message.Contains("底部栏带有布局组", StringComparison.Ordinal)));
    }
}
