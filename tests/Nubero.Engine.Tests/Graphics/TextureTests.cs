/*
 * Tests what a Texture2D returns when read and how much memory it holds. A texture can have two
 * copies of its pixels, one for the CPU and one for drawing, and estimatedBytes shows which exist
 * at a given moment. GetSkiaImage makes the drawing copy and may let the CPU copy go; reading
 * pixels brings it back. The tests drive these changes in order and check that no pixel value is
 * altered on the way.
 */
using SkiaSharp;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class TextureTests
{
    /// <summary>A 4x1 texture with channel r = 10, 20, 30, 40.</summary>
    static Texture2D Row()
    {
        var t = new Texture2D(4, 1);
        for (int x = 0; x < 4; x++) t.SetPixel(x, 0, new Color32((byte)(10 * (x + 1)), 0, 0, 255));
        return t;
    }

    /// <summary>
    /// The columns are x = -1, -2, 4 and 5. Repeat takes them to 3, 2, 0 and 1, Mirror to 0, 1, 3
    /// and 2. MirrorOnce reflects on the left like Mirror but holds the last pixel on the right, so
    /// 5 gives 40 and not 30.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, new[] { 10, 10, 40, 40 })]
    [InlineData(TextureWrapMode.Repeat, new[] { 40, 30, 10, 20 })]
    [InlineData(TextureWrapMode.Mirror, new[] { 10, 20, 40, 30 })]
    [InlineData(TextureWrapMode.MirrorOnce, new[] { 10, 20, 40, 40 })]
    public void Outside_coordinates_follow_the_wrap_mode(TextureWrapMode mode, int[] want)
    {
        var t = Row();
        t.wrapMode = mode;
        int[] xs = { -1, -2, 4, 5 };
        Assert.Equal(want, xs.Select(x => (int)((Color32)t.GetPixel(x, 0)).r));
    }

    [Fact]
    public void Sampling_filters_formats_and_release()
    {
        var t = Row();
        // u = 0.5 on 4 pixels is position 2.0, the border between pixels 1 and 2, so the filter
        // gives the mean of 20 and 30. Point filtering takes the pixel that starts there, 30.
        Assert.Equal(25f / 255f, t.GetPixelBilinear(0.5f, 0.5f).r, 3);
        t.filterMode = FilterMode.Point;
        Assert.Equal(30f / 255f, t.Sample(0.5f, 0.5f).r, 3);

        var rgb = new Texture2D(2, 2, TextureFormat.RGB24, false);
        rgb.SetPixel(0, 0, new Color(1, 0, 0, 0.2f));
        // The format has no alpha, so the 0.2 written is lost and reads back as 1.
        Assert.Equal(1f, rgb.GetPixel(0, 0).a);
        Assert.Equal(2 * 2 * 3, rgb.GetRawTextureData().Length);

        using var log = new LogCapture();
        // Gives up reading but not drawing: the image is still there, while GetPixel returns the
        // default colour and logs an error.
        t.Apply(false, makeNoLongerReadable: true);
        Assert.False(t.isReadable);
        Assert.NotNull(t.GetSkiaImage());
        Assert.Equal(default, t.GetPixel(0, 0));
        Assert.NotEmpty(log.Errors("[Texture2D] "));

        EngineObject.DestroyImmediate(t);
        Assert.Null(t.GetSkiaImage());
        Assert.Equal(0, t.estimatedBytes);
    }

    /// <summary>A premultiplied bitmap with every colour value at every alpha it can have (value at most alpha).</summary>
    static SKBitmap EveryPremultipliedPixel(SKAlphaType alphaType = SKAlphaType.Premul)
    {
        // The column is the alpha and the row the value. The 257th row only repeats a value, as
        // min(256, a) equals min(255, a).
        var bmp = new SKBitmap(new SKImageInfo(256, 257, SKColorType.Rgba8888, alphaType));
        for (int a = 0; a < 256; a++)
            for (int v = 0; v < 257; v++)
            {
                int c = alphaType == SKAlphaType.Premul ? Math.Min(v, a) : v % 256;
                bmp.SetPixel(a, v, new SKColor((byte)c, (byte)(c / 2), (byte)(a - c), (byte)a));
            }
        return bmp;
    }

    [Theory]
    [InlineData(SKAlphaType.Premul, true)]
    [InlineData(SKAlphaType.Unpremul, false)]
    public void A_texture_of_premultiplied_pixels_keeps_one_copy_once_drawn_and_reads_back_the_same_pixels(SKAlphaType source, bool released)
    {
        using var bmp = EveryPremultipliedPixel(source);
        var t = new Texture2D(1, 1);
        t.CopyFrom(bmp);
        t.Apply();
        var before = t.GetPixels32();
        long one = 256L * 257 * 4;
        var drawn = t.GetSkiaImage();
        // A premultiplied source can be restored exactly from the drawing copy, so one copy of
        // 263,168 bytes is enough. An unpremultiplied one would lose colour at low alpha, so both
        // copies stay.
        Assert.Equal(released ? one : 2 * one, t.estimatedBytes);

        // Reading brings the CPU copy back bit for bit and leaves the drawing copy as it was.
        Assert.Equal(before, t.GetPixels32());
        Assert.Equal(2 * one, t.estimatedBytes);
        Assert.Same(drawn, t.GetSkiaImage());

        // A write after that is drawn, not dropped (it could hold what premultiplying loses).
        t.SetPixel(3, 4, new Color32(200, 0, 0, 0));
        t.Apply();
        Assert.NotSame(drawn, t.GetSkiaImage());
        // Colour 200 at alpha 0 would premultiply to 0, so the CPU copy has to stay for the next
        // line to read it back.
        Assert.Equal(2 * one, t.estimatedBytes);
        Assert.Equal(new Color32(200, 0, 0, 0), (Color32)t.GetPixel(3, 4));
        EngineObject.DestroyImmediate(t);
    }

    [Fact]
    public void A_released_texture_draws_and_encodes_as_before_and_takes_writes_through_its_span()
    {
        using var bmp = EveryPremultipliedPixel();
        var kept = new Texture2D(1, 1);
        kept.CopyFrom(bmp);
        kept.GetPixelSpan(); // a span handed out: the copy stays
        var released = new Texture2D(1, 1);
        released.CopyFrom(bmp);
        released.GetSkiaImage();
        // 256 * 257 * 8 bytes is the size of both copies, so being below it shows that one was let
        // go.
        Assert.True(released.estimatedBytes < kept.GetSkiaImage()!.Width * 257L * 8);

        Assert.Equal(kept.EncodeToPNG(), released.EncodeToPNG());
        // Asking for the span brings the CPU copy back before the write, and Apply makes the
        // change count for later reads and encoding.
        released.GetPixelSpan()[0] = new Color32(1, 2, 3, 4);
        released.Apply();
        Assert.Equal(new Color32(1, 2, 3, 4), released.GetPixels32()[0]);
        Assert.NotEqual(kept.EncodeToPNG(), released.EncodeToPNG());
        EngineObject.DestroyImmediate(kept);
        EngineObject.DestroyImmediate(released);
    }

    [Fact]
    public void The_memory_report_counts_live_textures_until_they_are_destroyed()
    {
        // Textures other tests left unreachable must not vanish from the table between the readings.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var (count, bytes) = Texture.LiveTotals();
        var t = new Texture2D(64, 32);
        t.GetSkiaImage();
        var (countWith, bytesWith) = Texture.LiveTotals();
        Assert.Equal(count + 1, countWith);
        // 64 * 32 * 4 is 8,192 bytes, so the two copies add 16,384.
        Assert.Equal(bytes + 2L * 64 * 32 * 4, bytesWith); // the pixels and their drawing copy
        Assert.Contains("纹理 ", MemoryReport.Text());

        EngineObject.DestroyImmediate(t);
        // Destroying must take the texture out of both totals at once, without waiting for the
        // garbage collector.
        Assert.Equal((count, bytes), Texture.LiveTotals());
    }
}
