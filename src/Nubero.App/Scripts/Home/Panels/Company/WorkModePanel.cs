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
    public const string BackgroundSoundPreferenceKey = AccompanyPanelController.AmbiencePreference;

    // The start and running buttons belong to the accompany page the panel runs on.
    public Button? startButton { get => accompany?.startButton; set { if (accompany != null) accompany.startButton = value; } }
    public Button? runningButton { get => accompany?.runningButton; set { if (accompany != null) accompany.runningButton = value; } }
    public Button? startPauseButton { get => accompany?.startPauseButton; set { if (accompany != null) accompany.startPauseButton = value; } }
    public RichText? startPauseText { get => accompany?.startPauseText; set { if (accompany != null) accompany.startPauseText = value; } }

    /// <summary>Hands the session to the acknowledgement queue once (a session never started is not reported).</summary>
    public void ReportCurrentSession() => Report();

    string? _systemCountdownId;
    List<CompanionshipApiClient.RewardConfigItem> _rewardConfigs = new();

    protected override string LogTag => "WorkModePanel";

    public IReadOnlyList<CompanionshipApiClient.RewardConfigItem> RewardConfigs => _rewardConfigs;
    public bool IsCompletionPopupOpen => rewardPopupOpen;

    /// <summary>The page's root object, taken as the panel root when none is set; the object its visibility moves.</summary>
    public GameObject? workModePanel;
    /// <summary>The older exit and completion pages; the completion page's reward image is the sticker's icon.</summary>
    public WorkBackPanel? workBackPanel;
    public WorkCompletePanel? workCompletePanel;

    // The session's state under its own names, read from the shared timer.
    float _configuredSeconds => timer.ConfiguredSeconds;
    float _remainingSeconds => (float)timer.RemainingSeconds;
    float _elapsedSeconds => (float)timer.ElapsedSeconds;
    long _sessionStartedAtUtcMs => timer.StartedAtUtcMs;
    bool _prepared => prepared;
    bool _running => timer.Running;
    bool _sessionReported => sessionReported;
    bool _exitConfirmationOpen => exitPopupOpen;
    bool _completionPopupOpen => rewardPopupOpen;

    public void PrepareCountdown(int hours, int minutes) => StartWorkMode(hours, minutes);

    /// <summary>Prepares, shows and fills the page for the mode and the seconds already set.</summary>
    public void EnterPreparation() => Enter(timer.Mode, timer.ConfiguredSeconds);

    void Enter(CompanionshipMode mode, long seconds)
    {
        EnterPreparation(mode, seconds);
        LoadRewardConfig();
        ApplyModeView();
    }

    protected override void Awake()
    {
        if (panelRoot == null && workModePanel != null) panelRoot = workModePanel;
        base.Awake();
        CompanionshipUIAnimator.SetCanvasVisible(backgroundSoundPanel, false, false);
    }

    protected override GameObject? VisibilityTarget => workModePanel ?? panelRoot;

    /// <summary>The sprite of the completion page's reward image, where the scene has one.</summary>
    Sprite? StickerIcon()
    {
        var complete = workCompletePanel != null ? workCompletePanel : FindObjectOfType<WorkCompletePanel>(true);
        return complete != null && complete.rewardImage != null ? complete.rewardImage.sprite : null;
    }

    // On the shared host: the page is prepared while it is still hidden (after a finished session, before the
    // accompany page shows it again), and a hidden object runs no tasks.
    void LoadRewardConfig() =>
        CoroutineRunner.Run(CompanionshipApiClient.GetConfig(r => _rewardConfigs = r?.items ?? new(),
            (code, message) => Debug.LogWarning("[Companionship] 奖励配置加载失败: " + code + " " + message)));

    public override void StartTimer()
    {
        if (timer.Running || !prepared) return;
        base.StartTimer();
        timerContainer?.SetActive(true);
        StopAmbience();
        if (timer.Mode != CompanionshipMode.WorkStudy) return;
        _systemCountdownId ??= CompanionshipRecord.NewSessionId();
        Debug.Log("[WorkModePanel] Start companion countdown: id=" + _systemCountdownId + ", endAtUtcMs=" + timer.EndUtcMs);
        SystemCountdownBridge.Ensure(_systemCountdownId, CountdownTitle, timer.StartedAtUtcMs, timer.EndUtcMs);
    }

    public override void StopTimer()
    {
        base.StopTimer();
        CancelCountdown();
        StopAmbience();
    }

    /// <summary>The page's own loop key stays silent: the accompany page plays the chosen ambience itself.</summary>
    static void StopAmbience() => AudioManager.Instance?.StopSFX(BackgroundSoundKey);

    void CancelCountdown()
    {
        if (_systemCountdownId == null) return;
        SystemCountdownBridge.Cancel(_systemCountdownId);
        _systemCountdownId = null;
    }

    protected override void Tick()
    {
        if (timer.CountdownReachedEnd)
        {
            StopTimer();
            WriteTimerText(true);
            Finish();
            return;
        }
        WriteTimerText();
    }

    void Finish()
    {
        if (rewardPopupOpen) return;
        rewardPopupOpen = true;
        PopupWindowService.ShowSingle("结束陪伴", "已经完成陪伴，立即领取奖励", () =>
        {
            rewardPopupOpen = false;
            CompleteCurrentSession();
        });
    }

    /// <summary>The normal end: report, show the sticker, then close the page when the popup closes.</summary>
    public void CompleteCurrentSession()
    {
        StopTimer();
        Report();
        if (timer.Mode == CompanionshipMode.RestSleep)
        {
            // A count-up run here ends without the sticker; the accompany page stays.
            if (autoExitOnFinish) ForceEnd();
            return;
        }
        ShowStickerReward(StickerIcon(), EndAndClose);
    }

    public override string ExitQuestion() => timer.Mode == CompanionshipMode.RestSleep
        ? "已经陪伴" + CompanionshipTimer.DurationWords(timer.ElapsedSeconds) + "\n现在要结束陪伴吗？"
        : "还有" + CompanionshipTimer.DurationWords(timer.RemainingSeconds) + "就可以完成陪伴啦\n现在结束将不会获得奖励";

    protected override void OnExitConfirmed() => EndAndClose();
}
