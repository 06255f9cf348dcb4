/*
 * Build creates the view from back to front: background, photo, ring and shade bars, then labels
 * and buttons. It adds the CustomAvatarCropper last, hands it the photo, frame and both buttons,
 * and returns it still inactive, so the caller decides when it is shown. The dimming comes in two
 * pieces that must look like one: a generated ring texture covers the frame's square, and four
 * bars cover what lies around it. The ring sprite is made on first use and kept in a static field
 * for later builds.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// Builds the crop view "CustomAvatarCropper" (inactive until shown): the photo over a dark background, the circle
/// frame with everything outside it dimmed, and the cancel and confirm buttons.
/// </summary>
public static class CustomAvatarCropperTemplate
{
    /// <summary>Diameter of the frame at the reference canvas.</summary>
    public const float FrameDiameter = 600f;

    /// <summary>
    /// Used by both the bars and the ring texture; if the two differed, the edge of the frame's
    /// square would show.
    /// </summary>
    static readonly Color Shade = new(0f, 0f, 0f, 0.6f);

    public static CustomAvatarCropper Build(Transform parent)
    {
        var root = UIStyle.Stretched("CustomAvatarCropper", parent);
        // Inactive while built: the component wakes when first shown, with its references set.
        root.gameObject.SetActive(false);
        var background = UIStyle.DimMask("CropperBackground", root);
        background.color = new Color(0.08f, 0.06f, 0.05f, 1f);
        // Takes the touches that land outside the buttons, so the page underneath does not react
        // to them.
        background.raycastTarget = true;

        var viewport = UIStyle.Stretched("CropperViewport", root);
        // Photo and frame are both children of the viewport, so this lift of 60 moves them
        // together and they stay concentric.
        viewport.anchoredPosition = new Vector2(0f, 60f);
        var photoRt = UIStyle.Rect("CropperPhoto", viewport, new Vector2(FrameDiameter, FrameDiameter));
        var photo = photoRt.gameObject.AddComponent<RawImage>();
        photo.raycastTarget = false;

        var frame = UIStyle.Rect("CropperFrame", viewport, new Vector2(FrameDiameter, FrameDiameter));
        var ring = UIStyle.Stretched("CropperRing", frame).gameObject.AddComponent<Image>();
        ring.sprite = RingSprite();
        ring.raycastTarget = false;
        // Shade the rest of the screen around the frame's square.
        Bar("CropperShadeTop", frame, new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(4000f, 4000f));
        Bar("CropperShadeBottom", frame, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(4000f, 4000f));
        // Only as tall as the frame, because the top and bottom bars already cover the corners. An
        // overlap would show as a darker patch: two layers of 0.6 let through 0.4 × 0.4 = 0.16
        // instead of 0.4.
        Bar("CropperShadeLeft", frame, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(4000f, FrameDiameter));
        Bar("CropperShadeRight", frame, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(4000f, FrameDiameter));

        var title = UIStyle.Label("CropperTitle", root, "移动和缩放", 34f, Color.white, new Vector2(600f, 60f), bold: true);
        HomeWidgets.At(title.rectTransform, 0.5f, 1f, new Vector2(0f, -140f));
        var hint = UIStyle.Label("CropperHint", root, "拖动照片调整位置，双指或滚轮缩放", 24f, new Color(1f, 1f, 1f, 0.7f), new Vector2(640f, 40f));
        HomeWidgets.At(hint.rectTransform, 0.5f, 1f, new Vector2(0f, -200f));

        var cancel = UIStyle.PillButton("CropperCancel", root, new Vector2(280f, 96f), "取消", primary: false);
        HomeWidgets.At((RectTransform)cancel.transform, 0.5f, 0f, new Vector2(-160f, 150f));
        var confirm = UIStyle.PillButton("CropperConfirm", root, new Vector2(280f, 96f), "确定", primary: true);
        HomeWidgets.At((RectTransform)confirm.transform, 0.5f, 0f, new Vector2(160f, 150f));
        ((Image)confirm.targetGraphic!).color = UIStyle.Accent;

        var cropper = root.gameObject.AddComponent<CustomAvatarCropper>();
        cropper.photoRawImage = photo;
        cropper.circleFrame = frame;
        cropper.confirmBtn = confirm;
        cropper.cancelBtn = cancel;
        return cropper;
    }

    /// <summary>
    /// Joins a bar to one edge of the frame: the anchor picks the point on the frame, the pivot the
    /// bar's facing edge, and the zero offset makes them touch. For the top bar, anchor (0.5, 1)
    /// and pivot (0.5, 0) put its lower edge on the frame's upper edge.
    /// </summary>
    static void Bar(string name, RectTransform frame, Vector2 anchor, Vector2 pivot, Vector2 size)
    {
        var rt = UIStyle.Rect(name, frame, size);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = Vector2.Zero;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Shade;
        image.raycastTarget = false;
    }

    static Sprite? ring;

    /// <summary>The frame's square: shaded outside the circle, clear inside, with a thin white rim.</summary>
    static Sprite RingSprite()
    {
        if (ring != null) return ring;
        const int size = 512;
        var tex = new Texture2D(size, size) { name = "CropperRing" };
        var pixels = tex.GetPixelSpan();
        // Serves as both centre and radius, 256, so the circle just touches the four sides of the
        // texture.
        float r = size * 0.5f;
        Color32 shade = Shade, rim = new Color32(255, 255, 255, 230);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measured from pixel centres, which keeps the circle symmetric: columns 0 and 511
                // both lie 255.5 from the middle.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Beyond 256 is shade, from there down to 252 is rim, and the rest is clear. The
                // corner pixel, about 361 away, is shaded; the first pixel of a middle row, about
                // 255.5 away, is rim.
                pixels[y * size + x] = d > r ? shade : d > r - 4f ? rim : new Color32(0, 0, 0, 0);
            }
        }
        tex.Apply();
        ring = Sprite.Create(tex);
        return ring;
    }
}
