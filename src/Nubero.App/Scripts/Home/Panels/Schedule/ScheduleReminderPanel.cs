using Nubero.Engine.UI;

/// <summary>
/// The older local schedule panel with its add and time sub-pages. While a <see cref="SchedulePanelController"/>
/// is in the loaded scene (active or not) it owns the sheet and its pages, and a show request goes to the panel
/// registered under "Schedule".
/// </summary>
public class ScheduleReminderPanel : UIPanel
{
    public GameObject? addPage;
    public GameObject? timePage;
    public CanvasGroup? content;

    /// <summary>Asked anew each time, so a schedule panel added or removed later changes the answer.</summary>
    public static bool ShouldDeferToSchedulePanelController =>
        FindObjectsOfType<SchedulePanelController>(true).Any(p => p.gameObject.scene.IsValid());

    public void ShowSchedulePanel()
    {
        if (manager != null) manager.ShowPanelKeepOthers("Schedule");
        else Show();
    }

    public void ToggleSchedulePanel()
    {
        if (isOpen) HideSchedulePanel();
        else ShowSchedulePanel();
    }

    public void HideSchedulePanel()
    {
        if (!ShouldDeferToSchedulePanelController)
        {
            if (addPage != null) addPage.SetActive(false);
            if (timePage != null) timePage.SetActive(false);
        }
        Hide();
        if (content != null)
        {
            content.blocksRaycasts = false;
            content.interactable = false;
        }
        if (panelCg != null) panelCg.blocksRaycasts = false;
    }
}
