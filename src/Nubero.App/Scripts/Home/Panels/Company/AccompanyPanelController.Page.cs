using Nubero.Engine.UI;

/// <summary>The page's coming and going (slides in from the right, leaves the same way), its module switch and its start and stop.</summary>
public partial class AccompanyPanelController
{
    public enum ModuleType
    {
        WorkStudy = 0,
        RestSleep = 1,
    }

    /// <summary>The least width the slide distances use.</summary>
    public const float ReferencePageWidth = 750f;

    public ModuleType selectedModule = ModuleType.WorkStudy;
    public float moduleSlidePadding = 40f, moduleEnterDuration = 0.24f, moduleExitDuration = 0.2f;
    public float pageSlidePadding = 40f, pageEnterDuration = 0.28f, pageExitDuration = 0.22f;

    bool closing;

    /// <summary>The work module's object on this page.</summary>
    public GameObject? workModePanel;
    /// <summary>The rest module's object on this page.</summary>
    public GameObject? restModel;

    /// <summary>Shows the page on a module; rest prepares its count-up and puts the work module back to 0 h 25 min.</summary>
    public void Open(ModuleType module)
    {
        selectedModule = module;
        bool wasInactive = !gameObject.activeSelf || closing;
        closing = false;
        gameObject.SetActive(true);
        RefreshView();
        if (module == ModuleType.RestSleep)
        {
            PrepareRestTimer();
            PrepareWorkTimer(reset: true);
        }
        if (wasInactive) SlidePageIn();
    }

    /// <summary>Stops the ambience, hides the sheet at once and slides the page out to the right.</summary>
    public void Close()
    {
        StopAmbience();
        CompanionshipUIAnimator.SetCanvasVisible(musicOptionsPanel, false, false);
        closing = true;
        CompanionshipUIAnimator.PlayExit(gameObject, new Vector2(PageSlideDistance(), 0f), pageExitDuration, Ease.InCubic,
            deactivateOnComplete: true, endScale: 1f, onComplete: () => closing = false);
    }

    /// <summary>Closes the first accompany page of a loaded scene that is on screen; nothing without one.</summary>
    public static void CloseActivePanel()
    {
        foreach (var page in FindObjectsOfType<AccompanyPanelController>(true))
        {
            if (page == null || !page.gameObject.scene.isLoaded || !page.gameObject.activeInHierarchy) continue;
            page.Close();
            return;
        }
    }

    void SlidePageIn() =>
        CompanionshipUIAnimator.PlayEnter(gameObject, new Vector2(PageSlideDistance(), 0f), pageEnterDuration, Ease.OutCubic, true, 1f, 0f);

    /// <summary>The page's parent width (else the root canvas's), at least the reference width, plus the padding.</summary>
    float PageSlideDistance() => Math.Max(PageWidth(), ReferencePageWidth) + pageSlidePadding;

    float PageWidth()
    {
        Canvas.ForceUpdateCanvases();
        if (transform.parent is RectTransform parent && parent.rect.width > 0) return parent.rect.width;
        var canvas = GetComponentInParent<Canvas>(true)?.rootCanvas;
        return canvas != null && canvas.transform is RectTransform rt ? Math.Max(0f, rt.rect.width) : 0f;
    }

    /// <summary>The chosen module comes in from the right while the other leaves towards it and stays active, unseen.</summary>
    public void PlayModuleSwitch(GameObject? show, GameObject? hide)
    {
        var canvas = GetComponentInParent<Canvas>(true)?.rootCanvas;
        float width = canvas != null && canvas.transform is RectTransform rt ? rt.rect.width : 0f;
        var offset = new Vector2(Math.Max(width, ReferencePageWidth) + moduleSlidePadding, 0f);
        CompanionshipUIAnimator.PlayEnter(show, offset, moduleEnterDuration, Ease.OutCubic, true, 1f, 0f);
        if (hide != null && hide != show) CompanionshipUIAnimator.PlayExit(hide, offset, moduleExitDuration, Ease.InCubic, false, 1f);
    }

    /// <summary>Running: the end is asked for; else the selected module's session starts.</summary>
    public void StartOrPause()
    {
        if (IsSelectedSessionRunning()) RequestExit();
        else StartSelectedSession();
        RefreshView();
    }

    /// <summary>Starts the selected module's timer; the ambience starts when it now runs.</summary>
    public void StartSelectedSession()
    {
        SelectedModule()?.StartTimer();
        if (IsSelectedSessionRunning()) PlayConfirmedAmbience();
    }

    public bool HasSelectedSessionStarted() => SelectedModule()?.HasStartedSession() ?? false;

    public bool IsSelectedSessionRunning() => SelectedModule()?.IsSessionRunning ?? false;

    CompanionshipSessionPanel? SelectedModule() => selectedModule == ModuleType.RestSleep ? restModule : workModule;
}
