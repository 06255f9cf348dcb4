/*
 * Asks whether to end a rest and pauses the rest timer meanwhile. Show writes the question from
 * the elapsed time, remembers whether the timer ran and stops it. Cancel resumes only a timer that
 * Show stopped, while yes hides the rest page, which reports the rest, and then closes the active
 * panel.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>The older question before leaving the rest page: it stops the count-up while it asks.</summary>
public class RestBackPanel : CompanionshipLayeredPanel
{
    public RectTransform? confirmTextBackground;
    public RichText? confirmText;
    public Button? cancelButton;
    public Button? yesButton;
    public RestModeController? restModeController;
    public string waitingAnimationTrigger = "Waiting";
    public string restAnimationTrigger = "Rest";

    /// <summary>
    /// Taken anew by each Show and read by OnCancel, so a timer that was already stopped stays
    /// stopped.
    /// </summary>
    bool wasTimerRunningBeforeShow;

    protected override RectTransform? TextCard => confirmTextBackground;

    protected override void BindButtons()
    {
        Rebind(cancelButton, OnCancel);
        Rebind(yesButton, OnYes);
    }

    /// <summary>Its own words: 不到1分钟, 45分钟, and from an hour on always 1小时0分钟.</summary>
    public static string RestWords(double seconds)
    {
        // Whole minutes are rounded down: 5430 seconds give 90, shown as 1小时30分钟.
        long m = (long)Math.Floor(seconds / 60);
        if (m < 1) return "不到1分钟";
        if (m < 60) return m.ToString(CultureInfo.InvariantCulture) + "分钟";
        return (m / 60).ToString(CultureInfo.InvariantCulture) + "小时" + (m % 60).ToString(CultureInfo.InvariantCulture) + "分钟";
    }

    /// <summary>
    /// The limit of 60 seconds matches the first case of RestWords, so 59.9 seconds read 不到1分钟 in
    /// the sentence without 已经.
    /// </summary>
    public static string QuestionFor(double seconds) => seconds < 60
        ? "tuvel 陪伴你" + RestWords(seconds) + "\n现在要结束 Tuvel 和你的\n美妙体验时光吗？"
        : "tuvel 已经陪伴你" + RestWords(seconds) + "了\n现在要结束 Tuvel 和你的\n美妙体验时光吗？";

    public override void Show()
    {
        if (confirmText == null) Debug.LogWarning("[RestBackPanel] confirmText 未设置");
        if (restModeController == null) Debug.LogWarning("[RestBackPanel] restModeController 未设置");
        if (confirmText != null && restModeController != null) confirmText.text = QuestionFor(restModeController.GetElapsedTime());
        // The running state must be read before StopTimer, or cancel could not tell that there is
        // a timer to resume.
        wasTimerRunningBeforeShow = restModeController != null && restModeController.IsSessionRunning;
        if (wasTimerRunningBeforeShow) restModeController!.StopTimer();
        Fire(waitingAnimationTrigger);
        PlayLayeredEntrance();
    }

    void OnCancel()
    {
        if (wasTimerRunningBeforeShow) restModeController?.StartTimer();
        Fire(restAnimationTrigger);
        Hide();
    }

    void OnYes()
    {
        // Hiding comes before the check, so the question goes away even when there is no
        // controller to end.
        Hide();
        if (restModeController == null)
        {
            Debug.LogError("[RestBackPanel] restModeController 未设置！");
            return;
        }
        // Hiding a started rest reports it, without a reward.
        restModeController.Hide();
        AccompanyPanelController.CloseActivePanel();
    }
}
