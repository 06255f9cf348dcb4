/*
 * Checks CameraImageOps on small images whose pixels tell where they came from: Coded writes each
 * pixel's coordinates into its colour and Source reads them back, so a test names the source of a
 * result pixel instead of comparing pictures. The blending tests start from Solid's flat colours
 * and probe pixels on both sides of a sticker's edge. Resolution lists, angles and UV rectangles
 * are compared as plain numbers.
 */
namespace Nubero.App.Tests.Scripts.CameraPage;

/// <summary>The camera page's pixel arithmetic as tables: rotation, crops, the UV rectangle, candidates and the sticker merge.</summary>
public class CameraImageOpsTests
{
    /// <summary>A w × h image whose pixel (x, y) carries x in red and y in green.</summary>
    static PixelBuffer Coded(int w, int h)
    {
        // The byte casts wrap from 256 on, so coordinates are distinct only below that: in a 384
        // high image row 256 reads as 0 again.
        var image = new PixelBuffer(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                image[x, y] = new Color32((byte)x, (byte)y, 0, 255);
        return image;
    }

    static (int x, int y) Source(Color32 c) => (c.r, c.g);

    /// <summary>
    /// Angles count modulo 360, so 450 acts as 90 and -90 as 270. At 90 the pixel (x, y) lands at
    /// (y, 2 - x), which takes (2, 0) to (0, 0). An angle off the quarter turns, here 45, comes out
    /// as the half turn.
    /// </summary>
    [Theory]
    // angle, result size, where source (0,0) and (2,0) of a 3 × 2 image land
    [InlineData(90, 2, 3, 0, 2, 0, 0)]
    [InlineData(450, 2, 3, 0, 2, 0, 0)]
    [InlineData(270, 2, 3, 1, 0, 1, 2)]
    [InlineData(-90, 2, 3, 1, 0, 1, 2)]
    [InlineData(180, 3, 2, 2, 1, 0, 1)]
    [InlineData(45, 3, 2, 2, 1, 0, 1)]
    public void Rotation_moves_each_pixel_as_the_table_says(int angle, int w, int h, int x00, int y00, int x20, int y20)
    {
        var src = Coded(3, 2);
        var turned = CameraImageOps.Rotate(src, angle);
        Assert.Equal((w, h, true), (turned.width, turned.height, turned.opaque));
        Assert.Equal((0, 0), Source(turned[x00, y00]));
        Assert.Equal((2, 0), Source(turned[x20, y20]));
        Assert.Same(src, CameraImageOps.Rotate(src, 360));
    }

    [Fact]
    public void A_sideways_full_frame_stands_upright_and_crops_to_the_preview_aspect()
    {
        var upright = CameraImageOps.Rotate(new PixelBuffer(1920, 1080), 90);
        Assert.Equal((1080, 1920), (upright.width, upright.height));
        // The height stays and the width becomes 384 × 0.5 = 192; the 24 spare columns are split
        // evenly, so column 0 comes from column 12.
        var cropped = CameraImageOps.CropToAspect(Coded(216, 384), 0.5f);
        Assert.Equal((192, 384), (cropped.width, cropped.height));
        Assert.Equal((12, 0), Source(cropped[0, 0]));
        var tall = CameraImageOps.CropToAspect(Coded(200, 100), 4f);
        Assert.Equal((200, 50, (0, 25)), (tall.width, tall.height, Source(tall[0, 0])));
        var same = CameraImageOps.CropToAspect(Coded(4, 2), 2f);
        Assert.Equal((4, 2), (same.width, same.height));
    }

    /// <summary>
    /// The side that is too long shrinks to the ratio of the aspects: 0.4618 / 0.5625 = 0.82098,
    /// with half of the rest, 0.0895, cut from each end. In the last row the ratio is 0.9999, which
    /// four decimals tell from 1, so it passes only if nearly equal aspects give the whole picture.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 0.4618f, 0.0895f, 0f, 0.82098f, 1f)]
    [InlineData(0.4618f, 0.5625f, 0f, 0.0895f, 1f, 0.82098f)]
    [InlineData(0.5f, 0.50005f, 0f, 0f, 1f, 1f)]
    public void The_preview_uv_rectangle_centres_the_part_that_fills_the_preview(float camera, float preview, float x, float y, float w, float h)
    {
        var uv = CameraImageOps.PreviewUv(camera, preview);
        Assert.Equal(x, uv.x, 3);
        Assert.Equal(y, uv.y, 3);
        Assert.Equal(w, uv.width, 4);
        Assert.Equal(h, uv.height, 4);
    }

    [Fact]
    public void Candidates_start_with_the_forced_aspect_on_the_long_side_as_height_and_end_with_the_configured_request()
    {
        // 4096 × 0.46182266 = 1891.6, rounded to the 1892 of the first entry.
        var defaults = CameraImageOps.CandidateResolutions(0.46182266f, 4096, 2000, 1080, 2340);
        Assert.Equal(new[] { (1892, 4096), (4096, 3072), (4000, 3000), (3840, 2160), (3000, 4000), (2160, 3840), (2560, 1440), (2340, 1080), (1080, 2340) }, defaults);
        // A wide forced aspect keeps the side on the height; a configured request is taken as it is.
        Assert.Equal((8192, 4096), CameraImageOps.CandidateResolutions(2f, 4096, 2000, 2340, 1080)[0]);
        Assert.Equal((2340, 1080), CameraImageOps.CandidateResolutions(2f, 4096, 2000, 2340, 1080)[^1]);
        // An aspect of 0 forces nothing, so the list lacks that first entry: 8 instead of 9.
        var none = CameraImageOps.CandidateResolutions(0f, 4096, 2000, 1080, 2340);
        Assert.Equal((4096, 3072), none[0]);
        Assert.Equal(8, none.Count);
        // The long side is the larger of the two limits, in whichever order they come.
        Assert.Equal((2500, 5000), CameraImageOps.CandidateResolutions(0.5f, 1000, 5000, 1, 1)[0]);
        // The preview turns against the given angle, and the result is brought within half a turn:
        // 270 gives 90, not -270.
        Assert.Equal(new[] { 0f, -90f, 180f, 90f }, new[] { 0, 90, 180, 270 }.Select(CameraImageOps.PreviewTurn));
        Assert.Equal(9f / 16f, CameraImageOps.DisplayedAspect(1920, 1080, 90), 4);
    }

    [Fact]
    public void The_preview_crop_reads_the_uv_region_and_a_negative_width_or_height_mirrors_it()
    {
        var src = Coded(10, 4);
        var crop = CameraImageOps.CropUv(src, new Rect(0.2f, 0.25f, 0.5f, 0.5f));
        Assert.Equal((5, 2, (2, 1), (6, 2)), (crop.width, crop.height, Source(crop[0, 0]), Source(crop[4, 1])));
        // The origin stays 0 with a width of -1, yet the whole image is covered, read from column
        // 9 down to 0.
        var mirrored = CameraImageOps.CropUv(src, new Rect(0f, 0f, -1f, 1f));
        Assert.Equal(((9, 0), (0, 3)), (Source(mirrored[0, 0]), Source(mirrored[9, 3])));
        var flipped = CameraImageOps.CropUv(src, new Rect(0f, 0f, 1f, -1f));
        Assert.Equal((0, 3), Source(flipped[0, 0]));
    }

    static PixelBuffer Solid(int w, int h, Color32 c)
    {
        var image = new PixelBuffer(w, h);
        Array.Fill(image.pixels, c);
        return image;
    }

    [Fact]
    public void Stickers_blend_by_alpha_above_the_threshold_and_only_where_they_overlap_the_photo()
    {
        var photo = Solid(100, 50, new Color32(0, 0, 0, 255));
        var sticker = Solid(10, 10, new Color32(200, 100, 50, 255));
        sticker[0, 0] = new Color32(255, 255, 255, 2);     // alpha 2/255 ≤ 0.01: skipped
        sticker[1, 0] = new Color32(255, 255, 255, 128);   // half mixed in
        // Preview 200 × 100 on screen; a 20 × 20 sticker maps to 10 × 10 photo pixels; its centre at the right edge.
        var merged = CameraImageOps.MergeStickers(photo, new[] { new CameraImageOps.StickerPlacement(sticker, new Vector2(20, 20), new Vector2(1f, 0.5f)) }, new Vector2(200, 100));
        Assert.NotSame(photo, merged);
        Assert.Equal(new Color32(0, 0, 0, 255), photo[99, 25]);
        Assert.Equal(new Color32(0, 0, 0, 255), merged[95, 20]);
        // Alpha 128 / 255 = 0.502 mixes white into black as 128; the alpha is mixed as well: 255 ×
        // 0.498 + 128 × 0.502 = 191.
        Assert.Equal(new Color32(128, 128, 128, 191), merged[96, 20]);
        Assert.Equal(new Color32(200, 100, 50, 255), merged[99, 25]);
        // The sticker covers columns 95 to 104 and rows 20 to 29, so column 94 and row 30 lie just
        // outside it; its columns from 100 on fall off the photo.
        Assert.Equal(new Color32(0, 0, 0, 255), merged[94, 25]);
        Assert.Equal(new Color32(0, 0, 0, 255), merged[99, 30]);

        Assert.Same(photo, CameraImageOps.MergeStickers(photo, Array.Empty<CameraImageOps.StickerPlacement>(), new Vector2(200, 100)));
        var clear = Solid(4, 4, new Color32(255, 0, 0, 2));
        var untouched = CameraImageOps.MergeStickers(photo, new[] { new CameraImageOps.StickerPlacement(clear, new Vector2(8, 8), new Vector2(0.5f, 0.5f)) }, new Vector2(200, 100));
        Assert.Equal(photo.pixels, untouched.pixels);
    }

    [Fact]
    public void A_sticker_keeps_its_own_aspect_when_its_box_is_wider_than_the_picture()
    {
        var photo = Solid(100, 100, new Color32(0, 0, 0, 255));
        var tall = Solid(10, 20, new Color32(255, 255, 255, 255));
        // The 10 × 20 picture fits the 40 × 40 box as 20 × 40 around (50, 50), columns 40 to 59;
        // stretched to the box it would paint 1600 pixels.
        var merged = CameraImageOps.MergeStickers(photo, new[] { new CameraImageOps.StickerPlacement(tall, new Vector2(40, 40), new Vector2(0.5f, 0.5f)) }, new Vector2(100, 100));
        int painted = merged.pixels.Count(p => p.r == 255);
        Assert.Equal(20 * 40, painted);
        Assert.Equal(255, merged[40, 30].r);
        Assert.Equal(0, merged[39, 30].r);
    }
}
