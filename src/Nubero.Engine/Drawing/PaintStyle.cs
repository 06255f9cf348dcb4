namespace Nubero.Engine.Drawing;

/// <summary>Whether a paint fills a shape's inside or strokes its outline.</summary>
public enum PaintStyle
{
    Fill,
    Stroke,
}
