using SkiaSharp;

namespace Nubero.Engine.UI;

/// <summary>
/// Bounds of what each subtree draws, in its root's own drawing space (rect space with y down), kept on the
/// transform until something inside the subtree changes (<see cref="FrameDirty"/> stamps the path). The
/// renderer skips a child whose bounds miss the clip without visiting it; children laid out in a column or a
/// row are found by binary search, so a long list costs what its visible rows cost.
/// </summary>
internal static class SubtreeBounds
{
    /// <summary>No drawing at all (never intersects).</summary>
    public static readonly SKRect none = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    /// <summary>Unknown extent (3D placement): always drawn.</summary>
    static readonly SKRect everywhere = new(-1e30f, -1e30f, 1e30f, 1e30f);

    internal sealed class Node
    {
        public long stamp = -1;
        public SKRect self = none;
        public SKRect[] kids = Array.Empty<SKRect>();
        public int[] order = Array.Empty<int>(); // children that draw something, in child order
        // Over order[0..k]: the union of their bounds, and whether they still run down / across.
        public SKRect[] unions = Array.Empty<SKRect>();
        public int[] runs = Array.Empty<int>();
        public int drawn;
        public int kidCount = -1;
        public int axis; // 0: linear, 1: sorted down the y axis, 2: along the x axis
        // This subtree's bounds in its parent's space, and the placement they were mapped with.
        public long builds, parentBuild = -1;
        public SKRect inParent;
        public Vector3 position, scale;
        public Quaternion rotation;
    }

    /// <summary>The children's bounds of <paramref name="t"/>, built again when the subtree changed.</summary>
    public static Node Children(Transform t)
    {
        var n = t.drawCache as Node;
        if (n != null && n.stamp == t.drawStamp && n.kidCount == t.children.Count) return n;
        n ??= new Node();
        t.drawCache = n;
        Build(t, n);
        return n;
    }

    /// <summary>Bounds of everything <paramref name="t"/> and its subtree draw, in <paramref name="t"/>'s drawing space.</summary>
    public static SKRect Of(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return none;
        return Children(t).self;
    }

    static void Build(Transform t, Node n)
    {
        n.stamp = t.drawStamp;
        n.builds++;
        var kids = t.children;
        int count = kids.Count;
        // Children before the first one noted as changed keep their entries, and so does what was worked out
        // over them (which of them draw, their union, whether they run down or across): an append or a
        // removal at the end of a long list costs the rows it touched.
        int from = t.drawKidsFrom;
        t.drawKidsFrom = int.MaxValue;
        if (n.kidCount < 0 || (from == int.MaxValue && count != n.kidCount)) from = 0;
        else from = Math.Min(from, Math.Min(count, n.kidCount));
        n.kidCount = count;
        if (n.kids.Length < count)
        {
            int capacity = Math.Max(count, n.kids.Length * 2);
            Array.Resize(ref n.kids, capacity);
            Array.Resize(ref n.order, capacity);
            Array.Resize(ref n.unions, capacity);
            Array.Resize(ref n.runs, capacity);
        }
        // Drawn children before `from`: the order entries below it (they are ascending).
        int lo = 0, hi = n.drawn;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (n.order[mid] < from) lo = mid + 1; else hi = mid;
        }
        int drawn = lo;
        SKRect prev = drawn > 0 ? n.kids[n.order[drawn - 1]] : none;
        SKRect union = drawn > 0 ? n.unions[drawn - 1] : none;
        int runs = drawn > 0 ? n.runs[drawn - 1] : Down | Across;
        for (int i = from; i < count; i++)
        {
            var c = kids[i];
            c.drawIndex = i;
            var r = ChildInParent(c);
            n.kids[i] = r;
            if (r.Left > r.Right) continue;
            if (drawn > 0)
            {
                if (!(r.Top >= prev.Top && r.Bottom >= prev.Bottom)) runs &= ~Down;
                if (!(r.Left >= prev.Left && r.Right >= prev.Right)) runs &= ~Across;
            }
            prev = r;
            union = Union(union, r);
            n.order[drawn] = i;
            n.unions[drawn] = union;
            n.runs[drawn] = runs;
            drawn++;
        }
        n.drawn = drawn;
        n.axis = drawn < 8 ? 0 : (runs & Down) != 0 ? 1 : (runs & Across) != 0 ? 2 : 0;
        n.self = Union(OwnBounds(t), union);
    }

    const int Down = 1, Across = 2;

    static SKRect ChildInParent(Transform c)
    {
        var go = c.gameObject;
        if (!go.activeSelf || go.destroyed) return none;
        var n = Children(c);
        // A long list rebuilds its children's table whenever one row changes: the others map nothing again.
        var position = c.localPosition;
        var rotation = c.localRotation;
        var scale = c.localScale;
        if (n.parentBuild == n.builds && n.position == position && n.rotation == rotation && n.scale == scale) return n.inParent;
        n.parentBuild = n.builds;
        n.position = position; n.rotation = rotation; n.scale = scale;
        return n.inParent = Map(c, n.self);
    }

    static SKRect Map(Transform c, SKRect r)
    {
        if (r.Left > r.Right) return none;
        var m = c.localMatrix;
        if (MathF.Abs(m.M13) > 1e-6f || MathF.Abs(m.M23) > 1e-6f || MathF.Abs(m.M31) > 1e-6f || MathF.Abs(m.M32) > 1e-6f) return everywhere;
        if (r.Left <= -1e29f) return everywhere;
        // Child drawing space (x, y down) to the parent's: rect-space rows of the local matrix, y flipped on
        // both sides. The bounds of an affine map of a rectangle: the centre mapped, the half extents through |m|.
        float a = m.M11, b = -m.M21, tx = m.M41, d = -m.M12, e = m.M22, ty = -m.M42;
        float cx = (r.Left + r.Right) * 0.5f, cy = (r.Top + r.Bottom) * 0.5f, hx = (r.Right - r.Left) * 0.5f, hy = (r.Bottom - r.Top) * 0.5f;
        float mx = a * cx + b * cy + tx, my = d * cx + e * cy + ty;
        float ex = MathF.Abs(a) * hx + MathF.Abs(b) * hy, ey = MathF.Abs(d) * hx + MathF.Abs(e) * hy;
        return new SKRect(mx - ex, my - ey, mx + ex, my + ey);
    }

    /// <summary>What <paramref name="t"/> draws, and every area its graphics take hits in (the hit test prunes by these bounds too).</summary>
    static SKRect OwnBounds(Transform t)
    {
        var r = none;
        bool drawn = false;
        foreach (var c in t.gameObject.components)
        {
            if (c.destroyed || c is not Graphic g || !g.enabled) continue;
            if (!drawn) { r = GraphicBounds(g); drawn = true; }
            if (g.raycastTarget) r = Union(r, HitBounds(g));
        }
        return r;
    }

    /// <summary>The rect a graphic takes hits in: grown by a negative hit padding; unbounded when the graphic has its own hit rule.</summary>
    static SKRect HitBounds(Graphic g)
    {
        if (HitTestState.OwnHitArea(g.GetType())) return everywhere;
        if (g.transform is not RectTransform rt) return none;
        var p = g.raycastPadding;
        var rect = rt.rect;
        var b = UIMath.ToSkia(new Rect(rect.xMin + MathF.Min(0f, p.X), rect.yMin + MathF.Min(0f, p.Y),
            rect.width - MathF.Min(0f, p.X) - MathF.Min(0f, p.Z), rect.height - MathF.Min(0f, p.Y) - MathF.Min(0f, p.W)));
        return float.IsNaN(b.Left + b.Top + b.Right + b.Bottom) ? everywhere : b;
    }

    /// <summary>What a graphic draws, with its shadows, in its drawing space.</summary>
    public static SKRect GraphicBounds(Graphic g)
    {
        bool effects = false;
        float reach = 0f;
        foreach (var c in g.gameObject.components)
        {
            if (c is Shadow sh && !c.destroyed && sh.enabled)
            {
                effects = true;
                var d = sh.effectDistance;
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) + sh.blurRadius * 2f + 2f);
            }
        }
        var b = UIMath.ToSkia(g.DrawBounds());
        if (effects) b.Inflate(MathF.Max(80f, reach), MathF.Max(80f, reach));
        if (float.IsNaN(b.Left) || float.IsNaN(b.Top) || float.IsNaN(b.Right) || float.IsNaN(b.Bottom)) return everywhere;
        return b;
    }

    public static SKRect Union(SKRect a, SKRect b)
    {
        if (a.Left > a.Right) return b;
        if (b.Left > b.Right) return a;
        return new SKRect(MathF.Min(a.Left, b.Left), MathF.Min(a.Top, b.Top), MathF.Max(a.Right, b.Right), MathF.Max(a.Bottom, b.Bottom));
    }

    public static bool Hits(in SKRect r, in SKRect clip) =>
        r.Left <= clip.Right && r.Right >= clip.Left && r.Top <= clip.Bottom && r.Bottom >= clip.Top;

    /// <summary>The range of <see cref="Node.order"/> that can meet <paramref name="clip"/> (all of it unless sorted).</summary>
    public static (int from, int to) Range(Node n, in SKRect clip)
    {
        if (n.axis == 0) return (0, n.drawn);
        bool y = n.axis == 1;
        float lo = y ? clip.Top : clip.Left, hi = y ? clip.Bottom : clip.Right;
        // First child whose far edge reaches the clip, then the first whose near edge lies past it.
        int a = 0, b = n.drawn;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            var r = n.kids[n.order[mid]];
            if ((y ? r.Bottom : r.Right) < lo) a = mid + 1; else b = mid;
        }
        int from = a;
        b = n.drawn;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            var r = n.kids[n.order[mid]];
            if ((y ? r.Top : r.Left) <= hi) a = mid + 1; else b = mid;
        }
        return (from, a);
    }
}
