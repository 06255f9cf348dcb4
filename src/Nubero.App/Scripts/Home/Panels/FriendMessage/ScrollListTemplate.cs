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
        var content = UIStyle.Rect("Content", viewport, Vector2.Zero);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = padding;
        layout.spacing = spacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = controlChildHeight;
        layout.childForceExpandWidth = expandChildWidth;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.viewport = viewport;
        sr.horizontal = false;
        sr.vertical = true;
        return (sr, content);
    }
}
