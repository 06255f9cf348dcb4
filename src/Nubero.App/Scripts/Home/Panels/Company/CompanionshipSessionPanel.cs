using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>
/// What the work and the rest page share: the wall-clock timer, the timer text, the queue, the exit question
/// and the reward popup. While a session runs the page refuses to be hidden by anything but its own ends (the
/// early exit, the completion, the accompany page), so an outside tap or another panel's close-others cannot
/// silently drop it.
/// </summary>
public abstract class CompanionshipSessionPanel : UIPanel
{
    public const string AmbienceLoopKey = "companionship_background";

    public RichText? timerText;
    public RichText? timerModeText;
    public AccompanyPanelController? accompany;
    public CompanionshipAckQueue? companionshipSyncQueue;

    protected readonly CompanionshipTimer timer = new();
    protected bool sessionReported, exitPopupOpen, rewardPopupOpen;
    bool endingHide;
    string shownText = "";

    protected abstract string LogTag { get; }

    public CompanionshipTimer Timer => timer;
    public bool IsSessionRunning => timer.Running;
    public bool IsExitPopupOpen => exitPopupOpen;

    protected override void Awake()
    {
        base.Awake();
        closeOnOutsideClick = false;
        animationType = PanelAnimationType.FadeOnly;
        companionshipSyncQueue ??= CompanionshipAckQueue.FindOrCreate(LogTag);
    }

    protected override void Update()
    {
        base.Update();
        if (timer.Running) Tick();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && timer.Running) Tick();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && timer.Running) Tick();
    }

    /// <summary>One look at the clock: a countdown whose end passed (also while the app was away) finishes.</summary>
    protected virtual void Tick() => WriteTimerText();

    protected void WriteTimerText(bool force = false)
    {
        string text = timer.Text;
        if (!force && text == shownText) return;
        shownText = text;
        if (timerText != null) timerText.text = text;
    }

    public virtual void StartTimer()
    {
        if (timer.Running) return;
        if (!timer.Started) sessionReported = false;
        timer.Start();
        accompany?.OnSessionStarted(timer.Mode);
        WriteTimerText(true);
    }

    public virtual void StopTimer()
    {
        timer.Stop();
        AudioManager.Instance?.StopSFX(AmbienceLoopKey);
    }

    /// <summary>Hands the session to the queue and the local records once; a session never started is not reported.</summary>
    protected void Report()
    {
        if (sessionReported || !timer.Started) return;
        companionshipSyncQueue ??= CompanionshipAckQueue.FindOrCreate(LogTag);
        var record = timer.Record(completed: true);
        CompanionshipStore.AddRecord(record);
        companionshipSyncQueue.Enqueue(record);
        sessionReported = true;
        Debug.Log("[" + LogTag + "] Queued companionship session for backend sync: id=" + record.sessionId + ", duration=" + record.durationSeconds + "s");
    }

    protected static void ShowStickerReward(Action onClosed) =>
        GlobalRewardPopupService.Show(new RewardPopupRequest(new[] { new RewardDisplayData("sticker", "贴纸", 1, HomeArt.Icon("star"), null) }, onClosed));

    /// <summary>The early-exit question's text for the time shown now.</summary>
    public abstract string ExitQuestion();

    /// <summary>Back, the exit button or a committed back swipe: ask first once the session has started.</summary>
    public virtual void RequestExitConfirmation(Action? onDeclined = null)
    {
        if (exitPopupOpen || rewardPopupOpen) return;
        if (!timer.Started)
        {
            EndAndClose();
            return;
        }
        WriteTimerText(true);
        exitPopupOpen = true;
        PopupWindowService.ShowConfirm("提前结束", ExitQuestion(), () =>
        {
            exitPopupOpen = false;
            OnExitConfirmed();
        }, () =>
        {
            exitPopupOpen = false;
            onDeclined?.Invoke();
        });
    }

    protected abstract void OnExitConfirmed();

    /// <summary>Ends the page's session here (stopped, nothing more reported) and closes the accompany page.</summary>
    protected void EndAndClose()
    {
        StopTimer();
        endingHide = true;
        try { Hide(); }
        finally { endingHide = false; }
        accompany?.CloseActivePanel();
    }

    /// <summary>Opens the page for a new session, nothing running yet.</summary>
    public void EnterPreparation(CompanionshipMode mode, long seconds)
    {
        timer.Prepare(mode, seconds);
        sessionReported = exitPopupOpen = rewardPopupOpen = false;
        if (timerModeText != null) timerModeText.text = mode == CompanionshipMode.WorkStudy ? "倒计时" : "正计时";
        WriteTimerText(true);
        var manager = UIPanelManager.Instance;
        if (manager != null) manager.ShowPanel(this, true);
        else Show();
    }

    public override void Hide()
    {
        // A live session is ended by its own paths only.
        if (timer.Started && !endingHide && (timer.Running || exitPopupOpen || rewardPopupOpen))
        {
            Debug.Log("[" + LogTag + "] 陪伴进行中，忽略关闭请求");
            return;
        }
        StopTimer();
        base.Hide();
    }

    /// <summary>Whether the page can be closed by the accompany page itself (it ends the session).</summary>
    internal void ForceEnd()
    {
        StopTimer();
        endingHide = true;
        try { Hide(); }
        finally { endingHide = false; }
    }
}
