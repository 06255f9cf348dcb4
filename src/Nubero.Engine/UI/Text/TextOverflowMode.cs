namespace Nubero.Engine.UI;

/// <summary>What happens to text that does not fit the rect (or the maximum visible lines).</summary>
public enum TextOverflowMode
{
    /// <summary>Everything is shown, also outside the rect.</summary>
    Overflow,
    /// <summary>Lines below the rect (and, without wrapping, characters past its right edge) are hidden.</summary>
    Truncate,
    /// <summary>Like truncate, with "…" at the end of the last shown line.</summary>
    Ellipsis,
}
