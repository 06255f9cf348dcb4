/*
 * Tests render textures by copying a small known picture into one and reading parts of it back,
 * and by following a temporary texture through the pool. ReadPixels takes its source from the
 * static RenderTexture.active, so a test sets that before reading. The pool is static too, and
 * Dispose resets the world after each test so that nothing is carried over.
 */
using SkiaSharp;

namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class RenderTextureTests : IDisposable
{
    public void Dispose() => EngineRuntime.ResetWorld();

    [Fact]
    public void Blit_then_read_back_keeps_pixels_and_orientation()
    {
        var src = ImageConversionTests.Halves(8, 4);
        src.SetPixel(0, 0, new Color32(0, 255, 0, 255)); // bottom-left marker
        src.Apply();
        src.filterMode = FilterMode.Point;
        // Twice the source size, so with point filtering each source pixel becomes an exact 2x2
        // block.
        var rt = new RenderTexture(16, 8);

        Graphics.Blit(src, rt);
        RenderTexture.active = rt;
        var whole = new Texture2D(16, 8);
        whole.ReadPixels(new Rect(0, 0, 16, 8), 0, 0);
        var corner = new Texture2D(4, 4);
        corner.ReadPixels(new Rect(12, 4, 4, 4), 0, 0); // top-right quarter, into the corner texture
        var part = new Texture2D(4, 4);
        part.ReadPixels(new Rect(0, 0, 2, 2), 2, 2);    // bottom-left 2x2, written at (2, 2)

        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)whole.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)whole.GetPixel(1, 1)); // scaled 2x with point filtering
        // Column 2 is the first one past the green block. Row 7 is the top, where the left half is
        // red.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)whole.GetPixel(2, 7));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)whole.GetPixel(15, 7));
        Assert.All(corner.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 255, 255), p));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)part.GetPixel(2, 2));
        // The read wrote from (2, 2) on, so (1, 1) keeps its empty value.
        Assert.Equal(default, (Color32)part.GetPixel(1, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)rt.ToTexture2D()!.GetPixel(0, 0));
    }

    [Fact]
    public void Temporary_textures_are_reused_cleared_and_released_with_the_world()
    {
        var a = RenderTexture.GetTemporary(32, 16);
        // Painted red so that the check after reuse can tell a cleared texture from one with old
        // content.
        a.canvas!.Clear(SKColors.Red);
        RenderTexture.active = a;
        RenderTexture.ReleaseTemporary(a);
        // Releasing the active texture also clears active, so later reads cannot hit a texture
        // that is back in the pool.
        Assert.Null(RenderTexture.active);

        var b = RenderTexture.GetTemporary(32, 16);
        Assert.Same(a, b);
        Assert.Equal(default, (Color32)b.ToTexture2D()!.GetPixel(3, 3));
        // A pooled texture is handed out again for the same size, not for another one.
        Assert.NotSame(a, RenderTexture.GetTemporary(16, 16));

        RenderTexture.ReleaseTemporary(b);
        EngineRuntime.ResetWorld();
        // Resetting the world frees pooled textures, even where a test still holds a reference.
        Assert.False(b.IsCreated());
    }
}
