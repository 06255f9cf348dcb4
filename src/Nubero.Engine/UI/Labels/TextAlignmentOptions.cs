namespace Nubero.Engine.UI;

/// <summary>Horizontal (low bits) and vertical (high bits) alignment of a rich-text label.</summary>
public enum TextAlignmentOptions
{
    TopLeft = 257, Top = 258, TopRight = 260, TopJustified = 264,
    Left = 513, Center = 514, Right = 516, Justified = 520,
    BottomLeft = 1025, Bottom = 1026, BottomRight = 1028, BottomJustified = 1032,
    BaselineLeft = 2049, Baseline = 2050, BaselineRight = 2052,
    MidlineLeft = 4097, Midline = 4098, MidlineRight = 4100,
    CaplineLeft = 8193, Capline = 8194, CaplineRight = 8196,
}
