/*
 * Checks avatar cropping at two levels: pure pixel and arithmetic helpers on small textures with
 * known results, and crop views built from templates and driven by drags, taps, wheel and touches.
 * The view tests build a view, Show a photo, let frames pass so that layout and input are ready,
 * then act and read position, scale or the image handed to the callback. Each test has its own UI
 * driver and log list, and Dispose releases the driver and the log subscription.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The avatar pixel helpers on small fixtures, and the crop view driven through real input.</summary>
public sealed class AvatarCropTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly List<string> logs = new();

    public AvatarCropTests() => Debug.logMessageReceived += OnLog;

    void OnLog(string message, string stack, LogType type) => logs.Add(message);

    /// <summary>
    /// The log event is static, so a handler left attached would keep this instance alive and go on
    /// receiving the messages of later tests.
    /// </summary>
    public void Dispose()
    {
        Debug.logMessageReceived -= OnLog;
        ui.Dispose();
    }

    static Texture2D Filled(int w, int h, Color32 colour)
    {
        var tex = new Texture2D(w, h);
        tex.GetPixelSpan().Fill(colour);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Red is not 0, which lets the mask tests tell a cleared pixel from one that only lost its
    /// alpha.
    /// </summary>
    static readonly Color32 Opaque = new(200, 100, 50, 255);

    /// <summary>
    /// The radius is 2 around (2, 2). The expected values fit alpha = 255 x (r - distance) / 1.5,
    /// capped at 255: distance 1 gives 170 and distance 1.41 gives 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]      // corner, distance 2.83: outside, cleared to transparent black
    [InlineData(2, 0, 0, false)]     // distance 2 = r: the soft edge's outer end
    [InlineData(1, 1, 100, false)]   // distance 1.41: inside the soft edge, alpha x 0.39
    [InlineData(3, 2, 170, false)]   // distance 1: alpha x 0.67
    [InlineData(2, 2, 255, false)]   // the centre: untouched
    public void The_circle_mask_of_a_four_pixel_square_clears_outside_and_softens_the_rim(int x, int y, int alpha, bool cleared)
    {
        var tex = AvatarCropHelper.ApplyCircleMask(Filled(4, 4, Opaque))!;
        Color32 p = tex.GetPixel(x, y);
        Assert.Equal(alpha, p.a);
        // Alpha 0 alone does not mean cleared: at distance 2 the pixel is fully transparent but
        // keeps its colour, while the corner beyond it loses both.
        Assert.Equal(cleared, p.r == 0);
    }

    /// <summary>
    /// The centre is at (r, r) with r half the width, whatever the height. In the 4 by 6 image (3,
    /// 5) is 3.16 from (2, 2), well outside the circle, yet stays opaque because only rows 0 to 3
    /// are masked.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 3, 5, 255)]   // taller than wide: the rows above the 4 by 4 square stay as they are
    [InlineData(4, 6, 0, 0, 0)]
    [InlineData(6, 4, 0, 0, 0)]     // wider than tall: r = 3, the rows it has are masked and nothing past them is read
    [InlineData(6, 4, 3, 3, 255)]
    [InlineData(6, 4, 5, 3, 170)]   // distance 2 from (3, 3): alpha x 0.67
    public void The_circle_mask_takes_the_width_as_its_diameter(int w, int h, int x, int y, int alpha)
    {
        var tex = AvatarCropHelper.ApplyCircleMask(Filled(w, h, Opaque))!;
        Assert.Equal(alpha, ((Color32)tex.GetPixel(x, y)).a);
        Assert.Null(AvatarCropHelper.ApplyCircleMask(null));
    }

    [Theory]
    [InlineData("PNG", "image/png")]
    [InlineData("png", "image/png")]
    [InlineData("jpg", "image/jpeg")]
    [InlineData("webp", "image/jpeg")]
    [InlineData("", "image/jpeg")]
    public void Encoding_gives_png_only_for_png_and_jpeg_for_everything_else(string format, string mime)
    {
        var (bytes, type) = AvatarCropHelper.EncodeImage(Filled(8, 8, Opaque), format, 85);
        Assert.Equal(mime, type);
        // A PNG file starts with byte 0x89 and a JPEG with 0xFF, so the data is checked as well as
        // the reported type.
        Assert.Equal(mime == "image/png" ? (byte)0x89 : (byte)0xFF, bytes[0]);
    }

    [Fact]
    public void Scaling_keeps_the_same_image_at_its_own_size_and_resamples_otherwise()
    {
        var tex = Filled(8, 6, Opaque);
        // At an unchanged size the result is the input itself, not a copy. Code that releases the
        // result has to check for that first, or it destroys the caller's texture.
        Assert.Same(tex, AvatarCropHelper.ScaleTexture(tex, 8, 6));
        var scaled = AvatarCropHelper.ScaleTexture(tex, 3, 5)!;
        Assert.NotSame(tex, scaled);
        Assert.Equal((3, 5), (scaled.width, scaled.height));
        Color32 mid = scaled.GetPixel(1, 2);
        // Resampling may round a little, so a few steps around 200 are accepted.
        Assert.InRange(mid.r, 198, 202);
        Assert.Equal(255, mid.a);
        Assert.Null(AvatarCropHelper.ScaleTexture(null, 2, 2));
    }

    /// <summary>
    /// The block starts at (300 - 200) / 2 = 50, so (50, 0) becomes (0, 0) and (249, 199) becomes
    /// (199, 199). The blue pixel at 49 lies just outside and would show up if the block started
    /// one pixel early.
    /// </summary>
    [Fact]
    public void The_square_crop_of_300_by_200_copies_the_centre_block_at_50_0()
    {
        var tex = Filled(300, 200, Opaque);
        tex.SetPixel(50, 0, Color.red);
        tex.SetPixel(49, 0, Color.blue);
        tex.SetPixel(249, 199, Color.green);
        var square = AvatarCropHelper.CropToSquare(tex);
        Assert.Equal((200, 200), (square.width, square.height));
        Assert.Equal(Color.red, square.GetPixel(0, 0));
        Assert.Equal(Color.green, square.GetPixel(199, 199));
        var circle = AvatarCropHelper.CropToCircle(tex, 64)!;
        Assert.Equal((64, 64, 0, 255), (circle.width, circle.height, (int)((Color32)circle.GetPixel(0, 0)).a, (int)((Color32)circle.GetPixel(32, 32)).a));
    }

    [Fact]
    public void Compression_returns_the_first_encoding_that_fits_and_else_a_halved_square()
    {
        var noise = new Texture2D(600, 400);
        // A fixed seed gives the same noise on each run, and noise compresses badly, so the
        // qualities differ clearly in size.
        var rnd = new System.Random(7);
        var px = noise.GetPixelSpan();
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), 255);
        noise.Apply();
        var first = noise.EncodeToJPG(80);
        // The limit is exactly the size at quality 80: an encoding as long as the limit counts as
        // fitting.
        Assert.Equal(first, AvatarCropHelper.CompressToSize(noise, first.Length, 80));
        var lowest = noise.EncodeToJPG(10);
        // Quality 10 fits: the steps down from 80 reach it.
        Assert.Equal(lowest, AvatarCropHelper.CompressToSize(noise, lowest.Length, 80));
        // No JPEG fits in one byte, so each quality fails and the fallback is returned even though
        // it exceeds the limit too. Its side of 300 is half the longer side of 600.
        var fallback = AvatarCropHelper.CompressToSize(noise, 1, 15);
        var decoded = ImageConversion.DecodeImage(fallback)!;
        Assert.Equal((300, 300), (decoded.width, decoded.height));
        // The caller's image is never the one released.
        Assert.True(noise != null && noise.isReadable);
    }

    [Fact]
    public void The_display_sprite_spans_the_image_with_a_centred_pivot()
    {
        var tex = Filled(40, 20, Opaque);
        var sprite = AvatarCropHelper.CreateCircleSprite(tex)!;
        Assert.Same(tex, sprite.texture);
        Assert.Equal((40f, 20f, 100f), (sprite.rect.width, sprite.rect.height, sprite.pixelsPerUnit));
        // The pivot is in pixels, not a fraction: half of 40 by 20.
        Assert.Equal(new Vector2(20f, 10f), sprite.pivot);
        Assert.Null(AvatarCropHelper.CreateCircleSprite(null));
    }

    /// <summary>
    /// In the first row the photo is 100 units wide for 10 pixels, so the frame from 25 to 75
    /// starts at pixel 2.5, rounded to 2, and is 5 pixels wide. In the fourth row the start of 8 is
    /// pulled back to 10 - 5 = 5. In the last, 10 units cover 0.4 of a pixel and the side is raised
    /// to 1.
    /// </summary>
    [Theory]
    // frame min x/y, frame max x, photo min x/y, photo max x/y, W, H -> x, y, side
    [InlineData(25f, 25f, 75f, 0f, 0f, 100f, 100f, 10, 10, 2, 2, 5)]     // 2.5 -> 2 and 5 exact: halves go to even
    [InlineData(35f, 35f, 85f, 0f, 0f, 100f, 100f, 10, 10, 4, 4, 5)]     // 3.5 -> 4
    [InlineData(-20f, 0f, 30f, 0f, 0f, 100f, 100f, 10, 10, 0, 0, 5)]     // left of the photo: starts at 0
    [InlineData(80f, 80f, 130f, 0f, 0f, 100f, 100f, 10, 10, 5, 5, 5)]    // past the right edge: starts at W - s
    [InlineData(0f, 0f, 10f, 0f, 0f, 100f, 100f, 4, 4, 0, 0, 1)]         // 0.4 of a pixel under the frame: one pixel
    public void The_crop_block_rounds_half_to_even_and_stays_inside_the_photo(
        float fx, float fy, float fMax, float px, float py, float pMaxX, float pMaxY, int w, int h, int x, int y, int side)
    {
        // The frame is square, so its upper y is derived from its width instead of being another
        // column.
        var block = CustomAvatarCropper.CropBlock(new Vector3(fx, fy, 0), new Vector3(fMax, fy + (fMax - fx), 0),
            new Vector3(px, py, 0), new Vector3(pMaxX, pMaxY, 0), w, h);
        Assert.Equal((x, y, side), block);
    }

    CustomAvatarCropper BuildCropper()
    {
        var canvas = UiDriver.CreateCanvas();
        var cropper = CustomAvatarCropperTemplate.Build(canvas.transform);
        ui.Frame();
        return cropper;
    }

    [Fact]
    public void Without_a_photo_the_view_stays_closed_and_never_calls_back()
    {
        var cropper = BuildCropper();
        int calls = 0;
        // Neither a result nor a cancel is reported for a missing photo, so a caller cannot rely
        // on the callback to learn of it.
        cropper.Show(null, (_, _) => calls++);
        ui.Frame(2);
        Assert.False(cropper.gameObject.activeSelf);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_four_by_three_photo_spans_the_circle_with_its_short_side_drags_within_bounds_and_zooms_to_eight()
    {
        var cropper = BuildCropper();
        cropper.Show(Filled(400, 300, Opaque), (_, _) => { });
        ui.Frame(2);
        Assert.True(cropper.IsOpen);
        var photo = cropper.photoRawImage!.rectTransform;
        // The short side of 300 is stretched to the 600 of the circle, a factor of 2, which makes
        // the long side 800.
        Assert.Equal(new Vector2(800f, 600f), photo.sizeDelta);
        // Far to the right: held where the circle's left edge meets the photo's (400 - 300 = 100 units).
        ui.Drag("CropperFrame", new Vector2(2000f, 0f));
        Assert.Equal(100f, cropper.ImagePos.X, 2);
        Assert.Equal(0f, cropper.ImagePos.Y, 2);
        ui.Drag("CropperFrame", new Vector2(0f, -2000f));
        // At scale 1 the photo is exactly as high as the circle, so there is no room to move
        // vertically.
        Assert.Equal(0f, cropper.ImagePos.Y, 2);
        // Both zoom steps go far past the limits, which hold the scale between 1 and 8. Back at
        // scale 1 the position still has to respect the bound of 100.
        cropper.Zoom(100f, Vector2.Zero);
        Assert.Equal(8f, cropper.ImageScale);
        cropper.Zoom(-100f, Vector2.Zero);
        Assert.Equal(1f, cropper.ImageScale);
        Assert.Equal(100f, cropper.ImagePos.X, 2);
    }

    [Fact]
    public void Confirm_hands_over_a_masked_512_square_from_under_the_frame_and_cancel_hands_over_nothing()
    {
        var cropper = BuildCropper();
        var photo = Filled(400, 300, Opaque);
        // The left quarter is blue: after a drag to the far right the frame sits over it.
        for (int y = 0; y < 300; y++) for (int x = 0; x < 100; x++) photo.SetPixel(x, y, Color.blue);
        photo.Apply();
        (bool ok, Texture2D? image) result = default;
        cropper.Show(photo, (ok, image) => result = (ok, image));
        ui.Frame(2);
        ui.Drag("CropperFrame", new Vector2(2000f, 0f));
        ui.Tap("CropperConfirm");
        Assert.True(result.ok);
        var image = result.image!;
        Assert.Equal((512, 512), (image.width, image.height));
        Assert.Equal(0, ((Color32)image.GetPixel(0, 0)).a);
        // The frame now covers the leftmost 300 of the 400 pixels. Blue fills the first 100 of
        // them, a third of the output or about 171 of 512 pixels, so 40 is blue and 470 is not.
        // Row 256 is used because the circle is widest there.
        Assert.Equal(Color.blue, image.GetPixel(40, 256));
        Assert.Equal((Color)Opaque, image.GetPixel(470, 256));
        Assert.False(cropper.gameObject.activeSelf);
        // The photo belongs to the caller and must survive the confirm; it is shown again just
        // below.
        Assert.Equal(400, photo.width);

        cropper.Show(photo, (ok, image) => result = (ok, image));
        ui.Frame(2);
        ui.Tap("CropperCancel");
        // Cancel does call back, with false and no image, unlike a Show without a photo.
        Assert.Equal((false, (Texture2D?)null), result);
    }

    /// <summary>
    /// At scale 8 the frame covers 4 / 8 = 0.5 of a pixel, raised to one. It starts at 2 - 0.25 =
    /// 1.75, rounded to 2, which picks the blue pixel (2, 2), and that single pixel is scaled up to
    /// 512.
    /// </summary>
    [Fact]
    public void A_photo_of_four_pixels_zoomed_all_the_way_in_still_crops_its_pixel_under_the_frame()
    {
        var cropper = BuildCropper();
        var photo = Filled(4, 4, Opaque);
        photo.SetPixel(2, 2, Color.blue);
        photo.Apply();
        (bool ok, Texture2D? image) result = default;
        cropper.Show(photo, (ok, image) => result = (ok, image));
        ui.Frame(2);
        cropper.Zoom(100f, Vector2.Zero);
        ui.Tap("CropperConfirm");
        Assert.True(result.ok);
        Assert.Equal((512, 512), (result.image!.width, result.image.height));
        Assert.Equal(Color.blue, result.image.GetPixel(256, 256));
        Assert.False(cropper.gameObject.activeSelf);
    }

    [Fact]
    public void The_wheel_zooms_around_the_pointer()
    {
        var cropper = BuildCropper();
        cropper.Show(Filled(300, 300, Opaque), (_, _) => { });
        ui.Frame(2);
        // The pointer must be over the frame before the wheel turns. One notch up multiplies the
        // starting scale of 1 by 1.2.
        Input.InjectMousePosition(ui.ScreenPointOf(ui.Find("CropperFrame")));
        Input.InjectWheel(new Vector2(0f, 1f));
        ui.Frame();
        Assert.Equal(1.2f, cropper.ImageScale, 3);
    }

    [Fact]
    public void The_finger_left_after_a_pinch_pans_from_where_the_last_single_finger_drag_was_remembered()
    {
        var cropper = BuildCropper();
        cropper.Show(Filled(300, 300, Opaque), (_, _) => { });
        ui.Frame(2);
        // A square photo at scale 1 fills the circle exactly and could not move, so it is zoomed
        // in first to leave room for panning.
        cropper.Zoom(100f, Vector2.Zero);
        var centre = ui.ScreenPointOf(ui.Find("CropperFrame"));
        // One finger drags 10 pixels: that sets the units per pixel and the remembered position.
        var start = cropper.ImagePos;
        Input.InjectTouch(0, TouchPhase.Began, centre);
        ui.Frame();
        Input.InjectTouch(0, TouchPhase.Moved, centre + new Vector2(10f, 0f));
        ui.Frame();
        float perPixel = (cropper.ImagePos.X - start.X) / 10f;
        Assert.True(perPixel > 0f);
        Input.InjectTouch(0, TouchPhase.Ended, centre + new Vector2(10f, 0f));
        ui.Frame();

        // Both fingers move by the same 80 pixels, so their distance stays 120 and the gesture
        // does not change the zoom.
        Vector2 a = centre - new Vector2(60f, 0f), b = centre + new Vector2(60f, 0f), step = new(80f, 0f);
        Input.InjectTouch(0, TouchPhase.Began, a);
        Input.InjectTouch(1, TouchPhase.Began, b);
        ui.Frame();
        Input.InjectTouch(0, TouchPhase.Moved, a + step);
        Input.InjectTouch(1, TouchPhase.Moved, b + step);
        ui.Frame();
        // Read after the two-finger move, so the check below sees only what the remaining finger
        // adds.
        var afterPinch = cropper.ImagePos;
        Input.InjectTouch(1, TouchPhase.Ended, b + step);
        ui.Frame();
        // A moving finger pans by its distance from the position remembered at the last single-finger move.
        var at = a + step + new Vector2(1f, 0f);
        Input.InjectTouch(0, TouchPhase.Moved, at);
        ui.Frame();
        // The finger ends at -60 + 80 + 1 = 21 pixels from the centre and the remembered position
        // is at 10, so the photo pans by 11 pixels' worth, not by the 1 pixel the finger moved
        // since the pinch.
        Assert.Equal(afterPinch.X + (at.X - (centre.X + 10f)) * perPixel, cropper.ImagePos.X, 2);
        Input.InjectTouch(0, TouchPhase.Ended, at);
        ui.Frame();
    }

    [Fact]
    public void The_circle_add_on_fixes_the_circle_locks_the_selection_over_it_and_holds_zoom_and_pan_within_the_image()
    {
        var canvas = UiDriver.CreateCanvas();
        var cropper = EditHeadPageTemplate.BuildPlatformCropper(canvas.transform);
        var ctrl = cropper.GetComponent<TrimoraImageController>()!;
        cropper.Show(Filled(400, 300, Opaque), (_, _) => { });
        ui.Frame(2);
        Assert.False(cropper.autoZoomEnabled);
        Assert.False(cropper.selectionMoveHandle!.activeSelf);
        Assert.False(ui.Find("ResizeHandleLowerLeft").activeSelf);
        var v = cropper.ViewportSize;
        // The smaller ratio is the scale at which the whole image fits into the viewport. The
        // add-on uses it as its base: the upper zoom limit below is 4 times this value.
        float fit = Math.Min(v.X / 400f, v.Y / 300f);
        Assert.Equal(fit, cropper.ImageHolderScale, 3);
        // Before the circle is set nothing is locked.
        var before = cropper.SelectionSize;
        ctrl.Zoom(0.5f);
        ui.Frame();
        Assert.Equal(before, cropper.SelectionSize);

        ctrl.Zoom(-10f);
        // From this call on the circle has a fixed size in viewport units. The selection is
        // measured in image units, so it is the diameter divided by the holder's scale and shrinks
        // as the image is zoomed in.
        ctrl.InitCircleSize();
        Assert.Equal(0.85f * Math.Min(v.X, v.Y), ctrl.CircleDiameter, 2);
        Assert.Contains(logs, l => l.StartsWith("[ImageCtrl] 圆圈 viewport 中心 = "));
        Assert.Equal(ctrl.CircleDiameter / cropper.ImageHolderScale, cropper.SelectionSize.X, 2);

        ctrl.Zoom(100f);
        Assert.Equal(4f * fit, cropper.ImageHolderScale, 3);
        ui.Frame();
        // The selection still covers the circle: its centre in viewport units is the circle's.
        var centre = cropper.ImageHolderPosition + cropper.ImageHolderScale * (cropper.SelectionPosition + cropper.SelectionSize * 0.5f);
        Assert.Equal(ctrl.CircleCentre.X, centre.X, 1);
        Assert.Equal(ctrl.CircleDiameter / cropper.ImageHolderScale, cropper.SelectionSize.X, 2);
        // Panned far: the zoomed image still covers the viewport.
        ui.Drag(ui.ScreenPointOf(ui.Find("Viewport")), ui.ScreenPointOf(ui.Find("Viewport")) + new Vector2(3000f, 3000f));
        // The holder's position is the image's lower-left corner in the viewport. Dragged up and
        // to the right it stops at 0 on both axes, since going further would uncover the
        // lower-left edge.
        Assert.Equal(0f, cropper.ImageHolderPosition.X, 2);
        Assert.Equal(0f, cropper.ImageHolderPosition.Y, 2);
    }

    /// <summary>
    /// The rows give position, view, scaled size and result, while ClampAxis takes the scaled size
    /// before the view. With view 100 and size 50 the image is centred at (100 - 50) / 2 = 25; with
    /// size 200 the position may run from 100 - 200 = -100 to 0, and -40 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f, 50f, 25f)]     // smaller than the view: centred
    [InlineData(10f, 100f, 200f, 0f)]     // past the lower-left edge: held at 0
    [InlineData(-150f, 100f, 200f, -100f)] // past the far edge: held at view - size
    [InlineData(-40f, 100f, 200f, -40f)]
    public void The_add_on_clamps_each_axis_by_the_scaled_image_and_the_view(float p, float view, float scaled, float want) =>
        Assert.Equal(want, TrimoraImageController.ClampAxis(p, scaled, view), 3);
}
