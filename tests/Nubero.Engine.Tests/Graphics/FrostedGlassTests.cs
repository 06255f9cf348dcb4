/*
 * Checks the blur with pictures whose result can be worked out by hand. Edge builds a 64x16
 * texture, black on the left and white on the right, and each test passes it to FrostedGlass.Blur
 * and reads single pixels of the new texture. One test blurs the whole picture, the other a region
 * with downscale and tint, then a region outside the picture.
 */
namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class FrostedGlassTests
{
    /// <summary>Left half black, right half white, opaque.</summary>
    static Texture2D Edge()
    {
        var t = new Texture2D(64, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, x < 32 ? Color.black : Color.white);
        t.Apply();
        return t;
    }

    [Fact]
    public void Blur_softens_a_sharp_edge_and_keeps_the_borders_opaque()
    {
        var blurred = FrostedGlass.Blur(Edge(), radius: 8)!;

        Assert.Equal((64, 16), (blurred.width, blurred.height));
        float left = blurred.GetPixel(31, 8).r, right = blurred.GetPixel(32, 8).r;
        Assert.InRange(left, 0.2f, 0.5f);
        Assert.InRange(right, 0.5f, 0.8f);
        // Columns 2 and 61 lie 29 columns from the edge, well past radius 8, so they must keep
        // nearly their own colour.
        Assert.True(blurred.GetPixel(2, 8).r < 0.05f && blurred.GetPixel(61, 8).r > 0.95f);
        // Edges repeat the border instead of fading to transparent.
        Assert.True(blurred.GetPixel(0, 0).a > 0.99f && blurred.GetPixel(63, 15).a > 0.99f);
    }

    [Fact]
    public void Region_downscale_and_tint()
    {
        var tinted = FrostedGlass.Blur(Edge(), new Rect(32, 0, 32, 16), radius: 4, downscale: 0.5f, tint: new Color(1, 0, 0, 0.5f))!;

        Assert.Equal((16, 8), (tinted.width, tinted.height));
        var c = tinted.GetPixel(8, 4);
        // The region is the white half, 32x16, halved to 16x8. Red at alpha 0.5 over white leaves
        // r at 1 and brings g to 1 * 0.5 + 0 * 0.5 = 0.5.
        Assert.Equal(1f, c.r, 2);
        Assert.Equal(0.5f, c.g, 1);

        using var log = new LogCapture();
        // x = 100 is past the 64 columns, so nothing is left to blur: the result is null, with an
        // error in the log.
        Assert.Null(FrostedGlass.Blur(Edge(), new Rect(100, 100, 10, 10), 4));
        Assert.NotEmpty(log.Errors("[FrostedGlass] "));
    }
}
