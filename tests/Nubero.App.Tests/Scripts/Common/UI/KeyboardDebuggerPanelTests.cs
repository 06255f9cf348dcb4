using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Common.UI;

public sealed class KeyboardDebuggerPanelTests : IDisposable
{
    readonly UiDriver ui = new(render: true, width: 400, height: 300, step: 0.02f);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_panel_is_one_titled_box_over_the_whole_area()
    {
        var manager = new GameObject("Manager").AddComponent<KeyboardAdaptiveManager>();
        new GameObject("Debugger").AddComponent<KeyboardAdaptiveDebugger>().keyboardManager = manager;
        ui.Frame(2);

        using var bmp = ui.renderer!.ReadBitmap();
        // Below the last button the area's own box still shows; past its bottom edge at 210 the screen does.
        var inArea = bmp.GetPixel(20, 205);
        var below = bmp.GetPixel(20, 230);
        Assert.NotEqual(below, inArea);
    }
}
