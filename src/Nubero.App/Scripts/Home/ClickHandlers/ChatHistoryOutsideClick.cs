/*
 * Sends taps beside the chat list to the chat history panel as background clicks. The raycast
 * filter lets points on the list fall through to it, and the click handler tests the position
 * again before it calls the panel.
 */
using Nubero.Engine.UI;

/// <summary>Closes the home chat history on a tap beside its list.</summary>
public class ChatHistoryOutsideClick : MonoBehaviour, IPointerClickHandler, ICanvasRaycastFilter
{
    public ChatHistoryPanel? chatHistoryPanel;
    public RectTransform? scrollViewRect;
    public RectTransform[] additionalCloseAreas = Array.Empty<RectTransform>();

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image != null) image.raycastTarget = true;
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        // Without a panel nothing is caught; a null scrollViewRect leaves no hole, so the whole
        // graphic catches taps.
        if (chatHistoryPanel == null || !gameObject.activeInHierarchy) return false;
        return !(scrollViewRect != null && RectTransformUtility.RectangleContainsScreenPoint(scrollViewRect, screenPoint, eventCamera));
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (scrollViewRect != null && RectTransformUtility.RectangleContainsScreenPoint(scrollViewRect, eventData.position, eventData.pressEventCamera)) return;
        chatHistoryPanel?.OnBackgroundClicked();
    }
}
