namespace Nubero.Engine;

/// <summary>How a sprite renderer fills its size: the sprite as it is, or nine-sliced to <see cref="SpriteRenderer.size"/>.</summary>
public enum SpriteDrawMode
{
    Simple,
    /// <summary>Corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Drawn like <see cref="Sliced"/> (edges stretch rather than repeat).</summary>
    Tiled,
}
