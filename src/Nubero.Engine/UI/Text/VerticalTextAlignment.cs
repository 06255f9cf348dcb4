/*
 * Lists the vertical placements for text; Top is zero, so it is the default.
 */
namespace Nubero.Engine.UI;

public enum VerticalTextAlignment
{
    Top,
    Middle,
    Bottom,
}
