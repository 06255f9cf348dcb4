/// <summary>
/// The rest/sleep count-up of the accompany page. Every started rest is reported when it ends; the sticker is
/// offered from ten minutes of wall-clock time on.
/// </summary>
public class RestModeController : CompanionshipSessionPanel
{
    public const double RewardSeconds = 600;

    protected override string LogTag => "RestMode";

    public void PrepareCountUp() => EnterPreparation(CompanionshipMode.RestSleep, 0);

    public override string ExitQuestion() => "已经陪伴" + CompanionshipTimer.DurationWords(timer.ElapsedSeconds) + "\n现在要结束陪伴吗？";

    protected override void OnExitConfirmed() => Complete();

    public void Complete()
    {
        double elapsed = timer.ElapsedSeconds;
        StopTimer();
        WriteTimerText(true);
        Report();
        if (elapsed < RewardSeconds)
        {
            EndAndClose();
            return;
        }
        rewardPopupOpen = true;
        ShowStickerReward(() =>
        {
            rewardPopupOpen = false;
            EndAndClose();
        });
    }

    public override void Hide()
    {
        // Anything that ends a started rest reports it.
        if (timer.Started && !timer.Running && !rewardPopupOpen) Report();
        base.Hide();
    }
}
