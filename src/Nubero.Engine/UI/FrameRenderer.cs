using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Draws each frame into the frame surface: the clear colour, the world (every camera's sprites), the extra
/// world drawers in their order, then every canvas back to front. Hosts own the surface size through
/// <see cref="EnsureSurface"/>; without a surface nothing is drawn (fast tests). When nothing changed since
/// the last frame (no tree, graphic, colour, texture or setting change, no world content, no immediate-mode
/// GUI), the surface keeps the last frame and nothing is drawn; when only some graphics draw differently in
/// place (an animation), only the pixels they covered and cover now are drawn again.
/// </summary>
public static class FrameRenderer
{
    static SKSurface? surfaceValue;
    static readonly List<WorldDrawer> worldDrawers = new();
    static readonly UIDrawContext context = new();
    static readonly SKPaint maskPaint = new() { BlendMode = SKBlendMode.DstIn };
    static readonly SKPaint underlayPaint = new() { BlendMode = SKBlendMode.Src };
    static readonly HashSet<System.Type> failedTypes = new();
    static int drawIndex;
    static float screenHeight;
    static Camera? drawCamera;

    static FrameRenderer() => EngineRuntime.OnReset(ReleaseSurface);

    /// <summary>Background of every frame (the app's cream unless changed).</summary>
    public static Color clearColor { get; set; } = new(1f, 0.9647059f, 0.9098039f, 1f);

    /// <summary>The surface the last frame was drawn into (null until a host asks for one).</summary>
    public static SKSurface? surface => surfaceValue;

    /// <summary>Frames drawn since start.</summary>
    public static int framesDrawn { get; private set; }

    /// <summary>Frames in which nothing changed, so the surface kept the last one.</summary>
    public static int framesKept { get; private set; }

    /// <summary>Whether an unchanged frame is kept instead of drawn again (on unless a host asks otherwise).</summary>
    public static bool keepUnchangedFrames { get; set; } = true;

    /// <summary>True when the last frame was kept rather than drawn (a host need not upload it again).</summary>
    public static bool lastFrameKept { get; private set; }

    /// <summary>While set nothing is drawn (a hidden window); the first frame after it is drawn whole.</summary>
    public static bool suspended
    {
        get => suspendedValue;
        set { if (suspendedValue != value) { suspendedValue = value; FrameDirty.Touch(); } }
    }

    static bool suspendedValue;
    /// <summary>Device pixels drawn again in the last frame (the whole surface unless only some graphics changed).</summary>
    public static SKRectI lastDrawnArea { get; private set; }

    static SKSurface? lastDrawnSurface;
    static long drawSerial, fullSerial;
    static bool partialFrame;
    static SKRect keptArea;

    // What lies under the graphics that keep changing in place (the picture up to the first of them, over the
    // area drawn again), kept while nothing under them changes: such a frame copies it and draws the rest.
    static SKImage? underlay;
    static SKRectI underlayArea;
    static int underlayBefore = -1;
    static Graphic? underlayFirst;
    static int sequence, maskLayers;
    static bool recordUnderlay, inFrame, skipping, missedUnderlayEnd;
    static readonly HashSet<Graphic> redrawnNow = new();
    static int lastSignature;

    /// <summary>Graphics drawn in the last frame.</summary>
    public static int lastGraphicCount { get; private set; }

    /// <summary>Creates (or resizes) the frame surface; the engine draws into it every frame from now on.</summary>
    public static SKSurface EnsureSurface(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        UIRuntime.EnsureInstalled();
        if (surfaceValue != null && surfaceValue.Canvas.DeviceClipBounds.Width == width && surfaceValue.Canvas.DeviceClipBounds.Height == height)
            return surfaceValue;
        surfaceValue?.Dispose();
        surfaceValue = SKSurface.Create(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul))
                       ?? throw new InvalidOperationException($"Cannot create a {width}x{height} frame surface.");
        return surfaceValue;
    }

    public static void ReleaseSurface()
    {
        DropUnderlay();
        surfaceValue?.Dispose();
        surfaceValue = null;
        lastDrawnSurface = null;
    }

    /// <summary>
    /// Adds a drawer of world content, called before the canvases each frame (lower order first). Without a
    /// <paramref name="signature"/> every frame is drawn whole while it is there. With one (a hash of everything
    /// its picture depends on, read once a frame), a frame in which no drawer's signature changed is kept or
    /// drawn only where the canvases changed, and a changed signature draws the frame whole.
    /// </summary>
    public static void AddWorldDrawer(Action<SKCanvas> draw, int order = 0, Func<int>? signature = null)
    {
        ArgumentNullException.ThrowIfNull(draw);
        worldDrawers.Add(new WorldDrawer(order, draw, signature) { last = signature?.Invoke() ?? 0 });
        worldDrawers.Sort((a, b) => a.order.CompareTo(b.order));
        FrameDirty.Touch();
    }

    sealed class WorldDrawer(int order, Action<SKCanvas> draw, Func<int>? signature)
    {
        public readonly int order = order;
        public readonly Action<SKCanvas> draw = draw;
        public readonly Func<int>? signature = signature;
        public int last;
    }

    /// <summary>
    /// Whether every world drawer tracks its changes; a drawer whose picture changed since the last frame marks
    /// the frame for a whole drawing.
    /// </summary>
    static bool WorldDrawersSteady()
    {
        bool steady = true;
        foreach (var d in worldDrawers)
        {
            if (d.signature == null) { steady = false; continue; }
            int now = d.signature();
            if (now == d.last) continue;
            d.last = now;
            FrameDirty.Touch();
        }
        return steady;
    }

    /// <summary>Removes a drawer; the next frame is drawn whole, so nothing it drew stays on screen.</summary>
    public static void RemoveWorldDrawer(Action<SKCanvas> draw)
    {
        if (worldDrawers.RemoveAll(d => d.draw == draw) > 0) FrameDirty.Touch();
    }

    /// <summary>
    /// Looks for the full-screen opaque page of the next drawing (outside drawing: bounds cached by the search stand
    /// for this moment); false when nothing is drawn or no page covers the screen.
    /// </summary>
    internal static bool FindCover()
    {
        var s = surfaceValue;
        if (s == null || suspendedValue)
        {
            Occlusion.Clear();
            return false;
        }
        var info = s.Canvas.DeviceClipBounds;
        Occlusion.Find(Canvas.SortedSortingRoots(), info.Width, info.Height);
        FrameDirty.Seal();
        return Occlusion.found;
    }

    internal static void RenderFrame()
    {
        var s = surfaceValue;
        lastFrameKept = true;
        lastDrawnArea = SKRectI.Empty;
        if (s == null || suspendedValue)
        {
            FrameDirty.Touch(); // the next frame drawn is drawn whole
            return;
        }
        var info = s.Canvas.DeviceClipBounds;
        int signature = Signature(info.Width, info.Height);
        // Under a full-screen page the world does not show: what it does changes nothing on screen. Looked for
        // only when something changed or there is a world to cover (a frame with neither is kept as it is).
        bool worldCovered = false;
        if (FrameDirty.changed || WorldRenderer.rendererCount > 0 || worldDrawers.Count > 0)
        {
            Occlusion.Find(Canvas.SortedSortingRoots(), info.Width, info.Height);
            // Layouts that waited under a page that no longer covers them are laid out before they are drawn.
            if (LayoutRebuilder.coveredCount > 0 && LayoutRebuilder.RebuildUncovered())
                Occlusion.Find(Canvas.SortedSortingRoots(), info.Width, info.Height);
            worldCovered = Occlusion.found;
        }
        else Occlusion.Clear();
        bool drawersSteady = worldCovered || WorldDrawersSteady();
        bool reusable = keepUnchangedFrames && ReferenceEquals(s, lastDrawnSurface) && signature == lastSignature
            && !GUIRuntime.active && drawersSteady && (worldCovered || WorldRenderer.rendererCount == 0);
        if (reusable && !FrameDirty.changed)
        {
            framesKept++;
            return;
        }
        var area = new SKRectI(0, 0, info.Width, info.Height);
        var steady = area;
        if (reusable && !FrameDirty.whole && Damage(info.Width, info.Height, out steady) is { } damage)
        {
            // Every change lies under a full-screen page (an animation behind it): the frame stays as it is.
            if (damage.IsEmpty && steady.IsEmpty)
            {
                FrameDirty.BeginDraw();
                FrameDirty.EndDraw();
                framesKept++;
                return;
            }
            area = damage;
        }
        lastFrameKept = false;
        var c = s.Canvas;
        int save = c.Save();
        partialFrame = area.Width < info.Width || area.Height < info.Height;
        // Without a kept underlay that holds this frame's area, the steadier area is drawn and kept, so the
        // next frames (whose drawn area moves with a pose) can draw over it.
        if (partialFrame && !UnderlayHolds(Outer(area, info.Width, info.Height))) area = steady;
        // Blurs near the area's edge need what lies around it: a ring is drawn too, then put back as it was.
        SKRectI? ring = partialFrame ? Outer(area, info.Width, info.Height) : null;
        if (ring is { } outer)
        {
            PixelRing.Save(s, area, outer);
            c.ClipRect(outer);
        }
        keptArea = new SKRect(area.Left, area.Top, area.Right, area.Bottom);
        PrepareUnderlay(ring);
        drawSerial++;
        if (!partialFrame) fullSerial = drawSerial;
        inFrame = true;
        try { Render(c, info.Width, info.Height); }
        finally
        {
            missedUnderlayEnd = skipping;
            skipping = false;
            inFrame = false;
            c.RestoreToCount(save);
            partialFrame = false;
            recordUnderlay = false;
            redrawnNow.Clear();
            if (ring != null) PixelRing.Restore(s, c);
        }
        if (missedUnderlayEnd)
        {
            // The graphic the underlay stops at was not reached (hidden under a mask): draw the frame whole.
            missedUnderlayEnd = false;
            DropUnderlay();
            FrameDirty.Touch();
            RenderFrame();
            return;
        }
        lastDrawnArea = area;
        s.Flush();
        lastDrawnSurface = s;
        lastSignature = signature;
        framesDrawn++;
    }

    // As far as a soft shadow's blur reaches (80 reference units, at most as many pixels).
    const int ringWidth = 80;

    /// <summary>Decides whether this frame draws over the kept underlay, records one, or neither (a whole frame).</summary>
    static void PrepareUnderlay(SKRectI? outer)
    {
        skipping = false;
        recordUnderlay = false;
        redrawnNow.Clear();
        if (outer is not { } area)
        {
            DropUnderlay();
            return;
        }
        if (UnderlayHolds(area))
        {
            skipping = true;
            return;
        }
        DropUnderlay();
        foreach (var g in FrameDirty.redrawnGraphics) if (g != null && !g.destroyed && !Occlusion.Covered(g.transform)) redrawnNow.Add(g);
        underlayArea = area;
        recordUnderlay = redrawnNow.Count > 0;
    }

    /// <summary>
    /// Whether the kept underlay covers <paramref name="outer"/> and holds none of the graphics that changed:
    /// each was drawn last frame above the graphic the underlay stops at, which changes still (so it is drawn).
    /// </summary>
    static bool UnderlayHolds(SKRectI outer)
    {
        var first = underlayFirst;
        if (underlay == null || first == null || first.destroyed || !first.isActiveAndEnabled || !underlayArea.Contains(outer)) return false;
        bool firstChanged = false;
        if (Occlusion.Covered(first.transform)) return false;
        foreach (var g in FrameDirty.redrawnGraphics)
        {
            if (g == null || g.destroyed || Occlusion.Covered(g.transform)) continue;
            var cr = g.canvasRenderer;
            if (cr.lastDrawnSerial != drawSerial || cr.lastSequence < underlayBefore) return false;
            if (ReferenceEquals(g, first)) firstChanged = true;
        }
        return firstChanged;
    }

    static SKRectI Outer(SKRectI area, int width, int height) =>
        SKRectI.Intersect(SKRectI.Inflate(area, ringWidth, ringWidth), new SKRectI(0, 0, width, height));

    static void DropUnderlay()
    {
        underlay?.Dispose();
        underlay = null;
        underlayFirst = null;
        underlayBefore = -1;
    }

    /// <summary>
    /// The device pixels the changed graphics covered when last drawn and cover now, or null when the whole
    /// frame must be drawn (a graphic through a camera, or nearly the whole screen).
    /// </summary>
    static SKRectI? Damage(int width, int height, out SKRectI steady)
    {
        var screen = new SKRectI(0, 0, width, height);
        steady = screen;
        foreach (var cv in Canvas.enabledCanvases)
            if (cv && cv.isActiveAndEnabled && cv.rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay) return null;
        screenHeight = height;
        drawCamera = null;
        var d = SubtreeBounds.none;
        var whole = SubtreeBounds.none;
        foreach (var g in FrameDirty.redrawnGraphics)
        {
            if (g == null || g.destroyed) continue;
            var cr = g.canvasRenderer;
            // Under a full-screen page since the last whole frame: neither where it was nor where it is shows.
            if (Occlusion.Covered(g.transform) && cr.lastDrawnSerial < fullSerial) continue;
            if (cr.lastDrawnSerial >= fullSerial) d = SubtreeBounds.Union(d, cr.lastDeviceBounds);
            if (!g.isActiveAndEnabled || Occlusion.Covered(g.transform)) continue;
            var m = MatrixOf(g.transform);
            bool effects = HasEffects(g);
            d = SubtreeBounds.Union(d, DeviceBounds(m, RedrawBounds(g, effects)));
            // Where the graphic may draw at all (a skeleton's whole rect): the area an underlay is kept for.
            whole = SubtreeBounds.Union(whole, DeviceBounds(m, effects ? SubtreeBounds.GraphicBounds(g) : UIMath.ToSkia(g.DrawBounds())));
        }
        if (d.Left > d.Right) { steady = SKRectI.Empty; return SKRectI.Empty; }
        var r = Pixels(d, screen);
        if ((long)r.Width * r.Height * 10 > (long)width * height * 9) return null;
        steady = whole.Left > whole.Right ? r : SKRectI.Union(r, Pixels(whole, screen));
        if ((long)steady.Width * steady.Height * 10 > (long)width * height * 9) steady = r;
        return r;
    }

    // Antialiased edges reach a pixel past the bounds.
    static SKRectI Pixels(SKRect d, SKRectI screen) =>
        SKRectI.Intersect(SKRectI.Ceiling(new SKRect(d.Left - 2, d.Top - 2, d.Right + 2, d.Bottom + 2)), screen);

    /// <summary>The settings a frame depends on that are not tracked by change: screen, clear colour, cameras, canvas order.</summary>
    static int Signature(int width, int height)
    {
        var h = new HashCode();
        h.Add(width);
        h.Add(height);
        h.Add(clearColor);
        foreach (var cam in Camera.allCameras)
        {
            h.Add(cam.clearFlags);
            h.Add(cam.backgroundColor);
            h.Add(cam.pixelRect);
            h.Add(cam.orthographic);
            h.Add(cam.orthographicSize);
            h.Add(cam.fieldOfView);
            h.Add(cam.transform.localToWorldMatrix);
        }
        foreach (var c in Canvas.enabledCanvases)
        {
            if (!c) continue;
            h.Add(c.sortingOrder);
            h.Add(c.overrideSorting);
            h.Add(c.renderMode);
            h.Add(c.planeDistance);
            h.Add(c.isActiveAndEnabled);
        }
        h.Add(Canvas.enabledCanvases.Count);
        return h.ToHashCode();
    }

    /// <summary>Draws the current scene onto any canvas of the given pixel size.</summary>
    public static void Render(SKCanvas canvas, int width, int height)
    {
        FrameDirty.BeginDraw();
        try { RenderScene(canvas, width, height); }
        finally { FrameDirty.EndDraw(); }
    }

    static void RenderScene(SKCanvas canvas, int width, int height)
    {
        canvas.ResetMatrix();
        sequence = 0;
        maskLayers = 0;
        // Under a full-screen opaque page nothing shows: neither the world nor the canvases before its own are drawn.
        var roots = Canvas.SortedSortingRoots();
        Occlusion.Find(roots, width, height);
        bool worldCovered = Occlusion.found;
        // The underlay replaces what the area held (as the clear would): a copy of rows, no blending.
        if (skipping && underlay != null) canvas.DrawImage(underlay, underlayArea.Left, underlayArea.Top, underlayPaint);
        else
        {
            canvas.Clear(UIMath.ToSkia(clearColor));
            // World-space sprites and skeletons, through the cameras, under every canvas.
            try { if (!worldCovered) WorldRenderer.Draw(canvas, width, height); }
            catch (Exception e) { Debug.LogException(e); }
        }
        canvas.ResetMatrix();
        // Over the kept underlay the drawers' picture is there already (they draw before every canvas).
        foreach (var d in skipping || worldCovered ? [] : worldDrawers.ToArray())
        {
            int save = canvas.Save();
            try { d.draw(canvas); }
            catch (Exception e) { Debug.LogException(e); }
            canvas.RestoreToCount(save);
            canvas.ResetMatrix();
        }
        screenHeight = height;
        using var size = ScreenSize.Drawing(width, height);
        int graphics = 0;
        for (int i = Occlusion.canvasIndex; i < roots.Count; i++)
        {
            drawIndex = 0;
            DrawCanvas(canvas, roots[i], Occlusion.found && i == Occlusion.canvasIndex ? 0 : -1);
            graphics += drawIndex;
        }
        lastGraphicCount = graphics;
        canvas.ResetMatrix();
        ShadowCache.EndRender();
    }

    static void DrawCanvas(SKCanvas canvas, Canvas cv, int coverDepth)
    {
        var root = cv.rootCanvas;
        drawCamera = cv.eventCamera;
        context.canvas = canvas;
        context.referencePixelsPerUnit = root.referencePixelsPerUnit;
        float alpha = CanvasGroup.InheritedAlpha(cv.transform.parent);
        int save = canvas.Save();
        var clip = canvas.DeviceClipBounds;
        DrawNode(canvas, cv.transform, alpha, true, new SKRect(clip.Left, clip.Top, clip.Right, clip.Bottom), coverDepth);
        canvas.RestoreToCount(save);
    }

    static SKMatrix MatrixOf(Transform t) => UIMath.LocalToScreen(t, drawCamera).ToSkia(screenHeight);

    /// <summary>
    /// Draws a node and its subtree; <paramref name="coverDepth"/> is the node's place on the way to the
    /// full-screen page that covers what is drawn before it (-1 off that way): on it, the node's own graphic and
    /// the children before the one that leads on are covered.
    /// </summary>
    /// <summary>
    /// What a node draws with: its first enabled graphic, mask, rect mask, whether it casts a shadow, and the alpha
    /// its canvas group leaves; false when it draws nothing here (inactive, or a nested canvas sorted on its own).
    /// </summary>
    internal static bool ReadNode(Transform t, bool isRoot, ref float alpha, out Graphic? g, out Mask? mask, out RectMask2D? rectMask, out bool effects)
    {
        g = null;
        mask = null;
        rectMask = null;
        effects = false;
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            switch (c)
            {
                case Canvas nested when !isRoot && nested.enabled && nested.overrideSorting:
                    return false; // drawn in its own pass
                case CanvasGroup cg when cg.enabled:
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    break;
                case Graphic gr when gr.enabled && g == null:
                    g = gr;
                    break;
                case Mask m when m.enabled:
                    mask = m;
                    break;
                case RectMask2D rm when rm.enabled:
                    rectMask = rm;
                    break;
                case Shadow sh when sh.enabled:
                    effects = true;
                    break;
            }
        }
        return true;
    }

    static void DrawNode(SKCanvas canvas, Transform t, float alpha, bool isRoot, SKRect deviceClip, int coverDepth)
    {
        if (!ReadNode(t, isRoot, ref alpha, out var g, out var mask, out var rectMask, out bool effects)) return;
        if (alpha <= 0f) return;
        bool hasMatrix = false;
        SKMatrix matrix = default;
        bool maskOn = mask != null && g != null;
        int coverChild = Occlusion.PathChild(t, coverDepth);
        if (g != null && (!maskOn || mask!.showMaskGraphic) && coverChild < 0)
        {
            matrix = MatrixOf(t);
            hasMatrix = true;
            DrawGraphic(canvas, g, alpha, matrix, effects, deviceClip);
        }
        var kids = t.children;
        if (kids.Count == 0) return;
        int save = -1;
        bool maskLayer = false;
        if (maskOn || rectMask != null)
        {
            if (!hasMatrix) { matrix = MatrixOf(t); hasMatrix = true; }
            save = canvas.Save();
            canvas.SetMatrix(matrix);
            // Antialiased clips are much slower to draw through; an unrotated rect clip does not need it.
            if (rectMask != null) canvas.ClipRect(UIMath.ToSkia(rectMask.clipRect), SKClipOperation.Intersect, matrix.SkewX != 0 || matrix.SkewY != 0);
            if (maskOn)
            {
                var shape = UIDrawContext.ScratchRoundRect();
                if (g!.MaskShape(shape)) canvas.ClipRoundRect(shape, SKClipOperation.Intersect, true);
                else
                {
                    canvas.SaveLayer(UIMath.ToSkia(g.DrawBounds()), null);
                    maskLayer = true;
                    maskLayers++;
                }
            }
            var clip = canvas.DeviceClipBounds;
            if (clip.IsEmpty)
            {
                if (maskLayer) maskLayers--;
                canvas.RestoreToCount(save);
                return;
            }
            deviceClip = new SKRect(clip.Left, clip.Top, clip.Right, clip.Bottom);
        }
        DrawChildren(canvas, t, alpha, deviceClip, hasMatrix ? matrix : MatrixOf(t), coverChild, coverDepth + 1);
        if (maskLayer)
        {
            canvas.SetMatrix(matrix);
            canvas.SaveLayer(maskPaint);
            context.maskPass = true;
            context.alpha = 1f;
            context.tint = Color.white;
            try { g!.OnDraw(context); }
            catch (Exception e) { ReportFailure(g!, e); }
            finally { context.maskPass = false; }
            canvas.Restore();
            maskLayers--;
        }
        if (save >= 0) canvas.RestoreToCount(save);
    }

    /// <summary>
    /// Draws the children whose subtrees reach the clip; the others are not visited. Children before
    /// <paramref name="coverChild"/> (when it is not -1) are covered and not visited either.
    /// </summary>
    static void DrawChildren(SKCanvas canvas, Transform t, float alpha, SKRect deviceClip, SKMatrix matrix, int coverChild, int coverDepth)
    {
        var kids = t.children;
        // Through a camera the map may not be affine: every child is drawn.
        if (drawCamera != null || !matrix.TryInvert(out var inverse))
        {
            for (int i = Math.Max(0, coverChild); i < kids.Count; i++) DrawNode(canvas, kids[i], alpha, false, deviceClip, i == coverChild ? coverDepth : -1);
            return;
        }
        var node = SubtreeBounds.Children(t);
        var local = inverse.MapRect(deviceClip);
        var (from, to) = SubtreeBounds.Range(node, local);
        for (int k = from; k < to; k++)
        {
            int i = node.order[k];
            if (i >= kids.Count) break;
            if (i < coverChild || !SubtreeBounds.Hits(node.kids[i], local)) continue;
            DrawNode(canvas, kids[i], alpha, false, deviceClip, i == coverChild ? coverDepth : -1);
        }
    }

    static void DrawGraphic(SKCanvas canvas, Graphic g, float alpha, SKMatrix matrix, bool effects, SKRect deviceClip)
    {
        var cr = g.canvasRenderer;
        // The kept underlay holds everything drawn before the graphic it stops at.
        if (skipping && ReferenceEquals(g, underlayFirst))
        {
            skipping = false;
            underlayBefore = sequence;
        }
        if (cr.cull) { cr.absoluteDepth = -1; return; }
        float a = alpha * cr.GetAlpha();
        var tint = cr.GetColor();
        if (cr.cullTransparentMesh && a * tint.a <= 0f) { cr.absoluteDepth = -1; return; }
        var device = DeviceBounds(matrix, RedrawBounds(g, effects));
        // Culled in managed code: most graphics of a long list are outside the clip. Outside a partial frame's
        // area a graphic still shows as last drawn.
        if (!deviceClip.IntersectsWith(device)) { if (!partialFrame) cr.absoluteDepth = -1; return; }
        // One without a shadow that misses the kept area changes only the ring, which is put back; not while
        // the underlay is still to be recorded, which takes the ring too.
        if (partialFrame && !effects && !recordUnderlay && !keptArea.IntersectsWith(device)) return;
        int seq = sequence++;
        if (inFrame)
        {
            // A drawing outside the frame (a test's or a poster's) leaves what the next frame relies on as it was.
            cr.lastDeviceBounds = device;
            cr.lastDrawnSerial = drawSerial;
            cr.lastSequence = seq;
        }
        cr.absoluteDepth = drawIndex++;
        if (skipping) return; // in the kept underlay
        if (recordUnderlay && redrawnNow.Contains(g))
        {
            recordUnderlay = false;
            // Not inside a mask's layer: what it holds so far is not on the surface yet.
            if (maskLayers == 0 && surfaceValue != null && ReferenceEquals(canvas, surfaceValue.Canvas))
            {
                underlay = surfaceValue.Snapshot(underlayArea);
                underlayBefore = underlay != null ? seq : -1;
                underlayFirst = underlay != null ? g : null;
            }
        }
        canvas.SetMatrix(matrix);
        context.alpha = a;
        context.tint = tint;
        int save = canvas.Save();
        try
        {
            if (effects)
                foreach (var c in g.gameObject.components)
                    if (c is Shadow s && s.isActiveAndEnabled)
                    {
                        s.DrawEffect(g, context);
                        context.alpha = a;
                        context.tint = tint;
                    }
            g.OnDraw(context);
        }
        catch (Exception e) { ReportFailure(g, e); }
        canvas.RestoreToCount(save);
    }

    /// <summary>What a graphic draws now in its drawing space, its shadows included.</summary>
    static SKRect RedrawBounds(Graphic g, bool effects) => effects ? SubtreeBounds.GraphicBounds(g) : UIMath.ToSkia(g.RedrawBounds());

    static bool HasEffects(Graphic g)
    {
        foreach (var c in g.gameObject.components)
            if (c is Shadow sh && !c.destroyed && sh.enabled) return true;
        return false;
    }

    static SKRect DeviceBounds(in SKMatrix m, SKRect r)
    {
        float x0 = m.ScaleX * r.Left + m.SkewX * r.Top, y0 = m.SkewY * r.Left + m.ScaleY * r.Top;
        float x1 = m.ScaleX * r.Right + m.SkewX * r.Top, y1 = m.SkewY * r.Right + m.ScaleY * r.Top;
        float x2 = m.ScaleX * r.Left + m.SkewX * r.Bottom, y2 = m.SkewY * r.Left + m.ScaleY * r.Bottom;
        float x3 = m.ScaleX * r.Right + m.SkewX * r.Bottom, y3 = m.SkewY * r.Right + m.ScaleY * r.Bottom;
        return new SKRect(
            Math.Min(Math.Min(x0, x1), Math.Min(x2, x3)) + m.TransX, Math.Min(Math.Min(y0, y1), Math.Min(y2, y3)) + m.TransY,
            Math.Max(Math.Max(x0, x1), Math.Max(x2, x3)) + m.TransX, Math.Max(Math.Max(y0, y1), Math.Max(y2, y3)) + m.TransY);
    }

    static void ReportFailure(Graphic g, Exception e)
    {
        if (failedTypes.Add(g.GetType())) Debug.LogError($"[FrameRenderer] 绘制 {g.name} ({g.GetType().Name}) 失败: {e}");
    }

    // ---- Read-back ----

    /// <summary>The pixels of the last frame (null without a surface).</summary>
    public static SKImage? Snapshot() => surfaceValue?.Snapshot();

    /// <summary>The last frame as PNG bytes; draws one now into a temporary surface when no host surface exists.</summary>
    public static byte[] EncodePng()
    {
        using var image = SnapshotOrRender();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static bool SavePng(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, EncodePng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[FrameRenderer] 保存截图失败: {e.Message}");
            return false;
        }
    }

    /// <summary>The last frame, or a fresh rendering of the scene at screen size when there is no frame surface.</summary>
    internal static SKImage SnapshotOrRender()
    {
        var snap = Snapshot();
        if (snap != null) return snap;
        using var temp = SKSurface.Create(new SKImageInfo(Screen.width, Screen.height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        Render(temp.Canvas, Screen.width, Screen.height);
        return temp.Snapshot();
    }
}
