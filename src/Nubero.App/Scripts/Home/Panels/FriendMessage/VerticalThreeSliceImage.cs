using Nubero.Engine.UI;

/// <summary>
/// Lets a rounded, vertically symmetric image grow taller without stretching its ends: the source image is
/// replaced by a top cap and a bottom cap (each half of the sprite, fixed height) and a middle strip that
/// stretches one pixel row of the sprite between them. Layout stretches the strip by itself afterwards.
/// </summary>
public sealed class VerticalThreeSliceImage : MonoBehaviour
{
    public Image? sourceImage;
    public RectTransform? topCap;
    public RectTransform? middleStretch;
    public RectTransform? bottomCap;

    public const string TopCapName = "TopCap";
    public const string MiddleStretchName = "MiddleStretch";
    public const string BottomCapName = "BottomCap";

    /// <summary>
    /// Builds or updates the three children for <paramref name="baseHeight"/> (the current height when 0 or
    /// less) and disables the source image; false, with the source image kept, when it cannot.
    /// </summary>
    public bool Initialize(float baseHeight)
    {
        var host = transform as RectTransform;
        if (sourceImage == null) sourceImage = GetComponent<Image>();
        var sprite = sourceImage != null ? sourceImage.sprite : null;
        if (host == null || sourceImage == null || sprite == null) return false;
        var texture = sprite.texture;
        if (baseHeight <= 0f) baseHeight = host.rect.height;
        int s = SpriteRows(sprite.rect.height);
        if (s < 4 || baseHeight <= 0f || texture == null) return false;

        float cap = CapHeight(baseHeight);
        var colour = sourceImage.color;
        topCap = EnsureCap(host, TopCapName, texture, colour, top: true, cap);
        bottomCap = EnsureCap(host, BottomCapName, texture, colour, top: false, cap);
        middleStretch = EnsureMiddle(host, texture, colour, cap);
        if (topCap == null || bottomCap == null || middleStretch == null) return false;

        var (top, bottom, middle) = TextureRects(sprite.rect, texture.width, texture.height, s);
        topCap.GetComponent<RawImage>()!.uvRect = top;
        bottomCap.GetComponent<RawImage>()!.uvRect = bottom;
        middleStretch.GetComponent<RawImage>()!.uvRect = middle;

        // Behind every other child of the host.
        topCap.SetSiblingIndex(0);
        bottomCap.SetSiblingIndex(1);
        middleStretch.SetSiblingIndex(2);
        sourceImage.enabled = false;
        return true;
    }

    /// <summary>The sprite's height in whole rows, halves to the even neighbour.</summary>
    public static int SpriteRows(float spriteHeight) => (int)MathF.Round(spriteHeight, MidpointRounding.ToEven);

    public static float CapHeight(float baseHeight) => Math.Max(baseHeight * 0.5f, 1f);

    /// <summary>Texture coordinates of the top cap, the bottom cap and the middle row for a sprite of <paramref name="rows"/> rows.</summary>
    public static (Rect top, Rect bottom, Rect middle) TextureRects(Rect spriteRect, int textureWidth, int textureHeight, int rows)
    {
        float w = textureWidth, h = textureHeight;
        int c = Math.Min(rows - 2, rows / 2);
        float x = spriteRect.x / w, width = spriteRect.width / w;
        var top = new Rect(x, (spriteRect.y + rows - c) / h, width, c / h);
        var bottom = new Rect(x, spriteRect.y / h, width, c / h);
        var middle = new Rect(x, (spriteRect.y + c) / h, width, 1f / h);
        return (top, bottom, middle);
    }

    /// <summary>A cap of that height along the host's top or bottom edge, full width.</summary>
    static RectTransform EnsureCap(RectTransform host, string name, Texture texture, Color colour, bool top, float height)
    {
        var rt = EnsureRawImage(host, name, texture, colour);
        float edge = top ? 1f : 0f;
        rt.anchorMin = new Vector2(0f, edge);
        rt.anchorMax = new Vector2(1f, edge);
        rt.pivot = new Vector2(0.5f, edge);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0f, height);
        return rt;
    }

    /// <summary>The strip between the caps, overlapping each by one unit so no seam shows.</summary>
    static RectTransform EnsureMiddle(RectTransform host, Texture texture, Color colour, float cap)
    {
        var rt = EnsureRawImage(host, MiddleStretchName, texture, colour);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(0f, cap - 1f);
        rt.offsetMax = new Vector2(0f, 1f - cap);
        return rt;
    }

    /// <summary>The host's direct child of that name (made when missing) with a raw image of the texture and colour, no taps.</summary>
    static RectTransform EnsureRawImage(RectTransform host, string name, Texture texture, Color colour)
    {
        var existing = host.Find(name) as RectTransform;
        if (existing == null)
        {
            var go = new GameObject(name, typeof(RectTransform));
            existing = (RectTransform)go.transform;
            existing.SetParent(host, false);
        }
        var raw = existing.GetComponent<RawImage>() ?? existing.gameObject.AddComponent<RawImage>();
        raw.texture = texture;
        raw.color = colour;
        raw.raycastTarget = false;
        return existing;
    }
}
