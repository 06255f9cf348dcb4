using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>Small code-built pieces the home screens share: anchored rects, round icon buttons, text fields.</summary>
internal static class HomeWidgets
{
    /// <summary>Anchors a rect at one point of its parent (0..1 each way) with the pivot there too.</summary>
    public static RectTransform At(RectTransform rt, float ax, float ay, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(ax, ay);
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// A skeleton drawn as a UI graphic on <paramref name="rt"/>, looping <paramref name="loop"/> and taking no
    /// taps; added while the rect is inactive so it loads its data once.
    /// </summary>
    public static SkeletonGraphic LoopingSkeleton(RectTransform rt, string skeleton, string loop)
    {
        rt.gameObject.SetActive(false);
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.skeletonDataName = skeleton;
        g.startingAnimation = loop;
        g.startingLoop = true;
        g.raycastTarget = false;
        rt.gameObject.SetActive(true);
        return g;
    }

    public static Image Picture(string name, Transform parent, Sprite sprite, Vector2 size, Vector2 position = default)
    {
        var rt = UIStyle.Rect(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A round white button with an icon and a small caption under it.</summary>
    public static Button IconButton(string name, Transform parent, string icon, string caption, float size = 112f)
    {
        var rt = UIStyle.Rect(name, parent, new Vector2(size, size + (caption.Length > 0 ? 40f : 0f)));
        var discRt = UIStyle.Rect("Disc", rt, new Vector2(size, size));
        At(discRt, 0.5f, 1f, Vector2.Zero);
        var disc = discRt.gameObject.AddComponent<Image>();
        disc.color = new Color(1f, 1f, 1f, 0.94f);
        disc.cornerRadius = size / 2f;
        UIStyle.AddSoftShadow(disc.gameObject, 14f, 0.12f);
        Picture("Icon", discRt, HomeArt.Icon(icon), new Vector2(size * 0.56f, size * 0.56f));
        if (caption.Length > 0)
        {
            var label = UIStyle.Label("Caption", rt, caption, 22f, UIStyle.Ink, new Vector2(size + 40f, 34f), bold: true);
            At(label.rectTransform, 0.5f, 0f, Vector2.Zero);
        }
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        return button;
    }

    /// <summary>A rounded text field with a placeholder, on a soft cream fill.</summary>
    public static InputField TextField(string name, Transform parent, Vector2 size, string placeholder, Vector2 position = default)
    {
        var box = UIStyle.Rect(name, parent, size, position);
        var bg = box.gameObject.AddComponent<Image>();
        bg.color = UIStyle.Hex(0xFBF1E4);
        bg.cornerRadius = size.Y / 2f;
        var area = UIStyle.Stretched("TextArea", box);
        area.offsetMin = new Vector2(36f, 0f);
        area.offsetMax = new Vector2(-36f, 0f);
        area.gameObject.AddComponent<RectMask2D>();
        var text = UIStyle.Label("Text", area, "", 30f, UIStyle.Ink, Vector2.Zero, TextAlignmentOptions.Left);
        UIStyle.Stretch(text.rectTransform);
        var hint = UIStyle.Label("Placeholder", area, placeholder, 30f, UIStyle.Hex(0xB9AEA3), Vector2.Zero, TextAlignmentOptions.Left);
        UIStyle.Stretch(hint.rectTransform);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = hint;
        field.textViewport = area;
        field.caretColor = UIStyle.Accent;
        field.selectionColor = UIStyle.Hex(0xF08A18, 0.25f);
        return field;
    }
}
