using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>A vertical scrolling list under a root: "MessageScroll/Viewport/Content", the content growing with its rows.</summary>
public static class ScrollListTemplate
{
    public static (ScrollRect scroll, RectTransform content) Build(RectTransform root, float top, float bottom, RectOffset padding, float spacing, bool controlChildHeight, bool expandChildWidth)
    {
        var scroll = UIStyle.Stretched("MessageScroll", root);
        scroll.offsetMax = new Vector2(0f, -top);
        scroll.offsetMin = new Vector2(0f, bottom);
        var hit = scroll.gameObject.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var viewport = UIStyle.Stretched("Viewport", scroll);
        viewport.gameObject.AddComponent<RectMask2D>();
        var (sr, content) = UIStyle.VerticalList(scroll, viewport, "Content", padding, spacing, controlChildHeight, expandChildWidth);
        content.GetComponent<VerticalLayoutGroup>()!.childAlignment = TextAnchor.UpperCenter;
        return (sr, content);
    }
}
