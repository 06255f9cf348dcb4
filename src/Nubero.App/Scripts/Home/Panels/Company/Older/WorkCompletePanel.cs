/*
 * Shows how long a finished work session lasted and names its sticker reward. ShowComplete fills
 * the texts and plays the entrance, while Show plays the entrance alone and keeps the earlier
 * texts. Confirming hides this page and then the work page.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>The older page of a finished work session with its sticker.</summary>
public class WorkCompletePanel : CompanionshipLayeredPanel
{
    public RectTransform? textBkBackground;
    public RichText? completeText;
    public RichText? rewardText;
    public Image? rewardImage;
    public Button? confirmButton;
    public WorkModePanel? workModePanel;
    public string completeAnimationTrigger = "WorkComplete";
    public int workDurationMinutes;

    protected override RectTransform? TextCard => textBkBackground;

    protected override void BindButtons() => Rebind(confirmButton, OnConfirm);

    /// <summary>
    /// Zero parts are left out from an hour on: 45 gives 45分钟, 120 gives 2小时 and 90 gives 1小时30分钟.
    /// </summary>
    public static string MinutesWords(int minutes)
    {
        if (minutes < 60) return minutes.ToString(CultureInfo.InvariantCulture) + "分钟";
        if (minutes % 60 == 0) return (minutes / 60).ToString(CultureInfo.InvariantCulture) + "小时";
        return (minutes / 60).ToString(CultureInfo.InvariantCulture) + "小时" + (minutes % 60).ToString(CultureInfo.InvariantCulture) + "分钟";
    }

    public void ShowComplete(int minutes)
    {
        workDurationMinutes = minutes;
        // Each label is optional; a missing one is skipped and the entrance still plays.
        if (completeText != null) completeText.text = "tuvel陪你一起工作了" + MinutesWords(minutes);
        if (rewardText != null) rewardText.text = "获得奖励 贴纸 × 1";
        Fire(completeAnimationTrigger);
        PlayLayeredEntrance();
    }

    public override void Show() => PlayLayeredEntrance();

    void OnConfirm()
    {
        Hide();
        workModePanel?.Hide();
    }
}
