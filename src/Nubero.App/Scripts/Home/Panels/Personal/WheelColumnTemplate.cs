using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The scroll part of a wheel column: a vertical scroll over a masked viewport whose content stacks rows.</summary>
public static class WheelColumnTemplate
{
    /// <summary>
    /// With <paramref name="clampedWithInertia"/>: a clamped scroll with inertia, the column and its viewport each
    /// clipped by a transparent image whose mask graphic is hidden. Without: a free scroll whose viewport clips its rect.
    /// </summary>
    public static ScrollRect Build(string name, Transform parent, Vector2 size, Vector2 position, bool clampedWithInertia)
    {
        var rt = UIStyle.Rect(name, parent, size, position);
        if (clampedWithInertia) HiddenMask(rt.gameObject);
        else rt.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.01f);
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = clampedWithInertia ? ScrollRect.MovementType.Clamped : ScrollRect.MovementType.Unrestricted;
        scroll.inertia = clampedWithInertia;
        var viewport = UIStyle.Stretched("Viewport", rt);
        if (clampedWithInertia) HiddenMask(viewport.gameObject);
        else viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIStyle.VerticalContent(viewport, "Content", new RectOffset(), controlChildHeight: false);
        content.GetComponent<VerticalLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    static void HiddenMask(GameObject go)
    {
        go.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        go.AddComponent<Mask>().showMaskGraphic = false;
    }
}
