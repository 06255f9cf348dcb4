using SkiaSharp;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class ImageAssetsTests : IDisposable
{
    readonly TempFolder dir = new();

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
        ImageAssets.Register();

        var sprite = Resources.Load<Sprite>("Icons/star");
        var tex = Resources.Load<Texture2D>("Icons/star");

        Assert.NotNull(sprite);
        Assert.Same(tex, sprite!.texture);
        Assert.Equal((20, 10, "star"), (tex!.width, tex.height, tex.name));
        Assert.Equal(new Vector2(10, 5), sprite.pivot);
        Assert.Null(Resources.Load<Sprite>("Icons/missing"));
        using var log = new LogCapture();
        Assert.Null(Resources.Load<Texture2D>("Icons/broken"));
        Assert.NotEmpty(log.Errors("[ImageConversion] "));

        var owned = ImageAssets.LoadSprite(dir["Icons/star.png"], new Vector2(0, 0), border: new Vector4(2, 2, 2, 2));
        EngineObject.DestroyImmediate(owned);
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
        var b = SpriteFactory.GetOrCreate("bar", 16, 16, Draw);

        Assert.Same(a, b);
        Assert.Equal(1, draws);
        var tex = (Texture2D)a.texture;
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)tex.GetPixel(8, 15));
        Assert.Equal(default, (Color32)tex.GetPixel(8, 0));
        Assert.Equal((new Vector2(8, 0), new Vector4(4, 0, 4, 0)), (a.pivot, a.border));

        using var log = new LogCapture();
        var failed = SpriteFactory.FromDrawing(8, 8, _ => throw new InvalidOperationException("boom"));
        Assert.NotNull(failed);
        Assert.NotEmpty(log.Errors("[SpriteFactory] "));

        SpriteFactory.ClearCache();
        Assert.True(a == null && tex == null);
        Assert.NotSame(a, SpriteFactory.GetOrCreate("bar", 16, 16, Draw));
        Assert.Equal(2, draws);
    }
}
