/*
 * Holds four whole-number insets and reports each setter call through a callback, which
 * LayoutGroup uses to copy them into its own fields and mark its layout.
 */
namespace Nubero.Engine.UI;

/// <summary>Insets on four sides, in rect units.</summary>
public sealed class RectOffset
{
    int l, r, t, b;
    internal Action? changed;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { l = left; r = right; t = top; b = bottom; }

    public int left { get => l; set { l = value; changed?.Invoke(); } }
    public int right { get => r; set { r = value; changed?.Invoke(); } }
    public int top { get => t; set { t = value; changed?.Invoke(); } }
    public int bottom { get => b; set { b = value; changed?.Invoke(); } }
    public int horizontal => l + r;
    public int vertical => t + b;

    public Rect Add(Rect rect) => new(rect.x - l, rect.y - b, rect.width + l + r, rect.height + t + b);
    /// <summary>
    /// The origin moves by left and bottom: left 10, right 20, top 5, bottom 15 turn (0, 0, 100,
    /// 50) into (10, 15, 70, 30).
    /// </summary>
    public Rect Remove(Rect rect) => new(rect.x + l, rect.y + b, rect.width - l - r, rect.height - t - b);

    public override string ToString() => $"RectOffset (l:{l} r:{r} t:{t} b:{b})";
}
