using Nubero.Engine.UI;

/// <summary>Small scene helpers of the map screen: finding objects and children, stretching rectangles, the system bars.</summary>
public partial class AMapWebViewMapTest
{
    /// <summary>The first descendant named exactly <paramref name="name"/>, depth first, each child before its own children.</summary>
    public static Transform? FindChildRecursive(Transform? root, string? name) =>
        root == null || string.IsNullOrEmpty(name) ? null : root.FindDeep(name);

    /// <summary>Fills the parent: anchors at the corners, no offsets, no shift, unit scale.</summary>
    public static void StretchRectTransform(RectTransform? rect)
    {
        if (rect == null) return;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = rect.offsetMax = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        rect.localScale = Vector3.One;
    }

    /// <summary>The first component of the type among the loaded objects, active or not.</summary>
    public static T? FindSceneObject<T>() where T : Component =>
        FindObjectsOfType<T>(includeInactive: true).FirstOrDefault(c => c.gameObject.scene.IsValid() && c.gameObject.scene.isLoaded);

    /// <summary>
    /// The map wants the whole screen. The window has no system bars to hide, and the engine has no switch that
    /// puts the window in full screen: it keeps the size the user gave it, so there is nothing to do here.
    /// </summary>
    static void HideSystemBars() { }
}
