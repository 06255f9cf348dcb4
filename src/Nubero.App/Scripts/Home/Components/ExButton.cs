/*
 * Adds press and release events to Button, raising each one after the base class has handled the
 * same pointer event.
 */
using Nubero.Engine.UI;

/// <summary>A button that also reports press and release.</summary>
public class ExButton : Button
{
    public UIEvent onPressDown = new();
    public UIEvent onPressUp = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onPressDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onPressUp.Invoke();
    }
}
