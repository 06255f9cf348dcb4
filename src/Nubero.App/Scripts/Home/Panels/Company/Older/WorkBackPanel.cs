using Nubero.Engine.UI;

/// <summary>The older question before leaving the work page: it stops the countdown while it asks.</summary>
public class WorkBackPanel : CompanionshipLayeredPanel
{
    public RectTransform? textBkBackground;
    public RichText? confirmText;
    public Button? cancelButton;
    public Button? yesButton;
    public WorkModePanel? workModePanel;
    public string backAnimationTrigger = "Back";
    public string cancelAnimationTrigger = "Cancel";

    bool wasTimerRunningBeforeShow;

    protected override RectTransform? TextCard => textBkBackground;

    protected override void BindButtons()
    {
        Rebind(cancelButton, OnCancel);
        Rebind(yesButton, OnYes);
    }

    public override void Show()
    {
        if (confirmText == null) Debug.LogWarning("[WorkBackPanel] confirmText 未设置");
        if (workModePanel == null) Debug.LogWarning("[WorkBackPanel] workModePanel 未设置");
        // The work page's own words: while its timer is stopped they give the time it last read.
        if (confirmText != null && workModePanel != null)
            confirmText.text = workModePanel.IsRestMode
                ? "已经陪伴" + workModePanel.GetFormattedElapsedDurationText() + "\n现在要结束陪伴吗？"
                : "还有" + workModePanel.GetFormattedRemainingDurationText() + "就可以完成计划啦\n现在要结束吗？";
        wasTimerRunningBeforeShow = workModePanel != null && workModePanel.IsSessionRunning;
        if (wasTimerRunningBeforeShow) workModePanel!.StopTimer();
        Fire(backAnimationTrigger);
        PlayLayeredEntrance();
    }

    void OnCancel()
    {
        // The session keeps its start, so the time spent here is not given back.
        if (wasTimerRunningBeforeShow) workModePanel?.StartTimer();
        Fire(cancelAnimationTrigger);
        Hide();
    }

    void OnYes()
    {
        Hide();
        if (workModePanel == null)
        {
            Debug.LogError("[WorkBackPanel] workModePanel 未设置！");
            return;
        }
        if (workModePanel.HasStartedSession()) workModePanel.CompleteCurrentSession();
        else
        {
            workModePanel.Hide();
            AccompanyPanelController.CloseActivePanel();
        }
    }
}
