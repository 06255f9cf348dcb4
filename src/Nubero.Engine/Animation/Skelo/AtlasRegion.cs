using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>A named rectangle of an atlas page image.</summary>
public sealed class AtlasRegion
{
    public AtlasRegion(string name, SKImage page, SKRectI bounds)
    {
        Name = name;
        Page = page;
        Bounds = bounds;
    }

    public string Name { get; }
    public SKImage Page { get; }
    public SKRectI Bounds { get; }
}
