using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>
/// The app's one visual language for code-built templates: the warm palette, rounded cards with soft
/// shadows, pill buttons and CJK labels at the 750 x 1624 reference canvas.
/// </summary>
public static class UIStyle
{
    public static readonly Color Cream = Hex(0xFFF6E8);
    public static readonly Color Card = Color.white;
    public static readonly Color Ink = Hex(0x402E29);
    public static readonly Color Secondary = Hex(0x948A80);
    public static readonly Color Primary = Hex(0x6A4E3A);
    public static readonly Color Accent = Hex(0xF08A18);
    public static readonly Color Pink = Hex(0xFF9EB8);
    public static readonly Color Error = Hex(0xC7382F);
    public static readonly Color Success = Hex(0x3FA34D);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.45f);

    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>A new object with a rect, centred in its parent.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null) rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A new object stretched over its parent.</summary>
    public static RectTransform Stretched(string name, Transform? parent)
    {
        var rt = Rect(name, parent, Vector2.Zero);
        Stretch(rt);
        return rt;
    }

    /// <summary>
    /// Keeps a rect stretched across its parent to the phone's width, centred: in a window wider than the phone's
    /// shape its rows stay as wide as the cards beside them, as on a phone, instead of running to the window's edges.
    /// Its side margins and its vertical placement stay as they were.
    /// </summary>
    public static void KeepToPhoneWidth(RectTransform rt)
    {
        float left = rt.offsetMin.X, right = rt.offsetMax.X;
        rt.anchorMin = new Vector2(0.5f, rt.anchorMin.Y);
        rt.anchorMax = new Vector2(0.5f, rt.anchorMax.Y);
        float half = Nubero.Platform.Shell.PhoneScreen.ReferenceResolution.X / 2f;
        rt.offsetMin = new Vector2(-half + left, rt.offsetMin.Y);
        rt.offsetMax = new Vector2(half + right, rt.offsetMax.Y);
    }

    public static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    /// <summary>
    /// A vertical list scrolled on <paramref name="scroll"/> and clipped by <paramref name="viewport"/> (which may be
    /// the scroll object itself): a top-anchored content object that grows with its rows.
    /// </summary>
    public static (ScrollRect scroll, RectTransform content) VerticalList(RectTransform scroll, RectTransform viewport, string contentName,
        RectOffset padding, float spacing = 0f, bool controlChildHeight = true, bool expandChildWidth = true)
    {
        var content = VerticalContent(viewport, contentName, padding, spacing, controlChildHeight, expandChildWidth);
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.viewport = viewport;
        sr.horizontal = false;
        sr.vertical = true;
        return (sr, content);
    }

    /// <summary>The top-anchored content of a vertical list under <paramref name="viewport"/>, growing with its rows.</summary>
    public static RectTransform VerticalContent(RectTransform viewport, string contentName, RectOffset padding, float spacing = 0f,
        bool controlChildHeight = true, bool expandChildWidth = true)
    {
        var content = Rect(contentName, viewport, Vector2.Zero);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = padding;
        layout.spacing = spacing;
        layout.childControlWidth = true;
        layout.childControlHeight = controlChildHeight;
        layout.childForceExpandWidth = expandChildWidth;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return content;
    }

    /// <summary>A rounded card with a soft shadow.</summary>
    public static Image Panel(string name, Transform parent, Vector2 size, Color color, float radius = 32f, bool shadow = true, Vector2 position = default)
    {
        var rt = Rect(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        if (shadow) AddSoftShadow(image.gameObject);
        return image;
    }

    public static void AddSoftShadow(GameObject go, float blur = 18f, float alpha = 0.12f)
    {
        var s = go.AddComponent<Shadow>();
        s.effectColor = new Color(0f, 0f, 0f, alpha);
        s.effectDistance = new Vector2(0f, -6f);
        s.blurRadius = blur;
    }

    /// <summary>A grid of <paramref name="columns"/> fixed columns of <paramref name="cellSize"/> cells on <paramref name="rt"/>.</summary>
    public static GridLayoutGroup ColumnGrid(RectTransform rt, Vector2 cellSize, Vector2 spacing, int columns,
        TextAnchor alignment = TextAnchor.UpperLeft, RectOffset? padding = null)
    {
        var grid = rt.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = cellSize;
        grid.spacing = spacing;
        if (padding != null) grid.padding = padding;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = alignment;
        return grid;
    }

    /// <summary>The scene's event system with a standalone input module, made when the scene has none.</summary>
    public static void EnsureEventSystem()
    {
        if (EngineObject.FindObjectOfType<EventSystem>() != null) return;
        var es = new GameObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
    }

    /// <summary>A full-screen dimming image that catches taps.</summary>
    public static Image DimMask(string name, Transform parent)
    {
        var rt = Stretched(name, parent);
        // Reaches well past the canvas so tall and wide screens stay dimmed to the edges.
        rt.offsetMin = new Vector2(-400f, -400f);
        rt.offsetMax = new Vector2(400f, 400f);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Dim;
        return image;
    }

    /// <summary>A rich-text label that ignores pointer hits.</summary>
    public static RichText Label(string name, Transform parent, string text, float size, Color color, Vector2 box,
        TextAlignmentOptions align = TextAlignmentOptions.Center, bool bold = false, Vector2 position = default)
    {
        var rt = Rect(name, parent, box, position);
        var label = rt.gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.fontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Keeps a label that shows a name from the server (a nickname, a group's name) on one line inside its box,
    /// ending in "…" when the name is longer or breaks its line, and shown as typed (no markup).
    /// </summary>
    public static RichText OneLine(RichText label)
    {
        label.richText = false;
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflowMode.Ellipsis;
        label.maxVisibleLines = 1;
        return label;
    }

    /// <summary>A plain label (it reads no tags: the text shows as written), wrapped inside its box.</summary>
    public static Text PlainLabel(string name, Transform parent, string text, int size, Color color, Vector2 box,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = Rect(name, parent, box).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A round button of one colour; the caller puts its icon or label on it.</summary>
    public static Button RoundButton(string name, Transform parent, float diameter, Color color, Vector2 position = default)
    {
        var rt = Rect(name, parent, new Vector2(diameter, diameter), position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = diameter / 2f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>A round button with a short bold white text on it, as a stepper's "+" and "−".</summary>
    public static Button RoundTextButton(string name, Transform parent, float diameter, Color color, string text, float fontSize, Vector2 position = default)
    {
        var button = RoundButton(name, parent, diameter, color, position);
        Label("Text", button.transform, text, fontSize, Color.white, new Vector2(diameter, diameter), bold: true);
        return button;
    }

    /// <summary>A pill button with a centred label; primary buttons are brown with white text.</summary>
    public static Button PillButton(string name, Transform parent, Vector2 size, string text, bool primary, Vector2 position = default)
    {
        var rt = Rect(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = primary ? Primary : Cream;
        image.cornerRadius = size.Y / 2f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label("Text", rt, text, 30f, primary ? Color.white : Primary, size, bold: true);
        Stretch(label.rectTransform);
        return button;
    }
}
