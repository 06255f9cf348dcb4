/*
 * Catches presses outside the schedule panel's rectangle, then hides that panel and the chat
 * history. The raycast filter is live only while targetRect is set and active, and it refuses
 * points on that rectangle, on the additional ones and on the colliders.
 */
using Nubero.Engine.UI;

/// <summary>A tap outside the older schedule panel closes it, and the chat history with it.</summary>
public class ScheduleOutsideClick : MonoBehaviour, IPointerDownHandler, ICanvasRaycastFilter
{
    public ScheduleReminderPanel? panel;
    public RectTransform? targetRect;
    public Camera? uiCamera;
    public RectTransform[] additionalIncludeRects = Array.Empty<RectTransform>();
    public ChatHistoryPanel? chatHistoryPanel;
    public Collider2D?[] deruzaColliders = Array.Empty<Collider2D?>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (targetRect == null || !targetRect.gameObject.activeInHierarchy) return false;
        var cam = uiCamera != null ? uiCamera : eventCamera;
        if (ScreenArea.Contains(targetRect, screenPoint, cam)) return false;
        foreach (var r in additionalIncludeRects)
            if (ScreenArea.Contains(r, screenPoint, cam)) return false;
        return !ColliderHit.Any(deruzaColliders, targetRect, screenPoint, cam);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Checks the rectangle again because the handler can be called without the filter; without
        // a panel the chat history is left alone too.
        if (panel == null || targetRect == null || !targetRect.gameObject.activeInHierarchy) return;
        panel.HideSchedulePanel();
        chatHistoryPanel?.HideChatHistory();
    }
}
