/*
 * Checks the enlarged copy that a RawImage keeps of a small texture: it must look like fresh
 * resampling, survive a move and be replaced when the size or the texture changes. One test goes
 * through these steps in order on the same two pictures, comparing bitmaps first and then the
 * identity of keptEnlargement.
 */
using Nubero.Engine.UI;
using Nubero.Testing;
using SkiaSharp;

namespace Nubero.Engine.Tests.UI;

/// <summary>A small picture shown enlarged is resampled once and copied while its picture and size hold.</summary>
public class EnlargedPictureTests : IDisposable
{
    // At the reference width the canvas is not scaled, so whole units are whole device pixels.
    readonly UiDriver ui = new(render: true, width: 750, height: 1624);

    public void Dispose()
    {
        // The switch is static, so it is set back even when the test fails halfway.
        RawImage.keepEnlargements = true;
        ui.Dispose();
    }

    /// <summary>
    /// Each call makes a new texture with equal pixels, so assigning another one tests the
    /// texture's identity and not its content.
    /// </summary>
    static Texture2D Checker()
    {
        var t = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, (x + y) % 2 == 0 ? new Color32(240, 120, 30, 255) : new Color32(40, 90, 200, 160));
        t.Apply();
        return t;
    }

    static RawImage Picture(Transform parent, Vector2 pos, Color color)
    {
        // Eight texels across 96 units make an enlargement of 12 times.
        var p = UiDriver.CreateRect("Picture", parent, new Vector2(96, 96), pos).gameObject.AddComponent<RawImage>();
        p.texture = Checker();
        p.color = color;
        return p;
    }

    [Fact]
    public void The_kept_enlargement_draws_what_resampling_draws_and_is_made_again_only_when_the_picture_or_its_size_changes()
    {
        var canvas = UiDriver.CreateCanvas();
        var plain = Picture(canvas.transform, new Vector2(-200, 0), Color.white);
        // The tint shows that the kept copy also matches when a colour and alpha are applied.
        var tinted = Picture(canvas.transform, new Vector2(200, -300), new Color(1f, 0.5f, 0.5f, 0.8f));
        ui.Frame(2);
        ui.renderer!.RenderNow();
        using var copied = ui.renderer.ReadBitmap();
        Assert.All(new[] { plain, tinted }, p => Assert.NotNull(p.keptEnlargement));

        RawImage.keepEnlargements = false;
        ui.renderer.RenderNow();
        using var resampled = ui.renderer.ReadBitmap();
        Assert.InRange(FrameCostTests.MaxDifference(copied, resampled), 0, 2);
        RawImage.keepEnlargements = true;

        var first = plain.keptEnlargement;
        ((RectTransform)plain.transform).anchoredPosition += new Vector2(10, 30);
        ui.Frame();
        Assert.Same(first, plain.keptEnlargement);

        ((RectTransform)plain.transform).sizeDelta = new Vector2(120, 120);
        ui.Frame();
        Assert.NotSame(first, plain.keptEnlargement);

        var sized = plain.keptEnlargement;
        plain.texture = Checker();
        ui.Frame();
        Assert.NotSame(sized, plain.keptEnlargement);
    }
}
