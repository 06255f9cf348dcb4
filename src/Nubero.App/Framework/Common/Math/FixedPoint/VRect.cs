/// <summary>An integer rectangle: minimum corner and size.</summary>
public struct VRect : IEquatable<VRect>
{
    public int m_XMin;
    public int m_YMin;
    /// <summary>
    /// Size is stored and the max edges are derived from it. A negative value is allowed and puts
    /// xMax below xMin.
    /// </summary>
    public int m_Width;
    public int m_Height;

    public VRect(int left, int top, int width, int height)
    {
        m_XMin = left;
        m_YMin = top;
        m_Width = width;
        m_Height = height;
    }

    /// <summary>
    /// Crossed bounds are kept as a negative size; OrderMinMax straightens them.
    /// </summary>
    public static VRect MinMaxRect(int xmin, int ymin, int xmax, int ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>
    /// Setting x moves the whole rectangle, because the width stays; setting xMin moves one edge
    /// only.
    /// </summary>
    public int x { readonly get => m_XMin; set => m_XMin = value; }
    public int y { readonly get => m_YMin; set => m_YMin = value; }
    public int width { readonly get => m_Width; set => m_Width = value; }
    public int height { readonly get => m_Height; set => m_Height = value; }

    public VInt2 position
    {
        readonly get => new(m_XMin, m_YMin);
        set { m_XMin = value.x; m_YMin = value.y; }
    }

    public VInt2 size
    {
        readonly get => new(m_Width, m_Height);
        set { m_Width = value.x; m_Height = value.y; }
    }

    /// <summary>Moves the left edge and keeps the right one.</summary>
    public int xMin
    {
        readonly get => m_XMin;
        // The right edge is read first because xMax is computed from m_XMin. With x 10 and width
        // 20, setting 15 keeps the right edge at 30 and leaves width 15.
        set { int right = xMax; m_XMin = value; m_Width = right - m_XMin; }
    }

    /// <summary>Moves the bottom edge and keeps the top one.</summary>
    public int yMin
    {
        readonly get => m_YMin;
        // As with xMin, yMax has to be read before m_YMin changes.
        set { int top = yMax; m_YMin = value; m_Height = top - m_YMin; }
    }

    /// <summary>
    /// The setter changes only the width, so the left edge stays put.
    /// </summary>
    public int xMax { readonly get => m_XMin + m_Width; set => m_Width = value - m_XMin; }
    public int yMax { readonly get => m_YMin + m_Height; set => m_Height = value - m_YMin; }

    public VInt2 min
    {
        readonly get => new(xMin, yMin);
        // Goes through the edge setters, so the max corner stays and the size changes; position
        // would move the rectangle instead.
        set { xMin = value.x; yMin = value.y; }
    }

    public VInt2 max
    {
        readonly get => new(xMax, yMax);
        set { xMax = value.x; yMax = value.y; }
    }

    public VInt2 center
    {
        // The shift rounds half sizes down, so width 5 puts the center 2 past the left edge. The
        // setter subtracts the same half, so a center that is set reads back unchanged.
        readonly get => new(m_XMin + (m_Width >> 1), m_YMin + (m_Height >> 1));
        set { m_XMin = value.x - (m_Width >> 1); m_YMin = value.y - (m_Height >> 1); }
    }

    /// <summary>Min edges inclusive, max edges exclusive.</summary>
    public readonly bool Contains(VInt2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>
    /// Tests x and y and ignores z; pass point.xz to test against z.
    /// </summary>
    public readonly bool Contains(VInt3 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <param name="allowInverse">Accept a rectangle of negative size as spanning the other way.</param>
    public readonly bool Contains(VInt3 point, bool allowInverse)
    {
        if (!allowInverse) return Contains(point);
        // With a negative width the xMin edge stays inclusive and xMax exclusive: xMin 10 and
        // width -4 accept 7 to 10 but not 6.
        bool inX = m_Width < 0 ? point.x <= xMin && point.x > xMax : point.x >= xMin && point.x < xMax;
        bool inY = m_Height < 0 ? point.y <= yMin && point.y > yMax : point.y >= yMin && point.y < yMax;
        return inX && inY;
    }

    /// <summary>
    /// Strict comparisons mean that touching edges do not overlap: 0 to 10 and 10 to 20 are apart.
    /// </summary>
    public readonly bool Overlaps(VRect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public readonly bool Overlaps(VRect other, bool allowInverse)
    {
        var self = this;
        if (allowInverse)
        {
            // Both are reordered as local copies, since the strict edge tests expect min below
            // max.
            self = OrderMinMax(self);
            other = OrderMinMax(other);
        }
        return self.Overlaps(other);
    }

    public static VRect OrderMinMax(VRect rect)
    {
        if (rect.xMin > rect.xMax)
        {
            // The old min is saved because the setters depend on each other. For xMin 10 and width
            // -4, setting xMin to 6 keeps the right edge at 6 and makes the width 0; setting xMax
            // to 10 then gives width 4.
            int t = rect.xMin;
            rect.xMin = rect.xMax;
            rect.xMax = t;
        }
        if (rect.yMin > rect.yMax)
        {
            int t = rect.yMin;
            rect.yMin = rect.yMax;
            rect.yMax = t;
        }
        return rect;
    }

    /// <summary>
    /// Compares the stored fields, so a rectangle of negative size differs from its reordered form
    /// although both span the same edges.
    /// </summary>
    public static bool operator ==(VRect a, VRect b) =>
        a.m_XMin == b.m_XMin && a.m_YMin == b.m_YMin && a.m_Width == b.m_Width && a.m_Height == b.m_Height;

    public static bool operator !=(VRect a, VRect b) => !(a == b);

    public readonly bool Equals(VRect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is VRect r && this == r;
    public override readonly int GetHashCode() => HashCode.Combine(m_XMin, m_YMin, m_Width, m_Height);
    public override readonly string ToString() => $"(x:{m_XMin}, y:{m_YMin}, width:{m_Width}, height:{m_Height})";
}
