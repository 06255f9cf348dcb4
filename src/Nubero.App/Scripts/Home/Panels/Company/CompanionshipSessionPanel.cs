using Nubero.Engine.UI;

/// <summary>
/// What the work and the rest page share: the wall-clock timer, the timer text, the queue, the exit question
/// and the reward popup. While a session runs the page refuses to be hidden by anything but its own ends (the
/// early exit, the completion, the accompany page), so an outside tap or another panel's close-others cannot
/// silently drop it.
/// </summary>
public abstract class CompanionshipSessionPanel : UIPanel
{
    public CompanionshipAckQueue? companionshipSyncQueue;
    /// <summary>Other screens' objects hidden while the page shows, and shown again after it hid.</summary>
    public GameObject?[] uiToHide = Array.Empty<GameObject?>();
    /// <summary>Starts the prepared session when the page shows, where no start button is there to do it.</summary>
    public bool autoStartTimer;

    protected readonly CompanionshipTimer timer = new();
    protected bool sessionReported, exitPopupOpen, rewardPopupOpen, prepared;
    bool endingHide;
    string shownText = "";

    protected abstract string LogTag { get; }

    public CompanionshipTimer Timer => timer;
    public bool IsSessionRunning => timer.Running;
    public bool IsExitPopupOpen => exitPopupOpen;
    public bool IsPrepared => prepared;

    /// <summary>Whether this page's session has started: it has a start time.</summary>
    public virtual bool HasStartedSession() => timer.Started;

    protected override void Awake()
    {
        base.Awake();
        ResolveTimerTexts();
        companionshipSyncQueue ??= CompanionshipAckQueue.FindOrCreate(LogTag);
    }

    /// <summary>Fills the timer texts the scene left unset by looking at what the page's texts show.</summary>
    protected abstract void ResolveTimerTexts();

    /// <summary>Writes the timer text to every timer reference of the current mode.</summary>
    protected abstract void SetTimerTexts(string text);

    /// <summary>Writes "倒计时" or "正计时" where the page has a mode label.</summary>
    protected virtual void SetModeLabel(string label) { }

    protected static string ModeLabelFor(CompanionshipMode mode) => mode == CompanionshipMode.WorkStudy ? "倒计时" : "正计时";

    /// <summary>Running: ask to end; else start (or continue) the prepared session.</summary>
    public virtual void ToggleTimer()
    {
        if (timer.Running) RequestExitConfirmation();
        else StartTimer();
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

    /// <summary>What the timer shows now.</summary>
    protected abstract string TimerTextNow { get; }

    /// <summary>Writes the timer text when it changed, or at once when forced.</summary>
    protected virtual void WriteTimerText(bool force = false)
    {
        string text = TimerTextNow;
        if (!force && text == shownText) return;
        shownText = text;
        SetTimerTexts(text);
    }

    /// <summary>Starts, or continues after a stop, the prepared session; nothing happens while it runs.</summary>
    public virtual void StartTimer()
    {
        if (timer.Running || !prepared) return;
        BeginTimer();
        WriteTimerText(true);
    }

    /// <summary>Runs the clock; a first start takes now as the start and makes the session one to report.</summary>
    protected void BeginTimer()
    {
        if (!timer.Started) sessionReported = false;
        timer.Start();
    }

    public virtual void StopTimer() => timer.Stop();

    /// <summary>
    /// Hands the session to the queue once; a session never started is not reported. The local records file is
    /// the session controller's alone.
    /// </summary>
    protected void Report()
    {
        if (sessionReported || !timer.Started) return;
        companionshipSyncQueue ??= CompanionshipAckQueue.FindOrCreate(LogTag);
        var record = timer.Record(true, SessionElapsedSeconds);
        companionshipSyncQueue.Enqueue(record);
        sessionReported = true;
        Debug.Log("[" + LogTag + "] Queued companionship session for backend sync: id=" + record.sessionId + ", duration=" + record.durationSeconds + "s");
    }

    /// <summary>The seconds the reported session ran.</summary>
    protected virtual double SessionElapsedSeconds => timer.ElapsedSeconds;

    /// <summary>The sticker reward: one "贴纸", amount 1, with the given icon (or none) and no icon URL.</summary>
    protected static void ShowStickerReward(Sprite? icon, Action onClosed) =>
        GlobalRewardPopupService.Show(new RewardPopupRequest(new[] { new RewardDisplayData("sticker", "贴纸", 1, icon, null) }, onClosed));

    /// <summary>The early-exit question's text for the time shown now.</summary>
    public abstract string ExitQuestion();

    /// <summary>Back, the exit button or a committed back swipe: ask first once the session has started.</summary>
    public virtual void RequestExitConfirmation(Action? onDeclined = null)
    {
        if (exitPopupOpen || rewardPopupOpen) return;
        if (!HasStartedSession())
        {
            EndAndClose();
            return;
        }
        WriteTimerTextForExitQuestion();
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

    /// <summary>The timer as the exit question opens.</summary>
    protected virtual void WriteTimerTextForExitQuestion() => WriteTimerText(true);

    protected abstract void OnExitConfirmed();

    /// <summary>Ends the page's session here (stopped, nothing more reported) and closes the accompany page.</summary>
    protected void EndAndClose()
    {
        ForceEnd();
        AccompanyPanelController.CloseActivePanel();
    }

    /// <summary>Fills the page for a new session without showing it; nothing happens while one runs.</summary>
    protected void Prepare(CompanionshipMode mode, long seconds)
    {
        if (timer.Running) return;
        PrepareAnew(mode, seconds);
    }

    /// <summary>A new session, not started and not reported, in place of whatever the page had (a running one too).</summary>
    protected void PrepareAnew(CompanionshipMode mode, long seconds)
    {
        timer.Prepare(mode, seconds);
        prepared = true;
        sessionReported = false;
        OnPrepared();
        SetModeLabel(ModeLabelFor(mode));
        WriteTimerText(true);
    }

    /// <summary>A new session was prepared (nothing runs yet).</summary>
    protected virtual void OnPrepared() { }

    /// <summary>The object the page's visibility moves: the page's own root where the scene set one, else the panel root.</summary>
    protected virtual GameObject? VisibilityTarget => panelRoot;

    /// <summary>Makes the page visible (the panel opens and its target enters); nothing of the session changes.</summary>
    protected void SetVisible(bool visible)
    {
        if (visible) base.Show();
        else base.Hide();
    }

    protected override void PlayShowAnimation()
    {
        var target = VisibilityTarget;
        if (target == null)
        {
            base.PlayShowAnimation();
            return;
        }
        activeSequence = null;
        CompanionshipUIAnimator.PlayEnter(target, new Vector2(0f, -24f), tweenDuration, Ease.OutCubic, true, 1f, 0f);
    }

    protected override void PlayHideAnimation()
    {
        var target = VisibilityTarget;
        if (target == null)
        {
            base.PlayHideAnimation();
            return;
        }
        activeSequence = null;
        CompanionshipUIAnimator.PlayExit(target, new Vector2(0f, -18f), tweenDuration, Ease.InCubic, true, 1f);
    }

    /// <summary>Hides the objects of <see cref="uiToHide"/>: an open home panel through its hide, anything else switched off, each logged.</summary>
    protected virtual void HideOtherUi()
    {
        if (uiToHide.Length == 0)
        {
            Debug.LogWarning("[" + LogTag + "] uiToHide 列表为空，没有需要隐藏的UI对象");
            return;
        }
        int n = 0;
        foreach (var go in uiToHide)
        {
            if (go == null) continue;
            if (go.GetComponent<UIPanel>() is { IsOpen: true } panel)
            {
                Debug.Log("[" + LogTag + "] 隐藏 UIPanel (调用Hide): " + go.name + " (IsOpen=True)");
                panel.Hide();
            }
            else
            {
                Debug.Log("[" + LogTag + "] 隐藏 UI 对象: " + go.name + " (之前 " + (go.activeSelf ? "显示" : "隐藏") + ")");
                go.SetActive(false);
            }
            n++;
        }
        Debug.Log("[" + LogTag + "] 隐藏 了 " + n + " 个UI对象");
    }

    /// <summary>Shows the objects of <see cref="uiToHide"/> again, except a home panel that is closed meanwhile, each logged.</summary>
    protected virtual void RestoreOtherUi()
    {
        if (uiToHide.Length == 0)
        {
            Debug.LogWarning("[" + LogTag + "] uiToHide 列表为空，没有需要恢复的UI对象");
            return;
        }
        int n = 0;
        foreach (var go in uiToHide)
        {
            if (go == null) continue;
            if (go.GetComponent<UIPanel>() is { } panel && !panel.IsOpen)
            {
                Debug.Log("[" + LogTag + "] 跳过恢复已关闭的面板: " + go.name);
                continue;
            }
            go.SetActive(true);
            n++;
        }
        Debug.Log("[" + LogTag + "] 显示 了 " + n + " 个UI对象");
    }

    /// <summary>Whether a hide from outside is refused while the session is live (it would drop the session unreported).</summary>
    protected virtual bool RefusesHideWhileLive => true;

    /// <summary>Whether this hide is refused: a live session that only its own ends may close.</summary>
    protected bool HideRefused() =>
        RefusesHideWhileLive && timer.Started && !endingHide && (timer.Running || exitPopupOpen);

    public override void Hide()
    {
        // A live session is ended by its own paths only.
        if (HideRefused())
        {
            Debug.Log("[" + LogTag + "] 陪伴进行中，忽略关闭请求");
            return;
        }
        StopTimer();
        prepared = false;
        SetVisible(false);
        Tween.DelayedCall(tweenDuration, () => { if (this != null) RestoreOtherUi(); }, unscaled: true);
    }

    /// <summary>Hides the page as one of its own ends: the hide is not refused and the session ends with it.</summary>
    protected void ForceEnd()
    {
        endingHide = true;
        try { Hide(); }
        finally { endingHide = false; }
    }
}
