using Nubero.Testing;
using SkiaSharp;

namespace Nubero.App.Tests.Framework.Utils;

public class FPSGUITests : IDisposable
{
    readonly UiDriver ui = new(render: true, width: 400, height: 300, step: 0.02f);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_readout_counts_a_second_and_draws_a_dark_box_top_left_in_the_colour_set_before_creation()
    {
        var go = new GameObject("FPS");
        go.SetActive(false);
        var fps = go.AddComponent<FPSGUI>();
        fps.fontcolor = new Color(1f, 0.5f, 0f, 1f);
        go.SetActive(true);
        // The label style was made when the component was created; a later colour does not reach it.
        fps.fontcolor = new Color(0f, 0f, 1f, 1f);
        ui.Frame(60);
        Assert.InRange(fps.fpsTime, 49.9f, 50.1f);
        Assert.Equal("FPS : 50.00", fps.Label);
        Assert.Equal(FPSGUI.fontsize, fps.labelFont.fontSize);

        // The GUI draws in the frame itself, over the canvases.
        using var bmp = ui.renderer!.ReadBitmap();
        ui.renderer.SavePng(Path.Combine(Path.GetTempPath(), "nubero-fpsgui.png"));
        var inBox = bmp.GetPixel(22, 22);
        var outside = bmp.GetPixel(10, 10);
        Assert.True(inBox.Red < outside.Red || inBox.Red < 140, $"box {inBox} outside {outside}");
        // Some text pixels take the label colour: more red than blue.
        bool orange = false;
        for (int x = 20; x < 140 && !orange; x++)
            for (int y = 20; y < 50 && !orange; y++)
            {
                var c = bmp.GetPixel(x, y);
                orange = c.Red > 180 && c.Blue < 90;
            }
        Assert.True(orange);
    }
}
