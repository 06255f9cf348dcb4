namespace Nubero.Engine.UI;

/// <summary>A press happened that may turn into a drag of this object.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
