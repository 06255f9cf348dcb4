namespace Nubero.Engine.Drawing;

/// <summary>How a stroke ends: cut square at the end point, or a half disc beyond it.</summary>
public enum StrokeCap
{
    Butt,
    Round,
}
