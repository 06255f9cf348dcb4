namespace Nubero.Engine.UI;

/// <summary>Which half of a character a point falls on.</summary>
public enum TextCharacterSide
{
    Left,
    Right,
}
