using Nubero.Engine.UI;

/// <summary>Passes drags that start on a child (a button in a list) to the nearest scroll view above it.</summary>
public class ScrollProxy : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    ScrollRect? _parentScrollRect;

    internal ScrollRect? ParentScrollRect => _parentScrollRect;

    protected override void Start()
    {
        var t = transform.parent;
        for (int i = 0; i < 20 && t != null; i++, t = t.parent)
        {
            _parentScrollRect = t.GetComponent<ScrollRect>();
            if (_parentScrollRect != null) return;
        }
        Debug.LogWarning($"[ScrollEventProxy] {name} 的父级中没有找到 ScrollRect");
    }

    public void OnBeginDrag(PointerEventData eventData) => _parentScrollRect?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => _parentScrollRect?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => _parentScrollRect?.OnEndDrag(eventData);
}
