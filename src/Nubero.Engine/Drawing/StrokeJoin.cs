namespace Nubero.Engine.Drawing;

/// <summary>How a stroke turns a corner: a sharp mitre, or rounded.</summary>
public enum StrokeJoin
{
    Miter,
    Round,
}
