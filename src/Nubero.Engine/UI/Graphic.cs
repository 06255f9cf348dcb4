using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas. Subclasses either build a mesh in <see cref="OnPopulateMesh"/>
/// (drawn as Skia vertices) or draw directly by overriding <see cref="OnDraw"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
[RequireComponent(typeof(CanvasRenderer))]
[DisallowMultipleComponent]
public abstract class Graphic : MonoBehaviour
{
    [SerializeField] Color colorValue = Color.white;
    [SerializeField] bool raycastTargetValue = true;
    [SerializeField] Vector4 raycastPaddingValue;
    [SerializeField] bool maskableValue = true;

    CanvasRenderer? rendererCache;
    VertexHelper? meshBuilder;
    SKVertices? vertices;
    SKColor[]? vertexColorsBase;
    SKPoint[]? vertexPositions, vertexTexs;
    ushort[]? vertexIndices;
    Color bakedTint;
    float bakedAlpha = -1f;
    bool meshDirty = true;

    /// <summary>Changes every time the graphic must be drawn differently (caches key on it).</summary>
    public int dirtyVersion { get; private set; }

    public virtual Color color
    {
        get => colorValue;
        set { if (colorValue != value) { colorValue = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public virtual bool raycastTarget
    {
        get => raycastTargetValue;
        set
        {
            if (raycastTargetValue == value) return;
            raycastTargetValue = value;
            HitTestState.Changed();
            // A hit area past the drawing is part of the subtree bounds the hit test prunes by.
            if (HitTestState.OwnHitArea(GetType()) || raycastPaddingValue.X < 0f || raycastPaddingValue.Y < 0f || raycastPaddingValue.Z < 0f || raycastPaddingValue.W < 0f)
                FrameDirty.Own(ownerOrNull?.transform);
        }
    }

    /// <summary>Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.</summary>
    public Vector4 raycastPadding
    {
        get => raycastPaddingValue;
        set
        {
            if (raycastPaddingValue == value) return;
            raycastPaddingValue = value;
            HitTestState.Changed();
            // The hit area is part of the subtree bounds the hit test prunes by.
            FrameDirty.Own(ownerOrNull?.transform);
        }
    }

    /// <summary>Whether masks above clip this graphic.</summary>
    public bool maskable { get => maskableValue; set => maskableValue = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    public Canvas? canvas => GetComponentInParent<Canvas>();

    public CanvasRenderer canvasRenderer
    {
        get
        {
            if (rendererCache == null || rendererCache.destroyed)
                rendererCache = GetComponent<CanvasRenderer>() ?? gameObject.AddComponent<CanvasRenderer>();
            return rendererCache;
        }
    }

    /// <summary>Draw index within its canvas in the last frame (-1 when not drawn).</summary>
    public int depth => canvasRenderer.absoluteDepth;

    /// <summary>The texture the mesh samples (null: plain colour).</summary>
    public virtual Texture? mainTexture => null;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (isActiveAndEnabled && transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public virtual void SetVerticesDirty()
    {
        meshDirty = true;
        dirtyVersion++;
        FrameDirty.Redrawn(this);
    }

    /// <summary>Kept for app code: there are no materials here.</summary>
    public virtual void SetMaterialDirty() { }

    public virtual void SetNativeSize() { }

    /// <summary>The rectangle to draw in, in rect space.</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    protected override void OnEnable() => SetAllDirty();
    protected override void OnDisable()
    {
        FrameDirty.Own(ownerOrNull?.transform);
        SetLayoutDirty();
        ReleaseMesh();
    }

    /// <summary>A graphic out of the scene keeps no mesh: it is built again when the graphic is next drawn.</summary>
    void ReleaseMesh()
    {
        vertices?.Dispose();
        vertices = null;
        vertexPositions = vertexTexs = null;
        vertexColorsBase = null;
        vertexIndices = null;
        meshBuilder = null;
        bakedAlpha = -1f;
        meshDirty = true;
    }
    protected override void OnRectTransformDimensionsChange() => SetVerticesDirty();
    protected override void OnTransformParentChanged() => SetAllDirty();
    protected override void OnDestroy()
    {
        vertices?.Dispose();
        vertices = null;
        ColorTweenRunner.Stop(this);
    }

    /// <summary>Builds the mesh; the default is one quad over the rect in <see cref="color"/>.</summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>True when the screen point hits this graphic, honouring padding, masks, filters and canvas groups.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera, raycastPaddingValue)) return false;
        bool ignoreGroups = false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stopAfter = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (c is Canvas cv && cv.enabled && cv.overrideSorting) stopAfter = true;
                if (c is CanvasGroup g && g.enabled && !ignoreGroups)
                {
                    if (!g.blocksRaycasts) return false;
                    if (g.ignoreParentGroups) ignoreGroups = true;
                }
                if (c is ICanvasRaycastFilter f && (c is not Behaviour b || b.isActiveAndEnabled))
                {
                    HitTestState.Note(f);
                    if (!f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
                }
            }
            if (stopAfter) break;
        }
        return true;
    }

    // ---- Colour transitions ----

    /// <summary>Fades the canvas renderer's colour (not <see cref="color"/>) to <paramref name="targetColor"/>.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        var cr = canvasRenderer;
        var from = cr.GetColor();
        var to = new Color(useRGB ? targetColor.r : from.r, useRGB ? targetColor.g : from.g, useRGB ? targetColor.b : from.b, useAlpha ? targetColor.a : from.a);
        if (!useRGB && !useAlpha) return;
        ColorTweenRunner.StartColor(this, from, to, duration, ignoreTimeScale);
    }

    /// <summary>Fades the canvas renderer's alpha.</summary>
    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        ColorTweenRunner.StartAlpha(this, canvasRenderer.GetAlpha(), alpha, duration, ignoreTimeScale);

    // ---- Drawing ----

    /// <summary>Draws the graphic. The default draws the mesh from <see cref="OnPopulateMesh"/>.</summary>
    protected internal virtual void OnDraw(UIDrawContext context) => DrawMesh(context);

    /// <summary>A clip shape that stands for this graphic as a mask (null: clip by drawing it).</summary>
    internal virtual bool MaskShape(SKRoundRect shape) => false;

    /// <summary>Whether it fills its whole rect with one opaque colour (what it covers does not show).</summary>
    internal virtual bool OpaquePlainRect => false;

    /// <summary>Rough local bounds of what this graphic draws, for culling.</summary>
    internal virtual Rect DrawBounds() => GetPixelAdjustedRect();

    /// <summary>
    /// Local bounds of what this graphic draws now, within <see cref="DrawBounds"/>: the area a frame in which only
    /// it changed draws again. A graphic whose drawing moves inside a roomy rect (a skeleton) narrows it.
    /// </summary>
    internal virtual Rect RedrawBounds() => DrawBounds();

    protected void DrawMesh(UIDrawContext context)
    {
        if (meshDirty || vertices == null && vertexPositions == null) RebuildMesh();
        if (vertexPositions == null || vertexPositions.Length == 0 || vertexIndices == null || vertexIndices.Length == 0) return;
        var t = context.tint;
        float a = context.maskPass ? -2f : context.alpha;
        if (vertices == null || bakedAlpha != a || bakedTint != t)
        {
            var colors = new SKColor[vertexColorsBase!.Length];
            for (int i = 0; i < colors.Length; i++)
            {
                var c = vertexColorsBase[i];
                colors[i] = context.FinalColor(new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f));
            }
            vertices?.Dispose();
            vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, vertexPositions, vertexTexs, colors, vertexIndices);
            bakedAlpha = a;
            bakedTint = t;
        }
        var paint = context.Paint(Color.white);
        paint.Color = SKColors.White; // alpha is in the vertex colours
        var tex = mainTexture;
        var img = tex?.GetSkiaImage();
        SKShader? shader = null;
        if (img != null)
        {
            var tile = tex!.wrapMode == TextureWrapMode.Repeat ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp;
            shader = img.ToShader(tile, tile, UIDrawContext.Sampling(tex));
            paint.Shader = shader;
        }
        context.canvas.DrawVertices(vertices, img != null ? SKBlendMode.Modulate : SKBlendMode.Dst, paint);
        paint.Shader = null;
        shader?.Dispose();
    }

    void RebuildMesh()
    {
        meshDirty = false;
        meshBuilder ??= new VertexHelper();
        var vh = meshBuilder;
        vh.Clear();
        try
        {
            OnPopulateMesh(vh);
            foreach (var c in gameObject.components)
                if (c is BaseMeshEffect e && e.isActiveAndEnabled) e.ModifyMesh(vh);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            vh.Clear();
        }
        int n = vh.currentVertCount;
        if (n > ushort.MaxValue)
        {
            Debug.LogError($"[Graphic] {name} 的网格顶点过多 ({n}), 不绘制");
            vh.Clear();
            n = 0;
        }
        var tex = mainTexture;
        float tw = tex?.width ?? 1, th = tex?.height ?? 1;
        vertexPositions = new SKPoint[n];
        vertexTexs = new SKPoint[n];
        vertexColorsBase = new SKColor[n];
        for (int i = 0; i < n; i++)
        {
            var p = vh.positions[i];
            vertexPositions[i] = new SKPoint(p.X, -p.Y);
            var uv = vh.uv0s[i];
            vertexTexs[i] = new SKPoint(uv.X * tw, (1f - uv.Y) * th);
            var c = vh.colors[i];
            vertexColorsBase[i] = new SKColor(c.r, c.g, c.b, c.a);
        }
        vertexIndices = new ushort[vh.currentIndexCount];
        for (int i = 0; i < vertexIndices.Length; i++) vertexIndices[i] = (ushort)vh.indices[i];
        vertices?.Dispose();
        vertices = null;
    }
}
