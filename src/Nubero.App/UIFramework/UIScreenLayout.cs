using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>Whether the screen counts as a tablet (canvases then scale by height).</summary>
public static class UIScreenLayout
{
    public static bool UsesTabletLayout() => UsesTabletLayout(Screen.width, Screen.height);

    internal static bool UsesTabletLayout(float width, float height)
    {
        float longSide = Math.Max(width, height);
        if (longSide < 1f) return false;
        return Math.Min(width, height) / longSide >= 0.6f;
    }
}
