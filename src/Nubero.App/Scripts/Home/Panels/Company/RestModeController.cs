using Nubero.Engine.UI;

/// <summary>
/// The rest/sleep count-up of the accompany page. Every started rest is reported when it ends; the sticker is
/// offered from ten minutes of wall-clock time on. The shown time grows by the frames while it runs (time without
/// frames or while stopped is not shown) and takes the wall clock's value when the rest ends.
/// </summary>
public class RestModeController : CompanionshipSessionPanel
{
    public const double MinimumRewardDurationSeconds = 600;

    /// <summary>The companion's animator and the trigger fired when the page shows.</summary>
    public Animator? deruzaAnimator;
    public string restAnimationTrigger = "Rest";

    /// <summary>The page's root, taken as the panel root when none is set.</summary>
    public GameObject? restModePanel;
    public Text? timerText;
    public RichText? timerRtxText;
    /// <summary>The older exit page that works on this page.</summary>
    public RestBackPanel? restBackPanel;

    protected override string LogTag => "RestMode";

    public bool IsRestMode => isOpen;

    float shownSeconds;

    // The session's state under its own names, read from the shared timer.
    /// <summary>Seconds shown on the timer.</summary>
    public float elapsedTime => shownSeconds;
    public bool isTimerRunning => timer.Running;
    public bool exitConfirmationOpen => exitPopupOpen;
    /// <summary>Unix milliseconds (UTC) of the first start; 0 while not started.</summary>
    public long sessionStartedAtUtcMs => timer.StartedAtUtcMs;

    public RestModeController() => autoStartTimer = true;

    protected override void Awake()
    {
        if (panelRoot == null && restModePanel != null)
        {
            panelRoot = restModePanel;
            Debug.Log("[RestMode] 自动设置 panelRoot = restModePanel");
        }
        base.Awake();
    }

    /// <summary>Where the scene set neither timer, one text of either kind is looked up under the page root by what it shows.</summary>
    protected override void ResolveTimerTexts()
    {
        if (timerText != null || timerRtxText != null) return;
        var root = restModePanel ?? panelRoot ?? gameObject;
        var texts = root.GetComponentsInChildren<TextGraphic>(true).Where(t => t is Text or RichText).ToList();
        var timerLabel = CompanionshipTimerTextLookup.Timer(texts, t => t is Text plain ? plain.fontSize : ((RichText)t).fontSize);
        timerText = timerLabel as Text;
        timerRtxText = timerLabel as RichText;
    }

    /// <summary>Writes both timer kinds that exist; with neither set, they are looked up first.</summary>
    protected override void SetTimerTexts(string text)
    {
        ResolveTimerTexts();
        if (timerText != null) timerText.text = text;
        if (timerRtxText != null) timerRtxText.text = text;
    }

    /// <summary>A new count-up unless one runs (elapsed 0, not started, not reported); the page is made visible either way.</summary>
    public void PrepareForDisplay()
    {
        Prepare(CompanionshipMode.RestSleep, 0);
        SetVisible(true);
    }

    /// <summary>Forced fade-only over 0.5 s, whatever the scene set.</summary>
    public override void Initialize(UIPanelManager? panelManager)
    {
        animationType = PanelAnimationType.FadeOnly;
        tweenDuration = 0.5f;
        base.Initialize(panelManager);
    }

    protected override GameObject? VisibilityTarget => restModePanel ?? panelRoot;

    /// <summary>A new count-up shows 0; an exit question still showing keeps its mark, so no second one opens.</summary>
    protected override void OnPrepared() => shownSeconds = 0f;

    protected override void Update()
    {
        if (timer.Running) shownSeconds += Time.deltaTime;
        base.Update();
    }

    protected override string TimerTextNow => CompanionshipTimer.TimerText(shownSeconds, false);

    /// <summary>The rest ends: the shown time becomes the wall clock's.</summary>
    void TakeWallClockTime()
    {
        if (!timer.Started) return;
        shownSeconds = (float)timer.ElapsedSeconds;
        WriteTimerText(true);
    }

    /// <summary>A rest has started while it runs or once it has shown time.</summary>
    public override bool HasStartedSession() => timer.Running || shownSeconds > 0f;

    /// <summary>A rest the page hides is reported (below), so nothing is lost by letting any hide through.</summary>
    protected override bool RefusesHideWhileLive => false;

    public override void Show()
    {
        Debug.Log("[RestMode] 进入休息模式");
        HideOtherUi();
        if (deruzaAnimator != null && !string.IsNullOrEmpty(restAnimationTrigger))
        {
            Debug.Log("[RestMode] 触发休息动画: " + restAnimationTrigger);
            deruzaAnimator.SetTrigger(restAnimationTrigger);
        }
        // A started rest not yet reported is kept: showing the page again must not drop it.
        if (!HasStartedSession() || sessionReported) Prepare(CompanionshipMode.RestSleep, 0);
        exitPopupOpen = false;
        if (autoStartTimer) StartTimer();
        SetVisible(true);
    }

    /// <summary>
    /// Starts or continues the rest. A rest that ended (reported) is not continued: its further time would never
    /// be reported; it starts again after the page is shown, prepared or reset.
    /// </summary>
    public override void StartTimer()
    {
        if (timer.Started && sessionReported) return;
        BeginTimer();
        Debug.Log("[RestMode] 计时器开始");
    }

    public override void StopTimer()
    {
        base.StopTimer();
        Debug.Log("[RestMode] 计时器停止");
    }

    public override void ToggleTimer()
    {
        if (timer.Running)
        {
            RequestExitConfirmation();
            Debug.Log("[RestMode] 已打开退出确认弹窗");
        }
        else
        {
            StartTimer();
            Debug.Log("[RestMode] 计时器恢复");
        }
    }

    /// <summary>Elapsed 0, not reported, timer written. A running rest counts on from now, so it is still reported when it ends.</summary>
    public void ResetTimer()
    {
        bool running = timer.Running;
        timer.Stop();
        Prepare(CompanionshipMode.RestSleep, 0);
        if (running) BeginTimer();
        Debug.Log("[RestMode] 计时器已重置");
    }

    public void EnterRestMode() => Show();

    public void ExitRestMode() => RequestExitConfirmation();

    public double GetElapsedTime() => shownSeconds;

    public string GetFormattedTime() => TimerTextNow;

    public override string ExitQuestion() => "已经陪伴" + CompanionshipTimer.DurationWords(shownSeconds) + "\n现在要结束陪伴吗？";

    protected override void OnExitConfirmed() => Complete();

    public void Complete()
    {
        TakeWallClockTime();
        double elapsed = timer.ElapsedSeconds;
        StopTimer();
        Report();
        if (elapsed < MinimumRewardDurationSeconds)
        {
            EndAndClose();
            return;
        }
        rewardPopupOpen = true;
        ShowStickerReward(null, () =>
        {
            rewardPopupOpen = false;
            EndAndClose();
        });
    }

    public override void Hide()
    {
        Debug.Log("[RestMode] 退出休息模式，总时长: " + TimerTextNow);
        // Anything that hides a started rest reports it (once), at the wall clock's length.
        if (HasStartedSession() && !sessionReported)
        {
            TakeWallClockTime();
            Report();
        }
        base.Hide();
    }
}
