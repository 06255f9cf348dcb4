namespace Nubero.Engine.UI;

/// <summary>Style of a plain label.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
