namespace Nubero.Engine;

/// <summary>
/// Where cameras read the screen's pixel size. The host (or the UI toolkit's screen) plugs in
/// <see cref="source"/>; without one the fixed <see cref="fallback"/> serves. While the world draws, the size
/// of the surface being drawn is used.
/// </summary>
internal static class ScreenSize
{
    [ThreadStatic] static Vector2Int? drawing;

    /// <summary>Reads the live screen size; null uses <see cref="fallback"/>.</summary>
    public static Func<Vector2Int>? source;

    /// <summary>The portrait window's default logical size.</summary>
    public static Vector2Int fallback = new(450, 975);

    public static Vector2Int current
    {
        get
        {
            var s = drawing ?? source?.Invoke() ?? fallback;
            return new Vector2Int(Math.Max(1, s.x), Math.Max(1, s.y));
        }
    }

    /// <summary>Uses the size of a surface being drawn until the scope ends.</summary>
    public static Scope Drawing(int width, int height)
    {
        var previous = drawing;
        drawing = new Vector2Int(width, height);
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        readonly Vector2Int? previous;
        public Scope(Vector2Int? previous) => this.previous = previous;
        public void Dispose() => drawing = previous;
    }

    internal static void Reset()
    {
        source = null;
        fallback = new Vector2Int(450, 975);
        drawing = null;
    }
}
