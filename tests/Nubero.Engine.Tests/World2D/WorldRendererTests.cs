/*
 * Renders small two-coloured sprites into a bitmap and reads single pixels back to check sorting,
 * flipping, tinting, scaling and culling. Square makes a sprite, Place puts it into the world with
 * its sorting values, and At translates a world position into a pixel of the 100 by 100 picture.
 * Both tests first fill the bitmap with magenta, a colour no sprite uses, to tell whether the
 * renderer painted at all.
 */
using SkiaSharp;

namespace Nubero.Engine.Tests.World2D;

public class WorldRendererTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A 10x10 sprite (one world unit); the left half <paramref name="left"/>, the right half <paramref name="right"/>.</summary>
    static Sprite Square(Color32 left, Color32 right)
    {
        // Point filtering keeps the two halves from blending, so the pixel checks can demand exact
        // colours.
        var tex = new Texture2D(10, 10) { filterMode = FilterMode.Point };
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++) tex.SetPixel(x, y, x < 5 ? left : right);
        tex.Apply();
        // Ten pixels at 10 pixels per unit make one unit, and the centred pivot lets a sprite
        // reach 0.5 units to each side of its position.
        return Sprite.Create(tex, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10f);
    }

    static SpriteRenderer Place(Sprite sprite, Vector3 at, int order = 0, string layer = "Default")
    {
        var go = new GameObject("s");
        go.transform.position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        return r;
    }

    /// <summary>
    /// World y grows upwards and bitmap y downwards, hence the minus; (1.25, 1.25) becomes pixel
    /// (81, 18). It holds only for an orthographic size of 2 with the camera over the origin.
    /// </summary>
    static SKColor At(SKBitmap bmp, float worldX, float worldY) =>
        // 100x100 surface, 2 units each side of the origin: 25 px per unit, y up.
        bmp.GetPixel((int)(50 + worldX * 25), (int)(50 - worldY * 25));

    [Fact]
    public void Sprites_draw_through_the_camera_in_sorting_order()
    {
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 2f;
        cam.backgroundColor = new Color(0, 0, 0, 1);

        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var green = new Color32(0, 255, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        // Layers are listed from back to front, and this order decides before sortingOrder does.
        SortingLayer.Define("Back", "Default", "Front");
        // Drawn in front despite its low order: the front layer beats the default one.
        Place(Square(green, green), new Vector3(1.25f, 1.25f, 5), order: -5, layer: "Front");
        // Blue covers x from 0 to 1 and red from -0.5 to 0.5, so they overlap at 0.25. Blue is
        // placed first, so only its higher order can put it on top.
        Place(Square(blue, blue), new Vector3(0.5f, 0, 0), order: 1);
        Place(Square(red, red), new Vector3(0, 0, 0), order: 0);
        Place(Square(white, white), new Vector3(1.25f, 1.25f, 0), order: 100);
        var flipped = Place(Square(red, white), new Vector3(-1.25f, -1.25f, 0));
        flipped.flipX = true;
        var tinted = Place(Square(white, white), new Vector3(-1.25f, 1.25f, 0));
        tinted.color = new Color(1, 1, 0, 1);
        // At half size the sprite covers x from -1.5 to -1. The check at -1.6 would hit it at full
        // size and must find background instead.
        tinted.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var hidden = Place(Square(white, white), new Vector3(1.25f, -1.25f, 0));
        hidden.gameObject.layer = 3;
        // Clears bit 3 only, so the camera skips layer 3 and still draws the others.
        cam.cullingMask = ~(1 << 3);

        using var bmp = new SKBitmap(100, 100);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Magenta);
            // Seven sprites are placed and the one on layer 3 is culled, so the renderer reports
            // 6. Sprites hidden behind others still count.
            Assert.Equal(6, WorldRenderer.Draw(canvas, 100, 100));
        }
        string png = Path.Combine(Path.GetTempPath(), "nubero-world-render.png");
        using (var f = File.Create(png)) bmp.Encode(f, SKEncodedImageFormat.Png, 100);

        // No sprite reaches this point, so black instead of magenta shows that the camera's
        // background colour was painted.
        Assert.Equal(SKColors.Black, At(bmp, -1.9f, 0));
        Assert.Equal(new SKColor(255, 0, 0), At(bmp, -0.25f, 0));   // red alone
        Assert.Equal(new SKColor(0, 0, 255), At(bmp, 0.25f, 0));    // blue over red
        Assert.Equal(new SKColor(0, 255, 0), At(bmp, 1.25f, 1.25f)); // front layer over order 100
        Assert.Equal(new SKColor(255, 255, 255), At(bmp, -1.5f, -1.25f)); // flipped: white now on the left
        Assert.Equal(new SKColor(255, 0, 0), At(bmp, -1.0f, -1.25f));
        Assert.Equal(new SKColor(255, 255, 0), At(bmp, -1.25f, 1.25f)); // tinted, half size
        Assert.Equal(SKColors.Black, At(bmp, -1.6f, 1.25f));
        Assert.Equal(SKColors.Black, At(bmp, 1.25f, -1.25f)); // culled layer
    }

    [Fact]
    public void Without_a_camera_nothing_is_drawn()
    {
        Place(Square(new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255)), Vector3.Zero);
        using var bmp = new SKBitmap(20, 20);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Magenta);
        Assert.Equal(0, WorldRenderer.Draw(canvas, 20, 20));
        // Without a camera even the background is left alone, so the caller's own fill survives.
        Assert.Equal(SKColors.Magenta, bmp.GetPixel(10, 10));
    }
}
