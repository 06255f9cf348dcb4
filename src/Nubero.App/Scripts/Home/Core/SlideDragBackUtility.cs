using Nubero.Engine.UI;

/// <summary>Shared rules of the back swipe.</summary>
public static class SlideDragBackUtility
{
    /// <summary>A text field has the focus, so a swipe would fight with its selection.</summary>
    public static bool IsTextInputFocused()
    {
        var es = EventSystem.current;
        var selected = es != null ? es.currentSelectedGameObject : null;
        // The one input field type serves plain and rich text alike.
        return selected != null && selected.GetComponent<InputField>() != null;
    }

    /// <summary>The gesture commits by distance (a share of the screen width) or by average speed.</summary>
    public static bool ShouldCommit(float horizontalPixels, float velocityX, float screenWidth, float commitThresholdRatio, float velocityThreshold) =>
        velocityX >= velocityThreshold || horizontalPixels >= screenWidth * commitThresholdRatio;

    /// <summary>The distance that moves a page fully off screen: its root canvas's width or the screen width, whichever is larger.</summary>
    public static float ResolveOffscreenDistance(RectTransform? target)
    {
        float screen = Screen.width;
        if (target == null) return screen;
        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.rootCanvas.transform is RectTransform root) return Math.Max(root.rect.width, screen);
        return screen;
    }
}
