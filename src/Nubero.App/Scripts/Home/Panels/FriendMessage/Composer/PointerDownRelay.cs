using Nubero.Engine.UI;

/// <summary>Forwards a primary pointer-down on its object, ahead of the click that follows the release.</summary>
public sealed class PointerDownRelay : MonoBehaviour, IPointerDownHandler
{
    public Action? Down;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Down?.Invoke();
    }
}
