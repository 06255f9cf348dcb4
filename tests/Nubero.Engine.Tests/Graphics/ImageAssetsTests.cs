/*
 * Covers the ways a picture becomes a sprite or texture: image files found through Resources,
 * files loaded directly, and drawings made in code through SpriteFactory. Art is a drawing with
 * many kinds of Skia content, and ScreenBytes reads back the image a texture would show. The later
 * tests compare the two ways to use a drawn texture, showing it and reading its pixels, in
 * different orders and with DrawAhead, and expect the same bytes each time. Resources.rootFolder,
 * the sprite cache and the world are static state, which is why Dispose resets what outlives a
 * test.
 */
using SkiaSharp;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class ImageAssetsTests : IDisposable
{
    readonly TempFolder dir = new();

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. The root folder must be
    /// unset before the temporary folder goes, or later loads would look in a folder that is no
    /// longer there.
    /// </summary>
    public void Dispose()
    {
        Resources.rootFolder = null!;
        EngineRuntime.ResetWorld();
        dir.Dispose();
    }

    [Fact]
    public void Resources_load_sprites_and_textures_from_image_files()
    {
        Directory.CreateDirectory(dir["Icons"]);
        File.WriteAllBytes(dir["Icons/star.png"], ImageConversionTests.Halves(20, 10).EncodeToPNG());
        File.WriteAllBytes(dir["Icons/broken.jpg"], "not an image"u8.ToArray());
        Resources.rootFolder = dir.Path;
        ImageAssets.Register();
        // Registering twice must do no harm: the loads below still share one texture.
        ImageAssets.Register();

        var sprite = Resources.Load<Sprite>("Icons/star");
        var tex = Resources.Load<Texture2D>("Icons/star");

        Assert.NotNull(sprite);
        // Loading the same path as a sprite and as a texture gives one shared Texture2D, not two
        // decoded copies.
        Assert.Same(tex, sprite!.texture);
        Assert.Equal((20, 10, "star"), (tex!.width, tex.height, tex.name));
        // The pivot is in pixels and defaults to the centre: half of 20x10 is (10, 5).
        Assert.Equal(new Vector2(10, 5), sprite.pivot);
        Assert.Null(Resources.Load<Sprite>("Icons/missing"));
        using var log = new LogCapture();
        Assert.Null(Resources.Load<Texture2D>("Icons/broken"));
        Assert.NotEmpty(log.Errors("[ImageConversion] "));

        var owned = ImageAssets.LoadSprite(dir["Icons/star.png"], new Vector2(0, 0), border: new Vector4(2, 2, 2, 2));
        EngineObject.DestroyImmediate(owned);
        // Uses == and not Assert.Null, since a destroyed engine object is still a live C#
        // reference and compares equal to null through its own operator.
        Assert.True(owned!.texture == null); // a sprite loaded from a file frees its texture
    }

    [Fact]
    public void Drawn_sprites_are_upright_and_cached_by_name()
    {
        int draws = 0;
        void Draw(SKCanvas c)
        {
            draws++;
            using var paint = new SKPaint { Color = SKColors.Red };
            c.DrawRect(0, 0, 16, 4, paint); // the top quarter, in canvas coordinates
        }

        var a = SpriteFactory.GetOrCreate("bar", 16, 16, Draw, new Vector2(0.5f, 0), new Vector4(4, 0, 4, 0));
        // The name alone is the cache key here: this call gives no pivot or border and still gets
        // the first sprite, without drawing again.
        var b = SpriteFactory.GetOrCreate("bar", 16, 16, Draw);

        Assert.Same(a, b);
        Assert.Equal(1, draws);
        var tex = (Texture2D)a.texture;
        // Canvas y runs down and texture y runs up, so canvas rows 0 to 3 are texture rows 12 to
        // 15. Row 15 is red and row 0 stays transparent.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)tex.GetPixel(8, 15));
        Assert.Equal(default, (Color32)tex.GetPixel(8, 0));
        // The pivot goes in as a fraction and comes out in pixels: (0.5, 0) of 16x16 is (8, 0).
        Assert.Equal((new Vector2(8, 0), new Vector4(4, 0, 4, 0)), (a.pivot, a.border));

        using var log = new LogCapture();
        // An exception in the drawing is caught and logged, and the caller still gets a sprite.
        var failed = SpriteFactory.FromDrawing(8, 8, _ => throw new InvalidOperationException("boom"));
        Assert.NotNull(failed);
        Assert.NotEmpty(log.Errors("[SpriteFactory] "));

        SpriteFactory.ClearCache();
        // Clearing the cache destroys the sprite and its texture, so references held elsewhere are
        // dead from then on. The next request for the name draws again, which makes two draws.
        Assert.True(a == null && tex == null);
        Assert.NotSame(a, SpriteFactory.GetOrCreate("bar", 16, 16, Draw));
        Assert.Equal(2, draws);
    }

    /// <summary>Art with what the app's drawings use: gradients, paths, a blurred layer, text and an image.</summary>
    static void Art(SKCanvas c)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(96, 64),
            new[] { new SKColor(0xFF, 0xF6, 0xE8), new SKColor(0xF0, 0x8A, 0x18, 0x80) }, SKShaderTileMode.Clamp);
        using var fill = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRoundRect(4, 4, 88, 56, 14, 14, fill);
        using var blur = new SKPaint { Color = new SKColor(0x40, 0x2E, 0x29, 0x30), ImageFilter = SKImageFilter.CreateBlur(6, 6) };
        // The circle goes to a separate layer. The blur and the paint's alpha are applied to that
        // layer as a whole at Restore.
        c.SaveLayer(blur);
        c.DrawCircle(30, 32, 14, new SKPaint { Color = SKColors.Black });
        c.Restore();
        using var path = new SKPath();
        path.MoveTo(50, 10); path.CubicTo(90, 0, 70, 60, 40, 50); path.Close();
        c.DrawPath(path, new SKPaint { Color = new SKColor(0xFF, 0x9E, 0xB8, 0xC0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 });
        using var font = new SKFont(SKTypeface.Default, 18);
        c.DrawText("Ab 12", 8, 58, font, new SKPaint { Color = new SKColor(0x40, 0x2E, 0x29), IsAntialias = true });
        using var dotPixels = new SKBitmap(new SKImageInfo(2, 2));
        dotPixels.Erase(new SKColor(0x3F, 0xA3, 0x4D));
        using var dot = SKImage.FromBitmap(dotPixels);
        c.DrawImage(dot, 80, 40);
    }

    [Fact]
    public void A_drawn_texture_keeps_its_drawing_until_first_use_and_then_has_the_pixels_of_drawing_at_once()
    {
        // The reference: the same drawing put into a bitmap at once and copied in, with no delay
        // involved.
        var eager = new Texture2D(1, 1);
        using (var bmp = new SKBitmap(new SKImageInfo(96, 64, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(SKColors.Transparent);
                Art(c);
            }
            eager.CopyFrom(bmp);
        }

        int calls = 0;
        var read = SpriteFactory.TextureFromDrawing(96, 64, c => { calls++; Art(c); }, "art");
        var drawn = SpriteFactory.TextureFromDrawing(96, 64, Art, "art");
        Assert.Equal(1, calls); // the drawing runs at once, with the state of the moment
        // The full pixels would take 96 * 64 * 4 = 24,576 bytes. Staying under a quarter of that,
        // 6,144, shows they have not been made yet.
        Assert.True(read.estimatedBytes < 96 * 64 * 4 / 4, $"{read.estimatedBytes} bytes before use");
        Assert.Equal((96, 64), (read.width, read.height));

        Assert.Equal(eager.GetPixels32(), read.GetPixels32());
        // Here encoding is the first use, while the texture above was first used by reading its
        // pixels. Both must give what the reference has.
        Assert.Equal(eager.EncodeToPNG(), drawn.EncodeToPNG());
        Assert.Equal(eager.GetPixels32(), drawn.GetPixels32());
        // Still one call: the pixels came from the recorded drawing, not from running the delegate
        // again.
        Assert.Equal(1, calls);

        // First needed on screen: drawn straight for the screen, the same image; its pixels read back exactly.
        var shown = SpriteFactory.TextureFromDrawing(96, 64, Art, "art");
        Assert.Equal(ScreenBytes(eager), ScreenBytes(shown));
        Assert.Equal(eager.GetPixels32(), shown.GetPixels32());
        EngineObject.DestroyImmediate(shown);

        // Replacing the pixels before first use forgets the drawing.
        var replaced = SpriteFactory.TextureFromDrawing(96, 64, Art);
        replaced.Reinitialize(2, 2);
        Assert.Equal(new Color32[4], replaced.GetPixels32());
        foreach (var t in new[] { eager, read, drawn, replaced }) EngineObject.DestroyImmediate(t);
    }

    [Fact]
    public void A_drawing_drawn_ahead_on_a_worker_shows_and_reads_as_one_drawn_on_first_use_and_may_be_let_go_unseen()
    {
        // The reference is shown first and read second, with no draw ahead.
        var first = SpriteFactory.TextureFromDrawing(96, 64, Art, "art");
        var expected = ScreenBytes(first);
        var pixels = first.GetPixels32();

        // Shown: the worker's image, whether it finished, is under way or was never begun (then drawn here).
        for (int i = 0; i < 20; i++)
        {
            var ahead = SpriteFactory.TextureFromDrawing(96, 64, Art, "art");
            ahead.DrawAhead();
            ahead.DrawAhead(); // once is enough
            // Yielding on even rounds gives the worker a chance to get ahead, and odd rounds go
            // straight on. Twenty rounds make it likelier that the different timings are met, and
            // the result must not depend on them.
            if (i % 2 == 0) Thread.Yield();
            Assert.Equal(expected, ScreenBytes(ahead));
            Assert.Equal(pixels, ahead.GetPixels32());
            ahead.DrawAhead(); // already drawn: nothing
            EngineObject.DestroyImmediate(ahead);
        }

        // Read before it is shown, replaced, or destroyed: the draw ahead is let go, the texture behaves as without it.
        var read = SpriteFactory.TextureFromDrawing(96, 64, Art, "art");
        read.DrawAhead();
        Assert.Equal(pixels, read.GetPixels32());
        Assert.Equal(expected, ScreenBytes(read));
        var replaced = SpriteFactory.TextureFromDrawing(96, 64, Art);
        replaced.DrawAhead();
        replaced.Reinitialize(2, 2);
        Assert.Equal(new Color32[4], replaced.GetPixels32());
        var unseen = SpriteFactory.TextureFromDrawing(96, 64, Art);
        unseen.DrawAhead();
        EngineObject.DestroyImmediate(unseen);
        // Destroying wins over a draw still under way: the worker's image must not turn up on the
        // dead texture.
        Assert.Null(unseen.GetSkiaImage());
        foreach (var t in new[] { first, read, replaced }) EngineObject.DestroyImmediate(t);
    }

    static byte[] ScreenBytes(Texture2D t)
    {
        var image = t.GetSkiaImage()!;
        // Fixes the format to premultiplied RGBA, so the bytes can be compared whatever format the
        // image has inside.
        using var bmp = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Assert.True(image.ReadPixels(bmp.Info, bmp.GetPixels(), bmp.RowBytes, 0, 0));
        // The span points into the bitmap's own memory, which is freed on return, so the bytes are
        // copied out first.
        return bmp.GetPixelSpan().ToArray();
    }
}
