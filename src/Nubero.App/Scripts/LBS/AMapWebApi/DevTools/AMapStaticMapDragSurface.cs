using Nubero.Engine.UI;

/// <summary>The static map picture's drag: on release, the whole move pans the map.</summary>
public class AMapStaticMapDragSurface : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public AMapTileMapTestBootstrap? owner;
    public Vector2 beginPosition, currentPosition;

    public void OnBeginDrag(PointerEventData eventData) => beginPosition = currentPosition = eventData.position;

    public void OnDrag(PointerEventData eventData) => currentPosition = eventData.position;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (owner != null) owner.PanByScreenDelta(currentPosition - beginPosition);
    }
}
