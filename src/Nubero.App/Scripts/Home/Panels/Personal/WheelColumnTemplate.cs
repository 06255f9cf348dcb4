using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The scroll part of a wheel column: a vertical scroll over a masked viewport whose content stacks rows.</summary>
public static class WheelColumnTemplate
{
    public static ScrollRect Build(string name, Transform parent, Vector2 size, Vector2 position, bool clampedWithInertia)
    {
        var rt = UIStyle.Rect(name, parent, size, position);
        rt.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, clampedWithInertia ? 0f : 0.01f);
        if (clampedWithInertia) rt.gameObject.AddComponent<RectMask2D>();
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = clampedWithInertia ? ScrollRect.MovementType.Clamped : ScrollRect.MovementType.Unrestricted;
        scroll.inertia = clampedWithInertia;
        var viewport = UIStyle.Stretched("Viewport", rt);
        if (clampedWithInertia) viewport.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIStyle.VerticalContent(viewport, "Content", new RectOffset(), controlChildHeight: false);
        content.GetComponent<VerticalLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }
}
