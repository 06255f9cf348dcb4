using Nubero.Engine.UI;

/// <summary>Hit tests of screen points against UI rectangles, shared by the outside-tap components.</summary>
internal static class ScreenArea
{
    /// <summary>
    /// True when the rectangle is set, active and holds the point as seen by the camera. Overlay canvases draw in
    /// screen space, so a camera passed for them (the scene's main camera, say) is left out.
    /// </summary>
    public static bool Contains(RectTransform? rect, Vector2 screenPoint, Camera? camera)
    {
        if (rect == null || !rect.gameObject.activeInHierarchy) return false;
        return RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, CameraFor(rect, camera));
    }

    public static Camera? CameraFor(Component target, Camera? camera)
    {
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay) return null;
        return camera;
    }
}
