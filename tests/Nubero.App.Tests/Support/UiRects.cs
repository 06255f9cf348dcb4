using Nubero.Engine.UI;

namespace Nubero.App.Tests.Support;

/// <summary>Where a UI element lies on screen, for checks that two elements do not cover each other.</summary>
public static class UiRects
{
    public static Rect WorldRect(Component c)
    {
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>A backdrop covers the whole window and shows its picture at the picture's own aspect (a round sun stays round).</summary>
    public static void AssertCoversUnstretched(Image backdrop, int width, int height)
    {
        var r = WorldRect(backdrop);
        Assert.True(r.xMin <= 0.5f && r.yMin <= 0.5f && r.xMax >= width - 0.5f && r.yMax >= height - 0.5f, $"{backdrop.name} {r} leaves part of the {width}x{height} window bare");
        var art = backdrop.sprite!.rect;
        Assert.Equal(art.width / art.height, r.width / r.height, 2);
    }
}
