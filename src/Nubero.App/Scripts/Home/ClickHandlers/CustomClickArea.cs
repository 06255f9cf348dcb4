/*
 * Narrows the area in which a graphic takes taps, by one of three shapes chosen in mode. Awake
 * caches the components and the canvas camera that the raycast filter then uses for each test. A
 * shape that cannot be tested for lack of a collider, sprite or readable texture accepts the tap,
 * so a setup mistake leaves the control usable.
 */
using Nubero.Engine.UI;

/// <summary>A hit shape for a graphic: a polygon collider, a custom rectangle or the sprite's opaque pixels.</summary>
public class CustomClickArea : MonoBehaviour, ICanvasRaycastFilter
{
    public enum ClickAreaMode
    {
        PolygonCollider2D = 0,
        CustomRect = 1,
        AlphaThreshold = 2,
    }

    public ClickAreaMode mode = ClickAreaMode.CustomRect;
    /// <summary>
    /// Centre of the custom rectangle in local coordinates, measured from the pivot of the
    /// RectTransform.
    /// </summary>
    public Vector2 rectOffset = Vector2.Zero;
    public float rectWidth = 100f;
    public float rectHeight = 100f;
    public float alphaThreshold = 0.1f;
    public bool showDebugGizmos = true;

    Image? image;
    RectTransform? rectTransform;
    PolygonCollider2D? polygonCollider;
    Camera? uiCamera;
    bool hasLoggedPolygonWarning;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        rectTransform = transform as RectTransform;
        polygonCollider = GetComponent<PolygonCollider2D>();
        var canvas = GetComponentInParent<Canvas>();
        // On an overlay canvas uiCamera stays null, and the tests fall back to the event's camera.
        if (canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay) uiCamera = canvas.worldCamera;
        CheckConfiguration();
    }

    void CheckConfiguration()
    {
        // Only the polygon mode depends on a further component; the flag keeps the warning to one
        // per instance.
        if (mode != ClickAreaMode.PolygonCollider2D || polygonCollider != null || hasLoggedPolygonWarning) return;
        hasLoggedPolygonWarning = true;
        Debug.LogWarning("[CustomClickArea] ⚠️ " + name + ": 点击模式为 PolygonCollider2D，但对象上没有 PolygonCollider2D 组件。\n"
            + "请添加 PolygonCollider2D 组件，或把模式改为 CustomRect 或 AlphaThreshold。\n"
            + "在此之前所有点击都会被接受。");
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var cam = uiCamera != null ? uiCamera : eventCamera;
        switch (mode)
        {
            case ClickAreaMode.PolygonCollider2D:
                if (polygonCollider == null) return true;
                Vector2 world = screenPoint;
                // Without a camera the screen point itself is used as the world point.
                if (cam != null)
                {
                    var w = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
                    world = new Vector2(w.X, w.Y);
                }
                return polygonCollider.OverlapPoint(world);
            case ClickAreaMode.CustomRect:
                if (!ToLocal(screenPoint, cam, out var local)) return false;
                // Half-open ranges: with offset 0 and width 100, x = -50 is a hit and x = 50 is
                // not.
                return local.X >= rectOffset.X - rectWidth / 2f && local.X < rectOffset.X + rectWidth / 2f
                    && local.Y >= rectOffset.Y - rectHeight / 2f && local.Y < rectOffset.Y + rectHeight / 2f;
            case ClickAreaMode.AlphaThreshold:
                return AlphaHit(screenPoint, cam);
            default:
                return true;
        }
    }

    bool ToLocal(Vector2 screenPoint, Camera? cam, out Vector2 local)
    {
        local = default;
        return rectTransform != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, cam, out local);
    }

    bool AlphaHit(Vector2 screenPoint, Camera? cam)
    {
        var sprite = image != null ? image.sprite : null;
        // With no sprite there are no pixels to judge by, so the tap is accepted.
        if (sprite == null || rectTransform == null) return true;
        if (!ToLocal(screenPoint, cam, out var local)) return false;
        var r = rectTransform.rect;
        if (local.X < r.xMin || local.X >= r.xMax || local.Y < r.yMin || local.Y >= r.yMax) return false;
        var sr = sprite.rect;
        // The sprite is taken at its native pixel size around its pivot.
        int px = (int)Math.Floor(sr.x + (local.X + sprite.pivot.X) / sr.width * sr.width);
        // Dividing and multiplying by the height cancel out, leaving sr.y + local.Y + pivot.Y.
        // With sr.y 64, pivot 16 and local.Y -6.5 that is 73.5, so row 73 is read.
        int py = (int)Math.Floor(sr.y + (local.Y + sprite.pivot.Y) / sr.height * sr.height);
        var tex = sprite.texture;
        // A RectTransform larger than the sprite can give a pixel beyond the texture; such a point
        // is a miss.
        if (px < 0 || py < 0 || px >= tex.width || py >= tex.height) return false;
        if (tex is not Texture2D t2 || !t2.isReadable)
        {
            Debug.LogWarning("[CustomClickArea] Cannot read texture pixels. Please enable Read/Write in texture import settings for " + tex.name);
            return true;
        }
        // The threshold is inclusive: at 0.1 a pixel with alpha 0.5 takes the tap, and one with
        // 0.05 lets it through.
        return t2.GetPixel(px, py).a >= alphaThreshold;
    }
}
