using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// The last-drawn graphic that covers the whole screen with an opaque plain colour (a full-screen page): what is
/// drawn before it cannot show, so the renderer does not draw it and the hit test does not walk it. Found from the
/// front: canvases last to first, children last to first, only into subtrees whose bounds (the ones the renderer
/// culls with) hold the whole screen, so the search costs what the path to that page costs.
/// </summary>
internal static class Occlusion
{
    /// <summary>The transforms from the cover's sorting root canvas down to the cover itself (root first); empty when none.</summary>
    static readonly List<Transform> path = new();

    /// <summary>The index in the sorted canvases of the canvas that holds the cover (0 when none: every canvas counts).</summary>
    public static int canvasIndex { get; private set; }

    public static IReadOnlyList<Transform> coverPath => path;

    /// <summary>Whether a cover was found by the last <see cref="Find"/>.</summary>
    public static bool found => path.Count > 0;

    /// <summary>The cover the last search found (none when it found none), kept through <see cref="Clear"/>.</summary>
    public static Transform? lastCover { get; private set; }

    static float height;
    static List<Canvas> roots = new();

    static Occlusion() => EngineRuntime.OnReset(() => { Clear(); lastCover = null; });

    /// <summary>Forgets the cover: nothing counts as covered until the next <see cref="Find"/>.</summary>
    public static void Clear()
    {
        path.Clear();
        canvasIndex = 0;
    }

    /// <summary>Finds the cover of a screen of <paramref name="width"/> x <paramref name="h"/> device pixels.</summary>
    public static void Find(List<Canvas> sorted, int width, int h)
    {
        Clear();
        height = h;
        roots = sorted;
        // Within half a pixel of the edges: a page laid out to the screen's size meets it only up to rounding.
        var screen = new SKRect(0.5f, 0.5f, width - 0.5f, h - 0.5f);
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var cv = sorted[i];
            // Through a camera the placement is not a plane map: nothing under such a canvas is taken as covered.
            if (cv.rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay) { lastCover = null; return; }
            if (!Search(cv.transform, true, CanvasGroup.InheritedAlpha(cv.transform.parent), screen)) continue;
            path.Reverse();
            canvasIndex = i;
            lastCover = path[^1];
            return;
        }
        lastCover = null;
    }

    /// <summary>
    /// The child of <paramref name="t"/> on the way to the cover when <paramref name="t"/> is the
    /// <paramref name="depth"/>-th transform of the path and not the cover itself; else -1.
    /// </summary>
    public static int PathChild(Transform t, int depth)
    {
        if (depth < 0 || depth + 1 >= path.Count || !ReferenceEquals(path[depth], t)) return -1;
        var child = path[depth + 1];
        var kids = t.children;
        int at = child.drawIndex;
        return at >= 0 && at < kids.Count && ReferenceEquals(kids[at], child) ? at : kids.IndexOf(child);
    }

    /// <summary>Whether <paramref name="t"/>'s own graphic lies under the cover found last (so it is not drawn).</summary>
    public static bool Covered(Transform t)
    {
        if (path.Count == 0) return false;
        Transform? child = null;
        for (var a = t; a != null; child = a, a = a.parent)
        {
            int depth = path.IndexOf(a);
            if (depth < 0)
            {
                // Another sorting root: covered when it is drawn before the cover's canvas.
                if (a.gameObject.GetComponent<Canvas>() is { } cv && roots.IndexOf(cv) is int index && index >= 0) return index < canvasIndex;
                continue;
            }
            if (depth == path.Count - 1) return false; // the cover itself or drawn over it
            if (child == null) return true; // a graphic on the way to the cover: under it
            int on = PathChild(a, depth);
            var kids = a.children;
            int at = (uint)child.drawIndex < (uint)kids.Count && ReferenceEquals(kids[child.drawIndex], child) ? child.drawIndex : kids.IndexOf(child);
            return at < on;
        }
        return false;
    }

    /// <summary>
    /// Whether <paramref name="t"/> and everything inside it lie under the cover found last: drawn before it, neither
    /// holding the cover nor a canvas of its own drawn from the cover's canvas on.
    /// </summary>
    public static bool Hides(Transform t)
    {
        if (path.Count == 0 || path.Contains(t) || !Covered(t)) return false;
        for (int i = canvasIndex; i < roots.Count; i++)
            if (roots[i].transform.IsChildOf(t)) return false;
        return true;
    }

    static SKMatrix MatrixOf(Transform t) => UIMath.LocalToScreen(t, null).ToSkia(height);

    static bool Search(Transform t, bool isRoot, float alpha, SKRect screen)
    {
        if (!FrameRenderer.ReadNode(t, isRoot, ref alpha, out var g, out var mask, out var rectMask, out _)) return false;
        // A mask's shape is not looked into: nothing under it is taken as covering the screen.
        if (alpha <= 0f || mask != null) return false;
        var m2 = MatrixOf(t);
        if (m2.SkewX != 0 || m2.SkewY != 0 || !m2.TryInvert(out var inverse)) return false;
        // Inside a clip that does not hold the whole screen nothing covers it.
        if (rectMask != null && !Contains(m2.MapRect(UIMath.ToSkia(rectMask.clipRect)), screen)) return false;
        var kids = t.children;
        if (kids.Count > 0)
        {
            var node = SubtreeBounds.Children(t);
            var local = inverse.MapRect(screen);
            var (from, to) = SubtreeBounds.Range(node, local);
            for (int k = to - 1; k >= from; k--)
            {
                int i = node.order[k];
                if (i >= kids.Count || !Contains(node.kids[i], local)) continue;
                if (!Search(kids[i], false, alpha, screen)) continue;
                path.Add(t);
                return true;
            }
        }
        if (g == null || !Covers(g, alpha, m2, screen)) return false;
        path.Add(t);
        return true;
    }

    static bool Covers(Graphic g, float alpha, SKMatrix m, SKRect screen)
    {
        var cr = g.canvasRenderer;
        if (cr.cull || !g.OpaquePlainRect || alpha * cr.GetAlpha() < 1f || cr.GetColor().a < 1f) return false;
        return Contains(m.MapRect(UIMath.ToSkia(g.GetPixelAdjustedRect())), screen);
    }

    static bool Contains(SKRect outer, SKRect inner) =>
        outer.Left <= inner.Left && outer.Top <= inner.Top && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;
}
