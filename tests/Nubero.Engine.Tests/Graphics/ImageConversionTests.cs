/*
 * Tests encoding textures to PNG and JPEG and decoding them back, with made-up pictures instead of
 * stored files. Halves makes the red and blue picture that most tests here and some in other
 * classes start from, and AssertNear compares colours within a tolerance, since JPEG and scaling
 * change values slightly. Special files are built by patching encoded bytes: an EXIF block is
 * inserted into a JPEG, and PngClaiming rewrites the size in a PNG header. Failures must leave the
 * target texture as it was; LoadImage on raw bytes logs them, while the result of DecodeAsync
 * carries its error to the caller.
 */
using Nubero.Testing;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class ImageConversionTests
{
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255);

    /// <summary>A texture whose left half is red and right half blue.</summary>
    internal static Texture2D Halves(int w, int h)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, x < w / 2 ? Red : Blue);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The tolerance holds for each channel by itself, alpha included, and is not a total over the
    /// four.
    /// </summary>
    static void AssertNear(Color32 want, Color32 got, int tolerance)
    {
        Assert.True(Math.Abs(want.r - got.r) <= tolerance && Math.Abs(want.g - got.g) <= tolerance
            && Math.Abs(want.b - got.b) <= tolerance && Math.Abs(want.a - got.a) <= tolerance, $"want {want}, got {got}");
    }

    [Fact]
    public void Png_and_jpeg_round_trip_keep_the_pixels()
    {
        var src = new Texture2D(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                src.SetPixel(x, y, new Color32((byte)(x * 8), (byte)(y * 8), (byte)(255 - x * 4), 255));
        src.SetPixel(0, 0, new Color32(200, 100, 50, 128));
        src.SetPixel(1, 0, new Color32(0, 0, 0, 0));
        src.Apply();
        var want = src.GetPixels32();

        var png = new Texture2D(1, 1);
        Assert.True(png.LoadImage(src.EncodeToPNG()));
        Assert.Equal((32, 32), (png.width, png.height));
        var got = png.GetPixels32();
        // Opaque pixels must come back exactly. The translucent one gets a margin of 2 for
        // rounding when colour is multiplied by alpha and divided again: 200 at alpha 128 becomes
        // 100 and returns as 199.
        for (int i = 0; i < want.Length; i++) AssertNear(want[i], got[i], want[i].a == 255 ? 0 : 2);

        byte[] fine = src.EncodeToJPG(95), coarse = src.EncodeToJPG(5);
        Assert.True(coarse.Length < fine.Length);
        var jpg = new Texture2D(1, 1);
        Assert.True(jpg.LoadImage(fine));
        // The index runs row by row, so i % 32 is x and i / 32 is y. A block is left out only
        // where both are below 8.
        got = jpg.GetPixels32();
        // JPEG has no alpha: the 8x8 block holding the translucent pixels is skipped.
        for (int i = 0; i < want.Length; i++)
            if (i % 32 >= 8 || i / 32 >= 8) AssertNear(want[i], got[i], 8);
    }

    public static TheoryData<string, byte[]?> BadBytes()
    {
        var png = Halves(8, 8).EncodeToPNG();
        return new()
        {
            { "null", null },
            { "empty", Array.Empty<byte>() },
            { "text", "<html>404</html>"u8.ToArray() },
            { "truncated png", png[..(png.Length / 2)] },
        };
    }

    /// <summary>
    /// The first value of each row is just a label for the test runner, so the method ignores it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bad_bytes_are_refused_with_a_log_line_and_the_texture_kept(string _, byte[]? bytes)
    {
        using var log = new LogCapture();
        var tex = Halves(2, 2);

        Assert.False(tex.LoadImage(bytes));
        Assert.Null(ImageConversion.DecodeImage(bytes));

        // A refused load must not resize or clear the texture, so the old size and colour are
        // checked.
        Assert.Equal((2, 2), (tex.width, tex.height));
        Assert.Equal(Red, (Color32)tex.GetPixel(0, 0));
        Assert.NotEmpty(log.Errors("[ImageConversion] "));
    }

    /// <summary>
    /// The longer side is brought down to the limit and the other follows: 400x200 at 100 is a
    /// factor of 1/4 and gives 100x50, 800x600 gives 100x75. 50x80 is already under the limit and
    /// is not enlarged, and a limit of 0 leaves 300x300 alone.
    /// </summary>
    [Theory]
    [InlineData(false, 400, 200, 100, 100, 50)]
    [InlineData(true, 800, 600, 100, 100, 75)]
    [InlineData(false, 50, 80, 100, 50, 80)]
    [InlineData(true, 300, 300, 0, 300, 300)]
    public void Max_size_scales_the_longer_side_down_keeping_aspect(bool jpeg, int w, int h, int maxSize, int wantW, int wantH)
    {
        var src = Halves(w, h);
        var bytes = jpeg ? src.EncodeToJPG(90) : src.EncodeToPNG();

        var tex = ImageConversion.DecodeImage(bytes, maxSize);

        Assert.NotNull(tex);
        Assert.Equal((wantW, wantH), (tex!.width, tex.height));
        // Samples the middle of each half, away from the seam where scaling and JPEG mix red and
        // blue.
        AssertNear(Red, tex.GetPixel(wantW / 4, wantH / 2), 16);
        AssertNear(Blue, tex.GetPixel(wantW * 3 / 4, wantH / 2), 16);
    }

    [Fact]
    public void An_rgb_texture_encodes_as_a_png_without_alpha_and_an_rgba_one_with_it()
    {
        var rgb = new Texture2D(4, 4, TextureFormat.RGB24, false);
        rgb.SetPixels32(Halves(4, 4).GetPixels32());
        rgb.Apply();
        var png = rgb.EncodeToPNG();
        // The header's colour type: 2 is RGB, 6 is RGBA.
        Assert.Equal(2, png[25]);
        // Index 25 comes after the signature (8), chunk length (4), chunk type (4), width (4),
        // height (4) and bit depth (1).
        Assert.Equal(6, Halves(4, 4).EncodeToPNG()[25]);
        var back = ImageConversion.DecodeImage(png)!;
        AssertNear(Red, back.GetPixel(0, 0), 0);
        AssertNear(Blue, back.GetPixel(3, 3), 0);
    }

    [Fact]
    public void Jpeg_orientation_tag_turns_the_picture_upright()
    {
        var jpeg = Halves(40, 20).EncodeToJPG(95);
        // An EXIF block saying "rotate 90 degrees clockwise to display" (orientation 6), right after the start marker.
        byte[] tiff = { (byte)'I', (byte)'I', 0x2A, 0, 8, 0, 0, 0, 1, 0, 0x12, 0x01, 3, 0, 1, 0, 0, 0, 6, 0, 0, 0, 0, 0, 0, 0 };
        // The segment length counts its own 2 bytes, the 6 of the Exif mark and the 26 of the
        // block, 34 in all, but not the FF E1 marker. It fits in the low byte, so the high byte is
        // 0.
        var app1 = new List<byte> { 0xFF, 0xE1, 0, (byte)(2 + 6 + tiff.Length) };
        app1.AddRange("Exif\0\0"u8.ToArray());
        app1.AddRange(tiff);
        var tagged = jpeg[..2].Concat(app1).Concat(jpeg[2..]).ToArray();

        var tex = ImageConversion.DecodeImage(tagged);

        // A quarter turn swaps the sides, so 40x20 becomes 20x40.
        Assert.Equal((20, 40), (tex!.width, tex.height));
        // The left (red) half is now on top; row 0 is the bottom.
        AssertNear(Red, tex.GetPixel(10, 30), 16);
        AssertNear(Blue, tex.GetPixel(10, 10), 16);
    }

    /// <summary>A tiny PNG whose header claims <paramref name="w"/> x <paramref name="h"/> (checksums right, pixels absent).</summary>
    static byte[] PngClaiming(uint w, uint h)
    {
        var png = Halves(2, 2).EncodeToPNG();
        // Signature (8), IHDR length (4), "IHDR" (4), width, height: patch the size and the chunk's checksum.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), h);
        // The checksum covers the chunk type and its 13 data bytes, 17 bytes from offset 12, and
        // is stored right after them at 29. It must be computed after both sizes are written, or a
        // decoder could refuse the file for a bad checksum and the size check would go untested.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the lowest: start from all ones, shift
    /// right, mix in the polynomial when a 1 drops out, and invert at the end.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// At 4 bytes a pixel, 8192x8192 would need 256 MB. 60000x60000 is 3.6 billion pixels, more
    /// than an int can hold.
    /// </summary>
    [Theory]
    [InlineData(8192u, 8192u)]
    [InlineData(16384u, 1100u)]
    [InlineData(60000u, 60000u)]
    public void A_small_file_that_claims_a_huge_size_is_refused_from_its_header_without_allocating_its_pixels(uint w, uint h)
    {
        var bytes = PngClaiming(w, h);
        Assert.True(bytes.Length < 200);
        using var log = new LogCapture();
        var tex = new Texture2D(1, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(tex.LoadImage(bytes));
        // The counter covers managed memory allocated by this thread, and the load must stay under
        // 1 MB of it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains(log.Errors("[ImageConversion] "), e => e.Contains("图片太大"));
        Assert.Equal((1, 1), (tex.width, tex.height));
    }

    [Fact]
    public void Decoding_off_the_main_thread_caps_the_longer_side_at_the_default_and_reports_failures_on_upload()
    {
        var wide = Halves(4096, 1024).EncodeToPNG();
        using var log = new LogCapture();
        var decoded = TaskWait.Done(ImageConversion.DecodeAsync(wide));
        Assert.True(decoded.succeeded);
        // 4096 is halved to the cap of 2048, and 1024 to 512 with it.
        Assert.Equal((2048, 512), (decoded.width, decoded.height));
        var tex = new Texture2D(1, 1);
        Assert.True(tex.LoadImage(decoded));
        Assert.Equal((2048, 512), (tex.width, tex.height));
        Assert.Equal(Red, (Color32)tex.GetPixel(10, 10));

        // A refusal off the main thread does not throw: it comes back as a result with succeeded
        // false and the reason in error.
        var refused = TaskWait.Done(ImageConversion.DecodeAsync(PngClaiming(8192, 8192)));
        Assert.False(refused.succeeded);
        Assert.Empty(log.Errors("[ImageConversion] "));
        // The caller logs the failure; the reason travels with the result.
        Assert.False(tex.LoadImage(refused));
        Assert.Empty(log.Errors("[ImageConversion] "));
        Assert.Contains("图片太大: 8192x8192", refused.error);
        Assert.Equal((2048, 512), (tex.width, tex.height));
    }
}
