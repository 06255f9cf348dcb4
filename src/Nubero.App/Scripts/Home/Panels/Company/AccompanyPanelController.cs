using Nubero.Engine.UI;
using Nubero.Engine.Skelo;
using Nubero.UI;

/// <summary>
/// The page a session runs on: the companion, the work or the rest module, the ambience choice and the start
/// and end buttons. The chosen ambience loops while a session runs; the page closes when its session ends.
/// </summary>
public partial class AccompanyPanelController : MonoBehaviour, INavigationBackHandler
{
    public const string AmbiencePreference = "companionship_background_sound";
    public static readonly string[] AmbienceNames = { "雨声", "咖啡馆", "自然音" };
    public static readonly string[] AmbienceClips = GeneratedAudio.AmbienceNames;

    public GameObject? pageRoot;
    public WorkModePanel? workModule;
    public RestModeController? restModule;
    public SkeletonGraphic? companion;
    /// <summary>The companions on the page (Tuvel, Marra); the current character's one is shown.</summary>
    public CompanionshipContorl? companionSelector;
    public Button? startButton;
    public Button? exitButton;
    public Button? backButton;
    public RichText? titleText;
    public Button? workTabButton;
    public Button? restTabButton;
    public GameObject? workTabVisual;
    public GameObject? restTabVisual;
    public Button? musicButton;
    public GameObject? musicOptionsPanel;
    public Button?[] ambienceButtons = Array.Empty<Button?>();
    public GameObject?[] ambienceSelectedMarks = Array.Empty<GameObject?>();
    public RichText? musicButtonText;
    public Button? closeMusicButton;
    public Button? confirmMusicButton;
    /// <summary>The dim behind the sheet: a tap outside it cancels like the close button.</summary>
    public Button? musicDismissButton;
    public float musicPanelSlideDistance = FallbackMusicPanelSlideDistance;
    public bool fitCompanionshipSkeloToScreen = true;
    public Vector2 fallbackSkeloReferenceResolution = new(750f, 1334f);

    CompanionshipSessionPanel? active;
    int confirmedAmbience, pendingAmbience;
    readonly SlideDragBackSession drag = new();
    bool dragHeld;
    Vector2 restPosition;
    bool restPositionKnown;
    readonly Dictionary<RectTransform, Vector3> skeloDesignScales = new();
    Vector2 lastFitSize;

    public CompanionshipSessionPanel? ActiveModule => active;
    public int PendingAmbience => pendingAmbience;
    public int ConfirmedAmbience => confirmedAmbience;
    public bool IsOpen => pageRoot != null && pageRoot.activeSelf && !closing;

    protected override void Awake()
    {
        EnsureSplitActionButtons();
        Bind(startButton, StartOrPause);
        Bind(exitButton, () => RequestExit());
        Bind(backButton, () => RequestExit());
        Bind(musicButton, ToggleMusicOptions);
        Bind(workTabButton, SelectWorkStudy);
        Bind(restTabButton, ToggleWorkRestModule);
        for (int i = 0; i < ambienceButtons.Length; i++)
        {
            int index = i;
            Bind(ambienceButtons[i], () => SelectMusicOption(index));
        }
        Bind(closeMusicButton, CancelMusicSelection);
        musicDismissButton?.onClick.AddListener(CancelMusicSelection);
        Bind(confirmMusicButton, ConfirmMusicSelection);
        if (workModule != null) workModule.accompany = this;
        if (restModule != null) restModule.accompany = this;
        confirmedAmbience = pendingAmbience = StoredAmbience();
        CompanionshipUIAnimator.SetCanvasVisible(musicOptionsPanel, false, false);
        RefreshAmbience();
        FitCompanionSkelo();
    }

    /// <summary>
    /// Scales the companion views ("Game_Companionship_…") with the screen: their design scale times the larger
    /// of the root canvas's width and height over the reference resolution; nothing changes at the same size.
    /// </summary>
    public void FitCompanionSkelo()
    {
        if (!fitCompanionshipSkeloToScreen || !isActiveAndEnabled) return;
        if (skeloDesignScales.Count == 0)
            foreach (var view in GetComponentsInChildren<SkeletonGraphic>(true))
                if (view.name.Contains("Game_Companionship_", StringComparison.OrdinalIgnoreCase) && view.transform is RectTransform rt)
                    skeloDesignScales[rt] = rt.localScale;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null || canvas.transform is not RectTransform canvasRect) return;
        var size = canvasRect.rect.size;
        if (size.X <= 0 || size.Y <= 0) return;
        if (Math.Abs(size.X - lastFitSize.X) < 1e-5f && Math.Abs(size.Y - lastFitSize.Y) < 1e-5f) return;
        var reference = canvas.GetComponent<CanvasScaler>() is { } scaler && scaler.referenceResolution.X > 0 && scaler.referenceResolution.Y > 0
            ? scaler.referenceResolution : fallbackSkeloReferenceResolution;
        float factor = Math.Max(size.X / Math.Max(reference.X, 1f), size.Y / Math.Max(reference.Y, 1f));
        foreach (var (rt, design) in skeloDesignScales)
            if (rt != null) rt.localScale = design * factor;
        lastFitSize = size;
    }

    protected override void OnRectTransformDimensionsChange() => FitCompanionSkelo();

    void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            CompanionshipUIAnimator.PlayButtonPress(button);
            action();
        });
    }

    protected override void OnEnable()
    {
        EdgeSwipeBackController.Instance?.Register(this);
        FitCompanionSkelo();
    }

    protected override void OnDisable()
    {
        EdgeSwipeBackController.Instance?.Unregister(this);
        ReleaseDrag(restore: true);
    }

    /// <summary>The stored ambience, clamped to the three options.</summary>
    public static int StoredAmbience() => Math.Clamp(PlayerPrefs.GetInt(AmbiencePreference, 0), 0, AmbienceNames.Length - 1);

    // ---- Ambience sheet: options only mark a pending choice; confirm stores it, cancel reverts it ----

    public bool IsMusicOptionsOpen => musicOptionsPanel != null && musicOptionsPanel.activeSelf;

    public void ToggleMusicOptions()
    {
        if (musicOptionsPanel == null) return;
        if (musicOptionsPanel.activeSelf) CancelMusicSelection();
        else OpenMusicOptions();
    }

    public void OpenMusicOptions()
    {
        if (musicOptionsPanel == null) return;
        confirmedAmbience = pendingAmbience = StoredAmbience();
        RefreshAmbience();
        // Above the modules, which the panel manager raises when it shows them.
        musicOptionsPanel.transform.SetAsLastSibling();
        CompanionshipUIAnimator.PlayEnter(musicOptionsPanel, new Vector2(0f, -musicPanelSlideDistance), musicPanelEnterDuration);
    }

    public void SelectMusicOption(int index)
    {
        pendingAmbience = Math.Clamp(index, 0, AmbienceNames.Length - 1);
        RefreshAmbience();
    }

    public void CancelMusicSelection()
    {
        pendingAmbience = confirmedAmbience;
        RefreshAmbience();
        HideMusicOptions();
    }

    public void ConfirmMusicSelection()
    {
        confirmedAmbience = Math.Clamp(pendingAmbience, 0, AmbienceNames.Length - 1);
        PlayerPrefs.SetInt(AmbiencePreference, confirmedAmbience);
        PlayerPrefs.Save();
        RefreshAmbience();
        if (active != null && active.IsSessionRunning) PlayConfirmedAmbience();
        HideMusicOptions();
    }

    void HideMusicOptions() =>
        CompanionshipUIAnimator.PlayExit(musicOptionsPanel, new Vector2(0f, -musicPanelSlideDistance), musicPanelExitDuration);

    void RefreshAmbience()
    {
        for (int i = 0; i < ambienceSelectedMarks.Length; i++)
            ambienceSelectedMarks[i]?.SetActive(i == Math.Clamp(pendingAmbience, 0, ambienceSelectedMarks.Length - 1));
        if (musicButtonText != null) musicButtonText.text = "♪ " + AmbienceNames[confirmedAmbience];
    }

    public void OpenWorkStudy(int hours, int minutes)
    {
        if (workModule == null) return;
        selectedModule = ModuleType.WorkStudy;
        Open(workModule, "专注陪伴", true);
        workModule.PrepareCountdown(hours, minutes);
        PlayPendingModuleSwitch();
    }

    public void OpenRestSleep()
    {
        if (restModule == null) return;
        selectedModule = ModuleType.RestSleep;
        Open(restModule, "休息陪伴", false);
        restModule.PrepareCountUp();
        PlayPendingModuleSwitch();
    }

    /// <summary>The current character's companion and its pose for the module.</summary>
    public static (int index, string skeleton, string pose) CompanionPose(long characterId, bool work) =>
        characterId == CharacterDatabase.MarraId
            ? (1, "marra", work ? "Talk_Tinking_marra_01" : "Idle_Sleep_marra")
            : (0, "tuvel", work ? "Game_Work_Working_tuvel" : "Idle_Sleep_tuvel");

    void Open(CompanionshipSessionPanel module, string title, bool work)
    {
        var previous = active;
        if (previous != null && previous != module) previous.ForceEnd();
        active = module;
        bool slideIn = false;
        if (pageRoot != null)
        {
            ReleaseDrag(restore: true);
            slideIn = !pageRoot.activeSelf || closing;
            closing = false;
            pageRoot.SetActive(true);
            pageRoot.transform.SetAsLastSibling();
        }
        if (slideIn) SlidePageIn();
        else if (previous != null && previous != module) switchedFrom = previous;
        if (titleText != null) titleText.text = title;
        var manager = GameManager.Instance;
        var (index, _, pose) = CompanionPose(manager != null ? manager.currentCharacterId : CharacterDatabase.TuvelId, work);
        companionSelector?.SwitchToIndex(index);
        var view = companionSelector != null && index < companionSelector.companions.Count
            ? companionSelector.companions[index]?.GetComponent<SkeletonGraphic>() : companion;
        if (view != null)
        {
            view.startingAnimation = pose;
            view.AnimationState?.SetAnimation(0, pose, true);
        }
        CompanionshipUIAnimator.SetCanvasVisible(musicOptionsPanel, false, false);
        confirmedAmbience = pendingAmbience = StoredAmbience();
        SetRunningButtons(false);
        RefreshAmbience();
    }

    // ---- Tabs: switch the module while nothing runs ----

    public bool IsAnySessionRunning() => (workModule != null && workModule.IsSessionRunning) || (restModule != null && restModule.IsSessionRunning);

    public void SelectWorkStudy()
    {
        if (IsAnySessionRunning() || workModule == null || active == workModule) return;
        var t = workModule.Timer;
        bool prepared = t.Mode == CompanionshipMode.WorkStudy && t.ConfiguredSeconds > 0 && !t.Started;
        int hours = prepared ? (int)(t.ConfiguredSeconds / 3600) : CompanyPanelController.DefaultWorkHour;
        int minutes = prepared ? (int)(t.ConfiguredSeconds % 3600 / 60) : CompanyPanelController.DefaultWorkMinute;
        OpenWorkStudy(hours, minutes);
    }

    public void SelectRestSleep()
    {
        if (IsAnySessionRunning()) return;
        OpenRestSleep();
    }

    /// <summary>The rest tab: flips the module, so a tap while rest is shown goes back to work.</summary>
    public void ToggleWorkRestModule()
    {
        if (IsAnySessionRunning()) return;
        if (active == restModule) SelectWorkStudy();
        else OpenRestSleep();
    }

    void RefreshTabs()
    {
        bool work = active == workModule;
        workTabVisual?.SetActive(work);
        restTabVisual?.SetActive(!work);
    }

    internal void OnSessionStarted(CompanionshipMode mode)
    {
        SetRunningButtons(true);
        PlayConfirmedAmbience();
    }


    void SetRunningButtons(bool running)
    {
        RefreshActionButtons(running);
        if (workTabButton != null) workTabButton.interactable = !running;
        if (restTabButton != null) restTabButton.interactable = !running;
        RefreshTabs();
    }

    /// <summary>Back, the end button or a committed swipe: a prepared page closes, a started session asks first.</summary>
    public void RequestExit(Action? onDeclined = null)
    {
        if (active == null)
        {
            Close();
            return;
        }
        active.RequestExitConfirmation(onDeclined);
    }

    // ---- Back navigation: the back key and the edge swipe ask like the back button ----

    public int BackPriority => NavigationBackPriority.High;
    public bool IsBackHandlerActive => isActiveAndEnabled && IsOpen;
    public bool CanNavigateBack => IsBackHandlerActive;
    public bool SupportsInteractiveDrag => IsBackHandlerActive && GetDragTarget() != null;
    public RectTransform? GetDragTarget() => pageRoot != null ? pageRoot.transform as RectTransform : null;
    public bool IsDragHeld => dragHeld;

    public void OnBackDragBegin()
    {
        var target = GetDragTarget();
        if (target == null) return;
        if (!restPositionKnown)
        {
            restPosition = target.anchoredPosition;
            restPositionKnown = true;
        }
        drag.Begin(target, 0f);
    }

    public void OnBackDragUpdate(float horizontalPixels) => drag.Update(horizontalPixels);

    public void OnBackDragEnd(float horizontalPixels, float velocityX, bool committed)
    {
        if (!drag.IsActive) return;
        if (!committed)
        {
            drag.Cancel(0.2f);
            return;
        }
        // The page stays where the finger left it while the question is shown; declining puts it back.
        dragHeld = true;
        RequestExit(() => ReleaseDrag(restore: true, animate: true));
    }

    public void NavigateBack() => RequestExit();

    void ReleaseDrag(bool restore, bool animate = false)
    {
        if (drag.IsActive)
        {
            if (restore && animate) drag.Cancel(0.2f);
            else drag.Clear();
        }
        dragHeld = false;
        if (!restore || animate || !restPositionKnown) return;
        if (GetDragTarget() is { } rect)
        {
            Tween.Kill(rect);
            rect.anchoredPosition = restPosition;
            if (rect.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
        }
    }
}
