/*
 * Turns a recorded sequence of layout calls into rects and replays them. The order is BeginLayout,
 * the calls, BeginDrawing, the same calls again, then EndDrawing; the drawing flag decides whether
 * a call records or reads. While recording, building holds the open groups and roots collects the
 * areas; BeginDrawing measures each tree from the leaves up and arranges it from the root down.
 * While reading, the reading stack keeps a cursor for each open group, and calls are matched to
 * entries by position and kind alone.
 */
namespace Nubero.Engine;

/// <summary>
/// Automatic layout of one OnGUI call in two passes: the layout pass records every control's wish (its
/// measured size and options) in a tree of groups; the tree is then fitted into its areas; the drawing
/// pass hands the fitted rects back in the same order. When the drawing pass asks for more or other
/// controls than were recorded (a button changed what follows), those get empty rects for one frame.
/// </summary>
internal sealed class GUILayoutEngine
{
    /// <summary>
    /// Applies between all neighbours in a group, spaces included: Space(10) between two controls
    /// sets them 18 apart.
    /// </summary>
    public const float spacing = 4f;

    internal enum Kind { Control, Group, Space, Flexible }

    internal sealed class Entry
    {
        public Kind kind;
        public bool horizontal;
        public Vector2 natural;
        /// <summary>
        /// Null means the natural size is used; a value also stops the entry from growing along
        /// that axis.
        /// </summary>
        public float? width, height;
        public float minWidth, minHeight;
        public bool expandWidth, expandHeight;
        public List<Entry>? children;
        /// <summary>
        /// Written by Arrange, so it is empty until BeginDrawing has run.
        /// </summary>
        public Rect rect;
        public Rect? area;
        /// <summary>
        /// True only for roots opened by BeginArea. The implicit whole-screen root has an area too
        /// but no End call, so the two must be told apart.
        /// </summary>
        public bool isArea;
    }

    readonly List<Entry> roots = new();
    readonly Stack<Entry> building = new();
    /// <summary>
    /// The number is the index of the child to be read next in that group.
    /// </summary>
    readonly Stack<(Entry group, int next)> reading = new();
    int nextRoot;
    bool drawing;
    Func<Vector2> screen = () => Vector2.Zero;
    /// <summary>
    /// Not reset between passes, so an engine logs one pairing warning in its lifetime.
    /// </summary>
    bool warned;

    /// <summary>Starts the layout pass over a GUI space of <paramref name="guiScreen"/> size.</summary>
    public void BeginLayout(Func<Vector2> guiScreen)
    {
        roots.Clear();
        building.Clear();
        reading.Clear();
        drawing = false;
        // Kept as a function because the size is asked for only when Current has to create an
        // implicit root.
        screen = guiScreen;
    }

    /// <summary>Fits the recorded tree and starts the drawing pass.</summary>
    public void BeginDrawing()
    {
        // Groups left open are reported but still laid out, as they are already linked into the
        // tree.
        if (building.Count > 0) Warn("[GUILayout] BeginArea/Begin 与 End 没有配对");
        building.Clear();
        foreach (var r in roots)
        {
            // Must come before Arrange, which relies on the natural group sizes filled in here.
            Measure(r);
            Arrange(r, r.area ?? default);
        }
        drawing = true;
        nextRoot = 0;
        reading.Clear();
    }

    public void EndDrawing()
    {
        // No call closes the implicit root, so it is taken off before looking for leftovers. The
        // roots lookup tells it from an ordinary group left open, which is also not an area.
        if (reading.Count == 1 && !reading.Peek().group.isArea && roots.Contains(reading.Peek().group)) reading.Pop();
        if (reading.Count > 0) Warn("[GUILayout] BeginArea/Begin 与 End 没有配对");
        reading.Clear();
        drawing = false;
    }

    void Warn(string message)
    {
        if (warned) return;
        warned = true;
        Debug.LogWarning(message);
    }

    // ---- Recording and reading ----

    public void BeginArea(Rect area)
    {
        if (!drawing)
        {
            var root = new Entry { kind = Kind.Group, area = area, isArea = true, children = new() };
            // An area becomes a root of its own even when opened inside a group, so it takes no
            // room there.
            roots.Add(root);
            building.Push(root);
            return;
        }
        // Controls after this area belong to a new whole-screen root, as they were recorded.
        if (reading.Count == 1 && !reading.Peek().group.isArea && roots.Contains(reading.Peek().group)) reading.Pop();
        // The recorded root already carries its fitted rect, so the argument matters only in the
        // fallback. That one has no children, and the controls in it get empty rects.
        var r = nextRoot < roots.Count && roots[nextRoot].isArea ? roots[nextRoot] : null;
        nextRoot++;
        reading.Push((r ?? new Entry { kind = Kind.Group, area = area, isArea = true, rect = area, children = new() }, 0));
    }

    public void EndArea()
    {
        if (!drawing)
        {
            if (building.Count == 0 || !building.Peek().isArea) { Warn("[GUILayout] EndArea 没有对应的 BeginArea"); return; }
            building.Pop();
            return;
        }
        // A group still open inside the area is on top here, so the area is not closed until the
        // group is.
        if (reading.Count == 0 || !reading.Peek().group.isArea) { Warn("[GUILayout] EndArea 没有对应的 BeginArea"); return; }
        reading.Pop();
    }

    public Rect BeginGroup(bool horizontal, GUILayoutOption[]? options)
    {
        if (!drawing)
        {
            // Groups widen by default: they fill the width of a column and share the spare width
            // of a row.
            var g = new Entry { kind = Kind.Group, horizontal = horizontal, expandWidth = true, children = new() };
            Apply(g, options);
            Current().children!.Add(g);
            building.Push(g);
            return default;
        }
        var e = Next(Kind.Group);
        if (e == null || e.horizontal != horizontal) e = new Entry { kind = Kind.Group, horizontal = horizontal, children = new() };
        reading.Push((e, 0));
        return e.rect;
    }

    public void EndGroup()
    {
        if (!drawing)
        {
            if (building.Count == 0 || building.Peek().isArea) { Warn("[GUILayout] End 没有对应的 Begin"); return; }
            building.Pop();
            return;
        }
        if (reading.Count == 0 || reading.Peek().group.isArea) { Warn("[GUILayout] End 没有对应的 Begin"); return; }
        reading.Pop();
    }

    /// <summary>A control of measured <paramref name="natural"/> size; its rect in the drawing pass.</summary>
    public Rect Control(Vector2 natural, GUIStyle style, GUILayoutOption[]? options)
    {
        if (!drawing)
        {
            var e = new Entry
            {
                kind = Kind.Control,
                natural = natural,
                expandWidth = style.stretchWidth,
                expandHeight = style.stretchHeight,
                width = style.fixedWidth > 0 ? style.fixedWidth : null,
                height = style.fixedHeight > 0 ? style.fixedHeight : null,
            };
            // Runs after the style's values are set, so options override them.
            Apply(e, options);
            Current().children!.Add(e);
            return default;
        }
        return Next(Kind.Control)?.rect ?? default;
    }

    public void Space(float pixels, bool flexible)
    {
        if (!drawing)
        {
            // The size is stored on both axes because the parent picks X in a row and Y in a
            // column.
            Current().children!.Add(new Entry { kind = flexible ? Kind.Flexible : Kind.Space, natural = new Vector2(pixels, pixels) });
            return;
        }
        // The result is not needed, but the cursor must move past this entry or the following
        // controls would read the wrong ones.
        Next(flexible ? Kind.Flexible : Kind.Space);
    }

    Entry Current()
    {
        if (building.Count > 0) return building.Peek();
        // Controls outside any area go into one covering the whole GUI space.
        var root = roots.Count > 0 && !roots[^1].isArea ? roots[^1] : null;
        // Only the latest root is reused, so a label, an area and another label record three
        // roots, in the order they are read back.
        if (root == null)
        {
            var size = screen();
            root = new Entry { kind = Kind.Group, area = new Rect(0, 0, size.X, size.Y), children = new() };
            roots.Add(root);
        }
        return root;
    }

    Entry? Next(Kind kind)
    {
        if (reading.Count == 0)
        {
            var implicitRoot = nextRoot < roots.Count && !roots[nextRoot].isArea ? roots[nextRoot] : null;
            if (implicitRoot == null) return null;
            nextRoot++;
            reading.Push((implicitRoot, 0));
        }
        var (group, next) = reading.Pop();
        // The cursor moves on even when the kind differs, so a mismatch costs one slot: with
        // control, space, control recorded, reading three controls fails only for the second.
        reading.Push((group, next + 1));
        var list = group.children!;
        if (next >= list.Count || list[next].kind != kind) return null;
        return list[next];
    }

    static void Apply(Entry e, GUILayoutOption[]? options)
    {
        if (options == null) return;
        foreach (var o in options)
        {
            if (o == null) continue;
            switch (o.kind)
            {
                // A fixed width wins over ExpandWidth in either order, since Grows and the cross
                // size in Arrange both check it first.
                case GUILayoutOption.Kind.Width: e.width = Math.Max(0f, o.value); e.expandWidth = false; break;
                case GUILayoutOption.Kind.Height: e.height = Math.Max(0f, o.value); e.expandHeight = false; break;
                case GUILayoutOption.Kind.MinWidth: e.minWidth = Math.Max(0f, o.value); break;
                case GUILayoutOption.Kind.MinHeight: e.minHeight = Math.Max(0f, o.value); break;
                case GUILayoutOption.Kind.ExpandWidth: e.expandWidth = o.value != 0f; break;
                case GUILayoutOption.Kind.ExpandHeight: e.expandHeight = o.value != 0f; break;
            }
        }
    }

    // ---- Fitting ----

    static Vector2 Measure(Entry e)
    {
        if (e.kind == Kind.Group)
        {
            float w = 0f, h = 0f;
            int n = 0;
            foreach (var c in e.children!)
            {
                var s = Measure(c);
                if (e.horizontal) { w += s.X; h = Math.Max(h, s.Y); }
                else { h += s.Y; w = Math.Max(w, s.X); }
                n++;
            }
            // Three children 20, 20 and 30 high in a column measure 70 plus two gaps, 78. A
            // flexible space adds no length but does add a gap.
            float gaps = Math.Max(0, n - 1) * spacing;
            if (e.horizontal) w += gaps; else h += gaps;
            e.natural = new Vector2(w, h);
        }
        return Size(e);
    }

    /// <summary>
    /// An explicit size replaces the natural one, and the minimum beats both: width 50 with minimum
    /// 80 gives 80.
    /// </summary>
    static Vector2 Size(Entry e) => new(Math.Max(e.minWidth, e.width ?? e.natural.X), Math.Max(e.minHeight, e.height ?? e.natural.Y));

    static void Arrange(Entry g, Rect rect)
    {
        g.rect = rect;
        if (g.kind != Kind.Group) return;
        var list = g.children!;
        if (list.Count == 0) return;
        bool h = g.horizontal;
        float used = Math.Max(0, list.Count - 1) * spacing;
        int growers = 0;
        foreach (var c in list)
        {
            var s = Size(c);
            used += c.kind is Kind.Space or Kind.Control or Kind.Group ? (h ? s.X : s.Y) : 0f;
            if (Grows(c, h)) growers++;
        }
        // When children need more than the rect has, nothing is left to share; they keep their
        // lengths and run past the end.
        float free = Math.Max(0f, (h ? rect.width : rect.height) - used);
        // In a row 300 wide, controls of 80 and 60 around a flexible space use 148 with gaps; the
        // space gets 152 and the last control starts at 240.
        float share = growers > 0 ? free / growers : 0f;
        float pos = h ? rect.x : rect.y;
        foreach (var c in list)
        {
            var s = Size(c);
            if (c.kind == Kind.Flexible) s = Vector2.Zero;
            float along = (h ? s.X : s.Y) + (Grows(c, h) ? share : 0f);
            bool crossFixed = h ? c.height != null : c.width != null;
            bool crossExpand = h ? c.expandHeight : c.expandWidth;
            float crossAvail = h ? rect.height : rect.width;
            // In a column 200 wide, a fixed width of 250 stays 250, an expanding child gets 200,
            // and a natural width of 230 is cut to 200.
            float cross = crossFixed ? (h ? s.Y : s.X) : crossExpand ? crossAvail : Math.Min(h ? s.Y : s.X, crossAvail);
            var r = h ? new Rect(pos, rect.y, along, cross) : new Rect(rect.x, pos, cross, along);
            Arrange(c, r);
            pos += along + spacing;
        }
    }

    static bool Grows(Entry c, bool horizontal) => c.kind switch
    {
        Kind.Flexible => true,
        Kind.Space => false,
        _ => horizontal ? c.expandWidth && c.width == null : c.expandHeight && c.height == null,
    };
}
