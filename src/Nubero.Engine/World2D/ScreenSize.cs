namespace Nubero.Engine;

/// <summary>
/// Where cameras read the screen's pixel size. A host may plug in <see cref="source"/>;
/// without one the UI toolkit's <see cref="UI.Screen"/> size serves. While the world draws, the size
/// of the surface being drawn is used.
/// </summary>
internal static class ScreenSize
{
    [ThreadStatic] static Vector2Int? drawing;

    /// <summary>Reads the live screen size; null reads the UI toolkit's screen.</summary>
    public static Func<Vector2Int>? source;

    public static Vector2Int current
    {
        get
        {
            var s = drawing ?? source?.Invoke() ?? new Vector2Int(UI.Screen.width, UI.Screen.height);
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
        drawing = null;
    }
}
