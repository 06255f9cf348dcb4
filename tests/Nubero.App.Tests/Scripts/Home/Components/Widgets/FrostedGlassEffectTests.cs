/*
 * Renders a two-coloured square through a camera with the frosted-glass effect and reads back
 * pixels to prove that the blur happens. The effect creates a target texture, gives it to both the
 * camera and the raw image, and passes its settings to the material. The test then destroys the
 * effect and checks that its texture and its per-frame work are gone. Rendering is switched on in
 * the driver, at 200 × 100 to keep pixel positions simple.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components.Widgets;

public sealed class FrostedGlassEffectTests : IDisposable
{
    readonly UiDriver ui = new(render: true, width: 200, height: 100);

    public void Dispose() => ui.Dispose();

    /// <summary>A world square, red on the left and blue on the right, split at x = 0 (the screen's middle column).</summary>
    static void RedBlueSquare()
    {
        // Point filtering keeps the colour edge sharp, so any mixing found later comes from the
        // blur.
        var tex = new Texture2D(10, 10) { filterMode = FilterMode.Point };
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++) tex.SetPixel(x, y, x < 5 ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 1));
        tex.Apply();
        var go = new GameObject("Square");
        go.transform.localScale = new Vector3(8, 8, 1);
        // Ten pixels per unit makes the sprite one unit wide, and the scale makes it 8 × 8 around
        // the origin.
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10f);
    }

    [Fact]
    public void The_camera_draws_into_the_raw_images_texture_blurred_through_the_material()
    {
        RedBlueSquare();
        var camGo = new GameObject("FrostCamera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        // The view is 4 units high and, at 2:1, 8 wide, so the square fills it and the colour edge
        // falls at pixel x = 100.
        cam.orthographicSize = 2f;
        var raw = UiDriver.CreateRect("Frost", UiDriver.CreateCanvas().transform, new Vector2(200, 100)).gameObject.AddComponent<RawImage>();
        var material = new Material("FrostedGlass");
        var effect = camGo.AddComponent<FrostedGlassEffect>();
        effect.rawImage = raw;
        effect.frostMaterial = material;
        effect.transparency = 0f;
        ui.Frame(3);

        var target = effect.Target!;
        Assert.Same(target, cam.targetTexture);
        Assert.Same(target, raw.texture);
        Assert.Equal((200, 100), (target.width, target.height));
        // Blur size and strength were not set here, so these are the component's defaults reaching
        // the material.
        Assert.Equal(1f, material.GetFloat("_BlurSize"));
        Assert.Equal(0.5f, material.GetFloat("_BlurStrength"));
        Assert.Equal(0f, material.GetFloat("_Transparency"));
        Assert.Equal(new Vector4(1f / 200, 1f / 100, 0, 0), material.GetVector("_TexelSize"));

        // Four pixels either side of the edge both colours show: the camera's own picture, blurred.
        var picture = target.ToTexture2D()!;
        var left = picture.GetPixel(96, 50);
        var right = picture.GetPixel(104, 50);
        Assert.True(left.r > 0.4f && left.b > 0.05f, $"left of the edge {left}");
        Assert.True(right.b > 0.4f && right.r > 0.05f, $"right of the edge {right}");
        // Sixty pixels from the edge the red is still pure, so the blur is local and not a mix of
        // the whole picture.
        var farLeft = picture.GetPixel(40, 50);
        Assert.True(farLeft.r > 0.9f && farLeft.b < 0.05f, $"far from the edge {farLeft}");

        // Destroyed, the effect releases its texture and its step after each camera frame ends with it.
        EngineObject.Destroy(effect);
        ui.Frame();
        Assert.Null(effect.Target);
        // A marker value: an effect still running would write its own blur size over it within the
        // next frames.
        material.SetFloat("_BlurSize", 7f);
        ui.Frame(2);
        Assert.Equal(7f, material.GetFloat("_BlurSize"));
    }
}
