namespace Nubero.Engine.UI;

/// <summary>The press that started on the object ended (wherever it ended).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
