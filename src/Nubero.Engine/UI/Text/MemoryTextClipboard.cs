namespace Nubero.Engine.UI;

/// <summary>A clipboard inside the process: the default until a host sets the system's, and for tests.</summary>
public sealed class MemoryTextClipboard : ITextClipboard
{
    string text = "";

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? "";
}
