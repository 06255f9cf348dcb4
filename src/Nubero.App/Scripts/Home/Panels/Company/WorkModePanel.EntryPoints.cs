using Nubero.Engine.UI;

/// <summary>The work page's public entry points, the count-up it can also run, and its ambience option texts.</summary>
public partial class WorkModePanel
{
    public enum CompanionMode
    {
        Work = 0,
        Rest = 1,
    }

    public static readonly string[] BackgroundSoundNames = ["雨声", "咖啡馆", "自然音"];

    /// <summary>Hides the page when a count-up run here completes.</summary>
    public bool autoExitOnFinish = true;
    /// <summary>The accompany page's root, switched on when this page shows.</summary>
    public GameObject? accompanyPanelRoot;
    public GameObject? workModelUI, restModelUI, workTimerContainer, restTimerContainer;
    public GameObject? backgroundSoundPanel;
    public GameObject? rainSoundSelected, cafeSoundSelected, naturalSoundSelected;
    public RichText? rainSoundText, cafeSoundText, naturalSoundText;

    public CompanionMode Mode => timer.Mode == CompanionshipMode.RestSleep ? CompanionMode.Rest : CompanionMode.Work;
    public bool IsWorkMode => isOpen;
    public bool IsRestMode => Mode == CompanionMode.Rest;

    /// <summary>A work countdown of max(1, hours × 3600 + minutes × 60) seconds, shown and ready to start.</summary>
    public void StartWorkMode(int hours, int minutes)
    {
        timer.Prepare(CompanionshipMode.WorkStudy, CompanionshipTimer.WorkSeconds(hours, minutes));
        EnterPreparation();
    }

    /// <summary>A count-up on this page, shown and ready to start (where no rest page is bound).</summary>
    public void StartRestMode()
    {
        timer.Prepare(CompanionshipMode.RestSleep, 0);
        EnterPreparation();
    }

    /// <summary>
    /// Fills the page for a work countdown without showing it or touching the rest view; nothing happens while one
    /// runs.
    /// </summary>
    public void PrepareWorkModeForDisplay(int hours, int minutes)
    {
        if (timer.Running) return;
        PrepareAnew(CompanionshipMode.WorkStudy, CompanionshipTimer.WorkSeconds(hours, minutes));
        LoadRewardConfig();
        workModelUI?.SetActive(true);
        workTimerContainer?.SetActive(true);
        if (workTimerContainer == null && restTimerContainer == null) timerContainer?.SetActive(true);
        ResolveTimerTexts();
        SetModeLabel(ModeLabelFor(CompanionshipMode.WorkStudy));
        WriteTimerText(true);
    }

    public override void Show()
    {
        if (accompanyPanelRoot != null && !accompanyPanelRoot.activeSelf) accompanyPanelRoot.SetActive(true);
        HideOtherUi();
        SetVisible(true);
        if (prepared && startButton == null && startPauseButton == null && autoStartTimer) StartTimer();
    }

    /// <summary>Every object of <see cref="uiToHide"/> is switched off while the page shows.</summary>
    protected override void HideOtherUi()
    {
        foreach (var go in uiToHide) go?.SetActive(false);
    }

    /// <summary>Every object of <see cref="uiToHide"/> is switched on again after the page hid.</summary>
    protected override void RestoreOtherUi()
    {
        foreach (var go in uiToHide) go?.SetActive(true);
    }

    public override void Hide()
    {
        bool refused = HideRefused();
        base.Hide();
        if (refused) return; // the session runs on
        backgroundSoundPanel?.SetActive(false);
        workModelUI?.SetActive(false);
        restModelUI?.SetActive(false);
    }

    /// <summary>The mode view, the buttons, the labels and the ambience marks, and the timer text written anew.</summary>
    void RefreshPage()
    {
        ApplyModeView();
        AccompanyPanelController.ShowStartOrRunning(startButton, runningButton, startPauseButton, timer.Running);
        if (startPauseText != null) startPauseText.text = AccompanyPanelController.StartPauseLabel(timer.Running);
        SetModeLabel(ModeLabelFor(timer.Mode));
        RefreshBackgroundSoundTexts();
        WriteTimerText(true);
    }

    /// <summary>Each mode's companion and timer container on only in that mode; then the timer texts are picked.</summary>
    void ApplyModeView()
    {
        bool work = Mode == CompanionMode.Work;
        workModelUI?.SetActive(work);
        workTimerContainer?.SetActive(work);
        restModelUI?.SetActive(!work);
        restTimerContainer?.SetActive(!work);
        if (workTimerContainer == null && restTimerContainer == null) timerContainer?.SetActive(true);
        ResolveTimerTexts();
    }

    /// <summary>Running: ask to end; else start.</summary>
    public void ToggleStartPause() => ToggleTimer();

    public void ExitWorkMode() => RequestExitConfirmation();

    /// <summary>Seconds left of the countdown, read from the clock while it runs; 0 for a count-up.</summary>
    public float GetRemainingTime()
    {
        if (timer.Running) RefreshFromClock();
        return Mode == CompanionMode.Work ? _remainingSeconds : 0f;
    }

    /// <summary>Seconds the session has run, read from the clock while it runs.</summary>
    public float GetElapsedTime()
    {
        if (timer.Running) RefreshFromClock();
        return Mode == CompanionMode.Rest ? _elapsedSeconds : _configuredSeconds - _remainingSeconds;
    }

    protected override double SessionElapsedSeconds => GetElapsedTime();

    public string GetFormattedRemainingTime() => CompanionshipTimer.TimerText(GetRemainingTime(), true);

    public string GetFormattedElapsedTime() => CompanionshipTimer.TimerText(GetElapsedTime(), true);

    public string GetFormattedRemainingDurationText() => CompanionshipTimer.DurationWords(GetRemainingTime());

    public string GetFormattedElapsedDurationText() => CompanionshipTimer.DurationWords(GetElapsedTime());

    /// <summary>Both modes show whole seconds rounded up: the countdown what is left, the count-up what has run.</summary>
    int ShownWholeSeconds => (int)CompanionshipTimer.WholeSeconds(Mode == CompanionMode.Work ? _remainingSeconds : _elapsedSeconds, true);

    protected override string TimerTextNow => CompanionshipTimer.TimerText(ShownWholeSeconds);

    /// <summary>The timer text is written when its whole second changes; a forced write happens at once.</summary>
    protected override void WriteTimerText(bool force = false)
    {
        if (force) _lastShownSeconds = -1;
        int n = ShownWholeSeconds;
        if (n == _lastShownSeconds) return;
        _lastShownSeconds = n;
        SetTimerTexts(TimerTextNow);
    }

    /// <summary>"●  雨声" for the chosen option, "○  雨声" for the others.</summary>
    public static string BackgroundSoundOptionText(int index, int chosen) =>
        (index == chosen ? "●" : "○") + "  " + BackgroundSoundNames[Math.Clamp(index, 0, BackgroundSoundNames.Length - 1)];

    public void ToggleBackgroundSoundPanel() => backgroundSoundPanel?.SetActive(false);

    /// <summary>The options only mark the stored choice, which the accompany page writes.</summary>
    public void SelectBackgroundSound(int index)
    {
        backgroundSoundPanel?.SetActive(false);
        RefreshBackgroundSoundTexts();
    }

    void RefreshBackgroundSoundTexts()
    {
        int chosen = AccompanyPanelController.StoredAmbience();
        var texts = new[] { rainSoundText, cafeSoundText, naturalSoundText };
        var marks = new[] { rainSoundSelected, cafeSoundSelected, naturalSoundSelected };
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i] != null) texts[i]!.text = BackgroundSoundOptionText(i, chosen);
            marks[i]?.SetActive(i == chosen);
        }
    }
}
