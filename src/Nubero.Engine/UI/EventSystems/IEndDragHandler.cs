/*
 * Receives the end of a drag, which ProcessPress sends after any drop.
 */
namespace Nubero.Engine.UI;

/// <summary>The drag ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
