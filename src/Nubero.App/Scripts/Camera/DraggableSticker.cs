/*
 * Moves, scales and measures one sticker in the local space of its parent. OnEnable finds the
 * rectangle, the image and the parent; the drag handlers and the normalized getters use these
 * without a check, so the sticker must have been enabled under a RectTransform first. The static
 * Clamp and Normalize work from their arguments alone and take positions from the parent's centre.
 */
using Nubero.Engine.UI;

/// <summary>One sticker over the camera preview: a picture that follows the finger and stays inside its parent.</summary>
public class DraggableSticker : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool constrainToParent = true;
    public bool enableScale = true;
    public float minScale = 0.3f;
    public float maxScale = 3f;
    public RectTransform? stickerRect;
    public Image? stickerImage;
    public RectTransform? parentRect;
    public Vector2 dragOffset;
    public float currentScale = 1f;

    protected override void OnEnable()
    {
        stickerRect ??= transform as RectTransform;
        stickerImage ??= GetComponent<Image>();
        if (stickerImage != null) stickerImage.preserveAspect = true;
        // Taken anew at each enable, unlike the two references above, which keep a value set
        // earlier. A clone activated under the preview thus gets the preview as its parent.
        if (transform.parent is RectTransform parent) parentRect = parent;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect!, eventData.position, eventData.pressEventCamera, out var local);
        // Keeps the gap between finger and sticker so that it does not jump to the finger. With
        // the finger at 10 and the sticker at 30 the offset is 20; moving the finger to 50 puts
        // the sticker at 70.
        dragOffset = stickerRect!.anchoredPosition - local;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // If the point cannot be converted the sticker stays where it was.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect!, eventData.position, eventData.pressEventCamera, out var local)) return;
        var position = local + dragOffset;
        // rect.size leaves out localScale, so the scale is multiplied in here.
        if (constrainToParent) position = Clamp(position, stickerRect!.rect.size * currentScale, parentRect!.rect.size);
        stickerRect!.anchoredPosition = position;
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>
    /// Keeps a sticker of the (scaled) size inside a parent, positions measured from the parent's centre; one larger
    /// than its parent is pinned to the lower bound.
    /// </summary>
    public static Vector2 Clamp(Vector2 position, Vector2 scaledSize, Vector2 parentSize)
    {
        return new Vector2(Axis(position.X, scaledSize.X / 2f, parentSize.X / 2f), Axis(position.Y, scaledSize.Y / 2f, parentSize.Y / 2f));

        // The centre may move by the parent's half size less the sticker's: a sticker 100 wide in
        // a parent of 400 stays between -150 and 150.
        static float Axis(float v, float half, float parentHalf)
        {
            if (v < half - parentHalf) return half - parentHalf;
            if (v > parentHalf - half) return parentHalf - half;
            return v;
        }
    }

    public void SetSticker(Sprite? sprite)
    {
        if (stickerImage == null) return;
        stickerImage.sprite = sprite;
        stickerImage.preserveAspect = true;
        // A null sprite clears the picture and keeps the size; the height test avoids a division
        // by zero.
        if (sprite == null || sprite.rect.height <= 0.0001f) return;
        float aspect = sprite.rect.width / sprite.rect.height;
        var size = stickerRect!.sizeDelta;
        // With a 220x200 sprite (aspect 1.1) an empty size becomes 132x120, a height of 100 sets
        // the width to 110, and a width of 110 without a height sets the height to 100.
        if (size.X <= 0.001f && size.Y <= 0.001f) size = new Vector2(aspect * 120f, 120f);
        else if (size.Y > 0.001f) size.X = aspect * size.Y;
        else size.Y = size.X / aspect;
        stickerRect.sizeDelta = size;
    }

    public void SetScale(float scale)
    {
        if (!enableScale) return;
        // minScale must not exceed maxScale, or Math.Clamp throws.
        currentScale = Math.Clamp(scale, minScale, maxScale);
        stickerRect!.localScale = new Vector3(currentScale, currentScale, 1f);
    }

    public void Remove() => Destroy(gameObject);

    /// <summary>Where the sticker sits, as fractions of its parent from the parent's bottom-left corner.</summary>
    public Vector2 GetNormalizedPosition() => Normalize(stickerRect!.anchoredPosition, parentRect!.rect.size);

    /// <summary>
    /// The parent's centre gives 0.5; x = -100 in a parent 400 wide gives 0.25. The parent must
    /// have a size above zero on both axes.
    /// </summary>
    public static Vector2 Normalize(Vector2 anchored, Vector2 parentSize) =>
        new((parentSize.X / 2f + anchored.X) / parentSize.X, (parentSize.Y / 2f + anchored.Y) / parentSize.Y);

    public Vector2 GetNormalizedSize()
    {
        var size = stickerRect!.rect.size * currentScale;
        return new Vector2(size.X / parentRect!.rect.width, size.Y / parentRect.rect.height);
    }

    public Sprite? GetSprite() => stickerImage != null ? stickerImage.sprite : null;
}
