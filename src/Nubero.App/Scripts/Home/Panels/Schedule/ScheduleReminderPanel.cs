using Nubero.Engine.UI;

/// <summary>The older local schedule panel with its add and time sub-pages.</summary>
public class ScheduleReminderPanel : UIPanel
{
    public GameObject? addPage;
    public GameObject? timePage;
    public CanvasGroup? content;

    /// <summary>The newer schedule screen; while it is there it owns the sub-pages.</summary>
    public GameObject? newerScheduleScreen;

    public void HideSchedulePanel()
    {
        if (newerScheduleScreen == null)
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
