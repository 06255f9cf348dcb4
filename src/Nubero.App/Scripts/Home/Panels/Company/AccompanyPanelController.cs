using Nubero.Engine.UI;
using Nubero.Engine.Skelo;
using Nubero.UI;

/// <summary>
/// The page a session runs on: the companion, the work or the rest module, the ambience choice and the start
/// and end buttons. The chosen ambience loops while a session runs; the page closes when its session ends.
/// </summary>
public partial class AccompanyPanelController : MonoBehaviour, INavigationBackHandler
{
    public const string SoundKey = "companionship_background_sound";
    public static readonly string[] AmbienceNames = { "雨声", "咖啡馆", "自然音" };

    public WorkModePanel? workModule;
    public RestModeController? restModule;
    public Button? startButton;
    public Button? exitButton;
    public Button? backButton;
    public Button? workTabButton;
    public Button? restTabButton;
    public GameObject? workTabVisual;
    public GameObject? restTabVisual;
    public Button? musicButton;
    public GameObject? musicOptionsPanel;
    public Button?[] ambienceButtons = Array.Empty<Button?>();
    public GameObject?[] ambienceSelectedMarks = Array.Empty<GameObject?>();
    public Button? closeMusicButton;
    public Button? confirmMusicButton;
    public bool fitCompanionshipSkeloToScreen = true;
    public Vector2 fallbackSkeloReferenceResolution = new(750f, 1334f);

    ModuleType? displayedModule;
    bool? appliedRunning;
    int confirmedAmbience, pendingAmbience;
    readonly SlideDragBackSession drag = new();
    Vector2 restPosition;
    bool restPositionKnown;
    readonly Dictionary<RectTransform, Vector3> skeloDesignScales = new();
    Vector2 lastFitSize;

    internal CompanionshipSessionPanel? ActiveModule => SelectedModule();
    internal int PendingAmbience => pendingAmbience;
    internal int ConfirmedAmbience => confirmedAmbience;
    internal bool IsOpen => gameObject.activeSelf && !closing;

    protected override void Awake()
    {
        FitCompanionSkelo();
        BindMusicSheetFromScene();
        ResolveTabVisuals();
        confirmedAmbience = pendingAmbience = StoredAmbience();
        Bind(workTabButton, SelectWorkStudy);
        Bind(restTabButton, ToggleWorkRestModule);
        Bind(backButton, () => RequestExit());
        Bind(musicButton, ToggleMusicOptions);
        Bind(startButton, StartOrPause);
        Bind(exitButton, StartOrPause);
        if (startPauseButton != null && startPauseButton != startButton && startPauseButton != exitButton) Bind(startPauseButton, StartOrPause);
        for (int i = 0; i < ambienceButtons.Length; i++)
        {
            int index = i;
            Bind(ambienceButtons[i], () =>
            {
                pendingAmbience = index;
                RefreshAmbience();
            });
        }
        Bind(closeMusicButton, CancelMusicSelection);
        Bind(confirmMusicButton, ConfirmMusicSelection);
        CompanionshipUIAnimator.SetCanvasVisible(musicOptionsPanel, false, false);
        RefreshAmbience();
        EnsureSplitActionButtons();
        RefreshView();
    }

    /// <summary>The selected-tab images left unset: "Image_1" (work) and "Image_2" (rest) below the tabs' parent.</summary>
    void ResolveTabVisuals()
    {
        var parent = (restTabButton != null ? restTabButton.transform : workTabButton?.transform)?.parent;
        if (parent == null) return;
        workTabVisual ??= parent.FindDeep("Image_1")?.gameObject;
        restTabVisual ??= parent.FindDeep("Image_2")?.gameObject;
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
        drag.Clear();
        StopAmbience();
    }

    /// <summary>After the frame's other updates: a session that started or ended elsewhere sets the sound and the controls.</summary>
    protected override void LateUpdate()
    {
        bool running = IsSelectedSessionRunning();
        if (appliedRunning == running) return;
        if (running) PlayConfirmedAmbience();
        else StopAmbience();
        RefreshSharedControls(running);
    }

    /// <summary>The stored ambience, clamped to the three options.</summary>
    public static int StoredAmbience() => Math.Clamp(PlayerPrefs.GetInt(SoundKey, 0), 0, MusicOptionCount - 1);

    // ---- Ambience sheet: options only mark a pending choice; confirm stores it, cancel reverts it ----

    internal bool IsMusicOptionsOpen => musicOptionsPanel != null && musicOptionsPanel.activeSelf;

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
        CompanionshipUIAnimator.PlayEnter(musicOptionsPanel, new Vector2(0f, -MusicPanelSlideDistance()), musicPanelEnterDuration, Ease.OutCubic, true, 1f, 0f);
    }

    public void SelectMusicOption(int index)
    {
        pendingAmbience = Math.Clamp(index, 0, MusicOptionCount - 1);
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
        confirmedAmbience = Math.Clamp(pendingAmbience, 0, MusicOptionCount - 1);
        PlayerPrefs.SetInt(SoundKey, confirmedAmbience);
        PlayerPrefs.Save();
        RefreshAmbience();
        if (IsSelectedSessionRunning()) PlayConfirmedAmbience();
        HideMusicOptions();
    }

    void HideMusicOptions() =>
        CompanionshipUIAnimator.PlayExit(musicOptionsPanel, new Vector2(0f, -MusicPanelSlideDistance()), musicPanelExitDuration, Ease.InCubic, true, 1f);

    /// <summary>
    /// How far the sheet moves out of view: from its top edge to the bottom of the root canvas plus the padding, so
    /// it rests that far below the screen; 900 plus the padding where a rectangle is missing, 900 without a sheet.
    /// </summary>
    internal float MusicPanelSlideDistance()
    {
        if (musicOptionsPanel == null) return FallbackMusicPanelSlideDistance;
        var canvas = GetComponentInParent<Canvas>(true)?.rootCanvas;
        if (musicOptionsPanel.transform is not RectTransform sheet || canvas == null || canvas.transform is not RectTransform root)
            return FallbackMusicPanelSlideDistance + musicPanelSlidePadding;
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        sheet.GetWorldCorners(corners);
        float top = root.InverseTransformPoint(corners[1]).Y;
        float bottom = root.rect.yMin;
        return Math.Max(musicPanelSlidePadding, musicPanelSlidePadding + top - bottom);
    }

    void RefreshAmbience()
    {
        // Rain for any choice up to 0, cafe for 1, cabin for 2 and above.
        At(ambienceSelectedMarks, 0)?.SetActive(pendingAmbience <= 0);
        At(ambienceSelectedMarks, 1)?.SetActive(pendingAmbience == 1);
        At(ambienceSelectedMarks, 2)?.SetActive(pendingAmbience >= 2);
    }

    /// <summary>Shows the page on the work module; the countdown is prepared by the caller right after.</summary>
    public void OpenWorkStudy() => Open(ModuleType.WorkStudy);

    public void OpenRestSleep() => Open(ModuleType.RestSleep);

    // ---- Tabs: switch the module while nothing runs ----

    public bool IsAnySessionRunning() => (workModule != null && workModule.IsSessionRunning) || (restModule != null && restModule.IsSessionRunning);

    public void SelectWorkStudy()
    {
        if (IsAnySessionRunning()) return;
        selectedModule = ModuleType.WorkStudy;
        RefreshView();
    }

    public void SelectRestSleep()
    {
        if (IsAnySessionRunning()) return;
        selectedModule = ModuleType.RestSleep;
        PrepareRestTimer();
        RefreshView();
    }

    /// <summary>The rest tab: flips the module, so a tap while rest is shown goes back to work.</summary>
    public void ToggleWorkRestModule()
    {
        if (IsAnySessionRunning()) return;
        selectedModule = selectedModule == ModuleType.WorkStudy ? ModuleType.RestSleep : ModuleType.WorkStudy;
        if (selectedModule == ModuleType.WorkStudy) PrepareWorkTimer(reset: false);
        else PrepareRestTimer();
        RefreshView();
    }

    /// <summary>The rest page's count-up, else a count-up on the work page where no rest page is bound.</summary>
    void PrepareRestTimer()
    {
        if (restModule != null) restModule.PrepareForDisplay();
        else if (workModule != null && !workModule.IsSessionRunning) workModule.StartRestMode();
    }

    /// <summary>The work module at 0 h 25 min, when asked to reset or when it has nothing prepared.</summary>
    void PrepareWorkTimer(bool reset)
    {
        if (workModule == null || workModule.IsSessionRunning) return;
        if (reset || !workModule.IsPrepared) workModule.PrepareWorkModeForDisplay(DefaultWorkHour, DefaultWorkMinute);
    }

    /// <summary>
    /// Shows the selected module and hides the other: at once on the first display or when the module did not
    /// change, else with the sideways switch; then the tabs and the shared controls.
    /// </summary>
    public void RefreshView()
    {
        bool work = selectedModule == ModuleType.WorkStudy;
        var shown = work ? workModePanel : restModel;
        var hidden = work ? restModel : workModePanel;
        if (displayedModule == null || displayedModule == selectedModule)
        {
            if (shown != null)
            {
                shown.SetActive(true);
                CompanionshipUIAnimator.SetCanvasVisible(shown, true);
            }
            if (hidden != null && hidden != shown) CompanionshipUIAnimator.SetCanvasVisible(hidden, false, true);
        }
        else PlayModuleSwitch(shown, hidden);
        workTabVisual?.SetActive(work);
        restTabVisual?.SetActive(!work);
        displayedModule = selectedModule;
        RefreshSharedControls(IsSelectedSessionRunning());
    }

    /// <summary>The tabs accept input only while nothing runs; the start and running buttons and the combined label follow.</summary>
    public void RefreshSharedControls(bool running)
    {
        appliedRunning = running;
        if (workTabButton != null) workTabButton.interactable = !running;
        if (restTabButton != null) restTabButton.interactable = !running;
        RefreshActionButtons(running);
    }

    /// <summary>Back, the end button or a committed swipe: a prepared page closes, a started session asks first.</summary>
    public void RequestExit(Action? onDeclined = null)
    {
        var module = SelectedModule();
        if (module == null) return;
        if (!module.HasStartedSession())
        {
            ClosePreparedSession();
            return;
        }
        module.RequestExitConfirmation(onDeclined);
    }

    /// <summary>Leaves before anything started: no sound, no sheet, the selected module's page hidden, the page out.</summary>
    public void ClosePreparedSession()
    {
        StopAmbience();
        CompanionshipUIAnimator.SetCanvasVisible(musicOptionsPanel, false, false);
        SelectedModule()?.Hide();
        Close();
    }

    // ---- Back navigation: the back key and the edge swipe ask like the back button ----

    public int BackPriority => NavigationBackPriority.High;
    public bool IsBackHandlerActive => isActiveAndEnabled;
    public bool CanNavigateBack => IsBackHandlerActive;
    public bool SupportsInteractiveDrag => IsBackHandlerActive && GetDragTarget() != null;
    public RectTransform? GetDragTarget() => transform as RectTransform;

    public void OnBackDragBegin()
    {
        var target = GetDragTarget();
        if (target == null) return;
        if (!restPositionKnown)
        {
            restPosition = target.anchoredPosition;
            restPositionKnown = true;
        }
        // The drag runs over the root canvas's width (the screen's when the canvas has none).
        var canvas = GetComponentInParent<Canvas>(true)?.rootCanvas;
        float width = canvas != null && canvas.transform is RectTransform root ? root.rect.width : 0f;
        drag.Begin(target, width > 0f ? width : Screen.width);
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
        // The page stays where the finger left it while the question is shown; declining glides it back.
        drag.Clear();
        RequestExit(GlideBackToRest);
    }

    public void NavigateBack() => RequestExit();

    void GlideBackToRest()
    {
        if (!restPositionKnown || GetDragTarget() is not { } rect) return;
        Tween.Kill(rect);
        Tween.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, restPosition, 0.2f, rect).SetEase(Ease.OutCubic);
        if (rect.GetComponent<CanvasGroup>() is { } group)
        {
            Tween.Kill(group);
            Tween.To(() => group.alpha, a => group.alpha = a, 1f, 0.15f, group);
        }
    }
}
