using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// The app's one back button: a round disc with a left arrow at the top left of a screen. The disc is white on the
/// cream pages and cream on a white bar, so it reads on both. A screen whose back control has a look of its own keeps it.
/// </summary>
public static class BackButton
{
    public const float Size = 80f;

    /// <summary>A back button under <paramref name="parent"/>, its top-left corner at <paramref name="topLeft"/> from the parent's.</summary>
    public static Button Build(string name, Transform parent, Vector2 topLeft, bool onWhite = false)
    {
        var button = HomeWidgets.IconButton(name, parent, "arrow", "", Size);
        var disc = button.transform.Find("Disc")!;
        disc.Find("Icon")!.localEulerAngles = new Vector3(0f, 0f, 180f);
        if (onWhite) disc.GetComponent<Image>()!.color = UIStyle.Cream;
        HomeWidgets.At((RectTransform)button.transform, 0f, 1f, topLeft);
        return button;
    }
}
