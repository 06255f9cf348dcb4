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
}
