/*
 * Draws a sprite or plain colour straight onto the Skia canvas, replacing the mesh path of the
 * base class. Property setters store a value and mark the graphic dirty; OnDraw later turns that
 * state into a fitted rectangle, optional fill and corner clips, and then one stretched,
 * nine-sliced or tiled draw. The same fitted rectangle maps pointer positions to sprite pixels for
 * the alpha hit test, so drawing and hit testing must change together. Sprite and layout
 * coordinates run y-up while Skia runs y-down, so each conversion flips y. The tint filter and
 * fill path are kept between draws and released in OnDestroy.
 */
using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour when none) as a simple, nine-sliced, tiled or filled image. A
/// <see cref="cornerRadius"/> rounds the corners of whatever it draws: cards, pills, round avatars.
/// </summary>
public class Image : Graphic, ILayoutElement, ICanvasRaycastFilter
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>
    /// Origins are stored as a plain int, and FillPath switches on the numbers, so the order of
    /// members in these Origin enums must match its cases.
    /// </summary>
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    [SerializeField] Sprite? spriteValue;
    [SerializeField] Type typeValue;
    [SerializeField] bool preserveAspectValue;
    [SerializeField] bool fillCenterValue = true;
    [SerializeField] FillMethod fillMethodValue = FillMethod.Radial360;
    [SerializeField] float fillAmountValue = 1f;
    [SerializeField] bool fillClockwiseValue = true;
    [SerializeField] int fillOriginValue;
    [SerializeField] float ppuMultiplier = 1f;
    [SerializeField] Vector4 radii;
    [SerializeField] float alphaThreshold;

    Sprite? overrideSpriteValue;
    /// <summary>
    /// Built on demand by ImagePaint for the colour in tintKey; the two must be updated together or
    /// a stale tint is drawn.
    /// </summary>
    SKColorFilter? tintFilter;
    SKColor tintKey;
    SKPath? fillPath;
    /// <summary>
    /// Shared by all images, so only the first one found without pixels logs a warning rather than
    /// one per draw.
    /// </summary>
    static bool warnedMissingImage;

    public Sprite? sprite
    {
        get => spriteValue;
        // Marks layout as well as drawing, because the preferred size comes from the sprite.
        set { if (!ReferenceEquals(spriteValue, value)) { spriteValue = value; SetAllDirty(); } }
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        // Reads back the sprite in effect, so with no override set this returns the ordinary
        // sprite, not null.
        get => activeSprite;
        set { overrideSpriteValue = value; SetAllDirty(); }
    }

    /// <summary>
    /// The override wins, then the sprite. Ends in a real null when neither counts as set, which
    /// the null tests and null-conditional accesses in this class depend on.
    /// </summary>
    Sprite? activeSprite => overrideSpriteValue ? overrideSpriteValue : spriteValue ? spriteValue : null;

    public Type type { get => typeValue; set { if (typeValue != value) { typeValue = value; SetAllDirty(); } } }
    public bool preserveAspect { get => preserveAspectValue; set { preserveAspectValue = value; SetVerticesDirty(); } }
    public bool fillCenter { get => fillCenterValue; set { fillCenterValue = value; SetVerticesDirty(); } }
    /// <summary>
    /// Resets the origin to 0 because its meaning changes with the method. Set the method first and
    /// the origin second, or the origin is lost.
    /// </summary>
    public FillMethod fillMethod { get => fillMethodValue; set { fillMethodValue = value; fillOriginValue = 0; SetVerticesDirty(); } }
    public float fillAmount { get => fillAmountValue; set { value = Mathf.Clamp01(value); if (fillAmountValue != value) { fillAmountValue = value; SetVerticesDirty(); } } }
    public bool fillClockwise { get => fillClockwiseValue; set { fillClockwiseValue = value; SetVerticesDirty(); } }

    /// <summary>Start of the fill; the meaning depends on <see cref="fillMethod"/> (see the Origin enums).</summary>
    public int fillOrigin { get => fillOriginValue; set { fillOriginValue = value; SetVerticesDirty(); } }

    /// <summary>
    /// The floor of 0.01 keeps the value positive, since border and tile sizes are divided by it.
    /// Layout is marked too because sliced and tiled preferred sizes use it.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => ppuMultiplier; set { ppuMultiplier = Math.Max(0.01f, value); SetAllDirty(); } }

    /// <summary>Pointer hits need at least this sprite alpha (0: the whole rect hits).</summary>
    public float alphaHitTestMinimumThreshold { get => alphaThreshold; set { alphaThreshold = value; HitTestState.Changed(); } }

    /// <summary>One radius for all four corners, in rect units; larger than half the side makes a pill.</summary>
    public float cornerRadius
    {
        // Corners may differ, so this reports the largest: radii of 4, 8, 0 and 2 read as 8.
        get => MathF.Max(MathF.Max(radii.X, radii.Y), MathF.Max(radii.Z, radii.W));
        set { var r = Math.Max(0f, value); cornerRadii = new Vector4(r, r, r, r); }
    }

    /// <summary>Radii per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector4 cornerRadii { get => radii; set { radii = Vector4.Max(value, Vector4.Zero); SetVerticesDirty(); } }

    /// <summary>
    /// Must stay false whenever part of the rect could show what lies behind: a sprite may have
    /// transparent pixels, rounded corners leave gaps, and a partial fill leaves an uncovered area.
    /// </summary>
    internal override bool OpaquePlainRect =>
        activeSprite == null && radii == Vector4.Zero && color.a >= 1f && (typeValue != Type.Filled || fillAmountValue >= 1f);

    public bool hasBorder => activeSprite is { } s && s.border != Vector4.Zero;

    public override Texture? mainTexture => activeSprite?.texture;

    /// <summary>Sprite pixels per rect unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // A sprite of 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels span 32 rect units. Without a sprite or a canvas, 100 stands in for the
            // missing value.
            var s = activeSprite;
            float spritePpu = s != null ? s.pixelsPerUnit : 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    /// <summary>
    /// Scales only borders and tiles; native size and the preferred size of simple and filled
    /// images use pixelsPerUnit alone.
    /// </summary>
    float multipliedPixelsPerUnit => pixelsPerUnit * ppuMultiplier;

    /// <summary>Sizes the rect to the sprite's pixel size (at the canvas's reference pixels per unit).</summary>
    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        float ppu = pixelsPerUnit;
        var rt = rectTransform;
        // Anchors are brought together first, because sizeDelta equals the rect's size only when
        // they do not stretch it.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    // ---- Layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    public virtual float preferredWidth => PreferredSize(0);
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => PreferredSize(1);
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;

    /// <summary>The sprite's size in rect units; for sliced and tiled images only their borders.</summary>
    float PreferredSize(int axis)
    {
        var s = activeSprite;
        if (s == null) return 0f;
        // Border components are left, bottom, right, top, so X and Z add up across and Y and W add
        // up vertically. Borders of 10 and 14 pixels at 2 pixels per unit prefer 12 units.
        if (typeValue is Type.Sliced or Type.Tiled)
            return (axis == 0 ? s.border.X + s.border.Z : s.border.Y + s.border.W) / multipliedPixelsPerUnit;
        return (axis == 0 ? s.rect.width : s.rect.height) / pixelsPerUnit;
    }

    // ---- Hit test ----

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        // Raycast asks this for the image itself and for graphics below it, so a false here blocks
        // hits on children too. A threshold above 1 can never be met, and a sprite whose pixels
        // cannot be read accepts the hit.
        if (alphaThreshold <= 0f) return true;
        if (alphaThreshold > 1f) return false;
        var s = activeSprite;
        if (s == null || s.texture is not Texture2D tex || !tex.isReadable) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = DrawRect(GetPixelAdjustedRect(), s);
        if (r.width <= 0f || r.height <= 0f) return false;
        // The position becomes a fraction of the drawn rect, then a texture coordinate inside the
        // sprite's own area. Halfway across a sprite at x 64, 32 wide, in a 128-wide texture, tu
        // is (64 + 16) / 128 = 0.625.
        float u = (local.X - r.x) / r.width, v = (local.Y - r.y) / r.height;
        var sr = s.rect;
        float tu = (sr.x + sr.width * u) / tex.width, tv = (sr.y + sr.height * v) / tex.height;
        return tex.GetPixelBilinear(tu, tv).a >= alphaThreshold;
    }

    // ---- Drawing ----

    Rect DrawRect(Rect r, Sprite? s)
    {
        // Aspect fitting applies only to simple and filled images; the height tests also prevent
        // division by zero in the ratios below.
        if (!preserveAspectValue || s == null || typeValue is not (Type.Simple or Type.Filled) || s.rect.height <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height;
        float rectRatio = r.width / r.height;
        var piv = rectTransform.pivot;
        // The longer side is cut to the sprite's ratio and the spare space is shared out by the
        // pivot. A square sprite in a 200 by 100 rect becomes 100 wide, moved right by 50 with a
        // pivot of 0.5 and by 0 with a pivot of 0.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * piv.Y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * piv.X;
            r.width = w;
        }
        return r;
    }

    internal override bool MaskShape(SKRoundRect shape)
    {
        // Only a plain colour covering its whole rect can be described by a rounded rectangle;
        // sprites and fills return false so that the mask is drawn instead.
        if (activeSprite != null || typeValue == Type.Filled) return false;
        SetRoundRect(shape, UIMath.ToSkia(GetPixelAdjustedRect()));
        return true;
    }

    void SetRoundRect(SKRoundRect rr, SKRect r)
    {
        // Radii are limited here and not in the setter, so they follow later size changes. A
        // radius of 999 on a 100 by 40 rect becomes 20, which makes a pill.
        float max = Math.Min(r.Width, r.Height) / 2f;
        if (radii == Vector4.Zero) { rr.SetRect(r); return; }
        Span<SKPoint> pts = stackalloc SKPoint[4];
        float tl = Math.Min(radii.X, max), tr = Math.Min(radii.Y, max), br = Math.Min(radii.Z, max), bl = Math.Min(radii.W, max);
        // SetRectRadii expects top-left, top-right, bottom-right, bottom-left, the same order in
        // which radii holds them.
        pts[0] = new SKPoint(tl, tl); pts[1] = new SKPoint(tr, tr); pts[2] = new SKPoint(br, br); pts[3] = new SKPoint(bl, bl);
        rr.SetRectRadii(r, pts);
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var canvas = ctx.canvas;
        var s = activeSprite;
        var full = GetPixelAdjustedRect();
        if (full.width <= 0f || full.height <= 0f) return;
        var rect = DrawRect(full, s);
        var dst = UIMath.ToSkia(rect);
        bool rounded = radii != Vector4.Zero;
        bool filled = typeValue == Type.Filled;
        if (filled && fillAmountValue <= 0f) return;
        // The count taken here lets the finally block undo the fill and corner clips on every
        // exit, including the early returns and exceptions; otherwise they would cut off whatever
        // is drawn next.
        int saves = canvas.Save();
        try
        {
            // A full fill needs no clip, and an empty one has already returned, so FillPath only
            // sees amounts strictly between 0 and 1.
            if (filled && fillAmountValue < 1f) canvas.ClipPath(FillPath(rect), SKClipOperation.Intersect, true);
            if (s == null)
            {
                var paint = ctx.Paint(color);
                if (rounded) { var rr = UIDrawContext.ScratchRoundRect(); SetRoundRect(rr, dst); canvas.DrawRoundRect(rr, paint); }
                else canvas.DrawRect(dst, paint);
                return;
            }
            var image = s.texture.GetSkiaImage();
            if (image == null)
            {
                if (!warnedMissingImage) { warnedMissingImage = true; Debug.LogWarning($"[Image] {name} 的图片没有像素, 跳过绘制"); }
                return;
            }
            // A sprite has no rounded draw call of its own, so the corners are cut by a clip that
            // applies to stretched, sliced and tiled drawing alike.
            if (rounded) { var rr = UIDrawContext.ScratchRoundRect(); SetRoundRect(rr, dst); canvas.ClipRoundRect(rr, SKClipOperation.Intersect, true); }
            var imgPaint = ImagePaint(ctx);
            var sampling = UIDrawContext.Sampling(s.texture);
            var src = SourceRect(s, image);
            switch (typeValue)
            {
                // A sliced image whose sprite has no border falls through to the default case and
                // is stretched whole.
                case Type.Sliced when hasBorder:
                    DrawSliced(canvas, image, src, s.border, dst, sampling, imgPaint);
                    break;
                case Type.Tiled:
                    DrawTiled(canvas, image, src, s, dst, sampling, imgPaint);
                    break;
                default:
                    canvas.DrawImage(image, src, dst, sampling, imgPaint);
                    break;
            }
        }
        finally { canvas.RestoreToCount(saves); }
    }

    static SKRect SourceRect(Sprite s, SKImage image)
    {
        var r = s.rect;
        // Sprite rects count y from the bottom and Skia images from the top. In an image 128 high,
        // a sprite covering y 0 to 32 is read from rows 96 to 128.
        return new SKRect(r.x, image.Height - r.yMax, r.xMax, image.Height - r.y);
    }

    SKPaint ImagePaint(UIDrawContext ctx)
    {
        var paint = ctx.Paint(Color.white);
        var c = ctx.FinalColor(color);
        // Opacity travels in the paint's alpha and the tint in a colour filter. The mask pass
        // returns before the filter is set, and a white tint needs none.
        paint.Color = new SKColor(255, 255, 255, c.Alpha);
        if (ctx.maskPass) return paint;
        var opaque = new SKColor(c.Red, c.Green, c.Blue, 255);
        if (opaque != SKColors.White)
        {
            // The filter is rebuilt only when the opaque tint changes, so fading alpha alone
            // reuses it.
            if (tintFilter == null || tintKey != opaque)
            {
                tintFilter?.Dispose();
                tintFilter = SKColorFilter.CreateBlendMode(opaque, SKBlendMode.Modulate);
                tintKey = opaque;
            }
            paint.ColorFilter = tintFilter;
        }
        return paint;
    }

    void DrawSliced(SKCanvas canvas, SKImage image, SKRect src, Vector4 border, SKRect dst, SKSamplingOptions sampling, SKPaint paint)
    {
        float ppu = multipliedPixelsPerUnit;
        // Borders in rect units: left, bottom, right, top; shrunk together when the rect is too small.
        float l = border.X / ppu, b = border.Y / ppu, r = border.Z / ppu, t = border.W / ppu;
        // Each axis shrinks separately when its two borders do not fit. Borders of 30 and 10 in a
        // width of 20 give a factor of 0.5, so they become 15 and 5 and the middle column has no
        // width.
        float sx = l + r > dst.Width && l + r > 0 ? dst.Width / (l + r) : 1f;
        float sy = t + b > dst.Height && t + b > 0 ? dst.Height / (t + b) : 1f;
        l *= sx; r *= sx; t *= sy; b *= sy;
        // Source cuts stay in image pixels while destination cuts use the scaled borders. Because
        // y runs down here, the top border (W) comes first and the bottom one (Y) last.
        Span<float> sxs = stackalloc float[] { src.Left, src.Left + border.X, src.Right - border.Z, src.Right };
        Span<float> sys = stackalloc float[] { src.Top, src.Top + border.W, src.Bottom - border.Y, src.Bottom };
        Span<float> dxs = stackalloc float[] { dst.Left, dst.Left + l, dst.Right - r, dst.Right };
        Span<float> dys = stackalloc float[] { dst.Top, dst.Top + t, dst.Bottom - b, dst.Bottom };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenterValue) continue;
                var sr = new SKRect(sxs[x], sys[y], sxs[x + 1], sys[y + 1]);
                var dr = new SKRect(dxs[x], dys[y], dxs[x + 1], dys[y + 1]);
                // Skips empty cells, such as those of a zero border or of a middle squeezed to
                // nothing.
                if (sr.Width <= 0 || sr.Height <= 0 || dr.Width <= 0 || dr.Height <= 0) continue;
                canvas.DrawImage(image, sr, dr, sampling, paint);
            }
    }

    void DrawTiled(SKCanvas canvas, SKImage image, SKRect src, Sprite s, SKRect dst, SKSamplingOptions sampling, SKPaint paint)
    {
        float ppu = multipliedPixelsPerUnit;
        float tw = src.Width / ppu, th = src.Height / ppu;
        // Stretches the sprite once instead of tiling when tiles are half a unit or smaller, or
        // when more than 2000 would be needed along an axis. This also keeps the loop steps below
        // above zero.
        if (tw <= 0.5f || th <= 0.5f || tw * 2000 < dst.Width || th * 2000 < dst.Height) { canvas.DrawImage(image, src, dst, sampling, paint); return; }
        canvas.Save();
        // Tiles start at the top left and keep their full size, so the clip trims those that
        // overrun the right and bottom edges.
        canvas.ClipRect(dst);
        for (float y = dst.Top; y < dst.Bottom; y += th)
            for (float x = dst.Left; x < dst.Right; x += tw)
                canvas.DrawImage(image, src, new SKRect(x, y, x + tw, y + th), sampling, paint);
        canvas.Restore();
    }

    /// <summary>The filled part as a path in local y-down drawing space.</summary>
    SKPath FillPath(Rect r)
    {
        // One path object is reused, so the returned path holds only until the next call.
        fillPath ??= new SKPath();
        var path = fillPath;
        path.Reset();
        float f = fillAmountValue;
        switch (fillMethodValue)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.width * f;
                    // Origin 1 anchors the filled part to the right edge; other values anchor it
                    // to the left. At 0.25 of a 200-wide rect, the part is 50 wide.
                    var part = fillOriginValue == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                    path.AddRect(UIMath.ToSkia(part));
                    return path;
                }
            case FillMethod.Vertical:
                {
                    float h = r.height * f;
                    var part = fillOriginValue == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                    path.AddRect(UIMath.ToSkia(part));
                    return path;
                }
        }
        Vector2 centre;
        float start, total;
        // Angles are in y-up space, where they grow counterclockwise, so a clockwise fill sweeps
        // negatively.
        float sign = fillClockwiseValue ? -1f : 1f;
        switch (fillMethodValue)
        {
            case FillMethod.Radial90:
                {
                    // Wraps any origin into 0 to 3, negatives included: -1 becomes 3.
                    int o = ((fillOriginValue % 4) + 4) % 4;
                    centre = o switch { 0 => new(r.xMin, r.yMin), 1 => new(r.xMin, r.yMax), 2 => new(r.xMax, r.yMax), _ => new(r.xMax, r.yMin) };
                    float inward = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                    // The inward angle is the diagonal from the corner into the rect, and starting
                    // 45 degrees before it centres the quarter turn on it. From the bottom left, a
                    // clockwise fill starts at 90 (up) and ends at 0 (right).
                    start = inward - sign * 45f;
                    total = 90f;
                    break;
                }
            case FillMethod.Radial180:
                {
                    int o = ((fillOriginValue % 4) + 4) % 4;
                    centre = o switch { 0 => new(r.center.X, r.yMin), 1 => new(r.xMin, r.center.Y), 2 => new(r.center.X, r.yMax), _ => new(r.xMax, r.center.Y) };
                    float inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                    // Same idea with a half turn: from the bottom edge, a clockwise fill starts at
                    // 180 (left), passes 90 (up) and ends at 0 (right).
                    start = inward - sign * 90f;
                    total = 180f;
                    break;
                }
            default:
                {
                    int o = ((fillOriginValue % 4) + 4) % 4;
                    centre = r.center;
                    start = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                    total = 360f;
                    break;
                }
        }
        // Long enough to reach past the farthest corner from any centre, even where the straight
        // segments cut inside the arc, so the rect's own edges bound the visible fill.
        float radius = (r.width + r.height) * 2f;
        float sweep = total * f * sign;
        // Segments span at most 5 degrees: half of a 90 degree fill sweeps 45 and takes 9 steps.
        // The loop includes the last step so that the wedge ends exactly at the fill angle.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        path.MoveTo(centre.X, -centre.Y);
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * Mathf.Deg2Rad;
            // Negating y turns the y-up point into Skia's y-down space, as ToSkia does for the
            // straight fills.
            path.LineTo(centre.X + MathF.Cos(a) * radius, -(centre.Y + MathF.Sin(a) * radius));
        }
        path.Close();
        return path;
    }

    protected override void OnDestroy()
    {
        // The base call releases the mesh and stops colour tweens; the filter and path wrap native
        // Skia objects and are released here.
        base.OnDestroy();
        tintFilter?.Dispose();
        tintFilter = null;
        fillPath?.Dispose();
        fillPath = null;
    }
}
