/*
 * Values that the rich-text align tag accepts, one member per keyword.
 */
namespace Nubero.Engine.UI;

public enum HorizontalTextAlignment
{
    Left,
    Center,
    Right,
}
