namespace Nubero.Engine;

/// <summary>How a GUI style looks in one state (normal, hovered, pressed, focused).</summary>
public sealed class GUIStyleState
{
    public Color textColor = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Fill behind the content; clear draws none.</summary>
    public Color backgroundColor = Color.clear;

    public GUIStyleState() { }

    public GUIStyleState(Color textColor, Color backgroundColor)
    {
        this.textColor = textColor;
        this.backgroundColor = backgroundColor;
    }

    internal GUIStyleState Clone() => new(textColor, backgroundColor);
}
