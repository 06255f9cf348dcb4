using SkiaSharp;

namespace Nubero.Engine;

/// <summary>Frames decoded away from the main thread: their pixels until textures take them, or why decoding failed.</summary>
public sealed class DecodedAnimation : IDisposable
{
    List<SKBitmap>? bitmaps;

    internal DecodedAnimation(List<SKBitmap>? bitmaps, float[] delays, int loopCount, string error, IReadOnlyList<string> warnings)
    {
        this.bitmaps = bitmaps;
        this.delays = delays;
        this.loopCount = loopCount;
        this.error = bitmaps == null ? error : "";
        this.warnings = warnings;
    }

    public bool succeeded => error.Length == 0;

    /// <summary>Why decoding failed; empty on success.</summary>
    public string error { get; }

    public int frameCount => bitmaps?.Count ?? 0;

    internal float[] delays { get; }
    internal int loopCount { get; }
    internal IReadOnlyList<string> warnings { get; }

    internal List<SKBitmap>? Take()
    {
        var b = bitmaps;
        bitmaps = null;
        return b;
    }

    public void Dispose()
    {
        if (bitmaps != null) foreach (var b in bitmaps) b.Dispose();
        bitmaps = null;
    }
}
