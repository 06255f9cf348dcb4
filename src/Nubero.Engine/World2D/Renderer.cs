using SkiaSharp;

namespace Nubero.Engine;

/// <summary>
/// Something drawn in world space by <see cref="WorldRenderer"/>, ordered by sorting layer, then sorting
/// order, then distance from the camera (farther first).
/// </summary>
public abstract class Renderer : Behaviour
{
    static long nextSeq;

    [SerializeField] string sortingLayer = "Default";
    [SerializeField] int order;

    internal readonly long seq = Interlocked.Increment(ref nextSeq);

    protected Renderer() => WorldRenderer.Register(this);

    public string sortingLayerName
    {
        get => sortingLayer;
        set => sortingLayer = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    public int sortingLayerID
    {
        get => SortingLayer.NameToID(sortingLayer);
        set => sortingLayer = SortingLayer.IDToName(value);
    }

    public int sortingOrder
    {
        get => order;
        set => order = value;
    }

    /// <summary>World-space box of what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when there is something to draw.</summary>
    protected internal virtual bool hasContent => true;

    /// <summary>
    /// Draws in the renderer's own space: the canvas maps the transform's local x (right) and y (up), in
    /// world units, to the camera's pixels.
    /// </summary>
    protected internal abstract void Render(SKCanvas canvas, Camera camera);

    internal override void OnComponentDestroyed() => WorldRenderer.Unregister(this);
}
