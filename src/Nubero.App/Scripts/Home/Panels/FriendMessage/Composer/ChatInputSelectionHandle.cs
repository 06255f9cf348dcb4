using Nubero.Engine.UI;

/// <summary>
/// One selection handle of the chat input: pressing it keeps the keyboard and starts a handle drag of the
/// selection gesture; dragging moves that end of the selection so that it follows the handle's anchor, not
/// the finger.
/// </summary>
public sealed class ChatInputSelectionHandle : MonoBehaviour,
    IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ChatInputEditMenu? Menu;
    public bool IsStart;
    Vector2 dragToAnchorScreenOffset;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData == null || Menu == null) return;
        Menu.SuppressKeyboardDismiss();
        Menu.Hide();
        dragToAnchorScreenOffset = Menu.GetHandleAnchorScreenPosition(IsStart) - eventData.position;
        Menu.Gesture?.BeginHandleDrag(IsStart);
    }

    public void OnPointerUp(PointerEventData eventData) => Menu?.Gesture?.EndHandleDrag();

    // The drag starts with the first movement.
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData != null) eventData.useDragThreshold = false;
    }

    public void OnBeginDrag(PointerEventData eventData) => Menu?.SuppressKeyboardDismiss();

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData == null) return;
        Menu?.Gesture?.DragHandle(IsStart, eventData.position + dragToAnchorScreenOffset);
    }

    public void OnEndDrag(PointerEventData eventData) => Menu?.Gesture?.EndHandleDrag();
}
