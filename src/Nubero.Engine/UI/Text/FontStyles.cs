namespace Nubero.Engine.UI;

/// <summary>Style flags of a text; tags can add to them per run.</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}
