namespace Nubero.Engine.UI;

/// <summary>The clipboard that input fields copy to and paste from; the desktop host provides the system's.</summary>
public interface ITextClipboard
{
    string GetText();
    void SetText(string text);
}
