/*
 * Catches presses around the game chooser and hides it, together with an open schedule panel. The
 * raycast filter decides first: a point on the chooser or another excluded area is refused and
 * reaches what lies below, so OnPointerDown has no position to check.
 */
using Nubero.Engine.UI;

/// <summary>The older home blocker: a tap outside the game chooser (and the schedule panel) closes them.</summary>
public class ClickOutsideToHide : MonoBehaviour, IPointerDownHandler, ICanvasRaycastFilter
{
    public GameChooseToggle? toggle;
    public RectTransform? targetRect;
    public Camera? uiCamera;
    public ScheduleReminderPanel? schedulePanel;
    public RectTransform? scheduleBkRect;
    public SideMenuToggle? sideMenuToggle;
    public RectTransform? sideMenuRect, taskPanelRect;
    public RectTransform[] additionalIncludeRects = Array.Empty<RectTransform>();
    public Collider2D?[] deruzaColliders = Array.Empty<Collider2D?>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (targetRect == null || !gameObject.activeInHierarchy) return false;
        var cam = uiCamera != null ? uiCamera : eventCamera;
        if (ScreenArea.Contains(targetRect, screenPoint, cam) || ScreenArea.Contains(scheduleBkRect, screenPoint, cam)) return false;
        foreach (var r in additionalIncludeRects)
            if (ScreenArea.Contains(r, screenPoint, cam)) return false;
        // The side menu's rectangles count as excluded only while the menu is open.
        if (sideMenuToggle != null && sideMenuToggle.isOpen
            && (ScreenArea.Contains(sideMenuRect, screenPoint, cam) || ScreenArea.Contains(taskPanelRect, screenPoint, cam))) return false;
        // The colliders are tested last, with the point projected onto the plane of targetRect.
        return !ColliderHit.Any(deruzaColliders, targetRect, screenPoint, cam);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (toggle != null)
        {
            // A toggle that refuses to hide ends the whole handler, so the schedule panel stays
            // open as well; without a toggle the schedule panel is still handled.
            if (!toggle.CanAcceptOutsideHide()) return;
            toggle.HideGameChoose();
        }
        if (schedulePanel != null && schedulePanel.IsOpen) schedulePanel.HideSchedulePanel();
    }
}
