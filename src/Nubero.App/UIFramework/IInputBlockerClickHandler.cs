namespace Nubero.UI;

/// <summary>A view that reacts to a tap on the dimmed input blocker below it.</summary>
public interface IInputBlockerClickHandler
{
    void OnInputBlockerClicked();
}
