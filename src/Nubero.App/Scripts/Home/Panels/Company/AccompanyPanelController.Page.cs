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
    CompanionshipSessionPanel? switchedFrom;

    /// <summary>Slides the modules once the new one has been shown (its panel places it first).</summary>
    void PlayPendingModuleSwitch()
    {
        var from = switchedFrom;
        switchedFrom = null;
        if (from != null && active != null) PlayModuleSwitch(ModuleObject(active), ModuleObject(from));
    }

    /// <summary>Shows the page on a module: work keeps a prepared countdown (else 0 h 25 min), rest starts afresh.</summary>
    public void Open(ModuleType module)
    {
        if (module == ModuleType.RestSleep)
        {
            OpenRestSleep();
            // The work module shows the default length again when it comes back.
            if (workModule != null && !workModule.IsSessionRunning)
                workModule.PrepareWorkModeForDisplay(CompanyPanelController.DefaultWorkHour, CompanyPanelController.DefaultWorkMinute);
            return;
        }
        var t = workModule?.Timer;
        bool prepared = t != null && workModule!.IsPrepared && t.Mode == CompanionshipMode.WorkStudy && !t.Started;
        OpenWorkStudy(prepared ? (int)(t!.ConfiguredSeconds / 3600) : CompanyPanelController.DefaultWorkHour,
            prepared ? (int)(t!.ConfiguredSeconds % 3600 / 60) : CompanyPanelController.DefaultWorkMinute);
    }

    /// <summary>Stops the ambience, hides the sheet at once and slides the page out to the right.</summary>
    public void Close()
    {
        StopAmbience();
        CompanionshipUIAnimator.SetCanvasVisible(musicOptionsPanel, false, false);
        ReleaseDrag(restore: true);
        active = null;
        if (pageRoot == null || !pageRoot.activeInHierarchy)
        {
            pageRoot?.SetActive(false);
            return;
        }
        closing = true;
        CompanionshipUIAnimator.PlayExit(pageRoot, new Vector2(PageSlideDistance(), 0f), pageExitDuration, Ease.InCubic,
            deactivateOnComplete: true, endScale: 1f, onComplete: () => closing = false);
    }

    /// <summary>Closes the first accompany page of a loaded scene that is on screen; nothing without one.</summary>
    public static void CloseActivePanel()
    {
        foreach (var page in FindObjectsOfType<AccompanyPanelController>(true))
        {
            if (page == null || !page.gameObject.scene.IsValid() || page.pageRoot == null || !page.pageRoot.activeInHierarchy) continue;
            page.Close();
            return;
        }
    }

    void SlidePageIn() =>
        CompanionshipUIAnimator.PlayEnter(pageRoot, new Vector2(PageSlideDistance(), 0f), pageEnterDuration, Ease.OutCubic, true, 1f, 0f);

    /// <summary>The page's parent width (else the root canvas's), at least the reference width, plus the padding.</summary>
    float PageSlideDistance() => Math.Max(PageWidth(), ReferencePageWidth) + pageSlidePadding;

    float PageWidth()
    {
        Canvas.ForceUpdateCanvases();
        if (pageRoot != null && pageRoot.transform.parent is RectTransform parent && parent.rect.width > 0) return parent.rect.width;
        var canvas = GetComponentInParent<Canvas>(true)?.rootCanvas;
        return canvas != null && canvas.transform is RectTransform rt ? Math.Max(0f, rt.rect.width) : 0f;
    }

    static GameObject? ModuleObject(CompanionshipSessionPanel? module) =>
        module == null ? null : module.panelRoot != null ? module.panelRoot : module.gameObject;

    /// <summary>
    /// The chosen module slides in from the right while the other slides out towards it. Only positions move:
    /// each module's panel fades itself in or out.
    /// </summary>
    public void PlayModuleSwitch(GameObject? show, GameObject? hide)
    {
        var canvas = GetComponentInParent<Canvas>(true)?.rootCanvas;
        float width = canvas != null && canvas.transform is RectTransform rt ? rt.rect.width : 0f;
        var offset = new Vector2(Math.Max(width, ReferencePageWidth) + moduleSlidePadding, 0f);
        Slide(show, offset, Vector2.Zero, moduleEnterDuration, Ease.OutCubic);
        Slide(hide, Vector2.Zero, offset, moduleExitDuration, Ease.InCubic);
    }

    readonly Dictionary<RectTransform, Vector2> moduleRestPositions = new();
    readonly Dictionary<RectTransform, Tween> moduleSlides = new();

    void Slide(GameObject? target, Vector2 from, Vector2 to, float duration, Ease ease)
    {
        if (target == null || target.transform is not RectTransform rect) return;
        if (!moduleRestPositions.TryGetValue(rect, out var rest)) moduleRestPositions[rect] = rest = rect.anchoredPosition;
        // Only this slide is replaced: the module panel's own show and hide tweens run on.
        if (moduleSlides.Remove(rect, out var running)) running.Kill();
        rect.anchoredPosition = rest + from;
        moduleSlides[rect] = Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, rest + to, CompanionshipUIAnimator.SafeDuration(duration))
            .SetEase(ease).SetUpdate(true)
            .OnComplete(() =>
            {
                moduleSlides.Remove(rect);
                if (rect != null) rect.anchoredPosition = rest;
            });
    }

    /// <summary>Running: the end is asked for; else the selected module's session starts.</summary>
    public void StartOrPause()
    {
        if (IsSelectedSessionRunning()) RequestExit();
        else StartSelectedSession();
    }

    public void StartSelectedSession() => SelectedModule()?.StartTimer();

    public bool HasSelectedSessionStarted() => SelectedModule()?.HasStartedSession() ?? false;

    public bool IsSelectedSessionRunning() => SelectedModule()?.IsSessionRunning ?? false;

    CompanionshipSessionPanel? SelectedModule() => selectedModule == ModuleType.RestSleep ? restModule : workModule;
}
