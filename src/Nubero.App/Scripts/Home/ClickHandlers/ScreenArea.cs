using Nubero.Engine.UI;

/// <summary>Hit tests of screen points against UI rectangles, shared by the outside-tap components.</summary>
internal static class ScreenArea
{
    /// <summary>True when the rectangle is set, active and holds the point as seen by the camera.</summary>
    public static bool Contains(RectTransform? rect, Vector2 screenPoint, Camera? camera)
    {
        if (rect == null || !rect.gameObject.activeInHierarchy) return false;
        return RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, camera);
    }
}
