namespace Nubero.Engine.UI;

/// <summary>The pointer moved onto the object or a child.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
