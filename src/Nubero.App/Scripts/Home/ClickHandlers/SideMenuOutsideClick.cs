/*
 * Closes the side menu on a press that lands neither on the menu nor on the task panel, with the
 * raycast filter doing the whole decision.
 */
using Nubero.Engine.UI;

/// <summary>A tap outside the open older side menu closes it.</summary>
public class SideMenuOutsideClick : MonoBehaviour, IPointerDownHandler, ICanvasRaycastFilter
{
    public SideMenuToggle? sideMenuToggle;
    public RectTransform? sideMenuRect, taskPanelRect;
    public Camera? uiCamera;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        // With no toggle or a closed menu the graphic is transparent to taps, so it can stay
        // active over the screen.
        if (sideMenuToggle == null || !sideMenuToggle.isOpen) return false;
        var cam = uiCamera != null ? uiCamera : eventCamera;
        return !ScreenArea.Contains(sideMenuRect, screenPoint, cam) && !ScreenArea.Contains(taskPanelRect, screenPoint, cam);
    }

    public void OnPointerDown(PointerEventData eventData) => sideMenuToggle?.CloseSideMenu();
}
