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
        Assert.Equal(25f / 255f, t.GetPixelBilinear(0.5f, 0.5f).r, 3);
        t.filterMode = FilterMode.Point;
        Assert.Equal(30f / 255f, t.Sample(0.5f, 0.5f).r, 3);

        var rgb = new Texture2D(2, 2, TextureFormat.RGB24, false);
        rgb.SetPixel(0, 0, new Color(1, 0, 0, 0.2f));
        Assert.Equal(1f, rgb.GetPixel(0, 0).a);
        Assert.Equal(2 * 2 * 3, rgb.GetRawTextureData().Length);

        using var log = new LogCapture();
        t.Apply(false, makeNoLongerReadable: true);
        Assert.False(t.isReadable);
        Assert.NotNull(t.GetSkiaImage());
        Assert.Equal(default, t.GetPixel(0, 0));
        Assert.NotEmpty(log.Errors("[Texture2D] "));

        EngineObject.DestroyImmediate(t);
        Assert.Null(t.GetSkiaImage());
        Assert.Equal(0, t.estimatedBytes);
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
        Assert.Equal(bytes + 2L * 64 * 32 * 4, bytesWith); // the pixels and their drawing copy
        Assert.Contains("纹理 ", MemoryReport.Text());

        EngineObject.DestroyImmediate(t);
        Assert.Equal((count, bytes), Texture.LiveTotals());
    }
}
