/*
 * Drives one blocker from the panels' state. Start prepares an invisible image and canvas group
 * and switches them off; LateUpdate then turns them on while a panel is open and keeps the object
 * last among its siblings. For a press, the raycast filter first decides whether the blocker takes
 * the point, and OnPointerDown then closes panels without looking at the position again. A set
 * panelManager is the source for all three steps; the widget fields serve as the fallback without
 * one.
 */
using Nubero.Engine.UI;

/// <summary>
/// A transparent full-screen blocker, on while a closable panel is open and kept above its siblings. Its raycast
/// filter lets taps inside open panels and on the always-usable bottom controls pass through; every tap it catches
/// closes panels through the panel manager (or, without one, the older home widgets).
/// </summary>
public class UnifiedOutsideClickHandler : MonoBehaviour, IPointerDownHandler, ICanvasRaycastFilter
{
    public UIPanelManager? panelManager;
    public GameChooseToggle? gameChooseToggle;
    public ScheduleReminderPanel? schedulePanel;
    public ChatHistoryPanel? chatHistoryPanel;
    public RectTransform? gameChooseBkRect, scheduleBkRect, chatScrollRect;
    public SimpleSideMenu? sideMenuController;
    public RectTransform? sideMenuRect, taskPanelRect, btnContainerRect;
    public RectTransform? inputWrapperRect, userChooseRect;
    public GameObject? deruzaObject;
    public RectTransform? headRect;
    public Camera? uiCamera;

    /// <summary>
    /// Read once in Start, so colliders added to deruzaObject later are not seen.
    /// </summary>
    PolygonCollider2D[] deruzaColliders = Array.Empty<PolygonCollider2D>();
    Image? blockerImage;
    CanvasGroup? blockerCanvasGroup;

    protected override void Start()
    {
        blockerImage = GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        // Alpha zero hides the image, yet it can still be a raycast target.
        blockerImage.color = new Color(0f, 0f, 0f, 0f);
        blockerCanvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (deruzaObject != null) deruzaColliders = deruzaObject.GetComponents<PolygonCollider2D>();
        transform.SetAsLastSibling();
        // Starts off, so no tap is swallowed before LateUpdate has found an open panel.
        SetBlockerEnabled(false);
    }

    /// <summary>
    /// Sets image and canvas group together, since LateUpdate reads only the image's raycastTarget
    /// to learn the current state.
    /// </summary>
    public void SetBlockerEnabled(bool enabledState)
    {
        if (blockerImage != null) blockerImage.raycastTarget = enabledState;
        if (blockerCanvasGroup != null)
        {
            blockerCanvasGroup.blocksRaycasts = enabledState;
            blockerCanvasGroup.interactable = enabledState;
        }
    }

    bool IsAnyPanelOpen()
    {
        if (panelManager != null) return panelManager.HasAnyPanelOpen();
        // The schedule panel must be both open and active in the hierarchy; for the other two an
        // active rectangle is enough.
        return Active(gameChooseBkRect)
            || (schedulePanel != null && schedulePanel.IsOpen && Active(scheduleBkRect))
            || Active(chatScrollRect);
    }

    static bool Active(RectTransform? r) => r != null && r.gameObject.activeInHierarchy;

    protected override void LateUpdate()
    {
        bool open = IsAnyPanelOpen();
        if (blockerImage != null)
        {
            // Writes only when the state changes, not on every frame.
            if (open != blockerImage.raycastTarget) SetBlockerEnabled(open);
        }
        else if (open) SetBlockerEnabled(true);
        // Later siblings are drawn on top and hit first. A panel added or raised after the blocker
        // would cover it: with five children and the blocker at index 3, it moves to 4.
        if (open && transform.parent != null && transform.GetSiblingIndex() != transform.parent.childCount - 1) transform.SetAsLastSibling();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (panelManager != null)
        {
            // The manager decides alone which panels close; the widgets below are not touched as
            // well, which would handle one tap twice.
            panelManager.CloseAllPanelsOnOutsideClick();
            return;
        }
        // These three checks are independent, so one press can close several widgets; a toggle
        // that refuses does not stop the others.
        if (gameChooseToggle != null && gameChooseToggle.CanAcceptOutsideHide()) gameChooseToggle.HideGameChoose();
        if (schedulePanel != null && schedulePanel.IsOpen) schedulePanel.HideSchedulePanel();
        if (chatHistoryPanel != null && chatHistoryPanel.IsOpen) chatHistoryPanel.OnBackgroundClicked();
    }

    Camera? Cam(Camera? eventCamera) => uiCamera != null ? uiCamera : eventCamera;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!gameObject.activeInHierarchy) return false;
        var cam = Cam(eventCamera);
        // While the manager reports open panels, the user-choose area lets taps through.
        // Otherwise, as in the fallback without a manager, the same area is caught, and it is
        // tested before the panels, so it wins where the two overlap.
        if (panelManager != null && panelManager.GetOpenPanels().Count > 0)
        {
            if (IsInsideActivePanel(screenPoint, cam)) return false;
            if (IsInputWrapperArea(screenPoint, cam)) return false;
            return !IsUserChooseArea(screenPoint, cam);
        }
        if (IsInputWrapperArea(screenPoint, cam)) return false;
        if (IsUserChooseArea(screenPoint, cam)) return true;
        return !IsInsideActivePanel(screenPoint, cam);
    }

    public bool IsInsideActivePanel(Vector2 screenPoint, Camera? camera)
    {
        if (panelManager != null)
        {
            foreach (var p in panelManager.GetOpenPanels())
            {
                // A panel that does not close on outside taps offers no protected area: a tap on
                // it counts as outside unless another open panel covers the point.
                if (!p.closeOnOutsideClick) continue;
                // Prefers the panel's clickableRect and falls back to its root; with neither, area
                // is null and Contains returns false.
                var area = p.clickableRect != null ? p.clickableRect : p.panelRoot != null ? p.panelRoot.transform as RectTransform : null;
                if (ScreenArea.Contains(area, screenPoint, camera)) return true;
            }
            return false;
        }
        if (ScreenArea.Contains(gameChooseBkRect, screenPoint, camera)
            || ScreenArea.Contains(scheduleBkRect, screenPoint, camera)
            || ScreenArea.Contains(chatScrollRect, screenPoint, camera)) return true;
        // The menu's three rectangles count only while it is open, even if their objects are
        // active.
        if (sideMenuController != null && sideMenuController.isOpen)
            return ScreenArea.Contains(sideMenuRect, screenPoint, camera)
                || ScreenArea.Contains(taskPanelRect, screenPoint, camera)
                || ScreenArea.Contains(btnContainerRect, screenPoint, camera);
        return false;
    }

    public bool IsInputWrapperArea(Vector2 screenPoint, Camera? camera) => ScreenArea.Contains(inputWrapperRect, screenPoint, camera);

    public bool IsUserChooseArea(Vector2 screenPoint, Camera? camera) => ScreenArea.Contains(userChooseRect, screenPoint, camera);

    public bool IsHeadArea(Vector2 screenPoint, Camera? camera) => ScreenArea.Contains(headRect, screenPoint, camera);

    public bool IsBottomBaseArea(Vector2 screenPoint, Camera? camera) => IsInputWrapperArea(screenPoint, camera) || IsUserChooseArea(screenPoint, camera);

    /// <summary>
    /// True on an active, enabled collider or, failing those, on the head rectangle.
    /// </summary>
    public bool IsDeruzaOrHeadArea(Vector2 screenPoint, Camera? camera)
    {
        foreach (var c in deruzaColliders)
        {
            if (c == null || !c.gameObject.activeInHierarchy || !c.enabled) continue;
            Vector2 world = screenPoint;
            if (camera != null)
            {
                // The z value is the distance from the camera, here its near plane; only x and y
                // matter to the 2D overlap test.
                var w = camera.ScreenToWorldPoint(new Vector3(screenPoint, camera.nearClipPlane));
                world = new Vector2(w.X, w.Y);
            }
            if (c.OverlapPoint(world)) return true;
        }
        return IsHeadArea(screenPoint, camera);
    }

    /// <summary>
    /// No point counts as side menu here, whatever the arguments.
    /// </summary>
    public bool IsSideMenuArea(Vector2 screenPoint, Camera? camera) => false;

    /// <summary>Looks the side menu's parts up on the panel by field name and tests them.</summary>
    public bool CheckSideMenuPanelArea(UIPanel? panel, Vector2 screenPoint, Camera? camera)
    {
        if (panel == null) return false;
        var type = panel.GetType();
        // GetField finds public fields only. A missing name, or a value that is not a GameObject,
        // gives null and is skipped below, so renaming such a field on a panel drops its area
        // without an error.
        GameObject? Field(string name) => type.GetField(name)?.GetValue(panel) as GameObject;
        // The first of the show-button fields the panel has, whatever it holds.
        var showField = new[] { "showButton", "showSideMenuBtn", "show_sideMenuBtn" }.FirstOrDefault(n => type.GetField(n) != null);
        // A panel whose showButton is null gets no show area, even if its showSideMenuBtn is set.
        var show = showField != null ? Field(showField) : null;
        foreach (var go in new[] { Field("sideMenu"), show, Field("workList"), Field("panelRoot") })
            if (go != null && go.activeInHierarchy && ScreenArea.Contains(go.transform as RectTransform, screenPoint, camera)) return true;
        return false;
    }
}
