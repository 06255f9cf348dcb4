using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The rounded picture of a chat row: its outline, and the fan over that outline as what is drawn.</summary>
public sealed class RoundedRawImageTests : IDisposable
{
    // At the reference size the canvas is not scaled: one unit is one pixel, the canvas centre is (375, 812).
    readonly UiDriver ui = new(render: true, width: 750, height: 1624);

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(100f, 20f, 14f, 8, 10f, 36)]
    [InlineData(100f, 100f, -5f, 8, 0f, 4)]
    [InlineData(100f, 100f, 14f, 1, 14f, 12)]
    public void The_rounded_outline_clamps_its_radius_and_uses_at_least_two_segments_a_corner(float w, float h, float radius, int segments, float used, int points)
    {
        var image = new GameObject("media", typeof(RectTransform)).AddComponent<RoundedRawImage>();
        image.CornerRadius = radius;
        Assert.Equal(Math.Max(0f, radius), image.CornerRadius);
        float r = Math.Min(image.CornerRadius, Math.Min(w, h) / 2f);
        Assert.Equal(used, r);
        var outline = RoundedRawImage.BuildRoundedRectPoints(new Rect(0, 0, w, h), r, segments);
        Assert.Equal(points, outline.Count);
    }

    /// <summary>
    /// A 200 x 200 red picture with radius 80. Its bottom-left corner's arc, halfway (202.5°), at 77 from the corner's
    /// centre: inside the true arc (80), outside the chord of a two-segment corner (80 · cos 22.5° ≈ 74), and on
    /// a vertex of the eight-segment corner. So one segment asked for (two drawn) leaves the pixel bare.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(8, true)]
    public void A_shown_picture_is_drawn_as_the_fan_its_corner_segments_make(int segments, bool covered)
    {
        var canvas = UiDriver.CreateCanvas();
        var image = UiDriver.CreateRect("Media", canvas.transform, new Vector2(200, 200)).gameObject.AddComponent<RoundedRawImage>();
        var red = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) red.SetPixel(x, y, new Color32(255, 0, 0, 255));
        red.Apply();
        image.texture = red;
        image.CornerRadius = 80f;
        image.cornerSegments = segments;
        ui.Frame(2);
        ui.renderer!.RenderNow();
        using var shot = ui.renderer.ReadBitmap();

        static bool Red(SkiaSharp.SKColor c) => c.Red > 200 && c.Green < 60 && c.Blue < 60;
        Assert.True(Red(shot.GetPixel(375, 812)), "the picture's middle");
        float a = 202.5f * MathF.PI / 180f;
        float lx = -20f + 77f * MathF.Cos(a), ly = -20f + 77f * MathF.Sin(a);
        var pixel = shot.GetPixel((int)(375f + lx), (int)(812f - ly));
        Assert.Equal(covered, Red(pixel));
    }
}
