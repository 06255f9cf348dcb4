namespace Nubero.Engine;

/// <summary>What the GUI reads of the pointer and keyboard for one frame; positions are screen pixels from the top-left.</summary>
internal readonly record struct GUIInputState(Vector2 pointer, bool held, bool pressed, bool released, string typed, bool submit, bool cancel)
{
    public static GUIInputState none => new(new Vector2(-1e6f, -1e6f), false, false, false, "", false, false);
}
