using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Nubero.Engine;

/// <summary>An image the renderer can draw.</summary>
public abstract class Texture : EngineObject, IDisposable
{
    // Every texture alive, held weakly, so the memory report can say what decoded pixels cost.
    static readonly ConditionalWeakTable<Texture, object> live = new();
    static readonly object alive = new();

    protected Texture() => live.AddOrUpdate(this, alive);

    /// <summary>How many textures are alive (not destroyed or collected) and what their pixels take.</summary>
    internal static (int count, long bytes) LiveTotals() => LiveTotals(_ => true);

    /// <summary>As <see cref="LiveTotals()"/>, of the textures that match.</summary>
    internal static (int count, long bytes) LiveTotals(Func<Texture, bool> match)
    {
        int count = 0;
        long bytes = 0;
        foreach (var (t, _) in live)
        {
            if (t.destroyed || !match(t)) continue;
            long b = t.estimatedBytes;
            if (b <= 0) continue;
            count++;
            bytes += b;
        }
        return (count, bytes);
    }

    /// <summary>False while nothing has drawn the texture yet (it holds only its CPU copy).</summary>
    internal virtual bool everDrawn => true;

    /// <summary>The <paramref name="n"/> live textures that take the most memory, largest first.</summary>
    internal static List<Texture> Largest(int n)
    {
        var all = new List<Texture>();
        foreach (var (t, _) in live)
            if (!t.destroyed && t.estimatedBytes > 0) all.Add(t);
        all.Sort((a, b) => b.estimatedBytes.CompareTo(a.estimatedBytes));
        return all.GetRange(0, Math.Min(n, all.Count));
    }

    public abstract int width { get; }
    public abstract int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>An immutable Skia image of the current pixels, for drawing; null when empty or released.</summary>
    public abstract SKImage? GetSkiaImage();

    /// <summary>Rough memory use in bytes (caches use it for their budgets).</summary>
    public virtual long estimatedBytes => (long)width * height * 4;

    public virtual void Dispose() { }
}
