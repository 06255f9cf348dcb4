/*
 * Builds and re-applies the masked area in which the live view or the photo appears.
 * EnsurePhotoClip is the way in: it takes size and place from the frame, moves the previews and
 * the caption under the clip, then lays the corner overlay over them. It can be repeated, because
 * it looks for the clip and the overlay before creating them. The overlay's picture is computed
 * pixel by pixel and kept in the generated fields, and ReleaseGeneratedClipSprite frees it.
 * References must be wired before the first run, since that run moves the previews and the caption
 * away from the panel's direct children.
 */
using Nubero.Engine.UI;

/// <summary>
/// The rounded photo clip of the check-in panel: "PhotoClip" beside the photo frame, masked by a rounded rectangle,
/// holding the live view and the photo, with the caption pinned to its lower left and a corner overlay in the
/// frame's colour whose soft edge covers what lies outside the rounded shape.
/// </summary>
public partial class AMapCheckInPanel
{
    public const string PhotoClipName = "PhotoClip", PhotoFrameName = "Image (2)", CornerOverlayName = "CornerOverlay";
    static readonly Vector2 DefaultClipSize = new(518f, 690f);
    static readonly Color FrameFill = new(247 / 255f, 237 / 255f, 1f, 1f);

    /// <summary>
    /// Read only when there is no frame to measure; a width or height of 1 or less falls back to
    /// DefaultClipSize.
    /// </summary>
    public Vector2 photoClipSize = DefaultClipSize;
    public Vector2 photoClipInset = new(15f, 20f);
    public float photoClipCornerRadius = 50f;
    /// <summary>
    /// Set at the end of EnsurePhotoClip and still null when the panel has no preview at all, so
    /// users of it test for null.
    /// </summary>
    public RectTransform? photoClip;

    /// <summary>
    /// This sprite and its texture are created here and belong to the panel. They are replaced and
    /// destroyed as a pair, and generatedClipSize holds their size in pixels, not in clip units.
    /// </summary>
    Sprite? generatedClipSprite;
    Texture2D? generatedClipTexture;
    Vector2 generatedClipSize;

    public RectTransform? FindPhotoFrame() => transform.Find(PhotoFrameName) as RectTransform;

    /// <summary>The frame's size less the inset on each side (30 × 40 without an inset); without a frame the set size, else 518 × 690.</summary>
    public Vector2 ResolvePhotoClipSize()
    {
        var frame = FindPhotoFrame();
        if (frame == null) return photoClipSize.X > 1f && photoClipSize.Y > 1f ? photoClipSize : DefaultClipSize;
        var size = SizeOf(frame);
        // One positive inset component is enough to use the set inset, and both components then
        // count: (0, 20) takes 40 off the height and nothing off the width. With the default (15,
        // 20), a 548 × 730 frame gives 518 × 690.
        size = photoClipInset.X > 0f || photoClipInset.Y > 0f ? size - photoClipInset * 2f : size - new Vector2(30f, 40f);
        // A frame smaller than its insets would give a negative size, so both sides stop at 1.
        return new Vector2(Math.Max(1f, size.X), Math.Max(1f, size.Y));
    }

    static Vector2 SizeOf(RectTransform rt)
    {
        var size = rt.rect.size;
        // The squared length tells whether the rect has a real extent; a rect that is still empty
        // gives way to the size written in sizeDelta.
        return size.X * size.X + size.Y * size.Y > 1f ? size : rt.sizeDelta;
    }

    /// <summary>Builds the clip on the first run and re-applies its placement, mask, caption and overlay on every later one.</summary>
    public void EnsurePhotoClip()
    {
        // Without a preview there is nothing to clip, and photoClip keeps the value it had.
        if (previewImage == null && previewRawImage == null) return;
        var size = ResolvePhotoClipSize();
        var frame = FindPhotoFrame();
        // The remembered clip comes first, then a child of that name from the template, so a
        // second one is not built beside it.
        var clip = photoClip != null ? photoClip : transform.Find(PhotoClipName) as RectTransform;
        if (clip == null)
        {
            var go = new GameObject(PhotoClipName, typeof(RectTransform)) { layer = gameObject.layer };
            go.transform.SetParent(transform, false);
            clip = (RectTransform)go.transform;
        }
        // A rectangular mask would cut square corners, and an Image on the clip would draw there,
        // so both are put out of action before the rounded shape takes over.
        foreach (var rectMask in clip.GetComponents<RectMask2D>()) DestroyImmediate(rectMask);
        var image = clip.GetComponent<Image>();
        if (image != null) image.enabled = false;
        var shape = clip.GetComponent<RoundedRectMaskGraphic>() ?? clip.gameObject.AddComponent<RoundedRectMaskGraphic>();
        shape.CornerRadius = photoClipCornerRadius;
        shape.raycastTarget = false;
        var mask = clip.GetComponent<Mask>() ?? clip.gameObject.AddComponent<Mask>();
        // The rounded shape serves only as the mask's outline and is not itself drawn.
        mask.showMaskGraphic = false;

        clip.anchorMin = clip.anchorMax = clip.pivot = new Vector2(0.5f, 0.5f);
        clip.localScale = Vector3.One;
        clip.localEulerAngles = Vector3.Zero;
        clip.sizeDelta = size;
        clip.anchoredPosition = frame != null ? frame.anchoredPosition : new Vector2(2f, 35f);
        // The clip goes directly after the completed state, or after the frame when there is none,
        // so that it draws over that sibling.
        var after = completedStateRoot != null ? completedStateRoot.transform : transform.Find("Compelete");
        if (after == null) after = frame;
        if (after != null)
        {
            int target = after.GetSiblingIndex() + 1;
            // Taking the clip out from before its neighbour moves the neighbour down by one. With
            // the neighbour at 4 and the clip at 2, target 5 becomes 4: the neighbour slides to 3
            // and the clip lands right behind it.
            if (after.parent == clip.parent && clip.GetSiblingIndex() < target) target--;
            clip.SetSiblingIndex(target);
        }

        if (previewRawImage != null)
        {
            ReparentPreviewToClip(previewRawImage.rectTransform, clip, false);
            previewRawImage.maskable = true;
        }
        if (previewImage != null)
        {
            ReparentPreviewToClip(previewImage.rectTransform, clip, true);
            // Has to follow the reparenting: it replaces the stretched anchors with a centred
            // rectangle that may be larger than the clip, and the mask cuts off what sticks out.
            ApplyImageCover(previewImage, clip);
            previewImage.maskable = true;
        }
        PinPhotoInfoToClip(clip);
        // Comes after the caption, because both make themselves the last sibling and the overlay
        // has to end on top.
        EnsureCornerOverlay(clip, frame);
        photoClip = clip;
    }

    /// <summary>Moves a preview into the clip, unrotated at scale 1: stretched over it, or centred at the clip's size.</summary>
    public static void ReparentPreviewToClip(RectTransform preview, RectTransform clip, bool stretch)
    {
        preview.SetParent(clip, false);
        preview.localScale = Vector3.One;
        preview.localEulerAngles = Vector3.Zero;
        if (stretch)
        {
            preview.anchorMin = Vector2.Zero;
            preview.anchorMax = Vector2.One;
            preview.offsetMin = preview.offsetMax = Vector2.Zero;
            return;
        }
        preview.anchorMin = preview.anchorMax = preview.pivot = new Vector2(0.5f, 0.5f);
        preview.anchoredPosition = Vector2.Zero;
        // Copies sizeDelta, which equals the clip's size only because the clip's anchors are a
        // single point; the clip must be sized before this call.
        preview.sizeDelta = clip.sizeDelta;
    }

    /// <summary>The image covers the clip whole, keeping its sprite's aspect; without a sprite it takes the clip's size.</summary>
    public static void ApplyImageCover(Image image, RectTransform clip)
    {
        var rt = image.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.localScale = Vector3.One;
        rt.localEulerAngles = Vector3.Zero;
        image.preserveAspect = false;
        // Callers need a clip that already has its final size, as the result is a fixed size that
        // does not follow later changes.
        var size = SizeOf(clip);
        var sprite = image.sprite;
        if (sprite != null && sprite.rect.width > 0f && sprite.rect.height > 0f)
        {
            float aspect = sprite.rect.width / sprite.rect.height;
            // A sprite wider in shape than the clip fills the height, any other fills the width.
            // In a 518 × 690 clip (ratio about 0.75) a square sprite becomes 690 × 690, and a 9:16
            // one becomes 518 × about 921.
            rt.sizeDelta = size.X / Math.Max(size.Y, 0.0001f) < aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        }
        else rt.sizeDelta = size;
    }

    void PinPhotoInfoToClip(RectTransform clip)
    {
        if (photoInfoRoot == null || photoInfoRoot.transform is not RectTransform info) return;
        info.SetParent(clip, false);
        info.SetAsLastSibling();
        info.anchorMin = info.anchorMax = info.pivot = new Vector2(0.5f, 0.5f);
        info.localScale = Vector3.One;
        info.localEulerAngles = Vector3.Zero;
        // Measured from the clip's centre, this puts the caption's centre 133.5 right of the left
        // edge and 62 above the bottom edge at whatever size the clip has. For 518 × 690 that is
        // (-125.5, -283).
        info.anchoredPosition = new Vector2(133.5f - clip.sizeDelta.X / 2f, 62f - clip.sizeDelta.Y / 2f);
        // Inactive children are included, since the caption may still be hidden when the clip is
        // built.
        foreach (var g in info.GetComponentsInChildren<Graphic>(true))
        {
            g.maskable = true;
            g.raycastTarget = false;
        }
    }

    /// <summary>The frame-coloured corners over the clip's whole rectangle (not masked, so they cover what the mask leaves).</summary>
    public Image EnsureCornerOverlay(RectTransform clip, RectTransform? frame)
    {
        var overlay = clip.Find(CornerOverlayName) as RectTransform;
        if (overlay == null)
        {
            var go = new GameObject(CornerOverlayName, typeof(RectTransform), typeof(CanvasRenderer)) { layer = clip.gameObject.layer };
            go.transform.SetParent(clip, false);
            go.AddComponent<Image>();
            overlay = (RectTransform)go.transform;
        }
        overlay.anchorMin = Vector2.Zero;
        overlay.anchorMax = Vector2.One;
        overlay.offsetMin = overlay.offsetMax = Vector2.Zero;
        overlay.localScale = Vector3.One;
        overlay.localEulerAngles = Vector3.Zero;
        overlay.SetAsLastSibling();
        var image = overlay.GetComponent<Image>() ?? overlay.gameObject.AddComponent<Image>();
        // Uses the clip's sizeDelta, so the clip must be sized first; asking again at an unchanged
        // size returns the cached sprite.
        image.sprite = GetOrCreateOverlaySprite(clip.sizeDelta, photoClipCornerRadius);
        image.color = ResolveFrameFillColor(frame);
        image.raycastTarget = false;
        // If the mask applied here too, it would remove exactly the corners this image has to
        // paint.
        image.maskable = false;
        image.preserveAspect = false;
        return image;
    }

    public static Color ResolveFrameFillColor(RectTransform? frame)
    {
        var image = frame != null ? frame.GetComponent<Image>() : null;
        if (image == null) return FrameFill;
        var c = image.color;
        // The frame's colour is multiplied into the fill as a tint: a white frame gives FrameFill
        // itself, a half-transparent one gives half-transparent corners.
        return new Color(c.r * FrameFill.r, c.g * FrameFill.g, c.b * FrameFill.b, c.a * FrameFill.a);
    }

    /// <summary>The overlay at twice the clip's size (at least 8 × 8), cached while that size holds.</summary>
    public Sprite GetOrCreateOverlaySprite(Vector2 size, float radius)
    {
        int width = Math.Max(8, 2 * (int)Math.Round(size.X, MidpointRounding.ToEven));
        int height = Math.Max(8, 2 * (int)Math.Round(size.Y, MidpointRounding.ToEven));
        // The radius is doubled like the size and kept between 1 and half the shorter side, so
        // opposite corners cannot overlap. A 518 × 690 clip with radius 50 gives 1036 × 1380
        // pixels and a radius of 100.
        int pixelRadius = Math.Clamp((int)Math.Round(2 * radius, MidpointRounding.ToEven), 1, Math.Max(1, Math.Min(width, height) / 2));
        if (generatedClipSprite != null && generatedClipTexture != null
            && Math.Abs(generatedClipSize.X - width) < 0.5f && Math.Abs(generatedClipSize.Y - height) < 0.5f) return generatedClipSprite;
        // The old pair goes before the new one is stored, otherwise its only references here would
        // be overwritten.
        ReleaseGeneratedClipSprite();
        generatedClipTexture = CreateRoundedRectOverlayTexture(width, height, pixelRadius);
        generatedClipSprite = Sprite.Create(generatedClipTexture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 200f, 0, SpriteMeshType.FullRect);
        generatedClipSprite.name = "CheckInPhotoCornerOverlay";
        generatedClipSize = new Vector2(width, height);
        return generatedClipSprite;
    }

    /// <summary>White, transparent inside the rounded shape and opaque outside, with a smooth step three pixels wide on the radius.</summary>
    public static Texture2D CreateRoundedRectOverlayTexture(int width, int height, int radius)
    {
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false)
        {
            name = "CheckInPhotoCornerOverlay", wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear,
        };
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte alpha = 0;
                bool left = x < radius, right = x >= width - radius, bottom = y < radius, top = y >= height - radius;
                // Only the four corner squares of radius × radius need a distance; everywhere else
                // alpha stays 0 and the photo shows through.
                if ((left || right) && (bottom || top))
                {
                    // The right and top centres use width - 1 and height - 1, which makes the
                    // corners exact mirror images of each other.
                    float cx = left ? radius : width - 1 - radius, cy = bottom ? radius : height - 1 - radius;
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    // Runs from 0 at 1.5 pixels inside the radius to 1 at 1.5 outside. With radius
                    // 100, distance 98.5 gives alpha 0, 100 gives 128 and 101.5 gives 255.
                    float t = Math.Clamp((d - (radius - 1.5f)) / 3f, 0f, 1f);
                    alpha = (byte)Math.Round(255f * (3 * t * t - 2 * t * t * t));
                }
                pixels[y * width + x] = new Color32(255, 255, 255, alpha);
            }
        texture.SetPixels32(pixels);
        texture.Apply(false);
        return texture;
    }

    public void ReleaseGeneratedClipSprite()
    {
        // Can be called with nothing generated. Clearing the fields also makes the next request
        // build a new sprite instead of finding a destroyed one.
        if (generatedClipSprite != null) Destroy(generatedClipSprite);
        if (generatedClipTexture != null) Destroy(generatedClipTexture);
        generatedClipSprite = null;
        generatedClipTexture = null;
        generatedClipSize = Vector2.Zero;
    }
}
