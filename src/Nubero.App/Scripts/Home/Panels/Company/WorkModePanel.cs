using Nubero.Engine.UI;

/// <summary>
/// The work/study countdown of the accompany page: it runs on the wall clock, shows the countdown outside the
/// app while it runs, and at its end offers the sticker, reports the session and closes the page. An early exit
/// is asked first and never reported.
/// </summary>
public partial class WorkModePanel : CompanionshipSessionPanel
{
    public const string CountdownTitle = "Nubero陪伴";
    /// <summary>The loop key of the ambience sound.</summary>
    public const string BackgroundSoundKey = "companionship_background";
    /// <summary>The preference holding the chosen ambience (0 rain, 1 cafe, 2 natural; default 0).</summary>
    public const string BackgroundSoundPreferenceKey = AccompanyPanelController.SoundKey;

    /// <summary>The start button (shown while not running) and the one shown while running, or one combined button.</summary>
    public Button? startButton, runningButton, startPauseButton;
    /// <summary>The combined button's label: "结束" while running, else "开始".</summary>
    public RichText? startPauseText;

    /// <summary>Hands the session to the acknowledgement queue once (a session never started is not reported).</summary>
    public void ReportCurrentSession() => Report();

    string? _systemCountdownId;
    List<CompanionshipApiClient.RewardConfigItem> _rewardConfigs = new();

    protected override string LogTag => "WorkModePanel";

    // Only a work countdown is kept from an outside hide (its reward would be lost); a rest count-up on this page stops.
    protected override bool RefusesHideWhileLive => timer.Mode == CompanionshipMode.WorkStudy;

    public bool IsCompletionPopupOpen => rewardPopupOpen;

    /// <summary>The page's root object, taken as the panel root when none is set; the object its visibility moves.</summary>
    public GameObject? workModePanel;
    /// <summary>The older exit and completion pages; the completion page's reward image is the sticker's icon.</summary>
    public WorkBackPanel? workBackPanel;
    public WorkCompletePanel? workCompletePanel;

    // The session's state under its own names: the start, the length and the running flag are the shared timer's.
    CompanionMode _mode => Mode;
    float _configuredSeconds => timer.ConfiguredSeconds;
    /// <summary>The countdown and the count-up as last read from the clock; they stay as they were once the timer stops.</summary>
    float _remainingSeconds, _elapsedSeconds;
    /// <summary>The last whole second written to the timer text; -1 has the next write happen.</summary>
    int _lastShownSeconds = -1;
    long _sessionStartedAtUtcMs => timer.StartedAtUtcMs;
    bool _prepared => prepared;
    bool _running => timer.Running;
    bool _sessionReported => sessionReported;
    bool _exitConfirmationOpen => exitPopupOpen;
    bool _completionPopupOpen => rewardPopupOpen;

    /// <summary>A new session for the mode and the seconds already set: prepared, shown and refreshed, nothing running.</summary>
    public void EnterPreparation()
    {
        PrepareAnew(timer.Mode, timer.ConfiguredSeconds);
        LoadRewardConfig();
        Show();
        RefreshPage();
    }

    protected override void Awake()
    {
        if (panelRoot == null && workModePanel != null) panelRoot = workModePanel;
        base.Awake();
        CompanionshipUIAnimator.SetCanvasVisible(backgroundSoundPanel, false, false);
    }

    protected override GameObject? VisibilityTarget => workModePanel ?? panelRoot;

    /// <summary>The sprite of the completion page's reward image, where the scene has one.</summary>
    Sprite? StickerIcon() => workCompletePanel != null && workCompletePanel.rewardImage != null ? workCompletePanel.rewardImage.sprite : null;

    /// <summary>A new session shows its whole length (a count-up 0) until it starts.</summary>
    protected override void OnPrepared()
    {
        _remainingSeconds = Mode == CompanionMode.Work ? _configuredSeconds : 0f;
        _elapsedSeconds = 0f;
    }

    /// <summary>Reads the clock: what is left of a countdown, or what has run of a count-up.</summary>
    void RefreshFromClock()
    {
        if (Mode == CompanionMode.Work) _remainingSeconds = (float)timer.RemainingSeconds;
        else _elapsedSeconds = (float)timer.ElapsedSeconds;
    }

    // On the shared host: the page is prepared while it is still hidden (after a finished session, before the
    // accompany page shows it again), and a hidden object runs no tasks.
    void LoadRewardConfig() =>
        CoroutineRunner.Run(CompanionshipApiClient.GetConfig(r => _rewardConfigs = r?.items ?? new(),
            (code, message) => Debug.LogWarning("[Companionship] 奖励配置加载失败: " + code + " " + message)));

    public override void StartTimer()
    {
        if (timer.Running || !prepared) return;
        BeginTimer();
        if (timer.Mode == CompanionshipMode.WorkStudy)
        {
            _systemCountdownId ??= CompanionshipRecord.NewSessionId();
            Debug.Log("[WorkModePanel] Start companion countdown: id=" + _systemCountdownId + ", endAtUtcMs=" + timer.EndUtcMs);
            SystemCountdownBridge.Ensure(_systemCountdownId, CountdownTitle, timer.StartedAtUtcMs, timer.EndUtcMs);
        }
        timerContainer?.SetActive(true);
        StopAmbience();
        RefreshPage();
    }

    public override void StopTimer()
    {
        base.StopTimer();
        CancelCountdown();
        StopAmbience();
        RefreshPage();
    }

    /// <summary>The page's own loop key stays silent: the accompany page plays the chosen ambience itself.</summary>
    static void StopAmbience() => AudioManager.Instance?.StopSFX(BackgroundSoundKey);

    /// <summary>A work countdown's notification goes, and a later start makes a new id.</summary>
    void CancelCountdown()
    {
        if (timer.Mode != CompanionshipMode.WorkStudy || _systemCountdownId == null) return;
        SystemCountdownBridge.Cancel(_systemCountdownId);
        _systemCountdownId = null;
    }

    protected override void Tick()
    {
        RefreshFromClock();
        if (Mode == CompanionMode.Work && _remainingSeconds <= 0)
        {
            timer.Stop();
            StopAmbience();
            RefreshPage();
            Finish();
            return;
        }
        WriteTimerText();
    }

    void Finish()
    {
        CancelCountdown();
        if (rewardPopupOpen) return;
        rewardPopupOpen = true;
        // The completion popup takes the place of an exit question still showing, whose buttons are gone with it.
        exitPopupOpen = false;
        PopupWindowService.ShowSingle("结束陪伴", "已经完成陪伴，立即领取奖励", () =>
        {
            rewardPopupOpen = false;
            CompleteCurrentSession();
        });
    }

    /// <summary>The normal end: report, show the sticker, then close the page when the popup closes.</summary>
    public void CompleteCurrentSession()
    {
        timer.Stop();
        RefreshFromClock();
        CancelCountdown();
        StopAmbience();
        Report();
        if (timer.Mode == CompanionshipMode.RestSleep)
        {
            // A count-up run here ends without the sticker; the accompany page stays.
            if (autoExitOnFinish) ForceEnd();
            return;
        }
        ShowStickerReward(StickerIcon(), EndAndClose);
    }

    public override string ExitQuestion() => Mode == CompanionMode.Rest
        ? "已经陪伴" + GetFormattedElapsedDurationText() + "\n现在要结束陪伴吗？"
        : "还有" + GetFormattedRemainingDurationText() + "就可以完成陪伴啦\n现在结束将不会获得奖励";

    protected override void WriteTimerTextForExitQuestion()
    {
        RefreshFromClock();
        WriteTimerText();
    }

    /// <summary>Ended without reward: the time at the end stays, nothing is reported.</summary>
    protected override void OnExitConfirmed()
    {
        timer.Stop();
        RefreshFromClock();
        EndAndClose();
    }
}
