namespace Nubero.Engine;

/// <summary>A size rule for one layout control: made by GUILayout.Width, Height, ExpandWidth and the like.</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MinHeight, ExpandWidth, ExpandHeight }

    internal readonly Kind kind;
    internal readonly float value;

    internal GUILayoutOption(Kind kind, float value)
    {
        this.kind = kind;
        this.value = value;
    }
}
