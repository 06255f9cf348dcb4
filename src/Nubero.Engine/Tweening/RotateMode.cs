namespace Nubero.Engine;

/// <summary>How a rotation tween gets from its start angle to its end angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Exactly from the start to the end number, so 0 to 720 turns twice.</summary>
    FastBeyond360,
}
